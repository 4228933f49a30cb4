namespace Backstage.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }
public enum FontStyle { Normal, Bold }

/// <summary>
/// How a text of unbounded width (a player's name, a count of points or fans) keeps to its box.
/// <see cref="OneLine"/>: on one line, smaller as far as <see cref="Text.FitFloor"/> of its size,
/// then cut with "…". <see cref="Wrap"/>: wrapped at the box's width, smaller as far as the floor
/// while it is taller than the box, then cut with "…" after the last line that fits.
/// </summary>
public enum TextFit { None, OneLine, Wrap }

/// <summary>
/// Lays text out in lines: rich-text runs, line feeds, wrapping at spaces to a width (a word
/// longer than the width is broken between characters), line spacing. Positions are in the
/// text's own units with x from the line's start and lines counted down from the top.
/// </summary>
internal sealed class TextLayout
{
    internal struct Item
    {
        public int Codepoint;
        public Font Font;
        public float Size;
        public Color? Color;
        public float X;        // from the line start
        public float Advance;
        public int GlyphId;
    }

    internal struct Line
    {
        public int Start, Count;
        /// <summary>
        /// Height includes the line spacing factor; Ascent does not.
        /// </summary>
        public float Width, Ascent, Height;
    }

    public readonly List<Item> Items = new();
    public readonly List<Line> Lines = new();
    public float Width;   // widest line
    public float Height;  // all lines

    public struct Settings
    {
        public Font Font;
        public Font? BoldFont;
        public float Size;
        public bool Bold;
        public bool Rich;
        public float WrapWidth;   // <= 0: no wrapping
        public float LineSpacing;
    }

    public static TextLayout Build(string? text, in Settings s)
    {
        var layout = new TextLayout();
        layout.Run(text ?? "", s);
        return layout;
    }

    private void Run(string text, in Settings s)
    {
        // 1. characters with their style
        var chars = new List<Item>(text.Length);
        IEnumerable<RichRun> runs = s.Rich ? RichText.Parse(text) : new[] { new RichRun(text, null, false, null) };
        foreach (var run in runs)
        {
            var font = (run.Bold || s.Bold) && s.BoldFont != null ? s.BoldFont : s.Font;
            float size = run.Size ?? s.Size;
            string t = run.Text;
            for (int i = 0; i < t.Length; i++)
            {
                int cp = t[i];
                // A surrogate pair becomes one item, and the extra i++ steps over its low half.
                if (char.IsHighSurrogate(t[i]) && i + 1 < t.Length && char.IsLowSurrogate(t[i + 1])) { cp = char.ConvertToUtf32(t[i], t[i + 1]); i++; }
                // Skipped before measuring, so "\r\n" gives a single break.
                if (cp == '\r' || cp == RichText.EscapeMark || cp == 0xFEFF) continue;
                var item = new Item { Codepoint = cp, Font = font, Size = size, Color = run.Color, GlyphId = -1 };
                // A tab is a fixed four spaces wide, not a tab stop: a space advance of 5 gives
                // 20. It keeps its own code point, so lines neither wrap at it nor trim it from
                // their width.
                if (cp == '\t') { var m = font.Metrics(' ', size); item.GlyphId = m.GlyphId; item.Advance = m.Advance * 4; }
                else if (cp != '\n')
                {
                    var m = font.Metrics(cp, size);
                    item.GlyphId = m.GlyphId;
                    item.Advance = m.Advance;
                }
                chars.Add(item);
            }
        }

        // 2. lines
        float wrap = s.WrapWidth;
        int n = chars.Count, pos = 0;
        while (true)
        {
            float x = 0;
            int lastSpace = -1, end = pos;
            bool hard = false;
            for (; end < n; end++)
            {
                var c = chars[end];
                if (c.Codepoint == '\n') { hard = true; break; }
                float nx = x + (end > pos ? KernBetween(chars[end - 1], c) : 0) + c.Advance;
                // Spaces may run past the width, so a break always falls before a visible
                // character. The end > pos test keeps at least one character per line; without it,
                // a glyph wider than the wrap width would loop forever.
                if (wrap > 0 && nx > wrap + 0.01f && end > pos && c.Codepoint != ' ') break;
                x = nx;
                if (c.Codepoint == ' ') lastSpace = end;
            }
            if (hard) { AddLine(chars, pos, end, s); pos = end + 1; continue; }
            // Also reached with pos == n, so empty text gives one empty line and "a\n" gives two
            // lines.
            if (end >= n) { AddLine(chars, pos, n, s); break; }
            // wrapped: at the last space when the line has one, else between two characters
            if (lastSpace >= pos) { AddLine(chars, pos, lastSpace, s); pos = lastSpace + 1; }
            else { AddLine(chars, pos, end, s); pos = end; }
        }
        Height = 0; Width = 0;
        foreach (var l in Lines) { Height += l.Height; Width = MathF.Max(Width, l.Width); }
    }

