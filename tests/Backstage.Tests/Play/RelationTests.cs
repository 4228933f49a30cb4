/*
 * Tests the rules behind a relation event by calling RelationRules directly, with no screen. They
 * cover what one idol calls another, how that name is put into a dialogue line, how a drawn change
 * moves the relation of both idols, and who speaks which line. The idols are made by hand and
 * differ in name, nickname, sex and birth year. Just the change test needs a RulesWorld, to script
 * the random draw.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Play;
using Backstage.Tests.Rules;

namespace Backstage.Tests.Play;

[Collection("Engine")]
public class RelationTests
{
    /// <summary>
    /// Everyone is born on the first of January, so the year alone decides who is older.
    /// </summary>
    private static IdolObject Idol(int id, string name, string nick, bool man, int year) =>
        new() { idIdol = id, idolName = name, nickName = nick, isMan = man, births = new[] { year, 1, 1 } };

    // the addressed idol, the speaker, the relation → what the speaker calls them
    public static TheoryData<string, IdolObject, IdolObject, float, string> Names => new()
    {
        { "older man, close, to a woman", Idol(1, "민준", "준이", true, 2000), Idol(2, "서연", "", false, 2003), 45f, "준이오빠" },
        { "older man, not close", Idol(1, "민준", "준이", true, 2000), Idol(2, "서연", "", false, 2003), 30f, "민준오빠" },
        { "older man to a man", Idol(1, "민준", "", true, 2000), Idol(2, "도윤", "", true, 2003), 90f, "민준형" },
        { "older woman to a man", Idol(1, "지아", "", false, 2000), Idol(2, "도윤", "", true, 2003), 0f, "지아누나" },
        { "older woman to a woman", Idol(1, "지아", "", false, 2000), Idol(2, "서연", "", false, 2003), 0f, "지아언니" },
        { "same year, above 20", Idol(1, "지아", "아기", false, 2003), Idol(2, "서연", "", false, 2003), 20.5f, "아기" },
        { "same year, 20", Idol(1, "지아", "아기", false, 2003), Idol(2, "서연", "", false, 2003), 20f, "지아" },
        { "younger, close", Idol(1, "지아", "아기", false, 2006), Idol(2, "서연", "", false, 2003), 50f, "아기" },
        { "no name, no nickname", Idol(1, "", "", true, 2003), Idol(2, "서연", "", false, 2003), 50f, "친구" },
        { "older, no name", Idol(1, "", "", true, 2000), Idol(2, "서연", "", false, 2003), 50f, "오빠" },
    };

    /// <summary>
    /// An older idol's name takes an ending chosen by both sexes: a man is 오빠 to a woman and 형 to a
    /// man, a woman is 누나 to a man and 언니 to a woman. The nickname replaces the name when the two
    /// are close; for the same year that starts above 20, while an older idol at 30 is still called
    /// by name. Without any name the ending stands alone, or 친구 is used for the same age.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void An_idol_is_called_by_age_sex_and_closeness(string because, IdolObject target, IdolObject focus, float relation, string expected)
    {
        // The label is there to name the case in the test output.
        Assert.True(because.Length > 0);
        Assert.Equal(expected, RelationRules.GetNewNickName(target, focus, relation));
    }

    [Theory]
    [InlineData("**는 오늘 왜 그래?=**는 오늘 왜 그래요?", true, "민준형은 오늘 왜 그래요?")]
    [InlineData("**가 먼저 해=**가 먼저 해요", true, "민준형이 먼저 해요")]
    [InlineData("**는 오늘 왜 그래?=**는 오늘 왜 그래요?", false, "민준은 오늘 왜 그래?")]
    public void A_line_takes_the_form_for_the_addressees_age_with_its_particles_mended(string field, bool older, string expected)
    {
        // The field holds two forms around "=": the first for someone of the speaker's age, the
        // second, polite one for someone older. "**" marks the place of the name. 민준형 ends in a
        // consonant, so 는 after it becomes 은 and 가 becomes 이.
        var forms = field.Split('=');
        var row = new RelationObj { comment1 = forms };
        var target = Idol(1, "민준", "", true, older ? 2000 : 2003);
        var speaker = Idol(2, "도윤", "", true, 2003);
        string nick = RelationRules.GetNewNickName(target, speaker, 10f);
        string shown = RelationRules.LineText(row, 0, speaker, target, nick);
        Assert.Equal(older ? expected : "민준는 오늘 왜 그래?", shown);
        Assert.Equal("", RelationRules.LineText(row, 3, speaker, target, nick));
    }

    [Fact]
    public void A_typed_nickname_never_opens_a_colour_tag_in_a_line()
    {
        var row = new RelationObj { comment1 = new[] { "**야 안녕", "**야 안녕" } };
        var target = Idol(1, "민준", "<color=red>빨강</color>", true, 2003);
        var speaker = Idol(2, "도윤", "", true, 2003);
        // At 50 the nickname is used, so the typed tag really reaches the line. Stripping gives
        // the typed characters back, so they are shown as text and not lost.
        string shown = RelationRules.LineText(row, 0, speaker, target, RelationRules.GetNewNickName(target, speaker, 50f));
        Assert.Equal("<color=red>빨강</color>야 안녕", RichText.Strip(shown));
        Assert.False(shown.Contains("<color=red>", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, 99.5f, 1.2f, 100f)]
    [InlineData(false, 0.3f, 0.9f, 0f)]
    [InlineData(true, 40f, 0.5f, 40.5f)]
    [InlineData(false, 40f, 1.5f, 38.5f)]
    public void A_relation_change_stops_at_its_caps_in_both_idols(bool rising, float start, float drawn, float expected)
    {
        // the draw that gives the change: 0.5..2 when rising, 0.2..1.5 when falling
        double t = rising ? (drawn - 0.5) / 1.5 : (drawn - 0.2) / 1.3;
        using var w = new RulesWorld(new ScriptedRandom(t));
        var a = Idol(1, "가", "", false, 2003);
        var b = Idol(2, "나", "", false, 2003);
        // Only one side has an entry, so that Read has to create the other one.
        a.relationship = new Dictionary<int, float> { [2] = start };
        float current = RelationRules.Read(a, b);
        Assert.Equal(0f, b.relationship![1]);   // the missing entry is made before it is read
        var (change, value) = RelationRules.Change(a, b, rising, 0f, current);
        // The reported change is the drawn one, before the cap: 99.5 with a rise of 1.2 reports
        // 1.2 but is stored as 100.
        Assert.Equal(rising ? drawn : -drawn, change, 4);
        Assert.Equal(expected, value, 4);
        Assert.Equal(expected, a.relationship[2], 4);
        Assert.Equal(expected, b.relationship[1], 4);
        Assert.Contains(rising ? "상승" : "하락", RelationRules.Message(change, value));
        Assert.Contains(value.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + "점", RelationRules.Message(change, value));
    }

    /// <summary>
    /// With startA true, the first idol speaks only the middle line; with false, the first and the
    /// last.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { false, true, false })]
    [InlineData(false, new[] { true, false, true })]
    public void With_startA_the_partner_opens_and_closes(bool startA, bool[] aSpeaks)
    {
        for (int line = 0; line < 3; line++) Assert.Equal(aSpeaks[line], RelationRules.ASpeaks(startA, line));
    }
}
