using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Platform;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// The top-up popup: watch a rewarded video, receive a fixed amount of BP or MP. Each kind cools
/// down for 15 minutes after a reward; the cooldowns are kept in the company record, so they
/// survive restarts. A failed or skipped video gives nothing.
/// </summary>
public class AdsObject : Component
{
    public enum FUND_TYPE { TYPE_BP = 0, TYPE_MP = 1 }

    public const string Placement = "rewardedVideo";
    public const double CooldownMinutes = 15;

    public TopInfo? topInfo;
    /// <summary>Amount shown per kind: [0] BP, [1] MP.</summary>
    public Text?[] fundData = new Text?[2];
    public GameObject? layerReady;
    public GameObject? layerEnd;
    public Text? title;
    public Text? turnInfo;
    public GameObject? adsBtn;
    /// <summary>One decoration per kind; only the chosen kind's is shown.</summary>
    public GameObject?[] adsType = new GameObject?[2];
    public FUND_TYPE _selType;
    public string gameId = "backstage-desktop";
    public bool testMode = true;

    /// <summary>A video is on screen (its result not in yet): no second one is shown.</summary>
    public bool isShowing;

    private static GameManager? Hub => GameManager.instance;
    private static IRewardedVideo Service => AdvertStandIn.Current;

    public void SetupData()
    {
        if (!Service.IsInitialized) Service.Initialize(gameId, testMode);
    }

    /// <summary>Opens the popup for BP (0) or MP (1).</summary>
    public void PopupAds(int kind)
    {
        SetupData();
        _selType = kind == 1 ? FUND_TYPE.TYPE_MP : FUND_TYPE.TYPE_BP;
        foreach (var t in adsType) if (t != null) t.SetActive(false);
        if ((int)_selType < adsType.Length && adsType[(int)_selType] != null) adsType[(int)_selType]!.SetActive(true);
        GetTitle(true);
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        layerReady.Show(true);
        layerEnd.Show(false);
    }

    /// <summary>The minutes left of a kind's cooldown (never more than the cooldown itself, whatever the clock did), and whether it runs.</summary>
    public static (int minutes, bool cooling) Remaining(BaseData b, FUND_TYPE kind, double nowOA)
    {
        if (b.reuseFundTime == null || (int)kind >= b.reuseFundTime.Count) return (0, false);
        double left = b.reuseFundTime[(int)kind] - nowOA;
        if (double.IsNaN(left) || left < 0) return (0, false);
        var span = TimeSpan.FromDays(Math.Min(left, CooldownMinutes / (24 * 60)));
        return (span.Minutes, true);
    }

    /// <summary>The title, amount, button and cooldown line (at opening), or only the line (after a reward).</summary>
    public void GetTitle(bool atOpening)
    {
        var hub = Hub;
        var b = hub?.basedata;
        if (hub == null || b == null) return;
        int minutes = 0;
        if (atOpening)
        {
            if (_selType == FUND_TYPE.TYPE_BP)
            {
                Set(title, "BP(사업력) 충전합니다.");
                Set(fundData[0], "+" + hub.GetFanCountToString(b.fundBP) + "P");
            }
            else
            {
                Set(title, "MP(자금) 충전합니다.");
                Set(fundData[1], "+" + hub.GetFanCountToString(b.fundMP) + "P");
            }
            if (b.reuseFundTime == null)
            {
                b.reuseFundTime = new List<double> { 0, 0 };
                hub.SaveBaseData();
            }
            else
            {
                // a list saved short is made whole
                while (b.reuseFundTime.Count < 2) b.reuseFundTime.Add(0);
                var (m, cooling) = Remaining(b, _selType, hub.GetTimeCur());
                minutes = m;
                adsBtn.Show(!cooling);
                if (cooling) Set(title, _selType == FUND_TYPE.TYPE_BP ? "BP(사업력) 충전하였습니다." : "MP(자금) 충전하였습니다.");
            }
        }
        else minutes = Remaining(b, _selType, hub.GetTimeCur()).minutes;
        Set(turnInfo, "다음 사용까지 [<color=yellow>" + minutes.ToString(CultureInfo.InvariantCulture) + "분</color>] 남았습니다.");
    }

    /// <summary>Shows a video when one is ready and the kind is not cooling down; the kind paid is the one of this moment.</summary>
    public void ShowRewardedVideo()
    {
        var hub = Hub;
        if (isShowing || hub?.basedata == null) return;
        if (Remaining(hub.basedata, _selType, hub.GetTimeCur()).cooling) return;
        var service = Service;
        if (!service.IsReady(Placement))
        {
            if (!service.IsInitialized) service.Initialize(gameId, testMode);
            if (!service.IsReady(Placement)) return;
        }
        var content = service.GetContent(Placement);
        if (content == null || !content.IsShowable) return;
        isShowing = true;
        var kind = _selType;
        service.Show(content, r => HandleShowResult(r, kind));
    }

    public void HandleShowResult(ShowResult result) => HandleShowResult(result, _selType);

    /// <summary>
    /// The video's outcome. A finished video pays its kind once and starts that kind's cooldown;
    /// the reward goes through the hub, so it is paid and saved even when the scene was left
    /// during the video (the popup is then gone and nothing of it is touched).
    /// </summary>
    public void HandleShowResult(ShowResult result, FUND_TYPE kind)
    {
        bool alive = this;
        if (alive) isShowing = false;
        switch (result)
        {
            case ShowResult.Failed:
                Log.Error("Video failed to show");
                return;
            case ShowResult.Skipped:
                Log.Warn("Video was skipped - Do NOT reward the player");
                return;
        }
        Log.Info("Video completed - Offer a reward to the player");
        var hub = GameManager.instance;
        var b = hub?.basedata;
        if (hub == null || b == null) return;
        b.reuseFundTime ??= new List<double>();
        while (b.reuseFundTime.Count < 2) b.reuseFundTime.Add(0);
        double now = hub.GetTimeCur();
        // a second callback for the same video finds the cooldown running and pays nothing
        if (b.reuseFundTime[(int)kind] > now) return;
        if (kind == FUND_TYPE.TYPE_MP) hub.SetChangeMP(b.fundMP, false);
        else hub.SetChangeBP(b.fundBP, false);
        b.reuseFundTime[(int)kind] = now + CooldownMinutes / (24 * 60);
        hub.SaveBaseData();
        if (!alive) return;
        topInfo?.UpdateBasePoint();
        gameObject.SetActive(true);
        layerEnd.Show(true);
        layerReady.Show(false);
        GetTitle(false);
    }

    public void ClickClosePopupAds() => gameObject.SetActive(false);
    public void ClickExitPopupAds() => gameObject.SetActive(false);

    private static void Set(Text? t, string s) { if (t != null) t.text = s; }
}
