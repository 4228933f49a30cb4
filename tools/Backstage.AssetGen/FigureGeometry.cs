using SkiaSharp;

namespace Backstage.AssetGen;

/// <summary>
/// The idol figure's two shared canvases. Every head part (hair, hair tail, face, eyes, eyebrows,
/// mouth) is drawn on the 320 x 360 head canvas whose pivot is the chin point (160, 216 from the
/// top); every body part (body, outfit, body front) on the 240 x 220 body canvas whose feet touch
/// y = 216. Sheet cells are trimmed windows of the head canvas that keep the chin point as their
/// pivot; single sprites (face, body, outfits) are whole canvases with the centre pivot the engine
/// gives a picture, so the layout offsets them from the pivot by the canvas centre.
/// </summary>
public static class FigureGeometry
{
    public const int HeadW = 320, HeadH = 360;
    public const float HeadPivotX = 160, HeadPivotY = 216;
    public const int BodyW = 240, BodyH = 220;
    public const float FeetY = 216;

    // face
    public const float Cx = 160;
    public const float FaceTop = 46, FaceBottom = 218, FaceHalfW = 94;
    public const float EyeY = 150, EyeDx = 42;
    public const float BrowY = 108;
    public const float MouthY = 190;

    // body (body canvas, top-left origin)
    public const float BodyCx = 120;
    public const float NeckTop = 44, ShoulderY = 76, WaistY = 128, HipY = 146, KneeY = 182;
    public const float ShoulderHalf = 40;

    /// <summary>Head node above the feet, in world units (the chin rests on the neck).</summary>
    public const float HeadNodeY = (FeetY - 56) / 100f; // 1.60

    /// <summary>The arm's shoulder pivot from the feet, world units.</summary>
    public const float ArmX = 0.45f, ArmY = (FeetY - 84) / 100f;

    // tinted parts are white with grey shading and a dark grey outline, so a multiply tint colours them
    public static readonly SKColor TBase = Draw.GreyLevel(250);
    public static readonly SKColor TShade = Draw.GreyLevel(216);
    public static readonly SKColor TDeep = Draw.GreyLevel(186);
    public static readonly SKColor TLine = Draw.GreyLevel(96);
    public static readonly SKColor TDetail = Draw.GreyLevel(150);

    // full-colour face features
    public static readonly SKColor Ink = Palette.Get("figureInk");
    public static readonly SKColor MouthLine = Palette.Get("figure.mouthLine");
    public static readonly SKColor MouthIn = Palette.Get("figure.mouthIn");
    public static readonly SKColor Tongue = Palette.Get("figure.tongue");
    public static readonly SKColor Blush = new(255, 128, 150, 90);

    public static SKPath FaceShape()
    {
        var right = new[]
        {
            Draw.P(160, FaceTop), Draw.P(214, 52), Draw.P(246, 84), Draw.P(256, 128), Draw.P(249, 168),
            Draw.P(226, 198), Draw.P(192, 214), Draw.P(160, FaceBottom),
        };
        var left = Draw.MirrorX(right, Cx).Skip(1).Take(right.Length - 2);
        return Draw.Blob(right.Concat(left).ToArray());
    }
}
