using Backstage.Engine;
using Backstage.Stage;
using static Backstage.Stage.WidgetPrefabs;
using static Backstage.Stage.Palette;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Screens;

/// <summary>The pieces the picture editors' layouts share: the scale slider, the big picture's stage, the crop box and its frame.</summary>
internal static class EditPrefabs
{
    /// <summary>The size of the profile card's photo area, which the big framing is made for.</summary>
    public static readonly Vector2 PhotoArea = new(680, 586);
    /// <summary>The side of the crop frame at scale 1.</summary>
    public const float FrameSide = 200f;

    /// <summary>
    /// The opening both editor scenes share: the camera, the canvas carrying the editor, and the
    /// home layer with its title and the profile card at <paramref name="cardScale"/>.
    /// </summary>
    public static (Transform canvas, T editor, RectTransform home, ProfileCardObj card) Opening<T>(string title, Vector2 cardPos, float cardScale) where T : Component, new()
    {
        ScreenKit.MainCamera(new Color(0.98f, 0.92f, 0.95f, 1f));

        var canvas = UiFactory.Canvas("Canvas").transform;
        var editor = canvas.gameObject.AddComponent<T>();

        var home = UiFactory.Node("HomeLayer", canvas, Vector2.zero, Vector2.zero);
        UiFactory.Fill(home);
        Label("Title", home, title, P(360, 1120), new Vector2(600, 56), 34, TextAnchor.MiddleCenter, Ink, true);
        var card = BuildProfileCard(home, cardPos);
        card.transform.localScale = new Vector3(cardScale, cardScale, 1f);
        return (canvas, editor, home, card);
    }

    /// <summary>A caption and a scale slider calling <paramref name="onChange"/> on every value change.</summary>
    public static Slider ScaleSlider(Transform parent, string name, Vector2 pos, float width, float min, float max, Action<float> onChange)
    {
        Label(name + "Caption", parent, "크기", pos + new Vector2(-width / 2f - 50, 0), new Vector2(90, 40), 24, TextAnchor.MiddleCenter, SoftInk, true);
        var track = Img(name, parent, pos + new Vector2(30, 0), new Vector2(width, 34), Color.white, Skin("gauge_back"), touch: true);
        var fillArea = UiFactory.Node("FillArea", track.transform, Vector2.zero, new Vector2(width - 12, 22));
        var fill = Img("Fill", fillArea, Vector2.zero, Vector2.zero, Pink, Skin("gauge_fill"));
        UiFactory.Fill(fill.rectTransform);
        var handleArea = UiFactory.Node("HandleArea", track.transform, Vector2.zero, new Vector2(width - 30, 34));
        var handle = Img("Handle", handleArea, Vector2.zero, new Vector2(44, 56), Rose, Skin("panel"), touch: true);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = handle;
        slider.minValue = min;
        slider.maxValue = max;
        slider.SetValueWithoutNotify(0.5f);
        slider.onValueChanged.AddListener(v => onChange(v));
        return slider;
    }

    /// <summary>
    /// The big picture's stage, shaped as the profile card's photo area: a clipped pale ground, the
    /// picture (centred; it takes no touches), the overlay, and the invisible surface that takes the drags.
    /// </summary>
    public static (Image picture, Image overlay, Image touchArea) BigStage(Transform parent, Vector2 pos, string overlaySkin = "gradient")
    {
        var area = Img("PhotoArea", parent, pos, PhotoArea, Blush, touch: false);
        area.gameObject.AddComponent<Mask>();
        var picture = Img("Picture", area.transform, Vector2.zero, new Vector2(100, 100));
        picture.enabled = false;
        var overlay = Overlay("Gradient", area.transform, overlaySkin);
        overlay.gameObject.SetActive(true);
        var touch = TouchArea(area.transform);
        return (picture, overlay, touch);
    }

    /// <summary>A surface over its parent that takes touches and shows nothing.</summary>
    public static Image TouchArea(Transform parent)
    {
        var touch = Img("TouchArea", parent, Vector2.zero, Vector2.zero, new Color(1, 1, 1, 0), touch: true);
        UiFactory.Fill(touch.rectTransform);
        return touch;
    }

