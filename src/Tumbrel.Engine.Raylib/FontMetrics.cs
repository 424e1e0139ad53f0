using System.Buffers.Binary;

namespace Tumbrel.Engine.Raylib;

/// <summary>
/// What a face says of its size and weight: the units of its em square ('head'), the ascent and descent the window
/// library scales it by ('hhea'; it fits ascent to descent into the requested pixel height) and its weight class
/// ('OS/2', 400 regular, 700 bold; 400 when the table is missing).
/// </summary>
public sealed record FontMetrics(int UnitsPerEm, int Ascent, int Descent, int Weight)
{
    /// <summary>Ascent to descent as a share of the em square: how much smaller than its em the library draws the face.</summary>
    public float HeightPerEm => (float)(Ascent - Descent) / UnitsPerEm;

    /// <summary>The face's metrics, or null when its tables are missing, damaged or give no height.</summary>
    public static FontMetrics? Read(ReadOnlySpan<byte> font)
    {
        if (FontFileCheck.Problem(font) is not null)
        {
            return null;
        }
        try
        {
            var head = Table(font, "head"u8);
            var hhea = Table(font, "hhea"u8);
            if (head.Length < 54 || hhea.Length < 36)
            {
                return null;
            }
            int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
            int ascent = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
            int descent = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
            var os2 = Table(font, "OS/2"u8);
            var weight = os2.Length >= 6 ? BinaryPrimitives.ReadUInt16BigEndian(os2[4..]) : 400;
            return unitsPerEm > 0 && ascent > descent ? new FontMetrics(unitsPerEm, ascent, descent, weight) : null;
        }
        catch (ArgumentOutOfRangeException)
        {
            // A table that points past the end of the file.
            return null;
        }
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, ReadOnlySpan<byte> tag)
    {
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (var i = 0; i < numTables; i++)
        {
            var record = font.Slice(12 + i * 16, 16);
            if (record[..4].SequenceEqual(tag))
            {
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
                return font.Slice(offset, length);
            }
        }
        return [];
    }
}
