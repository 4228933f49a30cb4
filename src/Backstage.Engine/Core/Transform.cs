namespace Backstage.Engine;

/// <summary>
/// Position, rotation (degrees about z) and scale of an object relative to its parent, and its
/// place among its siblings. y points up. A negative x scale mirrors the whole subtree.
/// </summary>
public class Transform : Component
{
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.one;
    private float _localRotation;

    public override Transform transform => this;
    public Transform? parent { get => _parent; set => SetParent(value, true); }
    public Transform root { get { Transform t = this; while (t._parent != null) t = t._parent; return t; } }
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Destroys every child (at the end of the frame, as <see cref="EngineObject.Destroy"/> does), newest first.</summary>
    public void DestroyChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--) EngineObject.Destroy(_children[i].gameObject);
    }

    public virtual Vector3 localPosition { get => _localPosition; set { _localPosition = value; Changed(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; Changed(); } }
    /// <summary>Only z is used: the rotation in degrees, counter-clockwise.</summary>
    public Vector3 localEulerAngles { get => new(0, 0, _localRotation); set { _localRotation = value.z; Changed(); } }
    public float localRotationZ { get => _localRotation; set { _localRotation = value; Changed(); } }

    /// <summary>Bumped on every change of this transform (and of an ancestor whose world matrix was in use).</summary>
    internal int _version;
    private static int s_versionSeed;
    // the world matrix, kept until this transform or an ancestor changes; a transform marked
    // dirty has every descendant marked too, so marking stops where it finds one already marked
    private bool _worldDirty = true;
    private Affine2 _world;

    protected internal virtual void Changed()
    {
        _version = ++s_versionSeed;
        if (_worldDirty) return;
        _worldDirty = true;
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].Changed();
    }

    /// <summary>The matrix from local space to world space (kept from frame to frame until something above it moves).</summary>
    public Affine2 localToWorld
    {
        get
        {
            if (!_worldDirty) return _world;
            var lp = localPosition;
            var local = Affine2.TRS(lp.x, lp.y, _localRotation, _localScale.x, _localScale.y);
            _world = _parent == null ? local : _parent.localToWorld * local;
            _worldDirty = false;
            return _world;
        }
    }

    /// <summary>Bumped whenever a parent or a component changes anywhere, so lookups up the tree can be kept.</summary>
    internal static int s_structureEpoch;

    private SortingGroup[]? _groups;
    private int _groupsEpoch = -1;

    /// <summary>The sorting groups on this object and its ancestors, innermost first (enabled or not).</summary>
    internal SortingGroup[] SortingGroups
    {
        get
        {
            if (_groupsEpoch == s_structureEpoch && _groups != null) return _groups;
            var above = _parent?.SortingGroups ?? Array.Empty<SortingGroup>();
            SortingGroup[]? own = null;
            foreach (var c in gameObject._components)
                if (c is SortingGroup g && !c._destroyed) own = own == null ? new[] { g } : [.. own, g];
            _groups = own == null ? above : [.. own, .. above];
            _groupsEpoch = s_structureEpoch;
            return _groups;
        }
    }

    internal float WorldZ => _parent == null ? localPosition.z : _parent.WorldZ + localPosition.z;

    public Vector3 position
    {
        get { var m = localToWorld; return new Vector3(m.tx, m.ty, WorldZ); }
        set
        {
            if (_parent == null) { localPosition = value; return; }
            var p = _parent.localToWorld.Inverse().Apply(value.x, value.y);
            localPosition = new Vector3(p.x, p.y, value.z - _parent.WorldZ);
        }
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var t = _parent; t != null; t = t._parent) s = Vector3.Scale(s, t._localScale);
            return s;
        }
    }

    public Vector3 eulerAngles
    {
        get
        {
            float r = _localRotation;
            for (var t = _parent; t != null; t = t._parent) r += t._localRotation;
            return new Vector3(0, 0, r);
        }
    }

    public Vector3 TransformPoint(Vector3 p) { var w = localToWorld.Apply(p.x, p.y); return new Vector3(w.x, w.y, p.z + WorldZ); }
    public Vector3 InverseTransformPoint(Vector3 p) { var l = localToWorld.Inverse().Apply(p.x, p.y); return new Vector3(l.x, l.y, p.z - WorldZ); }

    public void Translate(Vector3 delta) => position = position + delta;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var t = newParent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        bool wasActive = gameObject.activeInHierarchy;
        Affine2 worldMatrix = localToWorld;
        Vector3 world = position;
        Vector3 scale = lossyScale;
        if (_parent != null) _parent._children.Remove(this);
        else SceneManager.RemoveRoot(gameObject);
        _parent = newParent;
        s_structureEpoch++;
        GameObject.s_activeEpoch++;
        if (newParent != null) newParent._children.Add(this);
        else SceneManager.AddRoot(gameObject);
        if (worldPositionStays)
        {
            // the local matrix that keeps the world one (the new parent's inverse times it), split
            // into a rotation and a scale; a mirror stays on x, as the figures face by x scale
            var ps = newParent?.lossyScale ?? Vector3.one;
            var m = newParent == null ? worldMatrix : newParent.localToWorld.Inverse() * worldMatrix;
            float sx = MathF.Sqrt(m.a * m.a + m.b * m.b);
            if ((scale.x < 0) != (ps.x < 0)) sx = -sx;
            if (sx != 0)
            {
                _localRotation = MathF.Atan2(m.b / sx, m.a / sx) * Mathf.Rad2Deg;
                _localScale = new Vector3(sx, (m.a * m.d - m.b * m.c) / sx, ps.z != 0 ? scale.z / ps.z : scale.z);
            }
            else _localScale = new Vector3(0, MathF.Sqrt(m.c * m.c + m.d * m.d), ps.z != 0 ? scale.z / ps.z : scale.z);
            position = world;
        }
        OnParentChanged();
        Changed();
        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive)
        {
            if (nowActive) GameLoop.ActivateTree(gameObject);
            else GameLoop.DeactivateTree(gameObject);
        }
    }

    protected virtual void OnParentChanged() { }

    public int GetSiblingIndex() => _parent != null ? _parent._children.IndexOf(this) : SceneManager.RootIndex(gameObject);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { SceneManager.SetRootIndex(gameObject, index); return; }
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        s_structureEpoch++;
        Changed();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by name or by a path of names "a/b/c" (inactive ones included).</summary>
    public Transform? Find(string path)
    {
        Transform cur = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in cur._children) if (c.gameObject.name == part && !c._destroyed) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    internal virtual void CopyLocalFrom(Transform src)
    {
        _localPosition = src._localPosition;
        _localScale = src._localScale;
        _localRotation = src._localRotation;
    }
}

