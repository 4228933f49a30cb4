/*
 * Creates a RankManager under a canvas together with the popups it controls, and stores their
 * texts, buttons and layers in its fields. Build makes a node stretched over the canvas, adds the
 * engine to it and lets BuildUpdate and BuildWeekEnd each lay out one popup below that node. The
 * confirm buttons call back into the engine through OnclickUpdateEnd and OnclickEndWeek. Several
 * of the stored arrays are read by position, so the order of their entries is part of the contract
 * with the engine.
 */
using Backstage.Engine;
using Backstage.Online;
using Backstage.Stage;
using static Backstage.Stage.Palette;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Screens;

/// <summary>
/// The ranking engine's two popups, laid out once for every scene that has an engine (title, play,
/// ranking screen, group creation): the update popup (a "counting" line while the download runs,
/// then the player's own row and a confirm button) and the week-end popup (the final place, the
/// group's points, the player's share and the three rewards, each marked earned or not). Both are
/// hidden until the engine shows them. <see cref="Build"/> returns the engine with its references set.
/// </summary>
public static class RankPopups
{
    /// <summary>
    /// Entry k labels the reward line that also shows RankManager.RewardStars[k], so both arrays
    /// must keep the same order and hold at least three entries.
    /// </summary>
    public static readonly string[] RewardTitles = { "참여 보상", "100위 안 기여 보상", "1위 기여 5% 초과 보상" };

    /// <summary>Adds the engine and both popups over <paramref name="canvas"/> (draw them above the scene's own panels).</summary>
    public static RankManager Build(Transform canvas)
    {
        var root = UiFactory.Node("RankManager", canvas, Vector2.zero, Vector2.zero);
        // Stretches the zero-sized node over its parent; the covers inside fill this node in turn
        // and would otherwise have no area.
        UiFactory.Fill(root);
        var rm = root.gameObject.AddComponent<RankManager>();
        BuildUpdate(rm, root);
        // Built second and so the later sibling: if both popups are shown, the week-end one draws
        // over the update one.
        BuildWeekEnd(rm, root);
        return rm;
    }

    private static Image Cover(string name, Transform parent)
    {
        var cover = Img(name, parent, Vector2.zero, Vector2.zero, Color.white, WidgetPrefabs.Skin("cover"), touch: true);
        UiFactory.Fill(cover.rectTransform);
        return cover;
    }

    private static void BuildUpdate(RankManager rm, Transform root)
    {
        var cover = Cover("UpdateRank", root);
        var box = Img("Box", cover.transform, Vector2.zero, new Vector2(660, 480), Color.white, WidgetPrefabs.Skin("popup"));
        Label("Title", box.transform, "주간 순위 갱신", new Vector2(0, 180), new Vector2(560, 50), 32, TextAnchor.MiddleCenter, Rose, true);
        Label("Hint", box.transform, "매시 정각마다 모든 기획사의 점수를 모아\n그룹 순위를 새로 매깁니다.", new Vector2(0, 110), new Vector2(560, 70), 20, TextAnchor.MiddleCenter, SoftInk);

        // This line and the player's row below share the centre of the box. The row starts hidden
        // so that the two do not overlap while counting.
        var running = Label("Counting", box.transform, "순위를 집계하고 있습니다...", new Vector2(0, 0), new Vector2(560, 60), 26, TextAnchor.MiddleCenter, Ink, true);
        rm.rankMe = WidgetPrefabs.BuildRankItem(box.transform, new Vector2(0, 0));
        rm.rankMe.gameObject.SetActive(false);

        var ok = WidgetPrefabs.SkinButton("Ok", box.transform, "확인", new Vector2(0, -165), new Vector2(240, 76), rm.OnclickUpdateEnd, blue: true);
        // Despite the field's name, entry 0 is the counting text; only entry 1 is a button.
        rm.updateBtn = new GameObject?[] { running.gameObject, ok.gameObject };
        rm.layerUpdateRank = cover.gameObject;
        cover.gameObject.SetActive(false);
    }

