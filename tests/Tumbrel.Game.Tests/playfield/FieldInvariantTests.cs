/*
 * Plays seeded random drags on tile fields and checks that the rules in FieldInvariants hold
 * whenever a field comes to rest. Small random fields are settled after each move. Practice games
 * run on without waiting, and a MergeLedger fed after each frame also checks their merges by
 * weight. Endless games add a check on every frame that resting tiles do not share a cell, and
 * together they must show a given set of tile kinds. One Random per game draws the layout, drags
 * and pauses in sequence, so adding or reordering a draw changes everything that seed plays
 * afterwards.
 */
using System.Numerics;
using Tumbrel.Engine;
using Tumbrel.Game.Tests.progression;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Playfield;

public sealed class FieldInvariantTests
{
    public static IEnumerable<object[]> Seeds() => Enumerable.Range(1, 200).Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Seeds))]
    public void RandomDragsOnRandomFieldsSettleIntoAConsistentField(int seed)
    {
        var random = new Random(seed);
        using var f = TestField.Bare(seed: seed);
        BuildRandomField(f, random);
        // Random groups may start in mid-air, so one gravity step and a full settling come first;
        // the moves below then begin from a field at rest.
        f.Gm.UpdateMove();
        Assert.True(f.Settle(), "the first settling chain did not end");
        for (var move = 0; move < 12; move++)
        {
            // Taken anew for each move, because merges remove groups and gravity can form others
            // in between.
            var groups = f.Gm.ListGroup.Where(g => g.IsAlive()).ToList();
            if (groups.Count == 0)
            {
                break;
            }
            var group = groups[random.Next(groups.Count)];
            var start = f.PosOf(group.ListGrid[0]);
            group.TouchDown(start);
            var events = random.Next(1, 6);
            // The frames run after a drag event can merge the held group away, so its life is
            // checked before each event and again before the release.
            for (var e = 0; e < events && group.IsAlive(); e++)
            {
                var to = new Vector3(random.NextSingle() * 10f - 5f, random.NextSingle() * 8f - 4f, 0f);
                group.TouchDrag(to);
                f.Step(TestField.Frame * random.Next(1, 4));
            }
            if (group.IsAlive())
            {
                group.TouchUp(f.PosOf(group.ListGrid[0]));
            }
            // Settle returns false when its time limit runs out. The consistency check has to wait
            // for it, since a tile in mid-fall is not at the centre of a cell.
            Assert.True(f.Settle(), $"move {move}: the settling chain did not end");
            FieldInvariants.AssertConsistent(f.Gm);
        }
    }

    private const int PracticeGames = 30;
    private const int DragsPerGame = 1000;

    /// <summary>
    /// Static because xUnit makes a new instance of the class for each case: all cases share this
    /// one set of runs, and each awaits the task of its own seed.
    /// </summary>
    private static readonly SideBySide<int> PracticeRuns = new(Enumerable.Range(1, PracticeGames), PlayPractice);

    public static IEnumerable<object[]> PracticeSeeds() => Enumerable.Range(1, PracticeGames).Select(s => new object[] { s });

    /// <summary>
    /// Practice games with rows rising, played by random drags in any direction with random pauses, so drags,
    /// falls, landings, slides and rising rows meet at every timing. A lost game starts again.
    /// </summary>
    [Theory]
    [MemberData(nameof(PracticeSeeds))]
    public Task RandomDragsInPracticeGamesKeepOneTileToACellAndMergeOnlyEqualTiles(int seed) => PracticeRuns.Of(seed);

    private static void PlayPractice(int seed)
    {
        using var f = TestField.InBootedGame(seed, practice: true);
        var practice = PracticeMode.ShareInstance ?? throw new InvalidOperationException("the boot started no practice game");
        var random = new Random(seed);
        var ledger = new MergeLedger(f.Gm);
        ledger.StartAgain();
        var rests = 0;
        // Steps one frame at a time so that the ledger sees a new tile before it can merge. If a
        // new 3 joined a known 3 uncounted, the ledger would expect 4 while the resulting 4 weighs
        // 8, and a correct merge would fail.
        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                f.Step(TestField.Frame);
                ledger.TakeInNewTiles();
            }
        }
        for (var drag = 0; drag < DragsPerGame; drag++)
        {
            if (practice.flag_Lost)
            {
                practice.RestartKey();
                // The tiles of the lost game are gone, so their weight must leave the count before
                // the next comparison.
                ledger.StartAgain();
            }
            var groups = f.Groups().ToList();
            if (groups.Count == 0)
            {
                // With nothing to drag, half a second passes so that rows can arrive; the round
                // still uses up one of the drags.
                Frames(30);
                continue;
            }
            var group = groups[random.Next(groups.Count)];
            group.TouchDown(f.PosOf(group.ListGrid[0]));
            var events = random.Next(1, 6);
            for (var e = 0; e < events && group.IsAlive(); e++)
            {
                group.TouchDrag(new Vector3(random.NextSingle() * 10f - 5f, random.NextSingle() * 8f - 4f, 0f));
                Frames(random.Next(1, 4));
            }
            if (group.IsAlive())
            {
                group.TouchUp(f.PosOf(group.ListGrid[0]));
            }
            Frames(random.Next(1, 40));
            // The pause may end in mid-fall or mid-spawn, which is intended here, so the checks
            // run only when the field happens to be at rest.
            if (!f.Gm.flag_SpawnGroup && !f.Gm.flag_20 && TestField.IsAtRest(f.Gm))
            {
                rests++;
                FieldInvariants.AssertConsistent(f.Gm);
                ledger.AssertEveryMergeJoinedEqualTiles($"seed {seed}, drag {drag}");
            }
        }
        // Guards against passing with hardly any checks: more than 250 of the 1000 drags must end
        // at rest.
        Assert.True(rests > DragsPerGame / 4, $"the field came to rest only {rests} times");
    }

    private const int EndlessGames = 6;
    private const double EndlessSeconds = 240;

    /// <summary>
    /// Endless games whose rows bring every kind of special tile a row can hold (boxes, both cards, the freeze
    /// and bomb tools, adhesive dots), played by random drags with random pauses; every box prize is taken (the
    /// scatter among them) and a lost game starts again. Every frame no two resting tiles share a cell, and at
    /// every rest the field is consistent.
    /// </summary>
    [Fact]
    public void RandomDragsInEndlessGamesWithEverySpecialTileKeepOneTileToACell()
    {
        var kinds = new HashSet<string>();
        SideBySide.Play(Enumerable.Range(1, EndlessGames), seed =>
        {
            var seen = PlayEndless(seed);
            // The set is shared by all the games, which may finish at the same time.
            lock (kinds)
            {
                kinds.UnionWith(seen);
            }
        }, seed => $"seed {seed}");
        // Compares the union over all games, so one game may lack a kind, and kinds beyond these
        // are allowed.
        Assert.Superset(new HashSet<string>
        {
            "Value", "Box", "Card Universal", "Card Elimination", "Tool FreezonTime", "Tool Bomber", "Dot Adhesive",
        }, kinds);
    }

    /// <summary>Plays endless games of <paramref name="seed"/>; returns the kinds of tile seen on the field.</summary>
    private static HashSet<string> PlayEndless(int seed)
    {
        var kinds = new HashSet<string>();
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = seed });
        game.Step(HeadlessGame.FrameSeconds);
        var gm = EndlessSoak.Start(game, EndlessSoak.EveryKind());
        var prize = game.World.FindAll<GetSlotRewardPanel>().Single();
        var random = new Random(seed);
        var rests = 0;
        var played = 0;
        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                game.Step(HeadlessGame.FrameSeconds);
                played++;
                FieldInvariants.AssertNoTwoRestingTilesShareACell(gm, () => $"seed {seed}, frame {played}");
            }
        }
        // 240 seconds make 14400 frames. The count is read only between rounds, and a round adds
        // at most 5 × 3 + 39 = 54 frames, so a game can run slightly over.
        while (played < EndlessSeconds * 60)
        {
            EndlessSoak.RestartWhenLost(game, gm);
            foreach (var tile in gm.LiveTiles())
            {
                kinds.Add(Kind(tile));
                // A tile with a dot counts twice, for instance as "Value" and as "Dot Adhesive".
                if (tile.WidgetDot.dotType != DotType.None)
                {
                    kinds.Add("Dot " + tile.WidgetDot.dotType);
                }
            }
            if (prize.IsShown && prize.btnGet!.Interactable)
            {
                // Groups are dragged only while no panel is on top, so the prize has to be taken
                // for play to go on.
                game.Click("BtnGet");
            }
            else if (game.World.Panels.Top is null && gm.ListGroup.Where(g => g.IsAlive()).ToList() is { Count: > 0 } groups)
            {
                var group = groups[random.Next(groups.Count)];
                group.TouchDown(gm.GroupParent.InverseTransformPoint(group.ListGrid[0].Transform.Position));
                var events = random.Next(1, 6);
                for (var e = 0; e < events && group.IsAlive(); e++)
                {
                    group.TouchDrag(new Vector3(random.NextSingle() * 10f - 5f, random.NextSingle() * 8f - 4f, 0f));
                    Frames(random.Next(1, 4));
                }
                if (group.IsAlive())
                {
                    group.TouchUp(gm.GroupParent.InverseTransformPoint(group.ListGrid[0].Transform.Position));
                }
            }
            // Runs in every round, even one without a click or drag, so the frame count always
            // grows and the loop ends.
            Frames(random.Next(1, 40));
            if (!gm.flag_SpawnGroup && !gm.flag_20 && TestField.IsAtRest(gm))
            {
                rests++;
                FieldInvariants.AssertConsistent(gm);
            }
        }
        Assert.True(rests > 100, $"seed {seed}: the field came to rest only {rests} times");
        return kinds;
    }

    /// <summary>
    /// These strings must match the names in the expected set above, so renaming an enum member
    /// breaks that comparison.
    /// </summary>
    private static string Kind(Grid tile) => tile.gridType switch
    {
        GridType.Card => "Card " + tile.WidgetCard.cardType,
        GridType.Tool => "Tool " + tile.WidgetTool?.toolType,
        _ => tile.gridType.ToString(),
    };

    private static void BuildRandomField(TestField f, Random random)
    {
        var taken = new bool[f.Gm.Row, f.Gm.Col];
        var count = random.Next(6, 30);
        for (var i = 0; i < count; i++)
        {
            // Rows count downwards, so row - 1 is the cell above. Starting at 1 leaves room for
            // it, and only a group's upper tile can reach row 0.
            var row = random.Next(1, f.Gm.Row);
            var col = random.Next(f.Gm.Col);
            // 0 is a single tile, 1 a pair to the right, 2 a pair upwards, 3 a corner of three. A
            // shape that would cross the right edge becomes a single tile.
            var shape = random.Next(4);
            var cells = new List<(int Row, int Col)> { (row, col) };
            if (shape == 1 && col + 1 < f.Gm.Col)
            {
                cells.Add((row, col + 1));
            }
            else if (shape == 2 && row - 1 >= 0)
            {
                cells.Add((row - 1, col));
            }
            else if (shape == 3 && col + 1 < f.Gm.Col && row - 1 >= 0)
            {
                cells.Add((row, col + 1));
                cells.Add((row - 1, col));
            }
            // An overlapping group is dropped whole and not retried, so the 6 to 29 attempts may
            // place fewer groups.
            if (cells.Any(c => taken[c.Row, c.Col]))
            {
                continue;
            }
            foreach (var c in cells)
            {
                taken[c.Row, c.Col] = true;
            }
            var group = f.PlaceGroup(cells.Select(c => (c.Row, c.Col, random.Next(1, 7))).ToArray());
            var first = group.ListGrid[0];
            // Draws 5 to 11 leave the group plain, so about 5 in 12 get a special first tile; the
            // other tiles keep their values.
            switch (random.Next(12))
            {
                case 0: first.InitGridWithCard(CardType.Universal); break;
                case 1: first.InitGridWithCard(CardType.Elimination); break;
                case 2: first.InitGridWithTool(ToolType.Disperse); break;
                case 3: first.InitGridWithBox(); break;
                case 4: first.AddDot(DotType.Adhesive, random.Next(1, 4), false); break;
            }
        }
    }

}
