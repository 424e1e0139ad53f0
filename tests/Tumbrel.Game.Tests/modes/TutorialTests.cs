/*
 * Plays the scripted tutorial in a headless game and checks the guide's step counter, its widgets
 * and the field after each action. Every test builds its own TutorialGame, which starts at step 0,
 * and most then call PassWelcome, because drags are refused until that step is passed. GuideIndex
 * is the state that ties the tests together: passing a step raises it by one, and skipping or
 * finishing sets it to GuideOver and stores completion. Cells are (row, column) with row 5 at the
 * bottom, so a risen row moves the earlier tiles to a row number one lower.
 */
using System.Numerics;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Modes;

/// <summary>The scripted tutorial a new player gets on the first endless start.</summary>
public sealed class TutorialTests
{
    // The shipped script: 0 welcome, 1 drag the 3 from (4,0) to column 1, 2 the 4 from (4,5) onto the 4 in
    // column 4, 3 the 2 from (4,3) onto the 2 in column 6 (a chain), 4 the 3 from (5,1) onto the universal card
    // in column 2, 5 a row rises after a short countdown, 6 well done.
    private static void PassWelcome(TutorialGame t)
    {
        t.Game.Click("BtnNext");
        // The half second gives the game frames to bring up step 1 before the caller drags or
        // looks.
        t.Game.Step(0.5);
    }

    /// <summary>
    /// The 3 and the universal card are landmarks that the later steps rely on. The spawner has to
    /// stand still, since a rising row would shift the cells the script names.
    /// </summary>
    [Fact]
    public void ANewPlayersFirstEndlessStartRunsTheTutorialOnItsScriptedField()
    {
        using var t = new TutorialGame();

        Assert.True(t.Guide.Enabled);
        Assert.Equal(0, t.Gm.GuideIndex);
        Assert.True(t.Guide.GuideRoot!.ActiveInHierarchy);
        Assert.Equal(3, t.At(4, 0)!.Value);
        Assert.Equal(CardType.Universal, t.At(5, 2)!.WidgetCard.cardType);
        Assert.False(t.Gm.spawnGroupScript.flag_Start);
    }

