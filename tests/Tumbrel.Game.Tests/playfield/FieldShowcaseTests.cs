/*
 * Builds the showcase field with its HUD, runs one frame and checks that the layout shows each
 * kind of tile and is already at rest.
 */
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Playfield;

public sealed class FieldShowcaseTests
{
    [Fact]
    public void TheShowcaseLaysOutEveryKindOfTileOnRestingCells()
    {
        using var world = new World(7);
        var scene = new GameObject("Scene").Transform;
        var gm = FieldBuilder.Build(scene, new FieldSceneData { Showcase = true }, _ => null, ShippedTemplates.Tile());
        HudBuilder.Build(scene, gm, _ => null);
        world.Tick(1 / 60.0);

        var tiles = gm.ListGroup.SelectMany(g => g.ListGrid).ToList();
        // Repeats are allowed, but a missing value or one outside 1 to 20 fails.
        Assert.Equal(Enumerable.Range(1, 20), tiles.Where(t => t.gridType == GridType.Value).Select(t => t.Value).Distinct().Order());
        Assert.Contains(tiles, t => t.gridType == GridType.Box);
        Assert.Contains(tiles, t => t.gridType == GridType.Card && t.WidgetCard.cardType == CardType.Universal);
        Assert.Contains(tiles, t => t.gridType == GridType.Card && t.WidgetCard.cardType == CardType.Elimination);
        Assert.Contains(tiles, t => t.IsFullTool());
        // Besides the full tool above, one must be partly filled, with a value above zero.
        Assert.Contains(tiles, t => t.gridType == GridType.Tool && !t.IsFullTool() && t.Value > 0);
        Assert.Contains(tiles, t => t.WidgetDot.dotType == DotType.Adhesive);
        Assert.Contains(gm.ListGroup, g => g.ListGrid.Count > 2);
        // Tile and cell must point at each other.
        Assert.All(tiles, t => Assert.Same(t, t.board?._Grid));
        // False means that gravity found nothing to drop, so the showcase stays as laid out.
        Assert.False(gm.UpdateMove());
    }
}
