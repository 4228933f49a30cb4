using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Screens;

/// <summary>
/// Lays out the title: the hub and the online connection, the stage under its flickering lights,
/// the game's name, the start, notice and data-wipe buttons, the version label, the notice panel
/// with its list and detail views, and the popups (data wipe, messages, no connection yet).
/// </summary>
public static class TitleScene
{

    /// <summary>The pictures the title shows at once (decoded ahead, side by side, by <see cref="WarmUp"/> and the build).</summary>
    public static readonly string[] Pictures =
    {
        "stage/back_show", "ui/title_glow", "ui/title_fade", "ui/title_name", "actor/arm", "actor/faceSet0",
        "ui/panel_dark", "ui/name_back_rare", "ui/button_normal", "ui/button2_normal", "ui/cover", "ui/popup",
        "ui/panel", "ui/line_row", "icon/levelup", "ui/panel_cream", "ui/cursor",
    };

    /// <summary>
    /// Before the window opens: the save files, the data tables, the fonts, the figure layout and
    /// the title's and hub's pictures are read on worker threads, so the first frame does not wait
    /// for each in turn (the stage idols' cells start decoding as soon as the stage knows them, see
    /// <see cref="TitleStageIdols"/>). Nothing else changes: whatever is not ready when the title
    /// needs it is read then, as it would have been.
    /// </summary>
    public static void WarmUp()
    {
        // even starting the work is left to a worker: the main thread goes straight on to the window
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            GameManager.LoadAhead();
            ThreadPool.UnsafeQueueUserWorkItem(_ => { _ = Font.Default; _ = Font.DefaultBold; }, null);
            ThreadPool.UnsafeQueueUserWorkItem(_ => FigureLayout.Load(FigureLayout.IdolPath), null);
            Resources.Preload(Pictures);
        }, null);
    }

    public static void Build(Scene scene)
    {
        Resources.Preload(Pictures);
        // the hub and the connection live on the title scene and survive every later load
        GameServices.Make();

        ScreenKit.MainCamera(new Color(0.16f, 0.1f, 0.24f, 1f));

        var canvas = UiFactory.Canvas("Canvas").transform;
        var ui = new GameObject("UI_OPEN").AddComponent<UI_OPEN>();

        // ---- the stage and its lights
        var stage = Img("Stage", canvas, Vector2.zero, Vector2.zero, Color.white, Resources.LoadSprite("stage/back_show"));
        UiFactory.Fill(stage.rectTransform);
        var lights = Img("StageLights", canvas, P(360, 860), new Vector2(1500, 1500), new Color(1f, 0.7f, 0.9f, 0.5f), Resources.LoadSprite("ui/title_glow"));
        ui.changeColor = lights.gameObject;
        Img("FloorShade", canvas, P(360, 190), new Vector2(720, 380), new Color(0.16f, 0.1f, 0.24f, 0.75f), Resources.LoadSprite("ui/title_fade"));

        // ---- the company's idols on the stage
        var onStage = UiFactory.Node("StageIdols", canvas, P(360, 560), new Vector2(720, 300));
        var idols = onStage.gameObject.AddComponent<TitleStageIdols>();
        idols.figures = new MakeCharactor?[3];
        // the sides stand a step back, the middle one in front (made last, drawn on top)
        foreach (int i in new[] { 0, 2, 1 })
        {
            bool middle = i == 1;
            var f = WidgetPrefabs.BuildFigure(onStage, new Vector2(-190 + i * 190, middle ? -110 : -84), middle ? 0.62f : 0.55f);
            f.gameObject.SetActive(false);
            idols.figures[i] = f;
        }

        // ---- the name, in lights on a marquee board over the stage screen
        var board = Img("Marquee", canvas, P(360, 1030), new Vector2(680, 250), Color.white, WidgetPrefabs.Skin("panel_dark"));
        Img("NameGlow", board.transform, new Vector2(0, 22), new Vector2(660, 130), Palette.Rose.WithAlpha(0.45f), Resources.LoadSprite("ui/title_glow"));
        Img("Name", board.transform, new Vector2(0, 24), new Vector2(620, 84), Color.white, Resources.LoadSprite("ui/title_name"));
        var tag = Img("Tagline", board.transform, new Vector2(0, -82), new Vector2(380, 56), Color.white, WidgetPrefabs.Skin("name_back_rare"));
        Label("Text", tag.transform, "나만의 아이돌 기획사", Vector2.zero, new Vector2(360, 50), 28, TextAnchor.MiddleCenter, Palette.Ink, true);

        // ---- buttons
        var start = WidgetPrefabs.SkinButton("StartButton", canvas, "게임 시작", P(360, 330), new Vector2(440, 124), ui.ClickStart, fontSize: 46);
        _ = start;
        var notice = WidgetPrefabs.SkinButton("NoticeButton", canvas, "공지사항", P(222, 182), new Vector2(250, 86), ui.OnClickNoteList, blue: true, fontSize: 28);
        var mark = WidgetPrefabs.Disc("NewNote", notice.transform, new Vector2(112, 36), 46, Palette.Rose);
        Label("N", mark.transform, "N", Vector2.zero, new Vector2(40, 40), 26, TextAnchor.MiddleCenter, Color.white, true);
        ui.newNote = mark.transform.parent!.gameObject;
        WidgetPrefabs.SkinButton("WipeButton", canvas, "데이터 초기화", P(498, 182), new Vector2(250, 86), ui.ClickPopupInitalData, blue: true, fontSize: 28);

        var version = Label("Version", canvas, "Ver.1.2.7", P(560, 52), new Vector2(300, 40), 24, TextAnchor.MiddleRight, Color.white, true);
        version.effect = Text.Effect.Outline;
        version.effectColor = new Color(0.16f, 0.1f, 0.24f, 0.8f);
        ui.versionTitle = version;

        BuildNoticePanel(canvas, ui);

        // the ranking check of a company with a selected group, with its two popups
        ui.rm = RankPopups.Build(canvas);

        // ---- popups
        var wipe = Popup(canvas, "PopupInitData", "모든 게임 데이터를 지우고\n처음부터 다시 시작할까요?\n<color=#FF6F91>지운 데이터는 되돌릴 수 없어요.</color>", 440);
        WidgetPrefabs.SkinButton("Wipe", wipe.box, "초기화", new Vector2(-120, -140), new Vector2(200, 76), ui.ClickDataRemoveAll);
        WidgetPrefabs.SkinButton("Cancel", wipe.box, "취소", new Vector2(120, -140), new Vector2(200, 76), ui.ClickDataClose, blue: true);
        ui.popupInitData = wipe.root;

        var msg = Popup(canvas, "PopupMsg", "", 400);
        WidgetPrefabs.SkinButton("Ok", msg.box, "확인", new Vector2(0, -120), new Vector2(220, 76), ui.ClickCloseMsg);
        ui.popupMsg = msg.root;
        ui.popupMsgText = msg.text;

        var offline = Popup(canvas, "ClErrorLog", "서버에 연결하고 있어요.\n잠시 후 다시 눌러 주세요.", 400);
        WidgetPrefabs.SkinButton("Ok", offline.box, "확인", new Vector2(0, -120), new Vector2(220, 76), ui.ClickCloseError);
        ui.clErrorLog = offline.root;

        // the shared message popup: a save that fails on this screen is told here
        WidgetPrefabs.BuildLogPopup(canvas);
        WidgetPrefabs.BuildCursorEffect(canvas);
    }

    private static void BuildNoticePanel(Transform canvas, UI_OPEN ui)
    {
        var cover = Img("NoticePanel", canvas, Vector2.zero, Vector2.zero, Color.white, WidgetPrefabs.Skin("cover"), touch: true);
        UiFactory.Fill(cover.rectTransform);
        ui.pNote = cover.gameObject;
        var box = Img("Box", cover.transform, new Vector2(0, 10), new Vector2(660, 1020), Color.white, WidgetPrefabs.Skin("popup"), touch: true);
        Label("Title", box.transform, "공지사항", new Vector2(0, 448), new Vector2(400, 60), 36, TextAnchor.MiddleCenter, Palette.Ink, true);
        WidgetPrefabs.SkinButton("Close", box.transform, "닫기", new Vector2(238, 448), new Vector2(120, 60), ui.OnClickNoteClose, blue: true, fontSize: 24);

        // list view: the rows of the cached notices
        var listView = Img("ListView", box.transform, new Vector2(0, -36), new Vector2(600, 880), new Color(1, 1, 1, 0.6f), WidgetPrefabs.Skin("panel"), touch: true);
        listView.gameObject.AddComponent<Mask>();
        var listScroll = listView.gameObject.AddComponent<ScrollRect>();
        listScroll.horizontal = false;
        var list = TopContent("Listnote", listView.transform, 580);
        var grid = list.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(560, 104);
        grid.spacing = new Vector2(0, 10);
        grid.padding = new RectOffset(10, 0, 12, 0);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 1;
        listScroll.content = list;
        listScroll.viewport = listView.rectTransform;
        ui.Listnote = list.gameObject;

        // the row template, hidden apart from the list
        var templates = UiFactory.Node("Templates", cover.transform, Vector2.zero, Vector2.zero);
        templates.gameObject.SetActive(false);
        var row = Img("NoteItem", templates, Vector2.zero, new Vector2(560, 104), Color.white, WidgetPrefabs.Skin("line_row"), touch: true);
        var item = row.gameObject.AddComponent<NoteItem>();
        item.button = row.gameObject.AddComponent<Button>();
        item.button.targetGraphic = row;
        WidgetPrefabs.AddClickSound(item.button);
        item.date = Label("Date", row.transform, "", new Vector2(-10, 24), new Vector2(500, 30), 20, TextAnchor.MiddleLeft, Palette.SoftInk);
        item.title = Label("Title", row.transform, "", new Vector2(-10, -14), new Vector2(500, 44), 27, TextAnchor.MiddleLeft, Palette.Ink, true);
        item.title.horizontalOverflow = HorizontalWrapMode.Overflow;
        Label("More", row.transform, "›", new Vector2(254, 0), new Vector2(30, 60), 40, TextAnchor.MiddleCenter, Palette.Rose, true);
        ui.ListNoteItem = row.gameObject;

        // detail view: the body of one notice and the way back to the list
        var detailView = UiFactory.Node("DetailView", box.transform, new Vector2(0, -36), new Vector2(600, 880));
        ui.noteHeader = Label("Header", detailView, "", new Vector2(0, 390), new Vector2(580, 84), 28, TextAnchor.MiddleLeft, Palette.Ink, true);
        var textView = Img("TextView", detailView, new Vector2(0, 4), new Vector2(600, 680), new Color(1, 1, 1, 0.6f), WidgetPrefabs.Skin("panel"), touch: true);
        textView.gameObject.AddComponent<Mask>();
        var textScroll = textView.gameObject.AddComponent<ScrollRect>();
        textScroll.horizontal = false;
        var bg = TopContent("DetailBG", textView.transform, 580);
        textScroll.content = bg;
        textScroll.viewport = textView.rectTransform;
        var body = Label("Detail", bg, "", Vector2.zero, new Vector2(540, 100), 26, TextAnchor.UpperLeft, Palette.Ink);
        body.rectTransform.anchorMin = new Vector2(0.5f, 1); body.rectTransform.anchorMax = new Vector2(0.5f, 1);
        body.rectTransform.pivot = new Vector2(0.5f, 1);
        body.rectTransform.anchoredPosition = new Vector2(0, -20);
        body.lineSpacing = 1.15f;
        ui.noteDetail = body;
        ui.detailBG = bg.gameObject;
        WidgetPrefabs.SkinButton("BackToList", detailView, "목록으로", new Vector2(0, -392), new Vector2(240, 72), ui.OnClickGoNoteList, blue: true, fontSize: 26);

        ui.noteType[0] = listView.gameObject;
        ui.noteType[1] = detailView.gameObject;
        detailView.gameObject.SetActive(false);
        cover.gameObject.SetActive(false);
    }

    /// <summary>Scroll content pinned to the top of its view, <paramref name="width"/> wide; its height is set by the screen.</summary>
    private static RectTransform TopContent(string name, Transform view, float width)
    {
        var c = UiFactory.Node(name, view, Vector2.zero, new Vector2(width, 0));
        c.anchorMin = new Vector2(0.5f, 1); c.anchorMax = new Vector2(0.5f, 1); c.pivot = new Vector2(0.5f, 1);
        c.sizeDelta = new Vector2(width, 0); c.anchoredPosition = Vector2.zero;
        return c;
    }

    /// <summary>A popup over a dimmed screen: a box with a message (hidden until shown).</summary>
    private static (GameObject root, Transform box, Text text) Popup(Transform canvas, string name, string text, float height)
    {
        var cover = Img(name, canvas, Vector2.zero, Vector2.zero, Color.white, WidgetPrefabs.Skin("cover"), touch: true);
        UiFactory.Fill(cover.rectTransform);
        var box = Img("Box", cover.transform, Vector2.zero, new Vector2(600, height), Color.white, WidgetPrefabs.Skin("popup"), touch: true);
        var t = Label("Text", box.transform, text, new Vector2(0, 50), new Vector2(520, height - 180), 28, TextAnchor.MiddleCenter, Palette.Ink, true);
        cover.gameObject.SetActive(false);
        return (cover.gameObject, box.transform, t);
    }
}
