using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Stage;

/// <summary>Stages a guest visit to a radio show: one idol talks while the others wait seated.</summary>
public class State_visit : Component, IWorkDirector
{
    public IPlayTitle? p_report;
    public StageManager? p_stage;
    public EventObject? _selEvent;
    public Vector3[] newPosition = new Vector3[DirectorKit.MaxStageIdols];
    public Dictionary<string, List<string>> comments;

    public const int Guests = 8;
    public const int Bubbles = 7;
    public static readonly Vector3[] Positions = DirectorKit.Positions((-0.54f, -5.63f), (-2.73f, -5.63f), (-6.18f, -5.69f), (8.59f, -5.69f), (5.14f, -5.53f));

    public State_visit()
    {
        comments = WorkComments.Visit();
    }

    public void SetupData(IPlayTitle _parent)
    {
        p_report = _parent;
        _selEvent = DirectorKit.Begin(_parent, out p_stage);
        newPosition = (Vector3[])Positions.Clone();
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

    public void SetGuest(bool isInit)
    {
        if (p_stage?.guestMgr == null || _selEvent == null) return;
        if (isInit)
        {
            p_stage.guestMgr.SetupData(Guests, _selEvent, null);
            return;
        }
        p_stage.guestMgr.maxGuest = Guests;
        p_stage.guestMgr.SetRewardToGuestAct(false);
        DirectorKit.ShowBubbles(p_stage.guestMgr, Bubbles, 50f, GetGuestMent);
    }

    /// <summary>30% of the time about the group's popularity, else about the rating.</summary>
    public string GetGuestMent()
    {
        if (_selEvent == null) return "";
        string key = DirectorKit.Chance(30f)
            ? DirectorKit.PopularityKey(GameManager.instance?.GetGroupObj_select())
            : DirectorKit.RatingKey(_selEvent.rewardPoint, _selEvent.rewardMax);
        return DirectorKit.Pick(comments, key);
    }
}
