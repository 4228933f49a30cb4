namespace Backstage.Stage;

/// <summary>What a profile card shows.</summary>
public enum CARD_TYPE
{
    CARD_GROUP = 0,
    CARD_IDOL = 1,
    CARD_Empty = 2,
}

/// <summary>Which way a sliding panel goes.</summary>
public enum MOVE_TYPE
{
    ACT_OPEN = 1,
    ACT_CLOSE = 2,
}

/// <summary>A portrait slot of an idol: the main portrait, or one of the two emotion photos.</summary>
public enum SELECT_PORTRAIT
{
    PORTRAIT_IDLE = -1,
    PORTRAIT_HAPPY = 0,
    PORTRAIT_ANGRY = 1,
}

/// <summary>
/// A touch event handed to the picture editors, the board and the touch mark: the kind
/// ("begin", "move", "end"), the finger, the screen position, and the offset since the touch began.
/// </summary>
#pragma warning disable CS8981 // the touch event kind keeps its lower-case name
public delegate void listener(string type, int id, float x, float y, float dx, float dy);
#pragma warning restore CS8981
