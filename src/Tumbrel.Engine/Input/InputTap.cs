using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>The kinds of pointer event the host queues (<see cref="PointerRouter"/>).</summary>
public enum PointerEventKind
{
    Press,
    Move,
    Release,

    /// <summary>Wheel steps at the pointer's current position.</summary>
    Wheel,

    /// <summary>Wheel steps with the pointer at the event's position.</summary>
    WheelAt,
}

/// <summary>
/// Hears everything that reaches a world from outside, in the order the world takes it: each frame's real
/// length first, then the pointer events, keys and typed text that frame hands out. A recorder of games
/// listens here, so whatever a host queues (mouse, keyboard, a gamepad's buttons mapped onto <see cref="Key"/>) is
/// caught in one place.
/// </summary>
public interface IInputTap
{
    /// <summary>A frame begins with <paramref name="realDeltaSeconds"/>; the frame runs with the length returned.</summary>
    double Frame(double realDeltaSeconds);

    /// <summary>A pointer event is about to be dispatched (screen pixels, origin bottom left).</summary>
    void Pointer(PointerEventKind kind, Vector2 screenPx, float wheel);

    /// <summary>A key is about to be dispatched.</summary>
    void Key(Key key);

    /// <summary>Typed text is about to be dispatched.</summary>
    void Text(string text);
}
