using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>Touch handling: a drag moves the group through the field in small steps with push-backs.</summary>
public sealed partial class GGroup : IPointerDownHandler, IPointerDragHandler, IPointerUpHandler
{
    private const int SubSteps = 50;

    private Vector3 TouchBeginMousePos;
    private Vector3 TouchBeginGridPos;
    private long TouchTime;
    private bool flag_canmove;

    private readonly List<PairGrid> _dragPairs = new();

    public void OnPointerDown(PointerEvent e) => TouchDown(e.WorldPosition with { Z = 0f });

    public void OnPointerDrag(PointerEvent e) => TouchDrag(e.WorldPosition with { Z = 0f });

    public void OnPointerUp(PointerEvent e) => TouchUp(e.WorldPosition with { Z = 0f });

    /// <summary>Touch down at <paramref name="mouse"/> (the pointer in world space, z 0).</summary>
    public void TouchDown(Vector3 mouse) => TouchDown(mouse, World.Current.Pointer.IsOverUi);

    /// <summary>
    /// Touch down by the field's cursor at <paramref name="at"/>: the same pick-up, but where the mouse happens to
    /// rest (over a button, say) is none of its business. True when the group was picked up.
    /// </summary>
    internal bool CursorDown(Vector3 at)
    {
        TouchDown(at, false);
        return flag_canmove;
    }

    /// <summary>Where the pointer must be for a drag event to want the group at <paramref name="local"/> (the drag's own sum, undone).</summary>
    internal Vector3 PointerFor(Vector3 local) => TouchBeginMousePos + (local - TouchBeginGridPos);

    /// <summary>Whether the current touch was accepted as a drag and is still held.</summary>
    internal bool IsHeld => flag_canmove && IsAlive();

    private void TouchDown(Vector3 mouse, bool overControl)
    {
        TouchBeginMousePos = mouse;
        TouchBeginGridPos = Transform.LocalPosition;
        TouchTime = VXHelper.GetDateTime();
        var gm = IGameManager.Field;
        var first = ListGrid[0];
        var guideAllows = first.board is not { } cell || gm.CanTouchByGuide(cell._row, cell._col);
        if (!HasValue20() && guideAllows && gm.CanTouchDragObject() && !overControl)
        {
            flag_Drag = true;
            flag_canmove = true;
            VXAudio.Instance?.Play("choose", false, 0.8f, 1f);
        }
        else
        {
            flag_canmove = false;
        }
    }

    /// <summary>One drag event with the pointer at <paramref name="mouse"/>.</summary>
    public void TouchDrag(Vector3 mouse)
    {
        if (!flag_canmove || !IsAlive())
        {
            return;
        }
        flag_Drag = true;
        var gm = IGameManager.Field;
        var wanted = TouchBeginGridPos + (mouse - TouchBeginMousePos);
        var delta = wanted - Transform.LocalPosition;
        var d = delta.Length();
        if (d >= gm.MaxMoveDistance)
        {
            d = gm.MaxMoveDistance;
        }
        var step = d > 0f ? Vector3.Normalize(delta) * (d / SubSteps) : Vector3.Zero;
        var pairs = _dragPairs;
        pairs.Clear();
        Span<CellIndex> cells = stackalloc CellIndex[4];
        for (var i = 0; i < SubSteps && pairs.Count == 0; i++)
        {
            var before = Transform.LocalPosition;
            Transform.LocalPosition += step;
            var correction = PushBack(gm, cells, pairs);
            Transform.LocalPosition += correction;
            if (pairs.Count == 0 && SameBits(Transform.LocalPosition, before))
            {
                // Pushed back to where the sub-step began: nothing on the field moves meanwhile, so every sub-step
                // left would start from here and end here again (a group held against a wall or a tile).
                break;
            }
        }
        var first = ListGrid[0];
        var fp = IGameManager.FieldPos(first);
        if (!first.IsSameBoard(gm.GetBoard(gm.NearestRow(fp.Y), gm.NearestCol(fp.X))))
        {
            foreach (var grid in ListGrid)
            {
                grid.UnInstallBoard();
            }
            foreach (var grid in ListGrid)
            {
                var p = IGameManager.FieldPos(grid);
                gm.SetBoardWithGrid(gm.NearestRow(p.Y), gm.NearestCol(p.X), grid);
            }
        }
        if (pairs.Count > 0)
        {
            // The merge may consume the first tile: the tutorial judges the column it merged in.
            var mergedCol = first.board is { } board ? board._col : -1;
            gm.MegreList(new List<PairGrid>(pairs));
            pairs.Clear();
            gm.CanMouseUpByGuide(mergedCol);
        }
        else
        {
            gm.UpdateMove();
        }
    }

