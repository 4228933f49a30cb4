using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Platform;

namespace Backstage.Online;

/// <summary>
/// The weekly group ranking shared by all players. Each player's entry of a week names its group
/// and holds its own week points; this engine decides when a week has ended (every Wednesday 09:00
/// on the game clock) and when the hourly refresh is due, downloads the whole ranking, sums the
/// points per group name, ranks the groups, keeps this and last week's lists in the hub, reads the
/// player's own points back, and closes a week with its report and star-point rewards. It is a
/// component of each scene that needs it (title, play, ranking screen, group creation), with the
/// update popup and the week-end popup laid out in that scene; downloads outlive the scene (their
/// results come back through <see cref="CloudManager"/>'s hand-over).
///
/// What the screens call:
/// <list type="bullet">
/// <item><see cref="CheckTime"/>(popup): true when a week closed now, or the hourly refresh was
/// started now or is running. The play scene asks every frame and stops the turn while true.</item>
/// <item><see cref="CheckTime_Create"/>: the same for the group-creation name picker.</item>
/// <item><see cref="IsRefreshRunning"/>: a download runs (wait for it to end before reading the
/// lists); <see cref="IsRefreshDue"/>: the next ask would start one.</item>
/// <item><see cref="CurrentWeek"/> / <see cref="PreviousWeek"/>: the downloaded lists (the hub's
/// <c>rankingList</c> and <c>rankingList_prev</c>); <see cref="OwnPoints"/>: the player's own week
/// points; <see cref="WeekEndsAt"/>, <see cref="NextRefreshAt"/>: the two countdown targets.</item>
/// <item><see cref="GetDatabaseProc"/>, <see cref="GetPrevRank"/>: start a download at once.</item>
/// </list>
///
/// The sums of the running week leave the player's own entry out: the own points stand locally in
/// <c>rankPointMe</c>, and the screens add them to the selected group's row (as the hub's re-ranking
/// does), so they are counted once. The selected group's row counts the player as one of its players.
/// A group switch therefore moves only the player count between rows, not the points. Last week's
/// list holds the final sums with the player's points in (made at the week close, or downloaded).
/// Group names come from other players: show them through <see cref="RankPoints.ShowName"/>.
///
/// A download that fails, or cannot start (signed out), is tried again one minute later, then
/// two, four, ... up to an hour; until then nothing is due, so play is never held up while no
/// download runs.
/// </summary>
public class RankManager : Component
{
    // ---- the scene's popups (set by the scene layout) ----
    public GameObject? layerWeekEnd;
    public GameObject? layerUpdateRank;
    /// <summary>[0] shown while the download runs, [1] when it is done.</summary>
    public GameObject?[] updateBtn = new GameObject?[2];
    /// <summary>The update popup waits for the download to finish.</summary>
    public bool _isUpdate;
    public Text? rankingText;
    public Text? rankPoint;
    public Text? resultRank;
    public bool[] checkReward = new bool[3];
    public GameObject?[] showReward1 = new GameObject?[2];
    public GameObject?[] showReward2 = new GameObject?[2];
    public GameObject?[] showReward3 = new GameObject?[2];
    /// <summary>The player's own row in the update popup; may be absent.</summary>
    public IRankRow? rankMe;
    /// <summary>The own row while it stands (a destroyed row counts as none).</summary>
    private IRankRow? OwnRow => rankMe is EngineObject o && !o ? null : rankMe;

    /// <summary>Star points of the three week-end rewards.</summary>
    public static readonly int[] RewardStars = { 3, 8, 12 };

    private static CloudManager? Cloud => CloudManager.instance ? CloudManager.instance : null;
    private static GameManager? Hub => GameManager.instance;

    // ---- plain questions for the screens ----

    public static bool IsRefreshRunning => Cloud?.isRankUpdate ?? false;

    /// <summary>Whether the next <see cref="CheckTime"/> would start the hourly refresh.</summary>
    public static bool IsRefreshDue
    {
        get
        {
            var hub = Hub;
            if (hub?.basedata == null) return false;
            var cloud = Cloud;
            return cloud is { IsSignedIn: true, isRankUpdate: false }
                   && hub.GetTimeCur() > hub.basedata.updateRankTime_OAdate
                   && GameClock.Current.UtcNow >= cloud.nextDownloadTry;
        }
    }

