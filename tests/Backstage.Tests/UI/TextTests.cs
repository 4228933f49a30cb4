/*
 * Checks how texts are measured, wrapped, stripped of tags, shrunk to a box and cut with an
 * ellipsis, and how the audit reports texts that overflow or overlap. The tests build their texts
 * through MakeText or UiFactory, change a property and read the measures straight back; only the
 * audit test steps a frame first. The numbers come from real glyph widths, so another default font
 * can move the expected results.
 */
using Backstage.Engine;

namespace Backstage.Tests.UI;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters because the tests work
/// on static engine state.
/// </summary>
[Collection("Engine")]
public sealed class TextTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, each InlineData row included, so every case
    /// gets its own host and disposes it.
    /// </summary>
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each call makes a canvas of its own, so texts compared within a test never share a parent.
    /// The box is 50 high whatever the size, and a width of 1000 keeps the short samples on one
    /// line.
    /// </summary>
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
        // One em per syllable would give 5 * 24 = 120; the range 75 to 150 leaves room for the
        // font's own advances.
        Assert.InRange(t.preferredWidth, 5 * 15, 5 * 30);   // five full-width syllables at 24 px
        Assert.Equal(1, t.lineCount);
    }

    [Fact]
    public void A_font_read_where_its_file_lies_measures_as_a_copy_of_its_bytes_and_bytes_that_are_no_font_give_none()
    {
        var mapped = Font.Load(Font.DefaultBoldPath)!;
        var bytes = File.ReadAllBytes(Resources.FilePath(Font.DefaultBoldPath, "ttf")!);
        var copied = Font.FromBytes(bytes, "copy")!;
        const string s = "소속사 AVA 엔터테인먼트, 연습생 12명 — 데뷔까지 D-30! (꽤 길어서 줄이 바뀌는 글)";
        foreach (int size in new[] { 13, 24, 41 })
        {
            Assert.Equal(copied.VerticalMetrics(size), mapped.VerticalMetrics(size));
            var a = MakeText(s, 200, size); a.font = mapped;
            var b = MakeText(s, 200, size); b.font = copied;
            // Measure(0) lays the text out without a width limit, Measure(200) wraps it, so both
            // the advances and the line breaks are compared.
            Assert.Equal(b.Measure(0), a.Measure(0));
            Assert.Equal(b.Measure(200), a.Measure(200));
        }
        // the rasteriser reads a font's tables unchecked: a file cut short must be refused before it
        foreach (var (name, no) in new[] { ("notes", System.Text.Encoding.UTF8.GetBytes("not a font at all")), ("empty", Array.Empty<byte>()), ("cut", bytes[..(bytes.Length / 2)]) })
        {
            // The error is announced before the load that logs it, and the message carries the
            // name given to FromBytes.
            _host.ExpectError($"font '{name}' could not be read");
            Assert.Null(Font.FromBytes(no, name));
        }
    }

    [Fact]
    public void Preferred_height_grows_as_the_width_shrinks()
    {
        const string s = "그룹명을 입력하세요! 기존 그룹명이 중복됩니다. 다른이름으로 변경하세요. The quick brown fox jumps over the lazy dog.";
        var t = MakeText(s, 600);
        float last = 0; int lastLines = 0;
        foreach (float w in new[] { 2000f, 600f, 400f, 250f, 120f, 60f, 30f })
        {
            t.rectTransform.sizeDelta = new Vector2(w, 50);
            // Height moves in whole lines, so a narrower box may leave it equal; only a fall is
            // wrong.
            Assert.True(t.preferredHeight >= last, $"height fell at width {w}");
            Assert.True(t.lineCount >= lastLines);
            last = t.preferredHeight; lastLines = t.lineCount;
        }
        // A height that never changed would pass the loop, so this proves that wrapping took
        // place.
        Assert.True(lastLines > 5);
        // Widening again must undo the breaks, which shows that no narrow layout is kept.
        t.rectTransform.sizeDelta = new Vector2(2000, 50);
        Assert.Equal(1, t.lineCount);
    }

    [Fact]
    public void Line_feeds_break_lines_and_wrapping_keeps_within_the_width()
    {
        var t = MakeText("첫째 줄\n둘째 줄\n\n넷째", 1000);
        Assert.Equal(4, t.lineCount);
        var one = MakeText("가", 1000);
        // Three line feeds make four lines, and the empty one counts at full height.
        Assert.Equal(4 * one.preferredHeight, t.preferredHeight, 3);

        var wrapped = MakeText("번째 그룹을 성공적으로 만들었습니다. 번째 아이돌과 성공적으로 계약했습니다.", 200);
        var layoutWidth = wrapped.Measure(200).x;
        Assert.True(layoutWidth <= 200.01f);
        // Unwrapped, the text is wider than 200, so the check above is not met by a text that
        // fitted anyway.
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
        literal.supportRichText = false;
        // Escaped markup must be as wide as the same characters with rich text switched off.
        Assert.Equal(literal.preferredWidth, escaped.preferredWidth, 3);
        Assert.Equal("<b>x</b>", escaped.plainText);
    }

    [Fact]
    public void Line_spacing_scales_the_height()
    {
        var t = MakeText("a\nb\nc", 500);
        float h = t.preferredHeight;
        t.lineSpacing = 1.5f;
        // The first line scales too: three lines become 4.5 line heights, where stretching only
        // the two gaps would give 4.
        Assert.Equal(h * 1.5f, t.preferredHeight, 2);
    }

    /// <summary>
    /// The rows step from fitting, through shrinking, to cutting, for each fit. Ten syllables in
    /// 160, for example, leave 16 px each, too little at size 24 but enough at a smaller size.
    /// </summary>
    [Theory]
    // text, box width, box height, fit: does it shrink, is it cut
    [InlineData("뷁뷁뷁", 300, 50, TextFit.OneLine, false, false)]
    [InlineData("뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁", 160, 50, TextFit.OneLine, true, false)]
    [InlineData("뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁", 200, 50, TextFit.OneLine, true, true)]
    [InlineData("WWWWWWWWWWWWWWWWWWWWWWWW", 150, 50, TextFit.OneLine, true, true)]
    [InlineData("뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁", 130, 70, TextFit.Wrap, false, false)]
    [InlineData("뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁", 130, 70, TextFit.Wrap, true, false)]
    [InlineData("뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁뷁", 130, 70, TextFit.Wrap, true, true)]
    public void A_fitted_text_shrinks_to_its_box_down_to_the_floor_then_ends_in_an_ellipsis(string s, float w, float h, TextFit fit, bool shrinks, bool cut)
    {
        var t = MakeText(s, w);
        t.rectTransform.sizeDelta = new Vector2(w, h);
        t.fit = fit;
        Assert.Equal(shrinks, t.shownFontSize < t.fontSize);
        Assert.Equal(cut, t.isCut);
        // The floor is a fraction of the asked size, rounded up to a whole size.
        Assert.InRange(t.shownFontSize, MathF.Ceiling(t.fontSize * Text.FitFloor), t.fontSize);
        var ink = t.inkRect!.Value;
        var box = t.rectTransform.rect;
        // Ink may overhang a glyph's advance slightly, hence the 2 units of slack on each side.
        Assert.True(ink.xMin >= box.xMin - 2 && ink.xMax <= box.xMax + 2, $"ink {ink} outside {box}");
        if (fit == TextFit.Wrap) Assert.True(t.preferredHeight <= h + 0.01f);
        else Assert.Equal(1, t.lineCount);
        // a shrunk text is as large as fits: one size more would not
        if (shrinks && !cut)
        {
            // A twin without a fit, one size larger, must overflow in the direction that limits
            // the fit: height when wrapping, width on one line. Cut texts are left out, since they
            // overflow even at the shown size.
            var bigger = MakeText(s, w);
            bigger.rectTransform.sizeDelta = new Vector2(w, h);
            bigger.fontSize = (int)t.shownFontSize + 1;
            Assert.True(fit == TextFit.Wrap ? bigger.preferredHeight > h : bigger.preferredWidth > w);
        }
        // the box grown back, the whole text shows again at its size
        t.rectTransform.sizeDelta = new Vector2(4000, 4000);
        Assert.False(t.isCut);
        Assert.Equal(t.fontSize, t.shownFontSize);
    }

    /// <summary>
    /// Rounding the floor up can leave no smaller size: at size 1 any positive fraction gives 1
    /// again, so cutting is all that remains.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_fitted_text_too_small_to_shrink_is_cut_at_its_size(int size)
    {
        var t = MakeText(new string('W', 40), 10);
        t.rectTransform.sizeDelta = new Vector2(10, 50);
        t.fontSize = size;
        t.fit = TextFit.OneLine;
        Assert.True(t.isCut);
        Assert.Equal(size, t.shownFontSize);
        Assert.EndsWith("…", t.shownText);
    }

    [Fact]
    public void A_cut_text_shows_its_start_and_an_ellipsis_and_keeps_what_it_holds()
    {
        string name = new string('W', 30);
        var t = MakeText("<color=#ff0000>" + name + "</color>", 120);
        t.fit = TextFit.OneLine;
        Assert.True(t.isCut);
        Assert.Matches("^W+…$", t.shownText);
        // Cutting affects only shownText; plainText keeps the whole name, without its tags.
        Assert.Equal(name, t.plainText);
        t.fit = TextFit.None;
        t.rectTransform.sizeDelta = new Vector2(4000, 50);
        Assert.Equal(name, t.shownText);
    }

    [Fact]
    public void The_audit_finds_texts_out_of_their_box_and_texts_over_texts_but_not_what_a_panel_or_mask_hides()
    {
        var canvas = UiFactory.Canvas();
        UiFactory.Text("Fits", canvas.transform, "그룹", new Vector2(-200, 500), new Vector2(200, 50));
        UiFactory.Text("Long", canvas.transform, new string('뷁', 20), new Vector2(-200, 300), new Vector2(200, 50)).horizontalOverflow = HorizontalWrapMode.Overflow;
        UiFactory.Text("Under", canvas.transform, "아래 글", new Vector2(200, 300), new Vector2(200, 50));
        UiFactory.Text("Over", canvas.transform, "위의 글", new Vector2(210, 305), new Vector2(200, 50));
        // a popup panel over a text: the popup's own text is no collision
        UiFactory.Text("Behind", canvas.transform, "뒤의 글", new Vector2(200, 0), new Vector2(200, 50));
        // The panel is created after the text and, at 300 x 120, covers its whole 200 x 50 box.
        var panel = UiFactory.Image("Popup", canvas.transform, new Vector2(200, 0), new Vector2(300, 120), Color.white);
        UiFactory.Text("OnPanel", panel.transform, "팝업 글", Vector2.zero, new Vector2(200, 50));
        // a list clipped by its mask: what the mask hides does not show
        var view = UiFactory.Image("View", canvas.transform, new Vector2(-200, -300), new Vector2(200, 60), Color.white);
        view.gameObject.AddComponent<Mask>();
        // The text spans y -225 to -175 in a view reaching only from -30 to 30, so the mask hides
        // it entirely.
        UiFactory.Text("Clipped", view.transform, "리스트", new Vector2(0, -200), new Vector2(200, 50));
        UiFactory.Text("Hidden", canvas.transform, new string('뷁', 20), new Vector2(-200, -500), new Vector2(50, 50)).gameObject.SetActive(false);
        _host.Step(1);

        var problems = TextAudit.Check();
        Assert.Contains(problems, p => p.Contains("Long", StringComparison.Ordinal) && p.Contains("past the", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("Under", StringComparison.Ordinal) && p.Contains("Over", StringComparison.Ordinal) && p.Contains("overlap", StringComparison.Ordinal));
        // The exact count proves that the fitting, covered, clipped and inactive texts raise
        // nothing.
        Assert.Equal(2, problems.Count);

        // Removing the two causes, one by fitting and one by hiding, must leave the audit empty.
        canvas.transform.Find("Long")!.GetComponent<Text>()!.fit = TextFit.OneLine;
        canvas.transform.Find("Over")!.gameObject.SetActive(false);
        Assert.Empty(TextAudit.Check());
    }
}
