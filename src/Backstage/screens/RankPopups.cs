/*
 * Builds two full-screen popups on a given canvas and hands their live pieces to the RankManager,
 * which fills and shows them later. Build starts each popup with Cover, which returns an inactive
 * layer, then hangs a box with texts and buttons on it. The references are stored in the manager's
 * fields and arrays, so the manager must exist before the call. Presses on the two confirm buttons
 * go straight back to the manager's own handlers.
 */
using Backstage.Engine;
using Backstage.Online;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// The two popups of a scene's ranking engine: the update popup (a download running, then the
/// player's own row) and the week-end popup (the closing week's final rank, points, contribution
/// and the three rewards). Any scene with a <see cref="RankManager"/> lays them out with this.
/// </summary>
public static class RankPopups
{
    /// <summary>The player's own row of the update popup: the shared ranking row, as the engine fills it.</summary>
    public sealed class OwnRow : Component, IRankRow
    {
        public RankItem? item;
        /// <summary>
        /// Forwards the entry to the wrapped row; while item is null the call does nothing, so
        /// Build sets item before handing this component to the manager.
        /// </summary>
        public void SetupData(GameState.RankingObj entry, bool isArrow) => item?.SetupData(entry, isArrow);
    }

    public static void Build(Transform canvas, RankManager rm)
    {
        // ---- the update popup
        var update = Cover(canvas, "LayerUpdateRank");
        var box = WidgetPrefabs.Img("Box", update.transform, Vector2.zero, new Vector2(660, 460), Color.white, WidgetPrefabs.Skin("popup"), touch: true);
        WidgetPrefabs.Label("Title", box.transform, "주간 순위 갱신", new Vector2(0, 170), new Vector2(560, 56), 34, Palette.Ink, TextAnchor.MiddleCenter, true);
        var row = WidgetPrefabs.BuildRankItem(box.transform, new Vector2(0, 40));
        var own = row.gameObject.AddComponent<OwnRow>();
        own.item = row;
        rm.rankMe = own;
        var waiting = WidgetPrefabs.Label("Waiting", box.transform, "순위를 불러오고 있어요...", new Vector2(0, -110), new Vector2(560, 60), 28, Palette.SoftInk, TextAnchor.MiddleCenter, true);
        var done = WidgetPrefabs.SkinButton("UpdateEnd", box.transform, "확인", new Vector2(0, -130), new Vector2(220, 76), rm.OnclickUpdateEnd);
        // Slot 0 is the waiting text and slot 1 the confirm button. They overlap (y -140 to -80
        // against -168 to -92), so they are meant to be shown one at a time; Build hides neither.
        rm.updateBtn[0] = waiting.gameObject;
        rm.updateBtn[1] = done.gameObject;
        rm.layerUpdateRank = update;

        // ---- the week-end popup
        var end = Cover(canvas, "LayerWeekEnd");
        var ebox = WidgetPrefabs.Img("Box", end.transform, Vector2.zero, new Vector2(660, 640), Color.white, WidgetPrefabs.Skin("popup"), touch: true);
        WidgetPrefabs.Label("Title", ebox.transform, "주간 순위 마감", new Vector2(0, 250), new Vector2(560, 56), 36, Palette.Ink, TextAnchor.MiddleCenter, true);
        rm.rankingText = WidgetPrefabs.Label("Rank", ebox.transform, "", new Vector2(0, 176), new Vector2(560, 56), 34, Palette.Rose, TextAnchor.MiddleCenter, true);
        rm.rankPoint = WidgetPrefabs.Label("Points", ebox.transform, "", new Vector2(0, 122), new Vector2(560, 44), 28, Palette.Ink, TextAnchor.MiddleCenter, true);
        rm.resultRank = WidgetPrefabs.Label("Contribution", ebox.transform, "", new Vector2(0, 76), new Vector2(560, 44), 26, Palette.SoftInk, TextAnchor.MiddleCenter);
        string[] rewards = { "그룹 포인트 획득", "100위 안에서 기여", "1위, 기여도 5% 넘게" };
        // These are references to the manager's own arrays, so writing slots[k][0] below fills the
        // manager directly. Each needs room for two entries, and their order must match the
        // captions and RewardStars.
        var slots = new[] { rm.showReward1, rm.showReward2, rm.showReward3 };
        for (int k = 0; k < 3; k++)
        {
            // Rows step down by 78 with a height of 68, leaving a gap of 10: centres at -4, -82
            // and -160. The last ends at -194, above the confirm button's top at -224.
            var line = WidgetPrefabs.Img("Reward" + k, ebox.transform, new Vector2(0, -4 - k * 78), new Vector2(560, 68), Color.white, WidgetPrefabs.Skin("line_row"));
            WidgetPrefabs.Label("Text", line.transform, rewards[k], new Vector2(-60, 0), new Vector2(380, 50), 24, Palette.Ink, TextAnchor.MiddleLeft, true);
            var got = WidgetPrefabs.Img("Earned", line.transform, new Vector2(214, 0), new Vector2(110, 48), Palette.Rose, WidgetPrefabs.Skin("name_back"));
            WidgetPrefabs.Label("Stars", got.transform, "+" + RankManager.RewardStars[k].ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.zero, new Vector2(100, 44), 24, Color.white, TextAnchor.MiddleCenter, true);
            var miss = WidgetPrefabs.Img("Missed", line.transform, new Vector2(214, 0), new Vector2(110, 48), Palette.Grey, WidgetPrefabs.Skin("name_back"));
            WidgetPrefabs.Label("Text", miss.transform, "-", Vector2.zero, new Vector2(100, 44), 24, Color.white, TextAnchor.MiddleCenter, true);
            // Index 0 is the earned badge and 1 the missed one; both sit on the same spot, so the
            // state shown depends on which is active.
            slots[k][0] = got.gameObject;
            slots[k][1] = miss.gameObject;
        }
        WidgetPrefabs.SkinButton("EndWeek", ebox.transform, "확인", new Vector2(0, -262), new Vector2(220, 76), rm.OnclickEndWeek);
        rm.layerWeekEnd = end;
    }

    private static GameObject Cover(Transform canvas, string name)
    {
        var cover = WidgetPrefabs.Img(name, canvas, Vector2.zero, Vector2.zero, Color.white, WidgetPrefabs.Skin("cover"), touch: true);
        // Stretches the zero-sized image over the canvas, so with touch on it takes presses meant
        // for the screen beneath.
        UiFactory.Fill(cover.rectTransform);
        cover.gameObject.SetActive(false);
        return cover.gameObject;
    }
}
