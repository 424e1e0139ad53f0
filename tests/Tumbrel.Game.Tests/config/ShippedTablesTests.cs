/*
 * Checks the content of the tables that ship with the game, so a change to a table can fail here
 * without any change to code. The constructor loads them all through LoadConfigure; the tests then
 * use the parsed lists, or decode a table again with UtilityFile when they need raw cells.
 * ReachableDifficulties works out which difficulties a game can have, and TablePicturePaths
 * collects the picture names that must exist on disk.
 */
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel.Game.Tests.Config;

public class ShippedTablesTests : TableFixture
{
    public static TheoryData<string> TableNames => new()
    {
        "Configure/Line", "Configure/Level", "Configure/tools", "Configure/card", "Configure/DifficultWeight",
        "Configure/SlotConfigure", "Configure/slotProbability", "Configure/DifficultSlotConfigure",
        "Configure/introduction", "Configure/lan", "Configure/Name",
    };

    public ShippedTablesTests()
    {
        // xUnit creates a new instance for each test case, so the tables are loaded again before
        // each one.
        LoadConfigure.LoadTables();
    }

    [Fact]
    public void EveryShippedTableLoadsWithoutAnError()
    {
        // A bad row or a missing picture would add a log line, so the limits line standing alone
        // shows that loading met neither.
        Assert.Equal(["LineMaxValue:20 MaxDifficult:" + LoadConfigure.MaxDifficult], LogLines);
        // Ties the largest difficulty in the spawn table to the largest sum of weights: changing
        // the weights means changing the spawn rows as well.
        Assert.Equal(ReachableDifficulties().Max(), LoadConfigure.MaxDifficult);
    }

