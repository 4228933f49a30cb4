using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Stage;

/// <summary>Stages a rest day: every idol rests in the rest room, nobody watches.</summary>
public class State_Rest : Component, IWorkDirector
{
    public IPlayTitle? p_report;
    public StageManager? p_stage;
    public EventObject? _selEvent;
    public Vector3[] newPos = new Vector3[DirectorKit.MaxStageIdols];

    public static readonly Vector3[] Positions = DirectorKit.Positions(
        (-22.03f, -3.31f), (-13.56f, -4.3f), (14.64f, -3.26f), (-17.42f, -3.2f), (9.34f, -3.33f));

    public void SetupData(IPlayTitle _parent)
    {
        p_report = _parent;
        _selEvent = DirectorKit.Begin(_parent, out p_stage);
        newPos = (Vector3[])Positions.Clone();
        if (p_stage != null && _selEvent != null) SetStage();
        DirectorKit.WriteTitle(_parent, _selEvent);
    }

    public void SetStage() => SetIdol();

    /// <summary>Idol i rests with rest clip i.</summary>
    public void SetIdol()
    {
        if (p_stage == null) return;
        var ids = DirectorKit.JoiningIdols(_selEvent, p_stage);
        for (int i = 0; i < ids.Count; i++) DirectorKit.Place(p_stage, i, ACTOR_TYPE.ACTOR_REST, i, ids[i], newPos);
    }

    /// <summary>Only a set-up clears the audience; a refresh leaves it cleared.</summary>
    public void SetGuest(bool isInit)
    {
        if (!isInit || p_stage?.guestMgr == null) return;
        p_stage.guestMgr.SetupData(0, _selEvent, null);
    }

    public string GetGuestMent() => "";
}
