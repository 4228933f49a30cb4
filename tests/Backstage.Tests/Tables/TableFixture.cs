using Backstage.GameState;

namespace Backstage.Tests.Tables;

/// <summary>
/// An event service over tables held in memory: every table starts as a bare header, and a test
/// replaces the ones it is about. Counts how often each table is asked for.
/// </summary>
internal sealed class TableFixture
{
    public static readonly string[] Names =
    {
        "event_work", "event_hp", "event_trust", "event_teamwork", "event_random", "event_reaction",
        "work_schedule", "event_msgArea", "event_relation", "event_Identity", "miniMent",
    };

    public readonly Dictionary<string, string?> Tables = Names.ToDictionary(n => n, n => (string?)"header\n");
    public readonly Dictionary<string, int> Reads = new();

    public TableFixture With(string name, params string[] dataLines)
    {
        Tables[name] = "header\n" + string.Join("\n", dataLines) + "\n";
        return this;
    }

    public TableFixture WithText(string name, string? text)
    {
        Tables[name] = text;
        return this;
    }

    public EventManager Load(out bool ok)
    {
        var em = new EventManager(LoadText);
        ok = em.LoadData();
        return em;
    }

    public EventManager Load()
    {
        var em = Load(out bool ok);
        Assert.True(ok, em.LoadError);
        return em;
    }

    public string? LoadText(string name)
    {
        Reads[name] = Reads.GetValueOrDefault(name) + 1;
        return Tables.GetValueOrDefault(name);
    }

    /// <summary>The repository's resources folder.</summary>
    public static string AssetsRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Backstage.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "assets");
    }

    public static string? ShippedText(string name)
    {
        string file = Path.Combine(AssetsRoot(), name + ".txt");
        return File.Exists(file) ? File.ReadAllText(file) : null;
    }
}
