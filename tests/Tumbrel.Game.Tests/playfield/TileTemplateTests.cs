/*
 * Checks that the tile template loads from the content package with its parts wired up, and that a
 * missing or broken one is reported without stopping the field from being built. The first test
 * uses the booted game and inspects a placed tile. The second writes a small package to a
 * temporary folder through Package, loads it with TileTemplate and hands the null result to
 * FieldBuilder. Package and log are process-wide state, so that test resets the boot state before
 * and after.
 */
using System.IO.Compression;
using System.Text;
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Playfield;

public sealed class TileTemplateTests
{
    /// <summary>
    /// Entry name inside the package; the loader's messages quote it too, so the expected log lines
    /// are built from it.
    /// </summary>
    private const string FullPath = "assets/qbpackage/assets/resources/prefabs/grid.prefab";

    [Fact]
    public void ShippedTileLoadsFromThePackageWithEveryPartTheFieldUses()
    {
        using var f = TestField.InBootedGame();
        // Loading problems are logged rather than thrown, so a clean load shows as the absence of
        // such lines.
        Assert.DoesNotContain(f.Game.Log, l => l.Contains("grid.prefab", StringComparison.Ordinal) || l.Contains("tile template", StringComparison.Ordinal));
        Assert.NotNull(f.Gm.GridTemplate);

        var tile = f.Place(5, 0, 3).ListGrid[0];
        // Climbs the parents until it meets the tile or runs out of them. A reference that still
        // points at the template instead of the placed copy therefore fails, though it is not
        // null.
        bool InTile(Transform t) => t == tile.Transform || (t.Parent is { } p && InTile(p));
        void OwnedObject(GameObject? part, string name) => Assert.True(part is not null && InTile(part.Transform), name + " is not a part of the tile");
        void Owned(Component? part, string name) => OwnedObject(part?.GameObject, name);

        Assert.NotNull(tile.GetComponent<BoxHitShape>());
        Owned(tile.ValueRenderer, "Value");
        Owned(tile.BoxRenderer, "BoxRenderer");
        Owned(tile.CardSprite, "CardSprite");
        Owned(tile.ToolSprite, "ToolSprite");
        Owned(tile.ToolFrame, "ToolFrame");
        Owned(tile.DotSprite, "DotSprite");
        Owned(tile.EffectRenderer, "EffectRenderer");
        Owned(tile.EffectFrameRenderer, "EffectFrameRenderer");
        Owned(tile.FrameLightRenderer, "FrameLightRenderer");
        OwnedObject(tile.CardRoot, "CardRoot");
        OwnedObject(tile.ToolRoot, "ToolRoot");
        OwnedObject(tile.DotRoot, "DotRoot");
        OwnedObject(tile.AdhesiveRoot, "AdhesiveRoot");
        OwnedObject(tile.EffectRoot, "EffectRoot");
        // The order matters as well as the names: left, right, up, down.
        Assert.Equal(["LineLeft", "LineRight", "LineUp", "LineDown"], tile.ListLine.Select(l => l.Name));
        // Three stars fit the bottom well of a tool tile; three marks show the strongest glue.
        Assert.Equal(3, tile.ListToolStar.Count);
        Assert.Equal(3, tile.ListDotAdhesive.Count);
        Assert.All(tile.ListLine.Concat(tile.ListToolStar).Concat(tile.ListDotAdhesive), p => OwnedObject(p, p.Name));
        // Distinct positions ensure that no star hides another.
        Assert.Equal(3, tile.ListToolStar.Select(s => s.Transform.LocalPosition).Distinct().Count());

        // Every picture the template gives the tile is drawn at the field's scale, like the cells around it.
        var pictures = tile.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)
            .Where(r => r.Sprite is not null && r != tile.ValueRenderer).ToList();
        // Assert.All passes on an empty list, so the list must be shown to have entries first.
        Assert.NotEmpty(pictures);
        Assert.All(pictures, r => Assert.Equal(FieldPictures.PixelsPerUnit, r.Sprite!.PixelsPerUnit));

