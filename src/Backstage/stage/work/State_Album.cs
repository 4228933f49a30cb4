using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Stage;

/// <summary>Stages an album recording: no idol on view, a studio audience and empty bubbles.</summary>
public class State_Album : Component, IWorkDirector
{
    public IPlayTitle? p_report;
    public StageManager? p_stage;
    public EventObject? _selEvent;
    public Vector3[] newPos = new Vector3[DirectorKit.MaxStageIdols];

    public void SetupData(IPlayTitle _parent)
    {
        p_report = _parent;
        _selEvent = DirectorKit.Begin(_parent, out p_stage);
        if (p_stage != null && _selEvent != null)
        {
            SetIdol(0);
            SetGuest(true);
        }
        DirectorKit.WriteTitle(_parent, _selEvent);
    }

    /// <summary>The recording shows no idol.</summary>
    public void SetStage() => SetIdol(0);

    public void SetIdol(int unused) { }

    public void SetGuest(bool isInit)
    {
        if (p_stage?.guestMgr == null || _selEvent == null) return;
        float r = _selEvent.rewardPoint;
        int guests = DirectorKit.Band(r, 7, 15, 21, 26);
        if (isInit)
        {
            p_stage.guestMgr.SetupData(guests, _selEvent, null);
            return;
        }
        p_stage.guestMgr.maxGuest = guests;
        p_stage.guestMgr.SetRewardToGuestAct(false);
        DirectorKit.ShowBubbles(p_stage.guestMgr, DirectorKit.Band(r, 7, 9, 12, 14), 60f, GetGuestMent);
    }

    /// <summary>The recording's bubbles stay empty.</summary>
    public string GetGuestMent() => "";
}
