/*
 * Checks how the spawner picks values and specials, joins new tiles into groups, fills the field
 * at the start and shows its countdown. OnlySpawnRow sets the weights of the kinds and
 * InitObjectRange the special entries that may be drawn; both come before SpawnNewGroup. New tiles
 * start in row Gm.Row, just below the lowest field row, and rise during Step. Tests that spawn
 * many rows clean the board after each, so that a row is judged by itself.
 */
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Playfield;

public sealed class SpawnTests
{
    /// <summary>
    /// Each maximum is tried with five seeds. The reachable top lies below the maximum: 5 gives 1
    /// to 4, 10 gives 1 to 8 and 20 gives 1 to 15.
    /// </summary>
    public static IEnumerable<object[]> ValueCases()
    {
        foreach (var seed in new[] { 1, 2, 3, 17, 99 })
        {
            yield return [5, 1, 4, seed];
            yield return [10, 1, 8, seed];
            yield return [20, 1, 15, seed];
        }
    }

    [Theory]
    [MemberData(nameof(ValueCases))]
    public void ValuesStayInTheirRangeAndNeverRepeatTwiceInARow(int maxValue, int low, int high, int seed)
    {
        using var f = TestField.WithSpawner(seed);
        var seen = new HashSet<int>();
        // Zero lies outside all the ranges, so the first draw cannot fail the comparison.
        var last = 0;
        for (var i = 0; i < 2000; i++)
        {
            var v = f.Spawner.GetValue(maxValue);
            Assert.InRange(v, low, high);
            Assert.NotEqual(last, v);
            last = v;
            seen.Add(v);
        }
        // Over 2000 draws each value of the range has to turn up, so a generator stuck on a few
        // values fails too.
        Assert.Equal(high - low + 1, seen.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(11)]
    public void ABoxRowJoinsTheBoxWithItsNeighboursAndTheNextSevenRowsGetNoBox(int seed)
    {
        using var f = TestField.WithSpawner(seed);
        // The box outweighs plain values a thousand to one, so a row without a box points to the
        // pause between boxes, not to chance.
        TestField.OnlySpawnRow(value: 1, box: 1000, freeze: 0, bomber: 0, universal: 0, elimination: 0, adhesive: 0,
            joins: "3,4,0,0,0,0");
        f.Spawner.InitObjectRange([new PObjectP { gridType = GridType.Box }]);
        var boxRows = new List<int>();
        for (var row = 0; row < 17; row++)
        {
            f.Spawner.SpawnNewGroup();
            var newRow = f.Spawner.ListEverySpawnGroup.ToList();
            var groups = f.Groups().ToList();
            var box = f.AllTiles().Where(t => t.gridType == GridType.Box).ToList();
            if (box.Count > 0)
            {
                boxRows.Add(row);
                Assert.Single(box);
                var boxGroup = box[0].group!;
                // A tile's position is relative to its group, so the two offsets are added to find
                // the column.
                var col = f.Gm.NearestCol(boxGroup.Transform.LocalPosition.X + box[0].Transform.LocalPosition.X);
                // A box at either edge has one neighbour and makes a group of two; elsewhere it
                // takes both sides and makes three.
                Assert.Equal(col == 0 || col == f.Gm.Col - 1 ? 2 : 3, boxGroup.ListGrid.Count);
                Assert.All(groups.Where(g => g != boxGroup), g => Assert.Single(g.ListGrid));
            }
            // The row finishes its rise before the board is cleaned, and one more frame passes
            // before the next spawn, so no tile of this row is counted in the next.
            f.Step(1f);
            f.Gm.CleanBoard();
            f.Step(TestField.Frame);
        }
        // Seven rows without a box lie between 0 and 8, and again between 8 and 16.
        Assert.Equal([0, 8, 16], boxRows);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 5)]
    [InlineData(2, 3)]
    [InlineData(3, 8)]
    public void ARowHoldsAtMostMaxSpawnSpecialTurnSpecials(int maxSpecial, int seed)
    {
        using var f = TestField.WithSpawner(seed);
        // With plain values at weight zero the specials reach the cap in each row, so the count is
        // compared for equality; the remaining cells still get plain tiles.
        TestField.OnlySpawnRow(value: 0, box: 0, freeze: 0, bomber: 0, universal: 50, elimination: 50, adhesive: 50);
        f.Spawner.MaxSpawnSpecialTurn = maxSpecial;
        f.Spawner.InitObjectRange([
            new PObjectP { gridType = GridType.Card, cardType = CardType.Universal },
            new PObjectP { gridType = GridType.Card, cardType = CardType.Elimination },
            new PObjectP { dotType = DotType.Adhesive },
        ]);
        for (var row = 0; row < 10; row++)
        {
            f.Spawner.SpawnNewGroup();
            // An adhesive tile keeps the Value kind, so it is recognised by its dot.
            var specials = f.Spawner.ListEverySpawnGroup.SelectMany(g => g.ListGrid)
                .Count(t => t.gridType != GridType.Value || t.WidgetDot.dotType != DotType.None);
            Assert.Equal(maxSpecial, specials);
            f.Step(1f);
            f.Gm.CleanBoard();
            f.Step(TestField.Frame);
        }
    }

