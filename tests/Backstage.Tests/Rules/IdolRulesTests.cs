/*
 * Checks the rules for idols: rolling abilities, caps and condition, scoring work, averaging a
 * team, and growing fans and levels. Each test builds a RulesWorld, often with a ScriptedRandom
 * whose values are consumed in order, and then calls the IdolManager reached through Im. The
 * script fixes the order and number of draws as well as the results, because a draw beyond its end
 * throws. Team tests depend on the member cache, which the world's AddGroup and AddIdol refresh.
 */
using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Tests.Rules;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because the tests
/// reach the manager through the static GameManager.instance.
/// </summary>
[Collection("Engine")]
public class IdolRulesTests
{
    /// <summary>
    /// Looked up on each use rather than stored, so it follows the world that the running test has
    /// just built.
    /// </summary>
    private static IdolManager Im => GameManager.instance!.im;

    [Theory]
    // r = value × total; the first weight above what is left of r wins
    [InlineData(new[] { 50f, 30f, 20f }, 0.0, 0)]
    [InlineData(new[] { 50f, 30f, 20f }, 0.5, 1)]      // r = 50 is not below 50: falls to the next
    [InlineData(new[] { 50f, 30f, 20f }, 0.79, 1)]
    [InlineData(new[] { 50f, 30f, 20f }, 1.0, 2)]      // r reaches the end: the last index
    [InlineData(new[] { 0f, 5f }, 0.0, 1)]             // a zero weight is skipped...
    [InlineData(new[] { 5f, 0f }, 1.0, 1)]             // ...unless it is last and r runs off the end
    [InlineData(new float[0], 0.3, -1)]
    public void Choose_walks_the_weights_and_falls_through_to_the_last(float[] weights, double value, int expected)
    {
        // With weights 50, 30, 20 and value 0.79, r is 79; taking off 50 leaves 29, which is below
        // 30, so index 1 wins. An empty array gives -1.
        using var w = new RulesWorld(new ScriptedRandom(value));
        Assert.Equal(expected, w.Hub.Choose(weights));
    }

    [Theory]
    [InlineData(0, 15, 24)]
    [InlineData(1, 26, 39)]
    [InlineData(2, 41, 49)]
    [InlineData(3, 50, 63)]
    [InlineData(4, 64, 77)]
    [InlineData(5, 78, 84)]
    [InlineData(6, 85, 90)]
    public void A_fixed_class_draws_each_ability_from_its_band(int cls, int low, int high)
    {
        // Seven draws for seven abilities and none for the class, since a fixed class is not
        // rolled. The values alternate between the bottom and the top of the band, and the last
        // one lands in the middle.
        using var w = new RulesWorld(new ScriptedRandom(0, 0.999999, 0, 0.999999, 0, 0.999999, 0.5));
        var idol = Im.MakeRandomStatus(true, cls);
        Assert.True(idol.isMan);
        // The middle is integer arithmetic over an inclusive band: 15 to 24 holds ten values, so a
        // draw of 0.5 gives 15 + 5 = 20, the same as (15 + 24 + 1) / 2.
        Assert.Equal(new float[] { low, high, low, high, low, high, (low + high + 1) / 2 },
            new[] { idol.vocal, idol.dance, idol.beauty, idol.acting, idol.humor, idol.charm, idol.manager });
        Assert.Equal(-1, idol.idIdol);   // not registered
        Assert.Empty(w.Hub.idolList);
    }

    [Fact]
    public void A_rolled_class_comes_from_the_class_weights()
    {
        // 0.9985 × 107.7 = 107.54: past 50+30+20+5+1.8+0.6 = 107.4, so the strongest class
        using var w = new RulesWorld(new ScriptedRandom(0.9985, 0, 0, 0, 0, 0, 0, 0, 0.3, 0, 0, 0, 0, 0, 0, 0));
        // Class -1 asks for a roll, which costs one draw before the seven abilities, so the script
        // holds two runs of eight. The zeros pick the bottom of the band, 85 for the last class.
        var idol = Im.MakeRandomStatus(false, -1);
        Assert.Equal(85f, idol.vocal);
        Assert.Equal(new[] { 50f, 30f, 20f, 5f, 1.8f, 0.6f, 0.3f }, Im.randomClass);
        Assert.Equal(15f, Im.MakeRandomStatus(false, -1).vocal); // 0.3 × 107.7 = 32.3: the weakest class
    }

