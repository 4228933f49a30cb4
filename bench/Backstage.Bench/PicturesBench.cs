using System.Diagnostics;
using System.Globalization;
using Backstage.Engine;
using Backstage.Platform;
using Backstage.Screens;

namespace Backstage.Bench;

/// <summary>
/// Pictures: a player's camera-sized photo (6000 x 6000, PNG and JPEG, drawn and written by this
/// bench) picked in the game's chooser on the group picture editor, in a real window: the longest
/// frame while the chooser opens and previews it, while "이 사진으로" takes it and the editor opens it
/// in both framings, and the process's memory (resident set) before the pick and after it. The
/// baselines, in the same process: the same flow with a small photo (after a first, unmeasured
/// pick that warms the code and the glyphs), and what the frames that decoded the picture cost
/// before: the whole picture decoded on the main thread and shrunk, for the preview and the editor.
/// A second run browses a folder of 20 such files in the chooser (their lines, then three
/// previews), and a new session opens the editor on a group whose photo is the large one (read
/// ahead while the title shows, and not). Each run is a fresh process of this program. Needs a
/// display (xvfb-run -a).
/// </summary>
public sealed class PicturesBench : IBenchMode
{
    public string Name => "pictures";
    public const int Edge = 6000, FolderFiles = 20, SmallWidth = 800, SmallHeight = 600, Runs = 3;
    private const double FrameGoalMs = 50, MemoryGoalMb = 150;

