/*
 * Assembles the colour picker's panel and wires it to a single ColorPicker component, which is
 * handed back to the caller. Input reaches that component by three paths: the field through its
 * ColorPickerField, the slider through PickBrightness and the ready colours through PickSwatch.
 * The component goes on the panel before the parts, because the field, the slider and the swatch
 * buttons all need a reference to it. No starting colour is picked here.
 */
using Backstage.Engine;
using Backstage.Platform;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Stage;

public static partial class WidgetPrefabs
{
    /// <summary>A few colours ready to pick: hair browns and blondes, skin tones, and bright outfit colours.</summary>
    public static readonly Color[] PickerSwatches =
    {
        new(0.18f, 0.14f, 0.16f, 1), new(0.35f, 0.22f, 0.18f, 1), new(0.62f, 0.42f, 0.26f, 1), new(0.95f, 0.78f, 0.45f, 1),
        new(1f, 0.89f, 0.80f, 1), new(0.93f, 0.76f, 0.62f, 1), new(0.72f, 0.52f, 0.40f, 1), new(1f, 1f, 1f, 1),
        new(1f, 0.44f, 0.57f, 1), new(0.49f, 0.78f, 1f, 1), new(0.58f, 0.44f, 0.91f, 1), new(0.49f, 0.88f, 0.71f, 1),
    };

    /// <summary>
    /// The colour picker on a popup panel: the hue-and-saturation field, the brightness slider, the
    /// picked colour, a row of ready colours and a close button calling <paramref name="onClose"/>.
    /// </summary>
    public static ColorPicker BuildColorPicker(Transform parent, Vector2 pos, Action? onClose)
    {
        var panel = Img("ColorPicker", parent, pos, new Vector2(640, 520), Color.white, Skin("popup"), touch: true);
        var picker = panel.gameObject.AddComponent<ColorPicker>();
        Label("Title", panel.transform, "색상 선택", new Vector2(-120, 214), new Vector2(320, 48), 30, TextAnchor.MiddleLeft, Palette.Ink, true);

        var field = Img("Field", panel.transform, new Vector2(-60, 70), new Vector2(440, 220), Color.white, ColorPicker.FieldSprite(), touch: true);
        field.gameObject.AddComponent<ColorPickerField>().picker = picker;
        picker.field = field;
        // The ring is a child of the panel, not of the field, so its position is measured from the
        // panel's centre. Created after the field, it draws on top, and it takes no touches so
        // that a press on it still reaches the field.
        var ring = Img("Marker", panel.transform, Vector2.zero, new Vector2(30, 30), Color.white, Resources.LoadSprite("ui/cursor"));
        ring.raycastTarget = false;
        picker.marker = ring.rectTransform;

        var preview = Img("Preview", panel.transform, new Vector2(232, 110), new Vector2(116, 116), Color.white, Skin("panel"));
        picker.preview = preview;
        Label("Now", panel.transform, "선택한 색", new Vector2(232, 30), new Vector2(150, 32), 20, TextAnchor.MiddleCenter, Palette.SoftInk);

        // brightness: a track with a handle, dark on the left
        Label("Dark", panel.transform, "어둡게", new Vector2(-262, -72), new Vector2(90, 30), 18, TextAnchor.MiddleCenter, Palette.SoftInk);
        Label("Bright", panel.transform, "밝게", new Vector2(196, -72), new Vector2(90, 30), 18, TextAnchor.MiddleCenter, Palette.SoftInk);
        var track = Img("Brightness", panel.transform, new Vector2(-34, -72), new Vector2(360, 30), Palette.Grey, Skin("gauge_back"), touch: true);
        // The handle's area is 10 units shorter than the track at each end: (360 - 340) / 2.
        var handleArea = UiFactory.Node("HandleArea", track.transform, Vector2.zero, new Vector2(340, 30));
        var handle = Img("Handle", handleArea, Vector2.zero, new Vector2(36, 44), Palette.Rose, Skin("name_back"), touch: true);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = handle;
        slider.minValue = 0; slider.maxValue = 1;
        // Full brightness is set before the listener is added and without notifying, so building
        // the panel doesn't count as a pick.
        slider.SetValueWithoutNotify(1);
        picker.brightness = slider;
        slider.onValueChanged.AddListener(picker.PickBrightness);

        var swatches = new List<Button?>();
        for (int i = 0; i < PickerSwatches.Length; i++)
        {
            // A local copy for the click handler: capturing i instead would leave all handlers
            // reading its value after the loop, one past the last colour.
            var c = PickerSwatches[i];
            // Centres run from -275 to -275 + 11 * 50 = 275, which fills the 640-wide panel with 8
            // units between swatches. A thirteenth would be centred at 325, beyond the edge at
            // 320.
            var b = UiFactory.Button("Swatch" + i, panel.transform, "", new Vector2(-275 + i * 50, -144), new Vector2(42, 42), () => picker.PickSwatch(c), c, Skin("panel"));
            swatches.Add(b);
        }
        picker.swatches = swatches.ToArray();
        // Hiding or removing the panel is left to onClose.
        SkinButton("Close", panel.transform, "완료", new Vector2(0, -214), new Vector2(220, 68), onClose, blue: true, fontSize: 26);
        return picker;
    }
}