    public static List<RankingObj> CurrentWeek => Hub?.rankingList ?? new List<RankingObj>();
    public static List<RankingObj> PreviousWeek => Hub?.rankingList_prev ?? new List<RankingObj>();
    public static float OwnPoints => Hub?.basedata?.rankPointMe ?? 0f;
    /// <summary>When the running week ends (game clock).</summary>
    public static DateTime WeekEndsAt => DateTime.FromOADate(Hub?.basedata?.endRankTime_OAdate ?? 0);
    /// <summary>When the next hourly refresh is due (game clock).</summary>
    public static DateTime NextRefreshAt => DateTime.FromOADate(Hub?.basedata?.updateRankTime_OAdate ?? 0);

    // ---- the week clock ----

    /// <summary>Now on the game clock (device UTC plus 9 hours).</summary>
    public static DateTime GameNow() => DateTime.SpecifyKind(GameClock.Current.UtcNow, DateTimeKind.Unspecified).AddHours(9);

    /// <summary>The start of week <paramref name="week"/> + 1 on the game clock, as an OLE date.</summary>
    public static double WeekEnd(GameManager hub, int week) =>
        DateTime.SpecifyKind(hub.GetOrginTime(), DateTimeKind.Unspecified).AddDays(week * 7.0 + 7.0).ToOADate();

    /// <summary>The start of the next full hour of the game clock, as an OLE date.</summary>
    public static double NextFullHour()
    {
        var t = GameNow().AddHours(1);
        return new DateTime(t.Year, t.Month, t.Day, t.Hour, 0, 0).ToOADate();
    }

    // ---- due checks ----

    /// <summary>A week closed now, or the hourly refresh was started now or runs; with the popup, the update popup shows.</summary>
    public bool CheckTime(bool isPopup)
    {
        if (!IsRankEnd() && !CheckUpdateRank()) return false;
        if (!isPopup) return true;
        _isUpdate = true;
        layerWeekEnd?.SetActive(false);
        layerUpdateRank?.SetActive(true);
        SetUpdateButtons();
        return true;
    }

    /// <summary>The group-creation picker's check: a week close here shows no week-end popup (its rewards are granted all the same).</summary>
    public bool CheckTime_Create()
    {
        if (IsRankEnd())
        {
            _isUpdate = true;
            if (Cloud is { } c) c.isEndRank = false;
        }
        else if (CheckUpdateRank())
        {
            _isUpdate = true;
            layerWeekEnd?.SetActive(false);
        }
        else return false;
        layerUpdateRank?.SetActive(true);
        SetUpdateButtons();
        return true;
    }

    /// <summary>Closes the week when the game clock is past its end: report, rewards, last week's list, and the new week's download.</summary>
    public bool IsRankEnd()
    {
        var hub = Hub;
        var b = hub?.basedata;
        if (hub == null || b == null) return false;
        if (!(hub.GetTimeCur() > b.endRankTime_OAdate)) return false;

        hub.SetDayToWeekCur();
        b.endRankTime_OAdate = WeekEnd(hub, b.rankWeek);
        var cloud = Cloud;
        if (cloud != null) cloud.isEndRank = true;

        if (hub.GetGroupObj_select() is { } group)
        {
            WeekEndReport(hub, group);
            MakePreviousList(hub, group);
            hub.SaveRanking_old();
        }
        b.rankPointMe = 0;

        string key = b.GetRankWeek_DB();
        GetDatabaseProc(key);
        GetRankSync(key);
        hub.SaveBaseData();
        return true;
    }

    /// <summary>The hourly refresh: due from the start of the hour after the last successful download; true when started now or running.</summary>
    public bool CheckUpdateRank()
    {
        var hub = Hub;
        var b = hub?.basedata;
        if (hub == null || b == null) return false;
        if (!(hub.GetTimeCur() > b.updateRankTime_OAdate)) return false;
        var cloud = Cloud;
        if (cloud == null) return false;
        if (cloud.isRankUpdate) return true;
        if (GameClock.Current.UtcNow < cloud.nextDownloadTry) return false; // waiting after a failure
        if (!cloud.IsSignedIn)
        {
            // nothing can be downloaded: try again later, and let play go on meanwhile
            EndDownload(cloud, ok: false, hourly: true);
            return false;
        }
        string key = b.GetRankWeek_DB();
        GetDatabaseProc(key);
        GetRankSync(key);
        return true;
    }

    // ---- the week close ----

