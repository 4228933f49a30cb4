/*
 * Drives the play screen's board panel and what hangs on it: the rank header, level-up popups,
 * dice popup, camera drag and season idol's badge. A PlayWorld supplies hub, manager, board and
 * tiles; a test opens it, builds a board where it needs one, acts by taps, drags or direct calls,
 * and then steps frames until the expected state appears. Timing is counted in steps, 60 to the
 * second. RecordingLevelUp stands in for the real popup so that the order of calls can be
 * compared.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Play;

namespace Backstage.Tests.Play;

/// <summary>A level-up popup that records what it was asked to show.</summary>
internal sealed class RecordingLevelUp : ILevelUpPopup
{
    /// <summary>
    /// Entries stay in call order, so one comparison covers both what was shown and when.
    /// </summary>
    public readonly List<(LVUP_TYPE type, int id)> Shown = new();
    public int Closed;
    public void SetData(LVUP_TYPE type, int id) => Shown.Add((type, id));
    public void Close() => Closed++;
}

[Collection("Engine")]
public class BoardPanelTests
{
    /// <summary>
    /// The label depends on the row's place: no row, or a row without points, reads as unranked,
    /// and place 100 already falls outside the ranking. The points shown are the row's plus the
    /// player's own, without decimals: 250.4 + 30 = 280.4 gives 280Pt.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0f, 0f, "순위없음", "0Pt")]
    [InlineData(true, 0, 0f, 0f, "순위없음", "0Pt")]
    [InlineData(true, 1, 0f, 12f, "1위", "12Pt")]
    [InlineData(true, 100, 10f, 0f, "순위밖", "10Pt")]
    [InlineData(true, 3, 250.4f, 30f, "3위", "280Pt")]
    public void The_header_shows_the_groups_rank_and_points(bool hasRow, int rank, float points, float own, string rankText, string pointText)
    {
        using var w = new PlayWorld();
        w.Open();
        w.Hub.rankingList.Clear();
        // other groups fill the ranks above this one
        for (int i = 1; hasRow && i < rank; i++) w.Hub.rankingList.Add(new RankingObj { _GroupName = "그룹" + i, _rankPoints = 100000 - i });
        // The rivals hold 99,901 points or more, far above this group's 280.4 at most, so sorting
        // must put its row right behind them. With rank 3, two rivals go in and the group comes
        // third.
        if (hasRow) w.Hub.rankingList.Add(new RankingObj { _GroupName = w.Group.groupName, _rankPoints = points });
        w.Hub.basedata!.rankPointMe = own;
        w.Board.UpdateTile();
        Assert.Equal(rankText, w.Board.rankNum!.text);
        Assert.Equal(pointText, w.Board.rankPoint!.text);
        Assert.True(w.Saved("zrRank.dat"));   // the re-ranking saves the list
    }

    [Fact]
    public void Level_ups_show_group_and_idols_before_work_skip_the_gone_and_slide_out_after_the_last()
    {
        using var w = new PlayWorld();
        w.Open();
        var popup = new RecordingLevelUp();
        w.Mgr.popupLvResult = popup;
        var members = w.Hub.GetGroupToIdols(w.Group.idGroup).ToList();
        // The work is queued before the idols to show that the order of display goes by kind and
        // not by time of queueing.
        w.Hub._listLV_Work.Add((int)WORK_TPYE.WORK_SHOW);
        // In this list -1 stands for the group itself and comes out as LVUP_GROUP; the other
        // entries are idol ids.
        w.Hub._listLV_GnIdol.AddRange(new[] { members[0], 424242, -1, members[1] });   // 424242 was dismissed

        Assert.True(w.Mgr.CheckLVShow());
        // CheckLVShow has already shown the first of four valid entries. Three clicks bring the
        // other three, and only the fourth finds the queues empty and closes the popup.
        for (int i = 0; i < 3; i++) w.Mgr.ClickLvClose();
        Assert.Equal(0, popup.Closed);
        w.Mgr.ClickLvClose();
        Assert.Equal(new (LVUP_TYPE, int)[]
        {
            (LVUP_TYPE.LVUP_IDOL, members[0]), (LVUP_TYPE.LVUP_GROUP, -1), (LVUP_TYPE.LVUP_IDOL, members[1]), (LVUP_TYPE.LVUP_WORK, (int)WORK_TPYE.WORK_SHOW),
        }, popup.Shown);
        Assert.Equal(1, popup.Closed);
        Assert.Empty(w.Hub._listLV_GnIdol);
        Assert.Empty(w.Hub._listLV_Work);
    }

    [Fact]
    public void Each_share_shows_when_its_figure_has_rolled_and_the_walk_starts_a_second_after_the_last()
    {
        using var w = new PlayWorld();
        w.Open();
        w.BuildBoard();
        var dice = w.Board._popupDiceMove!;
        w.TapDice();
        // The roll is stored in the season as soon as the dice is tapped, before the popup has
        // shown a single share.
        int roll = w.Hub.seasonObj!.tileMoveNum;
        Assert.Equal(3, dice.endMax);
        Assert.All(dice.moveNumText, t => Assert.False(t!.gameObject.activeSelf));   // hidden while rolling
        // the roll clip is 0.8 s: each figure is done at 0.9 of it
        Assert.True(w.StepUntil(() => dice.endCount == dice.endMax, 120));
        // Three figures take part, so the first three values are the shares, and together they
        // must use up the roll exactly.
        Assert.Equal(roll, dice.moveValue.Take(3).Sum());
        Assert.All(dice.moveNumText, t => Assert.True(t!.gameObject.activeSelf));
        Assert.Equal(roll, dice.totalMove_cur);
        // 50 steps are about 0.83 s, so the popup must still be open and the walker idle. The 20
        // steps allowed next bring it to about 1.17 s, past the one-second pause.
        w.Step(50);
        Assert.True(dice.IsOpen);
        Assert.Equal(BoardWalker.Phase.Idle, w.Tiles.walker.phase);
        Assert.True(w.StepUntil(() => !dice.IsOpen, 20));
        Assert.NotEqual(BoardWalker.Phase.Idle, w.Tiles.walker.phase);
        Assert.Equal("+" + roll, dice.totalNum!.changeText!.text);
    }

    [Fact]
    public void The_dice_figures_draw_their_faces_before_the_roll_is_split_among_them()
    {
        using var w = new PlayWorld(members: 2);
        w.Open();
        w.BuildBoard();
        var dice = w.Board._popupDiceMove!;
        var draws = new Backstage.Tests.Rules.RecordingRandom(11);
        // Installed right before SetupData, so the log holds the draws of this setup and the last
        // entry can be taken as the split.
        Rand.Source = draws;
        int roll = dice.SetupData(w.Board, w.Hub.GetGroupToIdols(w.Group.idGroup), null);

        Assert.Equal(2, dice.endMax);
        // the faces are the popup's only float draws; two figures split the roll with one draw, the last of all
        var faces = draws.Draws.Select((d, i) => (d, i)).Where(x => x.d.isFloat).Select(x => x.i).ToList();
        Assert.Equal(2, faces.Count);
        var last = draws.Draws[^1];
        Assert.False(last.isFloat);
        Assert.True(faces.Max() < draws.Draws.Count - 1);
        // The draw is scaled by the roll and cut to a whole number, and the second figure gets the
        // rest. A draw of 0.6 on a roll of 7 gives 4 and 3, so rounding never loses a step.
        Assert.Equal((int)(last.value * roll), dice.moveValue[0]);
        Assert.Equal(roll - dice.moveValue[0], dice.moveValue[1]);
    }

    [Fact]
    public void A_dice_figure_whose_roll_never_finishes_still_lets_the_walk_start()
    {
        using var w = new PlayWorld();
        w.Open();
        w.BuildBoard();
        var dice = w.Board._popupDiceMove!;
        // Neither a frozen clip nor a missing animator can report that it is done, so only the
        // popup's own time limit can close it.
        foreach (var a in dice.animator) a!.speed = 0f;   // a stopped clip never reaches its exit time
        dice.animator[0] = null;                         // and one figure has none at all
        w.TapDice();
        w.Step(120);
        Assert.True(dice.IsOpen);
        // waitLimit is in seconds; times 60 makes it steps, with two seconds of slack.
        Assert.True(w.StepUntil(() => !dice.IsOpen, (int)((dice.waitLimit + 2f) * 60)));
        Assert.True(w.Tiles.walker.phase != BoardWalker.Phase.Idle);
    }

    [Fact]
    public void A_drag_pans_the_board_camera_opposite_to_the_finger_by_its_screen_travel()
    {
        using var w = new PlayWorld();
        w.Open();
        w.BuildBoard();
        var cam = w.Tiles._camera!;
        var before = cam.transform.position;
        // Converts screen travel into world units. The finger goes 160 right and 80 down, so the
        // camera goes 160 / ppu left and 80 / ppu up, and the ground stays under the finger.
        float ppu = cam.PixelsPerUnit;
        // over the board, away from the panels' buttons
        var from = new Vector2(200, 700);
        var to = new Vector2(360, 620);
        w.Host.Drag(from, to, frames: 12);
        var after = cam.transform.position;
        Assert.Equal(before.x - (to.x - from.x) / ppu, after.x, 3);
        Assert.Equal(before.y - (to.y - from.y) / ppu, after.y, 3);
        Assert.Equal(before.z, after.z);

        // a drag that starts on a panel moves nothing
        var header = w.Board.rankNum!.transform.parent!;
        // The drag starts in the middle of the header, where the panel and not the board has to
        // receive it.
        var onPanel = ((RectTransform)header).worldRect.center;
        w.Host.Drag(onPanel, onPanel + new Vector2(100, 0), frames: 6);
        Assert.Equal(after, cam.transform.position);
    }

    [Fact]
    public void The_season_idol_without_a_portrait_shows_its_face_in_the_middle_of_the_header_badge()
    {
        using var w = new PlayWorld();
        w.Open();
        w.BuildBoard();
        var fig = w.Board.charactorIdol!;
        Assert.True(GameWorld.Shown(fig));
        // The badge is the parent of bgImage. Its height and width scale the tolerances below, so
        // they hold at other sizes too.
        var badge = ((RectTransform)w.Board.bgImage!.transform.parent!).worldRect;
        var eyes = ((RectTransform)fig.eyeObj!.transform).worldRect.center;
        // the eyes sit near the badge's middle, not down at its rim where the picker's tag covers them
        Assert.InRange(eyes.y - badge.center.y, -badge.height * 0.2f, badge.height * 0.25f);
        Assert.InRange(eyes.x - badge.center.x, -badge.width * 0.1f, badge.width * 0.1f);
    }

    [Fact]
    public void Each_season_idols_portrait_shows_at_its_own_framing_also_when_shown_again_from_the_cache()
    {
        using var w = new PlayWorld();
        var members = w.Hub.GetGroupToIdols(w.Group.idGroup).ToList();
        var a = w.Hub.GetIdolObj(members[0])!;
        var b = w.Hub.GetIdolObj(members[1])!;
        string Photo(string file)
        {
            var rgba = Enumerable.Repeat((byte)180, 40 * 40 * 4).ToArray();
            string path = w.PathOf(file);
            File.WriteAllBytes(path, Backstage.Tests.Engine.TinyPng.Encode(40, 40, rgba));
            return path;
        }
        // The two idols get different scales on pictures of equal size, so a framing carried over
        // from the other idol shows up.
        a.path_Portrait = Photo("a.png");
        a.scaleFactor_b = 1.5f;
        b.path_Portrait = Photo("b.png");
        b.scaleFactor_b = 1f;
        w.Open();

        // the picker switches the season idol back and forth: the second showing of each comes from the cache
        foreach (var (idol, scale) in new[] { (a, 1.5f), (b, 1f), (a, 1.5f), (b, 1f) })
        {
            // The third and fourth showings need no new load. If the scale were set only on
            // loading, idol a would come back at b's 1 instead of 1.5.
            w.Board.SetMainImage(idol.idIdol);
            Assert.True(GameWorld.Shown(w.Board.bgImage));
            Assert.Equal(scale, w.Board.bgImage!.transform.localScale.x, 3);
        }
    }
}