/// <summary>A 2D affine matrix: x' = a x + c y + tx, y' = b x + d y + ty.</summary>
public readonly struct Affine2
{
    public readonly float a, b, c, d, tx, ty;
    public Affine2(float a, float b, float c, float d, float tx, float ty) { this.a = a; this.b = b; this.c = c; this.d = d; this.tx = tx; this.ty = ty; }
    public static readonly Affine2 Identity = new(1, 0, 0, 1, 0, 0);

    public static Affine2 TRS(float x, float y, float degrees, float sx, float sy)
    {
        if (degrees == 0f) return new Affine2(sx, 0, 0, sy, x, y);
        float r = degrees * Mathf.Deg2Rad;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return new Affine2(cos * sx, sin * sx, -sin * sy, cos * sy, x, y);
    }

    public static Affine2 operator *(Affine2 m, Affine2 n) => new(
        m.a * n.a + m.c * n.b, m.b * n.a + m.d * n.b,
        m.a * n.c + m.c * n.d, m.b * n.c + m.d * n.d,
        m.a * n.tx + m.c * n.ty + m.tx, m.b * n.tx + m.d * n.ty + m.ty);

    public Vector2 Apply(float x, float y) => new(a * x + c * y + tx, b * x + d * y + ty);
    public Vector2 ApplyVector(float x, float y) => new(a * x + c * y, b * x + d * y);

    public Affine2 Inverse()
    {
        float det = a * d - b * c;
        if (MathF.Abs(det) < 1e-12f) return Identity;
        float id = 1f / det;
        float na = d * id, nb = -b * id, nc = -c * id, nd = a * id;
        return new Affine2(na, nb, nc, nd, -(na * tx + nc * ty), -(nb * tx + nd * ty));
    }
}
