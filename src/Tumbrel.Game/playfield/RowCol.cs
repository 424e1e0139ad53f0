namespace Tumbrel;

/// <summary>A cell index pair; indices may lie outside the field, callers check them.</summary>
public sealed class RowCol
{
    public int Row;
    public int Col;

    /// <summary>(0, 0); scene data fills the fields.</summary>
    public RowCol()
    {
    }

    public RowCol(int v, int c)
    {
        Row = v;
        Col = c;
    }

    public override string ToString() => $"({Row}, {Col})";
}

/// <summary>Two tiles about to merge: <see cref="g1"/> rests and survives, <see cref="g2"/> arrives and is consumed.</summary>
public sealed class PairGrid
{
    public Grid g1;
    public Grid g2;

    public PairGrid(Grid grid1, Grid grid2)
    {
        g1 = grid1;
        g2 = grid2;
    }
}
