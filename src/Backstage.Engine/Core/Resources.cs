using System.Text.Json;

namespace Backstage.Engine;

/// <summary>
/// The game's resources under one root folder, addressed by their path without extension
/// ("actor/hair1_m", "event_work"). Everything is cached by path.
/// Sheets are NAME.png with NAME.sheet.json: {"ppu":100,"cells":[{"name","x","y","w","h","px","py"}...]}
/// where x, y, w, h are pixels with the origin at the picture's top-left and px, py the pivot as
/// a fraction of the cell from its lower-left. A picture without a sheet is one centred sprite.
/// atlas.json at the root names the groups of pictures drawn from shared GPU pages:
/// {"groups":[{"name","folders":["actor/"...],"except":["stage/back_"...],"glyphs":true}]}, a
/// picture joining the first group whose folders hold it (and no excepted prefix names it), the
/// glyph pages of the texts joining the group marked "glyphs".
/// </summary>
public static class Resources
{
    private static string _root = Path.Combine(AppContext.BaseDirectory, "assets");
    private static readonly Dictionary<string, string?> Texts = new();
    private static readonly Dictionary<string, Texture?> Textures = new();
    private static readonly Dictionary<string, Sprite[]> Sheets = new();
    private static readonly Dictionary<string, object?> Custom = new();
    private static readonly object Gate = new();
    private static AtlasGroups? _atlas;

    // the decoded pictures and sheets of the root used before the current one, so a host that
    // goes back to it (a test after one on a damaged copy) does not decode them all again
    private static string? _stashedRoot;
    private static Dictionary<string, Texture?>? _stashedTextures;
    private static Dictionary<string, Sprite[]>? _stashedSheets;

    /// <summary>
    /// The resources folder. Setting it starts a fresh set of resources: texts and made objects
    /// are read again. Decoded pictures and sheets are kept while the folder stays the same (and
    /// for the one folder used just before), since the files under a root do not change while the
    /// game runs; every new headless host sets the root, so this is what keeps a test run from
    /// decoding the same pictures for every test. <see cref="ClearCache"/> drops everything.
    /// </summary>
    public static string Root
    {
        get => _root;
        set
        {
            lock (Gate)
            {
                Texts.Clear();
                Custom.Clear();
                if (value == _root) return;
                _generation++;
                Decoding.Clear();
                Streaming.Clear();
                _atlas = null;
                var keptTextures = new Dictionary<string, Texture?>(Textures);
                var keptSheets = new Dictionary<string, Sprite[]>(Sheets);
                Textures.Clear(); Sheets.Clear();
                if (_stashedRoot == value)
                {
                    foreach (var kv in _stashedTextures!) Textures[kv.Key] = kv.Value;
                    foreach (var kv in _stashedSheets!) Sheets[kv.Key] = kv.Value;
                }
                (_stashedRoot, _stashedTextures, _stashedSheets) = (_root, keptTextures, keptSheets);
                _root = value;
            }
        }
    }

    /// <summary>Forgets every cached resource (after files under the root changed).</summary>
    public static void ClearCache()
    {
        lock (Gate)
        {
            Texts.Clear(); Textures.Clear(); Sheets.Clear(); Custom.Clear();
            Decoding.Clear();
            Streaming.Clear();
            _generation++;
            _atlas = null;
            _stashedRoot = null; _stashedTextures = null; _stashedSheets = null;
        }
    }

    /// <summary>The file of a resource path with an extension ("png", "txt"), or null when absent.</summary>
    public static string? FilePath(string path, string ext)
    {
        // a resource path stays inside the root: no parent steps, no absolute paths
        if (string.IsNullOrEmpty(path) || path.Contains("..") || Path.IsPathRooted(path)) return null;
        string full = Path.Combine(_root, path.Replace('/', Path.DirectorySeparatorChar) + "." + ext);
        return File.Exists(full) ? full : null;
    }

    public static bool Exists(string path, string ext) => FilePath(path, ext) != null;

