using System.Globalization;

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

    public static HostOptions Parse(string[] args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--screenshot": o.ScreenshotPath = Next(); break;
                case "--frames": if (int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int f)) o.Frames = Math.Max(1, f); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--seed": if (int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int s)) o.Seed = s; break;
                case "--scene": o.StartScene = Next() ?? o.StartScene; break;
                case "--online": o.OnlineServer = Next(); break;
            }
        }
        return o;
    }
}
