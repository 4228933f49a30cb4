namespace Backstage.Server;

/// <summary>
/// The server's settings, read from the "Backstage" section of its configuration (appsettings.json,
/// environment variables such as <c>Backstage__Store=postgres</c>, or <c>--Backstage:Store=postgres</c>).
/// </summary>
public sealed class ServerSettings
{
    /// <summary>Where the SQLite file and the generated token key live.</summary>
    public string DataDir { get; set; } = DefaultDataDir();

    /// <summary>"sqlite" (the default) or "postgres".</summary>
    public string Store { get; set; } = "sqlite";

    /// <summary>The PostgreSQL connection string, for <see cref="Store"/> "postgres".</summary>
    public string? ConnectionString { get; set; }

    /// <summary>
    /// The key tokens are signed with, base64 (at least 32 bytes). When unset, a random key is made
    /// once and kept in the data folder; several processes sharing one database need the same key.
    /// </summary>
    public string? TokenKey { get; set; }

    public int TokenMinutes { get; set; } = 60;

    /// <summary>The operator's key for notice writes over HTTP; unset means notices change only through the command line.</summary>
    public string? OperatorKey { get; set; }

    /// <summary>The whole-ranking read is served from a copy rebuilt at most this often.</summary>
    public double SnapshotSeconds { get; set; } = 3;

    /// <summary>How often weeks older than the previous one are pruned (0 switches pruning off).</summary>
    public double PruneMinutes { get; set; } = 60;

    public int RequestsPerMinutePerUser { get; set; } = 240;
    public int RequestsPerMinutePerAddress { get; set; } = 2400;
    /// <summary>Whole-ranking reads a client may make per minute (a client stuck retrying must not read it every frame).</summary>
    public int RankReadsPerMinute { get; set; } = 6;

    public int MaxBodyBytes { get; set; } = 2048;

    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Backstage.Server");
}
