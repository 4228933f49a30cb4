using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Play;

namespace Backstage.LookAt;

/// <summary>
/// The play screen on a sample company: "PlayLook" shows a fresh season board with a roll being
/// walked; "PlayLook/Album" .. "PlayLook/Rest" run each work kind on the stage panel, as a player
/// reaching such a tile sees it.
/// </summary>
public static class PlayLookScene
{
    public const string Name = "PlayLook";

    internal static void Register()
    {
        LookAtScenes.Add(Name, s => Build(s, null));
        foreach (var k in StageTestScene.Kinds)
        {
            var kind = k;
            LookAtScenes.Add(Name + "/" + kind.suffix, s => Build(s, kind));
        }
    }

    private static void Build(Scene scene, (string suffix, WORK_TPYE work, int lv, int scheduleID)? stage)
    {
        var hubGo = new GameObject("GameManager");
        hubGo.AddComponent<AudioSource>().playOnAwake = false;
        hubGo.AddComponent<GameManager>();
        var mgr = PlayScene.Build(scene);
        var driver = new GameObject("PlayLookDriver").AddComponent<PlayLookDriver>();
        driver.mgr = mgr;
        driver.stage = stage;
    }

    /// <summary>A group of five with looks, a season of the work design, in memory.</summary>
    public static void Seed(GameManager hub)
    {
        hub.basedata ??= new BaseData();
        hub.basedata.companyName = "무대뒤 기획";
        var group = new GroupObject { groupName = "별빛소녀", teamPopLv = 12, teamWork = 55 };
        hub.CreateGroup(group);
        hub.basedata.selGroup_Index = group.idGroup;
        float[][] hairs = { new[] { 0.25f, 0.18f, 0.15f }, new[] { 0.95f, 0.75f, 0.35f }, new[] { 0.55f, 0.35f, 0.8f }, new[] { 0.9f, 0.35f, 0.45f }, new[] { 0.2f, 0.25f, 0.45f } };
        float[][] outfits = { new[] { 1f, 0.55f, 0.7f }, new[] { 0.45f, 0.7f, 1f }, new[] { 1f, 0.85f, 0.4f }, new[] { 0.55f, 0.9f, 0.65f }, new[] { 0.8f, 0.6f, 1f } };
        for (int i = 0; i < 5; i++)
        {
            bool man = i % 3 == 1;
            var idol = new IdolObject
            {
                idolName = "아이돌" + (i + 1).ToString(CultureInfo.InvariantCulture), isMan = man, groupIndex = group.idGroup,
                vocal = 50 + i * 5, dance = 45 + i * 4, beauty = 55, acting = 40, humor = 48, charm = 60, manager = 52, trustPoint = 45 + i * 6,
            };
            var look = new IdentityObj
            {
                hair = i * 4 + 1, hair_Tail = man ? -1 : (i % 2 == 0 ? i : -1), face = 0, eye = i * 5 % 32, mouth = i * 7 % 60, outfit = i * 2 % 16,
                hair_Color = hairs[i], face_Color = new[] { 1f, 0.89f, 0.81f }, outfit_Color = outfits[i],
            };
            hub.CreateIdol(idol, look);
        }
        hub.InitGroupInIdol();
        hub.seasonObj = new NewSeasonObj();
        hub.seasonObj.InitData();
        hub.seasonObj.designType = (int)GAME_DESIGN.DESIGN_WORK;
    }
}

/// <summary>Builds the board once the play screen has woken, then rolls, or runs the chosen work on the stage.</summary>
public class PlayLookDriver : Component
{
    public UImgr_play? mgr;
    public (string suffix, WORK_TPYE work, int lv, int scheduleID)? stage;
    private int _frame;

    protected override void Update()
    {
        _frame++;
        var hub = GameManager.instance;
        var board = mgr?.p_Schedule;
        if (hub == null || board?._tileMgr == null) return;
        if (_frame == 1)
        {
            // the hub has woken on the scratch folder by now: the sample company goes in first
            PlayLookScene.Seed(hub);
            mgr!.topInfo?.UpdateBasePoint();
            board._tileMgr.CreateTile((GAME_DESIGN)hub.seasonObj!.designType);
            mgr!.ClickOpenSchedule();
            // the screen offered the design choice for the empty season it started on: the seeded one has its design
            if (board.p_design is PlayDesignList choice) choice.ClickFinalCancel();
            if (stage is { } k)
            {
                // the tile under the idol becomes the work to look at
                var ev = hub.GetPosToEvent_cur();
                if (ev != null)
                {
                    ev.stype = SCHEDULE_TPYE.TPYE_WORK;
                    ev.tileType = (Tile_TYPES)(int)k.work;
                    ev.worktype = k.work;
                    ev.lvWORK = k.lv;
                    ev.scheduleID = hub.GetScheduleID(k.work, k.lv);
                    mgr.ClickOpenReort();
                }
            }
            else
            {
                board.PlayScheduleDice();
            }
        }
    }
}
