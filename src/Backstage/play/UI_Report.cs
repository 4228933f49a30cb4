using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Play;

/// <summary>
/// The stage panel: runs the work of the tile under the idol on the work stage for 6.6 seconds
/// (who joins, the rating and its steps, the stage events with the idols' emotions), or hands a
/// talk or relation tile to its event. The rules are in <see cref="StageRules"/> and <see cref="StageClock"/>.
/// </summary>
public class UI_Report : Component, IPlayTitle
{
    public UImgr_play? _root;
    public StageManager? p_StageManager { get; set; }
    public Scrollbar? playStateScorllbar;
    public ITilePopup? p_result;
    public Text? reportTitle;
    public readonly StageClock clock = new();
    public EventObject? pickWork;
    public GameObject? ratingLayer;
    public TextMotion? ratingPersent;
    public TextMotion? ratingData;
    public Scrollbar? ratingSC;
    public IStageEvent? p_talk;
    public IStageEvent? p_relation;
    public State_Show? p_show;
    public State_Album? p_Album;
    public State_PR? p_PR;
    public State_Business? p_Business;
    public State_Hard? p_hard;
    public State_chat? p_chat;
    public State_visit? p_visit;
    public State_Rest? p_rest;

    /// <summary>The pause button (shown only while a work runs on the stage).</summary>
    public GameObject? pauseButton;
    public Text? pauseLabel;

    /// <summary>Frames the stage camera for a work kind (the scene's layout sets it).</summary>
    public Action<StageManager, WORK_TPYE>? frameStage;

    /// <summary>Field of view of the stage camera while a work runs, and when the panel closes.</summary>
    public float stageFieldOfView = 28f;

    public float curTime { get => clock.curTime; set => clock.curTime = value; }
    public float checkTime { get => clock.checkTime; set => clock.checkTime = value; }
    public float tIckCount_event { get => clock.tIckCount_event; set => clock.tIckCount_event = value; }
    public float tIckCount_rating { get => clock.tIckCount_rating; set => clock.tIckCount_rating = value; }

    private static GameManager? Hub => GameManager.instance;

    public void SetReportTitle(string title)
    {
        if (reportTitle) reportTitle!.text = title;
    }

    /// <summary>Is a work running on the stage now (not yet ended)?</summary>
    public bool IsWorkRunning => gameObject.activeSelf && pickWork != null && pickWork.stype == SCHEDULE_TPYE.TPYE_WORK;

    public void SetupData(UImgr_play parent)
    {
        _root = parent;
        var hub = Hub;
        pickWork = hub?.GetPosToEvent_cur();
        if (p_StageManager) p_StageManager!.gameObject.SetActive(true);
        gameObject.SetActive(true);
        if (playStateScorllbar) playStateScorllbar!.size = clock.Progress;
        ShowPause(false);
        if (hub == null || pickWork == null) return;
        if (pickWork.stype == SCHEDULE_TPYE.TYPE_EVENTS)
        {
            if (ratingLayer) ratingLayer!.SetActive(false);
            parent.currentTurn = TURN_STATE.TURN_STOP;
            int main = hub.seasonObj?.idolID ?? -1;
            var ev = pickWork.tileType == Tile_TYPES.TILE_EVENT_RELATION ? p_relation : p_talk;
            if (ev != null) ev.SetupData(this, main);
            else parent.ClickOpenSchedule();   // no event panel in this scene: back to the board, the tile untouched
            return;
        }
        if (pickWork.stype != SCHEDULE_TPYE.TPYE_WORK) return;
        if (ratingLayer) ratingLayer!.SetActive(true);
        var cam = p_StageManager ? p_StageManager!._stageCam : null;
        if (cam)
        {
            cam!.transform.localPosition = new Vector3(0, 0, -50);
            cam.fieldOfView = stageFieldOfView;
        }
        if (p_StageManager) frameStage?.Invoke(p_StageManager!, pickWork.worktype);
        SetupIdols();
        SetRewardRating();
        Director(pickWork.worktype)?.SetupData(this);
        parent.currentTurn = TURN_STATE.TURN_PLAY;
        ShowPause(true);
    }

    /// <summary>The director of a work kind.</summary>
    public IWorkDirector? Director(WORK_TPYE kind) => kind switch
    {
        WORK_TPYE.WORK_ALBUM => p_Album,
        WORK_TPYE.WORK_SHOW => p_show,
        WORK_TPYE.WORK_PROMOTION => p_PR,
        WORK_TPYE.WORK_BUSINESS => p_Business,
        WORK_TPYE.WORK_TEAM_HARD => p_hard,
        WORK_TPYE.WORK_CHAT => p_chat,
        WORK_TPYE.WORK_IDOL_VISIT => p_visit,
        WORK_TPYE.WORK_REST => p_rest,
        _ => null,
    };

    public void SetupIdols()
    {
        var hub = Hub;
        if (hub == null || pickWork == null) return;
        int slots = p_StageManager ? p_StageManager!.IdolActors.Length : DirectorKit.MaxStageIdols;
        bool had = pickWork.entry_idol is { Count: > 0 };
        StageRules.SetupIdols(hub, pickWork, slots);
        if (!had) hub.SaveEventData();
    }

