using Backstage.Engine;
using Backstage.Platform;

namespace Backstage.Tests.Engine;

/// <summary>A test leaves nothing in the temp folder, not even what the game still writes on other threads as it ends.</summary>
[Collection("Engine")]
public sealed class ScratchFolderCleanupTests
{
    [Fact]
    public void A_host_removes_the_folder_it_made_and_keeps_one_it_was_given()
    {
        var own = new HeadlessHost();
        string made = own.DataDir;
        Assert.True(Directory.Exists(made));
        own.Dispose();
        Assert.False(Directory.Exists(made));

        string given = Path.Combine(Path.GetTempPath(), "backstage-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            new HeadlessHost(dataDir: given).Dispose();
            Assert.True(Directory.Exists(given));
        }
        finally { HeadlessHost.DeleteFolder(given); }
    }

    [Fact]
    public void What_the_online_backend_still_writes_as_the_world_ends_is_done_before_its_folder_goes_and_later_work_is_refused()
    {
        // the first sign-in writes the installation id on a worker
        var first = new GameWorld();
        var signIn = OnlineServices.Default.Auth.SignInAnonymouslyAsync();
        first.Dispose();
        Thread.Sleep(100);                                  // what would have written late has had its chance
        Assert.False(Directory.Exists(first.Dir));

        // the tree is written on a worker after each change
        var w = new GameWorld();
        var backend = OnlineServices.Default;
        var user = backend.Auth.SignInAnonymouslyAsync().Result;
        var entry = backend.Database.RootReference.Child("rank_kor").Child(user.UserId);
        var writes = Enumerable.Range(0, 40).Select(i => entry.Child("week_" + i).Child("rankPt").SetValueAsync(i.ToString())).ToArray();
        w.Dispose();
        Assert.True(Task.WaitAll(writes, 1000));            // every change asked for before the end was written
        var late = entry.Child("week_99").Child("rankPt").SetValueAsync("1");
        Assert.IsType<ObjectDisposedException>(Assert.Throws<AggregateException>(() => late.Wait(1000)).InnerException);
        Thread.Sleep(100);
        Assert.False(Directory.Exists(w.Dir));
    }
}
