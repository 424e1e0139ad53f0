using Tumbrel.Engine;

namespace Tumbrel;

public sealed partial class IGameManager
{
    /// <summary>Every group on the field, in the order they were added.</summary>
    public List<GGroup> ListGroup = new();

    /// <summary>The longest distance a group is moved per drag event.</summary>
    public float MaxMoveDistance = 2f;

    /// <summary>Fall and slide speed in field units per second.</summary>
    public float MoveSpeed;

    /// <summary>Template of one tile (with its <see cref="Grid"/> component and pictures); null when the
    /// package had no usable one, and then no tile can be placed.</summary>
    public GameObject? GridTemplate;

    /// <summary>A row is rising.</summary>
    public bool flag_SpawnGroup;

    /// <summary>The level has been won.</summary>
    public bool flag_LevelWin;

    /// <summary>A reward box is opening.</summary>
    public bool flag_BoxAnimation;

    /// <summary>The value-20 celebration runs.</summary>
    public bool flag_20;

    public void AddGroup(GGroup group) => ListGroup.Add(group);

    /// <summary>The field is busy: some group is moving (falling, sliding, snapping, rising) or held by the player.</summary>
    public bool IsFieldBusy()
    {
        foreach (var group in ListGroup)
        {
            if (Exists(group) && (group.flag_Falling || group.flag_Drag))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Every live tile of the field: groups in <see cref="ListGroup"/> order, each group's tiles in list order.</summary>
    public LiveTileWalk LiveTiles() => new(ListGroup);

    /// <summary>Every live tile of <paramref name="groups"/>, in the same order as <see cref="LiveTiles()"/>.</summary>
    public static LiveTileWalk LiveTiles(List<GGroup> groups) => new(groups);

    // A merge chain is still running: the first tile of some group has just merged and waits for its slide.
    private bool HasFreshMerge()
    {
        foreach (var group in ListGroup)
        {
            if (Exists(group) && group.ListGrid.Count > 0 && group.ListGrid[0].flag_Megre)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The drag gate: may the player pick up a group now.</summary>
    public bool CanTouchDragObject()
    {
        if (flag_SpawnGroup || flag_LevelWin || flag_BoxAnimation || flag_20 || IsFieldBusy() || HasFreshMerge())
        {
            return false;
        }
        return World.Current.Clock.TimeScale >= 1f;
    }

    /// <summary>
    /// A falling tile is on its way into <paramref name="board"/>: the nearest tile above it in its column
    /// belongs to a falling group. A falling group keeps its old cells until it lands, so the cells between
    /// it and its landing place look empty; looking past them keeps a dragged tile from taking a cell a
    /// fall is about to fill (two tiles would end up in one cell).
    /// </summary>
    public bool HasTopGroupFallingtoHere(Board board)
    {
        for (var row = board._row - 1; row >= 0; row--)
        {
            if (TileAt(row, board._col) is { } above)
            {
                return Exists(above.group) && above.group!.flag_Falling;
            }
        }
        return false;
    }
}

/// <summary>
/// A walk over the live tiles of a list of groups without allocation: groups that are gone and tiles that are
/// gone are passed over. The list may change during the walk; the walk reads it by index as it goes.
/// </summary>
public readonly struct LiveTileWalk
{
    private readonly List<GGroup> _groups;

    internal LiveTileWalk(List<GGroup> groups) => _groups = groups;

    public Enumerator GetEnumerator() => new(_groups);

    public struct Enumerator
    {
        private readonly List<GGroup> _groups;
        private int _group;
        private int _tile;

        internal Enumerator(List<GGroup> groups)
        {
            _groups = groups;
            _group = 0;
            _tile = -1;
            Current = null!;
        }

        public Grid Current { get; private set; }

        public bool MoveNext()
        {
            while (_group < _groups.Count)
            {
                var group = _groups[_group];
                if (group.IsAlive())
                {
                    var tiles = group.ListGrid;
                    while (++_tile < tiles.Count)
                    {
                        if (tiles[_tile].IsAlive())
                        {
                            Current = tiles[_tile];
                            return true;
                        }
                    }
                }
                _group++;
                _tile = -1;
            }
            return false;
        }
    }
}
