/*
 * Builds a fixed demo screen in one call: a camera, then a canvas whose root is the ancestor of
 * every widget. The widgets are laid out by hand-set positions, from the title at the top to the
 * list and portrait at the bottom. No state is kept in fields; the press count and the labels that
 * change are locals, kept alive by the button and slider handlers that capture them. Order matters
 * in places: a listener is added before the value that should trigger it, and the list's height is
 * set before its scroll position. Checker draws the portrait's picture in memory, so that one
 * needs no resource.
 */
namespace Backstage.Engine;

/// <summary>
/// A scene that shows every UI widget at once, to look at in a screenshot
/// (<c>--scene UiTestScene --screenshot FILE</c>): Korean text wrapped and in colour, buttons,
/// a slider, a scroll list with a bar, gauges, a text box and a round portrait.
/// </summary>
public static class UiTestScene
{
    public const string Name = "UiTestScene";

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.97f, 0.94f, 0.90f, 1f);

        var canvas = UiFactory.Canvas("Canvas");
        var root = canvas.transform;
        var panel = Resources.LoadSprite("ui/panel_cream");
        // Made before the other children of the root, because later siblings are drawn on top;
        // created last, it would cover them.
        var bg = UiFactory.Panel("Background", root, Color.white, panel, 16);
        // Only a backdrop, so it is kept out of pointer hit tests.
        bg.raycastTarget = false;

        UiFactory.Text("Title", root, "<b>UI 시험 화면</b>", new Vector2(0, 580), new Vector2(640, 60), 40, new Color(0.3f, 0.2f, 0.45f, 1f));

        var para = UiFactory.Text("Paragraph", root,
            "안녕하세요! 이 화면은 글자, 단추, 목록과 슬라이더를 한꺼번에 보여 줍니다. 긴 문장은 칸의 너비에 맞춰 줄이 바뀌고, 줄 바꿈 문자도\n그대로 지켜집니다.",
            new Vector2(0, 480), new Vector2(620, 120), 26, new Color(0.15f, 0.15f, 0.2f, 1f), TextAnchor.UpperLeft);
        para.lineSpacing = 1.2f;

        // Mixes hex, named and hash-plus-name colours, and nests orange inside green: the words
        // after the inner closing tag must turn green again, not white.
        var rich = UiFactory.Text("Rich", root,
            "[<color=#F7FF37>특별모집</color>] <color=red>빨강</color> <color=blue>파랑</color> <color=#black>검정</color> <color=green>초록 <color=orange>주황</color> 다시 초록</color>",
            new Vector2(0, 370), new Vector2(640, 44), 28, Color.white);
        rich.effect = Text.Effect.Outline;
        rich.effectColor = new Color(0.2f, 0.15f, 0.3f, 1f);
        // The counterpart to the line above: the escaped tag should appear as typed characters and
        // colour nothing.
        UiFactory.Text("Escaped", root, "입력 그대로: " + RichText.Escape("<color=red>태그</color>"),
            new Vector2(0, 320), new Vector2(640, 40), 24, new Color(0.35f, 0.3f, 0.3f, 1f));

        // buttons
        var normal = Resources.LoadSprite("ui/button_normal");
        int presses = 0;
        // Declared before the button because the handler captures the variable itself, not its
        // value. It is assigned only after the button exists, and the handler's null test covers
        // that gap.
        Text? countLabel = null;
        UiFactory.Button("Ok", root, "확인", new Vector2(-160, 240), new Vector2(260, 80), () =>
        {
            presses++;
            if (countLabel != null) countLabel.text = "누른 횟수: " + presses.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }, Color.white, normal, 30, new Color(0.25f, 0.2f, 0.35f, 1f));
        var off = UiFactory.Button("Off", root, "잠김", new Vector2(160, 240), new Vector2(260, 80), null, Color.white, normal, 30, new Color(0.25f, 0.2f, 0.35f, 1f));
        // Same sprite and colours as the working button, so any difference on screen comes from
        // the disabled state.
        off.interactable = false;
        countLabel = UiFactory.Text("Count", root, "누른 횟수: 0", new Vector2(0, 180), new Vector2(400, 36), 24, new Color(0.2f, 0.2f, 0.2f, 1f));

        // slider with its value
        var gaugeBack = Resources.LoadSprite("ui/gauge_back");
        var gaugeFill = Resources.LoadSprite("ui/gauge_fill");
        var track = UiFactory.Image("Slider", root, new Vector2(-60, 120), new Vector2(440, 28), new Color(0.85f, 0.82f, 0.9f, 1f), gaugeBack);
        var slider = track.gameObject.AddComponent<Slider>();
        var fillArea = UiFactory.Fill(UiFactory.Node("Fill Area", track.transform), 0);
        var fill = UiFactory.Panel("Fill", fillArea, new Color(0.95f, 0.55f, 0.7f, 1f), gaugeFill);
        fill.raycastTarget = false;
        var handleArea = UiFactory.Fill(UiFactory.Node("Handle Slide Area", track.transform), 0);
        var handle = UiFactory.Image("Handle", handleArea, Vector2.zero, new Vector2(40, 44), new Color(0.45f, 0.3f, 0.65f, 1f));
        // Offsets are measured from the anchors. If those span the track's height of 28, reaching
        // 8 beyond at both ends gives 28 + 16 = 44, the height asked for above.
        handle.rectTransform.offsetMin = new Vector2(-20, -8); handle.rectTransform.offsetMax = new Vector2(20, 8);
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        // The range is set before the value, so 65 is taken against 0 to 100. It also lets the
        // label print the value as a percentage without scaling.
        slider.minValue = 0; slider.maxValue = 100; slider.wholeNumbers = true;
        var sliderText = UiFactory.Text("SliderValue", root, "", new Vector2(250, 120), new Vector2(120, 36), 26, new Color(0.2f, 0.2f, 0.2f, 1f));
        slider.onValueChanged.AddListener(v => sliderText.text = v.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "%");
        // Set after the listener is added, since only the listener writes the label: 65 becomes
        // "65%". Set earlier, the label would stay empty until the next change.
        slider.value = 65;

        // gauges: a bar's size and a filled image
        var barImg = UiFactory.Image("Gauge", root, new Vector2(-150, 60), new Vector2(300, 22), new Color(0.85f, 0.85f, 0.85f, 1f));
        var bar = barImg.gameObject.AddComponent<Scrollbar>();
        var barArea = UiFactory.Fill(UiFactory.Node("Sliding Area", barImg.transform), 0);
        var barHandle = UiFactory.Panel("Handle", barArea, new Color(0.4f, 0.75f, 0.55f, 1f));
        bar.handleRect = barHandle.rectTransform;
        // The handle's size serves as the gauge reading, 0.7 of the track; input is turned off
        // below so it cannot be dragged.
        bar.size = 0.7f;
        bar.interactable = false;
        var filled = UiFactory.Image("Filled", root, new Vector2(150, 60), new Vector2(260, 22), new Color(0.35f, 0.6f, 0.95f, 1f));
        filled.type = Image.Type.Filled; filled.fillAmount = 0.4f;

        // a text box
        var box = UiFactory.Image("NameInput", root, new Vector2(0, -10), new Vector2(520, 64), Color.white, Resources.LoadSprite("ui/name_back"));
        var field = box.gameObject.AddComponent<InputField>();
        var ft = UiFactory.Text("Text", box.transform, "", Vector2.zero, Vector2.zero, 28, new Color(0.1f, 0.1f, 0.1f, 1f), TextAnchor.MiddleLeft);
        // Stretches the text over the box with a margin of 18, which is why it was created with
        // zero position and size.
        UiFactory.Fill(ft.rectTransform, 18);
        var ph = UiFactory.Text("Placeholder", box.transform, "그룹명을 입력하세요", Vector2.zero, Vector2.zero, 28, new Color(0.55f, 0.55f, 0.55f, 1f), TextAnchor.MiddleLeft);
        UiFactory.Fill(ph.rectTransform, 18);
        field.textComponent = ft; field.placeholder = ph; field.characterLimit = 12;

        // a scroll list of rows in a grid, with a bar
        var view = UiFactory.Image("List", root, new Vector2(-90, -300), new Vector2(480, 480), new Color(1, 1, 1, 0.9f), panel);
        view.gameObject.AddComponent<Mask>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = UiFactory.Node("Content", view.transform, Vector2.zero, new Vector2(0, 0));
        // Anchored along the view's top edge with the pivot at the top, so the content takes the
        // view's width and added height grows downwards.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 0); content.anchoredPosition = Vector2.zero;
        scroll.content = content;
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        // A left padding of 20 plus a cell of 440 leaves 20 free on the right of the 480 wide
        // view.
        grid.cellSize = new Vector2(440, 70); grid.spacing = new Vector2(0, 8); grid.padding = new RectOffset(20, 0, 16, 0);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount; grid.constraintCount = 1;
        var rowSprite = Resources.LoadSprite("ui/line_row");
        string[] names = { "별빛소녀", "Moon Walkers", "하늘정원", "푸른파도", "새벽별", "Candy Pop", "봄바람", "은하수", "꽃길", "무지개", "Night Owl", "달빛" };
        for (int i = 0; i < names.Length; i++)
        {
            var row = UiFactory.Image("Row" + i, content, Vector2.zero, new Vector2(440, 70), i == 2 ? new Color(1, 1, 0, 1) : Color.white, rowSprite);
            var rt = UiFactory.Text("Rank", row.transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "위", Vector2.zero, Vector2.zero, 26,
                new Color(0.3f, 0.2f, 0.4f, 1f), TextAnchor.MiddleLeft, bold: true);
            UiFactory.Fill(rt.rectTransform, 16);
            // The name is escaped so that markup in it would show as text, while the grey tag
            // added afterwards still works. Points fall by 37 a row, from 1000 to 593 in the
            // twelfth.
            var nt = UiFactory.Text("Name", row.transform, RichText.Escape(names[i]) + "  <color=#808080>" + (1000 - i * 37).ToString(System.Globalization.CultureInfo.InvariantCulture) + "Pt</color>",
                new Vector2(40, 0), new Vector2(300, 60), 26, new Color(0.15f, 0.15f, 0.15f, 1f), TextAnchor.MiddleLeft);
            _ = nt;
        }
        // Twelve rows give (70 + 8) * 12 + 16 = 952, about twice the view's 480, so there is
        // something to scroll. The count includes a gap after the last row, which leaves 8 units
        // below it.
        content.sizeDelta = new Vector2(0, (grid.cellSize.y + grid.spacing.y) * names.Length + grid.padding.top);
        // A child of the root, not of the list, so the list's mask does not clip it and it does
        // not move with the rows.
        var vbarImg = UiFactory.Image("ListBar", root, new Vector2(175, -300), new Vector2(24, 480), new Color(0.85f, 0.82f, 0.9f, 1f));
        var vbar = vbarImg.gameObject.AddComponent<Scrollbar>();
        vbar.direction = Scrollbar.Direction.BottomToTop;
        var vArea = UiFactory.Fill(UiFactory.Node("Sliding Area", vbarImg.transform), 0);
        vbar.handleRect = UiFactory.Panel("Handle", vArea, new Color(0.55f, 0.4f, 0.75f, 1f)).rectTransform;
        scroll.verticalScrollbar = vbar;
        // 1 is the top of the list, matching the bar's bottom-to-top direction. It comes after the
        // content height, which the position is relative to.
        scroll.verticalNormalizedPosition = 1f;

        // a round portrait from a picture with a clear face: a soft radial pattern drawn here
        var frame = UiFactory.Image("Portrait", root, new Vector2(270, -200), new Vector2(150, 150), Color.white);
        frame.gameObject.AddComponent<CircleMask>().showMaskGraphic = false;
        // Larger than its 150 frame and shifted by 10, the photo spans -85 to 105 across and -95
        // to 95 down, so it still covers the whole circle.
        var photo = UiFactory.Image("Photo", frame.transform, new Vector2(10, 0), new Vector2(190, 190), Color.white, Checker());
        photo.raycastTarget = false;
        UiFactory.Text("PortraitLabel", root, "둥근 사진", new Vector2(270, -300), new Vector2(200, 36), 24, new Color(0.2f, 0.2f, 0.2f, 1f));
    }

    private static Sprite? Checker()
    {
        var t = new Texture(64, 64) { name = "checker" };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Integer division groups pixels into 8 by 8 squares, and the parity of the sum
                // alternates them: (8, 0) gives 1 and is violet, (8, 8) gives 2 and is pink.
                bool on = ((x / 8) + (y / 8)) % 2 == 0;
                t.SetPixel32(x, y, on ? new Color32(250, 170, 200, 255) : new Color32(140, 110, 220, 255));
            }
        return Sprite.Create(t, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
    }
}
