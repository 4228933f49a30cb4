/*
 * Checks how a design becomes eight goals and how far each goal is then rated to have come. One
 * goal is one index across the parallel lists of orderObj. CreateOrder draws the missing kinds
 * first and then the data of each kind in list order, so a scripted test must supply its random
 * values in exactly that order. Tests that call a single creation step set up orderObj and the
 * lists it fills themselves. Rating reads the present state of the world against the stored start
 * and target, and can change orderObj too.
 */
using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Tests.Rules;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other; the last test reads
/// the static Log.RecentLines, which other tests could write to.
/// </summary>
[Collection("Engine")]
public class GoalTests
{
    /// <summary>
    /// The draw that lands on the given kind when one of the 27 kinds, 0 to 26, is picked; the
    /// upper bound is exclusive.
    /// </summary>
    private static double K(int kind) => ScriptedRandom.Int(kind, 0, 27);

    /// <summary>
    /// Runs the choice of kinds alone, on a fresh order, so a script needs values for the kinds
    /// only and none for subjects or targets.
    /// </summary>
    private static List<int> Types(GameManager hub, GAME_DESIGN design)
    {
        hub.orderObj = new OrderObject { list_types = new List<int>() };
        hub.CreateType(design);
        return hub.orderObj.list_types!;
    }

    [Fact]
    public void Drawn_kinds_that_are_taken_move_up_and_wrap()
    {
        using var w = new RulesWorld(new ScriptedRandom(K(26), K(26), K(5), K(5), K(5), K(0), K(26), K(1)));
        // The second 26 is taken and wraps to 0; the repeated 5s move on to 6 and 7; 0 moves to 1;
        // the last 26 passes 0 and 1 to reach 2; the final 1 passes 2 to reach 3.
        Assert.Equal(new[] { 26, 0, 5, 6, 7, 1, 2, 3 }, Types(w.Hub, GAME_DESIGN.DESIGN_ALBUM));
    }

    [Fact]
    public void A_design_puts_its_fixed_kinds_first_and_draws_only_the_rest()
    {
        // the work design fixes 25, 11, 12, 13, 14: three draws, the first landing on a fixed kind
        var r = new ScriptedRandom(K(11), K(0), K(26));
        using var w = new RulesWorld(r);
        // The draw of 11 passes the fixed 11 to 14 and lands on 15; 0 and 26 are free and stay.
        Assert.Equal(new[] { 25, 11, 12, 13, 14, 15, 0, 26 }, Types(w.Hub, GAME_DESIGN.DESIGN_WORK));
        Assert.Equal(0, r.Left);
    }

    [Fact]
    public void Every_design_gives_eight_different_kinds_with_targets_in_range()
    {
        using var w = new RulesWorld(new SeededRandomSource(5));
        var g = w.AddGroup(3);
        w.AddIdol(1, 3, 99f);
        w.AddIdol(2, 3, 150f);            // stored above 100: its starts may pass 100
        g.teamWork = 99f;
        // Ten work tiles and ten event tiles, the base of the percentage targets of kinds 25 and
        // 26 below.
        for (int i = 0; i < 20; i++) w.Hub.eventList.Add(new EventObject { stype = i % 2 == 0 ? SCHEDULE_TPYE.TPYE_WORK : SCHEDULE_TPYE.TYPE_EVENTS });
        for (int round = 0; round < 30; round++)
            foreach (GAME_DESIGN design in Enum.GetValues<GAME_DESIGN>())
            {
                w.Hub.CreateOrder(design);
                var o = w.Hub.orderObj!;
                Assert.Equal(8, o.list_types!.Distinct().Count());
                Assert.All(new[] { o.list_typeID!.Count, o.list_targetData!.Count, o.list_initData!.Count, o.list_counting!.Count },
                    n => Assert.Equal(8, n));
                for (int i = 0; i < 8; i++)
                {
                    int kind = o.list_types![i];
                    float target = o.list_targetData![i];
                    if (kind is 1 or >= 3 and <= 10 or >= 18 and <= 24) Assert.True(target <= 100f, $"kind {kind} target {target}");
                    if (kind is >= 11 and <= 16) Assert.Equal(3f, target);       // level 1 everywhere
                    if (kind == 17) Assert.InRange(target, 3f, 4f);
                    if (kind is >= 18 and <= 24) Assert.Equal(40f, target);
                    if (kind is 25 or 26) Assert.InRange(target, 5f, 7f);        // 10 tiles × 55..74 %
                    // These kinds follow one idol, so the subject must be one of the group's two
                    // members.
                    if (kind is >= 2 and <= 10) Assert.Contains(o.list_typeID![i], new[] { 1, 2 });
                }
                Assert.True(w.Saved("zrOrder.dat"));
            }
    }

