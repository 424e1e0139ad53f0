using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

public sealed partial class IGameManager
{
    private int[,] _drop = new int[0, 0];
    private int[] _counts = [];
    private readonly HashSet<GGroup> _handled = new();
    private readonly List<Grid> _columnTiles = new();
    private readonly HashSet<int> _seenValues = new();
    private readonly HashSet<ToolType> _seenTools = new();

    // Every tile that got a merge mark and every group that was picked up since the last gravity step that
    // looked at them; entries that lost their mark or hold (or are gone) are dropped there. Both stay tiny, so
    // a step over a big field visits the groups only when a mark is out there.
    private readonly HashSet<Grid> _marked = new();
    private readonly List<GGroup> _held = new();

    // The groups that stand still as floors in the running gravity step: the held ones and those a moving tile
    // is about to merge with.
    private readonly List<GGroup> _floors = new();

    // Every tile a moving tile is on its way to merge with (the end of a merge slide, or of a landing's last
    // pitch), with the group that moves there. Such a tile waits for that one merge where it is: it does not
    // slide away itself, and its group neither falls nor moves down for a landing merge (the merge would land
    // in a moving tile and cut its move short mid-cell: two tiles in one cell), so it is a floor for what
    // stands on it. It takes no second slide, landing or drag merge either: equal tiles merge in pairs, never
    // three into one. An entry ends when its mover is gone (merged) or at rest (its move was replaced).
    private readonly List<(Grid Target, GGroup Mover)> _mergeTargets = new();

    internal void NoteMergeMark(Grid grid) => _marked.Add(grid);

    /// <summary>A group moving onto <paramref name="tile"/> merges with it when its move ends.</summary>
    internal void NoteMergeTarget(Grid tile, GGroup mover) => _mergeTargets.Add((tile, mover));

