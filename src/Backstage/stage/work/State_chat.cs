using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Stage;

/// <summary>Stages a one-to-one talk: the first joining idol talks with one guest across the table.</summary>
public class State_chat : Component, IWorkDirector
{
    public IPlayTitle? p_report;
    public StageManager? p_stage;
    public EventObject? _selEvent;
    public Vector3[] newPos = new Vector3[2];
    public Dictionary<string, List<string>> comments;

    /// <summary>The idol's place, and where the guest sits (world position).</summary>
    public static readonly Vector3 IdolPos = new(-6.44f, -2.87f, 0f);
    public static readonly Vector3 GuestPos = new(0.48f, -5.16f, 0f);

    public State_chat()
    {
        comments = WorkComments.Chat();
    }

    public void SetupData(IPlayTitle _parent)
    {
        p_report = _parent;
        _selEvent = DirectorKit.Begin(_parent, out p_stage);
        newPos = new[] { IdolPos, GuestPos };
        if (p_stage != null && _selEvent != null)
        {
            SetStage();
            SetGuest(true);
        }
        DirectorKit.WriteTitle(_parent, _selEvent);
    }

    public void SetStage() => SetIdol();

    /// <summary>The first joining idol (in the hub's order) talks on stage figure 0.</summary>
    public void SetIdol()
    {
        if (p_stage == null) return;
        var ids = DirectorKit.JoiningIdols(_selEvent, p_stage);
        if (ids.Count > 0) DirectorKit.Place(p_stage, 0, ACTOR_TYPE.ACTOR_CHAT, -1, ids[0], newPos);
    }

    public void SetGuest(bool isInit)
    {
        var guests = p_stage?.guestMgr;
        if (guests == null || _selEvent == null) return;
        if (isInit) guests.SetupData(1, _selEvent, null);
        else
        {
            guests.maxGuest = 1;
            guests.SetRewardToGuestAct(false);
        }
        if (guests.guestActors.Length > 0 && guests.guestActors[0]) guests.guestActors[0]!.transform.position = GuestPos;
        if (!isInit && guests.guestChatMent) guests.guestChatMent!.Show(GetGuestMent());
    }

    /// <summary>30% of the time about the main idol's trust, else about the rating.</summary>
    public string GetGuestMent()
    {
        if (_selEvent == null) return "";
        var hub = GameManager.instance;
        string key = DirectorKit.Chance(30f)
            ? DirectorKit.TrustKey(hub?.GetIdolObj(hub.seasonObj?.idolID ?? -1))
            : DirectorKit.RatingKey(_selEvent.rewardPoint, _selEvent.rewardMax);
        return DirectorKit.Pick(comments, key);
    }
}
