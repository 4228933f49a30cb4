/*
 * Runs the UI test scene as a whole, in two ways. The first test loads it in the headless host,
 * finds widgets by object name and works them with taps and a drag. The second starts the real
 * program as a separate process, has it save a screenshot, and looks for the title's glyph pixels
 * in the picture.
 */
using System.Diagnostics;
using Backstage.Engine;
using Backstage.Tests.Render;

namespace Backstage.Tests.UI;

[Collection("Engine")]
public sealed class UiSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Single throws when no object or more than one has the name, so an ambiguous scene fails here
    /// and not in a later assertion.
    /// </summary>
    private static T Find<T>(string name) where T : Component
        => EngineObject.FindObjectsOfType<T>().Single(c => c.gameObject.name == name);

    [Fact]
    public void The_ui_test_scene_works_headless_by_taps_and_drags()
    {
        SceneManager.Register(UiTestScene.Name, UiTestScene.Build);
        _host.LoadScene(UiTestScene.Name);
        _host.Step(2);
        var count = Find<Text>("Count");
        var ok = Find<Button>("Ok");
        var at = RectTransformUtility.LocalPointToScreen((RectTransform)ok.transform, Vector2.zero);
        _host.Tap(at);
        // The second tap goes to the "Off" button and must not count, so the counter below stays
        // at 1.
        _host.Tap(RectTransformUtility.LocalPointToScreen((RectTransform)Find<Button>("Off").transform, Vector2.zero));
        Assert.Equal("누른 횟수: 1", count.text);

        // the list starts at its top; dragging it up scrolls toward the bottom, and its bar follows
        var list = Find<ScrollRect>("List");
        Assert.Equal(1f, list.verticalNormalizedPosition, 3);
        var centre = RectTransformUtility.LocalPointToScreen((RectTransform)list.transform, Vector2.zero);
        _host.Drag(centre, centre + new Vector2(0, 200));
        // Gives the list time to come to rest before its position is compared with its bar.
        _host.Step(30);
        Assert.True(list.verticalNormalizedPosition < 0.9f);
        Assert.Equal(list.verticalNormalizedPosition, list.verticalScrollbar!.value, 3);
        Assert.True(list.verticalScrollbar.size is > 0.3f and < 0.7f);
    }

    [NeedsDisplayFact]
    public void The_ui_test_scene_renders_into_a_screenshot()
    {
        // A new GUID gives each run its own folder for the picture and the program's data, so a
        // picture left by an earlier run cannot be mistaken for this one. The folder is deleted at
        // the end, whether the test passes or not.
        string dir = Path.Combine(Path.GetTempPath(), "backstage-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string png = Path.Combine(dir, "ui.png");
            // DOTNET_HOST_PATH names the dotnet host running the tests when it is set; otherwise
            // dotnet is looked up on the path.
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = dir,
            };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Backstage.dll"), "--scene", UiTestScene.Name,
                         "--screenshot", png, "--frames", "6", "--data-dir", Path.Combine(dir, "data") })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both streams are drained while the program runs. If nobody read them, a full pipe
            // would block the child and the wait below would run into its time limit.
            var err = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            bool finished = p.WaitForExit(60_000);
            // Kills child processes as well, so that nothing keeps the output streams open and
            // err.Result below can complete.
            if (!finished) p.Kill(true);
            // ExitCode may be read only after the process has ended, so finished is tested first.
            Assert.True(finished && p.ExitCode == 0, "the game failed to draw the UI scene: " + err.Result);
            var shot = Texture.Decode(File.ReadAllBytes(png), "ui")!;
            Assert.Equal(720, shot.width);
            // the title's letters: dark glyph pixels inside the title's row (y 600..660 from the top)
            int dark = 0;
            for (int y = 600; y < 660; y++)
                for (int x = 200; x < 520; x++)
                {
                    var c = shot.GetPixel32(x, 1280 - 1 - (1280 - y));
                    // Counts dark pixels with more blue than green, which leaves out neutral greys
                    // and light background.
                    if (c.r < 120 && c.b > c.g) dark++;
                }
            Assert.True(dark > 300, $"the title text is missing: {dark} glyph pixels");
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
