// Test-only twins of the game's saved records for the legacy binary formatter, which is used here
// as an independent reader and writer of the same stream format. Same class names, member names,
// types and order as the game's records; no behaviour.
#pragma warning disable CS8618
namespace Backstage.Tests.Saves.Legacy;

/// <summary>
/// The twins hold data under the names the formatter writes, so renaming or retyping a field
/// changes the stream. The initial values apply to records made with new; the formatter fills a
/// record it reads without running its constructor or field initialisers.
/// </summary>
[Serializable]
public class BaseData
{
    public bool firstSave = false;
    public int language = 0;
    public string? companyName = "";
    public int bPoint = 100;
    public int mPoint = 5000;
    public int cPoint = 100;
    public int goldPoint = 0;
    /// <summary>
    /// Holds a group's idGroup, not a position in the list; -1 means that none is selected. A load
    /// falls back to -1 when no group is left to select.
    /// </summary>
    public int selGroup_Index = -1;
    public int selIdol_index = -1;
    public int fundBP = 50;
    public int fundMP = 500;
    public bool isFirstSticker = true;
    public float verserNotice = 0;
    public string? versertext = "";
    public int maxIdols = 30;
    public int maxGroup = 4;
    public bool isAssetsInit = false;
    /// <summary>
    /// For each kind of point the gains and losses are summed apart: the add field takes positive
    /// changes and the minus field negative ones, so a loss of 30 is kept as -30.
    /// </summary>
    public int prevBP_add = 0;
    public int prevBP_minus = 0;
    public int prevMP_add = 0;
    public int prevMP_minus = 0;
    public int prevCP_add = 0;
    public int prevCP_minus = 0;
    public string? uuid;
    public int rankWeek = 0;
    public float rankPointMe = 0;
    /// <summary>
    /// Times are kept as OLE dates, in days with the time of day as the fraction, so noon is .5. A
    /// number that is no valid date is set to 0 at load.
    /// </summary>
    public double endRankTime_OAdate = 0;
    public double updateRankTime_OAdate = 0;
    public List<double>? reuseFundTime;
}

[Serializable]
public class IdolObject
{
    /// <summary>
    /// The key by which other records refer to an idol, such as the idolid of its IdentityObj; -1
    /// until an id is given.
    /// </summary>
    public int idIdol = -1;
    public string? idolName = "";
    public bool isMan = false;
    public int[]? births;
    public string? nickName = "";
    public int positionType = 0;
    /// <summary>
    /// The idGroup of the idol's group, or -1 for an idol in none. An idol whose group does not
    /// exist is set back to -1 at load.
    /// </summary>
    public int groupIndex = -1;
    public bool isMinMap = true;
    public string? path_Portrait = "";
    public float scaleFactor_b = 1;
    public float ImagePosX_b = 0;
    public float ImagePosY_b = 0;
    public float scaleFactor_s = 1;
    public float ImagePosX_s = 0;
    public float ImagePosY_s = 0;
    public float rect_x = 0;
    public float rect_y = 0;
    public float rect_width = 0;
    public float rect_height = 0;
    public int imageCount = 2;
    /// <summary>
    /// One path for each extra picture; a newly created idol gets two entries, in step with
    /// imageCount.
    /// </summary>
    public List<string?>? opt_imagePath;
    public List<float>? opt_Factor;
    public List<float>? opt_PosX;
    public List<float>? opt_PosY;
    public List<float>? opt_rect_x;
    public List<float>? opt_rect_y;
    public List<float>? opt_width;
    public List<float>? opt_height;
    public float vocal = 0;
    public float dance = 0;
    public float beauty = 0;
    public float acting = 0;
    public float humor = 0;
    public float charm = 0;
    public float manager = 0;
    /// <summary>
    /// The idol's own ceiling for vocal, itself at most 100. Gains stop here, so with a ceiling of
    /// 90 a gain of 50 on 70 gives 90.
    /// </summary>
    public float vocal_max = 100;
    public float dance_max = 100;
    public float beauty_max = 100;
    public float acting_max = 100;
    public float humor_max = 100;
    public float charm_max = 100;
    public float manager_max = 100;
    public float trustPoint = 20;
    public int popLv = 1;
    public float fan_Count = 0;
    public float maxHp = 100;
    public float HP = 100;
    public int bpInit = 0;
    public int mpInit = 0;
    public int cpInit = 0;
    /// <summary>
    /// The normal state is -1, not 0, so a field left at zero would mean STATE_REST.
    /// </summary>
    public IDOL_STATE curState = IDOL_STATE.STATE_NORMAL;
    public int stateTurn = 0;
    public bool isWork = false;
    public float total_hp_turn = 0;
    public float recoverHP_turn = 0;
    /// <summary>
    /// Maps another idol's id to the strength of the relation. An id that belongs to no idol in the
    /// list is accepted at load, but a value that is not a number becomes 0.
    /// </summary>
    public Dictionary<int, float>? relationship;
    public float _contribution = 0;
    public float eventRunRate = 0;
}

