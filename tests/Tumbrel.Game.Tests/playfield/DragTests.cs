/*
 * Drives group dragging directly through TouchDown, TouchDrag and TouchUp, without the pointer
 * routing. TouchDown sets flag_Drag only when the field is quiet and the group may be moved.
 * TouchDrag then takes the group towards the pointer until a wall or tile stops it or a merge uses
 * it up, and TouchUp snaps it to a cell or, after a tap, uses a full tool. UpdateMove starts falls
 * and Settle lets them finish. A merge can end the group in the middle of a drag, so its life has
 * to be checked before it is used again.
 */
using System.Numerics;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Playfield;

public sealed class DragTests
{
    /// <summary>
    /// Presses on the group's first tile and drags by <paramref name="by"/> in events of at most 1.5, a brisk
    /// finger: sub-steps then exceed the 0.01 band in which a tile can rest beside an obstacle untouched.
    /// </summary>
    private static Vector3 Drag(TestField f, GGroup group, Vector3 by)
    {
        var start = f.PosOf(group.ListGrid[0]);
        group.TouchDown(start);
        // A drag of length 2 gives two events of 1 each, one of 1.05 a single event, and a zero
        // drag none at all.
        var steps = (int)MathF.Ceiling(by.Length() / 1.5f);
        for (var i = 1; i <= steps && group.IsAlive(); i++)
        {
            // The targets are counted from the start point and not from the tile, so the pointer
            // goes on along its line when the tile is held up.
            group.TouchDrag(start + by * i / steps);
        }
        // This is where the pointer ends, which may be far from a tile that was stopped.
        return start + by;
    }

    /// <summary>
    /// The 0.15 is the gap between two resting tiles, so a tile can be pushed just that far beyond
    /// the centre of an edge cell.
    /// </summary>
    [Theory]
    [InlineData(-2f, 0f, 5, 0, -0.15f, 0f)]
    [InlineData(2f, 0f, 5, 7, 0.15f, 0f)]
    [InlineData(0f, -1f, 5, 3, 0f, -0.15f)]
    [InlineData(0f, 2f, 0, 3, 0f, 0.15f)]
    public void WallsStopTileCentresAGapOutsideTheEdgeCells(float dx, float dy, int row, int col, float ox, float oy)
    {
        using var f = TestField.Bare();
        var group = f.Place(row, col, 4);
        Drag(f, group, new Vector3(dx, dy, 0f));
        var edge = f.Gm.GetPos(row, col) + new Vector3(ox, oy, 0f);
        Assert.Equal(edge.X, f.PosOf(group.ListGrid[0]).X, 3);
        Assert.Equal(edge.Y, f.PosOf(group.ListGrid[0]).Y, 3);
    }

    // A pair 2–6 starts falling one row with a 5 falling behind it; a 2 held beside the pair's 2 is dragged onto
    // it. A falling tile is no merge target: merging it would cut the pair's fall short and the 5 would land in
    // the 2's cell. The falling 2 stops the dragged one like any tile in the way.
    [Fact]
    public void AnEqualTileThatIsFallingStopsADraggedTileInsteadOfMergingWithIt()
    {
        using var f = TestField.Bare();
        // The 9s in row 5 let the pair fall exactly one row, to row 4. The 8 and the 7 placed
        // below support the dragged 2 in row 3, beside the pair's 2.
        f.Place(5, 1, 9);
        f.Place(5, 2, 9);
        var pair = f.PlaceGroup((3, 1, 2), (3, 2, 6));
        var five = f.Tile(f.Place(2, 1, 5));
        f.PlaceGroup((5, 0, 8), (4, 0, 7));
        var dragged = f.Place(3, 0, 2);
        var start = f.PosOf(dragged.ListGrid[0]);
        // The press has to come before UpdateMove, because no group can be picked up once
        // something is falling.
        dragged.TouchDown(start);
        Assert.True(f.Gm.UpdateMove());
        Assert.True(pair.flag_Falling);

        dragged.TouchDrag(start + new Vector3(f.Gm.IntervalGrid, 0f, 0f));
        Assert.True(dragged.IsAlive());
        // The pointer asked for a whole column, but the 2 must stop within half a tile's width of
        // its cell's centre.
        Assert.True(f.PosOf(dragged.ListGrid[0]).X < f.Gm.GetPos(3, 0).X + f.Gm.GridWidth / 2f);
        dragged.TouchUp(f.PosOf(dragged.ListGrid[0]));
        Assert.True(f.Settle());

        FieldInvariants.AssertConsistent(f.Gm);
        // The dragged 2 is back in its own cell, the pair's 2 has finished its fall to (4, 1), and
        // the 5 has followed into the cell above it.
        Assert.Same(dragged.ListGrid[0], f.At(3, 0));
        Assert.Equal(2, f.ValueAt(4, 1));
        Assert.Same(five, f.At(3, 1));
    }

