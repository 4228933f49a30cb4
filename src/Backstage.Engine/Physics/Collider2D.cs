namespace Backstage.Engine;

/// <summary>
/// A 2D shape in its object's local space (so it moves, turns, scales and mirrors with the object),
/// found by <see cref="Physics2D"/> while its object is active and the collider enabled.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Shift of the shape's centre in local units.</summary>
    public Vector2 offset;

    protected internal override void OnEnable() => Physics2D.Register(this);
    protected internal override void OnDisable() => Physics2D.Unregister(this);
    protected internal override void OnDestroy() => Physics2D.Unregister(this);

    /// <summary>True when the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!TryToLocal(out var inv)) return false;
        var p = inv.Apply(point.x, point.y);
        return ContainsLocal(p - offset);
    }

    /// <summary>
    /// The first crossing of the world ray origin + direction * d (d in 0..distance, direction of
    /// any length, measured in world units) with the shape's outline, or 0 when it starts inside.
    /// </summary>
    internal bool CastRay(Vector2 origin, Vector2 dir, float distance, out float hitDistance)
    {
        hitDistance = 0f;
        if (!TryToLocal(out var inv)) return false;
        var o = inv.Apply(origin.x, origin.y) - offset;
        if (ContainsLocal(o)) return true;
        var d = inv.ApplyVector(dir.x, dir.y);
        // the map is affine, so the ray parameter is the same in local and world space
        if (!IntersectLocal(o, d, out float t) || t < 0f || t > distance) return false;
        hitDistance = t;
        return true;
    }

    private bool TryToLocal(out Affine2 inverse)
    {
        var m = transform.localToWorld;
        float det = m.a * m.d - m.b * m.c;
        // a shape squashed to nothing covers no point
        if (!(MathF.Abs(det) > 1e-12f)) { inverse = Affine2.Identity; return false; }
        inverse = m.Inverse();
        return true;
    }

    /// <summary>Point test in local space, the offset already taken off.</summary>
    protected abstract bool ContainsLocal(Vector2 p);

    /// <summary>Smallest t >= 0 at which o + d t meets the outline (o is outside).</summary>
    protected abstract bool IntersectLocal(Vector2 o, Vector2 d, out float t);

    /// <summary>Where the segment a-b is met by the ray, as a ray parameter.</summary>
    protected static bool RaySegment(Vector2 o, Vector2 d, Vector2 a, Vector2 b, out float t)
    {
        t = 0f;
        Vector2 e = b - a;
        float den = d.x * e.y - d.y * e.x;
        if (MathF.Abs(den) < 1e-12f) return false;
        Vector2 w = a - o;
        float tr = (w.x * e.y - w.y * e.x) / den;
        float ts = (w.x * d.y - w.y * d.x) / den;
        if (tr < 0f || ts < 0f || ts > 1f) return false;
        t = tr;
        return true;
    }
}

/// <summary>An axis-aligned box of <see cref="size"/> around the offset, in local units.</summary>
public class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.one;

    protected override bool ContainsLocal(Vector2 p)
        => MathF.Abs(p.x) <= MathF.Abs(size.x) * 0.5f && MathF.Abs(p.y) <= MathF.Abs(size.y) * 0.5f;

    protected override bool IntersectLocal(Vector2 o, Vector2 d, out float t)
    {
        float hx = MathF.Abs(size.x) * 0.5f, hy = MathF.Abs(size.y) * 0.5f;
        float tmin = 0f, tmax = float.PositiveInfinity;
        t = 0f;
        if (!Slab(o.x, d.x, hx, ref tmin, ref tmax) || !Slab(o.y, d.y, hy, ref tmin, ref tmax)) return false;
        t = tmin;
        return true;
    }

    private static bool Slab(float o, float d, float h, ref float tmin, ref float tmax)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= -h && o <= h;
        float t1 = (-h - o) / d, t2 = (h - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        tmin = MathF.Max(tmin, t1);
        tmax = MathF.Min(tmax, t2);
        return tmin <= tmax;
    }
}

/// <summary>A circle of <see cref="radius"/> around the offset, in local units (an ellipse when the object is scaled unevenly).</summary>
public class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    protected override bool ContainsLocal(Vector2 p) => p.sqrMagnitude <= radius * radius;

    protected override bool IntersectLocal(Vector2 o, Vector2 d, out float t)
    {
        t = 0f;
        float a = Vector2.Dot(d, d);
        if (a < 1e-12f) return false;
        float b = 2f * Vector2.Dot(o, d);
        float c = Vector2.Dot(o, o) - radius * radius;
        float disc = b * b - 4f * a * c;
        if (disc < 0f) return false;
        float sq = MathF.Sqrt(disc);
        float t1 = (-b - sq) / (2f * a), t2 = (-b + sq) / (2f * a);
        if (t2 < 0f) return false;
        t = t1 >= 0f ? t1 : t2;
        return true;
    }
}

/// <summary>A polygon through <see cref="points"/> (local units, either winding; closed from the last point to the first).</summary>
public class PolygonCollider2D : Collider2D
{
    public Vector2[] points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    protected override bool ContainsLocal(Vector2 p)
    {
        var pts = points;
        if (pts == null || pts.Length < 3) return false;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            Vector2 a = pts[i], b = pts[j];
            if (OnSegment(p, a, b)) return true;
            if ((a.y > p.y) != (b.y > p.y) && p.x < (b.x - a.x) * (p.y - a.y) / (b.y - a.y) + a.x)
                inside = !inside;
        }
        return inside;
    }

    private static bool OnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 e = b - a, w = p - a;
        float cross = e.x * w.y - e.y * w.x;
        float len2 = e.sqrMagnitude;
        if (len2 < 1e-12f) return w.sqrMagnitude < 1e-12f;
        if (cross * cross > 1e-10f * len2) return false;
        float dot = Vector2.Dot(w, e);
        return dot >= 0f && dot <= len2;
    }

    protected override bool IntersectLocal(Vector2 o, Vector2 d, out float t)
    {
        t = float.PositiveInfinity;
        var pts = points;
        if (pts == null || pts.Length < 3) return false;
        bool hit = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            if (RaySegment(o, d, pts[j], pts[i], out float ti) && ti < t) { t = ti; hit = true; }
        return hit;
    }
}