    /// <summary>The closing week's rank and points of a group, with the player's own points counted in.</summary>
    private static (RankingObj? entry, int rank, float points) FinalStanding(GameManager hub, GroupObject group)
    {
        var list = hub.rankingList;
        var own = hub.basedata!.rankPointMe;
        var row = list.Find(r => r._GroupName == group.groupName);
        if (row == null) return (null, 0, 0);
        foreach (var e in RankingRule.Rank(list, r => ReferenceEquals(r, row) ? r._rankPoints + own : r._rankPoints))
            if (ReferenceEquals(e.Item, row)) return (row, e.Rank, e.Sum);
        return (row, 0, 0);
    }

    private void WeekEndReport(GameManager hub, GroupObject group)
    {
        for (int i = 0; i < 3; i++) checkReward[i] = false;
        var (entry, rank, points) = FinalStanding(hub, group);
        float own = hub.basedata!.rankPointMe;
        if (entry != null)
        {
            bool ranked = rank >= 1 && rank <= 100;
            double contribution = points != 0 ? own / (double)points * 100.0 : 0.0;
            var inv = CultureInfo.InvariantCulture;
            if (rankingText != null) rankingText.text = ranked ? "최종순위 " + rank.ToString(inv) + "위" : "최종 순위권밖";
            if (rankPoint != null) rankPoint.text = Math.Round((double)points, MidpointRounding.AwayFromZero).ToString("F0", inv) + "Pt";
            if (resultRank != null) resultRank.text = points != 0 ? "기여도 +" + contribution.ToString("F1", inv) + "%" : "기여도 0%";
            checkReward[0] = points != 0;
            checkReward[1] = rank <= 100 && contribution > 0;
            checkReward[2] = rank <= 100 && rank == 1 && contribution > 5;
        }
        var shows = new[] { showReward1, showReward2, showReward3 };
        int stars = 0;
        for (int k = 0; k < 3; k++)
        {
            shows[k][0]?.SetActive(checkReward[k]);
            shows[k][1]?.SetActive(!checkReward[k]);
            if (checkReward[k]) stars += RewardStars[k];
        }
        hub.SetChangeSP(stars, true);
        hub.SaveBaseData();
    }

    /// <summary>Last week's list: a copy of the closing list, entry by entry, with the player's points counted in and ranked so.</summary>
    private static void MakePreviousList(GameManager hub, GroupObject group)
    {
        var list = hub.rankingList;
        var own = hub.basedata!.rankPointMe;
        var row = list.Find(r => r._GroupName == group.groupName);
        var prev = hub.rankingList_prev;
        prev.Clear();
        foreach (var e in RankingRule.Rank(list, r => ReferenceEquals(r, row) ? r._rankPoints + own : r._rankPoints))
            prev.Add(new RankingObj
            {
                _GroupName = e.Item._GroupName,
                _rankPoints = e.Sum,
                rank_cur = e.Rank,
                rank_prev = e.Item.rank_prev,
                jounCount = e.Item.jounCount,
            });
    }

    // ---- downloads ----

    private static void BeginDownload(CloudManager cloud)
    {
        cloud.downloadsRunning++;
        cloud.isRankUpdate = true;
    }

    /// <summary>A download ended (main thread): the flag clears when none runs; a failed hourly one waits before the next try.</summary>
    private static void EndDownload(CloudManager cloud, bool ok, bool hourly)
    {
        if (cloud.downloadsRunning > 0) cloud.downloadsRunning--;
        cloud.isRankUpdate = cloud.downloadsRunning > 0;
        if (!hourly) return;
        if (ok)
        {
            cloud.downloadRetry.Reset();
            cloud.nextDownloadTry = DateTime.MinValue;
        }
        else cloud.nextDownloadTry = GameClock.Current.UtcNow + cloud.downloadRetry.NextDelay();
    }

