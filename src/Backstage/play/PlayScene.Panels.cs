/*
 * Creates the play scene's widgets in code and hands them to the components that drive them. The
 * three panel builders work alike: make a full-screen layer under the canvas, add the controlling
 * component to it, store the created widgets in that component's fields and return it. The
 * managers, board and dice actors are passed in, so they must exist before these calls. Buttons
 * get their click handlers here, while later changes of text, gauges and visibility go through the
 * stored fields. The board layer is left active, whereas the stage panel and the dice popup are
 * switched off until something shows them. LockMarkSync then keeps the padlocks in step with the
 * board buttons on its own, by polling.
 */
using Backstage.Engine;
using Backstage.Stage;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Play;

// The play scene's screen panels: the board panel (header, dice, buttons, empty board), the stage
// panel (title, progress, rating, pause) and the dice popup's texts.
public static partial class PlayScene
{
    /// <summary>A full-screen holder that takes no touches itself (the board under it stays touchable).</summary>
    private static RectTransform Layer(string name, Transform canvas)
    {
        var rt = UiFactory.Node(name, canvas, Vector2.zero, Vector2.zero);
        UiFactory.Fill(rt);
        return rt;
    }

    /// <summary>A round button with a label under its icon, and a lock mark shown while it is locked.</summary>
    private static Button RoundButton(string name, Transform parent, string label, string? icon, Vector2 pos, Action onClick, out GameObject lockMark)
    {
        // The skin button gets an empty caption because the label is added below, where its place
        // and size depend on whether there is an icon.
        var b = WidgetPrefabs.SkinButton(name, parent, "", pos, new Vector2(112, 112), onClick, blue: true);
        if (icon != null)
        {
            Img("Icon", b.transform, new Vector2(0, 12), new Vector2(56, 56), Color.white, Resources.LoadSprite(icon));
            Label("Label", b.transform, label, new Vector2(0, -32), new Vector2(108, 30), 20, TextAnchor.MiddleCenter, Color.white, true);
        }
        else
        {
            // Without an icon the label takes the middle of the button in larger type; the home
            // button is built this way.
            var t = Label("Label", b.transform, label, Vector2.zero, new Vector2(108, 60), 34, TextAnchor.MiddleCenter, Color.white, true);
            t.effect = Text.Effect.Shadow;
        }
        // The mark only starts hidden here. The caller must pair it with its button in a
        // LockMarkSync, or nothing in this class will show it when the button locks.
        lockMark = Img("Lock", b.transform, new Vector2(40, 40), new Vector2(44, 44), Color.white, WidgetPrefabs.Icon("lock")).gameObject;
        lockMark.SetActive(false);
        return b;
    }

    /// <summary>Scale of the season idol's figure in the header's round badge (124 px across).</summary>
    private const float HeaderFigureScale = 124f / 250f;

