namespace Backstage.Engine;

/// <summary>
/// A text in a UI rectangle, in the game's Korean font: size, colour, one of nine alignments,
/// line spacing, wrapping to the rectangle's width, "\n" line feeds and rich-text colour tags.
/// <see cref="preferredHeight"/> is the height of the text wrapped at the current width, so code
/// can size a list row to its text. An outline or a drop shadow helps text over pictures.
/// A text that shows a player's name or an unbounded number sets <see cref="fit"/>, so it keeps to
/// its box: smaller down to <see cref="FitFloor"/> of its size, then cut with "…".
/// Texts do not catch touches unless <see cref="Graphic.raycastTarget"/> is set.
/// </summary>
public class Text : Graphic
{
    public enum Effect { None, Outline, Shadow }

    private string _text = "";
    private Font? _font;
    private int _fontSize = 24;
    private FontStyle _fontStyle;
    private float _lineSpacing = 1f;
    private bool _supportRichText = true;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    public Effect effect;
    public Color effectColor = new(0, 0, 0, 0.5f);
    /// <summary>Outline thickness or shadow offset in canvas units (x right, y up).</summary>
    public Vector2 effectDistance = new(1.5f, -1.5f);

    public Text() { raycastTarget = false; }

    public virtual string text { get => _text; set { value ??= ""; if (_text == value) return; _text = value; Invalidate(); } }
    public Font? font { get => _font ??= Font.Default; set { _font = value; Invalidate(); } }
    public int fontSize { get => _fontSize; set { value = Math.Max(1, value); if (_fontSize == value) return; _fontSize = value; Invalidate(); } }
    public FontStyle fontStyle { get => _fontStyle; set { _fontStyle = value; Invalidate(); } }
    public float lineSpacing { get => _lineSpacing; set { _lineSpacing = value; Invalidate(); } }
    public bool supportRichText { get => _supportRichText; set { _supportRichText = value; Invalidate(); } }
    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set { _horizontalOverflow = value; Invalidate(); } }
    /// <summary>How the text keeps to its box when it is too long for it (see <see cref="TextFit"/>).</summary>
    public TextFit fit { get => _fit; set { if (_fit == value) return; _fit = value; Invalidate(); } }
    private TextFit _fit;

    /// <summary>How small a fitted text may get, as a part of its size, before it is cut.</summary>
    public const float FitFloor = 0.7f;
    /// <summary>The size the text is shown at (below <see cref="fontSize"/> when fitted smaller).</summary>
    public float shownFontSize { get { Layout(); return _shownSize; } }
    /// <summary>True when the text was too long for its box even at the floor and ends in "…".</summary>
    public bool isCut { get { Layout(); return _cut; } }
    private float _shownSize;
    private bool _cut;

    // ---- layout (cached) ----
    private TextLayout? _layout;
    private float _layoutWidth = float.NaN, _layoutHeight = float.NaN;
    private TextLayout? _unwrapped;

    private void Invalidate() { _layout = null; _unwrapped = null; _quads.Clear(); _quadsFor = null; }

    private TextLayout.Settings Settings(float wrapWidth)
    {
        var f = font;
        return new TextLayout.Settings
        {
            Font = f!,
            BoldFont = Font.DefaultBold,
            Size = _fontSize,
            Bold = _fontStyle == FontStyle.Bold,
            Rich = _supportRichText,
            WrapWidth = wrapWidth,
            LineSpacing = _lineSpacing,
        };
    }

    /// <summary>The layout at the rectangle's width (or unwrapped when the text overflows sideways).</summary>
    internal TextLayout? Layout()
    {
        if (font == null) return null;
        if (_fit != TextFit.None)
        {
            var r = rectTransform.rect;
            if (_layout != null && _layoutWidth == r.width && _layoutHeight == r.height) return _layout;
            _layout = Fitted(r.width, r.height);
            _layoutWidth = r.width; _layoutHeight = r.height;
            _quadsFor = null;
            return _layout;
        }
        float w = _horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : 0f;
        if (_horizontalOverflow == HorizontalWrapMode.Wrap && w <= 0) w = 0.0001f;
        if (_layout != null && _layoutWidth == w) return _layout;
        _layout = TextLayout.Build(_text, Settings(w));
        _layoutWidth = w;
        _shownSize = _fontSize; _cut = false;
        _quadsFor = null;
        return _layout;
    }

    /// <summary>The layout kept to a box of the given size (see <see cref="fit"/>).</summary>
    private TextLayout Fitted(float w, float h)
    {
        bool wrap = _fit == TextFit.Wrap;
        var s = Settings(wrap ? MathF.Max(w, 0.0001f) : 0f);
        bool Fits(TextLayout l) => wrap ? h <= 0 || l.Height <= h + 0.01f : l.Width <= w + 0.01f;
        _shownSize = _fontSize; _cut = false;
        var layout = TextLayout.Build(_text, s);
        if (Fits(layout)) return layout;
        int floor = Math.Max(1, (int)MathF.Ceiling(_fontSize * FitFloor));
        // a first guess from how far it runs over (width goes with the size, wrapped height about
        // with its square), then whole sizes down to the floor
        float over = wrap ? MathF.Sqrt(MathF.Max(h, 0) / layout.Height) : MathF.Max(w, 0) / layout.Width;
        // (a text so small that its floor is its size is only cut)
        int size = Math.Clamp((int)MathF.Floor(_fontSize * over), floor, Math.Max(floor, _fontSize - 1));
        while (true)
        {
            s.Size = size;
            layout = TextLayout.Build(_text, s);
            if (Fits(layout) || size <= floor) break;
            size--;
        }
        if (Fits(layout))
        {
            // the guess may have gone lower than needed: the largest size that fits
            while (size + 1 < _fontSize)
            {
                s.Size = size + 1;
                var up = TextLayout.Build(_text, s);
                if (!Fits(up)) break;
                layout = up; size++;
            }
        }
        else
        {
            layout.Cut(MathF.Max(w, 0), wrap ? MathF.Max(h, 0) : 0);
            _cut = true;
        }
        _shownSize = size;
        return layout;
    }

    /// <summary>What the player reads: the text without its tags, as cut to its box.</summary>
    public string shownText
    {
        get
        {
            var layout = Layout();
            if (layout == null) return plainText;
            var sb = new System.Text.StringBuilder();
            for (int li = 0; li < layout.Lines.Count; li++)
            {
                if (li > 0) sb.Append('\n');
                var line = layout.Lines[li];
                for (int i = line.Start; i < line.Start + line.Count; i++)
                    if (layout.Items[i].Codepoint != '\n') sb.Append(char.ConvertFromUtf32(layout.Items[i].Codepoint));
            }
            return sb.ToString();
        }
    }

    /// <summary>
    /// The rectangle the shown glyphs cover, in the same local space as the rectangle (placed as
    /// they are drawn at the design size), or null when nothing shows.
    /// </summary>
    public Rect? inkRect
    {
        get
        {
            var layout = Layout();
            if (layout == null || _text.Length == 0) return null;
            var rect = rectTransform.rect;
            int h = (int)alignment % 3, v = (int)alignment / 3;
            float y = v switch { 0 => rect.yMax, 1 => rect.center.y + layout.Height / 2f, _ => rect.yMin + layout.Height };
            float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
            foreach (var line in layout.Lines)
            {
                float baseline = MathF.Round(y - line.Ascent), lineBottom = y - line.Height;
                y -= line.Height;
                if (verticalOverflow == VerticalWrapMode.Truncate && lineBottom < rect.yMin - 0.5f && line.Count > 0) break;
                float x0 = MathF.Round(h switch { 0 => rect.xMin, 1 => rect.center.x - line.Width / 2f, _ => rect.xMax - line.Width });
                for (int i = line.Start; i < line.Start + line.Count; i++)
                {
                    var it = layout.Items[i];
                    if (it.GlyphId < 0 || it.Codepoint == ' ' || it.Codepoint == '\t') continue;
                    var g = it.Font.Raster(it.GlyphId, Math.Max(1, (int)MathF.Round(it.Size)));
                    if (g == null || g.Width == 0 || g.Height == 0) continue;
                    float gx = x0 + MathF.Round(it.X) + g.OffsetX, gTop = baseline - g.OffsetY;
                    xMin = MathF.Min(xMin, gx); xMax = MathF.Max(xMax, gx + g.Width);
                    yMax = MathF.Max(yMax, gTop); yMin = MathF.Min(yMin, gTop - g.Height);
                }
            }
            return xMin > xMax ? null : new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
        }
    }

    /// <summary>The layout of the text wrapped at a given width (0 or less: not wrapped).</summary>
    public Vector2 Measure(float wrapWidth)
    {
        if (font == null) return Vector2.zero;
        var l = TextLayout.Build(_text, Settings(wrapWidth));
        return new Vector2(l.Width, l.Height);
    }

    /// <summary>The width of the widest line, unwrapped.</summary>
    public float preferredWidth
    {
        get
        {
            if (font == null) return 0;
            _unwrapped ??= TextLayout.Build(_text, Settings(0));
            return _unwrapped.Width;
        }
    }

    /// <summary>The height of the text wrapped at the rectangle's current width.</summary>
    public float preferredHeight => Layout()?.Height ?? 0f;

    /// <summary>Number of lines at the current width.</summary>
    public int lineCount => Layout()?.Lines.Count ?? 0;

    /// <summary>The text without its tags (what the player reads).</summary>
    public string plainText => _supportRichText ? RichText.Strip(_text) : _text;

    /// <summary>
    /// Where a caret before character <paramref name="index"/> of the shown text goes: x and the
    /// bottom y of its line in the rectangle's local space (pivot at the origin), and the line height.
    /// Counts characters of the text as shown (tags removed).
    /// </summary>
    public Rect CaretPosition(int index)
    {
        var layout = Layout();
        var r = rectTransform.rect;
        // the rectangle's anchor point is its pivot; positions here are relative to its centre
        var pivotOffset = new Vector2(r.center.x, r.center.y);
        if (layout == null || layout.Lines.Count == 0) return new Rect(r.xMin - pivotOffset.x, r.yMin - pivotOffset.y, 0, _fontSize);
        int h = (int)alignment % 3, v = (int)alignment / 3;
        float top = v switch { 0 => r.yMax, 1 => r.center.y + layout.Height / 2f, _ => r.yMin + layout.Height };
        // find the line holding the character (line feeds and wrapped spaces are not items)
        int counted = 0;
        float y = top;
        var plain = plainText.Replace("\r", "");
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            int lineChars = line.Count;
            // a line ends with a line feed or a wrapped space that the layout dropped
            int gap = 0;
            int endIdx = counted + lineChars;
            if (endIdx < plain.Length && (plain[endIdx] == '\n' || plain[endIdx] == ' ')) gap = 1;
            if (index <= counted + lineChars || li == layout.Lines.Count - 1)
            {
                int k = Math.Clamp(index - counted, 0, lineChars);
                float x0 = h switch { 0 => r.xMin, 1 => r.center.x - line.Width / 2f, _ => r.xMax - line.Width };
                float x = k < lineChars ? layout.Items[line.Start + k].X : (lineChars > 0 ? layout.Items[line.Start + lineChars - 1].X + layout.Items[line.Start + lineChars - 1].Advance : 0);
                return new Rect(x0 + x - pivotOffset.x, y - line.Height - pivotOffset.y, 0, line.Height);
            }
            counted += lineChars + gap;
            y -= line.Height;
        }
        return new Rect(r.xMin - pivotOffset.x, r.yMin - pivotOffset.y, 0, _fontSize);
    }

    // ---- drawing ----
    private readonly struct Quad
    {
        public readonly Texture Page; public readonly Rect Src, Dst; public readonly Color? Color;
        public Quad(Texture p, Rect s, Rect d, Color? c) { Page = p; Src = s; Dst = d; Color = c; }
    }
    private readonly List<Quad> _quads = new();
    private object? _quadsFor;
    private int _quadsPixelSize;
    private Rect _quadsRect;
    // alignment and truncation are plain fields: the placed glyphs remember what they were built for
    private TextAnchor _quadsAlignment;
    private VerticalWrapMode _quadsOverflow;

    protected internal override void OnDraw(UIDraw draw)
    {
        var layout = Layout();
        if (layout == null || _text.Length == 0) return;
        var rect = rectTransform.rect;
        float k = Mathf.Clamp(draw.PixelScale, 0.05f, 16f);
        // rasterise at the size the text takes on the design screen, so scaled texts stay sharp
        int scaleKey = (int)MathF.Round(k * 64f);
        if (!ReferenceEquals(_quadsFor, layout) || _quadsPixelSize != scaleKey || _quadsRect != rect
            || _quadsAlignment != alignment || _quadsOverflow != verticalOverflow)
            BuildQuads(layout, rect, scaleKey / 64f);
        var baseColor = drawColor; baseColor.a *= draw.Alpha;
        if (baseColor.a <= 0) return;
        if (effect != Effect.None && effectColor.a > 0)
        {
            var ec = effectColor; ec.a *= baseColor.a;
            if (effect == Effect.Shadow) DrawQuads(draw, effectDistance.x, effectDistance.y, ec, true);
            else
            {
                float dx = MathF.Abs(effectDistance.x), dy = MathF.Abs(effectDistance.y);
                for (int j = -1; j <= 1; j++)
                    for (int i = -1; i <= 1; i++)
                        if (i != 0 || j != 0) DrawQuads(draw, i * dx, j * dy, ec, true);
            }
        }
        DrawQuads(draw, 0, 0, baseColor, false);
    }

    private void DrawQuads(UIDraw draw, float ox, float oy, Color tint, bool flat)
    {
        foreach (var q in _quads)
        {
            Color c = tint;
            if (!flat && q.Color is Color rc) c = new Color(rc.r, rc.g, rc.b, rc.a * tint.a);
            var d = ox == 0 && oy == 0 ? q.Dst : new Rect(q.Dst.x + ox, q.Dst.y + oy, q.Dst.width, q.Dst.height);
            draw.DrawTexture(q.Page, q.Src, d, c);
        }
    }

    private void BuildQuads(TextLayout layout, Rect rect, float k)
    {
        _quads.Clear();
        _quadsFor = layout; _quadsPixelSize = (int)MathF.Round(k * 64f); _quadsRect = rect;
        _quadsAlignment = alignment; _quadsOverflow = verticalOverflow;
        int h = (int)alignment % 3, v = (int)alignment / 3;
        float top = v switch
        {
            0 => rect.yMax,
            1 => rect.center.y + layout.Height / 2f,
            _ => rect.yMin + layout.Height,
        };
        float y = top;
        foreach (var line in layout.Lines)
        {
            float baseline = y - line.Ascent;
            float lineBottom = y - line.Height;
            y -= line.Height;
            if (verticalOverflow == VerticalWrapMode.Truncate && lineBottom < rect.yMin - 0.5f && line.Count > 0) break;
            float x0 = h switch
            {
                0 => rect.xMin,
                1 => rect.center.x - line.Width / 2f,
                _ => rect.xMax - line.Width,
            };
            // whole design pixels keep glyphs sharp
            x0 = MathF.Round(x0 * k) / k;
            baseline = MathF.Round(baseline * k) / k;
            for (int i = line.Start; i < line.Start + line.Count; i++)
            {
                var it = layout.Items[i];
                if (it.GlyphId < 0 || it.Codepoint == ' ' || it.Codepoint == '\t') continue;
                int px = Math.Max(1, (int)MathF.Round(it.Size * k));
                var g = it.Font.Raster(it.GlyphId, px);
                if (g == null) continue;
                float gx = x0 + MathF.Round(it.X * k) / k + g.OffsetX / k;
                float gTop = baseline - g.OffsetY / k;
                _quads.Add(new Quad(g.Page, g.Src, new Rect(gx, gTop - g.Height / k, g.Width / k, g.Height / k), it.Color));
            }
        }
    }
}
