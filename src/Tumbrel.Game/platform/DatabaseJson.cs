using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tumbrel;

/// <summary>
/// The room database's JSON rules, the same for every backend: what a stored node looks like, how a path
/// write changes a room document, and how a document that came from outside is checked before anyone
/// trusts it.
/// <para>Stored form: no nulls in objects, no empty objects or arrays (a node without children does not
/// exist), numbers as doubles. Arrays keep their positions; an element deleted from an array closes the gap.
/// Values go out as compact JSON with object keys in ordinal order, and an object whose keys are mostly the
/// indexes 0, 1, … goes out as an array, so every backend hands the game the same text.</para>
/// </summary>
public static class DatabaseJson
{
    /// <summary>Deepest nesting of a room document, the room object itself being level 1.</summary>
    public const int MaxDepth = 16;

    /// <summary>Largest room document, in UTF-8 bytes.</summary>
    public const int MaxDocumentBytes = 64 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // Player names may be Chinese; keep them readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    /// <summary>Parses a value the game is about to write, in stored form; null for no value (a delete).</summary>
    /// <exception cref="ArgumentException">The text is not JSON.</exception>
    public static JsonNode? ParseValue(string? json)
    {
        if (json is null)
        {
            return null;
        }
        try
        {
            return Normalize(JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 64 }));
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            throw new ArgumentException($"database value is not JSON: {e.Message}", nameof(json), e);
        }
    }

    /// <summary>
    /// Checks a room document read from outside: empty text is an absent room; otherwise it must be JSON, an
    /// object, at most <see cref="MaxDepth"/> levels and <see cref="MaxDocumentBytes"/> bytes.
    /// </summary>
    /// <returns>False with the reason when the document must be refused.</returns>
    public static bool TryReadDocument(ReadOnlySpan<byte> utf8, out JsonObject? document, out string reason)
    {
        document = null;
        reason = "";
        if (utf8.IsEmpty)
        {
            return true;
        }
        if (utf8.Length > MaxDocumentBytes)
        {
            reason = $"larger than {MaxDocumentBytes / 1024} KB ({utf8.Length} bytes)";
            return false;
        }
        var depthProbe = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 1024 });
        try
        {
            while (depthProbe.Read())
            {
                if (depthProbe.CurrentDepth >= MaxDepth)
                {
                    reason = $"deeper than {MaxDepth} levels";
                    return false;
                }
            }
        }
        catch (JsonException e)
        {
            reason = "not JSON: " + e.Message;
            return false;
        }
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(utf8);
        }
        catch (JsonException e)
        {
            reason = "not JSON: " + e.Message;
            return false;
        }
        if (root is not JsonObject)
        {
            reason = $"not a JSON object but {root?.GetValueKind().ToString() ?? "null"}";
            return false;
        }
        try
        {
            document = Normalize(root) as JsonObject;
        }
        catch (FormatException e)
        {
            reason = e.Message;
            return false;
        }
        return true;
    }

    /// <summary>The node at <paramref name="inner"/> below <paramref name="document"/>; null when absent.</summary>
    public static JsonNode? Extract(JsonNode? document, IReadOnlyList<string> inner)
    {
        var node = document;
        foreach (var seg in inner)
        {
            if (node is null)
            {
                return null;
            }
            node = Child(node, seg);
        }
        return node;
    }

    /// <summary>
    /// A copy of <paramref name="document"/> with the node at <paramref name="inner"/> replaced by
    /// <paramref name="value"/> (stored form) or deleted when it is null; null when the room is left empty.
    /// </summary>
    /// <exception cref="DatabaseRefusedException">The write cannot be applied to this document.</exception>
    public static JsonObject? Apply(JsonObject? document, IReadOnlyList<string> inner, JsonNode? value)
    {
        if (inner.Count + Depth(value) > MaxDepth)
        {
            throw new DatabaseRefusedException($"the room would be deeper than {MaxDepth} levels");
        }
        if (inner.Count == 0)
        {
            return value switch
            {
                null => null,
                JsonObject o => (JsonObject)o.DeepClone(),
                _ => throw new DatabaseRefusedException("a room is a JSON object"),
            };
        }
        var root = document?.DeepClone() as JsonObject ?? new JsonObject();
        var containers = new List<JsonNode> { root };
        JsonNode container = root;
        for (var i = 0; i < inner.Count - 1; i++)
        {
            var child = Child(container, inner[i]);
            if (child is not (JsonObject or JsonArray))
            {
                if (value is null)
                {
                    return document;
                }
                child = new JsonObject();
                SetChild(container, inner[i], child);
            }
            container = child;
            containers.Add(container);
        }
        var last = inner[^1];
        if (value is not null)
        {
            SetChild(container, last, value.DeepClone());
            return root;
        }
        RemoveChild(container, last);
        // A node left without children does not exist: take it out of its parent, up to the room.
        for (var i = containers.Count - 1; i > 0 && IsEmpty(containers[i]); i--)
        {
            RemoveChild(containers[i - 1], inner[i - 1]);
        }
        return root.Count == 0 ? null : root;
    }

    /// <summary>Nesting depth: 0 for no value, 1 for a number or an empty container, 1 + its deepest child otherwise.</summary>
    public static int Depth(JsonNode? node) => node switch
    {
        null => 0,
        JsonObject o => 1 + o.Select(p => Depth(p.Value)).DefaultIfEmpty(0).Max(),
        JsonArray a => 1 + a.Select(Depth).DefaultIfEmpty(0).Max(),
        _ => 1,
    };

    /// <summary>The node as the game receives it: compact JSON, keys in ordinal order; null for no value.</summary>
    public static string? ToText(JsonNode? node)
    {
        if (node is null)
        {
            return null;
        }
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            Write(writer, node);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>UTF-8 size of the document as it would be stored.</summary>
    public static int ByteSize(JsonNode? node) => node is null ? 0 : Encoding.UTF8.GetByteCount(ToText(node)!);

    private static JsonNode? Normalize(JsonNode? node)
    {
        switch (node)
        {
            case null:
                return null;
            case JsonObject o:
            {
                var copy = new JsonObject();
                foreach (var (key, value) in o)
                {
                    if (Normalize(value) is { } v)
                    {
                        copy[key] = v;
                    }
                }
                return copy.Count == 0 ? null : copy;
            }
            case JsonArray a:
            {
                var items = a.Select(Normalize).ToList();
                while (items.Count > 0 && items[^1] is null)
                {
                    items.RemoveAt(items.Count - 1);
                }
                return items.Count == 0 ? null : new JsonArray(items.ToArray());
            }
            default:
            {
                var v = (JsonValue)node;
                switch (v.GetValueKind())
                {
                    case JsonValueKind.String:
                        return JsonValue.Create(v.GetValue<string>());
                    case JsonValueKind.True:
                        return JsonValue.Create(true);
                    case JsonValueKind.False:
                        return JsonValue.Create(false);
                    case JsonValueKind.Number:
                        var d = v.GetValue<double>();
                        if (!double.IsFinite(d))
                        {
                            throw new FormatException("a number is out of range");
                        }
                        return JsonValue.Create(d);
                    default:
                        return null;
                }
            }
        }
    }

    private static JsonNode? Child(JsonNode container, string seg) => container switch
    {
        JsonObject o => o[seg],
        JsonArray a => Index(seg) is { } i && i < a.Count ? a[i] : null,
        _ => null,
    };

    private static void SetChild(JsonNode container, string seg, JsonNode value)
    {
        if (container is JsonObject o)
        {
            o[seg] = value;
            return;
        }
        var a = (JsonArray)container;
        if (Index(seg) is not { } i)
        {
            throw new DatabaseRefusedException($"'{seg}' is not a position in an array");
        }
        if (i < a.Count)
        {
            a[i] = value;
        }
        else if (i == a.Count)
        {
            a.Add(value);
        }
        else
        {
            throw new DatabaseRefusedException($"position {i} lies beyond the end of an array of {a.Count}");
        }
    }

    private static void RemoveChild(JsonNode container, string seg)
    {
        if (container is JsonObject o)
        {
            o.Remove(seg);
        }
        else if (container is JsonArray a && Index(seg) is { } i && i < a.Count)
        {
            a.RemoveAt(i);
        }
    }

    private static bool IsEmpty(JsonNode node) => node switch
    {
        JsonObject o => o.Count == 0,
        JsonArray a => a.Count == 0,
        _ => false,
    };

    /// <summary>"0", "1", "12" … but not "01" or "-1".</summary>
    private static int? Index(string seg)
    {
        if (seg.Length is 0 or > 9 || (seg.Length > 1 && seg[0] == '0'))
        {
            return null;
        }
        foreach (var c in seg)
        {
            if (!char.IsAsciiDigit(c))
            {
                return null;
            }
        }
        return int.Parse(seg, CultureInfo.InvariantCulture);
    }

    private static void Write(Utf8JsonWriter writer, JsonNode? node)
    {
        switch (node)
        {
            case null:
                writer.WriteNullValue();
                break;
            case JsonObject o when AsArray(o) is { } items:
                writer.WriteStartArray();
                foreach (var item in items)
                {
                    Write(writer, item);
                }
                writer.WriteEndArray();
                break;
            case JsonObject o:
                writer.WriteStartObject();
                foreach (var (key, value) in o.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    writer.WritePropertyName(key);
                    Write(writer, value);
                }
                writer.WriteEndObject();
                break;
            case JsonArray a:
                writer.WriteStartArray();
                foreach (var item in a)
                {
                    Write(writer, item);
                }
                writer.WriteEndArray();
                break;
            default:
                var v = (JsonValue)node;
                switch (v.GetValueKind())
                {
                    case JsonValueKind.String:
                        writer.WriteStringValue(v.GetValue<string>());
                        break;
                    case JsonValueKind.True:
                        writer.WriteBooleanValue(true);
                        break;
                    case JsonValueKind.False:
                        writer.WriteBooleanValue(false);
                        break;
                    default:
                        writer.WriteNumberValue(v.GetValue<double>());
                        break;
                }
                break;
        }
    }

    /// <summary>
    /// Children written one by one under "0", "1", … form an object; it reads as the array it stands for
    /// when every key is a position and more than half of the positions up to the highest are present.
    /// </summary>
    private static JsonNode?[]? AsArray(JsonObject o)
    {
        var max = -1;
        foreach (var (key, _) in o)
        {
            if (Index(key) is not { } i)
            {
                return null;
            }
            max = Math.Max(max, i);
        }
        if (o.Count * 2 <= max + 1)
        {
            return null;
        }
        var items = new JsonNode?[max + 1];
        foreach (var (key, value) in o)
        {
            items[Index(key)!.Value] = value;
        }
        return items;
    }
}

/// <summary>A write the database will not apply to the room as it stands (too deep, too large, no such position).</summary>
public sealed class DatabaseRefusedException(string message) : Exception(message);
