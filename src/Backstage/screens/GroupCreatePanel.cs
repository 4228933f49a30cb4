/*
 * Builds the popup's object tree and hands the parts that change to one UI_Group_Create, whose
 * methods the buttons call. Build makes the sliding panel first, then that component, then the
 * pages, because each button is bound to a method of the component as it is made. BuildPicker runs
 * after the pages so that its layer lies over them, while the ranking popups go on the canvas,
 * outside the sliding panel. Names, counts and ranking rows are not filled in here.
 */
using Backstage.Engine;
using Backstage.GameState;
using static Backstage.Stage.WidgetPrefabs;
using static Backstage.Stage.Palette;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Screens;

/// <summary>
/// Lays out the creation and renaming popup: three pages side by side in a view the player cannot
/// drag (the buttons turn them), and the ranking name picker over them.
/// </summary>
internal static class GroupCreatePanel
{
    /// <summary>
    /// The scroll view has this size too, so one page fills it exactly; within the 680 x 960 body
    /// that leaves a margin of 20 on each side.
    /// </summary>
    private const float PageW = 640, PageH = 920;

    /// <summary>
    /// Returns the component with its fields set. It sits on the moving part of the panel, which
    /// SlidePanel has already switched off, so building the popup does not show it.
    /// </summary>
    public static UI_Group_Create Build(Transform canvas, UIMgr_GroupList mgr)
    {
        var openPos = P(360, 620);
        var (moving, body) = GroupScene.SlidePanel(canvas, "GroupCreate", openPos, new Vector2(680, 960));
        var create = moving.gameObject.AddComponent<UI_Group_Create>();
        create._root = mgr;
        var b = body.transform;

        var (scroll, content) = GroupScene.ScrollList("Pages", b, Vector2.zero, new Vector2(PageW, PageH), horizontal: true);
        scroll.horizontal = false;   // the pages turn only by the buttons
        scroll.vertical = false;
        scroll.inertia = false;
        // Three pages make a width of 1920. The height of 0 is added to vertically stretched
        // anchors, so the content stays as tall as the view, 920.
        content.sizeDelta = new Vector2(PageW * 3, 0);
        create.scrollTarget = scroll;
        var pages = new RectTransform[3];
        // Offsets count from the content's middle: -640, 0 and 640. The pages so cover 0 to 1920
        // from its left edge, and the first is in view while the content rests at zero.
        for (int i = 0; i < 3; i++) pages[i] = UiFactory.Node("Page" + (i + 1), content, new Vector2((i - 1) * PageW, 0), new Vector2(PageW, PageH));
        create.layers = new GameObject?[] { pages[0].gameObject, pages[1].gameObject, pages[2].gameObject };

        // ---- page 1: the slots, and a new group
        var p1 = pages[0];
        Label("Title", p1, "그룹 만들기", new Vector2(0, 390), new Vector2(560, 60), 38, TextAnchor.MiddleCenter, Ink, true);
        Label("Caption", p1, "보유 그룹", new Vector2(0, 236), new Vector2(400, 36), 24, TextAnchor.MiddleCenter, SoftInk, true);
        create.beforeCountG = Label("Count", p1, "", new Vector2(0, 168), new Vector2(400, 90), 64, TextAnchor.MiddleCenter, Rose, true);
        Label("Text", p1, "새 그룹을 만들고\n아이돌을 편성해 보세요.", new Vector2(0, 20), new Vector2(560, 110), 28, TextAnchor.MiddleCenter, Ink);
        var createBtn = SkinButton("CreateButton", p1, "새 그룹 만들기", new Vector2(0, -150), new Vector2(320, 88), create.ClickCreateGroup, fontSize: 28);
        create.btnCreate = new GameObject?[] { createBtn.gameObject };
        SkinButton("Close", p1, "닫기", new Vector2(0, -340), new Vector2(220, 76), create.CloseCreate, blue: true);

        // ---- page 2: the name and its cost
        var p2 = pages[1];
        // Left empty because this page serves both a new group's name and a rename.
        create.nameTitle = Label("Title", p2, "", new Vector2(0, 400), new Vector2(560, 60), 38, TextAnchor.MiddleCenter, Ink, true);
        create.profileNameChange = BuildGroupBadge(p2, new Vector2(0, 234));
        create.profileNameChange.SetDisableBTN();
        // the box takes room for letters written with two code units (the name rule counts letters)
        create.inputgroupName = new InputField?[] { BuildInputField(p2, new Vector2(0, 66), new Vector2(580, 78), "그룹 이름을 입력하세요", GroupNames.MaxLength * 2) };
        SkinButton("RankPick", p2, "랭킹에서 이름 찾기", new Vector2(0, -40), new Vector2(340, 66), create.OnClickSelectRankGroup, blue: true, fontSize: 22);
        Label("CostCaption", p2, "비용", new Vector2(0, -118), new Vector2(300, 34), 22, TextAnchor.MiddleCenter, SoftInk, true);
        // The array order is BP, MP, CP, the same as left to right on the page; code that writes a
        // cost by index depends on it.
        create.costNameChange = new Text?[]
        {
            GroupScene.CostSlot(p2, "BP", new Vector2(-200, -176), Rose),
            GroupScene.CostSlot(p2, "MP", new Vector2(0, -176), Sun),
            GroupScene.CostSlot(p2, "CP", new Vector2(200, -176), Sky),
        };
        SkinButton("Confirm", p2, "확인", new Vector2(-130, -340), new Vector2(220, 76), create.ClickChangeName);
        SkinButton("Close", p2, "닫기", new Vector2(130, -340), new Vector2(220, 76), create.CloseCreate, blue: true);

        // ---- page 3: the new group
        var p3 = pages[2];
        Label("Title", p3, "그룹 결성 완료", new Vector2(0, 390), new Vector2(560, 60), 38, TextAnchor.MiddleCenter, Ink, true);
        Label("Caption", p3, "보유 그룹", new Vector2(0, 236), new Vector2(400, 36), 24, TextAnchor.MiddleCenter, SoftInk, true);
        create.afterCountG = Label("Count", p3, "", new Vector2(0, 168), new Vector2(400, 90), 64, TextAnchor.MiddleCenter, Rose, true);
        create.EndText = Label("EndText", p3, "", new Vector2(0, 20), new Vector2(560, 120), 30, TextAnchor.MiddleCenter, Ink, true);
        create.editButton = SkinButton("EditPhoto", p3, "사진 편집", new Vector2(-130, -150), new Vector2(220, 76), create.ClickEditGroup);
        // The flag agrees with the button's skin, as in GroupScene: true for buttons made with
        // blue: true, false for the others, like this one.
        SceneLock.Add(create.editButton, false, SceneNames.GroupEdit);
        SkinButton("Formation", p3, "멤버 편성", new Vector2(130, -150), new Vector2(220, 76), create.ClickFormattion);
        SkinButton("Close", p3, "닫기", new Vector2(0, -340), new Vector2(220, 76), create.CloseCreate, blue: true);

        BuildPicker(b, create);
        // the ranking engine and its popups over the pages
        create.rm = RankPopups.Build(canvas);
        return create;
    }

