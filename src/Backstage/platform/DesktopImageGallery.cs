using System.Security.Cryptography;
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
}

/// <summary>
/// The gallery of a desktop: a pick opens the chooser; a picture file dropped onto the window
/// answers an open pick, or, with none open, is offered to whoever listens (the picture editors
/// treat it as a pick). Each answer is checked (a regular file within the loader's limits whose
/// header decodes), copied into the save folder so that moving or deleting the original loses
/// nothing, and handed to the callback on the main thread on a later frame. The back key closes an
/// open pick as a cancel and is not also taken by the screen under it.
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

    /// <summary>Shown when a dropped or chosen file cannot be used.</summary>
    public const string NotAPictureText = "사진 파일(PNG, JPEG)만 고를 수 있어요.";

    private Action<string?>? _callback;
    private IPictureChooser? _chooser;
    private bool _answered;
    private string? _answer;
    private int _answerFrame;

    // the one gallery with a pick open steps each frame; drops go to the current gallery otherwise
    private static DesktopImageGallery? _active;

    static DesktopImageGallery()
        => GameLoop.AddSystem(nameof(DesktopImageGallery), FrameStage.BeforeUpdate, _ => StepAll(), () => _active = null);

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
        string? why = Validate(path);
        if (why != null)
        {
            Log.Warn($"picture refused ({why}): {path}");
            if (_chooser != null) { _chooser.ShowProblem(NotAPictureText); return; }
            Answer(null);
            return;
        }
        lastFolder = Path.GetDirectoryName(Path.GetFullPath(path));
        string? stored = Store(path);
        CloseChooser();
        Answer(stored);
    }

    private void CloseChooser()
    {
        var c = _chooser;
        _chooser = null;
        c?.Close();
    }

    private void Answer(string? path)
    {
        _answered = true;
        _answer = path;
        _answerFrame = Time.frameCount;
    }

    private static void StepAll()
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
            string? why = Validate(path);
            if (why != null)
            {
                Log.Warn($"dropped file refused ({why}): {path}");
                _chooser?.ShowProblem(NotAPictureText);
                return;
            }
            Chosen(path);
            return;
        }
        if (FileDropped == null) return;
        string? problem = Validate(path);
        if (problem != null) { Log.Warn($"dropped file refused ({problem}): {path}"); return; }
        string? stored = Store(path);
        if (stored != null) FileDropped.Invoke(stored);
    }

    /// <summary>
    /// A copy of a checked picture in the save folder's photo folder, named by its content (the
    /// same picture chosen twice is kept once); the path of a picture already there is kept as it
    /// is. Null when the copy cannot be made.
    /// </summary>
    public string? Store(string path)
    {
        try
        {
            string folder = Path.GetFullPath(Path.Combine(EngineSettings.DataDir, PhotoFolderName));
            string full = Path.GetFullPath(path);
            if (string.Equals(Path.GetDirectoryName(full), folder, StringComparison.Ordinal)) return full;
            byte[] bytes = File.ReadAllBytes(full);
            if (bytes.Length == 0 || bytes.Length > MaxFileBytes) return null;
            string ext = IsJpeg(bytes) ? ".jpg" : IsPng(bytes) ? ".png" : "";
            if (ext.Length == 0) return null;
            string name = Convert.ToHexString(SHA256.HashData(bytes)).Substring(0, 24).ToLowerInvariant() + ext;
            Directory.CreateDirectory(folder);
            string target = Path.Combine(folder, name);
            if (File.Exists(target) && new FileInfo(target).Length == bytes.Length) return target;
            // written beside and moved into place, so a half-written copy never carries the name
            string tmp = target + ".tmp";
            File.WriteAllBytes(tmp, bytes);
            File.Move(tmp, target, overwrite: true);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"picture could not be copied into the save folder: {path}: {e.Message}");
            return null;
        }
    }
}
