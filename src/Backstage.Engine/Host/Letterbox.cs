namespace Backstage.Engine;

/// <summary>
/// Where the design screen sits in a window of any size: scaled to fit, centred, with bars on
/// the two other sides; and window pixels (y down) back to design pixels (y up).
/// </summary>
public readonly struct Letterbox
{
    /// <summary>The design screen's rectangle in window pixels (top-left origin, y down).</summary>
    public readonly int x, y, width, height;
    /// <summary>Window pixels per design pixel.</summary>
    public readonly float scale;

    private Letterbox(int x, int y, int w, int h, float scale) { this.x = x; this.y = y; width = w; height = h; this.scale = scale; }

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        int bw = Math.Max(1, windowWidth), bh = Math.Max(1, windowHeight);
        float s = MathF.Min(bw / (float)Screen.DesignWidth, bh / (float)Screen.DesignHeight);
        int w = Math.Max(1, (int)MathF.Round(Screen.DesignWidth * s));
        int h = Math.Max(1, (int)MathF.Round(Screen.DesignHeight * s));
        return new Letterbox((bw - w) / 2, (bh - h) / 2, w, h, s);
    }

    /// <summary>A window point as design pixels, y up; points on the bars or outside stick to the screen's edge.</summary>
    public Vector2 WindowToDesign(float windowX, float windowY)
    {
        float s = scale > 0 ? scale : 1f;
        float dx = (windowX - x) / s;
        float dy = Screen.DesignHeight - (windowY - y) / s;
        return new Vector2(Math.Clamp(dx, 0f, Screen.DesignWidth), Math.Clamp(dy, 0f, Screen.DesignHeight));
    }
}
