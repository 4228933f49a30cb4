/*
 * Checks sliders, scroll views with their bars, and grid layouts against positions worked out by
 * hand. The static helpers build a slider and a horizontal page strip, and the tests then set
 * values in code or move the pointer and read back values and anchored positions. Pointer tests
 * advance the host by frames, since dragging, gliding and springing back happen over time; most
 * grid tests call SetLayout or the size queries directly. The arithmetic assumes a canvas centred
 * on screen point (360, 640), with the 720-wide strip view filling its width.
 */
using Backstage.Engine;

namespace Backstage.Tests.UI;

[Collection("Engine")]
public sealed class WidgetTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a 400 x 40 track with a handle inside a filled slide area. The slider keeps its
    /// default range, which runs from 0 to 1 as the tests use it, and once handleRect is set it
    /// moves the handle through its anchors.
    /// </summary>
    private static Slider MakeSlider(Transform parent, out RectTransform handle)
    {
        var track = UiFactory.Image("slider", parent, Vector2.zero, new Vector2(400, 40), Color.gray);
        var slider = track.gameObject.AddComponent<Slider>();
        var area = UiFactory.Fill(UiFactory.Node("Handle Slide Area", track.transform), 0);
        handle = UiFactory.Image("Handle", area, Vector2.zero, new Vector2(30, 0), Color.white).rectTransform;
        slider.handleRect = handle;
        return slider;
    }

    [Fact]
    public void A_slider_value_set_by_code_reports_the_change_once_clamped_and_rounded()
    {
        var canvas = UiFactory.Canvas();
        var slider = MakeSlider(canvas.transform, out var handle);
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        slider.value = 0.25f;
        slider.value = 0.25f;            // unchanged: no report
        slider.value = 7f;               // clamped to the maximum
        slider.maxValue = 10; slider.wholeNumbers = true;   // 1 stays 1: no report
        // Changes the value silently, so 2 is missing from the reported list although the slider
        // holds it.
        slider.SetValueWithoutNotify(2f);
        Assert.Equal(2f, slider.value);
        // With whole numbers on, 3.6 is rounded before it is stored and reported, so the listener
        // sees 4. On a range of 0 to 10 that is a normalised 0.4, and the handle's anchor must
        // agree.
        slider.value = 3.6f;
        Assert.Equal(new[] { 0.25f, 1f, 4f }, seen);
        Assert.Equal(0.4f, slider.normalizedValue, 4);
        Assert.Equal(0.4f, handle.anchorMin.x, 4);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_finger_along_its_track()
    {
        var canvas = UiFactory.Canvas();
        var slider = MakeSlider(canvas.transform, out _);
        float last = -1;
        slider.onValueChanged.AddListener(v => last = v);
        _host.Step();
        // the track spans x 160..560 on the screen
        _host.Drag(new Vector2(260, 640), new Vector2(460, 640));
        // The finger ends at x 460, which is 300 of 400 along the track: 0.75.
        Assert.Equal(0.75f, last, 2);
        // The drag ends far to the left of the track. The slider keeps following the finger that
        // started on it, and the value stops at 0.
        _host.Drag(new Vector2(460, 640), new Vector2(10, 640));
        Assert.Equal(0f, slider.value);
    }

    /// <summary>
    /// Builds a masked view one page wide (720) with a content of the given number of pages,
    /// scrolling sideways and stopping hard at its ends. The bar is optional and is linked last,
    /// when the content is already in place.
    /// </summary>
    private static (ScrollRect view, RectTransform content) MakeStrip(Transform parent, int pages, Scrollbar? bar = null)
    {
        var viewImg = UiFactory.Image("view", parent, Vector2.zero, new Vector2(720, 400), Color.white);
        viewImg.gameObject.AddComponent<Mask>();
        var sr = viewImg.gameObject.AddComponent<ScrollRect>();
        var content = UiFactory.Node("content", viewImg.transform, Vector2.zero, new Vector2(720 * pages, 400));
        // Anchors and pivot sit on the left edge, so an x of 0 shows the first page and -(pages -
        // 1) x 720 shows the last.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 0.5f);
        content.anchoredPosition = Vector2.zero;
        sr.content = content;
        sr.vertical = false;
        sr.movementType = ScrollRect.MovementType.Clamped;
        if (bar != null) sr.horizontalScrollbar = bar;
        return (sr, content);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.32f, -0.32f * 2160)]
    [InlineData(0.678f, -0.678f * 2160)]
    [InlineData(1f, -2160f)]
    [InlineData(1.5f, -2160f)]
    [InlineData(-1f, 0f)]
    public void A_page_strip_moves_to_the_normalised_position_set_and_reads_it_back(float set, float contentX)
    {
        var canvas = UiFactory.Canvas();
        var (sr, content) = MakeStrip(canvas.transform, 4);
        // Four pages are 2880 wide and 720 of that is visible, so the strip can travel 2160. A
        // setting of 0.32 gives x = -691.2; 1.5 and -1 are clamped to 1 and 0.
        sr.horizontalNormalizedPosition = set;
        Assert.Equal(contentX, content.anchoredPosition.x, 2);
        Assert.Equal(Math.Clamp(set, 0, 1), sr.horizontalNormalizedPosition, 4);
        // The position must also survive the scroll view's own per-frame work.
        _host.Step(3);
        Assert.Equal(contentX, content.anchoredPosition.x, 2);
    }

    [Fact]
    public void A_linked_scroll_bar_drives_the_strip_and_follows_it()
    {
        var canvas = UiFactory.Canvas();
        var barImg = UiFactory.Image("bar", canvas.transform, new Vector2(0, -400), new Vector2(600, 20), Color.gray);
        var bar = barImg.gameObject.AddComponent<Scrollbar>();
        var (sr, content) = MakeStrip(canvas.transform, 3, bar);
        _host.Step();
        // The bar's size is the visible share of the content: 720 of 2160.
        Assert.Equal(1f / 3f, bar.size, 3);
        // Takes effect at once, with no frame between: half of the travel 2160 - 720 = 1440 is 720
        // to the left.
        bar.value = 0.5f;                       // the strip follows its bar
        Assert.Equal(-720f, content.anchoredPosition.x, 2);
        sr.horizontalNormalizedPosition = 1f;   // and the bar follows the strip
        _host.Step();
        Assert.Equal(1f, bar.value, 4);
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_and_a_clamped_list_stops_at_its_ends()
    {
        var canvas = UiFactory.Canvas();
        var (sr, content) = MakeStrip(canvas.transform, 3);
        int clicks = 0;
        UiFactory.Button("row", content, "", new Vector2(0, 0), new Vector2(300, 200), () => clicks++);
        _host.Step();
        _host.Drag(new Vector2(500, 640), new Vector2(200, 640));   // across the button: a scroll, not a click
        Assert.Equal(0, clicks);
        // The finger moved 300 to the left; asking for more than 250 leaves some room for the
        // start of the drag.
        Assert.True(content.anchoredPosition.x < -250, $"content at {content.anchoredPosition.x}");
        // Pulls the strip back to the right toward its first page. Clamped movement must stop it
        // exactly at 0, with no overshoot left after the 30 frames.
        _host.Drag(new Vector2(100, 640), new Vector2(700, 640), 5);
        _host.Step(30);
        Assert.Equal(0f, content.anchoredPosition.x, 2);
        Assert.Equal(0f, sr.horizontalNormalizedPosition, 4);
    }

    [Fact]
    public void An_elastic_list_pulled_past_its_end_springs_back()
    {
        var canvas = UiFactory.Canvas();
        var (sr, content) = MakeStrip(canvas.transform, 2);
        sr.movementType = ScrollRect.MovementType.Elastic;
        _host.Step();
        Input.FeedPointer(new Vector2(100, 640), true); _host.Step();
        // Moves the finger 300 to the right in ten frames while the strip already stands at its
        // left end, so the whole pull is past the end.
        for (int i = 1; i <= 10; i++) { Input.FeedPointer(new Vector2(100 + 30 * i, 640), true); _host.Step(); }
        float pulled = content.anchoredPosition.x;
        Assert.InRange(pulled, 1f, 299f);      // follows, but less than the finger
        Input.FeedPointer(new Vector2(400, 640), false);
        // The spring works over time after the release, so the strip gets 60 frames to return, and
        // the check allows for a small remainder.
        _host.Step(60);
        Assert.Equal(0f, content.anchoredPosition.x, 1);
    }

    [Theory]
    [InlineData(0, true)]    // let go while moving: the list glides on
    [InlineData(30, false)]  // held still for half a second first: it stays where it was held
    public void A_list_glides_after_a_flick_but_not_after_it_was_held_still(int restFrames, bool glides)
    {
        var canvas = UiFactory.Canvas();
        var (sr, content) = MakeStrip(canvas.transform, 4);
        // Starts well inside the travel of 0 to -2160, so neither end cuts the glide short.
        content.anchoredPosition = new Vector2(-1000, 0);
        _host.Step();
        Input.FeedPointer(new Vector2(600, 640), true); _host.Step();
        for (int i = 1; i <= 10; i++) { Input.FeedPointer(new Vector2(600 - 30 * i, 640), true); _host.Step(); }
        // Feeds the same point with the pointer still down, so the speed of the flick can fade
        // before the release. With restFrames 0 the loop is skipped and the release follows
        // directly on the movement.
        for (int i = 0; i < restFrames; i++) { Input.FeedPointer(new Vector2(300, 640), true); _host.Step(); }
        // Taken before the release, so whatever the content moves after this is glide and not
        // dragging.
        float held = content.anchoredPosition.x;
        Input.FeedPointer(new Vector2(300, 640), false);
        _host.Step(60);
        // The flick went left, so a glide makes x smaller; more than 50 further rules out mere
        // rounding.
        if (glides) Assert.True(content.anchoredPosition.x < held - 50, $"held at {held}, ended at {content.anchoredPosition.x}");
        else Assert.Equal(held, content.anchoredPosition.x, 1);
    }

    [Theory]
    [InlineData(ScrollRect.MovementType.Clamped)]
    [InlineData(ScrollRect.MovementType.Elastic)]
    public void A_list_that_scrolls_one_way_never_moves_its_content_the_other_way(ScrollRect.MovementType movement)
    {
        // a tall row list, wider than its view and set off to the right, scrolled up and down
        var canvas = UiFactory.Canvas();
        var viewImg = UiFactory.Image("view", canvas.transform, Vector2.zero, new Vector2(600, 400), Color.white);
        viewImg.gameObject.AddComponent<Mask>();
        var sr = viewImg.gameObject.AddComponent<ScrollRect>();
        // The content is 100 wider than the view and starts 40 off its left edge, so a sideways
        // correction, if one were made, would show as a change of x.
        var content = UiFactory.Node("content", viewImg.transform, Vector2.zero, new Vector2(700, 1200));
        // Pinned to the upper-left corner, so scrolling toward the bottom makes y grow from 0.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        content.anchoredPosition = new Vector2(40, 0);
        sr.content = content; sr.horizontal = false; sr.movementType = movement;
        // Frames without a touch come first: the view must not pull x to its edge by itself, even
        // where the movement type corrects positions.
        _host.Step(10);
        Assert.Equal(40f, content.anchoredPosition.x, 3);
        // A slanted drag, 160 left and 200 up. Just the upward part may move the content.
        _host.Drag(new Vector2(360, 500), new Vector2(200, 700));
        _host.Step(60);
        Assert.Equal(40f, content.anchoredPosition.x, 3);
        Assert.True(content.anchoredPosition.y > 100, $"content at {content.anchoredPosition}");
    }

    [Fact]
    public void A_grid_places_its_children_in_rows_and_gives_the_content_height()
    {
        var canvas = UiFactory.Canvas();
        var list = UiFactory.Node("list", canvas.transform, Vector2.zero, new Vector2(600, 100));
        var grid = list.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(180, 120);
        grid.spacing = new Vector2(10, 15);
        // The offsets are left, right, top and bottom, so the first cell starts 20 from the left
        // and 30 from the top.
        grid.padding = new RectOffset(20, 0, 30, 0);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        var kids = new List<RectTransform>();
        for (int i = 0; i < 7; i++) kids.Add(UiFactory.Node("cell" + i, list));
        kids[6].gameObject.SetActive(false);   // a hidden child takes no cell
        // Places the cells now, so the positions can be read without a frame.
        grid.SetLayout();
        // upper-left corners relative to the list's upper-left corner
        Vector2 Corner(RectTransform k) => new(k.anchoredPosition.x - k.sizeDelta.x * k.pivot.x, k.anchoredPosition.y + k.sizeDelta.y * (1 - k.pivot.y));
        // Corner takes the pivot out of each position. Columns are 180 + 10 = 190 apart and rows
        // 120 + 15 = 135 apart, with y falling downward; cell 4 is the second cell of the second
        // row, at (210, -165).
        Assert.Equal(new Vector2(20, -30), Corner(kids[0]));
        Assert.Equal(new Vector2(20 + 2 * 190, -30), Corner(kids[2]));
        Assert.Equal(new Vector2(20 + 190, -30 - 135), Corner(kids[4]));
        // The grid also sets the size of its children, which were created without one.
        Assert.Equal(new Vector2(180, 120), kids[5].sizeDelta);
        Assert.Equal(2, grid.RowsFor(6));
        // Spacing lies between rows and not after the last: 30 + 240 + 15 = 285. The sizing rule
        // below counts a gap for each row and so comes to 300, which leaves 15 spare.
        Assert.Equal(30 + 2 * 120 + 15, grid.preferredHeight);
        // the screens' own sizing rule: (cell height + spacing) x rows + top margin
        Assert.Equal((120 + 15) * 2 + 30, (grid.cellSize.y + grid.spacing.y) * grid.RowsFor(6) + grid.padding.top);
    }

    [Fact]
    public void A_flexible_grid_fits_as_many_columns_as_the_width_allows()
    {
        var canvas = UiFactory.Canvas();
        var list = UiFactory.Node("list", canvas.transform, Vector2.zero, new Vector2(500, 100));
        var grid = list.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(20, 0);
        Assert.Equal(4, grid.ColumnsFor(10));     // 4 x 100 + 3 x 20 = 460 <= 500
        // Ten cells in four columns need three rows, the last one holding two. The list has no
        // children here: the answers come from the count passed in and the width of the list.
        Assert.Equal(3, grid.RowsFor(10));
        // There are no more columns than cells, even when the width has room for four.
        Assert.Equal(2, grid.ColumnsFor(2));
    }

    /// <summary>
    /// Compares the sizes and counts that the grid computes with those measured from cells it has
    /// actually placed, for each constraint and fill direction, so the two calculations cannot
    /// drift apart.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.Flexible, GridLayoutGroup.Axis.Horizontal)]
    [InlineData(GridLayoutGroup.Constraint.Flexible, GridLayoutGroup.Axis.Vertical)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, GridLayoutGroup.Axis.Horizontal)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, GridLayoutGroup.Axis.Vertical)]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, GridLayoutGroup.Axis.Horizontal)]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, GridLayoutGroup.Axis.Vertical)]
    public void The_size_a_grid_reports_is_the_size_its_placed_cells_take(GridLayoutGroup.Constraint constraint, GridLayoutGroup.Axis axis)
    {
        var canvas = UiFactory.Canvas();
        var list = UiFactory.Node("list", canvas.transform, Vector2.zero, new Vector2(500, 250));
        list.anchorMin = list.anchorMax = list.pivot = new Vector2(0, 1);
        var grid = list.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 100);
        // The count of 2 matters for the fixed constraints; a flexible grid goes by the size of
        // the list.
        grid.constraint = constraint; grid.constraintCount = 2; grid.startAxis = axis;
        var kids = Enumerable.Range(0, 5).Select(i => UiFactory.Node("c" + i, list)).ToArray();
        grid.SetLayout();
        // Positions are those of the cell centres, measured from the list's upper-left corner, so
        // half a cell (50) gives the outer edge. Two fixed columns filled row by row put five
        // cells in three rows, 200 x 300, which is taller than the 250 of the list.
        float right = kids.Max(k => k.anchoredPosition.x + 50), bottom = kids.Max(k => -k.anchoredPosition.y + 50);
        Assert.Equal(new Vector2(right, bottom), grid.RequiredSize(5));
        Assert.Equal(bottom, grid.preferredHeight);
        // Each column has one x and each row one y, so counting the distinct values gives the
        // number of columns and rows in use.
        Assert.Equal(kids.Select(k => k.anchoredPosition.x).Distinct().Count(), grid.ColumnsFor(5));
        Assert.Equal(kids.Select(k => k.anchoredPosition.y).Distinct().Count(), grid.RowsFor(5));
    }

    [Fact]
    public void A_list_rebuilt_in_one_frame_is_sized_and_placed_by_its_new_rows_only()
    {
        var canvas = UiFactory.Canvas();
        var list = UiFactory.Node("list", canvas.transform, Vector2.zero, new Vector2(400, 100));
        list.anchorMin = list.anchorMax = list.pivot = new Vector2(0, 1);
        var grid = list.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(400, 50);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount; grid.constraintCount = 1;
        for (int i = 0; i < 6; i++) UiFactory.Node("old" + i, list);
        // Lets the old rows be laid out first, so the rebuild starts from a list that was already
        // in use.
        _host.Step();
        // the screen's rebuild: the old rows go, the new ones come, and the content is sized at once
        for (int i = 0; i < list.childCount; i++) EngineObject.Destroy(list.GetChild(i).gameObject);
        var fresh = Enumerable.Range(0, 3).Select(i => UiFactory.Node("new" + i, list)).ToArray();
        // Destroyed rows are still children at this point, or the loop counting upward above would
        // have skipped every other one. The grid must leave them out all the same: three rows, not
        // nine.
        Assert.Equal(3, grid.activeChildCount);
        // Three rows of 50; with the old six counted it would be 450, and the list would end in
        // empty space.
        Assert.Equal(150f, grid.preferredHeight);
        grid.SetLayout();
        // The first new row is centred at half its height. Had the old rows kept their cells, it
        // would stand 300 lower, at -325.
        Assert.Equal(-25f, fresh[0].anchoredPosition.y);
        _host.Step();
        // After the frame has passed, the rows must stand where the immediate layout put them, so
        // the list does not jump.
        Assert.Equal(new[] { -25f, -75f, -125f }, fresh.Select(r => r.anchoredPosition.y));
    }
}
