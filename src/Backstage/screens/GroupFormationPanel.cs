using Backstage.Engine;
using static Backstage.Stage.WidgetPrefabs;
using static Backstage.Stage.Palette;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Screens;

/// <summary>
/// Lays out the formation popup: the team figures, the members in rows of four, the idols of no
/// group in rows of five, the fee and the save and cancel buttons.
/// </summary>
internal static class GroupFormationPanel
{
    public static UI_Group_Formating Build(Transform canvas, UIMgr_GroupList mgr)
    {
        var openPos = P(360, 590);
        var (moving, body) = GroupScene.SlidePanel(canvas, "GroupFormation", openPos, new Vector2(700, 1130));
        var form = moving.gameObject.AddComponent<UI_Group_Formating>();
        form._root = mgr;
        var b = body.transform;

        Label("Title", b, "멤버 편성", new Vector2(0, 520), new Vector2(600, 56), 36, TextAnchor.MiddleCenter, Ink, true);
        string[] captions = { "멤버", "팀 능력", "팀 컨디션", "팀워크" };
        form.resultData = new Text?[4];
        for (int i = 0; i < 4; i++)
        {
            var box = Img("Result" + i, b, new Vector2(-255 + i * 170, 440), new Vector2(160, 90), Color.white, Skin("panel"));
            Label("Caption", box.transform, captions[i], new Vector2(0, 22), new Vector2(150, 30), 19, TextAnchor.MiddleCenter, SoftInk, true);
            form.resultData[i] = Label("Value", box.transform, "", new Vector2(0, -14), new Vector2(150, 42), 28, TextAnchor.MiddleCenter, i == 0 ? Rose : Ink, true);
        }

        Label("MembersCaption", b, "멤버 (눌러서 빼기)", new Vector2(0, 374), new Vector2(660, 30), 21, TextAnchor.MiddleLeft, SoftInk, true);
        form.targetList_join = IdolGrid(b, "Members", new Vector2(0, 178), 362, 4);
        Label("FreeCaption", b, "소속 없는 아이돌 (눌러서 넣기)", new Vector2(0, -24), new Vector2(660, 30), 21, TextAnchor.MiddleLeft, SoftInk, true);
        form.targetList_All = IdolGrid(b, "Free", new Vector2(0, -214), 350, 5);

        Label("CostCaption", b, "비용", new Vector2(-290, -436), new Vector2(80, 34), 22, TextAnchor.MiddleCenter, SoftInk, true);
        form.costText = new Text?[]
        {
            GroupScene.CostSlot(b, "BP", new Vector2(-150, -436), Rose),
            GroupScene.CostSlot(b, "MP", new Vector2(40, -436), Sun),
            GroupScene.CostSlot(b, "CP", new Vector2(230, -436), Sky),
        };
        SkinButton("Save", b, "저장", new Vector2(-130, -515), new Vector2(220, 76), form.CIickSaveFormating);
        SkinButton("Cancel", b, "취소", new Vector2(130, -515), new Vector2(220, 76), form.ClickCancelFormating, blue: true);

        var template = BuildIdolCard(b, Vector2.zero);
        template.gameObject.name = "IdolRow";
        template.gameObject.SetActive(false);
        form.targetItem = template.gameObject;
        return form;
    }

    /// <summary>
    /// A vertical list of idol cards shown at 0.85 (a 150 x 200 card looks 127.5 x 170): the cells
    /// overlap by what the scale takes off, less the gaps, and the top margin takes off the first
    /// row's share, so the rows' sum the panel computes is exactly the height they take.
    /// </summary>
    private static GameObject IdolGrid(Transform parent, string name, Vector2 pos, float height, int perLine)
    {
        var (_, content) = GroupScene.ScrollList(name, parent, pos, new Vector2(670, height), horizontal: false, back: Blush);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(150, 200);
        grid.spacing = new Vector2(-18.5f, -15);
        grid.padding = new RectOffset(0, 0, -9, 0);
        grid.childAlignment = TextAnchor.UpperCenter;
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = perLine;
        return content.gameObject;
    }
}
