using System.Buffers.Binary;

namespace Tumbrel.Engine;

/// <summary>
/// A sound: its WAV file bytes (the desktop backend decodes them) and its length. A clip from a content package
/// knows its length from the file's first bytes and reads the rest when it is first played
/// (<see cref="FromWavHead"/>): most sounds of a scene are not heard in its first seconds, some never.
/// </summary>
public sealed class AudioClip
{
    private Func<byte[]>? _load;
    private byte[]? _wav;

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
        _wav = wav;
    }

    private AudioClip(string name, float seconds, Func<byte[]> load)
    {
        Name = name;
        Seconds = seconds;
        _load = load;
    }

    /// <summary>The sound id the clip is played under ("megre").</summary>
    public string Name { get; }

    /// <summary>Length at pitch 1.</summary>
    public float Seconds { get; }

    /// <summary>The whole WAV file, read now if it was not yet (on the thread that owns the clip's package).</summary>
    public byte[] Wav
    {
        get
        {
            if (_wav is null)
            {
                _wav = _load!();
                _load = null;
            }
            return _wav;
        }
    }

    /// <summary>A clip from a PCM (integer or float) WAV file; its length comes from the header.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a PCM WAV file.</exception>
    public static AudioClip FromWav(string name, byte[] wav) =>
        // A whole file never ends before its chunks: the length is there or the file is refused.
        new(name, ReadSeconds(name, wav, wav.Length)!.Value, wav);

    /// <summary>
    /// A clip whose length comes from <paramref name="head"/>, the first bytes of a WAV file of
    /// <paramref name="length"/> bytes, and whose whole file <paramref name="load"/> reads when first asked for.
    /// Null when the head ends before the format and data chunks begin (read the whole file then).
    /// </summary>
    /// <exception cref="InvalidDataException">The head is not that of a PCM WAV file.</exception>
    public static AudioClip? FromWavHead(string name, ReadOnlySpan<byte> head, long length, Func<byte[]> load) =>
        ReadSeconds(name, head, length) is { } seconds ? new AudioClip(name, seconds, load) : null;

    /// <summary>The length of the file whose first bytes are <paramref name="wav"/>; null when they end before its chunks do.</summary>
    private static float? ReadSeconds(string name, ReadOnlySpan<byte> wav, long length)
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
            var available = Math.Min(size, length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                if (body + available > wav.Length)
                {
                    return null;
                }
                byteRate = ReadFormat(name, wav.Slice(body, (int)available));
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataBytes = available;
            }
            at = (int)Math.Min(length, body + size + (size & 1));
        }
        if ((byteRate is null || dataBytes is null) && wav.Length < length)
        {
            return null;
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