    /// <summary>
    /// Builds the layer around the board and fills two owners: most widgets go to the returned
    /// UI_WorkList, while the rank, goal and home buttons and the NEW badge go to the play manager.
    /// </summary>
    private static UI_WorkList BuildBoardPanel(Transform canvas, UImgr_play mgr, TileManager tm, GameObject board)
    {
        var layer = Layer("BoardPanel", canvas);
        var wl = layer.gameObject.AddComponent<UI_WorkList>();
        wl._root = mgr;
        wl._tileMgr = tm;
        wl.boardObject = board;
        // The link runs both ways: the list holds the tile manager and the tile manager holds the
        // list, so both fields must be set together.
        tm._root = wl;

        // header under the top bar: the season idol, the group's rank, points and condition
        var header = Img("Header", layer, Vector2.zero, new Vector2(704, 150), Color.white, WidgetPrefabs.Skin("panel"), touch: true);
        UiFactory.Anchor(header.rectTransform, new Vector2(0.5f, 1f));
        header.rectTransform.anchoredPosition = new Vector2(0, -126);
        // Two nested circle masks draw the badge: a rose disc of 124 px with a blush disc of 114
        // px centred on it, which leaves a rim of (124 - 114) / 2 = 5 px.
        var ring = UiFactory.Node("IdolRing", header.transform, new Vector2(-270, 0), new Vector2(124, 124));
        ring.gameObject.AddComponent<CircleMask>();
        var ringFill = Img("Fill", ring, Vector2.zero, Vector2.zero, Palette.Rose);
        UiFactory.Fill(ringFill.rectTransform);
        var inner = UiFactory.Node("IdolInner", ring, Vector2.zero, new Vector2(114, 114));
        inner.gameObject.AddComponent<CircleMask>();
        var innerFill = Img("Fill", inner, Vector2.zero, Vector2.zero, Palette.Blush);
        UiFactory.Fill(innerFill.rectTransform);
        // the figure framed head and shoulders, as the shared round idol badges frame it
        wl.charactorIdol = WidgetPrefabs.BuildFigure(inner, new Vector2(0, -196f * HeaderFigureScale - 4f), HeaderFigureScale);
        // The flat portrait shares the inner circle with the figure and starts hidden, so the
        // figure is what shows at first.
        wl.bgImage = Img("Portrait", inner, Vector2.zero, new Vector2(114, 114));
        wl.bgImage.preserveAspect = true;
        wl.bgImage.gameObject.SetActive(false);

        Label("RankTitle", header.transform, "그룹 순위", new Vector2(-110, 36), new Vector2(160, 34), 20, TextAnchor.MiddleLeft, Palette.SoftInk);
        wl.rankNum = Label("RankNum", header.transform, "", new Vector2(-110, -6), new Vector2(170, 44), 30, TextAnchor.MiddleLeft, Palette.Ink, true);
        wl.rankPoint = Label("RankPoint", header.transform, "", new Vector2(-110, -44), new Vector2(170, 30), 20, TextAnchor.MiddleLeft, Palette.Rose, true);
        wl.rankPoint.fit = TextFit.OneLine;
        Label("HPTitle", header.transform, "그룹 컨디션", new Vector2(170, 30), new Vector2(260, 34), 20, TextAnchor.MiddleLeft, Palette.SoftInk);
        wl.groupHP = WidgetPrefabs.Gauge("GroupHP", header.transform, new Vector2(170, -14), new Vector2(260, 30), Palette.Mint);
        mgr.rankNews = Img("RankNews", header.transform, new Vector2(-30, 44), new Vector2(58, 30), Palette.Rose, WidgetPrefabs.Skin("name_back")).gameObject;
        Label("New", mgr.rankNews.transform, "NEW", Vector2.zero, new Vector2(56, 28), 16, TextAnchor.MiddleCenter, Color.white, true);
        mgr.rankNews.SetActive(false);

        // bottom: ranking, goals, home on the left, the dice on the right
        var bottom = UiFactory.Node("Bottom", layer, Vector2.zero, new Vector2(720, 220));
        UiFactory.Anchor(bottom, new Vector2(0.5f, 0f));
        bottom.anchoredPosition = new Vector2(0, 12);
        // The three buttons stand 124 px apart (-290, -166, -42); at 112 px wide that leaves 12 px
        // between neighbours.
        mgr.rankButton = RoundButton("RankButton", bottom, "랭킹", "icon/row_3", new Vector2(-290, -30), mgr.ClickRank, out var rankLock);
        mgr.orderButton = RoundButton("OrderButton", bottom, "목표", "icon/goal_done", new Vector2(-166, -30), mgr.ClickOrderView, out var orderLock);
        mgr.homeButton = RoundButton("HomeButton", bottom, "홈", null, new Vector2(-42, -30), mgr.ClickHome, out var homeLock);
        LockMarks.Add((mgr.rankButton, rankLock));
        LockMarks.Add((mgr.orderButton, orderLock));
        LockMarks.Add((mgr.homeButton, homeLock));
        // ToArray gives the component its own copy, so clearing the shared list on the next line
        // does not empty its marks.
        layer.gameObject.AddComponent<LockMarkSync>().marks = LockMarks.ToArray();
        LockMarks.Clear();

        // The dice button is assembled by hand from an image and a Button rather than taken from
        // SkinButton, so its target graphic and click sound are set explicitly.
        var diceBack = Img("DiceButton", bottom, new Vector2(250, 10), new Vector2(190, 190), Color.white, WidgetPrefabs.Skin("popup"), touch: true);
        var diceBtn = diceBack.gameObject.AddComponent<Button>();
        diceBtn.targetGraphic = diceBack;
        diceBtn.onClick.AddListener(wl.PlayScheduleDice);
        wl.diceButton = diceBtn;
        WidgetPrefabs.AddClickSound(diceBtn);
        wl._diceSTOP = Resources.LoadSprite("ui/dice_stop");
        wl.diceImage = Img("Dice", diceBack.transform, new Vector2(0, 14), new Vector2(128, 128), Color.white, wl._diceSTOP);
        wl._diceAni = wl.diceImage.gameObject.AddComponent<Animator>();
        wl._diceAni.runtimeAnimatorController = AnimatorController.Load("ui/dice_roll");
        // The animator starts disabled so that the still sprite set above stays on the dice until
        // a roll enables it.
        wl._diceAni.enabled = false;
        // while walking, the steps left show where the cost is shown at rest
        var steps = Img("StepsLeft", diceBack.transform, new Vector2(0, -70), new Vector2(150, 34), Palette.Sky, WidgetPrefabs.Skin("name_back"));
        wl._diceNum_text = Label("Steps", steps.transform, "", new Vector2(-36, 0), new Vector2(50, 32), 24, TextAnchor.MiddleRight, Color.white, true);
        Label("Unit", steps.transform, "칸 남음", new Vector2(30, 0), new Vector2(76, 30), 18, TextAnchor.MiddleLeft, Color.white, true);
        steps.gameObject.SetActive(false);
        wl.stepsLeft = steps.gameObject;
        var cost = Img("CostHint", diceBack.transform, new Vector2(0, -70), new Vector2(120, 34), Palette.Rose, WidgetPrefabs.Skin("name_back"));
        // The cost is fixed text, not read from a value, so it does not follow a change of the
        // real cost by itself.
        Label("Cost", cost.transform, "BP -2", Vector2.zero, new Vector2(116, 30), 20, TextAnchor.MiddleCenter, Color.white, true);
        wl._diceCostBPInfo = cost.gameObject;

        // shown instead of the board while there is none
        var empty = Img("EmptyBoard", layer, new Vector2(0, 40), new Vector2(600, 340), Color.white, WidgetPrefabs.Skin("popup"), touch: true);
        Label("Title", empty.transform, "시즌 보드가 없습니다", new Vector2(0, 110), new Vector2(540, 50), 30, TextAnchor.MiddleCenter, Palette.Ink, true);
        Label("Text", empty.transform, "시즌 디자인을 고르면 새 시즌 보드가 만들어지고\n주사위를 굴려 일정을 진행할 수 있어요", new Vector2(0, 20),
            new Vector2(540, 100), 22, TextAnchor.MiddleCenter, Palette.SoftInk);
        wl.designButton = WidgetPrefabs.SkinButton("DesignButton", empty.transform, "시즌 디자인 고르기", new Vector2(0, -100), new Vector2(300, 72), () => wl.SetupDesign(false));
        var designLock = Img("Lock", wl.designButton.transform, new Vector2(136, 24), new Vector2(40, 40), Color.white, WidgetPrefabs.Icon("lock")).gameObject;
        designLock.SetActive(false);
        // The design button is created after the sync component took its array, so its pair is
        // appended by replacing the array with a longer one. This relies on the LockMarkSync added
        // to the same layer earlier in this method.
        layer.gameObject.GetComponent<LockMarkSync>()!.marks = layer.gameObject.GetComponent<LockMarkSync>()!.marks.Append((wl.designButton, designLock)).ToArray();
        empty.gameObject.SetActive(false);
        wl.emptyBoard = empty.gameObject;
        return wl;
    }

