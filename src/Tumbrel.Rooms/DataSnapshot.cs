using System.Globalization;

namespace Tumbrel.Rooms;

/// <summary>A node's value at one moment: its JSON text, or none when the node does not exist.</summary>
public sealed class DataSnapshot
{
    public DataSnapshot(string path, string? json)
    {
        Path = path;
        Json = json;
    }

    public string Path { get; }

    /// <summary>The node's value as JSON text; null when the node is absent.</summary>
    public string? Json { get; }

    public bool Exists => Json is not null;

    public bool? AsBool() => Json switch
    {
        "true" => true,
        "false" => false,
        _ => null,
    };

    /// <summary>The value as a whole number when it is a number without a fraction in the 64-bit range.</summary>
    public long? AsLong() =>
        AsDouble() is { } d && Math.Floor(d) == d && d >= long.MinValue && d <= long.MaxValue ? (long)d : null;

    public double? AsDouble()
    {
        if (Json is null || Json.Length == 0 || !(char.IsAsciiDigit(Json[0]) || Json[0] == '-'))
        {
            return null;
        }
        return double.TryParse(Json, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : null;
    }

    public override string ToString() => $"{Path} = {Json ?? "(none)"}";
}
