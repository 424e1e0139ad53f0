/*
 * Pins how LoadConfigure turns decoded tables into its static lists, and how the records in them
 * answer lookups and random draws. A test builds rows with the fixture's Table, hands them to one
 * of the Read methods, then inspects the lists, the getters or the captured log lines. The first
 * row is a header, so data rows count from 1 in the messages. Because the lists are static, the
 * tests depend on TableFixture emptying them before and after each one. Random draws are repeated
 * a few hundred times and the outcomes compared with what the table allows.
 */
namespace Tumbrel.Game.Tests.Config;

public class LoadConfigureTests : TableFixture
{
    /// <summary>
    /// The 23 columns of a spawn row: three leading values, a minimum and maximum for joins of 2, 3
    /// and 4, then the 14 weight columns starting at ValueWeight.
    /// </summary>
    private const string LineHeader = "MaxValue,Difficult,Duration,Min2,Max2,Min3,Max3,Min4,Max4,ValueWeight,BoxWeight,BoxMax,FreezonWeight,FreezonMax,BomberWeight,BomberMax,UniversalWeight,UniversalMax,EliminationWeight,EliminationMax,AdhesiveWeight,AdhesiveMax,DotDifficult";
    /// <summary>
    /// Fills the last 14 columns: value tiles weigh 1000, the other six kinds weigh 0 with limits
    /// 1, 1, 1, 2, 1 and 3, and DotDifficult is 1.
    /// </summary>
    private const string NoSpecials = "1000,0,1,0,1,0,1,0,2,0,1,0,3,1";

    /// <summary>
    /// Builds a complete spawn row, so a test states only what it varies. The joins must supply six
    /// numbers and the weights fourteen, because columns are read by position: 3 + 6 + 14 = 23.
    /// </summary>
    private static string Line(int v, int d, string joins = "0,1,0,0,0,0", string weights = NoSpecials) =>
        $"{v},{d},10.0,{joins},{weights}";

    [Fact]
    public void ABadRowEndsItsTableKeepsThePartRecordAndLogsWhereAndWhy()
    {
        // "5x" fails after Level and Score of row 1 were stored, so that record stays in the list
        // with 100 and a RewardValue of 0, while row 2 is not read.
        LoadConfigure.ReadLevel(Table("Level,Score,RewardValue,toolType,ToolCount", "0,60,0,None,0", "1,100,5x,None,0", "2,140,0,None,0"));
        // A failure ends only its own table: the cards read afterwards arrive complete.
        LoadConfigure.ReadCards(Table("cardType,cardName,cardDes,SpritePath", "Universal,U,d,", "Elimination,E,d,"));

        Assert.Equal([0, 1], LoadConfigure.ListLevel.Select(l => l.Level));
        Assert.Equal(100, LoadConfigure.ListLevel[1].Score);
        Assert.Equal(0, LoadConfigure.ListLevel[1].RewardValue);
        var line = Assert.Single(LogLines);
        Assert.StartsWith("LevelData.InitData Configure/Level row 2: ", line);
        Assert.Equal([CardType.Universal, CardType.Elimination], LoadConfigure.ListCards.Select(c => c.cardType));
    }

    /// <summary>
    /// The bad rows are a tool name in the wrong case, a row with four of the six columns, and an
    /// empty line, which still counts as row 1.
    /// </summary>
    [Theory]
    [InlineData("bomber,Bomb,,Blows,6,", "ToolConfigure.InitData Configure/tools row 1: ")]
    [InlineData("Bomber,Bomb,,Blows", "ToolConfigure.InitData Configure/tools row 1: ")]
    [InlineData("", "ToolConfigure.InitData Configure/tools row 1: ")]
    public void UnknownNamesMissingColumnsAndEmptyLinesCutATable(string badRow, string expectedStart)
    {
        LoadConfigure.ReadTools(Table("toolType,ToolName,SpritePath,Des,UnlockLevel,GridSpritePath", badRow, "FreezonTime,Freeze,,Stops,3,"));

        // The single record is the unfinished one of the bad row; the valid FreezonTime row after
        // it is not reached.
        Assert.Single(LoadConfigure.ListTools);
        Assert.Null(LoadConfigure.GetTool(ToolType.FreezonTime));
        Assert.StartsWith(expectedStart, Assert.Single(LogLines));
    }