[Serializable]
public class GroupObject
{
    /// <summary>
    /// Shared with the groupID of the group's ScheduleObject; loading keeps one such record per
    /// group, in the same order.
    /// </summary>
    public int idGroup = -1;
    public string? groupName = "";
    public string? fanclubName = "";
    public bool isMinMap = true;
    public string? path_Portrait = "";
    public float scaleFactor_b = 1;
    public float ImagePosX_b = 0;
    public float ImagePosY_b = 0;
    public float scaleFactor_s = 1;
    public float ImagePosX_s = 0;
    public float ImagePosY_s = 0;
    public float rect_x = 0;
    public float rect_y = 0;
    public float rect_width = 0;
    public float rect_height = 0;
    public int teamPopLv = 1;
    public float fan_Count = 0;
    public float teamWork = 20;
    public float teamHP = 100;
    public float teamHP_Max = 100;
    public float total_hp_turn = 0;
    public float teamAbility = 0;
    public float newsMaxPositiveRate = 50;
    public List<int>? oldManber;
    /// <summary>
    /// Eight design levels, each 1 for a newly created group.
    /// </summary>
    public List<int>? _designLv;
    public List<float>? designCounts;
    public float bestRankPoint = 0;
}

/// <summary>
/// Belongs to the idol whose idIdol equals idolid. IdentityID, IdentityAct and Identityturn are
/// parallel lists: position n in each describes the same trait, so an entry has to be added or
/// removed in all three.
/// </summary>
[Serializable]
public class IdentityObj
{
    public int idolid;
    public int rareNum;
    public List<int>? IdentityID;
    public List<bool>? IdentityAct;
    public List<int>? Identityturn;
    public int hair_Tail;
    public int hair;
    public int outfit;
    public int face;
    public int eye;
    public int eyeBow;
    public int mouth;
    public List<int>? etc;
    public float[]? hair_Color;
    public float[]? outfit_Color;
    public float[]? face_Color;
}

/// <summary>
/// Eight pairs of level and experience, in the same order as WORK_ALBUM to WORK_REST. Levels start
/// at 1, and a 0 read from disk is raised to 1.
/// </summary>
[Serializable]
public class ScheduleObject
{
    public int groupID = -1;
    public int lv_Album = 1;
    public float exp_Album = 0;
    public int lv_Show = 1;
    public float exp_Show = 0;
    public int lv_PR_G = 1;
    public float exp_PR_G = 0;
    public int lv_Business = 1;
    public float exp_Business = 0;
    public int lv_Hard_G = 1;
    public float exp_Hard_G = 0;
    public int lv_Chat = 1;
    public float exp_Chat = 0;
    public int lv_visit_idol = 1;
    public float exp_visit_idol = 0;
    public int lv_rest = 1;
    public float exp_rest = 0;
}

[Serializable]
public class EventObject
{
    public int eventID = -1;
    /// <summary>
    /// Starts at -1 because 0 is a real tile, TILE_ALBUM; an undefined number found at load becomes
    /// TILE_NONE.
    /// </summary>
    public Tile_TYPES tileType = Tile_TYPES.TILE_NONE;
    public SCHEDULE_TPYE stype = SCHEDULE_TPYE.TPYE_WORK;
    public int scheduleID = 0;
    public bool isEnd = false;
    public int positionX = -1;
    public int positionY = -1;
    public bool isBPcost = false;
    public WORK_TPYE worktype = WORK_TPYE.WORK_NONE;
    public int lvWORK = 0;
    public DAY_WORK daytype = DAY_WORK.TYPE_NORMAL;
    public List<int>? entry_idol;
    public float rewardPoint = 0;
    public float rewardMax = 0;
    public float rewardRate = 0;
    public float rewardTotal = 0;
    public float costBP = 0;
    public float turnforHP = 0;
    public bool IsPositive = false;
    public float totalResult = 0;
    public List<int>? resultIdolsID;
    public List<float>? resultIdols_data;
    public float rankPoint = 0;
    public float fanPoint = 0;
    public float moneyPoint = 0;
    public float teamPow = 0;
    public float teamAddPow = 0;
    public float teamHP = 0;
    public float _getTeamWork = 0;
    public float _getTrust = 0;
}