        var sparkle = tile.SparkleTemplate!;
        Assert.True(sparkle.IsTemplate);
        Assert.Equal(FieldPictures.PixelsPerUnit, sparkle.GetComponent<ParticleEffect>()!.Sprite!.PixelsPerUnit);
        // PSMerge holds the colours and belongs to the merge sparkle alone; the break effect below
        // must not have it. Both carry PSAutoDesdroy.
        Assert.Equal(20, sparkle.GetComponent<PSMerge>()!.ListColor.Count);
        Assert.NotNull(sparkle.GetComponent<PSAutoDesdroy>());
        var dotBreak = tile.BreakTemplate!;
        Assert.True(dotBreak.IsTemplate);
        Assert.NotNull(dotBreak.GetComponent<ParticleEffect>()!.Sprite);
        Assert.NotNull(dotBreak.GetComponent<PSAutoDesdroy>());
        Assert.Null(dotBreak.GetComponent<PSMerge>());
    }

    /// <summary>
    /// The cases go from no entry at all, through cut-off JSON, to readable documents with an
    /// unknown picture, a reference to a missing object, or no Grid component. Expected lines are
    /// compared as prefixes, so a message may go on with more detail.
    /// </summary>
    [Theory]
    [InlineData(null, FullPath + " is null")]
    [InlineData("{ \"name\": ", "template '" + FullPath + "': not valid JSON")]
    [InlineData("""{ "name": "grid", "components": [ { "type": "Tumbrel.Grid" } ], "children": [ { "name": "Box", "components": [ { "type": "Tumbrel.Engine.SpriteRenderer", "fields": { "Sprite": { "sprite": "sprite/grid/gone" } } } ] } ] }""",
        "template '" + FullPath + "': 'Box', SpriteRenderer.Sprite: picture 'sprite/grid/gone' not found")]
    [InlineData("""{ "name": "grid", "components": [ { "type": "Tumbrel.Grid", "fields": { "ListToolStar": [ { "ref": "ToolRoot/Star0" } ] } } ] }""",
        "template '" + FullPath + "': root, Grid.ListToolStar[0]: no object 'ToolRoot/Star0' in the template")]
    [InlineData("""{ "name": "grid" }""", "tile template prefabs/grid.prefab has no Grid component")]
    public void MissingOrBrokenTileTemplateIsLoggedAndTheFieldIsBuiltWithoutTiles(string? document, string expectedLine)
    {
        BootState.Begin();
        // A random name keeps each case in a folder of its own, so runs cannot collide.
        var folder = Path.Combine(Path.GetTempPath(), "tumbrel-tile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var lines = new List<string>();
        using var world = new World(7);
        using (Log.Listen(lines.Add))
        {
            try
            {
                LoadConfigure.assetLocalBundle = Package(folder, document);
                // The lookup passed in finds nothing.
                var template = TileTemplate.Load(_ => null);

                Assert.Null(template);
                Assert.Contains(lines, l => l.StartsWith(expectedLine, StringComparison.Ordinal));
                // Whatever the cause, the closing line is the same, and it must be the last one
                // logged before the field is built.
                Assert.Equal("the field has no tile template: no tiles can be placed", lines[^1]);

                // Building and ticking have to work with a null template; the failure comes later,
                // when a group asks for a tile, and its message names the template.
                var gm = FieldBuilder.Build(new GameObject("Scene").Transform, new FieldSceneData(), _ => null, template);
                world.Tick(1 / 60.0);
                var group = new GameObject("Group", gm.GroupParent).AddComponent<GGroup>();
                var e = Assert.Throws<InvalidOperationException>(() => group.InitGroupWithSingleGrid(1));
                Assert.Contains("prefabs/grid.prefab did not load", e.Message);
            }
            finally
            {
                // Runs on failure too, so neither the test package nor its folder is left behind
                // for other tests.
                BootState.Begin();
                Directory.Delete(folder, true);
            }
        }
    }

    /// <summary>
    /// A null document gives a valid package without the tile entry, which is a different case from
    /// an entry with bad content.
    /// </summary>
    private static ContentPackage Package(string folder, string? document)
    {
        var file = Path.Combine(folder, "passet");
        // The archive has to be closed before ContentPackage opens it, because its directory is
        // written on disposal. The entry stream ends earlier, with the inner block.
        using (var zip = ZipFile.Open(file, ZipArchiveMode.Create))
        {
            if (document is not null)
            {
                using var entry = zip.CreateEntry(FullPath).Open();
                entry.Write(Encoding.UTF8.GetBytes(document));
            }
        }
        return ContentPackage.Open(file) ?? throw new InvalidOperationException("the test package did not open");
    }
}
