using System.Numerics;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Playfield;

public sealed class GravityTests
{
    [Fact]
    public void ALoneTileFallsThreeRowsAtMoveSpeed()
    {
        using var f = TestField.Bare();
        var floor = f.Place(5, 0, 9);
        var tile = f.Tile(f.Place(1, 0, 3));
        Assert.True(f.Gm.UpdateMove());
        Assert.True(tile.group!.flag_Falling);
        var seconds = 3 * f.Gm.IntervalGrid / f.Gm.MoveSpeed;
        f.Step(seconds - 0.05f);
        Assert.True(tile.group.flag_Falling);
        f.Step(0.1f);
        Assert.False(tile.group.flag_Falling);
        Assert.Same(tile, f.At(4, 0));
        Assert.Equal(f.Gm.GetPos(4, 0).Y, f.PosOf(tile).Y, 3);
        Assert.Same(f.Tile(floor), f.At(5, 0));
    }

    [Fact]
    public void StackedTilesInOneColumnAllStartFallingInTheSameCall()
    {
        using var f = TestField.Bare();
        var a = f.Tile(f.Place(4, 0, 1));
        var b = f.Tile(f.Place(2, 0, 2));
        Assert.True(f.Gm.UpdateMove());
        Assert.True(a.group!.flag_Falling);
        Assert.True(b.group!.flag_Falling);
        f.Settle();
        Assert.Same(a, f.At(5, 0));
        Assert.Same(b, f.At(4, 0));
    }

    [Fact]
    public void APairOverUnevenGroundFallsByItsSmallestFreeDrop()
    {
        using var f = TestField.Bare();
        var pair = f.PlaceGroup((3, 0, 1), (3, 1, 2));
        var under = f.Tile(f.Place(4, 1, 3));
        var above = f.Tile(f.Place(1, 0, 4));
        f.Gm.UpdateMove();
        f.Settle();
        Assert.Same(under, f.At(5, 1));
        Assert.Same(pair.ListGrid[0], f.At(4, 0));
        Assert.Same(pair.ListGrid[1], f.At(4, 1));
        // Column 0 had three free rows above the pair, which itself fell one: the tile falls one row less.
        Assert.Same(above, f.At(3, 0));
    }

    /// <summary>
    /// A pair over columns 6 and 7 goes down one row while column 7 has two free rows below it: by a fall onto
    /// a 1, or by the last pitch of its landing merge onto a 2. While it moves, a tile put on it starts to fall
    /// in a later gravity step: it lands on the pair, not in the cell the pair is taking.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATileThatStartsFallingAboveAMovingPairLandsOnWhereThePairStops(bool landingMerge)
    {
        using var f = TestField.Bare();
        f.Place(5, 6, 1);
        if (landingMerge)
        {
            f.Place(4, 6, 2);
        }
        var pair = f.PlaceGroup((3, 6, 2), (3, 7, 4));
        var right = pair.ListGrid[1];
        if (landingMerge)
        {
            f.Gm.AfterFallingDetect(pair);
        }
        else
        {
            Assert.True(f.Gm.UpdateMove());
        }
        Assert.True(pair.flag_Falling);
        var late = f.Tile(f.Place(2, 7, 5));
        Assert.True(f.Gm.UpdateMove());
        Assert.True(late.group!.flag_Falling);
        for (var frame = 0; frame < 180; frame++)
        {
            f.Step(TestField.Frame);
            FieldInvariants.AssertNoTwoRestingTilesShareACell(f.Gm, () => $"frame {frame}");
        }
        Assert.True(f.Settle());
        FieldInvariants.AssertConsistent(f.Gm);
        // After a landing merge the 4 is a piece of its own and falls on to the bottom row; the 5 follows it.
        var fourRow = landingMerge ? 5 : 4;
        Assert.Same(right, f.At(fourRow, 7));
        Assert.Same(late, f.At(fourRow - 1, 7));
    }

