using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Screens;

/// <summary>
/// Lays out the home screen: the company lounge with its walking idols, the top bar, the hint
/// bubbles, the profile card, and the dock at the bottom with the idol strip and the four ways
/// out (group, idol, shop, start). A way whose scene is not in the game yet stays locked.
/// </summary>
public static class MainNewScene
{

    public static void Build(Scene scene)
    {
        ScreenKit.MainCamera(new Color(0.99f, 0.93f, 0.95f, 1f));

        // the lounge fills the screen above the dock; its floor meets the dock's top
        var lounge = new GameObject("Lounge");
        var lr = lounge.AddComponent<SpriteRenderer>();
        lr.sprite = Resources.LoadSprite("stage/back_rest");
        lr.sortingOrder = -100;
        lounge.transform.position = new Vector3(0, 2.2f, 0);

        // the idols walk across the lounge floor, just above the dock
        var crowd = ActorPrefabs.BuildCrowd(null, "ActorManager", figureScale: 1.9f, firstY: 0f, slotStep: -0.35f);
        crowd.transform.localScale = new Vector3(0.2f, 0.2f, 1);
        crowd.transform.position = new Vector3(0, -0.95f, 0);

        var canvas = UiFactory.Canvas("Canvas").transform;
        var go = new GameObject("UIMgr_Main");
        var ui = go.AddComponent<UIMgr_Main>();
        ui.actorMgr = crowd;
        ui.topInfo = WidgetPrefabs.BuildTopInfo(canvas);

        // ---- hints: [0] for a company with no idols, [1] for the others
        ui.helpme[0] = Bubble(canvas, "Help0", "매니저님, 먼저 아이돌을 모집해 주세요!\n아래의 '아이돌' 버튼을 눌러요.");
        ui.helpme[1] = Bubble(canvas, "Help1", "");

        // ---- the dock: the idol strip and the ways out
        var dock = Img("Dock", canvas, P(360, 246), new Vector2(712, 484), Color.white, WidgetPrefabs.Skin("panel_cream"), touch: true);
        Label("StripTitle", dock.transform, "소속 아이돌", new Vector2(-222, 206), new Vector2(220, 40), 24, TextAnchor.MiddleLeft, Palette.SoftInk, true);

        var view = Img("Strip", dock.transform, new Vector2(0, 112), new Vector2(668, 150), new Color(1, 1, 1, 0.7f), WidgetPrefabs.Skin("panel"), touch: true);
        var content = WidgetPrefabs.ScrollGrid(view, horizontal: true, new Vector2(112, 140), new Vector2(6, 0), new RectOffset(12, 0, 5, 0));
        ui._listIdol = content.gameObject;

        // the row template lives apart, hidden; rows are copies of it
        var templates = UiFactory.Node("Templates", canvas, Vector2.zero, Vector2.zero);
        var row = WidgetPrefabs.BuildIdolCircle(templates, Vector2.zero, 150);
        // the strip shows rows at 0.7: a name that stays readable there
        if (row.IdolNameText != null) row.IdolNameText.fontSize = 26;
        row.gameObject.SetActive(false);
        ui._itemIdol = row.gameObject;
        templates.gameObject.SetActive(false);

        var group = WidgetPrefabs.SkinButton("GroupButton", dock.transform, "그룹", new Vector2(-226, -28), new Vector2(206, 96), ui.SceneChage_Group, blue: true, fontSize: 30);
        SceneLock.Add(group, true, ui.CanOpenGroups, SceneNames.Group);
        var idol = WidgetPrefabs.SkinButton("IdolButton", dock.transform, "아이돌", new Vector2(0, -28), new Vector2(206, 96), ui.SceneChage_Idol, blue: true, fontSize: 30);
        SceneLock.Add(idol, true, SceneNames.Idol);
        var shop = WidgetPrefabs.SkinButton("ShopButton", dock.transform, "상점", new Vector2(226, -28), new Vector2(206, 96), ui.Clickmaket, blue: true, fontSize: 30);
        SceneLock.Add(shop, true, SceneNames.Shop);
        var start = WidgetPrefabs.SkinButton("StartButton", dock.transform, "시즌 시작", new Vector2(0, -160), new Vector2(658, 112), ui.SceneChage_Start, fontSize: 38);
        SceneLock.Add(start, false, ui.CanStartSeason, SceneNames.Loading, SceneNames.Play);

        // ---- the profile card, opened from the strip, over the lounge
        var cardLayer = UiFactory.Node("ProfileLayer", canvas, P(360, 836), new Vector2(720, 660));
        var card = WidgetPrefabs.BuildProfileCard(cardLayer, new Vector2(-22, 0));
        card.transform.localScale = new Vector3(0.78f, 0.78f, 1);
        // the close button sits beside the card's top corner, clear of the card's own buttons
        WidgetPrefabs.SkinButton("Close", cardLayer, "×", new Vector2(310, 262), new Vector2(68, 68), ui.HideProfile, blue: true, fontSize: 40);
        ui.profile = card;

        // the shared message popup: a save that fails on this screen is told here
        WidgetPrefabs.BuildLogPopup(canvas);
        WidgetPrefabs.BuildCursorEffect(canvas);
    }

    /// <summary>A speech bubble under the top bar; the text is its child, the bubble its parent.</summary>
    private static Text Bubble(Transform canvas, string name, string text)
    {
        var bubble = Img(name, canvas, P(360, 1052), new Vector2(600, 170), Color.white, Resources.LoadSprite("stage/bubble_chat"));
        var t = Label("Text", bubble.transform, text, new Vector2(0, 14), new Vector2(540, 110), 28, TextAnchor.MiddleCenter, Palette.Ink, true);
        return t;
    }
}
