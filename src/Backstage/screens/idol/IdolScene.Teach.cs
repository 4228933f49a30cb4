/*
 * Builds the teaching sheet and the dismissal popup and connects them to UI_Idol_teach and
 * UI_Idol_fire, which hold the parts and handle the clicks. BuildTeach creates the sheet, the two
 * tabs and the arrays the tabs share, then has TeachTab and TraitTab fill their own entries.
 * Picker and ResultPopup come after that, so their covers lie above the tabs. BuildFire stands
 * apart, with its own sliding panel and mover. Labels for idols, levels and prices stay empty
 * until the components fill them.
 */
using Backstage.Engine;
using Backstage.Stage;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Screens;

// The teaching panel (teaching and trait tabs, the idol picker and the result popup) and the
// dismissal popup.
public static partial class IdolScene
{
    private static UI_Idol_teach BuildTeach(Transform canvas, UIMgr_IdolList ctl)
    {
        var (panel, mover) = Sheet(canvas, "TeachSheet");
        var t = panel.gameObject.AddComponent<UI_Idol_teach>();
        t.mover = mover;
        ctl.teachMover = mover;

        // tabs
        t.tabSprites = new[] { WidgetPrefabs.Skin("tab_off"), WidgetPrefabs.Skin("tab_on") };
        string[] tabs = { "교육", "특성 다시 뽑기" };
        // Paired by index with the captions above and with tabImages and layers below: 0 is
        // teaching, 1 is trait reroll. Reordering one means reordering all.
        Action[] clicks = { t.ClickTeach, t.Setupdata_ldentity };
        t.tabImages = new Image?[2];
        for (int i = 0; i < 2; i++)
        {
            var b = TabButton("Tab" + i, panel, tabs[i], new Vector2(-170 + i * 340, SheetHeight / 2 - 56), new Vector2(320, 64), clicks[i], t.tabSprites[0], 26);
            t.tabImages[i] = (Image)b.targetGraphic!;
        }

        // Both tabs occupy the same area and both are left active here, so one of the two in
        // layers has to be hidden before the sheet is shown.
        var teach = UiFactory.Node("TeachTab", panel, new Vector2(0, -30), new Vector2(700, 1040));
        var traits = UiFactory.Node("TraitTab", panel, new Vector2(0, -30), new Vector2(700, 1040));
        t.layers = new GameObject?[] { teach.gameObject, traits.gameObject };
        // Created here and not in the tab builders, because both of them write to these arrays:
        // TeachTab fills 0 and 1, TraitTab fills 2. They must exist before either call.
        t.arrow = new GameObject?[3];
        t.slotBlank = new GameObject?[3];
        TeachTab(teach, t);
        TraitTab(traits, t);
        WidgetPrefabs.SkinButton("Close", panel, "닫기", new Vector2(0, -SheetHeight / 2 + 50), new Vector2(220, 64), t.ClickClose, blue: true);

        Picker(panel, t);
        ResultPopup(panel, t);
        return t;
    }

    /// <summary>An idol slot: a card at the given scale that opens the picker, with its caption, an empty-slot hint and a pointer above.</summary>
    private static IdolListID Slot(Transform parent, string name, string caption, Vector2 pos, float scale, Action onTap, out GameObject blank, out GameObject arrow)
    {
        // The offsets assume a card of 150 x 200 before scaling. At scale 1.3 the caption sits at
        // -130 - 26 = -156 and the pointer at 130 + 22 = 152, just outside the card. Both belong
        // to the holder and not the card, so their text is not enlarged.
        var holder = UiFactory.Node(name, parent, pos, new Vector2(150 * scale, 200 * scale));
        var card = WidgetPrefabs.BuildIdolCard(holder, Vector2.zero);
        card.transform.localScale = new Vector3(scale, scale, 1);
        card._btn?.onClick.AddListener(() => onTap());
        // A child of the card, so it scales with it and covers its face. It starts visible, as no
        // idol has been chosen yet, and must be hidden once one is.
        var hint = Img("Blank", card.transform, new Vector2(0, 0), new Vector2(138, 188), Palette.Blush, WidgetPrefabs.Skin("panel"));
        Label("Plus", hint.transform, "+", new Vector2(0, 22), new Vector2(120, 90), 72, TextAnchor.MiddleCenter, Palette.Rose, true);
        Label("Text", hint.transform, "선택", new Vector2(0, -50), new Vector2(120, 40), 24, TextAnchor.MiddleCenter, Palette.SoftInk, true);
        blank = hint.gameObject;
        Label("Caption", holder, caption, new Vector2(0, -100 * scale - 26), new Vector2(280, 40), 23, TextAnchor.MiddleCenter, Palette.Ink, true);
        var mark = Label("Arrow", holder, "▼", new Vector2(0, 100 * scale + 22), new Vector2(60, 40), 32, TextAnchor.MiddleCenter, Palette.Rose, true);
        mark.gameObject.SetActive(false);
        arrow = mark.gameObject;
        return card;
    }

