namespace Tumbrel.Engine;

/// <summary>
/// JSON numbers cannot hold NaN or the infinities, so our stored files write them as these strings.
/// </summary>
internal static class NonFiniteNames
{
    public static string Name(double value) =>
        double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";

    public static bool TryParse(string? text, out double value)
    {
        value = text switch
        {
            "NaN" => double.NaN,
            "Infinity" => double.PositiveInfinity,
            "-Infinity" => double.NegativeInfinity,
            _ => 0,
        };
        return text is "NaN" or "Infinity" or "-Infinity";
    }
}
