using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel.Testing;

/// <summary>Bots that play a field through the game's own touch operations, shared by tests and benchmarks.</summary>
public static class FieldPlay
{
    /// <summary>A one-tile group resting at (row, col) of a game's field, made by its spawner and registered in its cell.</summary>
    public static GGroup Place(IGameManager gm, int row, int col, int value) => Place(gm.spawnGroupScript, row, col, value);

    /// <summary>A one-tile group resting at (row, col), made by <paramref name="spawner"/> and registered in its cell.</summary>
    public static GGroup Place(ISpawnGroup spawner, int row, int col, int value)
    {
        var group = spawner.SpawnGroup(row, col, value, false, null);
        group.MatchBoard();
        return group;
    }

    /// <summary>One group of several tiles on a game's field, joined the way adhesive dots and the spawner join groups.</summary>
    public static GGroup PlaceGroup(IGameManager gm, params (int Row, int Col, int Value)[] tiles) =>
        gm.ConnectGroup(tiles.Select(t => Place(gm, t.Row, t.Col, t.Value)).ToList());

    /// <summary>The simple bot: picks a group that is not falling and drags it to a random column.</summary>
    public static void DragRandomGroup(IGameManager gm, Random bot)
    {
        // Counted, then the chosen one found, without a list: the bot drags every half second of every soak.
        var count = 0;
        foreach (var g in gm.ListGroup)
        {
            count += CanDrag(g) ? 1 : 0;
        }
        if (count == 0)
        {
            return;
        }
        var group = NthDraggable(gm.ListGroup, bot.Next(count));
        var start = gm.GroupParent.InverseTransformPoint(group.ListGrid[0].Transform.Position);
        var target = gm.GetPos(0, bot.Next(gm.Col)) with { Y = start.Y };
        group.TouchDown(start);
        group.TouchDrag(Vector3.Lerp(start, target, 0.5f));
        group.TouchDrag(target);
        group.TouchUp(target);
    }

    private static bool CanDrag(GGroup g) => g.IsAlive() && !g.flag_Falling;

    private static GGroup NthDraggable(List<GGroup> groups, int n)
    {
        foreach (var g in groups)
        {
            if (CanDrag(g) && n-- == 0)
            {
                return g;
            }
        }
        throw new InvalidOperationException("the field's groups changed while the bot chose one");
    }
}
