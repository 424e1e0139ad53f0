/*
 * Checks that PlacementWriter stores a changed window placement only after it has held still for a
 * second, or at once on Flush. Time is passed in with each Observe call, so no test waits.
 */
using Tumbrel.Engine;
using Tumbrel.Engine.Raylib;

namespace Tumbrel.Desktop.Tests;

public sealed class PlacementWriterTests
{
    private static readonly WindowPlacement Saved = new(10, 20, 450, 800, false);

    [Theory]
    [InlineData(new[] { 0.0, 0.5, 0.9 }, false)]
    [InlineData(new[] { 0.0, 0.5, 1.0 }, true)]
    public void APlacementIsWrittenOnceItHeldStillForASecond(double[] frames, bool written)
    {
        var store = SettingsStore.InMemory();
        var writer = new PlacementWriter(store, Saved);
        var moved = Saved with { X = 300 };

        foreach (var t in frames)
        {
            writer.Observe(moved, t);
        }

        // GetInt gives 0 for a key that was never written.
        Assert.Equal(written ? 300 : 0, store.GetInt(WindowSettings.X));
    }

    [Fact]
    public void ADragIsWrittenOnlyWhereItStops()
    {
        var store = SettingsStore.InMemory();
        var writer = new PlacementWriter(store, Saved);
        var writes = 0;
        // Two seconds of movement at 60 frames a second: each frame brings a new position and so
        // restarts the wait.
        for (var frame = 0; frame < 120; frame++)
        {
            writer.Observe(Saved with { X = 10 + frame }, frame / 60.0);
            writes += store.HasKey(WindowSettings.X) ? 1 : 0;
        }
        Assert.Equal(0, writes);

        for (var frame = 120; frame < 200; frame++)
        {
            // 129 is the drag's last position, 10 + 119, now held for over a second.
            writer.Observe(Saved with { X = 129 }, frame / 60.0);
        }

        Assert.Equal(129, store.GetInt(WindowSettings.X));
    }

    [Fact]
    public void TheSavedPlacementIsNotWrittenAgainAndAClosingGameWritesWhatWaits()
    {
        var store = SettingsStore.InMemory();
        var writer = new PlacementWriter(store, Saved);
        writer.Observe(Saved, 0);
        writer.Observe(Saved, 5);
        writer.Flush();
        Assert.False(store.HasKey(WindowSettings.X));

        // Flush follows at once, so only it can have written this change.
        writer.Observe(Saved with { Fullscreen = true }, 6);
        writer.Flush();

        Assert.Equal(1, store.GetInt(WindowSettings.Fullscreen));
    }
}
