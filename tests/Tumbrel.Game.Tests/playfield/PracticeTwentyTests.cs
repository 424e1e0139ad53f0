/*
 * Checks what a practice game does when a 20 appears, from the count and score to the wave that
 * sweeps the field. The tests start through PracticeSoakTests.StartPractice and read the field
 * from IGameManager.Field. NearTwenty takes effect at the next RestartKey, which lays out two 19s
 * that merge without any player input. From there the tests follow the event by stepping fixed
 * times: merged at 0.5 s, wave showing at 1.3 s, finished by 3.5 s.
 */
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Playfield;

public sealed class PracticeTwentyTests
{
    [Fact]
    public void APracticeGameScoresAsEndlessAndHidesTheLevelDisplay()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 4, Practice = true });
        PracticeSoakTests.StartPractice(game);
        var gm = IGameManager.Field;
        Assert.False(gm.LevelUIRoot!.ActiveInHierarchy);
        var tile = gm.ListGroup[0].ListGrid[0];
        // Reports a 20 directly, without making one by merging, to test only the flag and the
        // count.
        gm.SetMaxValue(20, tile);
        Assert.True(gm.flag_20);
        Assert.Equal(1, gm.number20);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(31)]
    public void TheNearTwentyPracticeMergesTwoNineteensAndSweepsTheFieldWithItsWave(int seed)
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = seed, Practice = true });
        var practice = PracticeSoakTests.StartPractice(game);
        practice.NearTwenty = true;
        practice.RestartKey();
        var gm = IGameManager.Field;
        // The layout is read straight after the restart, before any step, because the 19s merge
        // within the first half second.
        var nineteens = gm.ListGroup.SelectMany(g => g.ListGrid).Where(t => t.Value == 19).ToList();
        Assert.Equal(2, nineteens.Count);
        Assert.All(nineteens, t => Assert.Equal(PracticeTwenty.Column, t.board!._col));
        // The smallest row is the highest tile, so the upper 19 is already falling towards the
        // lower one in the same column.
        Assert.True(gm.ListGroup.Single(g => g.ListGrid.Contains(nineteens.MinBy(t => t.board!._row)!)).flag_Falling);
        Assert.Contains(gm.ListGroup, g => g.ListGrid.Count > 2);

        game.Step(0.5);
        Assert.True(gm.flag_20);
        Assert.Equal(520, gm.score);
        // Counted after the merge, so the later drop measures the wave alone. It must remove at
        // least two tiles but not clear the field.
        var before = gm.ListGroup.Sum(g => g.ListGrid.Count);
        game.Step(0.8);
        Assert.True(gm.WaveRing!.GameObject.ActiveSelf);
        game.Step(2.2);
        Assert.False(gm.WaveRing.GameObject.ActiveSelf);
        Assert.False(gm.flag_20);
        Assert.Equal(1, gm.number20);
        Assert.DoesNotContain(gm.ListGroup.SelectMany(g => g.ListGrid), t => t.Value >= 19);
        Assert.InRange(gm.ListGroup.Sum(g => g.ListGrid.Count), 1, before - 2);
    }

    /// <summary>
    /// With the switch off, the opening field holds no value above 4.
    /// </summary>
    [Fact]
    public void TheSwitchIsOffInTheShippedSceneData()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 2, Practice = true });
        var practice = PracticeSoakTests.StartPractice(game);
        Assert.False(practice.NearTwenty);
        Assert.DoesNotContain(IGameManager.Field.ListGroup.SelectMany(g => g.ListGrid), t => t.Value > 4);
    }

    [Fact]
    public void ARestartInTheMiddleOfTheWaveLeavesNoWaveOnTheNewField()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 9, Practice = true });
        var practice = PracticeSoakTests.StartPractice(game);
        practice.NearTwenty = true;
        practice.RestartKey();
        var gm = IGameManager.Field;
        // This is the moment, 0.5 s plus 0.8 s, at which the test above finds the wave showing for
        // the same seed.
        game.Step(1.3);
        Assert.True(gm.WaveRing!.GameObject.ActiveSelf);
        // Switched off first, so the second restart lays out an ordinary field.
        practice.NearTwenty = false;
        practice.RestartKey();
        game.Step(HeadlessGame.FrameSeconds);
        Assert.False(gm.WaveRing.GameObject.ActiveSelf);
        Assert.False(gm.flag_20);
        // Goes through every cell, because the wave's lights belong to the cells and hiding the
        // ring alone would not put them out.
        Assert.All(Enumerable.Range(0, gm.Row), r => Assert.All(Enumerable.Range(0, gm.Col),
            c => Assert.False(gm.GetBoard(r, c)!.LightImageRenderer!.GameObject.ActiveSelf)));
    }
}
