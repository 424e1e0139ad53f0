using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

public sealed partial class IGameManager
{
    private readonly List<Grid> _landingTiles = new();

    /// <summary>
    /// Merges a group that has just come to rest with the tiles below it. Every lowest tile that stands on a
    /// tile must match it: one mismatch, one card, or one tile on the floor cancels all merges. A group that
    /// cannot merge yet, because a tile involved is held, moving or in the middle of a merge, looks again 0.2 s
    /// later.
    /// </summary>
    public void AfterFallingDetect(GGroup group)
    {
        // A held group lands when it is let go; a moving one when its move ends.
        if (!Exists(group) || group.flag_Falling || group.flag_Drag)
        {
            return;
        }
        if (HoldsMergeTarget(group))
        {
            LandAgainLater(group);
            return;
        }
        List<PairGrid>? pairs = null;
        group.FindGrid(0, _landingTiles);
        foreach (var t in _landingTiles)
        {
            if (t.gridType == GridType.Card)
            {
                return;
            }
            if (t.board is not { } cell)
            {
                continue;
            }
            var below = GetBoard(cell._row + 1, cell._col);
            if (below is null)
            {
                return;
            }
            if (below.LiveGrid is not { } b)
            {
                continue;
            }
            // The merge moves the whole group one pitch down, so every tile below must take its tile now. One
            // held, moving, just merged or awaiting another merge cannot yet (the two would end in one cell),
            // nor can any tile below one that has just merged: the group waits and looks again.
            if (t.flag_Megre || b.flag_Megre || IsMergeTarget(b) || !Exists(b.group) || b.group!.flag_Drag || b.group.flag_Falling)
            {
                LandAgainLater(group);
                return;
            }
            if (b.gridType == GridType.Card || !b.IsSameValue(t))
            {
                return;
            }
            (pairs ??= new List<PairGrid>()).Add(new PairGrid(b, t));
        }
        if (pairs is null)
        {
            return;
        }
        VXDetail.Write(" AfterFallingDetect Merge");
        group.MoveOffset(group.Transform.LocalPosition - new Vector3(0f, IntervalGrid, 0f), IntervalGrid / MoveSpeed, true,
            () => MegreList(pairs), Ease.Linear, 0f);
        foreach (var pair in pairs)
        {
            NoteMergeTarget(pair.g1, group);
        }
    }

    private void LandAgainLater(GGroup group) => AfterDelay(0.2f, () => AfterFallingDetect(group));

    /// <summary>Carries out the merges, snaps the pieces, and runs gravity 0.2 s later (at once when there are none).</summary>
    public void MegreList(List<PairGrid> ListPairGrid)
    {
        if (ListPairGrid.Count == 0)
        {
            UpdateMove();
            return;
        }
        var pieces = new List<GGroup>();
        foreach (var pair in ListPairGrid)
        {
            if (!pair.g1.IsAlive() || !pair.g2.IsAlive() || ReferenceEquals(pair.g1, pair.g2) ||
                !Exists(pair.g1.group) || !Exists(pair.g2.group))
            {
                continue;
            }
            pieces.AddRange(Megre(pair.g1, pair.g2));
        }
        foreach (var piece in pieces)
        {
            if (!Exists(piece) || piece.flag_Drag || piece.flag_Falling)
            {
                continue;
            }
            var p = piece;
            piece.Attach(false, () =>
            {
                if (!p.flag_Falling)
                {
                    AfterFallingDetect(p);
                }
            });
        }
        AfterDelay(0.2f, () => UpdateMove());
    }

    /// <summary>One merge: <paramref name="g1"/> survives with the new value, <paramref name="g2"/> is consumed.</summary>
    public List<GGroup> Megre(Grid g1, Grid g2)
    {
        var result = new List<GGroup>();
        if (Split(g1.group!, g1) is { } l1)
        {
            result.AddRange(l1);
        }
        var consumedGroup = default(GGroup);
        if (Split(g2.group!, g2) is { } l2)
        {
            consumedGroup = g2.group;
            l2.Remove(g2.group!);
            result.AddRange(l2);
        }
        g1.AddValue(g2);
        ListGroup.Remove(consumedGroup ?? g2.group!);
        if (g2.board is { } cell)
        {
            cell.SetGrid(g1);
        }
        g2.MegreEffect(true);
        VXAudio.Instance?.Play("megre", false, 0.7f, 1f);
        return result;
    }

    /// <summary>The merge at the end of a slide.</summary>
    public void MegreGrid(Grid g1, Grid g2)
    {
        if (!g1.IsAlive() || !g2.IsAlive() || !Exists(g1.group) || !Exists(g2.group))
        {
            AfterDelay(0.2f, () => UpdateMove());
            return;
        }
        foreach (var piece in Megre(g1, g2))
        {
            // && on purpose, where MegreList has ||: after a slide every piece snaps, a moving one too (its move
            // ends where it stands); only a group the player holds while it moves is left to the player.
            if (Exists(piece) && !(piece.flag_Drag && piece.flag_Falling))
            {
                piece.Attach(false, null);
            }
        }
        AfterDelay(0.2f, () => UpdateMove());
    }

