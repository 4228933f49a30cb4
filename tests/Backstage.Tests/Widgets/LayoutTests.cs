/*
 * Checks the layout arithmetic of UiStack, then that buttons placed by it respond where they sit.
 * Each test opens a GameWorld before creating any UI and disposes it on exit. The first compares
 * positions and sizes with hand-worked numbers; the second sends taps through the world and reads
 * back the order in which callbacks ran.
 */
using Backstage.Engine;
using Backstage.Stage;

namespace Backstage.Tests.Widgets;

/// <summary>
/// xUnit runs tests of one collection one after another, so these never overlap with others in
/// "Engine".
/// </summary>
[Collection("Engine")]
public sealed class LayoutTests
{
    [Fact]
    public void A_column_stacks_slots_down_from_the_top_inside_its_padding_and_a_row_splits_its_slot_left_to_right()
    {
        using var w = new GameWorld();
        var canvas = UiFactory.Canvas();
        var panel = UiFactory.Node("Panel", canvas.transform, new Vector2(0, 100), new Vector2(600, 800));
        var col = UiStack.Inside(panel, padding: 20, spacing: 10);

        var title = col.Add(UiFactory.Text("Title", panel, "제목", default, default), 60);
        var body = col.Add(UiFactory.Image("Body", panel, default, default), 100, width: 300);
        // The gap adds to the normal spacing: body ends at y 210, and the row starts 30 + 10
        // lower, at 170.
        col.Gap(30);
        var row = col.Row(80, spacing: 12);
        float third = row.Even(3);
        var a = row.Add(UiFactory.Image("A", panel, default, default), third);
        var b = row.Add(UiFactory.Image("B", panel, default, default), 100);
        // Takes what is left after a, b and two spacings: 560 - 178.667 - 12 - 100 - 12 = 257.333.
        var rest = row.AddRest(UiFactory.Image("Rest", panel, default, default));

        // the panel is 600 x 800: the column's top edge is at 380, its width 560
        (string name, RectTransform rt, Vector2 pos, Vector2 size)[] expected =
        {
            ("title", title.rectTransform, new(0, 350), new(560, 60)),
            ("body", body.rectTransform, new(0, 260), new(300, 100)),
            // the row's slot spans x -280 .. 280: a third is (560 - 2 x 12) / 3
            ("a", a.rectTransform, new(-190.667f, 130), new(178.667f, 80)),
            ("b", b.rectTransform, new(-39.333f, 130), new(100, 80)),
            ("rest", rest.rectTransform, new(151.333f, 130), new(257.333f, 80)),
        };
        Assert.Equal(178.6667f, third, 3);
        foreach (var (name, rt, pos, size) in expected)
        {
            // The expected values are rounded to three decimals, hence a tolerance instead of
            // equality.
            Assert.True(Math.Abs(pos.x - rt.anchoredPosition.x) < 0.01f && Math.Abs(pos.y - rt.anchoredPosition.y) < 0.01f, $"{name} at {rt.anchoredPosition}");
            Assert.True(Math.Abs(size.x - rt.sizeDelta.x) < 0.01f && Math.Abs(size.y - rt.sizeDelta.y) < 0.01f, $"{name} sized {rt.sizeDelta}");
            // Items of the nested row are also direct children of the panel, so all positions
            // share its coordinates.
            Assert.Same(panel, rt.parent);
        }
        Assert.Equal(290f, col.Used, 3);                    // 60 + 10 + 100 + 30 + 10 + 80
        Assert.Equal(0f, row.Remaining, 3);
    }

    [Fact]
    public void Labelled_buttons_laid_out_in_a_row_are_each_pressed_where_they_are_drawn()
    {
        using var w = new GameWorld();
        var canvas = UiFactory.Canvas();
        var pressed = new List<string>();
        var col = new UiStack(canvas.transform, top: 300, width: 600);
        var ok = WidgetPrefabs.LabelledButton(col, "Ok", "확인", 90, () => pressed.Add("ok"));
        var row = col.Row(90);
        var left = WidgetPrefabs.LabelledButton(row, "Left", "이전", row.Even(2), () => pressed.Add("left"));
        var right = WidgetPrefabs.LabelledButton(row, "Right", "다음", row.Even(2), () => pressed.Add("right"), blue: true);
        w.Step(1);

        Assert.Equal("확인", UiFactory.LabelOf(ok)!.text);
        // Tapping in a different order from creation exposes a tap that reaches the wrong button.
        w.Tap(right);
        w.Tap(ok);
        w.Tap(left);
        Assert.Equal(new[] { "right", "ok", "left" }, pressed);
        // the row sits under the full-width button, the two halves side by side
        Assert.True(GameWorld.ScreenCentre(left).y < GameWorld.ScreenCentre(ok).y);
        Assert.Equal(GameWorld.ScreenCentre(left).y, GameWorld.ScreenCentre(right).y, 3);
        Assert.True(GameWorld.ScreenCentre(left).x < 360 && GameWorld.ScreenCentre(right).x > 360);
    }
}
