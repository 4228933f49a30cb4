/*
 * Builds the ranking screen and the top-up popup in code and hands them to the play screen. Attach
 * is the entry: it takes the canvas from the top bar's parent, calls Build and BuildAds, adds the
 * "+" buttons and then sets the drawing order. It reads the engine from screen.p_rankMgr, so
 * PlayRankCheck.Attach has to run first for the ranking screen to have one. Both panels are
 * returned inactive; PlayRanking.SetupData opens the first and the "+" buttons call PopupAds for
 * the second. Positions are tied to constants in PlayRanking, such as topThreeMargin, so a change
 * of layout may need a change there.
 */
using Backstage.Engine;
using Backstage.Online;
using Backstage.Play;
using Backstage.Stage;
using static Backstage.Stage.Palette;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Screens;

/// <summary>
/// Lays the online panels into the play scene: the ranking screen behind the play screen's
/// ranking button, and the BP / MP top-ups (a "+" on each of the top bar's two slots, opening the
/// rewarded-video popup).
/// </summary>
public static class PlayRankingPanel
{
    /// <summary>
    /// Returns the same screen so that calls can be chained. Without a top bar under a parent there
    /// is no canvas to build on, and the screen comes back unchanged.
    /// </summary>
    public static UImgr_play Attach(UImgr_play screen)
    {
        var canvas = screen.topInfo != null ? screen.topInfo.transform.parent : null;
        if (canvas == null) return screen;
        // Null when p_rankMgr is unset or is another kind of check. The ranking screen then still
        // draws stored lists, but it never asks for a refresh.
        var engine = (screen.p_rankMgr as PlayRankCheck)?.Engine;
        var ranking = Build(canvas, screen, engine);
        screen.p_ranking = ranking;
        var ads = BuildAds(canvas, screen.topInfo!);
        screen.p_AdsWork = ads.gameObject;
        AddTopUp(screen.topInfo!.bPoint, ads, AdsObject.FUND_TYPE.TYPE_BP);
        AddTopUp(screen.topInfo.mPoint, ads, AdsObject.FUND_TYPE.TYPE_MP);
        // drawing order from the back: the ranking screen, the top bar, the ranking popups, the top-up popup, the touch mark
        screen.topInfo.transform.SetAsLastSibling();
        // The engine is a child of the canvas only when RankPopups.Build made it. A bare engine
        // sits on the play screen's own object, and moving that would bring the whole play screen
        // to the front.
        if (engine != null && engine.transform.parent == canvas) engine.transform.SetAsLastSibling();
        ads.transform.SetAsLastSibling();
        // Moving a child reorders the list being walked, so the loop stops at the first mark it
        // finds.
        for (int i = 0; i < canvas.childCount; i++)
            if (canvas.GetChild(i).GetComponent<CursorEffect>() is { } mark) { mark.transform.SetAsLastSibling(); break; }
        return screen;
    }

