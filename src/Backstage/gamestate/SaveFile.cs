using System.Globalization;
using System.Runtime.InteropServices;
using Backstage.Engine;
using Backstage.GameState.Nrbf;
using Backstage.Platform;

namespace Backstage.GameState;

/// <summary>What reading one save file gave.</summary>
public enum LoadOutcome
{
    /// <summary>A root of the expected kind was read (from the file, or from its previous generation).</summary>
    Loaded,
    /// <summary>The file exists with nothing in it; nothing was read.</summary>
    Empty,
    /// <summary>There is no such file.</summary>
    Missing,
    /// <summary>Neither the file nor its previous generation holds a readable root of the expected kind.</summary>
    Failed,
    /// <summary>
    /// The file could not be read for a reason that has nothing to do with what it holds (no permission,
    /// an I/O error, held by another program). It is left alone: never kept aside, never written over.
    /// </summary>
    Unreadable,
}

/// <summary>
/// Reading and writing the files of the save folder (save files, shop file, notice cache), one
/// binary object-graph stream per file.
/// A write goes to a temporary file beside the old one and is flushed to the disk; the old file then
/// becomes the previous generation NAME.bak and the new one takes its name in one rename, and the
/// folder is flushed so the rename survives a power cut. A file that does not decode is read from
/// its previous generation instead. A file that failed to load, or that a stopped load never read,
/// is never overwritten unseen: the first save over it first keeps it beside as
/// NAME.bad-YYYYMMDD-HHMMSS (game-clock UTC) and logs it; so is a file whose records the load had to
/// repair, before the repaired records replace it. A file that could not even be read (no
/// permission, I/O error) is left alone until it can be.
/// </summary>
public static class SaveFile
{
    /// <summary>The ending of a file's previous generation.</summary>
    public const string BackupSuffix = ".bak";

    private static readonly object Gate = new();
    [ThreadStatic] private static ByteBuffer? _buffer;
    // full paths of files that must be kept aside before they are overwritten
    private static readonly HashSet<string> Unsafe = new(StringComparer.Ordinal);
    // full paths of files that could not be read: left alone (no write, no delete) until they can be
    private static readonly HashSet<string> Blocked = new(StringComparer.Ordinal);
    // of those, the files the load repaired (they were read, but what is saved next differs from them)
    private static readonly HashSet<string> Repaired = new(StringComparer.Ordinal);
    // save folders in which nothing may be written: a start-up stopped there
    private static readonly Dictionary<string, string> Frozen = new(StringComparer.Ordinal);

    // a fresh engine (the next test) starts with nothing held back
    internal static void Reset()
    {
        lock (Gate)
        {
            Unsafe.Clear();
            Repaired.Clear();
            Blocked.Clear();
            Frozen.Clear();
            Ahead.Clear();
        }
        ReadAheadTime = null;
    }

    // ---- reading ahead ----

    /// <summary>A file read and decoded on a worker: its bytes and what they gave.</summary>
    private sealed record AheadRead(Type RootType, byte[] Bytes, object? Value, string? Why);

