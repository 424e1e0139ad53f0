/*
 * Works out which characters a font face can draw and answers lookups by binary search. Read runs
 * FontFileCheck over the table directory, finds 'cmap' and hands it to ReadCmap, which picks the
 * best Unicode sub-table and lets ReadFormat12 or ReadFormat4 collect the ranges that lead to a
 * glyph other than 0. The ranges are then sorted and merged into the order that Has depends on.
 * Reads past the end of the table throw, and Read turns that into null.
 */
using System.Buffers.Binary;

namespace Tumbrel.Engine.Raylib;

/// <summary>
/// The characters a TrueType / OpenType face has outlines for, read from its 'cmap' table, so each character can
/// be taken from the first face that really has it (the window library would draw a face's empty slot instead).
/// </summary>
public sealed class FontCoverage
{
    /// <summary>
    /// Inclusive at both ends, ascending, and with at least one uncovered character between
    /// neighbours. Has needs the order, and Count would count characters twice if ranges
    /// overlapped.
    /// </summary>
    private readonly (int Start, int End)[] _ranges;

    private FontCoverage((int Start, int End)[] ranges) => _ranges = ranges;

    /// <summary>Number of characters the face maps to a glyph.</summary>
    public int Count => _ranges.Sum(r => r.End - r.Start + 1);

    public bool Has(int codepoint)
    {
        // With ranges 32-126 and 160-255, looking up 130 tries the first range, moves lo to 1,
        // tries the second, moves hi to 0 and ends with false.
        int lo = 0, hi = _ranges.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            if (codepoint < _ranges[mid].Start)
            {
                hi = mid - 1;
            }
            else if (codepoint > _ranges[mid].End)
            {
                lo = mid + 1;
            }
            else
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The face's characters, or null when it has no Unicode character map this reader knows (formats 4 and 12).</summary>
    public static FontCoverage? Read(ReadOnlySpan<byte> font)
    {
        // This check must come first: it guarantees that the directory records and each table's
        // offset and length lie inside the file, so the slices and int casts below hold.
        if (FontFileCheck.Problem(font) is not null)
        {
            return null;
        }
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (var i = 0; i < numTables; i++)
        {
            var record = font.Slice(12 + i * 16, 16);
            if (record[..4].SequenceEqual("cmap"u8))
            {
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
                try
                {
                    return ReadCmap(font.Slice(offset, length));
                }
                catch (ArgumentOutOfRangeException)
                {
                    // A sub-table that points past its table: the map is damaged.
                    return null;
                }
            }
        }
        return null;
    }

    private static FontCoverage? ReadCmap(ReadOnlySpan<byte> cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int? best = null;
        var bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var record = cmap.Slice(4 + i * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            // Full Unicode (format 12) beats the basic plane (format 4); other platforms' maps are not Unicode.
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            var rank = !unicode ? 0 : format == 12 ? 2 : format == 4 ? 1 : 0;
            // Only a strictly higher rank replaces the choice, so the earlier of two equal
            // sub-tables wins, and rank 0 is never chosen.
            if (rank > bestRank)
            {
                bestRank = rank;
                best = offset;
            }
        }
        if (best is not { } at)
        {
            return null;
        }
        var ranges = new List<(int, int)>();
        // Both readers get everything from the sub-table's start to the end of 'cmap'; the length
        // the sub-table declares is not consulted.
        if (bestRank == 2)
        {
            ReadFormat12(cmap[at..], ranges);
        }
        else
        {
            ReadFormat4(cmap[at..], ranges);
        }
        // Merge compares each range only with the last one it kept, so they must be ordered by
        // start.
        ranges.Sort();
        return new FontCoverage(Merge(ranges));
    }

    private static void ReadFormat12(ReadOnlySpan<byte> table, List<(int, int)> ranges)
    {
        // The group count sits at byte 12 and the groups follow from byte 16, 12 bytes each: first
        // character, last character, glyph of the first. Later characters take the following
        // glyphs, so a group 65-90 starting at glyph 0 covers 66-90.
        var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(table[12..]);
        for (var g = 0; g < groups; g++)
        {
            var group = table.Slice(16 + g * 12, 12);
            var start = (int)BinaryPrimitives.ReadUInt32BigEndian(group);
            var end = (int)BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
            var glyph = BinaryPrimitives.ReadUInt32BigEndian(group[8..]);
            // A group starting at glyph 0 maps its first character to the empty slot.
            if (glyph == 0)
            {
                start++;
            }
            // Drops a single-character group emptied by the step above, and groups reaching past
            // the last Unicode code point.
            if (start <= end && end <= 0x10FFFF)
            {
                ranges.Add((start, end));
            }
        }
    }

    private static void ReadFormat4(ReadOnlySpan<byte> table, List<(int, int)> ranges)
    {
        // The table stores twice the segment count, hence the halving. Four parallel arrays of
        // 2-byte values follow, with a padding word after the first: 3 segments put ends at 14,
        // starts at 22, deltas at 28 and range offsets at 34.
        var segments = BinaryPrimitives.ReadUInt16BigEndian(table[6..]) / 2;
        var ends = 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(table[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(table[(starts + s * 2)..]);
            var delta = BinaryPrimitives.ReadInt16BigEndian(table[(deltas + s * 2)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(table[(rangeOffsets + s * 2)..]);
            // Start of the current unbroken run of characters with a glyph, or -1 while there is
            // none; a segment may contain gaps and so yield several ranges.
            var runStart = -1;
            // 0xFFFF is left out because the format uses it to close the segment list.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // Glyph numbers wrap at 16 bits, which the mask reproduces: character 65 with
                    // delta -29 gives glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The offset counts from its own place in the array, as the format defines it.
                    var at = rangeOffsets + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(table[at..]);
                    // A stored 0 means no glyph and must stay 0; adding the delta would make the
                    // character look covered.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }
                if (glyph != 0 && runStart < 0)
                {
                    runStart = c;
                }
                else if (glyph == 0 && runStart >= 0)
                {
                    ranges.Add((runStart, c - 1));
                    runStart = -1;
                }
            }
            // A run that reaches the segment's end has met no gap to close it. The cap at 0xFFFE
            // matches where the loop stops.
            if (runStart >= 0)
            {
                ranges.Add((runStart, Math.Min(end, 0xFFFE)));
            }
        }
    }

    private static (int Start, int End)[] Merge(List<(int Start, int End)> sorted)
    {
        var merged = new List<(int Start, int End)>();
        foreach (var r in sorted)
        {
            // The + 1 also joins ranges that merely touch: 65-70 and 71-80 become 65-80. Taking
            // the larger end keeps 65-90 whole when 70-75 follows.
            if (merged.Count > 0 && r.Start <= merged[^1].End + 1)
            {
                merged[^1] = (merged[^1].Start, Math.Max(merged[^1].End, r.End));
            }
            else
            {
                merged.Add(r);
            }
        }
        return [.. merged];
    }
}