    [Theory]
    [MemberData(nameof(TableNames))]
    public void EveryTableIsABuiltInTextWithCarriageReturnLineFeedLineEnds(string name)
    {
        var text = Resources.LoadText(name)?.Text;

        Assert.NotNull(text);
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n')
            {
                Assert.True(i > 0 && text[i - 1] == '\r', $"{name}: line feed without carriage return at {i}");
            }
            if (text[i] == '\r')
            {
                Assert.True(i + 1 < text.Length && text[i + 1] == '\n', $"{name}: carriage return without line feed at {i}");
            }
        }
        Assert.EndsWith("\r\n", text);
        // Without this attribute git could check the tables out with other line ends, depending on
        // the machine's settings.
        Assert.Contains("src/Tumbrel.Game/Configure/** text eol=crlf", File.ReadAllLines(Path.Combine(RepositoryContent.Root, ".gitattributes")));
    }

    [Fact]
    public void EveryValueAndReachableDifficultyHasItsOwnSpawnRow()
    {
        foreach (var d in ReachableDifficulties())
        {
            for (var v = 5; v <= 20; v++)
            {
                var line = LoadConfigure.GetLineConfigure(v, d);
                // GetLineConfigure clamps and falls back to the first row, so it returns a row
                // even for a gap. Only comparing both keys reveals that the row is missing.
                Assert.True(line.MaxValue == v && line.Difficult == d, $"no spawn row for value {v} and difficulty {d}");
            }
        }
    }

    [Fact]
    public void TheCountdownShortensAsTheValueAndTheDifficultyGrow()
    {
        for (var v = 5; v <= 20; v++)
        {
            for (var d = 0; d <= LoadConfigure.MaxDifficult; d++)
            {
                var duration = LoadConfigure.GetLineConfigure(v, d).Duration;
                Assert.InRange(duration, 3f, 15f);
                if (v > 5)
                {
                    // Comparing with the neighbour one step below is enough: over the whole loop
                    // the steps chain, so no duration exceeds that of any lower value or
                    // difficulty.
                    Assert.True(duration <= LoadConfigure.GetLineConfigure(v - 1, d).Duration, $"value {v}, difficulty {d} waits longer than value {v - 1}");
                }
                if (d > 0)
                {
                    Assert.True(duration <= LoadConfigure.GetLineConfigure(v, d - 1).Duration, $"difficulty {d}, value {v} waits longer than difficulty {d - 1}");
                }
            }
        }
    }

    [Fact]
    public void EveryMaximumValueHasAPrizeRowAndEveryPrizeAReelSymbol()
    {
        for (var v = 5; v <= 20; v++)
        {
            var row = LoadConfigure.GetSlotProbability(v);
            Assert.NotNull(row);
            Assert.True(row.ListP.Sum(p => p.Weight) > 0, $"prize row {v} has no weight");
            // Prizes without weight need no reel symbol. For the others all three type fields must
            // match one symbol, or the reel would have nothing to show for the prize.
            foreach (var p in row.ListP.Where(p => p.Weight > 0))
            {
                Assert.Contains(LoadConfigure.ListSlotItemConfigure, s => s.toolType == p.toolType && s.cardType == p.cardType && s.dotType == p.dotType);
                Assert.InRange(p.count, 1, 5);
            }
        }
    }

    [Fact]
    public void TheDifficultySlotHasFourReelsEachWithWeightABlankAndSpecials()
    {
        Assert.Equal(4, LoadConfigure.GetDifficultSlotAxisCount());
        for (var i = 0; i < 4; i++)
        {
            var reel = LoadConfigure.GetDifficultSlotAxisData(i)!;
            Assert.True(reel.ListData.Sum(d => d.Weight) > 0, $"reel {i} has no weight");
            Assert.Contains(reel.ListData, d => d.IsNone());
            Assert.Contains(reel.ListData, d => !d.IsNone());
        }
        // A room without its own draw spins onto 1, 0, 0, 0.
        Assert.False(LoadConfigure.GetDifficultSlotAxisData(0)!.GetAxisData(1)!.IsNone());
    }

    [Fact]
    public void TheEndlessRoundsBringInOneMoreKindEachStartingWithNone()
    {
        Assert.Empty(LoadConfigure.GetIntroduction(0)!.ListDifficult);
        var kinds = new HashSet<(GridType, ToolType, CardType, DotType)>();
        // The rounds have no stored count here; the loop ends at the first round for which
        // GetIntroduction returns null.
        for (var round = 1; LoadConfigure.GetIntroduction(round) is { } intro; round++)
        {
            Assert.InRange(intro.ListDifficult.Count, 1, LoadConfigure.GetDifficultSlotAxisCount());
            // Add returns true only for a kind not seen before, so Count gives the number of new
            // kinds and records them in the same pass. Kinds from earlier rounds may return
            // without being counted.
            var added = intro.ListDifficult.Select(d => (d.gridType, d.toolType, d.cardType, d.dotType)).Count(kinds.Add);
            Assert.True(added == 1, $"round {round} brings in {added} new kinds");
        }
        Assert.True(kinds.Count >= 5, "the scripted rounds introduce most special kinds");
    }

    [Fact]
    public void LevelsAreNumberedFromZeroWithRisingTargetsAndRegularRewards()
    {
        var levels = LoadConfigure.ListLevel;

        Assert.True(levels.Count >= 60);
        Assert.Equal(Enumerable.Range(0, levels.Count), levels.Select(l => l.Level));
        Assert.All(levels.Zip(levels.Skip(1)), pair => Assert.True(pair.Second.Score > pair.First.Score));
        // Looks at full groups of five, 0 to 4, 5 to 9 and so on. A shorter rest is not checked:
        // with 62 levels, 60 and 61 are left out.
        for (var start = 0; start + 5 <= levels.Count; start += 5)
        {
            Assert.Contains(levels.Skip(start).Take(5), l => l.HasReward());
        }
        // Levels count from 0 and UnlockLevel is compared with Level + 1, so a tool with
        // UnlockLevel 6 may be given from Level 5 on.
        Assert.All(levels.Where(l => l.ToolCount > 0), l => Assert.True(LoadConfigure.GetTool(l.toolType)!.UnlockLevel <= l.Level + 1, $"level {l.Level} gives a locked tool"));
    }

    [Fact]
    public void EveryToolAndCardIsConfigured()
    {
        foreach (var tool in new[] { ToolType.FreezonTime, ToolType.Bomber, ToolType.Disperse })
        {
            var t = LoadConfigure.GetTool(tool);
            Assert.NotNull(t);
            Assert.False(string.IsNullOrWhiteSpace(t.ToolName) || string.IsNullOrWhiteSpace(t.Des));
        }
        Assert.NotNull(LoadConfigure.GetCard(CardType.Universal));
        Assert.NotNull(LoadConfigure.GetCard(CardType.Elimination));
    }

    [Fact]
    public void TheNameTableHoldsOverAHundredDistinctLatinNames()
    {
        // The first row is the header, and rows with three slashes in the first cell are comments.
        var names = UtilityFile.DecodeByTextAsset("Configure/Name")!.Skip(1).Select(r => r[0]).Where(n => !n.Contains("///")).ToList();

        Assert.True(names.Count >= 100);
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(names, n => Assert.Matches("^[A-Z][a-z]+$", n));
    }

    [Fact]
    public void EveryLocalisedPictureIdIsListedOnceWithItsChinesePath()
    {
        var all = UtilityFile.DecodeByTextAsset("Configure/lan")!.Skip(1).Where(r => !r[0].Contains("///")).ToList();
        // The table mixes two kinds of row: one with a path in column 1 is a picture, one with
        // that cell empty is a text. Ids must be unique across both, so the count above uses all
        // rows.
        var rows = all.Where(r => r[1].Length > 0).ToList();
        var ids = rows.Select(r => r[0]).ToList();

        Assert.Equal(all.Count, all.Select(r => r[0]).Distinct().Count());
        Assert.All(rows, r => Assert.EndsWith(".png", r[1]));
        Assert.All(LoadConfigure.ListSlotItemConfigure, s => Assert.Contains(s.nameLanId, ids));
        // Column 9 of an introduction row holds the id of its localised description picture.
        Assert.All(IntroductionRows().Select(r => r[9]), id => Assert.Contains(id, ids));
    }

    [Fact]
    public void EveryTextRowHasItsEnglishAndChineseTextAndNoPicture()
    {
        var texts = UtilityFile.DecodeByTextAsset("Configure/lan")!.Skip(1)
            .Where(r => !r[0].Contains("///") && r[1].Length == 0).ToList();

        Assert.NotEmpty(texts);
        Assert.All(texts, r =>
        {
            Assert.Equal(4, r.Count);
            Assert.NotEqual("", r[2]);
            Assert.NotEqual("", r[3]);
        });
    }

    [PictureFact]
    public void EveryPictureATableNamesExists()
    {
        // An empty cell would be looked up as ".png" and reported as missing, so the picture
        // columns collected here must all be filled.
        var missing = TablePicturePaths().Where(p => !File.Exists(RepositoryContent.PictureFile(p))).ToList();

        Assert.Empty(missing);
    }

    [ChinesePictureFact]
    public void EveryChineseVariantExists()
    {
        var missing = UtilityFile.DecodeByTextAsset("Configure/lan")!.Skip(1)
            .Where(r => !r[0].Contains("///") && r[1].Length > 0 && !File.Exists(RepositoryContent.ChinesePictureFile(r[1])))
            .Select(r => r[1]).ToList();

        Assert.Empty(missing);
    }

    /// <summary>Every difficulty the allowed kinds of a game can add up to, online reductions included.</summary>
    private static SortedSet<int> ReachableDifficulties()
    {
        var kinds = LoadConfigure.ListDifficultWeight.ListData
            .Select(d => new PObjectP { gridType = d.gridType, toolType = d.toolType, cardType = d.cardType, dotType = d.dotType })
            .DistinctBy(p => (p.gridType, p.toolType, p.cardType, p.dotType)).ToList();
        var sums = new SortedSet<int>();
        // Each bit of the mask stands for one kind, so the loop visits every subset; six kinds
        // give 64 masks, and each further kind doubles the work. Mask 0 is the game without
        // specials, with difficulty 0.
        for (var mask = 0; mask < 1 << kinds.Count; mask++)
        {
            var d = LoadConfigure.GetDifficultWeight(kinds.Where((_, i) => (mask & (1 << i)) != 0).ToList());
            sums.Add(d);
            // The online reduction takes off 5 but stops at 1: a sum of 14 also makes 9 reachable,
            // and a sum of 3 makes 1.
            sums.Add(Math.Max(d - 5, 1));
        }
        return sums;
    }

    /// <summary>
    /// Reads the raw rows, since the tests need ids and paths as text. Here a row is dropped only
    /// if its first cell contains four slashes, while the other tables use three.
    /// </summary>
    private static IEnumerable<List<string>> IntroductionRows() =>
        UtilityFile.DecodeByTextAsset("Configure/introduction")!.Skip(1).Where(r => !r[0].Contains("////"));

    private static IEnumerable<string> TablePicturePaths()
    {
        foreach (var t in LoadConfigure.ListTools)
        {
            yield return t.SpritePath;
            yield return t.GridSpritePath;
        }
        foreach (var c in LoadConfigure.ListCards)
        {
            yield return c.SpritePath;
        }
        foreach (var s in LoadConfigure.ListSlotItemConfigure)
        {
            yield return s.smallIconPath;
            yield return s.iconPath;
            yield return s.namePath;
        }
        foreach (var d in LoadConfigure.difficultSlotConfigure.ListAxis.SelectMany(a => a.ListData))
        {
            yield return d.smallIconPath;
            yield return d.iconPath;
            yield return d.desRenderPath;
        }
        foreach (var row in IntroductionRows())
        {
            // Columns 5, 7 and 8 hold the small, large and description pictures; column 6 is left
            // out.
            yield return row[5];
            yield return row[7];
            yield return row[8];
        }
    }
}