    // full paths of files being read ahead; each result is taken once, by the load of that file
    private static readonly Dictionary<string, Task<AheadRead?>> Ahead = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts reading and decoding files on worker threads (at start-up, while the window opens),
    /// side by side. The load of such a file then reads its bytes as always and takes the worker's
    /// result only when the bytes are the same; otherwise it decodes them itself. So what a load
    /// gives never depends on whether the file was read ahead.
    /// </summary>
    public static void ReadAhead(IEnumerable<(string file, Type type)> files)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var list = files.ToList();
        // how each record type is stored is worked out once, on a worker of its own, while the others decode the files
        var shapes = Task.Run(() => { foreach (var (_, type) in list) TypeShape.Of(type); });
        var tasks = new List<Task<AheadRead?>>();
        foreach (var (file, type) in list)
        {
            string path = PathFor(file);
            var task = Task.Run(() => ReadAheadOne(path, type));
            lock (Gate) Ahead[path] = task;
            tasks.Add(task);
        }
        Task.WhenAll(tasks.Append<Task>(shapes)).ContinueWith(_ => ReadAheadTime = System.Diagnostics.Stopwatch.GetElapsedTime(started), TaskScheduler.Default);
    }

    /// <summary>How long the last <see cref="ReadAhead"/> took from its start to its last file decoded (the start-up bench reports it).</summary>
    public static TimeSpan? ReadAheadTime { get; private set; }

    private static AheadRead? ReadAheadOne(string path, Type rootType)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length == 0) return null;
            try { return new AheadRead(rootType, bytes, NrbfReader.Read(new MemoryStream(bytes, writable: false), rootType), null); }
            catch (SaveFormatException e) { return new AheadRead(rootType, bytes, null, e.Message); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the load reads the file itself and meets the fault there
            return null;
        }
    }

    /// <summary>The worker's result for a file whose bytes are <paramref name="bytes"/>, taken once; null when there is none that matches.</summary>
    private static AheadRead? TakeAhead(string path, Type rootType, byte[] bytes)
    {
        Task<AheadRead?>? task;
        lock (Gate)
        {
            if (!Ahead.Remove(path, out task)) return null;
        }
        AheadRead? read;
        try { read = task.GetAwaiter().GetResult(); }
        catch (Exception) { return null; }
        return read != null && read.RootType == rootType && read.Bytes.AsSpan().SequenceEqual(bytes) ? read : null;
    }

    public static string PathFor(string fileName) => SaveFolder.PathFor(fileName);

    /// <summary>Reads the root of a file; <paramref name="value"/> is set only when Loaded.</summary>
    public static LoadOutcome TryRead<T>(string fileName, out T? value) where T : class
    {
        var outcome = TryRead(fileName, typeof(T), out object? v);
        value = v as T;
        return outcome;
    }

    public static LoadOutcome TryRead(string fileName, Type rootType, out object? value) =>
        TryRead(fileName, rootType, out value, out _);

    /// <summary>
    /// Reads the root of a file, falling back on its previous generation when the file does not
    /// decode (or is missing while its previous generation is there: a save that stopped between
    /// keeping the old file aside and writing the new one). <paramref name="problem"/> says what
    /// went wrong, naming the file, when the outcome is Failed or Unreadable.
    /// </summary>
    public static LoadOutcome TryRead(string fileName, Type rootType, out object? value, out string? problem)
    {
        value = null;
        problem = null;
        string path = PathFor(fileName);
        string bak = path + BackupSuffix;
        var first = ReadOne(path, rootType, out value, out string? why);
        switch (first)
        {
            case LoadOutcome.Loaded:
            case LoadOutcome.Empty:
                Settle(path);
                return first;
            case LoadOutcome.Unreadable:
                Block(path);
                problem = $"save file {fileName} could not be read: {why}";
                Log.Error(problem + "; it is left as it is");
                return first;
            case LoadOutcome.Missing:
                if (!File.Exists(bak)) { Settle(path); return first; }
                break;
        }

        // the file is damaged (or gone): its previous generation stands in for it
        var second = ReadOne(bak, rootType, out value, out string? whyBak);
        if (second == LoadOutcome.Loaded)
        {
            if (first == LoadOutcome.Failed)
            {
                SetUnsafe(path, true);
                Log.Warn($"save file {fileName} could not be read ({why}); its previous generation {fileName}{BackupSuffix} was loaded instead");
            }
            else
            {
                Settle(path);
                Log.Warn($"save file {fileName} is missing beside its previous generation; {fileName}{BackupSuffix} was loaded");
            }
            return LoadOutcome.Loaded;
        }
        value = null;
        if (second == LoadOutcome.Unreadable)
        {
            Block(path);
            problem = $"save file {fileName}{BackupSuffix} could not be read: {whyBak}";
            Log.Error(problem + "; it is left as it is");
            return LoadOutcome.Unreadable;
        }
        if (first == LoadOutcome.Missing)
        {
            Settle(path);
            return LoadOutcome.Missing;
        }
        SetUnsafe(path, true);
        problem = $"save file {fileName} could not be read: {why}" +
                  (second == LoadOutcome.Missing ? "" : $"; its previous generation neither ({whyBak ?? "empty"})");
        Log.Warn(problem);
        return LoadOutcome.Failed;
    }

    /// <summary>One file: its bytes are read whole first, so a read error is never taken for damage.</summary>
    private static LoadOutcome ReadOne(string path, Type rootType, out object? value, out string? why)
    {
        value = null;
        why = null;
        if (!File.Exists(path)) return LoadOutcome.Missing;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (e is FileNotFoundException or DirectoryNotFoundException) return LoadOutcome.Missing;
            why = e.Message;
            return LoadOutcome.Unreadable;
        }
        if (bytes.Length == 0) return LoadOutcome.Empty;
        if (TakeAhead(path, rootType, bytes) is { } ahead)
        {
            value = ahead.Value;
            why = ahead.Why;
            return value != null ? LoadOutcome.Loaded : LoadOutcome.Failed;
        }
        try
        {
            value = NrbfReader.Read(new MemoryStream(bytes, writable: false), rootType);
            return LoadOutcome.Loaded;
        }
        catch (SaveFormatException e)
        {
            why = e.Message;
            return LoadOutcome.Failed;
        }
    }

    /// <summary>A load stopped before this file: it must not be overwritten unseen.</summary>
    public static void MarkUnread(string fileName)
    {
        string path = PathFor(fileName);
        if (File.Exists(path)) SetUnsafe(path, true);
    }

    /// <summary>
    /// The load changed what this file holds (a value out of its domain, or a repair of another file's
    /// damage): the file as it is on disk is kept aside before the first save over it, so nothing the
    /// repair changed is lost.
    /// </summary>
    public static void MarkRepaired(string fileName)
    {
        string path = PathFor(fileName);
        if (!File.Exists(path)) return;
        lock (Gate)
        {
            Unsafe.Add(path);
            Repaired.Add(path);
        }
    }

    /// <summary>Whether the next write of this file keeps the present one aside first.</summary>
    public static bool IsKeptBeforeWrite(string fileName)
    {
        lock (Gate) return Unsafe.Contains(PathFor(fileName));
    }

    /// <summary>
    /// Nothing more is written into the save folder (start-up stopped on a file it could not read, and
    /// the player must find the folder as it was). Lifted by <see cref="Thaw"/> or a later load that
    /// reads everything.
    /// </summary>
    public static void Freeze(string reason)
    {
        lock (Gate) Frozen[FolderKey] = reason;
    }

    public static void Thaw()
    {
        lock (Gate) Frozen.Remove(FolderKey);
    }

    public static bool IsFrozen
    {
        get { lock (Gate) return Frozen.ContainsKey(FolderKey); }
    }

    // the folder exactly as the file paths name it
    private static string FolderKey => Path.GetDirectoryName(PathFor("_"))!;

    /// <summary>Told the name of each file once it has been written (tests follow the order of the saves).</summary>
    internal static Action<string>? Written;

    /// <summary>Writes <paramref name="root"/> whole; false (logged, and told to the player) when it could not be written, and the old file stays.</summary>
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
            SaveFaults.Failed(fileName, SaveFaults.Reason.Other);
            return false;
        }
        return WriteBytes(fileName, buffer.Span);
    }

    /// <summary>Writes ready bytes by the same safe route (temporary file, flush, previous generation, rename, folder flush).</summary>
    public static bool WriteBytes(string fileName, ReadOnlySpan<byte> bytes)
    {
        string path = PathFor(fileName);
        if (Refused(fileName, path, "written")) return false;
        if (IsUnsafe(path) && File.Exists(path) && !KeepAside(path))
        {
            SaveFaults.Failed(fileName, SaveFaults.Reason.Other);
            return false;
        }
        string tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // the old file stays as the previous generation; the new one takes its name in one step.
            // An empty old file (damage from outside: the game never writes one) holds nothing and
            // never pushes out a previous generation that does.
            if (File.Exists(path) && !(new FileInfo(path).Length == 0 && File.Exists(path + BackupSuffix)))
                File.Replace(tmp, path, path + BackupSuffix, ignoreMetadataErrors: true);
            else File.Move(tmp, path, overwrite: true);
            FolderSync.Flush(Path.GetDirectoryName(path)!);
            SetUnsafe(path, false);
            SaveFaults.Succeeded(fileName);
            Written?.Invoke(fileName);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"save file {fileName} could not be written, the old one stays: {e.Message}");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception) { }
            SaveFaults.Failed(fileName, SaveFaults.ReasonOf(e));
            return false;
        }
    }

    /// <summary>
    /// Deletes the file (and its previous generation) when it exists; false (logged) when it could not
    /// be deleted. With <paramref name="keepUnreadAside"/>, a file that failed to load or was left unread
    /// is kept aside instead, as before a write (the wipes delete for real: the player asked for it).
    /// </summary>
    public static bool Delete(string fileName, bool keepUnreadAside = false)
    {
        string path = PathFor(fileName);
        if (Refused(fileName, path, "deleted")) return false;
        if (keepUnreadAside && IsUnsafe(path) && File.Exists(path))
        {
            if (!KeepAside(path)) return false;
            if (!DeleteOne(fileName, path + BackupSuffix)) return false;
            SaveFaults.Succeeded(fileName);
            return true;
        }
        // the previous generation goes first: a stop in between leaves the file itself, never a lone old one
        bool ok = DeleteOne(fileName, path + BackupSuffix) && DeleteOne(fileName, path);
        if (ok)
        {
            SetUnsafe(path, false);
            // a file that is gone no longer fails to save: a later fault of the same kind is told anew
            SaveFaults.Succeeded(fileName);
        }
        return ok;
    }

    private static bool DeleteOne(string fileName, string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"save file {Path.GetFileName(path)} could not be deleted: {e.Message}");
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

    /// <summary>Whether a write or delete must not happen (a frozen folder, a file that could not be read).</summary>
    private static bool Refused(string fileName, string path, string what)
    {
        bool frozen, blocked;
        lock (Gate)
        {
            frozen = Frozen.ContainsKey(Path.GetDirectoryName(path)!);
            blocked = Blocked.Contains(path);
        }
        if (frozen)
        {
            Log.Warn($"save file {fileName} was not {what}: the game did not start on this save folder");
            return true;
        }
        if (blocked && File.Exists(path))
        {
            Log.Error($"save file {fileName} was not {what}: it could not be read, and is left as it is");
            SaveFaults.Failed(fileName, SaveFaults.Reason.Unreadable);
            return true;
        }
        return false;
    }

    private static bool KeepAside(string path)
    {
        string stamp = GameClock.Current.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".bad-" + stamp;
        for (int n = 2; File.Exists(target); n++) target = path + ".bad-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
            FolderSync.Flush(Path.GetDirectoryName(path)!);
            bool repaired;
            lock (Gate) repaired = Repaired.Contains(path);
            SetUnsafe(path, false);
            Log.Warn($"save file {Path.GetFileName(path)} {(repaired ? "was repaired at load" : "was not read")}; kept as {Path.GetFileName(target)} before saving over it");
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
            else
            {
                Unsafe.Remove(path);
                Repaired.Remove(path);
            }
        }
    }

    /// <summary>A file read (or found missing) normally: whatever held it back before is over.</summary>
    private static void Settle(string path)
    {
        lock (Gate)
        {
            Unsafe.Remove(path);
            Repaired.Remove(path);
            Blocked.Remove(path);
        }
    }

    private static void Block(string path)
    {
        lock (Gate) Blocked.Add(path);
    }
}

/// <summary>Flushes a folder's entries to the disk, so a rename in it survives a power cut (where the platform allows).</summary>
internal static class FolderSync
{
    private static bool _unavailable = !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD());

    /// <summary>Whether folders are really flushed here (false on platforms without it, or when the C library could not be reached).</summary>
    internal static bool Available => !_unavailable;

    /// <summary>Flushes the folder; false when it could not be (logged once when the C library is missing).</summary>
    public static bool Flush(string folder)
    {
        if (_unavailable) return false;
        try
        {
            int fd = open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return false;
            bool ok = fsync(fd) == 0;
            close(fd);
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            Log.Warn("save folder flush is not available here: " + e.Message);
            return false;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
