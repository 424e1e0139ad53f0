/*
 * Exercises the field rules that decide when landing groups merge, how a group splits, how dots
 * join neighbours and what falls after a removal. Tests place tiles by row, column and value, with
 * row 5 at the bottom, then call a rule on the manager or tile and, where movement matters, let
 * the field settle. Calling AfterFallingDetect directly skips the fall, so those groups are placed
 * straight on their support, and flag_Falling afterwards tells whether the landing merged. Tests
 * that read sounds or the log run in a booted game; the others use the bare field.
 */
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Playfield;

public sealed class MergeAndSplitTests
{
    /// <summary>
    /// The 5 from row 2 merges into the 5 at (5, 0), making 6; that 6 then slides into the 6 at (5,
    /// 1), making 7. The tile that stays put survives each merge, so both original 5s are gone, and
    /// two sounds prove two separate merges.
    /// </summary>
    [Fact]
    public void ALoneFiveLandingOnAFiveMergesIntoSixAndTheChainContinues()
    {
        using var f = TestField.InBootedGame();
        f.Place(5, 1, 6);
        var resting = f.Place(5, 0, 5).ListGrid[0];
        var falling = f.Place(2, 0, 5).ListGrid[0];
        f.Gm.UpdateMove();
        Assert.True(f.Settle());
        Assert.False(falling.IsAlive());
        Assert.False(resting.IsAlive());
        Assert.Equal(7, f.At(5, 1)?.Value);
        Assert.Single(f.AllTiles());
        Assert.Contains(" AfterFallingDetect Merge", f.Game.Log);
        Assert.Equal([new PlayedSound("megre", false, 0.7f, 1f), new PlayedSound("megre", false, 0.7f, 1f)], f.Played("megre"));
    }

    [Fact]
    public void APairMergesItsMatchingTileAndLeavesTheOtherToFall()
    {
        using var f = TestField.Bare();
        var lower = f.Tile(f.Place(5, 0, 3));
        // The pair's other tile is a 6, so the new 4 has no equal neighbour to slide into afterwards.
        var pair = f.PlaceGroup((4, 0, 3), (4, 1, 6));
        // Taken before the landing, because the merge breaks the pair up and this tile, the 6,
        // ends in a group of its own.
        var four = pair.ListGrid[1];
        // The 3 merges down into the resting 3, which becomes 4 in place. The 6 has an empty cell
        // below it and drops from (4, 1) to (5, 1).
        f.Gm.AfterFallingDetect(pair);
        Assert.True(pair.flag_Falling);
        f.Settle();
        Assert.Same(lower, f.At(5, 0));
        Assert.Equal(4, lower.Value);
        Assert.Same(four, f.At(5, 1));
        Assert.True(four.group!.IsSingleGrid());
        Assert.Equal(2, f.AllTiles().Count());
    }

    /// <summary>
    /// The 3 matches in both cases, so the tile under the 4 decides. Over a 7 nothing merges and
    /// all four tiles stay; over a 4 both columns merge, leaving a 4 and a 5, which are unequal and
    /// end the chain.
    /// </summary>
    [Theory]
    [InlineData(7, false)]
    [InlineData(4, true)]
    public void ALandingPairMergesOnlyWhenEveryLowestTileMatches(int underFour, bool merges)
    {
        using var f = TestField.Bare();
        f.Place(5, 0, 3);
        f.Place(5, 1, underFour);
        var pair = f.PlaceGroup((4, 0, 3), (4, 1, 4));
        f.Gm.AfterFallingDetect(pair);
        Assert.Equal(merges, pair.flag_Falling);
        f.Settle();
        Assert.Equal(merges ? 2 : 4, f.AllTiles().Count());
    }

