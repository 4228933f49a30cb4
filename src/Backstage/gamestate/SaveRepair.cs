using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Backstage.Engine;

namespace Backstage.GameState;

/// <summary>
/// After the save files are read: every record is brought back into the values the game can hold
/// (a damaged file, or one from another build, can decode into nonsense), and the records of
/// different files are made to agree again (a save interrupted between two files leaves, say, the
/// company selecting a group that was never written). Each change is logged with the file it
/// belongs to. Nothing here runs on a company that loads clean.
/// </summary>
public static class SaveRepair
{
    /// <summary>Valid OLE Automation dates (what DateTime.FromOADate accepts).</summary>
    private const double MinOADate = -657435.0, MaxOADate = 2958465.99999999;

    /// <summary>
    /// Brings the hub's records into their domains (trait ids the trait table does not hold dropped and
    /// saved at once), and, when <paramref name="complete"/> (every file was read), repairs the references
    /// between files and saves the files it changed that way. Every file changed is kept aside as it was
    /// before it is next written, and logged in one line. Returns the number of changes made.
    /// </summary>
    public static int Run(GameManager hub, bool complete)
    {
        var fix = new Fixer();
        DropUnknownTraits(hub, fix);
        bool traitsDropped = fix.Count > 0;
        ClampAll(hub, fix);
        var touched = complete ? RepairReferences(hub, fix) : new HashSet<string>();
        if (traitsDropped) touched.Add("zrIdentity.dat");
        // every file changed is kept aside as it was before the repair is saved over it
        fix.Flush();
        foreach (var file in touched) Save(hub, file);
        if (fix.Count > 0) Log.Warn($"save files repaired at load: {fix.Count} value(s) changed");
        return fix.Count;
    }

    /// <summary>Drops trait ids that the trait table does not hold (with their activity entries); the number dropped.</summary>
    public static int DropUnknownTraits(GameManager hub)
    {
        var fix = new Fixer();
        DropUnknownTraits(hub, fix);
        fix.Flush();
        return fix.Count;
    }

