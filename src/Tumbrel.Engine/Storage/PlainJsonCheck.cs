using System.Text.Json;

namespace Tumbrel.Engine;

/// <summary>
/// Tells what a tolerant <see cref="PlainJson"/> read left behind. Reading keeps a field's value when the
/// text holds the wrong kind of value, ignores unknown keys and replaces wrong list elements, so writing the
/// record back would drop those parts of the text; a caller that must lose nothing keeps the text aside first.
/// </summary>
public static class PlainJsonCheck
{
    /// <summary>
    /// The top-level keys of <paramref name="json"/> whose values do not come back when
    /// <paramref name="record"/> (read from that text) is written again, in the order of the text. Numbers
    /// compare by value, so "3.0" and "3" are the same.
    /// </summary>
    /// <exception cref="FormatException">The text is not a JSON object.</exception>
    public static IReadOnlyList<string> KeysNotKept(string json, object record)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(record);
        JsonDocument original;
        try
        {
            original = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                MaxDepth = 256,
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
        }
        catch (JsonException e)
        {
            throw new FormatException($"not JSON: {e.Message}", e);
        }
        using (original)
        using (var rewritten = JsonDocument.Parse(PlainJson.ToJson(record)))
        {
            if (original.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"not a record: the JSON is {original.RootElement.ValueKind}, not an object");
            }
            var lost = new List<string>();
            foreach (var p in original.RootElement.EnumerateObject())
            {
                if (!rewritten.RootElement.TryGetProperty(p.Name, out var kept) || !JsonElement.DeepEquals(p.Value, kept))
                {
                    lost.Add(p.Name);
                }
            }
            return lost;
        }
    }
}
