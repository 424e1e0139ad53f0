namespace Tumbrel;

/// <summary>
/// Developer-only: lays out a tile of every kind with the field's own operations (values 1 to 20, a box, both
/// cards, tools with no, some and every star, an adhesive dot, joined groups), so the art can be checked at
/// a glance. Switched on by <see cref="FieldSceneData.Showcase"/>; the field then holds still. Tiles are placed
/// by the spawner, which the scene builds beside the field.
/// </summary>
public sealed class FieldShowcase : Engine.Component
{
    protected override void Start()
    {
        var gm = IGameManager.Field;
        if (gm.Row < 6 || gm.Col < 8 || gm.spawnGroupScript is not { } spawner)
        {
            return;
        }
        GGroup Place(int row, int col, int value)
        {
            var group = spawner.SpawnGroup(row, col, value, false, null);
            group.MatchBoard();
            return group;
        }
        for (var v = 1; v <= 20; v++)
        {
            Place(gm.Row - 1 - (v - 1) / 8, (v - 1) % 8, v);
        }
        var top = gm.Row - 3;
        Place(top, 4, 1).ListGrid[0].InitGridWithBox();
        Place(top, 5, 1).ListGrid[0].InitGridWithCard(CardType.Universal);
        Place(top, 6, 1).ListGrid[0].InitGridWithCard(CardType.Elimination);
        Tool(Place(top, 7, 1).ListGrid[0], ToolType.FreezonTime, 0);
        Tool(Place(top - 1, 5, 1).ListGrid[0], ToolType.Bomber, 1);
        // A full tool and the strongest dot: as many stars and marks as the tile template carries.
        var full = Place(top - 1, 6, 1).ListGrid[0];
        Tool(full, ToolType.Disperse, full.ListToolStar.Count);
        var dotted = Place(top - 1, 7, 9).ListGrid[0];
        dotted.AddDot(DotType.Adhesive, dotted.ListDotAdhesive.Count, false);
        gm.ConnectGroup([Place(top - 1, 0, 3), Place(top - 1, 1, 4), Place(top - 2, 1, 6)]);
        gm.ConnectGroup([Place(top - 1, 3, 7), Place(top - 2, 3, 8)]);
    }

    private static void Tool(Grid tile, ToolType type, int stars)
    {
        tile.InitGridWithTool(type);
        tile.Value = stars;
        tile.ReflashTool();
    }
}
