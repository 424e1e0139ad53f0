using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>The kind of game a replay holds.</summary>
public enum ReplayMode
{
    Endless = 0,
    Level = 1,
    Practice = 2,
    Computer = 3,
    Daily = 4,
}

/// <summary>What reached the game in one frame: a pointer event, a key, typed text, or a new screen size.</summary>
public enum ReplayInputKind : byte
{
    Press = PointerEventKind.Press,
    Move = PointerEventKind.Move,
    Release = PointerEventKind.Release,
    Wheel = PointerEventKind.Wheel,
    WheelAt = PointerEventKind.WheelAt,
    Key = 5,
    Text = 6,
    Screen = 7,
}

/// <summary>One input of a frame. Pointer events and screen sizes use <see cref="Position"/>; keys <see cref="Key"/>; text <see cref="Text"/>.</summary>
public readonly record struct ReplayInput(ReplayInputKind Kind, Vector2 Position = default, float Wheel = 0f, int Key = 0, string? Text = null)
{
    public bool IsPointer => Kind <= ReplayInputKind.WheelAt;
}

/// <summary>One frame: its length in <see cref="Replay.TimeUnit"/>s and what reached the game in it, in order.</summary>
public sealed class ReplayFrame
{
    public ReplayFrame(int units, IReadOnlyList<ReplayInput>? input = null)
    {
        Units = units;
        Input = input ?? Array.Empty<ReplayInput>();
        InputCount = Input.Count;
    }

    // Asked of every frame each time a replay is written: a count through the read-only list of an array is an
    // interface call the length of the rest of the frame's writing.
    internal int InputCount { get; }

    public int Units { get; }
    public IReadOnlyList<ReplayInput> Input { get; }
    public double Seconds => Units * Replay.TimeUnit;
}

/// <summary>
/// One recorded game: what it started from and every frame after. A game plays again exactly from these: the
/// world's clock, random source, screen and player record set as they were at the start, then each frame's
/// input queued and the frame run for its length.
/// </summary>
public sealed class Replay
{
    /// <summary>Frame lengths are kept in whole units of this many seconds (the recorder rounds every frame to one).</summary>
    public const double TimeUnit = 1.0 / 6000.0;

    /// <summary>The game's version that recorded it; only the same version plays it again.</summary>
    public required string Version { get; init; }
    public required ReplayMode Mode { get; init; }

    /// <summary>The seed the game's random source took at the start.</summary>
    public required int Seed { get; init; }

    /// <summary>The seed the world was booted with: what the boot itself drew (the ad layer's first waits…) comes from it.</summary>
    public int BootSeed { get; init; }

    /// <summary>The UTC date of a daily game ("yyyy-MM-dd"); empty otherwise.</summary>
    public string Date { get; init; } = "";

    /// <summary>The device clock at the world's start, Unix milliseconds, and its time zone.</summary>
    public required long DeviceStartMs { get; init; }
    public string TimeZone { get; init; } = "UTC";

    /// <summary>Real seconds the world had run before the frame the game started in; that frame's length in units.</summary>
    public required double UnscaledBefore { get; init; }
    public required int StartUnits { get; init; }

    /// <summary>A <see cref="StartUnits"/> saying the game started between two frames (a host's call, not a click).</summary>
    public const int BetweenFrames = -1;

    /// <summary>The game started before the world's first frame (a host's call straight after the boot).</summary>
    public bool AtBoot { get; init; }

    public required Vector2 ScreenSize { get; init; }
    public required SafeArea SafeArea { get; init; }
    public required float Dpi { get; init; }
    public string Language { get; init; } = "en";

    /// <summary>The player record the game started from (as stored under the settings key "s").</summary>
    public required string PlayerRecord { get; init; }

    /// <summary>
    /// What else the game's course turns on that outlives a game (<see cref="ReplayStartState"/>): the ad layer and
    /// where the reward machine's reel stands.
    /// </summary>
    public string StartState { get; init; } = "";

    /// <summary>The replay this one was taken over from, and the frame it was taken over at (-1: none).</summary>
    public string BranchedFrom { get; init; } = "";
    public int BranchFrame { get; init; } = -1;

    /// <summary>The score when the game last ended (its result shown); <see cref="Ended"/> false: it was still running.</summary>
    public int Score { get; set; }
    public bool Ended { get; set; }

    public List<ReplayFrame> Frames { get; init; } = new();

    /// <summary>Real seconds of the frames after the start.</summary>
    public double Seconds => Frames.Sum(f => f.Seconds);
}
