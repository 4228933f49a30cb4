/*
 * Times program starts by launching fresh child processes and reading the name and value lines
 * they print. Run builds the game and the bare window, has SeedInChild write one company folder,
 * and then repeats rounds of four launches: the bare window, the game on a copy of the company, a
 * load-only game on a new copy, and the game on an empty folder. Each figure is collected in its
 * own list and the report compares medians. Seed is the child's side of SeedInChild, and the two
 * must agree on the line that carries the idol count.
 */
using System.Diagnostics;
using System.Globalization;
using Backstage.Engine;

namespace Backstage.Bench;

/// <summary>
/// Start-up: from process start to the first frame drawn. The game is started the way a player
/// starts it (scripts/play: its own precompiled executable) on a copy of a save folder holding a
/// 200-idol company, against a bare MonoGame window precompiled the same way that loads the
/// game's font (one face) and draws a line of text with it (bench/Backstage.BareWindow), in fresh
/// processes, alternating. The cold load of every save file and data table is timed in a fresh
/// process of the game that only loads the folder into a hub, as the title does (files read ahead
/// on workers, then the hub's load step). Needs a display (xvfb-run -a).
/// </summary>
public sealed class StartupBench : IBenchMode
{
    public string Name => "startup";
    /// <summary>
    /// An odd count gives the median a true middle: with 11 runs it is the sixth smallest value.
    /// </summary>
    private const int Runs = 11;
    /// <summary>
    /// The goals only choose between "met" and "missed" in the report; a missed one does not fail
    /// the run.
    /// </summary>
    private const double FrameGoal = 1.25, LoadGoalMs = 60;

    public void Run(string[] args)
    {
        // Checked before the builds, so a machine without a display is told at once instead of
        // after a long wait.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("startup: needs a display; run under xvfb-run -a");
            return;
        }
        string repo = RepositoryRoot();
        string game = BuildGame(repo);
        string bare = BuildBare(repo);
        string assets = Path.Combine(repo, "assets");

