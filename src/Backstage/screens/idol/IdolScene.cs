using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Screens;

/// <summary>
/// The idol scene (IdolSC): the top bar; the selected idol's profile card with the scene's
/// buttons beside it; the list with its two tabs; idols walking along the floor; and the
/// recruitment, teaching and dismissal panels (built in IdolScene.*.cs).
/// </summary>
public static partial class IdolScene
{
    public static void Build(Scene scene)
    {
        ScreenKit.MainCamera(Palette.Blush);

        var root = new GameObject("IdolSC");
        var ctl = root.AddComponent<UIMgr_IdolList>();
        ctl.sm = root.AddComponent<ShopManager>();

        // the floor the idols walk along, under the list
        var floor = new GameObject("Floor");
        var fr = floor.AddComponent<SpriteRenderer>();
        fr.sprite = FloorSprite();
        fr.sortingOrder = -10;
        floor.transform.position = new Vector3(0, -5.75f, 0);
        floor.transform.localScale = new Vector3(7.3f / 0.08f, 1.3f / 0.08f, 1);
        // the walk spans x -20 .. 20 of the crowd root: just past the sides of the screen
        var crowd = ActorPrefabs.BuildCrowd(null, "ActorManager", figureScale: 1.3f, firstY: 1.0f, slotStep: -0.35f);
        crowd.transform.localScale = new Vector3(0.19f, 0.19f, 1);
        crowd.transform.position = new Vector3(0, -5.9f, 0);
        ctl.actorMgr = crowd;

        var canvas = UiFactory.Canvas("Canvas").transform;
        ctl._topInfo = WidgetPrefabs.BuildTopInfo(canvas);

        // ---- the profile card, reduced, with the buttons in a column beside it
        var card = WidgetPrefabs.BuildProfileCard(canvas, FromTop(243, 408));
        card.transform.localScale = new Vector3(CardScale, CardScale, 1);
        ctl._profileCard = card;

        string[] labels = { "아이돌 모집", "교육 · 특성", "사진 편집", "방출하기", "상점", "홈으로" };
        Action[] clicks = { ctl.clickBTN_Casting, ctl.clickBTN_Teach, ctl.clickBTN_Editor, ctl.clickBTN_Remove, ctl.ClickShop, ctl.clickBTN_Home };
        var buttons = new Button[labels.Length];
        for (int i = 0; i < labels.Length; i++)
        {
            bool blue = i >= 4;
            buttons[i] = WidgetPrefabs.SkinButton("Btn" + i, canvas, labels[i], FromTop(597, 170 + i * 92), new Vector2(212, 80), clicks[i], blue, fontSize: 25);
        }
        ctl.editorBtn = buttons[2];
        ctl.shopBtn = buttons[4];
        ctl.homeBtn = buttons[5];
        // the picture editor and the dismissal act on the selected idol: locked while there is none
        SceneLock.Add(buttons[2], false, ctl.HasSelectedIdol, SceneNames.IdolEdit);
        SceneLock.Add(buttons[3], false, ctl.HasSelectedIdol);
        SceneLock.Add(buttons[4], true, SceneNames.Shop);
        SceneLock.Add(buttons[5], true, SceneNames.Home);

        // ---- tabs and the list
        var list = BuildList(canvas);
        list.transform.SetParent(root.transform, false);
        ctl._idolList = list;

        // ---- panels over everything else
        ctl._idolCasting = BuildCasting(canvas, ctl);
        ctl._idolTeach = BuildTeach(canvas, ctl);
        ctl._idolRemove = BuildFire(canvas, ctl);
        var log = WidgetPrefabs.BuildLogPopup(canvas);
        ctl._idolCasting.popupLog = log;
        WidgetPrefabs.BuildCursorEffect(canvas);
    }

