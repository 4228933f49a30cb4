/*
 * Shows the ranking popups in three states on a small made-up ranking. Build makes the services, a
 * canvas and the popups, then hands the rank manager to a Director. On its third update the
 * Director creates the player's group, fills the ranking and the week's times, and only then puts
 * the popup into the chosen state.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Online;
using Backstage.Screens;
using Backstage.Stage;

namespace Backstage.LookAt;

/// <summary>
/// The ranking engine's popups on a sample company in a scratch save folder: the update popup
/// while the download runs, the same popup with the player's own row, and the week-end popup of a
/// closed week (rank 1, every reward earned).
/// </summary>
public static class RankLookScenes
{
    public enum View { Counting, Own, WeekEnd }

    internal static void Register()
    {
        foreach (View v in Enum.GetValues<View>())
        {
            var view = v;
            LookAtScenes.Add("RankLook" + v, _ => Build(view));
        }
    }

    private static void Build(View view)
    {
        GameServices.EnsureMade();
        var canvas = UiFactory.Canvas();
        // Added to the canvas before the popups, so it lies behind them.
        UiFactory.Panel("Back", canvas.transform, Palette.Blush);
        var director = new GameObject("RankLook").AddComponent<Director>();
        director.view = view;
        director.rm = RankPopups.Build(canvas.transform);
    }

    private sealed class Director : Component
    {
        public View view;
        public RankManager? rm;
        private int _frame;

        protected override void Update()
        {
            // The increment runs on every update, so the setup happens once, on the third, and is
            // skipped for good if rm is still null then.
            if (++_frame != 3 || rm == null) return;
            var hub = GameManager.instance!;
            var b = hub.basedata!;
            var group = new GroupObject { groupName = "별빛소녀" };
            hub.CreateGroup(group);
            hub.SelectGroup(group.idGroup);
            (string name, float pts, int cur, int players)[] rows = { ("별빛소녀", 90, 1, 3), ("라이벌즈", 80, 2, 14), ("Candy Pop", 40, 3, 9) };
            foreach (var r in rows)
                hub.rankingList.Add(new RankingObj { _GroupName = r.name, _rankPoints = r.pts, rank_cur = r.cur, rank_prev = r.cur, jounCount = r.players });
            // The first row carries the group's name, which makes it the player's own; previous
            // and current rank are equal, so no row has moved.
            b.rankPointMe = 30;
            // no refresh of its own during the look
            b.updateRankTime_OAdate = hub.GetTimeCur() + 1;
            b.rankWeek = hub.GetWeekOf(RankManager.GameNow());
            b.endRankTime_OAdate = RankManager.WeekEnd(hub, b.rankWeek);
            switch (view)
            {
                case View.Counting:
                    // The waiting look is set by hand; nothing here starts a download.
                    rm.layerUpdateRank!.SetActive(true);
                    rm.updateBtn[0]!.SetActive(true);
                    rm.updateBtn[1]!.SetActive(false);
                    break;
                case View.Own:
                    rm.layerUpdateRank!.SetActive(true);
                    rm._isUpdate = true;
                    break;
                case View.WeekEnd:
                    // Week and end time both move into the past before CheckTime, so it meets a
                    // closed week; times count in days, so 0.01 is about 14 minutes ago.
                    b.rankWeek--;
                    b.endRankTime_OAdate = hub.GetTimeCur() - 0.01;
                    rm.CheckTime(true);
                    rm.OnclickUpdateEnd();
                    break;
            }
        }
    }
}
