/*
 * Opens the play screen's popups one at a time, each as a look-at scene of its own. A scene builds
 * the hub object, the play screen and a driver that holds the screen and the view's name. On its
 * first update the driver seeds the sample company, lays out a board and rewrites the event under
 * the idol to suit the view. It then opens the popup through the same screen and board calls that
 * play uses, so the seeding has to come before any of them.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Play;

namespace Backstage.LookAt;

/// <summary>
/// The play screen's popups and events on the sample company, as a player meets them:
/// "PlayPopup/Reward" (a fan reward tile), "PlayPopup/Event" (a relation tile's start),
/// "PlayPopup/Result" (the result of a show), "PlayPopup/ResultIdols" (its joining idols),
/// "PlayPopup/Talk" and "PlayPopup/TalkResult", "PlayPopup/Relation" and
/// "PlayPopup/RelationResult", "PlayPopup/LevelUp" and "PlayPopup/IdolMenu".
/// </summary>
public static class PlayPopupLookScenes
{
    public const string Prefix = "PlayPopup/";
    /// <summary>
    /// Each name serves twice, as the scene's suffix and as the key of the switch in the driver's
    /// Update; a name added here without a case there registers a scene that opens no popup.
    /// </summary>
    public static readonly string[] Views = { "Reward", "Event", "Result", "ResultIdols", "Talk", "TalkResult", "Relation", "RelationResult", "LevelUp", "IdolMenu" };

    internal static void Register()
    {
        foreach (var v in Views)
        {
            string view = v;
            LookAtScenes.Add(Prefix + view, s => Build(view));
        }
    }

    private static void Build(string view)
    {
        var hubGo = new GameObject("GameManager");
        hubGo.AddComponent<AudioSource>().playOnAwake = false;
        hubGo.AddComponent<GameManager>();
        var mgr = PlayScene.Build(SceneManager.GetActiveScene());
        var driver = new GameObject("PlayPopupDriver").AddComponent<PlayPopupDriver>();
        // Both fields are set after AddComponent, so they are only dependable from the driver's
        // first Update onwards.
        driver.mgr = mgr;
        driver.view = view;
    }
}

/// <summary>Seeds the sample company and a board, puts the right tile under the idol and opens the view.</summary>
public class PlayPopupDriver : Component
{
    public UImgr_play? mgr;
    public string view = "";
    private int _frame;

    protected override void Update()
    {
        // The count rises before the readiness check, so the setup runs only when hub and board
        // are ready on the first update; later frames do not retry.
        _frame++;
        var hub = GameManager.instance;
        var board = mgr?.p_Schedule;
        if (hub == null || board?._tileMgr == null || mgr == null) return;
        if (_frame == 1)
        {
            PlayLookScene.Seed(hub);
            var members = hub.GetGroupToIdols(hub.basedata!.selGroup_Index);
            hub.seasonObj!.idolID = members[0];
            var a = hub.GetIdolObj(members[0])!;
            a.nickName = "햇살";
            a.births = new[] { 2005, 4, 2 };
            var b = hub.GetIdolObj(members[1])!;
            b.births = new[] { 2002, 8, 19 };
            b.nickName = "큰별";
            mgr.topInfo?.UpdateBasePoint();
            // Seed replaces seasonObj, so the design type is read from it only after seeding.
            board._tileMgr.CreateTile((GAME_DESIGN)hub.seasonObj.designType);
            mgr.ClickOpenSchedule();
            // the screen offered the design choice for the empty season it started on: the seeded one has its design
            // (at once: the picture of the popup is taken before a slide-out would end)
            if (board.p_design is PlayDesignList choice)
            {
                choice.ClickFinalCancel();
                if (choice.layer) choice.layer!.SetActive(false);
            }
            var ev = hub.GetPosToEvent_cur();
            // Without an event under the idol no view opens, not even LevelUp or IdolMenu, which
            // do not use it.
            if (ev == null) return;
            switch (view)
            {
                case "Reward":
                    Make(ev, SCHEDULE_TPYE.TPYE_REWARD, Tile_TYPES.TILE_FAN);
                    board.SetEvent();
                    break;
                case "Event":
                    // Same tile as the Relation view, but started through SetEvent, which gives
                    // the event's start rather than the opened event.
                    Make(ev, SCHEDULE_TPYE.TYPE_EVENTS, Tile_TYPES.TILE_EVENT_RELATION);
                    board.SetEvent();
                    break;
                case "Result":
                case "ResultIdols":
                    Make(ev, SCHEDULE_TPYE.TPYE_WORK, Tile_TYPES.TILE_SHOW);
                    ev.worktype = WORK_TPYE.WORK_SHOW;
                    ev.scheduleID = hub.GetScheduleID(WORK_TPYE.WORK_SHOW, 0);
                    ev.costBP = hub.getCostBP(WORK_TPYE.WORK_SHOW) * BoardRules.CostBPScale;
                    // A copy, so later changes to the event's list leave members as it was.
                    ev.entry_idol = new List<int>(members);
                    ev.rewardMax = 40.6f;
                    ev.rewardTotal = 62f;
                    // Must follow Make, which clears isEnd.
                    ev.isEnd = true;
                    mgr.ShowWorkResult(ev);
                    if (view == "ResultIdols") Find<PopupResult>()?.OnClickIdolList();
                    break;
                case "Talk":
                case "TalkResult":
                    Make(ev, SCHEDULE_TPYE.TYPE_EVENTS, Tile_TYPES.TILE_EVENT_TALK);
                    mgr.ClickOpenReort();
                    if (view == "TalkResult") Find<Talk_ACT>()?.SetupResult(0);
                    break;
                case "Relation":
                case "RelationResult":
                    Make(ev, SCHEDULE_TPYE.TYPE_EVENTS, Tile_TYPES.TILE_EVENT_RELATION);
                    mgr.ClickOpenReort();
                    if (view == "RelationResult")
                    {
                        var rel = Find<Relation_ACT>();
                        // Three stage clicks within one frame carry the relation event through to
                        // its result.
                        for (int i = 0; i < 3; i++) rel?.ClickNextStage();
                    }
                    break;
                case "LevelUp":
                    hub.AddLvShow(LVUP_TYPE.LVUP_IDOL, members[1]);
                    // The level is in place before CheckLVShow runs, as is the entry added for the
                    // same idol.
                    hub.GetIdolObj(members[1])!.popLv = 4;
                    mgr.CheckLVShow();
                    break;
                case "IdolMenu":
                    Find<IdolMenu>()?.SetupData();
                    break;
            }
        }
    }

    private static T? Find<T>() where T : Component => FindObjectOfType<T>(true);

    /// <summary>
    /// Changes the board's own event in place, so its position and other fields stay; work views
    /// fill in the rest afterwards.
    /// </summary>
    private static void Make(EventObject ev, SCHEDULE_TPYE stype, Tile_TYPES tile)
    {
        ev.stype = stype;
        ev.tileType = tile;
        ev.isEnd = false;
    }
}