    public void Run(string[] args)
    {
        if (args.Length >= 3 && args[0] == "--child") { Child(args[1], args[2]); return; }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("pictures: needs a display; run under xvfb-run -a");
            return;
        }
        string dir = Path.Combine(Path.GetTempPath(), "backstage-bench-pictures-" + Environment.ProcessId);
        try
        {
            var sw = Stopwatch.StartNew();
            string png = Backstage.LookAt.SamplePhoto.WriteLarge(dir, "camera.png", Edge, Edge, jpeg: false);
            string jpg = Backstage.LookAt.SamplePhoto.WriteLarge(dir, "camera.jpg", Edge, Edge, jpeg: true);
            foreach (var name in new[] { "warm", "small" })
                foreach (bool jpeg in new[] { false, true })
                    Backstage.LookAt.SamplePhoto.WriteLarge(dir, name + (jpeg ? ".jpg" : ".png"), SmallWidth, SmallHeight, jpeg);
            string folder = Path.Combine(dir, "folder");
            Directory.CreateDirectory(folder);
            for (int i = 0; i < FolderFiles; i++)
            {
                string src = i % 2 == 0 ? png : jpg;
                File.Copy(src, Path.Combine(folder, $"photo{i:00}{Path.GetExtension(src)}"));
            }
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "pictures: {0} x {0} photos drawn and written by the bench in {1:0.0} s (PNG {2:0} KB, JPEG {3:0} KB); frames in a real window (this machine, no vertical sync under a virtual display), each process after one unmeasured warm-up pick of another small photo",
                Edge, sw.Elapsed.TotalSeconds, new FileInfo(png).Length / 1024.0, new FileInfo(jpg).Length / 1024.0));
            bool met = true;
            string[] phases = { "chooser", "preview", "take", "open" };
            foreach (var file in new[] { png, jpg })
            {
                // each run a fresh process; the figures are the medians of the runs, the longest frame also the worst of them
                var runs = Enumerable.Range(0, Runs).Select(_ => Spawn("pick", file)).ToList();
                double M(string k) => Median(runs.Select(r => r[k]));
                double Longest(Dictionary<string, double> r, string prefix) => phases.Max(p => r[prefix + p]);
                string kind = file.EndsWith(".png", StringComparison.Ordinal) ? "PNG" : "JPEG";
                double longest = Median(runs.Select(r => Longest(r, ""))), worst = runs.Max(r => Longest(r, ""));
                double small = Median(runs.Select(r => Longest(r, "small-")));
                double before = M("old-preview") + M("old-editor");
                double grown = Median(runs.Select(r => r["rss-after"] - r["rss-before"])) / 1048576.0;
                double grownWorst = runs.Max(r => r["rss-after"] - r["rss-before"]) / 1048576.0;
                met &= worst <= FrameGoalMs && grownWorst <= MemoryGoalMb;
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "  {0}, median of {1} runs: longest frame {2:0.0} ms, worst run {3:0.0} (goal: at most {4:0}): opening the chooser {5:0.0}, preview {6:0.0}, taking it {7:0.0}, opening it in the editor {8:0.0}; an idle frame of the editor {9:0.0} ms",
                    kind, Runs, longest, worst, FrameGoalMs, M("chooser"), M("preview"), M("take"), M("open"), M("idle")));
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "     the same flow with a {0} x {1} photo: longest frame {2:0.0} ms; ratio {3:0.00}x. Before, the frames that decoded it on the main thread: {4:0} ms (preview {5:0} + editor {6:0}); ratio longest frame / that {7:0.000}x. Picture shown {8:0.00} s after the tap",
                    SmallWidth, SmallHeight, small, longest / Math.Max(1e-6, small), before, M("old-preview"), M("old-editor"), longest / Math.Max(1e-6, before), M("shown-after")));
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "     memory: resident {0:0} MB before the pick, {1:0} MB after it: {2:+0;-0;0} MB, worst run {3:+0;-0;0} (goal: at most +{4:0}); peak resident {5:0} MB; managed heap after {6:0} MB",
                    M("rss-before") / 1048576.0, M("rss-after") / 1048576.0, grown, grownWorst, MemoryGoalMb, M("rss-peak") / 1048576.0, M("managed-after") / 1048576.0));
            }
            var f = Spawn("folder", folder);
            met &= f["browse"] <= FrameGoalMs;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "  a folder of {0} such files in the chooser: longest frame {1:0.0} ms (goal: at most {2:0}) over {3:0} frames, its lines and three previews; {4:0} small pictures made (the rest too large in pixels)",
                FolderFiles, f["browse"], FrameGoalMs, f["frames"], f["thumbs"]));
            foreach (var file in new[] { png, jpg })
            {
                var runs = Enumerable.Range(0, Runs).Select(_ => Spawn("session", file)).ToList();
                double M(string k) => Median(runs.Select(r => r[k]));
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "  a new session opening the group editor on it ({0}, median of {1}): longest frame of the scene's entry {2:0.0} ms with the photo read ahead while the title shows, {3:0.0} ms without; with a {4} x {5} photo {6:0.0} ms (ratio {7:0.00}x)",
                    file.EndsWith(".png", StringComparison.Ordinal) ? "PNG" : "JPEG", Runs, M("ahead-enter"), M("cold-enter"), SmallWidth, SmallHeight, M("small-enter"), M("ahead-enter") / Math.Max(1e-6, M("small-enter"))));
            }
            Console.WriteLine("  goals " + (met ? "met" : "NOT met"));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static double Median(IEnumerable<double> v)
    {
        var l = v.OrderBy(x => x).ToList();
        return l[l.Count / 2];
    }

    private static Dictionary<string, double> Spawn(string kind, string path)
    {
        var (output, error, _) = BenchProcess.Run(BenchProcess.Self("pictures", "--child", kind, path));
        var r = new Dictionary<string, double>();
        foreach (var l in output.Split('\n'))
        {
            var parts = l.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 3 && parts[0] == "pictures-figure") r[parts[1]] = double.Parse(parts[2], CultureInfo.InvariantCulture);
        }
        if (!r.ContainsKey("done") || r.Count < 4) throw new InvalidOperationException($"child '{kind}' did not finish:\n{output}\n{error}");
        return r;
    }

    /// <summary>The resident set of this process now, in bytes.</summary>
    private static long Resident()
    {
        using var me = Process.GetCurrentProcess();
        me.Refresh();
        return me.WorkingSet64;
    }

    private static void Child(string kind, string path)
    {
        Log.EchoToConsole = false;
        string data = Path.Combine(Path.GetTempPath(), "backstage-bench-pictures-data-" + Environment.ProcessId);
        EngineSettings.DataDir = data;
        Directory.CreateDirectory(data);
        Log.OpenFile(data);
        Resources.Root = HeadlessHost.FindAssets();
        SceneRegistry.RegisterAll();
        Backstage.LookAt.LookAtScenes.RegisterAll();
        // the group editor on the sample company, its picture-load view open
        var host = new DesktopHost(new HostOptions { StartScene = "EditLookGroupLoad" });
        var script = kind switch { "pick" => PickScript(path), "session" => SessionScript(path), _ => FolderScript(path) };
        var frame = Stopwatch.StartNew();
        var peak = new Thread(() => { while (true) { if (Figures.Sampling) Figures.Peak = Math.Max(Figures.Peak, Resident()); Thread.Sleep(5); } }) { IsBackground = true };
        peak.Start();
        host.FrameDrawn = _ =>
        {
            double ms = frame.Elapsed.TotalMilliseconds;
            frame.Restart();
            Figures.Frame(ms);
            // what the script does here (a tap's work) is part of the next frame's time
            if (!script.MoveNext()) host.RequestQuit();
        };
        host.Run();
        Log.CloseFile();
        Figures.Print("done", 1);
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>Frame times by phase, printed for the parent.</summary>
    private static class Figures
    {
        public static long Peak;
        public static volatile bool Sampling;
        private static string? _phase;
        private static readonly Dictionary<string, double> Longest = new();
        private static readonly List<double> Idle = new();
        public static int Count;

        public static void Phase(string? name)
        {
            _phase = name;
            if (name != null) Longest[name] = 0;
        }

        public static void Frame(double ms)
        {
            Count++;
            if (_phase == null) return;
            if (_phase == "idle") Idle.Add(ms);
            Longest[_phase] = Math.Max(Longest[_phase], ms);
        }

        public static void PrintPhases()
        {
            foreach (var (k, v) in Longest) if (k != "idle") Print(k, v);
            Longest.Clear();
            if (Idle.Count > 0) Print("idle", Idle.OrderBy(x => x).ElementAt(Idle.Count / 2));
        }

        public static void Print(string name, double value)
            => Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "pictures-figure {0} {1:0.###}", name, value));
    }

    private static IEnumerable<bool> Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return true;
    }

    /// <summary>Frames until the condition holds (at most a minute).</summary>
    private static IEnumerable<bool> Until(Func<bool> done)
    {
        var limit = Stopwatch.StartNew();
        while (!done())
        {
            if (limit.Elapsed.TotalSeconds > 60) throw new TimeoutException("the picture was not shown within a minute");
            yield return true;
        }
    }

    /// <summary>Everything that lived on the heap only for a moment is gone, so memory is read as it stays.</summary>
    private static void Collect()
    {
        GC.Collect(2, GCCollectionMode.Forced, true, true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, true, true);
    }

    /// <summary>
    /// The flow once with a small photo of the same kind (the code and the glyphs the chooser uses are
    /// then warm, and its frames are the baseline), then measured with the large one.
    /// </summary>
    private static IEnumerator<bool> PickScript(string file)
    {
        foreach (var f in Frames(90)) yield return f;
        var editor = EngineObject.FindObjectOfType<GroupEditor>()!;
        var panel = editor.mainEdit!;
        foreach (var (name, prefix) in new[] { ("warm", "warm-"), ("small", "small-") })
        {
            foreach (var f in Flow(editor, Path.Combine(Path.GetDirectoryName(file)!, name + Path.GetExtension(file)), prefix)) yield return f;
            panel.ClickClose();
            foreach (var f in Frames(60)) yield return f;
            editor.ClickMainEdit();
            foreach (var f in Frames(60)) yield return f;
            panel.ClickImageLoad();
            foreach (var f in Frames(30)) yield return f;
        }
        Figures.Phase("idle");
        foreach (var f in Frames(60)) yield return f;
        Figures.Phase(null);
        Collect();
        foreach (var f in Frames(10)) yield return f;
        Figures.Print("rss-before", Resident());
        Figures.Peak = 0;
        Figures.Sampling = true;

        foreach (var f in Flow(editor, file, "")) yield return f;
        Figures.PrintPhases();

        Collect();
        foreach (var f in Frames(10)) yield return f;
        Figures.Print("rss-after", Resident());
        Figures.Sampling = false;
        Figures.Print("rss-peak", Figures.Peak);
        Figures.Print("managed-after", GC.GetTotalMemory(false));

        // the baseline: the frame that read it before, the whole picture decoded on the main thread and shrunk, at the preview's edge and the editor's
        var bytes = File.ReadAllBytes(file);
        foreach (var (name, edge) in new[] { ("old-preview", 256), ("old-editor", 1024) })
        {
            var sw = Stopwatch.StartNew();
            var whole = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            FileImageGallery.Downscale(new Texture(whole.Width, whole.Height, whole.Data), edge);
            Figures.Print(name, sw.Elapsed.TotalMilliseconds);
            whole = null;
            Collect();
            yield return true;
        }
    }

    /// <summary>From the picture-load view: the chooser, the preview, "이 사진으로", then the editor's small framing.</summary>
    private static IEnumerable<bool> Flow(GroupEditor editor, string file, string prefix)
    {
        var panel = editor.mainEdit!;
        if (FileImageGallery.Current is DesktopImageGallery g) g.lastFolder = Path.GetDirectoryName(file);
        Figures.Phase(prefix + "chooser");
        panel.ClickOpenGallery();
        PictureChooser? chooser = null;
        foreach (var f in Until(() => (chooser = EngineObject.FindObjectOfType<PictureChooser>()) != null)) yield return f;
        foreach (var f in Frames(10)) yield return f;

        var shown = Stopwatch.StartNew();
        Figures.Phase(prefix + "preview");
        chooser!.Select(file);
        foreach (var f in Until(() => chooser.selected == file)) yield return f;
        foreach (var f in Frames(5)) yield return f;

        Figures.Phase(prefix + "take");
        chooser.ClickOk();
        foreach (var f in Until(() => panel.currentState == EDIT_STAGE.EDIT_PORTRAIT && panel._loadImage_main!.sprite != null)) yield return f;
        Figures.Print(prefix + "shown-after", shown.Elapsed.TotalSeconds);
        foreach (var f in Frames(5)) yield return f;

        Figures.Phase(prefix + "open");
        panel.ClickClose();
        foreach (var f in Frames(40)) yield return f;
        editor.ClickSubEdit();
        foreach (var f in Until(() => panel._loadImage_sub!.sprite != null)) yield return f;
        foreach (var f in Frames(60)) yield return f;
        Figures.Phase(null);
    }

    /// <summary>
    /// A new session that opens the group editor on a group whose photo is the file: the cache
    /// emptied as a fresh start has it, a second of title time, then the scene. With the small photo
    /// (after a warm-up), with the large one not read ahead, and with it read ahead as the hub does.
    /// </summary>
    private static IEnumerator<bool> SessionScript(string file)
    {
        foreach (var f in Frames(90)) yield return f;
        var hub = Backstage.GameState.GameManager.instance!;
        string dir = Path.GetDirectoryName(file)!, ext = Path.GetExtension(file);
        foreach (var (photo, prefix, ahead) in new[]
        {
            (Path.Combine(dir, "warm" + ext), "warm-", true), (Path.Combine(dir, "small" + ext), "small-", true),
            (file, "cold-", false), (file, "ahead-", true),
        })
        {
            var group = hub.GetGroupObj_select()!;
            group.path_Portrait = photo;
            hub.SaveGroupData();
            FileImageGallery.Current = new DesktopImageGallery();
            hub.gallery = FileImageGallery.Current;
            if (ahead) hub.ReadPhotosAhead();
            foreach (var f in Frames(60)) yield return f;
            Figures.Phase(prefix + "enter");
            SceneManager.LoadScene(Backstage.GameState.SceneNames.GroupEdit);
            foreach (var f in Frames(90)) yield return f;
            Figures.Phase(null);
        }
        Figures.PrintPhases();
    }

    private static IEnumerator<bool> FolderScript(string folder)
    {
        foreach (var f in Frames(90)) yield return f;
        var editor = EngineObject.FindObjectOfType<GroupEditor>()!;
        var panel = editor.mainEdit!;
        // warm, as the pick's measure is: one pick of a small photo first
        foreach (var f in Flow(editor, Path.Combine(Path.GetDirectoryName(folder)!, "warm.png"), "warm-")) yield return f;
        panel.ClickImageLoad();
        foreach (var f in Frames(30)) yield return f;
        if (FileImageGallery.Current is DesktopImageGallery g) g.lastFolder = folder;
        Figures.Phase("browse");
        int start = Figures.Count;
        panel.ClickOpenGallery();
        PictureChooser? chooser = null;
        foreach (var f in Until(() => (chooser = EngineObject.FindObjectOfType<PictureChooser>()) != null)) yield return f;
        // every line gets its turn at a small picture
        foreach (var f in Frames(180)) yield return f;
        foreach (var name in new[] { "photo00.png", "photo01.jpg", "photo02.png" })
        {
            string file = Path.Combine(folder, name);
            chooser!.Select(file);
            foreach (var f in Until(() => chooser.selected == file)) yield return f;
            foreach (var f in Frames(10)) yield return f;
        }
        Figures.Phase(null);
        Figures.PrintPhases();
        Figures.Print("frames", Figures.Count - start);
        chooser!.ClickCancel();
        int thumbs = 0;
        foreach (var img in chooser!.GetComponentsInChildren<Image>(true))
            if (img.gameObject.name == "Thumb" && img.gameObject.activeInHierarchy) thumbs++;
        Figures.Print("thumbs", thumbs);
    }
}
