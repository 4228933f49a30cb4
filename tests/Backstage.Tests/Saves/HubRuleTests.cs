/*
 * Pins the rules that GameManager and its records apply in memory: point caps and tallies, the
 * ranking week, number and grade texts, lookups, notices, abilities and new ids. Most tests build
 * a hub directly, set the fields a rule reads, call it and compare the fields or the result. Where
 * a rule reads the clock or writes files, a GameWorld is opened first, with a chosen time. Both
 * classes belong to the "Engine" collection, so xUnit does not run them in parallel with each
 * other.
 */
using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Tests.Saves;

[Collection("Engine")]
public class HubRuleTests
{
    /// <summary>
    /// The cap lives on the hub and the points in the base data, so both have to be set for a clamp
    /// to be seen.
    /// </summary>
    private static GameManager Hub(int bp = 100, int cap = 999) => new() { basedata = new BaseData { bPoint = bp }, MaxBPinit = cap };

    [Theory]
    [InlineData(10, -30, 999, 0, 0, -30)]    // below zero stops at zero; the tally takes the change as asked
    [InlineData(10, 0, 999, 10, 0, 0)]       // nothing changes but the minus tally, by 0
    [InlineData(990, 50, 999, 999, 50, 0)]   // a gain above the cap leaves exactly the cap
    [InlineData(100, 1, 999, 101, 1, 0)]
    [InlineData(5, -5, 999, 0, 0, -5)]
    [InlineData(int.MaxValue - 1, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, 0)]  // no overflow past the cap
    public void BP_changes_clamp_to_zero_and_the_cap_and_are_tallied(int start, int change, int cap, int bp, int add, int minus)
    {
        var hub = Hub(start, cap);
        // In the last case a plain int sum would wrap round to -3 and be clamped to zero; the
        // expected result is the cap, so the sum must not wrap.
        hub.SetChangeBP(change, false);
        Assert.Equal((bp, add, minus), (hub.basedata!.bPoint, hub.basedata.prevBP_add, hub.basedata.prevBP_minus));
    }

    [Fact]
    public void MP_CP_and_star_points_follow_their_own_caps_and_star_points_keep_no_tally()
    {
        var hub = new GameManager { basedata = new BaseData(), MaxMPinit = 6000, MaxCPinit = 150, MaxSPinit = 3 };
        hub.SetChangeMP(2000, false);
        hub.SetChangeMP(-500, false);
        hub.SetChangeCP(-200, false);
        hub.SetChangeSP(5, false);
        var b = hub.basedata!;
        // 5500 is the cap of 6000 less 500: the gain of 2000 was cut at the cap, yet its tally
        // keeps the full 2000.
        Assert.Equal((5500, 2000, -500), (b.mPoint, b.prevMP_add, b.prevMP_minus));
        Assert.Equal((0, 0, -200), (b.cPoint, b.prevCP_add, b.prevCP_minus));
        Assert.Equal(3, b.goldPoint);
        // The BP tallies stay at zero, so none of the other changes was booked there.
        Assert.Equal((0, 0), (b.prevBP_add, b.prevBP_minus));
    }

    /// <summary>
    /// The division drops the remainder: 7 January 23:59:59 is six whole days, week 0, and one
    /// second later it is seven days, week 1. 7 January 2026 is 2198 days on, and 2198 / 7 = 314.
    /// </summary>
    [Theory]
    [InlineData("2020-01-01T00:00:00", 0)]   // 09:00 on the game clock: week 0 begins
    [InlineData("2020-01-07T23:59:59", 0)]
    [InlineData("2020-01-08T00:00:00", 1)]   // Wednesday 09:00 on the game clock
    [InlineData("2020-02-05T00:00:00", 5)]
    [InlineData("2026-01-07T00:00:00", 314)]
    public void The_ranking_week_counts_whole_days_since_the_origin_over_seven(string utc, int week)
    {
        // The world has to be opened before SetDayToWeekCur, which takes the current time from it.
        using var w = new GameWorld(utcNow: DateTime.Parse(utc, CultureInfo.InvariantCulture));
        var hub = Hub();
        hub.SetDayToWeekCur();
        Assert.Equal(week, hub.basedata!.rankWeek);
    }

    /// <summary>
    /// Three digits is a minimum, not a width: 1000 is written in full, and the week before week 0
    /// is padded the same way, as -001.
    /// </summary>
    [Theory]
    [InlineData(0, "week_000", "week_-001")]
    [InlineData(5, "week_005", "week_004")]
    [InlineData(313, "week_313", "week_312")]
    [InlineData(1000, "week_1000", "week_999")]
    public void Week_keys_have_at_least_three_digits(int week, string key, string prev)
    {
        var b = new BaseData { rankWeek = week };
        Assert.Equal((key, prev), (b.GetRankWeek_DB(), b.GetRankWeekPrev_DB()));
    }

