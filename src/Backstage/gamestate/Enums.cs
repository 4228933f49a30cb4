namespace Backstage.GameState;

// The game's shared enumerations. Values are stored in the save files (as the enumeration's
// name and its 32-bit value) and in the data tables, so existing values never change.

/// <summary>Work kind.</summary>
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

/// <summary>Board tile kind: the eight work kinds, then reward, event and start/end tiles.</summary>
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

/// <summary>What a tile does.</summary>
public enum SCHEDULE_TPYE
{
    TPYE_WORK = 0,
    TPYE_REWARD = 1,
    TYPE_EVENTS = 2,
    TYPE_PROBLEM = 3,
    TYPE_ETC = 4,
}

/// <summary>Work sub-kind: the work kind's first id plus the sub-level.</summary>
public enum SCHEDULE_ID
{
    ID_ALBLM_SINGLE = 0,
    ID_ALBLM_MINI = 1,
    ID_ALBLM_REGURER = 2,
    ID_ALBLM_VIP = 3,
    ID_SHOW_STREET = 4,
    ID_SHOW_MINI = 5,
    ID_SHOW_BIG = 6,
    ID_SHOW_WORLD = 7,
    ID_PR_INTERVIEW_G = 8,
    ID_PR_LIVE = 9,
    ID_PR_FANSIGN_G = 10,
    ID_PR_TV_G = 11,
    ID_PR_DAQ_G = 12,
    ID_BUS_LOCAL = 13,
    ID_BUS_PATI = 14,
    ID_BUS_CF = 15,
    ID_BUS_FIXCF = 16,
    ID_HARD_vocal = 17,
    ID_HARD_dance = 18,
    ID_HARD_beauty = 19,
    ID_HARD_acting = 20,
    ID_HARD_humor = 21,
    ID_HARD_charm = 22,
    ID_HARD_manager = 23,
    ID_CHAT = 24,
    ID_VICIT_RADIO = 25,
    ID_VICIT_OST = 26,
    ID_VICIT_DRAMA = 27,
    ID_VICIT_CF = 28,
    ID_FUND = 29,
    ID_ALBUM_ACTION = 30,
    ID_REST = 31,
    ID_SURVIVAL = 32,
}

/// <summary>How the idols take part in a tile.</summary>
public enum DAY_WORK
{
    TYPE_NORMAL = 0,
    TYPE_SOLO = 1,
    TYPE_CANCEL = 2,
    TYPE_NOJOIN = 3,
}

/// <summary>Season design.</summary>
public enum GAME_DESIGN
{
    DESIGN_NONE = -1,
    DESIGN_HP = 0,
    DESIGN_WORK = 1,
    DESIGN_ALBUM = 2,
    DESIGN_SHOW = 3,
    DESIGN_PR = 4,
    DESIGN_BUSINESS = 5,
    DESIGN_HARD = 6,
    DESIGN_CMU = 7,
    DESIGN_END = 8,
}

/// <summary>Season goal kind.</summary>
public enum ORDER_TYPE
{
    ORDER_G_LV = 0,
    ORDER_TEAMWORK = 1,
    ORDER_IDOL_LV = 2,
    ORDER_TRUST = 3,
    ORDER_VOCAL = 4,
    ORDER_DANCE = 5,
    ORDER_BEAUTY = 6,
    ORDER_ACTING = 7,
    ORDER_HUMOR = 8,
    ORDER_CHARM = 9,
    ORDER_MGR = 10,
    ORDER_SHOW_NUM = 11,
    ORDER_PR_NUM = 12,
    ORDER_BUSINESS_NUM = 13,
    ORDER_G_HARD_NUM = 14,
    ORDER_CHAT_NUM = 15,
    ORDER_VISIT_NUM = 16,
    ORDER_REST_NUM = 17,
    ORDER_ALBUM_MAX = 18,
    ORDER_SHOW_MAX = 19,
    ORDER_PR_MAX = 20,
    ORDER_BUSINESS_MAX = 21,
    ORDER_G_HARD_MAX = 22,
    ORDER_CHAT_MAX = 23,
    ORDER_VISIT_MAX = 24,
    ORDER_WORK_NUM = 25,
    ORDER_EVENT_NUM = 26,
    REQUEST_END = 27,
}

/// <summary>Kind of the scene that opened the shop or a picture editor.</summary>
public enum GAME_STAGE
{
    GAME_HOME = 0,
    GAME_IDOL = 1,
    GAME_GROUP = 2,
    GAME_IDOL_EDIT = 3,
    GAME_GROUP_EDIT = 4,
    GAME_SHOP = 5,
    GAME_PLAY = 6,
}

