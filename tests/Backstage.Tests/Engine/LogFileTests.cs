/*
 * Checks how the log file rotates: the test opens, writes and closes the log three times in one
 * fresh folder, then reads back what is left. Log is static, so its file is closed and its console
 * echo put back even when an assertion fails.
 */
using System.Text.RegularExpressions;
using Backstage.Engine;

namespace Backstage.Tests.Engine;

[Collection("Engine")]
public sealed class LogFileTests
{
    [Fact]
    public void Each_start_keeps_the_last_runs_log_once_and_every_line_carries_its_date_and_time()
    {
        string dir = Path.Combine(Path.GetTempPath(), "backstage-log-" + Guid.NewGuid().ToString("N"));
        string log = Path.Combine(dir, "backstage.log");
        bool echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        try
        {
            foreach (var run in new[] { "first", "second", "third" })
            {
                Log.OpenFile(dir);
                Log.Info(run + " run");
                Log.Error(run + " run failed");
                Log.CloseFile();
            }
            var now = File.ReadAllLines(log);
            Assert.Equal(2, now.Length);
            Assert.EndsWith(" INFO third run", now[0]);
            Assert.EndsWith(" ERROR third run failed", now[1]);
            Assert.All(now, l => Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} "), l));
            // The date and time take 23 characters and a space, so index 24 starts the level.
            // Cutting after the next space leaves the message: "INFO second run" gives "second
            // run".
            Assert.Equal(new[] { "second run", "second run failed" }, File.ReadAllLines(log + ".1").Select(l => l[(l.IndexOf(' ', 24) + 1)..]));
            Assert.Equal(new[] { "backstage.log", "backstage.log.1" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally
        {
            Log.CloseFile();
            Log.EchoToConsole = echo;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
