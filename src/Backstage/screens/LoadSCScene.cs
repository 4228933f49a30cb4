using Backstage.Engine;
using Backstage.Stage;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Screens;

/// <summary>
/// Lays out the loading scene: the stage backdrop, the chosen idol's portrait over it (hidden until
/// a picture is there), the idol's profile card and the progress bar with its caption.
/// </summary>
public static class LoadSCScene
{

    public static void Build(Scene scene)
    {
        ScreenKit.MainCamera(new Color(0.22f, 0.16f, 0.33f, 1f));

        var canvas = UiFactory.Canvas("Canvas").transform;
        var go = new GameObject("LoadingSceneManager");
        var ui = go.AddComponent<LoadingSceneManager>();

        var stage = Img("Backdrop", canvas, Vector2.zero, Vector2.zero, Color.white, Resources.LoadSprite("stage/back_show"));
        UiFactory.Fill(stage.rectTransform);
        // the portrait fills the screen behind the card, clipped to it
        var frame = UiFactory.Node("PortraitFrame", canvas, Vector2.zero, Vector2.zero);
        UiFactory.Fill(frame);
        frame.gameObject.AddComponent<Mask>();
        var back = Img("BackImg", frame, Vector2.zero, new Vector2(720, 1280), Color.white);
        ui.backImg = back.gameObject;
        var veil = Img("Veil", canvas, Vector2.zero, Vector2.zero, new Color(0.16f, 0.1f, 0.24f, 0.45f));
        UiFactory.Fill(veil.rectTransform);

        var card = WidgetPrefabs.BuildProfileCard(canvas, P(360, 700));
        card.transform.localScale = new Vector3(0.9f, 0.9f, 1);
        ui.profile = card;

        var plate = Img("BarPlate", canvas, P(360, 150), new Vector2(640, 150), Color.white, WidgetPrefabs.Skin("panel_cream"));
        Label("Caption", plate.transform, "시즌을 준비하고 있어요...", new Vector2(0, 30), new Vector2(580, 44), 28, TextAnchor.MiddleCenter, Palette.Ink, true);
        ui.progressBar = WidgetPrefabs.Gauge("ProgressBar", plate.transform, new Vector2(0, -24), new Vector2(560, 34), Palette.Rose);

        // the loading scene takes no press: a clear sheet over everything keeps the card's own buttons still
        var still = Img("NoTouch", canvas, Vector2.zero, Vector2.zero, Color.clear, touch: true);
        UiFactory.Fill(still.rectTransform);
    }
}
