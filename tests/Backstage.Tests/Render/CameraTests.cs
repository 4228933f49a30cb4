using Backstage.Engine;

namespace Backstage.Tests.Render;

[Collection("Engine")]
public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private static Camera Make(float x, float y, float size, bool ortho, Rect viewport)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(x, y, -10);
        cam.orthographic = ortho;
        if (ortho) cam.orthographicSize = size;
        else { cam.fieldOfView = size; cam.perspectiveDistance = 10f; }
        cam.rect = viewport;
        return cam;
    }

    public static IEnumerable<object[]> Cases() => new[]
    {
        // x, y, ortho size or field of view, orthographic, viewport, the world half-height seen
        new object[] { 0f, 0f, 6.4f, true, new Rect(0, 0, 1, 1), 6.4f },
        new object[] { 3.5f, -2f, 2f, true, new Rect(0, 0, 1, 1), 2f },
        new object[] { 1f, 1f, 5f, true, new Rect(0.5f, 0.25f, 0.5f, 0.5f), 5f },
        // 60 degrees at a distance of 10 shows tan(30°) * 10 above and below the centre
        new object[] { -4f, 7f, 60f, false, new Rect(0, 0, 1, 1), MathF.Tan(MathF.PI / 6) * 10f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Screen_and_world_points_map_both_ways(float x, float y, float size, bool ortho, Rect viewport, float halfHeight)
    {
        var cam = Make(x, y, size, ortho, viewport);
        var pr = cam.pixelRect;
        // the viewport's centre is the camera's position; its top edge is half a view higher
        var centre = cam.ScreenToWorldPoint(new Vector3(pr.center.x, pr.center.y, 10));
        Assert.Equal(x, centre.x, 3);
        Assert.Equal(y, centre.y, 3);
        Assert.Equal(0f, centre.z, 3);
        var top = cam.ScreenToWorldPoint(new Vector3(pr.center.x, pr.yMax, 0));
        Assert.Equal(y + halfHeight, top.y, 3);
        // the design screen is 9:16, so the view is as wide as 720/1280 of its height
        var right = cam.ScreenToWorldPoint(new Vector3(pr.xMax, pr.center.y, 0));
        Assert.Equal(x + halfHeight * pr.width / pr.height, right.x, 3);

        var world = new Vector3(x + 1.25f, y - 0.75f, 0);
        var screen = cam.WorldToScreenPoint(world);
        Assert.Equal(pr.center.x + 1.25f * pr.height / (2 * halfHeight), screen.x, 2);
        Assert.Equal(pr.center.y - 0.75f * pr.height / (2 * halfHeight), screen.y, 2);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.Equal(world.x, back.x, 3);
        Assert.Equal(world.y, back.y, 3);
    }
}