    private static void DropUnknownTraits(GameManager hub, Fixer fix)
    {
        var tables = hub.eventMgr;
        if (tables == null || !tables.isDataLoad) return;
        // a trait's id is its line in the table: when the table ended early, the traits after that line
        // are only missing from this build's table, not from the game, and the idols keep them
        if (tables.EndedEarly.Contains(tables.text_identity))
        {
            Log.Warn($"zrIdentity.dat: traits are not checked against {tables.text_identity}.txt, which ended early");
            return;
        }
        var known = new HashSet<int>();
        foreach (var r in tables.listNormalCharactor) known.Add(r.id);
        foreach (var r in tables.listRareCharactor) known.Add(r.id);
        fix.File = "zrIdentity.dat";
        foreach (var look in hub.identityList)
        {
            var ids = look.IdentityID;
            if (ids == null) continue;
            for (int i = ids.Count - 1; i >= 0; i--)
            {
                if (known.Contains(ids[i])) continue;
                fix.Note($"idol {look.idolid} held trait {ids[i]}, which does not exist; dropped");
                ids.RemoveAt(i);
                if (look.IdentityAct != null && i < look.IdentityAct.Count) look.IdentityAct.RemoveAt(i);
                if (look.Identityturn != null && i < look.Identityturn.Count) look.Identityturn.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Articles of the shop file of a kind the shop does not have take the kind of the shop table's row
    /// at their place (the file knows its articles by position), or else the star-point kind, which is
    /// never sold. Returns the number of changes; the file is kept aside before it is next written.
    /// </summary>
    public static int RepairShop(List<ShopItem> items, string? table, string fileName = "zrShop.dat")
    {
        var fix = new Fixer { File = fileName };
        string[]? lines = table == null ? null : TableText.Lines(table);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item == null || Enum.IsDefined(item._type)) continue;
            var kind = SHOP_TYPE.TPYE_STAR;
            string[]? row = lines != null && i + 1 < lines.Length ? lines[i + 1].Split(',') : null;
            if (row is { Length: > 1 } && int.TryParse(row[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int t) && Enum.IsDefined((SHOP_TYPE)t))
                kind = (SHOP_TYPE)t;
            fix.Note($"article {i} of kind {(int)item._type}, which the shop does not have, set to {kind}");
            item._type = kind;
        }
        fix.Flush();
        return fix.Count;
    }

    // ---- domains of single records ----

    private static void ClampAll(GameManager hub, Fixer fix)
    {
        if (hub.basedata is { } b)
        {
            fix.File = "zrbase.dat";
            fix.Finite(b, "company");
            fix.Int(ref b.bPoint, 0, hub.MaxBPinit, "BP");
            fix.Int(ref b.mPoint, 0, hub.MaxMPinit, "MP");
            fix.Int(ref b.cPoint, 0, hub.MaxCPinit, "CP");
            fix.Int(ref b.goldPoint, 0, hub.MaxSPinit, "star points");
            fix.Int(ref b.maxIdols, new BaseData().maxIdols, Math.Max(new BaseData().maxIdols, hub._maxIdolCount), "idol slots");
            fix.Int(ref b.maxGroup, new BaseData().maxGroup, Math.Max(new BaseData().maxGroup, hub._maxGroupCount), "group slots");
            fix.Date(ref b.endRankTime_OAdate, "ranking week end");
            fix.Date(ref b.updateRankTime_OAdate, "ranking refresh");
            if (b.reuseFundTime != null)
                for (int i = 0; i < b.reuseFundTime.Count; i++)
                {
                    double d = b.reuseFundTime[i];
                    fix.Date(ref d, "advert cooldown " + i);
                    b.reuseFundTime[i] = d;
                }
        }
        fix.File = "zridol.dat";
        var idols = new HashSet<int>(hub.idolList.Select(i => i.idIdol));
        foreach (var idol in hub.idolList)
        {
            string who = "idol " + idol.idIdol.ToString(CultureInfo.InvariantCulture);
            fix.Finite(idol, who);
            float cap = hub.idolMaxAT;
            fix.Float(ref idol.vocal_max, 1, cap, who + " vocal cap");
            fix.Float(ref idol.dance_max, 1, cap, who + " dance cap");
            fix.Float(ref idol.beauty_max, 1, cap, who + " beauty cap");
            fix.Float(ref idol.acting_max, 1, cap, who + " acting cap");
            fix.Float(ref idol.humor_max, 1, cap, who + " humor cap");
            fix.Float(ref idol.charm_max, 1, cap, who + " charm cap");
            fix.Float(ref idol.manager_max, 1, cap, who + " manager cap");
            fix.Float(ref idol.vocal, 0, idol.vocal_max, who + " vocal");
            fix.Float(ref idol.dance, 0, idol.dance_max, who + " dance");
            fix.Float(ref idol.beauty, 0, idol.beauty_max, who + " beauty");
            fix.Float(ref idol.acting, 0, idol.acting_max, who + " acting");
            fix.Float(ref idol.humor, 0, idol.humor_max, who + " humor");
            fix.Float(ref idol.charm, 0, idol.charm_max, who + " charm");
            fix.Float(ref idol.manager, 0, idol.manager_max, who + " manager");
            fix.Float(ref idol.trustPoint, 0, 100, who + " trust");
            fix.Int(ref idol.popLv, 1, (int)hub.idolMaxLV, who + " level");
            fix.Float(ref idol.fan_Count, 0, hub._maxFaninit, who + " fans");
            if (!(idol.maxHp >= 1)) fix.Set(ref idol.maxHp, new IdolObject().maxHp, who + " highest condition");
            fix.Float(ref idol.HP, 0, idol.maxHp, who + " condition");
            if (idol.stateTurn < 0) fix.Int(ref idol.stateTurn, 0, int.MaxValue, who + " state turns");
            if (idol.births != null && !IsBirthDate(idol.births))
            {
                fix.Note($"{who} birth date {string.Join("-", idol.births)} is not a date, set to {string.Join("-", DefaultBirth)}");
                idol.births = (int[])DefaultBirth.Clone();
            }
            if (idol.relationship is { } rel)
                foreach (int other in rel.Keys.ToList())
                    if (other == idol.idIdol || !idols.Contains(other))
                    {
                        fix.Note($"{who} relation to idol {other}, which {(other == idol.idIdol ? "is the idol itself" : "does not exist")}, dropped");
                        rel.Remove(other);
                    }
            // the photo slots are parallel lists: a missing list gets empty slots, the others are cut to the shortest
            var paths = idol.opt_imagePath;
            var numbers = new[] { idol.opt_Factor, idol.opt_PosX, idol.opt_PosY, idol.opt_rect_x, idol.opt_rect_y, idol.opt_width, idol.opt_height };
            if (paths != null || numbers.Any(l => l != null))
            {
                int n = Math.Min(paths?.Count ?? int.MaxValue, numbers.Min(l => l?.Count ?? int.MaxValue));
                if (paths == null || numbers.Any(l => l == null || l.Count != n) || paths.Count != n)
                {
                    fix.Note($"{who} photo slots of uneven lists, cut to {n}");
                    idol.opt_imagePath = Fit(paths, n, "");
                    idol.opt_Factor = Fit(idol.opt_Factor, n, 1f);
                    idol.opt_PosX = Fit(idol.opt_PosX, n, 0f);
                    idol.opt_PosY = Fit(idol.opt_PosY, n, 0f);
                    idol.opt_rect_x = Fit(idol.opt_rect_x, n, 0f);
                    idol.opt_rect_y = Fit(idol.opt_rect_y, n, 0f);
                    idol.opt_width = Fit(idol.opt_width, n, 0f);
                    idol.opt_height = Fit(idol.opt_height, n, 0f);
                }
            }
        }
        fix.File = "zrgroup.dat";
        foreach (var g in hub.groupList)
        {
            string who = "group " + g.idGroup.ToString(CultureInfo.InvariantCulture);
            fix.Finite(g, who);
            fix.Int(ref g.teamPopLv, 1, (int)hub.idolMaxLV, who + " level");
            fix.Float(ref g.fan_Count, 0, hub._maxFaninit, who + " fans");
            fix.Float(ref g.teamWork, 0, 100, who + " teamwork");
            if (!(g.teamHP_Max >= 1)) fix.Set(ref g.teamHP_Max, new GroupObject().teamHP_Max, who + " highest team condition");
            fix.Float(ref g.teamHP, 0, g.teamHP_Max, who + " team condition");
        }
        fix.File = "zrschedule.dat";
        foreach (var s in hub.scheduleList)
        {
            string who = "group " + s.groupID.ToString(CultureInfo.InvariantCulture);
            fix.Finite(s, who);
            // one large addition may carry a level past workMaxLv (the top only stops further additions),
            // so a stored level is out of its domain only beyond what the level check can ever reach
            int top = Math.Max((int)hub.workMaxLv, GameManager.MaxWorkLevelReach);
            fix.Int(ref s.lv_Album, 1, top, who + " album level");
            fix.Int(ref s.lv_Show, 1, top, who + " show level");
            fix.Int(ref s.lv_PR_G, 1, top, who + " promotion level");
            fix.Int(ref s.lv_Business, 1, top, who + " business level");
            fix.Int(ref s.lv_Hard_G, 1, top, who + " practice level");
            fix.Int(ref s.lv_Chat, 1, top, who + " chat level");
            fix.Int(ref s.lv_visit_idol, 1, top, who + " visit level");
            fix.Int(ref s.lv_rest, 1, top, who + " rest level");
        }
        fix.File = "zrevent.dat";
        var board = BoardSize(hub);
        for (int i = hub.eventList.Count - 1; i >= 0; i--)
        {
            var e = hub.eventList[i];
            string tile = "tile " + e.eventID.ToString(CultureInfo.InvariantCulture);
            if (e.positionX < 0 || e.positionY < 0 || (board is { } size && (e.positionX >= size.w || e.positionY >= size.h)))
            {
                fix.Note($"{tile} at ({e.positionX}, {e.positionY}) is off the board, dropped");
                hub.eventList.RemoveAt(i);
                continue;
            }
            fix.Finite(e, tile);
            if (e.resultIdolsID != null || e.resultIdols_data != null)
            {
                int n = Math.Min(e.resultIdolsID?.Count ?? 0, e.resultIdols_data?.Count ?? 0);
                if (e.resultIdolsID?.Count != n || e.resultIdols_data?.Count != n)
                {
                    fix.Note($"{tile} results of uneven lists, cut to {n}");
                    e.resultIdolsID = Fit(e.resultIdolsID, n, 0);
                    e.resultIdols_data = Fit(e.resultIdols_data, n, 0f);
                }
            }
        }
        fix.File = "zrRank.dat";
        foreach (var r in hub.rankingList) Ranking(fix, r);
        fix.File = "zrRank_old.dat";
        foreach (var r in hub.rankingList_prev) Ranking(fix, r);
        fix.File = "zrIdentity.dat";
        foreach (var look in hub.identityList)
        {
            string who = "idol " + look.idolid.ToString(CultureInfo.InvariantCulture);
            fix.Finite(look, who);
            fix.Colour(look.hair_Color, who + " hair colour");
            fix.Colour(look.outfit_Color, who + " outfit colour");
            fix.Colour(look.face_Color, who + " skin colour");
            if (look.rareNum is not (0 or 1)) fix.Int(ref look.rareNum, 0, 0, who + " rare flag");
            // a trait's flag and turns go with its id: a missing list gets plain entries, the others are cut to the shortest
            if (look.IdentityID != null)
            {
                int n = Math.Min(look.IdentityID.Count, Math.Min(look.IdentityAct?.Count ?? int.MaxValue, look.Identityturn?.Count ?? int.MaxValue));
                if (look.IdentityID.Count != n || look.IdentityAct?.Count != n || look.Identityturn?.Count != n)
                {
                    fix.Note($"{who} traits of uneven lists, cut to {n}");
                    look.IdentityID = Fit(look.IdentityID, n, 0);
                    look.IdentityAct = Fit(look.IdentityAct, n, false);
                    look.Identityturn = Fit(look.Identityturn, n, 0);
                }
            }
            else if (look.IdentityAct is { Count: > 0 } || look.Identityturn is { Count: > 0 })
            {
                fix.Note($"{who} trait flags without trait ids, dropped");
                look.IdentityID = new List<int>();
                look.IdentityAct = new List<bool>();
                look.Identityturn = new List<int>();
            }
        }
        if (hub.orderObj is { } o)
        {
            fix.File = "zrOrder.dat";
            fix.Finite(o, "goal set");
            // the goals are parallel lists: a goal is only whole when every list has its entry (a
            // missing list has none)
            var lists = new IList?[] { o.list_typeID, o.list_types, o.list_targetData, o.list_counting, o.list_initData };
            if (lists.Any(l => l != null))
            {
                int n = lists.Min(l => l?.Count ?? 0);
                if (lists.Any(l => l == null || l.Count != n))
                {
                    fix.Note($"goal set of uneven lists, cut to {n} goal(s)");
                    o.list_typeID = Fit(o.list_typeID, n, 0);
                    o.list_types = Fit(o.list_types, n, 0);
                    o.list_targetData = Fit(o.list_targetData, n, 0f);
                    o.list_counting = Fit(o.list_counting, n, 0f);
                    o.list_initData = Fit(o.list_initData, n, 0f);
                }
                // a goal of a kind that does not exist is dropped with all its parts
                for (int i = n - 1; i >= 0; i--)
                {
                    int kind = o.list_types![i];
                    if (kind >= 0 && kind < (int)ORDER_TYPE.REQUEST_END) continue;
                    fix.Note($"goal {i} of kind {kind}, which is not a goal, dropped");
                    foreach (var l in new IList[] { o.list_typeID!, o.list_types!, o.list_targetData!, o.list_counting!, o.list_initData! }) l.RemoveAt(i);
                }
            }
            int goals = o.list_types?.Count ?? 0;
            if (o.endCount < 0 || o.endCount > Math.Max(goals, o.count)) fix.Int(ref o.endCount, 0, Math.Max(goals, o.count), "goals completed");
        }
        if (hub.seasonObj is { } season)
        {
            fix.File = "zrNewSeason.dat";
            fix.Finite(season, "season");
            if (season.tileMoveNum < 0) fix.Int(ref season.tileMoveNum, 0, int.MaxValue, "season steps left");
        }
    }

    /// <summary>The record's birth date when it holds none the game can show: the one a new idol gets.</summary>
    private static readonly int[] DefaultBirth = { 2000, 1, 1 };

    /// <summary>A year, month and day that make a date the name view accepts.</summary>
    private static bool IsBirthDate(int[] b) =>
        b.Length == 3 && b[0] >= IdolProfileRules.FirstYear && b[0] <= 9999 && b[1] >= 1 && b[1] <= 12 && b[2] >= 1 && b[2] <= DateTime.DaysInMonth(b[0], b[1]);

    /// <summary>A ranking row: finite numbers, and ranks and the count of players never below 0.</summary>
    private static void Ranking(Fixer fix, RankingObj r)
    {
        string who = "ranking row " + r._GroupName;
        fix.Finite(r, who);
        if (r.rank_cur < 0) fix.Int(ref r.rank_cur, 0, int.MaxValue, who + " rank");
        if (r.rank_prev < 0) fix.Int(ref r.rank_prev, 0, int.MaxValue, who + " previous rank");
        if (r.jounCount < 0) fix.Int(ref r.jounCount, 0, int.MaxValue, who + " players");
    }

    /// <summary>The list cut to <paramref name="n"/> entries, or made with n plain ones when it is missing.</summary>
    private static List<T> Fit<T>(List<T>? list, int n, T plain)
    {
        if (list == null) return Enumerable.Repeat(plain, n).ToList();
        if (list.Count > n) list.RemoveRange(n, list.Count - n);
        while (list.Count < n) list.Add(plain);
        return list;
    }

    /// <summary>
    /// The size of the running season's board, from its map picture (the first one when the season
    /// names none); null when no map picture can be read.
    /// </summary>
    private static (int w, int h)? BoardSize(GameManager hub)
    {
        if (hub.eventList.Count == 0) return null;
        int map = hub.seasonObj?.seasonMap ?? -1;
        var tex = (map >= 0 ? Resources.LoadTexture("tile/tile_" + map.ToString(CultureInfo.InvariantCulture)) : null)
                  ?? Resources.LoadTexture("tile/tile_0");
        return tex == null ? null : (tex.width, tex.height);
    }

    // ---- references between files ----

    private static HashSet<string> RepairReferences(GameManager hub, Fixer fix)
    {
        var touched = new HashSet<string>(StringComparer.Ordinal);
        var groups = new HashSet<int>(hub.groupList.Select(g => g.idGroup));
        var idols = new HashSet<int>(hub.idolList.Select(i => i.idIdol));
        var b = hub.basedata;

        // the selected group and idol must exist; a missing group's place goes to the first group, as after a deletion
        bool groupGone = false;
        if (b != null && b.selGroup_Index != -1 && !groups.Contains(b.selGroup_Index))
        {
            int next = hub.groupList.Count > 0 ? hub.groupList[0].idGroup : -1;
            fix.NoteIn("zrbase.dat", $"the selected group {b.selGroup_Index} does not exist; {(next == -1 ? "none is selected" : "group " + next + " is selected")}");
            b.selGroup_Index = next;
            groupGone = true;
            touched.Add("zrbase.dat");
        }
        if (b != null && b.selIdol_index != -1 && !idols.Contains(b.selIdol_index))
        {
            fix.NoteIn("zrbase.dat", $"the selected idol {b.selIdol_index} does not exist; none is selected");
            b.selIdol_index = -1;
            touched.Add("zrbase.dat");
        }

        // members of a group that does not exist are free idols again
        foreach (var idol in hub.idolList)
        {
            if (idol.groupIndex == -1 || groups.Contains(idol.groupIndex)) continue;
            fix.NoteIn("zridol.dat", $"idol {idol.idIdol} belonged to group {idol.groupIndex}, which does not exist; now in no group");
            idol.groupIndex = -1;
            touched.Add("zridol.dat");
        }
        if (touched.Contains("zridol.dat")) hub.InitGroupInIdol();

        // every group has its work levels, and no work levels stay behind for a group that is gone
        for (int i = hub.scheduleList.Count - 1; i >= 0; i--)
        {
            int id = hub.scheduleList[i].groupID;
            if (groups.Contains(id)) continue;
            fix.NoteIn("zrschedule.dat", $"work levels of group {id}, which does not exist, dropped");
            hub.scheduleList.RemoveAt(i);
            touched.Add("zrschedule.dat");
        }
        foreach (var g in hub.groupList)
        {
            if (hub.GetScheduleObj(g.idGroup) != null) continue;
            fix.NoteIn("zrschedule.dat", $"group {g.idGroup} had no work levels; fresh ones added");
            hub.scheduleList.Add(new ScheduleObject { groupID = g.idGroup });
            touched.Add("zrschedule.dat");
        }

        // a trait and look record belongs to an idol; an idol without one gets a plain one
        for (int i = hub.identityList.Count - 1; i >= 0; i--)
        {
            int id = hub.identityList[i].idolid;
            if (idols.Contains(id)) continue;
            fix.NoteIn("zrIdentity.dat", $"traits of idol {id}, which does not exist, dropped");
            hub.identityList.RemoveAt(i);
            touched.Add("zrIdentity.dat");
        }
        foreach (var idol in hub.idolList)
        {
            if (hub.GetIdentityObj(idol.idIdol) != null) continue;
            fix.NoteIn("zrIdentity.dat", $"idol {idol.idIdol} had no traits and look; a plain look added");
            hub.identityList.Add(new IdentityObj
            {
                idolid = idol.idIdol, IdentityID = new List<int>(), IdentityAct = new List<bool>(), Identityturn = new List<int>(),
                hair_Tail = -1, hair_Color = new[] { 0.3f, 0.2f, 0.2f }, outfit_Color = new[] { 1f, 1f, 1f },
                face_Color = new[] { 1f, 0.89f, 0.80f },
            });
            touched.Add("zrIdentity.dat");
        }

        // the board, the goals and the season belong to the selected group: when it is gone (or none
        // is selected) they go as on a group switch
        bool seasonRunning = hub.eventList.Count > 0 || hub.orderObj != null || (hub.seasonObj != null && hub.seasonObj.designType != -1);
        if (seasonRunning && groupGone)
        {
            foreach (var f in new[] { "zrevent.dat", "zrOrder.dat", "zrNewSeason.dat" })
                fix.NoteIn(f, "the season's group is gone; the board, goals and season are cleared");
            hub.eventList.Clear();
            hub.orderObj = null;
            hub.seasonObj = new NewSeasonObj();
            hub.seasonObj.InitData();
            touched.Add("zrevent.dat");
            touched.Add("zrOrder.dat");
            touched.Add("zrNewSeason.dat");
        }
        else if (hub.seasonObj is { } s && s.idolID != -1 && !idols.Contains(s.idolID))
        {
            int next = hub.CreateID(false);
            fix.NoteIn("zrNewSeason.dat", $"the season's main idol {s.idolID} does not exist; {(next == -1 ? "none" : "idol " + next)} takes the part");
            s.idolID = next;
            touched.Add("zrNewSeason.dat");
        }

        // the idols of a tile are idols of the company
        foreach (var e in hub.eventList)
        {
            if (e.entry_idol == null) continue;
            int gone = e.entry_idol.RemoveAll(id => !idols.Contains(id));
            if (gone == 0) continue;
            fix.NoteIn("zrevent.dat", $"tile {e.eventID} named {gone} idol(s) that do not exist; dropped");
            touched.Add("zrevent.dat");
        }
        // the main idol stands on a tile of the board: else back on START, with no way it came
        if (hub.seasonObj is { } sp && hub.eventList.Count > 0 && hub.GetPosToEvent(sp.idolPosX, sp.idolPosY) == null
            && hub.eventList.Find(e => e.tileType == Tile_TYPES.TILE_START) is { } start)
        {
            fix.NoteIn("zrNewSeason.dat", $"the main idol stood at ({sp.idolPosX}, {sp.idolPosY}), which is no tile of the board; back on START");
            sp.idolPosX = start.positionX;
            sp.idolPosY = start.positionY;
            sp.idolPosX_old = -1;
            sp.idolPosY_old = -1;
            touched.Add("zrNewSeason.dat");
        }
        return touched;
    }

    private static void Save(GameManager hub, string file)
    {
        switch (file)
        {
            case "zrbase.dat": hub.SaveBaseData(); break;
            case "zridol.dat": hub.SaveIdolData(); break;
            case "zrschedule.dat": hub.SaveScheduleData(); break;
            case "zrIdentity.dat": hub.SaveIdentityData(); break;
            case "zrevent.dat": hub.SaveEventData(); break;
            case "zrOrder.dat": hub.SaveOrder(); break;
            case "zrNewSeason.dat": hub.SaveNewSeason(); break;
        }
    }

    /// <summary>
    /// Makes the changes and gathers each under the file it belongs to; <see cref="Flush"/> logs them,
    /// one line per file, and has each changed file kept aside before it is next written.
    /// </summary>
    private sealed class Fixer
    {
        /// <summary>The changes named in a file's line; the rest are counted.</summary>
        private const int NamedPerFile = 8;

        public string File = "";
        public int Count;
        private readonly Dictionary<string, List<string>> _byFile = new(StringComparer.Ordinal);

        public void Note(string what) => NoteIn(File, what);

        public void NoteIn(string file, string what)
        {
            Count++;
            if (!_byFile.TryGetValue(file, out var list)) _byFile[file] = list = new List<string>();
            list.Add(what);
        }

        public void Flush()
        {
            foreach (var (file, notes) in _byFile)
            {
                string named = string.Join("; ", notes.Take(NamedPerFile));
                if (notes.Count > NamedPerFile) named += $"; and {notes.Count - NamedPerFile} more";
                Log.Warn($"{file}: {named} ({notes.Count} value(s) repaired at load; the file as it was is kept aside before it is next written)");
                SaveFile.MarkRepaired(file);
            }
            _byFile.Clear();
        }

        public void Int(ref int v, int lo, int hi, string what)
        {
            if (v >= lo && v <= hi) return;
            int to = v < lo ? lo : hi;
            Note($"{what} {v} out of {lo}..{hi}, set to {to}");
            v = to;
        }

        public void Float(ref float v, float lo, float hi, string what)
        {
            if (v >= lo && v <= hi) return;
            float to = float.IsNaN(v) || v < lo ? lo : hi;
            Note($"{what} {v.ToString(CultureInfo.InvariantCulture)} out of {lo.ToString(CultureInfo.InvariantCulture)}..{hi.ToString(CultureInfo.InvariantCulture)}, set to {to.ToString(CultureInfo.InvariantCulture)}");
            v = to;
        }

        public void Set(ref float v, float to, string what)
        {
            Note($"{what} {v.ToString(CultureInfo.InvariantCulture)} is not a value it can hold, set to {to.ToString(CultureInfo.InvariantCulture)}");
            v = to;
        }

        public void Date(ref double v, string what)
        {
            if (v >= MinOADate && v <= MaxOADate) return;
            Note($"{what} {v.ToString(CultureInfo.InvariantCulture)} is not a date, set to 0");
            v = 0;
        }

        public void Colour(float[]? c, string what)
        {
            if (c == null) return;
            for (int i = 0; i < c.Length; i++)
                if (!(c[i] >= 0 && c[i] <= 1)) Float(ref c[i], 0, 1, what);
        }

        /// <summary>Every number of the record finite (else 0), every enumeration one of its values (else the record's default).</summary>
        public void Finite(object record, string who)
        {
            var shape = RecordFields.Of(record.GetType());
            foreach (var f in shape.Numbers)
            {
                object? v = f.GetValue(record);
                if (v is float x && !float.IsFinite(x)) { Note($"{who} {f.Name} {x.ToString(CultureInfo.InvariantCulture)}, set to 0"); f.SetValue(record, 0f); }
                else if (v is double d && !double.IsFinite(d)) { Note($"{who} {f.Name} {d.ToString(CultureInfo.InvariantCulture)}, set to 0"); f.SetValue(record, 0d); }
            }
            foreach (var f in shape.Enums)
            {
                object? v = f.GetValue(record);
                if (v == null || Enum.IsDefined(f.FieldType, v)) continue;
                object to = f.GetValue(shape.Defaults)!;
                Note($"{who} {f.Name} {Convert.ToInt64(v, CultureInfo.InvariantCulture)} is not a {f.FieldType.Name}, set to {to}");
                f.SetValue(record, to);
            }
            foreach (var f in shape.FloatLists)
            {
                switch (f.GetValue(record))
                {
                    case List<float> l:
                        for (int i = 0; i < l.Count; i++)
                            if (!float.IsFinite(l[i])) { Note($"{who} {f.Name}[{i}] {l[i].ToString(CultureInfo.InvariantCulture)}, set to 0"); l[i] = 0; }
                        break;
                    case float[] a:
                        for (int i = 0; i < a.Length; i++)
                            if (!float.IsFinite(a[i])) { Note($"{who} {f.Name}[{i}] {a[i].ToString(CultureInfo.InvariantCulture)}, set to 0"); a[i] = 0; }
                        break;
                    case List<double> l:
                        for (int i = 0; i < l.Count; i++)
                            if (!double.IsFinite(l[i])) { Note($"{who} {f.Name}[{i}] {l[i].ToString(CultureInfo.InvariantCulture)}, set to 0"); l[i] = 0; }
                        break;
                    case Dictionary<int, float> m:
                        foreach (var k in m.Keys.ToList())
                            if (!float.IsFinite(m[k])) { Note($"{who} {f.Name}[{k}] {m[k].ToString(CultureInfo.InvariantCulture)}, set to 0"); m[k] = 0; }
                        break;
                }
            }
        }
    }

    /// <summary>The fields of a record kind that the domain pass looks at, found once.</summary>
    private sealed class RecordFields
    {
        private static readonly ConcurrentDictionary<Type, RecordFields> Cache = new();
        public FieldInfo[] Numbers = Array.Empty<FieldInfo>();
        public FieldInfo[] Enums = Array.Empty<FieldInfo>();
        public FieldInfo[] FloatLists = Array.Empty<FieldInfo>();
        public object Defaults = null!;

        public static RecordFields Of(Type t) => Cache.GetOrAdd(t, type =>
        {
            var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
            return new RecordFields
            {
                Numbers = fields.Where(f => f.FieldType == typeof(float) || f.FieldType == typeof(double)).ToArray(),
                Enums = fields.Where(f => f.FieldType.IsEnum).ToArray(),
                FloatLists = fields.Where(f => f.FieldType == typeof(List<float>) || f.FieldType == typeof(float[])
                    || f.FieldType == typeof(List<double>) || f.FieldType == typeof(Dictionary<int, float>)).ToArray(),
                Defaults = Activator.CreateInstance(type)!,
            };
        });
    }
}