    /// <summary>
    /// Cuts the layout to a box: every line wider than <paramref name="width"/> and, when the lines
    /// are taller than <paramref name="height"/> (0: no limit), the last line that fits, end in an
    /// ellipsis in the style of the character before it. Lines below it are dropped.
    /// </summary>
    public void Cut(float width, float height)
    {
        int keep = Lines.Count;
        if (height > 0)
        {
            float h = 0; keep = 0;
            while (keep < Lines.Count && (keep == 0 || h + Lines[keep].Height <= height + 0.01f)) h += Lines[keep++].Height;
        }
        var items = new List<Item>(Items);
        var lines = new List<Line>(Lines);
        Items.Clear(); Lines.Clear();
        for (int li = 0; li < keep; li++)
        {
            var line = lines[li];
            bool dropped = li == keep - 1 && keep < lines.Count;
            if (line.Width <= width + 0.01f && !dropped)
            {
                int start = Items.Count;
                for (int i = line.Start; i < line.Start + line.Count; i++) Items.Add(items[i]);
                line.Start = start; Lines.Add(line);
                continue;
            }
            // the style of the last character kept carries the ellipsis
            var last = line.Count > 0 ? items[line.Start + line.Count - 1] : items[Math.Max(0, line.Start - 1)];
            var m = last.Font.Metrics(Ellipsis, last.Size);
            var dots = new Item { Codepoint = Ellipsis, Font = last.Font, Size = last.Size, Color = last.Color, GlyphId = m.GlyphId, Advance = m.Advance };
            int n = line.Count;
            while (n > 0 && (items[line.Start + n - 1].Codepoint == ' ' || items[line.Start + n - 1].X + items[line.Start + n - 1].Advance + dots.Advance > width + 0.01f)) n--;
            var cut = new Line { Start = Items.Count, Ascent = line.Ascent, Height = line.Height };
            for (int i = line.Start; i < line.Start + n; i++) Items.Add(items[i]);
            dots.X = n > 0 ? items[line.Start + n - 1].X + items[line.Start + n - 1].Advance : 0;
            Items.Add(dots);
            cut.Count = n + 1;
            cut.Width = dots.X + dots.Advance;
            Lines.Add(cut);
        }
        Height = 0; Width = 0;
        foreach (var l in Lines) { Height += l.Height; Width = MathF.Max(Width, l.Width); }
    }

    /// <summary>The character that ends a cut text.</summary>
    public const char Ellipsis = '\u2026';

    /// <summary>
    /// Kerning applies only within one font and size; a colour change does not interrupt it.
    /// </summary>
    private static float KernBetween(in Item a, in Item b)
        => ReferenceEquals(a.Font, b.Font) && a.Size == b.Size ? a.Font.Kerning(a.GlyphId, b.GlyphId, a.Size) : 0;

    private void AddLine(List<Item> chars, int start, int end, in Settings s)
    {
        // trailing spaces do not count toward the width (so centred lines stay centred)
        int visibleEnd = end;
        while (visibleEnd > start && chars[visibleEnd - 1].Codepoint == ' ') visibleEnd--;
        var line = new Line { Start = Items.Count };
        float x = 0, ascent = 0, height = 0;
        float maxSize = 0;
        for (int i = start; i < end; i++)
        {
            var c = chars[i];
            if (i > start) x += KernBetween(chars[i - 1], c);
            // c is a struct copy, so X must be set before the Add.
            c.X = x;
            x += c.Advance;
            Items.Add(c);
            if (i < visibleEnd) line.Width = x;
            maxSize = MathF.Max(maxSize, c.Size);
            var vm = c.Font.VerticalMetrics(c.Size);
            ascent = MathF.Max(ascent, vm.ascent);
            height = MathF.Max(height, vm.lineHeight);
        }
        // No characters were added, so the base font and size give an empty line its height.
        if (maxSize == 0)
        {
            var vm = s.Font.VerticalMetrics(s.Size);
            ascent = vm.ascent; height = vm.lineHeight;
        }
        line.Count = Items.Count - line.Start;
        line.Ascent = ascent;
        line.Height = height * (s.LineSpacing <= 0 ? 1f : s.LineSpacing);
        Lines.Add(line);
    }
}
