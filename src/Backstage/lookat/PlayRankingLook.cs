using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Online;
using Backstage.Play;
using Backstage.Screens;

namespace Backstage.LookAt;

/// <summary>
/// The play scene's ranking screen and top-ups on the sample company with a few dozen groups in
/// this week's and last week's lists: the current week, the previous week with its top three, the
/// top-up offer and the stand-in video.
/// </summary>
public static class PlayRankingLook
{
    public enum View { Current, Previous, AdOffer, AdVideo }

    internal static void Register()
    {
        foreach (View v in Enum.GetValues<View>())
        {
            var view = v;
            LookAtScenes.Add("PlayRankingLook" + v, scene => Build(scene, view));
        }
    }

    private static void Build(Scene scene, View view)
    {
        GameServices.EnsureMade();
        SceneManager.GetBuilder(SceneNames.Play)?.Invoke(scene);
        new GameObject("PlayRankingLook").AddComponent<Director>().view = view;
    }

    /// <summary>Fills both weeks' lists with groups of a sample ranking, the sample company's own among them.</summary>
    public static void FillLists(GameManager hub, string ownName, int groups = 36)
    {
        string[] names = { "라이벌즈", "Candy Pop", "은하수", "블루문", "<b>태그</b>", "새벽별", "코코넛", "해바라기", "MINT", "오로라", "파도", "체리블라썸" };
        hub.rankingList.Clear();
        hub.rankingList_prev.Clear();
        for (int i = 0; i < groups; i++)
        {
            string name = i == 4 ? ownName : names[i % names.Length] + (i >= names.Length ? " " + (i / names.Length + 1).ToString(CultureInfo.InvariantCulture) : "");
            float pts = 12000 - i * 310;
            int prev = i == 2 ? 0 : i + ((i % 3) - 1);
            hub.rankingList.Add(new RankingObj { _GroupName = name, _rankPoints = pts, rank_cur = i + 1, rank_prev = Math.Max(0, prev), jounCount = 1 + (i * 7) % 23 });
            hub.rankingList_prev.Add(new RankingObj { _GroupName = name, _rankPoints = pts * 0.9f, rank_cur = i + 1, rank_prev = i + 1, jounCount = 1 + (i * 5) % 17 });
        }
        // last week's top three: the player's own group first
        hub.rankingList_prev.Insert(0, new RankingObj { _GroupName = ownName, _rankPoints = 15000, rank_cur = 1, jounCount = 4 });
    }

    private sealed class Director : Component
    {
        public View view;
        private int _frame;

        // the company and its lists are in place before the play screen's first ranking check
        protected override void Start()
        {
            var s = WidgetTestScene.EnsureSample();
            var hub = s.hub;
            var b = hub.basedata!;
            FillLists(hub, s.stars.groupName ?? "");
            b.rankPointMe = 1480;
            b.rankWeek = hub.GetWeekOf(RankManager.GameNow());
            b.endRankTime_OAdate = RankManager.WeekEnd(hub, b.rankWeek);
            // the next refresh in 37 minutes: none of its own during the look
            b.updateRankTime_OAdate = hub.GetTimeCur() + 37.0 / (24 * 60);
        }

        protected override void Update()
        {
            if (++_frame != 3) return;
            var screen = Component.FindObjectOfType<UImgr_play>();
            if (screen == null) return;
            screen.topInfo?.UpdateBasePoint();
            switch (view)
            {
                case View.Current:
                    screen.ClickRank();
                    break;
                case View.Previous:
                    screen.ClickRank();
                    (screen.p_ranking as PlayRanking)?.ClickPrevRanking();
                    break;
                case View.AdOffer:
                    screen.p_AdsWork?.GetComponent<AdsObject>()?.PopupAds(0);
                    break;
                case View.AdVideo:
                    var ads = screen.p_AdsWork?.GetComponent<AdsObject>();
                    ads?.PopupAds(1);
                    ads?.ShowRewardedVideo();
                    break;
            }
        }
    }
}
