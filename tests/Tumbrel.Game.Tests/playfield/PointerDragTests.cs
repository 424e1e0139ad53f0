/*
 * Plays drags through the booted game's pointer calls and checks pick-up, following, snapping,
 * merging and gravity. A drag is PointerDown on a tile's position, a run of PointerMove calls,
 * then PointerUp; PressAndMove does the first two and returns the last pointer position, which the
 * release needs. Positions are in field units, with X growing to the right and Y upwards, while
 * row numbers grow downwards. After a release the game must be stepped or settled before cells are
 * read.
 */
using System.Numerics;
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Playfield;

/// <summary>The whole drag in a booted game: the real pointer routing, camera, hit shapes and sounds.</summary>
public sealed class PointerDragTests
{
    [Fact]
    public void PressingATilePicksUpItsGroupAndPlaysChoose()
    {
        using var f = TestField.InBootedGame();
        var pair = f.PlaceGroup((5, 3, 4), (5, 4, 9));

        // Presses the second tile, so the test also shows that touching one tile picks up the
        // whole group.
        f.Game.PointerDown(f.PosOf(pair.ListGrid[1]));

        Assert.True(pair.flag_Drag);
        Assert.Equal([new PlayedSound("choose", false, 0.8f, 1f)], f.Played("choose"));
    }

    /// <summary>
    /// A lone 20 refuses the press, so a full unit of pointer movement leaves it exactly where it
    /// was and plays no pick-up sound.
    /// </summary>
    [Fact]
    public void ALoneTwentyPressedThroughThePointerIsNotPickedUp()
    {
        using var f = TestField.InBootedGame();
        var twenty = f.Place(5, 3, 20);
        var start = f.PosOf(twenty.ListGrid[0]);

        f.PressAndMove(twenty.ListGrid[0], new Vector3(0f, 1f, 0f), 4);

        Assert.False(twenty.flag_Drag);
        Assert.Empty(f.Played("choose"));
        Assert.Equal(start, f.PosOf(twenty.ListGrid[0]));
    }

    // Moves of 0.05 field units are a few screen pixels each: the group must follow every one of them.
    [Theory]
    [InlineData(0f, 0.05f)]
    [InlineData(0.05f, 0f)]
    [InlineData(-0.03f, 0.04f)]
    public void TheHeldGroupFollowsEverySmallPointerMove(float dx, float dy)
    {
        using var f = TestField.InBootedGame();
        var group = f.Place(4, 3, 4);
        var tile = group.ListGrid[0];
        var start = f.PosOf(tile);
        var step = new Vector3(dx, dy, 0f);

        f.Game.PointerDown(start);
        for (var i = 1; i <= 6; i++)
        {
            // Each target is counted from the start, so rounding does not add up over the moves.
            // The position is read without stepping the game, so the group must follow within the
            // move call itself.
            f.Game.PointerMove(start + step * i);
            var at = f.PosOf(tile);
            Assert.Equal(start.X + dx * i, at.X, 3);
            Assert.Equal(start.Y + dy * i, at.Y, 3);
        }
    }

    /// <summary>
    /// The group starts in column 3. A move of 0.5 stays in 3 while -0.5 goes to 2, so equal moves
    /// left and right do not mirror each other; 1.7 reaches column 5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3)]
    [InlineData(-0.5f, 2)]
    [InlineData(1.7f, 5)]
    public void ReleasingSnapsTheGroupToTheNearestColumn(float dx, int col)
    {
        using var f = TestField.InBootedGame();
        var group = f.Place(5, 3, 4);
        var tile = group.ListGrid[0];

        var end = f.PressAndMove(tile, new Vector3(dx, 0f, 0f), 8);
        f.Game.PointerUp(end);
        // Gives the snap 0.15 s to finish before the position is compared.
        f.Game.Step(0.15);

        Assert.Equal(f.Gm.GetPos(5, col).X, f.PosOf(tile).X, 3);
        Assert.Same(tile, f.At(5, col));
        Assert.False(group.flag_Drag);
        Assert.False(group.flag_Falling);
    }

