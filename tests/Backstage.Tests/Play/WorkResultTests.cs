/*
 * Feeds finished works to PopupResult.SetupData and checks what the company, the group and its
 * idols receive, which goals move and which files are written. ResultWorld sets up the state in
 * memory, and its Work method builds an event, adds it to the hub's list and returns it for
 * SetupData. The scaled gains share one pattern: x, the rating over the stage's maximum, times a
 * base amount, times the rating as a percentage. Start values are chosen to leave room for the
 * gains, except where a cap is tested.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Play;
using Backstage.Tests.Rules;

namespace Backstage.Tests.Play;

[Collection("Engine")]
public class WorkResultTests
{
    /// <summary>A company in memory: a group of two at work level 1, a work row per kind, and a result panel without rows.</summary>
    private sealed class ResultWorld : RulesWorld
    {
        public readonly GroupObject G;
        public readonly IdolObject A, B;
        public readonly PopupResult Result;

        /// <summary>
        /// The fixed seed makes random draws repeat from run to run.
        /// </summary>
        public ResultWorld() : base(new SeededRandomSource(7))
        {
            G = AddGroup(1);
            G.teamWork = 40f;
            G.teamPopLv = 3;
            A = AddIdol(11, 1);
            B = AddIdol(12, 1);
            A.HP = B.HP = 50f;
            // Only A is moved off the starting trust of 20, so the tests can tell the main idol's
            // gain from B's unchanged value.
            A.trustPoint = 30f;
            // Names idol 11 as the main idol, the one who receives trust.
            Hub.seasonObj = new NewSeasonObj { idolID = 11, designType = 1 };
            // One row per kind, 0 to 7, with money and fans that differ between the paying kinds,
            // so a payout taken from the wrong row shows up as a wrong sum.
            var rows = Hub.eventMgr!.listWorkSchedule;
            foreach (var (kind, money, fan) in new[] { (0, 0, 0), (1, 1200, 8), (2, 0, 15), (3, 2000, 5), (4, 0, 0), (5, 0, 0), (6, 1500, 10), (7, 0, 0) })
                rows.Add(new WorkData { typeid = kind, typeLV = 0, base_money = money, base_fan = fan, add_money = 1, add_fan = 1, title = "일" + kind });
            Result = new GameObject("Result").AddComponent<PopupResult>();
        }

        /// <summary>A finished work of a kind rated 60 of a maximum of 40 (x = 1.5), both members joining.</summary>
        public EventObject Work(WORK_TPYE kind, int scheduleID = -1, float total = 60f, float max = 40f)
        {
            // A negative scheduleID means the kind's own schedule at level 0 is looked up.
            // rewardPoint starts at the stage's maximum, so finding the full rating there later
            // proves that SetupData replaced it.
            var ev = new EventObject
            {
                stype = SCHEDULE_TPYE.TPYE_WORK, worktype = kind, tileType = (Tile_TYPES)(int)kind, lvWORK = 0,
                scheduleID = scheduleID >= 0 ? scheduleID : Hub.GetScheduleID(kind, 0), costBP = 40f,
                entry_idol = new List<int> { 11, 12 }, rewardTotal = total, rewardMax = max, rewardPoint = max, isEnd = true,
            };
            Hub.eventList.Add(ev);
            return ev;
        }
    }

    // kind: BP, money, ranking points, teamwork, condition of each joining idol, trust of the main idol, fans gained
    public static TheoryData<WORK_TPYE, int, int, int, float, float, float, bool> Payouts => new()
    {
        { WORK_TPYE.WORK_ALBUM, 0, 0, 0, 0f, 0f, 0f, false },
        { WORK_TPYE.WORK_SHOW, 4, 1080, 45, 0f, 0f, 0f, true },         // int(1.5 × 40 × 0.07); 1200 × 1.5 × 60 %; 1.5 × 50 × 60 %
        { WORK_TPYE.WORK_PROMOTION, 0, 0, 58, 0f, 0f, 0f, true },       // base 65
        { WORK_TPYE.WORK_BUSINESS, 4, 1800, 45, 0f, 0f, 0f, true },
        { WORK_TPYE.WORK_TEAM_HARD, 0, 0, 22, 3.6f, 0f, 0f, false },    // teamwork 1.5 × 4 × 60 %
        { WORK_TPYE.WORK_CHAT, 0, 0, 13, 0f, 5.4f, 3.6f, false },       // condition 1.5 × 6 × 60 %, trust 1.5 × 4 × 60 %
        { WORK_TPYE.WORK_IDOL_VISIT, 4, 1350, 40, 0f, 0f, 0f, true },
        { WORK_TPYE.WORK_REST, 0, 0, 0, 0f, 10.8f, 0f, false },          // condition 1.5 × 12 × 60 %
    };

    [Theory]
    [MemberData(nameof(Payouts))]
    public void A_work_pays_by_its_kind_on_the_full_rating(WORK_TPYE kind, int bp, int money, int rank, float teamwork, float hp, float trust, bool fans)
    {
        using var w = new ResultWorld();
        var b = w.Hub.basedata!;
        // Money and fans are compared with these earlier values, while the ranking points below
        // are checked as a plain total and so rely on starting at 0.
        int bp0 = b.bPoint, mp0 = b.mPoint;
        float fans0 = w.G.fan_Count, idolFans0 = w.A.fan_Count;
        w.Result.SetupData(w.Work(kind));

        Assert.Equal(60f, w.Result._selEvent!.rewardPoint);   // paid on the full rating, past the stage's maximum
        // 60 / 40. The show's money follows from it as 1200 × 1.5 × 0.6 = 1080, and the
        // promotion's ranking points as 65 × 1.5 × 0.6 = 58.5, cut to 58.
        Assert.Equal(1.5f, w.Result.x, 4);
        Assert.Equal(bp0 + bp, b.bPoint);
        Assert.Equal(mp0 + money, b.mPoint);
        Assert.Equal(rank, b.rankPointMe);
        Assert.Equal(40f + teamwork, w.G.teamWork, 3);
        Assert.Equal(50f + hp, w.A.HP, 3);
        Assert.Equal(50f + hp, w.B.HP, 3);
        Assert.Equal(30f + trust, w.A.trustPoint, 3);
        // B took part as well, but trust goes to the main idol alone.
        Assert.Equal(20f, w.B.trustPoint);
        Assert.Equal(fans, w.G.fan_Count > fans0);
        Assert.Equal(fans, w.A.fan_Count > idolFans0);
        // Capping the count at 1 reduces it to "something shown" or "nothing shown"; the album,
        // which pays nothing, is the one kind with nothing to show.
        Assert.Equal(kind == WORK_TPYE.WORK_ALBUM ? 0 : 1, Math.Min(w.Result.showCount, 1));
    }

    [Fact]
    public void A_result_saves_base_group_idol_trait_goal_and_board_files_in_that_order()
    {
        using var w = new ResultWorld();
        // Goals with empty lists: none can advance, yet the goal file still has its place in the
        // sequence.
        w.Hub.orderObj = new OrderObject { list_types = new(), list_typeID = new(), list_targetData = new(), list_counting = new(), list_initData = new() };
        var writes = new List<string>();
        // The hook is static, so it is cleared in the finally block; otherwise saves of later
        // tests would still be added to this list.
        SaveFile.Written = writes.Add;
        try
        {
            w.Result.SetupData(w.Work(WORK_TPYE.WORK_SHOW));
        }
        finally { SaveFile.Written = null; }
        Assert.Equal(new[] { "zrbase.dat", "zrgroup.dat", "zridol.dat", "zrIdentity.dat", "zrOrder.dat", "zrevent.dat" }, writes);
        // The stored points equal those in memory, so the payout was made before the base file was
        // written. A failed load gives -1.
        Assert.Equal(w.Hub.basedata!.bPoint, SaveFile.TryRead<BaseData>("zrbase.dat", out var stored) == LoadOutcome.Loaded ? stored!.bPoint : -1);
    }

    [Fact]
    public void Gains_stop_at_their_caps_and_a_hard_practice_trains_the_subject_of_its_tile()
    {
        using var w = new ResultWorld();
        // rest at T 80 and M 46: x ≈ 1.739, about 16.7 condition, capped at the idol's maximum
        w.A.HP = 90f;
        w.B.HP = 20f;
        w.Result.SetupData(w.Work(WORK_TPYE.WORK_REST, total: 80f, max: 46f));
        Assert.Equal(100f, w.A.HP);
        // The last factor is the rating of 80 as a percentage. The gain is about 16.7, which B
        // takes in full to reach 36.7, while A stops at 100 after only 10.
        Assert.Equal(20f + 80f / 46f * 12f * 0.8f, w.B.HP, 3);

        // chat: trust never above 100
        w.A.trustPoint = 99f;
        // 99 plus the chat's 3.6 would be 102.6.
        w.Result.SetupData(w.Work(WORK_TPYE.WORK_CHAT));
        Assert.Equal(100f, w.A.trustPoint);

        // hard practice on dance (id 18): teamwork at most 100, dance at most the idol's own cap, vocal untouched
        w.G.teamWork = 98f;
        // Practice closes 3.6 % of the distance to 100: A would reach 70 + 30 × 0.036 = 71.08 and
        // is held at its own cap of 71, while B goes from 40 to 42.16.
        w.A.dance = 70f;
        w.A.dance_max = 71f;
        w.B.dance = 40f;
        w.Result.SetupData(w.Work(WORK_TPYE.WORK_TEAM_HARD, (int)SCHEDULE_ID.ID_HARD_dance));
        Assert.Equal(100f, w.G.teamWork);
        Assert.Equal(71f, w.A.dance);
        Assert.Equal(40f + (100f - 40f) * 3.6f * 0.01f, w.B.dance, 3);
        Assert.Equal(30f, w.B.vocal);
    }

    [Fact]
    public void Idols_who_are_gone_are_skipped_and_a_missing_main_idol_gains_nothing()
    {
        using var w = new ResultWorld();
        // No idol has this id, so the trust gain has no receiver and must not fall to another
        // member.
        w.Hub.seasonObj!.idolID = 999;
        var ev = w.Work(WORK_TPYE.WORK_CHAT);
        ev.entry_idol = new List<int> { 999, 12 };
        w.Result.SetupData(ev);
        // The missing idol stands first in the entry list, so B's gain of 5.4 shows that the loop
        // goes on past it.
        Assert.Equal(55.4f, w.B.HP, 3);
        Assert.Equal(30f, w.A.trustPoint);
        Assert.Equal(20f, w.B.trustPoint);

        var show = w.Work(WORK_TPYE.WORK_SHOW);
        show.entry_idol = new List<int> { 999 };
        w.Result.SetupData(show);   // fans for a gone idol are skipped, the group's are paid
        Assert.True(w.G.fan_Count > 0f);
    }

    [Fact]
    public void A_finished_work_raises_its_count_and_rating_goals_and_the_goal_file_holds_them()
    {
        using var w = new ResultWorld();
        int S = (int)WORK_TPYE.WORK_SHOW;
        // The lists run in parallel: one position across them describes one goal, so they need
        // equal lengths and the same order.
        w.Hub.orderObj = new OrderObject
        {
            list_types = new() { (int)ORDER_TYPE.ORDER_SHOW_NUM, (int)ORDER_TYPE.ORDER_SHOW_MAX, (int)ORDER_TYPE.ORDER_WORK_NUM, (int)ORDER_TYPE.ORDER_PR_NUM, (int)ORDER_TYPE.ORDER_PR_MAX, (int)ORDER_TYPE.ORDER_EVENT_NUM },
            list_typeID = new() { S, S, 0, (int)WORK_TPYE.WORK_PROMOTION, (int)WORK_TPYE.WORK_PROMOTION, 0 },
            list_targetData = new() { 3f, 55f, 2f, 3f, 40f, 4f },
            list_counting = new() { 1f, 30f, 0f, 0f, 0f, 1f },
            list_initData = new() { 0f, 0f, 0f, 0f, 0f, 0f },
        };
        w.Result.SetupData(w.Work(WORK_TPYE.WORK_SHOW, total: 62f));
        // The show count goes from 1 to 2, the best rating from 30 to 62 and the count of works
        // from 0 to 1. A rating is not cut to its target of 55, and the promotion and event goals
        // stay as they were.
        Assert.Equal(new[] { 2f, 62f, 1f, 0f, 0f, 1f }, w.Hub.orderObj.list_counting);

        // a second show: the count reaches its target, a lower rating leaves the best one
        w.Result.SetupData(w.Work(WORK_TPYE.WORK_SHOW, total: 50f));
        // a third: counts are cut down to their targets
        w.Result.SetupData(w.Work(WORK_TPYE.WORK_SHOW, total: 45f));
        // Without the cut the counts would read 4 and 3 after the third show. The ratings of 50
        // and 45 do not replace 62.
        Assert.Equal(new[] { 3f, 62f, 2f, 0f, 0f, 1f }, w.Hub.orderObj.list_counting);
        // GetGoalRate adds to this counter when a goal is met, so it is cleared first; the three
        // met goals below must bring it to exactly 3.
        w.Hub.orderObj.endCount = 0;
        Assert.Equal(1f, w.Hub.GetGoalRate(0));
        // 62 against a target of 55 still gives 1, so the rate is limited.
        Assert.Equal(1f, w.Hub.GetGoalRate(1));
        Assert.Equal(1f, w.Hub.GetGoalRate(2));
        Assert.Equal(3, w.Hub.orderObj.endCount);

        Assert.Equal(LoadOutcome.Loaded, SaveFile.TryRead<OrderObject>("zrOrder.dat", out var stored));
        Assert.Equal(w.Hub.orderObj.list_counting, stored!.list_counting);
    }
}
