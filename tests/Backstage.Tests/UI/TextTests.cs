/*
 * Checks the measuring of text: preferred width and height, line count, wrapping, tags and line
 * spacing. MakeText puts a text on a new canvas, and the tests read its measurements directly,
 * without advancing a frame or drawing anything. Expected values are mostly relations between two
 * measurements, so they do not depend on the exact glyph sizes of the font.
 */
using Backstage.Engine;

namespace Backstage.Tests.UI;

[Collection("Engine")]
public sealed class TextTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private static Text MakeText(string s, float width, int size = 24)
    {
        var canvas = UiFactory.Canvas();
        var t = UiFactory.Text("t", canvas.transform, s, Vector2.zero, new Vector2(width, 50), size);
        return t;
    }

    [Fact]
    public void Font_measures_korean_without_a_graphics_device()
    {
        var t = MakeText("안녕하세요", 1000);
        Assert.NotNull(t.font);
        Assert.True(t.font!.HasCharacter('녕'));
        // Allows 15 to 30 px for each syllable, 75 to 150 in total, because the exact advance
        // depends on the font.
        Assert.InRange(t.preferredWidth, 5 * 15, 5 * 30);   // five full-width syllables at 24 px
        Assert.Equal(1, t.lineCount);
    }

    [Fact]
    public void Preferred_height_grows_as_the_width_shrinks()
    {
        const string s = "그룹명을 입력하세요! 기존 그룹명이 중복됩니다. 다른이름으로 변경하세요. The quick brown fox jumps over the lazy dog.";
        var t = MakeText(s, 600);
        float last = 0; int lastLines = 0;
        foreach (float w in new[] { 2000f, 600f, 400f, 250f, 120f, 60f, 30f })
        {
            // The next read must already reflect the new width; no step lies between the change
            // and the measurement.
            t.rectTransform.sizeDelta = new Vector2(w, 50);
            Assert.True(t.preferredHeight >= last, $"height fell at width {w}");
            Assert.True(t.lineCount >= lastLines);
            last = t.preferredHeight; lastLines = t.lineCount;
        }
        Assert.True(lastLines > 5);
        // Going back to a wide box must give one line again, so the measurement may not stick to
        // the narrowest width tried.
        t.rectTransform.sizeDelta = new Vector2(2000, 50);
        Assert.Equal(1, t.lineCount);
    }

    [Fact]
    public void Line_feeds_break_lines_and_wrapping_keeps_within_the_width()
    {
        var t = MakeText("첫째 줄\n둘째 줄\n\n넷째", 1000);
        Assert.Equal(4, t.lineCount);
        var one = MakeText("가", 1000);
        // The third line is empty and still takes a full line's height, so three line feeds give
        // four equal lines.
        Assert.Equal(4 * one.preferredHeight, t.preferredHeight, 3);

        var wrapped = MakeText("번째 그룹을 성공적으로 만들었습니다. 번째 아이돌과 성공적으로 계약했습니다.", 200);
        // Measure wraps at the width it is given, and the small allowance covers rounding. A width
        // of 0 means no wrapping, so the same text then comes out wider than 200.
        var layoutWidth = wrapped.Measure(200).x;
        Assert.True(layoutWidth <= 200.01f);
        Assert.True(wrapped.Measure(0).x > 200);
    }

    [Fact]
    public void Tags_take_no_room_and_escaped_tags_do()
    {
        var plain = MakeText("모집비용부족", 1000);
        var tagged = MakeText("<color=#black>모집비용부족</color>", 1000);
        Assert.Equal(plain.preferredWidth, tagged.preferredWidth, 3);
        var escaped = MakeText(RichText.Escape("<b>x</b>"), 1000);
        var literal = MakeText("<b>x</b>", 1000) ;
        // With rich text off the tags are measured as ordinary letters, which makes this the
        // reference width for the escaped text.
        literal.supportRichText = false;
        Assert.Equal(literal.preferredWidth, escaped.preferredWidth, 3);
        Assert.Equal("<b>x</b>", escaped.plainText);
    }

    [Fact]
    public void Line_spacing_scales_the_height()
    {
        var t = MakeText("a\nb\nc", 500);
        float h = t.preferredHeight;
        t.lineSpacing = 1.5f;
        // The factor applies to every line, the first one included: scaling just the two gaps
        // between three lines would give h x 4/3 instead of h x 1.5.
        Assert.Equal(h * 1.5f, t.preferredHeight, 2);
    }
}