/// <summary>
/// The season in progress; a designType of -1 means that none is chosen, which is what InitData
/// sets and what a load leaves when the season's group is gone.
/// </summary>
[Serializable]
public class NewSeasonObj
{
    public int designType = -1;
    public float totalRate = 0;
    public int tileMoveNum = 0;
    public int seasonMap = -1;
    public int idolID = -1;
    public int idolPosX = -1;
    public int idolPosY = -1;
    public int idolPosX_old = -1;
    public int idolPosY_old = -1;
    public int goalPosX = -1;
    public int goalPosY = -1;
}

/// <summary>
/// The five lists are read side by side, one entry per goal. When one is longer than the others,
/// the load cuts it to match.
/// </summary>
[Serializable]
public class OrderObject
{
    public int count = 8;
    public int endCount = 0;
    public List<int>? list_typeID;
    public List<int>? list_types;
    public List<float>? list_targetData;
    public List<float>? list_counting;
    public List<float>? list_initData;
}

[Serializable]
public class RankingObj
{
    public string? _GroupName;
    /// <summary>
    /// The type counts as much as the name: the record of the same name in the Short namespace
    /// differs from this one just by holding a double here.
    /// </summary>
    public float _rankPoints;
    public int rank_cur;
    public int rank_prev;
    public int jounCount;
}

[Serializable]
public class ShopItem
{
    public int shopID;
    public SHOP_TYPE _type;
    public bool isBuy;
    public int picID;
    public int subPicID;
    public int costStar;
    public bool isMan;
    public bool isUpdate;
}

[Serializable]
public class NoticeData
{
    public float version;
    public string? versionText;
    public string? date;
    public string? title;
    public string? detail;
}

/// <summary>
/// Stored by number, so the values are fixed. 0 to 7 are the works that have a level in
/// ScheduleObject, and WORK_end marks the end of that run.
/// </summary>
public enum WORK_TPYE
{
    WORK_SKILL_ALL = -2,
    WORK_NONE = -1,
    WORK_ALBUM = 0,
    WORK_SHOW = 1,
    WORK_PROMOTION = 2,
    WORK_BUSINESS = 3,
    WORK_TEAM_HARD = 4,
    WORK_CHAT = 5,
    WORK_IDOL_VISIT = 6,
    WORK_REST = 7,
    WORK_end = 8,
    WORK_SURVIVAL = 9,
    WORK_FUND = 10,
    WORK_ALBUM_ACTION = 11,
    WORK_ALL = 12,
}

/// <summary>
/// 0 to 7 follow the order of WORK_TPYE, so a work tile and its work share a number. The END
/// members at 8, 13 and 16 close the work, reward and event ranges.
/// </summary>
public enum Tile_TYPES
{
    TILE_NONE = -1,
    TILE_ALBUM = 0,
    TILE_SHOW = 1,
    TILE_PR = 2,
    TILE_BUSINESS = 3,
    TILE_HARD = 4,
    TILE_CHAT = 5,
    TILE_VISIT = 6,
    TILE_REST = 7,
    TILE_WORK_END = 8,
    TILE_BP = 9,
    TILE_MP = 10,
    TILE_FAN = 11,
    TILE_HP = 12,
    TILE_REWARD_END = 13,
    TILE_EVENT_TALK = 14,
    TILE_EVENT_RELATION = 15,
    TILE_EVENT_END = 16,
    TILE_START = 17,
    TILE_END = 18,
}

public enum SCHEDULE_TPYE
{
    TPYE_WORK = 0,
    TPYE_REWARD = 1,
    TYPE_EVENTS = 2,
    TYPE_PROBLEM = 3,
    TYPE_ETC = 4,
}

public enum DAY_WORK
{
    TYPE_NORMAL = 0,
    TYPE_SOLO = 1,
    TYPE_CANCEL = 2,
    TYPE_NOJOIN = 3,
}

/// <summary>
/// STATE_NORMAL is -1 and lies outside the run from 0, so default(IDOL_STATE) is STATE_REST and new
/// records must set the normal state themselves.
/// </summary>
public enum IDOL_STATE
{
    STATE_NORMAL = -1,
    STATE_REST = 0,
    STATE_TURNOUT = 1,
    STATE_TIRED = 2,
}

public enum SHOP_TYPE
{
    TPYE_STAR = 0,
    TPYE_OUTFITS = 1,
    TPYE_HAIRS = 2,
    TYPE_UTIL = 3,
}
