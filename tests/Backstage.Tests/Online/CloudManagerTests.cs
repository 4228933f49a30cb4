/*
 * Tests how CloudManager moves ranking data between the game and a database whose answers the test
 * controls. OnlineWorld supplies the hub, clock, database and manager; a request waits in w.Db
 * until the test releases it as completed or faulted, or is answered without a release once Auto
 * is on. Results come back through HandOver with a Tag and are applied in a host step. Sends go
 * out one after another, so a test releases first, waits on SendsDone and only then asserts.
 */
using System.Globalization;
using Backstage.Engine;
using Backstage.Online;
using Backstage.Platform;

namespace Backstage.Tests.Online;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the tests
/// share statics such as CloudManager.instance and DbCompletion.Timeout.
/// </summary>
[Collection("Engine")]
public class CloudManagerTests
{
    [Fact]
    public void Queued_results_wait_for_the_frame_and_apply_in_the_order_queued()
    {
        using var w = new OnlineWorld();
        var applied = new List<int>();
        var tag = CloudManager.Tag.Current();
        var t = new Thread(() =>
        {
            // The copy n is needed because the lambdas run only at the later Step: capturing i
            // itself would add 5 five times.
            for (int i = 0; i < 5; i++) { int n = i; w.Cloud.HandOver(tag, "n" + n, _ => applied.Add(n)); }
        });
        t.Start();
        t.Join();
        Assert.Empty(applied); // nothing happens off the main thread
        w.Host.Step();
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, applied);
        w.Host.Step();
        Assert.Equal(5, applied.Count); // applied once
    }

    [Fact]
    public void A_result_for_data_wiped_meanwhile_or_for_a_week_gone_by_is_dropped()
    {
        using var w = new OnlineWorld();
        var applied = new List<string>();
        // The tag must be taken before ResetData, as it records which company's data the result
        // belongs to.
        var beforeWipe = CloudManager.Tag.Current();
        w.Hub.ResetData();
        w.Cloud.HandOver(beforeWipe, "old company", _ => applied.Add("old company"));
        w.Cloud.HandOver(CloudManager.Tag.Current(), "fresh company", _ => applied.Add("fresh company"));
        w.Host.Step();
        Assert.Equal(new[] { "fresh company" }, applied);

        var weekTag = CloudManager.Tag.Current();
        // Moving the week on after taking the tag makes that tag one week old, while the company
        // stays the same.
        w.Hub.basedata!.rankWeek++;
        w.Cloud.HandOver(weekTag, "last week", _ => applied.Add("last week"));
        // Only the week is replaced, so the result is still bound to the present company but no
        // longer to a week.
        w.Cloud.HandOver(weekTag with { Week = CloudManager.AnyWeek }, "any week", _ => applied.Add("any week"));
        w.Host.Step();
        Assert.Equal(new[] { "fresh company", "any week" }, applied);
    }

    [Fact]
    public void Signed_out_nothing_is_written_and_nothing_is_raised()
    {
        using var w = new OnlineWorld(signIn: false);
        w.AddGroup(1, "별빛");
        w.Hub.basedata!.rankPointMe = 50;
        w.Cloud.SaveRankNAME("별빛");
        w.Cloud.SaveRankData();
        w.Settle();
        Assert.DoesNotContain(w.Db.Log, l => l.StartsWith("write", StringComparison.Ordinal));
        Assert.False(w.Cloud.IsSignedIn);
    }

    [Fact]
    public void Points_go_up_as_a_whole_number_in_the_invariant_culture()
    {
        // The culture is process state that outlives the test, so it is put back in the finally
        // block.
        var old = CultureInfo.CurrentCulture;
        // a culture whose minus sign is not the ASCII one and whose decimals use a comma
        CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
        try
        {
            using var w = new OnlineWorld();
            w.Db.Auto = true;
            // points past the twelve digits the ranking holds go up held there, and the log says so
            foreach (var (points, text, held) in new[] { (-1234.6f, "-1235", false), (12.5f, "13", false), (987654.4f, "987654", false),
                (float.NaN, "0", true), (3e12f, "999999999999", true), (-3e12f, "-999999999999", true), (9.9e11f, "989999988736", false) })
            {
                // 12.5 must give 13, where rounding halves to even would give 12. 9.9e11f is not
                // exact: floats of that size lie 65536 apart, and the nearest is 989999988736,
                // which is under the limit and so goes up unheld.
                w.Hub.basedata!.rankPointMe = points;
                // Set again on each pass, because a successful upload clears it.
                w.Cloud.isRankSave = true;
                w.Cloud.SaveRankData();
                w.Cloud.SendsDone.Wait(5000);
                Assert.Equal(text, w.Db.ValueAt("rank_kor/me/" + w.Week + "/rankPt"));
                // Polled because the flag may fall slightly after SendsDone; no host step is
                // needed for it to clear.
                Assert.True(SpinWait.SpinUntil(() => !w.Cloud.isRankSave, 5000));
                Assert.Equal(held, Log.RecentLines.Any(l => l.Contains("WARN") && l.Contains("uploaded as " + text)));
            }
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void A_failed_points_upload_leaves_the_upload_pending()
    {
        using var w = new OnlineWorld();
        w.Cloud.isRankSave = true;
        w.Cloud.SaveRankData();
        w.Db.Release(w.Db.WaitFor("write"), DbStatus.Faulted);
        w.Cloud.SendsDone.Wait(5000);
        // Gives a late completion time to clear the flag, so the assertion cannot pass merely by
        // looking too early.
        Thread.Sleep(30);
        Assert.True(w.Cloud.isRankSave);
    }

    [Fact]
    public void Writes_and_removals_reach_the_database_in_the_order_asked()
    {
        using var w = new OnlineWorld();
        // An existing entry gives the removal something to delete, and a name that differs from
        // the new one shows which write survived.
        w.Db.Put("rank_kor/me/" + w.Week + "/groupName", "옛그룹");
        w.Cloud.RemoveRankData();          // read, then remove
        w.Cloud.SaveRankNAME("새그룹");     // asked after the removal: must survive it
        // the database answers whatever arrives, as fast as it can
        for (int i = 0; i < 10 && (w.Db.Ops.Length > 0 || !w.Cloud.SendsDone.IsCompleted); i++)
        {
            // Each send starts only when the one before it is answered, so a pass releases what
            // has arrived and the pause lets the next come in. Three operations are expected; ten
            // passes bound the loop.
            foreach (var op in w.Db.Ops) w.Db.Release(op);
            Thread.Sleep(30);
        }
        Assert.True(w.Cloud.SendsDone.Wait(5000));
        // Had the write overtaken the removal, the removal would have deleted the new name and
        // this value would be missing.
        Assert.Equal("새그룹", w.Db.ValueAt("rank_kor/me/" + w.Week + "/groupName"));
        var order = w.Db.Log.Where(l => !l.StartsWith("signin", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "read rank_kor/me/" + w.Week, "remove rank_kor/me/" + w.Week, "write rank_kor/me/" + w.Week + "/groupName = 새그룹" }, order);
    }

    [Fact]
    public void A_removal_asked_while_signed_out_is_remembered_across_a_restart_and_sent_once_signed_in()
    {
        using var w = new OnlineWorld(signIn: false);
        w.Db.Put("rank_kor/me/" + w.Week + "/rankPt", "70");
        string lastWeek = w.Hub.basedata!.GetRankWeekPrev_DB();
        w.Db.Put("rank_kor/me/" + lastWeek + "/rankPt", "40");
        w.Cloud.RemoveRankData();
        w.Settle();
        // The request is kept per week, and the data is still in the database because nothing
        // could be sent.
        Assert.True(w.Cloud.HasPendingRemoval(w.Week));
        Assert.True(w.Db.Has("rank_kor/me/" + w.Week));

        // the game is closed and started again (a data wipe keeps it too: it is no save file)
        EngineObject.DestroyImmediate(w.Cloud.gameObject);
        // The static must be emptied by hand: a new CloudManager removes itself when another
        // instance is already registered.
        CloudManager.instance = null;
        w.Connect(signIn: false);
        Assert.True(w.Cloud.HasPendingRemoval(w.Week));

        w.Db.Auto = true;
        // This request was made before Auto was switched on, so it is released by hand; the read
        // and removal that follow are answered automatically.
        foreach (var op in w.Db.Ops) w.Db.Release(op); // the sign-in
        Assert.True(SpinWait.SpinUntil(() => w.Cloud.IsSignedIn, 5000));
        // The condition steps the host itself, so frames keep running while the removal is sent
        // and confirmed.
        Assert.True(SpinWait.SpinUntil(() => { w.Host.Step(); return !w.Cloud.HasPendingRemoval(w.Week); }, 5000));
        Assert.False(w.Db.Has("rank_kor/me/" + w.Week));
        Assert.Equal("40", w.Db.ValueAt("rank_kor/me/" + lastWeek + "/rankPt"));   // only the running week goes
    }

    [Fact]
    public void A_failed_sign_in_is_tried_again_after_one_minute_then_two()
    {
        using var w = new OnlineWorld(signIn: false);
        w.Db.Release(w.Db.WaitFor("signin"), DbStatus.Faulted);
        w.Settle();
        Assert.Empty(w.Db.Waiting("signin"));
        // The first wait is 60 seconds: nothing at 59, a new attempt at 61.
        w.Clock.UtcNow += TimeSpan.FromSeconds(59);
        w.Settle();
        Assert.Empty(w.Db.Waiting("signin"));
        w.Clock.UtcNow += TimeSpan.FromSeconds(2);
        w.Settle();
        w.Db.Release(w.Db.WaitFor("signin"), DbStatus.Faulted);
        w.Settle();
        // The second wait is 120 seconds, counted from the second failure: nothing at 100, a new
        // attempt at 121.
        w.Clock.UtcNow += TimeSpan.FromSeconds(100);
        w.Settle();
        Assert.Empty(w.Db.Waiting("signin"));
        w.Clock.UtcNow += TimeSpan.FromSeconds(21);
        w.Settle();
        w.Db.Release(w.Db.WaitFor("signin"));
        Assert.True(SpinWait.SpinUntil(() => w.Cloud.IsSignedIn, 5000));
    }

    [Fact]
    public void A_completion_that_never_comes_is_reported_as_faulted()
    {
        using var w = new OnlineWorld();
        DbCompletion.Timeout = TimeSpan.FromMilliseconds(100);
        DbStatus? seen = null;
        // No release follows, so only the timeout can end this read; 100 ms leaves ample room
        // within the five-second wait.
        w.Cloud.databaseReference!.Child("Notice").GetValueAsync().Then((s, _) => seen = s);
        Assert.True(SpinWait.SpinUntil(() => seen != null, 5000));
        Assert.Equal(DbStatus.Faulted, seen);
    }

    [Fact]
    public void A_second_connection_removes_itself_and_the_first_stays_signed_in()
    {
        using var w = new OnlineWorld();
        var first = w.Cloud;
        var second = new GameObject("cloud2").AddComponent<CloudManager>();
        w.Host.Step();
        Assert.Same(first, CloudManager.instance);
        // The variable still holds a reference; converted to bool, an engine object that has been
        // destroyed counts as false.
        Assert.False(second);
        Assert.True(first.IsSignedIn);
        Assert.Empty(w.Db.Waiting("signin"));
    }
}
