using Backstage.GameState;

namespace Backstage.Tests.Tables;

/// <summary>
/// An event service over tables held in memory: every table starts as a header and one plain row, and
/// a test replaces the ones it is about. Counts how often each table is asked for.
/// </summary>
internal sealed class TableFixture
{
    public static readonly string[] Names =
    {
        "event_work", "event_hp", "event_trust", "event_teamwork", "event_random", "event_reaction",
        "work_schedule", "event_msgArea", "event_relation", "event_Identity", "miniMent",
    };

    /// <summary>One sound row of each table, so a table a test does not set up still loads (no table may be empty).</summary>
    public static readonly Dictionary<string, string> PlainRow = new()
    {
        ["event_work"] = "W,0,1,text,-1,-1,-1,-1",
        ["event_hp"] = "H,1,text,-1,-1,-1,",
        ["event_trust"] = "T,1,text,-1,-1,-1,-1",
        ["event_teamwork"] = "M,1,text,-1,-1,-1,-1",
        ["event_random"] = "R,1,text,,-1,-1,-1",
        ["event_reaction"] = "1,0,1,text",
        ["work_schedule"] = "0,0,1,1,1,1,1,1,1,1,1,1,1,title,comment",
        ["event_msgArea"] = "0,text,",
        ["event_relation"] = "1,0,0,a=b,1,c=d,1,e=f,1,",
        ["event_Identity"] = "k,name,1,0,2,text,1,,1.0,event",
        ["miniMent"] = "1,text",
    };

    public readonly Dictionary<string, string?> Tables = Names.ToDictionary(n => n, n => (string?)("header\n" + PlainRow[n] + "\n"));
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
