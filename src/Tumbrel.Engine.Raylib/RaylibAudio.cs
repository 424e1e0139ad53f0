using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tumbrel.Engine.Raylib;

/// <summary>
/// Sound through Raylib: an effect channel is a sound alias of its clip's decoded sound (aliases share the
/// samples, so many channels of one clip cost nothing), a music channel a music stream fed each frame by
/// <see cref="Update"/>. Channels keep their playing / paused state and time themselves, as the virtual
/// channels of the headless host do, so a clip that fails to decode still behaves, silently.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound?> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<RaylibChannel> _channels = new();
    private bool _disposed;

    private RaylibAudio()
    {
    }

    public bool IsAvailable => !_disposed;

    /// <summary>
    /// Opens the default output device, or returns null (with one log line) when there is none: Raylib only
    /// warns then, and any further call into its mixer would crash natively.
    /// </summary>
    public static RaylibAudio? TryOpen()
    {
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            Log.Write("audio: no output device, the game runs silent");
            return null;
        }
        return new RaylibAudio();
    }

    public IAudioChannel CreateChannel(AudioClip clip, bool music)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var channel = new RaylibChannel(this, clip, music);
        _channels.Add(channel);
        return channel;
    }

    public void Update(float realDt)
    {
        if (_disposed)
        {
            return;
        }
        foreach (var c in _channels)
        {
            c.Update(realDt);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        // Aliases and streams first: unloading a sound under its aliases frees samples they still point at.
        foreach (var c in _channels)
        {
            c.Release();
        }
        _channels.Clear();
        foreach (var sound in _sounds.Values)
        {
            if (sound is { } s)
            {
                RL.UnloadSound(s);
            }
        }
        _sounds.Clear();
        RL.CloseAudioDevice();
        _disposed = true;
    }

    /// <summary>The decoded sound of an effect clip, loaded once; null (logged once) when it does not decode.</summary>
    internal Sound? SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var cached))
        {
            return cached;
        }
        Sound? result = null;
        unsafe
        {
            fixed (byte* data = clip.Wav)
            {
                var wave = RL.LoadWaveFromMemory((sbyte*)WavType, data, clip.Wav.Length);
                if (RL.IsWaveValid(wave))
                {
                    var sound = RL.LoadSoundFromWave(wave);
                    RL.UnloadWave(wave);
                    if (RL.IsSoundValid(sound))
                    {
                        result = sound;
                    }
                }
            }
        }
        if (result is null)
        {
            Log.Write($"audio: sound '{clip.Name}' could not be decoded; it stays silent");
        }
        _sounds[clip] = result;
        return result;
    }

    internal static unsafe byte* WavType => (byte*)WavTypeBytes;

    private static readonly unsafe byte* WavTypeBytes = AllocAscii(".wav");

    private static unsafe byte* AllocAscii(string s)
    {
        var p = (byte*)NativeMemory.Alloc((nuint)s.Length + 1);
        for (var i = 0; i < s.Length; i++)
        {
            p[i] = (byte)s[i];
        }
        p[s.Length] = 0;
        return p;
    }
}

internal sealed unsafe class RaylibChannel : IAudioChannel
{
    private readonly RaylibAudio _audio;
    private readonly bool _music;
    private AudioClip _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private double _position;

    private Sound _alias;
    private bool _hasAlias;
    private Music _stream;
    private bool _hasStream;
    private byte* _streamData;

    public RaylibChannel(RaylibAudio audio, AudioClip clip, bool music)
    {
        _audio = audio;
        _music = music;
        _clip = clip;
        Acquire();
    }

