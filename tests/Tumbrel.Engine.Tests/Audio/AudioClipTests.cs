/*
 * Checks how AudioClip works out a sound's length from WAV bytes built in memory by TestWav, and
 * which bytes it refuses. One table of valid files goes through both ways in: FromWav, which gets
 * the whole file, and FromWavHead, which gets the first bytes, the full size and a callback that
 * loads the rest. Both must give the same length. A second table holds malformed or non-PCM input,
 * which FromWav must answer with an InvalidDataException.
 */
namespace Tumbrel.Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// Seconds are the data bytes divided by rate × channels × bytes per sample: 88200 bytes of
    /// 44100 Hz stereo float make 88200 / 352800 = 0.25. Where the declared size exceeds the file,
    /// the bytes present count: 1600 / 16000 = 0.1.
    /// </summary>
    public static TheoryData<string, byte[], float> LengthCases => new()
    {
        { "mono 16-bit", TestWav.Mono16(0.5), 0.5f },
        { "stereo 8-bit", TestWav.Riff(TestWav.Format(1, 2, 22050, 8), TestWav.Chunk("data", new byte[22050 * 2 * 3])), 3f },
        { "stereo float", TestWav.Riff(TestWav.Format(3, 2, 44100, 32), TestWav.Chunk("data", new byte[44100 * 8 / 4])), 0.25f },
        { "extensible pcm", TestWav.Riff(TestWav.Format(0xFFFE, 1, 8000, 16, 1), TestWav.Chunk("data", new byte[8000 * 2])), 1f },
        {
            "odd chunk before the data",
            TestWav.Riff(TestWav.Format(1, 1, 8000, 16), TestWav.Chunk("LIST", new byte[5]), TestWav.Chunk("data", new byte[4000])),
            0.25f
        },
        {
            "streamed size larger than the file",
            TestWav.Riff(TestWav.Format(1, 1, 8000, 16), TestWav.Chunk("data", new byte[1600], declaredSize: uint.MaxValue)),
            0.1f
        },
        { "empty data", TestWav.Riff(TestWav.Format(1, 1, 8000, 16), TestWav.Chunk("data", [])), 0f },
    };

    [Theory]
    [MemberData(nameof(LengthCases))]
    public void LengthComesFromTheWavHeader(string what, byte[] wav, float seconds)
    {
        var clip = AudioClip.FromWav("megre", wav);

        Assert.True(Math.Abs(seconds - clip.Seconds) < 1e-6, $"{what}: {clip.Seconds}");
        Assert.Equal("megre", clip.Name);
        // The clip keeps the caller's array itself, not a copy, so a later change to the array
        // would show in the clip.
        Assert.Same(wav, clip.Wav);
    }

    [Theory]
    [MemberData(nameof(LengthCases))]
    public void TheLengthFromAFilesFirstBytesIsTheWholeFilesAndTheFileIsReadWhenFirstPlayed(string what, byte[] wav, float seconds)
    {
        var reads = 0;
        // The full size is passed beside the 128-byte head because the data runs on past the head,
        // and a false declared size can only be checked against the real one.
        var clip = AudioClip.FromWavHead("megre", wav.AsSpan(0, Math.Min(wav.Length, 128)), wav.Length, () =>
        {
            reads++;
            return wav;
        });

        Assert.NotNull(clip);
        Assert.True(Math.Abs(seconds - clip.Seconds) < 1e-6, $"{what}: {clip.Seconds}");
        // Knowing the length must not load the file; the first use of Wav does, and the second
        // gets the same array without another load.
        Assert.Equal(0, reads);
        Assert.Same(wav, clip.Wav);
        Assert.Same(wav, clip.Wav);
        Assert.Equal(1, reads);
    }

    [Fact]
    public void FirstBytesThatEndBeforeTheDataChunkGiveNoClipSoTheWholeFileIsRead()
    {
        // The 600-byte LIST chunk pushes the data chunk's header past byte 128, so the head alone
        // can't tell the length.
        var wav = TestWav.Riff(TestWav.Format(1, 1, 8000, 16), TestWav.Chunk("LIST", new byte[600]), TestWav.Chunk("data", new byte[4000]));

        Assert.Null(AudioClip.FromWavHead("megre", wav.AsSpan(0, 128), wav.Length, () => wav));
        Assert.Equal(0.25f, AudioClip.FromWavHead("megre", wav, wav.Length, () => wav)!.Seconds);
    }

    /// <summary>
    /// The last value is a fragment expected in the error message, so each case must fail for its
    /// own reason.
    /// </summary>
    public static TheoryData<string, byte[], string> RejectCases => new()
    {
        { "empty", [], "not a WAV" },
        { "text", "hello, this is not a sound"u8.ToArray(), "not a WAV" },
        { "RIFF of another kind", [.. "RIFF"u8, 4, 0, 0, 0, .. "AVI "u8], "not a WAV" },
        { "no data", TestWav.Riff(TestWav.Format(1, 1, 8000, 16)), "no WAV data" },
        { "no format", TestWav.Riff(TestWav.Chunk("data", new byte[10])), "no WAV format" },
        { "compressed", TestWav.Riff(TestWav.Format(2, 1, 8000, 4), TestWav.Chunk("data", new byte[10])), "not PCM" },
        { "extensible compressed", TestWav.Riff(TestWav.Format(0xFFFE, 1, 8000, 16, 0x55), TestWav.Chunk("data", new byte[10])), "not PCM" },
        { "short format", TestWav.Riff(TestWav.Chunk("fmt ", new byte[6]), TestWav.Chunk("data", new byte[10])), "truncated" },
        { "no sample rate", TestWav.Riff(TestWav.Format(1, 1, 0, 16), TestWav.Chunk("data", new byte[10])), "impossible" },
    };

    [Theory]
    [MemberData(nameof(RejectCases))]
    public void AnythingButPcmWavIsRejectedNamingTheSound(string what, byte[] bytes, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("bomb", bytes));

        Assert.Contains("bomb", e.Message);
        // Assert.True is used so that a failure names the case and shows the whole message.
        Assert.True(e.Message.Contains(reason), $"{what}: {e.Message}");
    }
}
