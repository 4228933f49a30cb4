using Backstage.GameState;

namespace Backstage.Play;

/// <summary>An event tile that cannot be run: it is marked done and saved, the board comes back and the player is told why.</summary>
public static class StageEventPass
{
    public static void Pass(UI_Report? report, string message)
    {
        var hub = GameManager.instance;
        var ev = hub?.GetPosToEvent_cur();
        if (hub != null && ev != null)
        {
            ev.isEnd = true;
            hub.SaveEventData();
        }
        var root = report?._root;
        report?.CloseReport();
        root?.ClickOpenSchedule();
        root?.ShowMessage(message);
    }
}