    private static void TeachTab(Transform tab, UI_Idol_teach t)
    {
        Label("Hint", tab, "레벨 높은 아이돌이 교육하면 팬과 레벨이 올라요.\n교육한 아이돌은 회사를 떠나요.", new Vector2(0, 470), new Vector2(640, 70), 21, TextAnchor.MiddleCenter, Palette.SoftInk);
        // Index 0 is the idol as it is now and 1 the preview card showing it after the transfer.
        // The teacher is kept separately in removeIdol.
        t.targetIdol = new IdolListID?[2];
        // The number passed to Clickidol is also the slot's index in slotBlank and arrow: 0 for
        // the idol being taught, 1 for the one who teaches and leaves.
        t.targetIdol[0] = Slot(tab, "TargetSlot", "교육받을 아이돌", new Vector2(-170, 250), 1.3f, () => t.Clickidol(0), out var b0, out var a0);
        t.removeIdol = Slot(tab, "RemoveSlot", "교육할 아이돌 (떠나요)", new Vector2(170, 250), 1.3f, () => t.Clickidol(1), out var b1, out var a1);
        t.slotBlank[0] = b0; t.slotBlank[1] = b1;
        t.arrow[0] = a0; t.arrow[1] = a1;
        Label("Plus", tab, "◀", new Vector2(0, 250), new Vector2(60, 60), 40, TextAnchor.MiddleCenter, Palette.Rose, true);

        // the preview: the target after the transfer
        var preview = Img("Preview", tab, new Vector2(0, -40), new Vector2(660, 200), Color.white, WidgetPrefabs.Skin("panel"));
        var after = WidgetPrefabs.BuildIdolCard(preview.transform, new Vector2(-240, 0));
        after.transform.localScale = new Vector3(0.85f, 0.85f, 1);
        // The preview is for display only, so it neither takes taps nor shows the tint of a
        // disabled button.
        if (after._btn) { after._btn!.interactable = false; after._btn.colorTint = false; }
        t.targetIdol[1] = after;
        t.resultText = new Text?[2];
        Label("LvCaption", preview.transform, "인기레벨", new Vector2(-40, 48), new Vector2(160, 36), 22, TextAnchor.MiddleLeft, Palette.SoftInk, true);
        t.resultText[0] = Label("Lv", preview.transform, "", new Vector2(160, 48), new Vector2(220, 44), 32, TextAnchor.MiddleRight, Palette.Rose, true);
        Label("FanCaption", preview.transform, "팬", new Vector2(-40, -30), new Vector2(160, 36), 22, TextAnchor.MiddleLeft, Palette.SoftInk, true);
        t.resultText[1] = Label("Fans", preview.transform, "", new Vector2(160, -30), new Vector2(220, 44), 30, TextAnchor.MiddleRight, Palette.Rose, true);

        Label("CostCaption", tab, "교육 비용", new Vector2(0, -190), new Vector2(300, 36), 22, TextAnchor.MiddleCenter, Palette.SoftInk, true);
        t.costData = new Text?[3];
        t.costData[0] = PriceChip("BP", tab, new Vector2(-210, -240), "BP", 190);
        t.costData[1] = PriceChip("MP", tab, new Vector2(0, -240), "MP", 190);
        t.costData[2] = PriceChip("CP", tab, new Vector2(210, -240), "CP", 190);

        var go = WidgetPrefabs.SkinButton("Teach", tab, "교육하기", new Vector2(0, -340), new Vector2(300, 76), t.ClickTeachFianl, fontSize: 28);
        var shortOf = LockedButton("TeachShort", tab, "포인트 부족", new Vector2(0, -340), new Vector2(300, 76), 28);
        // Both buttons share one position and both are active here, so the component must show
        // only one: 0 when the cost can be paid, 1 when points are short.
        t.finalBtn = new GameObject?[] { go.gameObject, shortOf.gameObject };
    }

