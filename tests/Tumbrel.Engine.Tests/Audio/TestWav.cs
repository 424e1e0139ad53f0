/*
 * Assembles WAV files in memory from a format chunk, other chunks and the RIFF wrapper. Format and
 * Chunk each return a complete chunk, and Riff joins them in the order given without checking
 * them, which lets callers leave chunks out or misstate sizes.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tumbrel.Engine.Tests.Audio;

/// <summary>Builds WAV files chunk by chunk, so tests can make well-formed and broken ones.</summary>
internal static class TestWav
{
    public static byte[] Format(int format, int channels, int sampleRate, int bits, int extensibleFormat = 0)
    {
        // Bytes per sample frame: stereo 32-bit gives 2 * 32 / 8 = 8. Integer division makes mono
        // 4-bit 0.
        var blockAlign = channels * bits / 8;
        var fmt = new byte[format == 0xFFFE ? 40 : 16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), sampleRate * blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        if (format == 0xFFFE)
        {
            // The extension size: 40 bytes less the 16 basic ones and this 2-byte field.
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(24), (ushort)extensibleFormat);
        }
        return Chunk("fmt ", fmt);
    }

    public static byte[] Chunk(string id, byte[] body, uint? declaredSize = null)
    {
        // RIFF chunks start on even offsets, so an odd body gets a zero pad byte: 5 bytes take 8 +
        // 5 + 1 = 14. The size field still says 5. The id must be four ASCII characters, hence the
        // space in "fmt ".
        var chunk = new byte[8 + body.Length + (body.Length & 1)];
        Encoding.ASCII.GetBytes(id).CopyTo(chunk, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(chunk.AsSpan(4), declaredSize ?? (uint)body.Length);
        body.CopyTo(chunk, 8);
        return chunk;
    }

    public static byte[] Riff(params byte[][] chunks)
    {
        var body = chunks.SelectMany(c => c).ToArray();
        var file = new byte[12 + body.Length];
        "RIFF"u8.CopyTo(file);
        // The size leaves out the first 8 bytes of the file but includes the 4 of "WAVE".
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), 4 + body.Length);
        "WAVE"u8.CopyTo(file.AsSpan(8));
        body.CopyTo(file, 12);
        return file;
    }

    /// <summary>A mono 16-bit PCM file of the given length at 8000 Hz.</summary>
    public static byte[] Mono16(double seconds) =>
        Riff(Format(1, 1, 8000, 16), Chunk("data", new byte[(int)(seconds * 8000) * 2]));
}
