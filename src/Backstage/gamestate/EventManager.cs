namespace Backstage.GameState;

/// <summary>
/// The game's fixed content read from the text tables: talk events, the work schedule,
/// reward-tile comments, relation dialogues, traits and short chat lines.
/// </summary>
public class EventManager
{
    public bool isDataLoad;

    public EventManager() { }

    /// <summary>Reads every table not read yet.</summary>
    public void LoadData() { }

    /// <summary>The schedule name of a work kind 0 to 7; empty for anything else.</summary>
    public string GetWorkTitle(int index) => "";

    /// <summary>The title of the first schedule row of that kind and sub-level; empty when none.</summary>
    public string GetWorkToSubTitle(int type, int lv) => "";

    /// <summary>The chance test of the talk and relation events.</summary>
    public bool GetRandomValue(float value, float manager) => false;
}
