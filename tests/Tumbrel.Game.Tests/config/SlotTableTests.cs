/*
 * Checks how the slot tables are read from text rows and how weighted entries are drawn from them.
 * Each test builds a small table with a header line, passes it to one LoadConfigure reader and
 * inspects the result through the matching getter. LoadConfigure holds the tables statically, so
 * the tests lean on TableFixture to empty them around each test and to keep the world the draws
 * need. Bad cells show up in LogLines rather than as exceptions.
 */
namespace Tumbrel.Game.Tests.Config;

public class SlotTableTests : TableFixture
{
    /// <summary>
    /// MaxValue is the lookup key. Three of the prizes have a count column after their weight; the
    /// freeze, bomber and disperse prizes have none and read as count 1.
    /// </summary>
    private const string ProbabilityHeader = "MaxValue,FreezonWeight,BomberWeight,UniversalWeight,UniversalCount,EliminationWeight,EliminationCount,AdhesiveWeight,AdhesiveCount,DisperseWeight";

    /// <summary>
    /// Builds a nine-cell reel row. The kinds text must itself hold four cells (grid, tool, card,
    /// dot), or the weight no longer lands in column 7, counted from 0.
    /// </summary>
    private static string Symbol(string kinds, int weight, string smallIcon = "small") => $"{kinds},{smallIcon},big,label,{weight},des";

    private const string Blank = "None,None,None,None";
    private const string Box = "Box,None,None,None";
    private const string Universal = "Card,None,Universal,None";
    private const string Bomber = "Tool,Bomber,None,None";
    private const string Adhesive = "None,None,None,Adhesive";

    [Fact]
    public void APrizeRowReadsItsWeightsAndCountsFromItsColumnsInTheFixedOrder()
    {
        // Every number differs, so a swapped column would show. The last value of each expected
        // tuple is the running sum of the weights: 11, 11+12=23, 23+13=36, up to 87.
        LoadConfigure.ReadSlotProbability(Table(ProbabilityHeader, "9,11,12,13,3,15,2,17,4,19"));

        var row = LoadConfigure.GetSlotProbability(9)!;

        Assert.Equal(
            [
                (ToolType.FreezonTime, CardType.None, DotType.None, 11, 1, 11),
                (ToolType.Bomber, CardType.None, DotType.None, 12, 1, 23),
                (ToolType.None, CardType.Universal, DotType.None, 13, 3, 36),
                (ToolType.None, CardType.Elimination, DotType.None, 15, 2, 51),
                (ToolType.None, CardType.None, DotType.Adhesive, 17, 4, 68),
                (ToolType.Disperse, CardType.None, DotType.None, 19, 1, 87),
            ],
            row.ListP.Select(p => (p.toolType, p.cardType, p.dotType, p.Weight, p.count, p.UpWeight)));
        // The key has to match exactly: a row for 9 does not serve 10.
        Assert.Null(LoadConfigure.GetSlotProbability(10));
    }

    /// <summary>
    /// Each row gives weight to one prize, which fixes the prize and leaves the count as the only
    /// thing that varies. In the second row the universal count of 3 belongs to a prize without
    /// weight, so it must not leak into the bomber's count.
    /// </summary>
    [Theory]
    [InlineData("5,0,0,1,3,0,1,0,1,0", CardType.Universal, new[] { 1, 2, 3 })]
    [InlineData("5,0,1,0,3,0,1,0,1,0", CardType.None, new[] { 1 })]
    public void ACardPrizeGivesOneToItsCountPiecesAndAToolAlwaysOne(string row, CardType expectedCard, int[] expectedCounts)
    {
        LoadConfigure.ReadSlotProbability(Table(ProbabilityHeader, row));
        var probability = LoadConfigure.GetSlotProbability(5)!;
        var counts = new SortedSet<int>();

        // Enough draws that missing one of three equally likely counts is practically impossible.
        for (var i = 0; i < 300; i++)
        {
            var p = probability.GetP(out var count)!;
            Assert.Equal(expectedCard, p.cardType);
            counts.Add(count);
        }

        Assert.Equal(expectedCounts, counts);
    }

