/*
 * Drives the funding panel of the play screen with real taps and checks the row, the money, the
 * experience and the saves against the pricing rule. A test hands its preparation to OpenPanel,
 * which runs it once the board is built but before the panel button is tapped, so the rows are
 * filled from the prepared state. TapFund then scrolls to a row and taps it, and the test reads
 * the outcome from the hub and the row. Expected values are mostly worked out from the hub's
 * WorkData row, so they follow the data instead of repeating it.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Play;

namespace Backstage.Tests.Play;

/// <summary>
/// Classes of one xUnit collection run one after another, which matters here because the engine and
/// the save layer are reached through static members.
/// </summary>
[Collection("Engine")]
public class WorkPowerupTests
{
    private static WorkPowerup Panel(PlayWorld w) => (WorkPowerup)w.Board.p_powerup!;
    /// <summary>
    /// Gives the hub's live object: SetLevel writes through it and the panel then shows those
    /// values.
    /// </summary>
    private static ScheduleObject Levels(PlayWorld w) => w.Hub.GetScheduleObj_select()!;

    /// <summary>The play screen with the work-level panel opened by its board button.</summary>
    private static PlayWorld OpenPanel(Action<PlayWorld>? before = null)
    {
        var w = new PlayWorld();
        w.Open();
        w.BuildBoard();
        before?.Invoke(w);
        w.Tap(w.Board.transform.Find("Bottom")!.Find("PowerupButton")!.gameObject.GetComponent<Button>()!);
        Assert.True(GameWorld.Shown(Panel(w).layer));
        return w;
    }

    /// <summary>Taps a row's fund button, scrolling the list to it first.</summary>
    private static void TapFund(PlayWorld w, PurchaseItem row)
    {
        var scroll = Panel(w)._list!.transform.parent!.gameObject.GetComponent<ScrollRect>()!;
        int i = row.transform.GetSiblingIndex();
        // A position of 1 is the top of the list and 0 the bottom, so sibling 0 gives 1 and
        // sibling 7 gives 0. The float divisor keeps the rows between from being rounded to an
        // end.
        scroll.verticalNormalizedPosition = 1f - i / 7f;
        // Leftover scroll speed would carry the row away from under the tap during the steps that
        // follow.
        scroll.velocity = Vector2.zero;
        w.Step(2);
        w.Tap(row.fundBtn!);
        w.Step(1);
    }

    private static WorkData FundRow(PlayWorld w, WORK_TPYE wt) => WorkPowerup.FundRow(w.Hub, wt)!;

    /// <summary>
    /// Money is never the reason in the first and last cases: a show at the group's level is
    /// refused with 100 to spare, and rest is refused below the group's level with 100000 to spare.
    /// </summary>
    [Theory]
    // kind, its level, the group's level, money above the price (-1: one short), what the button says, funded
    [InlineData(WORK_TPYE.WORK_SHOW, 3, 3, 100, "최대레벨", false)]
    [InlineData(WORK_TPYE.WORK_SHOW, 3, 4, 100, "투자하기", true)]
    [InlineData(WORK_TPYE.WORK_SHOW, 2, 4, 0, "투자하기", true)]     // the price exactly
    [InlineData(WORK_TPYE.WORK_SHOW, 2, 4, -1, "비용부족", false)]
    [InlineData(WORK_TPYE.WORK_REST, 1, 4, 100000, "준비중", false)] // never open for funding
    public void A_row_is_funded_only_below_the_groups_level_with_the_price_in_hand(WORK_TPYE kind, int level, int groupLv, int spare, string label, bool funded)
    {
        using var w = OpenPanel(w =>
        {
            w.Group.teamPopLv = groupLv;
            // The experience is taken from the need of the level before, so that it agrees with
            // the level being set.
            SetLevel(w, kind, level, w.Hub.GetNeedWorkExp(level - 1));
            // Rate times level times fundMP over 100, cut to a whole number: a rate of 10 at level
            // 2 on 200 costs 40. A spare of 0 then leaves exactly the price and -1 leaves 39.
            var price = (int)(FundRow(w, kind).fundRate * level * FundRow(w, kind).fundMP / 100f);
            w.Hub.basedata!.mPoint = price + spare;
            w.Hub.SaveBaseData();
        });
        var row = Panel(w).Rows[(int)kind];
        int mp = w.Hub.basedata!.mPoint;
        float exp = w.Hub.GetWorkExp(w.Group.idGroup, kind);
        Assert.Equal(label, row.buttonText!.text);
        Assert.Equal(!funded, GameWorld.Shown(row.cover));
        // Starts only after the preparation has saved its base data, so that write is not counted
        // as one of the tap's.
        using var rec = new SaveRecorder();
        TapFund(w, row);
        if (funded)
        {
            // The level from before the tap is passed in, so the expected price holds even if the
            // funding raises the level.
            Assert.Equal(mp - (int)row.GetFundCost(level), w.Hub.basedata.mPoint);
            Assert.Equal(FundRow(w, kind).fundAdd * 0.2f, w.Hub.GetWorkExp(w.Group.idGroup, kind) - exp, 3);
            // Compares the order as well: the base file with the money goes first, then the
            // schedule file with the experience. Writes of other files are filtered out.
            Assert.Equal(new[] { "zrbase.dat", "zrschedule.dat" }, rec.Writes.Where(n => n is "zrbase.dat" or "zrschedule.dat"));
            Assert.Equal(w.Hub.basedata.mPoint.ToString(), w.Mgr.topInfo!.mPoint!.text);
        }
        else
        {
            // Calls the handler directly, so the refusal has to come from ClickFund itself and not
            // only from the cover over the button.
            Panel(w).ClickFund(row);   // not even when asked past its cover
            Assert.Equal(mp, w.Hub.basedata.mPoint);
            Assert.Equal(exp, w.Hub.GetWorkExp(w.Group.idGroup, kind));
            Assert.Empty(rec.Writes);
        }
    }

    /// <summary>
    /// Each kind keeps its level and experience in its own pair of fields. Only the kinds prepared
    /// in these tests are mapped; another one throws, so a new case cannot run on a level that was
    /// never set.
    /// </summary>
    private static void SetLevel(PlayWorld w, WORK_TPYE kind, int level, float exp)
    {
        var s = Levels(w);
        switch (kind)
        {
            case WORK_TPYE.WORK_SHOW: (s.lv_Show, s.exp_Show) = (level, exp); break;
            case WORK_TPYE.WORK_PROMOTION: (s.lv_PR_G, s.exp_PR_G) = (level, exp); break;
            case WORK_TPYE.WORK_REST: (s.lv_rest, s.exp_rest) = (level, exp); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    [Fact]
    public void A_row_filled_before_another_funding_spent_the_money_is_checked_again_at_the_tap()
    {
        using var w = OpenPanel(w =>
        {
            w.Group.teamPopLv = 10;
            // money for either of the show and the promotion at level 1, not for both
            float Price(WORK_TPYE k) => FundRow(w, k).fundRate * FundRow(w, k).fundMP / 100f;
            // One less than both prices together. With prices of 40 and 30 this is 69: enough for
            // either, but paying 40 leaves 29, one short of the other.
            w.Hub.basedata!.mPoint = (int)(Price(WORK_TPYE.WORK_SHOW) + Price(WORK_TPYE.WORK_PROMOTION)) - 1;
        });
        var panel = Panel(w);
        var show = panel.Rows[(int)WORK_TPYE.WORK_SHOW];
        var pr = panel.Rows[(int)WORK_TPYE.WORK_PROMOTION];
        Assert.True(show.isPass && pr.isPass);
        TapFund(w, show);
        int left = w.Hub.basedata!.mPoint;
        Assert.True(left < pr.GetFundCost(1));

        // the other row was filled again with the rest: it says so, and a tap on it pays nothing
        Assert.Equal("비용부족", pr.buttonText!.text);
        pr.isPass = true;   // even a row that still claimed it could
        float exp = w.Hub.GetWorkExp(w.Group.idGroup, WORK_TPYE.WORK_PROMOTION);
        panel.ClickFund(pr);
        Assert.Equal(left, w.Hub.basedata.mPoint);
        Assert.Equal(exp, w.Hub.GetWorkExp(w.Group.idGroup, WORK_TPYE.WORK_PROMOTION));
        // The refused click also puts the forced flag back to false, so the row again agrees with
        // the money left.
        Assert.False(pr.isPass);
    }

    [Fact]
    public void The_price_is_the_rate_of_the_money_per_level_and_a_funding_without_experience_still_adds_a_little()
    {
        using var w = OpenPanel(w =>
        {
            w.Group.teamPopLv = 10;
            // Changes the row held by the hub, so the panel prices from these figures: 10 × level
            // 2 × 200 / 100 = 40.
            var row = FundRow(w, WORK_TPYE.WORK_SHOW);
            (row.fundRate, row.fundMP, row.fundAdd) = (10, 200, 0);
            SetLevel(w, WORK_TPYE.WORK_SHOW, 2, 30);
        });
        var show = Panel(w).Rows[(int)WORK_TPYE.WORK_SHOW];
        Assert.Equal(40f, show.cost);
        Assert.Equal("40", show.costText!.text);
        Assert.Equal("Lv 02", show._lv!.text);
        Assert.Equal(5f / 75f, show.exp!.size, 4);   // 30 of 25..100
        int mp = w.Hub.basedata!.mPoint;
        TapFund(w, show);
        Assert.Equal(mp - 40, w.Hub.basedata.mPoint);
        // With fundAdd at 0 the usual gain of fundAdd × 0.2 would be nothing; 0.001 is added
        // instead, taking 30 to 30.001.
        Assert.Equal(30.001f, Levels(w).exp_Show, 4);
    }

    [Fact]
    public void A_funding_that_passes_a_level_shows_the_level_up_and_the_row_and_figures_follow()
    {
        using var w = OpenPanel(w =>
        {
            w.Group.teamPopLv = 10;
            w.Hub.basedata!.mPoint = 50000;
            // The usual gain is fundAdd × 0.2, so a fundAdd of 0.05 or more is enough to cross
            // from 24.99 to 25.
            SetLevel(w, WORK_TPYE.WORK_PROMOTION, 1, 24.99f);   // 0.01 short of level 2
        });
        var popup = new RecordingLevelUp();
        // Has to be swapped in before the tap, as the level-up is announced while the funding is
        // handled.
        w.Mgr.popupLvResult = popup;
        var panel = Panel(w);
        var pr = panel.Rows[(int)WORK_TPYE.WORK_PROMOTION];
        TapFund(w, pr);
        Assert.Equal(2, Levels(w).lv_PR_G);
        Assert.Equal("Lv 02", pr._lv!.text);
        // The array comparison also proves that the level-up was announced once and not repeated.
        Assert.Equal(new[] { (LVUP_TYPE.LVUP_WORK, (int)WORK_TPYE.WORK_PROMOTION) }, popup.Shown);
        Assert.Equal(WORK_TPYE.WORK_PROMOTION, panel.ShownKind);
        Assert.Equal("2", panel.workLV!.lvText!.text);
        // Asks for the bonus of level 2, the level just reached, so figures left over from level 1
        // would fail below.
        var b = w.Hub.GetWorkBonus(FundRow(w, WORK_TPYE.WORK_PROMOTION), 2);
        Assert.Equal("+" + b[0].ToString("F2") + "%", panel.rankText!.text);
        Assert.Equal("-" + b[3].ToString("F0"), panel.costBP!.text);
        // Reads the level back from the file; a failed load yields -1, which can never equal 2.
        Assert.Equal(2, SaveFile.TryRead<List<ScheduleObject>>("zrschedule.dat", out var saved) == LoadOutcome.Loaded
            ? saved!.Single(s => s.groupID == w.Group.idGroup).lv_PR_G : -1);
    }

    [Fact]
    public void Tapping_a_row_shows_its_kind_with_a_card_per_sub_kind_the_unreached_ones_locked()
    {
        // Level 1 is what the lock check below compares with: a sub-kind needing more than 1 must
        // show its lock.
        using var w = OpenPanel(w => Levels(w).lv_Hard_G = 1);
        var panel = Panel(w);
        Assert.Equal(WORK_TPYE.WORK_SHOW, panel.ShownKind);
        Assert.Single(panel.SubCards);

        w.Tap(panel.Rows[(int)WORK_TPYE.WORK_ALBUM].rowButton!);
        Assert.Equal(WORK_TPYE.WORK_ALBUM, panel.ShownKind);
        panel.ShowInfo(WORK_TPYE.WORK_TEAM_HARD, 0);
        var cards = panel.SubCards;
        Assert.Equal(7, cards.Count);
        var locks = w.Hub.lvWork_lock![WORK_TPYE.WORK_TEAM_HARD];
        for (int s = 0; s < cards.Count; s++) Assert.Equal(locks[s] > 1, GameWorld.Shown(cards[s].layer_LvLock));
        Assert.Equal(w.Hub.eventMgr!.GetWorkToSubTitle((int)WORK_TPYE.WORK_TEAM_HARD, 3), cards[3].titleName!.text);

        // a sub-kind card shows that sub-kind on the big card, the figures staying those of the kind
        string rank = panel.rankText!.text;
        w.Step(2);
        // The button sits on the card's parent object, not on the card itself.
        w.Tap(cards[1].transform.parent!.gameObject.GetComponent<Button>()!);
        Assert.Equal(w.Hub.eventMgr.GetWorkToSubTitle((int)WORK_TPYE.WORK_TEAM_HARD, 1), panel.area!.titleName!.text);
        Assert.Equal(rank, panel.rankText.text);
        w.Tap(panel.layer!.transform.Find("Panel")!.Find("Close")!.gameObject.GetComponent<Button>()!);
        Assert.False(GameWorld.Shown(panel.layer));
    }
}
