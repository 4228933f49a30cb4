using System.Globalization;
using System.Text;
using Backstage.Engine;

namespace Backstage.Online;

/// <summary>
/// How week points and group names travel through the shared tree. Points are written and read in
/// the invariant culture (a culture's own minus sign or decimal comma would read back as nothing);
/// whatever another player stored is read defensively: only a finite number counts.
/// </summary>
public static class RankPoints
{
    /// <summary>
    /// The largest sum a ranking row shows and the largest points uploaded (either sign, twelve
    /// digits, as many as the ranking server takes); anything beyond is held there.
    /// </summary>
    public const double MaxShown = 999_999_999_999d;

    /// <summary>The longest group name kept from the shared tree, in letters.</summary>
    public const int MaxNameLength = 24;

    /// <summary>Points as uploaded: a whole number without decimals ("0" for a value that is not a number).</summary>
    public static string Format(float points)
    {
        if (!float.IsFinite(points)) return "0";
        double v = Math.Clamp(Math.Round((double)points, MidpointRounding.AwayFromZero), -MaxShown, MaxShown);
        return v.ToString("F0", CultureInfo.InvariantCulture);
    }

    /// <summary>Whether <see cref="Format"/> writes the points as they are (finite, within <see cref="MaxShown"/>), not held at the limit.</summary>
    public static bool FitsUpload(float points) =>
        float.IsFinite(points) && Math.Abs(Math.Round((double)points, MidpointRounding.AwayFromZero)) <= MaxShown;

    /// <summary>A stored points text as a finite number; false for "NaN", "Infinity", "12abc", empty and the like.</summary>
    public static bool TryParse(string? text, out double points)
    {
        points = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) return false;
        if (!double.IsFinite(v)) return false;
        points = v;
        return true;
    }

    /// <summary>A stored points text counted into a sum: 0 when it is not a finite number.</summary>
    public static double ForSum(string? text) => TryParse(text, out double v) ? v : 0d;

    /// <summary>A sum as a row keeps it: held within the shown range.</summary>
    public static float Shown(double sum) => (float)Math.Clamp(sum, -MaxShown, MaxShown);

    /// <summary>
    /// A group name read from the shared tree, made sane: control characters dropped, cut to
    /// <see cref="MaxNameLength"/> letters (never inside a letter). Still to be escaped where it is
    /// shown as rich text (<see cref="ShowName"/>).
    /// </summary>
    public static string CleanName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        bool clean = name.Length <= MaxNameLength;
        if (clean)
            foreach (char c in name)
                if (char.IsControl(c)) { clean = false; break; }
        if (clean) return name;
        var sb = new StringBuilder(Math.Min(name.Length, MaxNameLength * 2));
        int letters = 0;
        var e = StringInfo.GetTextElementEnumerator(name);
        while (e.MoveNext() && letters < MaxNameLength)
        {
            string el = e.GetTextElement();
            if (el.Length == 1 && char.IsControl(el[0])) continue;
            sb.Append(el);
            letters++;
        }
        return sb.ToString();
    }

    /// <summary>A group name as a text widget shows it: its tags shown, never applied.</summary>
    public static string ShowName(string? name) => RichText.Escape(name);
}
