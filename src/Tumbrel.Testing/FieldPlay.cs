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
        var groups = gm.ListGroup.Where(g => g.IsAlive() && !g.flag_Falling).ToList();
        if (groups.Count == 0)
        {
            return;
        }
        var group = groups[bot.Next(groups.Count)];
        var start = gm.GroupParent.InverseTransformPoint(group.ListGrid[0].Transform.Position);
        var target = gm.GetPos(0, bot.Next(gm.Col)) with { Y = start.Y };
        group.TouchDown(start);
        group.TouchDrag(Vector3.Lerp(start, target, 0.5f));
        group.TouchDrag(target);
        group.TouchUp(target);
    }
}
