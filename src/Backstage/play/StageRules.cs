using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Play;

/// <summary>The turn state of the play screen: only TURN_PLAY runs the stage clock.</summary>
public enum TURN_STATE
{
    TURN_STOP = 0,
    TURN_PLAY = 1,
    TURN_END = 2,
}

/// <summary>
/// A work on the stage, without drawing: who joins, the rating of the turn and its steps, and the
/// emotion an idol shows at a stage event.
/// </summary>
public static class StageRules
{
    /// <summary>
    /// Chooses the idols of a work (kept when the tile already has them): the main idol first when
    /// it can join, then the other candidates, at most <paramref name="slots"/>. A chat is done
    /// alone; resting idols join only a rest; a tile nobody can join is marked so.
    /// </summary>
    public static void SetupIdols(GameManager hub, EventObject ev, int slots)
    {
        if (ev.entry_idol is { Count: > 0 }) return;
        ev.entry_idol = new List<int>();
        if (ev.worktype == WORK_TPYE.WORK_CHAT) ev.daytype = DAY_WORK.TYPE_SOLO;
        int group = hub.basedata?.selGroup_Index ?? -1;
        var candidates = new List<int>();
        foreach (var idol in hub.idolList)
        {
            if (idol.groupIndex != group || group == -1) continue;
            if (ev.worktype != WORK_TPYE.WORK_REST && idol.curState == IDOL_STATE.STATE_REST) continue;
            candidates.Add(idol.idIdol);
        }
        if (candidates.Count == 0)
        {
            ev.daytype = DAY_WORK.TYPE_NOJOIN;
            return;
        }
        int main = hub.seasonObj?.idolID ?? -1;
        // the main idol leads when it can take part; otherwise the first candidate does
        ev.entry_idol.Add(candidates.Contains(main) ? main : candidates[0]);
        if (ev.daytype == DAY_WORK.TYPE_SOLO) return;
        if (candidates.Count < slots)
        {
            foreach (int id in candidates)
                if (!ev.entry_idol.Contains(id)) ev.entry_idol.Add(id);
            return;
        }
        while (ev.entry_idol.Count < slots)
        {
            int id = candidates[Rand.Range(0, candidates.Count)];
            if (!ev.entry_idol.Contains(id)) ev.entry_idol.Add(id);
        }
    }

    /// <summary>
    /// One rating step. The first (while rewardMax is 0) sets the cap from the group's work level
    /// and a starting share of 30 to 60 % of the turn's full rating; each later one closes 10 to 30 %
    /// of the gap to 100 %. The points never pass the cap.
    /// </summary>
    public static void RatingStep(EventObject ev, Func<float> turnReward, int workLevel)
    {
        if (ev.rewardMax == 0f)
        {
            float t = turnReward();
            ev.rewardMax = workLevel * 0.6f + 40f;
            ev.rewardRate = Rand.Range(30f, 60f);
            ev.rewardPoint = t * ev.rewardRate * 0.01f;
            ev.rewardTotal = t;
        }
        else
        {
            float s = Rand.Range(10f, 30f);
            float gap = 100f - ev.rewardRate;
            float b = MathF.Min(s * gap * 0.01f, gap);
            ev.rewardRate += b;
            ev.rewardPoint += b * ev.rewardTotal * 0.01f;
        }
        if (ev.rewardPoint > ev.rewardMax) ev.rewardPoint = ev.rewardMax;
    }

    /// <summary>Adds to the rating, kept within 0 .. rewardMax.</summary>
    public static void AddRewardPoint(EventObject ev, float add)
    {
        ev.rewardPoint = Math.Clamp(ev.rewardPoint + add, 0f, MathF.Max(0f, ev.rewardMax));
    }

    /// <summary>
    /// The emotion of one figure at a stage event for a rating share x and a draw r in [0, 100]:
    /// -1 sad, +1 happy, 0 nothing, with the size of the rating change that goes with it.
    /// </summary>
    public static (int mood, float maxChange) Emotion(float x, float r)
    {
        if (x < 0.4f)
        {
            if (r < 40f) return (-1, 2f);
            if (r < 55f) return (1, 2f);
            return (0, 0f);
        }
        if (x < 0.7f)
        {
            if (r < 30f) return (-1, 3f);
            if (r < 60f) return (1, 3f);
            return (0, 0f);
        }
        if (r < 45f) return (1, 2.5f);
        if (r < 65f) return (-1, 2.5f);
        return (0, 0f);
    }
}

/// <summary>
/// The stage clock of a work: 6.6 seconds stepped by frame time, a rating step every tenth of the
/// way and a stage event every 0.2 to 0.4 of it. Paused, it keeps where it was; only the end of
/// a stage resets it.
/// </summary>
public sealed class StageClock
{
    public float curTime;
    public float checkTime = 6.6f;
    public float tIckCount_event = 0.2f;
    public float tIckCount_rating = 0.1f;

    [Flags]
    public enum Tick { None = 0, Rating = 1, StageEvent = 2, End = 4 }

    /// <summary>Progress 0 .. 1 at the start of this frame.</summary>
    public float Progress => checkTime > 0f ? curTime / checkTime : 1f;

    /// <summary>One frame of stage time: what falls in it (at most one rating step and one stage event).</summary>
    public Tick Step(float dt)
    {
        var result = Tick.None;
        float tick = Progress;
        curTime += dt;
        if (tick > tIckCount_rating)
        {
            tIckCount_rating += 0.1f;
            result |= Tick.Rating;
        }
        if (tick > tIckCount_event)
        {
            tIckCount_event += Rand.Range(0.2f, 0.4f);
            result |= Tick.StageEvent;
        }
        if (curTime > checkTime)
        {
            Reset();
            result |= Tick.End;
        }
        return result;
    }

    public void Reset()
    {
        curTime = 0f;
        tIckCount_event = 0.2f;
        tIckCount_rating = 0.1f;
    }
}
