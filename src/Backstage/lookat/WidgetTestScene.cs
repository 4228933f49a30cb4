/*
 * Registers seven named look-at scenes that differ only in the Variant they pass to Build. Build
 * makes sure a GameManager exists and adds a Director, whose Start calls Lay; Lay fetches the
 * sample company, builds the camera, canvas and top bar, then adds the widgets of the chosen
 * variant. The sample is made by EnsureSample and kept in Current, which counts as valid only
 * while the same hub is live. The records are deliberately uneven (markup in names, an empty name,
 * no group, custom portraits), so the widgets meet awkward data as well as ordinary data.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;
using static Backstage.Stage.ScreenKit;

namespace Backstage.LookAt;

/// <summary>
/// Look-at scenes for the shared widgets, on a small company of real records kept in a scratch
/// save folder (the player's own saves are never touched): the top bar with the idol profile
/// card and list cards, and variants with the group card, the open details, the level-up
/// result and the portrait panel with the smaller widgets.
/// </summary>
public static class WidgetTestScene
{
    /// <summary>
    /// Only stores a builder under each name; no object is created until a builder is invoked. The
    /// builder's argument is ignored.
    /// </summary>
    internal static void Register()
    {
        LookAtScenes.Add("WidgetTestScene", s => Build(Variant.IdolCard));
        LookAtScenes.Add("WidgetTestGroup", s => Build(Variant.GroupCard));
        LookAtScenes.Add("WidgetTestDetail", s => Build(Variant.IdolDetail));
        LookAtScenes.Add("WidgetTestLevelUp", s => Build(Variant.LevelUp));
        LookAtScenes.Add("WidgetTestPanel", s => Build(Variant.Panel));
        LookAtScenes.Add("WidgetTestLog", s => Build(Variant.Log));
        LookAtScenes.Add("WidgetTestMenu", s => Build(Variant.Menu));
    }

    public enum Variant { IdolCard, GroupCard, IdolDetail, LevelUp, Panel, Log, Menu }

    /// <summary>The sample company the scenes show.</summary>
    public sealed class Sample
    {
        public GameManager hub = null!;
        /// <summary>
        /// man carries markup in his name, trainee has an empty name and no group, and photo gets a
        /// custom portrait if the backdrop image is found.
        /// </summary>
        public IdolObject rare = null!, man = null!, trainee = null!, photo = null!;
        public GroupObject stars = null!, rainbow = null!;
    }

    public static Sample? Current { get; private set; }

    /// <summary>
    /// Forgets the sample but leaves the hub alone, so the next EnsureSample call builds the
    /// company again on whatever hub is live.
    /// </summary>
    internal static void Reset() => Current = null;

    /// <summary>Makes the hub when there is none; the widgets are laid out once it is awake.</summary>
    public static void Build(Variant variant)
    {
        // A hub that is already live is reused, and the sample company is then added to it.
        if (GameManager.instance == null)
        {
            var go = new GameObject("GameManager");
            // Added before GameManager, so the audio source is already on the object when the hub
            // wakes.
            go.AddComponent<AudioSource>();
            go.AddComponent<GameManager>();
        }
        // The variant is assigned only after AddComponent returns, which is why the layout waits
        // for Start; run any earlier, it would see the enum's default, IdolCard.
        new GameObject("WidgetTest").AddComponent<Director>().variant = variant;
    }

    private sealed class Director : Component
    {
        public Variant variant;
        protected override void Start() => Lay(variant);
    }

    private static void Lay(Variant variant)
    {
        var sample = EnsureSample();
        ScreenKit.MainCamera(new Color(0.97f, 0.91f, 0.95f, 1f));

        var canvas = UiFactory.Canvas("Canvas").transform;
        var top = WidgetPrefabs.BuildTopInfo(canvas);
        top.UpdateBasePoint();

        switch (variant)
        {
            case Variant.IdolCard:
            {
                var card = WidgetPrefabs.BuildProfileCard(canvas, P(360, 722));
                card.SetupData(CARD_TYPE.CARD_IDOL, sample.rare.idIdol);
                ListRow(canvas, sample);
                break;
            }
            case Variant.GroupCard:
            {
                var card = WidgetPrefabs.BuildProfileCard(canvas, P(360, 722));
                card.SetupData(CARD_TYPE.CARD_GROUP, sample.stars.idGroup);
                card.ClickDetail();
                CircleRow(canvas, sample);
                break;
            }
            case Variant.IdolDetail:
            {
                var card = WidgetPrefabs.BuildProfileCard(canvas, P(360, 722));
                card.SetupData(CARD_TYPE.CARD_IDOL, sample.photo.idIdol);
                card.ClickDetail();
                card.ClickIdentityComment(0);
                CircleRow(canvas, sample);
                break;
            }
            case Variant.Menu:
            {
                var card = WidgetPrefabs.BuildProfileCard(canvas, P(360, 722));
                card.SetupData(CARD_TYPE.CARD_IDOL, 99);               // an id that matches nobody: the empty card
                sample.hub.isADs = false;
                top.ClickOpenTopMenu();
                top.ClickPopupCompany();
                top.ClickOpenTopMenu();
                // both popups at once, apart, so one picture shows them
                if (top._popupMenu?.transform is RectTransform menu) menu.anchoredPosition = new Vector2(0, 250);
                // The menu is placed at 250 and this popup at -200, 450 units apart. The type
                // pattern skips a popup that is null or has no RectTransform.
                if (top._popupCompany?.transform is RectTransform company) company.anchoredPosition = new Vector2(0, -200);
                break;
            }
            case Variant.LevelUp:
            {
                var card = WidgetPrefabs.BuildProfileCard(canvas, P(360, 722));
                card.SetupData(CARD_TYPE.CARD_IDOL, sample.man.idIdol);
                // man is created at level 12, so this shows a rise from 12 to 15.
                card.SetLevelUP(sample.man.popLv, sample.man.popLv + 3, 55);
                ListRow(canvas, sample);
                break;
            }
            case Variant.Panel:
            // Log shares the whole Panel layout; the only difference is the text put into the log
            // popup at the end.
            case Variant.Log:
            {
                var happy = WidgetPrefabs.BuildProfileMessage(canvas, P(190, 860));
                happy.SetupData(sample.rare);
                happy.SetEmotion(null, true);
                var big = WidgetPrefabs.BuildProfileMessage(canvas, P(530, 860));
                big.transform.localScale = new Vector3(0.78f, 0.78f, 1);
                big.SetupData(sample.photo);
                var sticker = WidgetPrefabs.BuildSticker(canvas, P(130, 440));
                sticker.ChangeLogo(sample.hub.GetWorkStickerLogo(1));
                if (sticker.title!.GetComponent<Text>() is { } st) st.text = "쇼 출연";
                sticker.SetButtonLock();
                var count = WidgetPrefabs.BuildCountingText(canvas, P(470, 500), new Vector2(360, 60), 44);
                count.SetupData(12345, "명", 0, "+");
                var rate = WidgetPrefabs.BuildCountingText(canvas, P(470, 420), new Vector2(360, 60), 36);
                rate.SetupData(87.5f, "%", 2, "");
                var slide = WidgetPrefabs.BuildSlidingPanel(canvas, P(360, -10), new Vector2(640, 200), new Vector3(0, 130, 0));
                Label("Text", slide.movePanel!.transform, "슬라이드 패널", Vector2.zero, new Vector2(600, 60), 30, TextAnchor.MiddleCenter, Palette.Ink, true);
                slide.SetupData(MOVE_TYPE.ACT_OPEN, false, false);
                var log = WidgetPrefabs.BuildLogPopup(canvas);
                // The group name contains bold tags, so it is escaped to appear as typed instead
                // of being read as markup.
                if (variant == Variant.Log) log.SetTextOnly("그룹 이름이 바뀌었습니다.\n" + RichText.Escape(sample.stars.groupName));
                break;
            }
        }
        // Placed after the switch so that every variant gets it, added once the other widgets
        // exist.
        WidgetPrefabs.BuildCursorEffect(canvas);
    }

    /// <summary>Three list cards and a group badge along the bottom.</summary>
    private static void ListRow(Transform canvas, Sample s)
    {
        float y = 150;
        var a = WidgetPrefabs.BuildIdolCard(canvas, P(87, y)); a.SetupData(s.rare); a.SetImageData();
        var b = WidgetPrefabs.BuildIdolCard(canvas, P(249, y)); b.SetupData(s.photo); b.SetImageData();
        var c = WidgetPrefabs.BuildIdolCard(canvas, P(411, y)); c.SetupData(s.trainee); c.SetImageData();
        var g = WidgetPrefabs.BuildGroupBadge(canvas, P(604, y + 4)); g.SetupData(s.stars); g.SetImageData();
    }

    /// <summary>Round portraits of every idol along the bottom.</summary>
    private static void CircleRow(Transform canvas, Sample s)
    {
        s.hub.LoadGroupImg();
        var idols = new[] { s.rare, s.man, s.trainee, s.photo };
        for (int i = 0; i < idols.Length; i++)
        {
            // Steps of 170 put the four portraits at x = 105, 275, 445 and 615.
            var c = WidgetPrefabs.BuildIdolCircle(canvas, P(105 + i * 170, 170), 120);
            c.SetupDataCircle(idols[i], null);
            c.SetIdolName(idols[i].idolName ?? "");
            // Index 1 is man, so one portrait in the row shows an emotion and the others do not.
            if (i == 1) c.SetEmotion(null, false);
        }
    }

    /// <summary>The hub with the sample company: made once, in a scratch save folder, when the scene runs on its own.</summary>
    public static Sample EnsureSample()
    {
        // The cached sample is returned only if its hub is the very object now live. After the hub
        // has been replaced, the old records belong to nobody and a new company is made.
        if (Current != null && GameManager.instance != null && ReferenceEquals(Current.hub, GameManager.instance)) return Current;
        // A live hub with its basedata loaded is required here; Build and the Director's Start
        // provide that order.
        var hub = GameManager.instance!;
        var s = new Sample { hub = hub };
        hub.basedata!.companyName = "하늘 엔터";
        hub.basedata.bPoint = 87;
        hub.basedata.mPoint = 125000;
        hub.basedata.goldPoint = 42;

        string? backdrop = Resources.FilePath("stage/back_show", "png");
        s.stars = new GroupObject { groupName = "별빛<b>소녀</b>", teamPopLv = 7, fan_Count = 5200, teamWork = 64 };
        hub.CreateGroup(s.stars);
        // Without the backdrop file the path is null and the group simply keeps no custom
        // portrait; the same test guards photo below.
        if (backdrop != null)
        {
            s.stars.path_Portrait = backdrop;
            s.stars.rect_x = 120; s.stars.rect_y = 420; s.stars.rect_width = 480; s.stars.rect_height = 480;
            s.stars.scaleFactor_b = 0.9f; s.stars.ImagePosX_b = -40;
        }
        s.rainbow = new GroupObject { groupName = "무지개", teamPopLv = 2, fan_Count = 300 };
        hub.CreateGroup(s.rainbow);
        // idGroup is never set in this method, so it is read only after CreateGroup has received
        // the record.
        hub.SelectGroup(s.stars.idGroup);
        hub.rankingList.Add(new RankingObj { _GroupName = "라이벌즈", _rankPoints = 9000 });
        // Rankings refer to groups by name, so this must repeat the exact name, tags included. Of
        // the three entries, the first matches no sample group.
        hub.rankingList.Add(new RankingObj { _GroupName = s.stars.groupName, _rankPoints = 4000 });
        hub.rankingList.Add(new RankingObj { _GroupName = "무지개", _rankPoints = 1200 });

        s.rare = AddIdol(hub, "한하늘", false, true, s.stars, 7, new[] { 2004, 3, 15 }, look: (4, 2, 3, 6, 7, 1));
        s.man = AddIdol(hub, "<b>민준</b>", true, false, s.stars, 12, new[] { 2002, 11, 2 }, look: (8, -1, 5, 9, 3, 2));
        s.trainee = AddIdol(hub, "", false, false, null, 1, new[] { 2007, 1, 9 }, look: (15, 5, 12, 20, 10, 0));
        s.photo = AddIdol(hub, "서윤", false, false, s.stars, 23, new[] { 2003, 6, 30 }, look: (21, 8, 20, 33, 12, 1));
        if (backdrop != null)
        {
            s.photo.path_Portrait = backdrop;
            s.photo.rect_x = 160; s.photo.rect_y = 560; s.photo.rect_width = 400; s.photo.rect_height = 520;
            s.photo.scaleFactor_b = 0.62f; s.photo.ImagePosX_b = -90; s.photo.ImagePosY_b = 0;
        }
        s.trainee.HP = 35;
        s.man.HP = 95; s.man.recoverHP_turn = 0; s.man.total_hp_turn = -2;
        s.rare.total_hp_turn = 1.5f;
        // Saving comes after the portrait, HP and group edits above, so those values are part of
        // what is saved.
        hub.SaveIdolData();
        hub.SaveGroupData();
        hub.InitGroupInIdol();
        // Set last, so an exception part-way never leaves a half-built sample in Current.
        Current = s;
        return s;
    }

    /// <summary>
    /// Starts from a random status, then overwrites name, level, group and looks with fixed values
    /// so the scenes stay recognisable between runs; whatever is not overwritten may still vary.
    /// </summary>
    private static IdolObject AddIdol(GameManager hub, string name, bool isMan, bool rare, GroupObject? group, int lv, int[] births,
        (int hair, int tail, int eye, int mouth, int outfit, int colour) look)
    {
        var idol = hub.im.MakeRandomStatus(isMan, rare ? 5 : 3);
        idol.idolName = name;
        idol.births = births;
        idol.popLv = lv;
        // Fans are set to 60% of what GetNeedExp returns for the level, so the count follows the
        // level.
        idol.fan_Count = hub.im.GetNeedExp(lv) * 0.6f;
        // -1 marks an idol without a group, as for trainee.
        idol.groupIndex = group?.idGroup ?? -1;
        idol.trustPoint = 40 + lv;
        hub.im.SetAbilityMax(idol, rare);
        // If no identity comes back, a bare one with an empty ID list stands in, so the look can
        // still be set.
        var identity = hub.identityMgr.CreateReadyChactor(idol, rare) ?? new IdentityObj { rareNum = rare ? 1 : 0, IdentityID = new List<int>() };
        identity.hair = look.hair;
        identity.hair_Tail = look.tail;
        identity.face = 0;
        identity.eye = look.eye;
        // Eyebrows reuse the eye index; the look tuple has no separate value for them.
        identity.eyeBow = look.eye;
        identity.mouth = look.mouth;
        identity.outfit = look.outfit;
        float[][] hairs = { new[] { 0.35f, 0.22f, 0.18f }, new[] { 0.95f, 0.78f, 0.45f }, new[] { 0.55f, 0.35f, 0.75f } };
        // The remainder keeps a large colour index inside the three hair colours: 2 gives the
        // third, 4 would wrap to the second. The index must not be negative.
        identity.hair_Color = hairs[look.colour % hairs.Length];
        identity.face_Color = new[] { 1f, 0.89f, 0.80f };
        identity.outfit_Color = new[] { 1f, 1f, 1f };
        // The checks are needed because the fallback identity above sets neither list.
        if (identity.IdentityAct != null && identity.IdentityAct.Count > 0) { identity.IdentityAct[0] = true; if (identity.Identityturn != null) identity.Identityturn[0] = 3; }
        // The idol is handed over only once its status and identity are filled in; the caller gets
        // the same object back for further edits before saving.
        hub.CreateIdol(idol, identity);
        return idol;
    }
}
