/*
 * Rebuilds a graph of game records as the same-named types of the legacy namespace, by reflection
 * alone. ToLegacy maps the runtime type of the root, and Copy then walks down, taking each child's
 * target type from the legacy field, element or value type it lands in. Objects are not tracked,
 * so one reached by two paths is copied twice.
 */
using System.Collections;
using System.Reflection;

namespace Backstage.Tests.Saves;

/// <summary>Copies a graph of the game's records into their legacy twins by field name (plain reflection, no stream format involved).</summary>
internal static class Twin
{
    private static readonly Assembly TestAssembly = typeof(Legacy.BaseData).Assembly;
    private static readonly string LegacyNs = typeof(Legacy.BaseData).Namespace!;

    public static object? ToLegacy(object? o) => o == null ? null : Copy(o, Map(o.GetType()));

    private static Type Map(Type t)
    {
        if (t.IsArray) return Map(t.GetElementType()!).MakeArrayType();
        // Keeps the generic definition and maps its arguments, so a list of game records becomes a
        // list of their twins.
        if (t.IsGenericType) return t.GetGenericTypeDefinition().MakeGenericType(t.GetGenericArguments().Select(Map).ToArray());
        if (t.Namespace != null && t.Namespace.StartsWith("Backstage.GameState", StringComparison.Ordinal))
            return TestAssembly.GetType(LegacyNs + "." + t.Name, throwOnError: true)!;
        return t;
    }

    private static object? Copy(object? o, Type target)
    {
        if (o == null) return null;
        var t = o.GetType();
        // Enums go over by number, so member names may differ between the two sides.
        if (t.IsEnum) return Enum.ToObject(target, Convert.ToInt32(o));
        if (t.IsPrimitive || o is string) return o;
        if (o is Array arr)
        {
            var res = Array.CreateInstance(target.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) res.SetValue(Copy(arr.GetValue(i), target.GetElementType()!), i);
            return res;
        }
        if (o is IDictionary d)
        {
            var res = (IDictionary)Activator.CreateInstance(target)!;
            var vt = target.GetGenericArguments()[1];
            // Keys pass unmapped, so both dictionaries need the same key type.
            foreach (DictionaryEntry e in d) res.Add(e.Key, Copy(e.Value, vt));
            return res;
        }
        if (o is IList l)
        {
            var res = (IList)Activator.CreateInstance(target)!;
            var et = target.GetGenericArguments()[0];
            foreach (var e in l) res.Add(Copy(e, et));
            return res;
        }
        var obj = Activator.CreateInstance(target)!;
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // A game field without a legacy field of that name throws on the next line.
            var g = target.GetField(f.Name)!;
            g.SetValue(obj, Copy(f.GetValue(o), g.FieldType));
        }
        return obj;
    }
}
