using System.Globalization;

namespace Backstage.GameState;

/// <summary>
/// What the idol editor's name view accepts: a name and a nickname within their lengths, and a
/// birth date that is a real date of a plausible year, typed in digits. Everything is checked
/// before anything changes, so a refused save leaves the idol as it was.
/// </summary>
public static class IdolProfileRules
{
    public const int NameLimit = 10;
    public const int NickLimit = 12;
    public const int FirstYear = 1900;

    public const string MissingPartText = "생년월일을 모두 입력해 주세요.";
    public const string NotDigitsText = "생년월일은 숫자로만 입력해 주세요.";
    public const string NoSuchDateText = "없는 날짜예요. 월과 일을 확인해 주세요.";
    public const string NameTooLongText = "이름은 10자, 별명은 12자까지 쓸 수 있어요.";

    /// <summary>The refusal shown for a year out of range, naming the range.</summary>
    public static string YearRangeText(int thisYear) => $"태어난 해는 {FirstYear}년부터 {thisYear}년 사이로 입력해 주세요.";

    /// <summary>
    /// Checks the five fields of the name view. Null when they can be saved; otherwise the message
    /// telling the player why not. <paramref name="births"/> is the date (year, month, day), or
    /// null when the three birth fields are all empty (the idol keeps what it has).
    /// </summary>
    public static string? Check(string? name, string? nick, string? year, string? month, string? day, int thisYear, out int[]? births)
    {
        births = null;
        if (Length(name) > NameLimit || Length(nick) > NickLimit) return NameTooLongText;
        string y = (year ?? "").Trim(), m = (month ?? "").Trim(), d = (day ?? "").Trim();
        if (y.Length == 0 && m.Length == 0 && d.Length == 0) return null;
        if (y.Length == 0 || m.Length == 0 || d.Length == 0) return MissingPartText;
        if (!Digits(y, 4) || !Digits(m, 2) || !Digits(d, 2)) return NotDigitsText;
        int yy = int.Parse(y, CultureInfo.InvariantCulture), mm = int.Parse(m, CultureInfo.InvariantCulture), dd = int.Parse(d, CultureInfo.InvariantCulture);
        if (y.Length != 4 || yy < FirstYear || yy > thisYear) return YearRangeText(thisYear);
        if (mm < 1 || mm > 12 || dd < 1 || dd > DateTime.DaysInMonth(yy, mm)) return NoSuchDateText;
        births = new[] { yy, mm, dd };
        return null;
    }

    private static int Length(string? s) => string.IsNullOrEmpty(s) ? 0 : new StringInfo(s).LengthInTextElements;

    private static bool Digits(string s, int maxLength)
    {
        if (s.Length == 0 || s.Length > maxLength) return false;
        foreach (char c in s) if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>A birth part as the name view shows it: the number, or empty when the record has none.</summary>
    public static string Part(int[]? births, int i) => births != null && i >= 0 && i < births.Length ? births[i].ToString(CultureInfo.InvariantCulture) : "";
}
