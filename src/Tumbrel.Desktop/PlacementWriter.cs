using Tumbrel.Engine;
using Tumbrel.Engine.Raylib;

namespace Tumbrel.Desktop;

/// <summary>
/// Writes the window's placement to the settings store once it has held still for <see cref="QuietSeconds"/>,
/// so a moved or resized window is remembered even when the game is killed, without rewriting the settings
/// file on every frame of a drag.
/// </summary>
public sealed class PlacementWriter(SettingsStore store, WindowPlacement? saved)
{
    /// <summary>How long a new placement must stay unchanged before it is written.</summary>
    public const double QuietSeconds = 1.0;

    private WindowPlacement? _written = saved;
    private WindowPlacement? _pending;
    private double _changedAt;

    /// <summary>Reports the placement of this frame at <paramref name="now"/> seconds of real time.</summary>
    public void Observe(WindowPlacement placement, double now)
    {
        if (placement == _written)
        {
            _pending = null;
            return;
        }
        if (placement != _pending)
        {
            _pending = placement;
            _changedAt = now;
            return;
        }
        if (now - _changedAt >= QuietSeconds)
        {
            Flush();
        }
    }

    /// <summary>Writes a placement still waiting for its quiet time (the game is closing).</summary>
    public void Flush()
    {
        if (_pending is not { } placement)
        {
            return;
        }
        WindowSettings.Save(store, placement);
        _written = placement;
        _pending = null;
    }
}
