using Tumbrel.Testing;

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
        // Checked every time the field rests in the soaks: each message is only written for a check that fails.
        var tiles = gm.ListGroup.Where(g => g.IsAlive()).SelectMany(g => g.ListGrid).Where(t => t.IsAlive()).ToList();
        var tileSet = tiles.ToHashSet();
        Assert.Equal(tiles.Count, tileSet.Count);
        foreach (var t in tiles)
        {
            var p = gm.GroupParent.InverseTransformPoint(t.Transform.Position);
            gm.GetRowColByPos(p, out var row, out var col);
            if (!(row >= 0 && row < gm.Row && col >= 0 && col < gm.Col))
            {
                Assert.Fail($"tile {t.Value} rests outside the field at {p}");
            }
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
                    if (!tileSet.Contains(held))
                    {
                        Assert.Fail($"cell ({r}, {c}) holds a tile of no live group");
                    }
                    Assert.Same(b, held.board);
                }
            }
        }
        var live = gm.GroupParent.Children.Select(c => c.GameObject.GetComponent<GGroup>()).OfType<GGroup>().Where(g => g.IsAlive()).ToHashSet();
        Assert.True(live.SetEquals(gm.ListGroup.Where(g => g.IsAlive())), "the controller's groups and the group parent's children differ");
        foreach (var g in gm.ListGroup)
        {
            Assert.True(g.IsAlive());
            Assert.NotEmpty(g.ListGrid);
            foreach (var t in g.ListGrid)
            {
                Assert.Same(g, t.group);
            }
            Assert.True(IsLinked(g), "a multi-tile group is not connected through its links");
        }
    }

    /// <summary>
    /// No two tiles at rest stand in one cell, at any moment: tiles of every group under the group parent that is
    /// neither moving nor held (a collected box too, while it is being removed), each by its nearest cell.
    /// </summary>
    public static void AssertNoTwoRestingTilesShareACell(IGameManager gm, Func<string> where)
    {
        var taken = new Dictionary<(int Row, int Col), Grid>();
        foreach (var g in gm.GroupParent.Children.Select(c => c.GameObject.GetComponent<GGroup>()).OfType<GGroup>())
        {
            if (!g.IsAlive() || g.flag_Falling || g.flag_Drag)
            {
                continue;
            }
            foreach (var t in g.ListGrid.Where(t => t.IsAlive()))
            {
                var p = gm.GroupParent.InverseTransformPoint(t.Transform.Position);
                gm.GetRowColByPos(p, out var row, out var col);
                if (taken.TryGetValue((row, col), out var other))
                {
                    Assert.Fail($"{where()}: {Describe(other)} and {Describe(t)} both rest in ({row}, {col})");
                }
                taken[(row, col)] = t;
            }
        }
    }

    private static string Describe(Grid? t) => t is null ? "nothing" : t.gridType == GridType.Value ? $"a {t.Value}" : $"a {t.gridType}";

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

/// <summary>
/// Checks that every merge joined two equal value tiles, by weight: a value v weighs 2^(v − 1), so two equal
/// tiles weigh what the tile they merge into weighs, while a merge of unequal tiles, or of three tiles into
/// one, makes the field heavier. Between two rests the field's weight changes only by the tiles that came
/// (new rows, a new game); stretches with a 20 (whose wave takes tiles away) start the count again.
/// </summary>
internal sealed class MergeLedger(IGameManager gm)
{
    private readonly HashSet<Grid> _known = new();
    private long _expected;
    private int _twenties = -1;

    /// <summary>Counts the tiles that came since the last call; call it every frame, before they can merge.</summary>
    public void TakeInNewTiles()
    {
        foreach (var tile in gm.LiveTiles())
        {
            if (_known.Add(tile))
            {
                _expected += Weight(tile);
            }
        }
    }

    /// <summary>At rest: the field weighs what it did at the last rest plus what came since.</summary>
    public void AssertEveryMergeJoinedEqualTiles(string where)
    {
        TakeInNewTiles();
        var weight = 0L;
        foreach (var tile in gm.LiveTiles())
        {
            weight += Weight(tile);
        }
        if (_twenties == gm.number20)
        {
            Assert.True(_expected == weight, $"{where}: the field weighs {weight} where equal merges leave {_expected}");
        }
        StartAgain();
    }

    /// <summary>Forgets what came before (a new game).</summary>
    public void StartAgain()
    {
        _known.Clear();
        _expected = 0;
        _twenties = gm.number20;
        TakeInNewTiles();
    }

    private static long Weight(Grid tile) => tile.gridType == GridType.Value ? 1L << (tile.Value - 1) : 0L;
}
