using System.Globalization;
using System.Text;

namespace Backstage.GameState;

/// <summary>
/// What a group may be called, by the same rule the ranking server holds names to. A name is what
/// the player typed with the blanks at both ends cut off (in its composed form, as the server keeps
/// it); it is refused when nothing is left, when it is longer than 24 letters, when it holds
/// characters a player cannot see or type as text (control and format characters, line and
/// paragraph breaks, private or unassigned code points, a broken surrogate) or when one of the
/// company's groups already carries exactly that name. Anything else is kept as typed (tags
/// included) and escaped wherever it is shown.
/// </summary>
public static class GroupNames
{
    /// <summary>The longest name, in characters; the ranking server holds names to the same limit.</summary>
    public const int MaxLength = 24;

    public const string EmptyText = "그룹명을 입력하세요!";
    public const string DuplicateText = "기존 그룹명이 중복됩니다.\n다른이름으로 변경하세요.";
    public static readonly string TooLongText = "그룹명은 " + MaxLength.ToString(CultureInfo.InvariantCulture) + "자까지 쓸 수 있습니다.";
    public const string ControlText = "그룹명에 쓸 수 없는 문자가 있습니다.";

    /// <summary>The name as it would be stored: the typed text without blanks at either end, composed.</summary>
    public static string Normalize(string? typed)
    {
        string t = (typed ?? "").Trim();
        try { return t.Normalize(NormalizationForm.FormC); }
        catch (ArgumentException) { return t; }   // a broken surrogate: refused below
    }

    /// <summary>Letters as the player sees them (a letter with its marks, an emoji, is one).</summary>
    public static int Length(string name) => new StringInfo(name).LengthInTextElements;

    /// <summary>
    /// Why a name cannot be used, as the message the player sees, or null when it can. The name is
    /// checked as <see cref="Normalize"/> leaves it; duplicates compare exactly (another letter case is
    /// another name).
    /// </summary>
    public static string? Refusal(string? typed, IEnumerable<GroupObject> groups)
    {
        string name = Normalize(typed);
        if (name.Length == 0) return EmptyText;
        if (HasBrokenSurrogate(name)) return ControlText;
        foreach (var r in name.EnumerateRunes())
            if (Rune.GetUnicodeCategory(r) is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse)
                return ControlText;
        if (Length(name) > MaxLength) return TooLongText;
        foreach (var g in groups)
            if (g.groupName == name) return DuplicateText;
        return null;
    }

    private static bool HasBrokenSurrogate(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return true;
        }
        return false;
    }
}
