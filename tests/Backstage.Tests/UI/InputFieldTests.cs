/*
 * Drives a text field through simulated typing, key presses and taps, and checks the committed
 * text, the syllable still being composed, the text on show, the caret and the end-of-edit event.
 * Every test gets its field from MakeField, which builds it in the middle of the canvas and taps
 * it, so typing can start at once. Typed text reaches the field through the headless host, either
 * ready-made as from an input method or as Latin keys that the field composes into Korean after
 * RightAlt. Limits and caret moves are checked in whole characters, with emoji made of several
 * UTF-16 units as the hard case.
 */
using Backstage.Engine;

namespace Backstage.Tests.UI;

[Collection("Engine")]
public sealed class InputFieldTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns a field that already has focus. A limit of 0 means no limit, and endEdits collects
    /// the text of each end-of-edit event in order, so a test can check both the text and how often
    /// the event came.
    /// </summary>
    private InputField MakeField(out List<string> endEdits, int limit = 0)
    {
        var canvas = UiFactory.Canvas();
        var box = UiFactory.Image("name", canvas.transform, Vector2.zero, new Vector2(400, 60), Color.white);
        var field = box.gameObject.AddComponent<InputField>();
        var text = UiFactory.Text("Text", box.transform, "", Vector2.zero, Vector2.zero, 28, Color.black, TextAnchor.MiddleLeft);
        UiFactory.Fill(text.rectTransform, 8);
        field.textComponent = text;
        field.characterLimit = limit;
        var ends = new List<string>();
        field.onEndEdit.AddListener(ends.Add);
        endEdits = ends;
        _host.Step();
        // The 400 x 60 box is centred on (360, 640), so this tap lands on it. Without focus the
        // typed text of the tests would be ignored.
        _host.Tap(new Vector2(360, 640));   // focus by a click
        return field;
    }

    [Fact]
    public void Typed_text_arrives_backspace_deletes_and_enter_ends_the_edit()
    {
        var field = MakeField(out var ends);
        Assert.True(field.isFocused);
        _host.TypeText("Star");
        _host.TypeText("라이트");              // committed by an input method
        _host.PressKey(KeyCode.Backspace);
        Assert.Equal("Star라이", field.text);
        Assert.Equal("Star라이", field.textComponent!.text);
        _host.PressKey(KeyCode.Return);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "Star라이" }, ends);
        _host.TypeText("more");                // no focus: ignored
        Assert.Equal("Star라이", field.text);
    }

    [Fact]
    public void The_built_in_korean_keyboard_composes_and_shows_the_syllable_being_built()
    {
        var field = MakeField(out var ends);
        // RightAlt switches the field to Korean composing, so the Latin letters that follow are
        // read as jamo keys.
        _host.PressKey(KeyCode.RightAlt);
        _host.TypeText("dkssud");
        // The field keeps finished and open syllables apart: text holds 안, composition holds 녕,
        // and the text component shows the two joined.
        Assert.Equal("안", field.text);
        Assert.Equal("녕", field.composition);
        Assert.Equal("안녕", field.textComponent!.text);
        _host.PressKey(KeyCode.Backspace);     // takes back the last jamo
        Assert.Equal("안녀", field.textComponent.text);
        // The d closes 녀 to 녕 and the space finishes it. In gkrtod the t first joins 학 as a second
        // final consonant, then the vowel o pulls it away to start 새, and d makes that 생.
        _host.TypeText("d gkrtod");
        _host.PressKey(KeyCode.HangulToggle);  // back to Latin: the syllable is finished
        _host.TypeText("1");
        Assert.Equal("안녕 학생1", field.text);
        _host.PressKey(KeyCode.Return);
        Assert.Equal(new[] { "안녕 학생1" }, ends);
    }

    [Fact]
    public void The_caret_blinks_after_the_syllable_being_composed_while_nothing_is_typed()
    {
        var field = MakeField(out _);
        // MakeField adds no child of this name, so the caret has to come from the field itself.
        var caret = field.textComponent!.transform.Find("Caret")!;
        float start = caret.localPosition.x;
        _host.PressKey(KeyCode.RightAlt);
        _host.TypeText("dks");                 // 안, still being composed
        Assert.Equal("안", field.composition);
        float after = caret.localPosition.x;
        Assert.True(after > start + 10, $"caret at {after}, empty field's at {start}");
        // Collects the caret's active states over 90 frames. A set of two proves it was seen both
        // on and off, without fixing the blink rate, while its position must stay put.
        var shown = new HashSet<bool>();
        for (int i = 0; i < 90; i++)
        {
            _host.Step();
            shown.Add(caret.gameObject.activeSelf);
            Assert.Equal(after, caret.localPosition.x, 2);
        }
        Assert.Equal(2, shown.Count);         // on and off
        Assert.Equal("안", field.textComponent.text);
    }

    [Fact]
    public void The_character_limit_holds_for_typed_and_composed_text()
    {
        var field = MakeField(out _, limit: 4);
        _host.TypeText("abcdef");
        Assert.Equal("abcd", field.text);
        // Two deletions turn "abcd" into "ab" and leave two free places, so 가 and 나 fit and 다 is
        // dropped although the composer could build it.
        _host.PressKey(KeyCode.Backspace);
        _host.PressKey(KeyCode.Backspace);
        _host.PressKey(KeyCode.RightAlt);
        _host.TypeText("rkskek");              // 가나다: only two fit
        _host.PressKey(KeyCode.Return);
        Assert.Equal("ab가나", field.text);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_and_tags_typed_are_shown_as_typed()
    {
        var field = MakeField(out var ends);
        _host.TypeText("<color=red>x</color>");
        Assert.False(field.textComponent!.supportRichText);
        Assert.Equal("<color=red>x</color>", field.textComponent.plainText);
        // The box covers y 610 to 670, so a tap at y 100 falls outside it and takes the focus
        // away, which raises the end-of-edit event just as Enter does.
        _host.Tap(new Vector2(360, 100));
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "<color=red>x</color>" }, ends);
    }

    /// <summary>Each step: text typed (a "|" splits it into frames, as an input method may), or a key.</summary>
    [Theory]
    [InlineData(3, "ab|😀", "ab😀")]                      // an emoji fits the last place whole
    [InlineData(3, "abc|😀", "abc")]                      // no place left: neither half is typed
    [InlineData(2, "a|\\uD83D|\\uDE00|b", "a😀")]          // halves arriving in two frames make one character
    [InlineData(0, "a|\\uDE00|b|\\uD83D", "ab")]           // a lone half is never typed
    [InlineData(0, "a😀b|<Left>|<Left>|x", "ax😀b")]       // Left steps over the whole emoji
    [InlineData(0, "a😀b|<Left>|<Back>", "ab")]             // Backspace takes the whole emoji
    [InlineData(2, "👩‍👩‍👧|<Left>|<Right>|x", "👩‍👩‍👧x")]        // a joined emoji counts as one character
    public void Characters_of_two_halves_are_counted_moved_over_and_cut_whole(int limit, string steps, string expected)
    {
        var field = MakeField(out _, limit);
        foreach (string step in steps.Split('|'))
        {
            switch (step)
            {
                case "<Left>": _host.PressKey(KeyCode.LeftArrow); break;
                case "<Right>": _host.PressKey(KeyCode.RightArrow); break;
                case "<Back>": _host.PressKey(KeyCode.Backspace); break;
                // The table holds a lone half as the plain letters of its escape, and Unescape
                // turns them into the real UTF-16 unit just before typing. Ordinary text and whole
                // emoji pass through unchanged.
                default: _host.TypeText(System.Text.RegularExpressions.Regex.Unescape(step)); break;
            }
        }
        Assert.Equal(expected, field.text);
        // A lone half cannot be written as UTF-8 and would come back as a replacement character,
        // so an unchanged round trip shows that the text holds whole pairs.
        Assert.Equal(field.text, System.Text.Encoding.UTF8.GetString(System.Text.Encoding.UTF8.GetBytes(field.text)));
    }

    [Fact]
    public void Text_set_by_code_is_cut_at_the_limit_between_characters()
    {
        var field = MakeField(out _, limit: 2);
        // Three emoji are six UTF-16 units but three characters; a limit of 2 keeps two
        // characters, which is four units. SetTextWithoutNotify below must obey the same limit.
        field.text = "😀😀😀";
        Assert.Equal("😀😀", field.text);
        field.SetTextWithoutNotify("a😀b");
        Assert.Equal("a😀", field.text);
        // The text "a😀" has units 0 to 2, with the emoji in units 1 and 2, so position 2 lies
        // between its halves and moves back to 1.
        field.caretPosition = 2;                          // inside the emoji: the caret stays before it
        Assert.Equal(1, field.caretPosition);
    }
}
