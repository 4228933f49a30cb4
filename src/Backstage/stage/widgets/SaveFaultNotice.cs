using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Stage;

/// <summary>
/// Sits beside a scene's message popup and shows in it, once each, the saves that failed: as soon as
/// the popup is free (not showing a message of the screen's own). A fault met in a scene without a
/// popup waits for the next scene that has one.
/// </summary>
public class SaveFaultNotice : Component
{
    public LogObject? popup;

    protected override void Update()
    {
        if (!SaveFaults.HasMessage || !popup || popup!.gameObject.activeSelf) return;
        if (SaveFaults.TakeMessage() is string message) popup.SetTextOnly(message);
    }
}
