/*
 * Boots a game, fills its field with tiles of every kind, and checks that each renderer and effect
 * found there has a sprite. One test does it in order: values 1 to 20 and a row of special tiles
 * are laid out, one merge is played for half a second, then the tiles, their shared parts, the
 * board cells and the particle effects are examined.
 */
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Playfield;

/// <summary>Every picture the field asks for is in the shipped art.</summary>
public sealed class FieldArtTests
{
    [Fact]
    public void TilesOfEveryKindFindTheirPicturesInTheShippedArt()
    {
        using var f = TestField.InBootedGame();
        var tiles = new List<Grid>();
        for (var v = 1; v <= 20; v++)
        {
            // Eight values fill each row from the bottom up, so no cell is used twice: 8 goes to
            // (5, 7), 9 to (4, 0) and 20 to (3, 3).
            tiles.Add(f.Place(v <= 8 ? 5 : v <= 16 ? 4 : 3, (v - 1) % 8, v).ListGrid[0]);
        }
        var special = f.PlaceGroup((2, 0, 1), (2, 1, 1), (2, 2, 1), (2, 3, 1), (2, 4, 1), (2, 5, 1));
        special.ListGrid[0].InitGridWithBox();
        special.ListGrid[1].InitGridWithCard(CardType.Universal);
        special.ListGrid[2].InitGridWithCard(CardType.Elimination);
        special.ListGrid[3].InitGridWithTool(ToolType.FreezonTime);
        special.ListGrid[4].InitGridWithTool(ToolType.Bomber);
        special.ListGrid[5].InitGridWithTool(ToolType.Disperse);
        foreach (var tool in special.ListGrid.Skip(3))
        {
            tool.Value = tool.ListToolStar.Count;
            tool.ReflashTool();
        }
        tiles[4].AddDot(DotType.Adhesive, 3, false);
        tiles.AddRange(special.ListGrid);
        // A merge brings the flash, the sparkle and (through the dot) the break effect.
        f.Gm.Megre(tiles[4], f.Place(1, 7, 5).ListGrid[0]);
        f.Game.Step(0.5);

        // A message ending this way fails the test even when no renderer checked below lacks its
        // sprite.
        Assert.DoesNotContain(f.Game.Log, l => l.EndsWith(" is null", StringComparison.Ordinal));
        foreach (var tile in tiles)
        {
            var picture = tile.gridType switch
            {
                GridType.Value => tile.ValueRenderer,
                GridType.Box => tile.BoxRenderer,
                GridType.Card => tile.CardSprite,
                _ => tile.ToolSprite,
            };
            Assert.NotNull(picture?.Sprite);
        }
        // The parts every tile carries whatever its kind: joins, stars, dots, effects, frames.
        var kindPictures = tiles.SelectMany(t => new[] { t.ValueRenderer, t.CardSprite, t.ToolSprite }).ToHashSet();
        var parts = f.Gm.GroupParent.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)
            .Where(r => !kindPictures.Contains(r));
        Assert.All(parts, r => Assert.True(r.Sprite is not null, r.GameObject.Name + " has no picture"));
        var cells = f.Gm.BoardParent.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)
            .Concat(f.Gm.BoardLightImageParent.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true));
        Assert.All(cells, r => Assert.True(r.Sprite is not null, r.GameObject.Name + " has no picture"));
        var effects = f.Gm.GroupParent.GameObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true);
        // Assert.All passes on an empty sequence, so the merge must first be shown to have left
        // effects to check.
        Assert.NotEmpty(effects);
        Assert.All(effects, e => Assert.NotNull(e.Sprite));
    }
}
