using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.LookAt;

/// <summary>
/// A look at the figures and the work stage without playing: the walking crowd of seven idols
/// along the bottom of the screen and one staged work above it. "StageTestScene" stages a
/// business event; "StageTestScene/Album" .. "StageTestScene/Rest" stage each work kind. The
/// crowd is run forward a minute and a half first so all seven are out walking.
/// </summary>
public static class StageTestScene
{
    public const string Name = "StageTestScene";

    /// <summary>The work kinds by scene-name suffix, with the sub-level and schedule id staged.</summary>
    public static readonly (string suffix, WORK_TPYE work, int lv, int scheduleID)[] Kinds =
    {
        ("Album", WORK_TPYE.WORK_ALBUM, 0, (int)SCHEDULE_ID.ID_ALBLM_SINGLE),
        ("Show", WORK_TPYE.WORK_SHOW, 0, (int)SCHEDULE_ID.ID_SHOW_STREET),
        ("PR", WORK_TPYE.WORK_PROMOTION, 0, (int)SCHEDULE_ID.ID_PR_INTERVIEW_G),
        ("Business", WORK_TPYE.WORK_BUSINESS, 0, (int)SCHEDULE_ID.ID_BUS_LOCAL),
        ("Hard", WORK_TPYE.WORK_TEAM_HARD, 1, (int)SCHEDULE_ID.ID_HARD_dance),
        ("Chat", WORK_TPYE.WORK_CHAT, 0, 0),
        ("Visit", WORK_TPYE.WORK_IDOL_VISIT, 0, 0),
        ("Rest", WORK_TPYE.WORK_REST, 0, 0),
    };

    internal static void Register()
    {
        LookAtScenes.Add(Name, s => Build(s, WORK_TPYE.WORK_BUSINESS, 0, (int)SCHEDULE_ID.ID_BUS_LOCAL));
        foreach (var k in Kinds)
        {
            var kind = k;
            LookAtScenes.Add(Name + "/" + kind.suffix, s => Build(s, kind.work, kind.lv, kind.scheduleID));
        }
    }

    public static void Build(Scene scene, WORK_TPYE work, int lv, int scheduleID)
    {
        var hub = SampleHub(work, lv, scheduleID);

        // the stage fills the upper part of the screen, the crowd walks below it
        var stage = ActorPrefabs.BuildStage(null);
        var cam = stage._stageCam!;
        cam.rect = new Rect(0, 0.36f, 1, 0.64f);
        cam.fieldOfView = 28f;
        cam.depth = 1;

        var crowdCamGo = new GameObject("CrowdCamera");
        crowdCamGo.transform.position = new Vector3(0, 0, -10);
        var crowdCam = crowdCamGo.AddComponent<Camera>();
        crowdCam.rect = new Rect(0, 0, 1, 0.36f);
        crowdCam.orthographicSize = 0.36f * 12.8f / 2f;
        crowdCam.cullingMask = 1;
        crowdCam.backgroundColor = new Color(0.97f, 0.9f, 0.94f, 1f);
        // the walk spans x -20 .. 20 of the crowd: just past the sides of the view
        var crowd = ActorPrefabs.BuildCrowd(null, "ActorManager", figureScale: 1.8f, firstY: 0.4f / 0.23f, slotStep: -0.45f / 0.23f * 0.6f);
        crowd.transform.localScale = new Vector3(0.23f, 0.23f, 1);
        crowd.transform.position = new Vector3(0, -0.4f, 0);

        var canvas = UiFactory.Canvas("TitleCanvas", 10);
        var title = UiFactory.Text("reportTitle", canvas.transform, "", new Vector2(0, 0), new Vector2(680, 60), 34, Color.white, TextAnchor.MiddleCenter, bold: true);
        UiFactory.Anchor(title.rectTransform, new Vector2(0.5f, 1f));
        title.rectTransform.anchoredPosition = new Vector2(0, -20);
        title.effect = Text.Effect.Outline;

        var driverGo = new GameObject("StageTestDriver");
        var driver = driverGo.AddComponent<StageTestDriver>();
        driver.hub = hub;
        driver.stage = stage;
        driver.crowd = crowd;
        driver.title = title;
        driver.director = WorkDirectors.AddDirector(driverGo, work);
    }

