/*
 * Checks which tiles may merge and what the merge leaves behind, for values, cards, tools, boxes
 * and adhesive dots. Make builds a tile of a named kind, IsSameValue answers whether two may
 * merge, and Megre carries the merge out with the survivor first and the consumed tile second.
 * Megre does not ask for permission itself, so pairs that IsSameValue refuses can still be put
 * through it. Settle lets the merge finish before the field is read.
 */
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Playfield;

public sealed class TileMergeTests
{
    // Kinds: a number is a value tile; "uni"/"elim" cards; "freeze"/"bomb" tools; "box".
    private static Grid Make(TestField f, int row, int col, string kind)
    {
        // Words do not parse as numbers, so those tiles are placed with value 1 and then converted
        // by the switch; number tiles pass through it unchanged.
        var tile = f.Tile(f.Place(row, col, int.TryParse(kind, out var v) ? v : 1));
        switch (kind)
        {
            case "uni": tile.InitGridWithCard(CardType.Universal); break;
            case "elim": tile.InitGridWithCard(CardType.Elimination); break;
            case "freeze": tile.InitGridWithTool(ToolType.FreezonTime); break;
            case "bomb": tile.InitGridWithTool(ToolType.Bomber); break;
            case "box": tile.InitGridWithBox(); break;
        }
        return tile;
    }

    /// <summary>
    /// The answer is the same from both sides. A card fits a value tile but neither another card
    /// nor a tool, and tools need the same type.
    /// </summary>
    [Theory]
    [InlineData("7", "7", true)]
    [InlineData("7", "8", false)]
    [InlineData("uni", "7", true)]
    [InlineData("7", "uni", true)]
    [InlineData("elim", "7", true)]
    [InlineData("uni", "uni", false)]
    [InlineData("uni", "elim", false)]
    [InlineData("freeze", "freeze", true)]
    [InlineData("freeze", "bomb", false)]
    [InlineData("freeze", "7", false)]
    [InlineData("box", "box", false)]
    [InlineData("box", "7", false)]
    [InlineData("uni", "freeze", false)]
    public void IsSameValueDecidesWhichTilesMayMerge(string a, string b, bool expected)
    {
        using var f = TestField.Bare();
        var ta = Make(f, 5, 0, a);
        var tb = Make(f, 5, 1, b);
        Assert.Equal(expected, ta.IsSameValue(tb));
        Assert.Equal(expected, tb.IsSameValue(ta));
        // This one depends on the side asked: a value tile may go on with a card, but a card as
        // the first tile may not, although IsSameValue accepts the pair.
        Assert.Equal(expected && ta.gridType != GridType.Card, ta.canContinueMerge(tb));
    }

    // Survivor S rests at (5, 0), the consumed tile O at (5, 1). Result: the survivor's kind and value, or
    // "gone" when both tiles leave the field.
    [Theory]
    [InlineData("7", "7", "Value 8")]
    [InlineData("uni", "7", "Value 8")]
    [InlineData("7", "uni", "Value 8")]
    [InlineData("7", "elim", "gone")]
    [InlineData("elim", "7", "gone")]
    [InlineData("uni", "elim", "gone")]
    [InlineData("freeze", "freeze", "Tool 1")]
    [InlineData("box", "7", "Box 7")]
    public void AddValueGivesTheSurvivorItsMergeResult(string survivor, string consumed, string expected)
    {
        using var f = TestField.Bare();
        var s = Make(f, 5, 0, survivor);
        if (survivor == "box")
        {
            // Set to a known number after the conversion, so that the result shows a box keeps its
            // value when it consumes a tile.
            s.Value = 7;
        }
        var o = Make(f, 5, 1, consumed);
        f.Gm.Megre(s, o);
        f.Settle();
        Assert.False(o.IsAlive());
        if (expected == "gone")
        {
            // An elimination card on either side takes both tiles away, also when the other is a
            // universal card.
            Assert.False(s.IsAlive());
            Assert.Empty(f.AllTiles());
            return;
        }
        Assert.True(s.IsAlive());
        Assert.Equal(expected, $"{s.gridType} {s.Value}");
        // The survivor is the same object in its old cell, not a new tile.
        Assert.Same(s, f.At(5, 0));
    }

    [Fact]
    public void ToolChargesAddUpAndAFullToolIsTheOneWithEveryStarLit()
    {
        using var f = TestField.Bare();
        var tool = Make(f, 5, 0, "freeze");
        // Each merge with an uncharged tool adds one charge, so as many merges as there are stars
        // fill it, and it must not count as full before the last one.
        for (var i = 0; i < tool.ListToolStar.Count; i++)
        {
            Assert.False(tool.IsFullTool());
            f.Gm.Megre(tool, Make(f, 4, 0, "freeze"));
            f.Settle();
        }
        Assert.Equal(tool.ListToolStar.Count, tool.Value);
        Assert.True(tool.IsFullTool());
        Assert.All(tool.ListToolStar, s => Assert.True(s.ActiveSelf));
        Assert.True(tool.ToolFrame!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The stronger of the two dots is kept, less one level: 2 and 3 give 2, a lone 3 on the
    /// consumed tile passes to the survivor as 2, and a lone 1 disappears.
    /// </summary>
    [Theory]
    [InlineData(3, 0, true, 2)]
    [InlineData(1, 0, true, 0)]
    [InlineData(0, 3, true, 2)]
    [InlineData(2, 3, true, 2)]
    [InlineData(0, 0, false, 0)]
    public void AMergeCostsTheDotOneLevel(int survivorDot, int consumedDot, bool dotted, int strengthAfter)
    {
        using var f = TestField.InBootedGame();
        var s = f.Place(5, 0, 6).ListGrid[0];
        var o = f.Place(5, 1, 6).ListGrid[0];
        if (survivorDot > 0)
        {
            s.AddDot(DotType.Adhesive, survivorDot, false);
        }
        if (consumedDot > 0)
        {
            o.AddDot(DotType.Adhesive, consumedDot, false);
        }
        Assert.Equal(dotted, s.WidgetDot.dotType != DotType.None || o.WidgetDot.dotType != DotType.None);
        f.Gm.Megre(s, o);
        // Read without settling: value and dot are already final when Megre returns.
        Assert.Equal(7, s.Value);
        Assert.Equal(strengthAfter, s.WidgetDot.dotValue);
        Assert.Equal(strengthAfter > 0 ? DotType.Adhesive : DotType.None, s.WidgetDot.dotType);
        Assert.Equal(strengthAfter > 0, s.DotRoot!.ActiveSelf);
        Assert.Equal([new PlayedSound("megre", false, 0.7f, 1f)], f.Played("megre"));
        // Only the survivor's weakened dot sounds; the consumed tile's dot goes silently.
        Assert.Equal(dotted ? [new PlayedSound("unlock", false, 0.1f, 1f)] : [], f.Played("unlock"));
        // The merge scores its new value; each adhesive dot that weakens or goes adds 5.
        Assert.Equal(7 + (dotted ? 5 : 0) + (consumedDot > 0 ? 5 : 0), f.Gm.score);
    }

    [Fact]
    public void ADotOnlyGoesOnAValueTile()
    {
        using var f = TestField.Bare();
        var card = Make(f, 5, 0, "uni");
        // The request is ignored without an error, so callers need not check the kind first.
        card.AddDot(DotType.Adhesive, 2, false);
        Assert.Equal(DotType.None, card.WidgetDot.dotType);
    }
}
