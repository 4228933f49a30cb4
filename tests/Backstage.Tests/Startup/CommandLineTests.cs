/*
 * Checks the command line at two levels. HostOptions.Parse is called directly to see which values
 * it takes and which error text it leaves. RunGame starts the real program in a child process and
 * returns its exit code and both output streams: help ends with 0 on standard output, a refusal
 * with 2 and its reason on standard error. RunGame also fails a test whose run does not end or
 * creates a save folder.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Backstage.Engine;

namespace Backstage.Tests.Startup;

public sealed class CommandLineTests
{
    /// <summary>
    /// Parse reports a bad line through Error and does not throw. A valid pair in front, such as
    /// --seed 7, does not hide the fault after it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "OpenSC" }, "unknown option 'OpenSC'")]              // a scene needs --scene
    [InlineData(new[] { "--seed", "7", "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number, not 'ten'")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    public void A_command_line_it_cannot_follow_is_refused_with_the_reason(string[] args, string error)
    {
        var o = HostOptions.Parse(args);
        Assert.Equal(error, o.Error);
    }

    [Fact]
    public void Options_it_knows_are_taken_with_their_values()
    {
        // Two values are edge cases: -4 is taken as the seed although it starts with a dash, and 0
        // frames is raised to 1.
        var o = HostOptions.Parse(new[] { "--scene", "WidgetTestScene", "--seed", "-4", "--frames", "0", "--data-dir", "d", "--screenshot", "s.png", "--online", "http://x", "-h" });
        Assert.Null(o.Error);
        Assert.Equal(("WidgetTestScene", -4, 1, "d", "s.png", "http://x", true), (o.StartScene, o.Seed, o.Frames, o.DataDir, o.ScreenshotPath, o.OnlineServer, o.Help));
        var tour = HostOptions.Parse(new[] { "--tour", "pics", "--tour-names", "long-latin" });
        Assert.Equal(("pics", "long-latin"), (tour.TourDir, tour.TourNames));
    }

    [Fact]
    public void A_tour_on_names_it_does_not_know_is_refused_before_it_starts()
    {
        var (code, output, error) = RunGame("--tour", "pics", "--tour-names", "huge");
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains("--tour-names takes sample, long-hangul or long-latin, not 'huge'", error);
    }

    /// <summary>
    /// Each run gets a new folder of its own as working directory and home. It is deleted at the
    /// end, and an IOException from that is swallowed so that it cannot hide the test's result.
    /// </summary>
    private static (int code, string output, string error) RunGame(params string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), "backstage-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // DOTNET_HOST_PATH is set by the dotnet command line to the host in use, which keeps
            // the child on the same one. Otherwise dotnet is looked up on the path.
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = dir,
            };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Backstage.dll"));
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["HOME"] = dir;          // nothing it might make lands in the real home folder
            psi.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "share");
            using var p = Process.Start(psi)!;
            // Both streams are read while the child runs. If they were read only after the wait, a
            // full pipe could block the child until the time ran out.
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEndAsync();
            bool finished = p.WaitForExit(60_000);
            // Killed with its child processes before the assertion throws, so that none outlives
            // the test or holds on to the folder.
            if (!finished) p.Kill(true);
            Assert.True(finished, "the game did not stop");
            Assert.False(Directory.Exists(Path.Combine(dir, "share", "Backstage")), "it made its save folder");
            return (p.ExitCode, output.Result, err.Result);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void Help_lists_every_option_and_the_scenes_and_quits_without_touching_the_save_folder()
    {
        var (code, output, error) = RunGame("--help");
        Assert.Equal(0, code);
        Assert.Equal("", error);
        // Goes through the option table itself, so an option added there but left out of the help
        // text fails here.
        foreach (var (name, _, _) in HostOptions.Options) Assert.Contains(name, output);
        Assert.Contains("OpenSC", output);
        // The scene names have to stand on the line right after the heading, since [^\n]* cannot
        // run past a line end.
        Assert.Matches(new Regex(@"Look-at scenes[^\n]*\n[^\n]*UiTestScene, StageTestScene,"), output);
        Assert.Contains("WidgetTestScene", output);
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--seed", "--seed needs a value")]
    public void An_unknown_option_is_refused_with_the_usage_and_code_2(string arg, string reason)
    {
        var (code, output, error) = RunGame(arg);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // The reason has to come first, with the usage after it on the same stream.
        Assert.StartsWith("Backstage: " + reason, error);
        Assert.Contains("Usage: Backstage [options]", error);
        Assert.Contains("--data-dir DIR", error);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_real_ones()
    {
        var (code, _, error) = RunGame("--scene", "NoSuchScene");
        Assert.Equal(2, code);
        Assert.Contains("no scene named 'NoSuchScene'", error);
        Assert.Matches(new Regex(@"Game scenes: OpenSC\b"), error);
        // The dot does not match a line break, so ArtContactScene has to be in the same line of
        // the list.
        Assert.Matches(new Regex(@"Look-at scenes: UiTestScene, StageTestScene, .*ArtContactScene"), error);
    }
}
