/*
 * Checks loading and saving of the ten record files against a real folder. SavedCompany fills a
 * hub and writes all ten, Damage spoils one, and a fresh hub is then loaded through SaveLoder to
 * see which records arrived and what later saves do with the spoiled and unread files. Each
 * GameWorld must be created before any save, because the save folder is static and hubs do not
 * name one. The helpers share one numbering, the position of a file in Order, so a change to that
 * list must be made in all of them.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.GameState.Nrbf;

namespace Backstage.Tests.Saves;

// Files on disk and the static save folder: one at a time, beside the engine tests.
[Collection("Engine")]
public class SaveLoadTests
{
    /// <summary>
    /// The sequence in which the loader reads the files. The load tests depend on it: a failure at
    /// one position means the later positions were not read. HoldsStored, ReadType and Records use
    /// the same positions.
    /// </summary>
    private static readonly string[] Order =
    {
        "zrbase.dat", "zridol.dat", "zrgroup.dat", "zrschedule.dat", "zrevent.dat",
        "zrRank.dat", "zrRank_old.dat", "zrIdentity.dat", "zrOrder.dat", "zrNewSeason.dat",
    };

    /// <summary>A company with something in every record, saved to all ten files.</summary>
    private static GameManager SavedCompany()
    {
        // The values set here are the ones HoldsStored looks for, such as endCount 2 and
        // designType 3; hubs under test start with other values so that stored and untouched
        // records can be told apart.
        var hub = new GameManager { basedata = new BaseData { companyName = "별빛", bPoint = 77 } };
        hub.idolList.Add(new IdolObject { idIdol = 1, idolName = "하나" });
        hub.groupList.Add(new GroupObject { idGroup = 2, groupName = "은하수" });
        hub.scheduleList.Add(new ScheduleObject { groupID = 2, lv_Show = 4 });
        hub.eventList.Add(new EventObject { eventID = 3, tileType = Tile_TYPES.TILE_BP });
        hub.rankingList.Add(new RankingObj { _GroupName = "은하수", _rankPoints = 10 });
        hub.rankingList_prev.Add(new RankingObj { _GroupName = "지난주", _rankPoints = 5 });
        hub.identityList.Add(new IdentityObj { idolid = 1, hair = 4 });
        hub.orderObj = new OrderObject { endCount = 2 };
        hub.seasonObj = new NewSeasonObj { designType = 3 };
        SaveAll(hub);
        return hub;
    }

    /// <summary>
    /// The array calls all ten saves in turn, so a false from one does not stop those after it.
    /// </summary>
    private static bool[] SaveAll(GameManager hub) => new[]
    {
        hub.SaveBaseData(), hub.SaveIdolData(), hub.SaveGroupData(), hub.SaveScheduleData(), hub.SaveEventData(),
        hub.SaveRanking(), hub.SaveRanking_old(), hub.SaveIdentityData(), hub.SaveOrder(), hub.SaveNewSeason(),
    };

    /// <summary>Whether the hub holds the stored record of the file at this position of the order.</summary>
    private static bool HoldsStored(GameManager hub, int i) => i switch
    {
        0 => hub.basedata?.companyName == "별빛",
        1 => hub.idolList.Count == 1,
        2 => hub.groupList.Count == 1,
        3 => hub.scheduleList.Count == 1,
        4 => hub.eventList.Count == 1,
        5 => hub.rankingList.Count == 1,
        6 => hub.rankingList_prev.Count == 1,
        7 => hub.identityList.Count == 1,
        8 => hub.orderObj?.endCount == 2,
        _ => hub.seasonObj?.designType == 3,
    };

    /// <summary>
    /// Spoils a file that must already exist, since its bytes are read first. An unknown damage
    /// name changes nothing.
    /// </summary>
    private static void Damage(GameWorld dir, string file, string damage)
    {
        string p = dir.PathOf(file);
        byte[] good = File.ReadAllBytes(p);
        switch (damage)
        {
            // Keeps the first two thirds, rounded down: 100 bytes become 66.
            case "truncated": File.WriteAllBytes(p, good[..(good.Length * 2 / 3)]); break;
            case "zero length": File.WriteAllBytes(p, Array.Empty<byte>()); break;
            case "missing": File.Delete(p); break;
            // Writes a well-formed file holding the wrong type of record. The base file gets a
            // goal set and the others a base record, so the root never matches what the loader
            // expects.
            case "wrong root": File.WriteAllBytes(p, NrbfWriter.ToBytes(file == "zrbase.dat" ? new OrderObject() : new BaseData())); break;
            case "garbage": File.WriteAllBytes(p, new byte[] { 0x50, 0x4b, 3, 4, 0, 0, 0, 0, 9 }); break;
        }
    }

    [Theory]
    [InlineData("zrbase.dat", "truncated")]
    [InlineData("zrbase.dat", "garbage")]
    [InlineData("zrgroup.dat", "truncated")]
    [InlineData("zrgroup.dat", "wrong root")]
    [InlineData("zrgroup.dat", "zero length")]
    [InlineData("zrgroup.dat", "missing")]
    [InlineData("zrOrder.dat", "wrong root")]
    [InlineData("zrOrder.dat", "zero length")]
    [InlineData("zrOrder.dat", "missing")]
    [InlineData("zrNewSeason.dat", "truncated")]
    [InlineData("zrNewSeason.dat", "missing")]
    public void A_bad_file_stops_the_load_and_nothing_unread_is_overwritten_unseen(string file, string damage)
    {
        using var dir = new GameWorld();
        SavedCompany();
        Damage(dir, file, damage);
        int broken = Array.IndexOf(Order, file);
        // An empty or absent file counts as having no data and the load goes on; the other kinds
        // of damage end it.
        bool fails = damage is not ("zero length" or "missing");
        // Taken after the damage and before the load, so the kept copies are compared with the
        // damaged bytes. A missing file is stored as null.
        var before = Order.ToDictionary(f => f, f => File.Exists(dir.PathOf(f)) ? File.ReadAllBytes(dir.PathOf(f)) : null);

        // the hub already holds a goal set and a season of its own
        var hub = new GameManager { orderObj = new OrderObject { endCount = 7 }, seasonObj = new NewSeasonObj { designType = 6 } };
        bool ok = new SaveLoder(hub).LoadData();

        Assert.Equal(!fails, ok);
        for (int i = 0; i < Order.Length; i++)
        {
            // With zrgroup.dat truncated, broken is 2: positions 0 and 1 must be read and 2 to 9
            // must not. With it missing, only position 2 lacks its record.
            if (i < broken || (i > broken && !fails)) Assert.True(HoldsStored(hub, i), $"{Order[i]} should have been read");
            else Assert.False(HoldsStored(hub, i), $"{Order[i]} should not have been read");
        }
        // the goal set and the season: none when their file is missing or failed, untouched when never reached or empty
        if (file == "zrOrder.dat") Assert.Equal(damage == "zero length" ? 7 : -1, hub.orderObj?.endCount ?? -1);
        else if (fails && broken < 8) Assert.Equal(7, hub.orderObj!.endCount);
        // The season is last in the order, so a failure in any other file means it was never
        // reached and the hub's own value 6 stays.
        if (file == "zrNewSeason.dat") Assert.Null(hub.seasonObj);
        else if (fails) Assert.Equal(6, hub.seasonObj!.designType);

        // saving everything afterwards keeps the failed file and every unread one beside, with their bytes
        hub.basedata ??= new BaseData();
        // The fillers let all ten saves write: a null base record or season makes its save return
        // false, and a null goal set makes SaveOrder delete the file instead.
        hub.orderObj ??= new OrderObject();
        hub.seasonObj ??= new NewSeasonObj();
        Assert.All(SaveAll(hub), Assert.True);
        for (int i = 0; i < Order.Length; i++)
        {
            var kept = SaveFile.KeptAside(Order[i]);
            if (fails && i >= broken)
            {
                var one = Assert.Single(kept);
                // The suffix is a time stamp, so this exact match relies on the game's clock
                // giving the same time in each run.
                Assert.EndsWith(Order[i] + ".bad-20240506-070809", one);
                Assert.Equal(before[Order[i]], File.ReadAllBytes(one));
                Assert.Contains(Log.RecentLines, l => l.Contains("kept as " + Order[i] + ".bad-20240506-070809"));
            }
            else Assert.Empty(kept);
            // The new file must read back with its proper type, which shows that the save replaced
            // the damaged content.
            Assert.True(SaveFile.TryRead(Order[i], ReadType(i), out _) == LoadOutcome.Loaded, Order[i]);
        }
        // once kept aside, later saves write over the new file as usual
        Assert.True(hub.SaveGroupData());
        // The save above is the second since the load. A second copy here would mean that the mark
        // to keep the file was not cleared by the first.
        Assert.True(SaveFile.KeptAside("zrgroup.dat").Length <= 1);
        Assert.Empty(Directory.GetFiles(dir.Dir, "*.tmp"));
    }

    private static Type ReadType(int i) => i switch
    {
        0 => typeof(BaseData), 1 => typeof(List<IdolObject>), 2 => typeof(List<GroupObject>), 3 => typeof(List<ScheduleObject>),
        4 => typeof(List<EventObject>), 5 or 6 => typeof(List<RankingObj>), 7 => typeof(List<IdentityObj>),
        8 => typeof(OrderObject), _ => typeof(NewSeasonObj),
    };

    /// <summary>
    /// The hub's records by position in Order, so two hubs can be compared one by one.
    /// </summary>
    private static object?[] Records(GameManager h) => new object?[]
    {
        h.basedata, h.idolList, h.groupList, h.scheduleList, h.eventList, h.rankingList, h.rankingList_prev, h.identityList, h.orderObj, h.seasonObj,
    };

    [Theory]
    [InlineData("zridol.dat", "rewritten after")]
    [InlineData("zridol.dat", "truncated after")]
    [InlineData("zrgroup.dat", "truncated before")]
    [InlineData("zrbase.dat", "missing after")]
    [InlineData("zrNewSeason.dat", "zero length after")]
    [InlineData("zrIdentity.dat", "wrong root before")]
    public void Files_read_ahead_load_as_the_files_on_disk_are_when_the_load_reads_them(string file, string change)
    {
        using var dir = new GameWorld();
        var saved = SavedCompany();
        // Cuts off the last word, which gives the timing: "wrong root before" leaves "wrong root".
        string damage = change[..change.LastIndexOf(' ')];
        void Change()
        {
            if (damage != "rewritten") { Damage(dir, file, damage); return; }
            // A valid rewrite through the normal save, leaving two idols on disk where the
            // read-ahead saw one.
            saved.idolList.Add(new IdolObject { idIdol = 9, idolName = "새얼굴" });
            Assert.True(saved.SaveIdolData());
        }
        if (change.EndsWith("before")) Change();
        SaveFile.ReadAhead(new SaveLoder().Files);
        // ReadAheadTime becomes non-null when the background read is done. Without this wait a
        // change meant to come after could land while files are still being read.
        Assert.True(SpinWait.SpinUntil(() => SaveFile.ReadAheadTime != null, TimeSpan.FromSeconds(20)));
        if (change.EndsWith("after")) Change();

        var ahead = new GameManager();
        bool aheadOk = new SaveLoder(ahead).LoadData();
        // ToArray takes the answers now. Left lazy, the query would run after the second load,
        // which sets these marks anew, and would compare that load with itself.
        var aheadKept = Order.Select(f => SaveFile.IsKeptBeforeWrite(f)).ToArray();
        // the same folder loaded again with nothing read ahead
        var plain = new GameManager();
        bool plainOk = new SaveLoder(plain).LoadData();

        Assert.Equal(plainOk, aheadOk);
        Assert.Equal(Order.Select(f => SaveFile.IsKeptBeforeWrite(f)), aheadKept);
        var a = Records(ahead);
        var p = Records(plain);
        // Records are compared by their serialized bytes, since the two loads build separate
        // objects. Two nulls count as equal; null against a record does not.
        for (int i = 0; i < Order.Length; i++)
            Assert.True((a[i] == null ? null : NrbfWriter.ToBytes(a[i]!))?.AsSpan().SequenceEqual(p[i] == null ? null : NrbfWriter.ToBytes(p[i]!)) ?? p[i] == null, Order[i]);
        if (damage == "rewritten") Assert.Equal(2, ahead.idolList.Count);
        // The second load must build its own list; a shared one would let changes in one hub
        // appear in the other.
        Assert.NotSame(ahead.idolList, plain.idolList);
    }

    [Fact]
    public void With_no_files_the_load_succeeds_with_empty_lists_and_no_goal_set_or_season()
    {
        using var dir = new GameWorld();
        // Both start non-null so that null afterwards proves the load cleared them.
        var hub = new GameManager { orderObj = new OrderObject(), seasonObj = new NewSeasonObj() };
        Assert.True(new SaveLoder(hub).LoadData());
        Assert.Null(hub.basedata);
        Assert.Empty(hub.idolList);
        Assert.Null(hub.orderObj);
        Assert.Null(hub.seasonObj);
    }

    [Fact]
    public void A_save_that_cannot_be_written_says_so_and_the_old_file_stays()
    {
        using var dir = new GameWorld();
        var hub = SavedCompany();
        byte[] old = File.ReadAllBytes(dir.PathOf("zridol.dat"));
        // Writing goes to the temporary file before the real one is touched, so a failure at this
        // point leaves the old bytes whole.
        Directory.CreateDirectory(dir.PathOf("zridol.dat.tmp"));  // the temporary file cannot be made
        dir.ExpectError("zridol.dat could not be written");

        hub.idolList.Add(new IdolObject { idIdol = 2 });
        Assert.False(hub.SaveIdolData());
        Assert.Equal(old, File.ReadAllBytes(dir.PathOf("zridol.dat")));
        Assert.Contains(Log.RecentLines, l => l.Contains("zridol.dat could not be written"));

        Directory.Delete(dir.PathOf("zridol.dat.tmp"));
        Assert.True(hub.SaveIdolData());
        // The -1 turns a failed read into a count mismatch.
        Assert.Equal(2, SaveFile.TryRead<List<IdolObject>>("zridol.dat", out var back) == LoadOutcome.Loaded ? back!.Count : -1);
    }

    [Fact]
    public void The_base_save_needs_a_base_record_and_the_season_save_a_season()
    {
        using var dir = new GameWorld();
        var hub = SavedCompany();
        byte[] season = File.ReadAllBytes(dir.PathOf("zrNewSeason.dat"));
        hub.basedata = null;
        hub.seasonObj = null;
        // Unlike a null goal set, for which the save deletes the file and returns true, a null
        // base record or season is refused and the season file keeps its bytes.
        Assert.False(hub.SaveBaseData());
        Assert.False(hub.SaveNewSeason());
        Assert.Equal(season, File.ReadAllBytes(dir.PathOf("zrNewSeason.dat")));
    }

    [Fact]
    public void The_group_switch_leaves_an_empty_board_no_goal_file_and_a_fresh_season()
    {
        using var dir = new GameWorld();
        var hub = SavedCompany();
        hub.ChangeGroupToDelEvent();
        Assert.False(File.Exists(dir.PathOf("zrOrder.dat")));
        // The files are read directly, since the hub's own lists would not show whether the change
        // was written.
        Assert.Equal(LoadOutcome.Loaded, SaveFile.TryRead<List<EventObject>>("zrevent.dat", out var events));
        Assert.Empty(events!);
        Assert.Equal(LoadOutcome.Loaded, SaveFile.TryRead<NewSeasonObj>("zrNewSeason.dat", out var season));
        // The saved company had designType 3, so -1 shows that a new season replaced it on disk.
        Assert.Equal(-1, season!.designType);
    }

    [Fact]
    public void Dropping_a_goal_file_that_failed_to_load_keeps_it_aside_instead_of_deleting_it()
    {
        using var dir = new GameWorld();
        SavedCompany();
        Damage(dir, "zrOrder.dat", "truncated");
        byte[] damaged = File.ReadAllBytes(dir.PathOf("zrOrder.dat"));
        var hub = new GameManager();
        Assert.False(new SaveLoder(hub).LoadData());
        // This is a new loader, so the mark left by the failed load is held outside the loader
        // that set it. Because of that mark the file is moved aside and not deleted.
        Assert.True(new SaveLoder(hub).DelFileOrder());
        Assert.False(File.Exists(dir.PathOf("zrOrder.dat")));
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(SaveFile.KeptAside("zrOrder.dat"))));
    }

    [Fact]
    public void Removing_a_trait_record_that_is_not_there_still_writes_the_trait_file()
    {
        using var dir = new GameWorld();
        var hub = new GameManager();
        // The list is empty and id 42 matches nothing, yet the save runs and leaves a readable
        // file with no entries.
        hub.RemoveIdentity(42);
        Assert.Equal(LoadOutcome.Loaded, SaveFile.TryRead<List<IdentityObj>>("zrIdentity.dat", out var list));
        Assert.Empty(list!);
    }

    [Fact]
    public void The_wipe_keeps_last_weeks_ranking_the_shop_and_the_notices()
    {
        using var dir = new GameWorld();
        SavedCompany();
        foreach (var extra in new[] { "zrCardName", "zrShop.dat", "notice.dat" }) File.WriteAllBytes(dir.PathOf(extra), new byte[] { 1 });
        new SaveLoder().RemoveUserData();
        // The full listing is compared, so a file wrongly left behind fails the test as surely as
        // one wrongly removed. Ordinal sorting keeps the expected order the same under any
        // culture.
        Assert.Equal(new[] { "notice.dat", "zrRank_old.dat", "zrShop.dat" },
            Directory.GetFiles(dir.Dir).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal));
    }

    [Fact]
    public void The_save_folder_is_created_when_missing()
    {
        using var dir = new GameWorld();
        // GameWorld has already made the folder, so it is removed to make the save create it
        // again.
        Directory.Delete(dir.Dir, recursive: true);       // as on a machine the game never ran on
        Assert.False(Directory.Exists(dir.Dir));
        var hub = new GameManager { basedata = new BaseData() };
        Assert.True(hub.SaveBaseData());
        Assert.True(File.Exists(dir.PathOf("zrbase.dat")));
    }
}