    /// <summary>
    /// The cases fit a sum in which an uncharged tool counts as 1 and a charged one as its value: 0
    /// and 0 make 2 and still allow a tool, 0 and 2 make 3 and block it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0 }, false)]
    [InlineData(new[] { 0, 0, 0 }, true)]
    [InlineData(new[] { 2 }, false)]
    [InlineData(new[] { 1, 1 }, false)]
    [InlineData(new[] { 3 }, true)]
    [InlineData(new[] { 0, 2 }, true)]
    [InlineData(new[] { 1, 1, 1 }, true)]
    public void NoToolOfATypeWhoseEnergyIsAboveTwo(int[] toolValues, bool blocked)
    {
        using var f = TestField.WithSpawner(5);
        TestField.OnlySpawnRow(value: 0, box: 0, freeze: 1000, bomber: 0, universal: 0, elimination: 0, adhesive: 0);
        f.Spawner.InitObjectRange([new PObjectP { gridType = GridType.Tool, toolType = ToolType.FreezonTime }]);
        for (var i = 0; i < toolValues.Length; i++)
        {
            var tile = f.Place(f.Gm.Row - 1, i, 1).ListGrid[0];
            tile.InitGridWithTool(ToolType.FreezonTime);
            tile.Value = toolValues[i];
        }
        // No Step comes before the count, so the placed tools cannot merge and change the sum.
        f.Spawner.SpawnNewGroup();
        var newTools = f.Spawner.ListEverySpawnGroup.SelectMany(g => g.ListGrid).Count(t => t.gridType == GridType.Tool);
        Assert.Equal(blocked ? 0 : 1, newTools);
    }

    /// <summary>
    /// Columns are run length, join length, whether a join happens, and groups left in the list.
    /// One call makes at most one join: a run of 8 with join 4 leaves 4 singles, not a second
    /// group.
    /// </summary>
    [Theory]
    [InlineData(5, 4, true, 1)]
    [InlineData(4, 4, false, 4)]
    [InlineData(8, 4, true, 4)]
    [InlineData(3, 2, true, 1)]
    [InlineData(2, 2, false, 2)]
    [InlineData(4, 3, true, 1)]
    public void AJoinNeedsARunLongerThanTheJoin(int run, int join, bool joined, int singlesLeft)
    {
        using var f = TestField.WithSpawner(3);
        // Values rise by one per column, so no two tiles are equal.
        var list = Enumerable.Range(0, run).Select(c => f.Spawner.SpawnGroup(f.Gm.Row, c, c + 1, true, null)).ToList();
        Assert.Equal(joined, f.Spawner.SpawnLineConnectGroup(list, join));
        // The joined tiles are taken out of the caller's list; a failed call leaves it untouched.
        Assert.Equal(singlesLeft, list.Count);
        var sizes = f.Groups().Select(g => g.ListGrid.Count).OrderDescending().ToList();
        Assert.Equal(joined ? join : 1, sizes[0]);
        f.Step(TestField.Frame);
        // After a frame no emptied or partly joined group may remain.
        Assert.All(f.Groups(), g => Assert.True(g.ListGrid.Count == 1 || g.ListGrid.Count == join));
    }