    /// <summary>The picker over the pages: this week's ranking rows, each a name to take.</summary>
    private static void BuildPicker(Transform body, UI_Group_Create create)
    {
        // The layer takes touches itself, so a tap beside the rows does not reach the page buttons
        // beneath it.
        var layer = Img("RankSelect", body, Vector2.zero, Vector2.zero, Color.white, Skin("popup"), touch: true);
        UiFactory.Fill(layer.rectTransform);
        var l = layer.transform;
        Label("Title", l, "이번 주 랭킹에서 고르기", new Vector2(0, 420), new Vector2(600, 56), 32, TextAnchor.MiddleCenter, Ink, true);
        Label("Hint", l, "같은 이름의 그룹은 랭킹 포인트를 함께 모읍니다.", new Vector2(0, 370), new Vector2(620, 34), 20, TextAnchor.MiddleCenter, SoftInk);
        var (_, content) = GroupScene.ScrollList("List", l, new Vector2(0, -6), new Vector2(628, 700), horizontal: false, back: Blush);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = RankRowSize;
        // Together with the top padding of 8, n rows take n x (row height + 8): three rows have 8
        // above the first and 8 in each of the two gaps.
        grid.spacing = new Vector2(0, 8);
        grid.padding = new RectOffset(14, 0, 8, 0);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 1;
        create.listTarget = content.gameObject;
        create.emptyRankText = Label("Empty", l, "이번 주 랭킹에 오른 그룹이 아직 없습니다.", new Vector2(0, -6), new Vector2(560, 80), 24, TextAnchor.MiddleCenter, SoftInk, true);
        SkinButton("Close", l, "닫기", new Vector2(0, -416), new Vector2(220, 72), create.OnClickRankPopupClose, blue: true);

        // The template hangs on the layer and not on the list's content, so the grid gives it no
        // cell, and it is switched off so that it does not show.
        var row = BuildRankItem(l, Vector2.zero);
        row.gameObject.name = "RankRow";
        row.gameObject.SetActive(false);
        create.itemRank = row.gameObject;
        layer.gameObject.SetActive(false);
        create.layerRankSelect = layer.gameObject;
    }
}
