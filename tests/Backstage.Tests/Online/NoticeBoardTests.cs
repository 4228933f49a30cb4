using Backstage.GameState;
using Backstage.Online;
using Backstage.Platform;

namespace Backstage.Tests.Online;

/// <summary>The notice cache, its reads and their merge, without a title scene.</summary>
[Collection("Engine")]
public class NoticeBoardTests
{
    private static void PutNotice(FakeDatabase db, string key, string? version, string title)
    {
        if (version != null) db.Put($"Notice/kor/{key}/noteVer", version);
        db.Put($"Notice/kor/{key}/noteVerName", "Ver." + version);
        db.Put($"Notice/kor/{key}/noteDate", "2026.12.27");
        db.Put($"Notice/kor/{key}/noteName", title);
        db.Put($"Notice/kor/{key}/contents", "첫 줄\\n둘째 줄");
    }

    /// <summary>Merges on this (the main) thread until a read has arrived.</summary>
    private static bool MergeWhenArrived(NoticeBoard board, float? company, List<float> heard) =>
        SpinWait.SpinUntil(() => board.Merge(company, n => heard.Add(n.version)), 2000);

    [Fact]
    public void A_newer_version_brings_the_notices_known_ones_are_kept_and_the_cache_is_written()
    {
        using var w = new GameWorld();
        var db = new FakeDatabase { Auto = true };
        db.Put("Notice/korVersion", "1.3");
        PutNotice(db, "0", "1.0", "바뀐 제목");
        PutNotice(db, "1", "1.27", "업데이트");
        PutNotice(db, "2", "1.3", "다음 버전");
        var board = new NoticeBoard { map = new Dictionary<float, NoticeData> { [1.0f] = new() { version = 1.0f, title = "처음 제목" } } };

        board.ReadVersion(db.RootReference, cached: 1.0f);
        var heard = new List<float>();
        Assert.True(MergeWhenArrived(board, 1.27f, heard));

        Assert.False(board.noReadYet);
        Assert.Equal(new[] { 1.3f }, heard);                    // only what lies above the company's version
        Assert.Equal("처음 제목", board.map[1.0f].title);       // a cached version is never replaced
        Assert.Equal("첫 줄\n둘째 줄", board.map[1.27f].detail);
        var again = new NoticeBoard();
        Assert.True(again.Load());
        Assert.Equal(new[] { 1.0f, 1.27f, 1.3f }, again.map!.Keys.OrderBy(k => k));
    }

    [Theory]
    [InlineData("1.27", false)]   // not newer than the cache: the notices are not read
    [InlineData("1.3", true)]
    public void The_notices_are_read_only_for_a_version_newer_than_the_cache(string latest, bool read)
    {
        using var w = new GameWorld();
        var db = new FakeDatabase { Auto = true };
        db.Put("Notice/korVersion", latest);
        var board = new NoticeBoard();
        board.ReadVersion(db.RootReference, cached: 1.27f);
        // the notice read, when there is one, is sent before the version read counts as done
        Assert.True(SpinWait.SpinUntil(() => !board.VersionReadRunning && !board.noReadYet, 2000));
        Assert.Equal(read, db.Log.Contains("read Notice/kor"));
    }

    [Fact]
    public void A_read_that_stops_at_a_malformed_notice_keeps_those_before_it_and_leaves_the_file_alone()
    {
        using var w = new GameWorld();
        var db = new FakeDatabase { Auto = true };
        db.Put("Notice/korVersion", "1.3");
        PutNotice(db, "0", "1.0", "처음");
        PutNotice(db, "1", null, "버전 없음");
        PutNotice(db, "2", "1.3", "다음");
        var board = new NoticeBoard();

        board.ReadVersion(db.RootReference, cached: 0f);
        Assert.True(MergeWhenArrived(board, null, new List<float>()));

        Assert.Equal(new[] { 1.0f }, board.map!.Keys);
        Assert.False(File.Exists(w.PathOf(NoticeBoard.DefaultFile)));
    }

    [Fact]
    public void A_failed_version_read_is_sent_again_once_the_back_off_has_passed()
    {
        using var w = new GameWorld();
        var db = new FakeDatabase();
        db.Put("Notice/korVersion", "1.0");
        var board = new NoticeBoard();
        board.ReadVersion(db.RootReference, cached: 0f);
        db.Release(db.WaitFor("read"), DbStatus.Faulted);
        Assert.True(SpinWait.SpinUntil(() => !board.VersionReadRunning, 2000));

        board.RetryWhenDue(db.RootReference, 0f);              // the back-off starts now
        Assert.Empty(db.Waiting("read"));
        w.Clock.UtcNow += TimeSpan.FromMinutes(5);
        board.RetryWhenDue(db.RootReference, 0f);
        db.Release(db.WaitFor("read"));
        Assert.True(SpinWait.SpinUntil(() => !board.noReadYet, 2000));
        db.ReleaseAll();                                       // the notice read that follows must not wait out its time-out into the next tests
    }
}
