using System.Reflection;

namespace Backstage.Bench;

/// <summary>One measurement: prints its figures as ratios against a baseline run in the same process.</summary>
public interface IBenchMode
{
    string Name { get; }
    void Run(string[] args);
}

public static class Program
{
    /// <summary>Usage: Backstage.Bench MODE [args]. Without a mode, lists the modes.</summary>
    public static int Main(string[] args)
    {
        var modes = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchMode).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchMode)Activator.CreateInstance(t)!)
            .OrderBy(m => m.Name, StringComparer.Ordinal)
            .ToList();
        var mode = args.Length > 0 ? modes.FirstOrDefault(m => m.Name == args[0]) : null;
        if (mode == null)
        {
            Console.WriteLine("modes: " + string.Join(", ", modes.Select(m => m.Name)));
            return args.Length > 0 ? 2 : 0;
        }
        mode.Run(args.Skip(1).ToArray());
        return 0;
    }
}
