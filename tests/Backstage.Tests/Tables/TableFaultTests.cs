/*
 * Feeds damaged and oddly ended tables to the loaders and checks that each fault is reported with
 * its file and, where a field is at fault, its line and column. TableFaultTests hands text
 * straight to EventManager through TableFixture, or to ShopManager.CheckTable, and reads LoadError
 * or the returned message. ShopTableStartupTests goes through real files instead: it copies the
 * assets to a temporary folder, spoils one table, starts the hub and expects the same fault in
 * startupError and EngineSettings.FatalError. Those tests change shared engine state such as
 * Resources.Root, so they run in the Engine collection.
 */
using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Tests.Tables;

/// <summary>Damaged tables: they either load whole or stop the load naming the file, never lose rows without a word.</summary>
public class TableFaultTests
{
    /// <summary>
    /// Fifteen columns; the rows below have to match this count and order. costBP is column 2 and
    /// base_money column 5, counted from 0.
    /// </summary>
    private const string WorkHeader = "typeid,typeLV,costBP,costHP,base_rank,base_money,base_fan,add_rank,add_money,add_fan,fundMP,fundRate,fundAdd,title,comment";

    /// <summary>
    /// A sound row whose costBP can be varied, which lets a test tell two rows apart: Work() gives
    /// 6 and Work("7") gives 7.
    /// </summary>
    private static string Work(string costBP = "6", string baseMoney = "100") =>
        $"0,0,{costBP},10.0,40,{baseMoney},0,3,0,1,2500,10,60,싱글앨범,설명";

    [Theory]
    [InlineData("\r\n")]
    [InlineData("\r")]
    [InlineData("\n")]
    public void Every_line_end_reads_alike(string end)
    {
        // The text closes with a line end too, which must not be taken for a third row.
        string text = WorkHeader + end + Work() + end + Work("7") + end;
        var em = new TableFixture().WithText("work_schedule", text).Load();
        Assert.Equal(new[] { 6f, 7f }, em.listWorkSchedule.Select(r => r.costBP));
        Assert.Equal("설명", em.listWorkSchedule[1].comment);   // no stray CR at the end of the last field
    }

    /// <summary>
    /// 1e39 lies above the largest float (about 3.4e38) and .NET parses it to infinity instead of
    /// failing, so it meets the same message as a written Infinity. 99999999999 lies above the int
    /// limit of 2147483647 and is reported as out of range.
    /// </summary>
    [Theory]
    [InlineData("", "holds no rows")]
    [InlineData(WorkHeader + "\n", "holds no rows")]
    [InlineData(WorkHeader, "holds no rows")]
    [InlineData("0,0,6,10.0,40,100,0,3,0,1,2500,10,60,싱글앨범,설명\n0,1,7,10.0,40,100,0,3,0,1,2500,10,60,미니앨범,설명\n", "header is missing")]
    [InlineData(WorkHeader + "\n0,0,6,10.0,40,100,0,3,0,1,2500,10,60,싱글|앨범,설명,extra\n" + "0,1,7,10.0,40,100,0,3,0,1,2500,10,60,미니앨범,설명\n", "holds no rows")]
    [InlineData(WorkHeader + "\n0,0,Infinity,10.0,40,100,0,3,0,1,2500,10,60,t,c\n", "not a finite number")]
    [InlineData(WorkHeader + "\n0,0,NaN,10.0,40,100,0,3,0,1,2500,10,60,t,c\n", "not a finite number")]
    [InlineData(WorkHeader + "\n0,0,1e39,10.0,40,100,0,3,0,1,2500,10,60,t,c\n", "not a finite number")]
    [InlineData(WorkHeader + "\n0,0,6,10.0,40,99999999999,0,3,0,1,2500,10,60,t,c\n", "out of range")]
    public void A_damaged_table_stops_the_load_naming_the_file(string text, string fault)
    {
        // The overload with the out flag is needed here, as the plain Load() asserts success.
        var em = new TableFixture().WithText("work_schedule", text).Load(out bool ok);
        Assert.False(ok);
        Assert.False(em.isDataLoad);
        Assert.Contains("work_schedule.txt", em.LoadError);
        Assert.Contains(fault, em.LoadError);
    }

