/*
 * Exercises the rules of a turn: rolling the dice and sharing out the steps, refusing a roll,
 * choosing who joins a work, and running the stage with its rating, moods and clock. The tests are
 * independent, and nearly all open a RulesWorld, whose hub holds the season, groups, idols and
 * events the rules read. Where chance is involved, they sweep many seeds and check bounds that
 * must hold for each, instead of fixing single results.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Play;
using Backstage.Tests.Rules;

namespace Backstage.Tests.Play;

[Collection("Engine")]
public class TurnRulesTests
{
    [Fact]
    public void Rolls_are_one_to_seven_and_their_shares_sum_to_the_roll_among_distinct_members()
    {
        using var w = new RulesWorld();
        var seen = new HashSet<int>();
        bool zeroShare = false;
        int[] members = { 11, 12, 13, 14, 15 };
        for (int seed = 0; seed < 2000; seed++)
        {
            Rand.Seed(seed);
            // The argument is an upper bound that is not itself rolled: 8 gives 1 to 7.
            int roll = DiceRules.Roll(8);
            seen.Add(roll);
            var rollers = DiceRules.PickRollers(members);
            Assert.Equal(3, rollers.Distinct().Count());
            Assert.All(rollers, r => Assert.Contains(r, members));
            // A share may be zero, and sometimes must be: a roll of 1 among three rollers leaves
            // at least two with nothing.
            var shares = DiceRules.Split(roll, rollers.Count);
            Assert.Equal(roll, shares.Sum());
            Assert.All(shares, s => Assert.True(s >= 0));
            zeroShare |= shares.Contains(0);
        }
        Assert.Equal(Enumerable.Range(1, 7), seen.OrderBy(v => v));
        Assert.True(zeroShare);
        // With fewer than three members all of them roll, in the order given, and a single roller
        // takes the whole roll.
        Assert.Equal(new[] { 7, 8 }, DiceRules.PickRollers(new[] { 7, 8 }));
        Assert.Equal(new[] { 5 }, DiceRules.Split(5, 1));
    }

    public static TheoryData<string, DiceRules.Refusal> RefusalCases => new()
    {
        { "no season", DiceRules.Refusal.NoSeason },
        { "design -1", DiceRules.Refusal.NoDesign },
        { "empty board", DiceRules.Refusal.NoBoard },
        { "no members", DiceRules.Refusal.NoMember },
        { "1 BP", DiceRules.Refusal.NoBP },
        { "steps pending", DiceRules.Refusal.StepsPending },
        { "no group", DiceRules.Refusal.NoGroup },
        { "ready", DiceRules.Refusal.None },
    };

    [Theory]
    [MemberData(nameof(RefusalCases))]
    public void The_dice_is_refused_before_anything_is_taken(string setup, DiceRules.Refusal expected)
    {
        using var w = new RulesWorld();
        var hub = w.Hub;
        w.AddGroup(1);
        w.AddIdol(11, 1);
        // This season, the single start tile and the one idol in group 1 make a state in which the
        // dice is allowed. Each case then spoils one thing, so the refusal can have only that
        // cause; "ready" matches no case and spoils nothing.
        hub.seasonObj = new NewSeasonObj { designType = 1, idolID = 11, idolPosX = 0, idolPosY = 0 };
        hub.eventList.Add(new EventObject { positionX = 0, positionY = 0, tileType = Tile_TYPES.TILE_START, stype = SCHEDULE_TPYE.TYPE_ETC });
        switch (setup)
        {
            case "no season": hub.seasonObj = null; break;
            case "design -1": hub.seasonObj.designType = -1; break;
            case "empty board": hub.eventList.Clear(); break;
            case "no members": hub.idolList.Clear(); hub.InitGroupInIdol(); break;
            case "1 BP": hub.basedata!.bPoint = 1; break;
            case "steps pending": hub.seasonObj.tileMoveNum = 3; break;
            case "no group": hub.basedata!.selGroup_Index = -1; break;
        }
        // Read after the setup, because the "1 BP" case changes it. Check must only answer: BP
        // stays the same even when the roll is allowed.
        int bp = hub.basedata!.bPoint;
        Assert.Equal(expected, DiceRules.Check(hub, walkRunning: false));
        Assert.Equal(bp, hub.basedata.bPoint);
        // Every refusal needs a text to show, except StepsPending, which is exempt here along with
        // None.
        if (expected is not (DiceRules.Refusal.None or DiceRules.Refusal.StepsPending)) Assert.NotNull(DiceRules.Message(expected));
    }

    [Theory]
    // 7 members, 2 resting, 5 slots: the main idol and four of the other five
    [InlineData(WORK_TPYE.WORK_SHOW, 7, 2, false, 5)]
    // only 3 can join: all three, the main idol first and once
    [InlineData(WORK_TPYE.WORK_SHOW, 5, 2, false, 3)]
    // a chat is the main idol alone; a rest takes resting idols too
    [InlineData(WORK_TPYE.WORK_CHAT, 7, 2, false, 1)]
    [InlineData(WORK_TPYE.WORK_REST, 4, 2, true, 4)]
    // a resting main idol does not join; the first who can leads
    [InlineData(WORK_TPYE.WORK_SHOW, 4, 0, true, 3)]
    // nobody can join
    [InlineData(WORK_TPYE.WORK_PROMOTION, 3, 2, true, 0)]
    public void Joining_idols_follow_the_work_and_the_main_idol_leads_when_it_can(WORK_TPYE work, int members, int resting, bool mainRests, int expected)
    {
        using var w = new RulesWorld();
        w.AddGroup(1);
        const int main = 11;
        // Ids run from 11, the main idol. With 7 members and 2 resting, 16 and 17 rest and five
        // can join; with 3 members, 2 resting and the main idol resting too, nobody is left.
        for (int i = 0; i < members; i++)
        {
            var idol = w.AddIdol(main + i, 1);
            // the last idols rest, and the main idol (the first) when asked
            if (i >= members - resting || (i == 0 && mainRests)) idol.curState = IDOL_STATE.STATE_REST;
        }
        w.AddIdol(99, 2);   // another group's idol never joins
        w.Hub.seasonObj = new NewSeasonObj { idolID = main };
        var ev = new EventObject { worktype = work, stype = SCHEDULE_TPYE.TPYE_WORK };
        StageRules.SetupIdols(w.Hub, ev, 5);

        Assert.Equal(expected, ev.entry_idol!.Count);
        Assert.Equal(ev.entry_idol.Count, ev.entry_idol.Distinct().Count());
        Assert.DoesNotContain(99, ev.entry_idol);
        // A rest accepts resting idols, so there the main idol leads even while resting.
        bool mainCanJoin = work == WORK_TPYE.WORK_REST || !mainRests;
        if (expected > 0 && mainCanJoin) Assert.Equal(main, ev.entry_idol[0]);
        if (expected > 0 && !mainCanJoin) Assert.DoesNotContain(main, ev.entry_idol);
        if (work != WORK_TPYE.WORK_REST)
            Assert.All(ev.entry_idol, id => Assert.NotEqual(IDOL_STATE.STATE_REST, w.Hub.GetIdolObj(id)!.curState));
        // The chat is tested first because it is solo by its kind; an empty list means nobody
        // joined, and anything else is a normal day.
        Assert.Equal(work == WORK_TPYE.WORK_CHAT ? DAY_WORK.TYPE_SOLO : expected == 0 ? DAY_WORK.TYPE_NOJOIN : DAY_WORK.TYPE_NORMAL, ev.daytype);

        // a run again keeps them
        var before = ev.entry_idol.ToList();
        if (before.Count > 0)
        {
            StageRules.SetupIdols(w.Hub, ev, 5);
            Assert.Equal(before, ev.entry_idol);
        }
    }

    [Fact]
    public void The_rating_starts_at_thirty_to_sixty_percent_and_never_passes_its_cap()
    {
        using var w = new RulesWorld();
        for (int seed = 0; seed < 300; seed++)
        {
            Rand.Seed(seed);
            var ev = new EventObject();
            // The full rating is 80, so thirty percent is 24 and sixty would be 48. The cap of 46
            // cuts that off, which gives the range 24 to 46.
            StageRules.RatingStep(ev, () => 80f, 10);
            Assert.Equal(46f, ev.rewardMax, 3);
            Assert.InRange(ev.rewardPoint, 24f, 46f);
            Assert.Equal(80f, ev.rewardTotal);
            float lastRate = ev.rewardRate;
            for (int i = 0; i < 40; i++)
            {
                // The full rating comes from a callback that only the first step may call. Later
                // steps must use the stored rewardTotal, so this one throws if touched.
                StageRules.RatingStep(ev, () => throw new InvalidOperationException("the full rating is taken once"), 10);
                // The rate may not fall from one step to the next, even when points were taken
                // away in between.
                Assert.True(ev.rewardRate >= lastRate && ev.rewardRate <= 100f);
                Assert.True(ev.rewardPoint <= ev.rewardMax);
                lastRate = ev.rewardRate;
                StageRules.AddRewardPoint(ev, Rand.Range(-3f, 3f));
                Assert.InRange(ev.rewardPoint, 0f, ev.rewardMax);
            }
        }
        // Both ends are held: 45.5 + 2 stops at 46, and 46 - 100 stops at 0.
        var full = new EventObject { rewardMax = 46f, rewardPoint = 45.5f };
        StageRules.AddRewardPoint(full, 2f);
        Assert.Equal(46f, full.rewardPoint);
        StageRules.AddRewardPoint(full, -100f);
        Assert.Equal(0f, full.rewardPoint);
    }

    /// <summary>
    /// Columns are the share of the rating, the draw in percent, the mood and its maximum. At
    /// shares 0.2 and 0.5 a small draw brings a bad mood and a middling one a good mood; at 0.7 and
    /// 0.9 this order is reversed. High draws give no mood and a maximum of 0.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 10f, -1, 2f)]
    [InlineData(0.2f, 50f, 1, 2f)]
    [InlineData(0.2f, 60f, 0, 0f)]
    [InlineData(0.5f, 29f, -1, 3f)]
    [InlineData(0.5f, 59f, 1, 3f)]
    [InlineData(0.5f, 61f, 0, 0f)]
    [InlineData(0.7f, 10f, 1, 2.5f)]
    [InlineData(0.9f, 50f, -1, 2.5f)]
    [InlineData(0.9f, 70f, 0, 0f)]
    public void Moods_follow_the_rating_band(float share, float draw, int mood, float max)
    {
        Assert.Equal((mood, max), StageRules.Emotion(share, draw));
    }

    [Fact]
    public void The_stage_clock_steps_the_rating_every_tenth_and_a_stage_event_every_fifth_or_so()
    {
        using var w = new RulesWorld();
        var clock = new StageClock();
        int ratings = 0, events = 0, ends = 0, frames = 0;
        // The limit of 1000 frames ends the loop if the clock never reports its end, so the test
        // fails instead of hanging.
        while (ends == 0 && frames < 1000)
        {
            var t = clock.Step(1f / 60f);
            frames++;
            // One step can report several things at once, so each flag is tested by its bit.
            if ((t & StageClock.Tick.Rating) != 0) ratings++;
            if ((t & StageClock.Tick.StageEvent) != 0) events++;
            if ((t & StageClock.Tick.End) != 0) ends++;
        }
        Assert.Equal(1, ends);
        Assert.InRange(frames, 396, 398);   // 6.6 s at 60 frames a second
        Assert.InRange(ratings, 8, 10);
        Assert.InRange(events, 2, 5);
        // Reporting the end also puts the clock back to its starting values, so the same object
        // can time the next stage.
        Assert.Equal((0f, 0.2f, 0.1f), (clock.curTime, clock.tIckCount_event, clock.tIckCount_rating));
        // a huge frame gives one of each, never a burst
        var burst = clock.Step(100f);
        // Equality is asked here, not a bit test: a step of 100 seconds returns Tick.End itself
        // with no other flag added.
        Assert.Equal(StageClock.Tick.End, burst);
    }
}
