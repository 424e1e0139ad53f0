/*
 * Checks when the spawner brings a new bottom row, what holds it back or ends the game, and how
 * tiles behave when rows are removed or groups are scattered. Tests start from Running, arrange
 * tiles and spawner flags by hand, then let simulated seconds pass with Step and read the field
 * back. A row can come by two routes, the countdown in _cdTime and the flag_MegrePair flag, so
 * tests about blocked rows open one or both on purpose.
 */
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Playfield;

public sealed class RowsTests
{
    /// <summary>
    /// Plain value tiles are the sole kind with a weight here, so rows hold no specials. cdTime is
    /// the full length of the countdown and _cdTime what is left of it; tests that need a row at
    /// once cut _cdTime to 0.01.
    /// </summary>
    private static TestField Running(int seed = 2)
    {
        var f = TestField.WithSpawner(seed);
        TestField.OnlySpawnRow(value: 1, box: 0, freeze: 0, bomber: 0, universal: 0, elimination: 0, adhesive: 0);
        f.Spawner.InitObjectRange([]);
        f.Spawner.cdTime = 10f;
        f.Spawner._cdTime = 10f;
        f.Spawner.flag_Start = true;
        return f;
    }

    [Fact]
    public void ATileInTheTopRowWhenARowIsDueLosesTheGame()
    {
        using var f = Running();
        // Column 3 gets 2 to 7 from top to bottom, so no two neighbours are equal and nothing can
        // merge to free the top row.
        for (var r = 0; r < 6; r++)
        {
            f.Place(r, 3, r + 2);
        }
        var lost = 0;
        f.Gm.GameLost += () => lost++;
        f.Spawner._cdTime = 0.01f;
        f.Step(0.1f);
        Assert.True(lost > 0);
        Assert.False(f.Gm.flag_SpawnGroup);
        // Still the six placed groups: the due row was refused, not added after the loss.
        Assert.Equal(6, f.Groups().Count());
    }

    [Fact]
    public void WithTheTopRowEmptyTheRowComesAndARowOneTileEndsInRowZero()
    {
        using var f = Running();
        var high = f.PlaceGroup((1, 3, 9), (2, 3, 8), (3, 3, 7), (4, 3, 6), (5, 3, 5));
        var lost = 0;
        f.Gm.GameLost += () => lost++;
        f.Spawner._cdTime = 0.01f;
        f.Step(1.5f);
        Assert.Equal(0, lost);
        // The group's first tile started in row 1, so ending in row 0 proves a rise of exactly
        // one.
        Assert.Same(high.ListGrid[0], f.At(0, 3));
        Assert.Equal(f.Gm.Col, Enumerable.Range(0, f.Gm.Col).Count(c => f.At(f.Gm.Row - 1, c) is not null));
        FieldInvariants.AssertConsistent(f.Gm);
    }

    [Fact]
    public void ALoneTwentyHoldsBackEveryRow()
    {
        using var f = Running();
        f.Place(5, 0, 20);
        f.Spawner._cdTime = 0.01f;
        // Both routes are open, a countdown about to end and no pair on the field, yet the lone
        // twenty still blocks the row.
        f.Spawner.flag_MegrePair = false;
        f.Step(2f);
        Assert.Single(f.Groups());
        Assert.False(f.Gm.CanSpawnGroup());
    }

    [Fact]
    public void TheFreezeStopsTheCountdownButAFieldWithoutAPairStillGetsItsRow()
    {
        using var f = Running();
        f.Place(5, 0, 3);
        f.Place(5, 1, 4);
        f.Gm.SetFreezon(true);
        f.Step(2f);
        Assert.Equal(10f, f.Spawner._cdTime);
        Assert.Equal(2, f.Groups().Count());
        // Clearing the flag brings the row within two frames, without the frozen countdown having
        // moved from 10.
        f.Spawner.flag_MegrePair = false;
        f.Step(TestField.Frame * 2);
        // The new tiles are not joined, so each adds a group of its own: the two placed ones plus
        // one per column.
        Assert.Equal(2 + f.Gm.Col, f.Groups().Count());
        Assert.True(f.Gm.FreezonFrame!.ActiveSelf);
    }

    [Fact]
    public void ABoxOpeningStopsTheCountdownAndEveryRow()
    {
        using var f = Running();
        f.Place(5, 0, 3);
        // The same cleared flag that forces a row through a freeze has no effect while this one is
        // set.
        f.Gm.flag_BoxAnimation = true;
        f.Spawner.flag_MegrePair = false;
        f.Step(2f);
        Assert.Equal(10f, f.Spawner._cdTime);
        Assert.Single(f.Groups());
    }

