/*
 * Checks that a tile's optional parts appear in the right place whenever they are first asked for.
 * The tests read root properties such as ToolRoot or CardRoot, then compare the names of the
 * tile's children with TemplateOrder, where position matters because it decides drawing order.
 * They cover parts asked for in different orders, a tile turned into a tool, and a copied tile.
 * Each test places its tiles in its own booted field.
 */
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Playfield;

/// <summary>A tile's tool, card, dot and light parts come when the tile first needs them, as if they had been there all along.</summary>
public sealed class TilePartsTests
{
    // The tile's children in the shipped template's order, which is also the order they are drawn in at equal sorting.
    private static readonly string[] TemplateOrder =
        ["LineLeft", "LineRight", "LineUp", "LineDown", "Value", "Box", "CardRoot", "ToolRoot", "DotRoot", "EffectRoot", "FrameLight"];

    [Theory]
    [InlineData("tool card dot light")]
    [InlineData("light dot card tool")]
    [InlineData("dot tool light card")]
    [InlineData("card light tool dot")]
    public void PartsNeededInAnyOrderStandWhereTheTemplatePutsThemAndShowOnlyWhenUsed(string order)
    {
        using var f = TestField.InBootedGame();
        var tile = f.Tile(f.Place(5, 0, 3));
        var roots = new List<GameObject>();
        // Reading the property is the only request made for a part, so the word order in the test
        // data is the order in which the parts are first needed.
        foreach (var part in order.Split(' '))
        {
            roots.Add(part switch
            {
                "tool" => tile.ToolRoot!,
                "card" => tile.CardRoot!,
                "dot" => tile.DotRoot!,
                _ => tile.EffectRoot!,
            });
        }
        f.Step(TestField.Frame);

        // The comparison is by position: "light dot card tool" must still give CardRoot, ToolRoot,
        // DotRoot, EffectRoot.
        Assert.Equal(TemplateOrder, tile.Transform.Children.Select(c => c.GameObject.Name));
        Assert.All(roots, r => Assert.False(r.ActiveSelf, r.Name + " shows on a plain tile"));
        Assert.Same(tile.ToolRoot, tile.ToolSprite!.Transform.Parent!.GameObject);
        Assert.All(tile.ListDotAdhesive, d => Assert.Same(tile.AdhesiveRoot!.Transform, d.Transform.Parent));
    }

    [Fact]
    public void ATileTurnedIntoAToolShowsItsStarsAndFrameOnItsOwnParts()
    {
        using var f = TestField.InBootedGame();
        var plain = f.Tile(f.Place(5, 0, 3));
        var tool = f.Tile(f.Place(5, 1, 3));

        tool.InitGridWithTool(ToolType.Bomber);
        // A value equal to the number of stars makes ReflashTool light them all, which the check
        // on every star relies on.
        tool.Value = tool.ListToolStar.Count;
        tool.ReflashTool();
        f.Step(TestField.Frame);

        Assert.True(tool.ToolRoot!.ActiveInHierarchy);
        Assert.All(tool.ListToolStar, s => Assert.True(s.ActiveInHierarchy));
        Assert.True(tool.ToolFrame!.GameObject.ActiveInHierarchy);
        Assert.NotSame(plain.ToolRoot, tool.ToolRoot);
        Assert.False(plain.ToolRoot!.ActiveInHierarchy);
        // CardRoot and DotRoot are missing because nothing here has asked this tile for them;
        // reading either property earlier in the test would change the list.
        Assert.Equal(["LineLeft", "LineRight", "LineUp", "LineDown", "Value", "Box", "ToolRoot", "EffectRoot", "FrameLight"], tool.Transform.Children.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void ACopyOfATileOwnsThePartsItsSourceHadAndBuildsTheOthersItself()
    {
        using var f = TestField.InBootedGame();
        var source = f.Tile(f.Place(5, 0, 3));
        // Gives the source its dot part before the copy is made, so the copy has to duplicate that
        // one and build its card and tool parts on its own.
        source.AddDot(DotType.Adhesive, 2, false);

        var copy = GameObject.Instantiate(source, source.group!.Transform);

        Assert.NotSame(source.DotRoot, copy.DotRoot);
        Assert.Same(copy.Transform, copy.DotRoot!.Transform.Parent);
        // Compares which dots are lit, position by position, so the copy must carry over the dot
        // count as well as the objects.
        Assert.Equal(source.ListDotAdhesive.Select(d => d.ActiveSelf), copy.ListDotAdhesive.Select(d => d.ActiveSelf));
        Assert.Same(copy.Transform, copy.CardRoot!.Transform.Parent);
        Assert.NotSame(source.CardRoot, copy.CardRoot);
        Assert.NotNull(copy.ToolRoot);
        Assert.Equal(TemplateOrder, copy.Transform.Children.Select(c => c.GameObject.Name));
    }
}
