using System.Globalization;

namespace Varrow;

/// <summary>
/// Cell conversions of the table loaders. Malformed cells throw (<see cref="FormatException"/>,
/// <see cref="OverflowException"/>, <see cref="ArgumentException"/>); the loader that asked catches it
/// and cuts its table there.
/// </summary>
public static class StringHelper
{
    /// <summary>An integer in base <paramref name="fromBase"/> (2, 8, 10 or 16); the empty cell gives <paramref name="defaultValue"/>.</summary>
    public static int ConvertToInt(string str, int fromBase, int defaultValue)
    {
        if (string.IsNullOrEmpty(str))
        {
            return defaultValue;
        }
        return Convert.ToInt32(str, fromBase);
    }

    /// <summary>An unsigned 32-bit integer in base <paramref name="fromBase"/>; the empty cell gives <paramref name="defaultValue"/>.</summary>
    public static uint ConvertToUInt32(string str, int fromBase, uint defaultValue)
    {
        if (string.IsNullOrEmpty(str))
        {
            return defaultValue;
        }
        return Convert.ToUInt32(str, fromBase);
    }

    /// <summary>"1" and "0", or the words true and false in any letter case (surrounding spaces ignored).</summary>
    public static bool ConvertToBoolean(string str)
    {
        switch (str)
        {
            case "1":
                return true;
            case "0":
                return false;
        }
        var word = str.Trim();
        if (word.Equals("true", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        if (word.Equals("false", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        throw new FormatException($"'{str}' is not a boolean");
    }

    /// <summary>
    /// A decimal number with a point, an optional sign and exponent, whatever the device's locale. Infinity
    /// and NaN are rejected: no table value means either.
    /// </summary>
    public static float ConvertToFloat(string str)
    {
        var value = float.Parse(str, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (!float.IsFinite(value))
        {
            throw new FormatException($"'{str}' is not a finite number");
        }
        return value;
    }

    /// <summary>
    /// An enumeration member by its exact name ("FreezonTime", not "freezontime") or by the number of a
    /// defined member. Combinations such as "Box, Card" and undefined numbers are rejected.
    /// </summary>
    public static T ConvertToEnum<T>(string str) where T : struct, Enum
    {
        foreach (var name in Enum.GetNames<T>())
        {
            if (string.Equals(name, str, StringComparison.Ordinal))
            {
                return Enum.Parse<T>(name);
            }
        }
        if (int.TryParse(str, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)
            && Enum.IsDefined(typeof(T), number))
        {
            return (T)Enum.ToObject(typeof(T), number);
        }
        throw new FormatException($"'{str}' is not a {typeof(T).Name}");
    }

    /// <summary>
    /// Numbers separated by <paramref name="separator"/>: line feeds count as spaces, tabs and carriage
    /// returns are dropped, each piece follows <see cref="ConvertToFloat"/>.
    /// </summary>
    public static float[] ConvertOffsetData(string datastr, char separator)
    {
        var cleaned = datastr.Replace('\n', ' ').Replace("\t", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal);
        var pieces = cleaned.Split(separator);
        var values = new float[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            values[i] = ConvertToFloat(pieces[i]);
        }
        return values;
    }
}
