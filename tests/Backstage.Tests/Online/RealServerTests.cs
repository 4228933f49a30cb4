/*
 * Plays one ranking week end to end over HTTP: a real server starts on loopback, two other players
 * write entries, and the game's CloudManager and RankManager then sign in, upload, download and
 * remove. Server and game world share one fixed clock, so both work in the same week. Game-side
 * progress is awaited with StepFor, which runs frames, and server-side state with Until, which
 * only polls.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Online;
using Backstage.Platform;
using Backstage.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Backstage.Tests.Online;

/// <summary>
/// The game's own connection and ranking engine against the real ranking server on loopback:
/// sign-in, the name and points uploads, the whole-ranking download summed per group, and the
/// removal of the week entry.
/// </summary>
[Collection("Engine")]
public sealed class RealServerTests
{
    /// <summary>Where the game's clock and the server's stand: the server takes writes of the running week only.</summary>
    private static readonly DateTime Now = OnlineWorld.Week313Utc.AddDays(1);

    /// <summary>
    /// The caller owns what comes back: it must stop and dispose the app and delete the directory.
    /// </summary>
    private static async Task<(WebApplication app, string url, string dir)> StartServer()
    {
        // A fresh name for each run keeps data from an earlier run out of the ranking.
        var dir = Path.Combine(Path.GetTempPath(), "backstage-realsrv-" + Guid.NewGuid().ToString("N"));
        var app = ServerApp.Build(new[] { "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning" }, s =>
        {
            s.DataDir = dir;
            s.SnapshotSeconds = 0;
            s.PruneMinutes = 0;
        }, () => Now);
        await app.StartAsync();
        // Port 0 lets the system choose a free port, so the real address can be read only after
        // the server has started.
        var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return (app, url, dir);
    }

    [Fact]
    public async Task The_ranking_plays_against_the_server_from_upload_to_removal()
    {
        var (app, url, dir) = await StartServer();
        try
        {
            using var w = new GameWorld(utcNow: Now);
            var hub = w.MemoryHub();
            hub.InitBaseData();
            hub.SetDayToWeekCur();
            // This key names the week node under each user's entry, so the other players must
            // write under the same one to be counted.
            string week = hub.basedata!.GetRankWeek_DB();
            var group = new GroupObject { idGroup = 1, groupName = "별빛" };
            hub.groupList.Add(group);
            hub.basedata.selGroup_Index = 1;

            // another player, already on the server: one entry for the same group, one for another
            string otherDir = Path.Combine(dir, "other");
            // Each backend gets a directory of its own. The scenario needs three different user
            // ids, since entries are keyed by user id and the game's own is skipped in the
            // download.
            Directory.CreateDirectory(otherDir);
            using (var other = new HttpBackend(url, otherDir))
            {
                var u = await other.SignInAnonymouslyAsync();
                var e = other.RootReference.Child("rank_kor").Child(u.UserId).Child(week);
                await e.Child("groupName").SetValueAsync("별빛");
                await e.Child("rankPt").SetValueAsync("700");
            }
            string thirdDir = Path.Combine(dir, "third");
            Directory.CreateDirectory(thirdDir);
            using (var third = new HttpBackend(url, thirdDir))
            {
                var u = await third.SignInAnonymouslyAsync();
                var e = third.RootReference.Child("rank_kor").Child(u.UserId).Child(week);
                // Markup in the name must survive the round trip, because the downloaded list is
                // looked up by this exact text.
                await e.Child("groupName").SetValueAsync("<b>달빛</b>");
                await e.Child("rankPt").SetValueAsync("5000");
            }

            using var mine = new HttpBackend(url, w.Dir);
            // Set before CloudManager is added, so that its sign-in goes to this server.
            OnlineServices.Default = new OnlineBackend(mine, mine);
            var cloud = new GameObject("CloudManager").AddComponent<CloudManager>();
            Assert.True(StepFor(w, () => cloud.IsSignedIn), "signed in");
            string me = cloud.cloudUer!.UserId;

            hub.basedata.rankPointMe = 1234.6f;
            cloud.SaveRankNAME("별빛");
            cloud.SaveRankData();
            var entry = mine.RootReference.Child("rank_kor").Child(me).Child(week);
            // The upload finishes some time after SaveRankData returns, so the server is polled.
            // Points are stored as rounded text: 1234.6 becomes 1235.
            Assert.True(await Until(async () => (await entry.Child("rankPt").GetValueAsync()).Value == "1235"), "points uploaded");
            Assert.Equal("별빛", (await entry.Child("groupName").GetValueAsync()).Value);

            var rank = new GameObject("RankManager").AddComponent<RankManager>();
            w.Step(1);
            rank.GetDatabaseProc(week);
            // Waits for the rows as well as the flag, because a cleared flag alone does not show
            // that a list has arrived.
            Assert.True(StepFor(w, () => !cloud.isRankUpdate && hub.rankingList.Count >= 2), "download applied");
            var byName = hub.rankingList.ToDictionary(r => r._GroupName!, r => r);
            // the player's own entry is left out of the download: the local points stand for it
            Assert.Equal(700f, byName["별빛"]._rankPoints);
            Assert.Equal(5000f, byName["<b>달빛</b>"]._rankPoints);
            // Places follow the points: 5000 stands ahead of 700.
            Assert.Equal(1, byName["<b>달빛</b>"].rank_cur);

            cloud.RemoveRankData();
            Assert.True(await Until(async () => !(await entry.GetValueAsync()).Exists), "week entry removed");
            // The entry is already gone from the server here; frames must still run until the game
            // drops its own note of the pending removal.
            Assert.True(StepFor(w, () => !cloud.HasPendingRemoval(week)));
        }
        finally
        {
            // The backends and the world are disposed on leaving the try block, so the server
            // stops after its clients. The directory goes last, and files still in use do not fail
            // the test.
            await app.StopAsync();
            await app.DisposeAsync();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Runs frames until the condition holds, giving the network real time (at most ten seconds).</summary>
    private static bool StepFor(GameWorld w, Func<bool> condition)
    {
        // The deadline uses real time because the network does not follow the game clock. A
        // timeout returns false, which fails the caller's assert.
        var end = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < end)
        {
            w.Step(1);
            if (condition()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    /// <summary>
    /// Checks up to 200 times with 25 ms between, so about five seconds plus the time of the
    /// requests themselves. It runs no frames, so it suits only conditions the server can reach
    /// without them.
    /// </summary>
    private static async Task<bool> Until(Func<Task<bool>> check)
    {
        for (int i = 0; i < 200; i++)
        {
            if (await check()) return true;
            await Task.Delay(25);
        }
        return false;
    }
}