    // The very same floats, a zero's sign included: only then is the next sub-step the same as the last.
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>
    /// The correction of one sub-step: walls and obstacles each propose a push, and on each axis the largest
    /// proposal wins. Equal resting tiles under a tile's nearest cell become merge pairs instead.
    /// </summary>
    private Vector3 PushBack(IGameManager gm, Span<CellIndex> cells, List<PairGrid> pairs)
    {
        float h = 0f, g = 0f;
        var first = gm.GetPos(0, 0);
        var last = gm.GetPos(gm.Row - 1, gm.Col - 1);
        foreach (var grid in ListGrid)
        {
            var p = IGameManager.FieldPos(grid);
            var n = gm.OverlappedCells(p, out var r0, out var c0, cells);
            for (var k = 0; k < n; k++)
            {
                var (row, col) = cells[k];
                if (col < 0)
                {
                    Widen(ref h, first.X - gm.GridInterval - p.X);
                }
                else if (col >= gm.Col)
                {
                    Widen(ref h, last.X + gm.GridInterval - p.X);
                }
                if (row < 0)
                {
                    Widen(ref g, first.Y + gm.GridInterval - p.Y);
                }
                else if (row >= gm.Row)
                {
                    Widen(ref g, last.Y - gm.GridInterval - p.Y);
                }
                var b = gm.GetBoard(row, col);
                if (b is null)
                {
                    continue;
                }
                var t = b.LiveGrid;
                if (t is not null)
                {
                    if (ReferenceEquals(t.group, this))
                    {
                        continue;
                    }
                    // Only a resting tile takes a dragged one: a moving tile's merge would cut its move short
                    // mid-cell, and a tile another tile is moving onto waits for that merge. Both stand in the
                    // way meanwhile, as does an equal tile outside the tutorial's target column.
                    if (t.IsSameValue(grid) && t.group is { flag_Falling: false } && !gm.IsMergeTarget(t) && gm.CanMegreByGuide(col))
                    {
                        if (row == r0 && col == c0)
                        {
                            pairs.Add(new PairGrid(t, grid));
                        }
                        continue;
                    }
                }
                else if (LastRowCol.Row == -1 || !gm.HasTopGroupFallingtoHere(b))
                {
                    continue;
                }
                var centre = b.Transform.LocalPosition;
                var dx = p.X - centre.X;
                var dy = p.Y - centre.Y;
                if (MathF.Abs(dx) > MathF.Abs(dy))
                {
                    // The left push keeps 0.01 more distance than the other three.
                    var target = dx > 0 ? centre.X + gm.GridWidth : centre.X - 0.01f - gm.GridWidth;
                    Widen(ref h, target - p.X);
                }
                else
                {
                    var target = dy > 0 ? centre.Y + gm.GridWidth : centre.Y - gm.GridWidth;
                    Widen(ref g, target - p.Y);
                }
            }
        }
        return new Vector3(h, g, 0f);

        static void Widen(ref float current, float candidate)
        {
            if (MathF.Abs(candidate) > MathF.Abs(current))
            {
                current = candidate;
            }
        }
    }

    /// <summary>Release with the pointer at <paramref name="mouse"/>: a tap on a full tool uses it, else the group snaps.</summary>
    public void TouchUp(Vector3 mouse)
    {
        if (!flag_canmove || !IsAlive())
        {
            return;
        }
        flag_canmove = false;
        var gm = IGameManager.Field;
        if (!gm.CanMouseUpByGuide(this))
        {
            gm.BackPos(this);
            return;
        }
        var moved = mouse - TouchBeginMousePos;
        // Times are whole Unix seconds: a tap is a release in the same wall-clock second as its press, however short.
        var tap = moved.LengthSquared() < 0.01f && VXHelper.GetDateTime() - TouchTime <= 0;
        if (tap && IsSingleGrid() && ListGrid[0].IsFullTool())
        {
            ListGrid[0].UseTool();
            return;
        }
        Attach(true, () =>
        {
            if (!flag_Falling)
            {
                IGameManager.Field.AfterFallingDetect(this);
            }
        });
    }
}