    [Fact]
    public void DotsOfTheNewestRowWaitOneRise()
    {
        using var f = Running();
        f.Spawner.SpawnNewGroup();
        var dotted = f.Spawner.ListEverySpawnGroup[0].ListGrid[0];
        dotted.AddDot(DotType.Adhesive, 1, true);
        f.Step(1.2f);
        // After its own rise the dotted tile is still alone; the dot acts once a second row has
        // come up beneath it, and then its single level is used up.
        Assert.Single(dotted.group!.ListGrid);
        Assert.Equal(DotType.Adhesive, dotted.WidgetDot.dotType);
        f.Spawner.SpawnNewGroup();
        f.Step(1.2f);
        Assert.Equal(DotType.None, dotted.WidgetDot.dotType);
        Assert.Equal(2, dotted.group!.ListGrid.Count);
        FieldInvariants.AssertConsistent(f.Gm);
    }

    [Fact]
    public void RemovingTheThreeBottomRowsKeepsTheUpperPartOfAGroupThatReachesIntoThem()
    {
        using var f = Running();
        // Cell (3, 4) is left free for the lower tile of the tall group. The formula keeps
        // neighbours different: a step right adds 1 and a step down adds 3 modulo 9, so (3, 0) is
        // 1, (3, 1) is 2 and (4, 0) is 4.
        for (var r = 3; r < 6; r++)
        {
            for (var c = 0; c < f.Gm.Col; c++)
            {
                if (c != 4 || r != 3)
                {
                    f.Place(r, c, 1 + (r * 3 + c) % 9);
                }
            }
        }
        var tall = f.PlaceGroup((2, 4, 11), (3, 4, 12));
        var top = tall.ListGrid[0];
        // The lone tile left can merge with nothing, so the spawner would bring a row at once; watch the removal alone.
        f.Spawner.Enabled = false;
        f.Gm.RemoveBottomLine(3);
        f.Step(0.45f);
        // At 0.45 seconds the group has already been cut to its upper tile, which has not begun to
        // fall; the later step takes it down to row 5.
        Assert.Same(top, f.At(2, 4));
        Assert.Single(top.group!.ListGrid);
        Assert.True(f.Gm.DeleteSFXRoot!.ActiveSelf);
        f.Step(1.5f);
        Assert.Single(f.AllTiles());
        Assert.Same(top, f.At(5, 4));
        FieldInvariants.AssertConsistent(f.Gm);
    }

    [Fact]
    public void AFullToolInARemovedRowIsUsedInsteadOfRemoved()
    {
        using var f = Running();
        var tool = f.Place(5, 2, 1).ListGrid[0];
        tool.InitGridWithTool(ToolType.Bomber);
        // A tool is full when its value equals its number of stars.
        tool.Value = tool.ListToolStar.Count;
        f.Gm.RemoveRow(5, null);
        Assert.Contains("使用道具", f.LogLines);
    }

    [Fact]
    public void AColumnWithAGapIsNotFull()
    {
        using var f = Running();
        f.Place(0, 0, 1);
        // Row 1 stays empty, so the occupied top cell alone does not count; filling (1, 0)
        // completes the column.
        for (var r = 2; r < 6; r++)
        {
            f.Place(r, 0, r);
        }
        Assert.False(f.Gm.HasGridAtTopBoard());
        f.Place(1, 0, 9);
        Assert.True(f.Gm.HasGridAtTopBoard());
    }

    [Fact]
    public void ScatteringLeavesOnlySingleTilesThatFallAtTheNextGravityStep()
    {
        using var f = Running();
        f.PlaceGroup((3, 1, 4), (3, 2, 5), (2, 2, 6));
        f.PlaceGroup((5, 5, 1), (5, 6, 2));
        f.Gm.BreakAllLines();
        Assert.All(f.Groups(), g => Assert.Single(g.ListGrid));
        // Breaking the groups moves nothing by itself. UpdateMove starts the fall, in which (3, 1)
        // lands on (5, 1), and (3, 2) and (2, 2) stack up in column 2.
        f.Gm.UpdateMove();
        f.Step(2f);
        Assert.NotNull(f.At(5, 1));
        Assert.NotNull(f.At(5, 2));
        Assert.NotNull(f.At(4, 2));
        FieldInvariants.AssertConsistent(f.Gm);
    }

    [Fact]
    public void TheWarningClocksShakeWhenAColumnIsFullAndTheCountdownIsHalfRun()
    {
        using var f = Running();
        for (var r = 0; r < 6; r++)
        {
            f.Place(r, 0, r + 1);
        }
        // Half of the 10 second countdown is 5: from 6 the step ends near 5.9 and nothing shakes,
        // from 4.9 it ends below half.
        f.Spawner._cdTime = 6f;
        f.Step(0.1f);
        Assert.False(f.Spawner.flag_Shake);
        f.Spawner._cdTime = 4.9f;
        f.Step(0.1f);
        Assert.True(f.Spawner.flag_Shake);
        // Emptying row 0 opens the full column, which is enough to end the shaking.
        f.Gm.RemoveRow(0, null);
        f.Step(1f);
        Assert.False(f.Spawner.flag_Shake);
    }
}
