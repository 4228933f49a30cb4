/*
 * Converts between UTF-8 JSON and DbNode trees; EmbeddedDatabase loads and saves its file through
 * it. Reading goes from Parse into the recursive ReadValue, which passes the children of each
 * object or array to Sorted to become a branch. Writing walks the tree in Write, with ToUtf8 and
 * ToText supplying the output. The trip does not keep types: a number 5 is read as the text "5"
 * and written back as a string.
 */
using System.Buffers;
using System.Text.Json;

namespace Backstage.Platform;

/// <summary>
/// The tree as JSON text, both ways: objects are branches, strings are values, numbers keep their
/// written text, true and false become "true" and "false", arrays become branches keyed "0", "1",
/// ...; null and empty objects are no node at all. Keys that cannot be database keys are skipped.
/// </summary>
public static class DbJson
{
    /// <summary>
    /// Malformed or blank input throws JsonException, which EmbeddedDatabase.Load answers by
    /// seeding a new tree. A null result means valid JSON that holds no node, such as null or {}.
    /// </summary>
    public static DbNode? Parse(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!reader.Read()) return null;
        var node = ReadValue(ref reader);
        if (reader.Read()) throw new JsonException("text after the tree");
        return node;
    }

    public static DbNode? Parse(string json) => Parse(System.Text.Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// On entry the reader stands on the first token of a value, on return on its last, so the
    /// caller's next Read reaches what follows. It is passed by ref because it is a struct: a copy
    /// would lose the progress made.
    /// </summary>
    private static DbNode? ReadValue(ref Utf8JsonReader r)
    {
        switch (r.TokenType)
        {
            case JsonTokenType.String: return DbNode.Leaf(r.GetString()!);
            case JsonTokenType.Number:
                // Takes the raw digits without converting them, so 1.50 stays "1.50" and no
                // precision is lost.
                return DbNode.Leaf(System.Text.Encoding.UTF8.GetString(r.HasValueSequence ? r.ValueSequence.ToArray() : r.ValueSpan));
            case JsonTokenType.True: return DbNode.Leaf("true");
            case JsonTokenType.False: return DbNode.Leaf("false");
            case JsonTokenType.Null: return null;
            case JsonTokenType.StartObject:
            {
                var children = new List<KeyValuePair<string, DbNode>>();
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    string key = r.GetString()!;
                    r.Read();
                    // Read before the key is checked, so the value of a rejected key is still
                    // consumed and the loop stays aligned.
                    var child = ReadValue(ref r);
                    if (child != null && DbPath.IsValidKey(key)) children.Add(new(key, child));
                }
                return Sorted(children);
            }
            case JsonTokenType.StartArray:
            {
                var children = new List<KeyValuePair<string, DbNode>>();
                int i = 0;
                while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                {
                    var child = ReadValue(ref r);
                    if (child != null) children.Add(new(i.ToString(System.Globalization.CultureInfo.InvariantCulture), child));
                    // Counts nulls too, so later items keep their index: ["a",null,"b"] gives keys
                    // "0" and "2".
                    i++;
                }
                return Sorted(children);
            }
            default: throw new JsonException("unexpected " + r.TokenType);
        }
    }

    private static DbNode? Sorted(List<KeyValuePair<string, DbNode>> children)
    {
        // Emptiness travels upwards: in {"a":{"b":null}} the inner object becomes null, so "a" is
        // dropped and the whole tree is null.
        if (children.Count == 0) return null;
        var arr = children.ToArray();
        // stable, so of two equal keys the later one can be kept
        var order = Enumerable.Range(0, arr.Length).ToArray();
        Array.Sort(order, (x, y) =>
        {
            int c = DbKeyOrder.Instance.Compare(arr[x].Key, arr[y].Key);
            return c != 0 ? c : x.CompareTo(y);
        });
        var result = new List<KeyValuePair<string, DbNode>>(arr.Length);
        foreach (int i in order)
        {
            // For {"a":1,"a":2} the later "2" replaces "1". A later null does not erase an earlier
            // value, because nulls never enter the list.
            if (result.Count > 0 && result[^1].Key == arr[i].Key) result[^1] = arr[i];
            else result.Add(arr[i]);
        }
        return DbNode.BranchSorted(result.ToArray());
    }

    public static void Write(Utf8JsonWriter w, DbNode? node)
    {
        // An empty tree is written as {}, which Parse turns back into null.
        if (node == null) { w.WriteStartObject(); w.WriteEndObject(); return; }
        if (node.IsLeaf) { w.WriteStringValue(node.Value); return; }
        w.WriteStartObject();
        foreach (var kv in node.Children)
        {
            w.WritePropertyName(kv.Key);
            Write(w, kv.Value);
        }
        w.WriteEndObject();
    }

    public static byte[] ToUtf8(DbNode? node, bool indented = false)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        // Disposing the writer flushes it, so the buffer is complete only after this block. The
        // relaxed encoder leaves Korean text readable instead of escaping it.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            Write(w, node);
        return buffer.WrittenSpan.ToArray();
    }

    public static string ToText(DbNode? node, bool indented = false) => System.Text.Encoding.UTF8.GetString(ToUtf8(node, indented));
}
