using System.Collections.Concurrent;
using System.Reflection;

namespace Backstage.GameState.Nrbf;

/// <summary>What a stored value is, as far as the save format cares.</summary>
internal enum ShapeKind
{
    Primitive,
    String,
    Enum,
    Record,
    List,
    Dictionary,
    PrimitiveArray,
}

/// <summary>Primitive type codes of the binary object-graph format.</summary>
internal enum PrimitiveCode : byte
{
    Boolean = 1,
    Byte = 2,
    Double = 6,
    Int16 = 7,
    Int32 = 8,
    Int64 = 9,
    SByte = 10,
    Single = 11,
    UInt16 = 14,
    UInt32 = 15,
    UInt64 = 16,
}

/// <summary>
/// How one .NET type of ours maps to the save format, worked out once per type by reflection and
/// cached: records are plain classes whose public instance fields, in declaration order, are the
/// stored members; enumerations are stored as a nested record with one member value__; lists and
/// dictionaries in the class library's own stored shape.
/// </summary>
internal sealed class TypeShape
{
    /// <summary>The library name written for the game's own records and enumerations.</summary>
    public const string LibraryName = "Backstage";

    internal const string CoreLibrarySuffix = ", mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    internal const string ListName = "System.Collections.Generic.List`1";
    internal const string DictionaryName = "System.Collections.Generic.Dictionary`2";
    internal const string KeyValuePairName = "System.Collections.Generic.KeyValuePair`2";
    internal const string ComparerName = "System.Collections.Generic.GenericEqualityComparer`1";

    private static readonly ConcurrentDictionary<Type, TypeShape> Cache = new();

    public Type Type { get; }
    public ShapeKind Kind { get; }
    public PrimitiveCode Primitive { get; private set; }

    /// <summary>The name a record of this type carries in a stream.</summary>
    public string StreamName { get; private set; } = "";

    /// <summary>The name as a generic argument: the stream name plus its library.</summary>
    public string QualifiedName { get; private set; } = "";

    /// <summary>Whether the type, or any type inside it, is one of the game's own (needs the library record).</summary>
    public bool UsesLibrary { get; private set; }

    // records
    public FieldInfo[] Fields { get; private set; } = Array.Empty<FieldInfo>();
    public TypeShape[] FieldShapes { get; private set; } = Array.Empty<TypeShape>();
    public string[] FieldNames { get; private set; } = Array.Empty<string>();

    /// <summary>Lists: makes an empty list of this type with a capacity (the reader sets it on first use).</summary>
    internal Func<int, System.Collections.IList>? ListMaker;

    // lists and arrays: Element; dictionaries: Key and Value
    public TypeShape? Element { get; private set; }
    public TypeShape? Key { get; private set; }
    public TypeShape? Value { get; private set; }

    /// <summary>Dictionaries: the stream name of the stored comparer and of one key/value pair.</summary>
    public string ComparerStreamName { get; private set; } = "";
    public string PairStreamName { get; private set; } = "";

    // identities of the stored class shapes that belong to this type, for the writer's metadata table
    public readonly object ComparerKey = new(), PairKey = new(), EmptyDictionaryKey = new();

    private TypeShape(Type type, ShapeKind kind)
    {
        Type = type;
        Kind = kind;
    }

    public static TypeShape Of(Type type) => Get(type, new HashSet<Type>());

    private static TypeShape Get(Type type, HashSet<Type> building)
    {
        if (Cache.TryGetValue(type, out var s)) return s;
        var built = Build(type, building);
        return Cache.GetOrAdd(type, built);
    }

