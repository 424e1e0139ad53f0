/*
 * Checks what a merge result does to the score, the level progress, the milestone screen and the
 * celebration of a twenty. Most tests skip the merge itself and hand SetMaxValue a value and the
 * tile that holds it, which adds the score and updates the labels at once. Delayed effects, such
 * as the milestone screen, the floating texts and the wave after a twenty, need Step to run their
 * time. Level games must call SetScoreMode first, since it sets the target that the score is
 * compared with.
 */
using System.Numerics;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Playfield;

public sealed class ScoreTests
{
    /// <summary>
    /// A twenty scores its own value plus a bonus of 500, hence 520, and is the one value here that
    /// raises number20.
    /// </summary>
    [Theory]
    [InlineData(7, 7, 0)]
    [InlineData(15, 15, 0)]
    [InlineData(20, 520, 1)]
    public void AMergeScoresItsValueAndATwentyAddsTheBonusAndTheCount(int value, int score, int twenties)
    {
        using var f = TestField.WithSpawner();
        var tile = f.Place(5, 2, value).ListGrid[0];
        f.Gm.SetMaxValue(value, tile);
        Assert.Equal(score, f.Gm.score);
        Assert.Equal(twenties, f.Gm.number20);
        Assert.Equal(score.ToString(), f.Gm.TextScore!.Content);
        Assert.Equal(Math.Max(5, value), f.Gm.MaxValue);
    }

    /// <summary>
    /// From 95 each value passes the target of 100. The win comes first, so a twenty gives 115
    /// rather than 615, and neither the celebration nor the twenty count starts.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(15)]
    [InlineData(20)]
    public void ALevelIsWonBeforeAnyMilestoneOfTheSameMerge(int value)
    {
        using var f = TestField.WithSpawner();
        f.Gm.SetScoreMode(GameModeType.Level, 100);
        f.Gm.score = 95;
        var tile = f.Place(5, 2, value).ListGrid[0];
        f.Gm.SetMaxValue(value, tile);
        Assert.Equal(95 + value, f.Gm.score);
        Assert.False(f.Gm.flag_20);
        Assert.Equal(0, f.Gm.number20);
        Assert.Equal($"{95 + value}/100", f.Gm.TextLevelProgress!.Content);
        // The label shows the real score, such as 103/100, while the bar stops at full.
        Assert.Equal(1f, f.Gm.ImageLevelBar!.FillAmount);
    }

    [Fact]
    public void OnlyTheFirstFifteenOpensTheMilestoneScreenASecondLater()
    {
        using var f = TestField.WithSpawner();
        var milestones = 0;
        f.Gm.MilestoneReached += () => milestones++;
        f.Gm.SetMaxValue(15, f.Place(5, 2, 15).ListGrid[0]);
        // The screen opens between 0.9 and 1.1 seconds after the merge, so checking right after
        // SetMaxValue would miss it.
        f.Step(0.9f);
        Assert.Equal(0, milestones);
        f.Step(0.2f);
        Assert.Equal(1, milestones);

        f.Gm.SetMaxValue(15, f.Place(5, 3, 15).ListGrid[0]);
        // Longer than the first delay, so a second screen would have shown up by now.
        f.Step(1.5f);

        Assert.Equal(1, milestones);
    }

    [Fact]
    public void ALevelWinIsAnnouncedToTheGameMode()
    {
        using var f = TestField.WithSpawner();
        var wins = 0;
        f.Gm.LevelWon += () => wins++;
        f.Gm.SetScoreMode(GameModeType.Level, 10);

        f.Gm.SetMaxValue(12, f.Place(5, 2, 12).ListGrid[0]);

        // No Step is needed: the event is raised inside SetMaxValue.
        Assert.Equal(1, wins);
    }

