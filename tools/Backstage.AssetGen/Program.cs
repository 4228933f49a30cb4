using System.Reflection;

namespace Backstage.AssetGen;

/// <summary>One family of pictures (figures, maps, icons, ...) drawn into the assets folder.</summary>
public interface IGenerator
{
    /// <summary>Short name used on the command line to run only this family.</summary>
    string Name { get; }
    void Generate(string assetsRoot);
}

public static class Program
{
    /// <summary>The exit code when a family named on the command line does not exist (nothing is drawn).</summary>
    public const int UnknownFamilyExitCode = 2;

    /// <summary>
    /// Draws the game's art. Usage: AssetGen [--out assets/] [name ...]. With no names every
    /// generator runs. Output is deterministic: the same run writes the same bytes.
    /// </summary>
    public static int Main(string[] args)
    {
        string root = FindAssetsRoot();
        var only = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) root = Path.GetFullPath(args[++i]);
            else only.Add(args[i]);
        }
        var gens = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IGenerator).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IGenerator)Activator.CreateInstance(t)!)
            .OrderBy(g => g.Name, StringComparer.Ordinal)
            .ToList();
        // a family name that names no generator would draw nothing and look like success
        var unknown = only.Where(n => gens.All(g => g.Name != n)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"no art family {string.Join(", ", unknown)}; the families are {string.Join(", ", gens.Select(g => g.Name))}");
            return UnknownFamilyExitCode;
        }
        foreach (var g in gens)
        {
            if (only.Count > 0 && !only.Contains(g.Name)) continue;
            Console.WriteLine($"drawing {g.Name} -> {root}");
            g.Generate(root);
        }
        return 0;
    }

    internal static string FindAssetsRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Backstage.sln"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? Directory.GetCurrentDirectory(), "assets");
    }
}
