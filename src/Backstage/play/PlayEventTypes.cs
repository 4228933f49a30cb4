namespace Backstage.Play;

/// <summary>The rows of a work's result panel, by their index.</summary>
public enum WORK_RESULT_TYPE
{
    TYPE_BP = 0,
    TYPE_MP = 1,
    TYPE_FAN = 2,
    TYPE_RANK = 3,
    TYPE_HP = 4,
    TYPE_TEAMWORK = 5,
    TYPE_TRUST = 6,
    TYPE_IDOL = 7,
}

/// <summary>The kind of one reward line (its icon, label, value and unit).</summary>
public enum IDOL_REWARD
{
    TYPE_VOCAL = 0,
    TYPE_DANCE = 1,
    TYPE_BEAUTY = 2,
    TYPE_ACTING = 3,
    TYPE_HUMOR = 4,
    TYPE_CHARM = 5,
    TYPE_MGR = 6,
    TYPE_TEAMWORK = 7,
    TYPE_IDOL_FAN = 9,
    TYPE_TRUST = 10,
    TYPE_I_HP = 12,
    TYPE_BP = 13,
    TYPE_MP = 14,
}

/// <summary>What a talk is about.</summary>
public enum EVENT_TRIGGER_TYPE
{
    TRIGGER_RATING = 0,
    TRIGGER_CONDTION = 1,
    TRIGGER_TRUST = 2,
    TRIGGER_TEAMWORK = 3,
    TRIGGER_RANDOM = 4,
}

/// <summary>The outcome of a talk's answer.</summary>
public enum ACTION_RESULT
{
    TYPE_NONE = 0,
    TPYE_SUCCESE = 1,
    TPYE_GOOD = 2,
    TPYE_BAD = 3,
    TYPE_MISS = 4,
}

/// <summary>What a work card shows beside its title (kept for the card's record).</summary>
public enum AREA_MSG_TYPE
{
    AREA_NONE = 0,
    AREA_MSG = 1,
    AREA_EVENT = 2,
}