    private static void TraitTab(Transform tab, UI_Idol_teach t)
    {
        Label("Hint", tab, "스타 포인트로 아이돌의 특성을 다시 뽑아요.\n일반 아이돌 1개, 특수 아이돌 3개", new Vector2(0, 470), new Vector2(640, 70), 21, TextAnchor.MiddleCenter, Palette.SoftInk);
        // This slot uses entry 2 of the shared arrays and its own click method, separate from the
        // Clickidol pair on the other tab.
        t.selIdentityObj = Slot(tab, "TraitSlot", "특성을 바꿀 아이돌", new Vector2(0, 250), 1.3f, t.ClickIdol_ID, out var blank, out var arrow);
        t.slotBlank[2] = blank;
        t.arrow[2] = arrow;
        t._showIndetity = TraitBadges(tab, new Vector2(0, -40), t.ClickCommnet);
        Label("CostCaption", tab, "뽑기 비용", new Vector2(0, -190), new Vector2(300, 36), 22, TextAnchor.MiddleCenter, Palette.SoftInk, true);
        t.costSP = PriceChip("SP", tab, new Vector2(0, -240), "SP", 190);
        var go = WidgetPrefabs.SkinButton("Reroll", tab, "특성 다시 뽑기", new Vector2(0, -340), new Vector2(300, 76), t.ClickChange_ID, fontSize: 27);
        var shortOf = LockedButton("RerollShort", tab, "스타 부족", new Vector2(0, -340), new Vector2(300, 76), 28);
        // Arranged like finalBtn: 0 rerolls, 1 is the locked version for too few stars, and only
        // one of them should be visible.
        t._identityBtn = new GameObject?[] { go.gameObject, shortOf.gameObject };
    }

    private static void Picker(Transform panel, UI_Idol_teach t)
    {
        // The cover spans the whole sheet and takes touches, so the tabs beneath cannot be used
        // while an idol is being picked.
        var cover = Img("Picker", panel, Vector2.zero, new Vector2(716, SheetHeight), Color.white, WidgetPrefabs.Skin("cover"), touch: true);
        var box = Img("Box", cover.transform, new Vector2(0, 0), new Vector2(700, 900), Color.white, WidgetPrefabs.Skin("popup"), touch: true);
        Label("Title", box.transform, "아이돌 선택", new Vector2(0, 400), new Vector2(400, 50), 30, TextAnchor.MiddleCenter, Palette.Ink, true);
        // The cell size must match the 94 x 132 holder made in PickRow. The column count comes
        // from UI_Idol_teach, so the grid and that class agree on it.
        var (grid, _) = ScrollGrid("PickList", box.transform, new Vector2(0, 0), new Vector2(670, 720), new Vector2(94, 132), new Vector2(0, 6), UI_Idol_teach.PickerColumns, 6);
        t.targetList = grid;
        t.targetitem = PickRow(grid.transform);
        WidgetPrefabs.SkinButton("Close", box.transform, "닫기", new Vector2(0, -400), new Vector2(200, 60), t.ClickClosePicker, blue: true);
        cover.gameObject.SetActive(false);
        t.popupSelect = cover.gameObject;
    }