    [Theory]
    [InlineData(GameModeType.Level, 300, true)]
    [InlineData(GameModeType.Endless, 0, false)]
    public void OnlyALevelGameShowsTheLevelDisplay(GameModeType mode, int target, bool shown)
    {
        using var f = TestField.WithSpawner();
        f.Gm.SetScoreMode(mode, target);
        Assert.Equal(shown, f.Gm.LevelUIRoot!.ActiveSelf);
        // ActiveInHierarchy also takes the parents into account, so a bar under a hidden root
        // counts as hidden.
        Assert.Equal(shown, f.Gm.ImageLevelBar!.GameObject.ActiveInHierarchy);
        Assert.Equal(shown, f.Gm.TextLevelProgress!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void BeforeAnyGameSetsAModeATwentyIsNoLevelWinAndStillCelebrates()
    {
        // SetScoreMode is deliberately not called. An unset target must not be taken for one
        // already reached, or the win would suppress the bonus and the celebration.
        using var field = TestField.InBootedGame();
        var tile = field.Place(5, 2, 20).ListGrid[0];
        field.Gm.SetMaxValue(20, tile);
        Assert.True(field.Gm.flag_20);
        Assert.Equal(1, field.Gm.number20);
        Assert.Equal(520, field.Gm.score);
    }

    [Fact]
    public void LevelProgressFollowsTheScoreBelowTheTarget()
    {
        using var f = TestField.WithSpawner();
        f.Gm.SetScoreMode(GameModeType.Level, 300);
        // 113 plus 7 gives 120, and 120 of 300 fills the bar to 0.4.
        f.Gm.score = 113;
        f.Gm.SetMaxValue(7, f.Place(5, 2, 7).ListGrid[0]);
        Assert.Equal("120/300", f.Gm.TextLevelProgress!.Content);
        Assert.Equal(0.4f, f.Gm.ImageLevelBar!.FillAmount, 4);
    }

    [Fact]
    public void DotPointsAreShownButTheLabelWaitsForTheNextMerge()
    {
        using var f = TestField.WithSpawner();
        var tile = f.Place(5, 2, 3).ListGrid[0];
        f.Gm.SetMaxValue(3, tile);
        // AddScoreAndShowText raises the score from 3 to 8 and shows a floating +5 but leaves the
        // label at 3. The next SetMaxValue adds 4 and writes the whole total, 12.
        f.Gm.AddScoreAndShowText(tile.Transform.Position, 5);
        Assert.Equal(8, f.Gm.score);
        Assert.Equal("3", f.Gm.TextScore!.Content);
        Assert.Contains(f.Gm.ScoreTipsManager!.ListText, t => t.GameObject.ActiveSelf && t.Textscore!.Content == "+5");
        f.Gm.SetMaxValue(4, tile);
        Assert.Equal("12", f.Gm.TextScore.Content);
    }

    [Fact]
    public void WithEveryFloatingTextInUseANewOneIsNotShownAndTheyComeBackAfterTheirFlight()
    {
        using var f = TestField.WithSpawner();
        var tips = f.Gm.ScoreTipsManager!;
        var pool = tips.ListText.Count;
        // One call more than the pool holds. The texts run from +0, so the surplus call is the one
        // for the pool size, and it is dropped instead of taking over a text in flight.
        for (var i = 0; i < pool + 1; i++)
        {
            tips.ShowText(Vector3.Zero, i);
        }
        Assert.All(tips.ListText, t => Assert.True(t.GameObject.ActiveSelf));
        Assert.DoesNotContain(tips.ListText, t => t.Textscore!.Content == "+" + pool);
        // Long enough for each flight to end, after which a text can be used again.
        f.Step(1.6f);
        Assert.All(tips.ListText, t => Assert.False(t.GameObject.ActiveSelf));
        tips.ShowText(Vector3.Zero, 42);
        Assert.Single(tips.ListText, t => t.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void AfterTheTwentyWaveNoGroupHoldsMoreThanOneTile(int seed)
    {
        using var f = TestField.WithSpawner(seed);
        // The values 1 to 12 occur once each, so no merge can disturb the groups while the wave
        // runs.
        f.PlaceGroup((5, 0, 1), (5, 1, 2), (4, 1, 3));
        f.PlaceGroup((5, 2, 4), (5, 3, 5), (5, 4, 6), (5, 5, 7));
        f.PlaceGroup((4, 2, 8), (4, 3, 9));
        f.PlaceGroup((5, 6, 10), (4, 6, 11), (3, 6, 12));
        var twenty = f.Place(5, 7, 20).ListGrid[0];
        f.Gm.SetMaxValue(20, twenty);
        Assert.True(f.Gm.flag_20);
        Assert.True(f.Gm.FingerRoot!.ActiveSelf);
        // Dragging is locked while the wave runs.
        Assert.False(f.Gm.CanTouchDragObject());
        f.Step(2.6f);
        Assert.False(f.Gm.flag_20);
        // Passes when the twenty is destroyed or has merely left the field.
        Assert.False(twenty.IsAlive() && f.AllTiles().Contains(twenty));
        Assert.All(f.Groups(), g => Assert.Single(g.ListGrid));
        Assert.Equal("1", f.Gm.Text20!.Content);
        // Scattering the groups adds no points: the total is still 20 plus 500.
        Assert.Equal(520, f.Gm.score);
        // Loosened tiles may still be falling, so they get time to land before the field is
        // checked.
        f.Step(2f);
        FieldInvariants.AssertConsistent(f.Gm);
    }

    [Fact]
    public void CalcValueCountsTheTilesOfASpawnEntry()
    {
        using var f = TestField.WithSpawner();
        f.Place(5, 0, 1).ListGrid[0].InitGridWithCard(CardType.Universal);
        f.Place(5, 1, 1).ListGrid[0].InitGridWithCard(CardType.Universal);
        f.Place(5, 2, 1).ListGrid[0].InitGridWithCard(CardType.Elimination);
        // This tile counts once as adhesive, whatever its dot strength of 2, and again among the
        // value tiles, which is why that count is 2.
        f.Place(5, 3, 4).ListGrid[0].AddDot(DotType.Adhesive, 2, false);
        f.Place(5, 4, 4);
        Assert.Equal(2, f.Gm.CalcValue(new PObjectP { gridType = GridType.Card, cardType = CardType.Universal }));
        Assert.Equal(1, f.Gm.CalcValue(new PObjectP { dotType = DotType.Adhesive }));
        Assert.Equal(2, f.Gm.CalcValue(new PObjectP { gridType = GridType.Value }));
        Assert.Equal(0, f.Gm.CalcValue(new PObjectP { gridType = GridType.Box }));
    }
}
