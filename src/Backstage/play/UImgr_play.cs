using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Play;

/// <summary>
/// The play screen's controller: the turn state, the switch between the board panel and the
/// stage panel, the level-up popups one at a time, the ranking check every frame and the caches
/// of the idols' emotion photos.
///
/// Panels other parts of the game fill in (each an interface field; while it is empty the screen
/// goes on without it):
/// - <see cref="p_ranking"/> (ranking panel) and <see cref="p_order"/> (goal panel): their buttons
///   stay locked while empty (<see cref="rankButton"/>, <see cref="orderButton"/>).
/// - <see cref="p_rankMgr"/> (ranking engine): empty means offline, never due.
/// - <see cref="popupLvResult"/> (level-up popup): empty leaves the level-up queues as they are.
/// - <see cref="p_seasonEnd"/> (season-end report): empty, the END tile tells the player the
///   season has reached its end and the board stays.
/// - the board panel's <see cref="UI_WorkList.p_design"/> (design picker): empty, the board's
///   design button is locked and a board cannot be started from this screen.
/// - the board panel's <see cref="UI_WorkList.p_popupEvent"/> (tile popup) and the stage panel's
///   <see cref="UI_Report.p_result"/> (work result): empty, a reward tile is told and closed
///   unpaid, an event tile is told and closed, and a finished work tells its rating; the tile is
///   marked done and the event file saved as the popup would (<see cref="OpenTilePopup"/>,
///   <see cref="ShowWorkResult"/>).
/// - the stage panel's <see cref="UI_Report.p_talk"/> and <see cref="UI_Report.p_relation"/>: empty,
///   an event started on the stage returns to the board with the tile untouched.
/// - the board panel's <see cref="UI_WorkList.p_powerup"/> (work-level panel): hidden when present.
/// </summary>
public class UImgr_play : Component
{
    public UI_WorkList? p_Schedule;
    public UI_Report? p_report;
    public TopInfo? topInfo;
    public IGoalPanel? p_order;
    public IRankingPanel? p_ranking;
    public LogObject? p_log;
    public GameObject? p_AdsWork;
    public ILevelUpPopup? popupLvResult;
    public IRankCheck p_rankMgr = new OfflineRankCheck();
    public ISeasonEndReport? p_seasonEnd;
    public GameObject? rankNews;
    public TURN_STATE currentTurn = TURN_STATE.TURN_STOP;
    public int[] workLUCK = new int[8];
    public Dictionary<int, Sprite>? happyTexture;
    public Dictionary<int, Sprite>? sadTexture;
    public bool isOpenReport;

    public Button? rankButton;
    public Button? orderButton;
    public Button? homeButton;

    /// <summary>The scene the play screen leaves to.</summary>
    public const string HomeScene = "MainNew";

    public const string SeasonEndText = "시즌의 마지막 칸에 도착했습니다!\n시즌 결산은 이 화면에서 아직 열 수 없어요";
    public const string EventClosedText = "이 이벤트는 아직 진행할 수 없어 건너뜁니다";

    /// <summary>The turn was stopped by a running ranking refresh and goes on when it is over.</summary>
    private bool _heldByRanking;

    private static GameManager? Hub => GameManager.instance;

    protected override void Start()
    {
        currentTurn = TURN_STATE.TURN_STOP;
        var hub = Hub;
        hub?.LoadGroupImg();
        LayerInit();
        if (hub != null)
        {
            hub.InitGroupInIdol();
            hub.rankingList ??= new List<RankingObj>();
        }
        topInfo?.SetupData();
        if (rankButton) rankButton!.interactable = p_ranking != null;
        if (orderButton) orderButton!.interactable = p_order != null;
        if (homeButton) homeButton!.interactable = SceneManager.IsRegistered(HomeScene);
        if (hub != null && (hub.seasonObj == null || hub.seasonObj.designType == -1)) p_Schedule?.SetupDesign(false);
        ClickOpenSchedule();
    }

