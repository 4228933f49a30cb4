/*
 * Builds the shop screen by hand, with no stored layout: Build makes the world objects, then the
 * canvas widgets, and stores in UI_Shop the references it needs to fill and switch them later.
 * Presses go the other way, since the tabs, the sex switch, the back button and the popup buttons
 * call methods of that same UI_Shop. BuildCard makes an article card whose content comes later
 * from ShopItemObj.SetupData; it serves both as the hidden grid template and as the picture inside
 * the buy popup. BuildPopup comes after the shop panels so that its shade covers them.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Screens;

/// <summary>
/// Lays out the shop: the top bar, a preview stage with the figure and the sex switch, the idol
/// strip that chooses who wears the preview, the three tabs (outfits, hairs, slot upgrades), the
/// article grid of four a row, the back button and the buy popup.
/// </summary>
public static class ShopSCScene
{

    /// <summary>Where the preview figure stands (its feet), in design pixels.</summary>
    public static readonly Vector2 PreviewFeet = new(250, 705);
    /// <summary>
    /// Size of the preview figure alone; the backdrop behind it is not scaled with it.
    /// </summary>
    public const float PreviewScale = 0.95f;

    /// <summary>
    /// Order matters in two ways: the UI_Shop component must exist before the buttons that call it,
    /// and canvas children made later lie over earlier ones.
    /// </summary>
    public static void Build(Scene scene)
    {
        ScreenKit.MainCamera(Palette.Blush);

        var go = new GameObject("UI_Shop");
        // Both components sit on one object, and the link between them is set by hand just below.
        var sm = go.AddComponent<ShopManager>();
        var ui = go.AddComponent<UI_Shop>();
        ui.sm = sm;

        // the preview stands on a backdrop drawn in the world, so the interface leaves its window open
        var back = new GameObject("PreviewBack");
        var br = back.AddComponent<SpriteRenderer>();
        br.sprite = Resources.LoadSprite("stage/back_rest");
        // A low order keeps the backdrop behind the figure.
        br.sortingOrder = -100;
        back.transform.position = new Vector3(0, 3.2f, 0);
        var actor = ActorPrefabs.BuildActor(null, "Preview", PreviewScale);
        // Turns design pixels into world units: the middle of the 720 x 1280 design is the world's
        // origin and 100 pixels make one unit. Feet at (250, 705) give (-1.1, 0.65), a little left
        // of centre and just above the idol strip, whose top edge is at 632 + 64 = 696.
        actor.transform.position = new Vector3((PreviewFeet.x - 360) / 100f, (PreviewFeet.y - 640) / 100f, 0);
        ui.actor = actor;

        var canvas = UiFactory.Canvas("Canvas").transform;
        ui.topInfo = WidgetPrefabs.BuildTopInfo(canvas);

        // ---- beside the preview: its name and the sex switch
        var side = Img("PreviewSide", canvas, P(560, 900), new Vector2(300, 300), Color.white.WithAlpha(0.9f), WidgetPrefabs.Skin("panel_cream"), touch: true);
        Label("Caption", side.transform, "미리보기", new Vector2(0, 110), new Vector2(260, 40), 26, TextAnchor.MiddleCenter, Palette.SoftInk, true);
        ui.previewName = Label("Name", side.transform, "", new Vector2(0, 62), new Vector2(270, 44), 28, TextAnchor.MiddleCenter, Palette.Ink, true);
        // Names differ in length while the label is 270 wide, so the text is held to a single
        // line.
        ui.previewName.fit = TextFit.OneLine;
        var sex = UiFactory.Node("SelectSex", side.transform, new Vector2(0, -40), new Vector2(270, 80));
        WidgetPrefabs.SkinButton("Man", sex, "남자", new Vector2(-66, 0), new Vector2(126, 72), () => ui.ClickChangeSex(true), blue: true, fontSize: 26);
        WidgetPrefabs.SkinButton("Woman", sex, "여자", new Vector2(66, 0), new Vector2(126, 72), () => ui.ClickChangeSex(false), fontSize: 26);
        // The node holding both buttons is handed over, so the pair can be shown or hidden as one.
        ui.selectSexObj = sex.gameObject;
        Label("Hint", side.transform, "아이돌을 고르면 그 아이돌에게\n입혀 봅니다.", new Vector2(0, -112), new Vector2(270, 60), 19, TextAnchor.MiddleCenter, Palette.SoftInk);

        // ---- the idol strip
        var strip = Img("Strip", canvas, P(360, 632), new Vector2(700, 128), Color.white.WithAlpha(0.92f), WidgetPrefabs.Skin("panel"), touch: true);
        var stripContent = WidgetPrefabs.ScrollGrid(strip, horizontal: true, new Vector2(96, 120), new Vector2(6, 0), new RectOffset(10, 0, 4, 0));
        ui._listIdol = stripContent.gameObject;
        // The notice hangs on the strip and not on the scrolled content, so it stays put and is
        // not one of the rows.
        ui.emptyStrip = Label("Empty", strip.transform, "아직 소속 아이돌이 없어요. 랜덤 모델에게 입혀 봅니다.", Vector2.zero, new Vector2(640, 60), 22, TextAnchor.MiddleCenter, Palette.SoftInk).gameObject;

        // ---- the tabs and the grid
        var shopPanel = Img("ShopPanel", canvas, P(360, 318), new Vector2(712, 492), Color.white, WidgetPrefabs.Skin("panel_cream"), touch: true);
        // Three tabs of 210 with two gaps of 10 come to exactly the row's 650; a fourth tab needs
        // narrower ones.
        var tabs = new UiRow(shopPanel.transform, new Vector2(0, 208), 650, 64, spacing: 10);
        WidgetPrefabs.LabelledButton(tabs, "TabOutfits", "의상", 210, () => ui.Clickloaditem((int)SHOP_TYPE.TPYE_OUTFITS), blue: true);
        WidgetPrefabs.LabelledButton(tabs, "TabHairs", "헤어", 210, () => ui.Clickloaditem((int)SHOP_TYPE.TPYE_HAIRS), blue: true);
        WidgetPrefabs.LabelledButton(tabs, "TabUtil", "아이템", 210, () => ui.Clickloaditem((int)SHOP_TYPE.TYPE_UTIL), blue: true);

        // Fully transparent, so the panel shows through, yet it still takes touches and gives the
        // grid its window.
        var view = Img("Grid", shopPanel.transform, new Vector2(0, -34), new Vector2(690, 408), Color.white.WithAlpha(0.0f), null, touch: true);
        // The cell is the size of a card from BuildCard, so change the two together. Four cells of
        // 162 and three gaps of 8 make 672, and with the inset of 8 that is 680 of the 690
        // available.
        var content = WidgetPrefabs.ScrollGrid(view, horizontal: false, new Vector2(162, 196), new Vector2(8, 10), new RectOffset(8, 0, 6, 0), lines: 4);
        ui._listShop = content.gameObject;

        // Spans 6 to 70 in height, just under the shop panel, whose lower edge is at 318 - 246 =
        // 72.
        WidgetPrefabs.SkinButton("Back", canvas, "돌아가기", P(360, 38), new Vector2(300, 64), ui.ClickGoHome, blue: true, fontSize: 26);

        // ---- templates
        var templates = UiFactory.Node("Templates", canvas, Vector2.zero, Vector2.zero);
        // The strip's pattern is parked under a node that is itself switched off below, so neither
        // pattern shows on the screen.
        var row = WidgetPrefabs.BuildIdolCircle(templates, Vector2.zero, 130);
        row.gameObject.SetActive(false);
        ui._itemIdol = row.gameObject;
        var card = BuildCard(templates, Vector2.zero);
        card.gameObject.SetActive(false);
        ui._itemShop = card.gameObject;
        templates.gameObject.SetActive(false);

        // Same order and icons as the upgrade layer in BuildCard: [0] is the group slot, [1] the
        // idol slot. Keep both places in step.
        ui.util_icon[0] = WidgetPrefabs.Icon("line_8");
        ui.util_icon[1] = WidgetPrefabs.Icon("line_9");
        BuildPopup(canvas, ui);
        // the shared message popup: a save that fails on this screen is told here
        WidgetPrefabs.BuildLogPopup(canvas);
        // Made last so that it lies over the popups too.
        WidgetPrefabs.BuildCursorEffect(canvas);
    }

    /// <summary>An article card: a layer per kind, the price with its star, the sex mark and the cover.</summary>
    public static ShopItemObj BuildCard(Transform parent, Vector2 pos, float scale = 1f)
    {
        // The root is the part of the card that takes the touch, and it is also the graphic its
        // button works on.
        var root = Img("ShopItem", parent, pos, new Vector2(162, 196), Color.white, WidgetPrefabs.Skin("frame_card"), touch: true);
        var card = root.gameObject.AddComponent<ShopItemObj>();
        var btn = root.gameObject.AddComponent<Button>();
        btn.targetGraphic = root;
        WidgetPrefabs.AddClickSound(btn);
        card.button = btn;
        root.transform.localScale = new Vector3(scale, scale, 1);

        var frame = Img("Frame", root.transform, new Vector2(0, 18), new Vector2(142, 142), Palette.Blush, WidgetPrefabs.Skin("panel"));
        // The frame is switched on only for outfits and hairs; star-point articles and upgrades
        // are shown without it.
        card.sexObj[0] = frame.gameObject;
        // Both marks stand in the same corner, because SetupData hides them first and then shows
        // at most one.
        card.sexObj[1] = Img("Man", root.transform, new Vector2(-56, 74), new Vector2(34, 34), Palette.Sky, WidgetPrefabs.Skin("name_back")).gameObject;
        Label("M", card.sexObj[1]!.transform, "남", Vector2.zero, new Vector2(34, 34), 18, TextAnchor.MiddleCenter, Color.white, true);
        card.sexObj[2] = Img("Woman", root.transform, new Vector2(-56, 74), new Vector2(34, 34), Palette.Pink, WidgetPrefabs.Skin("name_back")).gameObject;
        Label("W", card.sexObj[2]!.transform, "여", Vector2.zero, new Vector2(34, 34), 18, TextAnchor.MiddleCenter, Color.white, true);

        // one layer per kind, in SHOP_TYPE order: star-point article, outfit, hair, upgrade
        var star = UiFactory.Node("LayerStar", root.transform, new Vector2(0, 18), new Vector2(142, 142));
        Img("Star", star, Vector2.zero, new Vector2(100, 100), Color.white, WidgetPrefabs.Icon("result_0"));
        var outfitLayer = UiFactory.Node("LayerOutfit", root.transform, new Vector2(0, 18), new Vector2(142, 142));
        card.outfit = Img("Outfit", outfitLayer, new Vector2(0, 0), new Vector2(128, 128), Color.white);
        // Pictures of other proportions are fitted into the box instead of being stretched to it.
        card.outfit.preserveAspect = true;
        var hairLayer = UiFactory.Node("LayerHair", root.transform, new Vector2(0, 18), new Vector2(142, 142));
        // The tail is made before the hair so that it is drawn behind it, although its index is
        // the higher one. The brown tints the hair pictures, while the outfit keeps its own
        // colours under white.
        card.hair_f[1] = Img("Tail", hairLayer, new Vector2(0, 0), new Vector2(132, 148), Palette.Brown);
        card.hair_f[1]!.preserveAspect = true;
        card.hair_m = Img("HairM", hairLayer, new Vector2(0, 0), new Vector2(132, 148), Palette.Brown);
        card.hair_m.preserveAspect = true;
        card.hair_f[0] = Img("HairW", hairLayer, new Vector2(0, 0), new Vector2(132, 148), Palette.Brown);
        card.hair_f[0]!.preserveAspect = true;
        var utilLayer = UiFactory.Node("LayerUtil", root.transform, new Vector2(0, 18), new Vector2(142, 142));
        // SetupData shows [0] for shopID 1 and [1] for shopID 2, so the index is the shopID less
        // one.
        card.utilLayer[0] = Img("GroupSlot", utilLayer, Vector2.zero, new Vector2(104, 104), Color.white, WidgetPrefabs.Icon("line_8")).gameObject;
        Label("Text", card.utilLayer[0]!.transform, "그룹 +1", new Vector2(0, -62), new Vector2(140, 28), 19, TextAnchor.MiddleCenter, Palette.Ink, true);
        card.utilLayer[1] = Img("IdolSlot", utilLayer, Vector2.zero, new Vector2(104, 104), Color.white, WidgetPrefabs.Icon("line_9")).gameObject;
        // Fixed text that SetupData does not rewrite, so it has to be edited by hand if the size
        // of the upgrade changes.
        Label("Text", card.utilLayer[1]!.transform, "아이돌 +5", new Vector2(0, -62), new Vector2(140, 28), 19, TextAnchor.MiddleCenter, Palette.Ink, true);
        // SetupData uses the article's type number as the index here, so reordering these entries
        // would show the wrong picture for a kind.
        card.layer = new[] { star.gameObject, outfitLayer.gameObject, hairLayer.gameObject, utilLayer.gameObject };

        var price = Img("Price", root.transform, new Vector2(0, -76), new Vector2(132, 34), Palette.Ink.WithAlpha(0.85f), WidgetPrefabs.Skin("name_back"));
        Img("Icon", price.transform, new Vector2(-44, 0), new Vector2(30, 30), Color.white, WidgetPrefabs.Icon("result_0"));
        card.cost = Label("Cost", price.transform, "0", new Vector2(12, 0), new Vector2(90, 30), 21, TextAnchor.MiddleCenter, Color.white, true);

        // Made last and as large as the card, so it dims the picture and the price together while
        // both remain visible through it.
        var cover = Img("Cover", root.transform, Vector2.zero, new Vector2(162, 196), Palette.Shade.WithAlpha(0.62f), WidgetPrefabs.Skin("cover"));
        card.coverObj = cover.gameObject;
        card.coverText = Label("Reason", cover.transform, "", new Vector2(0, 10), new Vector2(150, 44), 24, TextAnchor.MiddleCenter, Color.white, true);
        return card;
    }

    private static void BuildPopup(Transform canvas, UI_Shop ui)
    {
        // Covers the whole 720 x 1280 design and takes touches, so presses beside the popup do not
        // reach the shop below.
        var dim = Img("PopupLayer", canvas, Vector2.zero, new Vector2(720, 1280), Palette.Shade.WithAlpha(0.55f), null, touch: true);
        var pop = Img("Popup", dim.transform, new Vector2(0, 40), new Vector2(620, 640), Color.white, WidgetPrefabs.Skin("popup"), touch: true);
        ui.title = Label("Title", pop.transform, "", new Vector2(0, 262), new Vector2(540, 52), 32, TextAnchor.MiddleCenter, Palette.Ink, true);
        ui.itemProfile = BuildCard(pop.transform, new Vector2(0, 116));
        // The card only illustrates the article here; buying goes through the popup's own button.
        ui.itemProfile.button!.interactable = false;
        ui.comment = Label("Comment", pop.transform, "", new Vector2(0, -12), new Vector2(540, 64), 22, TextAnchor.MiddleCenter, Palette.SoftInk);

        // what the star points come to
        var points = UiFactory.Node("Points", pop.transform, new Vector2(0, -76), new Vector2(540, 50));
        Img("Icon", points, new Vector2(-170, 0), new Vector2(40, 40), Color.white, WidgetPrefabs.Icon("result_0"));
        ui.costChange[0] = Label("Now", points, "", new Vector2(-80, 0), new Vector2(120, 44), 28, TextAnchor.MiddleCenter, Palette.Ink, true);
        Label("Arrow", points, "→", new Vector2(20, 0), new Vector2(60, 44), 28, TextAnchor.MiddleCenter, Palette.SoftInk, true);
        ui.costChange[1] = Label("After", points, "", new Vector2(120, 0), new Vector2(120, 44), 28, TextAnchor.MiddleCenter, Palette.Rose, true);

        // This note and the upgrade row below occupy nearly the same band (centres at -128 and
        // -134), so they would overprint if both were active. Each has its own node to be switched
        // separately.
        var change = UiFactory.Node("ChangeColor", pop.transform, new Vector2(0, -128), new Vector2(540, 40));
        Label("Note", change, "구매하면 새 아이돌과 꾸미기 방에서 쓸 수 있어요.", Vector2.zero, new Vector2(540, 36), 19, TextAnchor.MiddleCenter, Palette.SoftInk);
        ui.changColor = change.gameObject;

        var util = UiFactory.Node("UtilLayer", pop.transform, new Vector2(0, -134), new Vector2(540, 60));
        ui.changeItemText = Label("What", util, "", new Vector2(-180, 0), new Vector2(170, 44), 22, TextAnchor.MiddleRight, Palette.Ink, true);
        // Neither icon is given a picture here; index [0] is the state before buying and [1] the
        // state after, as with the numbers beside them.
        ui.utilTarget[0] = Img("IconNow", util, new Vector2(-64, 0), new Vector2(46, 46), Color.white);
        ui.changeAddItem[0] = Label("Now", util, "", new Vector2(-10, 0), new Vector2(70, 44), 26, TextAnchor.MiddleCenter, Palette.Ink, true);
        Label("Arrow", util, "→", new Vector2(50, 0), new Vector2(40, 44), 26, TextAnchor.MiddleCenter, Palette.SoftInk, true);
        ui.utilTarget[1] = Img("IconAfter", util, new Vector2(104, 0), new Vector2(46, 46), Color.white);
        ui.changeAddItem[1] = Label("After", util, "", new Vector2(160, 0), new Vector2(70, 44), 26, TextAnchor.MiddleCenter, Palette.Rose, true);
        ui.utilLayer = util.gameObject;

        WidgetPrefabs.SkinButton("Buy", pop.transform, "구매", new Vector2(-120, -236), new Vector2(210, 80), ui.OnclickBuyItem, fontSize: 30);
        WidgetPrefabs.SkinButton("Cancel", pop.transform, "취소", new Vector2(120, -236), new Vector2(210, 80), ui.OnclickBuyCnacel, blue: true, fontSize: 30);
        // The shade is handed over rather than the window, so switching one object off removes
        // both and frees the shop for touches again.
        ui._popupLayer = dim.gameObject;
    }
}
