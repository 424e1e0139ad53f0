namespace Tumbrel.Forge.Sounds;

/// <summary>16-bit PCM mono WAV files: a bare RIFF header and the samples, nothing that depends on when it was made.</summary>
public static class Wav
{
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (float s in samples)
        {
            w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f));
        }

        w.Flush();
        return bytes;
    }

    /// <summary>Reads back the samples of a file written by <see cref="Encode"/> (as -1..1 floats).</summary>
    public static (float[] Samples, int SampleRate) Decode(byte[] wav)
    {
        int rate = BitConverter.ToInt32(wav, 24);
        int count = BitConverter.ToInt32(wav, 40) / 2;
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            samples[i] = BitConverter.ToInt16(wav, 44 + i * 2) / 32768f;
        }

        return (samples, rate);
    }
}
