using Backstage.Engine;
using Backstage.GameState;
using Backstage.Play;

namespace Backstage.LookAt;

/// <summary>
/// The play screen's season panels on the sample company: "SeasonLook/Design" the design choice
/// with a card picked, "SeasonLook/Goals" the goal panel of a season under way (some goals done),
/// "SeasonLook/Report" the season-end report of that season, "SeasonLook/Funding" the work levels
/// with kinds at several levels (one at the group's level, one too dear).
/// </summary>
public static class SeasonLookScenes
{
    public const string Name = "SeasonLook";

    internal static void Register()
    {
        foreach (var panel in new[] { "Design", "Goals", "Report", "Funding" })
        {
            var p = panel;
            LookAtScenes.Add(Name + "/" + p, s => Build(s, p));
        }
    }

    private static void Build(Scene scene, string panel)
    {
        var hubGo = new GameObject("GameManager");
        hubGo.AddComponent<AudioSource>().playOnAwake = false;
        hubGo.AddComponent<GameManager>();
        var mgr = PlayScene.Build(scene);
        var driver = new GameObject("SeasonLookDriver").AddComponent<SeasonLookDriver>();
        driver.mgr = mgr;
        driver.panel = panel;
    }

    /// <summary>A season of the show design under way: its board and goals, a few goals along or done.</summary>
    public static void SeedSeason(GameManager hub, TileManager tiles)
    {
        PlayLookScene.Seed(hub);
        hub.seasonObj!.designType = (int)GAME_DESIGN.DESIGN_SHOW;
        tiles.CreateTile(GAME_DESIGN.DESIGN_SHOW);
        hub.CreateOrder(GAME_DESIGN.DESIGN_SHOW);
        var o = hub.orderObj!;
        for (int i = 0; i < o.count; i++)
        {
            var kind = (ORDER_TYPE)o.list_types![i];
            if (kind is >= ORDER_TYPE.ORDER_SHOW_NUM and <= ORDER_TYPE.ORDER_EVENT_NUM)
                o.list_counting![i] = i % 2 == 0 ? o.list_targetData![i] : MathF.Floor(o.list_targetData![i] / 2f);
        }
        hub.rankingList.Add(new RankingObj { _GroupName = "별빛소녀", _rankPoints = 1840, jounCount = 3 });
        hub.rankingList.Add(new RankingObj { _GroupName = "은하수", _rankPoints = 2600, jounCount = 5 });
        hub.basedata!.rankPointMe = 320;
    }
}

/// <summary>Seeds the company once the play screen has woken, then opens the panel to look at.</summary>
public class SeasonLookDriver : Component
{
    public UImgr_play? mgr;
    public string panel = "";
    private int _frame;

    protected override void Update()
    {
        _frame++;
        var hub = GameManager.instance;
        var board = mgr?.p_Schedule;
        if (_frame != 1 || hub == null || board?._tileMgr == null) return;
        SeasonLookScenes.SeedSeason(hub, board._tileMgr);
        mgr!.topInfo?.UpdateBasePoint();
        mgr.ClickOpenSchedule();
        // the screen opened the design choice for the empty season it found at its start
        if (panel != "Design" && board.p_design is PlayDesignList open) open.ClickFinalCancel();
        switch (panel)
        {
            case "Design":
                board.SetupDesign(false);
                if (board.p_design is PlayDesignList list && list.Cards().Count > 1) list.ClickSelect(list.Cards()[1]);
                break;
            case "Goals":
                mgr.ClickOrderView();
                break;
            case "Funding":
                var levels = hub.GetScheduleObj_select();
                if (levels != null)
                {
                    (levels.lv_Show, levels.exp_Show) = (4, 310f);
                    (levels.lv_Hard_G, levels.exp_Hard_G) = (12, 3000f);
                    (levels.lv_Business, levels.exp_Business) = (9, 1700f);
                }
                hub.basedata!.mPoint = 1500;
                mgr.topInfo?.UpdateBasePoint();
                if (board.p_powerup is WorkPowerup powerup) powerup.SetupData();
                break;
            case "Report":
                var end = hub.eventList.Find(e => e.tileType == Tile_TYPES.TILE_END);
                if (end != null) hub.SaveIdolTilePos(end.positionX, end.positionY, -1, -1);
                mgr.OpenSeasonEnd();
                break;
        }
    }
}
