using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Play;

/// <summary>
/// Lays out the play scene "PlaySC": the board (camera, tiles, main idol, dice stage), the work
/// stage with its own camera above the stage panel, and the screen canvas with the top bar, the
/// board panel, the stage panel, the dice popup and the message popup. Layout and wiring only;
/// the flows are in <see cref="UImgr_play"/> and the panels.
/// </summary>
public static partial class PlayScene
{
    public const string Name = "PlaySC";

    /// <summary>Distance of the board camera: its field of view of 34 then shows about 16.5 units of board top to bottom.</summary>
    public const float BoardCameraDistance = 27f;

    /// <summary>
    /// The stage camera's viewport (fractions of the screen): 720 x 563 design pixels between the
    /// title strip and the rating panel. At the stage's field of view of 28 it shows x -15.9 .. 15.9,
    /// every staging's idols (the outermost stand at -12.5 and 14.5) and the whole audience.
    /// </summary>
    public static readonly Rect StageViewport = new(0f, 0.42f, 1f, 0.44f);

    public static UImgr_play Build(Scene scene)
    {
        ActorPrefabs.EnsureLayers();

        // ---- the board ----
        var boardCam = ScreenKit.MainCamera(new Color(0.86f, 0.88f, 0.99f, 1f));
        boardCam.orthographic = false;
        boardCam.fieldOfView = 34f;
        boardCam.perspectiveDistance = BoardCameraDistance;
        boardCam.cullingMask = ~(1 << ActorPrefabs.StageLayer);
        boardCam.transform.position = new Vector3(0, 0, -BoardCameraDistance);

        var board = new GameObject("Board");
        var tm = board.AddComponent<TileManager>();
        tm._camera = boardCam;
        tm._mapColor = BoardRules.LoadMarkers();
        tm._addPosValue = new Vector2(0.8f, 0.4f);
        var tiles = new GameObject("Tiles");
        tiles.transform.SetParent(board.transform, false);
        tm.group_tile = tiles;
        var templates = new GameObject("Templates");
        templates.transform.SetParent(board.transform, false);
        templates.SetActive(false);
        tm.tileObj = BuildTileTemplate(templates.transform);
        var idol = ActorPrefabs.BuildActor(board.transform, "MainIdol", 0.42f);
        idol.gameObject.SetActive(false);
        tm.mainIdol = idol;
        var diceStage = BuildDiceStage(board.transform, out var diceActors);

        // ---- the work stage ----
        var stage = ActorPrefabs.BuildStage(null);
        var stageCam = stage._stageCam!;
        stageCam.rect = StageViewport;
        stageCam.depth = 1;
        stageCam.fieldOfView = 28f;
        WidenBackdrops(stage);
        FrameStage(stage, WORK_TPYE.WORK_SHOW);
        SpreadBubbles(stage);
        var directors = new GameObject("Directors");
        stage.gameObject.SetActive(false);

        // ---- the screen ----
        var canvas = UiFactory.Canvas("Canvas", 10).transform;
        var root = new GameObject("PlayManager");
        var mgr = root.AddComponent<UImgr_play>();

        var workList = BuildBoardPanel(canvas, mgr, tm, board);
        var report = BuildStagePanel(canvas, mgr, stage);
        report.frameStage = FrameStage;
        report.p_show = directors.AddComponent<State_Show>();
        report.p_Album = directors.AddComponent<State_Album>();
        report.p_PR = directors.AddComponent<State_PR>();
        report.p_Business = directors.AddComponent<State_Business>();
        report.p_hard = directors.AddComponent<State_Hard>();
        report.p_chat = directors.AddComponent<State_chat>();
        report.p_visit = directors.AddComponent<State_visit>();
        report.p_rest = directors.AddComponent<State_Rest>();

        var dice = BuildDicePopup(canvas, boardCam, diceStage, diceActors);
        dice._root = workList;
        workList._popupDiceMove = dice;
        BuildPopups(canvas, mgr, workList, report, tm);
        BuildSeasonPanels(canvas, mgr, workList);

        mgr.topInfo = WidgetPrefabs.BuildTopInfo(canvas);
        mgr.p_log = WidgetPrefabs.BuildLogPopup(canvas);
        WidgetPrefabs.BuildCursorEffect(canvas);
        mgr.p_Schedule = workList;
        mgr.p_report = report;
        return mgr;
    }

