using System.Text;

namespace Backstage.Engine;

/// <summary>A stretch of text in one style, as read from rich-text tags.</summary>
public readonly struct RichRun
{
    public readonly string Text;
    /// <summary>The colour of a &lt;color&gt; tag around the run, or null for the text's own colour.</summary>
    public readonly Color? Color;
    public readonly bool Bold;
    /// <summary>The size of a &lt;size&gt; tag around the run, or null for the text's own size.</summary>
    public readonly float? Size;
    public RichRun(string text, Color? color, bool bold, float? size) { Text = text; Color = color; Bold = bold; Size = size; }
    public override string ToString() => $"[{Text}|{(Color.HasValue ? ((Color32)Color.Value).ToString() : "-")}{(Bold ? "|b" : "")}{(Size.HasValue ? "|" + Size.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) : "")}]";
}

/// <summary>
/// The game's rich-text tags: &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;, &lt;color=name&gt;
/// and &lt;/color&gt;, nested; &lt;b&gt;...&lt;/b&gt;; &lt;size=N&gt;...&lt;/size&gt;. A colour tag
/// that cannot be read is still a tag: it is not shown, and the text inside it keeps the colour
/// around it, except that "#name" with a known colour name (&lt;color=#black&gt;) means that colour.
/// Anything else between angle brackets is shown as written.
/// </summary>
public static class RichText
{
    /// <summary>Put after '&lt;' by <see cref="Escape"/>: not drawn, and it stops the bracket opening a tag.</summary>
    public const char EscapeMark = '\u200B';

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Hex(0x000000), ["white"] = Hex(0xFFFFFF), ["red"] = Hex(0xFF0000), ["blue"] = Hex(0x0000FF),
        ["yellow"] = Hex(0xFFFF00), ["green"] = Hex(0x008000), ["lime"] = Hex(0x00FF00), ["orange"] = Hex(0xFFA500),
        ["grey"] = Hex(0x808080), ["gray"] = Hex(0x808080), ["cyan"] = Hex(0x00FFFF), ["aqua"] = Hex(0x00FFFF),
        ["magenta"] = Hex(0xFF00FF), ["fuchsia"] = Hex(0xFF00FF), ["brown"] = Hex(0xA52A2A), ["purple"] = Hex(0x800080),
        ["navy"] = Hex(0x000080), ["darkblue"] = Hex(0x0000A0), ["lightblue"] = Hex(0xADD8E6), ["maroon"] = Hex(0x800000),
        ["olive"] = Hex(0x808000), ["silver"] = Hex(0xC0C0C0), ["teal"] = Hex(0x008080), ["pink"] = Hex(0xFFC0CB),
    };

    private static Color Hex(int rgb) => new Color32((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);

    /// <summary>A colour by its tag name (black, white, red, blue, yellow, green, orange, grey...).</summary>
    public static bool TryNamedColor(string name, out Color color) => Named.TryGetValue(name, out color);

    /// <summary>Reads the value of a colour tag; false when it names no colour.</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        value = value.Trim().Trim('"', '\'');
        if (value.StartsWith('#'))
        {
            if (Color.TryParseHtml(value, out color)) return true;
            return Named.TryGetValue(value[1..], out color);
        }
        return Named.TryGetValue(value, out color);
    }

    /// <summary>Text as typed by a player, made safe to show: every tag in it is shown, none applied.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length + 8);
        foreach (char ch in text)
        {
            sb.Append(ch);
            if (ch == '<') sb.Append(EscapeMark);
        }
        return sb.ToString();
    }

    /// <summary>The text as it is shown, without its tags.</summary>
    public static string Strip(string? text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text)) sb.Append(r.Text);
        return sb.ToString();
    }

    /// <summary>Splits rich text into runs of one style, in order; tags are removed.</summary>
    public static List<RichRun> Parse(string? text)
    {
        var runs = new List<RichRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var colors = new List<Color?>();
        var sizes = new List<float?>();
        int bold = 0;
        var sb = new StringBuilder();
        Color? curColor = null; float? curSize = null;

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new RichRun(sb.ToString(), curColor, bold > 0, curSize));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == EscapeMark) { i++; continue; }
            if (ch == '<' && TryReadTag(text, i, out int end, out string tag))
            {
                string lower = tag.ToLowerInvariant();
                bool handled = true;
                Color? nextColor = curColor; float? nextSize = curSize; int nextBold = bold;
                if (lower.StartsWith("color=") || lower == "color")
                {
                    string v = tag.Length > 6 ? tag[6..] : "";
                    colors.Add(curColor);
                    if (TryParseColor(v, out var c)) nextColor = c;
                }
                else if (lower == "/color") { if (colors.Count > 0) { nextColor = colors[^1]; colors.RemoveAt(colors.Count - 1); } }
                else if (lower == "b") nextBold++;
                else if (lower == "/b") nextBold = Math.Max(0, bold - 1);
                else if (lower == "i" || lower == "/i") { }
                else if (lower.StartsWith("size="))
                {
                    sizes.Add(curSize);
                    string v = tag[5..].Trim().Trim('"', '\'');
                    if (v.EndsWith("px")) v = v[..^2];
                    if (float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float s) && s > 0 && s < 1000) nextSize = s;
                }
                else if (lower == "/size") { if (sizes.Count > 0) { nextSize = sizes[^1]; sizes.RemoveAt(sizes.Count - 1); } }
                else handled = false;
                if (handled)
                {
                    if (nextColor != curColor || nextSize != curSize || (nextBold > 0) != (bold > 0)) Flush();
                    curColor = nextColor; curSize = nextSize; bold = nextBold;
                    i = end + 1;
                    continue;
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>A tag "&lt;...&gt;" starting at <paramref name="start"/> on one line; the inside without brackets.</summary>
    private static bool TryReadTag(string text, int start, out int end, out string tag)
    {
        tag = ""; end = -1;
        if (start + 1 >= text.Length || text[start + 1] == EscapeMark) return false;
        for (int j = start + 1; j < text.Length && j - start <= 128; j++)
        {
            char c = text[j];
            if (c == '<' || c == '\n') return false;
            if (c == '>') { end = j; tag = text.Substring(start + 1, j - start - 1); return tag.Length > 0; }
        }
        return false;
    }
}
