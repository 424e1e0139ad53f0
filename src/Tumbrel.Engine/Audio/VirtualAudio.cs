/*
 * Stands in for real playback by keeping only state and time. The mixer hands out channels and
 * advances them by real time, and a channel stops itself once its clip would have run out. Nothing
 * removes a channel, so each stays listed and advanced for the mixer's lifetime.
 */
namespace Tumbrel.Engine;

/// <summary>
/// Channels that play in virtual time only: a non-looping channel plays for its clip's length divided by
/// its pitch, advanced by <see cref="Update"/>; a looping one plays until stopped.
/// </summary>
internal sealed class VirtualMixer
{
    private readonly List<VirtualChannel> _channels = new();

    public IReadOnlyList<IAudioChannel> Channels => _channels;

    public IAudioChannel Create(AudioClip clip, Action<VirtualChannel>? played)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var channel = new VirtualChannel(clip, played);
        _channels.Add(channel);
        return channel;
    }

    public void Update(float realDt)
    {
        // Written as a negation so that NaN is rejected too; added to a position, it would keep
        // that channel from ever reaching its end.
        if (!(realDt > 0))
        {
            return;
        }
        foreach (var c in _channels)
        {
            c.Advance(realDt);
        }
    }
}

internal sealed class VirtualChannel(AudioClip clip, Action<VirtualChannel>? played) : IAudioChannel
{
    private AudioClip _clip = clip;
    private float _volume = 1f;
    private double _position;

    public AudioClip Clip
    {
        get => _clip;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _clip = value;
            Stop();
        }
    }

    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        // Math.Clamp passes NaN through, so it becomes silence first.
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float Pitch { get; set; } = 1f;

    public bool Mute { get; set; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    public void Play()
    {
        _position = 0;
        IsPlaying = true;
        IsPaused = false;
        // Runs last, so the callback sees the channel already playing; Resume does not invoke it.
        played?.Invoke(this);
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            IsPaused = true;
        }
    }

    public void Resume()
    {
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = true;
        }
    }

    public void Stop()
    {
        _position = 0;
        IsPlaying = false;
        IsPaused = false;
    }

    public void Advance(float realDt)
    {
        if (!IsPlaying || Loop)
        {
            return;
        }
        // Position counts clip seconds: a 3 s clip at pitch 2 ends after 1.5 real seconds, and at
        // pitch 0 it stands still.
        _position += realDt * Math.Abs(Pitch);
        if (_position >= _clip.Seconds)
        {
            Stop();
        }
    }
}
