/*
 * Builds the deletion popup below the screen and switched off, and returns its UI_group_Remove.
 * That component is added before the buttons, which call its methods, and it keeps the badge and
 * the warning text, the two parts that depend on the group.
 */
using Backstage.Engine;
using static Backstage.Stage.WidgetPrefabs;
using static Backstage.Stage.Palette;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Screens;

/// <summary>Lays out the deletion popup: the group's badge, what deleting it means, delete and cancel.</summary>
internal static class GroupRemovePanel
{
    public static UI_group_Remove Build(Transform canvas, UIMgr_GroupList mgr)
    {
        var openPos = P(360, 640);
        var (moving, body) = GroupScene.SlidePanel(canvas, "GroupRemove", openPos, new Vector2(620, 640));
        // SlidePanel gives each body the cream panel skin; this popup replaces it.
        body.sprite = Skin("popup");
        var remove = moving.gameObject.AddComponent<UI_group_Remove>();
        remove._root = mgr;
        var b = body.transform;
        Label("Title", b, "그룹 삭제", new Vector2(0, 260), new Vector2(540, 56), 36, TextAnchor.MiddleCenter, Ink, true);
        remove.profile = BuildGroupBadge(b, new Vector2(0, 90));
        remove.profile.SetDisableBTN();
        Label("Question", b, "이 그룹을 삭제할까요?", new Vector2(0, -60), new Vector2(540, 44), 28, TextAnchor.MiddleCenter, Ink, true);
        // Starts empty, with room for several lines at this size, unlike the fixed question above
        // it.
        remove.warnText = Label("Warn", b, "", new Vector2(0, -132), new Vector2(560, 90), 21, TextAnchor.MiddleCenter, SoftInk);
        SkinButton("Ok", b, "삭제", new Vector2(-130, -248), new Vector2(220, 76), remove.BtnRemove_Ok);
        SkinButton("Cancel", b, "취소", new Vector2(130, -248), new Vector2(220, 76), remove.BtnRemove_Cancel, blue: true);
        return remove;
    }
}
