using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Stage;

/// <summary>What the eight work-stage directors share: rating bands, comment keys and placing idols.</summary>
public static class DirectorKit
{
    public const string ProgressText = "일정을 진행합니다";
    public const int MaxStageIdols = 5;

    /// <summary>A value for the rating band of r: below 40, below 60, below 80, the rest.</summary>
    public static int Band(float r, int below40, int below60, int below80, int rest) =>
        r < 40f ? below40 : r < 60f ? below60 : r < 80f ? below80 : rest;

    /// <summary>The value of r's rating band from four, in the order below 40, below 60, below 80, the rest.</summary>
    public static int Band(float r, IReadOnlyList<int> bands) => Band(r, bands[0], bands[1], bands[2], bands[3]);

    /// <summary>A chance in percent: a uniform float in [0, 100] below it.</summary>
    public static bool Chance(float percent) => Rand.Range(0f, 100f) < percent;

    /// <summary>The comment key of a rating r out of rewardMax: "rateGood", "ratebad" or "rateMiss".</summary>
    public static string RatingKey(float r, float rewardMax)
    {
        // float division: a tile not yet capped (rewardMax 0) gives an infinite share for any rating above 0
        float q = r / rewardMax;
        if (r > 50f) return q > 0.5f ? "rateGood" : "ratebad";
        return q > 0.5f ? "ratebad" : "rateMiss";
    }

    /// <summary>The popularity key of the selected group: "popDown" below level 10, else "popUp".</summary>
    public static string PopularityKey(GroupObject? group) => (group?.teamPopLv ?? 0) < 10 ? "popDown" : "popUp";

    /// <summary>The trust key of the season's main idol: "trustDown" below 50, else "trustUp".</summary>
    public static string TrustKey(IdolObject? idol) => (idol?.trustPoint ?? 0f) < 50f ? "trustDown" : "trustUp";

    /// <summary>A uniformly drawn comment of a key; the empty text when the key has none.</summary>
    public static string Pick(Dictionary<string, List<string>> comments, string key) =>
        comments.TryGetValue(key, out var list) && list.Count > 0 ? list[Rand.Range(0, list.Count)] : "";

    /// <summary>The joining idols of a tile in the hub's idol order, at most the stage's figures and five.</summary>
    public static List<int> JoiningIdols(EventObject? ev, StageManager? stage)
    {
        var ids = new List<int>();
        var hub = GameManager.instance;
        if (ev?.entry_idol == null || hub == null || stage == null) return ids;
        int cap = Math.Min(MaxStageIdols, stage.IdolActors.Length);
        foreach (var idol in hub.idolList)
        {
            if (ids.Count >= cap) break;
            if (ev.entry_idol.Contains(idol.idIdol)) ids.Add(idol.idIdol);
        }
        return ids;
    }

    /// <summary>Stage figure i takes the action and stands at position i.</summary>
    public static void Place(StageManager stage, int i, ACTOR_TYPE type, int fixAni, int idolID, Vector3[] positions)
    {
        var fig = i < stage.IdolActors.Length ? stage.IdolActors[i] : null;
        if (!fig) return;
        fig!.SetupData_Stage(type, fixAni, idolID);
        if (i < positions.Length) fig.transform.localPosition = positions[i];
    }

    /// <summary>Shows bubble i below count, each with the chance given, with a comment.</summary>
    public static void ShowBubbles(GusetManager? guests, int count, float percent, Func<string> comment)
    {
        if (guests == null) return;
        for (int i = 0; i < count && i < guests.guestMent.Length; i++)
        {
            if (!Chance(percent)) continue;
            var b = guests.guestMent[i];
            if (b) b!.Show(comment());
        }
    }

    /// <summary>
    /// A staging's audience: at set-up the guests of the rating's band come in and react; at a
    /// refresh as many as the band gives react again and the first bubbles of the band each show
    /// a comment by chance.
    /// </summary>
    public static void SetAudience(StageManager? stage, EventObject? ev, AudienceBands bands, bool isInit, Func<string> comment)
    {
        if (stage?.guestMgr == null || ev == null) return;
        float r = ev.rewardPoint;
        int guests = bands.GuestsAt(r);
        if (isInit)
        {
            stage.guestMgr.SetupData(guests, ev, null);
            return;
        }
        stage.guestMgr.maxGuest = guests;
        stage.guestMgr.SetRewardToGuestAct(false);
        ShowBubbles(stage.guestMgr, bands.BubblesAt(r), bands.BubbleChance, comment);
    }

    /// <summary>A crowd's comment: 30% of the time about the selected group's popularity, else about the tile's rating.</summary>
    public static string CrowdComment(Dictionary<string, List<string>> comments, EventObject? ev)
    {
        if (ev == null) return "";
        string key = Chance(30f) ? PopularityKey(GameManager.instance?.GetGroupObj_select()) : RatingKey(ev.rewardPoint, ev.rewardMax);
        return Pick(comments, key);
    }

    /// <summary>The common start of a director: the current tile, the stage reset, the backdrop of its work kind.</summary>
    public static EventObject? Begin(IPlayTitle? parent, out StageManager? stage)
    {
        stage = parent?.p_StageManager;
        var ev = GameManager.instance?.GetPosToEvent_cur();
        if (stage == null) return ev;
        stage.selEvent = ev;
        stage.InitActor();
        stage.LoadBackStage(STAGE_BACK.TYPE_NONE);
        return ev;
    }

    /// <summary>The panel's title: the work's subtitle followed by "일정을 진행합니다".</summary>
    public static void WriteTitle(IPlayTitle? parent, EventObject? ev)
    {
        if (parent == null || ev == null) return;
        string sub = GameManager.instance?.eventMgr?.GetWorkToSubTitle((int)ev.worktype, ev.lvWORK) ?? "";
        parent.SetReportTitle(sub + ProgressText);
    }

    public static Vector3[] Positions(params (float x, float y)[] p) => p.Select(v => new Vector3(v.x, v.y, 0)).ToArray();

    public static Dictionary<string, List<string>> Table(params (string key, string[] texts)[] rows) =>
        rows.ToDictionary(r => r.key, r => r.texts.ToList());
}

/// <summary>
/// How many guests watch a staging and how many bubbles may comment, each by the rating's band
/// (below 40, below 60, below 80, the rest), and the chance in percent each bubble shows.
/// </summary>
public sealed record AudienceBands(IReadOnlyList<int> Guests, IReadOnlyList<int> Bubbles, float BubbleChance)
{
    /// <summary>The same audience whatever the rating.</summary>
    public static AudienceBands Fixed(int guests, int bubbles, float bubbleChance = 50f) =>
        new(new[] { guests, guests, guests, guests }, new[] { bubbles, bubbles, bubbles, bubbles }, bubbleChance);

    public int GuestsAt(float r) => DirectorKit.Band(r, Guests);
    public int BubblesAt(float r) => DirectorKit.Band(r, Bubbles);
}
