using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Play;
using Backstage.Screens;

namespace Backstage.LookAt;

/// <summary>
/// The tour (--tour DIR): the whole game in one folder of pictures. On a scratch save folder of
/// its own (the player's saves are never read or written) it seeds a sample company, then visits
/// every game scene and opens its popups and panels through the scenes' own buttons and
/// controllers, writing one 720 x 1280 picture of each into DIR ("03-group-create.png", ...).
/// The host calls <see cref="OnFrame"/> after every drawn frame; a step runs its action, waits
/// its frames and has the frame saved.
/// </summary>
public sealed class GameTour
{
    /// <summary>One picture: its file name (without .png; none: a step that only leads to the next), what to do first, how many frames to wait.</summary>
    public sealed record Step(string? name, Action act, int frames = 30);

    private readonly string _dir;
    private readonly List<Step> _steps;
    private int _index = -1;
    private int _wait = 1;
    private readonly List<string> _problems = new();
    private readonly List<string> _written = new();

    /// <summary>The scratch save folder of this tour.</summary>
    public string DataDir { get; }
    /// <summary>The pictures written so far (full paths).</summary>
    public IReadOnlyList<string> Written => _written;
    /// <summary>Steps whose action failed (their picture is still taken, of whatever the screen shows).</summary>
    public IReadOnlyList<string> Problems => _problems;
    public bool Finished => _index >= _steps.Count;

    private readonly TourNames _names;