    [Theory]
    // level in shows -> highest target (the top draw); 3 up to 3 + (level-1)/20, at most 7
    [InlineData(1, 3f)]
    [InlineData(20, 3f)]
    [InlineData(21, 3f)]
    [InlineData(41, 4f)]
    [InlineData(81, 6f)]
    [InlineData(101, 7f)]
    [InlineData(500, 7f)]
    public void A_work_count_target_grows_with_the_work_level(int level, float highest)
    {
        // A draw just under 1 takes the top of its range, whose upper bound is exclusive: level 41
        // gives 3 + 40/20 = 5, so 4 is the highest, and level 21 gives 4, which still leaves only
        // 3.
        using var w = new RulesWorld(new ScriptedRandom(0.999999, 0.999999));
        w.AddGroup(3);
        w.Hub.GetScheduleObj(3)!.lv_Show = level;
        w.Hub.GetScheduleObj(3)!.lv_rest = level;
        w.Hub.orderObj = new OrderObject { list_typeID = new(), list_initData = new(), list_targetData = new() };
        w.Hub.CreateData_WorkNum(ORDER_TYPE.ORDER_SHOW_NUM);
        w.Hub.CreateData_WorkNum(ORDER_TYPE.ORDER_REST_NUM);      // always 3 or 4, whatever the rest level
        Assert.Equal(new[] { highest, 4f }, w.Hub.orderObj.list_targetData);
        Assert.Equal(new[] { (int)WORK_TPYE.WORK_SHOW, (int)WORK_TPYE.WORK_REST }, w.Hub.orderObj.list_typeID);
    }

    [Theory]
    [InlineData(1, 1.0, 40f)]
    [InlineData(11, 1.0, 70f)]
    [InlineData(11, 0.5, 55f)]
    [InlineData(40, 1.0, 100f)]
    public void A_work_rating_target_lies_between_forty_and_a_level_bound(int level, double draw, float target)
    {
        // At level 11 the range is 40 to 70, so a draw of 0.5 gives 55. Level 1 leaves only 40,
        // and level 40 reaches the cap of 100.
        using var w = new RulesWorld(new ScriptedRandom(draw));
        w.AddGroup(3);
        w.Hub.GetScheduleObj(3)!.lv_Hard_G = level;
        w.Hub.orderObj = new OrderObject { list_typeID = new(), list_initData = new(), list_targetData = new() };
        w.Hub.CreateData_WorkMax(ORDER_TYPE.ORDER_G_HARD_MAX);
        Assert.Equal(target, w.Hub.orderObj.list_targetData[0], 3);
        Assert.Equal((int)WORK_TPYE.WORK_TEAM_HARD, w.Hub.orderObj.list_typeID[0]);
    }