    // A failure deep inside a record's helpers (a weight column, a prize count) still names the reader the
    // table hands its rows to, as does one in the reader itself.
    [Theory]
    [InlineData("Configure/DifficultWeight", new[] { "2,4,5,seven,6,3" }, "DifficultWeight.AddRow Configure/DifficultWeight row 1: ")]
    [InlineData("Configure/DifficultSlotConfigure", new[] { "//", "Box,None,None,None,small,big,label,heavy,des" }, "DSlotData.InitData Configure/DifficultSlotConfigure row 2: ")]
    [InlineData("Configure/Line", new[] { "5,0,10.0,0,1,0,0,0,0,1000,0,1,0,1,0,1,0,2,0,1,0,3,1", "6,0,10.0,0,1,0,0,0,0,1000,0,1,0,1,0,1,0,2,0,1,0,3,many" }, "LineConfigure.InitData Configure/Line row 2: ")]
    [InlineData("Configure/Level", new[] { "0,60,0,Nonesuch,0" }, "LevelData.InitData Configure/Level row 1: ")]
    [InlineData("Configure/tools", new[] { "Bomber,Bomb,,Blows,six," }, "ToolConfigure.InitData Configure/tools row 1: ")]
    [InlineData("Configure/card", new[] { "Universal,U,d,", "Universal" }, "CardConfigure.InitData Configure/card row 2: ")]
    [InlineData("Configure/SlotConfigure", new[] { "Bomber,None,None,small,big,name,id,maybe" }, "SlotItemConfigure.InitData Configure/SlotConfigure row 1: ")]
    [InlineData("Configure/slotProbability", new[] { "9,11,12,13,3,15,2,17,4,lots" }, "SlotProbability.InitData Configure/slotProbability row 1: ")]
    [InlineData("Configure/introduction", new[] { "A,Box,None,None,None,small,,big,des,id", "////", "B,Crate,None,None,None,small,,big,des,id" }, "DSlotData.InitIntroductionData Configure/introduction row 3: ")]
    public void EveryTableNamesItsRecordsReaderWhereverInTheRecordTheRowFails(string table, string[] dataRows, string expectedStart)
    {
        // The header takes row 0, so the first data row is row 1. Comment rows are counted too: a
        // bad row right after "//" is reported as row 2.
        var rows = Table(["h", .. dataRows]);
        // The last arm stands for Configure/introduction, so a further table needs an arm of its
        // own or its rows would go to ReadIntroduction.
        Action<List<List<string>>> read = table switch
        {
            "Configure/DifficultWeight" => LoadConfigure.ReadDifficultWeight,
            "Configure/DifficultSlotConfigure" => LoadConfigure.ReadDifficultSlotConfigure,
            "Configure/Line" => LoadConfigure.ReadLineConfigure,
            "Configure/Level" => LoadConfigure.ReadLevel,
            "Configure/tools" => LoadConfigure.ReadTools,
            "Configure/card" => LoadConfigure.ReadCards,
            "Configure/SlotConfigure" => LoadConfigure.ReadSlotItemConfigure,
            "Configure/slotProbability" => LoadConfigure.ReadSlotProbability,
            _ => LoadConfigure.ReadIntroduction,
        };

        read(rows);

        // The filter is needed because reading the spawn table also logs a line with its limits,
        // which contains no " row ".
        var failure = Assert.Single(LogLines, l => l.Contains(" row ", StringComparison.Ordinal));
        Assert.StartsWith(expectedStart, failure);
        Assert.True(failure.Length > expectedStart.Length, "the error's message follows the row: " + failure);
    }

