/*
 * Plays stage work through the play screen and checks that the turn state, the shown panels, the
 * live event and its stored copy agree. StageWorld builds the board and swaps in a stub ranking
 * check, which a test can flip while it runs. A test then opens a work with StageWork, moves time
 * on with Step or StepUntil, and reads the stage clock and the event's end flag. PlayLookTests
 * instead loads look scenes by name and checks the log and the stage camera.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Play;

namespace Backstage.Tests.Play;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel, which matters because these tests
/// go through static state such as SceneManager and Log.
/// </summary>
[Collection("Engine")]
public class StageRunTests
{
    /// <summary>
    /// The stub replaces p_rankMgr only after the board is built, and is handed out so that a test
    /// can change its answers in the middle of a run. The caller owns the world and disposes it.
    /// </summary>
    private static PlayWorld StageWorld(out StubRankCheck rank)
    {
        var w = new PlayWorld();
        w.Open();
        w.BuildBoard();
        rank = new StubRankCheck();
        w.Mgr.p_rankMgr = rank;
        return w;
    }

    [Fact]
    public void A_ranking_that_says_due_every_frame_without_a_running_refresh_never_holds_up_a_stage()
    {
        using var w = StageWorld(out var rank);
        rank.Due = true;
        var ev = w.StageWork();
        Assert.Equal(TURN_STATE.TURN_PLAY, w.Mgr.currentTurn);
        Assert.True(w.StepUntil(() => ev.isEnd, 600));
        // Shows that the check really was consulted during the stage, so the stage did not end
        // merely because nobody asked.
        Assert.True(rank.Asked > 300);
        Assert.True(GameWorld.Shown(w.Mgr.rankNews));
        Assert.True(GameWorld.Shown(w.Board));
        Assert.False(GameWorld.Shown(w.Stage));
        // Single also fails when the stored list holds this tile twice or not at all.
        Assert.True(w.StoredEvents()!.Single(e => e.positionX == ev.positionX && e.positionY == ev.positionY).isEnd);
    }

    [Fact]
    public void A_running_refresh_holds_the_stage_clock_and_the_stage_goes_on_when_it_is_over()
    {
        using var w = StageWorld(out var rank);
        var ev = w.StageWork();
        w.Step(60);
        // Due alone does not stop a stage, as the test above shows; Running is what makes the
        // difference here.
        rank.Due = rank.Running = true;
        // One step lets the stop take hold before the clock is read; the comparison after 120 more
        // steps is then exact.
        w.Step(1);
        float held = w.Stage.curTime;
        w.Step(120);
        Assert.Equal(held, w.Stage.curTime);
        Assert.Equal(TURN_STATE.TURN_STOP, w.Mgr.currentTurn);
        rank.Due = rank.Running = false;
        w.Step(1);
        Assert.Equal(TURN_STATE.TURN_PLAY, w.Mgr.currentTurn);
        Assert.True(w.StepUntil(() => ev.isEnd, 600));
    }

    [Fact]
    public void The_stage_end_is_handled_in_the_frame_it_comes_even_when_the_turn_is_stopped_after_it()
    {
        using var w = StageWorld(out var rank);
        var ev = w.StageWork();
        // Leaves the clock 0.001 short of its limit, so that the single step below crosses it.
        w.Stage.curTime = w.Stage.checkTime - 0.001f;
        // the controller stops the turn after the stage panel's step in this frame
        w.Mgr.p_rankMgr = new StopAfterStage(w.Mgr);
        w.Step(1);
        Assert.True(ev.isEnd);
        Assert.True(GameWorld.Shown(w.Board));
        Assert.False(GameWorld.Shown(w.Stage));
        Assert.Equal(0f, w.Stage.curTime);
        Assert.Equal((0.2f, 0.1f), (w.Stage.tIckCount_event, w.Stage.tIckCount_rating));
    }

    /// <summary>A ranking check that, like a popup opened in the same frame, stops the turn.</summary>
    private sealed class StopAfterStage : IRankCheck
    {
        private readonly UImgr_play _mgr;
        public StopAfterStage(UImgr_play mgr) { _mgr = mgr; }
        /// <summary>
        /// Returns false, so the stop comes from SetState itself and not from a ranking reported as
        /// due.
        /// </summary>
        public bool CheckTime(bool isPopup) { _mgr.SetState(TURN_STATE.TURN_STOP); return false; }
        public bool IsRefreshRunning => false;
    }

    [Fact]
    public void The_pause_button_shows_only_while_a_work_runs_and_freezes_its_clock()
    {
        using var w = StageWorld(out _);
        var pause = w.Stage.pauseButton!;
        Assert.False(GameWorld.Shown(pause));
        // on the board the pause does nothing (no tile is opened again for free)
        w.Mgr.ClickTurnPlayStop();
        Assert.False(GameWorld.Shown(w.Stage));

        var ev = w.StageWork();
        w.Step(90);
        Assert.True(GameWorld.Shown(pause));
        w.Tap(pause.GetComponent<Button>()!);
        Assert.Equal(TURN_STATE.TURN_STOP, w.Mgr.currentTurn);
        Assert.Equal("계속하기", w.Stage.pauseLabel!.text);
        float held = w.Stage.curTime;
        float rating = ev.rewardPoint;
        w.Step(200);
        Assert.Equal(held, w.Stage.curTime);
        Assert.False(ev.isEnd);

        w.Tap(pause.GetComponent<Button>()!);
        Assert.Equal(TURN_STATE.TURN_PLAY, w.Mgr.currentTurn);
        Assert.True(w.Stage.curTime >= held);   // the clock goes on from where it stopped
        // A lower rating than before the pause is accepted only when it equals rewardMax.
        Assert.True(ev.rewardPoint >= rating || ev.rewardPoint == ev.rewardMax);
        Assert.True(w.StepUntil(() => ev.isEnd, 600));
        Assert.False(GameWorld.Shown(pause));
    }

    [Fact]
    public void The_back_key_on_the_stage_goes_home_and_leaves_the_tile_not_done()
    {
        using var w = StageWorld(out _);
        var ev = w.StageWork();
        w.Step(60);
        w.Host.PressKey(KeyCode.Escape);
        w.Step(2);
        Assert.Equal(SceneNames.Home, SceneManager.GetActiveScene().name);
        Assert.False(ev.isEnd);
        // The saved copy is checked apart from the live event, as both must leave the tile open.
        var stored = w.StoredEvents()!.Single(e => e.positionX == ev.positionX && e.positionY == ev.positionY);
        Assert.False(stored.isEnd);
        Assert.True(stored.entry_idol!.Count > 0);   // the joining idols were saved and are kept for a run again
    }

    [Fact]
    public void A_work_keeps_its_idols_and_rating_when_it_is_run_again()
    {
        using var w = StageWorld(out _);
        var ev = w.StageWork();
        w.Step(120);
        // ToList takes a copy; without it, a second run that changed the list in place would be
        // compared with itself.
        var idols = ev.entry_idol!.ToList();
        float max = ev.rewardMax, total = ev.rewardTotal, rate = ev.rewardRate;
        w.Mgr.ClickOpenSchedule();
        w.Mgr.ClickOpenReort();
        Assert.Equal(idols, ev.entry_idol);
        Assert.Equal((max, total), (ev.rewardMax, ev.rewardTotal));
        Assert.True(ev.rewardRate >= rate);   // one more rating step, not a fresh rating
        Assert.Equal(w.Hub.seasonObj!.idolID, ev.entry_idol![0]);
    }

    [Fact]
    public void Every_staging_runs_to_its_end_inside_the_play_screen()
    {
        using var w = StageWorld(out _);
        foreach (var kind in new[] { WORK_TPYE.WORK_ALBUM, WORK_TPYE.WORK_SHOW, WORK_TPYE.WORK_PROMOTION, WORK_TPYE.WORK_BUSINESS,
                     WORK_TPYE.WORK_TEAM_HARD, WORK_TPYE.WORK_CHAT, WORK_TPYE.WORK_IDOL_VISIT, WORK_TPYE.WORK_REST })
        {
            var ev = w.StageWork(kind);
            // The work just opened has already filled the event. Clearing its end flag, idols and
            // maximum makes the next opening start afresh instead of keeping them.
            ev.isEnd = false;
            ev.entry_idol = null;
            ev.rewardMax = 0;
            w.Mgr.ClickOpenReort();
            Assert.True(GameWorld.Shown(w.Stage.p_StageManager));
            Assert.EndsWith("일정을 진행합니다", w.Stage.reportTitle!.text);
            Assert.True(w.StepUntil(() => ev.isEnd, 600), kind.ToString());
            Assert.False(GameWorld.Shown(w.Stage.p_StageManager));
            // All kinds share one world, so a message left open by one work is closed before the
            // next begins.
            if (w.Message != null) w.CloseMessage();
        }
    }
}

[Collection("Engine")]
public class PlayLookTests
{
    public static TheoryData<string> Looks => new() { "PlayLook", "PlayLook/Album", "PlayLook/Show", "PlayLook/PR", "PlayLook/Business", "PlayLook/Hard", "PlayLook/Chat", "PlayLook/Visit", "PlayLook/Rest" };

    [Theory]
    [MemberData(nameof(Looks))]
    public void The_play_screen_looks_build_and_run_without_an_error(string scene)
    {
        using var w = new GameWorld();
        // Lines logged before the scene loads are set aside, so an error from an earlier test does
        // not fail this one.
        var earlier = new HashSet<string>(Log.RecentLines);
        w.LoadScene(scene);
        w.Step(240);
        Assert.DoesNotContain(Log.RecentLines, l => !earlier.Contains(l) && l.Contains("ERROR"));
        var mgr = Component.FindObjectOfType<UImgr_play>(true)!;
        Assert.NotEmpty(w.Hub.eventList);
        // The look's name is what follows the slash: in "PlayLook/Rest" the slash is at index 8,
        // so the slice from 9 gives "Rest" and a height of 0.352, while "Album" gives 0.44. Plain
        // "PlayLook" has no slash and is skipped. Two decimals still tell 0.35 from 0.44.
        if (scene != "PlayLook") Assert.Equal(scene[(scene.IndexOf('/') + 1)..] == "Rest" ? 0.352f : 0.44f, mgr.p_report!.p_StageManager!._stageCam!.rect.height, 2);
    }
}
