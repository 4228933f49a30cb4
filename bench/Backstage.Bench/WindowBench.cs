using System.Diagnostics;
using System.Globalization;

namespace Backstage.Bench;

/// <summary>
/// The game's window left running against the bare window (bench/Backstage.BareWindow: MonoGame,
/// the game's font, one line drawn into a 720 x 1280 target and shown scaled, at MonoGame's own
/// 60 frames a second), both precompiled as the run command builds the game, in fresh processes
/// one after another under one display. For each of the game's scenes on a copy of a 200-idol
/// company: the processor time over <see cref="MeasureSeconds"/> after <see cref="SettleSeconds"/>
/// (cores: processor seconds per wall second, read from /proc by this process, so both sides are
/// read alike) and the peak resident memory at the end (VmHWM). Then the title and the idol scene
/// with 20 and with 400 idols, for what a bigger company adds. Rounds alternate the bare window
/// with the game; the figures are medians over the rounds. Linux only; needs a display (xvfb-run -a).
/// Arguments: [rounds] [scene ...] (3 rounds, every scene).
/// </summary>
public sealed class WindowBench : IBenchMode
{
    public string Name => "window";
    private const double SettleSeconds = 4, MeasureSeconds = 6;
    private const double IdleGoal = 1.3, MemoryGoal = 1.3, GrowthGoalMiB = 20;

    /// <summary>The scenes measured: the game's screens, and the play screen with a stage running (the busiest work, on its sample group).</summary>
    private static readonly (string name, string scene, bool idleGoal)[] Scenes =
    {
        ("title", "OpenSC", true), ("home", "MainNew", true), ("group", "GroupSC", false), ("idol", "IdolSC", false),
        ("shop", "ShopSC", false), ("room", "ChangeActor", false), ("group editor", "GroupEditNew", false),
        ("idol editor", "IdolEditNew", false), ("play, stage running", "PlayLook/Business", false),
    };

    private static readonly string[] GrowthScenes = { "OpenSC", "IdolSC" };