    [Fact]
    public void A_class_outside_the_table_gives_no_abilities()
    {
        // The script is empty, so the test also proves that an unknown class draws nothing.
        using var w = new RulesWorld(new ScriptedRandom());
        var idol = Im.MakeRandomStatus(false, 7);
        Assert.All(new[] { idol.vocal, idol.dance, idol.beauty, idol.acting, idol.humor, idol.charm, idol.manager },
            v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Recruits_rolled_in_bulk_keep_abilities_caps_and_condition_in_range()
    {
        // A fixed seed makes the 400 recruits the same on every run, so a failure can be repeated.
        using var w = new RulesWorld(new SeededRandomSource(77));
        for (int n = 0; n < 400; n++)
        {
            // The steps 2, 3 and 5 share no factor, so each mix of rarity, sex and fixed or rolled
            // class turns up within 30 rounds.
            bool rare = n % 2 == 0;
            var idol = Im.MakeRandomStatus(n % 3 == 0, n % 5 == 0 ? 1 : -1);
            Im.SetAbilityMax(idol, rare);
            Im.SetHP(idol, rare);
            for (int i = 0; i < 7; i++)
            {
                float a = Im.GetAbility(idol, i), cap = Im.GetAbilityMax(idol, i);
                Assert.InRange(a, 15f, 90f);
                Assert.True(cap >= a, $"cap {cap} below ability {a}");
                // caps are base + 0..8, or the ability itself when that is higher
                if (cap != a) Assert.InRange(cap, rare ? 80f : 60f, 98f);
                if (n % 5 == 0) Assert.InRange(a, 26f, 39f); // the free recruitment's class
            }
            // A recruit starts with full condition; the range is 100 to 120 when rare and 90 to
            // 110 otherwise.
            Assert.Equal(idol.maxHp, idol.HP);
            Assert.InRange(idol.HP, rare ? 100f : 90f, rare ? 120f : 110f);
        }
    }

    [Fact]
    public void A_cap_drawn_below_the_ability_is_raised_to_it()
    {
        // for each ability: the base pick (first of 40/30/27/3 -> 60), then 2 more
        var script = new List<double>();
        // Int(2, 0, 9) is 2.5 / 9, the middle of the slice that yields 2, so rounding cannot push
        // it into a neighbour. Each cap is thus drawn as 60 + 2 = 62.
        for (int i = 0; i < 7; i++) { script.Add(0.0); script.Add(ScriptedRandom.Int(2, 0, 9)); }
        using var w = new RulesWorld(new ScriptedRandom(script.ToArray()));
        var idol = new IdolObject();
        RulesWorld.SetAll(idol, 88f);
        // Only dance lies below the drawn cap of 62 and keeps it. The abilities at 88 lift their
        // caps to 88.
        idol.dance = 40f;
        Im.SetAbilityMax(idol, false);
        Assert.Equal(88f, idol.vocal_max);
        Assert.Equal(62f, idol.dance_max);
        Assert.Equal(88f, idol.manager_max);
    }

    [Theory]
    // the base pick over 60/40 (rare) or 40/30/27/3 (normal), a cap draw of 0, then the condition draw
    [InlineData(false, 0.39, 60f, 0.0, 90f)]
    [InlineData(false, 0.41, 70f, 1.0, 110f)]
    [InlineData(false, 0.71, 80f, 0.5, 100f)]
    [InlineData(false, 0.975, 90f, 0.0, 90f)]
    [InlineData(true, 0.59, 80f, 0.0, 100f)]
    [InlineData(true, 0.61, 90f, 1.0, 120f)]
    public void Cap_bases_and_condition_come_from_their_tables(bool rare, double pick, float baseCap, double hpDraw, float hp)
    {
        var script = new List<double>();
        // The extra draw is 0, so each cap equals its base. For a normal idol the running limits
        // are 40, 70, 97 and 100: a pick of 0.71 passes the first two and gives 80.
        for (int i = 0; i < 7; i++) { script.Add(pick); script.Add(ScriptedRandom.Int(0, 0, 9)); }
        script.Add(hpDraw);
        var r = new ScriptedRandom(script.ToArray());
        using var w = new RulesWorld(r);
        var idol = new IdolObject();
        // Abilities of 1 stay under every base, so raising the cap to the ability cannot hide the
        // picked value.
        RulesWorld.SetAll(idol, 1f);
        Im.SetAbilityMax(idol, rare);
        Im.SetHP(idol, rare);
        Assert.All(Enumerable.Range(0, 7), i => Assert.Equal(baseCap, Im.GetAbilityMax(idol, i)));
        Assert.Equal((hp, hp), (idol.maxHp, idol.HP));
        // Nothing is left over: two draws per ability and one for the condition, 15 in all.
        Assert.Equal(0, r.Left);
    }

    [Theory]
    [InlineData(WORK_TPYE.WORK_PROMOTION, 100f, IDOL_STATE.STATE_NORMAL, 690f / 7f)]
    [InlineData(WORK_TPYE.WORK_ALBUM, 100f, IDOL_STATE.STATE_NORMAL, 100f)]
    [InlineData(WORK_TPYE.WORK_REST, 100f, IDOL_STATE.STATE_TIRED, 70f)]
    [InlineData(WORK_TPYE.WORK_NONE, 150f, IDOL_STATE.STATE_NORMAL, 100f)]
    [InlineData(WORK_TPYE.WORK_CHAT, 0f, IDOL_STATE.STATE_NORMAL, 1f)]
    public void The_ability_score_weighs_the_getters_by_work_kind(WORK_TPYE type, float ability, IDOL_STATE state, float expected)
    {
        // With all abilities equal, the result shows the total weight of a work kind: 690 / 7 for
        // promotion and exactly 100 for an album. Being tired takes 30 percent off, and values of
        // 150 and 0 count as 100 and 1.
        using var w = new RulesWorld();
        var idol = new IdolObject { curState = state };
        RulesWorld.SetAll(idol, ability);
        Assert.Equal(expected, Im.GetTotalIdolAbilty(idol, type, false), 3);
        Assert.Equal(Math.Clamp(ability, 1f, 100f), idol.vocal); // the getters' clamp is written back
    }

    [Fact]
    public void Team_values_and_member_averages_come_from_the_member_cache()
    {
        using var w = new RulesWorld();
        var g = w.AddGroup(7);
        var a = w.AddIdol(1, 7, 40f);
        var b = w.AddIdol(2, 7, 80f);
        a.HP = 50f; a.maxHp = 100f;
        b.HP = 90f; b.maxHp = 120f;
        // Tired reads as 70 percent, so 80 counts as 56 and the team ability is (40 + 56) / 2 =
        // 48.
        b.curState = IDOL_STATE.STATE_TIRED;   // reads 56
        a.trustPoint = 130f;                   // trust counts at most 100

        Im.GetTeamAbilitynHp(g, WORK_TPYE.WORK_REST, false);
        // Team condition is an average, not a sum: (50 + 90) / 2 = 70, and (100 + 120) / 2 = 110
        // for the maximum.
        Assert.Equal(70f, g.teamHP);
        Assert.Equal(110f, g.teamHP_Max);
        Assert.Equal(48f, g.teamAbility, 4);
        Assert.Equal(48f, Im.GetTeamvocal_avg(true), 4);
        Assert.Equal(60f, Im.GetTeamTrust_avg(true));
        Assert.Equal(70f, Im.GetTotalHP(g));

        // a member id whose record is gone (a stale cache) is left out, not read
        w.Hub.idolList.Remove(b);
        Assert.Equal(40f, Im.GetTeamCharm_avg(true));
        Im.GetTeamAbilitynHp(g, WORK_TPYE.WORK_REST, false);
        Assert.Equal(50f, g.teamHP);
        Assert.Equal(50f, Im.GetTotalHP(g));   // this one scans the idol list itself
    }

    [Fact]
    public void An_empty_group_averages_to_zero_and_keeps_its_team_values()
    {
        using var w = new RulesWorld();
        var g = w.AddGroup(7);
        // Marker values: with no members the method must leave them alone rather than write zeros.
        g.teamHP = 33f; g.teamAbility = 44f;
        Im.GetTeamAbilitynHp(g, WORK_TPYE.WORK_ALBUM, false);
        Assert.Equal((33f, 44f), (g.teamHP, g.teamAbility));
        Assert.Equal(0f, Im.GetTeamManager_avg(true));
        Assert.Equal(0f, Im.GetTotalHP(g));
        // -1 means no group is selected, and the group calls then answer 0.
        w.Hub.basedata!.selGroup_Index = -1;
        Assert.Equal(0f, Im.GetTeamDance_avg(true));
        Assert.Equal(0f, Im.GetFanGroup(50f));
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 36.81f)]
    [InlineData(2, 478.43f)]
    [InlineData(10, 185_000f)]
    [InlineData(99, 8.9e8f)]
    public void The_fan_curve(int level, float approx)
    {
        using var w = new RulesWorld();
        float need = Im.GetNeedExp(level);
        // The allowance is one percent either way, and the extra 0.01 gives level 0, whose need is
        // 0, some room for rounding.
        Assert.InRange(need, approx * 0.99f, approx * 1.01f + 0.01f);
    }

    [Theory]
    [InlineData(36f, 1, 1)]
    [InlineData(37f, 1, 2)]
    [InlineData(479f, 1, 3)]
    [InlineData(479f, 5, 5)]
    public void The_level_of_a_fan_count(float fans, int start, int expected)
    {
        using var w = new RulesWorld();
        // The search climbs from the starting level while the fans cover its need: 37 passes the
        // 36.81 of level 1 and gives 2. It never goes down, so 479 fans starting at level 5 stay
        // at 5.
        Assert.Equal(expected, Im.GetNewLvUP(fans, start));
        Assert.True(Im.GetNewLvUP(1e9f, 1) > 99); // no upper bound at the top level
    }

    [Fact]
    public void Fans_never_fall_below_the_level_already_reached()
    {
        using var w = new RulesWorld();
        var idol = w.AddIdol(1, -1);
        // Level 3 was reached by passing the need of level 2, about 478.43, so that need is the
        // floor when 500 fans lose 1000. The last argument of SetFanIdol asks for a save.
        idol.popLv = 3; idol.fan_Count = 500f;
        Im.SetFanIdol(idol, -1000, true);
        Assert.Equal(478f, idol.fan_Count);   // the need of level 2, truncated
        Assert.Equal(3, idol.popLv);
        Assert.Empty(w.Hub._listLV_GnIdol);
        Assert.True(w.Saved("zridol.dat"));
    }

    [Fact]
    public void A_big_fan_gain_raises_one_level_per_call_with_one_notice()
    {
        using var w = new RulesWorld();
        var g = w.AddGroup(7);
        Im.SetFanGroup(5000, false);         // past the needs of levels 1, 2 and 3
        Assert.Equal((2, 5000f), (g.teamPopLv, g.fan_Count));
        // In the notice list -1 stands for the group, while an idol is entered by its id, as 42 is
        // below.
        Assert.Equal(new[] { -1 }, w.Hub._listLV_GnIdol);
        Assert.False(w.Saved("zrgroup.dat"));
        // A gain of 0 is enough to take the next level, since the 5000 fans already cover it.
        Im.SetFanGroup(0, false);
        Assert.Equal(3, g.teamPopLv);
        Assert.Equal(new[] { -1, -1 }, w.Hub._listLV_GnIdol);

        var idol = w.AddIdol(42, 7);
        Im.SetFanIdol(idol, 40, false);
        Assert.Equal(2, idol.popLv);
        Assert.Equal(new[] { -1, -1, 42 }, w.Hub._listLV_GnIdol);
    }

    [Fact]
    public void Fans_stop_at_the_cap_and_at_the_top_level()
    {
        using var w = new RulesWorld();
        // A low cap shows the cut: the gain of a million ends at 1000 fans, far too few for level
        // 98 to rise.
        w.Hub._maxFaninit = 1000;
        var idol = w.AddIdol(1, -1);
        idol.popLv = 98;
        Im.SetFanIdol(idol, 1_000_000, false);
        Assert.Equal(1000f, idol.fan_Count);
        Assert.Equal(98, idol.popLv);
        var top = w.AddIdol(2, -1);
        // At level 99 the call changes nothing, not even the fan count.
        top.popLv = 99; top.fan_Count = 5f;
        Im.SetFanIdol(top, 1_000_000, false);
        Assert.Equal((99, 5f), (top.popLv, top.fan_Count));
    }

    [Fact]
    public void A_small_fan_gain_becomes_a_draw_of_ten_to_twenty()
    {
        // level 1, charm 40, rate 10: 36.81 × 0.12 = 4.4, below 10
        using var w = new RulesWorld(new ScriptedRandom(0.5));
        var idol = new IdolObject { popLv = 1, charm = 40f };
        Assert.Equal(15f, Im.GetFanIdol(idol, 10f));
    }

    [Fact]
    public void A_fan_gain_is_a_charm_raised_share_of_the_level_span()
    {
        // The empty script proves that a gain large enough to stand by itself needs no draw.
        using var w = new RulesWorld(new ScriptedRandom());
        var idol = new IdolObject { popLv = 10, charm = 60f };
        float span = Im.GetNeedExp(10) - Im.GetNeedExp(9);
        // Rate 50 with charm 60 gives 50 + 15 = 65 percent of the span between two levels, divided
        // by the level.
        Assert.Equal(span * ((50f + 60f * 0.01f * 50f * 0.5f) * 0.01f) / 10f, Im.GetFanIdol(idol, 50f));
        idol.popLv = 99;                    // at the top level charm does not count
        span = Im.GetNeedExp(99) - Im.GetNeedExp(98);
        Assert.Equal(span * (50f * 0.01f) / 99f, Im.GetFanIdol(idol, 50f));

        var g = w.AddGroup(7);
        g.teamPopLv = 10;
        w.AddIdol(1, 7, 20f);
        w.AddIdol(2, 7, 60f);               // team charm 40
        span = Im.GetNeedExp(10) - Im.GetNeedExp(9);
        Assert.Equal(span * ((50f + 40f * 0.01f * 50f * 0.5f) * 0.01f) / 10f, Im.GetFanGroup(50f));
    }

    [Theory]
    [InlineData(0, 30f, 90f, 90f)]
    [InlineData(3, -200f, 90f, 1f)]
    [InlineData(6, 5f, 0.5f, 1f)]    // a cap below 1 still leaves 1
    public void An_ability_changed_by_index_stays_within_one_and_its_cap(int index, float amount, float cap, float expected)
    {
        using var w = new RulesWorld();
        var idol = new IdolObject();
        RulesWorld.SetAll(idol, 70f);
        // Indexes 0, 3 and 6 of the test data are vocal, acting and manager, so only these caps
        // need a value. The lower limit of 1 wins over the cap.
        idol.vocal_max = idol.acting_max = idol.manager_max = cap;
        Im.SetAbility(idol, index, amount);
        Assert.Equal(expected, Im.GetAbility(idol, index));
    }

    [Fact]
    public void Index_operations_ignore_an_index_outside_the_seven_abilities()
    {
        using var w = new RulesWorld();
        var idol = new IdolObject();
        RulesWorld.SetAll(idol, 70f);
        Im.SetAbility(idol, 7, 10f);
        Im.SetAbilityMax(idol, -1, 10f);
        Assert.Equal(0f, Im.GetAbility(idol, 7));
        Assert.Equal(0f, Im.GetAbilityMax(idol, -1));
        Im.SetAbilityMax(idol, 2, 10f);
        Assert.Equal(100f, idol.beauty_max);
        idol.beauty_max = 80f;
        // The amount is added to the cap already held, 80 + 10 = 90, while the raise before it
        // ends at 100.
        Im.SetAbilityMax(idol, 2, 10f);
        Assert.Equal(90f, idol.beauty_max);
    }
}
