using Backstage.Engine;

namespace Backstage.LookAt;

/// <summary>
/// The save folder of a look-at scene: a fresh, empty folder of its own for every run, so its
/// sample company never mixes with the player's saves or with another run's. The scene's object
/// carries it: when the scene ends, the data folder goes back to the one the host chose and the
/// scratch folder is removed; one still in use when the program quits is removed as it quits.
/// </summary>
public sealed class ScratchFolder : Component
{
    private string? _dir;
    private string? _previous;

    private static readonly HashSet<string> Live = new();
    private static bool _exitHooked;

    /// <summary>The scratch folder now in use.</summary>
    public string? Dir => _dir;

    /// <summary>Points the data folder at a new scratch folder until the scene that builds this ends.</summary>
    public static ScratchFolder Begin(string sceneName)
    {
        var go = new GameObject("ScratchFolder");
        var s = go.AddComponent<ScratchFolder>();
        s._previous = EngineSettings.DataDir;
        string safe = string.Concat(sceneName.Select(c => char.IsLetterOrDigit(c) ? c : '-'));
        s._dir = Path.Combine(Path.GetTempPath(), $"backstage-lookat-{safe}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(s._dir);
        EngineSettings.DataDir = s._dir;
        lock (Live)
        {
            Live.Add(s._dir);
            if (!_exitHooked)
            {
                _exitHooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => { lock (Live) foreach (var d in Live.ToArray()) Remove(d); };
            }
        }
        Log.Info($"look-at scene {sceneName}: scratch save folder {s._dir}");
        return s;
    }

    protected override void OnDestroy()
    {
        if (_dir == null) return;
        if (EngineSettings.DataDir == _dir && _previous != null) EngineSettings.DataDir = _previous;
        lock (Live) Remove(_dir);
        _dir = null;
    }

    private static void Remove(string dir)
    {
        Live.Remove(dir);
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
