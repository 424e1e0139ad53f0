using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tumbrel.Rooms;

/// <summary>
/// A room document as the database keeps it: its leaves (every string, number and bool) by their path below
/// the room, "ListPlayer/0/Score" → "250". Objects and arrays are only the paths between; an array is an
/// object whose children are "0", "1", … (it reads as an array again, see <see cref="DatabaseJson.ToText"/>).
/// Writing a node removes what was at it, below it and at its ancestors, then adds the value's leaves.
/// <para>Kept as a tree of path segments, so a write touches only its own path and the text handed to
/// listeners is written straight from the leaves' stored JSON.</para>
/// </summary>
public sealed class RoomLeaves
{
    private Branch _root = new();
    private int _bytes;

    /// <summary>Stored size: the UTF-8 bytes of every leaf's path and value.</summary>
    public int ByteSize => _bytes;

    /// <summary>Every leaf by its path, in ordinal order of the segments.</summary>
    public IEnumerable<KeyValuePair<string, string>> Leaves => Enumerate(_root, "");

    /// <summary>A copy that later writes to either one leave the other alone.</summary>
    public RoomLeaves Clone() => new() { _root = _root.Copy(), _bytes = _bytes };

    public static int LeafBytes(string path, string json) => Encoding.UTF8.GetByteCount(path) + Encoding.UTF8.GetByteCount(json);

    /// <summary>The leaves of <paramref name="value"/> (stored form) placed at <paramref name="inner"/>.</summary>
    public static List<(string Path, string Json)> Flatten(IReadOnlyList<string> inner, JsonNode value)
    {
        var leaves = new List<(string, string)>();
        Walk(string.Join('/', inner), value);
        return leaves;

        void Walk(string path, JsonNode? node)
        {
            switch (node)
            {
                case null:
                    break;
                case JsonObject o:
                    foreach (var (key, child) in o)
                    {
                        Walk(path.Length == 0 ? key : path + "/" + key, child);
                    }
                    break;
                case JsonArray a:
                    for (var i = 0; i < a.Count; i++)
                    {
                        Walk(path.Length == 0 ? i.ToString(CultureInfo.InvariantCulture) : path + "/" + i.ToString(CultureInfo.InvariantCulture), a[i]);
                    }
                    break;
                default:
                    leaves.Add((path, DatabaseJson.ToText(node)!));
                    break;
            }
        }
    }

    /// <summary>Replaces the node at <paramref name="inner"/> with <paramref name="value"/> (stored form); null deletes it.</summary>
    public void Apply(IReadOnlyList<string> inner, JsonNode? value)
    {
        if (inner.Count == 0)
        {
            _root = new Branch();
            _bytes = 0;
            if (value is not null)
            {
                Insert(_root, "", value);
            }
            return;
        }
        var trail = new List<(Branch Parent, string Key)>(inner.Count);
        var node = _root;
        var path = "";
        for (var i = 0; i < inner.Count - 1; i++)
        {
            var seg = inner[i];
            path = path.Length == 0 ? seg : path + "/" + seg;
            var child = node.Child(seg);
            if (child is null || child.Leaf is not null)
            {
                if (value is null)
                {
                    return;
                }
                if (child is not null)
                {
                    _bytes -= LeafBytes(path, child.Leaf!);
                }
                child = new Branch();
                node.Set(seg, child);
            }
            trail.Add((node, seg));
            node = child;
        }
        var last = inner[^1];
        var full = path.Length == 0 ? last : path + "/" + last;
        if (value is JsonValue && node.Child(last) is { Leaf: { } oldLeaf } leaf)
        {
            // A score or a heartbeat written again: the leaf takes the new value where it stands.
            leaf.Leaf = DatabaseJson.ToText(value)!;
            _bytes += LeafBytes(full, leaf.Leaf) - LeafBytes(full, oldLeaf);
            return;
        }
        if (node.Child(last) is { } old)
        {
            _bytes -= Size(old, full);
            node.Remove(last);
        }
        if (value is not null)
        {
            var fresh = new Branch();
            Insert(fresh, full, value);
            node.Set(last, fresh);
            return;
        }
        // A node left without children does not exist: take it out of its parent, up to the room.
        for (var i = trail.Count - 1; i >= 0 && node.IsEmpty; i--)
        {
            trail[i].Parent.Remove(trail[i].Key);
            node = trail[i].Parent;
        }
    }

    /// <summary>The node at <paramref name="inner"/> as the game receives it; null when nothing is stored at or below it.</summary>
    public string? Text(IReadOnlyList<string> inner)
    {
        if (inner.Count == 0)
        {
            return _root.IsEmpty ? null : Write(_root);
        }
        var node = _root;
        foreach (var seg in inner)
        {
            if (node.Leaf is not null || node.Child(seg) is not { } next)
            {
                return null;
            }
            node = next;
        }
        return node.Leaf ?? Write(node);
    }

