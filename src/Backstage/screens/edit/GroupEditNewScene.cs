/*
 * Builds the widget tree of the group picture editor in code and hands the widgets to the two
 * components that run it. Build makes the home layer with a GroupEditor on the canvas, then
 * BuildPanel makes a GroupEdit_Main with three views stacked in one body. Buttons and sliders are
 * bound straight to methods of those components, so each component is added before the widgets
 * that call it. After this runs, the components work through the fields assigned here, and
 * GroupEdit_Main switches views by index.
 */
using Backstage.Engine;
using Backstage.Stage;
using static Backstage.Stage.WidgetPrefabs;
using static Backstage.Stage.Palette;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Screens;

/// <summary>
/// Lays out the group picture editor: the home layer (the group's profile card, its small badge,
/// the two framing buttons and the way back) and the sliding editor panel with its picture-load,
/// big-framing and small-framing views; the top bar over them, and the touch mark.
/// </summary>
public static class GroupEditNewScene
{

    /// <summary>
    /// The pieces are added to the canvas from back to front: home layer, sliding panel, top bar,
    /// message popup, touch mark. Moving a call changes what covers what.
    /// </summary>
    public static void Build(Scene scene)
    {
        var (canvas, editor, home, card) = EditPrefabs.Opening<GroupEditor>("그룹 사진 편집", P(360, 760), 0.72f);
        editor.homeLayer = home.gameObject;
        editor.profie_edit = card;

        var badgeBack = Img("BadgeBack", home, P(360, 300), new Vector2(680, 300), new Color(1, 1, 1, 0.8f), Skin("panel"));
        Label("BadgeCaption", badgeBack.transform, "작은 사진", new Vector2(-220, 122), new Vector2(200, 34), 22, TextAnchor.MiddleCenter, SoftInk, true);
        editor.smallProfile = BuildGroupBadge(badgeBack.transform, new Vector2(-220, -12));
        var col = new UiStack(badgeBack.transform, 100, 330, spacing: 20, x: 130);
        LabelledButton(col, "MainEditButton", "큰 사진 편집", 84, editor.ClickMainEdit, fontSize: 27);
        LabelledButton(col, "SubEditButton", "작은 사진 편집", 84, editor.ClickSubEdit, fontSize: 27);
        SkinButton("BackButton", home, "돌아가기", P(360, 92), new Vector2(300, 80), editor.ClickSceneHome, blue: true, fontSize: 27);

        editor.mainEdit = BuildPanel(canvas);
        editor._topInfo = BuildTopInfo(canvas);
        // the shared message popup: a save that fails on this screen is told here, and a photo that cannot be used
        editor.mainEdit.messagePopup = BuildLogPopup(canvas);
        BuildCursorEffect(canvas);
    }