    [Fact]
    public void DraggingOntoAnEqualTileMergesBeforeReleaseAndTheChainRunsOn()
    {
        using var f = TestField.InBootedGame();
        var resting = f.Place(5, 1, 4).ListGrid[0];
        var five = f.Place(5, 2, 5).ListGrid[0];
        var dragged = f.Place(5, 0, 4);

        // Moving 0.7 to the right, less than the full way to the next column, is enough to merge
        // the held 4 into the 4 at (5, 1). The resting tile survives as a 5 and the held group
        // dies with the pointer still down.
        f.PressAndMove(dragged.ListGrid[0], new Vector3(0.7f, 0f, 0f), 7);

        Assert.False(dragged.IsAlive());
        Assert.Equal(5, resting.Value);
        Assert.Equal([new PlayedSound("megre", false, 0.7f, 1f)], f.Played("megre"));

        Assert.True(f.Settle());
        // 0.2 s after the merge, gravity slides the new 5 into the 5 beside it.
        Assert.False(resting.IsAlive());
        Assert.Equal(6, five.Value);
        Assert.Same(five, f.At(5, 2));
        Assert.Equal(2, f.Played("megre").Count);
        Assert.Single(f.AllTiles());
    }

    [Fact]
    public void TilesFallIntoTheCellADraggedGroupLeaves()
    {
        using var f = TestField.InBootedGame();
        var bottom = f.Place(5, 3, 4).ListGrid[0];
        var above = f.Place(4, 3, 7).ListGrid[0];

        var end = f.PressAndMove(bottom, new Vector3(1.05f, 0f, 0f), 10);

        // Checked before the release: the cell is freed as soon as the group is dragged out of it,
        // not when it is dropped.
        Assert.True(above.group!.flag_Falling);
        f.Game.PointerUp(end);
        Assert.True(f.Settle());
        Assert.Same(above, f.At(5, 3));
        Assert.Same(bottom, f.At(5, 4));
    }

    [Fact]
    public void AHeldGroupIsAFloorForTheTilesAboveIt()
    {
        using var f = TestField.InBootedGame();
        var held = f.Place(5, 3, 4).ListGrid[0];
        var above = f.Place(4, 3, 7).ListGrid[0];

        // Move the 4 into the empty column beside it and lift it to row 3; the 7 falls into its old cell.
        var end = f.PressAndMove(held, new Vector3(1.05f, 0f, 0f), 6);
        for (var i = 1; i <= 6; i++)
        {
            f.Game.PointerMove(end + new Vector3(0f, 2.1f * i / 6, 0f));
        }
        // Added after the loop because the loop counts its targets from the old end. It now
        // matches the last pointer position.
        end += new Vector3(0f, 2.1f, 0f);
        f.Game.Step(1);
        Assert.Same(above, f.At(5, 3));
        Assert.Same(held, f.At(3, 4));

        // A tile above the held group falls onto it with the next drag event's gravity step.
        var high = f.Place(1, 4, 9).ListGrid[0];
        // The pointer stays at the same point; the event alone is enough to trigger gravity.
        f.Game.PointerMove(end);
        f.Game.Step(1);
        Assert.Same(high, f.At(2, 4));
        Assert.True(held.group!.flag_Drag);

        // Once released, the 4 drops from row 3 to the bottom and the 9 follows it down to row 4.
        f.Game.PointerUp(end);
        Assert.True(f.Settle());
        Assert.Same(held, f.At(5, 4));
        Assert.Same(high, f.At(4, 4));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATapThroughThePointerUsesAFullToolAndOnlySnapsOneThatIsNotFull(bool full)
    {
        using var f = TestField.InBootedGame();
        var tool = f.Place(5, 3, 1).ListGrid[0];
        tool.InitGridWithTool(ToolType.Disperse);
        if (full)
        {
            // A tool is full when its value equals its number of stars. ReflashTool is called
            // after the value is set by hand.
            tool.Value = tool.ListToolStar.Count;
            tool.ReflashTool();
        }
        var at = f.PosOf(tool);

        f.Game.PointerDown(at);
        // A shift of 0.05 between press and release still counts as a tap. A full tool is used and
        // disappears; one that is not full goes back to its cell.
        f.Game.PointerUp(at + new Vector3(0.05f, 0f, 0f));
        Assert.True(f.Settle());

        Assert.Equal(!full, tool.IsAlive());
        Assert.Equal(full, f.Game.Log.Contains("使用道具"));
        if (!full)
        {
            Assert.Same(tool, f.At(5, 3));
        }
    }
}