    /// <summary>
    /// Checks leaves read from outside: each path made of path segments and at most
    /// <see cref="DatabaseJson.MaxDepth"/> − 1 deep, each value a JSON string, number or bool, no leaf
    /// standing where another one's parent is, and at most <see cref="DatabaseJson.MaxDocumentBytes"/> in all.
    /// </summary>
    /// <returns>False with the reason when the room must be refused.</returns>
    public static bool TryLoad(IEnumerable<(string Path, ReadOnlyMemory<byte> Json)> fields, out RoomLeaves? room, out string reason)
    {
        room = null;
        reason = "";
        var loaded = new RoomLeaves();
        foreach (var (path, json) in fields)
        {
            var segments = path.Split('/');
            if (!segments.All(DatabasePath.IsSegment))
            {
                reason = "a field is not a path";
                return false;
            }
            if (segments.Length >= DatabaseJson.MaxDepth)
            {
                reason = $"deeper than {DatabaseJson.MaxDepth} levels";
                return false;
            }
            if (json.Length > DatabaseJson.MaxDocumentBytes || loaded._bytes + json.Length > DatabaseJson.MaxDocumentBytes)
            {
                reason = $"larger than {DatabaseJson.MaxDocumentBytes / 1024} KB";
                return false;
            }
            JsonNode? value;
            try
            {
                value = DatabaseJson.Normalize(JsonNode.Parse(json.Span));
            }
            catch (Exception e) when (DatabaseJson.IsBadValue(e))
            {
                reason = "a value is " + (e is InvalidOperationException ? "not valid Unicode" : "not JSON");
                return false;
            }
            if (value is not JsonValue)
            {
                reason = "a value is not a string, number or bool";
                return false;
            }
            var node = loaded._root;
            for (var i = 0; i < segments.Length - 1; i++)
            {
                var child = node.Child(segments[i]);
                if (child is null)
                {
                    child = new Branch();
                    node.Set(segments[i], child);
                }
                node = child;
                if (node.Leaf is not null)
                {
                    reason = "a value stands where an object should be";
                    return false;
                }
            }
            if (node.Child(segments[^1]) is not null)
            {
                reason = "a value stands where an object should be";
                return false;
            }
            var text = DatabaseJson.ToText(value)!;
            node.Set(segments[^1], new Branch { Leaf = text });
            loaded._bytes += LeafBytes(path, text);
        }
        room = loaded;
        return true;
    }

    private void Insert(Branch at, string path, JsonNode value)
    {
        switch (value)
        {
            case JsonObject o:
                foreach (var (key, child) in o)
                {
                    if (child is not null)
                    {
                        var b = new Branch();
                        Insert(b, path.Length == 0 ? key : path + "/" + key, child);
                        at.Set(key, b);
                    }
                }
                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    if (a[i] is { } child)
                    {
                        var key = i.ToString(CultureInfo.InvariantCulture);
                        var b = new Branch();
                        Insert(b, path.Length == 0 ? key : path + "/" + key, child);
                        at.Set(key, b);
                    }
                }
                break;
            default:
                at.Leaf = DatabaseJson.ToText(value)!;
                _bytes += LeafBytes(path, at.Leaf);
                break;
        }
    }

    private static int Size(Branch node, string path) => Enumerate(node, path).Sum(l => LeafBytes(l.Key, l.Value));

    private static IEnumerable<KeyValuePair<string, string>> Enumerate(Branch node, string path)
    {
        if (node.Leaf is not null)
        {
            yield return new(path, node.Leaf);
            yield break;
        }
        if (node.Children is null)
        {
            yield break;
        }
        foreach (var (key, child) in node.Children)
        {
            foreach (var leaf in Enumerate(child, path.Length == 0 ? key : path + "/" + key))
            {
                yield return leaf;
            }
        }
    }

    private static string Write(Branch node)
    {
        var writer = PooledWriter.Start();
        Write(writer.Json, node);
        return writer.Finish();
    }

    private static void Write(Utf8JsonWriter writer, Branch node)
    {
        if (node.Leaf is not null)
        {
            writer.WriteRawValue(node.Leaf, skipInputValidation: true);
            return;
        }
        var children = node.Children!;
        if (ArrayLength(children) is { } length)
        {
            writer.WriteStartArray();
            for (var i = 0; i < length; i++)
            {
                if (children.TryGetValue(i.ToString(CultureInfo.InvariantCulture), out var item))
                {
                    Write(writer, item);
                }
                else
                {
                    writer.WriteNullValue();
                }
            }
            writer.WriteEndArray();
            return;
        }
        writer.WriteStartObject();
        foreach (var (key, child) in children)
        {
            writer.WritePropertyName(key);
            Write(writer, child);
        }
        writer.WriteEndObject();
    }

    /// <summary>The array an object stands for: every key a position, more than half of them present.</summary>
    private static int? ArrayLength(SortedList<string, Branch> children)
    {
        var max = -1;
        foreach (var key in children.Keys)
        {
            if (DatabaseJson.Index(key) is not { } i)
            {
                return null;
            }
            max = Math.Max(max, i);
        }
        return children.Count * 2 > max + 1 ? max + 1 : null;
    }

    /// <summary>A leaf (its JSON) or an object of children keyed by segment, in ordinal order.</summary>
    private sealed class Branch
    {
        public string? Leaf;
        public SortedList<string, Branch>? Children;

        public bool IsEmpty => Leaf is null && (Children is null || Children.Count == 0);

        public Branch? Child(string key) => Children is not null && Children.TryGetValue(key, out var c) ? c : null;

        public void Set(string key, Branch child) => (Children ??= new SortedList<string, Branch>(StringComparer.Ordinal))[key] = child;

        public void Remove(string key) => Children?.Remove(key);

        public Branch Copy()
        {
            var copy = new Branch { Leaf = Leaf };
            if (Children is not null)
            {
                copy.Children = new SortedList<string, Branch>(Children.Count, StringComparer.Ordinal);
                foreach (var (key, child) in Children)
                {
                    copy.Children.Add(key, child.Copy());
                }
            }
            return copy;
        }
    }
}