    /// <summary>A company in memory only (nothing is saved): seven idols of one group and the staged tile.</summary>
    public static GameManager SampleHub(WORK_TPYE work, int lv, int scheduleID)
    {
        var hub = GameManager.instance;
        if (hub == null)
        {
            hub = new GameManager { basedata = new BaseData(), eventMgr = new EventManager() };
            hub.eventMgr.LoadData();
            GameManager.instance = hub;
        }
        hub.basedata ??= new BaseData();
        hub.groupList.Clear();
        hub.idolList.Clear();
        hub.identityList.Clear();
        hub.eventList.Clear();
        hub.groupList.Add(new GroupObject { idGroup = 1, groupName = "테스트", teamPopLv = 12 });
        hub.basedata.selGroup_Index = 1;
        float[][] skins = { new[] { 1f, 0.89f, 0.81f }, new[] { 0.97f, 0.82f, 0.69f }, new[] { 0.89f, 0.68f, 0.53f }, new[] { 1f, 0.92f, 0.86f } };
        float[][] hairs = { new[] { 0.25f, 0.18f, 0.15f }, new[] { 0.95f, 0.75f, 0.35f }, new[] { 0.55f, 0.35f, 0.8f }, new[] { 0.9f, 0.35f, 0.45f }, new[] { 0.2f, 0.25f, 0.45f }, new[] { 0.85f, 0.85f, 0.9f }, new[] { 0.45f, 0.25f, 0.1f } };
        float[][] outfits = { new[] { 1f, 0.55f, 0.7f }, new[] { 0.45f, 0.7f, 1f }, new[] { 1f, 0.85f, 0.4f }, new[] { 0.55f, 0.9f, 0.65f }, new[] { 0.8f, 0.6f, 1f }, new[] { 1f, 1f, 1f }, new[] { 1f, 0.6f, 0.4f } };
        for (int i = 0; i < 7; i++)
        {
            int id = 1001 + i;
            bool man = i % 3 == 1;
            hub.idolList.Add(new IdolObject { idIdol = id, idolName = "아이돌" + i.ToString(CultureInfo.InvariantCulture), isMan = man, groupIndex = 1, trustPoint = 40 + i * 5 });
            hub.identityList.Add(new IdentityObj
            {
                idolid = id,
                hair = i * 4 + 1,
                hair_Tail = man ? -1 : (i % 2 == 0 ? i : -1),
                face = 0,
                eye = i * 5 % 32,
                mouth = i * 7 % 60,
                outfit = i * 2 % 16,
                hair_Color = hairs[i],
                face_Color = skins[i % skins.Length],
                outfit_Color = outfits[i],
            });
        }
        hub.InitGroupInIdol();
        var tile = new EventObject
        {
            eventID = 1,
            tileType = (Tile_TYPES)(int)work,
            worktype = work,
            lvWORK = lv,
            scheduleID = scheduleID,
            positionX = 3,
            positionY = 4,
            entry_idol = new List<int> { 1001, 1002, 1003, 1004, 1005 },
            rewardPoint = 64f,
            rewardMax = 80f,
        };
        hub.eventList.Add(tile);
        hub.seasonObj = new NewSeasonObj { idolID = 1001, idolPosX = 3, idolPosY = 4 };
        return hub;
    }
}

/// <summary>Runs the test scene: stages the work, arms the crowd, runs time forward, then plays stage events as the play panel would.</summary>
public class StageTestDriver : Component, IPlayTitle
{
    public GameManager? hub;
    public StageManager? stage;
    public ActorManager? crowd;
    public Text? title;
    public IWorkDirector? director;

    private int _frame;

    /// <summary>Frames of fast time at the start (two seconds a frame) while the crowd walks out.</summary>
    public const int WarmFrames = 45;

    public StageManager? p_StageManager => stage;

    public void SetReportTitle(string text) { if (title) title!.text = text; }

    protected override void Start()
    {
        director?.SetupData(this);
        crowd?.SetupData(ACTOR_TYPE.ACTOR_MOVE, WORK_TPYE.WORK_NONE);
        Time.timeScale = 120f;
    }

    protected override void Update()
    {
        _frame++;
        if (_frame == WarmFrames) Time.timeScale = 1f;
        if (_frame == WarmFrames + 3 || (_frame > WarmFrames && _frame % 90 == 0)) StageEvent();
    }

    /// <summary>A stage event: the director refreshes, figure 0 shows a rating text.</summary>
    private void StageEvent()
    {
        if (director is not State_Album) director?.SetStage();
        director?.SetGuest(false);
        var fig = stage?.IdolActors.FirstOrDefault(a => a && a!.gameObject.activeSelf);
        var sprites = stage?.actor_HappyEm;
        if (fig && sprites is { Length: > 0 }) fig!.SetEmotion(sprites[0], true);
    }

    protected override void OnDestroy() => Time.timeScale = 1f;
}
