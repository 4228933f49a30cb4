/*
 * Runs the built game as a separate process on a private Xvfb display, sends it mouse events
 * through xdotool, and judges the result from the game's log and from pixels read off the display.
 * A company is saved into a temporary data folder first, then the display is started, then a game
 * for each part of the test; they are shut down in reverse before the folder is deleted. Starting
 * a game also finds its window, and the position and letterbox kept from that turn design
 * coordinates into display pixels for clicks and grabs alike. Log waits come before input and
 * grabs, because the game runs at its own pace and nothing else tells the test how far it has got.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Backstage.Engine;
using Backstage.Tests.Widgets;

namespace Backstage.Tests.Render;

/// <summary>
/// The game in a real window on a virtual display of its own (no window manager), played with
/// real X input events sent through XTest by xdotool: what a player's mouse does, checked in the
/// game's log and in the picture on the display.
/// </summary>
[Collection("Engine")]
public sealed class WindowInputTests
{
    // where the title draws its start button, and the middle of the idol scene's list (design pixels, y up)
    private static readonly Vector2 StartButton = new(360, 330);
    /// <summary>
    /// 938 is counted down from the top of the design screen and turned into y up here; ToRoot
    /// turns it back, so the point lands 938 times the scale below the top of the letterboxed
    /// picture.
    /// </summary>
    private static readonly Vector2 IdolList = new(360, Screen.DesignHeight - 938);
    private static readonly Vector2 IdolListSize = new(704, 380);

    [NeedsDisplayFact]
    public void A_quick_click_opens_home_and_the_wheel_moves_the_idol_list_and_back()
    {
        Assert.True(Tool.Exists("xdotool"), "xdotool is needed to send X events (scripts/test installs it when run as root)");
        Assert.True(Tool.Exists("Xvfb"), "Xvfb is needed for the display of this test (scripts/test installs it when run as root)");
        // A fresh GUID keeps runs apart, and SeedCompany relies on the folder being new: its
        // File.Copy throws if a file is already there.
        string dir = Path.Combine(Path.GetTempPath(), "backstage-input-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(dir, "data");
        try
        {
            SeedCompany(data, idols: 40);
            using var display = VirtualDisplay.Start();

            // (a) a press and a release sent back to back on the title's start button open home,
            // though the window does not have the focus (nothing gives it back without a window manager)
            using (var game = WindowedGame.Start(display, data))
            {
                game.WaitForLog("업데이트버전 읽기성공");   // the start button opens once the notice version is read
                // With a depth of 0 the search looks no further than the display's root window, so
                // focus goes to the root and leaves the game. The log line awaited next confirms
                // that the game noticed before the click is sent.
                display.Run("windowfocus", display.Run("search", "--maxdepth", "0", "--name", "").Trim());
                game.WaitForLog("window lost the focus");
                game.Settle();
                var title = game.Grab(Screen.DesignWidth / 2f, Screen.DesignHeight / 2f, Screen.DesignWidth, Screen.DesignHeight);
                var at = game.ToRoot(StartButton);
                // All three steps go in one xdotool call, so no process start falls between press
                // and release and the click stays as short as possible. --sync holds the press
                // back until the pointer has moved.
                display.Run("mousemove", "--sync", at.x.ToString(), at.y.ToString(), "mousedown", "1", "mouseup", "1");
                game.WaitForLog("scene loaded: MainNew");
                game.Settle();
                var home = game.Grab(Screen.DesignWidth / 2f, Screen.DesignHeight / 2f, Screen.DesignWidth, Screen.DesignHeight);
                Assert.True(Picture.Differing(title, home) > 0.2, "the picture did not change from the title to home");
                string log = game.Log();
                // Reads the log from the last loss of focus to its end: if focus had come back
                // there, the click would not show that an unfocused window accepts it.
                Assert.DoesNotContain("window has the focus", log[log.LastIndexOf("window lost the focus", StringComparison.Ordinal)..]);
            }

            // (b) three notches of the wheel over the idol list move it; three back return it
            using (var game = WindowedGame.Start(display, data, "--scene", "IdolSC"))
            {
                game.WaitForLog("scene loaded: IdolSC");
                var at = game.ToRoot(IdolList);
                display.Run("mousemove", "--sync", at.x.ToString(), at.y.ToString());
                game.Settle();
                // Grabbed after the pointer has come to rest on the list, so any hover effect is
                // in all three pictures and does not count as a difference.
                var before = game.Grab(IdolList.x, IdolList.y, IdolListSize.x, IdolListSize.y);
                // X reports the wheel as button presses: 5 is one notch down, 4 one notch up. The
                // 40 ms delay separates the notches.
                display.Run("click", "--repeat", "3", "--delay", "40", "5");
                game.Settle();
                var scrolled = game.Grab(IdolList.x, IdolList.y, IdolListSize.x, IdolListSize.y);
                display.Run("click", "--repeat", "3", "--delay", "40", "4");
                game.Settle();
                var back = game.Grab(IdolList.x, IdolList.y, IdolListSize.x, IdolListSize.y);
                Assert.True(Picture.Differing(before, scrolled) > 0.1, "three notches down did not move the idol list");
                Assert.True(Picture.Differing(before, back) < 0.01, "three notches up did not bring the idol list back");
                game.AssertNoErrors();
            }
        }
        finally
        {
            // Both games and the display are already disposed when this runs, as their using
            // scopes end inside the try. A folder that still can't be deleted is left behind
            // rather than hiding the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>A company of that many idols, written by the hub's own saves into <paramref name="folder"/>.</summary>
    private static void SeedCompany(string folder, int idols)
    {
        using var w = new WidgetWorld();
        var b = w.Hub.basedata!;
        // Raises the limit to the number of idols wanted, and leaves a higher one as it is.
        b.maxIdols = Math.Max(b.maxIdols, idols);
        b.firstSave = true;
        b.isFirstSticker = false;
        // The second argument cycles through 1 to 9: i = 0 gives 1, i = 8 gives 9, i = 9 gives 1
        // again.
        for (int i = 0; i < idols; i++) w.AddIdol("연습생" + (i + 1), 1 + i % 9);
        w.Hub.SaveBaseData();
        w.Host.Step(2);
        Directory.CreateDirectory(folder);
        // The log of the seeding world is left out because the game logs under the same name in
        // the target folder, and WaitForLog could otherwise be satisfied by lines the game never
        // wrote.
        foreach (var f in Directory.GetFiles(w.Dir))
            if (!Path.GetFileName(f).StartsWith("backstage.log", StringComparison.Ordinal))
                File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
    }

    private static class Tool
    {
        /// <summary>
        /// Empty PATH entries are dropped, since combining one with the name would look in the
        /// current directory. An unset PATH gives false.
        /// </summary>
        public static bool Exists(string name) =>
            (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, name)));
    }

    /// <summary>An Xvfb server of this test's own, so no other test's window lies over the game's.</summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private readonly Process _server;
        public readonly string Name;

        private VirtualDisplay(Process server, string name) { _server = server; Name = name; }

        public static VirtualDisplay Start()
        {
            // The server picks a free display number itself and writes it to descriptor 1, its
            // standard output, once it is ready. That line is both the start signal and the name:
            // "99" becomes ":99".
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1400x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            // Drains standard error in the background, so the server can't block on a full pipe.
            _ = p.StandardError.ReadToEndAsync();
            var line = p.StandardOutput.ReadLineAsync();
            // Fails on a timeout of 20 seconds and also on a blank or null line, which is what a
            // server that exits early leaves when its output closes.
            if (!line.Wait(20_000) || string.IsNullOrWhiteSpace(line.Result))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                throw new Xunit.Sdk.XunitException("Xvfb did not start");
            }
            return new VirtualDisplay(p, ":" + line.Result.Trim());
        }

        /// <summary>Runs xdotool on this display; its output.</summary>
        public string Run(params string[] args)
        {
            // Arguments go through ArgumentList without a shell, so patterns such as ^Backstage$
            // and empty strings arrive unchanged. The output is returned untrimmed; callers trim
            // or split it.
            var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.Environment["DISPLAY"] = Name;
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both pipes are read while the process runs; waiting for exit first could deadlock
            // once one of them filled up.
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(20_000)) { p.Kill(); throw new Xunit.Sdk.XunitException("xdotool " + string.Join(' ', args) + " did not finish"); }
            Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: exit {p.ExitCode} {errors.Result}");
            return output.Result;
        }

        public void Dispose()
        {
            try { _server.Kill(); _server.WaitForExit(5000); } catch (InvalidOperationException) { }
            _server.Dispose();
        }
    }

    /// <summary>The game's process with its window on a display, and where the window lies.</summary>
    private sealed class WindowedGame : IDisposable
    {
        private readonly Process _process;
        private readonly VirtualDisplay _display;
        private readonly string _log;
        private readonly System.Text.StringBuilder _output = new();
        /// <summary>
        /// Measured once, when the window is found. ToRoot would be off if the window moved or
        /// changed size later.
        /// </summary>
        private int _left, _top;
        private Letterbox _box;

        private WindowedGame(Process process, VirtualDisplay display, string data)
        {
            _process = process; _display = display; _log = Path.Combine(data, "backstage.log");
        }

        public static WindowedGame Start(VirtualDisplay display, string data, params string[] more)
        {
            // The dotnet command line sets DOTNET_HOST_PATH to the host running the tests, so the
            // game gets the same one; otherwise dotnet is looked up on PATH.
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = data,
            };
            psi.Environment["DISPLAY"] = display.Name;
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Backstage.dll"), "--data-dir", data, "--seed", "7" }.Concat(more))
                psi.ArgumentList.Add(a);
            var game = new WindowedGame(Process.Start(psi)!, display, data);
            // Handlers are attached before reading begins so that no line is missed. They run on
            // other threads, hence the lock, which WaitForLog takes too when it reports this text.
            game._process.OutputDataReceived += (_, e) => { lock (game._output) game._output.AppendLine(e.Data); };
            game._process.ErrorDataReceived += (_, e) => { lock (game._output) game._output.AppendLine(e.Data); };
            game._process.BeginOutputReadLine();
            game._process.BeginErrorReadLine();
            game.FindWindow();
            return game;
        }

        private void FindWindow()
        {
            // --sync makes xdotool wait until a window of that title exists; the wait is bounded
            // by the 20 seconds in Run. If several match, the first id is used.
            string id = _display.Run("search", "--sync", "--name", "^Backstage$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            // The shell format prints lines such as WIDTH=720. Each value is parsed as an integer,
            // so one that is not a number would throw here.
            var shell = _display.Run("getwindowgeometry", "--shell", id).Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => l.Split('=')).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => int.Parse(kv[1]));
            _left = shell["X"]; _top = shell["Y"];
            _box = Letterbox.Fit(shell["WIDTH"], shell["HEIGHT"]);
        }

        /// <summary>A design-screen point (y up) on the display (pixels from its top-left corner).</summary>
        public (int x, int y) ToRoot(Vector2 design) =>
            (_left + _box.x + (int)MathF.Round(design.x * _box.scale), _top + _box.y + (int)MathF.Round((Screen.DesignHeight - design.y) * _box.scale));

        /// <summary>The display's pixels over a design rectangle (centre and size, y up).</summary>
        public Picture Grab(float cx, float cy, float w, float h)
        {
            // With y up, the top-left corner is the centre minus half the width and plus half the
            // height. The size comes from the two rounded corners, so equal arguments give equal
            // sizes, as Differing requires.
            var (x0, y0) = ToRoot(new Vector2(cx - w / 2, cy + h / 2));
            var (x1, y1) = ToRoot(new Vector2(cx + w / 2, cy - h / 2));
            return Picture.Grab(_display.Name, x0, y0, x1 - x0, y1 - y0);
        }

        public string Log()
        {
            try
            {
                // The game still has the log open, so the sharing flags must allow its writing and
                // deleting. A log that does not exist yet raises an IOException and reads as
                // empty, which lets WaitForLog keep polling.
                using var s = new FileStream(_log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                return new StreamReader(s).ReadToEnd();
            }
            catch (IOException) { return ""; }
        }

        /// <summary>
        /// Searches the whole log each time, so a line written before the call satisfies it at
        /// once. It gives up early when the game has exited, and puts the log and console output in
        /// the failure message.
        /// </summary>
        public void WaitForLog(string line, int timeoutMs = 30_000)
        {
            var clock = Stopwatch.StartNew();
            while (!Log().Contains(line, StringComparison.Ordinal))
            {
                if (_process.HasExited || clock.ElapsedMilliseconds > timeoutMs)
                {
                    string output; lock (_output) output = _output.ToString();
                    throw new Xunit.Sdk.XunitException($"the log never said \"{line}\"\n--- log\n{Log()}\n--- output\n{output}");
                }
                Thread.Sleep(50);
            }
        }

        /// <summary>Lets the game draw some frames (what an event changed is on the display afterwards).</summary>
        public void Settle() => Thread.Sleep(500);

        public void AssertNoErrors() => Assert.DoesNotContain(" ERROR ", Log());

        public void Dispose()
        {
            // Kills the child processes too and waits for the exit, so the data folder is no
            // longer in use when the next game starts or the folder is deleted.
            try { if (!_process.HasExited) { _process.Kill(true); _process.WaitForExit(10_000); } }
            catch (InvalidOperationException) { }
            _process.Dispose();
        }
    }

    /// <summary>Pixels read back from an X display (24-bit colour), sampled every few pixels.</summary>
    private sealed class Picture
    {
        private readonly uint[] _pixels;
        private Picture(uint[] pixels) { _pixels = pixels; }
        /// <summary>
        /// Samples one pixel in three both ways, about a ninth of the area: a 704 x 380 grab gives
        /// 235 x 127 = 29845 samples.
        /// </summary>
        private const int Every = 3;

        /// <summary>The share of sampled pixels that differ clearly between two grabs of one place.</summary>
        public static double Differing(Picture a, Picture b)
        {
            Assert.Equal(a._pixels.Length, b._pixels.Length);
            int differ = 0;
            for (int i = 0; i < a._pixels.Length; i++)
            {
                uint p = a._pixels[i], q = b._pixels[i];
                // Adds up the red, green and blue differences. Grey 10 against grey 18 gives 24
                // and still counts as equal; one step more in any channel counts as different.
                int d = Math.Abs((int)(p >> 16 & 255) - (int)(q >> 16 & 255)) + Math.Abs((int)(p >> 8 & 255) - (int)(q >> 8 & 255)) + Math.Abs((int)(p & 255) - (int)(q & 255));
                if (d > 24) differ++;
            }
            // The divisor is at least 1, so two empty pictures give 0 instead of NaN.
            return differ / (double)Math.Max(1, a._pixels.Length);
        }

        public static Picture Grab(string display, int x, int y, int w, int h)
        {
            var dpy = XOpenDisplay(display);
            Assert.True(dpy != IntPtr.Zero, "cannot open the display " + display);
            try
            {
                // Reads the root window, so the picture is what the display shows, with anything
                // lying over the game. The rectangle must lie wholly on the screen, or X answers
                // with a BadMatch error.
                var image = XGetImage(dpy, XDefaultRootWindow(dpy), x, y, (uint)w, (uint)h, ~0UL, ZPixmap);
                Assert.True(image != IntPtr.Zero, "the display's pixels could not be read");
                try
                {
                    var pixels = new List<uint>();
                    for (int j = 0; j < h; j += Every)
                        for (int i = 0; i < w; i += Every)
                            pixels.Add((uint)XGetPixel(image, i, j));
                    return new Picture(pixels.ToArray());
                }
                finally { XDestroyImage(image); }
            }
            finally { XCloseDisplay(dpy); }
        }

        private const int ZPixmap = 2;
        [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
        /// <summary>
        /// The plane mask is a C unsigned long, 64 bits wide on 64-bit Linux, so ulong matches it
        /// there; XGetPixel returns the same type.
        /// </summary>
        [DllImport("libX11.so.6")] private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planes, int format);
        [DllImport("libX11.so.6")] private static extern ulong XGetPixel(IntPtr image, int x, int y);
        [DllImport("libX11.so.6")] private static extern int XDestroyImage(IntPtr image);
    }
}