    /// <summary>
    /// Scratch list that collects button and lock pairs while the bottom row is built; it is
    /// emptied once they are handed over, so a later build does not inherit old buttons.
    /// </summary>
    private static readonly List<(Button, GameObject)> LockMarks = new();

    /// <summary>
    /// Lays out the controls above and below the stage view, with sizes derived from StageViewport
    /// so that they follow the view when it is moved or resized.
    /// </summary>
    private static UI_Report BuildStagePanel(Transform canvas, UImgr_play mgr, StageManager stage)
    {
        var layer = Layer("StagePanel", canvas);
        var rp = layer.gameObject.AddComponent<UI_Report>();
        rp._root = mgr;
        rp.p_StageManager = stage;
        // StageViewport holds fractions of the screen height measured from the bottom, turned here
        // into pixels of a 1280 px high layout. For example, y 0.4 and height 0.4 give a bottom of
        // 512 and a top of 1024.
        float viewTop = (StageViewport.y + StageViewport.height) * 1280f, viewBottom = StageViewport.y * 1280f;

        // the title strip between the top bar and the stage
        var strip = Img("TitleStrip", layer, new Vector2(0, (viewTop + 1164f) / 2f - 640f), new Vector2(720, 1164f - viewTop), Palette.Ink, touch: true);
        rp.reportTitle = Label("Title", strip.transform, "", Vector2.zero, new Vector2(690, 56), 28, TextAnchor.MiddleCenter, Color.white, true);

        // under the stage: progress, the rating and the pause button
        var panel = Img("Info", layer, new Vector2(0, viewBottom / 2f - 640f), new Vector2(720, viewBottom), Palette.Cream, touch: true);
        // Half the panel's height, so "top - n" places a child n px below the panel's upper edge.
        // The pause button's lower edge lies 420 + 40 = 460 px down, so the panel must be at least
        // that high to contain it.
        float top = viewBottom / 2f;
        Label("ProgressTitle", panel.transform, "일정 진행", new Vector2(-250, top - 70), new Vector2(160, 34), 22, TextAnchor.MiddleLeft, Palette.SoftInk, true);
        rp.playStateScorllbar = WidgetPrefabs.Gauge("Progress", panel.transform, new Vector2(60, top - 70), new Vector2(460, 28), Palette.Sky);

        var rating = Img("Rating", panel.transform, new Vector2(0, top - 230), new Vector2(680, 170), Color.white, WidgetPrefabs.Skin("panel"));
        Label("RatingTitle", rating.transform, "평가", new Vector2(-270, 44), new Vector2(100, 40), 26, TextAnchor.MiddleLeft, Palette.Ink, true);
        rp.ratingPersent = WidgetPrefabs.BuildCountingText(rating.transform, new Vector2(-40, 44), new Vector2(260, 56), 40, TextAnchor.MiddleLeft);
        rp.ratingPersent.changeText!.color = Palette.Rose;
        rp.ratingData = WidgetPrefabs.BuildCountingText(rating.transform, new Vector2(200, 44), new Vector2(240, 40), 22, TextAnchor.MiddleRight);
        rp.ratingData.changeText!.color = Palette.SoftInk;
        rp.ratingSC = WidgetPrefabs.Gauge("RatingGauge", rating.transform, new Vector2(0, -30), new Vector2(620, 36), Palette.Rose);
        // Keeping the whole box lets the title, both numbers and the gauge be shown or hidden
        // together.
        rp.ratingLayer = rating.gameObject;

        var pause = WidgetPrefabs.SkinButton("PauseButton", panel.transform, "일시정지", new Vector2(0, top - 420), new Vector2(260, 80), mgr.ClickTurnPlayStop, blue: true, fontSize: 26);
        rp.pauseButton = pause.gameObject;
        // The caption is kept apart from the button so that its text can be changed later.
        rp.pauseLabel = UiFactory.LabelOf(pause);
        pause.gameObject.SetActive(false);
        layer.gameObject.SetActive(false);
        return rp;
    }

