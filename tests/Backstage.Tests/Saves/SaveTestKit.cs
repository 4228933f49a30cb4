/*
 * Helpers that let save tests write, read and compare BinaryFormatter streams. Legacy_.Write
 * serializes legacy twins through LegacyBinder, which puts them in the stream under their bare
 * class names and a chosen library name; Legacy_.Read goes the other way and resolves those names
 * to the twins again. Deep.Diff then compares a twin with a game record, matching types by simple
 * name because their namespaces differ, and recurses until it finds the first difference.
 */
using System.Collections;
using System.Reflection;
using System.Reflection.Metadata;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Backstage.Tests.Saves;

/// <summary>Compares two object graphs field by field by name, across the game's records and their legacy twins.</summary>
internal static class Deep
{
    /// <summary>The path of the first difference, or null when equal. Absent and empty are different.</summary>
    public static string? Diff(object? a, object? b, string path = "root")
    {
        if (a == null || b == null) return a == null && b == null ? null : $"{path}: {Show(a)} vs {Show(b)}";
        var ta = a.GetType();
        var tb = b.GetType();
        // Enums are compared by number, since a twin's enum is another type and Equals would call
        // the same value different.
        if (ta.IsEnum || tb.IsEnum)
            return Convert.ToInt64(a) == Convert.ToInt64(b) ? null : $"{path}: {a} vs {b}";
        // Equals also checks the type here, so an int 1 and a float 1 count as a difference.
        if (a is string || ta.IsPrimitive)
            return a.Equals(b) ? null : $"{path}: {Show(a)} vs {Show(b)}";
        // Pairs are matched by position in enumeration order, so the same pairs in another order
        // are reported as a key difference.
        if (a is IDictionary da && b is IDictionary db)
        {
            if (da.Count != db.Count) return $"{path}: {da.Count} pairs vs {db.Count}";
            var ka = da.Keys.Cast<object>().ToList();
            var kb = db.Keys.Cast<object>().ToList();
            for (int i = 0; i < ka.Count; i++)
            {
                if (!ka[i].Equals(kb[i])) return $"{path}: key {ka[i]} vs {kb[i]} at {i}";
                var d = Diff(da[ka[i]], db[kb[i]], $"{path}[{ka[i]}]");
                if (d != null) return d;
            }
            return null;
        }
        // Arrays and lists both arrive here, before the type names are compared, so an array
        // equals a List with the same entries.
        if (a is IList la && b is IList lb)
        {
            if (la.Count != lb.Count) return $"{path}: {la.Count} entries vs {lb.Count}";
            for (int i = 0; i < la.Count; i++)
            {
                var d = Diff(la[i], lb[i], $"{path}[{i}]");
                if (d != null) return d;
            }
            return null;
        }
        if (ta.Name != tb.Name) return $"{path}: {ta.Name} vs {tb.Name}";
        var fa = ta.GetFields(BindingFlags.Public | BindingFlags.Instance);
        var fb = tb.GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(f => f.Name);
        // Equal counts, together with finding each field of a in b, prove that both have the same
        // set of names; an extra field on either side is caught.
        if (fa.Length != fb.Count) return $"{path}: {fa.Length} fields vs {fb.Count}";
        foreach (var f in fa)
        {
            if (!fb.TryGetValue(f.Name, out var g)) return $"{path}.{f.Name} missing";
            var d = Diff(f.GetValue(a), g.GetValue(b), path + "." + f.Name);
            if (d != null) return d;
        }
        return null;
    }

    private static string Show(object? o) => o == null ? "null" : o is string s ? "\"" + s + "\"" : o.ToString() ?? "";
}

/// <summary>
/// Maps the stream's class names to the legacy twins and back, so the legacy formatter reads and
/// writes streams that name the records as the game does (class name only, a library of its own).
/// </summary>
internal sealed class LegacyBinder : SerializationBinder
{
    private const string Core = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    private static readonly string LegacyNs = typeof(Legacy.BaseData).Namespace!;
    private readonly string _library;

    public LegacyBinder(string library = "Backstage") => _library = library;

    /// <summary>
    /// The assembly name is ignored, so a stream reads the same whatever library it names.
    /// </summary>
    public override Type? BindToType(string assemblyName, string typeName) => Resolve(TypeName.Parse(typeName));

    private static Type? Resolve(TypeName tn)
    {
        if (tn.IsArray) return Resolve(tn.GetElementType())?.MakeArrayType();
        if (tn.IsConstructedGenericType)
        {
            // The arguments are resolved one by one and put back into the open type, so a List of
            // a game record becomes a List of its twin.
            var def = Type.GetType(tn.GetGenericTypeDefinition().FullName, throwOnError: true)!;
            return def.MakeGenericType(tn.GetGenericArguments().Select(a => Resolve(a)!).ToArray());
        }
        if (tn.FullName.StartsWith("System.", StringComparison.Ordinal)) return Type.GetType(tn.FullName, throwOnError: true);
        return typeof(Legacy.BaseData).Assembly.GetType(LegacyNs + "." + tn.FullName, throwOnError: true);
    }

    public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        if (IsLegacy(serializedType))
        {
            assemblyName = _library;
            typeName = serializedType.Name;
            return;
        }
        // Generic types need a name built by hand because their arguments are spelled inside it: a
        // list of BaseData becomes System.Collections.Generic.List`1[[BaseData, Backstage]].
        if (serializedType.IsGenericType)
        {
            assemblyName = Core;
            typeName = Name(serializedType);
            return;
        }
        // Null for both leaves the formatter to write its default names.
        assemblyName = null;
        typeName = null;
    }

    private static bool IsLegacy(Type t) => t.Namespace != null && t.Namespace.StartsWith(LegacyNs, StringComparison.Ordinal);

    private string Name(Type t)
    {
        if (IsLegacy(t)) return t.Name;
        if (!t.IsGenericType) return t.FullName!;
        var def = t.GetGenericTypeDefinition().FullName!;
        var args = t.GetGenericArguments().Select(a => "[" + Name(a) + ", " + (IsLegacy(a) ? _library : Core) + "]");
        return def + "[" + string.Join(",", args) + "]";
    }
}

internal static class Legacy_
{
#pragma warning disable SYSLIB0011
    public static byte[] Write(object graph, string library = "Backstage")
    {
        var ms = new MemoryStream();
        new BinaryFormatter { Binder = new LegacyBinder(library) }.Serialize(ms, graph);
        return ms.ToArray();
    }

    public static object Read(byte[] bytes) => new BinaryFormatter { Binder = new LegacyBinder() }.Deserialize(new MemoryStream(bytes));
#pragma warning restore SYSLIB0011
}
