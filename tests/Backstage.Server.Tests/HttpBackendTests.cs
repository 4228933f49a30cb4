/*
 * Exercises HttpBackend, the client side, through its own interface: once against a running
 * ServerHost and once against a port where nothing answers. The data folder ties runs together,
 * since a second backend on the same folder signs in as the same player. Each test makes its own
 * folder and deletes it as its last step, so a failed test leaves it behind.
 */
using Backstage.Platform;

namespace Backstage.Server.Tests;

/// <summary>The game's networked backend against the real server on loopback.</summary>
public class HttpBackendTests
{
    private static string Folder()
    {
        var d = Path.Combine(Path.GetTempPath(), "backstage-httpb-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    [Fact]
    public async Task Signs_in_as_the_same_player_each_run_and_reads_writes_and_removes_its_entry()
    {
        await using var host = await ServerHost.StartAsync();
        string folder = Folder();
        // Uses the test host's clock, not the machine's, because the server accepts only weeks
        // near its own time.
        string week = WeekKey.Format(WeekKey.Of(ServerHost.Now));

        using var first = new HttpBackend(host.Base.ToString(), folder);
        // the notices are there to read before any sign-in
        var notice = await first.RootReference.Child("Notice").GetValueAsync();
        Assert.False(notice.Exists);
        var user = await first.SignInAnonymouslyAsync();
        Assert.Same(user, first.CurrentUser);

        var entry = first.RootReference.Child("rank_kor").Child(user.UserId).Child(week);
        // Markup in a name must come back unchanged, as the read below checks.
        await entry.Child("groupName").SetValueAsync("<b>별빛</b>");
        await entry.Child("rankPt").SetValueAsync("1200");
        var mine = await entry.GetValueAsync();
        Assert.Equal(new[] { "groupName", "rankPt" }, mine.Children.Select(c => c.Key).ToArray());
        Assert.Equal("<b>별빛</b>", mine.Child("groupName").Value);

        // a later run on the same data folder is the same player; a refused write faults
        using var second = new HttpBackend(host.Base.ToString(), folder);
        Assert.Equal(user.UserId, (await second.SignInAnonymouslyAsync()).UserId);
        // The two refusals surface as different exceptions: another player's entry as
        // DbAccessDeniedException, a value in the wrong form as HttpRequestException.
        await Assert.ThrowsAsync<DbAccessDeniedException>(() =>
            second.RootReference.Child("rank_kor").Child("someone-else").Child(week).Child("rankPt").SetValueAsync("1"));
        await Assert.ThrowsAsync<HttpRequestException>(() => entry.Child("rankPt").SetValueAsync("1e9"));

        // The second backend removes what the first one wrote, and the first then sees it gone, so
        // both work on the same stored entry.
        await second.RootReference.Child("rank_kor").Child(user.UserId).Child(week).RemoveValueAsync();
        Assert.False((await entry.GetValueAsync()).Exists);
        Assert.True(File.Exists(Path.Combine(folder, HttpBackend.SecretFile)));
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task A_server_that_is_not_there_faults_the_call_instead_of_hanging()
    {
        string folder = Folder();
        // a port nothing listens on
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port; stopping the listener at once leaves a number
        // where a connection should be refused.
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        using var b = new HttpBackend($"http://127.0.0.1:{port}", folder);
        // The task is kept so its final state can be examined: IsFaulted tells a failure from a
        // cancellation, which would throw as well.
        var sign = b.SignInAnonymouslyAsync();
        await Assert.ThrowsAnyAsync<Exception>(() => sign);
        Assert.True(sign.IsFaulted);
        Assert.Null(b.CurrentUser);
        // Reading needs no sign-in, so this shows that reads fail by themselves and not for lack
        // of a user.
        await Assert.ThrowsAnyAsync<Exception>(() => b.RootReference.Child("Notice").GetValueAsync());
        Directory.Delete(folder, true);
    }
}
