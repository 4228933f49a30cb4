using Backstage.Engine;

namespace Backstage.Platform;

/// <summary>
/// The folder of the save files, the shop file and the notice cache: the game's own per-user data
/// folder (~/.local/share/Backstage on Linux), which the host moves with --data-dir. It is created
/// when missing. Its one setting is <see cref="EngineSettings.DataDir"/> (the host, a test world
/// or a look-at scene sets it); nothing else steers it.
/// </summary>
public static class SaveFolder
{
    private static string? _ensured;

    /// <summary>The save folder, created when it is missing.</summary>
    public static string Path
    {
        get
        {
            string dir = EngineSettings.DataDir;
            if (string.IsNullOrEmpty(dir)) dir = EngineSettings.DefaultDataDir();
            if (ReferenceEquals(dir, _ensured) && Directory.Exists(dir)) return dir;
            try
            {
                Directory.CreateDirectory(dir);
                _ensured = dir;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("save folder could not be created: " + dir + " (" + e.Message + ")");
            }
            return dir;
        }
    }

    /// <summary>The full path of a file of the save folder.</summary>
    public static string PathFor(string fileName) => System.IO.Path.Combine(Path, fileName);
}
