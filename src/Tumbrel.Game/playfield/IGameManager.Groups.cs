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

    /// <summary>The drag gate: may the player pick up a group now.</summary>
    public bool CanTouchDragObject()
    {
        if (flag_SpawnGroup || flag_LevelWin || flag_BoxAnimation || flag_20)
        {
            return false;
        }
        foreach (var group in ListGroup)
        {
            if (!Exists(group))
            {
                continue;
            }
            if (group.flag_Falling || group.flag_Drag)
            {
                return false;
            }
            if (group.ListGrid.Count > 0 && group.ListGrid[0].flag_Megre)
            {
                return false;
            }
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