    [Fact]
    public void AMissingTableStaysEmptyWithoutAMessage()
    {
        // Null stands for a table that could not be found. For the spawn table even the line with
        // the limits must be absent.
        LoadConfigure.ReadLevel(null);
        LoadConfigure.ReadLineConfigure(null);
        LoadConfigure.ReadIntroduction(null);

        Assert.Empty(LoadConfigure.ListLevel);
        Assert.Empty(LoadConfigure.ListIntroduction);
        Assert.Null(LoadConfigure.GetIntroduction(0));
        Assert.Empty(LogLines);
    }

    [Fact]
    public void TheSpawnTableSkipsCommentsAndLogsItsLargestValueAndDifficulty()
    {
        LoadConfigure.ReadLineConfigure(Table(LineHeader, "/// early", Line(5, 0), Line(9, 3), "/// later", Line(7, 1)));

        // The rows keep their file order and are not sorted; both logged maxima come from the
        // middle row, so the reader has to compare rows rather than take the last.
        Assert.Equal([5, 9, 7], LoadConfigure.ListLineConfigure.Select(l => l.MaxValue));
        Assert.Equal(["LineMaxValue:9 MaxDifficult:3"], LogLines);
    }

    [Fact]
    public void TheSpawnTableLogsItsLimitsAlsoAfterABadRow()
    {
        // "8,1,fast" fails at its duration, after value and difficulty were stored. The record
        // stays with MaxValue 8, yet the logged limits remain 6 and 2 from the good row before it;
        // the row with 12 is not read.
        LoadConfigure.ReadLineConfigure(Table(LineHeader, Line(6, 2), "8,1,fast", Line(12, 4)));

        Assert.Equal(2, LogLines.Count);
        Assert.StartsWith("LineConfigure.InitData Configure/Line row 2: ", LogLines[0]);
        Assert.Equal("LineMaxValue:6 MaxDifficult:2", LogLines[1]);
        Assert.Equal(8, LoadConfigure.ListLineConfigure[1].MaxValue);
    }

    /// <summary>
    /// Requests above the table come down to its limits: (15, 1) gives (12, 1) and (7, 9) gives (7,
    /// 2). Where no row matches, as for (8, 1) and (4, 0), the first row (5, 0) is returned.
    /// </summary>
    [Theory]
    [InlineData(15, 1, 12, 1)]
    [InlineData(12, 2, 12, 2)]
    [InlineData(7, 9, 7, 2)]
    [InlineData(8, 1, 5, 0)]
    [InlineData(4, 0, 5, 0)]
    public void GetLineConfigureClampsToTheTableAndFallsBackToTheFirstRow(int maxValue, int difficult, int expectedValue, int expectedDifficult)
    {
        var lines = new List<string> { LineHeader };
        for (var v = 5; v <= 12; v++)
        {
            for (var d = 0; d <= 2; d++)
            {
                // Leaving out (8, 1) makes a gap inside the table's limits, so clamping alone
                // can't find a row and the fallback is exercised.
                if (v != 8 || d != 1)
                {
                    lines.Add(Line(v, d));
                }
            }
        }
        LoadConfigure.ReadLineConfigure(Table([.. lines]));

        var line = LoadConfigure.GetLineConfigure(maxValue, difficult);

        Assert.Equal((expectedValue, expectedDifficult), (line.MaxValue, line.Difficult));
    }

    [Fact]
    public void ASpawnRowReadsEachKindsWeightAndLimitFromItsOwnColumns()
    {
        // Each cell holds 100 plus its column index, so an expected number tells where it was
        // read: box weight 110 is column 10 and its limit 111 column 11. The duration is 7.5 to
        // show that fractions survive.
        var row = string.Join(",", Enumerable.Range(0, 23).Select(c => c switch { 2 => "7.5", _ => (100 + c).ToString() }));
        LoadConfigure.ReadLineConfigure(Table(LineHeader, row));

        var entries = LoadConfigure.ListLineConfigure[0].MObjectProbability.ListP
            .Select(p => (p.gridType, p.toolType, p.cardType, p.dotType, p.Weight, p.MaxCount)).ToArray();

        // The order of the entries matters, as other tests pick them by index. Value tiles have no
        // limit column and get 10000; the adhesive entry is marked by its dotType alone.
        Assert.Equal(
            [
                (GridType.Value, ToolType.None, CardType.None, DotType.None, 109, 10000),
                (GridType.Box, ToolType.None, CardType.None, DotType.None, 110, 111),
                (GridType.Tool, ToolType.FreezonTime, CardType.None, DotType.None, 112, 113),
                (GridType.Tool, ToolType.Bomber, CardType.None, DotType.None, 114, 115),
                (GridType.Card, ToolType.None, CardType.Universal, DotType.None, 116, 117),
                (GridType.Card, ToolType.None, CardType.Elimination, DotType.None, 118, 119),
                (GridType.None, ToolType.None, CardType.None, DotType.Adhesive, 120, 121),
            ],
            entries);
        Assert.Equal(122, LoadConfigure.ListLineConfigure[0].MObjectProbability.ListP[6].DotDifficult);
        Assert.Equal(7.5f, LoadConfigure.ListLineConfigure[0].Duration);
    }

