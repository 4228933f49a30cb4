/*
 * Exercises the talk rules: which four answers are offered, what a chosen answer leads to, which
 * reaction text follows, how a reward is bounded, and how Talk_ACT settles on a situation. Each
 * test opens its own RulesWorld before touching any rule and disposes it at the end. Chance is
 * handled in three ways: Rand.Seed repeats a sweep of seeds, a ScriptedRandom passed to RulesWorld
 * feeds exact draws, and one test simply counts many draws. With a script, the number and order of
 * draws made by the rules are part of what is tested, so an added or moved draw shifts every later
 * result.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Play;
using Backstage.Tests.Rules;

namespace Backstage.Tests.Play;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters here
/// because the random source is seeded through the static Rand, and a neighbour drawing from it
/// would change the sequences.
/// </summary>
[Collection("Engine")]
public class TalkTests
{
    /// <summary>
    /// Unused places are filled with ACT_NONE and anything past the third action is ignored.
    /// Row(ACT_Sorry, ACT_persuade), for example, has ACT_NONE as action3.
    /// </summary>
    private static ReadyObject Row(params ACTION_TYPE[] acts) => new()
    {
        action1 = acts.Length > 0 ? acts[0] : ACTION_TYPE.ACT_NONE,
        action2 = acts.Length > 1 ? acts[1] : ACTION_TYPE.ACT_NONE,
        action3 = acts.Length > 2 ? acts[2] : ACTION_TYPE.ACT_NONE,
    };

    /// <summary>
    /// Rows with one, two and three actions, with "sorry" both beside another action and alone,
    /// because "sorry" may be a right answer but not a decoy.
    /// </summary>
    public static TheoryData<ACTION_TYPE[]> Rows => new()
    {
        new[] { ACTION_TYPE.ACT_Praise },
        new[] { ACTION_TYPE.ACT_Encourage, ACTION_TYPE.ACT_advice },
        new[] { ACTION_TYPE.ACT_sympathize, ACTION_TYPE.ACT_Encourage, ACTION_TYPE.ACT_Support },
        new[] { ACTION_TYPE.ACT_Sorry, ACTION_TYPE.ACT_persuade },
        new[] { ACTION_TYPE.ACT_Sorry },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Four_different_answers_hold_one_right_action_and_decoys_never_the_rows_own_or_sorry(ACTION_TYPE[] acts)
    {
        using var w = new RulesWorld();
        var row = Row(acts);
        bool skipSeen = false;
        var rightSeen = new HashSet<ACTION_TYPE>();
        var slotOfRight = new HashSet<int>();
        // 400 seeds give each action of the row, and each of the four places, ample chance to turn
        // up. The sets filled here are judged only after the loop.
        for (int seed = 0; seed < 400; seed++)
        {
            Rand.Seed(seed);
            var slots = TalkRules.CreateBtn(row, out var ok);
            Assert.Equal(4, slots.Distinct().Count());
            Assert.Contains(ok, acts);
            // Exactly one slot may hold an action of the row. Together with the next check, that
            // slot must be the right answer, so a row of three does not offer its other two as
            // decoys.
            Assert.Single(slots, a => acts.Contains(a));
            Assert.Contains(ok, slots);
            // The right answer is left out of this check because a row may name "sorry" itself.
            Assert.DoesNotContain(ACTION_TYPE.ACT_Sorry, slots.Where(a => a != ok));
            Assert.All(slots, a => Assert.InRange((int)a, 0, 11));
            skipSeen |= slots.Contains(ACTION_TYPE.ACT_Skip);
            rightSeen.Add(ok);
            slotOfRight.Add(Array.IndexOf(slots, ok));
        }
        // "skip" is a decoy only when the row leaves a slot over (a row naming "sorry" fills the pool)
        Assert.Equal(!acts.Contains(ACTION_TYPE.ACT_Sorry), skipSeen);
        // Each action of the row must be the right one under some seed, not just action1.
        Assert.Equal(acts.ToHashSet(), rightSeen);
        // The right answer has to appear at all four indexes, so its place tells the player
        // nothing.
        Assert.Equal(4, slotOfRight.Count);
    }

    // action, right answer, positive situation, draw r → outcome, summary, picture, reward, happy
    public static TheoryData<ACTION_TYPE, bool, float, ACTION_RESULT, string, int, EVENT_REWARD_TYPE, bool> Answers => new()
    {
        { ACTION_TYPE.ACT_Skip, true, 10f, ACTION_RESULT.TYPE_MISS, TalkRules.SkipSummary, 3, EVENT_REWARD_TYPE.REWARD_TRUST_Down, false },
        { ACTION_TYPE.ACT_Skip, false, 10f, ACTION_RESULT.TYPE_MISS, TalkRules.SkipSummary, 3, EVENT_REWARD_TYPE.REWARD_TRUST_Down, false },
        { ACTION_TYPE.ACT_Praise, true, 10f, ACTION_RESULT.TPYE_SUCCESE, "좋은 선택이군요!", 0, EVENT_REWARD_TYPE.REWARD_FAN_UP, true },
        { ACTION_TYPE.ACT_Praise, false, 49.9f, ACTION_RESULT.TPYE_GOOD, "문제가 발생하지 않아 다행이네요.", 1, EVENT_REWARD_TYPE.REWARD_TRUST_UP, true },
        { ACTION_TYPE.ACT_Praise, false, 50f, ACTION_RESULT.TPYE_GOOD, "문제가 발생하지 않아 다행이네요.", 1, EVENT_REWARD_TYPE.REWARD_ABLITY_UP, true },
        { ACTION_TYPE.ACT_Praise, false, 70f, ACTION_RESULT.TPYE_GOOD, "문제가 발생하지 않아 다행이네요.", 1, EVENT_REWARD_TYPE.REWARD_HP_UP, true },
        { ACTION_TYPE.ACT_joke, true, 10f, ACTION_RESULT.TPYE_BAD, "아쉬운 선택이군요", 2, EVENT_REWARD_TYPE.REWARD_HP_Down, false },
        { ACTION_TYPE.ACT_joke, false, 49.9f, ACTION_RESULT.TYPE_MISS, "대응을 잘못하여 결과가 나빠졌습니다.", 3, EVENT_REWARD_TYPE.REWARD_TRUST_Down, false },
        { ACTION_TYPE.ACT_joke, false, 59.9f, ACTION_RESULT.TYPE_MISS, "대응을 잘못하여 결과가 나빠졌습니다.", 3, EVENT_REWARD_TYPE.REWARD_ABLITY_DOWN, false },
        { ACTION_TYPE.ACT_joke, false, 60f, ACTION_RESULT.TYPE_MISS, "대응을 잘못하여 결과가 나빠졌습니다.", 3, EVENT_REWARD_TYPE.REWARD_HP_Down, false },
    };

    /// <summary>
    /// In the bad situation the draw picks the reward. A right answer gives trust below 50, ability
    /// from 50 and condition by 70; a wrong one takes trust below 50, ability up to 59.9 and
    /// condition from 60. The rows sit on these edges to catch a swapped &lt; and &lt;=.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void An_answer_decides_the_outcome_texts_picture_and_reward(ACTION_TYPE act, bool positive, float r, ACTION_RESULT result,
        string summary, int picture, EVENT_REWARD_TYPE reward, bool happy)
    {
        // The table gives draws in percent while the scripted source holds fractions, so 49.9 is
        // queued as 0.499.
        var random = new ScriptedRandom(r / 100.0);
        using var w = new RulesWorld(random);
        // ACT_Praise is the right answer in every case, so ACT_joke stands for a wrong one.
        // REWARD_FAN_UP is the reward handed in, and it comes back only for the right answer to a
        // good situation.
        var o = TalkRules.Answer(act, ACTION_TYPE.ACT_Praise, positive, EVENT_REWARD_TYPE.REWARD_FAN_UP);
        Assert.Equal(result, o.result);
        Assert.Equal(summary, o.summary);
        Assert.Equal(picture, o.picture);
        Assert.Equal(reward, o.reward);
        Assert.Equal(happy, o.happy);
        // Only "skip" brings its own reaction; every other answer must leave this null.
        Assert.Equal(act == ACTION_TYPE.ACT_Skip ? "제 이야기를 무시하셨어요. 매우 기분이 안 좋습니다." : null, o.fixedReaction);
        // the draw is made only for an answer to a bad situation that is not "skip"
        Assert.Equal(!positive && act != ACTION_TYPE.ACT_Skip ? 0 : 1, random.Left);
    }

    [Fact]
    public void A_wrong_answers_reaction_fits_the_situation_and_a_right_one_takes_any_right_row()
    {
        using var w = new RulesWorld();
        // The flag names mislead: here isPositive says whether the row is for a right answer, and
        // isState whether the situation was good. Reaction takes them in the opposite order,
        // rightness first.
        ReadyObject R(ACTION_TYPE a, bool state, bool ok, string t) => new() { action1 = a, isState = state, isPositive = ok, texts = t };
        var rows = new List<ReadyObject>
        {
            R(ACTION_TYPE.ACT_joke, false, true, "right"), R(ACTION_TYPE.ACT_joke, true, false, "wrong-good"),
            R(ACTION_TYPE.ACT_joke, false, false, "wrong-bad"), R(ACTION_TYPE.ACT_Praise, true, false, "other"),
        };
        // Each of the three calls has a single matching row, so the text must stay the same
        // whatever the seed.
        for (int seed = 0; seed < 20; seed++)
        {
            Rand.Seed(seed);
            Assert.Equal("right", TalkRules.Reaction(rows, ACTION_TYPE.ACT_joke, true, false));
            Assert.Equal("wrong-good", TalkRules.Reaction(rows, ACTION_TYPE.ACT_joke, false, true));
            Assert.Equal("wrong-bad", TalkRules.Reaction(rows, ACTION_TYPE.ACT_joke, false, false));
        }
        // The only ACT_Praise row is for a good situation, so a wrong answer in a bad one matches
        // nothing and yields an empty string, not null.
        Assert.Equal("", TalkRules.Reaction(rows, ACTION_TYPE.ACT_Praise, false, false));
    }

    // kind, scale s, line shown, change shown, and what it did
    [Theory]
    [InlineData(EVENT_REWARD_TYPE.REWARD_BP_UP, 51f, IDOL_REWARD.TYPE_BP, 60f)]      // above 50 becomes 60
    [InlineData(EVENT_REWARD_TYPE.REWARD_BP_UP, 50f, IDOL_REWARD.TYPE_BP, 50f)]
    [InlineData(EVENT_REWARD_TYPE.REWARD_BP_UP, 7f, IDOL_REWARD.TYPE_BP, 10f)]       // below 10 becomes 10
    [InlineData(EVENT_REWARD_TYPE.REWARD_BP_Down, 50f, IDOL_REWARD.TYPE_BP, -30f)]   // kept in 5..30
    [InlineData(EVENT_REWARD_TYPE.REWARD_BP_Down, 2f, IDOL_REWARD.TYPE_BP, -5f)]
    [InlineData(EVENT_REWARD_TYPE.REWARD_MP_UP, 0.5f, IDOL_REWARD.TYPE_MP, 50f)]     // 5000 × 0.005 = 25, at least 50
    [InlineData(EVENT_REWARD_TYPE.REWARD_MP_Down, 60f, IDOL_REWARD.TYPE_MP, -2000f)] // 3000, at most 2000
    [InlineData(EVENT_REWARD_TYPE.REWARD_TEAMWORK_Down, 20f, IDOL_REWARD.TYPE_TEAMWORK, -8f)]
    [InlineData(EVENT_REWARD_TYPE.REWARD_TEAMWORK_UP, 200f, IDOL_REWARD.TYPE_TEAMWORK, 60f)]   // 80, but never past 100
    [InlineData(EVENT_REWARD_TYPE.REWARD_TEAMWORK_Down, 300f, IDOL_REWARD.TYPE_TEAMWORK, -40f)] // never below 0
    [InlineData(EVENT_REWARD_TYPE.REWARD_HP_Down, 20f, IDOL_REWARD.TYPE_I_HP, -16f)]
    [InlineData(EVENT_REWARD_TYPE.REWARD_HP_UP, 50f, IDOL_REWARD.TYPE_I_HP, 40f)]   // shown 40, condition stops at 100
    [InlineData(EVENT_REWARD_TYPE.REWARD_TRUST_Down, 50f, IDOL_REWARD.TYPE_TRUST, -25f)]
    [InlineData(EVENT_REWARD_TYPE.REWARD_FAN_UP, 0.001f, IDOL_REWARD.TYPE_IDOL_FAN, 1f)] // at least 1 fan
    [InlineData(EVENT_REWARD_TYPE.REWARD_ABILITY_DANCE_UP, 50f, IDOL_REWARD.TYPE_DANCE, 0f)]
    [InlineData(EVENT_REWARD_TYPE.REWARD_ABILITY_MGR_DOWN, 50f, IDOL_REWARD.TYPE_MGR, 0f)]
    [InlineData(EVENT_REWARD_TYPE.REWARD_SHOW_UP, 10f, IDOL_REWARD.TYPE_TRUST, 5f)]    // any other kind: trust, up when happy
    public void A_reward_is_bounded_as_its_kind_says(EVENT_REWARD_TYPE kind, float s, IDOL_REWARD line, float shown)
    {
        using var w = new RulesWorld();
        var g = w.AddGroup(1);
        // The starting values put the limits within reach. From teamwork 40 a rise of 80 stops at
        // +60 and a fall of 120 at -40; condition 80 has room for only 20 more; dance begins above
        // 100 to show it being pulled back.
        g.teamWork = 40f;
        var idol = w.AddIdol(5, 1);
        idol.HP = 80f;
        idol.trustPoint = 50f;
        idol.dance = 120f;
        w.Hub.basedata!.bPoint = 100;
        w.Hub.basedata.mPoint = 5000;
        int bp0 = 100, mp0 = 5000;
        // Apply both changes the state and returns what to show: the line and the signed change.
        // The switch below compares that change with the state it left behind.
        var (l, d) = TalkRules.Apply(w.Hub, idol, g, kind, true, s);
        Assert.Equal(line, l);
        Assert.Equal(shown, d, 3);
        switch (line)
        {
            // A BP reward must also have been saved to zrbase.dat by the time Apply returns.
            case IDOL_REWARD.TYPE_BP: Assert.Equal(bp0 + (int)shown, w.Hub.basedata.bPoint); Assert.True(w.Saved("zrbase.dat")); break;
            case IDOL_REWARD.TYPE_MP: Assert.Equal(mp0 + (int)shown, w.Hub.basedata.mPoint); break;
            case IDOL_REWARD.TYPE_TEAMWORK: Assert.Equal(40f + shown, g.teamWork, 3); Assert.InRange(g.teamWork, 0f, 100f); break;
            // Shown and real change may differ here: +40 is shown, but condition goes from 80 to
            // 100 only.
            case IDOL_REWARD.TYPE_I_HP: Assert.Equal(Math.Min(80f + shown, 100f), idol.HP, 3); break;
            case IDOL_REWARD.TYPE_TRUST: Assert.Equal(50f + shown, idol.trustPoint, 3); break;
            case IDOL_REWARD.TYPE_IDOL_FAN: Assert.Equal(1f, idol.fan_Count); break;
            case IDOL_REWARD.TYPE_DANCE: Assert.Equal(100f, idol.dance); break;   // read, held in range, moved by nothing
        }
    }

    [Fact]
    public void A_reward_without_its_idol_or_group_changes_nothing_and_shows_zero()
    {
        using var w = new RulesWorld();
        // The kinds cover rewards that need an idol, one that needs a group, and the fallback. BP
        // and MP are left out because they belong to the base data and need neither.
        foreach (var kind in new[] { EVENT_REWARD_TYPE.REWARD_HP_UP, EVENT_REWARD_TYPE.REWARD_TRUST_Down, EVENT_REWARD_TYPE.REWARD_FAN_UP, EVENT_REWARD_TYPE.REWARD_TEAMWORK_UP, EVENT_REWARD_TYPE.REWARD_ABLITY_UP, EVENT_REWARD_TYPE.REWARD_NONE })
            Assert.Equal(0f, TalkRules.Apply(w.Hub, null, null, kind, true, 30f).shown);
    }

    [Fact]
    public void A_rating_talk_on_a_talk_tile_falls_back_to_any_situation()
    {
        // the three kind tests fail (draws of 90), the rating test draws twice, the random list once
        using var w = new RulesWorld(new ScriptedRandom(0.9, 0.9, 0.9, 0.9, 0.9, 0.0));
        w.AddGroup(1).teamWork = 80f;
        var idol = w.AddIdol(5, 1);
        idol.trustPoint = 80f;
        var ev = w.Hub.eventMgr!;
        var anything = new ReadyObject { texts = "아무 이야기", action1 = ACTION_TYPE.ACT_joke };
        ev.listRandomEvent.Add(anything);
        // The only rating list is filed under WORK_SHOW, while the event below carries WORK_NONE.
        // The lookup therefore finds nothing and the talk has to fall back to listRandomEvent.
        ev.mapRating_U[WORK_TPYE.WORK_SHOW] = new List<ReadyObject> { new() { texts = "공연 이야기" } };
        var talk = new GameObject("Talk").AddComponent<Talk_ACT>();
        talk._selIdiol = idol;
        // With the three kind tests failing, the trigger set here is the one that stays, which is
        // what leads the talk into the rating branch.
        talk.trigger = EVENT_TRIGGER_TYPE.TRIGGER_RATING;
        talk.CreateSelectEvent(new EventObject { stype = SCHEDULE_TPYE.TYPE_EVENTS, tileType = Tile_TYPES.TILE_EVENT_TALK, worktype = WORK_TPYE.WORK_NONE });
        Assert.Same(anything, talk._selready);
        // The fallback also rewrites the trigger, so later code sees a random talk and not a
        // rating one.
        Assert.Equal(EVENT_TRIGGER_TYPE.TRIGGER_RANDOM, talk.trigger);
    }

    [Fact]
    public void Without_a_passing_test_a_talk_keeps_the_last_kind_and_a_random_talk_keeps_the_last_mood()
    {
        // condition 40 passes its test at a draw of 10 and fails it at 90; teamwork and trust 80 fail at 90;
        // with a manager of 0 the mood test holds at a draw of 10 and fails at 90 (twice)
        using var w = new RulesWorld(new ScriptedRandom(
            0.1, 0.9, 0.9, 0.0,            // a condition talk, a bad mood
            0.9, 0.9, 0.9, 0.1, 0.0,       // no test passes: a condition talk again, a good mood
            0.9, 0.9, 0.9, 0.0,            // no test passes on a random talk: the good mood stays
            0.9, 0.9, 0.9, 0.0));          // ... and so does a bad one
        w.AddGroup(1).teamWork = 80f;
        var idol = w.AddIdol(5, 1, 0f);
        idol.HP = 40f;
        idol.trustPoint = 80f;
        var ev = w.Hub.eventMgr!;
        var hpUp = new ReadyObject { texts = "좋아요", action1 = ACTION_TYPE.ACT_Praise };
        var hpDown = new ReadyObject { texts = "피곤해요", action1 = ACTION_TYPE.ACT_relax };
        var anything = new ReadyObject { texts = "아무 이야기", action1 = ACTION_TYPE.ACT_joke };
        // One entry per list means the situation returned also tells which list it was drawn from.
        ev.listHP_U.Add(hpUp);
        ev.listHP_D.Add(hpDown);
        ev.listRandomEvent.Add(anything);
        var talk = new GameObject("Talk").AddComponent<Talk_ACT>();
        talk._selIdiol = idol;

        // All four calls share one script and one Talk_ACT, so their order is fixed. This one uses
        // the first four draws: 10 passes the condition test, two of 90 fail the mood test, and 0
        // takes the first entry.
        talk.CreateSelectEvent(null);
        Assert.Equal((EVENT_TRIGGER_TYPE.TRIGGER_CONDTION, false), (talk.trigger, talk.isPositive));
        Assert.Same(hpDown, talk._selready);

        // No kind test passes this time, so the result rests on the TRIGGER_CONDTION left by the
        // call before. The mood is still drawn anew and turns good at 10.
        talk.CreateSelectEvent(null);
        Assert.Equal((EVENT_TRIGGER_TYPE.TRIGGER_CONDTION, true), (talk.trigger, talk.isPositive));
        Assert.Same(hpUp, talk._selready);

        foreach (bool mood in new[] { true, false })
        {
            // The trigger must be set again by hand, or the condition kind from the earlier calls
            // would be kept. A random talk draws no mood, so each pass uses only four draws.
            talk.trigger = EVENT_TRIGGER_TYPE.TRIGGER_RANDOM;
            talk.isPositive = mood;
            talk.CreateSelectEvent(null);
            Assert.Equal((EVENT_TRIGGER_TYPE.TRIGGER_RANDOM, mood), (talk.trigger, talk.isPositive));
            Assert.Same(anything, talk._selready);
        }
    }

    [Fact]
    public void A_condition_below_fifty_is_tested_at_seventy_percent_and_above_at_thirty()
    {
        using var w = new RulesWorld();
        int low = 0, high = 0;
        // With 4000 draws the share strays by about 0.007 (one standard deviation), so a margin of
        // 0.04 hardly ever fails by chance. A value of exactly 50 counts on the thirty percent
        // side.
        for (int i = 0; i < 4000; i++)
        {
            if (TalkRules.TriggerTest(40f)) low++;
            if (TalkRules.TriggerTest(50f)) high++;
        }
        Assert.InRange(low / 4000f, 0.66f, 0.74f);
        Assert.InRange(high / 4000f, 0.26f, 0.34f);
    }
}