    public GameTour(string dir, TourNames? names = null)
    {
        _names = names ?? TourNames.Sample;
        _dir = Path.GetFullPath(dir);
        Directory.CreateDirectory(_dir);
        DataDir = Path.Combine(Path.GetTempPath(), "backstage-tour-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        _steps = Steps();
        // scenes still to come into the game join the tour once they are registered
        int at = _steps.FindIndex(st => st.name == "60-loading");
        var later = new List<Step>();
        if (SceneManager.IsRegistered(SceneNames.GroupEdit)) later.Add(new("55-group-editor", () => Load(SceneNames.GroupEdit), 60));
        if (SceneManager.IsRegistered(SceneNames.IdolEdit)) later.Add(new("56-idol-editor", () => Load(SceneNames.IdolEdit), 60));
        _steps.InsertRange(at, later);
    }

    /// <summary>The scene the host starts in: the home screen makes the hub on the empty scratch folder.</summary>
    public const string StartScene = SceneNames.Home;

    /// <summary>Whether the coming frame is the one whose picture is saved (the host draws only those).</summary>
    public bool SavesNextFrame => !Finished && _wait == 1 && _index >= 0 && _steps[_index].name != null;

    /// <summary>
    /// After a drawn frame: saves the picture of the step that has waited its frames (through
    /// <paramref name="save"/>), then runs the next step's action. False when the tour is over.
    /// </summary>
    public bool OnFrame(Func<string, bool> save)
    {
        if (Finished) return false;
        if (--_wait > 0) return true;
        if (_index >= 0 && _steps[_index].name is string shot)
        {
            string path = Path.Combine(_dir, shot + ".png");
            if (save(path)) _written.Add(path);
            else _problems.Add(shot + ": the picture could not be written");
        }
        _index++;
        if (Finished) return false;
        var step = _steps[_index];
        try { step.act(); }
        catch (Exception e)
        {
            _problems.Add($"{step.name}: {e.GetType().Name}: {e.Message}");
            Log.Error($"tour step {step.name} failed: {e}");
        }
        _wait = Math.Max(1, step.frames);
        return true;
    }

    /// <summary>
    /// Removes the scratch save folder, once the online database and sign-in have finished what they
    /// were writing there (a ranking or notice write still on its thread would otherwise fail into a
    /// folder that is gone).
    /// </summary>
    public void CleanUp()
    {
        Backstage.Platform.OnlineServices.Close();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // ------------------------------------------------------------------ the steps

    private static T Find<T>() where T : Component =>
        Component.FindObjectOfType<T>(true) ?? throw new InvalidOperationException(typeof(T).Name + " is not in the scene");

    private static void Load(string scene) => SceneManager.LoadScene(scene);

    private static void Press(Button? b)
    {
        if (b == null) throw new InvalidOperationException("the button is missing");
        if (!b.interactable) throw new InvalidOperationException("the button " + b.gameObject.name + " is locked");
        b.onClick.Invoke();
    }

    private static Button FindButton(string name) =>
        Component.FindObjectsOfType<Button>().FirstOrDefault(b => b.gameObject.name == name && b.gameObject.activeInHierarchy)
        ?? throw new InvalidOperationException("no shown button " + name);

    private static GameManager Hub => GameManager.instance ?? throw new InvalidOperationException("no hub");

    private List<Step> Steps() => new()
    {
        new("00-home-new-company", () => { }, 60),
        new(null, () => Load(SceneNames.Idol), 60),
        // recruitment closed: no idol, nobody selected, the buttons that act on one locked
        new("00-idol-new-company", () => Find<UIMgr_IdolList>()._idolCasting!.ClickClose(0), 60),
        new(null, () => TourCompany.Seed(Hub, _names), 2),
        new("01-title", () => Load(SceneNames.Title), 120),
        new("02-title-notices", () => Find<UI_OPEN>().OnClickNoteList(), 30),
        new("03-title-wipe", () => { var ui = Find<UI_OPEN>(); ui.OnClickNoteClose(); ui.ClickPopupInitalData(); }, 30),
        new("10-home", () => Load(SceneNames.Home), 90),
        new("11-home-profile", () => Find<UIMgr_Main>().ClickSelectIdol(TourCompany.Lead), 40),
        new("12-home-profile-detail", () => Find<UIMgr_Main>().profile!.ClickDetail(), 30),
        new("13-home-menu", () => { var m = Find<UIMgr_Main>(); m.HideProfile(); m.topInfo!.ClickOpenTopMenu(); }, 30),
        new("14-home-company", () => { var t = Find<UIMgr_Main>().topInfo!; t.ClickPopupCompany(); }, 30),
        new("20-group", () => Load(SceneNames.Group), 60),
        new("21-group-switch", () => Find<UIMgr_GroupList>()._groupList!.BtnEvent(Hub.groupList[1].idGroup), 30),
        new(null, () => Load(SceneNames.Group), 20),
        new("23-group-create", () => Find<UIMgr_GroupList>().clickBTN_CreateGroup(), 40),
        new("24-group-create-name", () => Find<UIMgr_GroupList>()._groupCreate!.ClickCreateGroup(), 40),
        new(null, () => Load(SceneNames.Group), 20),
        new("26-group-name-picker", () => { var m = Find<UIMgr_GroupList>(); m.clickChageName(); m._groupCreate!.OnClickSelectRankGroup(); }, 40),
        new(null, () => Load(SceneNames.Group), 20),
        new("28-group-formation", () => Find<UIMgr_GroupList>().clickBTN_Formating(), 40),
        new(null, () => Load(SceneNames.Group), 20),
        new("29-group-remove", () => Find<UIMgr_GroupList>().clickBTN_Remove(), 40),
        new("30-idol", () => Load(SceneNames.Idol), 60),
        new("31-idol-casting", () => Find<UIMgr_IdolList>().clickBTN_Casting(), 40),
        new("32-idol-casting-roll", () => { var c = Find<UIMgr_IdolList>()._idolCasting!; c.ClickSex(0); c.ClickReadyObjList(true); }, 40),
        new("33-idol-candidate", () => { var c = Find<UIMgr_IdolList>()._idolCasting!; c.BtnEvent_Casting(c.readyObj[0]!, c.readyCharactor[0]!); }, 40),
        new(null, () => Load(SceneNames.Idol), 20),
        new("34-idol-casting-special", () => { var m = Find<UIMgr_IdolList>(); m.clickBTN_Casting(); m._idolCasting!.ClickSex(1); m._idolCasting.ClickReadyObjList(false); }, 40),
        new(null, () => Load(SceneNames.Idol), 20),
        new("36-idol-teach", () => Find<UIMgr_IdolList>().clickBTN_Teach(), 40),
        new("37-idol-teach-trait", () => Find<UIMgr_IdolList>()._idolTeach!.ClickIdol_ID(), 40),
        new(null, () => Load(SceneNames.Idol), 20),
        new("39-idol-remove", () => Find<UIMgr_IdolList>().clickBTN_Remove(), 40),
        new(null, () => Load(SceneNames.Idol), 20),
        new("39-idol-removed", DismissLast, 60),
        // the scenes after this one start from the lead again
        new(null, () => { Hub.basedata!.selIdol_index = TourCompany.Lead; Hub.SaveBaseData(); }, 2),
        new("40-shop", () => Load(SceneNames.Shop), 60),
        new("41-shop-buy", () => OpenShopCard(SHOP_TYPE.TPYE_OUTFITS), 40),
        new("42-shop-items", () => { var s = Find<UI_Shop>(); s.OnclickBuyCnacel(); s.Clickloaditem((int)SHOP_TYPE.TYPE_UTIL); }, 30),
        new("43-shop-item-buy", () => OpenShopCard(SHOP_TYPE.TYPE_UTIL), 40),
        new("44-shop-hairs", () => { var s = Find<UI_Shop>(); s.OnclickBuyCnacel(); s.Clickloaditem((int)SHOP_TYPE.TPYE_HAIRS); }, 30),
        new("45-shop-hair-buy", () => OpenShopCard(SHOP_TYPE.TPYE_HAIRS), 40),
        new("50-room", () => Load(SceneNames.ActorRoom), 60),
        new("51-room-part", () => Find<UIMgr_ActorRoom>().ClickPickupPart(1), 30),
        new("52-room-colour", () => { var r = Find<UIMgr_ActorRoom>(); r.ClickPickupPart(0); r.colorPicker?.Show(true); }, 30),
        new("60-loading", () => { LoadingSceneManager.nextScene = SceneNames.Play; Load(SceneNames.Loading); }, 8),
        new("61-play", () => { }, 120),
        new("61-play-design-picked", () => { var d = Find<PlayDesignList>(); d.ClickSelect(d.Cards()[1]); }, 30),
        new("62-play-board", () => StartBoard(), 60),
        new("63-play-roll", () => Find<UImgr_play>().p_Schedule!.PlayScheduleDice(), 150),
        new("64-play-stage", () => OpenStage(WORK_TPYE.WORK_ALBUM), 240),
        new("65-play-stage-show", () => OpenStage(WORK_TPYE.WORK_SHOW), 300),
        new("66-play-reward", () => TilePopup(SCHEDULE_TPYE.TPYE_REWARD, Tile_TYPES.TILE_FAN), 40),
        new("67-play-event", () => TilePopup(SCHEDULE_TPYE.TYPE_EVENTS, Tile_TYPES.TILE_EVENT_RELATION), 40),
        new("68-play-result", WorkResult, 60),
        new("69-play-result-idols", () => Find<PopupResult>().OnClickIdolList(), 30),
        new("70-play-talk", () => StageEvent(Tile_TYPES.TILE_EVENT_TALK), 90),
        new("71-play-talk-result", () => Find<Talk_ACT>().SetupResult(0), 40),
        new(null, () => Load(SceneNames.Play), 60),
        new("72-play-relation", () => StageEvent(Tile_TYPES.TILE_EVENT_RELATION), 90),
        new("73-play-relation-result", () => { var r = Find<Relation_ACT>(); for (int i = 0; i < 3; i++) r.ClickNextStage(); }, 40),
        new(null, () => Load(SceneNames.Play), 60),
        new("74-play-levelup", LevelUp, 60),
        new("75-play-idol-menu", () => { var p = Find<UImgr_play>(); p.ClickLvClose(); Find<IdolMenu>().SetupData(); }, 40),
        new(null, () => Load(SceneNames.Play), 60),
        new("76-play-rank", () => Find<UImgr_play>().ClickRank(), 60),
        new(null, () => Load(SceneNames.Play), 60),
        new("77-play-topup", () =>
            (Find<UImgr_play>().p_AdsWork?.GetComponent<Screens.AdsObject>() ?? throw new InvalidOperationException("no top-up popup")).PopupAds(0), 40),
        new(null, () => Load(SceneNames.Play), 60),
        new("78-play-goals", () => Find<UImgr_play>().ClickOrderView(), 40),
        new(null, () => Load(SceneNames.Play), 60),
        new("79-play-work-levels", () => Press(FindButton("PowerupButton")), 40),
        new(null, () => Load(SceneNames.Play), 60),
        new(null, () => Find<UImgr_play>().ClickRank(), 60),
        new("80-play-rank-previous", () => Press(FindButton("PrevButton")), 60),
        new(null, () => Load(SceneNames.Play), 60),
        new("81-play-season-end", SeasonEnd, 60),

    };

    /// <summary>The last idol (of no group) dismissed: nobody is selected then, and the buttons that act on the selected idol lock.</summary>
    private static void DismissLast()
    {
        var hub = Hub;
        var ui = Find<UIMgr_IdolList>();
        ui._idolList!.BtnEvent(hub.idolList[^1].idIdol, null);
        ui.clickBTN_Remove();
        ui._idolRemove!.BtnRemove_Ok();
    }

    private static void OpenShopCard(SHOP_TYPE type)
    {
        var shop = Find<UI_Shop>();
        var item = shop.sm?.list_shopItem?.Find(i => i._type == type) ?? throw new InvalidOperationException("no article of " + type);
        shop.ClickPopup(item, true);
    }

    /// <summary>A season laid out on the board by the design choice (the work design when the choice is not there).</summary>
    private static void StartBoard()
    {
        var hub = Hub;
        var play = Find<UImgr_play>();
        if (play.p_Schedule?.p_design is PlayDesignList design && design.Cards().Count > 0) design.ClickFinalDesign();
        if (hub.seasonObj == null || hub.seasonObj.designType == -1)
        {
            hub.seasonObj = new NewSeasonObj();
            hub.seasonObj.InitData();
            hub.seasonObj.designType = (int)GAME_DESIGN.DESIGN_WORK;
            play.p_Schedule!._tileMgr!.CreateTile(GAME_DESIGN.DESIGN_WORK);
        }
        play.ClickOpenSchedule();
    }

    /// <summary>The tile under the idol becomes one of the kind, not done yet; the board shown.</summary>
    private static EventObject PutTile(SCHEDULE_TPYE stype, Tile_TYPES tile)
    {
        var play = Find<UImgr_play>();
        play.ClickOpenSchedule();
        var ev = Hub.GetPosToEvent_cur() ?? throw new InvalidOperationException("no tile under the idol");
        ev.stype = stype;
        ev.tileType = tile;
        ev.isEnd = false;
        return ev;
    }

    /// <summary>The popup a player meets on a reward or event tile.</summary>
    private static void TilePopup(SCHEDULE_TPYE stype, Tile_TYPES tile)
    {
        PutTile(stype, tile);
        Find<UImgr_play>().p_Schedule!.SetEvent();
    }

    /// <summary>The result of a show by the whole group, as the stage hands it over.</summary>
    private static void WorkResult()
    {
        var hub = Hub;
        var ev = PutTile(SCHEDULE_TPYE.TPYE_WORK, Tile_TYPES.TILE_SHOW);
        ev.worktype = WORK_TPYE.WORK_SHOW;
        ev.scheduleID = hub.GetScheduleID(WORK_TPYE.WORK_SHOW, 0);
        ev.costBP = hub.getCostBP(WORK_TPYE.WORK_SHOW) * BoardRules.CostBPScale;
        ev.entry_idol = new List<int>(hub.GetGroupToIdols(hub.basedata!.selGroup_Index));
        ev.rewardMax = 40.6f;
        ev.rewardTotal = 62f;
        ev.isEnd = true;
        Find<UImgr_play>().ShowWorkResult(ev);
    }

    /// <summary>A talk or relation event started on the stage.</summary>
    private static void StageEvent(Tile_TYPES tile)
    {
        var hub = Hub;
        if (hub.seasonObj != null && hub.GetIdolObj(hub.seasonObj.idolID) == null)
            hub.seasonObj.idolID = hub.GetGroupToIdols(hub.basedata!.selGroup_Index)[0];
        PutTile(SCHEDULE_TPYE.TYPE_EVENTS, tile);
        Find<UImgr_play>().ClickOpenReort();
    }

    /// <summary>An idol's level-up, shown as after a work.</summary>
    private static void LevelUp()
    {
        var hub = Hub;
        var play = Find<UImgr_play>();
        play.ClickOpenSchedule();
        var member = hub.GetGroupToIdols(hub.basedata!.selGroup_Index)[1];
        hub.AddLvShow(LVUP_TYPE.LVUP_IDOL, member);
        play.CheckLVShow();
    }

    /// <summary>The season's idol on the END tile and the season-end report open (the last step: it closes the season).</summary>
    private static void SeasonEnd()
    {
        var hub = Hub;
        var play = Find<UImgr_play>();
        play.ClickOpenSchedule();
        var end = hub.eventList.Find(e => e.tileType == Tile_TYPES.TILE_END) ?? throw new InvalidOperationException("the board has no END tile");
        hub.SaveIdolTilePos(end.positionX, end.positionY, -1, -1);
        play.OpenSeasonEnd();
    }

    /// <summary>The tile under the idol becomes a work of the kind and its stage opens.</summary>
    private static void OpenStage(WORK_TPYE work)
    {
        var hub = Hub;
        var play = Find<UImgr_play>();
        var ev = hub.GetPosToEvent_cur() ?? throw new InvalidOperationException("no tile under the idol");
        ev.stype = SCHEDULE_TPYE.TPYE_WORK;
        ev.tileType = (Tile_TYPES)(int)work;
        ev.worktype = work;
        ev.lvWORK = 2;
        ev.scheduleID = hub.GetScheduleID(work, 2);
        play.ClickOpenSchedule();
        play.ClickOpenReort();
    }
}

/// <summary>
/// What the tour's company and its rivals are called: the sample's everyday names, or every name
/// at the longest the game allows, written in the widest letters of Hangul or of Latin, to see
/// that every screen still reads well (--tour-names).
/// </summary>
public sealed record TourNames(string Company, string[] Groups, string[] Rivals, string[] Idols, string Nick)
{
    /// <summary>Counts of many digits too (points, fans), as a company has after a long while.</summary>
    public bool Rich { get; init; }

    public static readonly TourNames Sample = new("하늘 엔터", new[] { "별빛소녀", "청춘소년" },
        new[] { "라이벌즈", "Candy Pop", "은하수", "꽃길" },
        new[] { "한하늘", "서윤", "지아", "하린", "민준", "도현", "유나", "태오" }, "");

    /// <summary>Every name at its longest in one wide letter (the second group ends in another, as names must differ).</summary>
    public static TourNames Longest(char wide, char other)
    {
        string Of(int n, char last) => new string(wide, n - 1) + last;
        return new TourNames(Of(12, wide), new[] { Of(GroupNames.MaxLength, wide), Of(GroupNames.MaxLength, other) },
            new[] { Of(GroupNames.MaxLength, '1'), Of(GroupNames.MaxLength, '2'), Of(GroupNames.MaxLength, '3'), Of(GroupNames.MaxLength, '4') },
            Enumerable.Repeat(Of(IdolProfileRules.NameLimit, wide), 8).ToArray(), Of(IdolProfileRules.NickLimit, wide)) { Rich = true };
    }

    public static readonly TourNames LongHangul = Longest('뷁', '뷀');
    public static readonly TourNames LongLatin = Longest('W', 'M');

    /// <summary>The names of a --tour-names value ("sample", "long-hangul", "long-latin"), or null.</summary>
    public static TourNames? Parse(string? value) => value switch
    {
        null or "sample" => Sample,
        "long-hangul" => LongHangul,
        "long-latin" => LongLatin,
        _ => null,
    };
}

/// <summary>
/// The tour's sample company: idols of both sexes in two groups and some of no group, the points
/// a company has after a few weeks (star points included) and a week's ranking list with the
/// company's own group in it.
/// </summary>
public static class TourCompany
{
    /// <summary>The id of the idol whose card the tour opens.</summary>
    public static int Lead { get; private set; }

    public static void Seed(GameManager hub, TourNames? names = null)
    {
        if (hub.groupList.Count > 0) return;
        var n = names ?? TourNames.Sample;
        var b = hub.basedata!;
        b.companyName = n.Company;
        b.bPoint = 240;
        b.mPoint = 125000;
        b.cPoint = 180;
        b.goldPoint = 42;
        b.rankPointMe = 350;
        b.firstSave = true;
        b.isFirstSticker = false;   // eight idols: the free recruiting of a new company is long over
        if (n.Rich) { b.mPoint = 1_987_654_321; b.cPoint = 987_654; b.goldPoint = 98_765; b.rankPointMe = 98_765_432; }
        hub.SetDayToWeekCur();
        b.endRankTime_OAdate = Online.RankManager.WeekEnd(hub, b.rankWeek);
        b.updateRankTime_OAdate = Online.RankManager.NextFullHour();

        var stars = new GroupObject { groupName = n.Groups[0], teamPopLv = 7, fan_Count = 5200, teamWork = 64 };
        hub.CreateGroup(stars);
        var sky = new GroupObject { groupName = n.Groups[1], teamPopLv = 3, fan_Count = 800, teamWork = 30 };
        hub.CreateGroup(sky);
        hub.SelectGroup(stars.idGroup);
        if (n.Rich) { stars.fan_Count = 98_765_432; sky.fan_Count = 9_876_543; }

        (string name, bool man, GroupObject? group)[] idols =
        {
            (n.Idols[0], false, stars), (n.Idols[1], false, stars), (n.Idols[2], false, stars), (n.Idols[3], false, stars),
            (n.Idols[4], true, sky), (n.Idols[5], true, sky), (n.Idols[6], false, null), (n.Idols[7], true, null),
        };
        float[][] hairs = { new[] { 0.35f, 0.22f, 0.18f }, new[] { 0.95f, 0.78f, 0.45f }, new[] { 0.55f, 0.35f, 0.75f }, new[] { 0.2f, 0.2f, 0.25f } };
        for (int i = 0; i < idols.Length; i++)
        {
            var (name, man, group) = idols[i];
            bool rare = i == 0;
            var idol = hub.im.MakeRandomStatus(man, rare ? 5 : 3);
            idol.idolName = name;
            if (n.Nick.Length > 0) idol.nickName = n.Nick;
            idol.births = new[] { 2002 + i % 5, 1 + i, 3 + i * 3 };
            idol.popLv = 3 + i * 2;
            idol.fan_Count = hub.im.GetNeedExp(idol.popLv) * 0.5f;
            if (n.Rich) idol.fan_Count = 9_876_543 + i;
            idol.groupIndex = group?.idGroup ?? -1;
            idol.trustPoint = 40 + i * 5;
            hub.im.SetAbilityMax(idol, rare);
            var look = hub.identityMgr.CreateReadyChactor(idol, rare) ?? new IdentityObj { rareNum = rare ? 1 : 0, IdentityID = new List<int>() };
            look.hair = 2 + i * 3;
            look.hair_Tail = man || i % 2 == 1 ? -1 : i;
            look.face = 0;
            look.eye = 1 + i * 3;
            look.eyeBow = 1 + i * 3;
            look.mouth = 2 + i * 5;
            look.outfit = 1 + i;
            look.hair_Color = hairs[i % hairs.Length];
            look.face_Color = new[] { 1f, 0.89f, 0.80f };
            look.outfit_Color = new[] { 1f, 1f, 1f };
            hub.CreateIdol(idol, look);
            if (i == 0) Lead = idol.idIdol;
        }
        b.selIdol_index = Lead;
        hub.InitGroupInIdol();
        hub.im.GetTeamAbilitynHp(stars, WORK_TPYE.WORK_NONE, false);

        (string name, float pts, int cur, int prev, int players)[] rows =
        {
            (n.Rivals[0], 9000, 1, 2, 14), (n.Groups[0], 4000, 2, 2, 3), (n.Rivals[1], 3100, 3, 1, 9),
            (n.Groups[1], 1200, 4, 0, 2), (n.Rivals[2], 800, 5, 7, 4), (n.Rivals[3], 0, 0, 0, 1),
        };
        foreach (var r in rows)
            hub.rankingList.Add(new RankingObj { _GroupName = r.name, _rankPoints = n.Rich ? r.pts * 10_000 : r.pts, rank_cur = r.cur, rank_prev = r.prev, jounCount = r.players });
        hub.SaveIdolData();
        hub.SaveIdentityData();
        hub.SaveGroupData();
        hub.SaveRanking();
        hub.SaveBaseData();
        Log.Info("tour: sample company " + b.companyName + " with " + hub.idolList.Count.ToString(CultureInfo.InvariantCulture) + " idols");
    }
}
