namespace Backstage.Platform;

/// <summary>Where the game reads the time of day; tests put a fixed clock in its place.</summary>
public interface IGameClock
{
    /// <summary>The device's current time, in UTC.</summary>
    DateTime UtcNow { get; }
}

/// <summary>The device clock.</summary>
public sealed class SystemGameClock : IGameClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that stands still until moved (tests and benches).</summary>
public sealed class FixedGameClock : IGameClock
{
    public FixedGameClock(DateTime utcNow) => UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
    public DateTime UtcNow { get; set; }
}

/// <summary>The clock the whole game reads.</summary>
public static class GameClock
{
    public static IGameClock Current { get; set; } = new SystemGameClock();

    // a fresh engine reads the real clock again
    internal static void Reset() => Current = new SystemGameClock();
}
