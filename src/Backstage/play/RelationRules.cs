using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Play;

/// <summary>
/// The rules of a relation event between two members: who speaks which line, how one addresses
/// the other (by age and sex, name or nickname by how close they are), the line with its
/// particles mended, and the change of their mutual relation.
/// </summary>
public static class RelationRules
{
    /// <summary>The year an idol was born; 0 when it is not recorded.</summary>
    public static int BirthYear(IdolObject idol) => idol.births is { Length: > 0 } b ? b[0] : 0;

    /// <summary>Is <paramref name="target"/> born in an earlier year than <paramref name="focus"/>?</summary>
    public static bool IsOlder(IdolObject target, IdolObject focus) => BirthYear(target) < BirthYear(focus);

    /// <summary>Does the main idol (A) speak line <paramref name="line"/>? With startA set the partner opens and closes.</summary>
    public static bool ASpeaks(bool startA, int line) => startA ? line == 1 : line != 1;

    /// <summary>
    /// What <paramref name="focus"/> calls <paramref name="target"/>: an older idol by nickname
    /// (when close, above 40) or name, followed by 오빠, 형, 누나 or 언니; anyone else by nickname
    /// (above 20) or name alone; "친구" when that comes out empty. As the player typed it: a
    /// caller putting it into a rich-text line escapes it.
    /// </summary>
    public static string GetNewNickName(IdolObject target, IdolObject focus, float relationData)
    {
        string nick = target.nickName ?? "";
        string name = target.idolName ?? "";
        string result;
        if (IsOlder(target, focus))
        {
            result = relationData > 40f && nick.Length > 0 ? nick : name;
            result += (target.isMan, focus.isMan) switch
            {
                (true, false) => "오빠",
                (true, true) => "형",
                (false, true) => "누나",
                _ => "언니",
            };
        }
        else
        {
            result = relationData > 20f && nick.Length > 0 ? nick : name;
        }
        return result.Length == 0 ? "친구" : result;
    }

    /// <summary>
    /// One line of the dialogue as shown: the form for an older addressee or not, the nickname in
    /// the place of "**" (escaped, so a typed name never opens a colour tag), and the particles after
    /// 형 mended. A line index past the third gives an empty text.
    /// </summary>
    public static string LineText(RelationObj row, int line, IdolObject speaker, IdolObject addressee, string nickname)
    {
        string[]? forms = line switch { 0 => row.comment1, 1 => row.comment2, 2 => row.comment3, _ => null };
        if (forms == null) return "";
        int form = IsOlder(addressee, speaker) ? 1 : 0;
        string text = form < forms.Length ? forms[form] ?? "" : "";
        text = text.Replace("**", RichText.Escape(nickname));
        return text.Replace("형는", "형은").Replace("형가", "형이");
    }

    /// <summary>A's value towards B, the entry made (at 0) when missing; both idols get a dictionary.</summary>
    public static float Read(IdolObject a, IdolObject b)
    {
        a.relationship ??= new Dictionary<int, float> { [b.idIdol] = 0f };
        b.relationship ??= new Dictionary<int, float> { [a.idIdol] = 0f };
        if (!a.relationship.TryGetValue(b.idIdol, out float v))
        {
            a.relationship[b.idIdol] = 0f;
            v = 0f;
        }
        return v;
    }

    /// <summary>
    /// The change of a relation: up by a draw of 0.5..2 (raised by the main idol's relation trait),
    /// at most 100; down by a draw of 0.2..1.5, at least 0. Both idols' entries get the new value.
    /// Gives the change drawn (negative when falling) and the new value.
    /// </summary>
    public static (float change, float value) Change(IdolObject a, IdolObject b, bool rising, float traitRate, float current)
    {
        float change;
        float value;
        if (rising)
        {
            change = Rand.Range(0.5f, 2f) * (1f + traitRate / 100f);
            value = MathF.Min(current + change, 100f);
        }
        else
        {
            change = -Rand.Range(0.2f, 1.5f);
            value = MathF.Max(current + change, 0f);
        }
        a.relationship ??= new Dictionary<int, float>();
        b.relationship ??= new Dictionary<int, float>();
        a.relationship[b.idIdol] = value;
        b.relationship[a.idIdol] = value;
        return (change, value);
    }

    /// <summary>The message of a change, coloured blue when rising and red when falling.</summary>
    public static string Message(float change, float value)
    {
        var inv = CultureInfo.InvariantCulture;
        bool up = change > 0f;
        string c = up ? "blue" : "red";
        return "서로의 관계가 <color=" + c + ">" + MathF.Abs(change).ToString("F2", inv) + "점 </color> " + (up ? "상승" : "하락")
            + "하여  <color=" + c + ">" + value.ToString("F1", inv) + "점 </color> 되었습니다.";
    }
}