    /// <summary>
    /// The ranking check, after every panel's step of the frame: a stage that ends in a frame has
    /// ended before anything here can stop the turn.
    /// </summary>
    protected override void LateUpdate()
    {
        bool due = p_rankMgr.CheckTime(true);
        if (rankNews) rankNews!.SetActive(due);
        // only a refresh that is actually running holds the turn; it goes on when the refresh is over
        bool hold = due && p_rankMgr.IsRefreshRunning;
        if (hold)
        {
            if (currentTurn == TURN_STATE.TURN_PLAY)
            {
                _heldByRanking = true;
                p_report?.UpdatePauseLabel();
            }
            if (currentTurn != TURN_STATE.TURN_END) currentTurn = TURN_STATE.TURN_STOP;
        }
        else if (_heldByRanking)
        {
            _heldByRanking = false;
            if (currentTurn == TURN_STATE.TURN_STOP && p_report != null && p_report.IsWorkRunning) currentTurn = TURN_STATE.TURN_PLAY;
            p_report?.UpdatePauseLabel();
        }
    }

    public void SetState(TURN_STATE newState)
    {
        currentTurn = newState;
        p_report?.UpdatePauseLabel();
    }

    /// <summary>Back to the board.</summary>
    public void ClickOpenSchedule()
    {
        LayerInit();
        currentTurn = TURN_STATE.TURN_STOP;
        p_report?.CloseReport();
        p_Schedule?.Setupdata(this);
    }

    /// <summary>Opens the stage panel for the tile under the idol.</summary>
    public void ClickOpenReort()
    {
        currentTurn = TURN_STATE.TURN_STOP;
        LayerInit();
        p_report?.SetupData(this);
        isOpenReport = true;
    }

    public void LayerInit()
    {
        p_Schedule?.CloseSchedule();
        p_report?.CloseReport();
    }

    /// <summary>Shows the first queued level-up (group and idol ones before work ones); true when one shows.</summary>
    public bool CheckLVShow()
    {
        var hub = Hub;
        if (hub == null) return false;
        if (hub._listLV_GnIdol == null)
        {
            Log.Info("LV 리스트가 널임.");
            return false;
        }
        if (popupLvResult == null) return false;
        // an entry whose idol was dismissed or whose group is gone has nothing to show
        while (hub._listLV_GnIdol.Count > 0 && !LevelUpShowable(hub, hub._listLV_GnIdol[0])) hub._listLV_GnIdol.RemoveAt(0);
        if (hub._listLV_GnIdol.Count > 0)
        {
            currentTurn = TURN_STATE.TURN_STOP;
            int id = hub._listLV_GnIdol[0];
            popupLvResult.SetData(id == -1 ? LVUP_TYPE.LVUP_GROUP : LVUP_TYPE.LVUP_IDOL, id);
            _shownFromIdols = true;
            return true;
        }
        if (hub._listLV_Work.Count > 0)
        {
            popupLvResult.SetData(LVUP_TYPE.LVUP_WORK, hub._listLV_Work[0]);
            _shownFromIdols = false;
            return true;
        }
        return false;
    }

    private bool _shownFromIdols;

    private static bool LevelUpShowable(GameManager hub, int id) =>
        id == -1 ? hub.GetGroupObj_select() != null : hub.GetIdolObj(id) != null;

    /// <summary>The level-up popup's close: the entry shown is dropped and the next one shows.</summary>
    public void ClickLvClose()
    {
        var hub = Hub;
        if (hub == null) return;
        if (_shownFromIdols && hub._listLV_GnIdol.Count > 0) hub._listLV_GnIdol.RemoveAt(0);
        else if (!_shownFromIdols && hub._listLV_Work.Count > 0) hub._listLV_Work.RemoveAt(0);
        if (CheckLVShow()) currentTurn = TURN_STATE.TURN_STOP;
        else popupLvResult?.Close();
        Update_GI_Info();
    }

    /// <summary>The pause button: a running work stops; a stopped one opens again and goes on.</summary>
    public void ClickTurnPlayStop()
    {
        switch (currentTurn)
        {
            case TURN_STATE.TURN_PLAY:
                currentTurn = TURN_STATE.TURN_STOP;
                break;
            case TURN_STATE.TURN_STOP:
                if (p_report == null || !p_report.IsWorkRunning) break;
                ClickOpenReort();
                currentTurn = TURN_STATE.TURN_PLAY;
                break;
        }
        p_report?.UpdatePauseLabel();
    }

