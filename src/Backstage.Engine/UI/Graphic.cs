namespace Backstage.Engine;

/// <summary>
/// Something a canvas draws inside its rectangle: an image or a text. Its colour tints it; a
/// graphic that is a <see cref="raycastTarget"/> catches touches inside its rectangle, so the
/// widgets on it or above it receive them.
/// </summary>
public abstract class Graphic : Component
{
    protected Color _color = Color.white;
    public bool raycastTarget = true;
    /// <summary>The tint of the widget's state (pressed, disabled), over <see cref="color"/>.</summary>
    internal Color _stateTint = Color.white;
    /// <summary>The colour drawn: the graphic's colour with its widget's state tint.</summary>
    protected Color drawColor => _color * _stateTint;

    public virtual Color color { get => _color; set => _color = value; }
    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The outermost canvas above this graphic, or null when it is not under one.</summary>
    public Canvas? canvas => UITree.RootCanvasOf(transform);

    /// <summary>Draws the graphic; <see cref="UIDraw.Matrix"/> maps its local space to the drawing space.</summary>
    protected internal abstract void OnDraw(UIDraw draw);

    /// <summary>True when a point of this graphic's local space catches a touch.</summary>
    public virtual bool Raycast(Vector2 localPoint) => rectTransform.rect.Contains(localPoint);

    /// <summary>Transparency of this graphic alone (before canvas groups), for hit tests and fades.</summary>
    public virtual float alpha => _color.a;
}

/// <summary>What a graphic draws through: the render context, its matrix, and the inherited fade and masks.</summary>
public sealed class UIDraw
{
    public RenderContext Context { get; internal set; } = null!;
    /// <summary>The graphic's local space to the drawing space (design pixels for a screen canvas, world units otherwise).</summary>
    public Affine2 Matrix { get; internal set; }
    /// <summary>Alpha of the canvas groups above the graphic.</summary>
    public float Alpha { get; internal set; } = 1f;
    internal CircleMask? Circle;
    internal Affine2 CircleMatrix;

    /// <summary>Pixels on the design screen per local unit of the graphic (for crisp text).</summary>
    public float PixelScale
    {
        get
        {
            var m = Context.View * Matrix;
            float det = MathF.Abs(m.a * m.d - m.b * m.c);
            return det > 1e-12f ? MathF.Sqrt(det) : 0f;
        }
    }

    /// <summary>Draws a texture rectangle (pixels, y up) into a local rectangle, through any circular mask above.</summary>
    public void DrawTexture(Texture tex, Rect src, Rect dst, Color tint)
    {
        if (dst.width == 0 || dst.height == 0 || tint.a <= 0) return;
        if (Circle != null)
        {
            var masked = Circle.MaskedCopy(tex, src, dst, Matrix, CircleMatrix);
            if (masked == null) return;
            Context.DrawTexture(masked, new Rect(0, 0, masked.width, masked.height), dst, Matrix, tint);
            return;
        }
        Context.DrawTexture(tex, src, dst, Matrix, tint);
    }

    /// <summary>A flat colour rectangle (a panel without a sprite).</summary>
    public void FillRect(Rect dst, Color color)
    {
        if (dst.width == 0 || dst.height == 0 || color.a <= 0) return;
        if (Circle != null)
        {
            DrawTexture(UITree.WhiteTexture, new Rect(0, 0, 1, 1), dst, color);
            return;
        }
        Context.FillRect(dst, Matrix, color);
    }
}