    // A pair lands with its 2 over a 7 the player holds and its 1 over a resting 1. Merging the 1s would move
    // the 2 into the held tile's cell, so the pair waits; once the 7 is let go it rests there, the 2 stands on
    // an unequal tile and the landing merges nothing.
    [Fact]
    public void ALandingGroupOverAHeldTileWaitsAndNeverMovesIntoItsCell()
    {
        using var f = TestField.Bare();
        var held = f.Place(5, 0, 7);
        var one = f.Tile(f.Place(5, 1, 1));
        var pair = f.PlaceGroup((3, 0, 2), (3, 1, 1));
        held.TouchDown(f.PosOf(held.ListGrid[0]));
        Assert.True(held.flag_Drag);
        // The pair can still fall while the 7 is held. It stops with its 2 at (4, 0), directly
        // above the held cell.
        Assert.True(f.Gm.UpdateMove());
        f.Step(0.5);
        Assert.Same(pair.ListGrid[0], f.At(4, 0));
        Assert.Same(held.ListGrid[0], f.At(5, 0));

        held.TouchUp(f.PosOf(held.ListGrid[0]));
        Assert.True(f.Settle());

        FieldInvariants.AssertConsistent(f.Gm);
        // A value of 1 shows that the matching 1s did not merge even after the release, since a
        // merge would have raised it to 2.
        Assert.Equal(1, one.Value);
        Assert.Equal(4, f.AllTiles().Count());
    }

    /// <summary>
    /// Both columns match by value, 3 over 3 and 9 over 9, so only turning the second tile into a
    /// card can stop the merge. One card blocks the other column's match too.
    /// </summary>
    [Fact]
    public void ACardAsALowestTileCancelsEveryLandingMerge()
    {
        using var f = TestField.Bare();
        f.Place(5, 0, 3);
        f.Place(5, 1, 9);
        var pair = f.PlaceGroup((4, 0, 3), (4, 1, 9));
        pair.ListGrid[1].InitGridWithCard(CardType.Universal);
        f.Gm.AfterFallingDetect(pair);
        Assert.False(pair.flag_Falling);
    }

    /// <summary>
    /// Column 0 matches, 3 over 3, but the group's lowest tile in column 1 is the 8 on the bottom
    /// row, with no tile beneath it to merge with. That cancels the landing for the whole group, so
    /// the resting 3 and the group's three tiles remain.
    /// </summary>
    [Fact]
    public void AGroupStandingPartlyOnTheBottomRowNeverMergesOnLanding()
    {
        using var f = TestField.Bare();
        f.Place(5, 0, 3);
        var group = f.PlaceGroup((4, 0, 3), (4, 1, 4), (5, 1, 8));
        f.Gm.AfterFallingDetect(group);
        Assert.False(group.flag_Falling);
        Assert.Equal(4, f.AllTiles().Count());
    }

    [Fact]
    public void AnLShapeWhoseCornerMergesAwayFallsApartByItsLinks()
    {
        using var f = TestField.Bare();
        // The corner (4, 1) links the arm (3, 1)-(2, 1) above it and the foot (4, 2) to its right.
        var l = f.PlaceGroup((4, 1, 5), (3, 1, 6), (2, 1, 7), (4, 2, 8));
        var corner = l.ListGrid[0];
        // Split takes the given tile out as a piece of its own and regroups the rest by their
        // links: the corner, the arm of 6 and 7, and the 8. The old group dies and the pieces must
        // be in ListGroup.
        var pieces = f.Gm.Split(l, corner)!;
        Assert.False(l.IsAlive());
        Assert.Equal(3, pieces.Count);
        Assert.Contains(pieces, p => p.IsSingleGrid() && p.ListGrid[0] == corner);
        Assert.Contains(pieces, p => p.ListGrid.Count == 2 && p.ListGrid.All(t => t.Value is 6 or 7));
        Assert.Contains(pieces, p => p.IsSingleGrid() && p.ListGrid[0].Value == 8);
        Assert.All(pieces, p => Assert.Contains(p, f.Gm.ListGroup));
        // Each new group has its origin at the X of its first tile, compared to four decimals.
        Assert.All(pieces, p => Assert.Equal(f.PosOf(p.ListGrid[0]).X, p.Transform.LocalPosition.X, 4));
    }

    /// <summary>
    /// Three pieces come back, not two, because the removed middle tile counts as one. Its links
    /// must be cleared on both sides, or the outer tiles would still refer to it.
    /// </summary>
    [Fact]
    public void AStraightThreeWhoseMiddleMergesAwayBecomesTwoSingles()
    {
        using var f = TestField.Bare();
        var line = f.PlaceGroup((5, 1, 2), (5, 2, 3), (5, 3, 4));
        var pieces = f.Gm.Split(line, line.ListGrid[1])!;
        Assert.Equal(3, pieces.Count);
        Assert.All(pieces, p => Assert.True(p.IsSingleGrid()));
        Assert.All(pieces, p => Assert.Empty(p.ListGrid[0].ListConnectGrid));
    }

