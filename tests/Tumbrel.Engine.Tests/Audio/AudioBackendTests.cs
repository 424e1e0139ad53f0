/*
 * Runs the same playback rules against the null and the recording audio backend, then checks what
 * is particular to each. Time moves only through Update, so tests step it by hand and compare the
 * total with the clip's 0.5 s length. A channel starts idle, plays after Play, and stops by itself
 * unless it loops. The last tests cover the volume range, clip changes, the log of plays and
 * device availability.
 */
namespace Tumbrel.Engine.Tests.Audio;

public class AudioBackendTests
{
    /// <summary>
    /// The clip has no sample bytes, so its playing time can come only from the length given here.
    /// </summary>
    private static readonly AudioClip HalfSecond = new("megre", 0.5f, []);

    /// <summary>
    /// Each read builds new backends, which keeps channels made for one theory out of the next.
    /// </summary>
    public static TheoryData<IAudioBackend> Backends => new() { new NullAudioBackend(), new RecordingAudioBackend() };

    [Theory]
    [MemberData(nameof(Backends))]
    public void AnEffectPlaysForItsLengthOfRealTime(IAudioBackend backend)
    {
        var channel = backend.CreateChannel(HalfSecond, music: false);
        Assert.False(channel.IsPlaying);

        channel.Play();
        backend.Update(0.3f);
        Assert.True(channel.IsPlaying);

        backend.Update(0.3f);
        Assert.False(channel.IsPlaying);
        Assert.False(channel.IsPaused);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void PitchChangesHowLongAnEffectLasts(IAudioBackend backend)
    {
        var fast = backend.CreateChannel(HalfSecond, music: false);
        var slow = backend.CreateChannel(HalfSecond, music: false);
        // At pitch 2 the clip lasts 0.5 / 2 = 0.25 s, at pitch 0.5 it lasts 1 s. The updates add
        // up to 0.3, 0.9 and 1.1 s.
        fast.Pitch = 2f;
        slow.Pitch = 0.5f;
        fast.Play();
        slow.Play();

        backend.Update(0.3f);

        Assert.False(fast.IsPlaying);
        Assert.True(slow.IsPlaying);
        backend.Update(0.6f);
        Assert.True(slow.IsPlaying);
        backend.Update(0.2f);
        Assert.False(slow.IsPlaying);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void APausedChannelKeepsItsPlaceAndItsTimeStands(IAudioBackend backend)
    {
        var channel = backend.CreateChannel(HalfSecond, music: false);
        channel.Play();
        backend.Update(0.4f);

        channel.Pause();
        // Paused time does not count, however long: 0.4 s were played before, so the clip ends
        // between 0.45 and 0.51 s.
        backend.Update(10f);
        Assert.False(channel.IsPlaying);
        Assert.True(channel.IsPaused);

        channel.Resume();
        Assert.True(channel.IsPlaying);
        backend.Update(0.05f);
        Assert.True(channel.IsPlaying);
        backend.Update(0.06f);
        Assert.False(channel.IsPlaying);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void LoopingMusicPlaysUntilStopped(IAudioBackend backend)
    {
        var music = backend.CreateChannel(HalfSecond, music: true);
        music.Loop = true;
        music.Play();

        backend.Update(60f);
        Assert.True(music.IsPlaying);

        music.Stop();
        Assert.False(music.IsPlaying);
        // Resume continues only a paused channel; after Stop it does nothing.
        music.Resume();
        Assert.False(music.IsPlaying);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void AMutedChannelStillPlaysOutItsTime(IAudioBackend backend)
    {
        var channel = backend.CreateChannel(HalfSecond, music: false);
        channel.Mute = true;
        channel.Play();

        backend.Update(0.25f);
        Assert.True(channel.IsPlaying);
        // The two steps sum to exactly 0.5, so a channel has ended as soon as its full length is
        // reached, not only beyond it.
        backend.Update(0.25f);
        Assert.False(channel.IsPlaying);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void PlayRestartsAChannelFromTheBeginning(IAudioBackend backend)
    {
        var channel = backend.CreateChannel(HalfSecond, music: false);
        channel.Play();
        backend.Update(0.4f);

        channel.Play();
        // Without the restart, 0.8 s would have passed and the clip would be over.
        backend.Update(0.4f);

        Assert.True(channel.IsPlaying);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.7f, 0.7f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void VolumeStaysBetweenZeroAndOne(float set, float expected)
    {
        var channel = new NullAudioBackend().CreateChannel(HalfSecond, music: false);

        // NaN needs handling of its own, since Math.Clamp would let it through; here it must
        // become 0.
        channel.Volume = set;

        Assert.Equal(expected, channel.Volume);
    }

    [Fact]
    public void ChangingTheClipStopsTheChannel()
    {
        var channel = new NullAudioBackend().CreateChannel(HalfSecond, music: false);
        channel.Play();

        channel.Clip = new AudioClip("choose", 1f, []);

        Assert.False(channel.IsPlaying);
        Assert.Equal("choose", channel.Clip.Name);
    }

    [Fact]
    public void EveryPlayIsRecordedInOrderWithTheSettingsItStartedWith()
    {
        var backend = new RecordingAudioBackend();
        var megre = backend.CreateChannel(HalfSecond, music: false);
        var music = backend.CreateChannel(new AudioClip("bgmusic", 30f, []), music: true);

        megre.Volume = 0.7f;
        // Each Play records the name, volume and pitch as they are at that moment. The later
        // change to volume 0.1 must not alter earlier entries, and Pause and Resume add none.
        megre.Play();
        music.Loop = true;
        music.Volume = 0.4f;
        music.Play();
        megre.Pitch = 1.25f;
        megre.Play();
        megre.Volume = 0.1f;
        megre.Pause();
        megre.Resume();

        Assert.Equal(
            [
                new PlayedSound("megre", false, 0.7f, 1f),
                new PlayedSound("bgmusic", true, 0.4f, 1f),
                new PlayedSound("megre", false, 0.7f, 1.25f),
            ],
            backend.Played);
        // Channels are listed in the order they were created, once each, however often they play.
        Assert.Equal([megre, music], backend.Channels);

        backend.ClearPlayed();
        Assert.Empty(backend.Played);
        // Clearing the log does not touch playback.
        Assert.True(megre.IsPlaying);
    }

    [Fact]
    public void OnlyTheRecordingBackendCountsAsADevice()
    {
        Assert.False(new NullAudioBackend().IsAvailable);
        Assert.True(new RecordingAudioBackend().IsAvailable);
    }
}