    /// <summary>
    /// The joins read Min2, Max2, Min3, Max3, Min4, Max4. Twos of "1,3" yield 1 or 2, while "2,2"
    /// and "3,1" yield just the minimum; threes of "1,2" yield both 1 and 2. In "0,1,1,1,1,1" the
    /// certain four-join forces the threes to 0.
    /// </summary>
    [Theory]
    [InlineData("2,2,0,0,0,0", new[] { 0 }, new[] { 0 }, new[] { 2 })]
    [InlineData("1,3,0,0,0,0", new[] { 0 }, new[] { 0 }, new[] { 1, 2 })]
    [InlineData("3,1,0,0,0,0", new[] { 0 }, new[] { 0 }, new[] { 3 })]
    [InlineData("0,1,1,2,0,0", new[] { 0 }, new[] { 1, 2 }, new[] { 0 })]
    [InlineData("0,1,1,1,1,1", new[] { 1 }, new[] { 0 }, new[] { 0 })]
    [InlineData("0,1,0,1,0,1", new[] { 0, 1 }, new[] { 0, 1 }, new[] { 0 })]
    public void GetLineSetsDrawsFoursAndThreesInclusivelyAndTwosBelowTheirMaximum(string joins, int[] fours, int[] threes, int[] twos)
    {
        LoadConfigure.ReadLineConfigure(Table(LineHeader, Line(5, 0, joins)));
        var line = LoadConfigure.GetLineConfigure(5, 0);
        // The sets gather each distinct count in ascending order, so they compare directly with
        // the expected arrays.
        var seen = (Fours: new SortedSet<int>(), Threes: new SortedSet<int>(), Twos: new SortedSet<int>());

        // One draw shows one possible count; 400 make it practically certain that all of them turn
        // up, which the equality checks below rely on.
        for (var i = 0; i < 400; i++)
        {
            var sets = line.GetLineSets();
            Assert.Equal([4, 3, 2], sets.Select(s => s.Number));
            Assert.False(sets[0].Count > 0 && sets[1].Count > 0, "a row with a four-join gets no three-join");
            seen.Fours.Add(sets[0].Count);
            seen.Threes.Add(sets[1].Count);
            seen.Twos.Add(sets[2].Count);
        }

        Assert.Equal(fours, seen.Fours);
        Assert.Equal(threes, seen.Threes);
        Assert.Equal(twos, seen.Twos);
    }

    [Fact]
    public void WithNoAllowedKindsOnlyValueTilesAreDrawn()
    {
        // The six special kinds weigh 50 each against 10 for value tiles. If they took part
        // despite the empty list, about 300 of 310 draws would give one, so a leak shows at once.
        LoadConfigure.ReadLineConfigure(Table(LineHeader, Line(5, 0, weights: "10,50,1,50,1,50,1,50,2,50,1,50,3,1")));
        var probability = LoadConfigure.GetLineConfigure(5, 0).MObjectProbability;

        for (var i = 0; i < 200; i++)
        {
            Assert.Equal(GridType.Value, probability.GetPWithList([])!.gridType);
        }
        // After these draws a kind that wasn't allowed has an UpWeight of 0; the value entry,
        // first in the list, is left out of the check.
        Assert.All(probability.ListP.Skip(1), p => Assert.Equal(0, p.UpWeight));
    }

