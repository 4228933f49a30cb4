using Microsoft.Extensions.Configuration.Json;

namespace Backstage.Server;

/// <summary>A setting the server cannot run with; the server stops at start and says which.</summary>
public sealed class ServerSettingsException(string message) : Exception(message);

/// <summary>Where settings come from besides appsettings.json: a settings file of the operator's and the command line.</summary>
public static class ServerConfig
{
    /// <summary>The settings that are secrets: they belong in the environment or a settings file, never on a command line.</summary>
    public static readonly string[] Secrets = { "TokenKey", "OperatorKey", "ConnectionString" };

    /// <summary>The command line without <c>--settings FILE</c> (or <c>--settings=FILE</c>), and that file.</summary>
    public static string[] TakeSettingsFile(string[] args, out string? file)
    {
        file = null;
        var rest = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--settings" && i + 1 < args.Length) { file = args[++i]; continue; }
            if (args[i].StartsWith("--settings=", StringComparison.Ordinal)) { file = args[i]["--settings=".Length..]; continue; }
            rest.Add(args[i]);
        }
        return rest.ToArray();
    }

    /// <summary>
    /// Adds the operator's settings file (the shape of appsettings.json) after the server's own
    /// appsettings files, so the environment and the command line still win over it.
    /// </summary>
    public static void AddSettingsFile(IConfigurationBuilder config, string file)
    {
        var full = Path.GetFullPath(file);
        if (!File.Exists(full)) throw new ServerSettingsException("settings file not found: " + full);
        var source = new JsonConfigurationSource { Path = full, Optional = false, ReloadOnChange = false };
        source.ResolveFileProvider();
        int after = -1;
        for (int i = 0; i < config.Sources.Count; i++)
            if (config.Sources[i] is JsonConfigurationSource) after = i;
        config.Sources.Insert(after + 1, source);
    }

    /// <summary>The secret settings a command line carries (to warn the operator).</summary>
    public static IEnumerable<string> SecretsOnCommandLine(string[] args)
    {
        foreach (var secret in Secrets)
        {
            string name = "Backstage:" + secret;
            if (args.Any(a => a.TrimStart('-', '/').StartsWith(name, StringComparison.OrdinalIgnoreCase)))
                yield return name;
        }
    }
}