        // The process id keeps benches that run at the same time out of each other's folders.
        string work = Path.Combine(Path.GetTempPath(), "backstage-startup-" + Environment.ProcessId);
        string seeded = Path.Combine(work, "company");
        try
        {
            // The company is written once and only copied afterwards, so all rounds start from the
            // same files.
            int idols = SeedInChild(seeded);
            var bareMs = new List<double>();
            var gameMs = new List<double>();
            var loadMs = new List<double>();
            var aheadMs = new List<double>();
            var emptyMs = new List<double>();
            var coldMs = new List<double>();
            var jitMethods = new List<double>();
            var jitMs = new List<double>();
            var jitMain = new List<double>();
            var jitMainMs = new List<double>();
            var bareJit = new List<double>();
            var bareJitMs = new List<double>();
            var bareJitMain = new List<double>();
            var bareJitMainMs = new List<double>();
            var gcCount = new List<double>();
            var gcPause = new List<double>();
            var bareGcCount = new List<double>();
            var bareGcPause = new List<double>();
            // The programs take turns within a round, so a slow spell of the machine falls on all
            // of them and not on just one side of the ratio.
            for (int i = 0; i < Runs; i++)
            {
                var b = Spawn(bare, new[] { assets }, null);
                // Spawn has already made sure this figure exists. The JIT and collection figures
                // are optional, and one that was not printed counts as 0.
                bareMs.Add(b["first-frame-ms"]);
                bareJit.Add(b.GetValueOrDefault("jit-methods"));
                bareJitMs.Add(b.GetValueOrDefault("jit-ms"));
                bareJitMain.Add(b.GetValueOrDefault("jit-main-methods"));
                bareJitMainMs.Add(b.GetValueOrDefault("jit-main-ms"));
                bareGcCount.Add(b.GetValueOrDefault("gc-count"));
                bareGcPause.Add(b.GetValueOrDefault("gc-pause-ms"));
                string copy = Path.Combine(work, "run" + i);
                // The game works on a throwaway copy, so whatever it writes cannot reach the next
                // round. Copying happens before the process starts and is not timed.
                StartupCompany.CopyTo(seeded, copy);
                var g = Spawn(game, new[] { "--data-dir", copy }, copy);
                gameMs.Add(g["first-frame-ms"]);
                // Required, unlike the read-ahead figure below: a game that does not print it
                // stops the bench with a missing-key exception.
                loadMs.Add(g["load-ms"]);
                aheadMs.Add(g.TryGetValue("read-ahead-ms", out double ra) ? ra : 0);
                jitMethods.Add(g.TryGetValue("jit-methods", out double jn) ? jn : 0);
                jitMs.Add(g.TryGetValue("jit-ms", out double jt) ? jt : 0);
                jitMain.Add(g.GetValueOrDefault("jit-main-methods"));
                jitMainMs.Add(g.GetValueOrDefault("jit-main-ms"));
                gcCount.Add(g.GetValueOrDefault("gc-count"));
                gcPause.Add(g.GetValueOrDefault("gc-pause-ms"));
                Directory.Delete(copy, true);
                // Copied anew so the load is timed on the seeded files, not on files the previous
                // launch may have changed.
                StartupCompany.CopyTo(seeded, copy);
                coldMs.Add(Spawn(game, new[] { "--data-dir", copy }, copy, "load")["cold-load-ms"]);
                Directory.Delete(copy, true);
                // Only the path is made here. The game has to create the folder itself, since the
                // Delete that follows throws when it is absent.
                string empty = Path.Combine(work, "empty" + i);
                emptyMs.Add(Spawn(game, new[] { "--data-dir", empty }, empty)["first-frame-ms"]);
                Directory.Delete(empty, true);
            }
            // Ratios are taken between medians, not run by run: medians of 400 ms bare and 480 ms
            // game give 1.20x, which meets the 1.25x goal.
            double mb = Median(bareMs), mg = Median(gameMs), ml = Median(loadMs), ma = Median(aheadMs), me = Median(emptyMs), mc = Median(coldMs);
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(inv,
                "startup: process start to first frame, precompiled builds, median of {0} fresh processes each", Runs));
            Console.WriteLine(string.Format(inv, "  bare MonoGame window loading the game's font (one face) and drawing a line: {0:0} ms", mb));
            Console.WriteLine(string.Format(inv,
                "  game's title with a {0}-idol company: {1:0} ms, ratio {2:0.00}x (goal <= {3:0.00}x: {4})",
                idols, mg, mg / mb, FrameGoal, mg / mb <= FrameGoal ? "met" : "missed"));
            Console.WriteLine(string.Format(inv,
                "  cold load of every save file and data table into the hub (a fresh process of the game that only loads, as the title does): {0:0.0} ms (goal <= {1:0} ms: {2})",
                mc, LoadGoalMs, mc <= LoadGoalMs ? "met" : "missed"));
            Console.WriteLine(string.Format(inv,
                "  in the title's start-up: save files read and decoded on workers while the window opens {0:0.0} ms; the hub's load step (on the thread building the title while the window opens, waiting for those reads) {1:0.0} ms",
                ma, ml));
            Console.WriteLine(string.Format(inv,
                "  what the JIT still compiled before the first frame, all threads: game {0:0} methods {1:0} ms, bare window {2:0} methods {3:0} ms; on the main thread: game {4:0} methods {5:0} ms, bare window {6:0} methods {7:0} ms",
                Median(jitMethods), Median(jitMs), Median(bareJit), Median(bareJitMs), Median(jitMain), Median(jitMainMs), Median(bareJitMain), Median(bareJitMainMs)));
            Console.WriteLine(string.Format(inv,
                "  collections before the first frame (each stops every thread): game {0:0}, {1:0.0} ms paused; bare window {2:0}, {3:0.0} ms",
                Median(gcCount), Median(gcPause), Median(bareGcCount), Median(bareGcPause)));
            Console.WriteLine(string.Format(inv, "  game's title on an empty save folder: {0:0} ms, ratio {1:0.00}x", me, me / mb));
            // The single runs are listed in the order they were made, so a drift or an outlier
            // hidden by the median can be seen.
            Console.WriteLine(string.Format(inv, "  runs (ms): bare {0}; game {1}; cold load {2}",
                Join(bareMs), Join(gameMs), Join(coldMs)));
        }
        finally
        {
            // Runs after a failure too. Swallowing the IOException, which also covers a folder
            // that was never created, keeps the clean-up from hiding the first error.
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private static string Join(List<double> v) => string.Join(" ", v.Select(x => x.ToString("0", CultureInfo.InvariantCulture)));

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its run order for Join. An even count gives the
    /// upper of the two middle values (index 2 of 4), and an empty list throws.
    /// </summary>
    internal static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    internal static string RepositoryRoot()
    {
        // Walks up from the folder of the running bench until one holds the solution file. Parent
        // is null above the root, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Backstage.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the bench runs from inside the repository");
    }

    private static string Exe(string dir, string name) =>
        Path.Combine(dir, OperatingSystem.IsWindows() ? name + ".exe" : name);

    /// <summary>The game as the player's run command builds it (scripts/play, which builds when needed and passes --help on).</summary>
    internal static string BuildGame(string repo)
    {
        // Needs bash on the path. It returns only when the script has ended, so building is never
        // part of a timed start.
        Run("bash", new[] { Path.Combine(repo, "scripts", "play"), "--help" }, repo);
        return Exe(Path.Combine(repo, "build", "play"), "Backstage");
    }

    /// <summary>The bare window, published with the same precompilation as the game (scripts/play's: self-contained, one composite ReadyToRun image).</summary>
    internal static string BuildBare(string repo)
    {
        string outDir = Path.Combine(repo, "build", "bare-window");
        Run("dotnet", new[]
        {
            "publish", Path.Combine(repo, "bench", "Backstage.BareWindow"), "-c", "Release", "-r", RuntimeId(),
            "--self-contained", "true", "-p:PublishReadyToRun=true", "-p:PublishReadyToRunComposite=true", "-o", outDir, "-nologo", "-v", "q",
        }, repo);
        return Exe(outDir, "Backstage.BareWindow");
    }

    /// <summary>
    /// The identifier of the running bench, so the bare window is published for the platform it
    /// will be started on.
    /// </summary>
    private static string RuntimeId() => System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;

    /// <summary>
    /// Runs a build step to its end and throws on a non-zero exit code, with both output streams in
    /// the message, so an old or missing executable is not measured after a failed build.
    /// ArgumentList passes paths with spaces without quoting.
    /// </summary>
    private static void Run(string file, string[] args, string cwd)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = cwd };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var (output, error, code) = BenchProcess.Run(psi);
        if (code != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({code}):\n{output}\n{error}");
    }

    /// <summary>The company is made by the game's code in a process of its own, so this one stays free of it.</summary>
    internal static int SeedInChild(string dir, int idols = StartupCompany.Idols)
    {
        // The exit code is ignored: success is judged by the idols line alone. The first argument
        // must equal the Name of the Seed mode.
        var (output, error, _) = BenchProcess.Run(BenchProcess.Self("startup-seed", dir, idols.ToString(CultureInfo.InvariantCulture)));
        // Cuts off the six characters of the prefix, and Trim removes a carriage return left by
        // the split: "idols 200" gives 200.
        foreach (var l in output.Split('\n'))
            if (l.StartsWith("idols ", StringComparison.Ordinal)) return int.Parse(l[6..].Trim(), CultureInfo.InvariantCulture);
        throw new InvalidOperationException($"the company could not be seeded:\n{output}\n{error}");
    }

    /// <summary>Runs a program that reports its start-up (name value lines) and reads them.</summary>
    private static Dictionary<string, double> Spawn(string exe, string[] args, string? dataDir, string report = "1")
    {
        var psi = new ProcessStartInfo(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The value picks what the game reports: "load" must yield the cold-load time, anything
        // else the first-frame time, as the check below demands.
        psi.Environment["BACKSTAGE_REPORT_STARTUP"] = report;
        var (output, error, code) = BenchProcess.Run(psi);
        // Only names with a dash are kept, which screens out other printed lines; a new figure
        // needs a dash in its name to be seen.
        var values = BenchProcess.Figures(output, name => name.Contains('-'));
        // The missing figure, not the exit code, marks a failed start. The message adds the game's
        // own log when the data folder has one, as the output alone may not tell why.
        if (!values.ContainsKey(report == "load" ? "cold-load-ms" : "first-frame-ms"))
            throw new InvalidOperationException($"{exe} printed no time (exit {code}):\n{output}\n{error}"
                + (dataDir != null && File.Exists(Path.Combine(dataDir, "backstage.log")) ? File.ReadAllText(Path.Combine(dataDir, "backstage.log")) : ""));
        return values;
    }

    /// <summary>startup-seed DIR [IDOLS]: writes the company (200 idols unless told) into DIR (the bench's own child).</summary>
    public sealed class Seed : IBenchMode
    {
        public string Name => "startup-seed";

        public void Run(string[] args)
        {
            // Turned off before seeding, so log lines do not mix with the one line the parent
            // process looks for.
            Log.EchoToConsole = false;
            // The folder is required; without a second argument the default company size is used.
            int n = StartupCompany.Seed(args[0], args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : StartupCompany.Idols);
            // SeedInChild searches for exactly this prefix and parses the rest, so both ends have
            // to change together.
            Console.WriteLine("idols " + n.ToString(CultureInfo.InvariantCulture));
        }
    }
}
