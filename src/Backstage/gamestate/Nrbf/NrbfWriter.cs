/*
 * Serializes an object graph breadth-first into a byte buffer. A static Write borrows this
 * thread's writer, resets it and calls WriteGraph, which emits the stream header and then drains a
 * queue. Records, lists, dictionaries and arrays met as member values become references whose
 * targets are queued under a fresh id; primitives, strings, enumerations and key/value pairs are
 * written in place. Ids, the library id and the metadata table are valid for one stream only.
 * Values carry no names, so the methods that write a header and those that write its values must
 * agree on member order.
 */
using System.Collections;

namespace Backstage.GameState.Nrbf;

/// <summary>
/// Writes one object graph as a binary object-graph stream (MS-NRBF): the game's records as class
/// records under their class names, enumerations as nested records with value__, lists and
/// dictionaries in the class library's stored shape, so the legacy readers and our reader agree.
/// It knows nothing about particular records: everything comes from <see cref="TypeShape"/>.
/// </summary>
internal sealed class NrbfWriter
{
    /// <summary>
    /// Each record starts with one of these bytes, which tells a reader how to parse what follows.
    /// The numbers are part of the format and cannot be reassigned.
    /// </summary>
    private enum RecordType : byte
    {
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        BinaryArray = 7,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ObjectNullMultiple256 = 13,
        ObjectNullMultiple = 14,
        ArraySinglePrimitive = 15,
        ArraySingleString = 17,
    }

    /// <summary>
    /// Says how one member, or the elements of a BinaryArray, are declared. Primitive, SystemClass,
    /// Class and PrimitiveArray are followed by extra type information; String and StringArray are
    /// not.
    /// </summary>
    private enum BinaryType : byte
    {
        Primitive = 0,
        String = 1,
        SystemClass = 3,
        Class = 4,
        StringArray = 6,
        PrimitiveArray = 7,
    }

    /// <summary>What is waiting to be written after the record that referred to it.</summary>
    private enum Pending { Value, ListItems, DictionaryPairs, Comparer }

    /// <summary>
    /// Set only while a Write is running; the finally block drops it so the cached writer does not
    /// keep the caller's buffer alive.
    /// </summary>
    private ByteBuffer _w = null!;
    /// <summary>
    /// ThreadStatic gives each thread its own slot, so the mutable tables below need no lock.
    /// </summary>
    [ThreadStatic] private static NrbfWriter? _cached;
    /// <summary>
    /// First in, first out, so objects follow in the order they were referred to. One object can be
    /// queued under several roles: a non-empty dictionary passes through as Value, Comparer and
    /// DictionaryPairs, each with its own id.
    /// </summary>
    private readonly Queue<(object value, TypeShape shape, int id, Pending what)> _queue = new();
    /// <summary>
    /// Maps a class layout to the id of the first record that spelled it out. Keys are TypeShape
    /// instances or their marker objects, compared by reference; this works because TypeShape
    /// caches one instance per type.
    /// </summary>
    private readonly Dictionary<object, int> _metadataIds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The next unused id. Objects, strings, enumerations, pairs and the library all draw from this
    /// one counter, so no two of them share an id within a stream.
    /// </summary>
    private int _nextId = 1;
    /// <summary>
    /// Stays 0 when the root's shape uses none of the game's own types; no record that carries a
    /// library id is then written.
    /// </summary>
    private int _libraryId;

    private NrbfWriter() { }