    [Fact]
    public void ANextButtonStepShowsNextHidesTheFingerAndRefusesEveryPickUp()
    {
        using var t = new TutorialGame();
        var tile = t.At(4, 0)!;

        Assert.True(t.Guide.BtnNext!.GameObject.ActiveInHierarchy);
        Assert.False(t.Guide.Finger!.ActiveSelf);
        // This is the very drag that step 1 will ask for, so it is refused because of the current
        // step and not because the move is wrong.
        t.Drag((4, 0), (4, 1));

        Assert.Same(tile, t.At(4, 0));
        Assert.Equal(0, t.Gm.GuideIndex);
        PassWelcome(t);
        Assert.Equal(1, t.Gm.GuideIndex);
        Assert.False(t.Guide.BtnNext.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// (4, 5) is where step 2 starts and (5, 0) lies right under the allowed cell, so neither being
    /// next in the script nor being close to the start cell is enough.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(4, 5)]
    [InlineData(5, 0)]
    public void DuringAMoveStepOnlyTheStartCellsGroupCanBePicked(int row, int col)
    {
        using var t = new TutorialGame();
        PassWelcome(t);
        var other = t.At(row, col)!;
        var start = t.Cell(row, col);

        t.Game.PointerDown(start);
        // One column to the left and more than half a row up: a tile that had been picked up would
        // leave its place.
        t.Game.PointerMove(start + new Vector3(-1.05f, 0.6f, 0f));

        Assert.False(other.group!.flag_Drag);
        Assert.Same(other, t.At(row, col));
        // The refused press is released first, so the next one is a gesture of its own. It must
        // succeed, which shows that a refusal does not lock the field.
        t.Game.PointerUp(start);
        t.Game.PointerDown(t.Cell(4, 0));
        Assert.True(t.At(4, 0)!.group!.flag_Drag);
    }

    [Fact]
    public void ADropOneColumnBesideTheTargetGoesBackToTheStartCell()
    {
        using var t = new TutorialGame();
        PassWelcome(t);
        PassStep(t, (4, 0), (4, 1));
        var four = t.At(4, 5)!;

        // The target is column 4; column 3 is one off.
        t.Drag((4, 5), t.Cell(3, 3));

        Assert.Equal(2, t.Gm.GuideIndex);
        // The cell must still hold the same tile object, and the next check adds that the tile is
        // also drawn there. Its world position is taken into the space of GroupParent first,
        // because Cell gives field coordinates.
        Assert.Same(four, t.At(4, 5));
        Assert.Equal(t.Cell(4, 5).X, t.Gm.GroupParent.InverseTransformPoint(four.Transform.Position).X, 3);
        Assert.False(four.group!.flag_Falling);
    }

    /// <summary>
    /// Only the column decides. Row 4 is the height the finger shows, rows 2 and 0 are drops from
    /// higher up.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(2)]
    [InlineData(0)]
    public void TheTargetColumnAtAnyHeightCompletesTheStep(int row)
    {
        using var t = new TutorialGame();
        PassWelcome(t);

        t.Drag((4, 0), t.Cell(row, 1));

        Assert.Equal(2, t.Gm.GuideIndex);
        // From each height the 3 falls to the bottom cell of column 1, which is where step 4 later
        // picks it up.
        Assert.Equal(3, t.At(5, 1)!.Value);
    }

    /// <summary>
    /// Step 0 carries the mask and step 1 does not, so a single press of Next covers both states.
    /// </summary>
    [Fact]
    public void TheMaskShowsOnAMaskStepAndGoesOnTheNext()
    {
        using var t = new TutorialGame();

        Assert.True(t.Guide.Mask!.ActiveInHierarchy);
        PassWelcome(t);
        Assert.False(t.Guide.Mask.ActiveInHierarchy);
    }

    [Fact]
    public void SkipStoresCompletionAndRowsComeOnlyAfterTheCountdown()
    {
        // A directory of its own keeps completion stored by other runs out of this test, and lets
        // a second game read what the first one saved.
        var dir = Path.Combine(Path.GetTempPath(), "tumbrel-guide-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the first game before the second one boots on the same
            // directory.
            using (var t = new TutorialGame(dataDir: dir))
            {
                PassWelcome(t);
                t.Game.Click("BtnSkip");
                t.Game.Step(0.1);

                Assert.False(t.Guide.Enabled);
                Assert.False(t.Guide.GuideRoot!.ActiveInHierarchy);
                Assert.Equal(IGameManager.GuideOver, t.Gm.GuideIndex);
                Assert.True(DataManager.IsCompleteGuide());
                var spawner = t.Gm.spawnGroupScript;
                Assert.True(spawner.flag_Start);
                var tiles = t.Tiles;
                var countdown = spawner.cdTime;
                // Stepping to a second before the end of the countdown and then two more lands a
                // second past it, so neither check hangs on the exact frame of the rise. The gain
                // must be one full row, Col tiles.
                t.Game.Step(countdown - 1);
                Assert.Equal(tiles, t.Tiles);
                t.Game.Step(2);
                Assert.Equal(tiles + t.Gm.Col, t.Tiles);
            }
            // The directory links the two games: the guide stays off after BtnEndless because
            // completion was read back from it.
            using var again = HeadlessGame.Boot(new HeadlessOptions { Seed = 5, DataDir = dir });
            again.Step(0.5);
            again.Click("BtnEndless");
            again.Step(4);
            Assert.False(IGameManager.Field.GuideManager!.Enabled);
        }
        finally
        {
            // Runs when an assertion fails too. The second game is declared inside the try block,
            // so it is already disposed when its directory goes.
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Leaving is not skipping: completion stays unset, and the next start begins again at step 0
    /// although step 1 had been reached.
    /// </summary>
    [Fact]
    public void LeavingTheTutorialFromThePauseStopsItAndTheNextEndlessStartOffersItAgain()
    {
        using var t = new TutorialGame();
        PassWelcome(t);
        t.Game.Click("BtnPause");
        t.Game.Step(0.5);
        t.Game.Click("BtnHome");
        t.Game.Step(0.5);

        Assert.False(t.Guide.Enabled);
        Assert.False(t.Guide.GuideRoot!.ActiveInHierarchy);
        Assert.False(t.Guide.Finger!.ActiveSelf);
        Assert.False(DataManager.IsCompleteGuide());
        t.Game.Click("BtnEndless");
        t.Game.Step(4);
        Assert.True(t.Guide.Enabled);
        Assert.Equal(0, t.Gm.GuideIndex);
    }

    [Fact]
    public void AWholeTutorialPlayedByFollowingTheFingerEndsInARealEndlessGame()
    {
        using var t = new TutorialGame();
        var steps = t.Guide.Data.ListMove.Count;
        // The loop takes its length from the script, so without this floor an empty script would
        // pass with nothing played.
        Assert.True(steps >= 6);

        for (var i = 0; i < steps; i++)
        {
            Assert.Equal(i, t.Gm.GuideIndex);
            if (t.Step!.others == IGameManager.GuideRowStep)
            {
                // The player watches the bar run out and one row rise, then nothing more comes.
                var before = t.Tiles;
                t.Game.Step(IGameManager.GuideRowSeconds + 1);
                Assert.Equal(before + t.Gm.Col, t.Tiles);
                // Two more countdown lengths bring no second row, so the guide lets exactly one
                // rise.
                t.Game.Step(IGameManager.GuideRowSeconds * 2);
                Assert.Equal(before + t.Gm.Col, t.Tiles);
            }
            // A row step comes through here as well: watching the row does not pass it, so it
            // still needs its own action before the index check of the next turn.
            if (t.Step!.Continue)
            {
                t.Game.Click("BtnNext");
                t.Game.Step(0.5);
            }
            else
            {
                t.FollowFinger();
            }
        }

        // The loop checks the index only at the start of a step, so the result of the last step is
        // checked here.
        Assert.Equal(IGameManager.GuideOver, t.Gm.GuideIndex);
        Assert.True(DataManager.IsCompleteGuide());
        // What the steps made, one row up since the row rose: the merge's 5, the chain's 5 in the last column,
        // the card turned into a 4.
        Assert.Equal(5, t.At(4, 4)!.Value);
        Assert.Equal(5, t.At(4, 7)!.Value);
        Assert.Equal(4, t.At(4, 2)!.Value);
        var tiles = t.Tiles;
        // The spawner now runs on its own countdown, and one ordinary row must have come two
        // seconds after it. That row lifts the field again, so the press on (4, 3) below meets a
        // tile that stood in row 5 before.
        t.Game.Step(t.Gm.spawnGroupScript.cdTime + 2);
        Assert.Equal(tiles + t.Gm.Col, t.Tiles);
        // Any group may now be picked up.
        t.Game.PointerDown(t.Cell(4, 3));
        Assert.True(t.At(4, 3)!.group!.flag_Drag);
    }

    [Fact]
    public void TheFingerTravelsTheStepsPathFromItsStartCellAndAOneCellPathRestsOnIt()
    {
        using var t = new TutorialGame();
        t.Game.Click("BtnNext");
        var seen = Watch(t, 2.5);
        // Guards the checks below, which need a real series of positions to say anything.
        Assert.True(seen.Count > 10);
        AssertNear(t.Cell(4, 0), seen[0], 0.1f);
        // The finger passes this corner between two frames, hence the loose 0.1. The end cell (5,
        // 1) is the farthest point from the start, about 1.48 away against 1.05 for the corner,
        // and there the finger arrives exactly.
        AssertNear(t.Cell(4, 1), seen.MinBy(p => Vector3.Distance(p, t.Cell(4, 1))), 0.1f);
        AssertNear(t.Cell(5, 1), seen.MaxBy(p => Vector3.Distance(p, seen[0])), 0.01f);
        Assert.Contains(t.Game.Audio.Played, p => p.Id == "finger");

        // ShowMove takes its path in world space, so the field position goes through BoardParent
        // first.
        t.Guide.ShowMove([t.Gm.BoardParent.TransformPoint(t.Cell(3, 6))]);
        var resting = Watch(t, 3);
        // Assert.All passes on an empty list, so the finger must have been seen at least once.
        Assert.NotEmpty(resting);
        Assert.All(resting, p => AssertNear(t.Cell(3, 6), p, 0.001f));
    }

    /// <summary>
    /// Takes one sample a frame and only while the finger is visible. Pauses leave no entry, and
    /// the first entry is the place where the finger appears.
    /// </summary>
    private static List<Vector3> Watch(TutorialGame t, double seconds)
    {
        var seen = new List<Vector3>();
        for (var time = 0.0; time < seconds; time += HeadlessGame.FrameSeconds)
        {
            t.Game.Step(HeadlessGame.FrameSeconds);
            if (t.Guide.Finger!.ActiveSelf)
            {
                seen.Add(t.FingerAt);
            }
        }
        return seen;
    }

    /// <summary>
    /// Only the opening word is compared, so the rest of the text can be reworded without touching
    /// the test.
    /// </summary>
    [Theory]
    [InlineData("en", "Welcome")]
    [InlineData("zh-CN", "欢迎")]
    public void TheTipIsTheLanguageTablesTextOnTheTipCard(string language, string start)
    {
        using var t = new TutorialGame(language);

        Assert.StartsWith(start, t.Guide.GuideText!.Content);
        Assert.Equal("card", t.Guide.GuideImage!.ActiveSprite!.Name);
    }

    /// <summary>
    /// Checks its own success, so that a broken setup fails here and not in a later assertion of
    /// the caller. It suits drag steps only, as a Next step refuses drags.
    /// </summary>
    private static void PassStep(TutorialGame t, (int, int) from, (int, int) to)
    {
        var before = t.Gm.GuideIndex;
        t.Drag(from, to);
        Assert.Equal(before + 1, t.Gm.GuideIndex);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float within)
    {
        Assert.True(Vector3.Distance(expected, actual) <= within, $"expected {expected}, was {actual}");
    }
}
