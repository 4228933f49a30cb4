using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Screens;

/// <summary>
/// Lays out the appearance room: the big figure on the dressing-room floor, the idol's profile
/// card beside it, the six part tabs, the previous/next arrows with the choice count, the
/// no-tail button, the colour swatch, and commit / reset / exit; the colour picker pops up over it.
/// </summary>
public static class ChangeActorScene
{

    /// <summary>
    /// Given in design pixels from the lower-left corner, like the arguments of P, but used for a
    /// world position, so Build converts it separately.
    /// </summary>
    public static readonly Vector2 FigureFeet = new(210, 560);
    public const float FigureScale = 1.05f;

    /// <summary>
    /// The order is a contract: a name's index is the part number passed to ClickPickupPart and the
    /// slot of its button in buttonHigh.
    /// </summary>
    public static readonly string[] TabNames = { "헤어", "꼬리머리", "눈", "입", "의상", "색상" };

    public static void Build(Scene scene)
    {
        ScreenKit.MainCamera(Palette.Blush);

        var go = new GameObject("UIMgr_ActorRoom");
        var sm = go.AddComponent<ShopManager>();
        var ui = go.AddComponent<UIMgr_ActorRoom>();
        ui.sm = sm;
        ui.selectPart = ACTOR_PARTS.PARTS_HAIR;

        var back = new GameObject("RoomBack");
        var br = back.AddComponent<SpriteRenderer>();
        br.sprite = Resources.LoadSprite("stage/back_teach");
        br.sortingOrder = -100;
        back.transform.position = new Vector3(0, 1.6f, 0);
        var actor = ActorPrefabs.BuildActor(null, "Figure", FigureScale);
        actor.transform.position = new Vector3((FigureFeet.x - 360) / 100f, (FigureFeet.y - 640) / 100f, 0);
        ui._actoritem = actor;

        var canvas = UiFactory.Canvas("Canvas").transform;
        ui._topinfo = WidgetPrefabs.BuildTopInfo(canvas);

        // the profile card, small, on the right of the figure
        var cardHolder = UiFactory.Node("ProfileHolder", canvas, P(540, 860), new Vector2(330, 400));
        var card = WidgetPrefabs.BuildProfileCard(cardHolder, Vector2.zero);
        card.transform.localScale = new Vector3(0.46f, 0.46f, 1);
        ui.profile = card;

        // ---- the controls at the bottom
        var panel = Img("Controls", canvas, P(360, 250), new Vector2(712, 420), Color.white, WidgetPrefabs.Skin("panel_cream"), touch: true);
        var tabs = new UiRow(panel.transform, new Vector2(0, 150), 680, 70, spacing: 8);
        for (int i = 0; i < TabNames.Length; i++)
        {
            int part = i;
            // light tabs, so the chosen one shows its orange tint
            var (centre, size) = tabs.Next(tabs.Even(TabNames.Length));
            var b = UiFactory.Button("Tab" + i, panel.transform, TabNames[i], centre, size,
                () => ui.ClickPickupPart(part), Color.white, WidgetPrefabs.Skin("tab_off"), 22, Palette.Ink);
            if (UiFactory.LabelOf(b) is { } label) label.fontStyle = FontStyle.Bold;
            WidgetPrefabs.AddClickSound(b);
            ui.buttonHigh[i] = b.gameObject;
        }
        ui.ctrlButton[0] = WidgetPrefabs.SkinButton("Prev", panel.transform, "◀ 이전", new Vector2(-226, 40), new Vector2(200, 84), ui.ClickPrevButton, fontSize: 28).gameObject;
        ui.ctrlButton[1] = WidgetPrefabs.SkinButton("Next", panel.transform, "다음 ▶", new Vector2(226, 40), new Vector2(200, 84), ui.ClickNextButton, fontSize: 28).gameObject;
        ui.choiceText = Label("Choice", panel.transform, "", new Vector2(0, 62), new Vector2(200, 40), 28, TextAnchor.MiddleCenter, Palette.Ink, true);
        var swatchBack = Img("SwatchBack", panel.transform, new Vector2(0, 14), new Vector2(64, 40), Color.white, WidgetPrefabs.Skin("panel"));
        ui.partColor = Img("Swatch", swatchBack.transform, Vector2.zero, new Vector2(56, 32), Color.white, WidgetPrefabs.Skin("panel"));
        ui.HairTailNone = WidgetPrefabs.SkinButton("NoTail", panel.transform, "꼬리머리 없음", new Vector2(0, -48), new Vector2(260, 64), ui.ClickHairTail_None, blue: true, fontSize: 22).gameObject;

        var row = new UiRow(panel.transform, new Vector2(0, -148), 660, 84, spacing: 16);
        WidgetPrefabs.LabelledButton(row, "Reset", "되돌리기", row.Even(3), ui.ClickReset, blue: true, fontSize: 26);
        WidgetPrefabs.LabelledButton(row, "Commit", "저장", row.Even(3), ui.ClickChangeActor, fontSize: 28);
        WidgetPrefabs.LabelledButton(row, "Exit", "나가기", row.Even(3), ui.ClickExit, blue: true, fontSize: 26);

        // ---- the colour picker and the saved notice, over everything
        ui.colorPicker = WidgetPrefabs.BuildColorPicker(canvas, P(360, 700), ui.ClickCloseColor);
        ui.colorPicker.onColorChanged += ui.SetColor;
        var result = Img("Result", canvas, P(360, 700), new Vector2(460, 240), Color.white, WidgetPrefabs.Skin("popup"), touch: true);
        Label("Text", result.transform, "새 모습을 저장했어요!", new Vector2(0, 40), new Vector2(400, 60), 30, TextAnchor.MiddleCenter, Palette.Ink, true);
        WidgetPrefabs.SkinButton("Close", result.transform, "확인", new Vector2(0, -60), new Vector2(200, 68), ui.ClickCloseResult, blue: true, fontSize: 26);
        ui.resultText = result.gameObject;

        // the shared message popup: a save that fails on this screen is told here
        WidgetPrefabs.BuildLogPopup(canvas);
        WidgetPrefabs.BuildCursorEffect(canvas);
    }
}
