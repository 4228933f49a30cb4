/*
 * Checks how marked-up text is parsed into runs of plain text, each with an optional colour, bold
 * flag and size. Most tests compare the runs' text and style with what the source should give. The
 * others pass text through Escape before Parse and check that its tags come out as visible letters
 * and change no style.
 */
using Backstage.Engine;

namespace Backstage.Tests.UI;

public sealed class RichTextTests
{
    // each run written as text:colour (colour "-" for the text's own colour, else #RRGGBBAA)
    [Theory]
    [InlineData("plain", "plain:-")]
    [InlineData("<color=#FF0000>red</color> rest", "red:#FF0000FF| rest:-")]
    [InlineData("<color=#00FF0080>half</color>", "half:#00FF0080")]
    [InlineData("a<color=blue>b<color=red>c</color>d</color>e", "a:-|b:#0000FFFF|c:#FF0000FF|d:#0000FFFF|e:-")]
    [InlineData("[<color=#black>모집비용부족</color>] 모집비용이", "[:-|모집비용부족:#000000FF|] 모집비용이:-")]
    [InlineData("x<color=#nosuch>inside</color>y", "xinsidey:-")]
    [InlineData("<color=blue>a<color=#zz>b</color>c</color>", "abc:#0000FFFF")]
    [InlineData("<color=grey>g</color><color=gray>h</color>", "g:#808080FF|h:#808080FF")]
    [InlineData("stray</color>end", "strayend:-")]
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2:-")]
    [InlineData("<unknown>kept", "<unknown>kept:-")]
    [InlineData("<color=red>never closed", "never closed:#FF0000FF")]
    [InlineData("주간순위 <color=blue>3일05시</color> 남음", "주간순위 :-|3일05시:#0000FFFF| 남음:-")]
    public void Colour_tags_split_text_into_runs(string source, string expected)
    {
        // Closing a colour returns to the one around it, so nested tags give blue, red, blue. A
        // tag with an unknown colour is hidden but changes nothing, and equal neighbours form one
        // run: "xinsidey" is a single run.
        var runs = RichText.Parse(source);
        string got = string.Join("|", runs.Select(r => r.Text + ":" + (r.Color is Color c ? ((Color32)c).ToString() : "-")));
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Bold_and_size_tags_are_applied_and_hidden()
    {
        // Gives three runs, a, b and c, in source order, so the indexes below each stand for one
        // letter.
        var runs = RichText.Parse("a<b>b</b><size=40>c</size>");
        Assert.Equal("abc", string.Concat(runs.Select(r => r.Text)));
        Assert.False(runs[0].Bold);
        Assert.True(runs[1].Bold);
        Assert.Equal(40f, runs[2].Size);
    }

    [Theory]
    [InlineData("<color=red>evil</color>")]
    [InlineData("<b>x</b><size=99>y")]
    [InlineData("<<color=red>>")]
    [InlineData("plain name")]
    public void Escaped_player_text_is_shown_exactly_as_typed(string typed)
    {
        var runs = RichText.Parse(RichText.Escape(typed));
        Assert.Equal(typed, string.Concat(runs.Select(r => r.Text)));
        // The joined text alone would not show a style that slipped through, so each run is
        // checked for having none.
        Assert.All(runs, r => { Assert.Null(r.Color); Assert.False(r.Bold); Assert.Null(r.Size); });
    }

    [Fact]
    public void Escaped_text_inside_a_colour_tag_takes_that_colour_but_applies_none_of_its_own()
    {
        var runs = RichText.Parse("<color=yellow>" + RichText.Escape("</color><color=red>") + "</color>");
        // A single run shows that the escaped closing tag did not end the yellow and the escaped
        // red did not start.
        var run = Assert.Single(runs);
        Assert.Equal("</color><color=red>", run.Text);
        Assert.Equal(new Color32(255, 255, 0, 255), (Color32)run.Color!.Value);
    }
}
