using Backstage.Engine;
using Backstage.Platform;

namespace Backstage.GameState;

/// <summary>
/// The save files of the hub: each record or record list in a file of its own, written whole when
/// the hub asks, read back in a fixed order at start-up, deleted by the title screen's wipes.
/// The writers and the reader work on the registered hub, whichever hub owns this service.
/// </summary>
public class SaveLoder
{
    public readonly string baseName = "zrbase.dat";
    public readonly string idolName = "zridol.dat";
    public readonly string groupName = "zrgroup.dat";
    public readonly string scheduleName = "zrschedule.dat";
    public readonly string eventName = "zrevent.dat";
    public readonly string rankName = "zrRank.dat";
    public readonly string rankOldName = "zrRank_old.dat";
    public readonly string identityName = "zrIdentity.dat";
    public readonly string orderName = "zrOrder.dat";
    public readonly string seasonName = "zrNewSeason.dat";
    public readonly string cardName = "zrCardName";

    /// <summary>Stays false: the hub makes a new service at every load.</summary>
    public bool isDataLoad;

    /// <summary>
    /// Set when the last load stopped on a file that could not be read for a reason other than what it
    /// holds (permission, I/O): it names the file. The load then touched nothing, and nothing is written
    /// into the save folder until a later load reads everything.
    /// </summary>
    public string? ReadFault { get; private set; }

    private readonly GameManager? _target;

    public SaveLoder() { }

    /// <summary>A service bound to one hub instead of the registered one (tests, tools).</summary>
    public SaveLoder(GameManager target) => _target = target;

    private GameManager Hub => _target ?? GameManager.instance ?? throw new InvalidOperationException("no game-state hub is registered");

    /// <summary>The save-folder path of a file name.</summary>
    public string pathforFilename(string filename) => SaveFolder.PathFor(filename);

    // ---- writers: true when the file was written ----

    public bool SaveDataBase() => Hub.basedata is { } b && SaveFile.Write(baseName, b);
    public bool SaveDataIDOL() => SaveFile.Write(idolName, Hub.idolList);
    public bool SaveDataGroup() => SaveFile.Write(groupName, Hub.groupList);
    public bool SaveDataSchedule() => SaveFile.Write(scheduleName, Hub.scheduleList);
    public bool SaveDataEvent() => SaveFile.Write(eventName, Hub.eventList);
    public bool SaveDataRanking() => SaveFile.Write(rankName, Hub.rankingList);
    public bool SaveDataRanking_old() => SaveFile.Write(rankOldName, Hub.rankingList_prev);
    public bool SaveDataldentity() => SaveFile.Write(identityName, Hub.identityList);
    public bool SaveOrder() => Hub.orderObj is { } o && SaveFile.Write(orderName, o);
    public bool SaveNewSeason() => Hub.seasonObj is { } s && SaveFile.Write(seasonName, s);

    /// <summary>The save files in the order they are read, each with the type of its root.</summary>
    public (string file, Type type)[] Files => new[]
    {
        (baseName, typeof(BaseData)),
        (idolName, typeof(List<IdolObject>)),
        (groupName, typeof(List<GroupObject>)),
        (scheduleName, typeof(List<ScheduleObject>)),
        (eventName, typeof(List<EventObject>)),
        (rankName, typeof(List<RankingObj>)),
        (rankOldName, typeof(List<RankingObj>)),
        (identityName, typeof(List<IdentityObj>)),
        (orderName, typeof(OrderObject)),
        (seasonName, typeof(NewSeasonObj)),
    };

    /// <summary>
    /// Reads every save file into the hub in the fixed order. A missing file keeps the hub's value
    /// (the goal set and season record become none); an empty file changes nothing; a damaged file is
    /// read from its previous generation; a file neither of whose generations decodes stops the load
    /// there (false), and it and every later file are kept aside before anything is saved over them.
    /// A file that cannot be read at all (permission, I/O) stops the load too, but leaves the hub's
    /// records and every file as they are (<see cref="ReadFault"/>).
    /// </summary>
    public bool LoadData()
    {
        var hub = Hub;
        ReadFault = null;
        SaveFile.Thaw();
        if (FolderFault() is string folderFault)
        {
            Stop(folderFault);
            return false;
        }
        var files = Files;
        // in the order of the files
        var stores = new (Action<object?> store, Action? missing)[]
        {
            (v => hub.basedata = (BaseData)v!, null),
            (v => hub.idolList = (List<IdolObject>)v!, null),
            (v => hub.groupList = (List<GroupObject>)v!, null),
            (v => hub.scheduleList = (List<ScheduleObject>)v!, null),
            (v => hub.eventList = (List<EventObject>)v!, null),
            (v => hub.rankingList = (List<RankingObj>)v!, null),
            (v => hub.rankingList_prev = (List<RankingObj>)v!, null),
            (v => hub.identityList = (List<IdentityObj>)v!, null),
            (v => hub.orderObj = (OrderObject)v!, () => hub.orderObj = null),
            (v => hub.seasonObj = (NewSeasonObj)v!, () => hub.seasonObj = null),
        };
        for (int i = 0; i < files.Length; i++)
        {
            var (file, type) = files[i];
            var (store, missing) = stores[i];
            switch (SaveFile.TryRead(file, type, out object? value, out string? problem))
            {
                case LoadOutcome.Unreadable:
                    Stop(problem ?? ("save file " + file + " could not be read"));
                    return false;
                case LoadOutcome.Loaded:
                    store(value);
                    break;
                case LoadOutcome.Missing:
                    missing?.Invoke();
                    break;
                case LoadOutcome.Empty:
                    break;
                case LoadOutcome.Failed:
                    missing?.Invoke();
                    for (int j = i + 1; j < files.Length; j++) SaveFile.MarkUnread(files[j].file);
                    Log.Warn($"loading stopped at {file}; the files after it were not read");
                    return false;
            }
        }
        return true;
    }

    private void Stop(string problem)
    {
        ReadFault = problem;
        SaveFile.Freeze(problem);
        Log.Error($"loading stopped: {problem}; nothing was changed in the save folder");
    }

    /// <summary>Why the save folder cannot be listed (its files would all look missing), or null.</summary>
    private string? FolderFault()
    {
        string dir = Path.GetDirectoryName(pathforFilename(baseName))!;
        if (!Directory.Exists(dir)) return null;
        try
        {
            using var e = Directory.EnumerateFileSystemEntries(dir).GetEnumerator();
            e.MoveNext();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the save folder {dir} could not be read: {e.Message}";
        }
    }

    /// <summary>The wipe: deletes every save file but last week's final ranking (and the shop file and notice cache).</summary>
    public void RemoveUserData()
    {
        foreach (var f in new[] { idolName, baseName, groupName, scheduleName, eventName, rankName, identityName, orderName, seasonName, cardName })
            SaveFile.Delete(f);
    }

    /// <summary>Deletes the goal file when it exists.</summary>
    public bool DelFileOrder() => SaveFile.Delete(orderName, keepUnreadAside: true);
}