    [Fact]
    public void AHeldGroupIsAFloorAndFallsAfterItsRelease()
    {
        using var f = TestField.Bare();
        var held = f.Place(2, 3, 5);
        var top = f.Tile(f.Place(0, 3, 7));
        Assert.True(f.Gm.CanTouchDragObject());
        held.TouchDown(f.PosOf(f.Tile(held)));
        Assert.True(held.flag_Drag);
        f.Gm.UpdateMove();
        f.Step(0.5f);
        Assert.Same(top, f.At(1, 3));
        Assert.Same(f.Tile(held), f.At(2, 3));
        held.TouchUp(f.PosOf(f.Tile(held)) + new Vector3(0.2f, 0f, 0f));
        f.Step(0.15f + 2 * TestField.Frame);
        Assert.True(held.flag_Falling);
        Assert.True(top.group!.flag_Falling);
        f.Settle();
        Assert.Same(f.Tile(held), f.At(5, 3));
        Assert.Same(top, f.At(4, 3));
    }

    [Fact]
    public void AnEmptyOrRestingFieldStartsNoFall()
    {
        using var f = TestField.Bare();
        Assert.False(f.Gm.UpdateMove());
        Assert.False(f.Gm.AnyMergePossible());
        f.Place(5, 0, 1);
        f.PlaceGroup((5, 1, 2), (4, 1, 3));
        Assert.False(f.Gm.UpdateMove());
        Assert.All(f.Gm.ListGroup, g => Assert.False(g.flag_Falling));
    }

    [Theory]
    [InlineData(new[] { "1", "2", "3", "4" }, false)]
    [InlineData(new[] { "1", "2", "3", "2" }, true)]
    [InlineData(new[] { "1", "uni", "elim" }, true)]
    [InlineData(new[] { "uni", "elim", "freeze", "bomb" }, false)]
    [InlineData(new[] { "freeze", "3", "freeze" }, true)]
    [InlineData(new[] { "box", "box", "5" }, false)]
    public void AnyMergePossibleAnswersWhetherTwoTilesCouldStillMerge(string[] kinds, bool expected)
    {
        using var f = TestField.Bare();
        for (var i = 0; i < kinds.Length; i++)
        {
            var tile = f.Tile(f.Place(5, i, int.TryParse(kinds[i], out var v) ? v : 1));
            switch (kinds[i])
            {
                case "uni": tile.InitGridWithCard(CardType.Universal); break;
                case "elim": tile.InitGridWithCard(CardType.Elimination); break;
                case "freeze": tile.InitGridWithTool(ToolType.FreezonTime); break;
                case "bomb": tile.InitGridWithTool(ToolType.Bomber); break;
                case "box": tile.InitGridWithBox(); break;
            }
        }
        Assert.Equal(expected, f.Gm.AnyMergePossible());
    }

    [Fact]
    public void AJustMergedTilePrefersToSlideDownOverLeft()
    {
        using var f = TestField.Bare();
        f.Place(5, 2, 6);
        f.Place(4, 1, 6);
        f.Place(5, 1, 9);
        var merged = f.Tile(f.Place(4, 2, 5));
        var other = f.Tile(f.Place(3, 2, 5));
        f.Gm.MegreList([new PairGrid(merged, other)]);
        Assert.True(merged.flag_Megre);
        Assert.Equal(6, merged.Value);
        f.Step(0.2f + 2 * TestField.Frame);
        Assert.True(merged.group!.flag_Falling);
        f.Step(0.05f);
        Assert.True(f.PosOf(merged).Y < f.Gm.GetPos(4, 2).Y - 0.1f);
        Assert.Equal(f.Gm.GetPos(4, 2).X, f.PosOf(merged).X, 3);
        f.Settle();
        Assert.False(merged.IsAlive());
        Assert.Equal(7, f.ValueAt(5, 2));
        Assert.Equal(6, f.ValueAt(4, 1));
    }

    [Fact]
    public void AJustMergedTileBesideAFallingEqualTileDoesNotSlideAndLosesItsMark()
    {
        using var f = TestField.Bare();
        var merged = f.Tile(f.Place(5, 0, 5));
        var other = f.Tile(f.Place(4, 0, 5));
        var moving = f.Place(5, 1, 6);
        f.Gm.MegreList([new PairGrid(merged, other)]);
        moving.MoveOffset(moving.Transform.LocalPosition + new System.Numerics.Vector3(0f, 0.01f, 0f), 5f, false, null, Tumbrel.Engine.Ease.Linear, 0f);
        f.Step(0.2f + 2 * TestField.Frame);
        Assert.Equal(6, merged.Value);
        Assert.False(merged.flag_Megre);
        Assert.False(merged.group!.flag_Falling);
        Assert.Same(merged, f.At(5, 0));
    }

