using System.Globalization;
using Backstage.Engine;
using Backstage.GameState.Nrbf;
using Backstage.Platform;

namespace Backstage.GameState;

/// <summary>What reading one save file gave.</summary>
public enum LoadOutcome
{
    /// <summary>A root of the expected kind was read.</summary>
    Loaded,
    /// <summary>The file exists with nothing in it; nothing was read.</summary>
    Empty,
    /// <summary>There is no such file.</summary>
    Missing,
    /// <summary>The file could not be opened or read, or holds something else.</summary>
    Failed,
}

/// <summary>
/// Reading and writing the files of the save folder (save files, shop file, notice cache), one
/// binary object-graph stream per file.
/// A write goes to a temporary file beside the old one, is flushed to the disk and then replaces the
/// old file by a rename, so a crash leaves either the old file or the new one. A file that failed to
/// load, or that a stopped load never read, is never overwritten unseen: the first save over it
/// first keeps it beside as NAME.bad-YYYYMMDD-HHMMSS (game-clock UTC) and logs it.
/// </summary>
public static class SaveFile
{
    private static readonly object Gate = new();
    [ThreadStatic] private static ByteBuffer? _buffer;
    // full paths of files that must be kept aside before they are overwritten
    private static readonly HashSet<string> Unsafe = new(StringComparer.Ordinal);

    public static string PathFor(string fileName) => SaveFolder.PathFor(fileName);

    /// <summary>Reads the root of a file; <paramref name="value"/> is set only when Loaded.</summary>
    public static LoadOutcome TryRead<T>(string fileName, out T? value) where T : class
    {
        var outcome = TryRead(fileName, typeof(T), out object? v);
        value = v as T;
        return outcome;
    }

    public static LoadOutcome TryRead(string fileName, Type rootType, out object? value)
    {
        value = null;
        string path = PathFor(fileName);
        if (!File.Exists(path))
        {
            SetUnsafe(path, false);
            return LoadOutcome.Missing;
        }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.Length == 0)
            {
                SetUnsafe(path, false);
                return LoadOutcome.Empty;
            }
            value = NrbfReader.Read(fs, rootType);
            SetUnsafe(path, false);
            return LoadOutcome.Loaded;
        }
        catch (Exception e) when (e is SaveFormatException or IOException or UnauthorizedAccessException)
        {
            value = null;
            SetUnsafe(path, true);
            Log.Warn($"save file {fileName} could not be read: {e.Message}");
            return LoadOutcome.Failed;
        }
    }

    /// <summary>A load stopped before this file: it must not be overwritten unseen.</summary>
    public static void MarkUnread(string fileName)
    {
        string path = PathFor(fileName);
        if (File.Exists(path)) SetUnsafe(path, true);
    }

    /// <summary>Whether the next write of this file keeps the present one aside first.</summary>
    public static bool IsKeptBeforeWrite(string fileName)
    {
        lock (Gate) return Unsafe.Contains(PathFor(fileName));
    }

    /// <summary>Writes <paramref name="root"/> whole; false (logged) when it could not be written, and the old file stays.</summary>
    public static bool Write(string fileName, object root)
    {
        var buffer = _buffer ??= new ByteBuffer();
        buffer.Clear();
        try
        {
            NrbfWriter.Write(buffer, root);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidCastException or InvalidOperationException)
        {
            Log.Error($"save file {fileName} could not be encoded: {e.Message}");
            return false;
        }
        return WriteBytes(fileName, buffer.Span);
    }

    /// <summary>Writes ready bytes by the same safe route (temporary file, flush, rename).</summary>
    public static bool WriteBytes(string fileName, ReadOnlySpan<byte> bytes)
    {
        string path = PathFor(fileName);
        if (IsUnsafe(path) && File.Exists(path) && !KeepAside(path))
            return false;
        string tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            SetUnsafe(path, false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"save file {fileName} could not be written, the old one stays: {e.Message}");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception) { }
            return false;
        }
    }

    /// <summary>
    /// Deletes the file when it exists; false (logged) when it could not be deleted. With
    /// <paramref name="keepUnreadAside"/>, a file that failed to load or was left unread is kept
    /// aside instead, as before a write (the wipes delete for real: the player asked for it).
    /// </summary>
    public static bool Delete(string fileName, bool keepUnreadAside = false)
    {
        string path = PathFor(fileName);
        if (keepUnreadAside && IsUnsafe(path) && File.Exists(path)) return KeepAside(path);
        try
        {
            if (File.Exists(path)) File.Delete(path);
            SetUnsafe(path, false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"save file {fileName} could not be deleted: {e.Message}");
            return false;
        }
    }

    /// <summary>The files kept aside beside <paramref name="fileName"/>, oldest name first.</summary>
    public static string[] KeptAside(string fileName)
    {
        string path = PathFor(fileName);
        string dir = Path.GetDirectoryName(path)!;
        return Directory.GetFiles(dir, Path.GetFileName(path) + ".bad-*").OrderBy(p => p, StringComparer.Ordinal).ToArray();
    }

    private static bool KeepAside(string path)
    {
        string stamp = GameClock.Current.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".bad-" + stamp;
        for (int n = 2; File.Exists(target); n++) target = path + ".bad-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
            SetUnsafe(path, false);
            Log.Warn($"save file {Path.GetFileName(path)} was not read; kept as {Path.GetFileName(target)} before saving over it");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"save file {Path.GetFileName(path)} could not be kept aside, so it is not overwritten: {e.Message}");
            return false;
        }
    }

    private static bool IsUnsafe(string path) { lock (Gate) return Unsafe.Contains(path); }

    private static void SetUnsafe(string path, bool value)
    {
        lock (Gate)
        {
            if (value) Unsafe.Add(path);
            else Unsafe.Remove(path);
        }
    }
}
