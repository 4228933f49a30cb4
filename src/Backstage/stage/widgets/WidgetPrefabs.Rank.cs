using Backstage.Engine;
using static Backstage.Stage.Palette;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Stage;

public static partial class WidgetPrefabs
{
    /// <summary>Width and height of a ranking row.</summary>
    public static readonly Vector2 RankRowSize = new(600, 100);

    /// <summary>
    /// A ranking row (600 x 100): the place on the left, a round group badge, the name with the
    /// player count under it, the points and the change of place on the right. The row's ground is
    /// its button (lists that pick a row listen to it).
    /// </summary>
    public static RankItem BuildRankItem(Transform parent, Vector2 pos)
    {
        var back = Img("RankItem", parent, pos, RankRowSize, Color.white, Skin("line_row"), touch: true);
        var item = back.gameObject.AddComponent<RankItem>();
        item.backCOLOR = back.gameObject;
        var btn = back.gameObject.AddComponent<Button>();
        btn.colorTint = false;
        AddClickSound(btn);

        item._rankNum = Label("Rank", back.transform, "", new Vector2(-238, 0), new Vector2(104, 44), 24, TextAnchor.MiddleCenter, Rose, true);
        item._rankNum.fit = TextFit.OneLine;

        // the group badge: a round photo frame with the "G" mark when there is no photo
        var badgeRoot = Group("Group", back.transform, new Vector2(-146, 0), new Vector2(72, 72));
        var ring = Disc("Ring", badgeRoot, Vector2.zero, 72, Rose);
        var empty = Disc("NoPhoto", ring.transform, Vector2.zero, 64, Blush);
        Label("Mark", empty.transform, "G", Vector2.zero, new Vector2(60, 60), 28, TextAnchor.MiddleCenter, Pink, true);
        var photoFrame = Disc("PhotoFrame", ring.transform, Vector2.zero, 64, Cream);
        var badge = badgeRoot.gameObject.AddComponent<GroupListID>();
        badge.imageParent = photoFrame.gameObject;
        badge.imageTarget = Img("Photo", photoFrame.transform, Vector2.zero, Vector2.zero);
        UiFactory.Fill(badge.imageTarget.rectTransform);
        badge.imageTarget.preserveAspect = true;
        photoFrame.gameObject.SetActive(false);
        item.group = badge;

        item.groupName = Label("Name", back.transform, "", new Vector2(6, 14), new Vector2(210, 38), 24, TextAnchor.MiddleLeft, Ink, true);
        item.groupName.fit = TextFit.OneLine;
        item.joinNum = Label("Players", back.transform, "", new Vector2(6, -22), new Vector2(210, 28), 18, TextAnchor.MiddleLeft, SoftInk);
        item.rankPoint_Text = Label("Points", back.transform, "", new Vector2(182, 14), new Vector2(150, 38), 24, TextAnchor.MiddleRight, Ink, true);
        item.rankPoint_Text.fit = TextFit.OneLine;
        item.OldRank = Label("Change", back.transform, "", new Vector2(196, -22), new Vector2(122, 28), 18, TextAnchor.MiddleRight, SoftInk, true);

        // the arrow points right at rest: its picture (an upward arrow) is turned a quarter clockwise
        var arrow = Group("Arrow", back.transform, new Vector2(268, -20), new Vector2(30, 30));
        var pic = Img("Picture", arrow, Vector2.zero, new Vector2(30, 30), Color.white, Icon("levelup"));
        pic.transform.localEulerAngles = new Vector3(0, 0, -90);
        item.arrowObj = arrow.gameObject;
        arrow.gameObject.SetActive(false);
        return item;
    }
}
