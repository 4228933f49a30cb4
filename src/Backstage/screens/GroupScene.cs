using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;
using static Backstage.Stage.WidgetPrefabs;
using static Backstage.Stage.Palette;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Screens;

/// <summary>
/// Lays out the group scene: the current group's card under the top bar, the strip of groups with
/// its switch confirmation, the six buttons, and the creation, formation and deletion panels
/// (built in their own files), the message popup and the touch mark.
/// </summary>
public static class GroupScene
{
    public static void Build(Scene scene)
    {
        ScreenKit.MainCamera(new Color(0.98f, 0.92f, 0.95f, 1f));

        var canvas = UiFactory.Canvas("Canvas").transform;
        var mgr = canvas.gameObject.AddComponent<UIMgr_GroupList>();

        var card = BuildProfileCard(canvas, P(360, 797));
        card.transform.localScale = new Vector3(0.84f, 0.84f, 1f);
        mgr._profileCard = card;

        mgr._groupList = BuildStrip(canvas, mgr);
        BuildButtons(canvas, mgr);
        mgr._groupList.layerChange = BuildSwitchLayer(canvas, mgr._groupList);

        mgr._groupCreate = GroupCreatePanel.Build(canvas, mgr);
        mgr._groupFormating = GroupFormationPanel.Build(canvas, mgr);
        mgr._groupRemove = GroupRemovePanel.Build(canvas, mgr);

        // the top bar over the panels: its menu stays in reach while a panel is open
        mgr._topInfo = BuildTopInfo(canvas);
        mgr._log = BuildLogPopup(canvas);
        BuildCursorEffect(canvas);
    }

    /// <summary>The strip of group badges: a horizontal list, each badge shown at 0.8.</summary>
    private static UI_Group_List BuildStrip(Transform canvas, UIMgr_GroupList mgr)
    {
        var back = Img("GroupStrip", canvas, P(360, 348), new Vector2(700, 184), new Color(1, 1, 1, 0.85f), Skin("panel"), touch: true);
        var list = back.gameObject.AddComponent<UI_Group_List>();
        list._root = mgr;
        var (_, content) = ScrollList("View", back.transform, Vector2.zero, new Vector2(680, 176), horizontal: true);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        // a badge is 180 x 210 and shown at 0.8 (144 x 168): the cells overlap by the part the scale takes
        // off, less an 18 px gap, and the margin takes off the first badge's share of it
        grid.cellSize = new Vector2(180, 210);
        grid.spacing = new Vector2(-18, 0);
        grid.padding = new RectOffset(-10, 0, -17, 0);
        grid.startAxis = GridLayoutGroup.Axis.Horizontal;
        grid.constraint = GridLayoutGroup.Constraint.FixedRowCount;
        grid.constraintCount = 1;
        list.targetList = content.gameObject;

        var template = BuildGroupBadge(back.transform, Vector2.zero);
        template.gameObject.name = "GroupRow";
        // the current group's badge wears a tag at its top (the first child stays the button)
        var tag = Img(UI_Group_List.CurrentMarkName, template.transform, new Vector2(0, 92), new Vector2(120, 34), Rose, Skin("panel"));
        Label("Text", tag.transform, "현재 그룹", Vector2.zero, new Vector2(116, 30), 18, TextAnchor.MiddleCenter, Color.white, true);
        tag.gameObject.SetActive(false);
        template.gameObject.SetActive(false);
        list.targetitem = template.gameObject;
        return list;
    }

    private static void BuildButtons(Transform canvas, UIMgr_GroupList mgr)
    {
        var size = new Vector2(222, 80);
        float[] x = { 124, 360, 596 };
        mgr.createButton = SkinButton("CreateButton", canvas, "그룹 만들기", P(x[0], 200), size, mgr.clickBTN_CreateGroup);
        mgr.renameButton = SkinButton("RenameButton", canvas, "이름 변경", P(x[1], 200), size, mgr.clickChageName);
        mgr.formationButton = SkinButton("FormationButton", canvas, "멤버 편성", P(x[2], 200), size, mgr.clickBTN_Formating);
        mgr.editorButton = SkinButton("EditorButton", canvas, "사진 편집", P(x[0], 100), size, mgr.clickBTN_Editor, blue: true);
        mgr.removeButton = SkinButton("RemoveButton", canvas, "그룹 삭제", P(x[1], 100), size, mgr.clickBTN_Remove, blue: true);
        mgr.homeButton = SkinButton("HomeButton", canvas, "홈으로", P(x[2], 100), size, mgr.clickBTN_Home, blue: true);
        SceneLock.Add(mgr.homeButton, true, SceneNames.Home);
        // renaming, forming, the picture editor and removing act on the current group: locked
        // (in the disabled skin) while there is none
        mgr.actLocks = new[]
        {
            SceneLock.Add(mgr.renameButton!, false, mgr.HasGroup),
            SceneLock.Add(mgr.formationButton!, false, mgr.HasGroup),
            SceneLock.Add(mgr.editorButton, true, mgr.HasGroup, SceneNames.GroupEdit),
            SceneLock.Add(mgr.removeButton!, true, mgr.HasGroup),
        };
    }