    [Theory]
    [InlineData("5,1,1,0,1,0,1,0,1,0", ToolType.FreezonTime)]
    [InlineData("5,0,0,2,1,0,1,0,1,0", ToolType.None)]
    public void APrizeDrawTakesTheFirstWeightedEntryReachingTheDraw(string row, ToolType expectedTool)
    {
        // 1 and 1: both draws 0 and 1 reach the freeze bound. 0, 0, 2: draw 0 reaches the bound 0 of the
        // two empty tools, which are passed over for having no weight.
        LoadConfigure.ReadSlotProbability(Table(ProbabilityHeader, row));
        // The draw stays below the total weight. With weights 1 and 1 the bounds are 1 and 2, so
        // only a draw of 2 would get past the freeze entry, and the total of 2 rules that out.
        var probability = LoadConfigure.GetSlotProbability(5)!;

        for (var i = 0; i < 100; i++)
        {
            Assert.Equal(expectedTool, probability.GetP(out _)!.toolType);
        }
    }

    /// <summary>
    /// With no weight to draw from, the result is null and the out count is 0, so a caller has to
    /// test for null before using the prize.
    /// </summary>
    [Fact]
    public void APrizeRowWithoutWeightsGivesNothing()
    {
        LoadConfigure.ReadSlotProbability(Table(ProbabilityHeader, "5,0,0,0,1,0,1,0,1,0"));

        Assert.Null(LoadConfigure.GetSlotProbability(5)!.GetP(out var count));
        Assert.Equal(0, count);
    }

    [Fact]
    public void SlotSymbolsAreReadInOrderAndLookedUpByIndex()
    {
        // These rows have no grid kind; they start with the tool, card and dot kinds. The last
        // cell is given once as a digit and once as a word, since both spellings have to be read.
        // Index 0 is the first row after the header.
        LoadConfigure.ReadSlotItemConfigure(Table("h", "Bomber,None,None,s1,i1,n1,id1,0", "None,Universal,None,s2,i2,n2,id2,TRUE"));

        Assert.Equal(2, LoadConfigure.GetSlotItemConfigureCount());
        var card = LoadConfigure.GetSlotItemConfigure(1)!;
        Assert.Equal((CardType.Universal, "s2", "i2", "n2", "id2", true), (card.cardType, card.smallIconPath, card.iconPath, card.namePath, card.nameLanId, card.DoubleEffect));
        Assert.False(LoadConfigure.GetSlotItemConfigure(0)!.DoubleEffect);
        Assert.Null(LoadConfigure.GetSlotItemConfigure(2));
        Assert.Null(LoadConfigure.GetSlotItemConfigure(-1));
    }

    /// <summary>
    /// The cases fit one rule: a separator opens a new reel, and a symbol opens one only if none is
    /// open yet. So a leading separator adds no extra reel, while two in a row leave an empty reel
    /// between them.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A", "B", "//", "C", "D", "//", "E" }, new[] { "A B", "C D", "E" })]
    [InlineData(new[] { "// boxes", "A", "// cards", "B", "C" }, new[] { "A", "B C" })]
    [InlineData(new[] { "A", "//", "//", "B" }, new[] { "A", "", "B" })]
    public void SeparatorRowsSplitTheDifficultyTableIntoReels(string[] rows, string[] expectedReels)
    {
        // Row names go in as the small icon path, which lets the reels be compared as joined names
        // below. Separator rows are passed through as they are.
        LoadConfigure.ReadDifficultSlotConfigure(Table(["h", .. rows.Select(r => r.StartsWith("//") ? r : Symbol(Box, 1, r))]));

        var reels = Enumerable.Range(0, LoadConfigure.GetDifficultSlotAxisCount())
            .Select(i => string.Join(" ", LoadConfigure.GetDifficultSlotAxisData(i)!.ListData.Select(d => d.smallIconPath)));

        Assert.Equal(expectedReels, reels);
        Assert.Null(LoadConfigure.GetDifficultSlotAxisData(expectedReels.Length));
    }

    [Fact]
    public void AReelSymbolReadsItsKindsPathsAndWeightAndSkipsColumnSix()
    {
        // Column 6 holds text that would fail as a number, and the empty log at the end shows it
        // is not parsed. The second row leaves its weight cell empty, which reads as 0.
        LoadConfigure.ReadDifficultSlotConfigure(Table("h", "Tool,Bomber,None,None,sprite/slot/small_bomb,sprite/slot/icon_bomb,not a number,7,sprite/slot/des_bomb", "None,None,None,None,s,i,x,,d"));

        var reel = LoadConfigure.GetDifficultSlotAxisData(0)!;
        var bomber = reel.GetAxisData(0)!;
        Assert.Equal((GridType.Tool, ToolType.Bomber, CardType.None, DotType.None, 7), (bomber.gridType, bomber.toolType, bomber.cardType, bomber.dotType, bomber.Weight));
        Assert.Equal(("sprite/slot/small_bomb", "sprite/slot/icon_bomb", "sprite/slot/des_bomb"), (bomber.smallIconPath, bomber.iconPath, bomber.desRenderPath));
        Assert.True(reel.GetAxisData(1)!.IsNone());
        Assert.Equal(0, reel.GetAxisData(1)!.Weight);
        Assert.Null(reel.GetAxisData(2));
        Assert.Empty(LogLines);
    }