    public AudioClip Clip
    {
        get => _clip;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Stop();
            Release();
            _clip = value;
            Acquire();
        }
    }

    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            // Raylib resamples by the pitch; zero or negative speeds are not something it can play.
            var native = Math.Clamp(float.IsNaN(value) ? 1f : Math.Abs(value), 0.05f, 8f);
            if (_hasAlias)
            {
                RL.SetSoundPitch(_alias, native);
            }
            if (_hasStream)
            {
                RL.SetMusicPitch(_stream, native);
            }
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    public void Play()
    {
        _position = 0;
        IsPlaying = true;
        IsPaused = false;
        if (_hasAlias)
        {
            RL.PlaySound(_alias);
        }
        if (_hasStream)
        {
            _stream.Looping = Loop;
            RL.StopMusicStream(_stream);
            RL.PlayMusicStream(_stream);
        }
    }

    public void Pause()
    {
        if (!IsPlaying)
        {
            return;
        }
        IsPlaying = false;
        IsPaused = true;
        if (_hasAlias)
        {
            RL.PauseSound(_alias);
        }
        if (_hasStream)
        {
            RL.PauseMusicStream(_stream);
        }
    }

    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }
        IsPaused = false;
        IsPlaying = true;
        if (_hasAlias)
        {
            RL.ResumeSound(_alias);
        }
        if (_hasStream)
        {
            RL.ResumeMusicStream(_stream);
        }
    }

    public void Stop()
    {
        _position = 0;
        IsPlaying = false;
        IsPaused = false;
        if (_hasAlias)
        {
            RL.StopSound(_alias);
        }
        if (_hasStream)
        {
            RL.StopMusicStream(_stream);
        }
    }

    public void Update(float realDt)
    {
        if (!IsPlaying)
        {
            return;
        }
        if (_hasStream)
        {
            _stream.Looping = Loop;
            RL.UpdateMusicStream(_stream);
        }
        if (Loop)
        {
            // Sounds have no loop of their own: start the alias again the frame after it ends.
            if (_hasAlias && !RL.IsSoundPlaying(_alias))
            {
                RL.PlaySound(_alias);
            }
            return;
        }
        if (realDt > 0)
        {
            _position += realDt * Math.Abs(_pitch);
        }
        if (_position >= _clip.Seconds)
        {
            Stop();
        }
    }

    /// <summary>Frees the native alias or stream (and the stream's file bytes). The channel plays silently after.</summary>
    public void Release()
    {
        if (_hasAlias)
        {
            RL.StopSound(_alias);
            RL.UnloadSoundAlias(_alias);
            _hasAlias = false;
        }
        if (_hasStream)
        {
            RL.StopMusicStream(_stream);
            RL.UnloadMusicStream(_stream);
            _hasStream = false;
        }
        if (_streamData is not null)
        {
            NativeMemory.Free(_streamData);
            _streamData = null;
        }
    }

    private void Acquire()
    {
        if (_music)
        {
            AcquireStream();
        }
        else if (_audio.SoundOf(_clip) is { } source)
        {
            _alias = RL.LoadSoundAlias(source);
            _hasAlias = true;
        }
        ApplyVolume();
        Pitch = _pitch;
    }

    private void AcquireStream()
    {
        var wav = _clip.Wav;
        if (wav.Length == 0)
        {
            Log.Write($"audio: music '{_clip.Name}' is empty; it stays silent");
            return;
        }
        // A stream decodes from this memory while it plays, so it lives outside the GC heap until Release.
        _streamData = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(_streamData, wav.Length));
        var stream = RL.LoadMusicStreamFromMemory((sbyte*)RaylibAudio.WavType, _streamData, wav.Length);
        if (!RL.IsMusicValid(stream))
        {
            NativeMemory.Free(_streamData);
            _streamData = null;
            Log.Write($"audio: music '{_clip.Name}' could not be decoded; it stays silent");
            return;
        }
        _stream = stream;
        _hasStream = true;
    }

    private void ApplyVolume()
    {
        var v = _mute ? 0f : _volume;
        if (_hasAlias)
        {
            RL.SetSoundVolume(_alias, v);
        }
        if (_hasStream)
        {
            RL.SetMusicVolume(_stream, v);
        }
    }
}