    /// <summary>The switch confirmation over the lower half: the tapped group's card stays in sight above it.</summary>
    private static GameObject BuildSwitchLayer(Transform canvas, UI_Group_List list)
    {
        var cover = Img("LayerChange", canvas, Vector2.zero, Vector2.zero, new Color(0.25f, 0.15f, 0.3f, 0.35f), touch: true);
        UiFactory.Fill(cover.rectTransform);
        var box = Img("Box", cover.transform, P(360, 250), new Vector2(640, 340), Color.white, Skin("popup"), touch: true);
        Label("Title", box.transform, "이 그룹으로 바꿀까요?", new Vector2(0, 104), new Vector2(560, 50), 32, TextAnchor.MiddleCenter, Ink, true);
        Label("Text", box.transform, "진행 중인 시즌은 처음부터 다시 시작하고,\n이번 주 랭킹 포인트는 이 그룹의 이름으로 옮겨집니다.",
            new Vector2(0, 18), new Vector2(580, 100), 22, TextAnchor.MiddleCenter, SoftInk);
        SkinButton("Ok", box.transform, "바꾸기", new Vector2(-130, -100), new Vector2(220, 76), list.ClickChangeGroup);
        SkinButton("Cancel", box.transform, "취소", new Vector2(130, -100), new Vector2(220, 76), list.ClickChangeCancel, blue: true);
        cover.gameObject.SetActive(false);
        return cover.gameObject;
    }

    // ------------------------------------------------------------------ shared by the panels

    /// <summary>
    /// A scroll view whose viewport clips its content: horizontal views hold a content stretched to
    /// the view's height and anchored at its left edge, vertical views one stretched to its width and
    /// anchored at its top. The content is sized by whoever fills it.
    /// </summary>
    internal static (ScrollRect scroll, RectTransform content) ScrollList(string name, Transform parent, Vector2 pos, Vector2 size, bool horizontal, Color? back = null)
    {
        var view = Img(name, parent, pos, size, back ?? new Color(1, 1, 1, 0.01f), touch: true);
        view.gameObject.AddComponent<Mask>().showMaskGraphic = back != null;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = horizontal;
        scroll.vertical = !horizontal;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        var content = UiFactory.Node("Content", view.transform, Vector2.zero, Vector2.zero);
        if (horizontal)
        {
            content.anchorMin = new Vector2(0, 0); content.anchorMax = new Vector2(0, 1); content.pivot = new Vector2(0, 0.5f);
        }
        else
        {
            content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        }
        content.sizeDelta = Vector2.zero;
        content.anchoredPosition = Vector2.zero;
        scroll.content = content;
        return (scroll, content);
    }

    /// <summary>How far a panel slides up from below the screen to open.</summary>
    internal const float SlideRise = 1400f;

    /// <summary>
    /// A sliding panel: a holder over the screen with the slider, and under it the moving part (returned)
    /// holding a full-screen dim, which takes the taps around the panel, and the panel's body. It
    /// rests below the screen and rises to <paramref name="openPos"/> when opened.
    /// </summary>
    internal static (RectTransform moving, Image body) SlidePanel(Transform canvas, string name, Vector2 openPos, Vector2 size)
    {
        var holder = UiFactory.Node(name, canvas, Vector2.zero, Vector2.zero);
        UiFactory.Fill(holder);
        var mover = holder.gameObject.AddComponent<MovingGameObject>();
        var moving = UiFactory.Node("Panel", holder, openPos - new Vector2(0, SlideRise), size);
        Img("Dim", moving, -openPos, new Vector2(Screen.DesignWidth, Screen.DesignHeight), new Color(0.25f, 0.15f, 0.3f, 0.35f), touch: true);
        var body = Img("Body", moving, Vector2.zero, size, Color.white, Skin("panel_cream"), touch: true);
        mover.movePanel = moving.gameObject;
        mover.plusPos = new Vector3(0, SlideRise, 0);
        mover.speedMove = 6f;
        moving.gameObject.SetActive(false);
        return (moving, body);
    }

    /// <summary>
    /// A price slot: the currency's icon (BP and MP as on the top bar; CP, which has none, its letters on a
    /// disc of its colour) with the amount beside it, as the idol scene's price chips; returns the amount text.
    /// </summary>
    internal static Text CostSlot(Transform parent, string currency, Vector2 pos, Color tint)
    {
        var slot = Img("Cost" + currency, parent, pos, new Vector2(180, 56), Color.white, Skin("topbar_slot"));
        string? icon = currency switch { "BP" => "icon/reward_0", "MP" => "icon/reward_1", _ => null };
        if (icon != null) Img("Icon", slot.transform, new Vector2(-66, 0), new Vector2(44, 44), Color.white, Resources.LoadSprite(icon));
        else
        {
            var disc = Img("Icon", slot.transform, new Vector2(-66, 0), new Vector2(42, 42), tint, Skin("panel"));
            Label("Letters", disc.transform, currency, Vector2.zero, new Vector2(42, 32), 16, TextAnchor.MiddleCenter, Color.white, true);
        }
        var t = Label("Amount", slot.transform, "0", new Vector2(30, 0), new Vector2(104, 44), 22, TextAnchor.MiddleRight, Ink, true);
        t.fit = TextFit.OneLine;
        return t;
    }
}
