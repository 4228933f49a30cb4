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

    /// <summary>The studio audience grows with the rating as a show's does; up to 7, 9, 12 or 14 bubbles, each at 60%.</summary>
    public static readonly AudienceBands Audience = new(SingingStageDirector.Audience.Guests, new[] { 7, 9, 12, 14 }, 60f);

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

    public void SetGuest(bool isInit) => DirectorKit.SetAudience(p_stage, _selEvent, Audience, isInit, GetGuestMent);

    /// <summary>The recording's bubbles stay empty.</summary>
    public string GetGuestMent() => "";
}
