using Backstage.Engine;

namespace Backstage.Platform;

/// <summary>
/// What shows the player the picture files to choose from: the game's own chooser drawn in its UI,
/// or a script in a test. It answers <c>done</c> once, with a path or null for a cancel.
/// </summary>
public interface IPictureChooser
{
    void Open(string title, string startFolder, Action<string?> done);
    /// <summary>Takes the chooser away without an answer (the pick was answered another way).</summary>
    void Close();
    /// <summary>Tells the player why a file cannot be used (a dropped file that is not a picture); the chooser stays open.</summary>
    void ShowProblem(string message);
    /// <summary>A file chosen is being read, checked and copied (a large picture takes a moment).</summary>
    void ShowBusy(bool busy) { }
}

/// <summary>
/// The gallery of a desktop: a pick opens the chooser; a picture file dropped onto the window
/// answers an open pick, or, with none open, is offered to whoever listens (the picture editors
/// treat it as a pick). Each answer is read once, decoded whole from those bytes (a file cut short,
/// foreign, or changed since it was looked at is refused and nothing is copied), and those same
/// bytes are copied into the save folder, so that moving or deleting the original loses nothing;
/// then the path of the copy is handed to the callback on the main thread on a later frame. A large
/// picture is read on a worker thread meanwhile. A copy that cannot be written is told to whoever
/// listens (<see cref="StoreFailed"/>) and the pick answers none. The back key closes an open pick
/// as a cancel and is not also taken by the screen under it.
/// </summary>
public class DesktopImageGallery : FileImageGallery
{
    /// <summary>Makes the game's chooser (set by the screens, which know how to draw one).</summary>
    public static Func<IPictureChooser?>? DefaultChooserFactory;

    /// <summary>This gallery's chooser maker; the screens' one unless a test gives its own.</summary>
    public Func<IPictureChooser?>? chooserFactory;

    /// <summary>Where copies of the chosen pictures are kept, under the save folder.</summary>
    public const string PhotoFolderName = "photos";

    /// <summary>The folder the chooser opened last (where the next pick starts).</summary>
    public string? lastFolder;

    /// <summary>Fired with the stored copy of a picture dropped while no pick is open.</summary>
    public event Action<string>? FileDropped;
    /// <summary>Fired with the message for the player when a file dropped while no pick is open is not a whole picture.</summary>
    public event Action<string>? DropRefused;
    /// <summary>Fired when a chosen or dropped picture could not be copied into the save folder (a read-only folder, ...).</summary>
    public event Action<Exception>? StoreFailed;

    /// <summary>The edge chosen pictures are decoded at: the last pick's, so the editor finds the picture the pick decoded.</summary>
    public int photoEdge = 1024;

    /// <summary>Shown when a dropped or chosen file cannot be used.</summary>
    public const string NotAPictureText = "사진 파일(PNG, JPEG)만 고를 수 있어요.";

    private Action<string?>? _callback;
    private IPictureChooser? _chooser;
    private bool _answered;
    private string? _answer;
    private int _answerFrame;

    /// <summary>A file being taken as a picture: read, decoded whole and copied, perhaps on a worker thread.</summary>
    private sealed class Taking
    {
        public readonly string path;
        public readonly bool forPick;
        public readonly int edge;
        public volatile bool done;
        public string? stored, refused;
        public Exception? fault;
        public Taking(string path, bool forPick, int edge) { this.path = path; this.forPick = forPick; this.edge = edge; }
    }
    private Taking? _taking;

    /// <summary>A chosen or dropped file is being read and copied.</summary>
    public bool IsTaking => _taking != null;

    // the one gallery with a pick open steps each frame; drops go to the current gallery otherwise
    private static DesktopImageGallery? _active;

    internal static void ResetActive() => _active = null;

    public override bool IsPicking => _callback != null;
    public override bool HoldsBackKey => _callback != null;

    public override void PickImage(string title, string mimeType, int maxSize, Action<string?> callback)
    {
        if (_callback != null)
        {
            Log.Info("a picture pick is already open: the second request gets no answer");
            return;
        }
        _callback = callback;
        _answered = false;
        _answer = null;
        _active = this;
        if (maxSize > 0) photoEdge = maxSize;
        var chooser = (chooserFactory ?? DefaultChooserFactory)?.Invoke();
        if (chooser == null)
        {
            Log.Warn("no picture chooser on this desktop");
            Answer(null);
            return;
        }
        _chooser = chooser;
        chooser.Open(title, StartFolder(), Chosen);
    }

