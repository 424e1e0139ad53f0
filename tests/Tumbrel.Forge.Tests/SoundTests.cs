/*
 * Checks the generated sound files by parsing their bytes, without playing them. Each test asks
 * the shared ForgeFixture for a WAV by its resource path, and the GameSounds table supplies the
 * ids and a music flag that chooses the limits. One test covers format, length and loudness, one
 * the join of the two loops, and one the quiet ends of the effects.
 */
using Tumbrel.Forge.Sounds;

namespace Tumbrel.Forge.Tests;

public sealed class SoundTests(ForgeFixture forge) : IClassFixture<ForgeFixture>
{
    /// <summary>The game's sound table: every id it plays and whether it is a music loop.</summary>
    public static TheoryData<string, bool> GameSounds => new()
    {
        { "bgmusic", true }, { "connectbg", true }, { "btn", false }, { "choose", false }, { "megre", false },
        { "lock", false }, { "unlock", false }, { "freezon", false }, { "deleterow", false }, { "bomb", false },
        { "coin2", false }, { "slotget", false }, { "slot1", false }, { "slot", false }, { "get", false },
        { "coin", false }, { "win", false }, { "failed", false }, { "finger", false }, { "countdown", false },
        { "readygo", false }, { "ready", false }, { "playerready", false }, { "pass", false },
    };

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void EverySoundIdIsAMono16BitWav(string id, bool music)
    {
        byte[] wav = forge.Made(OutputSink.Resources + "sound/" + id + ".wav");

        // These are offsets into a canonical WAV header: 20 holds the format code (1 is PCM), 22
        // the channel count and 34 the bits per sample.
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(1, BitConverter.ToInt16(wav, 20));
        Assert.Equal(1, BitConverter.ToInt16(wav, 22));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        var (samples, rate) = Wav.Decode(wav);
        Assert.Equal(music ? 22050 : 44100, rate);
        float seconds = samples.Length / (float)rate;
        Assert.InRange(seconds, music ? 30f : 0.05f, music ? 60f : 2.5f);
        Assert.InRange(samples.Max(x => Math.Abs(x)), 0.2f, 0.95f);
    }

    [Theory]
    [InlineData("bgmusic")]
    [InlineData("connectbg")]
    public void MusicLoopJoinsItsStartWithoutAClick(string id)
    {
        var (s, _) = Wav.Decode(forge.Made(OutputSink.Resources + "sound/" + id + ".wav"));
        var steps = new float[s.Length - 1];
        for (int i = 0; i + 1 < s.Length; i++)
        {
            steps[i] = Math.Abs(s[i + 1] - s[i]);
        }

        Array.Sort(steps);
        // Takes the 99th percentile of the sorted steps: with 1000 steps this is index 990, so a
        // few sharp attacks cannot raise the limit.
        float typical = steps[(int)(steps.Length * 0.99)];
        float seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= typical, $"seam step {seam} is larger than 99% of the steps inside the loop ({typical})");
    }

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void EffectsStartAndEndInSilence(string id, bool music)
    {
        var (s, _) = Wav.Decode(forge.Made(OutputSink.Resources + "sound/" + id + ".wav"));
        // Music rows pass unchecked here, since a loop need not fade out.
        if (!music)
        {
            Assert.InRange(Math.Abs(s[^1]), 0f, 0.002f);
            Assert.InRange(Math.Abs(s[0]), 0f, 0.05f);
        }
    }
}
