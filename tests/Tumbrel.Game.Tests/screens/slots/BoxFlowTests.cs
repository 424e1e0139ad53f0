/*
 * Plays a reward box from the merge that frees it to its prize on the field, and checks that a new
 * game clears a box sequence left open. The first test is one chain on the emptied field of
 * BoxGame: drag, lit box image, new row, machine, prize screen, taken prize. Each stage starts
 * from the state the one before left, so its steps can't be reordered. flag_BoxAnimation marks
 * that the sequence holds the field, and CanCountDown is read beside it.
 */
using System.Numerics;
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.progression;

public sealed class BoxFlowTests
{
    [Fact]
    public void AMergeFreesABoxWhosePrizeComesThroughTheMachineAndThePrizeScreenOntoTheField()
    {
        using var b = new BoxGame(seed: 21);
        BoxGame.Weights(5, "0,0,10,3,0,1,0,1,0");
        var boxGroup = FieldPlay.PlaceGroup(b.Gm, (5, 0, 1), (5, 1, 2));
        boxGroup.ListGrid[0].InitGridWithBox();
        b.Place(5, 2, 2);
        // Values 4 to 7 differ from each other and from the 1, 2 and 3 in play, so none of these
        // tiles can join the merge under test.
        foreach (var col in new[] { 4, 5, 6, 7 })
        {
            b.Place(5, col, col);
        }
        b.Game.Step(0.1);

        // The player drags the box's group right: its 2 meets the resting 2 and is merged away, freeing the box.
        var start = b.PosOf(boxGroup.ListGrid[1]);
        b.Game.PointerDown(start);
        // Six moves of a sixth of a cell: at i = 3 the pointer is half a cell along, and the
        // release is exactly one cell right.
        for (var i = 1; i <= 6; i++)
        {
            b.Game.PointerMove(start + new Vector3(b.Gm.IntervalGrid * i / 6f, 0, 0));
        }
        b.Game.PointerUp(start + new Vector3(b.Gm.IntervalGrid, 0, 0));
        Assert.Equal(3, b.Gm.GetBoard(5, 2)!._Grid!.Value);
        Assert.DoesNotContain(b.Tiles(), t => t.gridType == GridType.Box);
        b.Game.Step(1.5);
        Assert.Equal(1f, b.Gm.BoxImage!.Color.A);

        // The next row opens the lit box: the field stops while the machine turns.
        b.Gm.spawnGroupScript.SpawnNewGroup();
        b.Game.Step(1.2);
        Assert.True(b.Box.IsShown);
        Assert.True(b.Gm.flag_BoxAnimation);
        Assert.False(b.Gm.CanCountDown());
        Assert.Same(b.Box, b.Game.World.Panels.Top);
        b.Game.Step(4);
        Assert.Contains(b.Game.Log, l => l.StartsWith("R:", StringComparison.Ordinal));
        Assert.Equal("animation", b.Machine.SGStart!.CurrentAnimation);
        Assert.True(b.Gm.flag_BoxAnimation);

        b.UntilPrizeCanBeTaken();
        Assert.False(b.Box.IsShown);
        Assert.Equal("LightAll", b.Machine.SGStart.CurrentAnimation);
        Assert.Equal(CardType.Universal, b.Prize.Showing.Prize!.cardType);
        Assert.Equal("×" + b.Prize.Showing.Count, b.Prize.TextCount!.Content);
        Assert.True(b.Gm.flag_BoxAnimation);

        b.Game.Click("BtnGet");
        b.Game.Step(1);
        Assert.False(b.Prize.IsShown);
        Assert.False(b.Gm.flag_BoxAnimation);
        Assert.True(b.Gm.CanCountDown());
        Assert.Equal(b.Prize.Showing.Count, b.Tiles().Count(t => t.gridType == GridType.Card && t.WidgetCard!.cardType == CardType.Universal));
        var sounds = b.Sounds();
        Assert.Contains("megre", sounds);
        // IndexOf gives the first playing of each sound, or -1. The check for -1 is needed because
        // a missing coin2 would put -1 in front and still look sorted.
        var order = new[] { "coin2", "slot1", "slot", "get", "slotget" }.Select(id => sounds.IndexOf(id)).ToList();
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.OrderBy(i => i), order);
    }

    [Theory]
    [InlineData(2.0)]
    [InlineData(14.0)]
    public void ANewGameClosesTheMachineOrThePrizeItLeftOpen(double seconds)
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 3, Practice = true });
        game.Step(0.1);
        var gm = IGameManager.Field;
        // Set by hand because no box was freed in play; the restart has to clear it together with
        // the open panel.
        gm.flag_BoxAnimation = true;
        game.World.FindAll<BoxPanel>().Single().ShowPanel();
        game.Step(seconds);
        Assert.NotNull(game.World.Panels.Top);

        game.Key(Key.R);
        game.Step(0.1);

        Assert.Null(game.World.Panels.Top);
        Assert.False(gm.flag_BoxAnimation);
        Assert.True(gm.CanCountDown());
    }
}
