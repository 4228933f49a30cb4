/*
 * Duplicates an object tree in two passes, so references between its members can be redirected
 * whatever order they are visited in. Clone has CopyTree build the new objects and record each
 * original with its copy in a map, then RemapFields rewrites the component fields through Remap
 * using that finished map. Only after this is the copy linked under its parent and its components
 * enqueued with ObjectBuilder.
 */
using System.Collections;
using System.Reflection;

namespace Backstage.Engine;

/// <summary>
/// Copies an object tree: every object, transform and component, with component fields copied;
/// references that point inside the copied tree are redirected to the copies; arrays and lists
/// are copied (never shared) with their elements redirected the same way.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays)
    {
        // Keys compare by identity, so a type that overrides Equals cannot make two originals
        // share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject copy;
        var woken = new List<Component>();
        using (ObjectBuilder.Defer())
        {
            copy = CopyTree(original, null, map, woken);
            // Waits for the whole tree: a root component may point at a grandchild that enters the
            // map last.
            foreach (var c in woken) RemapFields(c, map);
            // place it: the copy keeps the original's local values under its new parent, or with
            // worldPositionStays the original's place in the world
            if (parent != null)
            {
                Vector3 world = original.transform.position;
                // CopyTree listed the copy as a scene root, so it leaves that list before gaining
                // a parent. Linking only now also keeps CopyTree from walking into the copy when
                // the parent lies inside the original.
                copy.transform._parent = null;
                SceneManager.RemoveRoot(copy);
                copy.transform._parent = parent;
                parent._children.Add(copy.transform);
                Transform.s_structureEpoch++;
                GameObject.s_activeEpoch++;
                if (worldPositionStays) copy.transform.position = world;
                copy.transform.Changed();
            }
            foreach (var c in woken) if (!c._destroyed) ObjectBuilder.Enqueue(c);
        }
        return copy;
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map, List<Component> woken)
    {
        var t = src.transform is RectTransform ? new RectTransform() : new Transform();
        var go = new GameObject(src.name, t) { layer = src.layer, tag = src.tag };
        go.SetActiveRaw(src.activeSelf);
        t.CopyLocalFrom(src.transform);
        if (parent == null) SceneManager.AddRoot(go);
        else { t._parent = parent; parent._children.Add(t); Transform.s_structureEpoch++; GameObject.s_activeEpoch++; }
        map[src] = go;
        map[src.transform] = t;
        foreach (var c in src._components)
        {
            if (c._destroyed) continue;
            var cc = c.CloneShallow();
            // The clone starts its life cycle afresh instead of inheriting the original's
            // progress.
            cc._destroyed = false; cc._destroyPending = false;
            cc._awoken = false; cc._started = false; cc._onEnableCalled = false;
            go.AttachClonedComponent(cc);
            map[c] = cc;
            woken.Add(cc);
        }
        foreach (var child in src.transform._children)
            if (!child._destroyed) CopyTree(child.gameObject, t, map, woken);
        return go;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        if (FieldCache.TryGetValue(type, out var f)) return f;
        var list = new List<FieldInfo>();
        // Reflection does not return a base class's private fields through a derived type, so each
        // level is read separately. The walk stops before Component, whose own fields are left out
        // of the remapping.
        for (Type? t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return FieldCache[type] = list.ToArray();
    }

    private static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            // Readonly arrays and lists still go through, since the shallow copy would otherwise
            // share them with the original.
            if (f.IsInitOnly && !f.FieldType.IsArray && !IsList(f.FieldType)) continue;
            object? v = f.GetValue(c);
            if (v == null) continue;
            object? nv = Remap(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// Engine objects missing from the map lie outside the tree and are kept: [child, outsider,
    /// null] becomes [child's copy, outsider, null]. Collections are copied one level deep and not
    /// entered in the map, so two fields holding the same list end up with separate lists.
    /// </summary>
    private static object? Remap(object v, Dictionary<object, object> map)
    {
        if (v is EngineObject eo) return map.TryGetValue(eo, out var m) ? m : v;
        if (v is Array arr)
        {
            var copy = (Array)arr.Clone();
            if (!arr.GetType().GetElementType()!.IsValueType)
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e is EngineObject) copy.SetValue(Remap(e, map), i);
                }
            return copy;
        }
        // Matches List<> exactly; a dictionary or a class derived from List<> falls through and
        // stays shared.
        if (v is IList list && IsList(v.GetType()))
        {
            var copy = (IList)Activator.CreateInstance(v.GetType())!;
            foreach (var e in list) copy.Add(e is EngineObject ? Remap(e, map) : e);
            return copy;
        }
        return v;
    }
}