    [Fact]
    public void Goal_creation_draws_in_kind_order_member_first()
    {
        // design PR: G_LV, IDOL_LV fixed after PR_NUM and PR_MAX; then four random kinds
        var r = new ScriptedRandom(
            K(1), K(3), K(4), K(26),                 // TEAMWORK, TRUST, VOCAL, EVENT_NUM
            /* PR_MAX */ 0.0,
            /* G_LV */ ScriptedRandom.Int(2, 1, 3),
            /* IDOL_LV: member, then 1..2 */ ScriptedRandom.Int(1, 0, 2), ScriptedRandom.Int(1, 1, 3),
            /* TEAMWORK */ 1.0,
            /* TRUST: member, 1..5 */ ScriptedRandom.Int(0, 0, 2), 0.5,
            /* VOCAL: member, 2..5 */ ScriptedRandom.Int(0, 0, 2), 0.0,
            /* EVENT_NUM: 55..74 */ ScriptedRandom.Int(70, 55, 75));
        using var w = new RulesWorld(r);
        var g = w.AddGroup(3);
        g.teamPopLv = 4; g.teamWork = 97f;
        var a = w.AddIdol(10, 3, 130f);
        a.trustPoint = 50f;
        var b = w.AddIdol(11, 3);
        b.popLv = 100;
        for (int i = 0; i < 3; i++) w.Hub.eventList.Add(new EventObject { stype = SCHEDULE_TPYE.TYPE_EVENTS });
        w.Hub.CreateOrder(GAME_DESIGN.DESIGN_PR);
        var o = w.Hub.orderObj!;
        Assert.Equal(0, r.Left);
        Assert.Equal(new[] { 12, 20, 0, 2, 1, 3, 4, 26 }, o.list_types);
        // Subjects differ by kind: the work type for 12 and 20, -1 for goals of the whole group,
        // an idol's id for 2, 3 and 4. The member draws are indices into the group, so 1 gives
        // idol 11 and 0 gives idol 10.
        Assert.Equal(new[] { 2, 2, -1, 11, -1, 10, 10, 0 }, o.list_typeID);
        Assert.Equal(new[] { 0f, 0f, 4f, 100f, 97f, 50f, 130f, 0f }, o.list_initData);
        // Targets are the start plus the draw, held at 100: level 4 + 2 = 6, trust 50 + 3 = 53,
        // while 100 + 1, 97 plus its draw and 130 + 2 all end at 100. The start of 130 is stored
        // uncut. Three event tiles at 70 % make 2.1, cut to 2.
        Assert.Equal(new[] { 3f, 40f, 6f, 100f, 100f, 53f, 100f, 2f }, o.list_targetData);
        Assert.All(o.list_counting!, c => Assert.Equal(0f, c));
    }

    /// <summary>
    /// Builds an order from one tuple per goal, which keeps the five lists equally long and in
    /// step.
    /// </summary>
    private static OrderObject Goals(params (ORDER_TYPE kind, int subject, float start, float target, float count)[] goals) => new()
    {
        list_types = goals.Select(x => (int)x.kind).ToList(),
        list_typeID = goals.Select(x => x.subject).ToList(),
        list_initData = goals.Select(x => x.start).ToList(),
        list_targetData = goals.Select(x => x.target).ToList(),
        list_counting = goals.Select(x => x.count).ToList(),
    };

