using System.Collections;
using System.Reflection;
using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Backstage.GameState.Nrbf;

/// <summary>A stream that is not one of our saved shapes (damaged, truncated or of another kind).</summary>
public sealed class SaveFormatException : Exception
{
    public SaveFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Reads a binary object-graph stream back into our records. The stream is decoded by the safe
/// decoder of System.Formats.Nrbf, which never creates any type a file names; we then accept only
/// the shapes we expect: each record matched by its class name (whatever library the file names)
/// and its exact member set, lists and dictionaries in the class library's stored form, primitive
/// arrays, and enumerations as nested records with value__. Anything else is a <see cref="SaveFormatException"/>.
/// </summary>
internal static class NrbfReader
{
    private static readonly PayloadOptions Options = new();

    public static T Read<T>(Stream input) where T : class => (T)Read(input, typeof(T));

    /// <summary>Reads one root of the given type (a record, list or dictionary of ours); never null.</summary>
    public static object Read(Stream input, Type rootType)
    {
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(input, Options, leaveOpen: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new SaveFormatException("not a readable object stream: " + e.Message, e);
        }
        // the shape after the decoding: a reader on another thread may be working it out meanwhile
        var shape = TypeShape.Of(rootType);
        try
        {
            return Convert(root, shape) ?? throw new SaveFormatException("the stream's root is empty");
        }
        catch (SaveFormatException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // whatever a file holds, reading it only ever fails as a format error
            throw new SaveFormatException("unexpected shape: " + e.Message, e);
        }
    }

    private static object? Convert(SerializationRecord? rec, TypeShape shape)
    {
        if (rec == null || rec.RecordType == SerializationRecordType.ObjectNull) return null;
        switch (shape.Kind)
        {
            case ShapeKind.Record: return ReadRecord(Class(rec, shape), shape);
            case ShapeKind.List: return ReadList(Class(rec, shape), shape);
            case ShapeKind.Dictionary: return ReadDictionary(Class(rec, shape), shape);
            case ShapeKind.PrimitiveArray:
                if (rec is not ArrayRecord arr || arr.Rank != 1)
                    throw new SaveFormatException($"expected an array of {shape.Element!.StreamName}");
                return arr.GetArray(shape.Type);
            default:
                throw new SaveFormatException($"a {shape.Kind} is not stored as an object of its own");
        }
    }

    private static ClassRecord Class(SerializationRecord rec, TypeShape shape)
    {
        if (rec is not ClassRecord cr || !NameMatches(cr.TypeName, shape))
            throw new SaveFormatException($"expected {shape.StreamName}, found {Describe(rec)}");
        return cr;
    }

    private static string Describe(SerializationRecord rec)
    {
        try { return rec.TypeName.FullName; }
        catch (Exception) { return rec.RecordType.ToString(); }
    }

    private static object ReadRecord(ClassRecord cr, TypeShape shape)
    {
        var names = shape.FieldNames;
        if (cr.MemberNames.Count() != names.Length)
            throw new SaveFormatException($"{shape.StreamName}: {cr.MemberNames.Count()} members stored, {names.Length} expected");
        return ReadRecordMembers(cr, shape);
    }

    // ---- records: made by their parameterless constructor, each member read by its shape and set ----
    // (reflection only, no compiled code: a game starting cold reads every record type once, and a
    // compiled reader per type would cost more to make than all its reads)

    private static object ReadRecordMembers(ClassRecord cr, TypeShape shape)
    {
        var rec = Activator.CreateInstance(shape.Type)!;
        var fields = shape.Fields;
        var shapes = shape.FieldShapes;
        var names = shape.FieldNames;
        for (int i = 0; i < fields.Length; i++)
        {
            var s = shapes[i];
            object? value = s.Kind switch
            {
                ShapeKind.Primitive => PrimitiveMember(cr, names[i], s),
                ShapeKind.String => StringMember(cr, names[i]),
                _ => Member(cr, names[i], s),
            };
            fields[i].SetValue(rec, value);
        }
        return rec;
    }

    private static object PrimitiveMember(ClassRecord cr, string name, TypeShape shape)
    {
        if (!cr.HasMember(name)) throw new SaveFormatException($"member {name} is missing");
        object? raw = cr.GetRawValue(name);
        return raw != null && raw.GetType() == shape.Type ? raw : throw new SaveFormatException($"member {name}: expected {shape.Type.Name}");
    }

    private static string? StringMember(ClassRecord cr, string name)
    {
        if (!cr.HasMember(name)) throw new SaveFormatException($"member {name} is missing");
        return cr.GetString(name);
    }

    private static object? Member(ClassRecord cr, string name, TypeShape shape)
    {
        if (!cr.HasMember(name)) throw new SaveFormatException($"member {name} is missing");
        switch (shape.Kind)
        {
            case ShapeKind.Primitive:
            {
                object? raw = cr.GetRawValue(name);
                if (raw == null || raw.GetType() != shape.Type)
                    throw new SaveFormatException($"member {name}: expected {shape.StreamName}, found {raw?.GetType().Name ?? "nothing"}");
                return raw;
            }
            case ShapeKind.String:
                return cr.GetString(name);
            case ShapeKind.Enum:
            {
                if (cr.GetRawValue(name) is not ClassRecord er || !NameMatches(er.TypeName, shape) || er.MemberNames.Count() != 1)
                    throw new SaveFormatException($"member {name}: expected the enumeration {shape.StreamName}");
                if (er.GetRawValue("value__") is not int v)
                    throw new SaveFormatException($"member {name}: enumeration value is not 32-bit");
                return Enum.ToObject(shape.Type, v);
            }
            default:
                return Convert(cr.GetSerializationRecord(name), shape);
        }
    }

