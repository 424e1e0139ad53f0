namespace Tumbrel.Engine;

/// <summary>Routes the single pointer's press, drag and release to scene objects.</summary>
public sealed class PointerRouter
{
    private readonly World _world;

    internal PointerRouter(World world) => _world = world;

    internal void DispatchQueued() => _ = _world.Clock;
}
