using System.Buffers.Binary;

namespace Tumbrel.Engine;

/// <summary>A sound: its WAV file bytes (the desktop backend decodes them) and its length.</summary>
public sealed class AudioClip
{
    private const int WaveFormatPcm = 1;
    private const int WaveFormatFloat = 3;
    private const int WaveFormatExtensible = 0xFFFE;

    public AudioClip(string name, float seconds, byte[] wav)
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), $"clip '{name}' has length {seconds}");
        }
        Name = name;
        Seconds = seconds;
        Wav = wav;
    }

    /// <summary>The sound id the clip is played under ("megre").</summary>
    public string Name { get; }

    /// <summary>Length at pitch 1.</summary>
    public float Seconds { get; }

    /// <summary>The whole WAV file.</summary>
    public byte[] Wav { get; }

    /// <summary>A clip from a PCM (integer or float) WAV file; its length comes from the header.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a PCM WAV file.</exception>
    public static AudioClip FromWav(string name, byte[] wav) => new(name, ReadSeconds(name, wav), wav);

    private static float ReadSeconds(string name, ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"sound '{name}' is not a WAV file (no RIFF/WAVE header)");
        }
        int? byteRate = null;
        long? dataBytes = null;
        var at = 12;
        while (at + 8 <= wav.Length && (byteRate is null || dataBytes is null))
        {
            var id = wav.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(at + 4, 4));
            var body = at + 8;
            // Writers that stream leave the size unset or too large; what is in the file is what plays.
            var available = Math.Min(size, wav.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                byteRate = ReadFormat(name, wav.Slice(body, (int)available));
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataBytes = available;
            }
            at = (int)Math.Min(wav.Length, body + size + (size & 1));
        }
        if (byteRate is null)
        {
            throw new InvalidDataException($"sound '{name}' has no WAV format chunk");
        }
        if (dataBytes is null)
        {
            throw new InvalidDataException($"sound '{name}' has no WAV data chunk");
        }
        return (float)((double)dataBytes.Value / byteRate.Value);
    }

    /// <summary>Bytes per second of the format chunk's sample layout.</summary>
    private static int ReadFormat(string name, ReadOnlySpan<byte> fmt)
    {
        if (fmt.Length < 16)
        {
            throw new InvalidDataException($"sound '{name}' has a truncated WAV format chunk");
        }
        int format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        if (format == WaveFormatExtensible && fmt.Length >= 26)
        {
            // The real format is the first two bytes of the sub-format GUID.
            format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        }
        if (format is not (WaveFormatPcm or WaveFormatFloat))
        {
            throw new InvalidDataException($"sound '{name}' is a WAV file of format {format}, not PCM");
        }
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        var sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        if (channels == 0 || sampleRate == 0 || sampleRate > 1_000_000 || bits == 0)
        {
            throw new InvalidDataException($"sound '{name}' has an impossible WAV format ({channels} channels, {sampleRate} Hz, {bits} bits)");
        }
        // The block size is what the data is laid out in; fall back to the bit depth when a writer left it out.
        var frame = blockAlign > 0 ? blockAlign : channels * ((bits + 7) / 8);
        return checked(frame * (int)sampleRate);
    }
}
