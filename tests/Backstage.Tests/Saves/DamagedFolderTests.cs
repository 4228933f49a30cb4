/*
 * Exercises the save layer against files that are damaged, missing, emptied or locked. Tests that
 * touch the disk open a GameWorld over a folder, save through a GameManager, harm a file, and then
 * load into a second hub or read the file back directly, so that memory cannot cover for the disk.
 * TwoRounds saves everything twice with different contents, so a loaded value tells which
 * generation it came from. TypeOf and the stop test both rely on positions in Order. The list-size
 * test needs no folder and edits serialized bytes in memory.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.GameState.Nrbf;

namespace Backstage.Tests.Saves;

// Files on disk and the static save folder: one at a time, beside the engine tests.
[Collection("Engine")]
public class DamagedFolderTests
{
    /// <summary>
    /// The position carries meaning: TypeOf picks the record type by it, and index 0 marks the case
    /// where a stopped load leaves no base data. Inserting a name shifts the type of the ones after
    /// it.
    /// </summary>
    private static readonly string[] Order =
    {
        "zrbase.dat", "zridol.dat", "zrgroup.dat", "zrschedule.dat", "zrevent.dat",
        "zrRank.dat", "zrRank_old.dat", "zrIdentity.dat", "zrOrder.dat", "zrNewSeason.dat",
    };

    /// <summary>
    /// The saves run in the order written, and one that returns false does not stop the rest;
    /// callers assert over the whole array.
    /// </summary>
    private static bool[] SaveAll(GameManager hub) => new[]
    {
        hub.SaveBaseData(), hub.SaveIdolData(), hub.SaveGroupData(), hub.SaveScheduleData(), hub.SaveEventData(),
        hub.SaveRanking(), hub.SaveRanking_old(), hub.SaveIdentityData(), hub.SaveOrder(), hub.SaveNewSeason(),
    };

    /// <summary>
    /// A company saved twice: every file's previous generation holds the first round ("첫째", one idol,
    /// one group), the file itself the second ("둘째", two idols, two groups).
    /// </summary>
    private static GameManager TwoRounds()
    {
        // The ids agree across records: group 10 is selected and exists, and the idol, schedule
        // and identity entries refer to it or to idol 1.
        var hub = new GameManager { basedata = new BaseData { companyName = "첫째", selGroup_Index = 10 } };
        hub.idolList.Add(new IdolObject { idIdol = 1, idolName = "하나", groupIndex = 10 });
        hub.groupList.Add(new GroupObject { idGroup = 10, groupName = "은하수" });
        hub.scheduleList.Add(new ScheduleObject { groupID = 10 });
        hub.identityList.Add(new IdentityObj { idolid = 1 });
        hub.orderObj = new OrderObject { endCount = 1 };
        hub.seasonObj = new NewSeasonObj { designType = 1 };
        // This round creates the files; the second SaveAll is what turns them into the .bak
        // generation.
        Assert.All(SaveAll(hub), Assert.True);
        // The same hub is changed in place, so lists grow from one entry to two and a count of 1
        // after loading means the first round.
        hub.basedata.companyName = "둘째";
        hub.idolList.Add(new IdolObject { idIdol = 2, idolName = "두리", groupIndex = 11 });
        hub.groupList.Add(new GroupObject { idGroup = 11, groupName = "별무리" });
        hub.scheduleList.Add(new ScheduleObject { groupID = 11 });
        hub.identityList.Add(new IdentityObj { idolid = 2 });
        hub.orderObj.endCount = 2;
        hub.seasonObj.designType = 2;
        Assert.All(SaveAll(hub), Assert.True);
        return hub;
    }

    /// <summary>
    /// Truncation leaves a valid beginning, so reading breaks off part-way (900 bytes become 600);
    /// the flip keeps the length and spoils the very first byte. The file must exist, and the flip
    /// needs at least one byte.
    /// </summary>
    private static void Spoil(string path, bool truncate)
    {
        byte[] b = File.ReadAllBytes(path);
        if (truncate) File.WriteAllBytes(path, b[..(b.Length * 2 / 3)]);
        else { b[0] ^= 0xFF; File.WriteAllBytes(path, b); }   // the stream header's record kind flipped
    }

    public enum Damage { File, FileAndPrevious, FileGone }

    /// <summary>
    /// Single damage is tried on the first, a middle and the last name in Order; double damage on
    /// the first two, to see a stop with and without base data.
    /// </summary>
    [Theory]
    [InlineData("zrbase.dat", Damage.File)]
    [InlineData("zrgroup.dat", Damage.File)]
    [InlineData("zrNewSeason.dat", Damage.File)]
    [InlineData("zrgroup.dat", Damage.FileGone)]
    [InlineData("zrbase.dat", Damage.FileAndPrevious)]
    [InlineData("zridol.dat", Damage.FileAndPrevious)]
    public void A_damaged_file_loads_its_previous_generation_and_only_both_damaged_stop_the_load(string file, Damage damage)
    {
        using var dir = new GameWorld();
        TwoRounds();
        string path = dir.PathOf(file);
        if (damage == Damage.FileGone) File.Delete(path);
        else Spoil(path, truncate: file != "zrbase.dat");
        if (damage == Damage.FileAndPrevious) Spoil(path + ".bak", truncate: true);
        // Taken before the load, to be compared later with the copy kept aside; null when the file
        // was deleted, since there is nothing to keep.
        byte[]? damaged = File.Exists(path) ? File.ReadAllBytes(path) : null;

        var hub = new GameManager();
        bool ok = new SaveLoder(hub).LoadData();
        int broken = Array.IndexOf(Order, file);

        if (damage == Damage.FileAndPrevious)
        {
            // the stop rule: the file and the ones after it unread, and kept aside before any save over them
            Assert.False(ok);
            // For zrbase.dat the index is 0 and nothing was read; for zridol.dat it is 1, so the
            // base data was loaded before the stop. Groups come after both and stay empty.
            Assert.Equal(broken > 0, hub.basedata != null);
            Assert.Empty(hub.groupList);
            // Objects the stopped load left null are filled in so that the saves have something to
            // write; with a null orderObj, SaveOrder would remove its file instead.
            hub.basedata ??= new BaseData();
            hub.orderObj ??= new OrderObject();
            hub.seasonObj ??= new NewSeasonObj();
            SaveAll(hub);
            // Assert.Single returns the one element, so this checks both that there is a single
            // kept copy and that it holds the damaged bytes.
            Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(SaveFile.KeptAside(file))));
            // This file was not damaged but came after the stop, so it is kept aside as well
            // before being overwritten.
            Assert.Single(SaveFile.KeptAside("zrNewSeason.dat"));
            return;
        }

        // the company loads whole: the damaged file from its previous generation, every other file as saved last
        Assert.True(ok);
        // Only the damaged file falls back a generation: with zrgroup.dat spoiled the name is
        // still "둘째" and there are two idols, but one group.
        Assert.Equal(file == "zrbase.dat" ? "첫째" : "둘째", hub.basedata!.companyName);
        Assert.Equal(file == "zrgroup.dat" ? 1 : 2, hub.groupList.Count);
        Assert.Equal(2, hub.idolList.Count);
        // With the older group file, the second schedule names group 11, which was not loaded;
        // LoadData still hands out both entries.
        Assert.Equal(2, hub.scheduleList.Count);
        Assert.Equal(file == "zrNewSeason.dat" ? 1 : 2, hub.seasonObj!.designType);
        Assert.Equal(2, hub.orderObj!.endCount);
        Assert.Contains(Log.RecentLines, l => l.Contains(file + ".bak") && l.Contains("loaded"));

        // the damaged file is kept aside at the first save over it; the good generation is not lost meanwhile
        Assert.True(SaveAll(hub).All(x => x));
        if (damaged != null) Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(SaveFile.KeptAside(file))));
        else Assert.Empty(SaveFile.KeptAside(file));
        Assert.Equal(LoadOutcome.Loaded, SaveFile.TryRead(file, TypeOf(file), out _));
    }

    /// <summary>
    /// Ranks and old ranks share one type. The last arm takes index 9 and also the -1 of an unknown
    /// name, so callers must pass a name from Order.
    /// </summary>
    private static Type TypeOf(string file) => Array.IndexOf(Order, file) switch
    {
        0 => typeof(BaseData), 1 => typeof(List<IdolObject>), 2 => typeof(List<GroupObject>), 3 => typeof(List<ScheduleObject>),
        4 => typeof(List<EventObject>), 5 or 6 => typeof(List<RankingObj>), 7 => typeof(List<IdentityObj>),
        8 => typeof(OrderObject), _ => typeof(NewSeasonObj),
    };

    [Fact]
    public void An_emptied_file_never_pushes_out_a_good_previous_generation()
    {
        using var dir = new GameWorld();
        var hub = new GameManager { basedata = new BaseData { bPoint = 1 } };
        Assert.True(hub.SaveBaseData());
        hub.basedata.bPoint = 2;
        Assert.True(hub.SaveBaseData());
        // After two saves the file holds 2 and the .bak holds 1; these are the bytes that must
        // survive.
        byte[] previous = File.ReadAllBytes(dir.PathOf("zrbase.dat.bak"));
        // damage from outside leaves the company file empty
        File.WriteAllBytes(dir.PathOf("zrbase.dat"), Array.Empty<byte>());
        hub.basedata.bPoint = 3;
        Assert.True(hub.SaveBaseData());
        // An ordinary rotation would have moved the empty file over the .bak, losing the one
        // readable older copy.
        Assert.Equal(previous, File.ReadAllBytes(dir.PathOf("zrbase.dat.bak")));
        Assert.Equal(LoadOutcome.Loaded, SaveFile.TryRead<BaseData>("zrbase.dat", out var now));
        Assert.Equal(3, now!.bPoint);
    }

    [Fact]
    public void Each_save_keeps_the_file_it_replaces_as_the_previous_generation_and_the_wipe_removes_both()
    {
        using var dir = new GameWorld();
        var hub = new GameManager { basedata = new BaseData { bPoint = 1 } };
        Assert.True(hub.SaveBaseData());
        // The first save replaces nothing, so there is no previous generation yet.
        Assert.False(File.Exists(dir.PathOf("zrbase.dat.bak")));
        byte[] first = File.ReadAllBytes(dir.PathOf("zrbase.dat"));
        hub.basedata.bPoint = 2;
        Assert.True(hub.SaveBaseData());
        Assert.Equal(first, File.ReadAllBytes(dir.PathOf("zrbase.dat.bak")));
        Assert.Empty(Directory.GetFiles(dir.Dir, "*.tmp"));

        hub.orderObj = new OrderObject();
        // Two saves, so that both the file and its .bak exist before the null order has to remove
        // them.
        hub.SaveOrder();
        hub.SaveOrder();
        hub.orderObj = null;
        hub.SaveOrder();                           // no goal set: the file and its previous generation go
        Assert.False(File.Exists(dir.PathOf("zrOrder.dat")));
        Assert.False(File.Exists(dir.PathOf("zrOrder.dat.bak")));

        new SaveLoder(hub).RemoveUserData();
        Assert.Empty(Directory.GetFiles(dir.Dir, "zrbase.dat*"));
    }

    [Fact]
    public void The_folder_is_flushed_after_the_rename_where_the_platform_can()
    {
        using var dir = new GameWorld();
        // On other platforms the test ends here and passes without asserting anything.
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(FolderSync.Flush(dir.Dir));
        Assert.True(FolderSync.Available);
    }

    [Theory]
    [InlineData("zrbase.dat")]
    [InlineData("zrgroup.dat")]
    [InlineData("zrNewSeason.dat")]
    public void A_file_that_cannot_be_read_stops_start_up_naming_it_and_touches_nothing(string file)
    {
        using var dir = new GameWorld();
        TwoRounds();
        var before = Snapshot(dir.Dir);
        // another program holds the file: reading it fails for a reason that is not its content
        dir.ExpectError("save file " + file + " could not be read");
        // FileShare.None makes other opens fail until the block ends, so the second Snapshot,
        // which reads this very file, has to come after it.
        using (new FileStream(dir.PathOf(file), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            var hub = dir.StartHub();
            Assert.Contains(file, hub.startupError);
            Assert.Equal(hub.startupError, EngineSettings.FatalError);
            if (file == "zrbase.dat") Assert.Null(hub.basedata);      // no fresh company
            dir.Step(2);
            Assert.False(hub.SaveBaseData());                          // nothing is written while start-up is stopped
        }
        Assert.Equal(before, Snapshot(dir.Dir));

        // once it can be read again, the next start loads it all
        dir.Restart();
        // The second round comes back ("둘째", two groups), so the refused start neither lost the
        // file nor left the .bak in its place.
        var again = dir.StartHub();
        Assert.Null(again.startupError);
        Assert.Equal("둘째", again.basedata!.companyName);
        Assert.Equal(2, again.groupList.Count);
    }

    /// <summary>
    /// Contents become Base64 strings so that two snapshots compare by value; an added, removed or
    /// altered file makes them differ. Logs are left out because they may grow during the run.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string dir) =>
        Directory.GetFiles(dir).Where(f => !f.EndsWith(".log", StringComparison.Ordinal)).ToDictionary(
            f => Path.GetFileName(f), f => Convert.ToBase64String(File.ReadAllBytes(f)));

    [Fact]
    public void A_damaged_list_size_fails_the_file_without_reserving_room_for_it()
    {
        var list = new List<IdolObject> { new() { idIdol = 1 }, new() { idIdol = 2 }, new() { idIdol = 3 } };
        byte[] bytes = NrbfWriter.ToBytes(list);
        // the list's member values: a reference to its entries, then _size (3), then _version
        int at = -1;
        // The pattern is the tag 0x09, a four-byte reference id, then the four-byte size, so the
        // size sits at i + 5 and nine bytes must remain. The scan stops at the first match.
        for (int i = 0; i + 9 <= bytes.Length && at < 0; i++)
            if (bytes[i] == 0x09 && BitConverter.ToInt32(bytes, i + 5) == 3) at = i + 5;
        Assert.True(at > 0, "the list size was not found");

        // Proves the offset before it is used for damage: if these bytes were anything but the
        // size, writing 2 would not cut three entries to two.
        BitConverter.GetBytes(2).CopyTo(bytes, at);   // it is the size: two entries count
        Assert.Equal(2, ((List<IdolObject>)NrbfReader.Read(new MemoryStream(bytes), typeof(List<IdolObject>))).Count);

        // That is 2,139,062,143, still a positive int, so a check for negative sizes would not
        // catch it.
        BitConverter.GetBytes(0x7F7F7F7F).CopyTo(bytes, at);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<SaveFormatException>(() => NrbfReader.Read(new MemoryStream(bytes), typeof(List<IdolObject>)));
        Assert.Contains("beyond", e.Message);
        // The limit is 64 MiB (67,108,864 bytes); an array of that many 8-byte references would
        // take about 17 GB.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64L << 20, "the reader reserved room for the damaged size");
    }
}
