namespace Backstage.Stage;

/// <summary>What an idol figure is doing; each action picks a controller and a clip variant.</summary>
public enum ACTOR_TYPE
{
    ACTOR_INIT = 0,
    ACTOR_IDLE_MOVE = 1,
    ACTOR_MOVE = 2,
    ACTOR_CODI = 3,
    ACTOR_SING = 4,
    ACTOR_DANCE = 5,
    ACTOR_HARD = 6,
    ACTOR_POSE = 7,
    ACTOR_CHAT = 8,
    ACTOR_REST = 9,
    ACTOR_WAIT_SIT = 10,
    ACTOR_TEACH = 11,
    ACTOR_DICE_MOVE = 12,
}

/// <summary>The work stage's backdrops, by their index in the stage's backdrop list.</summary>
public enum STAGE_BACK
{
    TYPE_NONE = -1,
    TYPE_SHOW1 = 0,
    TYPE_REST_ROOM = 1,
    TPYE_CHAT = 2,
    TYPE_EVENT_STAGE = 3,
    TYPE_INTERVEIW = 4,
    TYPE_DANCE_ROOM = 5,
    TYPE_VOCAL_ROOM = 6,
    TYPE_TEACH_ROOM = 7,
    TYPE_RECORD_ROOM = 8,
    TYPE_RADIO = 9,
    TYPE_ALL = 10,
}

/// <summary>How an audience guest reacts to the work.</summary>
public enum EMOTION_TYPE_GUEST
{
    TYPE_IDLE = 0,
    TYPE_BAD = 1,
    TYPE_GOOD = 2,
}

/// <summary>
/// The play panel that runs a work on the stage: it owns the stage and the title line above it.
/// The play screen implements it; the stage directors only reach the panel through it.
/// </summary>
public interface IPlayTitle
{
    /// <summary>The stage the panel shows.</summary>
    StageManager? p_StageManager { get; }

    /// <summary>Writes the panel's title line (the report title).</summary>
    void SetReportTitle(string title);
}

/// <summary>What the play panel asks of the director of a work kind.</summary>
public interface IWorkDirector
{
    /// <summary>Stages the current tile once, when its work starts.</summary>
    void SetupData(IPlayTitle _parent);

    /// <summary>Re-stages the idols at a stage event (never asked of the album).</summary>
    void SetStage();

    /// <summary>true: audience set-up; false: audience refresh at a stage event.</summary>
    void SetGuest(bool isInit);
}
