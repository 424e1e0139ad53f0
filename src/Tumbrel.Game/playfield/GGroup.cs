using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// A rigid group of tiles under the group parent. Its origin is the centre of its first tile, which sits at
/// local position 0; <see cref="Attach"/> relies on that.
/// </summary>
public sealed partial class GGroup : Component
{
    public List<Grid> ListGrid = new();

    /// <summary>Moving under an animation (fall, snap, slide, rise).</summary>
    public bool flag_Falling;

    private bool _drag;

    /// <summary>The player holds the group. The controller hears of every hold, so gravity knows its floors without visiting every group.</summary>
    public bool flag_Drag
    {
        get => _drag;
        set
        {
            _drag = value;
            if (value && IGameManager.ShareInstance is { } gm)
            {
                gm.NoteHeld(this);
            }
        }
    }

    private RowCol LastRowCol = new(-1, -1);
    private Sequence? MovingSequence;

    /// <summary>Where the running move ends (a local position under the group parent); read while <see cref="flag_Falling"/> is set.</summary>
    internal Vector3 MoveTarget { get; private set; }


    public void AddGroup(Grid grid)
    {
        grid.Transform.SetParent(Transform, true);
        ListGrid.Add(grid);
        grid.group = this;
    }

    public void InitGroupWithGrid(List<Grid> lGrids)
    {
        foreach (var grid in lGrids)
        {
            AddGroup(grid);
        }
    }

    public void InitGroupWithSingleGrid(int v)
    {
        var template = IGameManager.Field.GridTemplate
            ?? throw new InvalidOperationException("no tile can be placed: the tile template " + TileTemplate.Path + " did not load");
        var tile = GameObject.Instantiate(template, Transform);
        tile.Transform.LocalPosition = Vector3.Zero;
        tile.Transform.LocalScale = Vector3.One;
        tile.SetActive(true);
        var grid = tile.GetComponent<Grid>()!;
        ListGrid.Add(grid);
        grid.InitGridWithValue(v, this);
    }

    public bool IsSingleGrid() => ListGrid.Count == 1;

    public bool HasValue20() => ListGrid.Count == 1 && ListGrid[0].Value == 20;

    public bool HasHorizontallink()
    {
        if (ListGrid.Count <= 1)
        {
            return false;
        }
        for (var i = 0; i < ListGrid.Count; i++)
        {
            for (var j = i + 1; j < ListGrid.Count; j++)
            {
                if (MathF.Abs(ListGrid[i].Transform.LocalPosition.Y - ListGrid[j].Transform.LocalPosition.Y) < 0.01f)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Links every side-by-side and stacked pair of tiles and redraws the joins.</summary>
    public void ConnectAllGrid()
    {
        var limit = IGameManager.Field.IntervalGrid + 0.02f;
        for (var i = 0; i < ListGrid.Count; i++)
        {
            for (var j = i + 1; j < ListGrid.Count; j++)
            {
                var a = ListGrid[i];
                var b = ListGrid[j];
                var d = a.Transform.LocalPosition - b.Transform.LocalPosition;
                var dx = MathF.Abs(d.X);
                var dy = MathF.Abs(d.Y);
                if ((dx <= 0.01f && dy <= limit) || (dy <= 0.01f && dx <= limit))
                {
                    a.AddConnect(b);
                    b.AddConnect(a);
                }
            }
        }
        foreach (var grid in ListGrid)
        {
            grid.ReflashConnect();
        }
    }

    /// <summary>
    /// One tile per column the group occupies: the lowest (<paramref name="top"/> = 0) or the highest (1).
    /// A replaced tile's successor moves to the end of the list. Tiles without a cell are left out.
    /// </summary>
    public List<Grid> FindGrid(int top)
    {
        var result = new List<Grid>(ListGrid.Count);
        FindGrid(top, result);
        return result;
    }

    internal void FindGrid(int top, List<Grid> result)
    {
        result.Clear();
        foreach (var grid in ListGrid)
        {
            if (grid.board is not { } cell)
            {
                continue;
            }
            var found = -1;
            for (var i = 0; i < result.Count; i++)
            {
                if (result[i].board!._col == cell._col)
                {
                    found = i;
                    break;
                }
            }
            if (found < 0)
            {
                result.Add(grid);
                continue;
            }
            var stored = result[found].board!._row;
            if ((top == 0 && cell._row > stored) || (top == 1 && cell._row < stored))
            {
                result.RemoveAt(found);
                result.Add(grid);
            }
        }
    }

    /// <summary>Registers each tile in its nearest cell; a tile over the edge registers nowhere.</summary>
    public void MatchBoard()
    {
        var gm = IGameManager.Field;
        foreach (var grid in ListGrid)
        {
            grid.UnInstallBoard();
        }
        for (var i = 0; i < ListGrid.Count; i++)
        {
            var grid = ListGrid[i];
            var p = IGameManager.FieldPos(grid);
            var row = gm.NearestRow(p.Y);
            var col = gm.NearestCol(p.X);
            gm.SetBoardWithGrid(row, col, grid);
            if (i == 0)
            {
                LastRowCol = new RowCol(row, col);
            }
        }
    }

    /// <summary>
    /// The group's one movement: a new call kills the running one (its callback is dropped). A move shorter
    /// than 0.001 lands at once and calls back synchronously.
    /// </summary>
    public void MoveOffset(Vector3 f, float t, bool clearFlagMegre, CallBackFunction? callBack, Ease ease, float delay)
    {
        MovingSequence?.Kill();
        MovingSequence = null;
        if (clearFlagMegre)
        {
            foreach (var grid in ListGrid)
            {
                grid.flag_Megre = false;
            }
        }
        if (Vector3.Distance(Transform.LocalPosition, f) <= 0.001f)
        {
            Transform.LocalPosition = f;
            flag_Falling = false;
            flag_Drag = false;
            MatchBoard();
            callBack?.Invoke();
            return;
        }
        flag_Falling = true;
        MoveTarget = f;
        IGameManager.ShareInstance?.NoteMoving(this);
        MovingSequence = World.Current.Tweens.Sequence()
            .AppendInterval(delay)
            .Append(Transform.LocalMoveTo(f, t).SetEase(ease))
            .AppendCallback(() =>
            {
                MovingSequence = null;
                flag_Drag = false;
                flag_Falling = false;
                MatchBoard();
                callBack?.Invoke();
            })
            .SetTarget(Transform);
    }

    /// <summary>Snaps the group to the cell nearest its first tile over 0.15 s; the cells are claimed at once.</summary>
    public float Attach(bool UpdateMove, CallBackFunction? callBackFunction)
    {
        var gm = IGameManager.Field;
        var p = IGameManager.FieldPos(ListGrid[0]);
        var target = gm.GetPos(gm.NearestRow(p.Y), gm.NearestCol(p.X));
        MoveOffset(target, 0.15f, false, () =>
        {
            if (UpdateMove)
            {
                gm.UpdateMove();
            }
            callBackFunction?.Invoke();
        }, Ease.Linear, 0f);
        MatchBoard();
        return 0.15f;
    }
}
