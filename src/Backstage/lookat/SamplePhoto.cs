using Backstage.Engine;
using SkiaSharp;

namespace Backstage.LookAt;

/// <summary>
/// A photo-like picture drawn in code, for looking at the picture editors without a real photo:
/// an evening sky, a sun, hills and a stage with two performers under a spotlight, with soft
/// grain, so a crop or a shift shows at once where it cut.
/// </summary>
public static class SamplePhoto
{
    public static Texture Draw(int width, int height, int seed = 7)
    {
        var tex = new Texture(width, height) { name = "sample_photo" };
        var rng = new System.Random(seed);
        float w = width, h = height;
        for (int y = 0; y < height; y++)
        {
            float v = y / h;   // 0 at the bottom
            for (int x = 0; x < width; x++)
            {
                float u = x / w;
                // sky: deep blue high up to warm orange at the horizon
                float r = Lerp(1.00f, 0.25f, v), g = Lerp(0.62f, 0.30f, v), b = Lerp(0.45f, 0.62f, v);
                // the sun, low on the left, with a glow
                float sd = Dist(u * w, v * h, 0.28f * w, 0.62f * h) / (0.09f * Math.Min(w, h));
                if (sd < 1f) { r = 1f; g = 0.93f; b = 0.70f; }
                else { float glow = MathF.Exp(-(sd - 1f) * 1.3f) * 0.35f; r += glow; g += glow * 0.8f; b += glow * 0.4f; }
                // two hill lines
                float hill1 = 0.42f + 0.06f * MathF.Sin(u * 7.5f + 0.6f);
                float hill2 = 0.33f + 0.05f * MathF.Sin(u * 11f + 2.1f);
                if (v < hill1) { r = 0.42f; g = 0.36f; b = 0.55f; }
                if (v < hill2) { r = 0.30f; g = 0.42f; b = 0.46f; }
                // the stage floor
                if (v < 0.22f) { r = 0.52f; g = 0.30f; b = 0.28f; if (((int)(u * 24)) % 2 == 0) { r += 0.04f; g += 0.03f; } }
                // the spotlight cone from the top right onto the stage
                float cone = MathF.Abs(u - (0.62f + (1f - v) * 0.05f)) - (0.05f + (1f - v) * 0.14f);
                if (cone < 0 && v < 0.95f) { r += 0.16f; g += 0.15f; b += 0.10f; }
                // two performers: heads and bodies
                Figure(u, v, 0.56f, 0.22f, 0.95f, 0.45f, 0.55f, ref r, ref g, ref b);
                Figure(u, v, 0.70f, 0.22f, 0.40f, 0.65f, 0.95f, ref r, ref g, ref b);
                // grain, so it reads as a photo
                float n = (float)(rng.NextDouble() - 0.5) * 0.05f;
                tex.SetPixel32(x, y, new Color32(B(r + n), B(g + n), B(b + n), 255));
            }
        }
        tex.Apply();
        return tex;
    }

    private static void Figure(float u, float v, float cx, float floor, float cr, float cg, float cb, ref float r, ref float g, ref float b)
    {
        float body = MathF.Abs(u - cx) - (0.035f + (v - floor) * -0.05f);
        if (v > floor && v < floor + 0.2f && body < 0) { r = cr; g = cg; b = cb; }
        float head = Dist(u, v * 1.2f, cx, (floor + 0.25f) * 1.2f);
        if (head < 0.04f) { r = 0.98f; g = 0.84f; b = 0.72f; }
        if (head < 0.045f && v > floor + 0.26f) { r = 0.22f; g = 0.15f; b = 0.16f; }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    private static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
    private static byte B(float f) => (byte)Math.Clamp((int)(f * 255f), 0, 255);

    /// <summary>Draws the picture into a PNG file in the folder (made when missing) and gives its path.</summary>
    public static string WritePng(string folder, string name, int width, int height, int seed = 7)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name);
        PngWriter.Write(path, Draw(width, height, seed));
        return path;
    }

    /// <summary>The picture as a JPEG file (quality 90) in the folder, as a camera would leave it.</summary>
    public static string WriteJpeg(string folder, string name, int width, int height, int seed = 7)
    {
        var tex = Draw(width, height, seed);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bmp = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(tex.Pixels, 0, bmp.GetPixels(), tex.Pixels.Length);
        return Save(folder, name, bmp, jpeg: true);
    }

    /// <summary>
    /// A very large picture (a camera's full size) drawn quickly in broad shapes: sky, sun, hills and
    /// a stage. As a PNG it is small on disk and huge in pixels, the hardest case for a loader.
    /// </summary>
    public static string WriteLarge(string folder, string name, int width, int height, bool jpeg)
    {
        using var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var c = new SKCanvas(bmp))
        {
            using var sky = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height),
                    new[] { new SKColor(64, 77, 158), new SKColor(255, 158, 115) }, SKShaderTileMode.Clamp),
            };
            c.DrawRect(0, 0, width, height, sky);
            using var paint = new SKPaint { IsAntialias = true };
            paint.Color = new SKColor(255, 237, 178);
            c.DrawCircle(width * 0.28f, height * 0.38f, Math.Min(width, height) * 0.09f, paint);
            paint.Color = new SKColor(107, 92, 140);
            c.DrawOval(width * 0.5f, height * 0.78f, width * 0.7f, height * 0.2f, paint);
            paint.Color = new SKColor(133, 77, 71);
            c.DrawRect(0, height * 0.78f, width, height * 0.22f, paint);
            paint.Color = new SKColor(242, 115, 140);
            c.DrawRoundRect(width * 0.52f, height * 0.55f, width * 0.08f, height * 0.23f, width * 0.02f, width * 0.02f, paint);
        }
        return Save(folder, name, bmp, jpeg);
    }

    private static string Save(string folder, string name, SKBitmap bmp, bool jpeg)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name);
        using var image = SKImage.FromBitmap(bmp);
        using var data = image.Encode(jpeg ? SKEncodedImageFormat.Jpeg : SKEncodedImageFormat.Png, 90);
        using (var f = File.Create(path)) data.SaveTo(f);
        return path;
    }
}
