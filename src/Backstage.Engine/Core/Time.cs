namespace Backstage.Engine;

/// <summary>Frame time. Advanced by the engine loop once per frame.</summary>
public static class Time
{
    /// <summary>Seconds since the previous frame (scaled).</summary>
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>Seconds since the engine started (scaled).</summary>
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float timeScale { get; set; } = 1f;
    public static int frameCount { get; internal set; }
    /// <summary>Seconds since the current scene was loaded.</summary>
    public static float timeSinceLevelLoad { get; internal set; }

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = timeSinceLevelLoad = 0;
        frameCount = 0;
        timeScale = 1f;
    }

    internal static void Advance(float dt)
    {
        unscaledDeltaTime = dt;
        deltaTime = dt * timeScale;
        unscaledTime += dt;
        time += deltaTime;
        timeSinceLevelLoad += deltaTime;
        frameCount++;
    }
}
