/*
 * Drives the UI with simulated pointer input and checks which button receives the click. Each test
 * builds a canvas with UiFactory, steps the headless host a frame, then taps, drags or feeds raw
 * pointer events and reads a counter or log filled by the buttons' callbacks. Screen positions
 * have their origin at the bottom left and button positions at the canvas centre, so a button at
 * (0, 50) is tapped at (360, 690).
 */
using Backstage.Engine;

namespace Backstage.Tests.UI;

/// <summary>
/// Input and EventSystem are static, so these tests share the Engine collection and do not run in
/// parallel with its others.
/// </summary>
[Collection("Engine")]
public sealed class PointerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own host and
    /// disposes it afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_tap_on_a_button_clicks_it_once()
    {
        var canvas = UiFactory.Canvas();
        int clicks = 0;
        // a button in the middle of the screen: the canvas centre is (360, 640)
        UiFactory.Button("ok", canvas.transform, "확인", new Vector2(0, 0), new Vector2(200, 80), () => clicks++);
        _host.Step();
        _host.Tap(new Vector2(360, 640));
        Assert.Equal(1, clicks);
        // The button spans x 260 to 460, and 510 lies beyond its right edge.
        _host.Tap(new Vector2(360 + 150, 640));   // beside it
        Assert.Equal(1, clicks);
        Assert.False(EventSystem.IsPointerOverUI());
        // Moves the pointer over the button without pressing; the state is read after a frame has
        // taken in the new position.
        Input.FeedPointer(new Vector2(370, 650), false);
        _host.Step();
        Assert.True(EventSystem.IsPointerOverUI());
    }

    /// <summary>Records the phases of finger 0 each frame, as game code that reads the touch sees them.</summary>
    private sealed class PhaseLog : Component
    {
        public readonly List<TouchPhase> Phases = new();
        /// <summary>
        /// Logs at most one phase per frame, so a press and release squeezed into a single frame
        /// would show up as a missing phase.
        /// </summary>
        protected override void Update() { if (Input.touchCount > 0) Phases.Add(Input.GetTouch(0).phase); }
    }

    /// <summary>
    /// Each case holds the events in order, the clicks expected and the phases expected. A release
    /// with no press before it starts no touch, hence the empty list.
    /// </summary>
    public static IEnumerable<object[]> QuickClicks() => new[]
    {
        // the window's events between two frames, on a button at (360, 640) 200 x 80 wide
        new object[] { "press release", 1, new[] { TouchPhase.Began, TouchPhase.Ended } },
        new object[] { "move press release", 1, new[] { TouchPhase.Began, TouchPhase.Ended } },
        new object[] { "press release press release", 2, new[] { TouchPhase.Began, TouchPhase.Ended, TouchPhase.Began, TouchPhase.Ended } },
        new object[] { "press away release", 0, new[] { TouchPhase.Began, TouchPhase.Ended } },
        new object[] { "release", 0, new TouchPhase[0] },
    };

    [Theory]
    [MemberData(nameof(QuickClicks))]
    public void A_press_and_release_between_two_frames_still_make_a_whole_tap(string events, int clicks, TouchPhase[] phases)
    {
        var canvas = UiFactory.Canvas();
        int clicked = 0;
        UiFactory.Button("ok", canvas.transform, "확인", new Vector2(0, 0), new Vector2(200, 80), () => clicked++);
        var log = new GameObject("log").AddComponent<PhaseLog>();
        _host.Step();
        // Off centre but inside the button, which spans 260 to 460 by 600 to 680.
        Vector2 at = new(380, 650);
        foreach (var e in events.Split(' '))
        {
            switch (e)
            {
                case "press": Input.FeedPointerButton(at, true); break;
                case "release": Input.FeedPointerButton(at, false); break;
                case "move": Input.FeedPointerMove(new Vector2(100, 100)); break;
                // Changes the shared position too, so the release that follows happens at y 1000,
                // off the button, and the final mousePosition check expects that point.
                case "away": at = new Vector2(360, 1000); Input.FeedPointerMove(at); break;
            }
        }
        // The longest case needs four frames, one for each phase; the two spare frames would
        // reveal a repeated click or phase.
        _host.Step(6);
        Assert.Equal(clicks, clicked);
        Assert.Equal(phases, log.Phases);
        Assert.Equal(at, Input.mousePosition);
    }

    [Fact]
    public void A_press_released_elsewhere_does_not_click()
    {
        var canvas = UiFactory.Canvas();
        int a = 0, b = 0;
        UiFactory.Button("a", canvas.transform, "A", new Vector2(-150, 0), new Vector2(200, 80), () => a++);
        UiFactory.Button("b", canvas.transform, "B", new Vector2(150, 0), new Vector2(200, 80), () => b++);
        _host.Step();
        // Goes from the centre of a (x 110 to 310) to the centre of b (x 410 to 610); neither may
        // click, since press and release must meet on the same button.
        _host.Drag(new Vector2(210, 640), new Vector2(510, 640));
        Assert.Equal((0, 0), (a, b));
        // a press that wanders but comes back over the same button still clicks
        Input.FeedPointer(new Vector2(210, 640), true); _host.Step();
        // y 700 is above the button's top edge at 680, so the held pointer really leaves it before
        // coming back.
        Input.FeedPointer(new Vector2(215, 700), true); _host.Step();
        Input.FeedPointer(new Vector2(212, 641), false); _host.Step();
        Assert.Equal((1, 0), (a, b));
    }

    [Fact]
    public void The_later_sibling_is_on_top_and_takes_the_click()
    {
        var canvas = UiFactory.Canvas();
        var log = new List<string>();
        UiFactory.Button("under", canvas.transform, "", Vector2.zero, new Vector2(300, 300), () => log.Add("under"));
        var over = UiFactory.Button("over", canvas.transform, "", Vector2.zero, new Vector2(100, 100), () => log.Add("over"));
        _host.Step();
        _host.Tap(new Vector2(360, 640));
        // x 480 is outside the small button (310 to 410) but inside the large one (210 to 510).
        _host.Tap(new Vector2(360 + 120, 640));
        // Moves the small button beneath the large one, so the same tap at the centre now reaches
        // "under".
        over.transform.SetAsFirstSibling();
        _host.Tap(new Vector2(360, 640));
        Assert.Equal(new[] { "over", "under", "under" }, log);
    }

    [Fact]
    public void Disabled_buttons_and_locked_groups_take_no_click_and_hidden_ones_let_it_through()
    {
        var canvas = UiFactory.Canvas();
        var log = new List<string>();
        var back = UiFactory.Button("back", canvas.transform, "", Vector2.zero, new Vector2(400, 400), () => log.Add("back"));
        var front = UiFactory.Button("front", canvas.transform, "", Vector2.zero, new Vector2(100, 100), () => log.Add("front"));
        _host.Step();
        front.interactable = false;
        _host.Tap(new Vector2(360, 640));               // the disabled button still covers what is under it
        front.interactable = true;
        // A group on the canvas covers both buttons, so the second tap logs nothing at all.
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        _host.Tap(new Vector2(360, 640));
        group.interactable = true;
        front.gameObject.SetActive(false);
        _host.Tap(new Vector2(360, 640));
        front.gameObject.SetActive(true);
        var frontGroup = front.gameObject.AddComponent<CanvasGroup>();
        // Unlike interactable = false, this takes the button out of the hit test, so the tap
        // reaches the one behind. The two "back" entries come from this tap and the one made while
        // front was hidden.
        frontGroup.blocksRaycasts = false;
        _host.Tap(new Vector2(360, 640));
        Assert.Equal(new[] { "back", "back" }, log);
    }

    [Fact]
    public void A_click_through_a_mask_reaches_only_what_is_visible()
    {
        var canvas = UiFactory.Canvas();
        var log = new List<string>();
        var behind = UiFactory.Button("behind", canvas.transform, "", Vector2.zero, new Vector2(720, 1280), () => log.Add("behind"));
        // a 200 x 200 window; inside it a tall list whose lower button hangs out below the window
        var window = UiFactory.Image("window", canvas.transform, Vector2.zero, new Vector2(200, 200), Color.white);
        window.gameObject.AddComponent<Mask>();
        UiFactory.Button("top", window.transform, "", new Vector2(0, 50), new Vector2(200, 90), () => log.Add("top"));
        // Spans y 445 to 535 on screen, wholly below the window's lower edge at 540, so the mask
        // hides all of it.
        UiFactory.Button("low", window.transform, "", new Vector2(0, -150), new Vector2(200, 90), () => log.Add("low"));
        _host.Step();
        _host.Tap(new Vector2(360, 640 + 50));   // the visible button
        _host.Tap(new Vector2(360, 640 - 150));  // where the clipped button lies, outside the window
        // y 580 is under the top button (645 to 735) but within the window. Its image takes the
        // tap and has no listener, so neither "behind" nor anything else is logged.
        _host.Tap(new Vector2(360, 640 - 60));   // inside the window, between the two: the window's own image
        Assert.Equal(new[] { "top", "behind" }, log);
    }

    [Fact]
    public void A_round_mask_takes_touches_only_inside_its_circle()
    {
        var canvas = UiFactory.Canvas();
        var log = new List<string>();
        UiFactory.Button("behind", canvas.transform, "", Vector2.zero, new Vector2(720, 1280), () => log.Add("behind"));
        var frame = UiFactory.Image("frame", canvas.transform, Vector2.zero, new Vector2(200, 200), Color.white);
        // The frame's own image is no touch target, so the inner tap can be answered by the photo
        // and the corner tap can fall through to "behind".
        frame.raycastTarget = false;
        frame.gameObject.AddComponent<CircleMask>();
        UiFactory.Button("photo", frame.transform, "", Vector2.zero, new Vector2(200, 200), () => log.Add("photo"));
        _host.Step();
        _host.Tap(new Vector2(360 + 60, 640 + 60));   // inside the circle (r = 100, distance 85)
        // The distance from the centre is about 127, beyond the radius of 100, although the point
        // is still within the photo's square.
        _host.Tap(new Vector2(360 + 90, 640 + 90));   // a corner of the square, outside the circle
        Assert.Equal(new[] { "photo", "behind" }, log);
    }

    [Fact]
    public void Copies_of_a_button_template_have_their_own_listeners()
    {
        var canvas = UiFactory.Canvas();
        var log = new List<string>();
        var template = UiFactory.Button("row", canvas.transform, "", new Vector2(0, 300), new Vector2(200, 80));
        // Added before the copies are made, so both start with this listener.
        template.onClick.AddListener(() => log.Add("template"));
        var copyA = EngineObject.Instantiate(template, canvas.transform);
        var copyB = EngineObject.Instantiate(template, canvas.transform);
        copyA.onClick.AddListener(() => log.Add("A"));
        // Clears the inherited listener from this copy; the template and the other copy must keep
        // theirs.
        copyB.onClick.RemoveAllListeners();
        copyB.onClick.AddListener(() => log.Add("B"));
        ((RectTransform)copyA.transform).anchoredPosition = new Vector2(0, 0);
        ((RectTransform)copyB.transform).anchoredPosition = new Vector2(0, -300);
        _host.Step();
        _host.Tap(new Vector2(360, 940));
        _host.Tap(new Vector2(360, 640));
        _host.Tap(new Vector2(360, 340));
        // The first tap logs "template" once, so listeners added to a copy do not reach back. The
        // second logs the inherited "template" and then "A", the third just "B".
        Assert.Equal(new[] { "template", "template", "A", "B" }, log);
    }
}