    [Fact]
    public void Goal_rates_by_kind()
    {
        using var w = new RulesWorld();
        var g = w.AddGroup(3);
        g.teamPopLv = 5;
        var idol = w.AddIdol(10, 3, 80f);
        idol.curState = IDOL_STATE.STATE_TIRED;        // the getter reads 56
        // Level: (5 - 4) / (6 - 4) = 0.5. Vocal: (56 - 50) / (60 - 50) = 0.6, so the tired value
        // counts, not the stored 80. Shows: 3 of 4 counted. Chat: 50 of 40, held at 1.
        w.Hub.orderObj = Goals(
            (ORDER_TYPE.ORDER_G_LV, -1, 4f, 6f, 0f),
            (ORDER_TYPE.ORDER_VOCAL, 10, 50f, 60f, 0f),
            (ORDER_TYPE.ORDER_DANCE, 10, 130f, 100f, 0f),  // a start above the cap: never complete
            (ORDER_TYPE.ORDER_SHOW_NUM, 1, 0f, 4f, 3f),
            (ORDER_TYPE.ORDER_EVENT_NUM, 0, 0f, 0f, 0f),   // one event tile: target 0, done at once
            (ORDER_TYPE.ORDER_IDOL_LV, 10, 1f, 1f, 0f),    // span 0
            (ORDER_TYPE.ORDER_TRUST, 10, 30f, 25f, 0f),    // already past: rate 0, not below
            (ORDER_TYPE.ORDER_CHAT_MAX, 5, 0f, 40f, 50f));
        // ToArray asks for each rate exactly once, which matters because a query that finds a goal
        // complete raises endCount; here indices 4, 5 and 7 do.
        float[] rates = Enumerable.Range(0, 8).Select(w.Hub.GetGoalRate).ToArray();
        Assert.Equal(new[] { 0.5f, 0.6f, 0f, 0.75f, 1f, 1f, 0f, 1f }, rates);
        Assert.Equal(3, w.Hub.orderObj.endCount);
        Assert.Equal(1f, w.Hub.GetGoalRate(4));
        Assert.Equal(4, w.Hub.orderObj.endCount);        // every complete query counts again
        Assert.Equal(0f, w.Hub.GetGoalRate(8));
        Assert.Equal(0f, w.Hub.GetGoalRate(-1));
    }

    [Fact]
    public void An_idol_goal_follows_a_current_member_when_its_idol_leaves()
    {
        // The single scripted value is for picking the member who takes the goal over.
        using var w = new RulesWorld(new ScriptedRandom(0.0));
        w.AddGroup(3);
        var gone = w.AddIdol(10, 3, 40f);
        var stays = w.AddIdol(11, 3, 45f);
        w.Hub.orderObj = Goals((ORDER_TYPE.ORDER_CHARM, 10, 40f, 50f, 0f));
        Assert.Equal(0f, w.Hub.GetGoalRate(0));
        Assert.False(w.Saved("zrOrder.dat"));

        // The group index is changed directly, so InitGroupInIdol has to run before the rate is
        // asked for again.
        gone.groupIndex = -1;
        w.Hub.InitGroupInIdol();
        // Idol 11 stands at 45: (45 - 40) / (50 - 40) = 0.5.
        Assert.Equal(0.5f, w.Hub.GetGoalRate(0));      // the new member against the old start and target
        Assert.Equal(11, w.Hub.orderObj.list_typeID![0]);
        Assert.True(w.Saved("zrOrder.dat"));
    }

    [Fact]
    public void An_idol_goal_with_nobody_left_to_follow_stays_and_rates_zero()
    {
        // The script is empty and idol 10 was never added, so the goal can neither find its
        // subject nor draw another; order and file stay untouched.
        using var w = new RulesWorld(new ScriptedRandom());
        w.AddGroup(3);
        w.Hub.orderObj = Goals((ORDER_TYPE.ORDER_HUMOR, 10, 40f, 50f, 0f));
        Assert.Equal(0f, w.Hub.GetGoalRate(0));
        Assert.Equal(10, w.Hub.orderObj.list_typeID![0]);
        Assert.False(w.Saved("zrOrder.dat"));
    }

    [Fact]
    public void A_member_is_drawn_from_the_selected_group_or_none()
    {
        // One value serves three calls: the first finds no members and leaves it, the second uses
        // it as index 2 of 7, 8, 9 and gets 9, and the third, passed true, returns -1 without
        // needing one.
        using var w = new RulesWorld(new ScriptedRandom(ScriptedRandom.Int(2, 0, 3)));
        w.AddGroup(3);
        Assert.Equal(-1, w.Hub.CreateID(false));           // no members: none, and no draw
        Assert.Contains(Log.RecentLines, l => l.Contains("no member"));
        foreach (int id in new[] { 7, 8, 9 }) w.AddIdol(id, 3);
        Assert.Equal(9, w.Hub.CreateID(false));
        Assert.Equal(-1, w.Hub.CreateID(true));
        Assert.Equal(new[] { 7, 8, 9 }, w.Hub.GetGroupToIdols(3));  // the cached list is left as it was
    }
}
