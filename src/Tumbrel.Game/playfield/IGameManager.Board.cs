using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

public sealed partial class IGameManager
{
    public int Row = 6;
    public int Col = 8;

    /// <summary>Vertical offset of the field's centre line.</summary>
    public float OffsetStartY;

    /// <summary>Gap between two neighbouring cells; also the overlap tolerance of <see cref="GetRowColByPos"/>.</summary>
    public float GridInterval = 0.15f;

    /// <summary>Side of a cell and of a tile.</summary>
    public float GridWidth = 0.9f;

    /// <summary>Cell pitch, <see cref="GridWidth"/> + <see cref="GridInterval"/>.</summary>
    public float IntervalGrid = 1.05f;

    private float StartX;
    private float StartY;

    /// <summary>Template of one cell object (with its <see cref="Board"/> component).</summary>
    public GameObject BoardTemplate = null!;
    public Transform BoardParent = null!;
    public Transform GroupParent = null!;
    public Transform BoardLightImageParent = null!;

    private Board[,] BoardMatrix = new Board[0, 0];

    // The tile of every cell, packed: gravity reads the whole field each step, and this keeps it from
    // visiting every cell object to do so.
    private Grid?[,] _cellTiles = new Grid?[0, 0];

    // Whether each cell's tile was alive when the world's destroyed count was _cellLiveAsOf. A big field's
    // tiles lie far apart in memory; while nothing was destroyed, a gravity step reads this instead of them.
    private bool[,] _cellLive = new bool[0, 0];
    private long _cellLiveAsOf = -1;

    internal void CellTileChanged(int row, int col, Grid? grid)
    {
        _cellTiles[row, col] = grid;
        _cellLive[row, col] = grid is not null && grid.IsAlive();
    }

    public void SpawnBoard()
    {
        BoardMatrix = new Board[Row, Col];
        _cellTiles = new Grid?[Row, Col];
        _cellLive = new bool[Row, Col];
        _cellLiveAsOf = -1;
        IntervalGrid = GridWidth + GridInterval;
        StartX = -(IntervalGrid * (Col - 1)) / 2f;
        StartY = OffsetStartY + IntervalGrid * (Row - 1) / 2f;
        for (var row = 0; row < Row; row++)
        {
            for (var col = 0; col < Col; col++)
            {
                var cell = GameObject.Instantiate(BoardTemplate, BoardParent);
                cell.Name = $"Board{row}_{col}";
                cell.Transform.LocalScale = Vector3.One;
                cell.SetActive(true);
                cell.Transform.LocalPosition = GetPos(row, col);
                var board = cell.GetComponent<Board>()!;
                board.initBoard(row, col);
                board.Owner = this;
                BoardMatrix[row, col] = board;
            }
        }
    }

    /// <summary>Centre of cell (row, col) in field space; indices outside the field extrapolate.</summary>
    public Vector3 GetPos(int row, int col) => new(StartX + IntervalGrid * col, StartY - IntervalGrid * row, 0f);

    /// <summary>
    /// Nearest cell of <paramref name="pos"/> in <paramref name="row"/>/<paramref name="col"/>, and every cell a
    /// tile centred there overlaps by more than the gap, rows outer and columns inner, both increasing.
    /// </summary>
    public List<RowCol> GetRowColByPos(Vector3 pos, out int row, out int col)
    {
        Span<CellIndex> cells = stackalloc CellIndex[4];
        var n = OverlappedCells(pos, out row, out col, cells);
        var list = new List<RowCol>(n);
        for (var i = 0; i < n; i++)
        {
            list.Add(new RowCol(cells[i].Row, cells[i].Col));
        }
        return list;
    }

    /// <summary>The allocation-free core of <see cref="GetRowColByPos"/>; returns how many cells were written.</summary>
    internal int OverlappedCells(Vector3 pos, out int row, out int col, Span<CellIndex> cells)
    {
        row = NearestRow(pos.Y);
        col = NearestCol(pos.X);
        var centre = GetPos(row, col);
        int c0 = col, c1 = col, r0 = row, r1 = row;
        var dx = centre.X - pos.X;
        if (dx > GridInterval)
        {
            c0 = col - 1;
        }
        else if (dx < -GridInterval)
        {
            c1 = col + 1;
        }
        var dy = centre.Y - pos.Y;
        if (dy > GridInterval)
        {
            r1 = row + 1;
        }
        else if (dy < -GridInterval)
        {
            r0 = row - 1;
        }
        var n = 0;
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                cells[n++] = new CellIndex(r, c);
            }
        }
        return n;
    }

    // Each cell's area reaches half a tile left of and above its centre, and the gap belongs to it on the
    // right and below: the offset is GridWidth / 2 on purpose, not half a pitch.
    internal int NearestCol(float x) => (int)MathF.Floor((x - StartX + GridWidth / 2f) / IntervalGrid);

    internal int NearestRow(float y) => (int)MathF.Floor((StartY + GridWidth / 2f - y) / IntervalGrid);

    /// <summary>The cell, or null outside the field (a wall or the floor).</summary>
    public Board? GetBoard(int row, int col) =>
        row < 0 || col < 0 || row >= BoardMatrix.GetLength(0) || col >= BoardMatrix.GetLength(1) ? null : BoardMatrix[row, col];

    public void SetBoardWithGrid(int row, int col, Grid? grid) => GetBoard(row, col)?.SetGrid(grid);

    /// <summary>The live tile resting in (row, col), or null for an empty cell or a cell outside the field.</summary>
    internal Grid? TileAt(int row, int col) => GetBoard(row, col)?.LiveGrid;
}

/// <summary>A cell index pair without allocation, for the hot paths of dragging and gravity.</summary>
internal readonly record struct CellIndex(int Row, int Col);
