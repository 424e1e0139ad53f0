/*
 * Checks the prize box, tool energy and rewards on a field with a spawner. DetectBox collects a
 * lone box and lights an icon, the next rise opens the box, and UseBoxReward pays the prize by
 * turning tiles into cards or starting a freeze. From the opening to the payment flag_BoxAnimation
 * stays set and holds the countdown. The tests step the clock to either side of an animation's end
 * to see these states change.
 */
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Playfield;

public sealed class BoxAndToolTests
{
    /// <summary>
    /// A tool tile of value 0 still counts as one, so the values 2 and 0 give 2 + 1 = 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { 0, 0 }, 2)]
    [InlineData(new[] { 2, 0 }, 3)]
    [InlineData(new[] { 3 }, 3)]
    public void ToolEnergyCountsEachToolTileByItsValueOrOne(int[] values, int energy)
    {
        using var f = TestField.WithSpawner();
        for (var i = 0; i < values.Length; i++)
        {
            var tile = f.Place(5, i, 1).ListGrid[0];
            tile.InitGridWithTool(ToolType.Bomber);
            tile.Value = values[i];
        }
        // A tool of another type on the same field must not add to the bomber's energy.
        f.Place(5, 7, 1).ListGrid[0].InitGridWithTool(ToolType.FreezonTime);
        Assert.Equal(energy, f.Gm.CalcToolEnergy(ToolType.Bomber));
        Assert.Equal(1, f.Gm.CalcToolEnergy(ToolType.FreezonTime));
    }

    [Fact]
    public void NoBombWhileAGroupFallsOrARowRises()
    {
        using var f = TestField.WithSpawner();
        f.Place(2, 0, 3);
        Assert.True(f.Gm.CanBomb());
        // The 3 hangs over empty cells but counts as resting until UpdateMove starts its fall. The
        // second stepped afterwards is enough for it to land.
        f.Gm.UpdateMove();
        Assert.False(f.Gm.CanBomb());
        f.Step(1f);
        Assert.True(f.Gm.CanBomb());
        f.Gm.flag_SpawnGroup = true;
        Assert.False(f.Gm.CanBomb());
    }

    [Fact]
    public void ALoneBoxIsCollectedLightsTheIconAndOpensAtTheNextRise()
    {
        using var f = TestField.WithSpawner();
        var prizeScreens = 0;
        // A handler has to be attached for the opening to wait for a prize. Without one it ends by
        // itself, as the next test shows.
        f.Gm.BoxPanelRequested += () => prizeScreens++;
        f.Spawner.InitObjectRange([]);
        f.Place(5, 0, 3).ListGrid[0].InitGridWithBox();
        f.Gm.DetectBox();
        Assert.Empty(f.Gm.ListGroup);
        Assert.True(f.Gm.FlyCoin!.GameObject.ActiveSelf);
        // The box has left the field at once, but no row may come while the coin is still flying.
        Assert.False(f.Gm.CanSpawnGroup());
        f.Step(1.3f);
        Assert.False(f.Gm.FlyCoin.GameObject.ActiveSelf);
        Assert.Equal(1f, f.Gm.BoxImage!.Color.A);
        f.Spawner.SpawnNewGroup();
        f.Step(0.6f);
        Assert.True(f.Gm.flag_BoxAnimation);
        Assert.False(f.Gm.CanCountDown());
        f.Step(0.6f);
        Assert.True(f.Gm.BoxImage.Color.A < 0.01f);
        Assert.Equal(1, prizeScreens);
        // The icon has faded and the screen was asked for once, yet play stays held until
        // UseBoxReward answers.
        Assert.True(f.Gm.flag_BoxAnimation);
        f.Gm.UseBoxReward(new SlotItemConfigure { cardType = CardType.Universal }, 1);
        Assert.False(f.Gm.flag_BoxAnimation);
        // The field was empty after the box went, so the card can only be a tile of the row that
        // has just risen.
        Assert.Single(f.AllTiles(), t => t.gridType == GridType.Card);
    }

    [Fact]
    public void WithoutAPrizeScreenABoxOpeningEndsAndPlayGoesOn()
    {
        using var f = TestField.WithSpawner();
        f.Spawner.InitObjectRange([]);
        f.Place(5, 0, 3).ListGrid[0].InitGridWithBox();
        f.Gm.DetectBox();
        f.Step(1.3f);

        Assert.True(f.Gm.HasBoxToOpen());
        f.Step(0.6f);

        // Nobody listens to BoxPanelRequested, so no UseBoxReward will come. The flag has to fall
        // on its own, or the countdown would stay blocked.
        Assert.False(f.Gm.flag_BoxAnimation);
        Assert.True(f.Gm.CanCountDown());
        Assert.Contains("no prize screen: the box opens to nothing", f.LogLines);
    }

    [Fact]
    public void ABoxJoinedToANeighbourIsNotCollected()
    {
        using var f = TestField.WithSpawner();
        // The box shares its group with the 4, and only a group made of the box alone is
        // collected.
        var box = f.PlaceGroup((5, 0, 3), (5, 1, 4)).ListGrid[0];
        box.InitGridWithBox();
        f.Gm.DetectBox();
        Assert.Single(f.Gm.ListGroup);
        Assert.False(f.Gm.FlyCoin!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ThreeCardsOnTwoSingleTilesTurnBothAndSkipTheThird()
    {
        using var f = TestField.WithSpawner();
        f.Place(5, 0, 3);
        f.Place(5, 1, 6);
        f.PlaceGroup((5, 3, 2), (5, 4, 2));
        // Set by hand to look like an open box. It must be cleared although the third card finds
        // no place, the 2s being joined and so no single tiles.
        f.Gm.flag_BoxAnimation = true;
        f.Gm.UseBoxReward(new SlotItemConfigure { cardType = CardType.Universal }, 3);
        Assert.Equal(2, f.AllTiles().Count(t => t.gridType == GridType.Card));
        Assert.False(f.Gm.flag_BoxAnimation);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(9)]
    public void RewardsPreferSingleTilesBelowTheTopValue(int seed)
    {
        using var f = TestField.WithSpawner(seed);
        f.Place(5, 0, 9);
        f.Place(5, 2, 4);
        f.PlaceGroup((5, 4, 1), (5, 5, 1));
        // Twenty draws for each seed, so that a choice made by chance would show. The 9 is the top
        // value and the 1s are joined, which leaves only the 4.
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(4, f.Gm.FindGridWithReward()!.Value);
        }
    }

    [Fact]
    public void AFreezePrizeFreezesForTenSeconds()
    {
        using var f = TestField.WithSpawner();
        f.Gm.UseBoxReward(new SlotItemConfigure { toolType = ToolType.FreezonTime }, 0);
        Assert.True(f.Gm.flag_Freezon);
        Assert.True(f.Spawner.FreezonBarRoot!.ActiveSelf);
        // 9.9 and then 10.1 seconds lie on either side of the end, where the freeze bar gives way
        // to the normal one.
        f.Step(9.9f);
        Assert.True(f.Gm.flag_Freezon);
        f.Step(0.2f);
        Assert.False(f.Gm.flag_Freezon);
        Assert.True(f.Spawner.BarRoot!.ActiveSelf);
        Assert.False(f.Spawner.FreezonBarRoot.ActiveSelf);
    }
}
