/*
 * Checks what a field operation causes outside the field's own movement: points, the spawner's
 * pair flag, the freeze and the bomb. Each test takes a field from Quiet, places a few tiles,
 * triggers one operation and reads the result, stepping time only where the effect needs it.
 */
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Playfield;

/// <summary>The field's moves reach scoring, tools, boxes and the spawner.</summary>
public sealed class FieldHooksTests
{
    private static TestField Quiet()
    {
        // The spawner is stopped before a test places its first tile, so the tiles counted are the
        // test's own.
        var f = TestField.WithSpawner(3);
        f.Spawner.flag_Start = false;
        return f;
    }

    [Fact]
    public void ALandingMergeScoresTheNewValue()
    {
        using var f = Quiet();
        f.Place(5, 2, 4);
        f.Place(3, 2, 4);
        // The 9 has no partner, so the 5 points can come only from the two 4s.
        f.Place(5, 6, 9);

        f.Gm.UpdateMove();
        f.Step(1f);

        Assert.Equal(5, f.At(5, 2)!.Value);
        Assert.Equal(5, f.Gm.score);
    }

    [Fact]
    public void AFieldWithNoMergeablePairHurriesTheNextRow()
    {
        using var f = Quiet();
        f.Place(5, 0, 1);
        f.Place(5, 1, 2);
        f.Spawner.flag_MegrePair = true;
        f.Gm.UpdateMove();
        Assert.False(f.Spawner.flag_MegrePair);

        // The new 2 matches the one in column 1 without touching it: a pair anywhere keeps the
        // flag up.
        f.Place(5, 3, 2);
        f.Spawner.flag_MegrePair = true;
        f.Gm.UpdateMove();
        Assert.True(f.Spawner.flag_MegrePair);
    }

    [Fact]
    public void WeakeningAnAdhesiveDotEarnsFivePoints()
    {
        using var f = Quiet();
        var tile = f.Place(5, 0, 3).ListGrid[0];
        tile.WidgetDot.dotType = DotType.Adhesive;
        tile.WidgetDot.dotValue = 2;

        tile.RemoveDot(false);

        Assert.Equal(5, f.Gm.score);
        Assert.Equal(1, tile.WidgetDot.dotValue);
    }

    [Fact]
    public void AFreezeToolFreezesForTenSeconds()
    {
        using var f = Quiet();
        var tool = f.Place(5, 1, 1).ListGrid[0];
        tool.InitGridWithTool(ToolType.FreezonTime);

        tool.UseTool();
        Assert.True(f.Gm.flag_Freezon);
        // The two steps bracket the limit: still frozen at 9.9 s, over by 10.1 s.
        f.Step(9.9f);
        Assert.True(f.Gm.flag_Freezon);
        f.Step(0.2f);

        Assert.False(f.Gm.flag_Freezon);
    }

    [Fact]
    public void ABomberToolRemovesTheThreeBottomRows()
    {
        using var f = Quiet();
        for (var r = 2; r < 6; r++)
        {
            // Rows 2 to 5 hold 12 to 15, all different so none merge. The bomb takes 13, 14 and 15
            // and is used up itself, and the 12 falls to row 5.
            f.Place(r, 0, r + 10);
        }
        var tool = f.Place(1, 0, 1).ListGrid[0];
        tool.InitGridWithTool(ToolType.Bomber);

        tool.UseTool();
        f.Step(3f);

        Assert.Equal(12, f.At(5, 0)?.Value);
        Assert.Single(f.AllTiles());
    }
}