    /// <summary>
    /// Creates the panel and fills in the references of its PlayRanking. The engine may be null,
    /// and the panel stays hidden until SetupData shows it.
    /// </summary>
    public static PlayRanking Build(Transform canvas, UImgr_play screen, RankManager? engine)
    {
        var panel = Img("PlayRanking", canvas, P(360, 578), new Vector2(720, 1156), Cream, null, touch: true);
        var pr = panel.gameObject.AddComponent<PlayRanking>();
        pr.p_root = screen;
        pr.rm = engine;
        var t = panel.transform;

        // ---- the group's picture with the own place over its right side
        var frame = Img("PictureFrame", t, new Vector2(0, 414), new Vector2(700, 290), Blush, WidgetPrefabs.Skin("panel"), touch: true);
        // Clips the group's picture to the 700 x 290 frame, since LoadProfile scales and shifts it
        // by the group's own values and it may reach past the edges.
        frame.gameObject.AddComponent<Mask>();
        var pic = Img("GroupImage", frame.transform, Vector2.zero, new Vector2(700, 290), Color.white);
        pr.groupImage = pic.gameObject;
        // Takes the same place and size as the picture; LoadProfile shows one and hides the other.
        var noPic = Img("NoPicImage", frame.transform, Vector2.zero, new Vector2(700, 290), Blush);
        Label("Mark", noPic.transform, "GROUP", new Vector2(-150, 40), new Vector2(300, 60), 44, TextAnchor.MiddleCenter, Pink, true);
        pr.NoPicGroupName = Label("Name", noPic.transform, "", new Vector2(-150, -34), new Vector2(340, 76), 30, TextAnchor.MiddleCenter, Ink, true);
        pr.NoPicGroupName.fit = TextFit.Wrap;
        pr.NoPicImage = noPic.gameObject;
        // Its width of 360 is the W in SetGradientObJ and so sets that method's lower limit, 360 -
        // 540 = -180.
        var grad = Img("Gradient", frame.transform, new Vector2(180, 0), new Vector2(360, 290), Color.white, WidgetPrefabs.Skin("gradient"));
        pr.gradientPos = grad.gameObject;

        // Created after the gradient so that it draws over it. ShowRankText hides this node as a
        // whole when the group has no row.
        var own = UiFactory.Node("Own", frame.transform, new Vector2(200, 0), new Vector2(280, 260));
        pr.ownBlock = own.gameObject;
        // a light card: white while the group is ranked, grey when it is out of the ranking
        var back = Img("RankBack", own, new Vector2(0, 62), new Vector2(220, 80), Color.white, WidgetPrefabs.Skin("panel"));
        pr.backColor = back.gameObject;
        pr.rankNUm = Label("Rank", back.transform, "", Vector2.zero, new Vector2(210, 70), 40, TextAnchor.MiddleCenter, Rose, true);
        pr.pointRank = Label("Points", own, "", new Vector2(0, -10), new Vector2(270, 48), 32, TextAnchor.MiddleCenter, Ink, true);
        pr.pointRank.fit = TextFit.OneLine;
        pr._contribution = Label("Share", own, "", new Vector2(0, -78), new Vector2(270, 70), 22, TextAnchor.MiddleCenter, SoftInk, true);

        // ---- the countdowns and the buttons
        pr.timeText[0] = Label("WeekTime", t, "", new Vector2(0, 236), new Vector2(680, 40), 24, TextAnchor.MiddleCenter, Ink, true);
        pr.timeText[1] = Label("HourTime", t, "", new Vector2(0, 178), new Vector2(680, 70), 21, TextAnchor.MiddleCenter, SoftInk);
        var prev = WidgetPrefabs.SkinButton("PrevButton", t, "이전순위", new Vector2(-120, 100), new Vector2(220, 72), pr.ClickPrevRanking, blue: true, fontSize: 26);
        // The label is kept because the button is a toggle: PlayRanking rewrites its text to name
        // the list that the next press will show.
        pr.rankBtnText = UiFactory.LabelOf(prev);
        WidgetPrefabs.SkinButton("ExitButton", t, "닫기", new Vector2(120, 100), new Vector2(220, 72), pr.OnClickExit, fontSize: 26);
        // An empty node of no size; SetupData hides it on each opening.
        pr.btnInfoRank = UiFactory.Node("InfoRank", t, Vector2.zero, Vector2.zero).gameObject;

        // ---- last week's top three, over the top of the list
        var top = Img("TopRankPrev", t, new Vector2(0, -68), new Vector2(700, 250), White(0.96f), WidgetPrefabs.Skin("panel_cream"), touch: true);
        Label("Title", top.transform, "지난주 TOP 3", new Vector2(0, 104), new Vector2(400, 36), 24, TextAnchor.MiddleCenter, Ink, true);
        for (int i = 0; i < 3; i++)
        {
            // The badges stand at x -220, 0 and 220 for places 1 to 3. The index in topGroups is
            // the index in last week's list, so the order has to match.
            var badge = WidgetPrefabs.BuildGroupBadge(top.transform, new Vector2(-220 + i * 220, -14));
            badge.transform.localScale = new Vector3(0.95f, 0.95f, 1);
            Label("Place", badge.transform, (i + 1) + "위", new Vector2(-62, 84), new Vector2(60, 34), 24, TextAnchor.MiddleCenter, Rose, true);
            pr.topGroups[i] = badge;
        }
        pr.topRank_prev = top.gameObject;

        // ---- the rows
        var view = Img("List", t, new Vector2(0, -256), new Vector2(640, 620), White(0.6f), WidgetPrefabs.Skin("panel"), touch: true);
        // The top padding of 10 is the value LoadDatabase remembers in _listMargin and restores
        // for the current week.
        var content = WidgetPrefabs.ScrollGrid(view, horizontal: false, WidgetPrefabs.RankRowSize, new Vector2(0, 8), new RectOffset(20, 0, 10, 0));
        pr.rankList = content.gameObject;
        // the top three sit over the list: drawn after it
        top.transform.SetAsLastSibling();

        // The template row lives outside rankList, because RemoveList destroys all children of
        // that node before each redraw and would take the template with it.
        var templates = UiFactory.Node("Templates", t, Vector2.zero, Vector2.zero);
        var row = WidgetPrefabs.BuildRankItem(templates, Vector2.zero);
        row.gameObject.SetActive(false);
        pr.rankItem = row.gameObject;
        templates.gameObject.SetActive(false);

        // Copied once here, so the play screen's p_log has to be set before Attach runs; otherwise
        // the "no previous week" message goes nowhere.
        pr.log = screen.p_log;
        panel.gameObject.SetActive(false);
        return pr;
    }