    // A 4 dragged at a resting 5 at (4, 3): from the left it keeps 0.01 more distance than from elsewhere.
    [Theory]
    [InlineData(4, 1, 1.5f, 0f, -0.91f, 0f)]
    [InlineData(4, 5, -1.5f, 0f, 0.9f, 0f)]
    [InlineData(3, 3, 0f, -1f, 0f, 0.9f)]
    public void AnUnequalRestingTileStopsTheDraggedTileAtItsEdge(int row, int col, float dx, float dy, float ox, float oy)
    {
        using var f = TestField.Bare();
        f.PlaceGroup((5, 3, 9), (4, 3, 5));
        f.Place(5, col, 1);
        var four = f.Place(row, col == 3 ? 3 : col, 4);
        // With nothing in the way the pull would end 0.6 from the centre of the 5 when sideways
        // and 0.05 from it when coming down. A distance of about 0.9, one tile width, therefore
        // means it was stopped.
        Drag(f, four, new Vector3(dx, dy, 0f));
        var expected = f.Gm.GetPos(4, 3) + new Vector3(ox, oy, 0f);
        Assert.Equal(expected.X, f.PosOf(four.ListGrid[0]).X, 3);
        Assert.Equal(expected.Y, f.PosOf(four.ListGrid[0]).Y, 3);
    }

    [Fact]
    public void DraggingAFourOntoARestingFourMergesBeforeRelease()
    {
        using var f = TestField.Bare();
        var resting = f.Tile(f.Place(5, 1, 4));
        var dragged = f.Place(5, 0, 4);
        var tile = dragged.ListGrid[0];
        dragged.TouchDown(f.PosOf(tile));
        // Half a unit of the 1.05 between the centres is not enough to merge. The second event
        // pulls 0.7 further and is.
        dragged.TouchDrag(f.PosOf(tile) + new Vector3(0.5f, 0f, 0f));
        Assert.True(tile.IsAlive());
        dragged.TouchDrag(f.PosOf(tile) + new Vector3(0.7f, 0f, 0f));
        Assert.False(dragged.IsAlive());
        // The resting tile survives and goes from 4 to 5, while the dragged group is gone without
        // any TouchUp.
        Assert.Equal(5, resting.Value);
        Assert.True(resting.flag_Megre);
        // The merge mark on the 5 blocks further pick-ups for now.
        Assert.False(f.Gm.CanTouchDragObject());
    }

    /// <summary>
    /// The universal card turns the 7 into 8, one higher. The elimination card takes the 7 away
    /// with itself, so nothing is left to add up.
    /// </summary>
    [Theory]
    [InlineData(CardType.Universal, 8)]
    [InlineData(CardType.Elimination, 0)]
    public void DraggingAValueOntoARestingCardMergesAtOnce(CardType card, int left)
    {
        using var f = TestField.Bare();
        var resting = f.Tile(f.Place(5, 1, 1));
        resting.InitGridWithCard(card);
        var dragged = f.Place(5, 0, 7);
        Drag(f, dragged, new Vector3(1.05f, 0f, 0f));
        f.Settle();
        Assert.False(dragged.IsAlive());
        Assert.Equal(left, f.AllTiles().Sum(t => t.Value));
    }

    [Fact]
    public void OneDragEventMovesAGroupAtMostTwoUnits()
    {
        using var f = TestField.Bare();
        var group = f.Place(5, 3, 4);
        var start = f.PosOf(group.ListGrid[0]);
        group.TouchDown(start);
        // The way up is free for more than 5 units, so it is the limit of 2 for each event and not
        // the wall that stops the group.
        group.TouchDrag(start + new Vector3(0f, 5f, 0f));
        Assert.Equal(2f, Vector3.Distance(start, f.PosOf(group.ListGrid[0])), 3);
    }

