/*
 * Runs the built game as a separate process with its tour switch and judges it from outside: by
 * its exit code, the PNG files it leaves and an untouched save folder. All of it lives under one
 * uniquely named temp folder, which is also the child's working directory and is deleted at the
 * end. The process must have ended with code 0 before its pictures are listed and decoded.
 */
using System.Diagnostics;
using Backstage.Engine;
using Backstage.Tests.Render;

namespace Backstage.Tests.WholeGame;

public sealed class TourTests
{
    [NeedsDisplayFact]
    public void The_tour_pictures_every_scene_on_a_scratch_company_and_leaves_the_real_saves_alone()
    {
        string dir = Path.Combine(Path.GetTempPath(), "backstage-tour-test-" + Guid.NewGuid().ToString("N"));
        string pictures = Path.Combine(dir, "pictures");
        string saves = Path.Combine(dir, "saves");
        Directory.CreateDirectory(saves);
        string kept = Path.Combine(saves, "zrbase.dat");
        File.WriteAllBytes(kept, new byte[] { 1, 2, 3 });
        try
        {
            string exe = Path.Combine(AppContext.BaseDirectory, "Backstage.dll");
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = dir,
            };
            // --data-dir names a folder with a save in it: the tour must neither read nor write it
            foreach (var a in new[] { exe, "--tour", pictures, "--data-dir", saves })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both pipes are drained while the child runs; a full pipe that nobody reads would
            // block it until the timeout.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            bool finished = p.WaitForExit(180_000);
            // Ends the child's own children too, so none keeps running in the folder deleted
            // below.
            if (!finished) p.Kill(true);
            Assert.True(finished, "the tour did not finish");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{stderr.Result}");

            var shots = Directory.GetFiles(pictures, "*.png").Select(Path.GetFileNameWithoutExtension).ToList();
            // one picture at least of every game scene the tour reaches, by its readable name
            foreach (var part in new[] { "title", "home", "group", "idol", "shop", "room", "loading", "play" })
                Assert.Contains(shots, s => s!.Contains(part, StringComparison.Ordinal));
            foreach (var file in Directory.GetFiles(pictures, "*.png"))
            {
                var shot = Texture.Decode(File.ReadAllBytes(file), Path.GetFileName(file));
                Assert.NotNull(shot);
                Assert.Equal((720, 1280), (shot!.width, shot.height));
            }
            Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(kept));
            // GetFiles prefixes names with the path it was given, so this holds only while the
            // marker is the sole file.
            Assert.Equal(new[] { kept }, Directory.GetFiles(saves));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