    /// <summary>A text asset (.txt), or null when missing. A byte-order mark is dropped.</summary>
    public static string? LoadText(string path)
    {
        lock (Gate)
        {
            if (Texts.TryGetValue(path, out var t)) return t;
            string? file = FilePath(path, "txt");
            string? text = null;
            if (file != null)
            {
                text = File.ReadAllText(file, new System.Text.UTF8Encoding(false));
                if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
            }
            Texts[path] = text;
            return text;
        }
    }

    public static Texture? LoadTexture(string path)
    {
        Lazy<Texture?> job;
        int generation;
        lock (Gate)
        {
            if (Textures.TryGetValue(path, out var t)) return t;
            job = DecodeJob(path);
            generation = _generation;
        }
        // decoded here, or by the worker that already took it (the caller then waits for it)
        Texture? tex;
        try { tex = job.Value; }
        finally
        {
            lock (Gate) if (Decoding.TryGetValue(path, out var j) && j == job) Decoding.Remove(path);
        }
        lock (Gate)
        {
            // a picture of a root given up meanwhile is not kept under the new one
            if (generation != _generation) return tex;
            if (Textures.TryGetValue(path, out var first)) return first;
            Textures[path] = tex;
            return tex;
        }
    }

    /// <summary>
    /// The decoded picture without keeping it: the one cached when something loaded it whole,
    /// else the worker's decode (or one made here), which goes once the caller is done with it.
    /// </summary>
    private static Texture? TakeDecoded(string path)
    {
        Lazy<Texture?> job;
        lock (Gate)
        {
            if (Textures.TryGetValue(path, out var t)) return t;
            job = DecodeJob(path);
        }
        try { return job.Value; }
        finally
        {
            lock (Gate) if (Decoding.TryGetValue(path, out var j) && j == job) Decoding.Remove(path);
        }
    }

    // pictures being decoded (by a caller or a worker), and a count of root changes and cache drops
    private static readonly Dictionary<string, Lazy<Texture?>> Decoding = new();
    private static int _generation;

