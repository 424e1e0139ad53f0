namespace Tumbrel;

/// <summary>
/// Developer-only: turns a fresh practice game into one where a 20 is about to form, so the celebration and
/// its wave can be watched (and photographed) without playing up to it. On top of the two start rows it lays
/// a third row of higher values in joined groups, a few tiles of a fourth row and a resting 19, and drops a
/// second 19 into that column from the top row: the fall merges them into a 20 within the first second.
/// Every tile is placed with the spawner's and the controller's own operations.
/// </summary>
public static class PracticeTwenty
{
    /// <summary>The column in which the two 19s meet.</summary>
    public const int Column = 3;

    /// <summary>Lays the field out on top of a fresh practice game and starts the fall; a field smaller than 5 × 8 is left as it is.</summary>
    public static void Lay(IGameManager gm)
    {
        if (gm.Row < 5 || gm.Col < 8)
        {
            return;
        }
        var spawner = gm.spawnGroupScript;
        var third = gm.Row - 3;
        var fourth = gm.Row - 4;
        GGroup Tile(int row, int col, int value) => spawner.SpawnGroup(row, col, value, false, null);

        gm.ConnectGroup([Tile(third, 0, 9), Tile(third, 1, 12)]);
        Tile(third, 2, 16);
        Tile(third, Column, 19);
        gm.ConnectGroup([Tile(third, 4, 14), Tile(third, 5, 11), Tile(third, 6, 17)]);
        Tile(third, 7, 13);
        gm.ConnectGroup([Tile(fourth, 0, 10), Tile(fourth, 1, 15)]);
        gm.ConnectGroup([Tile(fourth, 5, 18), Tile(fourth, 6, 8)]);
        Tile(0, Column, 19);
        gm.MaxValue = 19;
        foreach (var group in gm.ListGroup.ToArray())
        {
            group.MatchBoard();
        }
        gm.UpdateMove();
    }
}