    // A pair of 3s lands on two 3s: the two new 4s stand side by side, and the right one also has a 4 on its
    // right. The left 4 slides into the right one, which waits for it rather than sliding on (it used to slide
    // too, be snapped short by its own merge and end in the cell of the 4 beside it).
    [Fact]
    public void AJustMergedTileThatAnotherSlideHeadsIntoStaysForItAndDoesNotSlideOn()
    {
        using var f = TestField.Bare();
        f.Place(5, 0, 3);
        var middle = f.Tile(f.Place(5, 1, 3));
        var right = f.Tile(f.Place(5, 2, 4));
        f.PlaceGroup((3, 0, 3), (3, 1, 3));

        Assert.True(f.Gm.UpdateMove());
        Assert.True(f.Settle());

        FieldInvariants.AssertConsistent(f.Gm);
        Assert.Null(f.At(5, 0));
        Assert.Same(middle, f.At(5, 1));
        Assert.Equal(5, middle.Value);
        Assert.Same(right, f.At(5, 2));
        Assert.Equal(4, right.Value);
        Assert.Equal(2, f.AllTiles().Count());
    }

    // Bottom row 3, 4, 3 and a 3 dropped on each outer 3: both new 4s could slide into the middle 4. Equal tiles
    // merge in pairs, so one of them does and the other keeps its place (three tiles used to merge into a 6).
    [Fact]
    public void TwoJustMergedTilesBesideOneEqualTileMergeWithItOneAtATime()
    {
        using var f = TestField.Bare();
        f.Place(5, 0, 3);
        var middle = f.Tile(f.Place(5, 1, 4));
        var right = f.Tile(f.Place(5, 2, 3));
        f.Place(3, 0, 3);
        f.Place(3, 2, 3);

        Assert.True(f.Gm.UpdateMove());
        Assert.True(f.Settle());

        FieldInvariants.AssertConsistent(f.Gm);
        Assert.Equal([5, 4], f.AllTiles().Select(t => t.Value).OrderDescending());
        Assert.Equal(5, middle.Value);
        Assert.Same(right, f.At(5, 2));
        Assert.Equal(4, right.Value);
        Assert.Equal(4 + 4 + 5, f.Gm.score);
    }

    // Values 3, 5 and 7: no pair could ever merge. A second 5 is one pair anywhere on the field.
    [Theory]
    [InlineData(new int[0], false)]
    [InlineData(new[] { 3, 5, 7 }, false)]
    [InlineData(new[] { 3, 5, 7, 5 }, true)]
    public void AGravityStepTellsTheSpawnerWhenNoPairIsLeft(int[] values, bool pairLeft)
    {
        using var f = TestField.WithSpawner();
        for (var i = 0; i < values.Length; i++)
        {
            f.Place(5, i, values[i]);
        }
        f.Spawner.flag_MegrePair = true;
        Assert.False(f.Gm.UpdateMove());
        Assert.Equal(pairLeft, f.Spawner.flag_MegrePair);
    }

    public enum Gone { TileObject, TileComponent, GroupObject }

    // The cell is never told: it still names the tile, which is only dead. A step that saw the stack at rest
    // must not keep seeing it so.
    [Theory]
    [InlineData(Gone.TileObject)]
    [InlineData(Gone.TileComponent)]
    [InlineData(Gone.GroupObject)]
    public void ATileDestroyedUnderAStackAtRestLeavesAGapTheNextStepFills(Gone how)
    {
        using var f = TestField.Bare();
        f.Place(5, 0, 1);
        var middle = f.Place(4, 0, 2);
        var top = f.Tile(f.Place(3, 0, 3));
        Assert.False(f.Gm.UpdateMove());
        switch (how)
        {
            case Gone.TileObject:
                Tumbrel.Engine.GameObject.Destroy(f.Tile(middle).GameObject);
                break;
            case Gone.TileComponent:
                Tumbrel.Engine.Component.Destroy(f.Tile(middle));
                break;
            case Gone.GroupObject:
                Tumbrel.Engine.GameObject.Destroy(middle.GameObject);
                break;
        }
        Assert.Null(f.At(4, 0));
        Assert.True(f.Gm.UpdateMove());
        f.Settle();
        Assert.Same(top, f.At(4, 0));
        Assert.Null(f.At(3, 0));
    }
}