    /// <summary>The editor panel: it slides up over the home layer, under the top bar.</summary>
    private static GroupEdit_Main BuildPanel(Transform canvas)
    {
        var (moving, body) = GroupScene.SlidePanel(canvas, "GroupEditPanel", P(360, 575), new Vector2(712, 1130));
        var panel = moving.gameObject.AddComponent<GroupEdit_Main>();
        // The mover sits on the parent of the moving node, not on the node itself. ClickClose
        // slides the panel away through it and skips the slide when it is null.
        panel.mover = moving.parent!.GetComponent<MovingGameObject>();
        var b = body.transform;

        // ---- [0] picture-load view
        var load = Layer(b, "LoadView");
        EditPrefabs.ViewTitle(load, "그룹 사진 고르기", 510);
        var empty = Img("EmptyPhoto", load, new Vector2(0, 170), new Vector2(600, 560), Blush, Skin("panel"));
        Label("Mark", empty.transform, "GROUP", new Vector2(0, 60), new Vector2(500, 80), 60, TextAnchor.MiddleCenter, Pink, true);
        Label("Text", empty.transform, "그룹 사진을 골라 주세요", new Vector2(0, -30), new Vector2(520, 50), 30, TextAnchor.MiddleCenter, Ink, true);
        EditPrefabs.Hint(empty.transform, "사진 한 장으로 큰 사진과 작은 사진을 함께 꾸며요.\n사진 파일을 창에 끌어다 놓아도 돼요.", new Vector2(0, -110), 540);
        SkinButton("GalleryButton", load, "갤러리에서 사진 고르기", new Vector2(0, -200), new Vector2(440, 90), panel.ClickOpenGallery, fontSize: 28);
        // Kept in a field because ClickImageLoad shows it only while the group's picture file
        // exists.
        panel.editMainButton = SkinButton("EditMainButton", load, "지금 사진으로 편집", new Vector2(0, -310), new Vector2(440, 84), panel.ClickEditMain, blue: true, fontSize: 26).gameObject;

        // ---- [1] big framing
        var big = Layer(b, "BigView");
        EditPrefabs.ViewTitle(big, "큰 사진 (프로필 카드)", 510);
        var (picture, overlay, bigTouch) = EditPrefabs.BigStage(big, new Vector2(0, 170));
        panel._loadImage_main = picture;
        // SetGradientObJ shifts this overlay sideways to follow the picture's right edge whenever
        // the picture is moved or scaled.
        panel.gradient = overlay.gameObject;
        panel.touchArea_main = bigTouch;
        EditPrefabs.Hint(big, "사진을 끌어서 옮기고, 막대로 크기를 바꾸세요.", new Vector2(0, -150));
        // The picture's scale is the slider value times scaleBase_b (2), so 0.1 to 1.5 gives
        // scales 0.2 to 3, and 0.5 is scale 1.
        panel.sliderScale_main = EditPrefabs.ScaleSlider(big, "ScaleMain", new Vector2(0, -215), 460, 0.1f, 1.5f, panel.OnSliderChaged);
        SkinButton("ChangePhoto", big, "사진 바꾸기", new Vector2(0, -320), new Vector2(320, 80), panel.ClickImageLoad, blue: true, fontSize: 26);

        // ---- [2] small framing
        var small = Layer(b, "SmallView");
        EditPrefabs.ViewTitle(small, "작은 사진 (그룹 배지)", 510);
        // The box takes its size from panel.smallBox because LoadSmallTexture fits the picture to
        // that same field; a different size here would put the picture and its box out of step.
        var (subPicture, frame, subTouch) = EditPrefabs.CropBox(small, new Vector2(0, 190), panel.smallBox);
        panel._loadImage_sub = subPicture;
        panel.selectEditPoint = frame;
        panel.touchArea_sub = subTouch;
        // Here the value is multiplied by scaleBase_s (3.4): 0.06 gives a frame scale of about
        // 0.2, and scale 1 lies near 0.294. Both sliders share one handler, which picks the
        // framing by currentState.
        panel.sliderScale_sub = EditPrefabs.ScaleSlider(small, "ScaleSub", new Vector2(-100, -150), 340, 0.06f, 1f, panel.OnSliderChaged);
        EditPrefabs.Hint(small, "네모 틀을 끌어서 옮기고, 막대로 크기를 바꾸세요.", new Vector2(-100, -212), 420);
        var previewBack = Img("PreviewBack", small, new Vector2(240, -190), new Vector2(176, 176), Cream, Skin("frame_card"));
        var preview = Img("Preview", previewBack.transform, Vector2.zero, new Vector2(150, 150));
        preview.preserveAspect = true;
        var previewCaption = Label("PreviewCaption", previewBack.transform, "미리보기", new Vector2(0, -108), new Vector2(170, 30), 20, TextAnchor.MiddleCenter, SoftInk, true);
        // Order matters: ShowPreview puts the cropped sprite on the Image of entry 0, then shows
        // or hides both entries together.
        panel.smallPortrait = new[] { preview.gameObject, previewCaption.gameObject };
        var row = new UiRow(small, new Vector2(-100, -320), 420, 80, spacing: 16);
        LabelledButton(row, "ResetSmall", "처음으로", row.Even(2), panel.ClickInitData_S, blue: true, fontSize: 25);
        LabelledButton(row, "ChangePhoto", "사진 바꾸기", row.Even(2), panel.ClickImageLoad, blue: true, fontSize: 25);

        // The order must match the indexes given to ShowLayer: 0 load, 1 big, 2 small.
        panel.layers = new[] { load.gameObject, big.gameObject, small.gameObject };
        // All views start hidden; SetupData later opens the one that suits the group's picture.
        foreach (var l in panel.layers) l!.SetActive(false);
        // Parented to the body rather than to a view, so switching views does not hide it.
        panel.busy = BuildBusyMark(b, new Vector2(0, 180), new Vector2(220, 44));

        // one close for every view: it keeps the open view's framing
        SkinButton("CloseButton", b, "닫기", new Vector2(0, -470), new Vector2(360, 90), panel.ClickClose, fontSize: 30);
        return panel;
    }

    private static RectTransform Layer(Transform body, string name)
    {
        var l = UiFactory.Node(name, body, Vector2.zero, Vector2.zero);
        UiFactory.Fill(l);
        return l;
    }
}
