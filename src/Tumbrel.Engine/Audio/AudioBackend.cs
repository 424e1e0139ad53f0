namespace Tumbrel.Engine;

/// <summary>
/// The sound device. The game creates its channels once, at start, and plays them by id; the host calls
/// <see cref="Update"/> every frame with the real (unscaled) frame time.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when sound is actually produced or recorded; false when there is no device.</summary>
    bool IsAvailable { get; }

    /// <summary>A stopped channel carrying <paramref name="clip"/>; <paramref name="music"/> marks background music.</summary>
    IAudioChannel CreateChannel(AudioClip clip, bool music);

    void Update(float realDt);
}

/// <summary>
/// One playback channel: a clip with loop, volume (0..1), pitch (1 = normal speed) and mute, and the states
/// stopped, playing and paused. A paused channel is not playing. A muted channel still plays (it keeps its
/// place and its time runs).
/// </summary>
public interface IAudioChannel
{
    /// <summary>The clip; setting another one stops the channel.</summary>
    AudioClip Clip { get; set; }

    bool Loop { get; set; }

    /// <summary>Volume, clamped to 0..1.</summary>
    float Volume { get; set; }

    /// <summary>Playback speed and pitch: 2 plays twice as fast.</summary>
    float Pitch { get; set; }

    bool Mute { get; set; }

    bool IsPlaying { get; }

    bool IsPaused { get; }

    /// <summary>Starts the clip from its beginning (also when playing or paused).</summary>
    void Play();

    /// <summary>Pauses a playing channel where it is; otherwise does nothing.</summary>
    void Pause();

    /// <summary>Continues a paused channel where it was paused; otherwise does nothing.</summary>
    void Resume();

    /// <summary>Stops and rewinds.</summary>
    void Stop();
}