    [Fact]
    public void AnEmptyKindCellIsABadRowThatEndsTheReelTable()
    {
        // The second row's tool cell is empty, and a kind cell has no default to fall back on. The
        // failure is logged once instead of reaching the caller, and the reel ends up with two
        // entries for three data rows.
        LoadConfigure.ReadDifficultSlotConfigure(Table("h", "Tool,Bomber,None,None,s,i,x,7,d", "Tool,,None,None,s,i,x,7,d", "None,None,None,None,s,i,x,1,d"));

        var reel = LoadConfigure.GetDifficultSlotAxisData(0)!;
        Assert.Equal(2, reel.GetDataCount());
        Assert.Single(LogLines);
    }

    /// <summary>
    /// Unlike the prize draw, a reel does not pass over an entry of weight 0: it wins when the draw
    /// is 0. For 0, 5, 5 the bounds are 0, 5, 10 and the draws 0 to 9, so 0 gives index 0, 1 to 5
    /// give index 1 and 6 to 9 give index 2. For 1, 1 the draws 0 and 1 both stop at index 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, new[] { 0 })]
    [InlineData(new[] { 1, 1 }, new[] { 0 })]
    [InlineData(new[] { 0, 5, 5 }, new[] { 0, 1, 2 })]
    [InlineData(new[] { 0, 0, 3 }, new[] { 0, 2 })]
    public void AReelDrawTakesTheFirstSymbolReachingTheDrawWhateverItsWeight(int[] weights, int[] expectedIndices)
    {
        LoadConfigure.ReadDifficultSlotConfigure(Table(["h", .. weights.Select(w => Symbol(Blank, w))]));
        var reel = LoadConfigure.GetDifficultSlotAxisData(0)!;
        var seen = new SortedSet<int>();

        // The rarest expected symbol comes once in ten draws, so 300 draws practically cannot miss
        // it.
        for (var i = 0; i < 300; i++)
        {
            var symbol = reel.GetAxisRandomData(out var index);
            // The draw hands out the reel's own entry, not a copy, so changing the result would
            // change the table.
            Assert.Same(reel.ListData[index], symbol);
            seen.Add(index);
        }

        Assert.Equal(expectedIndices, seen);
        // UpWeight is the sum of the weights up to and including the entry itself.
        Assert.Equal(weights.Select((_, i) => weights.Take(i + 1).Sum()), reel.ListData.Select(d => d.UpWeight));
    }

    /// <summary>
    /// Puts numbers on the reel rule: one draw in ten falls on the blank, five on the box and four
    /// on the universal card, so equal weights do not give equal chances here.
    /// </summary>
    [Fact]
    public void AReelWithBlankFirstDrawsItOnceInTenForWeightsZeroFiveFive()
    {
        LoadConfigure.ReadDifficultSlotConfigure(Table("h", Symbol(Blank, 0), Symbol(Box, 5), Symbol(Universal, 5)));
        var reel = LoadConfigure.GetDifficultSlotAxisData(0)!;
        var counts = new int[3];

        for (var i = 0; i < 10000; i++)
        {
            reel.GetAxisRandomData(out var index);
            counts[index]++;
        }

        // Expected counts are 1000, 5000 and 4000. The margins are at least five standard
        // deviations wide (about 30 for the first, 50 for the others).
        Assert.InRange(counts[0], 850, 1150);
        Assert.InRange(counts[1], 4700, 5300);
        Assert.InRange(counts[2], 3700, 4300);
    }

    /// <summary>
    /// The index is 0 here as well as for a hit on the first symbol, so only the null symbol tells
    /// that nothing was drawn.
    /// </summary>
    [Fact]
    public void AnEmptyReelDrawsNothing()
    {
        LoadConfigure.ReadDifficultSlotConfigure(Table("h", "//"));

        Assert.Null(LoadConfigure.GetDifficultSlotAxisData(0)!.GetAxisRandomData(out var index));
        Assert.Equal(0, index);
    }