    public void Run(string[] args)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("window: reads /proc and needs a display; run on Linux under xvfb-run -a");
            return;
        }
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 3;
        var only = args.Skip(1).ToHashSet(StringComparer.Ordinal);
        var scenes = Scenes.Where(s => only.Count == 0 || only.Contains(s.scene)).ToArray();
        string repo = StartupBench.RepositoryRoot();
        string game = StartupBench.BuildGame(repo);
        string bare = StartupBench.BuildBare(repo);
        string assets = Path.Combine(repo, "assets");
        string work = Path.Combine(Path.GetTempPath(), "backstage-window-" + Environment.ProcessId);
        try
        {
            var companies = new Dictionary<int, string>();
            foreach (int n in new[] { 20, StartupCompany.Idols, 400 })
            {
                companies[n] = Path.Combine(work, "company" + n);
                StartupBench.SeedInChild(companies[n], n);
            }
            var bareRuns = new List<(double cores, double mib)>();
            var runs = new Dictionary<(string scene, int idols), List<(double cores, double mib)>>();
            void Game(string scene, int idols)
            {
                string copy = Path.Combine(work, "run");
                StartupCompany.CopyTo(companies[idols], copy);
                var m = Measure(game, new[] { "--data-dir", copy, "--scene", scene });
                Directory.Delete(copy, true);
                if (!runs.TryGetValue((scene, idols), out var list)) runs[(scene, idols)] = list = new();
                list.Add(m);
            }
            for (int i = 0; i < rounds; i++)
            {
                bareRuns.Add(Measure(bare, new[] { assets, "run" }));
                foreach (var s in scenes) Game(s.scene, StartupCompany.Idols);
                bareRuns.Add(Measure(bare, new[] { assets, "run" }));
                foreach (var s in GrowthScenes.Where(g => only.Count == 0 || only.Contains(g)))
                    foreach (int n in new[] { 20, 400 }) Game(s, n);
            }

            var inv = CultureInfo.InvariantCulture;
            double bc = StartupBench.Median(bareRuns.Select(x => x.cores).ToList());
            double bm = StartupBench.Median(bareRuns.Select(x => x.mib).ToList());
            string Verdict(bool met) => met ? "met" : "missed";
            Console.WriteLine(string.Format(inv,
                "window: precompiled builds, processor use over {0:0} s after {1:0} s and peak memory (VmHWM) at the end, medians of {2} rounds alternating with the bare window",
                MeasureSeconds, SettleSeconds, rounds));
            Console.WriteLine(string.Format(inv, "  bare MonoGame window (the game's font, one line, 720 x 1280 target shown scaled, 60 frames/s): {0:0.000} cores, {1:0} MiB", bc, bm));
            foreach (var s in scenes)
            {
                var v = runs[(s.scene, StartupCompany.Idols)];
                double c = StartupBench.Median(v.Select(x => x.cores).ToList()), m = StartupBench.Median(v.Select(x => x.mib).ToList());
                string idle = s.idleGoal
                    ? string.Format(inv, " (goal <= {0:0.0}x: {1})", IdleGoal, Verdict(c / bc <= IdleGoal)) : "";
                Console.WriteLine(string.Format(inv,
                    "  {0}, {1} idols: {2:0.000} cores, ratio {3:0.00}x{4}; peak {5:0} MiB, ratio {6:0.00}x (goal <= {7:0.0}x: {8})",
                    s.name, StartupCompany.Idols, c, c / bc, idle, m, m / bm, MemoryGoal, Verdict(m / bm <= MemoryGoal)));
            }
            foreach (var g in GrowthScenes.Where(g => only.Count == 0 || only.Contains(g)))
            {
                double Peak(int n) => StartupBench.Median(runs[(g, n)].Select(x => x.mib).ToList());
                double grow = Peak(400) - Peak(20);
                Console.WriteLine(string.Format(inv,
                    "  {0}: peak with 20 idols {1:0} MiB, with 400 idols {2:0} MiB, growth {3:0.0} MiB (goal <= {4:0} MiB: {5})",
                    Scenes.First(s => s.scene == g).name, Peak(20), Peak(400), grow, GrowthGoalMiB, Verdict(grow <= GrowthGoalMiB)));
            }
            Console.WriteLine("  runs (cores/MiB): bare " + string.Join(" ", bareRuns.Select(x => x.cores.ToString("0.00", inv) + "/" + x.mib.ToString("0", inv))));
            foreach (var kv in runs)
                Console.WriteLine(string.Format(inv, "    {0} ({1}): {2}", kv.Key.scene, kv.Key.idols,
                    string.Join(" ", kv.Value.Select(x => x.cores.ToString("0.00", inv) + "/" + x.mib.ToString("0", inv)))));
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>Starts a window, reads its processor time after the settling time and again at the end with its peak memory, then ends it.</summary>
    private static (double cores, double mib) Measure(string exe, string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // the window's output is read and dropped, so it never blocks on a full pipe
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
            double t0 = CpuSeconds(p.Id);
            var wall = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(MeasureSeconds));
            double t1 = CpuSeconds(p.Id);
            double span = wall.Elapsed.TotalSeconds;
            double mib = PeakKiB(p.Id) / 1024.0;
            if (p.HasExited) throw new InvalidOperationException($"{exe} {string.Join(' ', args)} ended early (exit {p.ExitCode})");
            return ((t1 - t0) / span, mib);
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }
    }

    /// <summary>User and system processor seconds of a process, all its threads (/proc/PID/stat).</summary>
    private static double CpuSeconds(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        // fields after the command name (which may hold blanks), from the state on: utime is the 12th, stime the 13th
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long ticks = long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;   // USER_HZ is 100 on Linux
    }

    private static long PeakKiB(int pid)
    {
        foreach (var l in File.ReadLines($"/proc/{pid}/status"))
            if (l.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(l[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        return 0;
    }
}
