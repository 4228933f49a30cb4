using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;
using Backstage.Tests.Rules;

namespace Backstage.Tests.Stage;

/// <summary>
/// Random numbers from a list, then a fixed value for every later draw: a test scripts the draws
/// it cares about and lets the rest (blinks, guest colours) take the default.
/// </summary>
internal sealed class QueueRandom : IRandomSource
{
    private readonly Queue<double> _values = new();
    public double Default = 0.5;
    public QueueRandom(params double[] values) { foreach (var v in values) _values.Enqueue(v); }
    public void Push(params double[] values) { foreach (var v in values) _values.Enqueue(v); }
    public int Left => _values.Count;
    public double NextDouble() => _values.Count > 0 ? _values.Dequeue() : Default;
    public float NextFloatInclusive() => (float)NextDouble();
    /// <summary>The value that makes Rand.Range(a, b) give k.</summary>
    public static double Int(int k, int a, int b) => (k - a + 0.5) / (b - a);
    /// <summary>The value that makes Rand.Range(a, b) (floats) give v.</summary>
    public static double Float(float v, float a, float b) => (v - a) / (b - a);
}

/// <summary>The play panel as the stage sees it: the stage and the title written.</summary>
internal sealed class FakePanel : IPlayTitle
{
    public StageManager? Stage;
    public string? Title;
    public StageManager? p_StageManager => Stage;
    public void SetReportTitle(string title) => Title = title;
}

/// <summary>A hub with a company in memory, the headless engine, and helpers to add idols, looks and tiles.</summary>
internal sealed class StageWorld : RulesWorld
{
    public StageWorld(IRandomSource? random = null) : base(random) { }

    public static IdentityObj Look(int id, int hair = 1, int tail = -1, int eye = 2, int mouth = 3, int outfit = 5, int face = 0) => new()
    {
        idolid = id,
        hair = hair,
        hair_Tail = tail,
        eye = eye,
        mouth = mouth,
        outfit = outfit,
        face = face,
        hair_Color = new[] { 0.5f, 0.25f, 0.1f },
        face_Color = new[] { 1f, 0.9f, 0.8f },
        outfit_Color = new[] { 0.2f, 0.4f, 1f },
    };

    /// <summary>An idol of a group (-1: none) with a look record.</summary>
    public IdolObject Idol(int id, int group, bool man = false, IdentityObj? look = null)
    {
        var idol = AddIdol(id, group);
        idol.isMan = man;
        Hub.identityList.Add(look ?? Look(id));
        return idol;
    }

    /// <summary>The tile under the season's main idol.</summary>
    public EventObject Tile(WORK_TPYE work, float rating, float max = 80f, int lv = 0, int scheduleID = 0, params int[] entry)
    {
        var ev = new EventObject
        {
            worktype = work, lvWORK = lv, scheduleID = scheduleID, positionX = 2, positionY = 3,
            rewardPoint = rating, rewardMax = max, entry_idol = entry.ToList(),
        };
        Hub.eventList.Clear();
        Hub.eventList.Add(ev);
        Hub.seasonObj = new NewSeasonObj { idolPosX = 2, idolPosY = 3, idolID = entry.Length > 0 ? entry[0] : -1 };
        return ev;
    }
}
