namespace Tumbrel.Engine;

/// <summary>
/// No sound device: nothing is heard, but channels keep their state and time exactly as a device would, so
/// "is this effect still playing" answers the same with or without sound.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly VirtualMixer _mixer = new();

    public bool IsAvailable => false;

    /// <summary>Every channel created, in creation order.</summary>
    public IReadOnlyList<IAudioChannel> Channels => _mixer.Channels;

    public IAudioChannel CreateChannel(AudioClip clip, bool music) => _mixer.Create(clip, null);

    public void Update(float realDt) => _mixer.Update(realDt);
}

/// <summary>One start of a channel: the clip's name and the settings it started with.</summary>
public sealed record PlayedSound(string Id, bool Loop, float Volume, float Pitch);

/// <summary>
/// The headless host's sound device: channels behave as on <see cref="NullAudioBackend"/>, and every
/// <see cref="IAudioChannel.Play"/> is appended to <see cref="Played"/> so tests can check what was heard.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly VirtualMixer _mixer = new();
    private readonly List<PlayedSound> _played = new();

    public bool IsAvailable => true;

    /// <summary>Every channel start, in order.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>Every channel created, in creation order.</summary>
    public IReadOnlyList<IAudioChannel> Channels => _mixer.Channels;

    public IAudioChannel CreateChannel(AudioClip clip, bool music) =>
        _mixer.Create(clip, c => _played.Add(new PlayedSound(c.Clip.Name, c.Loop, c.Volume, c.Pitch)));

    public void Update(float realDt) => _mixer.Update(realDt);

    /// <summary>Forgets the sounds recorded so far (channels keep their state).</summary>
    public void ClearPlayed() => _played.Clear();
}
