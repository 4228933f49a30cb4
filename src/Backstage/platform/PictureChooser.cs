using Backstage.Engine;

namespace Backstage.Platform;

/// <summary>One line of the chooser's list: a folder or a picture file.</summary>
public readonly record struct PictureEntry(string Name, string FullPath, bool IsFolder);

/// <summary>What a folder holds for the chooser: its folders, then its PNG and JPEG files, each by name; hidden ones left out.</summary>
public static class PictureFolder
{
    /// <summary>No folder shows more lines than this (a camera folder can hold thousands).</summary>
    public const int MaxEntries = 300;

    public static readonly string[] Extensions = { ".png", ".jpg", ".jpeg" };

    public static bool IsPictureName(string name)
    {
        foreach (var e in Extensions) if (name.EndsWith(e, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The lines of a folder; empty when it cannot be read.</summary>
    public static List<PictureEntry> List(string folder)
    {
        var list = new List<PictureEntry>();
        try
        {
            var dir = new DirectoryInfo(folder);
            if (!dir.Exists) return list;
            var opts = new EnumerationOptions { IgnoreInaccessible = true, AttributesToSkip = FileAttributes.Hidden | FileAttributes.System, RecurseSubdirectories = false };
            foreach (var d in dir.EnumerateDirectories("*", opts).OrderBy(d => d.Name, StringComparer.CurrentCultureIgnoreCase))
            {
                if (d.Name.StartsWith('.')) continue;
                list.Add(new PictureEntry(d.Name, d.FullName, true));
                if (list.Count >= MaxEntries) return list;
            }
            foreach (var f in dir.EnumerateFiles("*", opts).OrderBy(f => f.Name, StringComparer.CurrentCultureIgnoreCase))
            {
                if (f.Name.StartsWith('.') || !IsPictureName(f.Name)) continue;
                list.Add(new PictureEntry(f.Name, f.FullName, false));
                if (list.Count >= MaxEntries) return list;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException)
        {
            Log.Warn($"folder could not be read: {folder}: {e.Message}");
        }
        return list;
    }
}

/// <summary>
/// The game's picture chooser, drawn over the screen: the folder's path (which can be typed),
/// the way up, the folders and picture files of the folder, a preview of the file tapped, and
/// the buttons to take it or to cancel. A file dropped onto the window is taken too (the gallery
/// sees to that). Closing it any way answers the pick once.
/// </summary>
public class PictureChooser : Component, IPictureChooser
{
    public Text? titleText;
    public InputField? pathField;
    public RectTransform? listContent;
    /// <summary>The template line (hidden); each line is a copy with its button.</summary>
    public Button? rowTemplate;
    public float rowHeight = 76f;
    public Image? preview;
    public Text? previewName;
    public Text? message;
    public Button? okButton;
    /// <summary>Shown while the tapped file is read, or the chosen one is copied.</summary>
    public BusyMark? busy;

    /// <summary>The folder shown.</summary>
    public string folder = "";
    /// <summary>The file tapped (shown in the preview), or null.</summary>
    public string? selected;
    public readonly List<PictureEntry> entries = new();
    private readonly List<GameObject> _rows = new();
    private readonly Queue<(GameObject row, string path)> _thumbQueue = new();
    private Action<string?>? _done;
    private PictureLoad? _previewLoad;
    private (GameObject row, PictureLoad load)? _thumbLoad;
    private bool _taking;

    /// <summary>
    /// Files up to this size and this many pixels get a small picture in their line, one at a time
    /// (on a worker thread when large); larger ones keep their badge.
    /// </summary>
    public const long ThumbnailMaxBytes = 1536 * 1024;
    public const long ThumbnailMaxPixels = 12_000_000;
    public const int ThumbnailEdge = 64;

    // small pictures of the lines, kept while the game runs so a folder opened again shows them at once
    private static FileImageGallery _thumbs = NewThumbs();
    private static FileImageGallery NewThumbs() => new() { CacheSize = 300, CacheBytes = 8L * 1024 * 1024, MaxPixels = ThumbnailMaxPixels, logRefusals = false };
    internal static void Reset() => _thumbs = NewThumbs();

    /// <summary>Shown when a folder holds nothing to choose.</summary>
    public const string EmptyFolderText = "이 폴더에는 고를 수 있는 사진이 없어요.";
    public const string NoSuchPlaceText = "그런 폴더나 파일이 없어요.";

    public void Open(string title, string startFolder, Action<string?> done)
    {
        _done = done;
        if (titleText) titleText!.text = "사진 선택";
        ShowFolder(startFolder);
    }

    public void Close()
    {
        _done = null;
        if (gameObject) Destroy(gameObject);
    }

    public void ShowProblem(string text)
    {
        if (message) message!.text = text;
    }

    public void ShowBusy(bool on)
    {
        _taking = on;
        RefreshBusy();
        if (okButton) okButton!.interactable = !on && selected != null;
    }

    private void RefreshBusy() { if (busy) busy!.Show(_taking || _previewLoad != null); }

    /// <summary>The edge the pick decodes its picture at: the preview shows that very decode, which the editor then uses.</summary>
    private static int PreviewEdge => FileImageGallery.Current is DesktopImageGallery d ? d.photoEdge : 1024;

    // the scene ended under the chooser: the pick is over
    protected override void OnDestroy()
    {
        var d = _done;
        _done = null;
        d?.Invoke(null);
    }

    public void ShowFolder(string dir)
    {
        folder = dir;
        entries.Clear();
        entries.AddRange(PictureFolder.List(dir));
        if (pathField) pathField!.SetTextWithoutNotify(dir);
        Select(null);
        ShowProblem(entries.Count == 0 ? EmptyFolderText : "");
        RebuildRows();
    }

    private void RebuildRows()
    {
        foreach (var r in _rows) if (r) Destroy(r);
        _rows.Clear();
        _thumbQueue.Clear();
        _thumbLoad = null;
        if (!listContent || !rowTemplate) return;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var go = Instantiate(rowTemplate!.gameObject, listContent!);
            go.name = "Row" + i;
            go.SetActive(true);
            var rt = (RectTransform)go.transform;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
            rt.pivot = new Vector2(0.5f, 1f);
            rt.anchoredPosition = new Vector2(0, -i * rowHeight);
            foreach (var t in go.GetComponentsInChildren<Text>(true))
            {
                if (t.gameObject.name == "Name") t.text = RichText.Escape(e.Name);
                else if (t.gameObject.name == "Kind") t.text = e.IsFolder ? "폴더" : "사진";
            }
            foreach (var img in go.GetComponentsInChildren<Image>(true))
                if (img.gameObject.name == "KindBack") img.color = e.IsFolder ? new Color(1f, 0.82f, 0.45f, 1f) : new Color(0.55f, 0.78f, 1f, 1f);
            if (!e.IsFolder) _thumbQueue.Enqueue((go, e.FullPath));
            var entry = e;
            var b = go.GetComponent<Button>();
            b?.onClick.AddListener(() => ClickEntry(entry));
            _rows.Add(go);
        }
        listContent!.sizeDelta = new Vector2(listContent.sizeDelta.x, entries.Count * rowHeight + 8);
        listContent.anchoredPosition = Vector2.zero;
    }

    /// <summary>The preview once its picture is read; then the lines' small pictures, one at a time.</summary>
    protected override void Update()
    {
        if (_previewLoad is { IsDone: true } p)
        {
            _previewLoad = null;
            ShowPreview(p);
        }
        if (_thumbLoad is { } running)
        {
            if (!running.load.IsDone) return;
            _thumbLoad = null;
            if (running.row && running.load.Texture is { } tex) SetThumb(running.row, tex);
        }
        while (_thumbQueue.Count > 0)
        {
            var (row, path) = _thumbQueue.Dequeue();
            if (!row) continue;
            long size;
            try { size = new FileInfo(path).Length; } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            if (size > ThumbnailMaxBytes) continue;
            var load = _thumbs.LoadImageAsync(path, ThumbnailEdge);
            if (!load.IsDone) { _thumbLoad = (row, load); break; }
            if (load.Texture == null) continue;
            SetThumb(row, load.Texture);
            break;
        }
    }

    private static void SetThumb(GameObject row, Texture tex)
    {
        foreach (var img in row.GetComponentsInChildren<Image>(true))
        {
            if (img.gameObject.name == "Thumb")
            {
                img.sprite = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f));
                img.preserveAspect = true;
                img.gameObject.SetActive(true);
            }
            else if (img.gameObject.name == "KindBack") img.gameObject.SetActive(false);
        }
    }

    public void ClickEntry(PictureEntry e)
    {
        if (e.IsFolder) ShowFolder(e.FullPath);
        else Select(e.FullPath);
    }

    /// <summary>Shows a file in the preview once it is read whole (it must decode to be taken); a large one is read on a worker thread meanwhile.</summary>
    public void Select(string? path)
    {
        selected = null;
        _previewLoad = null;
        if (preview) { preview!.sprite = null; preview.gameObject.SetActive(false); }
        if (previewName) previewName!.text = "사진을 고르거나 창에 끌어다 놓으세요.";
        if (okButton) okButton!.interactable = false;
        if (path != null)
        {
            if (previewName) previewName!.text = RichText.Escape(Path.GetFileName(path));
            ShowProblem("");
            var load = FileImageGallery.Current is FileImageGallery g
                ? g.LoadImageAsync(path, PreviewEdge)
                : PictureLoad.Finished(path, FileImageGallery.Current.LoadImageAtPath(path, PreviewEdge, true, false, false), null);
            if (load.IsDone) ShowPreview(load);
            else _previewLoad = load;
        }
        RefreshBusy();
    }

    private void ShowPreview(PictureLoad load)
    {
        RefreshBusy();
        var tex = load.Texture;
        if (tex == null) { ShowProblem(DesktopImageGallery.NotAPictureText); return; }
        selected = load.Path;
        ShowProblem("");
        if (preview)
        {
            preview!.sprite = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f));
            preview.preserveAspect = true;
            preview.gameObject.SetActive(true);
        }
        if (okButton) okButton!.interactable = !_taking;
    }

    public void ClickUp()
    {
        var parent = Directory.GetParent(folder);
        if (parent != null) ShowFolder(parent.FullName);
    }

    /// <summary>Goes to the typed path: a folder opens, a file is selected in its folder.</summary>
    public void ClickGo()
    {
        string typed = (pathField ? pathField!.text : "").Trim();
        if (typed.StartsWith('~'))
            typed = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) + typed.Substring(1);
        if (typed.Length == 0) return;
        try
        {
            if (Directory.Exists(typed)) { ShowFolder(Path.GetFullPath(typed)); return; }
            if (File.Exists(typed))
            {
                string full = Path.GetFullPath(typed);
                ShowFolder(Path.GetDirectoryName(full) ?? folder);
                Select(full);
                return;
            }
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException) { }
        ShowProblem(NoSuchPlaceText);
    }

    public void ClickOk()
    {
        if (selected == null || _taking) return;
        _done?.Invoke(selected);
    }

    public void ClickCancel()
    {
        var d = _done;
        d?.Invoke(null);
    }
}
