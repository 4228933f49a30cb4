using System.Globalization;

namespace Backstage.GameState;

// The records the game keeps for the whole run and writes to its save files. Each one is stored
// by its class name and its public fields by name, type and declaration order: the field lists
// below ARE the file format. Never reorder, rename or retype a field; only ever add at the end
// of a record together with a reader that accepts the older shape.

/// <summary>The company-wide record (zrbase.dat).</summary>
public class BaseData
{
    public bool firstSave = false;
    public int language = 0;
    public string? companyName = "";
    public int bPoint = 100;
    public int mPoint = 5000;
    public int cPoint = 100;
    public int goldPoint = 0;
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
    public int prevBP_add = 0;
    public int prevBP_minus = 0;
    public int prevMP_add = 0;
    public int prevMP_minus = 0;
    public int prevCP_add = 0;
    public int prevCP_minus = 0;
    public string? uuid;
    public int rankWeek = 0;
    public float rankPointMe = 0;
    public double endRankTime_OAdate = 0;
    public double updateRankTime_OAdate = 0;
    public List<double>? reuseFundTime;

    /// <summary>The online key of the running ranking week: "week_" and the week, at least three digits.</summary>
    public string GetRankWeek_DB() => WeekKey(rankWeek);

    /// <summary>The key of the week before the running one (week 0 gives "week_-001").</summary>
    public string GetRankWeekPrev_DB() => WeekKey(rankWeek - 1);

    internal static string WeekKey(int week) => "week_" + week.ToString("D3", CultureInfo.InvariantCulture);
}

/// <summary>One idol (zridol.dat holds the list).</summary>
public class IdolObject
{
    public int idIdol = -1;
    public string? idolName = "";
    public bool isMan = false;
    public int[]? births;
    public string? nickName = "";
    public int positionType = 0;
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
    public IDOL_STATE curState = IDOL_STATE.STATE_NORMAL;
    public int stateTurn = 0;
    public bool isWork = false;
    public float total_hp_turn = 0;
    public float recoverHP_turn = 0;
    public Dictionary<int, float>? relationship;
    public float _contribution = 0;
    public float eventRunRate = 0;

    // Ability reads: the stored value is kept within 1..100 (written back), and a tired idol
    // performs at 70 %.
    public float GetVocal() => Read(ref vocal);
    public float GetDance() => Read(ref dance);
    public float Getbeauty() => Read(ref beauty);
    public float Getacting() => Read(ref acting);
    public float Gethumor() => Read(ref humor);
    public float Getcharm() => Read(ref charm);
    public float Getmanager() => Read(ref manager);

    private float Read(ref float ability)
    {
        if (ability < 1) ability = 1;
        else if (ability > 100) ability = 100;
        return curState == IDOL_STATE.STATE_TIRED ? ability * 0.7f : ability;
    }

    public float GetTrust() => trustPoint;

    // Ability gains: up to the idol's own cap, never below 1. They save nothing.
    public void SetVocal(float data) => Gain(ref vocal, vocal_max, data);
    public void SetDance(float data) => Gain(ref dance, dance_max, data);
    public void Setbeauty(float data) => Gain(ref beauty, beauty_max, data);
    public void Setacting(float data) => Gain(ref acting, acting_max, data);
    public void Sethumor(float data) => Gain(ref humor, humor_max, data);
    public void Setcharm(float data) => Gain(ref charm, charm_max, data);
    public void SetManager(float data) => Gain(ref manager, manager_max, data);

    private static void Gain(ref float ability, float cap, float data)
    {
        float v = ability + data;
        if (v > cap) v = cap;
        if (v < 1) v = 1;
        ability = v;
    }

    public void SetTrust(float data) => trustPoint = Math.Clamp(trustPoint + data, 0f, 100f);

    public void SetHP(float add)
    {
        float v = HP + add;
        if (v > maxHp) v = maxHp;
        if (v < 0) v = 0;
        HP = v;
    }

    /// <summary>New emotion-photo slots, imageCount of them: no photo, scale 1, no offset, no crop.</summary>
    public void InitImageSize()
    {
        int n = Math.Max(0, imageCount);
        opt_imagePath = new List<string?>(n);
        opt_Factor = new List<float>(n);
        opt_PosX = new List<float>(n);
        opt_PosY = new List<float>(n);
        opt_rect_x = new List<float>(n);
        opt_rect_y = new List<float>(n);
        opt_width = new List<float>(n);
        opt_height = new List<float>(n);
        for (int i = 0; i < n; i++)
        {
            opt_imagePath.Add("");
            opt_Factor.Add(1);
            opt_PosX.Add(0);
            opt_PosY.Add(0);
            opt_rect_x.Add(0);
            opt_rect_y.Add(0);
            opt_width.Add(0);
            opt_height.Add(0);
        }
    }
}

/// <summary>One group (zrgroup.dat holds the list).</summary>
public class GroupObject
{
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
    public List<int>? _designLv;
    public List<float>? designCounts;
    public float bestRankPoint = 0;
}

/// <summary>One idol's traits and look (zrIdentity.dat holds the list).</summary>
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

/// <summary>One group's level and experience in each of the eight work kinds (zrschedule.dat holds the list).</summary>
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

/// <summary>One tile of the season board (zrevent.dat holds the list).</summary>
public class EventObject
{
    public int eventID = -1;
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

/// <summary>The running season (zrNewSeason.dat).</summary>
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

    /// <summary>Back to "no design chosen"; the steps left of a roll stay.</summary>
    public void InitData()
    {
        designType = -1;
        totalRate = 0;
        seasonMap = -1;
        idolID = -1;
        idolPosX = -1;
        idolPosY = -1;
        idolPosX_old = -1;
        idolPosY_old = -1;
        goalPosX = -1;
        goalPosY = -1;
    }
}

/// <summary>The season's goal set (zrOrder.dat): eight goals as parallel lists.</summary>
public class OrderObject
{
    public int count = 8;
    public int endCount = 0;
    public List<int>? list_typeID;
    public List<int>? list_types;
    public List<float>? list_targetData;
    public List<float>? list_counting;
    public List<float>? list_initData;

    public void InitData() => endCount = 0;
}

/// <summary>One row of a ranking list (zrRank.dat and zrRank_old.dat).</summary>
public class RankingObj
{
    public string? _GroupName;
    public float _rankPoints;
    public int rank_cur;
    public int rank_prev;
    public int jounCount;
}

/// <summary>One shop article (zrShop.dat holds the list).</summary>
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

/// <summary>One online notice, kept in the notice cache (notice.dat) keyed by its version.</summary>
public class NoticeData
{
    public float version;
    public string? versionText;
    public string? date;
    public string? title;
    public string? detail;
}