    private static void BuildWeekEnd(RankManager rm, Transform root)
    {
        var cover = Cover("WeekEnd", root);
        var box = Img("Box", cover.transform, Vector2.zero, new Vector2(660, 760), Color.white, WidgetPrefabs.Skin("popup"));
        Label("Title", box.transform, "주간 순위 집계 완료", new Vector2(0, 320), new Vector2(560, 50), 32, TextAnchor.MiddleCenter, Rose, true);

        var card = Img("Result", box.transform, new Vector2(0, 175), new Vector2(560, 190), Color.white, WidgetPrefabs.Skin("panel_cream"));
        rm.rankingText = Label("Rank", card.transform, "최종 순위권밖", new Vector2(0, 50), new Vector2(520, 60), 36, TextAnchor.MiddleCenter, Ink, true);
        rm.rankPoint = Label("Points", card.transform, "0Pt", new Vector2(0, -10), new Vector2(520, 44), 28, TextAnchor.MiddleCenter, Rose, true);
        rm.rankPoint.fit = TextFit.OneLine;
        rm.resultRank = Label("Share", card.transform, "기여도 0%", new Vector2(0, -58), new Vector2(520, 40), 24, TextAnchor.MiddleCenter, SoftInk);

        Label("Rewards", box.transform, "보상", new Vector2(-230, 40), new Vector2(120, 40), 26, TextAnchor.MiddleLeft, Ink, true);
        // marks[k][0] is the "earned" badge and marks[k][1] the "missed" one.
        var marks = new GameObject?[3][];
        for (int k = 0; k < 3; k++)
        {
            // The lines sit at y -20, -106 and -192. Each is 74 high, so a step of 86 leaves a gap
            // of 12, and the last one ends at -229, above the confirm button's top at -267.
            float y = -20 - k * 86;
            var line = Img("Reward" + (k + 1), box.transform, new Vector2(0, y), new Vector2(560, 74), Color.white, WidgetPrefabs.Skin("line_row"));
            Label("Title", line.transform, RewardTitles[k], new Vector2(-60, 0), new Vector2(380, 40), 22, TextAnchor.MiddleLeft, Ink, true);
            var stars = Label("Stars", line.transform, "★ +" + RankManager.RewardStars[k], new Vector2(110, 0), new Vector2(110, 40), 22, TextAnchor.MiddleRight, Sun, true);
            // Lets a longer star count run past its 110-unit box and not be cut.
            stars.horizontalOverflow = HorizontalWrapMode.Overflow;
            var got = Img("Earned", line.transform, new Vector2(212, 0), new Vector2(90, 44), Mint);
            Label("Text", got.transform, "획득", Vector2.zero, new Vector2(90, 44), 20, TextAnchor.MiddleCenter, Color.white, true);
            var missed = Img("Missed", line.transform, new Vector2(212, 0), new Vector2(90, 44), Grey);
            Label("Text", missed.transform, "미달성", Vector2.zero, new Vector2(90, 44), 20, TextAnchor.MiddleCenter, Color.white, true);
            // Both badges occupy the same place, so one has to be hidden; each line starts out as
            // missed.
            got.gameObject.SetActive(false);
            marks[k] = new GameObject?[] { got.gameObject, missed.gameObject };
        }
        // The engine has one field per reward, so a fourth line would need a new field there as
        // well as a longer loop here.
        rm.showReward1 = marks[0];
        rm.showReward2 = marks[1];
        rm.showReward3 = marks[2];

        WidgetPrefabs.SkinButton("Ok", box.transform, "확인", new Vector2(0, -305), new Vector2(240, 76), rm.OnclickEndWeek, blue: true);
        rm.layerWeekEnd = cover.gameObject;
        cover.gameObject.SetActive(false);
    }
}
