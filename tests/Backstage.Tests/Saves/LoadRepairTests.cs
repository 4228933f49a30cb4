/*
 * Checks that starting on a save folder repairs values and references the game cannot use, leaves
 * legitimate ones alone, and keeps a copy of what a repair replaces. The usual path is that
 * Company builds a small consistent hub, a case alters it, SaveAll writes it, Started restarts the
 * world and reads from the newly loaded hub, and AssertKeptAsTheyWere compares the folder with
 * bytes taken earlier. Clamps and Legitimate hold the cases by name, and the theories receive just
 * that name. File bytes and log lines have to be captured before the start, since loading may
 * write both.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Tests.Tables;

namespace Backstage.Tests.Saves;

[Collection("Engine")]
public class LoadRepairTests
{
    /// <summary>A company on disk: one group selected, with a member and a look, and a season running.</summary>
    private static GameManager Company()
    {
        // The records must agree with one another and stay inside their ranges: the clean-company
        // test expects zero repairs, and an invalid value here would add a repair to the other
        // tests as well.
        var hub = new GameManager { basedata = new BaseData { companyName = "회사", selGroup_Index = 10, selIdol_index = 1 } };
        hub.groupList.Add(new GroupObject { idGroup = 10, groupName = "은하수" });
        hub.scheduleList.Add(new ScheduleObject { groupID = 10 });
        hub.idolList.Add(new IdolObject { idIdol = 1, idolName = "하나", groupIndex = 10, vocal = 40, relationship = new Dictionary<int, float> { [2] = 30 } });
        // Idol 2 belongs to no group, which -1 stands for; it exists so that the relation of idol
        // 1 has a valid target.
        hub.idolList.Add(new IdolObject { idIdol = 2, idolName = "두리", groupIndex = -1, relationship = new Dictionary<int, float> { [1] = 30 } });
        // Fills the photo slot lists of the first idol with two slots each, which the photo cases
        // count on.
        hub.idolList[0].InitImageSize();
        // The three trait lists run in parallel: one index gives the id, the flag and the turns of
        // the same trait.
        hub.identityList.Add(new IdentityObj { idolid = 1, IdentityID = new List<int> { 1 }, IdentityAct = new List<bool> { false }, Identityturn = new List<int> { 0 }, hair_Color = new[] { 0.5f, 0.5f, 0.5f } });
        hub.identityList.Add(new IdentityObj { idolid = 2, IdentityID = new List<int>(), IdentityAct = new List<bool>(), Identityturn = new List<int>() });
        hub.eventList.Add(new EventObject { eventID = 1, tileType = Tile_TYPES.TILE_BP, positionX = 3, positionY = 4 });
        hub.seasonObj = new NewSeasonObj { designType = 2, idolID = 1 };
        // Five parallel lists describe the goals, here a single one; the goal cases break their
        // lengths or contents.
        hub.orderObj = new OrderObject { list_typeID = new() { 1 }, list_types = new() { 0 }, list_targetData = new() { 3 }, list_counting = new() { 0 }, list_initData = new() { 1 } };
        return hub;
    }

    private static void SaveAll(GameManager hub)
    {
        // The results are not looked at here; the tests judge by the files and by what a later
        // start loads.
        hub.SaveBaseData(); hub.SaveIdolData(); hub.SaveGroupData(); hub.SaveScheduleData(); hub.SaveEventData();
        hub.SaveRanking(); hub.SaveRanking_old(); hub.SaveIdentityData(); hub.SaveOrder(); hub.SaveNewSeason();
    }

    /// <summary>Starts the game's hub on the folder, as the title scene does.</summary>
    private static T Started<T>(GameWorld dir, Func<GameManager, T> read)
    {
        // The restart comes first, so the hub that follows has to take its data from the folder
        // and not from the one that saved it.
        dir.Restart();
        var hub = dir.StartHub();
        // Checked before reading, so that a refused start fails with its own message and not with
        // a null somewhere in the reader.
        Assert.Null(hub.startupError);
        return read(hub);
    }

    /// <summary>Every save file of the folder as it is now.</summary>
    private static Dictionary<string, byte[]> Files(GameWorld dir) =>
        Directory.GetFiles(dir.Dir, "*.dat").ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    /// <summary>Nothing changed without a kept copy: every file that now differs from what it was is kept aside as it was.</summary>
    private static void AssertKeptAsTheyWere(Dictionary<string, byte[]> before, params string[] mustChange)
    {
        // Goes by the files that existed before, so one that appears later is not examined.
        foreach (var (file, bytes) in before)
        {
            string path = SaveFile.PathFor(file);
            // A file that was deleted counts as changed and needs a kept copy too.
            bool changed = !File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
            // Without the list of names the check would also pass if nothing had been repaired at
            // all.
            if (mustChange.Contains(file)) Assert.True(changed, file + " was not repaired");
            if (!changed) continue;
            // There may be several kept copies of one file; it is enough that one of them equals
            // the earlier bytes.
            Assert.True(SaveFile.KeptAside(file).Any(k => File.ReadAllBytes(k).AsSpan().SequenceEqual(bytes)), file + " changed and was not kept aside as it was");
        }
    }

    /// <summary>
    /// Evaluated on access, when Clamps is already filled. As an initialised static placed above
    /// it, it would run first and find null.
    /// </summary>
    public static TheoryData<string> ClampCases => new(Clamps.Keys);

    /// <summary>
    /// Each entry damages a fresh company, says what to read after the load, and gives the repaired
    /// value. The expected values are boxed, so they are written in the field's own type: 0f for a
    /// float, 0d for a double. Numbers beyond a limit go to the nearest bound (500 becomes 100),
    /// while NaN and infinity become 0.
    /// </summary>
    private static readonly Dictionary<string, (Action<GameManager> damage, Func<GameManager, object?> read, object? expected)> Clamps = new()
    {
        ["BP above its cap"] = (h => h.basedata!.bPoint = 262_231, h => h.basedata!.bPoint, 999),
        ["MP below 0"] = (h => h.basedata!.mPoint = -5, h => h.basedata!.mPoint, 0),
        ["star points above the cap"] = (h => h.basedata!.goldPoint = int.MaxValue, h => h.basedata!.goldPoint, 9999),
        ["NaN week points"] = (h => h.basedata!.rankPointMe = float.NaN, h => h.basedata!.rankPointMe, 0f),
        ["a week end that is no date"] = (h => h.basedata!.endRankTime_OAdate = 1e300, h => h.basedata!.endRankTime_OAdate, 0d),
        ["ability above the idol's cap"] = (h => { h.idolList[0].vocal = 262_231; h.idolList[0].vocal_max = 80; }, h => h.idolList[0].vocal, 80f),
        ["ability cap above 100"] = (h => h.idolList[0].dance_max = 5000, h => h.idolList[0].dance_max, 100f),
        ["condition above its highest"] = (h => h.idolList[0].HP = 500, h => h.idolList[0].HP, 100f),
        ["infinite fans"] = (h => h.idolList[0].fan_Count = float.PositiveInfinity, h => h.idolList[0].fan_Count, 0f),
        ["undefined idol state"] = (h => h.idolList[0].curState = (IDOL_STATE)77, h => h.idolList[0].curState, IDOL_STATE.STATE_NORMAL),
        ["NaN relation"] = (h => h.idolList[0].relationship![2] = float.NaN, h => h.idolList[0].relationship![2], 0f),
        ["idol level 0"] = (h => h.idolList[0].popLv = 0, h => h.idolList[0].popLv, 1),
        ["teamwork below 0"] = (h => h.groupList[0].teamWork = -3, h => h.groupList[0].teamWork, 0f),
        ["work level 0"] = (h => h.scheduleList[0].lv_Show = 0, h => h.scheduleList[0].lv_Show, 1),
        ["undefined tile kind"] = (h => h.eventList[0].tileType = (Tile_TYPES)99, h => h.eventList[0].tileType, Tile_TYPES.TILE_NONE),
        ["NaN hair colour"] = (h => h.identityList[0].hair_Color![1] = float.NaN, h => h.identityList[0].hair_Color![1], 0f),
        ["trait that does not exist"] = (h => { var l = h.identityList[0]; l.IdentityID = new() { 1, 99_999 }; l.IdentityAct = new() { false, true }; l.Identityturn = new() { 0, 5 }; },
            h => string.Join(";", h.identityList[0].IdentityID!) + "/" + h.identityList[0].IdentityAct!.Count + "/" + h.identityList[0].Identityturn!.Count, "1/1/1"),
        ["goals of uneven lists"] = (h => h.orderObj!.list_types!.Add(5), h => h.orderObj!.list_types!.Count, 1),
        ["a goal list missing"] = (h => h.orderObj!.list_counting = null, Goals, "0/0/0/0/0"),
        ["a goal of a kind that does not exist"] = (h => h.orderObj!.list_types![0] = 99, Goals, "0/0/0/0/0"),
        ["goals completed below 0"] = (h => h.orderObj!.endCount = -3, h => h.orderObj!.endCount, 0),
        ["photo slots of uneven lists"] = (h => h.idolList[0].opt_width!.RemoveAt(1), Photos, "1/1/1/1/1/1/1/1"),
        ["a photo slot list missing"] = (h => h.idolList[0].opt_Factor = null, Photos, "2/2/2/2/2/2/2/2"),
        ["trait flags shorter than the ids"] = (h => h.identityList[0].IdentityAct!.Clear(), Traits, "0/0/0"),
        ["trait turns missing"] = (h => h.identityList[0].Identityturn = null, Traits, "1/1/1"),
        ["a rare flag that is neither"] = (h => h.identityList[0].rareNum = 7, h => h.identityList[0].rareNum, 0),
        ["a tile naming an idol that does not exist"] = (h => h.eventList[0].entry_idol = new() { 1, 42 }, h => string.Join(",", h.eventList[0].entry_idol!), "1"),
        ["a relation to an idol that does not exist"] = (h => h.idolList[0].relationship![77] = 50, h => string.Join(",", h.idolList[0].relationship!.Keys), "2"),
        ["a birth that is no date"] = (h => h.idolList[0].births = new[] { 2001, 2, 30 }, h => string.Join("-", h.idolList[0].births!), "2000-1-1"),
        ["a birth of two parts"] = (h => h.idolList[0].births = new[] { 2001, 2 }, h => string.Join("-", h.idolList[0].births!), "2000-1-1"),
        ["a tile off the board"] = (h => h.eventList[0].positionX = 500, h => h.eventList.Count, 0),
        ["a tile at a negative place"] = (h => h.eventList[0].positionY = -2, h => h.eventList.Count, 0),
        ["the main idol off the board"] = (h =>
        {
            // Adds a start tile at (0, 1), the place the idol is expected to return to from (9,
            // 9); the previous position becomes (-1, -1). The company's other tile, at (3, 4), is
            // not chosen.
            h.eventList.Add(new EventObject { eventID = 2, tileType = Tile_TYPES.TILE_START, stype = SCHEDULE_TPYE.TYPE_ETC, positionX = 0, positionY = 1 });
            (h.seasonObj!.idolPosX, h.seasonObj.idolPosY, h.seasonObj.idolPosX_old, h.seasonObj.idolPosY_old) = (9, 9, 8, 8);
        }, h => (h.seasonObj!.idolPosX, h.seasonObj.idolPosY, h.seasonObj.idolPosX_old, h.seasonObj.idolPosY_old), (0, 1, -1, -1)),
        ["results of uneven lists"] = (h => { h.eventList[0].resultIdolsID = new() { 1, 2 }; h.eventList[0].resultIdols_data = new() { 5 }; },
            h => h.eventList[0].resultIdolsID!.Count + "/" + h.eventList[0].resultIdols_data!.Count, "1/1"),
        ["a negative rank and player count"] = (h => h.rankingList.Add(new RankingObj { _GroupName = "은하수", rank_cur = -4, rank_prev = -1, jounCount = -2 }),
            h => (h.rankingList[0].rank_cur, h.rankingList[0].rank_prev, h.rankingList[0].jounCount), (0, 0, 0)),
        ["steps left below 0"] = (h => h.seasonObj!.tileMoveNum = -5, h => h.seasonObj!.tileMoveNum, 0),
    };

    /// <summary>
    /// Shows the five lengths side by side. A null list prints as nothing, so a missing
    /// list_counting would read "1/1/1//1" if left unrepaired; the expected "0/0/0/0/0" means the
    /// goals were emptied together, with the lists kept in step.
    /// </summary>
    private static object Goals(GameManager h)
    {
        var o = h.orderObj!;
        return $"{o.list_typeID?.Count}/{o.list_types?.Count}/{o.list_targetData?.Count}/{o.list_counting?.Count}/{o.list_initData?.Count}";
    }

    /// <summary>
    /// Uneven and missing slot lists are mended differently: dropping one width cuts all eight
    /// lists to one slot, while a null list comes back at the full two.
    /// </summary>
    private static object Photos(GameManager h)
    {
        var i = h.idolList[0];
        return string.Join("/", new[] { i.opt_imagePath?.Count, i.opt_Factor?.Count, i.opt_PosX?.Count, i.opt_PosY?.Count, i.opt_rect_x?.Count, i.opt_rect_y?.Count, i.opt_width?.Count, i.opt_height?.Count });
    }

    /// <summary>
    /// Cleared flags leave nothing to pair the id with, so the expected result is "0/0/0"; missing
    /// turns are filled in to match instead, giving "1/1/1".
    /// </summary>
    private static object Traits(GameManager h)
    {
        var l = h.identityList[0];
        return $"{l.IdentityID?.Count}/{l.IdentityAct?.Count}/{l.Identityturn?.Count}";
    }

    [Theory]
    [MemberData(nameof(ClampCases))]
    public void Values_outside_their_domain_are_brought_back_at_load_and_logged(string name)
    {
        var (damage, read, expected) = Clamps[name];
        using var dir = new GameWorld();
        var hub = Company();
        damage(hub);
        SaveAll(hub);
        // Read after the save, so these are the damaged files, the very bytes that a kept copy
        // must equal.
        var before = Files(dir);
        // The log also holds lines from before this start; subtracting them leaves those the load
        // wrote.
        var earlier = Log.RecentLines.ToHashSet();
        // The second value guards the rest of the company against an overeager repair. Its limit
        // for vocal is 80 because one case is expected to be clamped to just that, while the
        // others keep 40.
        var (got, untouched) = Started(dir, h => (read(h), h.basedata!.companyName == "회사" && h.idolList[0].vocal <= 80 && h.groupList.Count == 1));
        Assert.Equal(expected, got);
        Assert.True(untouched);
        var added = Log.RecentLines.Where(l => !earlier.Contains(l)).ToList();
        Assert.Contains(added, l => l.Contains("WARN") && l.Contains(".dat: "));
        // one line per repaired file
        var repaired = added.Where(l => l.Contains("value(s) repaired at load")).Select(l => System.Text.RegularExpressions.Regex.Match(l, @"WARN (\S+\.dat): ").Groups[1].Value).ToList();
        // Guards the next check, which an empty list would pass.
        Assert.NotEmpty(repaired);
        // Two lines for the same file would make the distinct list shorter than the full one.
        Assert.Equal(repaired.Distinct(), repaired);
        // the next saves replace the damaged files, which are kept aside first
        SaveAll(GameManager.instance!);
        // No names are passed because the cases harm different files; whichever ones changed must
        // have a copy.
        AssertKeptAsTheyWere(before);
    }

    public static TheoryData<string> LegitimateCases => new(Legitimate.Keys);

    // values the game's own rules write; the load must keep them as they are
    private static readonly Dictionary<string, (Action<GameManager> play, Func<GameManager, object?> read, object? expected)> Legitimate = new()
    {
        // level 99 needs 245,025 experience, 100 needs 250,000 and 101 needs 255,025: one addition passes the top
        ["a work level carried past the top by one large addition"] = (h =>
        {
            h.scheduleList[0].lv_Show = 99;
            h.scheduleList[0].exp_Show = 245_000;
            // 245,000 + 6,000 = 251,000 covers the 245,025 and the 250,000 but not the 255,025, so
            // the level rises twice, from 99 to 101. A repair that cut work levels to 100 would
            // undo what the rule wrote.
            Assert.True(h.SetWorkExp(WORK_TPYE.WORK_SHOW, 6_000, false));
        }, h => h.scheduleList[0].lv_Show, 101),
        ["an idol at the top level with the most fans"] = (h =>
        {
            // Both values come from the hub's own limits, while the expected ones are written out,
            // so changing a limit shows up here.
            h.idolList[0].popLv = (int)h.idolMaxLV;
            h.idolList[0].fan_Count = h._maxFaninit;
        }, h => (h.idolList[0].popLv, h.idolList[0].fan_Count), (99, 999_999_999f)),
    };

    [Theory]
    [MemberData(nameof(LegitimateCases))]
    public void Values_the_rules_write_load_as_they_were(string name)
    {
        var (play, read, expected) = Legitimate[name];
        using var dir = new GameWorld();
        var hub = Company();
        play(hub);
        // Confirms that the rule itself produced the value before anything is saved; a failure
        // further down then points at saving or loading.
        Assert.Equal(expected, read(hub));
        SaveAll(hub);
        var earlier = Log.RecentLines.ToHashSet();
        Assert.Equal(expected, Started(dir, read));
        // The value alone is not enough: a repair elsewhere in the company would leave it correct
        // but still be logged.
        Assert.DoesNotContain(Log.RecentLines.Where(l => !earlier.Contains(l)), l => l.Contains("repaired at load"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Traits_are_dropped_only_when_the_whole_trait_table_was_read(bool endsEarly)
    {
        using var w = new GameWorld();          // a repair marks its file in the save folder
        // a trait's id is its line: the idol holds traits 1 and 3, and line 2 is malformed when the table ends early
        string trait = TableFixture.PlainRow["event_Identity"];
        var tables = new TableFixture().With("event_Identity", trait, endsEarly ? "broken,row" : trait, trait).Load();
        Assert.Equal(endsEarly ? 1 : 3, tables.listNormalCharactor.Count + tables.listRareCharactor.Count);
        var hub = Company();
        hub.eventMgr = tables;
        // 99 has no line in either variant of the table, while 3 has one that the shortened table
        // does not reach.
        hub.identityList[0].IdentityID = new() { 1, 3, 99 };
        hub.identityList[0].IdentityAct = new() { false, false, false };
        hub.identityList[0].Identityturn = new() { 0, 0, 0 };

        int dropped = SaveRepair.DropUnknownTraits(hub);

        // trait 3 (and even 99) may come back with the whole table; only a table read whole can tell
        Assert.Equal(endsEarly ? new[] { 1, 3, 99 } : new[] { 1, 3 }, hub.identityList[0].IdentityID);
        // With the whole table just 99 goes; with the shortened one nothing does, although 3 and
        // 99 are both unknown to it.
        Assert.Equal(endsEarly ? 0 : 1, dropped);
        // The flags must shrink along with the ids, or the later ones would belong to the wrong
        // trait.
        Assert.Equal(hub.identityList[0].IdentityID!.Count, hub.identityList[0].IdentityAct!.Count);
    }

    [Fact]
    public void A_clean_company_loads_without_a_change()
    {
        using var dir = new GameWorld();
        var hub = Company();
        SaveAll(hub);
        var before = Directory.GetFiles(dir.Dir).ToDictionary(f => f, File.ReadAllBytes);
        // The result counts repairs, so zero means that the company as built breaks no rule. The
        // start below then confirms it through the files.
        Assert.Equal(0, SaveRepair.Run(hub, complete: true));
        Started(dir, h => h.basedata!.selGroup_Index);
        // Compares every file present after the save, previous generations included if there are
        // any, so a load that rewrote one with other bytes would be noticed.
        foreach (var (f, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(f));
    }

    [Fact]
    public void A_damaged_group_id_keeps_the_member_and_work_level_files_it_changes_as_they_were()
    {
        using var dir = new GameWorld();
        var hub = Company();
        SaveAll(hub);
        hub.groupList[0].idGroup = 77;     // the group file names another id than every other file
        // Just the group file is written again, so the base, idol and schedule files still name
        // group 10.
        hub.SaveGroupData();
        var before = Files(dir);
        var earlier = Log.RecentLines.ToHashSet();

        Started(dir, h =>
        {
            // The group file wins: the selection moves to 77, the one group that exists, idol 1
            // loses its group because 10 is gone, and the work levels end up with a single entry
            // for 77.
            Assert.Equal(77, h.basedata!.selGroup_Index);
            Assert.Equal(-1, h.GetIdolObj(1)!.groupIndex);
            Assert.Equal(new[] { 77 }, h.scheduleList.Select(s => s.groupID));
            return 0;
        });
        // the repair was saved at once, and every file it changed is kept as it was
        AssertKeptAsTheyWere(before, "zrbase.dat", "zridol.dat", "zrschedule.dat", "zrevent.dat", "zrOrder.dat", "zrNewSeason.dat");
        // The group file was the reference for the repair and was not changed by it, so it has no
        // kept copy.
        Assert.Empty(SaveFile.KeptAside("zrgroup.dat"));
        // one line per repaired file
        var added = Log.RecentLines.Where(l => !earlier.Contains(l)).ToList();
        // Assert.Single with a condition fails on none as well as on two, so the repairs to a file
        // have to be gathered into one line.
        Assert.Single(added, l => l.Contains("zridol.dat: ") && l.Contains("repaired at load"));
        Assert.Single(added, l => l.Contains("zrschedule.dat: ") && l.Contains("repaired at load"));
        Assert.Contains(added, l => l.Contains("zridol.dat was repaired at load; kept as zridol.dat.bad-"));
    }

    [Fact]
    public void A_shop_article_of_no_kind_takes_its_kind_from_its_table_row_and_the_file_is_kept()
    {
        using var w = new GameWorld();
        var first = new GameObject("shop").AddComponent<ShopManager>();
        // ToList copies the kinds out now; the items below are the same objects and are about to
        // be changed.
        var kinds = first.list_shopItem.Select(i => i._type).ToList();
        var items = first.list_shopItem;
        // One number above the defined kinds and one below, so both ends of the check are used.
        items[0]._type = (SHOP_TYPE)9;
        items[1]._type = (SHOP_TYPE)(-3);
        SaveFile.Write("zrShop.dat", items);
        var before = Files(w);

        // A second manager reads the file just written; its kinds can match the first list only if
        // the two bad ones were looked up again.
        var shop = new GameObject("shop2").AddComponent<ShopManager>();
        Assert.Equal(kinds, shop.list_shopItem.Select(i => i._type));
        // At this point the file is only marked: the copy is made by the next write, which is why
        // SaveShopItem is called before the folder is compared.
        Assert.True(SaveFile.IsKeptBeforeWrite("zrShop.dat"));
        shop.SaveShopItem();     // the next purchase
        AssertKeptAsTheyWere(before, "zrShop.dat");
    }

    /// <summary>
    /// The two cases differ in what is left to fall back on: with the first group lost there is
    /// none, with a later one lost group 10 remains.
    /// </summary>
    public enum Kill { FirstGroupCreated, SelectedGroupNeverWritten }

    [Theory]
    [InlineData(Kill.FirstGroupCreated)]
    [InlineData(Kill.SelectedGroupNeverWritten)]
    public void A_stop_between_the_group_creation_saves_is_repaired_at_load(Kill kill)
    {
        using var dir = new GameWorld();
        {
            var hub = dir.StartHub();
            if (kill == Kill.SelectedGroupNeverWritten)
            {
                // Leaves a complete older state on disk: a group with its work levels, a season
                // with a design, and a tile on the board.
                hub.groupList.Add(new GroupObject { idGroup = 10, groupName = "남은 그룹" });
                hub.scheduleList.Add(new ScheduleObject { groupID = 10 });
                hub.SaveGroupData();
                hub.SaveScheduleData();
                hub.InitSeasonObj();
                hub.seasonObj!.designType = 3;
                hub.SaveNewSeason();
                hub.CreateEvent(new EventObject { eventID = 5 }, true);
                hub.basedata!.selGroup_Index = -1;   // the new group becomes the selected one
            }
            // Taken before CreateGroup so that the group file can be put back afterwards, which
            // leaves the folder as if that one write had not happened.
            byte[]? groupsBefore = File.Exists(dir.PathOf("zrgroup.dat")) ? File.ReadAllBytes(dir.PathOf("zrgroup.dat")) : null;
            var created = new GroupObject { groupName = "새 그룹" };
            hub.CreateGroup(created);                    // saves the work levels, then the base, then the group
            // The new idol joins the group that is about to vanish, which gives the repair a
            // dangling member to deal with.
            hub.idolList.Add(new IdolObject { idIdol = 7, groupIndex = created.idGroup });
            hub.identityList.Add(new IdentityObj { idolid = 7 });
            hub.SaveIdentityData();
            hub.SaveIdolData();
            // the process stopped before the group file was written
            if (groupsBefore == null) File.Delete(dir.PathOf("zrgroup.dat"));
            else File.WriteAllBytes(dir.PathOf("zrgroup.dat"), groupsBefore);
        }

        Started(dir, hub =>
        {
            // Without any group the selection goes back to -1; otherwise it falls to the remaining
            // group 10.
            int expectSelected = kill == Kill.FirstGroupCreated ? -1 : 10;
            Assert.Equal(expectSelected, hub.basedata!.selGroup_Index);
            Assert.Equal(-1, hub.GetIdolObj(7)!.groupIndex);
            // Work levels match the groups one for one and in the same order: none in the first
            // case, just 10 in the second.
            Assert.Equal(hub.groupList.Select(g => g.idGroup), hub.scheduleList.Select(s => s.groupID));
            if (kill == Kill.SelectedGroupNeverWritten)
            {
                // the board and the season were the vanished group's: they go as on a group switch
                Assert.Empty(hub.eventList);
                // The design was saved as 3, so -1 shows that the season was reset and not merely
                // loaded.
                Assert.Equal(-1, hub.seasonObj!.designType);
                Assert.Null(hub.orderObj);
            }
            Assert.Contains(Log.RecentLines, l => l.Contains("zrbase.dat: the selected group") && l.Contains("does not exist"));
            return 0;
        });
        // the repair is saved: the files agree again
        Assert.Equal(LoadOutcome.Loaded, SaveFile.TryRead<BaseData>("zrbase.dat", out var b));
        // Read from the file, not from the hub, since a repair held in memory alone would have to
        // be made again at the next start.
        Assert.Equal(kill == Kill.FirstGroupCreated ? -1 : 10, b!.selGroup_Index);
        Assert.Equal(LoadOutcome.Loaded, SaveFile.TryRead<List<IdolObject>>("zridol.dat", out var idols));
        // Single fails if idol 7 is missing or doubled, so the idol must survive and lose just its
        // group.
        Assert.Equal(-1, idols!.Single(i => i.idIdol == 7).groupIndex);
    }
}
