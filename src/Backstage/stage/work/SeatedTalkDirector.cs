using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Stage;

/// <summary>
/// The staging shared by promotion interviews and guest visits: one joining idol talks while the
/// others wait seated, before a fixed audience. Each work kind gives its places, audience and comments.
/// </summary>
public class SeatedTalkDirector : Component, IWorkDirector
{
    public IPlayTitle? p_report;
    public StageManager? p_stage;
    public EventObject? _selEvent;
    public Vector3[] newPosition = new Vector3[DirectorKit.MaxStageIdols];
    public Dictionary<string, List<string>> comments;

    private readonly Vector3[] _positions;
    private readonly AudienceBands _audience;

    protected SeatedTalkDirector(Vector3[] positions, AudienceBands audience, Dictionary<string, List<string>> comments)
    {
        _positions = positions;
        _audience = audience;
        this.comments = comments;
    }

    public void SetupData(IPlayTitle _parent)
    {
        p_report = _parent;
        _selEvent = DirectorKit.Begin(_parent, out p_stage);
        newPosition = (Vector3[])_positions.Clone();
        if (p_stage != null && _selEvent != null)
        {
            SetStage();
            SetGuest(true);
        }
        DirectorKit.WriteTitle(_parent, _selEvent);
    }

    /// <summary>A new speaker at every stage event.</summary>
    public void SetStage() => SetIdol(0);

    /// <summary>One joining idol, drawn from the entry list, talks; the others wait seated.</summary>
    public void SetIdol(int unused)
    {
        if (p_stage == null || _selEvent?.entry_idol == null || _selEvent.entry_idol.Count == 0) return;
        int speaker = _selEvent.entry_idol[Rand.Range(0, _selEvent.entry_idol.Count)];
        var ids = DirectorKit.JoiningIdols(_selEvent, p_stage);
        for (int i = 0; i < ids.Count; i++)
            DirectorKit.Place(p_stage, i, ids[i] == speaker ? ACTOR_TYPE.ACTOR_CHAT : ACTOR_TYPE.ACTOR_WAIT_SIT, -1, ids[i], newPosition);
    }

    public void SetGuest(bool isInit) => DirectorKit.SetAudience(p_stage, _selEvent, _audience, isInit, GetGuestMent);

    /// <summary>30% of the time about the group's popularity, else about the rating.</summary>
    public string GetGuestMent() => DirectorKit.CrowdComment(comments, _selEvent);
}