    /// <summary>Writes <paramref name="root"/> (a record, a list or a dictionary of ours) to the stream.</summary>
    public static void Write(ByteBuffer output, object root)
    {
        ArgumentNullException.ThrowIfNull(root);
        // Shapes are worked out from the declared types all the way down, so a field type with no
        // stored form throws here, before a byte reaches the output.
        var shape = TypeShape.Of(root.GetType());
        if (shape.Kind is not (ShapeKind.Record or ShapeKind.List or ShapeKind.Dictionary))
            throw new NotSupportedException($"a stream's root is a record, a list or a dictionary, not {root.GetType()}");
        // one writer per thread, reused, so its tables keep their size between saves
        var writer = _cached ?? new NrbfWriter();
        // Emptying the slot while the writer is in use makes a nested Write on the same thread
        // create its own writer instead of overwriting these tables.
        _cached = null;
        try
        {
            writer._w = output;
            writer._nextId = 1;
            writer._libraryId = 0;
            // Clearing at the start rather than the end also removes whatever a run that threw has
            // left behind.
            writer._queue.Clear();
            writer._metadataIds.Clear();
            writer.WriteGraph(root, shape);
        }
        finally
        {
            // Runs on failure too, so the writer goes back to the slot either way. After an
            // exception the caller's buffer may hold the beginning of an unfinished stream.
            writer._w = null!;
            _cached = writer;
        }
    }

    public static void Write(Stream output, object root)
    {
        // The whole graph is built in memory first, so an exception while serializing leaves the
        // output stream untouched.
        var buffer = new ByteBuffer();
        Write(buffer, root);
        output.Write(buffer.Span);
    }

    public static byte[] ToBytes(object root)
    {
        var buffer = new ByteBuffer();
        Write(buffer, root);
        return buffer.Span.ToArray();
    }

    /// <summary>
    /// Traced for a List&lt;int&gt; holding 7 and 8: the header names root 1, the list record has
    /// id 1 and refers to array 2 with size 2 and version 0, then array 2 follows with length 2 and
    /// both values, then the end marker.
    /// </summary>
    private void WriteGraph(object root, TypeShape shape)
    {
        // The root takes its id before anything else because the header has to name it: the root
        // is 1 and the library, if there is one, is 2.
        int rootId = _nextId++;
        _w.Byte((byte)RecordType.SerializedStreamHeader);
        _w.Write(rootId);
        // After the root id come the header id -1 and the format version, major 1 and minor 0.
        _w.Write(-1);
        _w.Write(1);
        _w.Write(0);
        // The library record has to come before the first class record that cites its id, so it is
        // written ahead of the queue.
        if (shape.UsesLibrary)
        {
            _libraryId = _nextId++;
            _w.Byte((byte)RecordType.BinaryLibrary);
            _w.Write(_libraryId);
            _w.String(TypeShape.LibraryName);
        }
        _queue.Enqueue((root, shape, rootId, Pending.Value));
        // Writing one entry may queue more. The loop ends because TypeShape refuses a record type
        // that contains itself, so nesting has a fixed depth.
        while (_queue.Count > 0)
        {
            var (value, s, id, what) = _queue.Dequeue();
            switch (what)
            {
                case Pending.Value: WriteObject(value, s, id); break;
                case Pending.ListItems: WriteListItems((IList)value, s, id); break;
                case Pending.DictionaryPairs: WritePairs((IDictionary)value, s, id); break;
                // The comparer is an object without members, so its header is the whole record.
                // The queued value is the dictionary itself and is not looked at here.
                case Pending.Comparer: WriteClassHeader(s.ComparerKey, id, s.ComparerStreamName, system: true, Array.Empty<string>(), Array.Empty<TypeShape>()); break;
            }
        }
        // Written only once the queue is empty, when every id handed out by Reference has its
        // object in the stream.
        _w.Byte((byte)RecordType.MessageEnd);
    }

    /// <summary>
    /// Writes a forward reference and queues its target under the same id. Objects are not matched
    /// by identity: one reached by two paths is written twice and reads back as two objects. The
    /// queue holds the live object, not a copy, so the graph must not change until Write returns.
    /// </summary>
    private int Reference(object value, TypeShape shape, Pending what)
    {
        int id = _nextId++;
        _w.Byte((byte)RecordType.MemberReference);
        _w.Write(id);
        _queue.Enqueue((value, shape, id, what));
        return id;
    }

    private void WriteObject(object value, TypeShape shape, int id)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Record:
                WriteClassHeader(shape, id, shape.StreamName, system: false, shape.FieldNames, shape.FieldShapes);
                WriteMembers(value, shape);
                break;