    [Fact]
    public void OnlyTheAllowedSpecialKindsJoinTheDraw()
    {
        LoadConfigure.ReadLineConfigure(Table(LineHeader, Line(5, 0, weights: "10,50,1,50,1,50,1,50,2,50,1,50,3,1")));
        var probability = LoadConfigure.GetLineConfigure(5, 0).MObjectProbability;
        // Only the kind is given here: the allowed list says what may join, and the weight of 50
        // comes from the table.
        var bomber = new PObjectP { gridType = GridType.Tool, toolType = ToolType.Bomber };
        var drawn = new HashSet<(GridType, ToolType)>();

        for (var i = 0; i < 300; i++)
        {
            var p = probability.GetPWithList([bomber])!;
            drawn.Add((p.gridType, p.toolType));
        }

        // Value tiles take part without being listed. The set has no order of its own, so it is
        // sorted before the comparison.
        Assert.Equal([(GridType.Value, ToolType.None), (GridType.Tool, ToolType.Bomber)], drawn.Order());
    }

    /// <summary>
    /// In the second case the value entry stands first but weighs 0, and the box comes every time:
    /// an entry without weight must not be selected.
    /// </summary>
    [Theory]
    [InlineData("1,1,1,0,1,0,1,0,2,0,1,0,3,1", GridType.Value)]
    [InlineData("0,1,1,0,1,0,1,0,2,0,1,0,3,1", GridType.Box)]
    public void ADrawEqualToAnEntrysBoundSelectsThatEntry(string weights, GridType expected)
    {
        // Weights 1 and 1 give draws 0 and 1; both reach the first bound (1), so the box never comes.
        LoadConfigure.ReadLineConfigure(Table(LineHeader, Line(5, 0, weights: weights)));
        var probability = LoadConfigure.GetLineConfigure(5, 0).MObjectProbability;
        var box = new PObjectP { gridType = GridType.Box };

        for (var i = 0; i < 100; i++)
        {
            Assert.Equal(expected, probability.GetPWithList([box])!.gridType);
        }
    }

    [Fact]
    public void ADrawWithoutWeightGivesNothing()
    {
        LoadConfigure.ReadLineConfigure(Table(LineHeader, Line(5, 0, weights: "0,0,1,0,1,0,1,0,2,0,1,0,3,1")));

        // With value tiles at 0 and no kind allowed there is nothing to draw from, and the result
        // is null; the other draw tests can use "!" because their tables always carry weight.
        Assert.Null(LoadConfigure.GetLineConfigure(5, 0).MObjectProbability.GetPWithList([]));
    }

    /// <summary>
    /// The table holds levels 0 to 2, so 3 and 99 both lead to level 2 with score 140.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 60)]
    [InlineData(2, 2, 140)]
    [InlineData(3, 2, 140)]
    [InlineData(99, 2, 140)]
    public void GetLevelFindsTheLevelOrTheLastOne(int id, int expectedLevel, int expectedScore)
    {
        LoadConfigure.ReadLevel(Table("Level,Score,RewardValue,toolType,ToolCount", "0,60,0,None,0", "1,100,30,None,0", "2,140,0,Bomber,2"));

        var level = LoadConfigure.GetLevel(id);

        Assert.Equal((expectedLevel, expectedScore), (level.Level, level.Score));
    }

    /// <summary>
    /// Either part is enough: 30 coins without a tool, or two Bombers without coins.
    /// </summary>
    [Theory]
    [InlineData("0,None,0", false)]
    [InlineData("30,None,0", true)]
    [InlineData("0,Bomber,2", true)]
    public void ALevelHasARewardWithCoinsOrTools(string reward, bool expected)
    {
        LoadConfigure.ReadLevel(Table("Level,Score,RewardValue,toolType,ToolCount", "0,60," + reward));

        Assert.Equal(expected, LoadConfigure.GetLevel(0).HasReward());
    }