/// <summary>An idol's state.</summary>
public enum IDOL_STATE
{
    STATE_NORMAL = -1,
    STATE_REST = 0,
    STATE_TURNOUT = 1,
    STATE_TIRED = 2,
}

/// <summary>Ability index, in the order vocal, dance, beauty, acting, humor, charm, manager.</summary>
public enum ABILITY_TYPE
{
    AT_NONE = -1,
    AT_VOCAL = 0,
    AT_DANCE = 1,
    AT_BEAUTY = 2,
    AT_ACTING = 3,
    AT_HUMOR = 4,
    AT_CHARM = 5,
    AT_MGR = 6,
    AT_ALL = 7,
}

/// <summary>Kind of a queued level-up notice.</summary>
public enum LVUP_TYPE
{
    LVUP_GROUP = 0,
    LVUP_IDOL = 1,
    LVUP_WORK = 2,
    LVUP_DESIGN = 3,
}

/// <summary>Kind of a shop article.</summary>
public enum SHOP_TYPE
{
    TPYE_STAR = 0,
    TPYE_OUTFITS = 1,
    TPYE_HAIRS = 2,
    TYPE_UTIL = 3,
}

/// <summary>Appearance part.</summary>
public enum ACTOR_PARTS
{
    PARTS_HAIR = 0,
    PARTS_HAIR_TAIL = 1,
    PARTS_EYE = 2,
    PARTS_MOUTH = 3,
    PARTS_OUTFIT = 4,
    PARTS_COLOR = 5,
}

/// <summary>Kind of an event reward (event and relation table rows, talk outcomes). 8 and 9 are unused.</summary>
public enum EVENT_REWARD_TYPE
{
    REWARD_NONE = -1,
    REWARD_RATING_UP = 0,
    REWARD_RATING_Down = 1,
    REWARD_HP_UP = 2,
    REWARD_HP_Down = 3,
    REWARD_TRUST_UP = 4,
    REWARD_TRUST_Down = 5,
    REWARD_TEAMWORK_UP = 6,
    REWARD_TEAMWORK_Down = 7,
    REWARD_FAN_UP = 10,
    REWARD_FAN_Down = 11,
    REWARD_BP_UP = 12,
    REWARD_BP_Down = 13,
    REWARD_MP_UP = 14,
    REWARD_MP_Down = 15,
    REWARD_CP_UP = 16,
    REWARD_CP_Down = 17,
    REWARD_ALBUM_UP = 18,
    REWARD_SHOW_UP = 19,
    REWARD_BUSINESS_UP = 20,
    REWARD_HARD_UP = 21,
    REWARD_CHAT_UP = 22,
    REWARD_ABLITY_UP = 23,
    REWARD_HARD_DOWN = 24,
    REWARD_RESULT_IDOL_UP = 25,
    REWARD_RESULT_IDOL_DOWN = 26,
    REWARD_ABLITY_DOWN = 27,
    REWARD_ABILITY_VOCAL_UP = 28,
    REWARD_ABILITY_VOCAL_DOWN = 29,
    REWARD_ABILITY_DANCE_UP = 30,
    REWARD_ABILITY_DANCE_DOWN = 31,
    REWARD_ABILITY_BEAUTY_UP = 32,
    REWARD_ABILITY_BEAUTY_DOWN = 33,
    REWARD_ABILITY_ACTING_UP = 34,
    REWARD_ABILITY_ACTING_DOWN = 35,
    REWARD_ABILITY_HUMOR_UP = 36,
    REWARD_ABILITY_HUMOR_DOWN = 37,
    REWARD_ABILITY_CHARM_UP = 38,
    REWARD_ABILITY_CHARM_DOWN = 39,
    REWARD_ABILITY_MGR_UP = 40,
    REWARD_ABILITY_MGR_DOWN = 41,
    REWARD_TEAM_FAN_UP = 42,
    REWARD_TEAM_FAN_DOWN = 43,
    REWARD_RELATION_UP = 44,
    REWARD_RELATION_DOWN = 45,
}

/// <summary>A talk action; the button texts of 0 to 11 are the built-in texts event_talk_act1 to event_talk_act12.</summary>
public enum ACTION_TYPE
{
    ACT_NONE = -1,
    ACT_Skip = 0,
    ACT_Encourage = 1,
    ACT_Praise = 2,
    ACT_scold = 3,
    ACT_caution = 4,
    ACT_advice = 5,
    ACT_relax = 6,
    ACT_persuade = 7,
    ACT_joke = 8,
    ACT_sympathize = 9,
    ACT_Support = 10,
    ACT_Sorry = 11,
    ACT_END = 12,
}