    /// <summary>
    /// One tile: the plate (its picture by what the tile holds), and over it, in drawing order,
    /// the reward glow, the event backing, the work mark, the four reward marks, the event sticker
    /// with its shadow, and the pick highlight. The plate's top face takes the taps.
    /// </summary>
    private static GameObject BuildTileTemplate(Transform parent)
    {
        var go = new GameObject("Tile");
        go.transform.SetParent(parent, false);
        var main = go.AddComponent<SpriteRenderer>();
        var plain = Resources.LoadSprite("tile/plain");
        main.sprite = plain;
        var col = go.AddComponent<PolygonCollider2D>();
        col.points = new[] { new Vector2(-0.72f, 0.08f), new Vector2(0f, -0.28f), new Vector2(0.72f, 0.08f), new Vector2(0f, 0.44f) };
        var item = go.AddComponent<TileItem>();
        item.mainSprite = main;
        item.defaultBG = plain;
        item.startTile = Resources.LoadSprite("tile/start");
        item.endTile = Resources.LoadSprite("tile/end");

        SpriteRenderer Child(string name, string? picture, Vector3 pos, float scale)
        {
            var c = new GameObject(name);
            c.transform.SetParent(go.transform, false);
            c.transform.localPosition = pos;
            c.transform.localScale = new Vector3(scale, scale, 1);
            var r = c.AddComponent<SpriteRenderer>();
            if (picture != null) r.sprite = Resources.LoadSprite(picture);
            return r;
        }

        item.effectBG = Child("effectBG", "tile/effect", Vector3.zero, 1f).gameObject;
        item.eventBG = Child("eventBG", "tile/event", Vector3.zero, 1f).gameObject;
        var ani = Child("setAni", null, new Vector3(0, 0.5f, 0), 1f);
        item.setAni = ani.gameObject.AddComponent<Animator>();
        for (int i = 0; i < item._aniControls.Length; i++)
            item._aniControls[i] = AnimatorController.Load("tile/anim/work_" + i.ToString(CultureInfo.InvariantCulture));
        string[] marks = { "tile/reward_bp", "tile/reward_mp", "tile/reward_fan", "tile/reward_hp" };
        for (int i = 0; i < marks.Length; i++) item._rewardItems[i] = Child("reward" + i.ToString(CultureInfo.InvariantCulture), marks[i], new Vector3(0, 0.45f, 0), 0.75f).gameObject;
        var shadow = Child("stickerShadow", null, new Vector3(0.04f, 0.36f, 0), 0.8f);
        shadow.color = new Color(0.2f, 0.15f, 0.3f, 0.25f);
        var sticker = Child("sticker", null, new Vector3(0, 0.42f, 0), 0.8f);
        item.eventSprite = new[] { shadow, sticker };
        item._selectTile = Child("select", "tile/select", Vector3.zero, 1f).gameObject;
        foreach (var r in item._rewardItems) r?.SetActive(false);
        item._selectTile.SetActive(false);
        return go;
    }

    /// <summary>Where the three rolling figures stand on the dice stage, relative to its centre (the board camera's centre).</summary>
    public static readonly Vector3[] DiceSpots = { new(-2.3f, -1.9f, 0), new(0f, -1.9f, 0), new(2.3f, -1.9f, 0) };

    /// <summary>The small stage the dice figures roll on, in the board's view (hidden until a roll).</summary>
    private static GameObject BuildDiceStage(Transform parent, out ActorItem[] actors)
    {
        var stage = new GameObject("DiceStage");
        stage.transform.SetParent(parent, false);
        var back = new GameObject("Back");
        back.transform.SetParent(stage.transform, false);
        back.transform.localPosition = new Vector3(0, -1.05f, 0);
        var br = back.AddComponent<SpriteRenderer>();
        br.sprite = RoundPanel();
        br.color = new Color(1f, 1f, 1f, 0.97f);
        br.sortingOrder = 1000;
        back.transform.localScale = new Vector3(7.2f / 2.56f, 3.6f / 2.56f, 1);
        actors = new ActorItem[3];
        for (int i = 0; i < actors.Length; i++)
        {
            actors[i] = ActorPrefabs.BuildActor(stage.transform, "DiceIdol" + i.ToString(CultureInfo.InvariantCulture), 0.5f);
            actors[i].transform.localPosition = DiceSpots[i];
            actors[i].gameObject.SetActive(false);
        }
        stage.SetActive(false);
        return stage;
    }

    private static Sprite? _roundPanel;

