/*
 * Supplies the object graphs that the save format tests write and read back. Each entry pairs a
 * readable name with a factory, so a test receives only the name, looks it up in the table and
 * builds its own graph. The entries cover the single records, lists and dictionary that get saved,
 * and put untouched defaults beside extreme numbers, non-ASCII text, nulls and empty collections.
 * Absent and empty values sit side by side because the comparison in Deep treats them as
 * different.
 */
using Backstage.GameState;

namespace Backstage.Tests.Saves;

/// <summary>One sample root per saved shape, with absent and empty values side by side.</summary>
internal static class Samples
{
    /// <summary>
    /// Values are factories and not objects, so a graph changed by one test cannot leak into
    /// another. The keys double as test case names and must stay distinct: this initializer goes
    /// through the indexer, where a repeated key silently replaces the earlier entry instead of
    /// throwing.
    /// </summary>
    public static readonly Dictionary<string, Func<object>> Roots = new()
    {
        ["base, defaults"] = () => new BaseData(),
        ["base, filled"] = () => new BaseData
        {
            firstSave = true, companyName = "별빛 기획", bPoint = 7, mPoint = int.MaxValue, cPoint = -3, goldPoint = 12,
            selGroup_Index = 136_000_001, selIdol_index = 136_000_002, isFirstSticker = false, verserNotice = 1.27f,
            versertext = "Ver.1.2.7", maxIdols = 35, maxGroup = 5, prevBP_minus = -30, uuid = "", rankWeek = 313,
            rankPointMe = 1234.5f, endRankTime_OAdate = 43838.375, updateRankTime_OAdate = 45000.041666666664,
            reuseFundTime = new List<double> { 0, 45123.75 },
        },
        ["base, absent texts and an empty list"] = () => new BaseData { companyName = null, versertext = null, uuid = null, reuseFundTime = new List<double>() },
        ["idols, none"] = () => new List<IdolObject>(),
        ["idols"] = () =>
        {
            // Fills the idol with non-default values, among them a relationship key of -1 and
            // float.Epsilon, which survives only if floats are stored bit for bit.
            var full = new IdolObject
            {
                idIdol = 136_000_010, idolName = "하늘", isMan = true, births = new[] { 2003, 11, 24 }, nickName = "",
                groupIndex = 136_000_001, isMinMap = false, path_Portrait = "/home/p/사진.png", scaleFactor_b = 1.25f,
                ImagePosX_b = -12.5f, rect_width = 256, rect_height = 128, vocal = 55.25f, dance = 0.4f, beauty = 130,
                vocal_max = 90, trustPoint = 33.3f, popLv = 12, fan_Count = 123456789f, HP = 42, curState = IDOL_STATE.STATE_TIRED,
                stateTurn = 3, total_hp_turn = -2.5f, relationship = new Dictionary<int, float> { [136_000_011] = 55.5f, [-1] = 0f },
                eventRunRate = float.Epsilon,
            };
            full.InitImageSize();
            // Relies on InitImageSize having created both option lists, with at least two image
            // paths; otherwise this index throws while the sample is being built. The null sits
            // between other entries, so a writer that drops nulls would shift the later ones.
            full.opt_imagePath![1] = null;
            full.opt_imagePath.Add("/tmp/슬픔.png");
            // NaN can be compared here because Deep.Diff uses Equals, under which NaN equals NaN;
            // the == operator would report a difference.
            full.opt_Factor!.Add(float.NaN);
            // Has zero-length arrays, lists and dictionary where a reader might wrongly hand back
            // null, and a null name where it might hand back empty text.
            var empty = new IdolObject
            {
                births = Array.Empty<int>(), idolName = null, relationship = new Dictionary<int, float>(),
                opt_imagePath = new List<string?>(), opt_Factor = new List<float>(), curState = IDOL_STATE.STATE_REST,
            };
            // Puts a default, a full and an empty idol in one list, so records of one class with
            // differently filled members follow each other in the stream.
            return new List<IdolObject> { new(), full, empty };
        },
        ["groups"] = () => new List<GroupObject>
        {
            new(),
            new() { idGroup = 5, groupName = "은하수", fanclubName = null, oldManber = new List<int> { 1, 2, 3 }, _designLv = new List<int> { 1, 1, 1, 1, 1, 1, 1, 1 }, designCounts = new List<float>(), teamWork = 99.5f },
        },
        ["identities"] = () => new List<IdentityObj>
        {
            new(),
            new()
            {
                idolid = 9, rareNum = 1, IdentityID = new List<int> { 4, 17 }, IdentityAct = new List<bool> { true, false },
                Identityturn = new List<int>(), hair_Tail = -1, hair = 3, outfit = 2, face = 0, eye = 31, eyeBow = 31, mouth = 59,
                etc = null, hair_Color = new[] { 0.1f, 0.5f, 1f }, outfit_Color = Array.Empty<float>(), face_Color = null,
            },
        },
        ["schedules"] = () => new List<ScheduleObject> { new(), new() { groupID = 5, lv_Hard_G = 7, exp_Hard_G = 1234.5f, lv_rest = 100 } },
        ["board events"] = () => new List<EventObject>
        {
            new(),
            new()
            {
                eventID = 3, tileType = Tile_TYPES.TILE_EVENT_TALK, stype = SCHEDULE_TPYE.TYPE_EVENTS, isEnd = true, positionX = 4,
                positionY = 0, worktype = WORK_TPYE.WORK_SKILL_ALL, daytype = DAY_WORK.TYPE_NOJOIN, entry_idol = new List<int> { 1, 2 },
                rewardPoint = 10.5f, resultIdolsID = new List<int>(), resultIdols_data = null, _getTrust = -1,
            },
            new() { tileType = Tile_TYPES.TILE_END, worktype = WORK_TPYE.WORK_ALL, daytype = DAY_WORK.TYPE_SOLO },
        },
        ["season"] = () => new NewSeasonObj { designType = 3, totalRate = 77.7f, tileMoveNum = 2, seasonMap = 1, idolID = 9, idolPosX = 3, idolPosY = 4 },
        ["goal set"] = () => new OrderObject
        {
            endCount = 3, list_typeID = new List<int> { -1, 9, 0 }, list_types = new List<int> { 0, 4, 25 },
            list_targetData = new List<float> { 3, 57.25f, 12 }, list_counting = new List<float>(), list_initData = null,
        },
        ["ranking"] = () => new List<RankingObj>
        {
            new() { _GroupName = "은하수", _rankPoints = 100, rank_cur = 1, rank_prev = 2, jounCount = 3 },
            new() { _GroupName = "", _rankPoints = 0 },
            new(),
        },
        ["ranking with an absent row"] = () => new List<RankingObj> { null!, new() { _GroupName = "a" } },
        ["shop"] = () => new List<ShopItem>
        {
            new() { shopID = 1, _type = SHOP_TYPE.TPYE_HAIRS, isBuy = true, picID = 3, subPicID = -1, costStar = 5, isMan = true },
            new() { shopID = 2, _type = SHOP_TYPE.TYPE_UTIL, costStar = 20, isUpdate = true },
        },
        ["notices"] = () => new Dictionary<float, NoticeData>
        {
            [1.27f] = new() { version = 1.27f, versionText = "Ver.1.2.7", date = "2024.05.06", title = "점검 안내", detail = "첫 줄\n둘째 줄" },
            [0.5f] = new() { version = 0.5f, versionText = null, date = "", title = null, detail = "" },
        },
        ["notices, none"] = () => new Dictionary<float, NoticeData>(),
    };

    /// <summary>
    /// Each array holds the arguments of one theory case, here just the sample name; the test then
    /// calls Roots[name]() to get the graph.
    /// </summary>
    public static IEnumerable<object[]> Names() => Roots.Keys.Select(k => new object[] { k });
}