            case ShapeKind.List:
            {
                var list = (IList)value;
                WriteListHeader(id, shape);
                // The three values follow ListMembers: _items, _size, _version. The size written
                // here must equal the length WriteListItems writes later, so the list may not grow
                // or shrink in between.
                Reference(list, shape, Pending.ListItems);
                _w.Write(list.Count);
                _w.Write(0);
                break;
            }

            case ShapeKind.Dictionary:
            {
                var dict = (IDictionary)value;
                bool empty = dict.Count == 0;
                WriteDictionaryHeader(id, shape, empty);
                _w.Write(0);                          // Version
                Reference(dict, shape, Pending.Comparer);
                _w.Write(dict.Count);                 // HashSize: any size that holds the pairs
                // An empty dictionary has HashSize 0 and leaves out KeyValuePairs, matching the
                // three-member layout that WriteDictionaryHeader chose from the same flag.
                if (!empty) Reference(dict, shape, Pending.DictionaryPairs);
                break;
            }

            case ShapeKind.PrimitiveArray:
                WritePrimitiveArray(id, (Array)value, shape.Element!);
                break;

            default:
                throw new InvalidOperationException($"{shape.Kind} is not written as an object of its own");
        }
    }

    /// <summary>A member's value inside the record being written.</summary>
    private void WriteMemberValue(object? value, TypeShape shape)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Primitive:
                WritePrimitive(value!, shape.Primitive);
                return;
            case ShapeKind.String:
                if (value == null) _w.Byte((byte)RecordType.ObjectNull);
                else WriteString((string)value);
                return;
            case ShapeKind.Enum:
                // enumerations are value types: written in place as a small record of their own
                int id = _nextId++;
                WriteClassHeader(shape, id, shape.StreamName, system: false, EnumMember, EnumMemberShapes);
                _w.Write(Convert.ToInt32(value));
                return;
            default:
                if (value == null) _w.Byte((byte)RecordType.ObjectNull);
                else Reference(value, shape, Pending.Value);
                return;
        }
    }

    // ---- a record's members, read by reflection in their stored order ----
    // (no compiled writer per record type: a game starting cold writes each type once or twice,
    // and making one costs more than the writes it would speed up)

    private void WriteMembers(object value, TypeShape shape)
    {
        // Fields and FieldShapes run in parallel, in the same order as the FieldNames in the class
        // header; values written in another order would be read into the wrong members.
        var fields = shape.Fields;
        var shapes = shape.FieldShapes;
        for (int i = 0; i < fields.Length; i++)
        {
            var s = shapes[i];
            object? v = fields[i].GetValue(value);
            switch (s.Kind)
            {
                case ShapeKind.Primitive:
                    WritePrimitive(v!, s.Primitive);
                    break;
                case ShapeKind.Enum:
                    WriteEnum(Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture), s);
                    break;
                default:
                    WriteMemberValue(v, s);
                    break;
            }
        }
    }

    /// <summary>
    /// The first value of an enumeration type spells out its class with the single member value__;
    /// later ones write only their own id and the id of that first record. The integer follows in
    /// both cases.
    /// </summary>
    private void WriteEnum(int value, TypeShape shape)
    {
        WriteClassHeader(shape, _nextId++, shape.StreamName, system: false, EnumMember, EnumMemberShapes);
        _w.Write(value);
    }

    private static readonly string[] EnumMember = { "value__" };
    /// <summary>
    /// TypeShape accepts only enumerations whose underlying type is int, so one Int32 layout serves
    /// them all.
    /// </summary>
    private static readonly TypeShape[] EnumMemberShapes = { TypeShape.Of(typeof(int)) };
    private static readonly string[] ListMembers = { "_items", "_size", "_version" };
    /// <summary>
    /// The order is relied on twice: WriteObject writes the values in it, and the empty layout is
    /// its first three names, so KeyValuePairs must stay last.
    /// </summary>
    private static readonly string[] DictMembers = { "Version", "Comparer", "HashSize", "KeyValuePairs" };
    private static readonly string[] PairMembers = { "key", "value" };

    /// <summary>
    /// Each string gets a new id and its full text, even when an equal string was written before. A
    /// null must be handled by the caller, which writes a null record instead.
    /// </summary>
    private void WriteString(string s)
    {
        _w.Byte((byte)RecordType.BinaryObjectString);
        _w.Write(_nextId++);
        _w.Write(s);
    }

    /// <summary>
    /// A class record: the full member list and types the first time a class appears in the
    /// stream, later only a reference to that first record's metadata.
    /// </summary>
    private void WriteClassHeader(object key, int id, string name, bool system, string[] members, TypeShape[] memberShapes)
    {
        // A known layout costs only the object's id and the id of the record that described it;
        // the member values follow just as after a full header.
        if (_metadataIds.TryGetValue(key, out int metaId))
        {
            _w.Byte((byte)RecordType.ClassWithId);
            _w.Write(id);
            _w.Write(metaId);
            return;
        }
        // Stored under this object's own id, since later records point back to the object that
        // carried the full description.
        _metadataIds[key] = id;
        _w.Byte((byte)(system ? RecordType.SystemClassWithMembersAndTypes : RecordType.ClassWithMembersAndTypes));
        WriteClassInfo(id, name, members);
        // The format wants the type bytes of all members first and their extra information after,
        // hence two passes. Members int, string and a record give the bytes 0, 1, 4, then code 8,
        // nothing for the string, and the record's name with the library id.
        foreach (var m in memberShapes) _w.Byte((byte)MemberBinaryType(m));
        foreach (var m in memberShapes) WriteAdditionalInfo(m);
        // Only the game's own classes name a library; a system class record ends without one.
        if (!system) _w.Write(_libraryId);
    }

    private void WriteClassInfo(int id, string name, string[] members)
    {
        _w.Write(id);
        _w.Write(name);
        _w.Write(members.Length);
        foreach (var m in members) _w.Write(m);
    }

    /// <summary>
    /// Lists have their own header method because the declared type of _items depends on the
    /// element, and TypeShape has no shape for an array of strings or records. The bytes still
    /// follow WriteClassHeader's order: three types, then their extra information.
    /// </summary>
    private void WriteListHeader(int id, TypeShape list)
    {
        object key = list;
        if (_metadataIds.TryGetValue(key, out int metaId))
        {
            _w.Byte((byte)RecordType.ClassWithId);
            _w.Write(id);
            _w.Write(metaId);
            return;
        }
        _metadataIds[key] = id;
        _w.Byte((byte)RecordType.SystemClassWithMembersAndTypes);
        WriteClassInfo(id, list.StreamName, ListMembers);
        var e = list.Element!;
        switch (e.Kind)
        {
            case ShapeKind.Primitive:
                _w.Byte((byte)BinaryType.PrimitiveArray);
                _w.Byte((byte)BinaryType.Primitive);
                _w.Byte((byte)BinaryType.Primitive);
                _w.Byte((byte)e.Primitive);
                break;
            case ShapeKind.String:
                _w.Byte((byte)BinaryType.StringArray);
                _w.Byte((byte)BinaryType.Primitive);
                _w.Byte((byte)BinaryType.Primitive);
                break;
            default:
                _w.Byte((byte)BinaryType.Class);
                _w.Byte((byte)BinaryType.Primitive);
                _w.Byte((byte)BinaryType.Primitive);
                // The element is a record here, as TypeShape allows only primitives, strings and
                // records in lists. The array type is the record's name plus brackets, such as
                // IdolObject[].
                _w.Write(e.StreamName + "[]");
                _w.Write(_libraryId);
                break;
        }
        // The extra information for _size and _version, which has to come after that of _items.
        _w.Byte((byte)PrimitiveCode.Int32);
        _w.Byte((byte)PrimitiveCode.Int32);
    }

    private void WriteDictionaryHeader(int id, TypeShape dict, bool empty)
    {
        int count = empty ? 3 : 4;
        // The two layouts differ in member count, so each needs its own metadata entry. With a
        // shared key, a filled dictionary after an empty one would point to a layout lacking
        // KeyValuePairs, and a reader would lose its place.
        object key = empty ? dict.EmptyDictionaryKey : dict;
        if (_metadataIds.TryGetValue(key, out int metaId))
        {
            _w.Byte((byte)RecordType.ClassWithId);
            _w.Write(id);
            _w.Write(metaId);
            return;
        }
        _metadataIds[key] = id;
        _w.Byte((byte)RecordType.SystemClassWithMembersAndTypes);
        WriteClassInfo(id, dict.StreamName, empty ? DictMembers[..3] : DictMembers);
        _w.Byte((byte)BinaryType.Primitive);
        _w.Byte((byte)BinaryType.SystemClass);
        _w.Byte((byte)BinaryType.Primitive);
        if (!empty) _w.Byte((byte)BinaryType.SystemClass);
        _w.Byte((byte)PrimitiveCode.Int32);
        _w.Write(dict.ComparerStreamName);
        _w.Byte((byte)PrimitiveCode.Int32);
        if (!empty) _w.Write(dict.PairStreamName + "[]");
    }

    /// <summary>
    /// Must stay in step with WriteAdditionalInfo: a kind given a new type byte here needs the
    /// matching extra information there.
    /// </summary>
    private static BinaryType MemberBinaryType(TypeShape s) => s.Kind switch
    {
        ShapeKind.Primitive => BinaryType.Primitive,
        ShapeKind.String => BinaryType.String,
        ShapeKind.Enum or ShapeKind.Record => BinaryType.Class,
        ShapeKind.List or ShapeKind.Dictionary => BinaryType.SystemClass,
        ShapeKind.PrimitiveArray => BinaryType.PrimitiveArray,
        _ => throw new InvalidOperationException(),
    };

    private void WriteAdditionalInfo(TypeShape s)
    {
        switch (s.Kind)
        {
            case ShapeKind.Primitive:
            case ShapeKind.PrimitiveArray:
                _w.Byte((byte)s.Primitive);
                break;
            case ShapeKind.Enum:
            case ShapeKind.Record:
                _w.Write(s.StreamName);
                _w.Write(_libraryId);
                break;
            case ShapeKind.List:
            case ShapeKind.Dictionary:
                _w.Write(s.StreamName);
                break;
        }
    }

    /// <summary>
    /// Writes the array that _items refers to, under the id reserved when the list record was
    /// written. Primitives follow as bare values with no record per element; strings and records go
    /// through WriteElements.
    /// </summary>
    private void WriteListItems(IList list, TypeShape listShape, int id)
    {
        var e = listShape.Element!;
        int n = list.Count;
        switch (e.Kind)
        {
            case ShapeKind.Primitive:
                _w.Byte((byte)RecordType.ArraySinglePrimitive);
                _w.Write(id);
                _w.Write(n);
                _w.Byte((byte)e.Primitive);
                switch (list)
                {
                    // The typed cases avoid boxing each number; the default gives the same layout
                    // for the remaining primitives through the boxed indexer.
                    case List<int> li: foreach (var v in li) _w.Write(v); break;
                    case List<float> lf: foreach (var v in lf) _w.Write(v); break;
                    case List<double> ld: foreach (var v in ld) _w.Write(v); break;
                    case List<bool> lb: foreach (var v in lb) _w.Write(v); break;
                    default: for (int i = 0; i < n; i++) WritePrimitive(list[i]!, e.Primitive); break;
                }
                break;
            case ShapeKind.String:
                _w.Byte((byte)RecordType.ArraySingleString);
                _w.Write(id);
                _w.Write(n);
                WriteElements(list, e);
                break;
            default:
                _w.Byte((byte)RecordType.BinaryArray);
                _w.Write(id);
                _w.Byte((byte)0);                    // single-dimensional
                _w.Write(1);                          // rank
                _w.Write(n);
                _w.Byte((byte)BinaryType.Class);
                _w.Write(e.StreamName);
                _w.Write(_libraryId);
                WriteElements(list, e);
                break;
        }
    }

    /// <summary>Array elements that are objects: runs of absent entries are written as one null record.</summary>
    private void WriteElements(IList list, TypeShape e)
    {
        int n = list.Count;
        for (int i = 0; i < n;)
        {
            object? v = list[i];
            if (v == null)
            {
                // Counts the nulls from i onward. For a, null, null, null, b the run is 3, written
                // as record 13 with the byte 3, and i jumps to b. A run of 255 still fits that
                // byte; 256 needs record 14 with a full integer.
                int run = 1;
                while (i + run < n && list[i + run] == null) run++;
                if (run == 1) _w.Byte((byte)RecordType.ObjectNull);
                else if (run < 256) { _w.Byte((byte)RecordType.ObjectNullMultiple256); _w.Byte((byte)run); }
                else { _w.Byte((byte)RecordType.ObjectNullMultiple); _w.Write(run); }
                i += run;
                continue;
            }
            if (e.Kind == ShapeKind.String) WriteString((string)v);
            else Reference(v, e, Pending.Value);
            i++;
        }
    }

    /// <summary>
    /// Reached only for a dictionary with entries, since an empty one never queues its pairs. Pairs
    /// appear in the dictionary's own enumeration order.
    /// </summary>
    private void WritePairs(IDictionary dict, TypeShape shape, int id)
    {
        _w.Byte((byte)RecordType.BinaryArray);
        _w.Write(id);
        _w.Byte((byte)0);
        _w.Write(1);
        _w.Write(dict.Count);
        _w.Byte((byte)BinaryType.SystemClass);
        _w.Write(shape.PairStreamName);
        // Describes key and value for the first pair's full header; later pairs refer back to it
        // through PairKey, which is separate from the dictionary's own key because both layouts
        // are in the stream.
        var pairShapes = new[] { shape.Key!, shape.Value! };
        var e = dict.GetEnumerator();
        while (e.MoveNext())
        {
            // key/value pairs are value types: each is written in place
            WriteClassHeader(shape.PairKey, _nextId++, shape.PairStreamName, system: true, PairMembers, pairShapes);
            WriteMemberValue(e.Key, shape.Key!);
            // A primitive or string value lands inside the pair, a null becomes a null record, and
            // a record value becomes a reference whose object follows after the array.
            WriteMemberValue(e.Value, shape.Value!);
        }
    }

    private void WritePrimitiveArray(int id, Array array, TypeShape element)
    {
        _w.Byte((byte)RecordType.ArraySinglePrimitive);
        _w.Write(id);
        _w.Write(array.Length);
        _w.Byte((byte)element.Primitive);
        switch (array)
        {
            // A uint[] also matches this case, since the runtime treats it as compatible with
            // int[]; the bits are the same and the element code above still says UInt32.
            case int[] a: foreach (var v in a) _w.Write(v); break;
            case float[] a: foreach (var v in a) _w.Write(v); break;
            case double[] a: foreach (var v in a) _w.Write(v); break;
            case bool[] a: foreach (var v in a) _w.Write(v); break;
            default: foreach (var v in array) WritePrimitive(v!, element.Primitive); break;
        }
    }

    /// <summary>
    /// Each cast unboxes, so the value's type must match the code exactly: a boxed short under
    /// Int32 throws instead of widening. Callers take the code from the shape of the same field or
    /// element, which keeps the two in step.
    /// </summary>
    private void WritePrimitive(object v, PrimitiveCode code)
    {
        switch (code)
        {
            case PrimitiveCode.Boolean: _w.Write((bool)v); break;
            case PrimitiveCode.Byte: _w.Byte((byte)v); break;
            case PrimitiveCode.SByte: _w.Write((sbyte)v); break;
            case PrimitiveCode.Int16: _w.Write((short)v); break;
            case PrimitiveCode.UInt16: _w.Write((ushort)v); break;
            case PrimitiveCode.Int32: _w.Write((int)v); break;
            case PrimitiveCode.UInt32: _w.Write((uint)v); break;
            case PrimitiveCode.Int64: _w.Write((long)v); break;
            case PrimitiveCode.UInt64: _w.Write((ulong)v); break;
            case PrimitiveCode.Single: _w.Write((float)v); break;
            case PrimitiveCode.Double: _w.Write((double)v); break;
            default: throw new InvalidOperationException();
        }
    }
}