    // under the gate
    private static Lazy<Texture?> DecodeJob(string path)
    {
        if (Decoding.TryGetValue(path, out var job)) return job;
        string? file = FilePath(path, "png");
        string? group = Atlas.GroupOf(path);
        job = new Lazy<Texture?>(() =>
        {
            var tex = file == null ? null : Texture.Decode(File.ReadAllBytes(file), path);
            if (tex != null)
            {
                tex.AtlasGroup = group;
                tex.RemakeWith(() => Texture.Decode(File.ReadAllBytes(file!), path)?.Pixels);
            }
            return tex;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
        Decoding[path] = job;
        return job;
    }

    // grouped sheets being cut straight from their rows (null: not a picture the quick reader takes)
    private static readonly Dictionary<string, Lazy<Sprite[]?>> Streaming = new();

    // under the gate
    private static Lazy<Sprite[]?> StreamJob(string path, string sheet)
    {
        if (Streaming.TryGetValue(path, out var job)) return job;
        string? file = FilePath(path, "png");
        string? group = Atlas.GroupOf(path);
        job = new Lazy<Sprite[]?>(() => file == null ? null : CellPixels.Read(file, sheet, path, group), LazyThreadSafetyMode.ExecutionAndPublication);
        Streaming[path] = job;
        return job;
    }

    /// <summary>
    /// The cells of a grouped sheet cut as its rows are decoded (a worker's, or made here), or
    /// null when the sheet must be decoded whole: it was already (something loaded it as one
    /// picture), or it is not a picture the quick reader takes.
    /// </summary>
    private static Sprite[]? TakeStreamed(string path, string sheet)
    {
        Lazy<Sprite[]?> job;
        lock (Gate)
        {
            if (Textures.ContainsKey(path)) return null;
            job = StreamJob(path, sheet);
        }
        try { return job.Value; }
        finally
        {
            lock (Gate) if (Streaming.TryGetValue(path, out var j) && j == job) Streaming.Remove(path);
        }
    }

    /// <summary>
    /// Starts decoding pictures (and cutting their sheets) on worker threads, so a scene that is
    /// about to need several large ones waits for the slowest rather than for all of them in turn.
    /// What is loaded is the same: <see cref="LoadTexture"/> and <see cref="LoadAll"/> take what a
    /// worker made, or make it themselves when no worker has started on it yet.
    /// </summary>
    public static void Preload(IEnumerable<string> paths)
    {
        foreach (var path in paths)
        {
            lock (Gate)
            {
                if (Textures.ContainsKey(path) || Sheets.ContainsKey(path) || Decoding.ContainsKey(path) || Streaming.ContainsKey(path)) continue;
                if (FilePath(path, "sheet.json") is { } sheet && Atlas.GroupOf(path) != null) StreamJob(path, sheet);
                else DecodeJob(path);
            }
            ThreadPool.UnsafeQueueUserWorkItem(p =>
            {
                try { LoadAll(p); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // the caller that needs it meets the same fault when it loads the picture
                }
            }, path, preferLocal: false);
        }
    }

    /// <summary>The group of shared GPU pages the glyph pages of texts join (null: none).</summary>
    public static string? GlyphAtlasGroup
    {
        get { lock (Gate) return Atlas.Glyphs; }
    }

    // under the gate
    private static AtlasGroups Atlas => _atlas ??= AtlasGroups.Read(FilePath("atlas", "json"));

    /// <summary>Which pictures share GPU pages, as atlas.json at the root says.</summary>
    private sealed class AtlasGroups
    {
        private readonly List<(string name, string[] folders, string[] except)> _groups = new();
        public string? Glyphs { get; private set; }

        public string? GroupOf(string path)
        {
            foreach (var (name, folders, except) in _groups)
            {
                bool inside = false;
                foreach (var f in folders) if (path.StartsWith(f, StringComparison.Ordinal)) { inside = true; break; }
                if (!inside) continue;
                foreach (var e in except) if (path.StartsWith(e, StringComparison.Ordinal)) { inside = false; break; }
                if (inside) return name;
            }
            return null;
        }

        public static AtlasGroups Read(string? file)
        {
            var a = new AtlasGroups();
            if (file == null) return a;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file));
                foreach (var g in doc.RootElement.GetProperty("groups").EnumerateArray())
                {
                    string name = g.GetProperty("name").GetString() ?? "";
                    if (name.Length == 0) continue;
                    string[] List(string key) => g.TryGetProperty(key, out var v)
                        ? v.EnumerateArray().Select(e => e.GetString() ?? "").Where(e => e.Length > 0).ToArray()
                        : Array.Empty<string>();
                    a._groups.Add((name, List("folders"), List("except")));
                    if (a.Glyphs == null && g.TryGetProperty("glyphs", out var gl) && gl.ValueKind == JsonValueKind.True) a.Glyphs = name;
                }
            }
            catch (Exception e) { Log.Warn($"atlas groups could not be read: {e.Message}"); }
            return a;
        }
    }

    /// <summary>All sprites of a picture: the cells of its sheet in stored order, or the one whole-picture sprite; empty when missing.</summary>
    public static Sprite[] LoadAll(string path)
    {
        int generation;
        lock (Gate)
        {
            if (Sheets.TryGetValue(path, out var s)) return s;
            generation = _generation;
        }
        string? sheet = FilePath(path, "sheet.json");
        bool cut;
        lock (Gate) cut = sheet != null && Atlas.GroupOf(path) != null;
        // a sheet of a shared-page group is cut into its cells and not kept whole (see CutCell):
        // straight from its rows when the quick reader takes it, else from the decoded sheet
        Sprite[]? result = cut ? TakeStreamed(path, sheet!) : null;
        if (result == null)
        {
            var tex = cut ? TakeDecoded(path) : LoadTexture(path);
            if (tex == null) result = Array.Empty<Sprite>();
            else result = sheet != null ? ReadSheet(tex, sheet, path, cut) : WholePicture(tex, path);
        }
        lock (Gate)
        {
            // cut on two threads at once (a worker decoding ahead): the first one kept is the one everybody gets
            if (generation != _generation) return result;
            if (Sheets.TryGetValue(path, out var first)) return first;
            Sheets[path] = result;
        }
        return result;
    }

    /// <summary>The sprite of a single picture (or the first cell of a sheet); null when missing.</summary>
    public static Sprite? LoadSprite(string path)
    {
        var all = LoadAll(path);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>A sprite reference "sheetpath#cellname" or "picturepath".</summary>
    public static Sprite? LoadSpriteRef(string reference)
    {
        int hash = reference.IndexOf('#');
        if (hash < 0) return LoadSprite(reference);
        string cell = reference[(hash + 1)..];
        foreach (var s in LoadAll(reference[..hash])) if (s.name == cell) return s;
        return null;
    }

    /// <summary>A cached object made from a resource by the caller's loader (animations, layouts...).</summary>
    public static T? LoadCustom<T>(string key, Func<T?> make) where T : class
    {
        lock (Gate) { if (Custom.TryGetValue(key, out var o)) return o as T; }
        var made = make();
        lock (Gate)
        {
            // made on two threads at once: the first one kept is the one everybody gets
            if (Custom.TryGetValue(key, out var first)) return first as T;
            Custom[key] = made;
        }
        return made;
    }

    // the part of a cell inside the picture, as Sprite.Create keeps it
    private static Rect ClipTo(int width, int height, Rect r)
    {
        float x0 = MathF.Max(0, r.x), y0 = MathF.Max(0, r.y);
        float x1 = MathF.Min(width, r.x + r.width), y1 = MathF.Min(height, r.y + r.height);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static Sprite[] WholePicture(Texture tex, string path)
    {
        var sp = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f));
        if (sp == null) return Array.Empty<Sprite>();
        sp.name = path[(path.LastIndexOf('/') + 1)..];
        string? slice = FilePath(path, "slice.json");
        if (slice != null)
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(slice));
                var r = doc.RootElement;
                float Get(string k) => r.TryGetProperty(k, out var v) ? v.GetSingle() : 0f;
                sp.border = (Get("left"), Get("bottom"), Get("right"), Get("top"));
            }
            catch (Exception e) { Log.Warn($"slice {path} could not be read: {e.Message}"); }
        }
        return new[] { sp };
    }

    /// <summary>
    /// Pixels of the sheet kept around each cell cut from it: its neighbourhood on the sheet (the
    /// gap between cells), so filtered drawing at the cell's edges reads what it read on the sheet.
    /// </summary>
    public const int CellMargin = 2;

    /// <summary>
    /// A cell of a grouped sheet as a picture of its own: its rectangle widened by
    /// <see cref="CellMargin"/> within the sheet; the sprite's rectangle lies inside that margin.
    /// A figure sheet holds every style of a part (up to 2046 x 1666) and a screen draws a few of
    /// them, so cut cells let the shared pages take only the cells drawn, and the sheet itself is
    /// not kept once cut.
    /// </summary>
    private static Sprite? CutCell(Texture sheet, SheetPixels source, Rect r, Vector2 pivot, float ppu, string path)
    {
        var box = CellBox(sheet.width, sheet.height, r);
        if (box.w < 1 || box.h < 1) return null;
        // cut when first drawn or read, from the sheet while it is still decoded (or decoded again)
        return CellSprite(box, () => source.Cut(box.x, box.top, box.w, box.h), r, pivot, ppu, path, sheet.AtlasGroup);
    }

    /// <summary>Where a cell's picture lies on its sheet: left column, top row (rows from the top), size, bottom row (rows from below).</summary>
    private static (int x, int top, int w, int h, int bottom) CellBox(int width, int height, Rect r)
    {
        int x0 = (int)MathF.Max(0, MathF.Floor(r.x) - CellMargin), y0 = (int)MathF.Max(0, MathF.Floor(r.y) - CellMargin);
        int x1 = (int)MathF.Min(width, MathF.Ceiling(r.x + r.width) + CellMargin);
        int y1 = (int)MathF.Min(height, MathF.Ceiling(r.y + r.height) + CellMargin);
        // rows from the top: the cell's top row is the sheet's row height - y1
        return (x0, height - y1, x1 - x0, y1 - y0, y0);
    }

    private static Sprite? CellSprite((int x, int top, int w, int h, int bottom) box, Func<byte[]?> pixels, Rect r, Vector2 pivot, float ppu, string path, string? group,
        (ICutSource, int)? cutFrom = null)
    {
        var cell = new Texture(box.w, box.h, pixels) { name = path, AtlasGroup = group, CutFrom = cutFrom };
        return Sprite.Create(cell, new Rect(r.x - box.x, r.y - box.bottom, r.width, r.height), pivot, ppu);
    }

    /// <summary>
    /// Decoded pixels held while cells are being cut from them (until <see cref="HoldFrames"/>
    /// frames after the last cut, or until <see cref="LetGoOfSheets"/>), then only weakly.
    /// </summary>
    private abstract class HeldPixels
    {
        public const int HoldFrames = 60;
        private static readonly List<HeldPixels> Held = new();
        private object? _held;
        private int _heldUntil;

        static HeldPixels()
        {
            GameLoop.AddSystem("SheetPixels", FrameStage.BeforeUpdate, _ => Sweep(false), () => Sweep(true));
        }

        protected void Hold(object pixels)
        {
            lock (Held)
            {
                if (_held == null) Held.Add(this);
                _held = pixels;
                _heldUntil = Time.frameCount + HoldFrames;
            }
        }

        /// <summary>Lets go of the sheets no cell was cut from lately (all of them: <paramref name="all"/>).</summary>
        public static void Sweep(bool all)
        {
            lock (Held)
            {
                for (int i = Held.Count - 1; i >= 0; i--)
                {
                    var s = Held[i];
                    if (!all && Time.frameCount <= s._heldUntil) continue;
                    s._held = null;
                    Held.RemoveAt(i);
                }
            }
        }
    }

    /// <summary>
    /// The decoded pixels of a cut sheet: its cells are cut from them when first needed, which is
    /// mostly in the frames of the loading that decoded the sheet. They are held while cells are
    /// being cut, then only weakly; a cell needed once the sheet is collected has the file decoded
    /// again (and held again, so a screen filling in over several frames decodes it once).
    /// </summary>
    private sealed class SheetPixels : HeldPixels
    {
        private readonly string _file, _path;
        private readonly int _width;
        private WeakReference<byte[]> _pixels;

        public SheetPixels(string file, string path, Texture decoded)
        {
            _file = file; _path = path; _width = decoded.width;
            _pixels = new WeakReference<byte[]>(decoded.Pixels);
            Hold(decoded.Pixels);
        }

        public byte[]? Cut(int x, int yTop, int w, int h)
        {
            byte[]? sheet;
            lock (this)
            {
                if (!_pixels.TryGetTarget(out sheet))
                {
                    var again = Texture.Decode(File.ReadAllBytes(_file), _path);
                    if (again == null || again.width != _width) return null;
                    sheet = again.Pixels;
                    _pixels = new WeakReference<byte[]>(sheet);
                }
            }
            Hold(sheet);
            var px = new byte[w * h * 4];
            CopyCell(sheet, _width, x, yTop, w, h, px);
            return px;
        }
    }

    /// <summary>Copies a cell's rows (left column, top row from the top, size) out of a decoded sheet's pixels.</summary>
    private static void CopyCell(byte[] sheet, int sheetWidth, int x, int top, int w, int h, byte[] cell)
    {
        for (int row = 0; row < h; row++)
            Buffer.BlockCopy(sheet, ((top + row) * sheetWidth + x) * 4, cell, row * w * 4, w * 4);
    }

    /// <summary>
    /// The cells of a grouped sheet decoded straight from its rows when they are first drawn or
    /// read, with no picture of the whole sheet: loading the sheet reads only its size and its
    /// cells' places. A screen draws a few of a sheet's cells, so only those are decoded: the
    /// cells wanted together (see <see cref="Texture.Want"/>) in one pass over the rows, which stops
    /// after the last row any of them needs, each row once unfiltered copied into the cells it
    /// crosses. Cells decoded and not yet taken are held like a decoded sheet (see
    /// <see cref="HeldPixels"/>); a cell needed later has the rows down to it decoded again.
    /// </summary>
    private sealed class CellPixels : HeldPixels, ICutSource
    {
        private readonly string _file;
        private readonly int _width, _height;
        private readonly (int x, int top, int w, int h, int bottom)[] _boxes;
        private readonly bool[] _wanted;
        private WeakReference<byte[]?[]>? _ready;

        private CellPixels(string file, int width, int height, (int x, int top, int w, int h, int bottom)[] boxes)
        {
            _file = file; _width = width; _height = height; _boxes = boxes;
            _wanted = new bool[boxes.Length];
        }

        /// <summary>The sprites of a sheet, or null when its picture is not one the quick reader takes.</summary>
        public static Sprite[]? Read(string file, string sheet, string path, string? group)
        {
            if (!ReadSize(file, out int width, out int height)) return null;
            float ppu;
            List<(string name, Rect rect, Vector2 pivot)> cells;
            try { (ppu, cells) = ReadCells(sheet, height); }
            catch (Exception e)
            {
                Log.Error($"sheet {path} could not be read: {e.Message}");
                return Array.Empty<Sprite>();
            }
            var boxes = new List<(int x, int top, int w, int h, int bottom)>();
            var kept = new List<(string name, Rect rect, Vector2 pivot)>();
            foreach (var c in cells)
            {
                var r = ClipTo(width, height, c.rect);
                var box = CellBox(width, height, r);
                if (box.w < 1 || box.h < 1) { Log.Warn($"sheet {path}: a cell lies outside the picture"); continue; }
                boxes.Add(box);
                kept.Add((c.name, r, c.pivot));
            }
            var source = new CellPixels(file, width, height, boxes.ToArray());
            var list = new List<Sprite>();
            for (int i = 0; i < kept.Count; i++)
            {
                int at = i;
                var sp = CellSprite(boxes[i], () => source.Take(at), kept[i].rect, kept[i].pivot, ppu, path, group, (source, at));
                if (sp == null) { Log.Warn($"sheet {path}: a cell lies outside the picture"); continue; }
                sp.name = kept[i].name;
                list.Add(sp);
            }
            return list.ToArray();
        }

        private static bool ReadSize(string file, out int width, out int height)
        {
            Span<byte> head = stackalloc byte[PngDecoder.HeadLength];
            using (var f = File.OpenRead(file))
            {
                int got = 0, n;
                while (got < head.Length && (n = f.Read(head[got..])) > 0) got += n;
                if (got < head.Length) { width = height = 0; return false; }
            }
            return PngDecoder.TryReadSize(head, out width, out height);
        }

        public void Want(int i)
        {
            lock (this) _wanted[i] = true;
        }

        private byte[]? Take(int i)
        {
            byte[]?[]? ready = null;
            byte[]? px;
            lock (this)
            {
                if (_ready == null || !_ready.TryGetTarget(out ready) || ready[i] == null)
                {
                    _wanted[i] = true;
                    ready = DecodeWanted(ready);
                    if (ready == null) return null;
                    _ready = new WeakReference<byte[]?[]>(ready);
                }
                // the picture keeps them from here on
                px = ready[i];
                ready[i] = null;
            }
            Hold(ready);
            return px;
        }

        /// <summary>
        /// The wanted cells decoded, beside the ones decoded before and not taken yet (under the
        /// lock); null when the file is no longer the picture it was.
        /// </summary>
        private byte[]?[]? DecodeWanted(byte[]?[]? before)
        {
            var cells = before ?? new byte[]?[_boxes.Length];
            var wanted = new List<int>();
            int rows = 0;
            for (int i = 0; i < _boxes.Length; i++)
            {
                if (!_wanted[i]) continue;
                _wanted[i] = false;
                if (cells[i] != null) continue;
                var b = _boxes[i];
                cells[i] = new byte[b.w * b.h * 4];
                wanted.Add(i);
                rows = Math.Max(rows, b.top + b.h);
            }
            byte[] data = File.ReadAllBytes(_file);
            if (!PngDecoder.TryReadHeader(data, out int w, out int h) || w != _width || h != _height
                || !PngDecoder.TryDecodeRows(data, (y, row) =>
                {
                    foreach (int i in wanted)
                    {
                        var b = _boxes[i];
                        if (y < b.top || y >= b.top + b.h) continue;
                        row.Slice(b.x * 4, b.w * 4).CopyTo(cells[i].AsSpan((y - b.top) * b.w * 4));
                    }
                }, rows))
            {
                // not a picture the quick reader takes after all (or damaged): the general decoder's, whole
                var whole = Texture.Decode(data, _file);
                if (whole == null || whole.width != _width || whole.height != _height)
                {
                    foreach (int i in wanted) cells[i] = null;
                    return null;
                }
                var sheet = whole.Pixels;
                foreach (int i in wanted) CopyCell(sheet, _width, _boxes[i].x, _boxes[i].top, _boxes[i].w, _boxes[i].h, cells[i]!);
            }
            return cells;
        }
    }

    /// <summary>
    /// Lets go of every decoded sheet held for cutting its cells (the host calls it once a newly
    /// loaded scene has shown its first frame, before it gives the loading's memory back).
    /// </summary>
    public static void LetGoOfSheets() => HeldPixels.Sweep(true);

    // a sheet's cells as stored: name, rectangle (origin at the picture's lower left), pivot
    private static (float ppu, List<(string name, Rect rect, Vector2 pivot)> cells) ReadCells(string file, int height)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var root = doc.RootElement;
        float ppu = root.TryGetProperty("ppu", out var p) ? p.GetSingle() : 100f;
        var list = new List<(string, Rect, Vector2)>();
        foreach (var c in root.GetProperty("cells").EnumerateArray())
        {
            float x = c.GetProperty("x").GetSingle(), y = c.GetProperty("y").GetSingle();
            float w = c.GetProperty("w").GetSingle(), h = c.GetProperty("h").GetSingle();
            float px = c.TryGetProperty("px", out var e1) ? e1.GetSingle() : 0.5f;
            float py = c.TryGetProperty("py", out var e2) ? e2.GetSingle() : 0.5f;
            string name = c.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
            list.Add((name, new Rect(x, height - y - h, w, h), new Vector2(px, py)));
        }
        return (ppu, list);
    }

    private static Sprite[] ReadSheet(Texture tex, string file, string path, bool cut = false)
    {
        try
        {
            var (ppu, cells) = ReadCells(file, tex.height);
            var source = cut ? new SheetPixels(FilePath(path, "png")!, path, tex) : null;
            var list = new List<Sprite>();
            foreach (var (name, rect, pivot) in cells)
            {
                var sp = cut ? CutCell(tex, source!, ClipTo(tex.width, tex.height, rect), pivot, ppu, path) : Sprite.Create(tex, rect, pivot, ppu);
                if (sp == null) { Log.Warn($"sheet {path}: a cell lies outside the picture"); continue; }
                sp.name = name;
                list.Add(sp);
            }
            return list.ToArray();
        }
        catch (Exception e)
        {
            Log.Error($"sheet {path} could not be read: {e.Message}");
            return Array.Empty<Sprite>();
        }
    }
}