    /// <summary>
    /// Builds the overlay for the dice throw. Actors, animators and share texts are parallel
    /// arrays: index i means the same die in all three, so their order must stay equal.
    /// </summary>
    private static PopupDiceMOVE BuildDicePopup(Transform canvas, Camera boardCam, GameObject diceStage, ActorItem[] actors)
    {
        var layer = Layer("DicePopup", canvas);
        var popup = layer.gameObject.AddComponent<PopupDiceMOVE>();
        popup._diceStage = diceStage;
        popup.actor = actors.Cast<ActorItem?>().ToArray();
        popup.animator = actors.Select(a => a.animator).ToArray();
        // the dice stage sits at the board camera's centre, the screen's centre
        float ppu = 1280f / (2f * MathF.Tan(17f * Mathf.Deg2Rad) * BoardCameraDistance);
        var texts = new Text?[actors.Length];
        for (int i = 0; i < actors.Length; i++)
        {
            // DiceSpots needs an entry for every actor, since a shorter list would throw here.
            var spot = DiceSpots[i];
            // The text is placed half a world unit below its die's spot: with 209 px per unit, a
            // spot at (1, 0) puts it at about (209, -105).
            var t = Label("Share" + i, layer, "", new Vector2(spot.x * ppu, (spot.y - 0.5f) * ppu), new Vector2(120, 50), 36, TextAnchor.MiddleCenter, Palette.Rose, true);
            t.effect = Text.Effect.Outline;
            t.effectColor = Color.white;
            t.gameObject.SetActive(false);
            texts[i] = t;
        }
        popup.moveNumText = texts;
        Label("DiceTitle", layer, "주사위", new Vector2(-240, 0.3f * ppu), new Vector2(160, 44), 26, TextAnchor.MiddleCenter, Palette.Ink, true);
        popup.totalNum = WidgetPrefabs.BuildCountingText(layer, new Vector2(240, 0.3f * ppu), new Vector2(160, 56), 44);
        popup.totalNum.changeText!.color = Palette.Rose;
        layer.gameObject.SetActive(false);
        return popup;
    }
}

/// <summary>Shows each button's lock mark while the button is locked.</summary>
public class LockMarkSync : Component
{
    /// <summary>
    /// Starts as an empty array, so Update has nothing to do until the pairs are assigned.
    /// </summary>
    public (Button button, GameObject mark)[] marks = Array.Empty<(Button, GameObject)>();

    protected override void Update()
    {
        // A mark should be the opposite of its button's interactable state, so equal values mean
        // it is out of date. When a button locks, both are false and the mark is switched on; once
        // they differ, nothing is written. Pairs with a missing button or mark are skipped.
        foreach (var (b, m) in marks)
            if (b && m && m.activeSelf == b.interactable) m.SetActive(!b.interactable);
    }
}
