/*
 * Pins down the hub's work arithmetic: the power of idols and groups, work experience and levels,
 * schedule ids, rewards and BP costs by level, and the rating of a turn. Each test builds a
 * RulesWorld, adds what it needs and compares the result with a number worked out by hand. Many
 * results depend on shared hub state: the selected group in basedata, the cached member lists that
 * InitGroupInIdol rebuilds, and the main idol named by seasonObj.
 */
using Backstage.GameState;

namespace Backstage.Tests.Rules;

[Collection("Engine")]
public class WorkRulesTests
{
    // trust 20, level 1, abilities 30: 620 + 102 + 4620, plus the condition term
    [Theory]
    [InlineData(100f, IDOL_STATE.STATE_NORMAL, 5452f)]
    [InlineData(51f, IDOL_STATE.STATE_NORMAL, 5452f)]
    [InlineData(50f, IDOL_STATE.STATE_NORMAL, 5892f)]
    [InlineData(40f, IDOL_STATE.STATE_NORMAL, 5782f)]
    [InlineData(100f, IDOL_STATE.STATE_REST, 6442f)]
    [InlineData(100f, IDOL_STATE.STATE_TIRED, 620f + 102f + 22f * 147f + 1100f)] // abilities read at 70 %
    public void Idol_power_by_condition_and_state(float hp, IDOL_STATE state, float expected)
    {
        // The condition term is 110 with HP above 50, 11 × HP from 50 down (550 at 50, 440 at 40),
        // and 1100 for a resting or tired idol at HP 100. Abilities weigh 22 each: 7 × 30 × 22 =
        // 4620, or 7 × 21 × 22 = 3234 when tired.
        using var w = new RulesWorld();
        var idol = w.AddIdol(5, -1, 30f);
        idol.HP = hp;
        idol.curState = state;
        Assert.Equal(expected, w.Hub.GetTotalPowIdol(idol), 2);
    }

    [Fact]
    public void Relations_count_the_others_over_every_entry()
    {
        using var w = new RulesWorld();
        var idol = w.AddIdol(5, -1, 30f);
        // The entry under the idol's own id 5 adds nothing to the sum but is counted in the
        // divisor: 60 / 2 = 30, worth 600 points.
        idol.relationship = new Dictionary<int, float> { [5] = 90f, [8] = 60f };
        Assert.Equal(5452f + 600f, w.Hub.GetTotalPowIdol(idol));
        idol.relationship.Clear();
        Assert.Equal(5452f, w.Hub.GetTotalPowIdol(idol));
        Assert.Equal(0f, w.Hub.GetTotalPowIdol(null));
    }

    [Fact]
    public void Group_power_is_the_members_mean_plus_teamwork_and_popularity()
    {
        using var w = new RulesWorld();
        w.AddGroup(3);
        w.AddIdol(1, 3, 30f);                     // 5452
        w.AddIdol(2, 3, 30f).trustPoint = 40f;    // 6072
        w.AddIdol(9, 4, 100f);                    // another group's idol does not count
        // The mean is (5452 + 6072) / 2 = 5762, as 20 more trust points gave the second idol 620
        // more. Teamwork adds 420 and popularity 101.
        Assert.Equal(5762f + 420f + 101f, w.Hub.GetTotalPowGroup(3));
        w.AddGroup(4, select: false);
        w.AddGroup(6, select: false);
        Assert.Equal(0f, w.Hub.GetTotalPowGroup(6));   // no idols
        Assert.Equal(0f, w.Hub.GetTotalPowGroup(99));  // no group
    }

    [Theory]
    [InlineData(100f, "가족같은 관계")]
    [InlineData(90f, "가족같은 관계")]
    [InlineData(89.9f, "둘도없는친구")]
    [InlineData(80f, "둘도없는친구")]
    [InlineData(60f, "믿을수있는관계")]
    [InlineData(50f, "친한사이")]
    [InlineData(30f, "좋은관계")]
    [InlineData(15f, "알아가는관계")]
    [InlineData(14.9f, "어색한사이")]
    public void Relation_labels(float v, string label)
    {
        using var w = new RulesWorld();
        // A limit belongs to the higher label: 90 already earns the closest one and 89.9 does not.
        Assert.Equal(label, w.Hub.GetIdolToRelation(v));
    }