    /// <summary>
    /// The crop box: a clipped ground, the picture fitted into it (centred), the square frame over
    /// it (positioned from the picture's centre), and the surface that takes the drags.
    /// </summary>
    public static (Image picture, RectTransform frame, Image touchArea) CropBox(Transform parent, Vector2 pos, Vector2 size)
    {
        var box = Img("CropBox", parent, pos, size, Blush, Skin("panel"));
        box.gameObject.AddComponent<Mask>();
        var picture = Img("Picture", box.transform, Vector2.zero, Vector2.zero);
        picture.enabled = false;
        var frame = Img("Frame", box.transform, Vector2.zero, new Vector2(FrameSide, FrameSide), Color.white, FrameSprite());
        var touch = TouchArea(box.transform);
        return (picture, frame.rectTransform, touch);
    }

    private static Sprite? _frameSprite;

    /// <summary>The crop frame: a clear square with a white-edged rose line and bold corners.</summary>
    public static Sprite? FrameSprite()
    {
        if (_frameSprite != null && _frameSprite.texture.Pixels.Length > 0) return _frameSprite;
        const int n = 200;
        var tex = new Texture(n, n) { name = "crop_frame" };
        var rose = (Color32)Rose;
        var white = new Color32(255, 255, 255, 230);
        var shade = new Color32(0, 0, 0, 38);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int edge = Math.Min(Math.Min(x, y), Math.Min(n - 1 - x, n - 1 - y));
                bool corner = (x < 40 || x >= n - 40) && (y < 40 || y >= n - 40);
                Color32 c = default;
                if (edge < 2) c = white;
                else if (edge < 5 || (corner && edge < 9)) c = rose;
                else if (edge < 7) c = white;
                else c = shade;
                tex.SetPixel32(x, y, c);
            }
        _frameSprite = Sprite.Create(tex, new Rect(0, 0, n, n), new Vector2(0.5f, 0.5f));
        return _frameSprite;
    }

    /// <summary>A view's title at the top of the panel body.</summary>
    public static Text ViewTitle(Transform parent, string text, float y)
        => Label("Title", parent, text, new Vector2(0, y), new Vector2(600, 56), 34, TextAnchor.MiddleCenter, Ink, true);

    /// <summary>A hint line under a stage.</summary>
    public static Text Hint(Transform parent, string text, Vector2 pos, float width = 620)
        => Label("Hint", parent, text, pos, new Vector2(width, 60), 21, TextAnchor.MiddleCenter, SoftInk);

    /// <summary>A message popup over the screen: the message (its first child's text) and an OK button that hides it.</summary>
    public static GameObject MessagePopup(Transform canvas, string name)
    {
        var cover = Img(name, canvas, Vector2.zero, Vector2.zero, new Color(0.25f, 0.15f, 0.3f, 0.35f), touch: true);
        UiFactory.Fill(cover.rectTransform);
        var box = Img("Box", cover.transform, new Vector2(0, 40), new Vector2(600, 330), Color.white, Skin("popup"), touch: true);
        var text = Label("Message", box.transform, "", new Vector2(0, 50), new Vector2(520, 170), 28, TextAnchor.MiddleCenter, Ink);
        text.supportRichText = true;
        text.fit = TextFit.Wrap;   // a message names the idol or the group
        // the text goes first among the children, where the editors look for it
        box.transform.SetParent(cover.transform, false);
        SkinButton("Ok", box.transform, "확인", new Vector2(0, -100), new Vector2(220, 72), () => cover.gameObject.SetActive(false), fontSize: 26);
        cover.gameObject.SetActive(false);
        return cover.gameObject;
    }

    /// <summary>The message text of a popup made by <see cref="MessagePopup"/>.</summary>
    public static Text? PopupText(GameObject? popup) => popup ? popup!.GetComponentInChildren<Text>(true) : null;
}
