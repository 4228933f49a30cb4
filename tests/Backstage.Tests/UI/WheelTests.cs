using Backstage.Engine;

namespace Backstage.Tests.UI;

[Collection("Engine")]
public sealed class WheelTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    // On a full-screen canvas: a tall list (600 x 400 view at the centre, 1200 of rows) with a
    // wide strip (500 x 120, 1500 long) over its first rows, and a plain button above the list.
    private sealed class Fixture
    {
        public ScrollRect List = null!, Strip = null!;
        public RectTransform Rows = null!, Cards = null!;
        public static readonly Vector2 OverRows = new(360, 780), OverStrip = new(360, 620), OverButton = new(360, 1100);
    }

    private Fixture Make(ScrollRect.MovementType movement)
    {
        var canvas = UiFactory.Canvas();
        var f = new Fixture();
        UiFactory.Button("beside", canvas.transform, "", new Vector2(0, 460), new Vector2(300, 100));
        (f.List, f.Rows) = ScrollView(canvas.transform, "list", Vector2.zero, new Vector2(600, 400), new Vector2(600, 1200), vertical: true);
        f.List.movementType = movement;
        for (int i = 0; i < 6; i++)
            UiFactory.Button("row" + i, f.Rows, "", new Vector2(0, 500 - 200 * i), new Vector2(600, 180));
        (f.Strip, f.Cards) = ScrollView(f.Rows, "strip", new Vector2(0, 400), new Vector2(500, 120), new Vector2(1500, 120), vertical: false);
        f.Strip.movementType = movement;
        _host.Step();
        return f;
    }

    private static (ScrollRect, RectTransform) ScrollView(Transform parent, string name, Vector2 pos, Vector2 size, Vector2 contentSize, bool vertical)
    {
        var view = UiFactory.Image(name, parent, pos, size, Color.white);
        view.gameObject.AddComponent<Mask>();
        var sr = view.gameObject.AddComponent<ScrollRect>();
        var content = UiFactory.Node(name + "-content", view.transform, Vector2.zero, contentSize);
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        content.anchoredPosition = Vector2.zero;
        sr.content = content;
        sr.vertical = vertical;
        sr.horizontal = !vertical;
        return (sr, content);
    }

    public static IEnumerable<object[]> Turns() => new[]
    {
        // where, notches (y up: away from the player), shift held, where the rows and the cards end
        new object[] { "rows", new[] { -1f }, false, 80f, 0f },
        new object[] { "rows", new[] { -1f, -1f, -1f, 1f, 1f, 1f }, false, 0f, 0f },
        new object[] { "rows", new[] { -0.25f }, false, 20f, 0f },                  // a touchpad's fraction of a notch
        new object[] { "rows", new[] { 1f }, false, 0f, 0f },                       // already at the top
        new object[] { "rows", new[] { -20f }, false, 800f, 0f },                   // held at the bottom
        new object[] { "rows", new[] { -20f, 3f }, false, 560f, 0f },
        new object[] { "strip", new[] { -1f }, false, 80f, 0f },                    // up and down: the list around the strip
        new object[] { "strip", new[] { -1f }, true, 0f, -80f },                    // with Shift: the strip, to the right
        new object[] { "strip", new[] { -30f, 2f }, true, 0f, -840f },              // held at its end, then back
        new object[] { "button", new[] { -1f }, false, 0f, 0f },                    // nothing scrollable under the pointer
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void The_wheel_scrolls_the_list_under_the_pointer_by_a_step_a_notch_within_its_ends(string over, float[] notches, bool shift, float rowsY, float cardsX)
    {
        foreach (var movement in new[] { ScrollRect.MovementType.Clamped, ScrollRect.MovementType.Elastic })
        {
            GameLoop.ResetAll();
            var f = Make(movement);
            var at = over switch { "rows" => Fixture.OverRows, "strip" => Fixture.OverStrip, _ => Fixture.OverButton };
            if (shift) Input.FeedKey(KeyCode.LeftShift, true);
            foreach (var n in notches) _host.Scroll(at, new Vector2(0, n));
            Input.FeedKey(KeyCode.LeftShift, false);
            _host.Step(30);   // nothing springs or glides afterwards
            Assert.Equal(new Vector2(0, rowsY), f.Rows.anchoredPosition);
            Assert.Equal(new Vector2(cardsX, 0), f.Cards.anchoredPosition);
        }
    }

    [Fact]
    public void A_sideways_wheel_scrolls_a_strip_and_a_list_that_fits_its_view_stays()
    {
        var f = Make(ScrollRect.MovementType.Clamped);
        _host.Scroll(Fixture.OverStrip, new Vector2(2, 0));      // tilted right: the cards go left
        Assert.Equal(new Vector2(-160, 0), f.Cards.anchoredPosition);
        _host.Scroll(Fixture.OverRows, new Vector2(2, 0));       // the rows list does not scroll sideways
        Assert.Equal(Vector2.zero, f.Rows.anchoredPosition);

        f.Rows.sizeDelta = new Vector2(600, 300);                // a short list: nothing to scroll
        _host.Step();
        _host.Scroll(Fixture.OverRows, new Vector2(0, -3));
        _host.Scroll(Fixture.OverRows, new Vector2(0, 5));
        _host.Step(30);
        Assert.Equal(Vector2.zero, f.Rows.anchoredPosition);
    }
}
