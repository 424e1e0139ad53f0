namespace Tumbrel.Engine;

/// <summary>
/// The world's time. The host passes each frame's real delta in (<see cref="World.Tick"/>); nothing here
/// reads a system clock, so a headless run with a fixed step is exactly repeatable.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    public Clock(DateTimeOffset deviceStart, TimeZoneInfo? timeZone = null)
    {
        DeviceStart = deviceStart;
        TimeZone = timeZone ?? TimeZoneInfo.Local;
    }

    /// <summary>Multiplier of game time; 0 stops everything on the game clock.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be zero or positive");
            }
            _timeScale = value;
        }
    }

    /// <summary>Seconds of game time in this frame (scaled).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of real time in this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of game time since the world began.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds of real time since the world began.</summary>
    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>
    /// Frames a second the game asks for; the window host caps its loop at this rate (0 or less: no cap).
    /// A headless host steps its fixed frames without waiting and ignores it.
    /// </summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The device clock at the world's start; it advances with real time.</summary>
    public DateTimeOffset DeviceStart { get; }

    public TimeZoneInfo TimeZone { get; }

    /// <summary>The device clock now.</summary>
    public DateTimeOffset Now => DeviceStart.AddMilliseconds(Math.Round(UnscaledTime * 1000));

    /// <summary>Local date and time of the device's time zone now.</summary>
    public DateTime LocalNow => TimeZoneInfo.ConvertTime(Now, TimeZone).DateTime;

    internal void Advance(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds))
        {
            realSeconds = 0;
        }
        UnscaledDeltaTime = (float)realSeconds;
        DeltaTime = (float)(realSeconds * _timeScale);
        UnscaledTime += realSeconds;
        Time += realSeconds * _timeScale;
        FrameCount++;
    }
}
