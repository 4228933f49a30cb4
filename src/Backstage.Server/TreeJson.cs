using System.Text.Encodings.Web;
using System.Text.Json;

namespace Backstage.Server;

/// <summary>
/// Turns the leaves below a node into the JSON the game reads: a leaf is its text, a node with
/// children is an object whose members come in the tree's key order, a missing node is null.
/// </summary>
public static class TreeJson
{
    private sealed class Node
    {
        public string? Value;
        public SortedDictionary<string, Node>? Children;
    }

    public static byte[] Build(string path, IEnumerable<(string path, string value)> leaves)
    {
        Node? root = null;
        int baseLen = path.Length;
        foreach (var (p, v) in leaves)
        {
            root ??= new Node();
            if (p.Length == baseLen) { root.Value = v; continue; }
            var node = root;
            foreach (var seg in p[(baseLen + 1)..].Split('/'))
            {
                node.Children ??= new SortedDictionary<string, Node>(TreeKeyComparer.Instance);
                if (!node.Children.TryGetValue(seg, out var next)) node.Children[seg] = next = new Node();
                node = next;
            }
            node.Value = v;
        }
        var buffer = new MemoryStream();
        // Korean names travel as they are rather than as \u escapes (the body is JSON, never HTML)
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            if (root == null) w.WriteNullValue();
            else Write(w, root);
        }
        return buffer.ToArray();
    }

    private static void Write(Utf8JsonWriter w, Node n)
    {
        // a store never holds a leaf and leaves below it at once; should it, the children win as
        // they would after the next write
        if (n.Children == null) { w.WriteStringValue(n.Value ?? ""); return; }
        w.WriteStartObject();
        foreach (var (k, c) in n.Children)
        {
            w.WritePropertyName(k);
            Write(w, c);
        }
        w.WriteEndObject();
    }
}