    private static TypeShape Build(Type type, HashSet<Type> building)
    {
        if (TryPrimitive(type, out var code))
        {
            return new TypeShape(type, ShapeKind.Primitive)
            {
                Primitive = code,
                StreamName = type.FullName!,
                QualifiedName = type.FullName + CoreLibrarySuffix,
            };
        }
        if (type == typeof(string))
            return new TypeShape(type, ShapeKind.String) { StreamName = "System.String", QualifiedName = "System.String" + CoreLibrarySuffix };

        if (type.IsEnum)
        {
            if (Enum.GetUnderlyingType(type) != typeof(int))
                throw new NotSupportedException($"stored enumeration {type.Name} must be 32-bit");
            return new TypeShape(type, ShapeKind.Enum)
            {
                StreamName = type.Name,
                QualifiedName = type.Name + ", " + LibraryName,
                UsesLibrary = true,
            };
        }

        if (type.IsArray)
        {
            var elem = type.GetElementType()!;
            if (type.GetArrayRank() != 1 || !TryPrimitive(elem, out _))
                throw new NotSupportedException($"only one-dimensional arrays of primitives are stored ({type})");
            var e = Get(elem, building);
            return new TypeShape(type, ShapeKind.PrimitiveArray)
            {
                Element = e,
                Primitive = e.Primitive,
                StreamName = e.StreamName + "[]",
                QualifiedName = e.StreamName + "[]" + CoreLibrarySuffix,
            };
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = Get(type.GetGenericArguments()[0], building);
            if (e.Kind is not (ShapeKind.Primitive or ShapeKind.String or ShapeKind.Record))
                throw new NotSupportedException($"stored lists hold primitives, strings or records ({type})");
            string name = ListName + "[[" + e.QualifiedName + "]]";
            return new TypeShape(type, ShapeKind.List)
            {
                Element = e,
                StreamName = name,
                QualifiedName = name + CoreLibrarySuffix,
                UsesLibrary = e.UsesLibrary,
            };
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var args = type.GetGenericArguments();
            var k = Get(args[0], building);
            var v = Get(args[1], building);
            if (k.Kind != ShapeKind.Primitive)
                throw new NotSupportedException($"stored dictionaries have primitive keys ({type})");
            if (v.Kind is not (ShapeKind.Primitive or ShapeKind.String or ShapeKind.Record))
                throw new NotSupportedException($"stored dictionaries hold primitives, strings or records ({type})");
            string pairArgs = "[[" + k.QualifiedName + "],[" + v.QualifiedName + "]]";
            string name = DictionaryName + pairArgs;
            return new TypeShape(type, ShapeKind.Dictionary)
            {
                Key = k,
                Value = v,
                StreamName = name,
                QualifiedName = name + CoreLibrarySuffix,
                ComparerStreamName = ComparerName + "[[" + k.QualifiedName + "]]",
                PairStreamName = KeyValuePairName + pairArgs,
                UsesLibrary = v.UsesLibrary,
            };
        }

        if (type.IsClass && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null
            && type.Namespace != null && type.Namespace.StartsWith("Backstage", StringComparison.Ordinal))
        {
            if (!building.Add(type))
                throw new NotSupportedException($"stored record {type.Name} contains itself");
            var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => f.DeclaringType == type && !f.IsInitOnly)
                .OrderBy(f => f.MetadataToken)
                .ToArray();
            var shape = new TypeShape(type, ShapeKind.Record)
            {
                StreamName = type.Name,
                QualifiedName = type.Name + ", " + LibraryName,
                UsesLibrary = true,
                Fields = fields,
                FieldNames = fields.Select(f => f.Name).ToArray(),
            };
            shape.FieldShapes = fields.Select(f => Get(f.FieldType, building)).ToArray();
            building.Remove(type);
            return shape;
        }

        throw new NotSupportedException($"type {type} has no stored form");
    }

    private static bool TryPrimitive(Type t, out PrimitiveCode code)
    {
        code = Type.GetTypeCode(t) switch
        {
            TypeCode.Boolean => PrimitiveCode.Boolean,
            TypeCode.Byte => PrimitiveCode.Byte,
            TypeCode.SByte => PrimitiveCode.SByte,
            TypeCode.Int16 => PrimitiveCode.Int16,
            TypeCode.UInt16 => PrimitiveCode.UInt16,
            TypeCode.Int32 => PrimitiveCode.Int32,
            TypeCode.UInt32 => PrimitiveCode.UInt32,
            TypeCode.Int64 => PrimitiveCode.Int64,
            TypeCode.UInt64 => PrimitiveCode.UInt64,
            TypeCode.Single => PrimitiveCode.Single,
            TypeCode.Double => PrimitiveCode.Double,
            _ => 0,
        };
        return code != 0 && !t.IsEnum;
    }
}