    /// <summary>
    /// 4294967296 is 2 to the power 32: cut down to 32 bits it would turn into 0 and pass
    /// unnoticed, so the parser has to refuse it.
    /// </summary>
    [Theory]
    [InlineData("event_Identity", "k,name,1,0,1,text,1,3,NaN,ev")]
    [InlineData("event_Identity", "k,name,1,0,1,text,1,3=4294967296,1.0,ev")]
    [InlineData("event_work", "W,0,1,text,10,99999999999,-1,-1")]    // a lenient column: a word is 0, a huge number a fault
    public void Numbers_out_of_range_are_faults_in_every_table(string table, string row)
    {
        var em = new TableFixture().With(table, row).Load(out bool ok);
        Assert.False(ok);
        Assert.Contains(table + ".txt line 2", em.LoadError);
    }

    /// <summary>
    /// NotUtf8 has a message of its own; the other three share the control character message.
    /// </summary>
    public enum Damage { NotUtf8, Nul, Control, Tab }

    /// <summary>Each table, each kind of damaged character, put at the end of the row's last field.</summary>
    public static TheoryData<string, Damage> DamagedCharacters()
    {
        // Crosses the eleven fixture tables with the four kinds of damage, 44 cases in all. A
        // table added to TableFixture.Names joins by itself but also needs an entry in PlainRow.
        var data = new TheoryData<string, Damage>();
        foreach (var name in TableFixture.Names)
            foreach (var d in Enum.GetValues<Damage>()) data.Add(name, d);
        return data;
    }

    /// <summary>
    /// Tab is served by the default arm, so a new Damage member would also yield a tab until it
    /// gets its own arm.
    /// </summary>
    private static string Char(Damage d) => d switch
    {
        Damage.NotUtf8 => "\uFFFD",   // what the resource loader makes of bytes that are not UTF-8
        Damage.Nul => "\0",
        Damage.Control => "\u001B",
        _ => "\t",
    };

    [Theory]
    [MemberData(nameof(DamagedCharacters))]
    public void A_field_that_is_not_clean_text_stops_the_load_naming_the_file_line_and_column(string table, Damage damage)
    {
        string row = TableFixture.PlainRow[table];
        var em = new TableFixture().With(table, row, row + Char(damage)).Load(out bool ok);
        Assert.False(ok);
        // The damage sits in the last field, whose index from 0 equals the number of commas:
        // "1,text" of miniMent has one comma, so column 1 is expected.
        Assert.Contains($"{table}.txt line 3 (data row 2), column {row.Count(c => c == ',')} (from 0)", em.LoadError);
        Assert.Contains(damage == Damage.NotUtf8 ? "not valid UTF-8" : "control character", em.LoadError);
    }

    /// <summary>Every row count of the service's lists, so two loads can be compared.</summary>
    private static int[] Held(EventManager em) => new[]
    {
        em.mapRating_U.Sum(k => k.Value.Count), em.mapRating_D.Sum(k => k.Value.Count), em.listHP_U.Count, em.listHP_D.Count,
        em.listTrust_U.Count, em.listTrust_D.Count, em.listTeamwork_U.Count, em.listTeamwork_D.Count, em.listRandomEvent.Count,
        em.listReactionEvent.Count, em.listMsgArea_up.Count + em.listMsgArea_down.Count, em.listWorkSchedule.Count,
        em.listRelation_up.Count + em.listRelation_down.Count, em.listNormalCharactor.Count + em.listRareCharactor.Count,
        em.listMiniMent_positive.Count + em.listMiniMent_native.Count,
    };

    public static TheoryData<string> Tables() => new(TableFixture.Names);

    /// <summary>
    /// The row counts from the "\n" load, first in the array, serve as the baseline for the other
    /// two. TableFixture.Load() also asserts that each load succeeds.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void Each_table_reads_every_line_end_alike_and_refuses_one_without_rows(string table)
    {
        // the shipped table itself, with each kind of line end
        string shipped = TableFixture.ShippedText(table)!.Replace("\r\n", "\n");
        int[]? first = null;
        foreach (var end in new[] { "\n", "\r\n", "\r" })
        {
            var em = new TableFixture().WithText(table, shipped.Replace("\n", end)).Load();
            first ??= Held(em);
            Assert.Equal(first, Held(em));
        }
        // the header and nothing but line ends
        foreach (var end in new[] { "\n", "\r\n", "\r" })
        {
            // Cuts at the first "\n", which leaves no stray CR because the shipped text was
            // normalised above. The three line ends after the header then make blank lines, and
            // these must not count as rows.
            string header = shipped[..shipped.IndexOf('\n')];
            var em = new TableFixture().WithText(table, header + end + end + end).Load(out bool ok);
            Assert.False(ok);
            Assert.Contains(table + ".txt", em.LoadError);
            Assert.Contains("holds no rows", em.LoadError);
        }
    }