    public void ClickRank()
    {
        if (p_ranking == null) return;
        LayerInit();
        currentTurn = TURN_STATE.TURN_STOP;
        p_ranking.SetupData();
    }

    public void ClickOrderView()
    {
        if (p_order == null) return;
        currentTurn = TURN_STATE.TURN_STOP;
        p_order.SetupData();
    }

    public void ClickHome()
    {
        if (SceneManager.IsRegistered(HomeScene)) SceneManager.LoadScene(HomeScene);
    }

    public void SceneChage_Exit() => SceneManager.LoadScene(HomeScene);

    public void TopInfoShow() => topInfo?.UpdateBasePoint();

    public void Update_GI_Info() => topInfo?.UpdateBasePoint();

    public void ShowMessage(string text) => p_log?.SetTextOnly(text);

    /// <summary>A reward or event tile reached: the tile popup, or (without one) the player is told and the tile closed.</summary>
    public void OpenTilePopup(EventObject ev)
    {
        var popup = p_Schedule?.p_popupEvent;
        if (popup != null)
        {
            popup.SetupData(ev);
            return;
        }
        ShowMessage(ev.stype == SCHEDULE_TPYE.TYPE_EVENTS ? EventClosedText : RewardText(ev));
        p_Schedule?.OnClickPopupResult_Cancel();
    }

    private static string RewardText(EventObject ev) => ev.tileType switch
    {
        Tile_TYPES.TILE_BP => "BP 보상 칸입니다",
        Tile_TYPES.TILE_MP => "MP 보상 칸입니다",
        Tile_TYPES.TILE_FAN => "팬 보상 칸입니다",
        _ => "컨디션 보상 칸입니다",
    } + "\n보상은 아직 받을 수 없어 지나갑니다";

    /// <summary>A work has ended: the result popup pays it; without one, the tile is saved done and its rating told.</summary>
    public void ShowWorkResult(EventObject ev)
    {
        var popup = p_report?.p_result;
        if (popup != null)
        {
            popup.SetupData_Result(ev);
            return;
        }
        Hub?.SaveEventData();
        float share = ev.rewardMax > 0f ? ev.rewardPoint / ev.rewardMax * 100f : 0f;
        string title = Hub?.eventMgr?.GetWorkToSubTitle((int)ev.worktype, ev.lvWORK) ?? "";
        ShowMessage((title.Length > 0 ? title + " " : "") + "일정을 마쳤습니다!\n평가 " + share.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + "%");
    }

    /// <summary>The END tile: the season-end report.</summary>
    public void OpenSeasonEnd()
    {
        if (p_seasonEnd != null) p_seasonEnd.SetupData();
        else ShowMessage(SeasonEndText);
    }

    /// <summary>An idol's happy (isPositive) or angry photo, cropped; null when there is none.</summary>
    public Sprite? GetEmotionProfile(int idolID, bool isPositive)
    {
        var cache = isPositive ? (happyTexture ??= new Dictionary<int, Sprite>()) : (sadTexture ??= new Dictionary<int, Sprite>());
        if (cache.TryGetValue(idolID, out var cached)) return cached;
        var hub = Hub;
        var idol = hub?.GetIdolObj(idolID);
        int slot = isPositive ? (int)SELECT_PORTRAIT.PORTRAIT_HAPPY : (int)SELECT_PORTRAIT.PORTRAIT_ANGRY;
        if (hub == null || idol?.opt_imagePath == null || slot >= idol.opt_imagePath.Count || string.IsNullOrEmpty(idol.opt_imagePath[slot])) return null;
        string path = idol.opt_imagePath[slot]!;
        if (!hub.IsExistImageFile(path))
        {
            idol.opt_imagePath[slot] = "";
            hub.SaveIdolData();
            return null;
        }
        var tex = hub.gallery.LoadImageAtPath(path, hub._maxSize_b, false, false, false);
        if (tex == null) return null;
        var rect = new Rect(idol.opt_rect_x.At(slot), idol.opt_rect_y.At(slot), idol.opt_width.At(slot), idol.opt_height.At(slot));
        var sp = Sprite.Create(tex, rect, new Vector2(0.5f, 0.5f));
        if (sp == null) return null;
        cache[idolID] = sp;
        return sp;
    }
}