    [Fact]
    public void The_game_clock_is_UTC_plus_nine_hours_as_an_OLE_date()
    {
        using var w = new GameWorld(utcNow: new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        // 43831 is the OLE day number of 1 January 2020, and 0.375 is nine hours of twenty-four.
        Assert.Equal(43831.375, new GameManager().GetTimeCur(), 9);
    }

    /// <summary>
    /// The limits are exclusive: exactly 1,000,000 is still written out, and exactly 1,000,000,000
    /// is still in M. Plain numbers are rounded, so 12.6 gives 13.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(12.6f, "13")]
    [InlineData(999_999f, "999999")]
    [InlineData(1_000_000f, "1000000")]
    [InlineData(2_500_000f, "2.50M")]
    [InlineData(1_000_000_000f, "1000.00M")]
    [InlineData(3_200_000_000f, "3.20B")]
    public void Fan_counts_are_compact_above_a_million_with_a_point_in_every_culture(float count, string text)
    {
        // The culture belongs to the thread, so it is put back even when the assertion fails;
        // otherwise later tests could run under it. German writes a decimal comma, so text that
        // followed the culture would read "2,50M".
        var old = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(text, new GameManager().GetFanCountToString(count));
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    /// <summary>
    /// A value equal to a threshold gets the lower grade: 90.01 is A, 90 is B. Values below zero
    /// still get F.
    /// </summary>
    [Theory]
    [InlineData(100f, "A", 5)]
    [InlineData(90.01f, "A", 5)]
    [InlineData(90f, "B", 4)]
    [InlineData(80f, "C", 3)]
    [InlineData(70f, "D", 2)]
    [InlineData(50f, "E", 1)]
    [InlineData(35.01f, "E", 1)]
    [InlineData(35f, "F", 0)]
    [InlineData(-5f, "F", 0)]
    public void Grades_take_the_first_threshold_the_value_is_above(float v, string letter, int colour)
    {
        var hub = new GameManager();
        Assert.Equal(letter, hub.GetClassToString(v));
        // Colours are indexed against the order of the letters, from 5 for A down to 0 for F.
        Assert.Equal(hub.classColor[colour], hub.GetClassColor(v));
    }

    [Fact]
    public void The_member_cache_answers_for_the_group_it_was_built_for_until_cleared()
    {
        var hub = new GameManager();
        hub.idolList.AddRange(new[] { new IdolObject { idIdol = 1, groupIndex = 3 }, new IdolObject { idIdol = 2, groupIndex = 7 }, new IdolObject { idIdol = 4, groupIndex = 3 } });
        var three = hub.GetGroupToIdols(3);
        Assert.Equal(new[] { 1, 4 }, three);
        // Asking for group 7 returns the list of group 3, because a filled cache ignores its
        // argument. Callers must run InitGroupInIdol before asking about another group or after
        // moving a member.
        Assert.Same(three, hub.GetGroupToIdols(7));
        hub.InitGroupInIdol();
        Assert.Equal(new[] { 2 }, hub.GetGroupToIdols(7));

        hub.InitGroupInIdol();
        // Empty does not count as filled: group 7 is answered correctly straight after group 9,
        // with no clearing in between.
        var none = hub.GetGroupToIdols(9);        // an empty answer is asked again next time
        Assert.Empty(none);
        Assert.Equal(1, hub.GetGroupToIdolsCount(7));
    }

    [Fact]
    public void Lookups_hand_out_the_owned_records_and_null_when_nothing_matches()
    {
        var hub = new GameManager { basedata = new BaseData { selGroup_Index = 5 } };
        var g = new GroupObject { idGroup = 5, groupName = "a" };
        hub.groupList.Add(new GroupObject { idGroup = 4, groupName = "a" });
        hub.groupList.Add(g);
        Assert.Same(g, hub.GetGroupObj_select());
        // Both groups are named "a"; list order decides, not the selection, which is group 5.
        Assert.Equal(4, hub.GetGroupNameToObj("a")!.idGroup);   // the first match
        Assert.Null(hub.GetIdolObj_select());
        Assert.Null(hub.GetGroupObj(99));
        Assert.Null(hub.GetPosToEvent(0, 0));
        // With no board or season set up here, the position comes back as (0, 0) instead of
        // failing.
        Assert.Equal((0, 0), hub.GetIdolTilePos());
    }

    [Fact]
    public void Opening_an_editor_without_a_selection_only_remembers_the_caller()
    {
        var hub = new GameManager { basedata = new BaseData() };
        // The first argument is the stage that asked, and it is stored even though there is
        // nothing to edit.
        hub.OpenImageEdit(GAME_STAGE.GAME_SHOP, GAME_STAGE.GAME_IDOL_EDIT);
        Assert.Equal(GAME_STAGE.GAME_SHOP, hub.calledStage);
    }

    [Fact]
    public void Level_up_notices_queue_by_kind_with_duplicates()
    {
        var hub = new GameManager();
        hub.AddLvShow(LVUP_TYPE.LVUP_GROUP, -1);
        hub.AddLvShow(LVUP_TYPE.LVUP_IDOL, 8);
        hub.AddLvShow(LVUP_TYPE.LVUP_IDOL, 8);
        hub.AddLvShow(LVUP_TYPE.LVUP_WORK, (int)WORK_TPYE.WORK_SHOW);
        hub.AddLvShow(LVUP_TYPE.LVUP_DESIGN, 3);
        // Group and idol notices share one list in call order; work notices go to the other as the
        // enum's number. The design notice shows up in neither.
        Assert.Equal(new[] { -1, 8, 8 }, hub._listLV_GnIdol);
        Assert.Equal(new[] { 1 }, hub._listLV_Work);
    }

    [Fact]
    public void Idol_abilities_read_within_1_to_100_and_at_70_percent_when_tired()
    {
        var idol = new IdolObject { vocal = 0.4f, dance = 130, beauty = 80 };
        // Reading has a side effect: the getter stores the clamped value, so 0.4 becomes 1 in the
        // record too.
        Assert.Equal(1f, idol.GetVocal());
        Assert.Equal(1f, idol.vocal);
        Assert.Equal(100f, idol.GetDance());
        Assert.Equal(100f, idol.dance);
        idol.curState = IDOL_STATE.STATE_TIRED;
        // 80 * 0.7 = 56, compared to four decimals because the factor is not exact in a float.
        Assert.Equal(56f, idol.Getbeauty(), 4);

        var gain = new IdolObject { vocal = 70, vocal_max = 90, trustPoint = 20, HP = 90 };
        // The setters add to the value: 70 + 50 = 120 is cut to the idol's own limit of 90, and 90
        // - 200 stops at 1. Trust bottoms out at 0 instead.
        gain.SetVocal(50);
        Assert.Equal(90f, gain.vocal);
        gain.SetVocal(-200);
        Assert.Equal(1f, gain.vocal);
        gain.SetTrust(-50);
        gain.SetHP(30);
        Assert.Equal((0f, 100f), (gain.trustPoint, gain.HP));

        var season = new NewSeasonObj { tileMoveNum = 3, designType = 2 };
        // InitData clears the design to -1 but leaves the steps remaining alone.
        season.InitData();
        Assert.Equal((3, -1), (season.tileMoveNum, season.designType));
    }
}

[Collection("Engine")]
public class HubIdTests
{
    [Fact]
    public void Ids_are_seconds_since_2020_raised_while_taken_in_separate_spaces()
    {
        using var dir = new GameWorld(new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc));
        // Worked out from the same instant the world's clock is set to, so the ids can be
        // predicted exactly.
        int start = (int)(new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc) - new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc)).TotalSeconds;
        var hub = new GameManager { basedata = new BaseData() };
        var idols = Enumerable.Range(0, 3).Select(_ => new IdolObject()).ToList();
        foreach (var i in idols) Assert.True(hub.CreateIdol(i, new IdentityObj()));
        // The three are made at the same clock time, so the second and third find the number taken
        // and go up by one.
        Assert.Equal(new[] { start, start + 1, start + 2 }, idols.Select(i => i.idIdol));
        Assert.Equal(idols.Select(i => i.idIdol), hub.identityList.Select(t => t.idolid));
        Assert.All(idols, i => Assert.Equal(2, i.opt_imagePath!.Count));
        Assert.Contains(Log.RecentLines, l => l.Contains("고유아이디생성 " + start));

        var group = new GroupObject();
        hub.CreateGroup(group);
        // The idols already hold this number, yet the group gets it too, so an id means something
        // only together with its kind.
        Assert.Equal(start, group.idGroup);                  // groups count on their own
        Assert.Equal(start, hub.basedata!.selGroup_Index);  // the first group is selected
        Assert.Equal(start, hub.GetScheduleObj(start)!.groupID);
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1, 1, 1 }, group._designLv);
        // No save was called here: CreateGroup writes the group and its work levels itself.
        Assert.True(File.Exists(dir.PathOf("zrgroup.dat")) && File.Exists(dir.PathOf("zrschedule.dat")));
    }
}
