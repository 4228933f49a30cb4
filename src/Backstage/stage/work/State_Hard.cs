/*
 * Stages team training from the schedule id of the tile, which selects the places, the facing and
 * the action of each idol. SetupData has to run first: it stores the stage and the tile, fills the
 * places, turns one figure where the kind calls for it, then draws actions and audience. SetStage
 * and SetGuest can then be called again on that stored state, giving new actions without touching
 * places or facing.
 */
using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Stage;

/// <summary>Stages team training: the training kind decides the room, the places, who faces where and what each idol does.</summary>
public class State_Hard : Component, IWorkDirector
{
    public IPlayTitle? p_report;
    public StageManager? p_stage;
    public EventObject? _selEvent;
    /// <summary>
    /// Indexed by stage figure, not by idol id; each set-up with a stage and a tile replaces the
    /// array.
    /// </summary>
    public Vector3[] newPos = new Vector3[DirectorKit.MaxStageIdols];
    public Dictionary<string, List<string>> comments;

    public const int Guests = 5;
    public const int Bubbles = 5;
    public static readonly AudienceBands Audience = AudienceBands.Fixed(Guests, Bubbles);

    public static readonly Vector3[] VocalPositions = DirectorKit.Positions((-3.86f, -3.24f), (-0.24f, -2.81f), (-7.2f, -2.75f), (3.41f, -2.52f), (-11.56f, -2.84f));
    public static readonly Vector3[] DancePositions = DirectorKit.Positions((-3.74f, -5.83f), (-0.12f, -5.4f), (-7.4f, -5.41f), (3.89f, -5.01f), (-11.76f, -5.22f));
    public static readonly Vector3[] ActingPositions = DirectorKit.Positions((-3.74f, -5.83f), (0.46f, -5.62f), (-5.62f, -4.52f), (14.5f, -2.47f), (-11.76f, -5.22f));
    public static readonly Vector3[] LessonPositions = DirectorKit.Positions((7.11f, -5.72f), (-2.87f, -4.58f), (-6.43f, -6.35f), (-11.33f, -6f), (-8.34f, -4.32f));

    public State_Hard()
    {
        comments = WorkComments.Hard();
    }

    private SCHEDULE_ID Kind => (SCHEDULE_ID)(_selEvent?.scheduleID ?? 0);

    /// <summary>
    /// These four kinds share places, facing and roles, so a kind added here changes PositionsOf,
    /// SetupData and SetIdol together.
    /// </summary>
    private static bool IsLesson(SCHEDULE_ID k) =>
        k is SCHEDULE_ID.ID_HARD_beauty or SCHEDULE_ID.ID_HARD_humor or SCHEDULE_ID.ID_HARD_charm or SCHEDULE_ID.ID_HARD_manager;

    /// <summary>The places of a training kind; any other kind leaves every place at the origin.</summary>
    public static Vector3[] PositionsOf(int scheduleID)
    {
        var k = (SCHEDULE_ID)scheduleID;
        // Cloned because readonly protects only the array reference: a write to newPos would
        // otherwise move the shared places for later set-ups.
        if (k == SCHEDULE_ID.ID_HARD_vocal) return (Vector3[])VocalPositions.Clone();
        if (k == SCHEDULE_ID.ID_HARD_dance) return (Vector3[])DancePositions.Clone();
        if (k == SCHEDULE_ID.ID_HARD_acting) return (Vector3[])ActingPositions.Clone();
        if (IsLesson(k)) return (Vector3[])LessonPositions.Clone();
        return new Vector3[DirectorKit.MaxStageIdols];
    }

    public void SetupData(IPlayTitle _parent)
    {
        p_report = _parent;
        _selEvent = DirectorKit.Begin(_parent, out p_stage);
        if (p_stage != null && _selEvent != null)
        {
            newPos = PositionsOf(_selEvent.scheduleID);
            // facing is set once after the reset; the refreshes keep it
            var k = Kind;
            // False turns a figure left, towards its partners: in acting, figure 1 at x 0.46 faces
            // figure 0 at -3.74; in a lesson, figure 0 at 7.11 faces the others, who all stand at
            // negative x.
            if (k == SCHEDULE_ID.ID_HARD_acting) Face(1);
            else if (IsLesson(k)) Face(0);
            SetStage();
            SetGuest(true);
        }
        DirectorKit.WriteTitle(_parent, _selEvent);
    }

    private void Face(int figure)
    {
        if (p_stage != null && figure < p_stage.IdolActors.Length && p_stage.IdolActors[figure]) p_stage.IdolActors[figure]!.SetDirect(false);
    }

    /// <summary>Actions are drawn again at every stage event.</summary>
    public void SetStage() => SetIdol();

    public void SetIdol()
    {
        if (p_stage == null) return;
        var ids = DirectorKit.JoiningIdols(_selEvent, p_stage);
        var k = Kind;
        int dance = -1;
        // Drawn once before the loop so that all dancers share one variant; a null figure 0 gives
        // a range of 4.
        if (k == SCHEDULE_ID.ID_HARD_dance && ids.Count > 0)
            dance = Rand.Range(0, p_stage.IdolActors[0]?.GetMaxDance() ?? 4);
        for (int i = 0; i < ids.Count; i++)
        {
            ACTOR_TYPE type;
            int fix = -1;
            // Each idol draws separately, so a vocal group can mix singing and idling. In a lesson
            // idol 0 always teaches, and each other idol chats 30% of the time or else waits
            // seated.
            if (k == SCHEDULE_ID.ID_HARD_vocal) type = Rand.Range(0f, 100f) < 50f ? ACTOR_TYPE.ACTOR_SING : ACTOR_TYPE.ACTOR_IDLE_MOVE;
            else if (k == SCHEDULE_ID.ID_HARD_dance) { type = ACTOR_TYPE.ACTOR_DANCE; fix = dance; }
            else if (k == SCHEDULE_ID.ID_HARD_acting) type = Rand.Range(0f, 100f) < 50f ? ACTOR_TYPE.ACTOR_TEACH : ACTOR_TYPE.ACTOR_POSE;
            else if (IsLesson(k)) type = i == 0 ? ACTOR_TYPE.ACTOR_TEACH : Rand.Range(0f, 100f) < 30f ? ACTOR_TYPE.ACTOR_CHAT : ACTOR_TYPE.ACTOR_WAIT_SIT;
            else type = ACTOR_TYPE.ACTOR_POSE;
            DirectorKit.Place(p_stage, i, type, fix, ids[i], newPos);
        }
    }

    /// <summary>
    /// GetGuestMent is passed as a method, not as a finished string, so each call to it can pick
    /// another comment.
    /// </summary>
    public void SetGuest(bool isInit) => DirectorKit.SetAudience(p_stage, _selEvent, Audience, isInit, GetGuestMent);

    /// <summary>Training comments are about the rating only.</summary>
    public string GetGuestMent() =>
        _selEvent == null ? "" : DirectorKit.Pick(comments, DirectorKit.RatingKey(_selEvent.rewardPoint, _selEvent.rewardMax));
}
