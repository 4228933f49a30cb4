/*
 * Tests the database kept in a local folder, the tree and JSON text beneath it, and the settings
 * that choose a server. DatabaseTreeTests works on trees in memory alone. EmbeddedDatabaseTests
 * opens a sign-in and a database on a scratch folder through Open, and calls Open again to play a
 * restart, so what is read afterwards has come from disk. Ranking access needs a sign-in on that
 * same pair first. Outcome turns a task into a DbStatus where a refusal is expected; plain awaits
 * serve where success is.
 */
using Backstage.Platform;

namespace Backstage.Tests.Online;

public class DatabaseTreeTests
{
    [Fact]
    public void Children_come_in_the_hosted_key_order()
    {
        // integers first, numerically (negatives too); then the rest ordinally; "007", "-0",
        // "+5" and numbers past 32 bits are names
        string[] keys = { "b", "10", "007", "-3", "2", "A", "2147483648", "-0", "+5", "a", "0", "2147483647", "week_005", "week_1000", "week_-001", "-2147483648" };
        // Each leaf holds its own key as value, so the input order is the only thing the tree
        // could get wrong here.
        var tree = DbNode.Branch(keys.Select(k => new KeyValuePair<string, DbNode>(k, DbNode.Leaf(k))))!;
        var order = new DbSnapshot(null, tree).Children.Select(c => c.Key).ToArray();
        // 2147483647 is the last key taken as an integer. After it the character codes decide: '+'
        // (43), '-' (45), digits, capitals, small letters. That is why week_-001 comes before
        // week_005, and week_005 before week_1000.
        Assert.Equal(new[] { "-2147483648", "-3", "0", "2", "10", "2147483647", "+5", "-0", "007", "2147483648", "A", "a", "b", "week_-001", "week_005", "week_1000" }, order);
    }

    [Fact]
    public void Writes_and_removals_reshape_the_tree_and_prune_empty_branches()
    {
        // Null stands for the empty tree. With returns the new root and leaves the old one as it
        // was, so its result has to be assigned back.
        DbNode? t = null;
        t = DbNode.With(t, DbPath.Parse("rank_kor/u1/week_005/groupName"), 0, DbNode.Leaf("별빛"));
        t = DbNode.With(t, DbPath.Parse("rank_kor/u1/week_005/rankPt"), 0, DbNode.Leaf("12"));
        var before = t;
        t = DbNode.With(t, DbPath.Parse("rank_kor/u1/week_005/rankPt"), 0, DbNode.Leaf("30"));
        // an older snapshot never sees a later write
        Assert.Equal("12", before!.At(DbPath.Parse("rank_kor/u1/week_005/rankPt"))!.Value);
        Assert.Equal("30", t!.At(DbPath.Parse("rank_kor/u1/week_005/rankPt"))!.Value);

        // A null node means removal. Both leaves lie under week_005, so nothing is left to hold up
        // u1 or rank_kor either.
        t = DbNode.With(t, DbPath.Parse("rank_kor/u1/week_005"), 0, null);
        Assert.Null(t); // nothing left at all: the empty branches went with it
    }

    [Theory]
    [InlineData("{\"Notice\":{\"korVersion\":1.27,\"flag\":true,\"gone\":null,\"empty\":{}}}", "Notice/korVersion", "1.27")]
    [InlineData("{\"Notice\":{\"flag\":true}}", "Notice/flag", "true")]
    [InlineData("{\"list\":[\"a\",null,\"c\"]}", "list/2", "c")]
    [InlineData("{\"n\":-12.5e3}", "n", "-12.5e3")]
    public void Json_values_read_as_their_text(string json, string path, string expected)
    {
        // Numbers keep the text they were written with: -12.5e3 is not turned into -12500. Array
        // items are keyed by position, and a null item leaves a gap, so "c" stays at 2.
        var tree = DbJson.Parse(json);
        Assert.Equal(expected, tree!.At(DbPath.Parse(path))!.Value);
        // JSON null and an empty object make no node. In the rows without these keys, At gives
        // null as well, even where Notice itself is missing.
        Assert.Null(tree.At(DbPath.Parse("Notice/gone")));
        Assert.Null(tree.At(DbPath.Parse("Notice/empty")));
        // written back and read again, the same tree
        Assert.Equal(DbJson.ToText(tree), DbJson.ToText(DbJson.Parse(DbJson.ToText(tree))));
    }
}

