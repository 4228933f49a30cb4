using System.Formats.Nrbf;
using Backstage.GameState.Nrbf;
using Backstage.Platform;

namespace Backstage.GameState;

/// <summary>
/// Which program wrote a save file: ours names the game's own library in every record it writes,
/// while files brought over from an older build of the game name that build's library. The title's
/// one-time version wipe uses it to leave alone any company this game has already played.
/// </summary>
public static class SaveOrigin
{
    /// <summary>True when the file exists and its root record names this game's library.</summary>
    public static bool WrittenByThisGame(string fileName)
    {
        string path = SaveFolder.PathFor(fileName);
        if (!File.Exists(path)) return false;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.Length == 0) return false;
            var root = NrbfDecoder.Decode(fs, new PayloadOptions(), leaveOpen: false);
            return root is ClassRecord cr && string.Equals(cr.TypeName.AssemblyName?.Name, TypeShape.LibraryName, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }
}