    /// <summary>Downloads the week <paramref name="weekKey"/> (the running one) and rebuilds the current list from it.</summary>
    public void GetDatabaseProc(string weekKey)
    {
        var cloud = Cloud;
        if (cloud == null) return;
        BeginDownload(cloud);
        var user = cloud.cloudUer;
        if (user == null || cloud.databaseReference == null)
        {
            EndDownload(cloud, ok: false, hourly: true);
            return;
        }
        var tag = CloudManager.Tag.Current();
        string me = user.UserId;
        string? selected = Hub?.GetGroupObj_select()?.groupName;
        cloud.databaseReference.Child("rank_kor").GetValueAsync().Then((status, snap) =>
        {
            bool ok = false;
            try
            {
                if (status == DbStatus.Faulted) Log.Warn("랭킹읽기실패");
                if (status == DbStatus.Completed)
                {
                    Log.Info("랭킹읽기성공");
                    cloud.snapshot = snap;
                    var sums = RankAggregate.Of(snap, weekKey, leaveOut: me);
                    // the player counts for its group (its points stand locally); ranked here, off the main thread
                    if (!string.IsNullOrEmpty(selected)) sums.Add(selected, 0, 1);
                    var ranked = sums.Ranked();
                    cloud.HandOver(tag, "ranking " + weekKey, hub => ApplyCurrentWeek(hub!, sums, ranked, selected));
                    ok = true;
                }
            }
            catch (Exception e) { Log.Error("ranking " + weekKey + " could not be summed: " + e.Message); }
            finally
            {
                // whatever became of the result, the download has ended (a result that could not be summed failed)
                cloud.HandOver(CloudManager.Tag.None, "ranking ended", _ => EndDownload(cloud, ok, hourly: true));
            }
        });
    }

    /// <summary>The current list from a week's sums (main thread).</summary>
    internal static void ApplyCurrentWeek(GameManager hub, RankAggregate sums, List<RankedEntry<int>> ranked, string? countedFor)
    {
        var b = hub.basedata;
        if (b == null) return;
        string? name = hub.GetGroupObj_select()?.groupName;
        if (name != countedFor)
        {
            // the current group changed while the download ran: count the player for the new one
            if (!string.IsNullOrEmpty(countedFor)) sums.Uncount(countedFor);
            if (!string.IsNullOrEmpty(name)) sums.Add(name, 0, 1);
            ranked = sums.Ranked();
        }
        // a group nobody (not even the player) entered this week is named online now
        if (!string.IsNullOrEmpty(name) && sums.OwnName != name) Cloud?.SaveRankNAME(name);

        var list = hub.rankingList;
        var byName = new Dictionary<string, RankingObj>(list.Count, StringComparer.Ordinal);
        foreach (var e in list)
        {
            e.rank_prev = e.rank_cur;
            e.rank_cur = 0;
            if (e._GroupName != null) byName.TryAdd(e._GroupName, e);
        }
        list.Clear();
        foreach (var r in ranked)
        {
            string rowName = sums.Names[r.Item];
            if (!byName.Remove(rowName, out var entry)) entry = new RankingObj { rank_prev = 0 };
            entry.rank_cur = r.Rank;
            entry._GroupName = rowName;
            entry._rankPoints = r.Sum;
            entry.jounCount = sums.Counts[r.Item];
            list.Add(entry);
        }
        b.updateRankTime_OAdate = NextFullHour();
        // the two files are written on the next frames, one each (the base record, then the ranking
        // file), so no frame carries the rebuild and both disk writes
        if (Cloud is { } cloud)
        {
            var tag = CloudManager.Tag.CurrentAnyWeek();
            cloud.HandOver(tag, "base file", h =>
            {
                h?.SaveBaseData();
                cloud.HandOver(tag, "ranking file", h2 => h2?.SaveRanking());
            });
        }
        else
        {
            hub.SaveBaseData();
            hub.SaveRanking();
        }
    }

    /// <summary>Reads the player's own uploaded points of the week back; the larger of them and the local points stands.</summary>
    public void GetRankSync(string weekKey)
    {
        var cloud = Cloud;
        if (cloud == null || !cloud.IsSignedIn) return;
        // a removal not gone through yet would be undone by the read-back: wait for it
        if (cloud.HasPendingRemoval(weekKey)) return;
        var node = cloud.EntryRef(weekKey)?.Child("rankPt");
        if (node == null) return;
        var tag = CloudManager.Tag.Current();
        int removals = cloud.RemovalsAsked;
        node.GetValueAsync().Then((status, snap) =>
        {
            if (status != DbStatus.Completed || snap == null || !snap.Exists) return;
            cloud.snapshot = snap;
            string text = snap.Value ?? "";
            Log.Info("[CL]서버동기맞추기 + " + text);
            if (text.Length == 0) return;
            cloud.HandOver(tag, "own points", hub => ApplyOwnPoints(hub!, weekKey, text, removals));
        });
    }

