using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tumbrel.Rooms;

/// <summary>
/// The room database's JSON rules, the same for every backend: what a written value looks like once stored,
/// which writes a room refuses, how a value from outside is checked before anyone trusts it, and the text
/// the game is handed.
/// <para>Stored form: no nulls, no empty objects or arrays (a node without children does not exist),
/// numbers as doubles. Values go out as compact JSON with object keys in ordinal order, and an object whose
/// keys are mostly the positions 0, 1, … goes out as an array, so every backend hands the game the same
/// text.</para>
/// </summary>
public static class DatabaseJson
{
    /// <summary>Deepest nesting of a room document, the room object itself being level 1.</summary>
    public const int MaxDepth = 16;

    /// <summary>Largest room document, in UTF-8 bytes.</summary>
    public const int MaxDocumentBytes = 64 * 1024;

    internal static readonly JsonWriterOptions WriterOptions = new()
    {
        // Player names may be Chinese; keep them readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    /// <summary>
    /// Parses a value the game is about to write, in stored form; null for no value (a delete). Its keys are
    /// held to the rule of path segments, as every reader of the room will hold them.
    /// </summary>
    /// <exception cref="ArgumentException">The text is not JSON, or a key is no path segment, or a string is not Unicode.</exception>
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
        catch (JsonException e)
        {
            throw new ArgumentException($"database value is not JSON: {e.Message}", nameof(json), e);
        }
        catch (Exception e) when (IsBadValue(e))
        {
            throw new ArgumentException($"database value refused: {Reason(e)}", nameof(json), e);
        }
    }

    /// <summary>What parsing a value from outside may throw besides bad JSON: bad text, duplicate or bad keys, numbers out of range.</summary>
    public static bool IsBadValue(Exception e) => e is JsonException or FormatException or InvalidOperationException or ArgumentException;

    public static string Reason(Exception e) => e switch
    {
        JsonException => "not JSON: " + e.Message,
        InvalidOperationException => "a string is not valid Unicode",
        ArgumentException => "a key appears twice",
        _ => e.Message,
    };

    /// <summary>
    /// Parses a value that came from outside (another client's announcement): at most
    /// <see cref="MaxDocumentBytes"/> bytes and <paramref name="levelsLeft"/> levels, JSON, in stored form.
    /// </summary>
    /// <returns>False with the reason when the value must be refused.</returns>
    public static bool TryParseOutside(ReadOnlySpan<byte> utf8, int levelsLeft, out JsonNode? value, out string reason)
    {
        value = null;
        reason = "";
        if (utf8.Length > MaxDocumentBytes)
        {
            reason = $"larger than {MaxDocumentBytes / 1024} KB ({utf8.Length} bytes)";
            return false;
        }
        var probe = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 1024 });
        try
        {
            while (probe.Read())
            {
                if (probe.CurrentDepth >= levelsLeft)
                {
                    reason = $"deeper than {MaxDepth} levels";
                    return false;
                }
            }
            value = Normalize(JsonNode.Parse(utf8));
            return true;
        }
        catch (Exception e) when (IsBadValue(e))
        {
            reason = Reason(e);
            return false;
        }
    }

    /// <summary>
    /// Why a write of <paramref name="value"/> at <paramref name="inner"/> (below the room) can never be
    /// stored, whatever the room holds: too deep, a room that is not an object, or too large on its own.
    /// </summary>
    public static string? Refusal(IReadOnlyList<string> inner, JsonNode? value)
    {
        if (inner.Count + Depth(value) > MaxDepth)
        {
            return $"the room would be deeper than {MaxDepth} levels";
        }
        if (inner.Count == 0 && value is not (null or JsonObject))
        {
            return "a room is a JSON object";
        }
        var size = value switch
        {
            null => 0,
            JsonValue v => RoomLeaves.LeafBytes(string.Join('/', inner), ToText(v)!),
            _ => RoomLeaves.Flatten(inner, value).Sum(l => RoomLeaves.LeafBytes(l.Path, l.Json)),
        };
        return size > MaxDocumentBytes ? $"the room would be larger than {MaxDocumentBytes / 1024} KB ({size} bytes)" : null;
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
        var writer = PooledWriter.Start();
        Write(writer.Json, node);
        return writer.Finish();
    }

    internal static JsonNode? Normalize(JsonNode? node)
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
                    if (!DatabasePath.IsSegment(key))
                    {
                        throw new FormatException("a key is not a path segment (1 to 64 letters, digits, '_' or '-')");
                    }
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

    /// <summary>"0", "1", "12" … but not "01" or "-1".</summary>
    internal static int? Index(string seg)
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

/// <summary>
/// One JSON writer and buffer per thread, reused for every text the database hands out: listeners on many
/// rooms would otherwise make a writer and a growing buffer for each value they hear.
/// </summary>
internal sealed class PooledWriter
{
    [ThreadStatic]
    private static PooledWriter? _current;

    private readonly ArrayBufferWriter<byte> _buffer = new(2048);

    private PooledWriter()
    {
        Json = new Utf8JsonWriter(_buffer, DatabaseJson.WriterOptions);
    }

    public Utf8JsonWriter Json { get; }

    public static PooledWriter Start()
    {
        var w = _current ??= new PooledWriter();
        w._buffer.ResetWrittenCount();
        w.Json.Reset(w._buffer);
        return w;
    }

    public string Finish()
    {
        Json.Flush();
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }
}