    public void SetRewardRating()
    {
        var hub = Hub;
        if (hub == null || pickWork == null) return;
        var ev = pickWork;
        StageRules.RatingStep(ev, () => hub.GetTurnReward(ev), hub.GetWorkLV(hub.basedata?.selGroup_Index ?? -1, ev.worktype));
        ShowRating();
    }

    private void ShowRating()
    {
        var ev = pickWork;
        if (ev == null) return;
        float share = ev.rewardMax > 0f ? ev.rewardPoint / ev.rewardMax : 0f;
        ratingPersent?.SetupData(share * 100f, "%", 2, "");
        ratingData?.SetupData(ev.rewardPoint * 100f, "/" + (ev.rewardMax * 100f).ToString("F0", CultureInfo.InvariantCulture), 0, "");
        if (ratingSC) ratingSC!.size = share;
    }

    protected override void Update()
    {
        var root = _root;
        if (root == null) return;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            root.SceneChage_Exit();
            return;
        }
        // only a work runs the stage clock
        if (root.currentTurn != TURN_STATE.TURN_PLAY || pickWork == null || pickWork.stype != SCHEDULE_TPYE.TPYE_WORK) return;
        if (playStateScorllbar) playStateScorllbar!.size = clock.Progress;
        var ticks = clock.Step(Time.deltaTime);
        if ((ticks & StageClock.Tick.Rating) != 0) SetRewardRating();
        if ((ticks & StageClock.Tick.StageEvent) != 0) UpdateWorkStage();
        if ((ticks & StageClock.Tick.End) != 0)
        {
            // the end is handled in the frame it happens, so nothing set later in the frame can swallow it
            root.currentTurn = TURN_STATE.TURN_END;
            EndWork();
        }
    }

    /// <summary>The stage time is up: the tile is done, the board comes back and the result opens.</summary>
    public void EndWork()
    {
        var root = _root;
        var ev = pickWork;
        if (root == null) return;
        root.currentTurn = TURN_STATE.TURN_STOP;
        ShowPause(false);
        if (ev == null || ev.stype != SCHEDULE_TPYE.TPYE_WORK) return;
        ev.isEnd = true;
        root.ClickOpenSchedule();
        root.ShowWorkResult(ev);
    }

    /// <summary>One stage event: the scene refreshes and every figure may show a mood that moves the rating.</summary>
    public void UpdateWorkStage()
    {
        var hub = Hub;
        var ev = pickWork;
        if (ev == null) return;
        var director = Director(ev.worktype);
        if (director != null)
        {
            if (ev.worktype != WORK_TPYE.WORK_ALBUM) director.SetStage();
            director.SetGuest(false);
        }
        float x = ev.rewardMax > 0f ? ev.rewardPoint / ev.rewardMax : 0f;
        var stage = p_StageManager;
        int slots = stage ? stage!.IdolActors.Length : 0;
        for (int i = 0; i < slots; i++)
        {
            float r = Rand.Range(0f, 100f);
            var (mood, max) = StageRules.Emotion(x, r);
            if (mood == 0) continue;
            var fig = stage!.IdolActors[i];
            var sprites = mood > 0 ? stage.actor_HappyEm : stage.actor_badEm;
            if (fig && fig!.gameObject.activeInHierarchy && sprites.Length > 0)
                fig.SetEmotion(sprites[Rand.Range(0, sprites.Length)], mood > 0);
            SetAddRewardPoint(mood * Rand.Range(0.01f, max));
        }
        ShowRating();
        hub?.SaveEventData();
    }

    public void SetAddRewardPoint(float add)
    {
        if (pickWork != null) StageRules.AddRewardPoint(pickWork, add);
    }

    public void CloseReport()
    {
        ShowPause(false);
        var cam = p_StageManager ? p_StageManager!._stageCam : null;
        if (cam) cam!.fieldOfView = 34f;
        if (p_StageManager) p_StageManager!.gameObject.SetActive(false);
        gameObject.SetActive(false);
    }

    /// <summary>The end button of a talk or relation event: the tile is done and counted.</summary>
    public void ClickEvent_End()
    {
        var hub = Hub;
        var ev = hub?.GetPosToEvent_cur();
        if (hub != null && ev != null)
        {
            ev.isEnd = true;
            _root?.p_order?.CheckEventNum();
            hub.SaveEventData();
        }
        p_talk?.Hide();
        p_relation?.Hide();
        CloseReport();
        _root?.ClickOpenSchedule();
        _root?.CheckLVShow();
    }

    /// <summary>The pause button shows while a work runs, and says whether it pauses or goes on.</summary>
    public void ShowPause(bool show)
    {
        if (pauseButton) pauseButton!.SetActive(show);
        UpdatePauseLabel();
    }

    public void UpdatePauseLabel()
    {
        if (pauseLabel && _root != null) pauseLabel!.text = _root.currentTurn == TURN_STATE.TURN_PLAY ? "일시정지" : "계속하기";
    }
}
