using Backstage.Engine;

namespace Backstage.Platform;

/// <summary>
/// The colour picker control: a hue-and-saturation field (hue across, saturation up), a
/// brightness slider and a row of ready colours. A screen shows and hides it, gives it a starting
/// colour (shown, never reported as a pick), and hears every colour the player picks, while
/// dragging too, through <see cref="onColorChanged"/> as red, green, blue and alpha.
/// </summary>
public class ColorPicker : Component
{
    /// <summary>The hue-and-saturation field (its picture is drawn once, at full brightness).</summary>
    public Image? field;
    /// <summary>The ring that marks the picked hue and saturation on the field.</summary>
    public RectTransform? marker;
    public Slider? brightness;
    /// <summary>The picked colour.</summary>
    public Image? preview;
    /// <summary>Ready colours; a tap picks the swatch's colour.</summary>
    public Button?[] swatches = Array.Empty<Button?>();

    /// <summary>Fired with each colour the player picks (never for a starting colour given by code).</summary>
    public event Action<Color>? onColorChanged;

    public float hue;
    public float saturation;
    public float value = 1f;

    public Color CurrentColor => FromHsv(hue, saturation, value);

    public bool IsShown => gameObject.activeSelf;

    public void Show(bool on) => gameObject.SetActive(on);

    /// <summary>Shows a colour without reporting it.</summary>
    public void SetStartColor(Color c)
    {
        ToHsv(c, out hue, out saturation, out value);
        brightness?.SetValueWithoutNotify(value);
        Refresh();
    }

    /// <summary>The player touched the field at a point of it (0..1 each way).</summary>
    public void PickOnField(Vector2 normalised)
    {
        hue = Mathf.Clamp01(normalised.x);
        saturation = Mathf.Clamp01(normalised.y);
        // a pick on the field of a black colour would show nothing: bring the brightness up
        if (value < 0.05f) { value = 1f; brightness?.SetValueWithoutNotify(value); }
        Picked();
    }

    public void PickBrightness(float v)
    {
        value = Mathf.Clamp01(v);
        Picked();
    }

    public void PickSwatch(Color c)
    {
        ToHsv(c, out hue, out saturation, out value);
        brightness?.SetValueWithoutNotify(value);
        Picked();
    }

    private void Picked()
    {
        Refresh();
        onColorChanged?.Invoke(CurrentColor);
    }

    private void Refresh()
    {
        if (field != null) field.color = new Color(value, value, value, 1f);
        if (preview != null) preview.color = CurrentColor;
        if (marker != null && field != null)
        {
            var r = field.rectTransform.rect;
            marker.anchoredPosition = new Vector2(r.xMin + hue * r.width, r.yMin + saturation * r.height) + field.rectTransform.anchoredPosition;
        }
    }

    // ---- colour maths ----

    public static Color FromHsv(float h, float s, float v)
    {
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p, 1),
            1 => new Color(q, v, p, 1),
            2 => new Color(p, v, t, 1),
            3 => new Color(p, q, v, 1),
            4 => new Color(t, p, v, 1),
            _ => new Color(v, p, q, 1),
        };
    }

    public static void ToHsv(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        v = max;
        float d = max - min;
        s = max <= 0 ? 0 : d / max;
        if (d <= 0) { h = 0; return; }
        if (max == c.r) h = (c.g - c.b) / d % 6f;
        else if (max == c.g) h = (c.b - c.r) / d + 2f;
        else h = (c.r - c.g) / d + 4f;
        h /= 6f;
        if (h < 0) h += 1f;
    }

    /// <summary>The field's picture: hue across, saturation up, full brightness.</summary>
    public static Sprite? FieldSprite(int w = 96, int h = 48)
    {
        var tex = new Texture(w, h) { name = "colorpicker_field" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                tex.SetPixel32(x, y, FromHsv(x / (float)(w - 1), y / (float)(h - 1), 1f));
        return Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f));
    }
}

/// <summary>Passes touches on the picker's field to the picker as a point of the field (0..1 each way).</summary>
public class ColorPickerField : Component, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler
{
    public ColorPicker? picker;

    public void OnPointerDown(PointerEventData e) => Follow(e.position);
    public void OnInitializePotentialDrag(PointerEventData e) { }
    public void OnDrag(PointerEventData e) => Follow(e.position);

    private void Follow(Vector2 screen)
    {
        if (picker == null || transform is not RectTransform rt) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, out var local)) return;
        var r = rt.rect;
        if (r.width <= 0 || r.height <= 0) return;
        picker.PickOnField(new Vector2((local.x - r.xMin) / r.width, (local.y - r.yMin) / r.height));
    }
}
