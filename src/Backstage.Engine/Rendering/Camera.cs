namespace Backstage.Engine;

/// <summary>
/// An orthographic camera over the world. Its transform's position is the centre of its view;
/// <see cref="orthographicSize"/> is half the view's height in world units. A perspective field
/// of view at <see cref="perspectiveDistance"/> maps to the orthographic size that shows the same.
/// Cameras draw in ascending depth into their viewport (fractions of the design screen).
/// </summary>
public class Camera : Component
{
    public static readonly List<Camera> AllCameras = new();

    public bool orthographic = true;
    public float orthographicSize = 6.4f;
    public float fieldOfView = 60f;
    public float perspectiveDistance = 10f;
    public float depth;
    /// <summary>Bits of the object layers this camera draws (all by default).</summary>
    public int cullingMask = -1;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Clear the viewport with the background colour before drawing.</summary>
    public bool clearWithBackground = true;
    /// <summary>Viewport as fractions of the screen (x, y from the lower-left, width, height).</summary>
    public Rect rect = new(0, 0, 1, 1);

    /// <summary>The main camera: the enabled camera named "Main Camera", else the first enabled one.</summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (var c in AllCameras)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.gameObject.tag == "MainCamera" || c.gameObject.name == "Main Camera") return c;
                first ??= c;
            }
            return first;
        }
    }

    protected internal override void OnEnable() { if (!AllCameras.Contains(this)) AllCameras.Add(this); }
    protected internal override void OnDisable() => AllCameras.Remove(this);

    /// <summary>Half the view's height in world units, whichever projection is set.</summary>
    public float EffectiveOrthoSize => orthographic ? orthographicSize : MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad) * perspectiveDistance;

    /// <summary>Viewport in design-screen pixels.</summary>
    public Rect pixelRect => new(rect.x * Screen.width, rect.y * Screen.height, rect.width * Screen.width, rect.height * Screen.height);

    /// <summary>Design-screen pixels per world unit.</summary>
    public float PixelsPerUnit => pixelRect.height / (2f * MathF.Max(1e-4f, EffectiveOrthoSize));

    /// <summary>World to design-screen pixels (y up).</summary>
    public Affine2 WorldToScreenMatrix
    {
        get
        {
            var pr = pixelRect; float k = PixelsPerUnit; var p = transform.position;
            return new Affine2(k, 0, 0, k, pr.x + pr.width / 2 - p.x * k, pr.y + pr.height / 2 - p.y * k);
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = WorldToScreenMatrix.Apply(world.x, world.y);
        return new Vector3(s.x, s.y, world.z - transform.position.z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var w = WorldToScreenMatrix.Inverse().Apply(screen.x, screen.y);
        return new Vector3(w.x, w.y, transform.position.z + screen.z);
    }

    public bool Draws(GameObject go) => (cullingMask & (1 << (go.layer & 31))) != 0;
}
