using System.Globalization;
using System.Text;

namespace Backstage.GameState;

/// <summary>
/// What a group may be called. The ranking server compiles this same file and holds uploaded names
/// to it, so a name the game accepts is stored and one it refuses is refused there too. A name is
/// what the player typed with the blanks at both ends cut off (in its composed form, as the server
/// keeps it); it is refused when nothing is left, when it is longer than 24 letters or takes more
/// than <see cref="MaxBytes"/> bytes (a letter piled with hundreds of marks is still one letter),
/// or when it holds characters a player cannot see or type as text (control and format characters,
/// line and paragraph breaks, private or unassigned code points, a broken surrogate). Anything
/// else is kept as typed (tags included) and escaped wherever it is shown.
/// </summary>
// no access modifier here: the game's part of the class makes it public, the server keeps its copy
// to itself
static partial class GroupNames
{
    /// <summary>The longest name, in letters as the player sees them.</summary>
    public const int MaxLength = 24;

    /// <summary>
    /// The longest name in UTF-8 bytes: room for 24 letters of Korean (3 bytes each) or of emoji with a
    /// skin tone, flags (8 each), not for a letter piled with marks.
    /// </summary>
    public const int MaxBytes = 192;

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

    /// <summary>Why a name cannot be used whatever groups the company has, as the message the player sees, or null.</summary>
    public static string? FormRefusal(string? typed)
    {
        string name = Normalize(typed);
        if (name.Length == 0) return EmptyText;
        if (HasBrokenSurrogate(name)) return ControlText;
        foreach (var r in name.EnumerateRunes())
            if (Rune.GetUnicodeCategory(r) is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse)
                return ControlText;
        if (Encoding.UTF8.GetByteCount(name) > MaxBytes || Length(name) > MaxLength) return TooLongText;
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
