using System.Globalization;
using System.Text;

namespace Backstage.Engine;

/// <summary>The command line of the game and of test programs.</summary>
public sealed class HostOptions
{
    public string? ScreenshotPath;
    public int Frames = 30;
    public string? DataDir;
    public int? Seed;
    public string StartScene = "OpenSC";
    /// <summary>The ranking server's address (--online URL); none plays on the embedded database.</summary>
    public string? OnlineServer;
    /// <summary>--tour DIR: the folder the tour writes a picture of every scene and popup into, or null.</summary>
    public string? TourDir;
    /// <summary>--tour-names NAMES: what the tour's company is called ("sample", or every name at its longest: "long-hangul", "long-latin").</summary>
    public string? TourNames;
    /// <summary>--help (or -h): show the usage and quit.</summary>
    public bool Help;
    /// <summary>Why the command line was refused (an unknown option, a value missing or not a number), or null.</summary>
    public string? Error;

    /// <summary>Exit code of a refused command line.</summary>
    public const int UsageExitCode = 2;

    /// <summary>Every option: its name, the name of its value (null: none) and what it does.</summary>
    public static readonly (string name, string? value, string about)[] Options =
    {
        ("--scene", "NAME", "start in the scene NAME instead of the title (the scenes are listed below)"),
        ("--data-dir", "DIR", "keep the saves and the log in DIR instead of the game's own folder"),
        ("--seed", "N", "seed the game's random numbers with the whole number N, to repeat a run"),
        ("--screenshot", "FILE", "draw the frames, write the last one to FILE as a PNG picture and quit"),
        ("--frames", "N", "how many frames to draw before the screenshot (30 unless given)"),
        ("--online", "URL", "play the weekly ranking on the ranking server at URL instead of offline"),
        ("--tour", "DIR", "visit every scene and popup on a sample company (never the real saves) and write a picture of each into DIR"),
        ("--tour-names", "NAMES", "the tour's names: sample (the default), or every name at its longest in wide letters: long-hangul, long-latin"),
        ("--help", null, "show this text and quit (also -h)"),
    };

    public static HostOptions Parse(string[] args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Length && o.Error == null; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                o.Error = $"{a} needs a value";
                return null;
            }
            int? Number()
            {
                string? v = Next();
                if (v == null) return null;
                if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return n;
                o.Error = $"{a} needs a whole number, not '{v}'";
                return null;
            }
            switch (a)
            {
                case "--screenshot": o.ScreenshotPath = Next(); break;
                case "--frames": if (Number() is int f) o.Frames = Math.Max(1, f); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--seed": if (Number() is int s) o.Seed = s; break;
                case "--scene": o.StartScene = Next() ?? o.StartScene; break;
                case "--online": o.OnlineServer = Next(); break;
                case "--tour": o.TourDir = Next(); break;
                case "--tour-names": o.TourNames = Next(); break;
                case "--help": case "-h": o.Help = true; break;
                default: o.Error = $"unknown option '{a}'"; break;
            }
        }
        return o;
    }

    /// <summary>The usage text: the options, then the scenes --scene can start in.</summary>
    public static string Usage(string program, IEnumerable<string> gameScenes, IEnumerable<string> lookAtScenes)
    {
        var sb = new StringBuilder();
        sb.Append("Usage: ").Append(program).Append(" [options]\n\nOptions:\n");
        foreach (var (name, value, about) in Options)
        {
            string left = value == null ? name : name + " " + value;
            sb.Append("  ").Append(left.PadRight(18)).Append(' ').Append(about).Append('\n');
        }
        sb.Append("\nThe save folder unless --data-dir is given: ").Append(EngineSettings.DefaultDataDir()).Append('\n');
        sb.Append("\nGame scenes:\n");
        Wrap(sb, gameScenes);
        sb.Append("\nLook-at scenes (only with --scene; each on a scratch save folder of its own):\n");
        Wrap(sb, lookAtScenes);
        return sb.ToString();
    }

    /// <summary>Names separated by commas, in indented lines of at most about 100 characters.</summary>
    private static void Wrap(StringBuilder sb, IEnumerable<string> names)
    {
        int col = 0;
        var list = names.ToList();
        for (int i = 0; i < list.Count; i++)
        {
            string item = list[i] + (i < list.Count - 1 ? "," : "");
            if (col > 0 && col + 1 + item.Length > 100) { sb.Append('\n'); col = 0; }
            if (col == 0) { sb.Append("  "); col = 2; }
            else { sb.Append(' '); col++; }
            sb.Append(item);
            col += item.Length;
        }
        sb.Append('\n');
    }
}
