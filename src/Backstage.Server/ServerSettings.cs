namespace Backstage.Server;

/// <summary>
/// The server's settings, read from the "Backstage" section of its configuration: appsettings.json
/// beside the server, a settings file named with <c>--settings FILE</c>, environment variables such
/// as <c>Backstage__Store=postgres</c>, or <c>--Backstage:Store=postgres</c> (later ones win). Keys
/// and connection strings belong in the file or the environment: a command line is shown to every
/// local user.
/// </summary>
public sealed class ServerSettings
{
    /// <summary>Where the SQLite file and the generated token key live.</summary>
    public string DataDir { get; set; } = DefaultDataDir();

    /// <summary>"sqlite" (the default) or "postgres".</summary>
    public string Store { get; set; } = "sqlite";

    /// <summary>The PostgreSQL connection string, for <see cref="Store"/> "postgres".</summary>
    public string? ConnectionString { get; set; }

    /// <summary>The fewest bytes a token key or the operator key may have.</summary>
    public const int MinKeyBytes = 32;

    /// <summary>
    /// The key tokens are signed with, base64 (at least 32 bytes). When unset, a random key is made
    /// once and kept in the data folder; several processes sharing one database need the same key.
    /// </summary>
    public string? TokenKey { get; set; }

    public int TokenMinutes { get; set; } = 60;

    /// <summary>
    /// The operator's key for notice writes over HTTP (at least 32 bytes); unset means notices change
    /// only through the notice command.
    /// </summary>
    public string? OperatorKey { get; set; }

    /// <summary>The whole-ranking read is served from a copy rebuilt at most this often.</summary>
    public double SnapshotSeconds { get; set; } = 3;

    /// <summary>How often weeks older than the previous one are pruned (0 switches pruning off).</summary>
    public double PruneMinutes { get; set; } = 60;

    public int RequestsPerMinutePerUser { get; set; } = 240;
    public int RequestsPerMinutePerAddress { get; set; } = 2400;
    /// <summary>Whole-ranking reads a client may make per minute (a client stuck retrying must not read it every frame).</summary>
    public int RankReadsPerMinute { get; set; } = 6;

    /// <summary>Sign-ins one address may make: a small burst, then this many a minute (identities are free to make).</summary>
    public int SignInsPerMinutePerAddress { get; set; } = 6;
    public int SignInBurst { get; set; } = 10;

    /// <summary>
    /// How long before and after the ranking week turns a player may still write the week on the
    /// other side of the change.
    /// </summary>
    public double WeekChangeMinutes { get; set; } = 60;

    public int MaxBodyBytes { get; set; } = 2048;

    /// <summary>
    /// Addresses (and networks such as <c>10.0.0.0/8</c>) of reverse proxies in front of the server,
    /// separated by commas or blanks. Only a connection from one of them has its
    /// <c>X-Forwarded-For</c> and <c>X-Forwarded-Proto</c> believed, so the limits count each player's
    /// own address; unset, forwarded headers are ignored.
    /// </summary>
    public string? TrustedProxies { get; set; }

    /// <summary>Open connections the server keeps at once; further ones are closed as they come (0 holds none back).</summary>
    public int MaxConnections { get; set; } = 10_000;

    /// <summary>Open connections one address may hold (a trusted proxy's are not counted against it; 0 holds none back).</summary>
    public int MaxConnectionsPerAddress { get; set; } = 100;

    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Backstage.Server");
}