    private static Color White(float a) => new(1, 1, 1, a);

    /// <summary>The top-up popup: the offer (amount, watch button, cooldown line) and the thank-you after a reward.</summary>
    public static AdsObject BuildAds(Transform canvas, TopInfo topInfo)
    {
        // Covers the whole 720 x 1280 canvas behind the box, and carries the AdsObject, so hiding
        // this one object hides the popup.
        var dim = Img("AdsPopup", canvas, Vector2.zero, new Vector2(720, 1280), Shade.WithAlpha(0.55f), null, touch: true);
        var ads = dim.gameObject.AddComponent<AdsObject>();
        ads.topInfo = topInfo;
        var box = Img("Box", dim.transform, new Vector2(0, 40), new Vector2(580, 520), Color.white, WidgetPrefabs.Skin("popup"), touch: true);
        ads.title = Label("Title", box.transform, "", new Vector2(0, 196), new Vector2(520, 50), 30, TextAnchor.MiddleCenter, Ink, true);
        // Both icons stand on the same spot, so showing the two together would overlap them. Each
        // amount label is a child of its icon and appears or disappears with it.
        var bp = Img("KindBP", box.transform, new Vector2(0, 80), new Vector2(150, 150), Color.white, WidgetPrefabs.Icon("reward_0"));
        var mp = Img("KindMP", box.transform, new Vector2(0, 80), new Vector2(150, 150), Color.white, WidgetPrefabs.Icon("reward_1"));
        // Index 0 is BP and index 1 is MP, here and in fundData below; the two arrays must keep
        // the same order.
        ads.adsType = new[] { bp.gameObject, mp.gameObject };
        ads.fundData[0] = Label("Amount", bp.transform, "", new Vector2(0, -100), new Vector2(300, 44), 32, TextAnchor.MiddleCenter, Rose, true);
        ads.fundData[1] = Label("Amount", mp.transform, "", new Vector2(0, -100), new Vector2(300, 44), 32, TextAnchor.MiddleCenter, Rose, true);
        // the cooldown line's minutes are yellow: the line sits on a dark pill so they read
        var turnBack = Img("TurnBack", box.transform, new Vector2(0, -84), new Vector2(460, 46), Ink.WithAlpha(0.88f), WidgetPrefabs.Skin("name_back"));
        ads.turnInfo = Label("Turn", turnBack.transform, "", Vector2.zero, new Vector2(440, 40), 22, TextAnchor.MiddleCenter, Color.white, true);

        // The offer's buttons and the thank-you below share one place in the box, as two layers to
        // be switched between.
        var ready = UiFactory.Node("LayerReady", box.transform, new Vector2(0, -180), new Vector2(520, 90));
        ads.adsBtn = WidgetPrefabs.SkinButton("Watch", ready, "광고 보고 받기", new Vector2(-120, 0), new Vector2(240, 80), ads.ShowRewardedVideo, fontSize: 26).gameObject;
        WidgetPrefabs.SkinButton("Close", ready, "닫기", new Vector2(140, 0), new Vector2(180, 80), ads.ClickClosePopupAds, blue: true, fontSize: 26);
        ads.layerReady = ready.gameObject;
        var end = UiFactory.Node("LayerEnd", box.transform, new Vector2(0, -180), new Vector2(520, 90));
        Label("Thanks", end, "충전 완료!", new Vector2(-110, 0), new Vector2(220, 60), 28, TextAnchor.MiddleCenter, Leaf, true);
        WidgetPrefabs.SkinButton("Exit", end, "확인", new Vector2(140, 0), new Vector2(180, 80), ads.ClickExitPopupAds, blue: true, fontSize: 26);
        ads.layerEnd = end.gameObject;
        dim.gameObject.SetActive(false);
        return ads;
    }

    /// <summary>A small "+" on a currency slot of the top bar, opening the top-up of that kind.</summary>
    private static void AddTopUp(Text? slotValue, AdsObject ads, AdsObject.FUND_TYPE kind)
    {
        // The button hangs on the slot that holds the value text, so its offset of (52, 22) is
        // measured within that slot. A missing text or parent leaves the slot without a button.
        var slot = slotValue != null ? slotValue.transform.parent : null;
        if (slot == null) return;
        // The handler captures its own kind, so both buttons share one popup and differ only in
        // the number passed to PopupAds.
        var b = UiFactory.Button(kind == AdsObject.FUND_TYPE.TYPE_BP ? "TopUpBP" : "TopUpMP", slot, "+", new Vector2(52, 22), new Vector2(28, 28),
            () => ads.PopupAds((int)kind), Rose, WidgetPrefabs.Skin("name_back"), 24, Color.white);
        WidgetPrefabs.AddClickSound(b);
    }
}