    /// <summary>A soft rounded white panel (256 px, 2.56 units) for world backings.</summary>
    private static Sprite? RoundPanel()
    {
        if (_roundPanel != null && _roundPanel.texture != null) return _roundPanel;
        const int n = 256;
        var tex = new Texture(n, n) { name = "play_round_panel" };
        float rad = 48f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = MathF.Max(0, MathF.Max(rad - (x + 0.5f), (x + 0.5f) - (n - rad)));
                float dy = MathF.Max(0, MathF.Max(rad - (y + 0.5f), (y + 0.5f) - (n - rad)));
                float a = Math.Clamp(rad + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                tex.SetPixel32(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        _roundPanel = Sprite.Create(tex, new Rect(0, 0, n, n), new Vector2(0.5f, 0.5f));
        return _roundPanel;
    }

    /// <summary>
    /// The backdrops are portrait pictures, narrower than the stage's view: each gets a mirrored copy
    /// on either side, so the picture runs on seamlessly to the edges of the view.
    /// </summary>
    private static void WidenBackdrops(StageManager stage)
    {
        foreach (var b in stage._backSets)
        {
            if (b == null) continue;
            var sr = b.GetComponent<SpriteRenderer>();
            // a backdrop not shown yet has no picture read: its copies take theirs when it shows
            var later = b.GetComponent<BackdropPicture>();
            if (sr == null || (sr.sprite == null && later == null)) continue;
            foreach (float side in new[] { -1f, 1f })
            {
                var copy = new GameObject(side < 0 ? "left" : "right");
                copy.transform.SetParent(b.transform, false);
                var r = copy.AddComponent<SpriteRenderer>();
                if (sr.sprite != null)
                {
                    copy.transform.localPosition = new Vector3(side * sr.sprite.worldSize.x, 0, 0);
                    r.sprite = sr.sprite;
                }
                else
                {
                    var pic = copy.AddComponent<BackdropPicture>();
                    pic.path = later!.path;
                    pic.side = side;
                }
                r.flipX = true;
                r.sortingOrder = sr.sortingOrder;
                copy.layer = ActorPrefabs.StageLayer;
            }
        }
    }

    /// <summary>How far the stage's content is raised in its camera's view, so the front row of the audience stands whole above the view's bottom edge.</summary>
    public const float StageLift = 1.8f;

    /// <summary>
    /// Half the width of the stage view each work kind needs to show its idols whole, and how far
    /// its content is moved sideways so they sit in the middle. The rest room puts idols as far
    /// out as -22 and 14.6 (and has no audience): its view is wider, in a shorter band.
    /// </summary>
    public static (float halfWidth, float shiftX) StageFrame(WORK_TPYE kind) =>
        kind == WORK_TPYE.WORK_REST ? (20.2f, 3.7f) : (15.9f, 0f);

    /// <summary>The stage camera's viewport for a half-width at the stage's field of view: centred in the stage band, as tall as the band allows.</summary>
    public static Rect StageViewportFor(float halfWidth)
    {
        float halfHeight = MathF.Tan(14f * Mathf.Deg2Rad) * 50f;
        float h = MathF.Min(StageViewport.height, 720f * halfHeight / halfWidth / 1280f);
        float centre = StageViewport.y + StageViewport.height / 2f;
        return new Rect(0f, centre - h / 2f, 1f, h);
    }

    /// <summary>Frames the stage for a work kind: the content raised (and moved sideways) and the viewport set.</summary>
    public static void FrameStage(StageManager stage, WORK_TPYE kind)
    {
        var (halfWidth, shiftX) = StageFrame(kind);
        foreach (var name in new[] { "Backdrops", "Idols", "Guests", "Bubbles" })
        {
            var t = stage.transform.Find(name);
            if (t != null) t.localPosition = new Vector3(shiftX, StageLift, 0);
        }
        if (stage._stageCam) stage._stageCam!.rect = StageViewportFor(halfWidth);
    }

    /// <summary>Heights of the three bubble rows: just above the audience, and two over the back wall above every staging's idols.</summary>
    public static readonly float[] BubbleRows = { -8.6f, 5.6f, 8.4f };

    /// <summary>Where bubble i floats in the play scene's wider view: five columns over three rows, none overlapping another.</summary>
    public static Vector3 BubbleSpot(int i)
    {
        int[] cols = { 2, 0, 4, 1, 3 };
        int row = i / 5 % 3, col = cols[i % 5];
        float x = -12.4f + col * 6.2f + (row == 1 ? 0.9f : 0f) - (row == 2 ? 0.9f : 0f);
        return new Vector3(x, BubbleRows[row], 0);
    }

    private static void SpreadBubbles(StageManager stage)
    {
        var bubbles = stage.guestMgr?.guestMent;
        if (bubbles == null) return;
        for (int i = 0; i < bubbles.Length; i++)
            if (bubbles[i]) bubbles[i]!.transform.localPosition = BubbleSpot(i);
    }
}