    [Fact]
    public void IntroductionsStartWithRoundZeroAndEachSeparatorStartsTheNextRound()
    {
        // The four kinds start at column 1 here, after a leading cell, not at column 0 as in the
        // reel table.
        LoadConfigure.ReadIntroduction(Table(
            "h",
            "A,Box,None,None,None,small,,big,des,id",
            "////",
            "B,Card,None,Universal,None,small,,big,des,id",
            "C,None,None,None,Adhesive,small,,big,des,id"));

        Assert.Equal([GridType.Box], LoadConfigure.GetIntroduction(0)!.ListDifficult.Select(d => d.gridType));
        Assert.Equal([(CardType.Universal, DotType.None), (CardType.None, DotType.Adhesive)], LoadConfigure.GetIntroduction(1)!.ListDifficult.Select(d => (d.cardType, d.dotType)));
        Assert.Null(LoadConfigure.GetIntroduction(2));
        Assert.Null(LoadConfigure.GetIntroduction(-1));
        // Only the kinds are taken over into these entries; weight and paths keep their defaults
        // although the rows carry texts for them.
        Assert.All(LoadConfigure.ListIntroduction.SelectMany(i => i.ListDifficult), d => Assert.Equal((0, "", "", ""), (d.Weight, d.smallIconPath, d.iconPath, d.desRenderPath)));
    }

    /// <summary>
    /// Round 0 exists before any row is read, so a leading separator already moves on to round 1.
    /// This differs from the reels, where a leading separator opens reel 0.
    /// </summary>
    [Fact]
    public void AnIntroductionTableWithOnlySeparatorsHasAnEmptyRoundZero()
    {
        LoadConfigure.ReadIntroduction(Table("h", "//// round 1", "B,Box,None,None,None,small,,big,des,id"));

        Assert.Empty(LoadConfigure.GetIntroduction(0)!.ListDifficult);
        Assert.Single(LoadConfigure.GetIntroduction(1)!.ListDifficult);
    }

    [Fact]
    public void AnIntroductionRowCutBeforeItsDescriptionIdEndsTheTable()
    {
        // The first row has nine cells instead of ten. Reading stops there, so the separator after
        // it opens no second round. The logged row number counts the header as row 0.
        LoadConfigure.ReadIntroduction(Table("h", "A,Box,None,None,None,small,,big,des", "////", "B,Box,None,None,None,small,,big,des,id"));

        Assert.Single(LoadConfigure.ListIntroduction);
        Assert.StartsWith("DSlotData.InitIntroductionData Configure/introduction row 1: ", Assert.Single(LogLines));
    }

    /// <summary>
    /// The adhesive row has grid kind None and still dumps as Dot, so that word comes from the dot
    /// kind and not from the grid cell.
    /// </summary>
    [Theory]
    [InlineData(Box, "Box")]
    [InlineData(Universal, "Card Universal")]
    [InlineData(Bomber, "Tool Bomber")]
    [InlineData(Adhesive, "Dot Adhesive")]
    [InlineData(Blank, "None")]
    public void ASlotSymbolDumpsItsKind(string kinds, string expected)
    {
        LoadConfigure.ReadDifficultSlotConfigure(Table("h", Symbol(kinds, 1)));

        LoadConfigure.GetDifficultSlotAxisData(0)!.GetAxisData(0)!.Dump();

        Assert.Equal([expected], LogLines);
    }

    [Fact]
    public void ASpecialKindTakesTheKindOfADifficultySlotResult()
    {
        LoadConfigure.ReadDifficultSlotConfigure(Table("h", Symbol(Bomber, 1), Symbol(Blank, 1)));
        var reel = LoadConfigure.GetDifficultSlotAxisData(0)!;
        var fromBomber = new PObjectP();
        // Starts as a box so that IsNone below proves InitWith overwrites the old kind with None
        // instead of leaving it.
        var fromBlank = new PObjectP { gridType = GridType.Box };

        fromBomber.InitWith(reel.GetAxisData(0)!);
        fromBlank.InitWith(reel.GetAxisData(1)!);

        Assert.True(fromBomber.IsSameTarget(LoadConfigureTests.Kind("Tool:Bomber")));
        Assert.True(fromBlank.IsNone());
    }
}