    /// <summary>A moving tile is on its way to merge with <paramref name="tile"/>.</summary>
    internal bool IsMergeTarget(Grid tile)
    {
        PruneMergeTargets();
        foreach (var (target, _) in _mergeTargets)
        {
            if (ReferenceEquals(target, tile))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A moving tile is on its way to merge with one of <paramref name="group"/>'s tiles: the group stays where it is.</summary>
    internal bool HoldsMergeTarget(GGroup group)
    {
        PruneMergeTargets();
        foreach (var (target, _) in _mergeTargets)
        {
            if (ReferenceEquals(target.group, group))
            {
                return true;
            }
        }
        return false;
    }

    private void PruneMergeTargets() => _mergeTargets.RemoveAll(static e => !e.Mover.IsAlive() || !e.Mover.flag_Falling);

    // The groups whose move was started and may still run: a gravity step looks at a tile's group only while
    // one of them moves, so a still field's scan never reads the groups behind its tiles.
    private readonly List<GGroup> _moving = new();

    internal void NoteMoving(GGroup group)
    {
        if (!_moving.Contains(group))
        {
            _moving.Add(group);
        }
    }

    internal void NoteHeld(GGroup group)
    {
        if (!_held.Contains(group))
        {
            _held.Add(group);
        }
    }

    /// <summary>
    /// One gravity step: every free group falls by its smallest free drop, every freshly merged tile slides into
    /// an equal neighbour. True when at least one group started to fall.
    /// </summary>
    public bool UpdateMove()
    {
        var rows = BoardMatrix.GetLength(0);
        var cols = BoardMatrix.GetLength(1);
        if (_drop.GetLength(0) != rows || _drop.GetLength(1) != cols)
        {
            _drop = new int[rows, cols];
        }
        var drop = _drop;
        CountFreeDrops(drop, rows, cols);
        var fell = StartFalls(drop, rows, cols);
        StartMergeSlides();
        // With no pair left that could ever merge, the spawner brings the next row without waiting. The field
        // is only searched while the spawner still waits for a merge.
        if (spawnGroupScript is { flag_MegrePair: true } spawner && !AnyMergePossible())
        {
            spawner.flag_MegrePair = false;
        }
        return fell;
    }

    // A held group is a floor, and so is a group a moving tile is about to merge with; a moving group still
    // holds its old cells, and the tiles above it can fall as far as it still goes. Rows outer, so the cells
    // are read in the order they lie in memory. A still field is read from the packed cells alone: a tile
    // is visited only to see whether it died since the last step (and then every tile is), whether it is
    // a floor over a gap (over none it leaves the count at 0 as any tile does, unless a group moves: a
    // floor is never counted as a mover), or while a group moves.
    private void CountFreeDrops(int[,] drop, int rows, int cols)
    {
        CollectFloors();
        if (_counts.Length != cols)
        {
            _counts = new int[cols];
        }
        var count = _counts;
        Array.Clear(count);
        var cells = _cellTiles;
        var live = _cellLive;
        var destroyed = GameObject.World.DestroyedCount;
        var relive = destroyed != _cellLiveAsOf;
        var floors = _floors.Count > 0;
        _moving.RemoveAll(static g => !g.flag_Falling || !g.IsAlive());
        var moving = _moving.Count > 0;
        for (var r = rows - 1; r >= 0; r--)
        {
            for (var c = 0; c < cols; c++)
            {
                drop[r, c] = count[c];
                if (relive)
                {
                    live[r, c] = cells[r, c] is { } t && t.IsAlive();
                }
                if (!live[r, c])
                {
                    count[c]++;
                    continue;
                }
                var tile = cells[r, c]!;
                if (floors && (count[c] != 0 || moving) && tile.group is { } g && IsFloor(g))
                {
                    count[c] = 0;
                }
                else if (moving && tile.group is { flag_Falling: true } mover)
                {
                    count[c] = RowsLeftToFall(tile, mover, r, c);
                }
            }
        }
        _cellLiveAsOf = destroyed;
    }

    // A group that was already moving when this step began ends where its move ends, which need not fill the
    // gaps below it: a wide group falls only as far as its shortest column allows, and a snap or a landing's
    // last pitch stops short of them. Counting every gap would drop what stands above into the cell the group
    // is about to take. A tile leaving its column, or rising, leaves no room yet.
    private int RowsLeftToFall(Grid tile, GGroup moving, int row, int col)
    {
        var end = moving.MoveTarget + (FieldPos(tile) - moving.Transform.LocalPosition);
        return NearestCol(end.X) == col ? Math.Max(0, NearestRow(end.Y) - row) : 0;
    }

    private void CollectFloors()
    {
        _held.RemoveAll(static g => !g.flag_Drag || !g.IsAlive());
        _floors.Clear();
        _floors.AddRange(_held);
        if (_mergeTargets.Count == 0)
        {
            return;
        }
        PruneMergeTargets();
        foreach (var (target, _) in _mergeTargets)
        {
            if (target.group is { } g && !_floors.Contains(g))
            {
                _floors.Add(g);
            }
        }
    }

    private bool IsFloor(GGroup group)
    {
        foreach (var floor in _floors)
        {
            if (ReferenceEquals(floor, group))
            {
                return true;
            }
        }
        return false;
    }

    // Upwards from the bottom row, so stacked groups land on each other in one call: everything above a
    // handled group can fall only as far as that group leaves free.
    private bool StartFalls(int[,] drop, int rows, int cols)
    {
        var fell = false;
        _handled.Clear();
        for (var r = rows - 1; r >= 0; r--)
        {
            for (var c = 0; c < cols; c++)
            {
                if (drop[r, c] == 0 || BoardMatrix[r, c].LiveGrid is not { } tile || !Exists(tile.group))
                {
                    continue;
                }
                var g = tile.group!;
                if (g.flag_Drag || g.flag_Falling || (_floors.Count > 0 && IsFloor(g)) || !_handled.Add(g))
                {
                    continue;
                }
                g.FindGrid(0, _columnTiles);
                var min = _columnTiles.Count == 0 ? 0 : 100;
                foreach (var low in _columnTiles)
                {
                    min = Math.Min(min, drop[low.board!._row, low.board._col]);
                }
                g.FindGrid(1, _columnTiles);
                foreach (var high in _columnTiles)
                {
                    var tr = high.board!._row;
                    var tc = high.board._col;
                    var free = drop[tr, tc];
                    if (free == min)
                    {
                        // Counts are never negative, so lowering what lies above by nothing leaves it as it is.
                        continue;
                    }
                    drop[tr, tc] = min;
                    for (var j = tr - 1; j >= 0; j--)
                    {
                        drop[j, tc] = Math.Max(0, drop[j, tc] + min - free);
                    }
                }
                if (min != 0)
                {
                    g.flag_Falling = true;
                    fell = true;
                    var group = g;
                    g.MoveOffset(g.Transform.LocalPosition - new Vector3(0f, IntervalGrid * min, 0f),
                        IntervalGrid * min / MoveSpeed, true, () => AfterFallingDetect(group), Ease.Linear, 0f);
                }
            }
        }
        return fell;
    }

    // A freshly merged tile looks below, above, left, then right for an equal resting neighbour to merge into.
    // A tile that another tile is moving onto stays put and loses its mark; the merge marks it again.
    private void StartMergeSlides()
    {
        _marked.RemoveWhere(static t => !t.flag_Megre || !t.IsAlive());
        if (_marked.Count == 0)
        {
            return;
        }
        var count = ListGroup.Count;
        for (var gi = 0; gi < count && gi < ListGroup.Count; gi++)
        {
            var g = ListGroup[gi];
            if (!Exists(g))
            {
                continue;
            }
            for (var ti = 0; ti < g.ListGrid.Count; ti++)
            {
                var t = g.ListGrid[ti];
                if (!t.flag_Megre)
                {
                    continue;
                }
                if (!TrySlide(g, t))
                {
                    t.flag_Megre = false;
                }
            }
        }
    }

    private bool TrySlide(GGroup g, Grid t)
    {
        if (t.board is not { } cell || IsMergeTarget(t))
        {
            return false;
        }
        Span<(int Dr, int Dc)> order = [(1, 0), (-1, 0), (0, -1), (0, 1)];
        foreach (var (dr, dc) in order)
        {
            var n = TileAt(cell._row + dr, cell._col + dc);
            if (n is null || !Exists(n.group) || ReferenceEquals(n.group, g) || n.group!.flag_Falling ||
                n.gridType == GridType.Card || !n.IsSameValue(t) || IsMergeTarget(n))
            {
                continue;
            }
            var pitch = new Vector3(dc * IntervalGrid, -dr * IntervalGrid, 0f);
            var target = n;
            g.MoveOffset(g.Transform.LocalPosition + pitch, IntervalGrid / MoveSpeed, true,
                () => MegreGrid(target, t), Ease.Linear, 0f);
            NoteMergeTarget(target, g);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Could any two tiles on the field still merge: the same answer as comparing every tile with every tile
    /// before it by <see cref="Grid.IsSameValue"/>, in one pass (a card matches any value tile, tools match by
    /// type, value tiles by value).
    /// </summary>
    public bool AnyMergePossible()
    {
        _seenValues.Clear();
        _seenTools.Clear();
        bool hasCard = false, hasValue = false;
        foreach (var t in LiveTiles())
        {
            switch (t.gridType)
            {
                case GridType.Value:
                    if (hasCard || !_seenValues.Add(t.Value))
                    {
                        return true;
                    }
                    hasValue = true;
                    break;
                case GridType.Card:
                    if (hasValue)
                    {
                        return true;
                    }
                    hasCard = true;
                    break;
                case GridType.Tool:
                    if (!_seenTools.Add(t.WidgetTool?.toolType ?? ToolType.None))
                    {
                        return true;
                    }
                    break;
            }
        }
        return false;
    }
}