    /// <summary>The folder a pick starts in: the last one used, else the Pictures folder, else home.</summary>
    public string StartFolder()
    {
        if (!string.IsNullOrEmpty(lastFolder) && Directory.Exists(lastFolder)) return lastFolder!;
        foreach (var f in new[] { Environment.SpecialFolder.MyPictures, Environment.SpecialFolder.UserProfile })
        {
            string d = Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify);
            if (!string.IsNullOrEmpty(d) && Directory.Exists(d))
            {
                if (f == Environment.SpecialFolder.UserProfile)
                {
                    // a home without a Pictures folder known to the system may still have one
                    foreach (var n in new[] { "Pictures", "사진" })
                        if (Directory.Exists(Path.Combine(d, n))) return Path.Combine(d, n);
                }
                return d;
            }
        }
        return Directory.GetCurrentDirectory();
    }

    /// <summary>The chooser's answer.</summary>
    private void Chosen(string? path)
    {
        if (_callback == null || _answered) return;
        if (path == null) { CloseChooser(); Answer(null); return; }
        StartTaking(path, forPick: true);
    }

    /// <summary>Takes a file as a picture; small ones at once, large ones on a worker thread (one at a time).</summary>
    private void StartTaking(string path, bool forPick)
    {
        if (_taking != null) { Log.Info($"a picture is still being read; ignored: {path}"); return; }
        string? why = Inspect(path, out var info, out var header);
        if (why != null || info == null) { Refused(path, why, forPick); return; }
        var t = new Taking(path, forPick, photoEdge);
        _taking = t;
        if ((long)header.Width * header.Height <= InlinePixels)
        {
            Take(t, info);
            FinishTaking();
            return;
        }
        _chooser?.ShowBusy(true);
        Task.Run(() => Take(t, info));
    }

    /// <summary>
    /// Reads the file once, decodes those bytes whole (or finds them decoded already, as the
    /// chooser's preview left them) and copies those same bytes into the photo folder.
    /// </summary>
    private void Take(Taking t, FileInfo info)
    {
        try
        {
            var bytes = ReadWhole(info, out string? why);
            if (bytes == null) { t.refused = why; return; }
            var content = ContentOf(bytes);
            var tex = CachedByContent(content, t.edge) ?? DecodeBytes(bytes, t.edge, info.Name, out why);
            if (tex == null) { t.refused = why; return; }
            RememberFor(info.FullName, t.edge, tex, content);
            t.stored = StoreBytes(info.FullName, bytes, HashOf(bytes), out t.fault);
            if (t.stored != null) RememberFor(t.stored, t.edge, tex, content);
        }
        catch (Exception e) { t.refused = $"{e.GetType().Name}: {e.Message}"; }
        finally { t.done = true; }
    }

    /// <summary>The end of a take, on the main thread: the answer, the refusal or the fault.</summary>
    private void FinishTaking()
    {
        var t = _taking;
        if (t == null || !t.done) return;
        _taking = null;
        _chooser?.ShowBusy(false);
        // a pick closed meanwhile (the back key) wants no answer any more
        if (t.forPick && (_callback == null || _answered)) return;
        if (t.stored != null)
        {
            if (!t.forPick) { FileDropped?.Invoke(t.stored); return; }
            lastFolder = Path.GetDirectoryName(Path.GetFullPath(t.path));
            CloseChooser();
            Answer(t.stored);
            return;
        }
        if (t.fault != null)
        {
            Log.Warn($"picture could not be copied into the save folder: {t.path}: {t.fault.Message}");
            StoreFailed?.Invoke(t.fault);
            if (t.forPick) { CloseChooser(); Answer(null); }
            return;
        }
        Refused(t.path, t.refused, t.forPick);
    }

    private void Refused(string path, string? why, bool forPick)
    {
        Log.Warn($"picture refused ({why}): {path}");
        if (!forPick) { DropRefused?.Invoke(NotAPictureText); return; }
        if (_chooser != null) { _chooser.ShowProblem(NotAPictureText); return; }
        Answer(null);
    }

    private void CloseChooser()
    {
        var c = _chooser;
        _chooser = null;
        c?.Close();
    }

    private void Answer(string? path)
    {
        // a file still being read for this pick is let go: its answer is this one
        if (_taking is { forPick: true }) _taking = null;
        _answered = true;
        _answer = path;
        _answerFrame = Time.frameCount;
    }

    internal static void StepAll()
    {
        var g = _active ?? Current as DesktopImageGallery;
        g?.Step();
    }

    /// <summary>One frame: the back key and dropped files, then an answer from an earlier frame.</summary>
    private void Step()
    {
        if (_callback != null && !_answered && Input.GetKeyDown(KeyCode.Escape))
        {
            CloseChooser();
            Answer(null);
        }
        foreach (var dropped in Input.droppedFiles) Dropped(dropped);
        FinishTaking();
        if (_callback != null && _answered && Time.frameCount > _answerFrame)
        {
            var cb = _callback;
            string? answer = _answer;
            _callback = null;
            _answered = false;
            _answer = null;
            if (_active == this) _active = null;
            try { cb(answer); }
            catch (Exception e) { Log.Error($"picture pick callback failed: {e}"); }
        }
    }

    private void Dropped(string path)
    {
        if (_callback != null)
        {
            if (_answered) return;
            Chosen(path);
            return;
        }
        if (FileDropped == null) return;
        StartTaking(path, forPick: false);
    }

    /// <summary>
    /// A copy of a picture's bytes in the save folder's photo folder, named by its content (the
    /// same picture chosen twice is kept once); the path of a picture already there is kept as it
    /// is. Null, with the fault, when the copy cannot be made.
    /// </summary>
    private string? StoreBytes(string full, byte[] bytes, string hash, out Exception? fault)
    {
        fault = null;
        try
        {
            string folder = Path.GetFullPath(Path.Combine(EngineSettings.DataDir, PhotoFolderName));
            if (string.Equals(Path.GetDirectoryName(full), folder, StringComparison.Ordinal)) return full;
            string name = hash.Substring(0, 24) + (IsJpeg(bytes) ? ".jpg" : ".png");
            Directory.CreateDirectory(folder);
            string target = Path.Combine(folder, name);
            if (File.Exists(target) && new FileInfo(target).Length == bytes.Length) return target;
            // written beside and moved into place, so a half-written copy never carries the name
            string tmp = target + ".tmp";
            WriteFile(tmp, bytes);
            File.Move(tmp, target, overwrite: true);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            fault = e;
            return null;
        }
    }

    /// <summary>Writes a file of the photo folder (a test stands in a folder that refuses).</summary>
    protected virtual void WriteFile(string path, byte[] bytes) => File.WriteAllBytes(path, bytes);
}