    private const string ShopHeader = "shopID,type,picID,subPicID,costStar,isMan,isBuy,isUpdate";

    /// <summary>
    /// A null fault marks a sound table. In the damaged cases line numbers count the header and
    /// start at 1, while columns start at 0, so column 4 is costStar.
    /// </summary>
    [Theory]
    [InlineData(ShopHeader + "\r\n1000,2,0,-1,0,1,1,0\r\n2000,1,5,-1,0,1,1,0\r\n", null)]
    [InlineData(ShopHeader + "\r1000,2,0,-1,0,1,1,0\r", null)]
    [InlineData(null, "missing")]
    [InlineData("", "holds no rows")]
    [InlineData(ShopHeader + "\n", "holds no rows")]
    [InlineData("1000,2,0,-1,0,1,1,0\n2000,1,5,-1,0,1,1,0\n", "header is missing")]
    [InlineData(ShopHeader + "\n1000,2,0,-1,99999999999,1,1,0\n", "line 2 (data row 1), column 4 (from 0): '99999999999' is out of range")]
    [InlineData(ShopHeader + "\n1000,2,0,-1,0,1,1,0\n2000,1,5,-1,0\uFFFD,1,1,0\n", "line 3 (data row 2), column 4 (from 0): bytes that are not valid UTF-8")]
    [InlineData(ShopHeader + "\n1000,2,0\0,-1,0,1,1,0\n", "line 2 (data row 1), column 2 (from 0): the control character U+0000")]
    public void The_shop_table_is_checked_like_the_others(string? text, string? fault)
    {
        // CheckTable returns null for a sound table and otherwise the message; a null text stands
        // for a file that does not exist.
        string? got = ShopManager.CheckTable(text);
        if (fault == null) Assert.Null(got);
        else
        {
            Assert.NotNull(got);
            Assert.Contains("starinfo", got);
            Assert.Contains(fault, got);
        }
    }
}

