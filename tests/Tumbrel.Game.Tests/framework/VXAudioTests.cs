/*
 * Checks the audio player's channel pools, music switching, muting and pausing against a backend
 * that records what is played. The constructor gives the player two effect rows and two music
 * rows, each with its own number of channels. Tests then act through the player and look at the
 * recorded sounds or at a row's channels; clip time passes only when the backend is updated.
 */
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel.Game.Tests.framework;

public sealed class VXAudioTests : IDisposable
{
    private readonly World _world = new(1);
    private readonly RecordingAudioBackend _backend = new();
    private readonly VXAudio _audio;

    public VXAudioTests()
    {
        var host = new GameObject("audio");
        // The host stays inactive until the backend and all rows are set, so the component wakes
        // with its complete setup.
        host.SetActive(false);
        _audio = host.AddComponent<VXAudio>();
        _audio.Backend = _backend;
        _audio.ListAudio.Add(Row("megre", 1, false, 0.5f));
        _audio.ListAudio.Add(Row("btn", 2, false, 0.2f));
        _audio.ListAudio.Add(Row("bgmusic", 1, true, 30f));
        _audio.ListAudio.Add(Row("connectbg", 1, true, 30f));
        host.SetActive(true);
        _world.Tick(1 / 60.0);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The clip has a length but no samples, which is enough to tell when a channel becomes free.
    /// </summary>
    private static AudioData Row(string id, int channels, bool music, float seconds) =>
        new() { AudioID = id, audio = new AudioClip(id, seconds, []), MaxChannel = channels, Music = music };

    private IReadOnlyList<IAudioChannel> Channels(string id) => _audio.ListAudio.First(r => r.AudioID == id).ListAudioSource;

    /// <summary>
    /// A request that finds no free channel is dropped, not queued: after the first clip ends, only
    /// the new request adds a second sound. The update of 0.6 s outlasts the 0.5 s clip.
    /// </summary>
    [Fact]
    public void BusyPoolDropsTheRequestUntilAChannelIsFree()
    {
        _audio.Play("megre", false, 0.7f, 1f);
        _audio.Play("megre", false, 0.7f, 1f);
        Assert.Single(_backend.Played);

        _backend.Update(0.6f);
        _audio.Play("megre", false, 0.7f, 1f);
        Assert.Equal(2, _backend.Played.Count);
    }

    /// <summary>
    /// Two requests fill both channels, the third finds none, and "Btn" matches no row because ids
    /// are case-sensitive. Four requests therefore give two sounds.
    /// </summary>
    [Fact]
    public void PoolOfTwoOverlapsTwiceAndUnknownIdsAreIgnored()
    {
        _audio.Play("btn", false, 0.5f, 1f);
        _audio.Play("btn", false, 0.5f, 1f);
        _audio.Play("btn", false, 0.5f, 1f);
        _audio.Play("Btn", false, 0.5f, 1f);

        Assert.Equal(2, _backend.Played.Count);
        Assert.All(Channels("btn"), c => Assert.True(c.IsPlaying));
    }

    /// <summary>
    /// The two tracks are separate rows with a channel each, so the pool limit alone would let them
    /// overlap; the switch comes from PlayMusic.
    /// </summary>
    [Fact]
    public void StartingOneMusicStopsTheOther()
    {
        _audio.PlayMusic("connectbg", true, 1f, 1f);
        _audio.PlayMusic("bgmusic", true, 0.4f, 1f);

        Assert.False(Channels("connectbg")[0].IsPlaying);
        Assert.True(Channels("bgmusic")[0].IsPlaying);
        Assert.Equal(new PlayedSound("bgmusic", true, 0.4f, 1f), _backend.Played[^1]);
    }

    [Fact]
    public void SetAuidioChangesOnlyPlayingChannelsAndPlaySetsItsOwnValues()
    {
        // Nothing plays yet, so this call must leave the pitch at 1. The same call after PlayMusic
        // takes effect.
        _audio.SetAuidio("bgmusic", 0.5f, 1.25f);
        Assert.Equal(1f, Channels("bgmusic")[0].Pitch);

        _audio.PlayMusic("bgmusic", true, 0.4f, 1f);
        _audio.SetAuidio("bgmusic", 0.5f, 1.25f);

        Assert.Equal(0.5f, Channels("bgmusic")[0].Volume);
        Assert.Equal(1.25f, Channels("bgmusic")[0].Pitch);
    }

    /// <summary>
    /// Muting is separate from playing, so the music goes on unheard. SetMuteSound reaches only the
    /// rows not marked as music, which is why the music stays muted until SetAllMute lifts it.
    /// </summary>
    [Fact]
    public void MuteAllKeepsChannelsPlayingAndUnmuteRestoresEveryOne()
    {
        _audio.PlayMusic("bgmusic", true, 0.4f, 1f);
        _audio.SetAllMute(true);
        Assert.All(_audio.ListAudio.SelectMany(r => r.ListAudioSource), c => Assert.True(c.Mute));
        Assert.True(Channels("bgmusic")[0].IsPlaying);

        _audio.SetMuteSound(false);
        Assert.False(Channels("megre")[0].Mute);
        Assert.True(Channels("bgmusic")[0].Mute);
        _audio.SetAllMute(false);
        Assert.All(_audio.ListAudio.SelectMany(r => r.ListAudioSource), c => Assert.False(c.Mute));
    }

    [Fact]
    public void PauseAllPausesPlayingChannelsAndResumeAllResumesThem()
    {
        _audio.PlayMusic("bgmusic", true, 0.4f, 1f);
        _audio.PauseAll();
        Assert.True(Channels("bgmusic")[0].IsPaused);
        // An idle channel is not marked as paused, which keeps a later resume from having anything
        // to start there.
        Assert.False(Channels("megre")[0].IsPaused);

        _audio.ResumeAll();
        Assert.True(Channels("bgmusic")[0].IsPlaying);
    }
}
