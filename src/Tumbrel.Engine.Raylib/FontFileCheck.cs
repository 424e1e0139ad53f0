/*
 * Walks the header and table directory of a font held in memory and returns the first defect found
 * as a short text, or null. Only the directory is judged: listed tables must lie inside the file
 * and the needed ones must be present, while their contents stay unread. FontCoverage.Read calls
 * Problem before it slices the same bytes.
 */
using System.Buffers.Binary;

namespace Tumbrel.Engine.Raylib;

/// <summary>
/// Checks a TrueType / OpenType file's table directory before it reaches the native font loader, which reads
/// table offsets unchecked and crashes the process on a truncated or damaged file.
/// </summary>
public static class FontFileCheck
{
    private const int HeaderSize = 12;
    private const int RecordSize = 16;

    private static readonly string[] RequiredTables = ["cmap", "head", "hhea", "hmtx"];

    /// <summary>Null when the file looks loadable, else why not.</summary>
    public static string? Problem(ReadOnlySpan<byte> file)
    {
        if (file.Length < HeaderSize)
        {
            return "too short for a font header";
        }
        var version = BinaryPrimitives.ReadUInt32BigEndian(file);
        if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u))
        {
            return "not a TrueType or OpenType font";
        }
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (numTables == 0)
        {
            return "no tables";
        }
        // Makes the record slices in the loop valid; 10 tables, for example, need 12 + 160 = 172
        // bytes.
        if (HeaderSize + (long)numTables * RecordSize > file.Length)
        {
            return "table directory runs past the end of the file";
        }
        var tags = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < numTables; i++)
        {
            var record = file.Slice(HeaderSize + i * RecordSize, RecordSize);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            // Held as long so that the sum of two 32-bit values cannot wrap around and pass the
            // bounds test.
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > file.Length)
            {
                return $"table '{tag}' runs past the end of the file";
            }
            tags.Add(tag);
        }
        foreach (var required in RequiredTables)
        {
            if (!tags.Contains(required))
            {
                return $"table '{required}' is missing";
            }
        }
        // Tags are four characters long, so the space in 'CFF ' is part of the name.
        if (!(tags.Contains("loca") && tags.Contains("glyf")) && !tags.Contains("CFF "))
        {
            return "no glyph outlines (neither 'loca' + 'glyf' nor 'CFF ')";
        }
        return null;
    }
}