    /// <summary>A soft floor strip, 8 x 8 pixels: a lighter band at its top edge.</summary>
    private static Sprite? FloorSprite()
    {
        var tex = new Texture(8, 8) { name = "idol_floor" };
        var floor = new Color32(250, 214, 226, 255);
        var edge = new Color32(255, 236, 242, 255);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++) tex.SetPixel32(x, y, y >= 7 ? edge : floor);
        return Sprite.Create(tex, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f));
    }

    /// <summary>The profile card's scale on this screen.</summary>
    public const float CardScale = 0.665f;

    // ------------------------------------------------------------------ the list

    private static UI_Idol_list BuildList(Transform canvas)
    {
        var holder = new GameObject("IdolList");
        var list = holder.AddComponent<UI_Idol_list>();
        list.btnColor = new[] { WidgetPrefabs.Skin("tab_off"), WidgetPrefabs.Skin("tab_on") };
        string[] tabs = { "전체 아이돌", "그룹 아이돌" };
        list.btnList = new Image?[tabs.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            int index = i;
            var b = TabButton("Tab" + i, canvas, tabs[i], FromTop(120 + i * 230, 712), new Vector2(220, 56), () => list.ClickBtnList(index), list.btnColor[i == 0 ? 1 : 0], 24);
            list.btnList[i] = (Image)b.targetGraphic!;
        }

        var (grid, _) = ScrollGrid("ListView", canvas, FromTop(360, 938), new Vector2(704, 380), new Vector2(226, 238), new Vector2(8, 10), 3, 8);
        list.targetList = grid;
        list.targetItem = CardRow(grid.transform, new Vector2(226, 238), 1.12f);
        // the selected idol's row wears a rose halo behind its card
        var mark = Img(UI_Idol_list.SelectedMark, list.targetItem.transform, Vector2.zero, new Vector2(186, 236), Palette.Rose, WidgetPrefabs.Skin("panel"));
        mark.transform.SetAsFirstSibling();
        mark.gameObject.SetActive(false);
        return list;
    }

    /// <summary>A list row template (hidden): a holder of the cell's size whose first child is a list card at the given scale.</summary>
    internal static GameObject CardRow(Transform parent, Vector2 cell, float scale)
    {
        var row = UiFactory.Node("RowTemplate", parent, Vector2.zero, cell);
        var card = WidgetPrefabs.BuildIdolCard(row, Vector2.zero);
        card.transform.localScale = new Vector3(scale, scale, 1);
        row.gameObject.SetActive(false);
        // the template sits outside the grid's content so it is never laid out or listed
        row.SetParent(parent.parent, false);
        return row.gameObject;
    }

    /// <summary>
    /// A vertical scroll view with a grid content anchored at its top: the content's height is
    /// set by its controller from the row count.
    /// </summary>
    internal static (GridLayoutGroup grid, ScrollRect view) ScrollGrid(string name, Transform parent, Vector2 pos, Vector2 size, Vector2 cell,
        Vector2 spacing, int columns, int topMargin)
    {
        var view = UiFactory.Image(name, parent, pos, size, new Color(1, 1, 1, 0.001f));
        view.raycastTarget = true;
        view.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.vertical = true;
        var content = UiFactory.Node("Content", view.transform, Vector2.zero, new Vector2(size.x, topMargin));
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.zero;
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = cell;
        grid.spacing = spacing;
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = columns;
        grid.childAlignment = TextAnchor.UpperCenter;
        grid.padding = new RectOffset(0, 0, topMargin, 0);
        scroll.content = content;
        scroll.viewport = view.rectTransform;
        return (grid, scroll);
    }

    // ------------------------------------------------------------------ small pieces

    /// <summary>A price chip: the currency's icon (or its letters on a disc) and the price text.</summary>
    internal static Text PriceChip(string name, Transform parent, Vector2 pos, string currency, float width = 150)
    {
        var chip = Img(name, parent, pos, new Vector2(width, 46), Color.white, WidgetPrefabs.Skin("topbar_slot"));
        string? icon = currency switch { "BP" => "icon/reward_0", "MP" => "icon/reward_1", "SP" => "icon/result_0", _ => null };
        float ix = -width / 2 + 22;
        if (icon != null) Img("Icon", chip.transform, new Vector2(ix, 0), new Vector2(40, 40), Color.white, Resources.LoadSprite(icon));
        else
        {
            var disc = Img("Icon", chip.transform, new Vector2(ix, 0), new Vector2(38, 38), Palette.Sky, WidgetPrefabs.Skin("panel"));
            Label("Letters", disc.transform, currency, Vector2.zero, new Vector2(38, 30), 15, TextAnchor.MiddleCenter, Color.white, true);
        }
        var t = Label("Value", chip.transform, "", new Vector2(16, 0), new Vector2(width - 56, 36), 21, TextAnchor.MiddleRight, Palette.Ink, true);
        t.fit = TextFit.OneLine;
        return t;
    }

    /// <summary>A tab: a button on the tab skin with a bold shadowed label and the click sound.</summary>
    internal static Button TabButton(string name, Transform parent, string label, Vector2 pos, Vector2 size, Action onClick, Sprite? skin, int fontSize)
    {
        var b = UiFactory.Button(name, parent, label, pos, size, onClick, Color.white, skin, fontSize, Color.white);
        var lbl = UiFactory.LabelOf(b);
        if (lbl != null) { lbl.fontStyle = FontStyle.Bold; lbl.effect = Text.Effect.Shadow; lbl.effectColor = Palette.Shade.WithAlpha(0.35f); }
        WidgetPrefabs.AddClickSound(b);
        return b;
    }

    /// <summary>A locked-looking button (the look of an action that cannot be paid): it takes no press.</summary>
    internal static Button LockedButton(string name, Transform parent, string label, Vector2 pos, Vector2 size, int fontSize = 24)
    {
        var b = WidgetPrefabs.SkinButton(name, parent, label, pos, size, null, fontSize: fontSize);
        if (b.targetGraphic is Image img) img.sprite = WidgetPrefabs.Skin("button_disabled");
        b.interactable = false;
        b.colorTint = false;
        return b;
    }
}