    [Theory]
    [InlineData(null, "연습생")]
    [InlineData("", "연습생")]
    [InlineData("하나", "하나")]
    public void An_unnamed_idol_is_a_trainee(string? name, string shown)
    {
        using var w = new RulesWorld();
        Assert.Equal(shown, w.Hub.GetIdolName(name));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 25)]
    [InlineData(2, 100)]
    [InlineData(3, 225)]
    [InlineData(100, 250000)]
    public void The_work_experience_curve(int level, int need)
    {
        using var w = new RulesWorld();
        // The need is 25 × level × level, so level 3 takes 225.
        Assert.Equal(need, w.Hub.GetNeedWorkExp(level));
    }

    [Fact]
    public void Work_experience_can_pass_several_levels_with_one_notice()
    {
        using var w = new RulesWorld();
        w.AddGroup(3);
        var s = w.Hub.GetScheduleObj(3)!;
        s.exp_Album = 20f;
        // Experience is a running total that is not spent on levels: 20 + 90 = 110 reaches 25 and
        // 100, so level 1 becomes 3 and all 110 stay.
        Assert.True(w.Hub.SetWorkExp(WORK_TPYE.WORK_ALBUM, 90f, true));
        Assert.Equal((3, 110f), (s.lv_Album, s.exp_Album));    // 25 and 100 passed, 225 not
        Assert.Equal(new[] { (int)WORK_TPYE.WORK_ALBUM }, w.Hub._listLV_Work);
        Assert.True(w.Saved("zrschedule.dat"));
        Assert.Equal(3, w.Hub.GetWorkLV(3, WORK_TPYE.WORK_ALBUM));
        Assert.Equal(110f, w.Hub.GetWorkExp(3, WORK_TPYE.WORK_ALBUM));

        Assert.False(w.Hub.SetWorkExp(WORK_TPYE.WORK_REST, 10f, false));   // 10 of 25
        Assert.Equal((1, 10f), (s.lv_rest, s.exp_rest));
        Assert.Single(w.Hub._listLV_Work);
    }

    [Fact]
    public void The_top_work_level_takes_no_more_experience_but_may_be_passed_on_the_way()
    {
        using var w = new RulesWorld();
        w.AddGroup(3);
        var s = w.Hub.GetScheduleObj(3)!;
        s.lv_Show = 100; s.exp_Show = 5f;
        // At level 100 the call changes nothing and skips the save, although saving was asked for.
        Assert.False(w.Hub.SetWorkExp(WORK_TPYE.WORK_SHOW, 1e6f, true));
        Assert.Equal(5f, s.exp_Show);
        Assert.False(w.Saved("zrschedule.dat"));

        s.lv_Chat = 99; s.exp_Chat = w.Hub.GetNeedWorkExp(98);
        // The limit counts only for the starting level. The gain brings the total to exactly 25 ×
        // 101 × 101 = 255025, and reaching a need is enough, so levels 99, 100 and 101 are passed
        // in one call.
        Assert.True(w.Hub.SetWorkExp(WORK_TPYE.WORK_CHAT, w.Hub.GetNeedWorkExp(101) - s.exp_Chat, false));
        Assert.Equal(102, s.lv_Chat);
    }

    [Fact]
    public void Work_experience_needs_a_selected_group_and_a_work_kind()
    {
        using var w = new RulesWorld();
        w.AddGroup(3);
        // A kind without a level of its own gives false, but unlike a kind at the top level it
        // still gets as far as the save.
        Assert.False(w.Hub.SetWorkExp(WORK_TPYE.WORK_FUND, 500f, true));
        Assert.True(w.Saved("zrschedule.dat"));     // still saved when asked
        w.Hub.basedata!.selGroup_Index = -1;
        Assert.False(w.Hub.SetWorkExp(WORK_TPYE.WORK_ALBUM, 500f, false));
        Assert.Equal(0f, w.Hub.GetWorkExp(3, WORK_TPYE.WORK_ALBUM));
        Assert.Equal(1, w.Hub.GetWorkLV(99, WORK_TPYE.WORK_ALBUM));
        Assert.Equal(1, w.Hub.GetWorkLV(3, WORK_TPYE.WORK_FUND));
        Assert.Equal(0f, w.Hub.GetWorkExp(99, WORK_TPYE.WORK_SHOW));
    }

    [Theory]
    [InlineData(WORK_TPYE.WORK_ALBUM, 2, 2)]
    [InlineData(WORK_TPYE.WORK_SHOW, 0, 4)]
    [InlineData(WORK_TPYE.WORK_PROMOTION, 4, 12)]
    [InlineData(WORK_TPYE.WORK_BUSINESS, 0, 13)]
    [InlineData(WORK_TPYE.WORK_TEAM_HARD, 3, 20)]
    [InlineData(WORK_TPYE.WORK_CHAT, 0, 24)]
    [InlineData(WORK_TPYE.WORK_IDOL_VISIT, 1, 26)]
    [InlineData(WORK_TPYE.WORK_REST, 0, 31)]
    [InlineData(WORK_TPYE.WORK_end, 1, 1)]
    [InlineData(WORK_TPYE.WORK_SURVIVAL, 0, 32)]
    [InlineData(WORK_TPYE.WORK_FUND, 0, 29)]
    [InlineData(WORK_TPYE.WORK_ALBUM_ACTION, 0, 30)]
    [InlineData(WORK_TPYE.WORK_NONE, 5, 5)]
    public void Schedule_ids(WORK_TPYE type, int sub, int id)
    {
        using var w = new RulesWorld();
        // An id is the first id of the kind plus the sub index: promotion 8 + 4 = 12, team
        // practice 17 + 3 = 20. For WORK_NONE and WORK_end the sub index comes back unchanged.
        Assert.Equal(id, w.Hub.GetScheduleID(type, sub));
    }

    [Fact]
    public void The_level_bonus_of_a_work_row()
    {
        using var w = new RulesWorld();
        var row = new WorkData { add_rank = 3f, add_money = 200f, add_fan = 50f, costBP = 3f, costHP = 10f };
        // The array holds rank, money, fans, BP and HP in that order, and level 1 leaves the row's
        // values as they are.
        Assert.Equal(new[] { 3f, 200f, 50f, 3f, 10f }, w.Hub.GetWorkBonus(row, 1));
        var lv3 = w.Hub.GetWorkBonus(row, 3);
        Assert.Equal(4f, lv3[3]);                  // 3 × 1.4 = 4.2, cut
        Assert.Equal(200f * 1.26f, lv3[1], 3);
        Assert.Equal(50f * 2.06f, lv3[2], 3);
        Assert.Equal(12.4f, lv3[4], 4);
        // the rank reward is add_rank × k × 0.12 + add_rank, which in single precision is not
        // the same number as add_rank × (1 + 0.12 k)
        float k = 1f;
        float asWritten = 3f * k * 0.12f + 3f;
        Assert.NotEqual(3f * (1f + 0.12f * k), asWritten);
        Assert.Equal(asWritten, w.Hub.GetWorkBonus(row, 2)[0]);
    }

    [Fact]
    public void The_BP_cost_uses_the_first_row_of_the_kind_at_the_group_level()
    {
        using var w = new RulesWorld();
        // The first and last rows are decoys: their 7 or 50 would show up if the kind were ignored
        // or a later row won.
        w.Hub.eventMgr!.listWorkSchedule.AddRange(new[]
        {
            new WorkData { typeid = 1, typeLV = 0, costBP = 7f },
            new WorkData { typeid = 2, typeLV = 0, costBP = 5f },
            new WorkData { typeid = 2, typeLV = 1, costBP = 50f },
        });
        Assert.Equal(5f, w.Hub.getCostBP(WORK_TPYE.WORK_PROMOTION));   // no group: level 1
        w.AddGroup(3);
        w.Hub.GetScheduleObj(3)!.lv_PR_G = 6;
        // Level 6 is five steps up at 20 % each, so the factor is 1 + 5 × 0.2 = 2.
        Assert.Equal(10f, w.Hub.getCostBP(WORK_TPYE.WORK_PROMOTION));  // 5 × 2
        Assert.Equal(0f, w.Hub.getCostBP(WORK_TPYE.WORK_REST));
    }

    // ---- the turn rating ----

    private static (RulesWorld w, GroupObject g) Stage(float ability = 50f)
    {
        // The world is returned open, so each caller wraps it in a using block. AddGroup also
        // selects group 3, which the turn rating needs.
        var w = new RulesWorld();
        var g = w.AddGroup(3);
        w.AddIdol(1, 3, ability);
        w.AddIdol(2, 3, ability);
        return (w, g);
    }

    private static EventObject Tile(WORK_TPYE type, int lv = 0, int scheduleID = 0, SCHEDULE_TPYE stype = SCHEDULE_TPYE.TPYE_WORK)
        => new() { stype = stype, worktype = type, lvWORK = lv, scheduleID = scheduleID };

    [Theory]
    [InlineData(0, 32.4f)]
    [InlineData(2, 25.92f)]
    [InlineData(9, 19.44f)]    // a sub-level beyond the weight table counts as the last one (0.6)
    [InlineData(-3, 32.4f)]
    public void An_album_turn_rates_teamwork_condition_ability_and_popularity_by_sub_level(int lv, float expected)
    {
        // At full weight, teamwork and condition give (20 + 100) × 0.1 and ability and popularity
        // (50 + 1) × 0.4, together 32.4. Sub-level 2 weighs 0.8, which makes 25.92, and -3 counts
        // like 0.
        var (w, g) = Stage();
        using (w)
            Assert.Equal(expected, w.Hub.GetTurnReward(Tile(WORK_TPYE.WORK_ALBUM, lv)), 3);
    }

    [Fact]
    public void Group_practice_rates_the_ability_its_schedule_id_trains_without_sub_level_weight()
    {
        var (w, g) = Stage();
        using (w)
        {
            // Raising only dance tells the practices apart: d is 50 for vocal and 90 for dance.
            // The chat id trains no ability, which leaves d at 0.
            foreach (var idol in w.Hub.idolList) idol.dance = 90f;
            // (20 + 100) × 0.1 + (d + 1) × 0.4
            Assert.Equal(32.4f, w.Hub.GetTurnReward(Tile(WORK_TPYE.WORK_TEAM_HARD, 4, (int)SCHEDULE_ID.ID_HARD_vocal)), 3);
            Assert.Equal(48.4f, w.Hub.GetTurnReward(Tile(WORK_TPYE.WORK_TEAM_HARD, 4, (int)SCHEDULE_ID.ID_HARD_dance)), 3);
            Assert.Equal(12.4f, w.Hub.GetTurnReward(Tile(WORK_TPYE.WORK_TEAM_HARD, 0, (int)SCHEDULE_ID.ID_CHAT)), 3);
        }
    }

    [Theory]
    [InlineData(WORK_TPYE.WORK_CHAT)]
    [InlineData(WORK_TPYE.WORK_REST)]
    public void Talks_and_rest_rate_self_management_and_the_main_idols_trust_but_not_teamwork(WORK_TPYE type)
    {
        var (w, g) = Stage();
        using (w)
        {
            w.Hub.seasonObj = new NewSeasonObj { idolID = 2 };
            w.Hub.GetIdolObj(2)!.trustPoint = 60f;
            // (50 + 1) × 0.4 + (100 + 60) × 0.1
            Assert.Equal(36.4f, w.Hub.GetTurnReward(Tile(type, 4)), 3);
            g.teamWork = 100f;
            Assert.Equal(36.4f, w.Hub.GetTurnReward(Tile(type, 4)), 3);
            // a main idol who has left the company counts with no trust
            w.Hub.idolList.RemoveAll(i => i.idIdol == 2);
            // The member lists are cached, so they are rebuilt after the removal. Idol 1 still
            // supplies ability 50 and condition 100, giving 20.4 + 10 = 30.4 without any trust.
            w.Hub.InitGroupInIdol();
            Assert.Equal(30.4f, w.Hub.GetTurnReward(Tile(type)), 3);
            w.Hub.seasonObj = null;
            Assert.Equal(30.4f, w.Hub.GetTurnReward(Tile(type)), 3);
        }
    }

    [Fact]
    public void A_tile_that_is_no_work_rates_zero_but_refreshes_the_team_values()
    {
        var (w, g) = Stage();
        using (w)
        {
            foreach (var idol in w.Hub.idolList) idol.HP = 40f;
            Assert.Equal(0f, w.Hub.GetTurnReward(Tile(WORK_TPYE.WORK_ALBUM, stype: SCHEDULE_TPYE.TYPE_EVENTS)));
            // The rating was 0, yet teamHP now holds the members' HP of 40.
            Assert.Equal(40f, g.teamHP);
            Assert.Equal(0f, w.Hub.GetTurnReward(Tile(WORK_TPYE.WORK_FUND)));
            w.Hub.basedata!.selGroup_Index = -1;
            Assert.Equal(0f, w.Hub.GetTurnReward(Tile(WORK_TPYE.WORK_ALBUM)));
        }
    }

    [Fact]
    public void A_turn_rating_is_kept_within_zero_and_a_hundred()
    {
        var (w, g) = Stage(100f);
        using (w)
        {
            g.teamPopLv = 300;
            // By the album formula the sum would be 12 + (100 + 300) × 0.4 = 172, which is cut to
            // 100.
            Assert.Equal(100f, w.Hub.GetTurnReward(Tile(WORK_TPYE.WORK_SHOW)));
        }
    }
}