    [Fact]
    public void ToolsAndCardsAreFoundByTheirType()
    {
        // Two rows share the type Bomber, and the lookup must return the first. The one-cell
        // header shows that columns are taken by position, not by heading.
        LoadConfigure.ReadTools(Table("h", "Bomber,Bomb,p1,Blows away the rows.,6,p2", "Bomber,Second,p3,x,9,p4"));
        // The quotes keep "Merges, lifts" in one cell; split at its comma, the description would
        // end early and the path would shift.
        LoadConfigure.ReadCards(Table("h", "Universal,Universal card,\"Merges, lifts\",p5"));

        var bomber = LoadConfigure.GetTool(ToolType.Bomber)!;
        Assert.Equal(("Bomb", "p1", "Blows away the rows.", 6, "p2"), (bomber.ToolName, bomber.SpritePath, bomber.Des, bomber.UnlockLevel, bomber.GridSpritePath));
        Assert.Null(LoadConfigure.GetTool(ToolType.FreezonTime));
        Assert.Equal("Merges, lifts", LoadConfigure.GetCard(CardType.Universal)!.cardDes);
        Assert.Null(LoadConfigure.GetCard(CardType.Elimination));
    }

    /// <summary>
    /// Going by the first row, FreezonTime counts 2, and Box, Universal and Adhesive count 3 + 5 +
    /// 6 = 14. Disperse and Value add nothing, and an empty list gives 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Tool:FreezonTime" }, 2)]
    [InlineData(new[] { "Box", "Card:Universal", "Dot:Adhesive" }, 3 + 5 + 6)]
    [InlineData(new[] { "Tool:Disperse", "Value" }, 0)]
    [InlineData(new string[0], 0)]
    public void TheDifficultyIsTheSumOfTheFirstRowsWeightsOfTheAllowedKinds(string[] kinds, int expected)
    {
        LoadConfigure.ReadDifficultWeight(Table("h", "2,4,5,7,6,3", "10,10,10,10,10,10"));

        Assert.Equal(expected, LoadConfigure.GetDifficultWeight(kinds.Select(Kind).ToList()));
        // Both rows are loaded into one flat list, 2 x 6 = 12 entries, although the tens of the
        // second row don't enter the sum.
        Assert.Equal(12, LoadConfigure.ListDifficultWeight.ListData.Count);
    }

    [Fact]
    public void DumpNamesTheKindAndItsWeight()
    {
        LoadConfigure.ReadLineConfigure(Table(LineHeader, Line(5, 0, weights: "900,12,1,6,1,4,1,10,2,6,1,8,2,1")));
        // Reading the spawn table has already logged its limits, which would otherwise stand
        // before the dumped lines.
        LogLines.Clear();

        foreach (var p in LoadConfigure.ListLineConfigure[0].MObjectProbability.ListP)
        {
            p.Dump();
        }

        // The text is compared exactly: value tiles put the colon before the number, the other
        // kinds begin with a space and have none. Limits don't appear.
        Assert.Equal(["Value :900", " Box 12", " FreezonTime 6", " Bomber 4", " Universal 10", " Elimination 6", " Adhesive 8"], LogLines);
    }

    /// <summary>
    /// Turns "Box" or "Tool:Bomber" into the kind that the allowed lists expect. The part after the
    /// colon must match the enum member's name, case included, or Enum.Parse throws.
    /// </summary>
    internal static PObjectP Kind(string text)
    {
        var parts = text.Split(':');
        var p = new PObjectP();
        switch (parts[0])
        {
            case "Value":
                p.gridType = GridType.Value;
                break;
            case "Box":
                p.gridType = GridType.Box;
                break;
            case "Tool":
                p.gridType = GridType.Tool;
                p.toolType = Enum.Parse<ToolType>(parts[1]);
                break;
            case "Card":
                p.gridType = GridType.Card;
                p.cardType = Enum.Parse<CardType>(parts[1]);
                break;
            // gridType is left as PObjectP sets it, since the adhesive entry of a spawn row is
            // told apart by its dotType and has no grid kind.
            case "Dot":
                p.dotType = Enum.Parse<DotType>(parts[1]);
                break;
        }
        return p;
    }
}