    /// <summary>The own-points sync on the main thread (<paramref name="removalsBefore"/>: the removals asked for when the read was sent).</summary>
    internal static void ApplyOwnPoints(GameManager hub, string weekKey, string text, int removalsBefore)
    {
        var b = hub.basedata;
        var cloud = Cloud;
        if (b == null || b.GetRankWeek_DB() != weekKey) return;
        if (cloud != null && (cloud.isRankSave || cloud.HasPendingRemoval(weekKey))) return;
        // the entry was removed after the read went out: the answer may still hold what was removed
        if (cloud != null && cloud.RemovalsAsked != removalsBefore) return;
        if (!RankPoints.TryParse(text, out double v)) return;
        float server = RankPoints.Shown(v);
        // points earned since the last upload stay: the server's value only ever raises them
        if (!(server > b.rankPointMe)) return;
        b.rankPointMe = server;
        hub.SaveBaseData();
    }

    /// <summary>The ranking screen's previous-week button: downloads last week when no download runs; shows the update popup.</summary>
    public void GetPrevRank()
    {
        var cloud = Cloud;
        if (cloud != null && !cloud.isRankUpdate) GetRankPrevProcess();
        layerUpdateRank?.SetActive(true);
    }

    /// <summary>Downloads last week and rebuilds the previous list from it.</summary>
    public void GetRankPrevProcess()
    {
        var cloud = Cloud;
        var b = Hub?.basedata;
        if (cloud == null || b == null) return;
        BeginDownload(cloud);
        if (cloud.cloudUer == null || cloud.databaseReference == null)
        {
            EndDownload(cloud, ok: false, hourly: false);
            return;
        }
        string weekKey = b.GetRankWeekPrev_DB();
        var tag = CloudManager.Tag.Current();
        cloud.databaseReference.Child("rank_kor").GetValueAsync().Then((status, snap) =>
        {
            bool ok = false;
            try
            {
                if (status == DbStatus.Faulted) Log.Warn("읽기실패");
                if (status == DbStatus.Completed)
                {
                    Log.Info("읽기성공");
                    cloud.snapshot = snap;
                    // last week's points no longer stand locally: everyone counts, the player too
                    var sums = RankAggregate.Of(snap, weekKey);
                    var ranked = sums.Ranked();
                    cloud.HandOver(tag, "ranking " + weekKey, hub => ApplyPreviousWeek(hub!, sums, ranked));
                    ok = true;
                }
            }
            catch (Exception e) { Log.Error("ranking " + weekKey + " could not be summed: " + e.Message); }
            finally
            {
                cloud.HandOver(CloudManager.Tag.None, "ranking ended", _ => EndDownload(cloud, ok, hourly: false));
            }
        });
    }

    internal static void ApplyPreviousWeek(GameManager hub, RankAggregate sums, List<RankedEntry<int>> ranked)
    {
        var prev = hub.rankingList_prev;
        prev.Clear();
        foreach (var r in ranked)
            prev.Add(new RankingObj
            {
                _GroupName = sums.Names[r.Item],
                _rankPoints = r.Sum,
                rank_cur = r.Rank,
                rank_prev = 0,
                jounCount = sums.Counts[r.Item],
            });
        hub.SaveRanking_old();
    }

    // ---- the update popup ----

    private void SetUpdateButtons()
    {
        bool running = IsRefreshRunning;
        updateBtn[0]?.SetActive(running);
        updateBtn[1]?.SetActive(!running);
        if (running) OwnRow?.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!_isUpdate || IsRefreshRunning) return;
        SetUpdateButtons();
        ShowOwnRow();
        _isUpdate = false;
    }

    private void ShowOwnRow()
    {
        var hub = Hub;
        if (hub == null || (Cloud?.isEndRank ?? false)) return;
        var group = hub.GetGroupObj_select();
        if (group == null) return;
        var entry = hub.GetRankUpdate(group.groupName);
        var row = OwnRow;
        if (row == null || entry == null) return;
        row.SetupData(entry, true);
        row.gameObject.SetActive(true);
    }

    public void OnclickUpdateEnd()
    {
        layerUpdateRank?.SetActive(false);
        if (Cloud is { isEndRank: true } c)
        {
            c.isEndRank = false;
            layerWeekEnd?.SetActive(true);
        }
    }

    public void OnclickEndWeek() => layerWeekEnd?.SetActive(false);
}
