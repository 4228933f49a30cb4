/*
 * Runs the game as a child process and judges it from outside, by its exit code and the files it
 * leaves. Every path it is given lies in a fresh temporary folder, which the finally block
 * removes. The attribute skips the test on Linux when DISPLAY is empty, so elsewhere it runs
 * regardless of that variable.
 */
using System.Diagnostics;
using Backstage.Engine;

namespace Backstage.Tests.Render;

/// <summary>A fact that needs a display: skipped, with the reason, when none is set.</summary>
public sealed class NeedsDisplayFactAttribute : FactAttribute
{
    public NeedsDisplayFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: the window test runs under xvfb-run (scripts/test sets it up)";
    }
}

public sealed class WindowSmokeTests
{
    [NeedsDisplayFact]
    public void The_game_draws_its_title_into_a_screenshot()
    {
        string dir = Path.Combine(Path.GetTempPath(), "backstage-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string png = Path.Combine(dir, "shot.png");
            string exe = Path.Combine(AppContext.BaseDirectory, "Backstage.dll");
            Assert.True(File.Exists(exe), "the game is built next to the tests: " + exe);
            // The dotnet CLI sets DOTNET_HOST_PATH for processes it starts, so the game runs on
            // the same host as the tests; otherwise dotnet is looked up on the PATH.
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = dir,
            };
            foreach (var a in new[] { exe, "--screenshot", png, "--frames", "10", "--data-dir", Path.Combine(dir, "data"), "--seed", "7" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both pipes are read while the game runs: a child that fills an unread pipe blocks on
            // its next write and would never exit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            bool finished = p.WaitForExit(60_000);
            if (!finished) p.Kill(true);
            Assert.True(finished, "the game did not exit after its screenshot");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{stdout.Result}\n{stderr.Result}");

            var shot = Texture.Decode(File.ReadAllBytes(png), "shot");
            Assert.NotNull(shot);
            Assert.Equal(720, shot!.width);
            Assert.Equal(1280, shot.height);
            var colours = new HashSet<Color32>();
            // Every seventh pixel each way gives 103 x 183 samples, enough to tell a drawn title
            // from a blank picture.
            for (int y = 0; y < shot.height; y += 7)
                for (int x = 0; x < shot.width; x += 7)
                    colours.Add(shot.GetPixel32(x, y));
            Assert.True(colours.Count >= 8, $"the picture looks blank: {colours.Count} colours");
            // the save folder was moved where we asked
            Assert.True(Directory.Exists(Path.Combine(dir, "data")));
        }
        finally
        {
            // A file still held open must not replace the test's own result with a cleanup error.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
