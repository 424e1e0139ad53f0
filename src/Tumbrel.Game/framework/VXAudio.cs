/*
 * Keeps a table of sounds, each with its own channel pool, and starts, tunes, pauses and mutes
 * them by walking that table. Awake publishes the component as Instance; Start fills the pools
 * through Backend, so Backend and ListAudio must be set before then. Until Start has run, empty
 * pools make play requests do nothing. Play and PlayMusic both hand the matching row to StartFree,
 * which takes the first idle channel.
 */
using Tumbrel;
using Tumbrel.Engine;

namespace Varrow;

/// <summary>One row of the sound table: an id, its clip and how many times it may overlap itself.</summary>
public sealed class AudioData
{
    public string AudioID = "";
    public AudioClip? audio;
    public int MaxChannel = 1;
    public bool Music;
    /// <summary>
    /// Filled by VXAudio.Start; stays empty for a row without a clip, which then plays nothing.
    /// </summary>
    public List<IAudioChannel> ListAudioSource = new();
}

/// <summary>
/// Plays every sound by id. Each row has a small pool of channels; a busy pool drops the request, so an
/// effect overlaps itself at most <see cref="AudioData.MaxChannel"/> times. Starting one music stops the other.
/// </summary>
public sealed class VXAudio : Component
{
    public static VXAudio? Instance { get => BootState.Current.Audio; set => BootState.Current.Audio = value; }

    public List<AudioData> ListAudio = new();
    public bool Flag_MuteMusic;
    public bool Flag_MuteSound;

    /// <summary>The backend that makes channels; the host's, set before the scene is built.</summary>
    public IAudioBackend? Backend;

    public void Play(string AudioId, bool loop, float volume, float pinch)
    {
        foreach (var row in ListAudio)
        {
            if (row.AudioID == AudioId)
            {
                StartFree(row, loop, volume, pinch);
                return;
            }
        }
    }

    /// <summary>
    /// Walks the whole table, because music rows after the match must be stopped too. A track
    /// already playing on its only channel goes on without a restart, since StartFree finds nothing
    /// idle. An unknown id still stops all music.
    /// </summary>
    public void PlayMusic(string AudioId, bool loop, float volume, float pinch)
    {
        foreach (var row in ListAudio)
        {
            if (row.AudioID == AudioId)
            {
                StartFree(row, loop, volume, pinch);
            }
            else if (row.Music)
            {
                foreach (var channel in row.ListAudioSource)
                {
                    if (channel.IsPlaying)
                    {
                        channel.Stop();
                    }
                }
            }
        }
    }

    /// <summary>
    /// Reaches only channels now playing; idle ones get volume and pitch from StartFree at their
    /// next play.
    /// </summary>
    public void SetAuidio(string AudioId, float volume, float pinch)
    {
        foreach (var row in ListAudio)
        {
            if (row.AudioID != AudioId)
            {
                continue;
            }
            foreach (var channel in row.ListAudioSource)
            {
                if (channel.IsPlaying)
                {
                    channel.Volume = volume;
                    channel.Pitch = pinch;
                }
            }
        }
    }

    public void PauseAll()
    {
        foreach (var row in ListAudio)
        {
            foreach (var channel in row.ListAudioSource)
            {
                if (channel.IsPlaying)
                {
                    channel.Pause();
                }
            }
        }
    }

    public void ResumeAll()
    {
        foreach (var row in ListAudio)
        {
            foreach (var channel in row.ListAudioSource)
            {
                channel.Resume();
            }
        }
    }

    public void SetAllMute(bool flag) => SetMute(flag, static _ => true);

    public void SetMuteMusic(bool flag) => SetMute(flag, static row => row.Music);

    public void SetMuteSound(bool flag) => SetMute(flag, static row => !row.Music);

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        foreach (var row in ListAudio)
        {
            if (row.audio is null || Backend is null)
            {
                continue;
            }
            for (var i = 0; i < row.MaxChannel; i++)
            {
                row.ListAudioSource.Add(Backend.CreateChannel(row.audio, row.Music));
            }
        }
        // Mute is set on the channels themselves, so this must follow the pool building; any value
        // but 1 mutes every row.
        if (DataManager.GetSound() != 1)
        {
            SetAllMute(true);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var row in ListAudio)
        {
            foreach (var channel in row.ListAudioSource)
            {
                channel.Stop();
            }
        }
        // Another component may have taken over Instance in its Awake; only the current holder
        // clears it.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>
    /// Sets loop, volume and pitch before Play, since a reused channel was last set for another
    /// request. With MaxChannel 2 and both channels playing, the loop runs out and a third request
    /// is dropped.
    /// </summary>
    private static void StartFree(AudioData row, bool loop, float volume, float pinch)
    {
        foreach (var channel in row.ListAudioSource)
        {
            if (channel.IsPlaying)
            {
                continue;
            }
            channel.Loop = loop;
            channel.Volume = volume;
            channel.Pitch = pinch;
            channel.Play();
            return;
        }
    }

    /// <summary>
    /// StartFree does not check mute, so a muted channel is still started and still counts against
    /// its pool.
    /// </summary>
    private void SetMute(bool flag, Func<AudioData, bool> which)
    {
        foreach (var row in ListAudio)
        {
            if (!which(row))
            {
                continue;
            }
            foreach (var channel in row.ListAudioSource)
            {
                channel.Mute = flag;
            }
        }
    }
}