    /// <summary>
    /// Half a unit to the right stays in column 3 but half a unit to the left goes to column 2, the
    /// same uneven border that GetRowColByPos has.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3)]
    [InlineData(-0.5f, 2)]
    public void ReleaseSnapsToTheNearestColumnWithinTheSnapTime(float dx, int col)
    {
        using var f = TestField.Bare();
        var group = f.Place(5, 3, 4);
        var end = Drag(f, group, new Vector3(dx, 0f, 0f));
        group.TouchUp(end);
        // The snap takes 0.15 seconds, and one more frame makes sure that it has ended.
        f.Step(0.15f + TestField.Frame);
        Assert.Equal(f.Gm.GetPos(5, col).X, f.PosOf(group.ListGrid[0]).X, 3);
        Assert.Same(group.ListGrid[0], f.At(5, col));
        Assert.False(group.flag_Drag);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ATapUsesAFullToolAndOnlySnapsOneThatIsNotFull(bool full, bool alive)
    {
        using var f = TestField.Bare();
        var tool = f.Tile(f.Place(5, 3, 1));
        tool.InitGridWithTool(ToolType.Disperse);
        if (full)
        {
            // A tool is full when its value equals the number of its stars.
            tool.Value = tool.ListToolStar.Count;
        }
        var at = f.PosOf(tool);
        tool.group!.TouchDown(at);
        // Only 0.05 from the press and with no TouchDrag between, so the release counts as a tap.
        // A full tool is used up by it, the other stays on the field.
        tool.group.TouchUp(at + new Vector3(0.05f, 0f, 0f));
        f.Settle();
        Assert.Equal(alive, tool.IsAlive());
    }

    [Theory]
    [InlineData("row")]
    [InlineData("win")]
    [InlineData("box")]
    [InlineData("twenty")]
    [InlineData("falling")]
    [InlineData("merged")]
    [InlineData("paused")]
    public void NoGroupCanBePickedUpWhileTheFieldIsBusy(string busy)
    {
        using var f = TestField.Bare();
        var group = f.Place(5, 0, 4);
        var other = f.Place(5, 5, 6);
        // Each case sets a single condition, so that each one has to block the press by itself.
        // The 6 stands far from the pressed group.
        switch (busy)
        {
            case "row": f.Gm.flag_SpawnGroup = true; break;
            case "win": f.Gm.flag_LevelWin = true; break;
            case "box": f.Gm.flag_BoxAnimation = true; break;
            case "twenty": f.Gm.flag_20 = true; break;
            // A move of one second, still under way when the press comes.
            case "falling": other.MoveOffset(f.Gm.GetPos(5, 6), 1f, false, null, Tumbrel.Engine.Ease.Linear, 0f); break;
            case "merged": other.ListGrid[0].SetMegre(true); break;
            case "paused": f.World.Clock.TimeScale = 0f; break;
        }
        group.TouchDown(f.PosOf(group.ListGrid[0]));
        Assert.False(group.flag_Drag);
        // A drag after a refused press must not move the group either.
        group.TouchDrag(f.PosOf(group.ListGrid[0]) + new Vector3(0f, 1f, 0f));
        Assert.Equal(f.Gm.GetPos(5, 0).Y, f.PosOf(group.ListGrid[0]).Y, 3);
    }

    /// <summary>
    /// 19 is the highest value that can still be moved, and 20 is refused.
    /// </summary>
    [Theory]
    [InlineData(20, false)]
    [InlineData(19, true)]
    public void ALoneTwentyCannotBePickedUp(int value, bool accepted)
    {
        using var f = TestField.Bare();
        var group = f.Place(5, 0, value);
        group.TouchDown(f.PosOf(group.ListGrid[0]));
        Assert.Equal(accepted, group.flag_Drag);
    }

    [Fact]
    public void ADraggedTileCannotTakeACellThatAFallFromHigherUpIsAboutToFill()
    {
        using var f = TestField.Bare();
        var dragged = f.Place(5, 3, 4);
        dragged.MatchBoard();
        var falling = f.Place(1, 4, 7);
        // Column 4 is empty below the 7, so its fall is bound for (5, 4) while the tile itself is
        // still near the top.
        f.Gm.UpdateMove();
        Assert.True(falling.flag_Falling);
        Drag(f, dragged, new Vector3(1.05f, 0f, 0f));
        // The limit is one tile width before the centre of (5, 4), which leaves the 4 at most 0.15
        // to the right of its own centre.
        Assert.True(f.PosOf(dragged.ListGrid[0]).X <= f.Gm.GetPos(5, 4).X - f.Gm.GridWidth);
        dragged.TouchUp(f.PosOf(dragged.ListGrid[0]));
        f.Settle();
        Assert.Same(dragged.ListGrid[0], f.At(5, 3));
        // The 7 must get the cell its fall was bound for, and the 4 must keep its own, so that no
        // two tiles claim (5, 4).
        Assert.Same(falling.ListGrid[0], f.At(5, 4));
    }
}