    /// <summary>
    /// A tile from another group makes Split return null and leaves the pair alive with both tiles.
    /// </summary>
    [Fact]
    public void SplittingWithATileOfAnotherGroupChangesNothing()
    {
        using var f = TestField.Bare();
        var pair = f.PlaceGroup((5, 1, 2), (5, 2, 3));
        var stranger = f.Tile(f.Place(5, 5, 9));
        Assert.Null(f.Gm.Split(pair, stranger));
        Assert.True(pair.IsAlive());
        Assert.Equal(2, pair.ListGrid.Count);
    }

    [Fact]
    public void ADotOfStrengthTwoJoinsTheLeftAndRightNeighbours()
    {
        using var f = TestField.Bare();
        var centre = f.Tile(f.Place(4, 3, 5));
        var left = f.Tile(f.Place(4, 2, 6));
        var right = f.Tile(f.Place(4, 4, 7));
        var above = f.Tile(f.Place(3, 3, 8));
        var below = f.Tile(f.Place(5, 3, 9));
        // The field is never stepped here, so the unsupported tiles stay where they were placed.
        // Joining must both share one group and record the links, since Split relies on the links
        // later.
        Assert.True(f.Gm.ConnectGroupByDotAdhesive(centre, 2));
        Assert.Same(centre.group, left.group);
        Assert.Same(centre.group, right.group);
        Assert.NotSame(centre.group, above.group);
        Assert.NotSame(centre.group, below.group);
        Assert.Contains(left, centre.ListConnectGrid);
        Assert.Contains(right, centre.ListConnectGrid);
    }

    /// <summary>
    /// The only neighbour already belongs to the dot's group and the left cell is empty. DotEffect
    /// therefore returns false, keeps the dot's strength of 2 and plays no sound.
    /// </summary>
    [Fact]
    public void ADotAmongItsOwnGroupJoinsNothingAndStays()
    {
        using var f = TestField.InBootedGame();
        var pair = f.PlaceGroup((5, 3, 5), (5, 4, 6));
        var dotted = pair.ListGrid[0];
        dotted.AddDot(DotType.Adhesive, 2, false);
        Assert.False(dotted.DotEffect());
        Assert.Equal(2, dotted.WidgetDot.dotValue);
        Assert.Empty(f.Played("lock"));
    }

    [Fact]
    public void ANewRowDotSkipsItsFirstTriggerThenJoinsAndIsUsedUp()
    {
        using var f = TestField.InBootedGame();
        var dotted = f.Place(5, 1, 5).ListGrid[0];
        var neighbour = f.Place(5, 0, 6).ListGrid[0];
        // The last argument, true, makes the first DotEffect call do nothing but use up the delay;
        // the second call joins the tiles and clears the dot.
        dotted.AddDot(DotType.Adhesive, 1, true);
        Assert.False(dotted.DotEffect());
        Assert.NotSame(dotted.group, neighbour.group);
        Assert.Empty(f.Played("lock"));
        Assert.True(dotted.DotEffect());
        Assert.Same(dotted.group, neighbour.group);
        Assert.Equal(DotType.None, dotted.WidgetDot.dotType);
        Assert.Equal([new PlayedSound("lock", false, 0.25f, 1f)], f.Played("lock"));
        // Using the dot up is not a weakening: no "unlock".
        Assert.Empty(f.Played("unlock"));
    }

    [Fact]
    public void RemovingALoneTileLetsTheTilesAboveFall()
    {
        using var f = TestField.Bare();
        var bottom = f.Tile(f.Place(5, 0, 2));
        var top = f.Tile(f.Place(4, 0, 3));
        // RemoveGrid only marks the tile at once. The tile dies while the field settles, and the 3
        // above then drops into its cell.
        f.Gm.RemoveGrid(bottom);
        Assert.True(bottom.flag_Elimination);
        f.Settle();
        Assert.False(bottom.IsAlive());
        Assert.Same(top, f.At(5, 0));
        Assert.Single(f.Gm.ListGroup);
    }
}
