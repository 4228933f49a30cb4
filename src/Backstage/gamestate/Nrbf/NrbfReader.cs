using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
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
        var shape = TypeShape.Of(rootType);
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(input, Options, leaveOpen: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new SaveFormatException("not a readable object stream: " + e.Message, e);
        }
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
        return RecordReader(shape)(cr);
    }

    // ---- one compiled delegate per record type makes the record and reads all its members ----

    private static readonly ConcurrentDictionary<Type, Func<ClassRecord, object>> RecordReaders = new();

    private static Func<ClassRecord, object> RecordReader(TypeShape shape) =>
        RecordReaders.TryGetValue(shape.Type, out var r) ? r : RecordReaders.GetOrAdd(shape.Type, _ => CompileRecord(shape));

    private static Func<ClassRecord, object> CompileRecord(TypeShape shape)
    {
        var cr = Expression.Parameter(typeof(ClassRecord), "cr");
        var rec = Expression.Variable(shape.Type, "r");
        var body = new List<Expression> { Expression.Assign(rec, Expression.New(shape.Type)) };
        const BindingFlags Static = BindingFlags.NonPublic | BindingFlags.Static;
        for (int i = 0; i < shape.Fields.Length; i++)
        {
            var f = shape.Fields[i];
            var s = shape.FieldShapes[i];
            var name = Expression.Constant(f.Name);
            Expression value = s.Kind switch
            {
                ShapeKind.Primitive => Expression.Call(typeof(NrbfReader).GetMethod(nameof(PrimitiveMember), Static)!.MakeGenericMethod(f.FieldType), cr, name),
                ShapeKind.String => Expression.Call(typeof(NrbfReader).GetMethod(nameof(StringMember), Static)!, cr, name),
                _ => Expression.Convert(Expression.Call(typeof(NrbfReader).GetMethod(nameof(Member), Static)!, cr, name, Expression.Constant(s)), f.FieldType),
            };
            body.Add(Expression.Assign(Expression.Field(rec, f), value));
        }
        body.Add(Expression.Convert(rec, typeof(object)));
        return Expression.Lambda<Func<ClassRecord, object>>(Expression.Block(new[] { rec }, body), cr).Compile();
    }

    private static T PrimitiveMember<T>(ClassRecord cr, string name) where T : struct
    {
        if (!cr.HasMember(name)) throw new SaveFormatException($"member {name} is missing");
        return cr.GetRawValue(name) is T v ? v : throw new SaveFormatException($"member {name}: expected {typeof(T).Name}");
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
            return Activator.CreateInstance(shape.Type)!;
        }
        if (itemsRec.Rank != 1) throw new SaveFormatException("list entries are not a plain array");
        if (size > itemsRec.Lengths[0]) throw new SaveFormatException($"list size {size} is beyond its {itemsRec.Lengths[0]} entries");
        var list = (IList)Activator.CreateInstance(shape.Type, size)!;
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