public class EmbeddedDatabaseTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets a folder of its own and no
    /// tree or player id leaks between them.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "backstage-tree-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was not created raises DirectoryNotFoundException, which is an IOException
        // and is swallowed here too.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Stands for one start of the game. Both objects use the same folder, and the database is
    /// given the sign-in so that it can tell who is asking.
    /// </summary>
    private (EmbeddedAuth auth, EmbeddedDatabase db) Open()
    {
        var auth = new EmbeddedAuth(_dir);
        return (auth, new EmbeddedDatabase(_dir, auth));
    }

    private static DbStatus Outcome(Task t)
    {
        // Wait throws for a faulted or cancelled task; the exception is dropped because the status
        // is read from the task itself.
        try { t.Wait(5000); } catch (AggregateException) { }
        return DbCompletion.StatusOf(t);
    }

    [Fact]
    public async Task A_fresh_tree_offers_the_notices_before_anyone_signs_in()
    {
        var (_, db) = Open();
        var version = await db.RootReference.Child("Notice").Child("korVersion").GetValueAsync();
        Assert.True(version.Exists);
        Assert.True(RankParse(version.Value) > 0);
        var notices = await db.RootReference.Child("Notice").Child("kor").GetValueAsync();
        var first = Assert.Single(notices.Children);
        foreach (var key in new[] { "noteVer", "noteVerName", "noteDate", "noteName", "contents" })
            Assert.True(first.Child(key).Exists, key);
        // The single notice must carry the same version text as korVersion.
        Assert.Equal(version.Value, first.Child("noteVer").Value);

        // the ranking needs a sign-in
        Assert.Equal(DbStatus.Faulted, Outcome(db.RootReference.Child("rank_kor").GetValueAsync()));
    }

    /// <summary>
    /// The version is written with a decimal point, so it is parsed without regard to the machine's
    /// culture.
    /// </summary>
    private static double RankParse(string? s) => double.Parse(s!, System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public async Task A_player_writes_only_below_its_own_entry_and_keeps_its_id_across_runs()
    {
        var (auth, db) = Open();
        // Refused because nobody has signed in yet; the same kind of write succeeds below under
        // the player's own id.
        Assert.Equal(DbStatus.Faulted, Outcome(db.RootReference.Child("rank_kor").Child("x").Child("week_005").Child("rankPt").SetValueAsync("1")));
        var user = await auth.SignInAnonymouslyAsync();
        var own = db.RootReference.Child("rank_kor").Child(user.UserId).Child("week_005");
        Assert.Equal(DbStatus.Completed, Outcome(own.Child("rankPt").SetValueAsync("42")));
        Assert.Equal(DbStatus.Faulted, Outcome(db.RootReference.Child("rank_kor").Child("someone-else").Child("week_005").Child("rankPt").SetValueAsync("1")));
        Assert.Equal(DbStatus.Faulted, Outcome(db.RootReference.Child("Notice").Child("korVersion").SetValueAsync("9")));
        // Even the player's own entry cannot be removed whole: the right to write begins one level
        // below it, at the week.
        Assert.Equal(DbStatus.Faulted, Outcome(db.RootReference.Child("rank_kor").Child(user.UserId).RemoveValueAsync()));

        // a new run on the same folder: the same player, the same tree
        var (auth2, db2) = Open();
        var again = await auth2.SignInAnonymouslyAsync();
        Assert.Equal(user.UserId, again.UserId);
        Assert.Equal("42", (await db2.RootReference.Child("rank_kor").Child(again.UserId).Child("week_005").Child("rankPt").GetValueAsync()).Value);
        // Checks that the refused write to another player's entry left no trace on disk.
        Assert.False((await db2.RootReference.Child("rank_kor").Child("someone-else").GetValueAsync()).Exists);
    }

    [Fact]
    public void Installation_ids_are_valid_distinct_and_use_the_whole_alphabet()
    {
        var ids = Enumerable.Range(0, 300).Select(_ => InstallationId.Make()).ToList();
        Assert.All(ids, id => Assert.True(InstallationId.IsValid(id) && id.Length == 28, id));
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // 8400 characters: each of the 62 comes about 135 times; a lost or doubled one shows at once
        var counts = ids.SelectMany(id => id).GroupBy(c => c).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(62, counts.Count);
        // 8400 / 62 is about 135.5, so the smallest count cannot exceed 135. Chance moves a count
        // by about 11.5 (one standard deviation), which keeps 70 and 210 far out of reach, while a
        // character listed twice would come about 270 times.
        Assert.InRange(counts.Values.Min(), 70, 135);
        Assert.InRange(counts.Values.Max(), 135, 210);
    }

    [Fact]
    public async Task Completions_run_on_another_thread()
    {
        var (auth, db) = Open();
        await auth.SignInAnonymouslyAsync();
        // Read after the await, which may resume on another thread, so this is the thread that
        // makes the call below.
        int main = Environment.CurrentManagedThreadId;
        int seen = main;
        var done = new ManualResetEventSlim();
        db.RootReference.Child("Notice").GetValueAsync().Then((status, _) =>
        {
            seen = Environment.CurrentManagedThreadId;
            done.Set();
        });
        // Waiting blocks this thread, so the callback has to come from another one; it also
        // ensures that seen is written before it is compared.
        Assert.True(done.Wait(5000));
        Assert.NotEqual(main, seen);
    }

    [Fact]
    public async Task A_kill_between_writes_leaves_the_old_tree_or_the_new_never_half()
    {
        var (auth, db) = Open();
        var user = await auth.SignInAnonymouslyAsync();
        var own = db.RootReference.Child("rank_kor").Child(user.UserId).Child("week_005");
        await own.Child("rankPt").SetValueAsync("10");

        // the process dies after the temporary file is written halfway, before the rename
        db.BeforeReplace = tmp =>
        {
            // The hook receives the path of the temporary file. Cutting it in half and throwing
            // stops the write before the rename, so the real tree file is not touched.
            var bytes = File.ReadAllBytes(tmp);
            File.WriteAllBytes(tmp, bytes.AsSpan(0, bytes.Length / 2).ToArray());
            throw new IOException("killed");
        };
        Assert.Equal(DbStatus.Faulted, Outcome(own.Child("rankPt").SetValueAsync("20")));
        // The leftover file proves that the write really broke off midway, and that the next start
        // has to cope with it.
        Assert.True(File.Exists(Path.Combine(_dir, EmbeddedDatabase.FileName + ".tmp")));

        var (auth2, db2) = Open();
        await auth2.SignInAnonymouslyAsync();
        Assert.Equal("10", (await db2.RootReference.Child("rank_kor").Child(user.UserId).Child("week_005").Child("rankPt").GetValueAsync()).Value);
        // No file was set aside as broken, so the half-written temporary file was not taken for
        // the tree.
        Assert.Empty(Directory.GetFiles(_dir, "*.bad-*"));

        // and a write that went through is there after the next start
        await db2.RootReference.Child("rank_kor").Child(user.UserId).Child("week_005").Child("rankPt").SetValueAsync("30");
        // A third start reads from disk, so the value cannot come from the memory of db2. It also
        // shows that the old temporary file did not block the new write.
        var (auth3, db3) = Open();
        await auth3.SignInAnonymouslyAsync();
        Assert.Equal("30", (await db3.RootReference.Child("rank_kor").Child(user.UserId).Child("week_005").Child("rankPt").GetValueAsync()).Value);
    }

    [Fact]
    public async Task A_broken_tree_file_is_kept_aside_and_the_game_starts_afresh()
    {
        // WriteAllText does not create folders, and no database has been opened yet to make this
        // one.
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, EmbeddedDatabase.FileName), "{\"rank_kor\": {\"u\": ");
        var (_, db) = Open();
        Assert.True((await db.RootReference.Child("Notice").Child("korVersion").GetValueAsync()).Exists);
        // The damaged file is renamed, not deleted, and exactly one copy is expected.
        Assert.Single(Directory.GetFiles(_dir, EmbeddedDatabase.FileName + ".bad-*"));
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("{\"server\": \"https://rank.example.org/\"}", "https://rank.example.org/")]
    [InlineData("{\"server\": \"file:///etc/passwd\"}", null)]
    [InlineData("{\"server\": \"not a url\"}", null)]
    [InlineData("{ broken", null)]
    public void The_settings_file_chooses_the_server(string? file, string? expected)
    {
        Directory.CreateDirectory(_dir);
        if (file != null) File.WriteAllText(Path.Combine(_dir, OnlineSettings.FileName), file);
        // A missing file, broken JSON, text that is no URL and a file: address all give null, with
        // no exception; of these rows only the https address is accepted.
        Assert.Equal(expected, OnlineSettings.Load(_dir).ServerUrl);
    }

    [Fact]
    public void The_command_line_wins_over_the_settings_file()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, OnlineSettings.FileName), "{\"server\": \"https://a.example.org/\"}");
        // The option is found among other arguments, and the address ends up with a trailing
        // slash. If FromArgs found nothing, the result would be null and the assertion would fail.
        Assert.Equal("http://localhost:5080/", OnlineSettings.FromArgs(new[] { "--data-dir", "x", "--online", "http://localhost:5080" }) is { } url
            ? WithCommandLine(url) : null);
    }

    private string? WithCommandLine(string url)
    {
        // The command-line server is static, so it is restored even if Load throws; otherwise it
        // would override the settings file in other tests.
        var old = OnlineSettings.CommandLineServer;
        OnlineSettings.CommandLineServer = url;
        try { return OnlineSettings.Load(_dir).ServerUrl; }
        finally { OnlineSettings.CommandLineServer = old; }
    }
}
