namespace Tumbrel.Game.Tests.Playfield;

/// <summary>What must hold of a field at rest, whatever led there.</summary>
internal static class FieldInvariants
{
    /// <summary>
    /// Every resting tile is in exactly one cell, the one nearest to it, and that cell points back at it; no
    /// tile lies outside the field; every group is alive, hangs under the group parent and is connected
    /// through its links.
    /// </summary>
    public static void AssertConsistent(IGameManager gm)
    {
        var tiles = gm.ListGroup.Where(g => g.IsAlive()).SelectMany(g => g.ListGrid).Where(t => t.IsAlive()).ToList();
        Assert.Equal(tiles.Count, tiles.Distinct().Count());
        foreach (var t in tiles)
        {
            var p = gm.GroupParent.InverseTransformPoint(t.Transform.Position);
            gm.GetRowColByPos(p, out var row, out var col);
            Assert.True(row >= 0 && row < gm.Row && col >= 0 && col < gm.Col, $"tile {t.Value} rests outside the field at {p}");
            Assert.Equal(gm.GetPos(row, col).X, p.X, 3);
            Assert.Equal(gm.GetPos(row, col).Y, p.Y, 3);
            Assert.Same(gm.GetBoard(row, col), t.board);
            Assert.Same(t, t.board!._Grid);
        }
        for (var r = 0; r < gm.Row; r++)
        {
            for (var c = 0; c < gm.Col; c++)
            {
                if (gm.GetBoard(r, c) is { } b && !b.IsEmpty() && b._Grid is { } held)
                {
                    Assert.Contains(held, tiles);
                    Assert.Same(b, held.board);
                }
            }
        }
        var live = gm.GroupParent.Children.Select(c => c.GameObject.GetComponent<GGroup>()).OfType<GGroup>().Where(g => g.IsAlive()).ToHashSet();
        Assert.True(live.SetEquals(gm.ListGroup.Where(g => g.IsAlive())), "the controller's groups and the group parent's children differ");
        Assert.All(gm.ListGroup, g => Assert.True(g.IsAlive()));
        foreach (var g in gm.ListGroup)
        {
            Assert.NotEmpty(g.ListGrid);
            Assert.All(g.ListGrid, t => Assert.Same(g, t.group));
            Assert.True(IsLinked(g), "a multi-tile group is not connected through its links");
        }
    }

    private static bool IsLinked(GGroup g)
    {
        var seen = new HashSet<Grid> { g.ListGrid[0] };
        var queue = new Queue<Grid>(seen);
        while (queue.Count > 0)
        {
            foreach (var n in queue.Dequeue().ListConnectGrid.Where(n => g.ListGrid.Contains(n)))
            {
                if (seen.Add(n))
                {
                    queue.Enqueue(n);
                }
            }
        }
        return seen.Count == g.ListGrid.Count;
    }
}