    private static object ReadList(ClassRecord cr, TypeShape shape)
    {
        if (!cr.HasMember("_items") || !cr.HasMember("_size") || cr.MemberNames.Count() != 3 || !cr.HasMember("_version"))
            throw new SaveFormatException($"{shape.StreamName}: not a list");
        if (cr.GetRawValue("_size") is not int size || size < 0)
            throw new SaveFormatException("list size is not a count");
        // the size is checked against the entries the stream really holds before anything is reserved
        // for it: a damaged size must not make the reader ask for gigabytes
        var itemsRec = cr.GetArrayRecord("_items");
        if (itemsRec == null)
        {
            if (size != 0) throw new SaveFormatException("list entries are missing");
            return NewList(shape, 0);
        }
        if (itemsRec.Rank != 1) throw new SaveFormatException("list entries are not a plain array");
        if (size > itemsRec.Lengths[0]) throw new SaveFormatException($"list size {size} is beyond its {itemsRec.Lengths[0]} entries");
        var list = NewList(shape, size);
        var e = shape.Element!;
        switch (e.Kind)
        {
            case ShapeKind.Primitive:
            case ShapeKind.String:
            {
                var items = itemsRec.GetArray(e.Type.MakeArrayType());
                if (size > items.Length) throw new SaveFormatException("list size is beyond its entries");
                for (int i = 0; i < size; i++) list.Add(items.GetValue(i));
                break;
            }
            default:
            {
                if (itemsRec is not SZArrayRecord<SerializationRecord> recs)
                    throw new SaveFormatException($"list entries are not records of {e.StreamName}");
                var items = recs.GetArray();
                if (size > items.Length) throw new SaveFormatException("list size is beyond its entries");
                for (int i = 0; i < size; i++) list.Add(Convert(items[i], e));
                break;
            }
        }
        return list;
    }

    /// <summary>A list of the shape's type with room for <paramref name="capacity"/> entries, by a maker kept per list type.</summary>
    private static IList NewList(TypeShape shape, int capacity)
    {
        var make = shape.ListMaker ??= typeof(NrbfReader).GetMethod(nameof(MakeList), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(shape.Element!.Type).CreateDelegate<Func<int, IList>>();
        return make(capacity);
    }

    private static IList MakeList<T>(int capacity) => new List<T>(capacity);

    private static object ReadDictionary(ClassRecord cr, TypeShape shape)
    {
        int members = cr.MemberNames.Count();
        if (!cr.HasMember("Version") || !cr.HasMember("Comparer") || !cr.HasMember("HashSize")
            || !(members == 3 || (members == 4 && cr.HasMember("KeyValuePairs"))))
            throw new SaveFormatException($"{shape.StreamName}: not a dictionary");
        var dict = (IDictionary)Activator.CreateInstance(shape.Type)!;
        if (members == 3) return dict;
        var pairsRec = cr.GetArrayRecord("KeyValuePairs");
        if (pairsRec == null) return dict;
        if (pairsRec is not SZArrayRecord<SerializationRecord> pairs)
            throw new SaveFormatException("dictionary pairs are not records");
        foreach (var p in pairs.GetArray())
        {
            if (p is not ClassRecord pr || !PairMatches(pr.TypeName, shape) || pr.MemberNames.Count() != 2
                || !pr.HasMember("key") || !pr.HasMember("value"))
                throw new SaveFormatException("dictionary pair of an unexpected shape");
            object key = Member(pr, "key", shape.Key!)!;
            object? value = Member(pr, "value", shape.Value!);
            if (dict.Contains(key)) throw new SaveFormatException("dictionary key stored twice");
            dict.Add(key, value);
        }
        return dict;
    }

    // ---- names: the game's classes by name whatever their library; the class library's by full name ----

    private static bool NameMatches(TypeName tn, TypeShape shape)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Record:
            case ShapeKind.Enum:
            {
                if (tn.IsConstructedGenericType || tn.IsArray) return false;
                string full = tn.FullName;
                return full == shape.StreamName || full.EndsWith("." + shape.StreamName, StringComparison.Ordinal);
            }
            case ShapeKind.Primitive:
            case ShapeKind.String:
                return !tn.IsConstructedGenericType && !tn.IsArray && tn.FullName == shape.Type.FullName;
            case ShapeKind.List:
                return Generic(tn, TypeShape.ListName, shape.Element!);
            case ShapeKind.Dictionary:
                return Generic(tn, TypeShape.DictionaryName, shape.Key!, shape.Value!);
            default:
                return false;
        }
    }

    private static bool PairMatches(TypeName tn, TypeShape dict) => Generic(tn, TypeShape.KeyValuePairName, dict.Key!, dict.Value!);

    private static bool Generic(TypeName tn, string definition, params TypeShape[] args)
    {
        if (!tn.IsConstructedGenericType || tn.GetGenericTypeDefinition().FullName != definition) return false;
        var a = tn.GetGenericArguments();
        if (a.Length != args.Length) return false;
        for (int i = 0; i < args.Length; i++)
            if (!NameMatches(a[i], args[i])) return false;
        return true;
    }
}
