using System.Globalization;
using System.Text;

namespace Backstage.GameState;

/// <summary>
/// What a group may be called. A name is what the player typed with the blanks at both ends cut
/// off; it is refused when nothing is left, when it is longer than the ranking server accepts,
/// when it holds control characters (line breaks, tabs, escapes) or when one of the company's
/// groups already carries exactly that name. Anything else is kept as typed (tags included) and
/// escaped wherever it is shown.
/// </summary>
public static class GroupNames
{
    /// <summary>The longest name, in characters; the ranking server holds names to the same limit.</summary>
    public const int MaxLength = 24;

    public const string EmptyText = "그룹명을 입력하세요!";
    public const string DuplicateText = "기존 그룹명이 중복됩니다.\n다른이름으로 변경하세요.";
    public static readonly string TooLongText = "그룹명은 " + MaxLength.ToString(CultureInfo.InvariantCulture) + "자까지 쓸 수 있습니다.";
    public const string ControlText = "그룹명에 쓸 수 없는 문자가 있습니다.";

    /// <summary>The name as it would be stored: the typed text without blanks at either end.</summary>
    public static string Normalize(string? typed) => (typed ?? "").Trim();

    /// <summary>Characters as the player sees them (a pair of surrogates is one).</summary>
    public static int Length(string name)
    {
        int n = 0;
        foreach (var _ in name.EnumerateRunes()) n++;
        return n;
    }

    /// <summary>
    /// Why a name cannot be used, as the message the player sees, or null when it can. The name is
    /// checked as <see cref="Normalize"/> leaves it; duplicates compare exactly (another letter case is
    /// another name).
    /// </summary>
    public static string? Refusal(string? typed, IEnumerable<GroupObject> groups)
    {
        string name = Normalize(typed);
        if (name.Length == 0) return EmptyText;
        foreach (var r in name.EnumerateRunes())
            if (Rune.IsControl(r) || Rune.GetUnicodeCategory(r) is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                return ControlText;
        if (Length(name) > MaxLength) return TooLongText;
        foreach (var g in groups)
            if (g.groupName == name) return DuplicateText;
        return null;
    }
}
