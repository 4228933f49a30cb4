namespace Backstage.Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors (fractions of the parent's
/// rectangle), a pivot (fraction of its own), a size delta and an anchored position, in canvas
/// units (design-screen pixels). y points up.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchoredPosition;
    private float _z;

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; Changed(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; Changed(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; Changed(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; Changed(); } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Changed(); } }

    /// <summary>The parent's rectangle in the parent's local space (a zero rectangle without a UI parent).</summary>
    public Rect parentRect => parent is RectTransform p ? p.rect : new Rect(0, 0, 0, 0);

    /// <summary>This element's rectangle in its own local space (the pivot is the origin).</summary>
    public Rect rect
    {
        get
        {
            var pr = parentRect;
            float w = pr.width * (_anchorMax.x - _anchorMin.x) + _sizeDelta.x;
            float h = pr.height * (_anchorMax.y - _anchorMin.y) + _sizeDelta.y;
            return new Rect(-_pivot.x * w, -_pivot.y * h, w, h);
        }
    }

    private Vector2 AnchorReference()
    {
        var pr = parentRect;
        float ax = _anchorMin.x + (_anchorMax.x - _anchorMin.x) * _pivot.x;
        float ay = _anchorMin.y + (_anchorMax.y - _anchorMin.y) * _pivot.y;
        return new Vector2(pr.x + pr.width * ax, pr.y + pr.height * ay);
    }

    public override Vector3 localPosition
    {
        get { var r = AnchorReference(); return new Vector3(r.x + _anchoredPosition.x, r.y + _anchoredPosition.y, _z); }
        set { var r = AnchorReference(); _anchoredPosition = new Vector2(value.x - r.x, value.y - r.y); _z = value.z; Changed(); }
    }

    public Vector2 offsetMin
    {
        get => _anchoredPosition - new Vector2(_sizeDelta.x * _pivot.x, _sizeDelta.y * _pivot.y);
        set
        {
            var max = offsetMax;
            _sizeDelta = max - value;
            _anchoredPosition = value + new Vector2(_sizeDelta.x * _pivot.x, _sizeDelta.y * _pivot.y);
            Changed();
        }
    }

    public Vector2 offsetMax
    {
        get => _anchoredPosition + new Vector2(_sizeDelta.x * (1 - _pivot.x), _sizeDelta.y * (1 - _pivot.y));
        set
        {
            var min = offsetMin;
            _sizeDelta = value - min;
            _anchoredPosition = min + new Vector2(_sizeDelta.x * _pivot.x, _sizeDelta.y * _pivot.y);
            Changed();
        }
    }

    /// <summary>Sets the size along one axis keeping the anchors (as the size delta that gives it).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var pr = parentRect;
        if (axis == 0) sizeDelta = new Vector2(size - pr.width * (_anchorMax.x - _anchorMin.x), _sizeDelta.y);
        else sizeDelta = new Vector2(_sizeDelta.x, size - pr.height * (_anchorMax.y - _anchorMin.y));
    }

    /// <summary>Fills the parent: anchors 0..1, no offsets.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.zero; _anchorMax = Vector2.one; _sizeDelta = Vector2.zero; _anchoredPosition = Vector2.zero;
        Changed();
    }

    /// <summary>The four corners in world (canvas) space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = rect; var m = localToWorld; float z = WorldZ;
        var p0 = m.Apply(r.xMin, r.yMin); var p1 = m.Apply(r.xMin, r.yMax);
        var p2 = m.Apply(r.xMax, r.yMax); var p3 = m.Apply(r.xMax, r.yMin);
        corners[0] = new Vector3(p0.x, p0.y, z); corners[1] = new Vector3(p1.x, p1.y, z);
        corners[2] = new Vector3(p2.x, p2.y, z); corners[3] = new Vector3(p3.x, p3.y, z);
    }

    /// <summary>The bounding rectangle of this element in world (canvas) space.</summary>
    public Rect worldRect
    {
        get
        {
            var r = rect; var m = localToWorld;
            var a = m.Apply(r.xMin, r.yMin); var b = m.Apply(r.xMax, r.yMax);
            var c = m.Apply(r.xMin, r.yMax); var d = m.Apply(r.xMax, r.yMin);
            float x0 = MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x)), x1 = MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x));
            float y0 = MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y)), y1 = MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    internal override void CopyLocalFrom(Transform src)
    {
        base.CopyLocalFrom(src);
        if (src is RectTransform r)
        {
            _anchorMin = r._anchorMin; _anchorMax = r._anchorMax; _pivot = r._pivot;
            _sizeDelta = r._sizeDelta; _anchoredPosition = r._anchoredPosition; _z = r._z;
        }
    }
}
