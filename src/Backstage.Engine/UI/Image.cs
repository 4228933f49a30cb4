namespace Backstage.Engine;

/// <summary>
/// A picture in a UI rectangle. Simple stretches the sprite over the rectangle (or fits it inside
/// with <see cref="preserveAspect"/>); Sliced keeps the sprite's border at its pixel size and
/// stretches the middle (panels); Filled shows a part of it, horizontally or vertically, by
/// <see cref="fillAmount"/> (gauges). Without a sprite the rectangle is filled with the colour.
/// </summary>
public class Image : Graphic, IAnimatableGraphic
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical }
    /// <summary>Where a fill starts: 0 left (horizontal) or bottom (vertical), 1 right or top.</summary>
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }

    private Sprite? _sprite;
    public Type type = Type.Simple;
    public bool preserveAspect;
    public bool fillCenter = true;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0 starts at the left (or bottom), 1 at the right (or top).</summary>
    public int fillOrigin;
    private float _fillAmount = 1f;

    public Sprite? sprite { get => _sprite; set => _sprite = value; }
    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }
    public bool hasBorder => _sprite != null && (_sprite.border.left > 0 || _sprite.border.right > 0 || _sprite.border.top > 0 || _sprite.border.bottom > 0);

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        var rt = rectTransform;
        rt.SetSizeWithCurrentAnchors(0, _sprite.rect.width * 100f / _sprite.pixelsPerUnit);
        rt.SetSizeWithCurrentAnchors(1, _sprite.rect.height * 100f / _sprite.pixelsPerUnit);
    }

    protected internal override void OnDraw(UIDraw draw)
    {
        var r = rectTransform.rect;
        var tint = drawColor; tint.a *= draw.Alpha;
        if (tint.a <= 0f || r.width <= 0 || r.height <= 0) return;
        if (_sprite == null)
        {
            if (type == Type.Filled) r = FillPart(r, r, out _);
            draw.FillRect(r, tint);
            return;
        }
        var src = _sprite.rect;
        switch (type)
        {
            case Type.Sliced when hasBorder:
                DrawSliced(draw, src, r, tint);
                break;
            case Type.Filled:
            {
                var dst = preserveAspect ? Fit(r, src) : r;
                var part = FillPart(dst, src, out var srcPart);
                if (part.width > 0 && part.height > 0) draw.DrawTexture(_sprite.texture, srcPart, part, tint);
                break;
            }
            default:
                draw.DrawTexture(_sprite.texture, src, preserveAspect ? Fit(r, src) : r, tint);
                break;
        }
    }

    /// <summary>The largest rectangle of the sprite's shape centred in r.</summary>
    private static Rect Fit(Rect r, Rect src)
    {
        if (src.width <= 0 || src.height <= 0) return r;
        float aspect = src.width / src.height;
        float w = r.width, h = r.height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.center.x - w / 2, r.center.y - h / 2, w, h);
    }

    private Rect FillPart(Rect dst, Rect src, out Rect srcPart)
    {
        float f = _fillAmount;
        srcPart = src;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = dst.width * f, sw = src.width * f;
            if (fillOrigin == 1) { srcPart = new Rect(src.xMax - sw, src.y, sw, src.height); return new Rect(dst.xMax - w, dst.y, w, dst.height); }
            srcPart = new Rect(src.x, src.y, sw, src.height);
            return new Rect(dst.x, dst.y, w, dst.height);
        }
        float hh = dst.height * f, sh = src.height * f;
        if (fillOrigin == 1) { srcPart = new Rect(src.x, src.yMax - sh, src.width, sh); return new Rect(dst.x, dst.yMax - hh, dst.width, hh); }
        srcPart = new Rect(src.x, src.y, src.width, sh);
        return new Rect(dst.x, dst.y, dst.width, hh);
    }

    private void DrawSliced(UIDraw draw, Rect src, Rect r, Color tint)
    {
        // on the stack: panels are drawn every frame
        Span<(Rect src, Rect dst)> parts = stackalloc (Rect, Rect)[9];
        int n = Slices(src, r, parts);
        for (int k = 0; k < n; k++) draw.DrawTexture(_sprite!.texture, parts[k].src, parts[k].dst, tint);
    }

    /// <summary>
    /// What a sliced image draws for its rectangle now: up to nine parts, each a rectangle of the
    /// sprite's texture (pixels, y up) and the local rectangle it is drawn into. The count is returned.
    /// </summary>
    public int SlicedParts(Span<(Rect src, Rect dst)> parts)
        => _sprite == null || !hasBorder ? 0 : Slices(_sprite.rect, rectTransform.rect, parts);

    private int Slices(Rect src, Rect r, Span<(Rect src, Rect dst)> parts)
    {
        var b = _sprite!.border;
        float unit = 100f / _sprite.pixelsPerUnit; // canvas units per sprite pixel
        float l = b.left * unit, rr = b.right * unit, bt = b.bottom * unit, tp = b.top * unit;
        // a rectangle smaller than its borders shrinks them in proportion
        if (l + rr > r.width && l + rr > 0) { float k = r.width / (l + rr); l *= k; rr *= k; }
        if (bt + tp > r.height && bt + tp > 0) { float k = r.height / (bt + tp); bt *= k; tp *= k; }
        Span<float> dx = stackalloc float[] { r.x, r.x + l, r.xMax - rr, r.xMax };
        Span<float> dy = stackalloc float[] { r.y, r.y + bt, r.yMax - tp, r.yMax };
        Span<float> sx = stackalloc float[] { src.x, src.x + b.left, src.xMax - b.right, src.xMax };
        Span<float> sy = stackalloc float[] { src.y, src.y + b.bottom, src.yMax - b.top, src.yMax };
        int n = 0;
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                var d = new Rect(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                var s = new Rect(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                if (d.width <= 0 || d.height <= 0 || s.width <= 0 || s.height <= 0 || n >= parts.Length) continue;
                parts[n++] = (s, d);
            }
        return n;
    }
}