    [Fact]
    public void TwoRunsSplitByAJoinAreSeparateRuns()
    {
        using var f = TestField.WithSpawner(3);
        var list = Enumerable.Range(0, 8).Select(c => f.Spawner.SpawnGroup(f.Gm.Row, c, c + 1, true, null)).ToList();
        // Leaves columns 0 to 2 and 4 to 7. Neither run is longer than 4, so that join fails
        // although seven tiles remain; the join of 3 fits the second run and leaves 7 - 3 = 4.
        list.RemoveAt(3);
        Assert.False(f.Spawner.SpawnLineConnectGroup(list, 4));
        Assert.True(f.Spawner.SpawnLineConnectGroup(list, 3));
        Assert.Equal(4, list.Count);
    }

    [Fact]
    public void AFailedTwoJoinJoinsANewTileWithTheSmallVerticalGroupAboveIt()
    {
        using var f = TestField.WithSpawner(3);
        var above = f.Place(f.Gm.Row - 1, 2, 9);
        var fresh = f.Spawner.SpawnGroup(f.Gm.Row, 2, 4, true, null);
        var list = new List<GGroup> { fresh };
        // A single tile is too short a run for a join of two, which leaves it in the list for the
        // upward join.
        Assert.False(f.Spawner.SpawnLineConnectGroup(list, 2));
        f.Spawner.SpawnUpConnectGroup(list);
        Assert.Empty(list);
        // The new tile's group survives and takes in the tile above, whose old group is destroyed.
        Assert.Equal(2, fresh.ListGrid.Count);
        Assert.False(above.IsAlive());
    }

    [Fact]
    public void TheStartRowsFillTheTwoBottomRowsWithSmallValuesAndStartTheCountdown()
    {
        using var f = TestField.WithSpawner(21);
        f.Spawner.InitObjectRange([]);
        f.Spawner.SpawnStartGrid();
        // Groups are entered on the board by hand, as no Step runs before the cells are read.
        foreach (var g in f.Groups())
        {
            g.MatchBoard();
        }
        for (var c = 0; c < f.Gm.Col; c++)
        {
            Assert.InRange(f.At(f.Gm.Row - 1, c)!.Value, 1, 4);
            Assert.InRange(f.At(f.Gm.Row - 2, c)!.Value, 1, 4);
            Assert.Null(f.At(f.Gm.Row - 3, c));
        }
        Assert.True(f.Spawner.flag_Start);
        Assert.Equal(LoadConfigure.GetLineConfigure(5, f.Spawner.Difficult).Duration, f.Spawner._cdTime);
    }

    /// <summary>
    /// The argument is the share of the countdown that has run. At 0.25 about 0.75 is left, so a
    /// bar is filled to 0.75 and moved left by a quarter of its width.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.6f)]
    [InlineData(0.95f)]
    public void TheCountdownBarSlidesLeftAndShowsOnlyWhatIsStillOverItsTrough(float run)
    {
        using var f = TestField.WithSpawner(3);
        f.Spawner.InitObjectRange([]);
        f.Spawner.SpawnStartGrid();
        f.Step(f.Spawner.cdTime * run);
        // Read back from the spawner because Step need not end exactly on the requested share. The
        // range check below also rules out a countdown that has already started over.
        var left = f.Spawner._cdTime / f.Spawner.cdTime;
        Assert.InRange(left, 0.01f, 0.99f);
        Assert.NotEmpty(f.Spawner.ListBar);
        foreach (var bar in f.Spawner.ListBar)
        {
            var width = bar.RectTransform.Size.X;
            Assert.Equal(-(1f - left) * width, bar.RectTransform.AnchoredPosition.X, 2);
            Assert.Equal(left, bar.FillAmount, 3);
        }
        f.Spawner.Reset(true);
        Assert.All(f.Spawner.ListBar, bar => Assert.Equal(1f, bar.FillAmount));
    }
}
