/*
 * Pins the mapping between cells and positions in field space. GetPos gives the centre of a cell,
 * GetRowColByPos leads back from a position to a cell and to all cells a tile there would touch,
 * and GetBoard and SetBoardWithGrid read and fill the cells. Rows run from 0 at the top to 5,
 * columns from 0 to 7, spaced 1.05 around the origin.
 */
using System.Numerics;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Playfield;

public sealed class BoardGeometryTests
{
    /// <summary>
    /// x is (col - 3.5) * 1.05 and y is (2.5 - row) * 1.05. The last case shows that cells outside
    /// the field get a position by the same rule.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -3.675f, 2.625f)]
    [InlineData(5, 7, 3.675f, -2.625f)]
    [InlineData(2, 3, -0.525f, 0.525f)]
    [InlineData(-1, 8, 4.725f, 3.675f)]
    public void CellCentresAreCentredOnTheField(int row, int col, float x, float y)
    {
        using var f = TestField.Bare();
        var p = f.Gm.GetPos(row, col);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(0f, p.Z);
    }

    // Offsets from the centre of cell (2, 3); the list is rows outer, columns inner.
    [Theory]
    [InlineData(0f, 0f, 2, 3, "2,3")]
    [InlineData(-0.2f, 0f, 2, 3, "2,2 2,3")]
    [InlineData(-0.2f, 0.2f, 2, 3, "1,2 1,3 2,2 2,3")]
    [InlineData(0.16f, 0f, 2, 3, "2,3 2,4")]
    [InlineData(0.1f, 0f, 2, 3, "2,3")]
    [InlineData(0.5f, 0f, 2, 3, "2,3 2,4")]
    [InlineData(-0.5f, 0f, 2, 2, "2,2 2,3")]
    [InlineData(0f, -0.2f, 2, 3, "2,3 3,3")]
    [InlineData(0f, -0.5f, 2, 3, "2,3 3,3")]
    [InlineData(0f, 0.5f, 1, 3, "1,3 2,3")]
    [InlineData(0.2f, -0.2f, 2, 3, "2,3 2,4 3,3 3,4")]
    public void GetRowColByPosFindsTheNearestAndEveryOverlappedCell(float dx, float dy, int row, int col, string cells)
    {
        // Resting tiles have a gap of 0.15, so a shift of 0.1 touches no neighbour and 0.16 does.
        // The chosen cell is not symmetric: 0.5 to the left or up already gives the neighbour, 0.5
        // to the right or down still the own cell.
        using var f = TestField.Bare();
        var list = f.Gm.GetRowColByPos(f.Gm.GetPos(2, 3) + new Vector3(dx, dy, 0f), out var r, out var c);
        Assert.Equal((row, col), (r, c));
        Assert.Equal(cells, string.Join(" ", list.Select(rc => $"{rc.Row},{rc.Col}")));
    }

    [Fact]
    public void APositionLeftOfTheFieldHasANegativeColumnAndNoCell()
    {
        using var f = TestField.Bare();
        f.Gm.GetRowColByPos(f.Gm.GetPos(0, 0) - new Vector3(1.2f, 0f, 0f), out var row, out var col);
        Assert.Equal(0, row);
        Assert.True(col < 0);
        // Outside the field GetBoard answers null instead of throwing, so a negative column can be
        // passed on as it is.
        Assert.Null(f.Gm.GetBoard(row, col));
        Assert.Null(f.Gm.GetBoard(6, 0));
        Assert.NotNull(f.Gm.GetBoard(5, 7));
    }

    [Fact]
    public void ACellWhoseTileWasDiscardedIsEmptyAtOnce()
    {
        using var f = TestField.Bare();
        var group = f.Place(5, 2, 4);
        var cell = f.Gm.GetBoard(5, 2)!;
        Assert.False(cell.IsEmpty());
        Tumbrel.Engine.GameObject.Destroy(group.GameObject);
        Assert.True(cell.IsEmpty());
        // The cell keeps its reference to the destroyed tile, so ask IsEmpty before using _Grid.
        Assert.NotNull(cell._Grid);
    }

    [Fact]
    public void SettingATileOutsideTheFieldRegistersNothing()
    {
        using var f = TestField.Bare();
        var tile = f.Tile(f.Place(0, 0, 3));
        f.Gm.SetBoardWithGrid(-1, 0, tile);
        f.Gm.SetBoardWithGrid(0, 8, tile);
        // The tile still points to its old cell, so a refused call does not unregister it either.
        Assert.Same(f.Gm.GetBoard(0, 0), tile.board);
    }
}
