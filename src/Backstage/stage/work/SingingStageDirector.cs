using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Stage;

/// <summary>
/// The staging shared by shows and business events: every idol sings (or now and then all dance one
/// variant), before a crowd that grows with the rating. Each work kind gives its own places.
/// </summary>
public class SingingStageDirector : Component, IWorkDirector
{
    public IPlayTitle? p_report;
    public StageManager? p_stage;
    public EventObject? _selEvent;
    public Vector3[] newPos = new Vector3[DirectorKit.MaxStageIdols];
    public Dictionary<string, List<string>> comments;

    /// <summary>The crowd grows with the rating: 7, 15, 21 or 26 guests, up to 6, 9, 12 or 15 comments.</summary>
    public static readonly AudienceBands Audience = new(new[] { 7, 15, 21, 26 }, new[] { 6, 9, 12, 15 }, 50f);

    private readonly Vector3[] _positions;

    protected SingingStageDirector(Vector3[] positions)
    {
        _positions = positions;
        comments = WorkComments.Business();
    }

    public void SetupData(IPlayTitle _parent)
    {
        p_report = _parent;
        _selEvent = DirectorKit.Begin(_parent, out p_stage);
        newPos = (Vector3[])_positions.Clone();
        if (p_stage != null && _selEvent != null)
        {
            SetStage();
            SetGuest(true);
        }
        DirectorKit.WriteTitle(_parent, _selEvent);
    }

    /// <summary>30% of the time every idol dances one shared variant, else every idol sings.</summary>
    public void SetStage()
    {
        if (p_stage == null || p_stage.IdolActors.Length == 0) return;
        if (Rand.Range(0f, 100f) > 70f)
        {
            int v = Rand.Range(0, p_stage.IdolActors[0]?.GetMaxDance() ?? 4);
            SetIdol(ACTOR_TYPE.ACTOR_DANCE, v);
        }
        else SetIdol(ACTOR_TYPE.ACTOR_SING, -1);
    }

    /// <summary>The joining idols, in the hub's order, on stage figures 0, 1, ... at their places.</summary>
    public void SetIdol(ACTOR_TYPE type, int fixAni)
    {
        if (p_stage == null) return;
        var ids = DirectorKit.JoiningIdols(_selEvent, p_stage);
        for (int i = 0; i < ids.Count; i++) DirectorKit.Place(p_stage, i, type, fixAni, ids[i], newPos);
    }

    public void SetGuest(bool isInit) => DirectorKit.SetAudience(p_stage, _selEvent, Audience, isInit, GetGuestMent);

    /// <summary>30% of the time about the group's popularity, else about the rating.</summary>
    public string GetGuestMent() => DirectorKit.CrowdComment(comments, _selEvent);
}
