/*
 * Drives the ranking engine through its public calls against a fake database whose answers the
 * tests hold back and release, and checks the sums, ranks, week close and popups that result. The
 * usual path is to set the company's week, put player entries in the tree, start a download with
 * CheckTime or GetDatabaseProc, release the read, run frames with Settle, and then look at the
 * hub's lists. Answers complete on other threads and reach the hub when a frame runs, so an
 * assertion made before the frames sees the old state. The summing and parsing rules are checked
 * first on bare data, without a world. The last class taps through popups built by RankPopups
 * instead of the bare objects used before it.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Online;
using Backstage.Platform;
using Backstage.Screens;
using Backstage.Stage;

namespace Backstage.Tests.Online;

/// <summary>
/// These tests need no world, hub or clock, since they hand a parsed tree or a text straight to the
/// summing and parsing code. That is why they stay outside the Engine collection.
/// </summary>
public class RankAggregateTests
{
    /// <summary>
    /// Each letter is a player who stored something different under the week. Players j, k and m
    /// have an empty, absent or nested group name and add neither a group nor a count; l has
    /// another week. Unreadable points still count the player for the group: 해빛 gets -5 from f and
    /// nothing from g, h and i, yet has four members.
    /// </summary>
    [Fact]
    public void Sums_per_group_name_read_whatever_other_players_stored()
    {
        // players in the database's key order: a, b, c, ... ; "me" is the player itself
        var tree = DbJson.Parse(@"{
          ""a"": { ""week_313"": { ""groupName"": ""별빛"", ""rankPt"": ""100"" } },
          ""b"": { ""week_313"": { ""groupName"": ""달빛"", ""rankPt"": ""NaN"" } },
          ""c"": { ""week_313"": { ""groupName"": ""별빛"", ""rankPt"": ""Infinity"" } },
          ""d"": { ""week_313"": { ""groupName"": ""달빛"", ""rankPt"": ""1e38"" } },
          ""e"": { ""week_313"": { ""groupName"": ""달빛"", ""rankPt"": ""1e38"" } },
          ""f"": { ""week_313"": { ""groupName"": ""해빛"", ""rankPt"": ""-5"" } },
          ""g"": { ""week_313"": { ""groupName"": ""해빛"", ""rankPt"": ""12abc"" } },
          ""h"": { ""week_313"": { ""groupName"": ""해빛"", ""rankPt"": """" } },
          ""i"": { ""week_313"": { ""groupName"": ""해빛"" } },
          ""j"": { ""week_313"": { ""groupName"": """", ""rankPt"": ""50"" } },
          ""k"": { ""week_313"": { ""rankPt"": ""50"" } },
          ""l"": { ""week_312"": { ""groupName"": ""지난주"", ""rankPt"": ""50"" } },
          ""m"": { ""week_313"": { ""groupName"": { ""x"": ""1"" }, ""rankPt"": ""50"" } },
          ""me"": { ""week_313"": { ""groupName"": ""별빛"", ""rankPt"": ""30"" } },
          ""n"": { ""week_313"": { ""groupName"": ""<color=red>아주아주긴그룹이름입니다정말로길어요\n끝까지"", ""rankPt"": ""7"" } },
          ""o"": { ""week_313"": { ""groupName"": ""별빛"", ""rankPt"": "" 2.5 "" } }
        }");
        // The player's entry is left out of sums and counts but still yields OwnName. With it, 별빛
        // would read 132.5 instead of 102.5, and the own points, which the hub adds when showing,
        // would count twice.
        var sums = RankAggregate.Of(new DbSnapshot("rank_kor", tree), "week_313", leaveOut: "me");

        string longName = RankPoints.CleanName("<color=red>아주아주긴그룹이름입니다정말로길어요\n끝까지");
        // Names come in the order the groups are first met in key order, and Sums and Counts run
        // parallel to them, so one index addresses all three.
        Assert.Equal(new[] { "별빛", "달빛", "해빛", longName }, sums.Names);
        Assert.Equal(new[] { 102.5, 2e38, -5, 7 }, sums.Sums);   // NaN, Infinity, "12abc", "" and none count 0
        Assert.Equal(new[] { 3, 3, 4, 1 }, sums.Counts);          // the player's own entry is not among them
        Assert.Equal("별빛", sums.OwnName);

        // the long name is cut, its line break dropped; its tag is shown, never applied, when displayed
        Assert.Equal(RankPoints.MaxNameLength, System.Globalization.StringInfo.ParseCombiningCharacters(longName).Length);
        Assert.DoesNotContain('\n', longName);
        // Strip would remove a live tag. The text coming through whole shows that ShowName had
        // already made the tag harmless to the rich text reader.
        Assert.Equal("<color=red>", RichText.Strip(RankPoints.ShowName("<color=red>")));

        // ranked as shown: the huge sum held at the most a row shows, first; ties and zeros by the one rule
        var ranked = sums.Ranked();
        // Ranked returns indexes into Names rather than names. The order is 2e38, 102.5, 7, -5, so
        // a negative sum sorts last.
        Assert.Equal(new[] { "달빛", "별빛", longName, "해빛" }, ranked.Select(r => sums.Names[r.Item]));
        Assert.Equal((float)RankPoints.MaxShown, ranked[0].Sum);
    }

    /// <summary>
    /// A refused text must also leave 0 in the out value, as both asserts compare against it. 1e400
    /// is well formed but exceeds a double, so it falls under the finite rule. "2,5" must be
    /// refused outright, because a parser that accepts group separators would read it as 25.
    /// </summary>
    [Theory]
    [InlineData("12", true, 12d)]
    [InlineData("-5", true, -5d)]
    [InlineData("1e38", true, 1e38)]
    [InlineData("2.5", true, 2.5d)]
    [InlineData("NaN", false, 0d)]
    [InlineData("Infinity", false, 0d)]
    [InlineData("-Infinity", false, 0d)]
    [InlineData("1e400", false, 0d)]
    [InlineData("12abc", false, 0d)]
    [InlineData("", false, 0d)]
    [InlineData(null, false, 0d)]
    [InlineData("2,5", false, 0d)]
    [InlineData("\u22125", false, 0d)] // a culture's own minus sign is not the invariant one
    public void Stored_points_count_only_when_they_are_a_finite_number(string? text, bool counts, double value)
    {
        Assert.Equal(counts, RankPoints.TryParse(text, out double v));
        Assert.Equal(value, v);
        Assert.Equal(value, RankPoints.ForSum(text));
    }
}

/// <summary>
/// The tests share process-wide state such as SaveFile.Written, DbCompletion.Timeout and the
/// default online backend. Membership in one collection makes xUnit run them one after another, so
/// one test's settings cannot reach another that is running.
/// </summary>
[Collection("Engine")]
public class RankEngineTests
{
    /// <summary>
    /// Writes straight into the fake's tree, so no call is logged or held. A null name or points
    /// leaves that node out altogether, which is a different case from an empty text.
    /// </summary>
    private static void Entry(OnlineWorld w, string user, string week, string? name, string? points)
    {
        if (name != null) w.Db.Put($"rank_kor/{user}/{week}/groupName", name);
        if (points != null) w.Db.Put($"rank_kor/{user}/{week}/rankPt", points);
    }

    private static RankManager Engine() => new GameObject("rank").AddComponent<RankManager>();

    /// <summary>The hourly refresh is due: the last download was over an hour ago.</summary>
    private static void MakeDue(OnlineWorld w) => w.Hub.basedata!.updateRankTime_OAdate = w.Hub.GetTimeCur() - 0.01;

    /// <summary>The running week as a freshly started company of week 313 has it (no week close due).</summary>
    private static void InWeek313(OnlineWorld w)
    {
        // Both fields must be set together. A new company's stored week end lies far in the past,
        // so without this the first CheckTime would close a week before doing what the test is
        // about.
        w.Hub.basedata!.rankWeek = 313;
        w.Hub.basedata.endRankTime_OAdate = RankManager.WeekEnd(w.Hub, 313);
    }

    /// <summary>
    /// Follows one refresh from the due check to the saved file. Equal points share a rank and the
    /// next group skips the shared places: 100, 90, 90, 80 give 1, 2, 2, 4. Groups with zero or
    /// unreadable points are listed with rank 0.
    /// </summary>
    [Fact]
    public void A_download_changes_no_record_before_the_frame_and_then_ranks_ties_and_zeros()
    {
        using var w = new OnlineWorld();
        InWeek313(w);
        w.AddGroup(1, "A");
        string k = w.Week;
        Entry(w, "u1", k, "A", "100"); Entry(w, "u2", k, "B", "90"); Entry(w, "u3", k, "C", "90");
        Entry(w, "u4", k, "D", "80"); Entry(w, "u5", k, "E", "0"); Entry(w, "u6", k, "F", "abc");
        Entry(w, "me", k, "A", "40");
        MakeDue(w);
        var rm = Engine();
        Assert.True(rm.CheckTime(false));
        Assert.True(w.Cloud.isRankUpdate);
        w.Db.Release(w.Db.WaitFor("read"));     // the whole ranking
        w.WaitQueued();
        Assert.Empty(w.Hub.rankingList);        // nothing happens off the main thread
        var writes = new List<string>();
        // The hook is static and records file names in the order written. It is set after the
        // queue check, just before the frames that apply the result, and cleared in a finally
        // block so that a failing step does not leave it set for later tests.
        SaveFile.Written = writes.Add;
        try
        {
            w.Db.ReleaseAll();
            w.Settle();
        }
        finally { SaveFile.Written = null; }
        Assert.False(w.Cloud.isRankUpdate);
        // the base record first, then the ranking file
        Assert.Equal(new[] { "zrbase.dat", "zrRank.dat" }, writes.TakeLast(2));

        var list = w.Hub.rankingList;
        Assert.Equal(new[] { "A", "B", "C", "D", "E", "F" }, list.Select(r => r._GroupName));
        Assert.Equal(new[] { 1, 2, 2, 4, 0, 0 }, list.Select(r => r.rank_cur));
        Assert.Equal(new[] { 100f, 90, 90, 80, 0, 0 }, list.Select(r => r._rankPoints)); // A without the player's own 40
        // A has one other member, u1, plus the player, whose stored entry was left out of the
        // download and who is counted from the selected group instead.
        Assert.Equal(new[] { 2, 1, 1, 1, 1, 1 }, list.Select(r => r.jounCount));          // the player counts for its group
        Assert.True(w.Saved("zrRank.dat"));
        // the next refresh is due at the next full hour
        var next = DateTime.FromOADate(w.Hub.basedata!.updateRankTime_OAdate);
        Assert.Equal(0, next.Minute);
        // The world's clock stands at 12:30 on the game clock, so the next refresh falls at 13:00,
        // 30 minutes ahead.
        Assert.InRange((next - RankManager.GameNow()).TotalMinutes, 0, 60);
        // and the screens' re-ranking adds the player's points once: 140
        w.Hub.basedata.rankPointMe = 40;
        // The row holds the others' 100 and the 40 is added on display. Had the download kept the
        // player's stored 40 as well, this would read 180.
        Assert.Equal("140", w.Hub.GetRankPointMe());
    }

    /// <summary>
    /// The selected group has no entry in the database, so the sums do not contain it and the
    /// engine has to add a row itself: 0 points, rank 0, and one member, the player.
    /// </summary>
    [Fact]
    public void A_selected_group_nobody_entered_is_listed_with_nothing_and_its_name_uploaded()
    {
        using var w = new OnlineWorld();
        InWeek313(w);
        w.AddGroup(1, "새그룹");
        Entry(w, "u1", w.Week, "남의그룹", "10");
        w.Db.Auto = true;
        var rm = Engine();
        // Calling the download directly skips the hourly check, so MakeDue is not needed here.
        rm.GetDatabaseProc(w.Week);
        Assert.True(w.StepUntilLanded(() => !w.Cloud.isRankUpdate));
        var row = Assert.Single(w.Hub.rankingList, r => r._GroupName == "새그룹");
        Assert.Equal((0f, 0, 1), (row._rankPoints, row.rank_cur, row.jounCount));
        // The name upload is a separate send that may still be running when the download flag
        // clears, so the tree can be read only after the sends are done.
        Assert.True(w.Cloud.SendsDone.Wait(5000));
        Assert.Equal("새그룹", w.Db.ValueAt($"rank_kor/me/{w.Week}/groupName"));
    }

    /// <summary>
    /// The read is sent while 옛그룹 is selected and answered after the switch. The group must be
    /// looked up when the answer is applied, not when it is requested. 옛그룹 then disappears from the
    /// list, because its one entry was the player's own.
    /// </summary>
    [Fact]
    public void A_group_switch_while_the_download_runs_counts_the_player_for_the_new_group()
    {
        using var w = new OnlineWorld();
        InWeek313(w);
        w.AddGroup(1, "옛그룹");
        w.AddGroup(2, "새그룹", select: false);
        Entry(w, "u1", w.Week, "남의그룹", "10");
        Entry(w, "me", w.Week, "옛그룹", "10");
        var rm = Engine();
        rm.GetDatabaseProc(w.Week);
        w.Hub.basedata!.selGroup_Index = 2;
        // Auto affects calls made from now on, such as the name upload. The read already held
        // still has to be released by hand on the next line.
        w.Db.Auto = true;
        w.Db.ReleaseAll();
        Assert.True(w.StepUntilLanded(() => !w.Cloud.isRankUpdate));
        Assert.Equal(new[] { ("남의그룹", 1), ("새그룹", 1) }, w.Hub.rankingList.Select(r => (r._GroupName!, r.jounCount)));
        Assert.True(w.Cloud.SendsDone.Wait(5000));
        Assert.Equal("새그룹", w.Db.ValueAt($"rank_kor/me/{w.Week}/groupName"));
    }

    /// <summary>
    /// At the exact turn GetWeekOf already answers 313 while IsRankEnd still says no, since the
    /// close needs a clock strictly past the stored end. One second later both agree.
    /// </summary>
    [Theory]
    // turn = Wednesday 09:00 on the game clock; the week closes only once the clock is past it
    [InlineData(-1, 312, false)]
    [InlineData(0, 313, false)]
    [InlineData(1, 313, true)]
    public void The_week_turns_on_wednesday_nine_on_the_game_clock(int secondsFromTurn, int week, bool closes)
    {
        using var w = new OnlineWorld(utcNow: OnlineWorld.Week313Utc.AddSeconds(secondsFromTurn));
        // Taking the offset off again gives the turn itself, so all three rows check the same
        // weekday and hour.
        Assert.Equal(DayOfWeek.Wednesday, RankManager.GameNow().AddSeconds(-secondsFromTurn).DayOfWeek);
        Assert.Equal(9, RankManager.GameNow().AddSeconds(-secondsFromTurn).Hour);
        Assert.Equal(week, w.Hub.GetWeekOf(RankManager.GameNow()));
        w.Hub.basedata!.rankWeek = 312;
        w.Hub.basedata.endRankTime_OAdate = RankManager.WeekEnd(w.Hub, 312);
        var rm = Engine();
        Assert.Equal(closes, rm.IsRankEnd());
        Assert.Equal(closes ? 313 : 312, w.Hub.basedata.rankWeek);
        if (closes)
        {
            Assert.Equal(RankManager.WeekEnd(w.Hub, 313), w.Hub.basedata.endRankTime_OAdate);
            // The stored end is in game-clock time, 9 hours ahead of UTC, hence the added hours on
            // top of the seven days.
            Assert.Equal(OnlineWorld.Week313Utc.AddDays(7).AddHours(9), DateTime.FromOADate(w.Hub.basedata.endRankTime_OAdate));
        }
    }

    /// <summary>
    /// The digits are padded to three and the minus sign is not counted among them, so -1 becomes
    /// -001, while 1000 keeps its four. The previous-week key is the same format applied to
    /// rankWeek - 1, which is why week + 1 must give the same text.
    /// </summary>
    [Theory]
    [InlineData(-1, "week_-001")]
    [InlineData(5, "week_005")]
    [InlineData(313, "week_313")]
    [InlineData(1000, "week_1000")]
    public void Week_keys_have_at_least_three_digits(int week, string key)
    {
        Assert.Equal(key, new BaseData { rankWeek = week }.GetRankWeek_DB());
        Assert.Equal(key, new BaseData { rankWeek = week + 1 }.GetRankWeekPrev_DB());
    }

    /// <summary>
    /// The fourth value is how many groups stand above the player's, so the final rank is one more.
    /// The share is own points over the group's total: 30 of 120 is 25.0%, 5 of 15 is 33.3%. Ranks
    /// 100 and 101 sit on either side of the limit where the text changes to unranked and the
    /// second reward is lost.
    /// </summary>
    public static TheoryData<string, float, float, int, int, string, string, string, bool[]> WeekEnds => new()
    {
        // other players' sum of the group, own points, other groups' sums -> stars, texts, rewards
        { "rank 1", 90, 30, 0, 23, "최종순위 1위", "120Pt", "기여도 +25.0%", new[] { true, true, true } },
        { "rank 100", 10, 5, 99, 11, "최종순위 100위", "15Pt", "기여도 +33.3%", new[] { true, true, false } },
        { "rank 101", 10, 5, 100, 3, "최종 순위권밖", "15Pt", "기여도 +33.3%", new[] { true, false, false } },
    };

    /// <summary>
    /// The clock is one hour into week 313 while the company still holds week 312, so CheckTime
    /// closes the week and then starts the new download. That read stays held at first, which lets
    /// the close be checked on its own before the new week's list replaces the current one.
    /// </summary>
    [Theory]
    [MemberData(nameof(WeekEnds))]
    public void The_week_close_reports_and_rewards_the_groups_final_standing(string _, float others, float own, int betterGroups,
        int stars, string rankText, string pointText, string shareText, bool[] rewards)
    {
        using var w = new OnlineWorld(utcNow: OnlineWorld.Week313Utc.AddHours(1));
        w.Hub.basedata!.rankWeek = 312;
        w.Hub.basedata.endRankTime_OAdate = RankManager.WeekEnd(w.Hub, 312);
        w.AddGroup(1, "우리");
        // Every filler group has at least 1000 points, well above the 120 the player's group can
        // reach, so each one pushes it down by exactly one place.
        for (int i = 0; i < betterGroups; i++) w.Hub.rankingList.Add(new RankingObj { _GroupName = "g" + i, _rankPoints = 1000 + i, jounCount = 1 });
        w.Hub.rankingList.Add(new RankingObj { _GroupName = "우리", _rankPoints = others, jounCount = 2 });
        w.Hub.basedata.rankPointMe = own;
        int goldBefore = w.Hub.basedata.goldPoint;
        var rm = Popups(Engine());

        Assert.True(rm.CheckTime(true));
        Assert.Equal(stars, w.Hub.basedata.goldPoint - goldBefore);
        Assert.Equal((rankText, pointText, shareText), (rm.rankingText!.text, rm.rankPoint!.text, rm.resultRank!.text));
        Assert.Equal(rewards, rm.checkReward);
        Assert.Equal(rewards, new[] { rm.showReward1, rm.showReward2, rm.showReward3 }.Select(s => s[0]!.activeSelf));
        // Each reward has a pair of markers, index 0 for granted and index 1 for not granted, and
        // exactly one of the two may show.
        Assert.Equal(rewards.Select(r => !r), new[] { rm.showReward1, rm.showReward2, rm.showReward3 }.Select(s => s[1]!.activeSelf));
        Assert.Equal(0f, w.Hub.basedata.rankPointMe);      // reset only after the report
        Assert.True(w.Cloud.isEndRank);
        Assert.Equal(313, w.Hub.basedata.rankWeek);

        // last week's list keeps the final standing after the new week's download changes the current one
        var mine = Assert.Single(w.Hub.rankingList_prev, r => r._GroupName == "우리");
        // The kept row has the player's points folded in, unlike rows of the running week.
        // rankPointMe is reset at the close, so they could not be added later.
        Assert.Equal(others + own, mine._rankPoints);
        Assert.Equal(betterGroups + 1, mine.rank_cur);
        Assert.True(w.Saved("zrRank_old.dat"));
        w.Db.Auto = true;
        w.Db.ReleaseAll();
        Assert.True(w.StepUntilLanded(() => !w.Cloud.isRankUpdate));
        Assert.Equal(others + own, w.Hub.rankingList_prev.Single(r => r._GroupName == "우리")._rankPoints);
        Assert.DoesNotContain(w.Hub.rankingList, r => r._GroupName == "g0");

        // the update popup closes into the week-end popup
        w.Host.Step();
        rm.OnclickUpdateEnd();
        Assert.False(w.Cloud.isEndRank);
        Assert.True(rm.layerWeekEnd!.activeSelf);
    }

    /// <summary>
    /// With no row for the selected group there is no standing to report. The week still closes and
    /// IsRankEnd returns true, but the popup texts, stars and rewards stay as they were.
    /// </summary>
    [Fact]
    public void A_week_close_without_the_group_in_the_list_changes_no_text_and_grants_nothing()
    {
        using var w = new OnlineWorld(utcNow: OnlineWorld.Week313Utc.AddHours(1));
        w.Hub.basedata!.rankWeek = 312;
        w.Hub.basedata.endRankTime_OAdate = RankManager.WeekEnd(w.Hub, 312);
        w.AddGroup(1, "우리");
        w.Hub.rankingList.Add(new RankingObj { _GroupName = "남들", _rankPoints = 50 });
        w.Hub.basedata.rankPointMe = 20;
        var rm = Popups(Engine());
        rm.rankingText!.text = "그대로";
        Assert.True(rm.IsRankEnd());
        Assert.Equal("그대로", rm.rankingText.text);
        Assert.Equal(0, w.Hub.basedata.goldPoint);
        Assert.Equal(new[] { false, false, false }, rm.checkReward);
    }

    /// <summary>
    /// The company's first stored week end is hundreds of weeks back. A single call has to land on
    /// week 313; closing one week per call would leave the second CheckTime true again.
    /// </summary>
    [Fact]
    public void A_new_company_closes_a_week_at_once_and_jumps_to_the_running_week()
    {
        using var w = new OnlineWorld(signIn: false);
        Assert.Equal(43838.375, w.Hub.basedata!.endRankTime_OAdate);
        var rm = Engine();
        Assert.True(rm.CheckTime(false));
        Assert.Equal(313, w.Hub.basedata.rankWeek);
        Assert.Equal(RankManager.WeekEnd(w.Hub, 313), w.Hub.basedata.endRankTime_OAdate);
        Assert.False(w.Cloud.isRankUpdate);    // signed out: nothing runs
        Assert.False(rm.CheckTime(false));
    }

    /// <summary>
    /// The refresh stays due throughout, so what stops CheckTime is first the missing sign-in and
    /// then the back-off. The clock moves only where the test moves it, which makes the waits
    /// exact: one minute after the first failure, two after the second.
    /// </summary>
    [Fact]
    public void Offline_or_with_a_failing_database_play_is_held_up_only_while_a_download_runs()
    {
        using var w = new OnlineWorld(signIn: false);
        InWeek313(w);
        w.AddGroup(1, "우리");
        MakeDue(w);
        var rm = Engine();
        // signed out: never due, for as long as the player plays
        for (int i = 0; i < 120; i++)
        {
            Assert.False(rm.CheckTime(true));
            w.Host.Step();
        }

        // signed in, the database failing: due once, then only after one minute, then two
        w.SignIn();
        w.Host.Step();
        Assert.True(rm.CheckTime(true));
        w.Db.ReleaseAll(DbStatus.Faulted);
        w.Settle();
        Assert.False(w.Cloud.isRankUpdate);
        for (int i = 0; i < 30; i++) { Assert.False(rm.CheckTime(true)); w.Host.Step(); }
        w.Clock.UtcNow += TimeSpan.FromSeconds(61);
        Assert.True(rm.CheckTime(true));
        w.Db.ReleaseAll(DbStatus.Faulted);
        w.Settle();
        w.Clock.UtcNow += TimeSpan.FromSeconds(61);
        // 61 seconds would have been enough after the first failure. Only with the next 60, 121 in
        // all, are the two minutes over.
        Assert.False(rm.CheckTime(true));
        w.Clock.UtcNow += TimeSpan.FromSeconds(60);
        Assert.True(rm.CheckTime(true));
        // the database answers again: the list comes, and the next refresh is an hour away
        w.Db.ReleaseAll();
        w.Settle();
        Assert.False(w.Cloud.isRankUpdate);
        Assert.False(rm.CheckTime(true));
        // Nobody has an entry in this database, so the row that makes the list non-empty is the
        // selected group's own.
        Assert.NotEmpty(w.Hub.rankingList);
    }

    /// <summary>
    /// The read is never released, so nothing but the time-out can end the download. It is
    /// shortened before the read is sent to keep the test brief.
    /// </summary>
    [Fact]
    public void A_download_whose_answer_never_comes_ends_as_failed()
    {
        using var w = new OnlineWorld();
        InWeek313(w);
        DbCompletion.Timeout = TimeSpan.FromMilliseconds(100);
        MakeDue(w);
        var rm = Engine();
        Assert.True(rm.CheckTime(false));
        Assert.True(w.StepUntilLanded(() => !w.Cloud.isRankUpdate));
        Assert.False(rm.CheckTime(false)); // and waits before the next try
    }

    [Fact]
    public void A_download_whose_answer_cannot_be_summed_ends_as_failed()
    {
        using var w = new OnlineWorld();
        InWeek313(w);
        w.AddGroup(1, "우리");
        // a backend that hands back a broken tree (a player node with nothing in it)
        w.ExpectError("ranking week_313 could not be summed");
        // A null child cannot be made with Put, which stores leaves, so the branch is built by
        // hand and the whole tree replaced. Summing it throws, and the download flag must still be
        // cleared or play would stay held up.
        var broken = DbNode.Branch(new[] { KeyValuePair.Create("u1", (DbNode)null!) });
        w.Db.Tree = DbNode.With(null, DbPath.Parse("rank_kor"), 0, broken);
        MakeDue(w);
        var rm = Engine();
        Assert.True(rm.CheckTime(false));
        w.Db.Auto = true;
        w.Db.ReleaseAll();
        Assert.True(w.StepUntilLanded(() => !w.Cloud.isRankUpdate));   // play is not held for ever
        Assert.False(rm.CheckTime(false));                               // and the next try waits
        Assert.Empty(w.Hub.rankingList);
    }

    /// <summary>
    /// An answer belongs to the week and company it was requested for. In both halves the state
    /// changes while the read is held; the list must then stay empty, yet the running flag must
    /// clear.
    /// </summary>
    [Fact]
    public void A_download_that_lands_after_the_week_turned_or_a_wipe_is_dropped()
    {
        using var w = new OnlineWorld();
        InWeek313(w);
        w.AddGroup(1, "우리");
        Entry(w, "u1", w.Week, "옛주", "10");
        var rm = Engine();
        rm.GetDatabaseProc(w.Week);
        w.Hub.basedata!.rankWeek = 314;            // the week turned meanwhile
        w.Db.ReleaseAll();
        w.Settle();
        Assert.Empty(w.Hub.rankingList);
        Assert.False(w.Cloud.isRankUpdate);

        // The week is put back first, so the second answer matches the company again and the wipe
        // is the one reason left to drop it.
        w.Hub.basedata.rankWeek = 313;
        rm.GetDatabaseProc(w.Week);
        w.Hub.ResetData();                         // the version wipe: a fresh company
        // Taken after the wipe, to show that the late answer does not alter the fresh company's
        // week either.
        int week = w.Hub.basedata!.rankWeek;
        w.Db.ReleaseAll();
        w.Settle();
        Assert.Empty(w.Hub.rankingList);
        Assert.Equal(week, w.Hub.basedata.rankWeek);
        Assert.False(w.Cloud.isRankUpdate);
    }

    /// <summary>
    /// Without pending changes the larger value wins: 10 against 25 gives 25, 40 against 25 stays
    /// 40. A pending upload or removal means the server's value is out of date, so the local 10
    /// stays. Texts that are not finite numbers count as nothing stored.
    /// </summary>
    public static TheoryData<string, float, string?, bool, bool, float> Syncs => new()
    {
        // local points, server text, upload pending, removal pending -> points after the sync
        { "server higher", 10, "25", false, false, 25 },
        { "earned since upload", 40, "25", false, false, 40 },
        { "upload pending", 10, "25", true, false, 10 },
        { "removal pending", 10, "25", false, true, 10 },
        { "NaN", 10, "NaN", false, false, 10 },
        { "Infinity", 10, "Infinity", false, false, 10 },
        { "junk", 10, "12abc", false, false, 10 },
        { "empty", 10, "", false, false, 10 },
        { "nothing stored", 10, null, false, false, 10 },
    };

    [Theory]
    [MemberData(nameof(Syncs))]
    public void The_own_points_sync_keeps_the_larger_value_and_waits_for_pending_changes(string _, float local, string? server,
        bool uploadPending, bool removalPending, float after)
    {
        using var w = new OnlineWorld();
        InWeek313(w);
        w.AddGroup(1, "우리");
        if (server != null) Entry(w, "me", w.Week, "우리", server);
        w.Hub.basedata!.rankPointMe = local;
        w.Cloud.isRankSave = uploadPending;
        if (removalPending)
        {
            // asked while the database held it back: the sync must not bring the points back
            w.Cloud.RemoveRankData();
        }
        // Set again so that the sync starts from the row's local value whatever the removal
        // request did to it.
        w.Hub.basedata.rankPointMe = local;
        var rm = Engine();
        rm.GetRankSync(w.Week);
        // The player's own points lie four keys deep (rank_kor, user, week, rankPt), which tells
        // that read from one of the whole ranking. A pending removal stays held, and if no such
        // read was sent the loop does nothing.
        foreach (var op in w.Db.Waiting("read").Where(o => o.Path.Count == 4)) w.Db.Release(op);
        w.Settle();
        Assert.Equal(after, w.Hub.basedata.rankPointMe);
    }

    /// <summary>
    /// By the time the answer lands the removal is finished and no longer pending, so checking for
    /// pending changes on arrival is not enough. The answer must be recognised as older than the
    /// removal, or its 70 would beat the local 0.
    /// </summary>
    [Fact]
    public void A_points_read_sent_before_a_removal_and_answered_after_it_brings_nothing_back()
    {
        using var w = new OnlineWorld();
        InWeek313(w);
        w.AddGroup(1, "우리");
        Entry(w, "me", w.Week, "우리", "70");
        w.Hub.basedata!.rankPointMe = 10;
        var rm = Engine();
        rm.GetRankSync(w.Week);
        var read = w.Db.WaitFor("read");                  // the server is slow to answer this one

        // meanwhile the group is deleted: the points go, and so does the entry, at once
        w.Hub.basedata.rankPointMe = 0;
        w.Cloud.RemoveRankData();
        // Everything except the slow read is released, round by round, because finishing the
        // removal may take follow-up calls. ReleaseAll would answer the slow read too early.
        for (int i = 0; i < 10 && w.Cloud.HasPendingRemoval(w.Week); i++)
        {
            foreach (var op in w.Db.Ops.Where(o => o != read)) w.Db.Release(op);
            w.Settle();
        }
        Assert.False(w.Cloud.HasPendingRemoval(w.Week));

        // the slow answer was served before the removal: it still holds the old points
        Entry(w, "me", w.Week, "우리", "70");
        // The fake looks its tree up when a read is released, not when it is sent, so the old
        // entry had to be put back to make this answer carry 70.
        w.Db.Release(read);
        w.Settle();
        Assert.Equal(0f, w.Hub.basedata.rankPointMe);
    }

    /// <summary>
    /// For a finished week the player's stored entry is summed like any other: 우리 gets 100 + 20 and
    /// two members. The entry for the running week must not leak in, and the current list must stay
    /// untouched.
    /// </summary>
    [Fact]
    public void The_previous_week_download_counts_everyone_and_fills_last_weeks_list()
    {
        using var w = new OnlineWorld();
        InWeek313(w);
        w.AddGroup(1, "우리");
        string prev = w.Hub.basedata!.GetRankWeekPrev_DB();
        Entry(w, "u1", prev, "우리", "100"); Entry(w, "u2", prev, "남들", "90"); Entry(w, "u3", prev, "셋", "90");
        Entry(w, "u4", prev, "넷", "80"); Entry(w, "u5", prev, "영", "0"); Entry(w, "me", prev, "우리", "20");
        Entry(w, "u6", prev, "영2", "NaN");
        Entry(w, "u1", w.Week, "이번주", "5");
        var rm = Popups(Engine());
        rm.GetPrevRank();
        Assert.True(rm.layerUpdateRank!.activeSelf);
        Assert.True(w.Cloud.isRankUpdate);
        rm.GetPrevRank();                         // one at a time
        Assert.Single(w.Db.Waiting("read"));
        w.Db.ReleaseAll();
        w.Settle();
        Assert.False(w.Cloud.isRankUpdate);
        Assert.Equal(new[] { "우리", "남들", "셋", "넷", "영", "영2" }, w.Hub.rankingList_prev.Select(r => r._GroupName));
        Assert.Equal(new[] { 120f, 90, 90, 80, 0, 0 }, w.Hub.rankingList_prev.Select(r => r._rankPoints));
        Assert.Equal(new[] { 1, 2, 2, 4, 0, 0 }, w.Hub.rankingList_prev.Select(r => r.rank_cur));
        Assert.Equal(new[] { 2, 1, 1, 1, 1, 1 }, w.Hub.rankingList_prev.Select(r => r.jounCount));
        Assert.True(w.Saved("zrRank_old.dat"));
        Assert.Empty(w.Hub.rankingList);
    }

    /// <summary>
    /// No week has closed here, so the popup shows the own row when the download ends, and its
    /// button closes it without opening the week-end popup.
    /// </summary>
    [Fact]
    public void The_update_popup_shows_the_own_row_once_the_download_has_ended()
    {
        using var w = new OnlineWorld();
        InWeek313(w);
        w.AddGroup(1, "우리");
        Entry(w, "u1", w.Week, "우리", "10");
        w.Hub.basedata!.rankPointMe = 5;
        MakeDue(w);
        var rm = Popups(Engine());
        var canvas = UiFactory.Canvas();
        var row = WidgetPrefabs.BuildRankItem(canvas.transform, Vector2.zero);
        rm.rankMe = row;
        Assert.True(rm.CheckTime(true));
        Assert.True(rm.layerUpdateRank!.activeSelf);
        Assert.True(rm.updateBtn[0]!.activeSelf);
        Assert.False(rm.updateBtn[1]!.activeSelf);
        Assert.False(row.gameObject.activeSelf);
        w.Db.ReleaseAll();
        w.Settle();
        Assert.False(rm.updateBtn[0]!.activeSelf);
        Assert.True(rm.updateBtn[1]!.activeSelf);
        Assert.True(row.gameObject.activeSelf);
        Assert.Equal("우리", row.entry!._GroupName);
        Assert.Equal(1, row.entry.rank_cur);
        Assert.Equal("15Pt", row.rankPoint_Text!.text);   // the others' 10 and the player's own 5
        rm.OnclickUpdateEnd();
        Assert.False(rm.layerUpdateRank.activeSelf);
        Assert.False(rm.layerWeekEnd!.activeSelf);
    }

    /// <summary>Bare popups: layers, buttons, texts and reward markers.</summary>
    private static RankManager Popups(RankManager rm)
    {
        // The pairs follow the engine's index order: for updateBtn 0 is running and 1 is done, for
        // the reward markers 0 is granted and 1 is not. Both layers start hidden so that a later
        // activeSelf shows the engine's doing.
        GameObject Go(string n) => new(n);
        Text T(string n) => new GameObject(n, true).AddComponent<Text>();
        rm.layerWeekEnd = Go("weekEnd");
        rm.layerUpdateRank = Go("update");
        rm.layerWeekEnd.SetActive(false);
        rm.layerUpdateRank.SetActive(false);
        rm.updateBtn = new GameObject?[] { Go("running"), Go("done") };
        rm.rankingText = T("rank");
        rm.rankPoint = T("points");
        rm.resultRank = T("share");
        rm.showReward1 = new GameObject?[] { Go("r1y"), Go("r1n") };
        rm.showReward2 = new GameObject?[] { Go("r2y"), Go("r2n") };
        rm.showReward3 = new GameObject?[] { Go("r3y"), Go("r3n") };
        return rm;
    }
}


/// <summary>
/// Shown and Tap act on the built popups, so this also covers the wiring of the buttons, which the
/// tests on bare objects bypass by calling the handlers directly.
/// </summary>
[Collection("Engine")]
public class RankPopupTests
{
    /// <summary>
    /// The group has 90 + 30 points and no rival, which gives first place, all three rewards and 23
    /// stars. The week-end popup has to wait until the new week's download is done and the update
    /// popup has been closed.
    /// </summary>
    [Fact]
    public void A_closed_week_shows_the_update_popup_then_the_week_end_popup_through_their_buttons()
    {
        using var w = new OnlineWorld(utcNow: OnlineWorld.Week313Utc.AddHours(1));
        w.Hub.basedata!.rankWeek = 312;
        w.Hub.basedata.endRankTime_OAdate = RankManager.WeekEnd(w.Hub, 312);
        w.AddGroup(1, "우리");
        w.Hub.rankingList.Add(new RankingObj { _GroupName = "우리", _rankPoints = 90, jounCount = 2 });
        w.Hub.basedata.rankPointMe = 30;
        var canvas = UiFactory.Canvas();
        var rm = RankPopups.Build(canvas.transform);
        w.Step();

        Assert.True(rm.CheckTime(true));
        Assert.True(GameWorld.Shown(rm.layerUpdateRank));
        Assert.True(GameWorld.Shown(rm.updateBtn[0]));      // counting while the new week downloads
        Assert.False(GameWorld.Shown(rm.updateBtn[1]));
        w.Db.Auto = true;
        w.Db.ReleaseAll();
        Assert.True(w.StepUntilLanded(() => GameWorld.Shown(rm.updateBtn[1])));
        Assert.False(GameWorld.Shown(rm.rankMe?.gameObject));            // a closed week shows no own row

        w.Tap(rm.updateBtn[1]!.GetComponent<Button>()!);
        Assert.False(GameWorld.Shown(rm.layerUpdateRank));
        Assert.True(GameWorld.Shown(rm.layerWeekEnd));
        Assert.Equal("최종순위 1위", rm.rankingText!.text);
        Assert.True(GameWorld.Shown(rm.showReward3[0]));
        Assert.Equal(23, w.Hub.basedata.goldPoint);

        // Single throws unless the layer holds exactly one button, so a second button added there
        // would break this test.
        var ok = rm.layerWeekEnd!.GetComponentsInChildren<Button>().Single();
        w.Tap(ok);
        Assert.False(GameWorld.Shown(rm.layerWeekEnd));
        Assert.False(w.Cloud.isEndRank);
    }
}
