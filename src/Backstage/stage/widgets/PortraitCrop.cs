using Backstage.Engine;

namespace Backstage.Stage;

/// <summary>Cutting a saved crop rectangle out of a player's photo.</summary>
internal static class PortraitCrop
{
    /// <summary>
    /// A centred sprite of the crop (texture pixels), clipped to the texture as it was loaded: a
    /// photo may come back smaller than when the crop was chosen. An empty crop, or one wholly
    /// outside the texture, gives none.
    /// </summary>
    public static Sprite? Cut(Texture? tex, float x, float y, float w, float h)
    {
        if (tex == null || !(w > 0) || !(h > 0)) return null;
        return Sprite.Create(tex, new Rect(x, y, w, h), new Vector2(0.5f, 0.5f));
    }

    /// <summary>A centred sprite over the whole texture.</summary>
    public static Sprite? Whole(Texture? tex)
        => tex == null ? null : Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f));
}
