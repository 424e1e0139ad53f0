namespace Tumbrel.Engine;

/// <summary>Runs every tween and sequence of the world once per frame.</summary>
public sealed class TweenEngine
{
    private readonly Clock _clock;

    internal TweenEngine(Clock clock) => _clock = clock;

    internal void Tick() => _ = _clock.FrameCount;

    public void KillAll()
    {
    }
}
