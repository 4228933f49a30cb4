namespace Backstage.GameState;

// Rows of the fixed data tables. They are read once per run and never saved.

/// <summary>One row of the event tables: a talk situation, a reaction line or a reward-tile comment.</summary>
public class ReadyObject
{
    /// <summary>Row number within its list (each table has its own rule).</summary>
    public int id;
    /// <summary>Reward kind of the row; REWARD_NONE when the row has none.</summary>
    public EVENT_REWARD_TYPE result1 = EVENT_REWARD_TYPE.REWARD_NONE;
    /// <summary>The row belongs to the positive side.</summary>
    public bool isPositive;
    public string texts = "";
    /// <summary>Up to three talk actions that answer the situation well; ACT_NONE for an empty slot.</summary>
    public ACTION_TYPE action1;
    public ACTION_TYPE action2;
    public ACTION_TYPE action3;
    /// <summary>Reaction rows only: the reaction is about the idol's state.</summary>
    public bool isState;
}

/// <summary>One row of the work schedule: one work kind at one sub-level.</summary>
public class WorkData
{
    public int typeid;
    public int typeLV;
    public float costBP;
    public float costHP;
    public float base_rank;
    public float base_money;
    public float base_fan;
    public float add_rank;
    public float add_money;
    public float add_fan;
    public float fundMP;
    public float fundRate;
    public float fundAdd;
    public string title = "";
    public string comment = "";
}

/// <summary>One relation dialogue: three lines between two members, each written in two forms of address.</summary>
public class RelationObj
{
    public int id;
    /// <summary>The relation rises after the dialogue when set, falls otherwise.</summary>
    public bool isPositive;
    /// <summary>Set: the partner speaks the first and third lines; clear: the main idol does.</summary>
    public bool startA;
    public int stateCodi;
    /// <summary>[0] spoken to someone not older than the speaker, [1] to someone older. "**" marks the nickname.</summary>
    public string[] comment1 = { "", "" };
    public string[] comment2 = { "", "" };
    public string[] comment3 = { "", "" };
    /// <summary>One emotion per line: 0 keeps the speaker's picture, 1 the happy photo, other values the angry photo.</summary>
    public int[] emtionNum = new int[3];
    public EVENT_REWARD_TYPE rewardType = EVENT_REWARD_TYPE.REWARD_NONE;
}

/// <summary>One trait of the trait table.</summary>
public class CharactorDataSet
{
    /// <summary>The row's line number in the table; idols store this id, so rows are only ever appended.</summary>
    public int id;
    public string titleName = "";
    public bool isPositive;
    /// <summary>1 for a rare trait.</summary>
    public int rareVal;
    /// <summary>1 male, 0 female; other values fit both.</summary>
    public int gender;
    /// <summary>1: a trait that triggers ("[발동형]"); 0: a lasting one ("[지속형]").</summary>
    public int type;
    public string comment = "";
    public string eventText = "";
    public List<IDENTITY_TYPE> effects = new();
    public float rate;
}

/// <summary>
/// Effect kind of a trait (the trait table's effects column): 0 to 56 and 61 to 89. Only the ends of
/// the two ranges are named here; the values between are written into the table as numbers.
/// </summary>
public enum IDENTITY_TYPE
{
    TYPE_NONE = 0,
    TYPE_WORK_ALL_DOWN = 56,
    TYPE_LUCK_UP = 61,
    TYPE_ALL = 89,
}
