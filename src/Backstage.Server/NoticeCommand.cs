
/*
 * Changes notices straight in the store, with no HTTP request. Run first separates settings from
 * the command words, binds them and initialises the store, and only then lets the remaining words
 * choose version, remove or add. Changes go through a TreeService as the operator. The result is a
 * process exit code, while a refused write leaves as an exception.
 */
namespace Backstage.Server;

/// <summary>The operator's command for notices: the only way besides the operator key to write them.</summary>
public static class NoticeCommand
{
    public const string Usage =
        "Backstage.Server [serve] [--urls URL] [--settings FILE] [--Backstage:NAME=VALUE ...]\n" +
        "Backstage.Server notice version N\n" +
        "Backstage.Server notice add KEY --ver N --vername TEXT --date TEXT --name TEXT --contents TEXT\n" +
        "Backstage.Server notice remove KEY\n" +
        "Settings come from appsettings.json, the --settings file, Backstage__* environment variables or --Backstage:NAME=VALUE;\n" +
        "keys and connection strings belong in the file or the environment (a command line is visible to every local user).";

    public static async Task<int> Run(string[] args)
    {
        var settings = new ServerSettings();
        args = ServerConfig.TakeSettingsFile(args, out string? settingsFile);
        var settingArgs = args.Where(a => a.StartsWith("--Backstage:", StringComparison.Ordinal)).ToArray();
        // A setting must be one NAME=VALUE argument: a value given separately would stay here and
        // shift the command words.
        var rest = args.Where(a => !a.StartsWith("--Backstage:", StringComparison.Ordinal)).ToList();
        var config = new ConfigurationBuilder();
        if (settingsFile != null) config.AddJsonFile(Path.GetFullPath(settingsFile), optional: false);
        // Later sources win: the command line overrides the environment, which overrides the file.
        config.AddEnvironmentVariables().AddCommandLine(settingArgs).Build().GetSection("Backstage").Bind(settings);
        Directory.CreateDirectory(settings.DataDir);
        using var store = ServerApp.OpenStore(settings);
        await store.InitAsync();
        // AccessRules.CanWrite accepts this caller under Notice by the flag alone; without a user
        // id it gets 401 for rank_kor.
        var op = new Caller(null, true);
        var tree = new TreeService(store, settings);
        if (rest.Count >= 2 && rest[0] == "version")
        {
            await Write(tree, op, "Notice/korVersion", rest[1]);
            return 0;
        }
        if (rest.Count >= 2 && rest[0] == "remove")
        {
            if (!TreePath.TryParse("Notice/kor/" + rest[1], out var p)) return Fail("bad notice key");
            await tree.RemoveAsync(op, p, default);
            return 0;
        }
        if (rest.Count >= 2 && rest[0] == "add")
        {
            string key = rest[1];
            var fields = new Dictionary<string, string>
            {
                ["--ver"] = "noteVer", ["--vername"] = "noteVerName", ["--date"] = "noteDate", ["--name"] = "noteName", ["--contents"] = "contents",
            };
            // Options go in pairs after the key: "add 7 --ver 3" writes "3" to
            // Notice/kor/7/noteVer.
            for (int i = 2; i + 1 < rest.Count; i += 2)
            {
                if (!fields.TryGetValue(rest[i], out var field)) return Fail("unknown option " + rest[i]);
                await Write(tree, op, $"Notice/kor/{key}/{field}", rest[i + 1]);
            }
            return 0;
        }
        return Fail(Usage);
    }

    /// <summary>
    /// Throws on a refusal, so Run reaches its return of 0 only after allowed writes.
    /// </summary>
    private static async Task Write(TreeService tree, Caller op, string path, string value)
    {
        if (!TreePath.TryParse(path, out var p)) throw new ArgumentException("bad path " + path);
        var v = await tree.WriteAsync(op, p, value, default);
        if (!v.Allowed) throw new InvalidOperationException(v.Reason);
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine(why);
        // The same exit code Program gives for refused settings.
        return 2;
    }
}