    /// <summary>A picker row template: a holder whose first child is a round portrait with the level and the name.</summary>
    private static GameObject PickRow(Transform grid)
    {
        var row = UiFactory.Node("PickTemplate", grid, Vector2.zero, new Vector2(94, 132));
        // The portrait has to remain the first child of the holder, since that is where the row's
        // users look for it. The holder lets the portrait sit inside a grid cell of another size.
        var card = WidgetPrefabs.BuildIdolCircle(row, new Vector2(0, 0), 92);
        var lvBack = Img("LvBack", card.transform, new Vector2(-30, 50), new Vector2(46, 26), Palette.Rose, WidgetPrefabs.Skin("name_back"));
        card.lv_text = Label("Lv", lvBack.transform, "", Vector2.zero, new Vector2(44, 24), 16, TextAnchor.MiddleCenter, Color.white, true);
        if (card.IdolNameText) card.IdolNameText!.fontSize = 17;
        row.gameObject.SetActive(false);
        // Moves the template out of the grid so that it does not take up a cell. Passing false
        // keeps its local placement instead of its place on the screen.
        row.SetParent(grid.parent, false);
        return row.gameObject;
    }

    private static void ResultPopup(Transform panel, UI_Idol_teach t)
    {
        // Like the picker, the cover blocks the sheet until it is closed, and it is created later,
        // so it would lie above the picker if both were open.
        var cover = Img("Result", panel, Vector2.zero, new Vector2(716, SheetHeight), Color.white, WidgetPrefabs.Skin("cover"), touch: true);
        var card = WidgetPrefabs.BuildProfileCard(cover.transform, new Vector2(0, 60));
        card.transform.localScale = new Vector3(0.95f, 0.95f, 1);
        t.resultCard = card;
        WidgetPrefabs.SkinButton("Close", cover.transform, "확인", new Vector2(0, -420), new Vector2(240, 70), t.ClickResultClose);
        cover.gameObject.SetActive(false);
        t.popupResult = cover.gameObject;
    }

    // ------------------------------------------------------------------ dismissal

    private static UI_Idol_fire BuildFire(Transform canvas, UIMgr_IdolList ctl)
    {
        // Starts 1300 below the centre and travels 1300, so it comes to rest at 0. Half of its
        // 1280 height is 640, which puts its top edge at -660 while it is lowered.
        var mover = WidgetPrefabs.BuildSlidingPanel(canvas, new Vector2(0, -1300), new Vector2(720, 1280), new Vector3(0, 1300, 0), 7f);
        mover.gameObject.name = "FireSheet";
        var cover = (RectTransform)mover.movePanel!.transform;
        if (mover.movePanel.GetComponent<Image>() is { } img) img.sprite = WidgetPrefabs.Skin("cover");
        // Read before any slide has run, so it holds the lowered position.
        mover.originPos = cover.localPosition;
        var f = cover.gameObject.AddComponent<UI_Idol_fire>();
        f.mover = mover;
        ctl.removeMover = mover;

        var box = Img("Box", cover, Vector2.zero, new Vector2(580, 560), Color.white, WidgetPrefabs.Skin("popup"), touch: true);
        Label("Title", box.transform, "아이돌 방출", new Vector2(0, 220), new Vector2(400, 50), 32, TextAnchor.MiddleCenter, Palette.Ink, true);
        var portrait = WidgetPrefabs.BuildIdolCircle(box.transform, new Vector2(0, 76), 170);
        // The name is shown by the larger label below, so the portrait's own is hidden to avoid
        // showing it twice.
        if (portrait.IdolNameText) portrait.IdolNameText!.gameObject.SetActive(false);
        if (portrait._btn) portrait._btn!.interactable = false;
        if (portrait._btn) portrait._btn!.colorTint = false;
        f.profile = portrait;
        f.idolName = Label("Name", box.transform, "", new Vector2(0, -52), new Vector2(500, 50), 32, TextAnchor.MiddleCenter, Palette.Rose, true);
        f.idolName.fit = TextFit.OneLine;
        Label("Warn", box.transform, "방출한 아이돌은 회사를 떠나요.\n정말 방출할까요?", new Vector2(0, -122), new Vector2(500, 80), 23, TextAnchor.MiddleCenter, Palette.SoftInk);
        // Neither button passes an idol along, so the component must already know which one is to
        // be dismissed when the popup opens.
        WidgetPrefabs.SkinButton("Ok", box.transform, "방출하기", new Vector2(-125, -218), new Vector2(220, 68), f.BtnRemove_Ok);
        WidgetPrefabs.SkinButton("Cancel", box.transform, "취소", new Vector2(125, -218), new Vector2(220, 68), f.BtnRemove_Cancel, blue: true);
        cover.gameObject.SetActive(false);
        return f;
    }
}
