/*
 * Builds the widgets of the two panels and wires them to the components that drive them. Both
 * builders follow the same path: make the sliding panel, add the component to its moving part,
 * then fill that component's fields and hook up button handlers while laying out each view. Array
 * positions are the contract between layout and component, so an entry moved here must also move
 * in the component. No state is kept here. The views are returned switched off, and for the main
 * panel IdolEdit_Main.SetupData later turns one on; the caller attaches the popups.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;
using static Backstage.Stage.WidgetPrefabs;
using static Backstage.Stage.Palette;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Screens;

/// <summary>The two sliding panels of the idol edit scene: the main picture and name panel, and the emotion-photo panel.</summary>
internal static class IdolEditPanels
{

    /// <summary>
    /// The root of one view. The node starts at zero size and Fill stretches it over the body, so
    /// the views of a panel lie on top of each other and are told apart by which one is active.
    /// </summary>
    private static RectTransform Layer(Transform body, string name)
    {
        var l = UiFactory.Node(name, body, Vector2.zero, Vector2.zero);
        UiFactory.Fill(l);
        return l;
    }

    /// <summary>The main picture and name panel: picture-load view, name view, big framing.</summary>
    public static IdolEdit_Main BuildMain(Transform canvas)
    {
        var (moving, body) = GroupScene.SlidePanel(canvas, "IdolEditMainPanel", P(360, 575), new Vector2(712, 1130));
        // Added before any widget, because the handlers and fields below refer to this instance.
        var panel = moving.gameObject.AddComponent<IdolEdit_Main>();
        // The mover sits on the parent of the moving part; ClickClose sends it ACT_CLOSE.
        panel.mover = moving.parent!.GetComponent<MovingGameObject>();
        var b = body.transform;

        // ---- [0] picture-load view
        var load = Layer(b, "LoadView");
        EditPrefabs.ViewTitle(load, "메인 사진 고르기", 510);
        var empty = Img("EmptyPhoto", load, new Vector2(0, 170), new Vector2(600, 560), Blush, Skin("panel"));
        Img("Icon", empty.transform, new Vector2(0, 90), new Vector2(160, 160), Color.white, Icon("row_7"));
        Label("Text", empty.transform, "메인 사진을 골라 주세요", new Vector2(0, -40), new Vector2(520, 50), 30, TextAnchor.MiddleCenter, Ink, true);
        EditPrefabs.Hint(empty.transform, "프로필 카드에 크게 보이는 사진이에요.\n사진 파일을 창에 끌어다 놓아도 돼요.", new Vector2(0, -120), 540);
        // A successful pick ends in OnPicked, which stores the photo at once and goes on to the
        // big view.
        SkinButton("GalleryButton", load, "갤러리에서 사진 고르기", new Vector2(0, -200), new Vector2(440, 90), panel.ClickOpenGallery, fontSize: 28);

        // ---- [1] name view
        var name = Layer(b, "NameView");
        EditPrefabs.ViewTitle(name, "이름과 생일", 510);
        panel.nameProfile = BuildIdolCard(name, new Vector2(0, 330));
        // The card only displays the idol here, so its own button is disabled.
        if (panel.nameProfile._btn) panel.nameProfile._btn!.interactable = false;
        var col = new UiStack(name, 200, 600, spacing: 14);
        Field(col, name, "이름", "이름 (10자까지)", IdolProfileRules.NameLimit, out panel.inputNames[0]);
        Field(col, name, "별명", "별명 (12자까지)", IdolProfileRules.NickLimit, out panel.inputNames[1]);
        // One 150-high place in the column serves both the birth fields and the button that
        // reveals them.
        var (optCentre, optSize) = col.Next(150);
        var birthRow = UiFactory.Node("BirthFields", name, optCentre, optSize);
        Label("Caption", birthRow, "생일", new Vector2(-250, 36), new Vector2(100, 40), 24, TextAnchor.MiddleLeft, SoftInk, true);
        // The three fields fill the row exactly: 180 + 140 + 140 plus two gaps of 10 make 480.
        var parts = new UiRow(birthRow, new Vector2(40, 36), 480, 70, spacing: 10);
        panel.inputNames[2] = parts.Add(BuildInputField(birthRow, default, default, "년 (예: 2004)", 4), 180);
        panel.inputNames[3] = parts.Add(BuildInputField(birthRow, default, default, "월", 2), 140);
        panel.inputNames[4] = parts.Add(BuildInputField(birthRow, default, default, "일", 2), 140);
        EditPrefabs.Hint(birthRow, "숫자로 입력해 주세요. 비워 두면 생일은 그대로예요.", new Vector2(0, -34), 600);
        var showBirth = SkinButton("ShowBirth", name, "생일 바꾸기", optCentre, new Vector2(300, 72), panel.CilckNameOptionShow, blue: true, fontSize: 25);
        // The fields come first and the button second: OpenNameView hides entry 0 and shows entry
        // 1, and CilckNameOptionShow swaps them.
        panel.showNameOption = new[] { birthRow.gameObject, showBirth.gameObject };
        panel.SaveBtn[0] = SkinButton("SaveName", name, "저장", new Vector2(0, -330), new Vector2(320, 86), panel.SaveIdolInfo, fontSize: 30).gameObject;

        // ---- [2] big framing
        var big = Layer(b, "BigView");
        EditPrefabs.ViewTitle(big, "메인 사진 (프로필 카드)", 510);
        var (picture, overlay, touch) = EditPrefabs.BigStage(big, new Vector2(0, 170));
        panel._loadImage = picture;
        panel.gradient = overlay.gameObject;
        panel.touchArea = touch;
        // The rare pieces go under the picture's parent, not the picture itself, so dragging or
        // scaling the picture does not carry them along.
        var area = picture.transform.parent!;
        var rim = Img("RareRim", area, Vector2.zero, Vector2.zero, Color.white, Skin("frame_rare"));
        UiFactory.Fill(rim.rectTransform);
        var rareOverlay = Overlay("GradientRare", area, "gradient_rare");
        // the touch surface stays on top of the overlays
        touch.transform.SetAsLastSibling();
        // The order matters: SetGradientObJ shows or hides both but moves only entry 1, so the rim
        // stays put while the overlay follows the picture's right edge.
        panel.gradient_rare = new[] { rim.gameObject, rareOverlay.gameObject };
        EditPrefabs.Hint(big, "사진을 끌어서 옮기고, 막대로 크기를 바꾼 뒤 저장하세요.", new Vector2(0, -150));
        // The slider value is multiplied by scaleBase_b, which starts at 2: 0.1 gives a picture
        // scale of 0.2, 0.5 gives 1 and 1.5 gives 3.
        panel.sliderScale = EditPrefabs.ScaleSlider(big, "Scale", new Vector2(0, -215), 460, 0.1f, 1.5f, panel.OnSliderChaged);
        var bigRow = new UiRow(big, new Vector2(0, -325), 620, 84, spacing: 20);
        LabelledButton(bigRow, "ChangePhoto", "사진 바꾸기", bigRow.Even(2), panel.ClickOpenGallery, blue: true, fontSize: 26);
        // True makes the save close the panel and show the confirmation; OnPicked passes false to
        // store without closing.
        panel.SaveBtn[1] = LabelledButton(bigRow, "SavePhoto", "저장", bigRow.Even(2), () => panel.SaveImageData(true), fontSize: 30).gameObject;

        // ShowOnly picks views by this order: 0 load, 1 name, 2 big framing.
        panel.layers = new[] { load.gameObject, name.gameObject, big.gameObject };
        foreach (var l in panel.layers) l!.SetActive(false);
        panel.busy = BuildBusyMark(b, new Vector2(0, 170), new Vector2(220, 44));
        // Parented to the body, not to a view, so it stays when ShowOnly switches views.
        panel.SaveBtn[2] = SkinButton("CloseButton", b, "닫기", new Vector2(0, -470), new Vector2(320, 86), panel.ClickClose, blue: true, fontSize: 28).gameObject;
        return panel;
    }

    /// <summary>
    /// Takes the next row of the column and writes the new input straight into the caller's array
    /// element. The field is 120 narrower than the row and shifted right by 40, which leaves the
    /// left side to the caption.
    /// </summary>
    private static void Field(UiStack col, Transform parent, string caption, string hint, int limit, out InputField? field)
    {
        var (c, s) = col.Next(72);
        Label(caption + "Caption", parent, caption, c + new Vector2(-250, 0), new Vector2(100, 40), 24, TextAnchor.MiddleLeft, SoftInk, true);
        field = BuildInputField(parent, c + new Vector2(40, 0), new Vector2(s.x - 120, 70), hint, limit);
    }

    /// <summary>The emotion-photo panel: the slot overview and the crop view.</summary>
    public static IdolEdit_sub BuildSub(Transform canvas)
    {
        var (moving, body) = GroupScene.SlidePanel(canvas, "IdolEditSubPanel", P(360, 575), new Vector2(712, 1130));
        var panel = moving.gameObject.AddComponent<IdolEdit_sub>();
        panel.mover = moving.parent!.GetComponent<MovingGameObject>();
        var b = body.transform;

        // ---- [0] slot overview
        var over = Layer(b, "Overview");
        EditPrefabs.ViewTitle(over, "사진 슬롯", 510);
        float[] xs = { -200, 0, 200 };
        for (int i = 0; i < 3; i++)
        {
            // Tabs 0, 1, 2 stand for slots -1, 0, 1, where -1 is the main picture. The copy is
            // declared inside the loop so each click handler keeps its own number; capturing i
            // would give them all its final value, 3.
            int slot = i - 1;
            var tab = BuildIdolCard(over, new Vector2(xs[i], 350));
            tab.gameObject.name = "SlotTab" + i;
            tab._btn?.onClick.AddListener(() => panel.ChangeProfile(slot));
            panel.selectProfles[i] = tab;
            var mark = Img("Chosen", over, new Vector2(xs[i], 236), new Vector2(120, 12), Rose, Skin("panel"));
            // Same index as the tab above it, so mark and card stay paired.
            panel.tabMarks[i] = mark.gameObject;
        }
        var chosenBack = Img("ChosenBack", over, new Vector2(0, -20), new Vector2(420, 420), Cream, Skin("panel"));
        var chosen = BuildIdolCard(chosenBack.transform, Vector2.zero);
        // Scaling the whole card enlarges its contents together, with no separate layout for the
        // large size.
        chosen.transform.localScale = new Vector3(1.8f, 1.8f, 1);
        if (chosen._btn) chosen._btn!.interactable = false;
        panel.pickProfile = chosen;
        var row = new UiRow(over, new Vector2(0, -300), 620, 86, spacing: 20);
        panel.openBtn[0] = LabelledButton(row, "GalleryButton", "갤러리에서 고르기", row.Even(2), panel.ClickOpenGallery, fontSize: 25).gameObject;
        panel.openBtn[1] = LabelledButton(row, "EditButton", "틀 맞추기", row.Even(2), panel.ClickEditor, blue: true, fontSize: 25).gameObject;
        panel.mainSlotNote = EditPrefabs.Hint(over, "메인 사진은 '메인 사진 편집'에서 바꿔요.", new Vector2(0, -385)).gameObject;

        // ---- [1] crop view
        var crop = Layer(b, "CropView");
        EditPrefabs.ViewTitle(crop, "사진 틀 맞추기", 510);
        // Uses the panel's own cropBox, so the component must already exist here.
        var (picture, frame, touch) = EditPrefabs.CropBox(crop, new Vector2(0, 200), panel.cropBox);
        panel._loadImage = picture;
        panel.selectEditPoint = frame;
        panel.touchArea = touch;
        // the caption left of the track stays inside the panel
        panel.sliderScale = EditPrefabs.ScaleSlider(crop, "Scale", new Vector2(-100, -130), 300, 0.05f, 0.75f, panel.OnSliderChaged);
        EditPrefabs.Hint(crop, "네모 틀을 끌어서 옮기고 크기를 바꾸세요.", new Vector2(-120, -190), 420);
        var square = Img("PreviewSquare", crop, new Vector2(200, -160), new Vector2(130, 130), Cream, Skin("frame_card"));
        var sq = Img("Preview", square.transform, Vector2.zero, new Vector2(112, 112));
        // Keeps a picture that is not square from being stretched to the square preview.
        sq.preserveAspect = true;
        var ring = Disc("PreviewRound", crop, new Vector2(300, -160), 76, Rose);
        var inner = Disc("Inner", ring.transform, Vector2.zero, 68, Blush);
        var round = Img("Preview", inner.transform, Vector2.zero, Vector2.zero);
        UiFactory.Fill(round.rectTransform);
        round.preserveAspect = true;
        // Square preview first, round one second.
        panel.smallPortrait_idol = new[] { sq, round };
        var cropRow = new UiRow(crop, new Vector2(0, -300), 660, 84, spacing: 14);
        LabelledButton(cropRow, "Reset", "처음으로", cropRow.Even(3), panel.ClickInitData, blue: true, fontSize: 25);
        LabelledButton(cropRow, "ToOverview", "슬롯으로", cropRow.Even(3), panel.ClickImageLoad, blue: true, fontSize: 25);
        panel.saveBtn = LabelledButton(cropRow, "Save", "저장", cropRow.Even(3), panel.SaveImageData, fontSize: 28).gameObject;

        // Overview is 0 and crop view is 1.
        panel.layers = new[] { over.gameObject, crop.gameObject };
        foreach (var l in panel.layers) l!.SetActive(false);
        // On the body, so the mark does not depend on which view is active.
        panel.busy = BuildBusyMark(b, new Vector2(0, 200), new Vector2(220, 44));
        SkinButton("CloseButton", b, "닫기", new Vector2(0, -470), new Vector2(320, 86), panel.ClickClose, blue: true, fontSize: 28);
        return panel;
    }
}
