using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Tests.Rules;

/// <summary>
/// A random source that hands out the given values in order and fails on a draw nobody asked
/// for, so a test pins down both the results and the order of the draws.
/// </summary>
internal sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<double> _values;
    public ScriptedRandom(params double[] values) => _values = new Queue<double>(values);
    public int Left => _values.Count;

    public double NextDouble() => Take();
    public float NextFloatInclusive() => (float)Take();

    private double Take()
    {
        if (_values.Count == 0) throw new InvalidOperationException("an unexpected random draw");
        return _values.Dequeue();
    }

    /// <summary>The value that makes Rand.Range(a, b) give k.</summary>
    public static double Int(int k, int a, int b) => (k - a + 0.5) / (b - a);
}

/// <summary>A seeded source that remembers every draw in order: its value, and whether it was a float draw.</summary>
internal sealed class RecordingRandom : IRandomSource
{
    private readonly SeededRandomSource _inner;
    public readonly List<(bool isFloat, double value)> Draws = new();
    public RecordingRandom(int seed) => _inner = new SeededRandomSource(seed);

    public double NextDouble()
    {
        double v = _inner.NextDouble();
        Draws.Add((false, v));
        return v;
    }

    public float NextFloatInclusive()
    {
        float v = _inner.NextFloatInclusive();
        Draws.Add((true, v));
        return v;
    }
}

/// <summary>
/// The game world with a hub without a scene (empty records, a company, the first-frame level
/// weights, an empty data table service) and helpers that add groups and idols to it.
/// </summary>
internal class RulesWorld : GameWorld
{
    public RulesWorld(IRandomSource? random = null) : base(random: random) => MemoryHub();

    /// <summary>A group with its schedule record; selected unless told otherwise.</summary>
    public GroupObject AddGroup(int id, string name = "그룹", bool select = true)
    {
        var g = new GroupObject { idGroup = id, groupName = name };
        Hub.groupList.Add(g);
        Hub.scheduleList.Add(new ScheduleObject { groupID = id });
        if (select) Hub.basedata!.selGroup_Index = id;
        Hub.InitGroupInIdol();
        return g;
    }

    /// <summary>An idol of a group with all seven abilities at one value.</summary>
    public IdolObject AddIdol(int id, int groupId, float ability = 30f)
    {
        var idol = new IdolObject { idIdol = id, groupIndex = groupId };
        SetAll(idol, ability);
        Hub.idolList.Add(idol);
        Hub.InitGroupInIdol();
        return idol;
    }

    public static void SetAll(IdolObject idol, float v)
    {
        idol.vocal = idol.dance = idol.beauty = idol.acting = idol.humor = idol.charm = idol.manager = v;
    }
}
