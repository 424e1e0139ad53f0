/*
 * Checks how ScreenRegistry finds, refuses and lazily builds panels, using hidden panels on a bare
 * World, and then that a booted game's UIManager has its screens built. Lookups go by type, or by
 * type and name together; AddLater ties several types to one builder, which Get runs on first need
 * and Built does not.
 */
using Tumbrel.Engine;

namespace Tumbrel.Game.Tests.Screens;

public sealed class ScreenRegistryTests
{
    /// <summary>
    /// The object is switched off before the panel is added, so the panel is hidden from the start.
    /// </summary>
    private static T Hidden<T>(string name) where T : Panel, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go.AddComponent<T>();
    }

    [Fact]
    public void APanelIsFoundByItsTypeAndByItsNameAndATypeNeverBuiltIsNone()
    {
        using var world = new World(1);
        var screens = new ScreenRegistry();
        var pause = screens.Add(Hidden<PausePanel>("PausePanel"));

        Assert.Same(pause, screens.Get<PausePanel>());
        Assert.Same(pause, screens.Get<PausePanel>("PausePanel"));
        // Type and name must both match: a known type under another name gives null, as does a
        // known name asked for with another type.
        Assert.Null(screens.Get<PausePanel>("Other"));
        Assert.Null(screens.Get<ShopPanel>());
        Assert.Null(screens.Get<ShopPanel>("PausePanel"));
    }

    [Fact]
    public void TwoPanelsOfOneTypeAreToldApartByTheirNamesOnly()
    {
        using var world = new World(1);
        var screens = new ScreenRegistry();
        var endless = screens.Add(Hidden<DSlotPanel>(DSlotPanel.EndlessName));
        var online = screens.Add(Hidden<DSlotPanel>(DSlotPanel.OnlineName));

        Assert.Same(endless, screens.Get<DSlotPanel>(DSlotPanel.EndlessName));
        Assert.Same(online, screens.Get<DSlotPanel>(DSlotPanel.OnlineName));
        // With two panels of the type, a lookup without a name throws instead of picking one.
        Assert.Throws<InvalidOperationException>(() => screens.Get<DSlotPanel>());
    }

    [Fact]
    public void APanelWhoseNameItsTypeHasAlreadyIsRefused()
    {
        using var world = new World(1);
        var screens = new ScreenRegistry();
        var first = screens.Add(Hidden<DSlotPanel>("Slot"));

        // Both the same panel again and a different one with its name are refused. The lookup by
        // type alone afterwards shows that neither was stored, since two entries would make it
        // throw.
        Assert.Throws<InvalidOperationException>(() => screens.Add(first));
        Assert.Throws<InvalidOperationException>(() => screens.Add(Hidden<DSlotPanel>("Slot")));
        Assert.Same(first, screens.Get<DSlotPanel>());
    }

    [Fact]
    public void PanelsBuiltLaterAreBuiltOnceWhenTheFirstOfThemIsAskedForAndNotWhenOnlyLookedAt()
    {
        using var world = new World(1);
        var screens = new ScreenRegistry();
        var builds = 0;
        // One builder serves both types, so asking for either must build the two together.
        screens.AddLater(() =>
        {
            // The Get inside the builder must not start the builder again; the count of 1 at the
            // end proves it.
            builds++;
            screens.Add(Hidden<PausePanel>("PausePanel"));
            // A builder may ask for what it has just built.
            Assert.NotNull(screens.Get<PausePanel>());
            screens.Add(Hidden<ShopPanel>("ShopPanel"));
        }, typeof(PausePanel), typeof(ShopPanel));

        // Neither call may build: Built only looks, and DesPanel is not among the types the
        // builder was given for.
        Assert.Null(screens.Built<ShopPanel>());
        Assert.Null(screens.Get<DesPanel>());
        Assert.Equal(0, builds);
        var shop = screens.Get<ShopPanel>();
        Assert.NotNull(shop);
        Assert.Same(shop, screens.Built<ShopPanel>());
        Assert.NotNull(screens.Get<PausePanel>("PausePanel"));
        Assert.Equal(1, builds);
    }

    [Fact]
    public void EveryScreenTheManagerNamesIsBuiltOnceAndOnlyTheStartScreenShowsAtStart()
    {
        using var s = new ScreenGame();
        // Reflection collects the manager's panel properties, so a screen added there later is
        // checked without a change here.
        var named = typeof(UIManager).GetProperties()
            .Where(p => p.PropertyType.IsSubclassOf(typeof(Panel)))
            .Select(p => (p.Name, Panel: (Panel?)p.GetValue(s.Ui)))
            .ToList();

        Assert.NotEmpty(named);
        Assert.All(named, p => Assert.True(p.Panel is { } panel && panel.IsAlive(), p.Name + " is not built"));
        // Equal counts mean that no two properties return the same panel.
        Assert.Equal(named.Count, named.Select(p => p.Panel).Distinct().Count());
        Assert.Equal([nameof(UIManager.UStartPanel)], named.Where(p => p.Panel!.IsShown).Select(p => p.Name));
    }
}
