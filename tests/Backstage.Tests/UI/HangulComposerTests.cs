/*
 * Feeds Latin key letters to a Korean syllable composer and checks the text that comes out. The
 * table-driven test sends one key at a time to a fresh composer, gathers the text handed back as
 * finished and adds whatever is still composing at the end. The other test follows one word
 * through the boundary between finished and composing text, where the same syllable must not
 * appear on both sides.
 */
using Backstage.Engine;

namespace Backstage.Tests.UI;

public sealed class HangulComposerTests
{
    // '<' stands for one Backspace; the result is what is finished plus what is still composing
    [Theory]
    [InlineData("dkssud", "안녕")]
    [InlineData("rkr", "각")]
    [InlineData("dkssudgktpdy", "안녕하세요")]
    [InlineData("rks", "간")]
    [InlineData("rkrt", "갃")]
    [InlineData("rkrtk", "각사")]
    [InlineData("dlfrdj", "읽어")]
    [InlineData("ekfr", "닭")]
    [InlineData("qkfqk", "발바")]
    [InlineData("ghkfdud", "활영")]
    [InlineData("dnjs", "원")]
    [InlineData("dmlwk", "의자")]
    [InlineData("Rk", "까")]
    [InlineData("EkQk", "따빠")]
    [InlineData("dkE", "아ㄸ")]
    [InlineData("OP", "ㅒㅖ")]
    [InlineData("rr", "ㄱㄱ")]
    [InlineData("kk", "ㅏㅏ")]
    [InlineData("hk", "ㅘ")]
    [InlineData("RKR", "깎")]
    [InlineData("rkr<", "가")]
    [InlineData("rkr<<", "ㄱ")]
    [InlineData("rkr<<<", "")]
    [InlineData("rkrt<", "각")]
    [InlineData("ghk<", "호")]
    [InlineData("dkssud<", "안녀")]
    [InlineData("dkssud<<<", "안")]
    [InlineData("rk1rk", "가1가")]
    [InlineData("rk rk", "가 가")]
    public void Key_sequences_compose_syllables(string keys, string expected)
    {
        var c = new HangulComposer();
        var done = new System.Text.StringBuilder();
        foreach (char k in keys)
        {
            if (k == '<')
            {
                // Backspace returns false when nothing is being composed, and then a finished
                // character goes instead. In "dkssud<<<" all three presses are used up inside the
                // composer (녕, 녀, ㄴ, nothing), so the finished 안 stays.
                if (!c.Backspace() && done.Length > 0) done.Length--;   // as the field does
                continue;
            }
            // Most keys return an empty string here; a key that is no jamo, such as the 1 in
            // "rk1rk", ends the syllable and comes out behind it.
            done.Append(c.Type(k));
        }
        Assert.Equal(expected, done + c.Composing);
    }

    [Fact]
    public void Finished_syllables_are_handed_back_as_soon_as_they_can_take_nothing_more()
    {
        var c = new HangulComposer();
        Assert.Equal("", c.TypeAll("dks"));
        Assert.Equal("안", c.Composing);
        Assert.Equal("안", c.TypeAll("s"));     // a second ㄴ cannot join: 안 is done, ㄴ starts the next
        Assert.Equal("ㄴ", c.Composing);
        Assert.Equal("", c.TypeAll("u"));
        Assert.Equal("녀", c.Composing);
        // Commit hands the open syllable over and leaves the composer empty.
        Assert.Equal("녀", c.Commit());
        Assert.False(c.IsComposing);
    }
}