/// <summary>
/// Each test here sets up a GameWorld and engine statics, so it must not run beside other engine
/// tests; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("Engine")]
public class ShopTableStartupTests
{
    [Theory]
    [InlineData("starinfo.txt", "shopID,type,picID,subPicID,costStar,isMan,isBuy,isUpdate\n")]
    [InlineData("miniMent.txt", "flag,text\r")]
    public void An_empty_table_stops_start_up_naming_the_file(string file, string text)
    {
        // The random name keeps runs and cases from sharing a folder; the finally block deletes it
        // whatever the outcome.
        string assets = Path.Combine(Path.GetTempPath(), "backstage-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(assets);
        foreach (var f in Directory.GetFiles(HeadlessHost.FindAssets(), "*.txt")) File.Copy(f, Path.Combine(assets, Path.GetFileName(f)));
        // Overwrites the copy after the other tables are in place, so this one is the sole damaged
        // table.
        File.WriteAllText(Path.Combine(assets, file), text);
        try
        {
            using var w = new GameWorld(assetsRoot: assets);
            w.ExpectError(file + ": the table holds no rows");
            var hub = w.StartHub();
            Assert.Contains(Path.GetFileNameWithoutExtension(file), hub.startupError);
            Assert.Contains("no rows", hub.startupError);
            Assert.Equal(hub.startupError, EngineSettings.FatalError);
        }
        finally { Directory.Delete(assets, recursive: true); }
    }

    /// <summary>
    /// A zero byte is valid UTF-8, so the third case passes the decoding and has to be caught by
    /// the check on characters instead.
    /// </summary>
    [Theory]
    [InlineData("event_work.txt", new byte[] { 0xC3, 0x28 })]      // a lead byte without its follower
    [InlineData("miniMent.txt", new byte[] { 0xED, 0xA0, 0x80 })]  // a lone surrogate written as UTF-8
    [InlineData("work_schedule.txt", new byte[] { 0x00 })]
    public void A_table_file_with_damaged_bytes_stops_start_up_naming_the_file_and_line(string file, byte[] damage)
    {
        string assets = Path.Combine(Path.GetTempPath(), "backstage-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(assets);
        foreach (var f in Directory.GetFiles(HeadlessHost.FindAssets(), "*.txt")) File.Copy(f, Path.Combine(assets, Path.GetFileName(f)));
        // the damage goes at the end of the first data line
        var bytes = File.ReadAllBytes(Path.Combine(assets, file)).ToList();
        int header = bytes.IndexOf((byte)'\n');
        int firstRowEnd = bytes.IndexOf((byte)'\n', header + 1);
        bytes.InsertRange(firstRowEnd, damage);
        File.WriteAllBytes(Path.Combine(assets, file), bytes.ToArray());
        try
        {
            using var w = new GameWorld(assetsRoot: assets);
            w.ExpectError(file + " line 2 (data row 1)");
            var hub = w.StartHub();
            Assert.StartsWith("data table could not be read: [tables] " + Path.GetFileNameWithoutExtension(file) + ".txt line 2 (data row 1)", hub.startupError);
            Assert.Equal(hub.startupError, EngineSettings.FatalError);
        }
        finally { Directory.Delete(assets, recursive: true); }
    }

    [Fact]
    public void Tables_read_ahead_are_taken_only_from_the_folder_they_were_read_from()
    {
        string assets = Path.Combine(Path.GetTempPath(), "backstage-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(assets);
        foreach (var f in Directory.GetFiles(HeadlessHost.FindAssets(), "*.txt")) File.Copy(f, Path.Combine(assets, Path.GetFileName(f)));
        // A header without rows makes this folder recognisable: whatever is loaded from it must
        // report a fault.
        File.WriteAllText(Path.Combine(assets, "miniMent.txt"), "flag,text\n");
        try
        {
            // read ahead from the broken copy, loaded from the shipped folder: the shipped tables, no fault
            using (var w = new GameWorld(assetsRoot: assets))
            {
                w.ExpectError("miniMent.txt: the table holds no rows");     // the read-ahead still reads the broken copy
                // The read has to finish before Resources.Root changes, or it might pick up files
                // from the new folder. The time limit turns a hang into a failed assertion.
                Assert.True(GameManager.ReadTablesAhead().Wait(TimeSpan.FromSeconds(20)));
                // From here the tables read ahead belong to a folder no longer in use, so the hub
                // has to drop them and read the shipped ones.
                Resources.Root = HeadlessHost.FindAssets();
                var hub = w.StartHub();
                Assert.Null(hub.startupError);
                // A service loaded directly from the current root shows what the hub should hold;
                // comparing trait ids as well as counts catches rows from another table set.
                var fresh = new EventManager();
                Assert.True(fresh.LoadData());
                Assert.Equal(fresh.listWorkSchedule.Count, hub.eventMgr!.listWorkSchedule.Count);
                Assert.Equal(fresh.listNormalCharactor.Select(r => r.id), hub.eventMgr.listNormalCharactor.Select(r => r.id));
            }
            // read ahead from the folder in use: its fault stops start-up as a table read by the hub would
            using (var w = new GameWorld(assetsRoot: assets))
            {
                w.ExpectError("miniMent.txt: the table holds no rows");
                // The returned task is not awaited, so the hub may start while the read is still
                // running and must still end with its fault.
                GameManager.ReadTablesAhead();
                var hub = w.StartHub();
                Assert.Contains("miniMent", hub.startupError);
                Assert.Equal(hub.startupError, EngineSettings.FatalError);
            }
        }
        finally { Directory.Delete(assets, recursive: true); }
    }

    [Fact]
    public void A_shop_table_with_windows_line_ends_merges_every_row()
    {
        // The folder made here holds starinfo.txt alone, which is enough because no hub is
        // started. It lies inside the world's own directory.
        using var w = new GameWorld();
        string root = Path.Combine(w.Dir, "assets");
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "starinfo.txt"), "shopID,type,picID,subPicID,costStar,isMan,isBuy,isUpdate\r\n1000,2,0,-1,0,1,1,0\r\n2000,1,5,-1,3,1,0,1\r\n");
        Resources.Root = root;
        // The list is checked without stepping a frame, so the component must fill it while being
        // added.
        var shop = new GameObject("shop").AddComponent<ShopManager>();
        Assert.Equal(new[] { 1000, 2000 }, shop.list_shopItem.Select(i => i.shopID));
        Assert.True(shop.list_shopItem[1].isUpdate);     // the last column is not "1\r"
    }
}
