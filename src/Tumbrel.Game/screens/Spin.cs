using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>A glow that turns slowly for ever, on the unscaled clock, while shown.</summary>
public sealed class Spin : Component
{
    /// <summary>Seconds per turn.</summary>
    public float Period = 6f;

    protected override void Update() => Transform.LocalEulerZ -= 360f / Period * GameObject.World.Clock.UnscaledDeltaTime;
}