    /// <summary>
    /// Takes <paramref name="grid"/> out of its group and rebuilds the rest as one group per linked piece.
    /// Returns every resulting group (grid alone in one of them), or null when grid is not in the group.
    /// </summary>
    public List<GGroup>? Split(GGroup group, Grid grid)
    {
        group.flag_Drag = false;
        if (!group.ListGrid.Contains(grid))
        {
            return null;
        }
        if (group.ListGrid.Count == 1)
        {
            return new List<GGroup> { group };
        }
        grid.RemoveAllConnect();
        foreach (var t in group.ListGrid)
        {
            t.RemoveConnect(grid);
        }
        var result = new List<GGroup>();
        foreach (var piece in FindPieces(group.ListGrid))
        {
            var node = new GameObject("Group", GroupParent);
            node.Transform.LocalScale = Vector3.One;
            node.Transform.Position = piece[0].Transform.Position;
            var newGroup = node.AddComponent<GGroup>();
            newGroup.InitGroupWithGrid(piece);
            result.Add(newGroup);
            ListGroup.Add(newGroup);
        }
        RemoveGroup(group);
        DetectBox();
        return result;
    }

    // The connected parts of the link graph, walked from the last tile to the first; each piece in the
    // order its tiles were reached, so the tile that started it comes first.
    private static List<List<Grid>> FindPieces(List<Grid> tiles)
    {
        // Past any group a field holds: the cap only stops a broken link list from growing a piece without end.
        const int guard = 101;
        var placed = new HashSet<Grid>();
        var pieces = new List<List<Grid>>();
        var queue = new Queue<Grid>();
        for (var i = tiles.Count - 1; i >= 0; i--)
        {
            if (placed.Contains(tiles[i]))
            {
                continue;
            }
            var piece = new List<Grid>();
            queue.Clear();
            queue.Enqueue(tiles[i]);
            while (queue.Count > 0 && piece.Count < guard)
            {
                var t = queue.Dequeue();
                if (!placed.Add(t))
                {
                    continue;
                }
                piece.Add(t);
                foreach (var linked in t.ListConnectGrid)
                {
                    queue.Enqueue(linked);
                }
            }
            pieces.Add(piece);
        }
        return pieces;
    }

    /// <summary>The first group absorbs the tiles of the others, which are removed; then all joins are redrawn.</summary>
    public GGroup ConnectGroup(List<GGroup> ListConnectGroup)
    {
        var first = ListConnectGroup[0];
        for (var i = 1; i < ListConnectGroup.Count; i++)
        {
            var other = ListConnectGroup[i];
            if (ReferenceEquals(other, first))
            {
                continue;
            }
            foreach (var t in other.ListGrid.ToArray())
            {
                first.AddGroup(t);
            }
            other.ListGrid.Clear();
            RemoveGroup(other);
        }
        first.ConnectAllGrid();
        return first;
    }

    /// <summary>Joins the dotted tile's group with up to <paramref name="count"/> neighbouring groups.</summary>
    public bool ConnectGroupByDotAdhesive(Grid grid, int count)
    {
        if (grid.board is not { } cell || !Exists(grid.group))
        {
            return false;
        }
        var list = new List<GGroup> { grid.group! };
        Span<(int Dr, int Dc)> order = [(0, -1), (0, 1), (-1, 0), (1, 0)];
        foreach (var (dr, dc) in order)
        {
            if (list.Count >= count + 1)
            {
                break;
            }
            if (TileAt(cell._row + dr, cell._col + dc) is { } n && Exists(n.group) && !list.Contains(n.group!))
            {
                list.Add(n.group!);
            }
        }
        if (list.Count == 1)
        {
            return false;
        }
        ConnectGroup(list);
        return true;
    }

    /// <summary>Removes one tile with its removal effect, then lets the field fall.</summary>
    public void RemoveGrid(Grid grid)
    {
        if (Exists(grid.group))
        {
            Split(grid.group!, grid);
        }
        grid.RemoveEffect(() =>
        {
            RemoveGroup(grid.group);
            UpdateMove();
        });
    }

    public void RemoveGroup(GGroup? group)
    {
        if (group is null || !group.IsAlive())
        {
            return;
        }
        ListGroup.Remove(group);
        GameObject.Destroy(group.GameObject);
    }

    internal void AfterDelay(float seconds, Action action) =>
        World.Current.Tweens.Sequence().AppendInterval(seconds).AppendCallback(action).SetTarget(this);
}
