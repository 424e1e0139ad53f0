/*
 * Plays practice games in a headless host and checks that the field stays sound from start to loss
 * and across a restart. The soak theory takes its seeds from Cases and awaits the task Runs holds
 * for each, which comes from PlayUntilLost. That method drags groups, steps the clock and checks
 * the field whenever IsSettled finds nothing moving. The two facts drive a loss and a mid-rise
 * restart by hand. Every game goes through StartPractice before IGameManager.Field is read.
 */
using System.Numerics;
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Playfield;

/// <summary>Whole practice games in the headless host, played by a bot that drags a random group every half second.</summary>
public sealed class PracticeSoakTests
{
    private const double GameSeconds = 20 * 60;
    private const double BotInterval = 0.5;

    /// <summary>
    /// Must stay above Runs: static initialisers run in textual order, so Runs would otherwise be
    /// given null. The seeds go from 7919 to 1583800.
    /// </summary>
    private static readonly int[] Cases = [.. Enumerable.Range(1, 200).Select(s => s * 7919)];

    private static readonly SideBySide<int> Runs = new(Cases, PlayUntilLost);

    public static IEnumerable<object[]> Seeds() => Cases.Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Seeds))]
    public Task ABotPlaysUntilTheGameIsLostWithTheFieldConsistentAndNoErrors(int seed) => Runs.Of(seed);

    /// <summary>
    /// One seed feeds both the game and the bot, so a failing case can be replayed from its number.
    /// Play stops at the loss or after 1200 simulated seconds, at most 2400 drags.
    /// </summary>
    private static void PlayUntilLost(int seed)
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = seed, Practice = true });
        var practice = StartPractice(game);
        var gm = IGameManager.Field;
        var bot = new Random(seed);
        var settles = 0;
        for (var t = 0.0; t < GameSeconds && !practice.flag_Lost; t += BotInterval)
        {
            FieldPlay.DragRandomGroup(gm, bot);
            game.Step(BotInterval);
            if (IsSettled(gm))
            {
                settles++;
                FieldInvariants.AssertConsistent(gm);
            }
        }
        // Without this, a game that never settled would pass with its field unchecked.
        Assert.True(settles > 0, "the field never came to rest");
        Assert.DoesNotContain(game.Log, line => line.Contains("error", StringComparison.OrdinalIgnoreCase) ||
            line.Contains("exception", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void TheRKeyStartsANewPracticeAfterALoss()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 5, Practice = true });
        var practice = StartPractice(game);
        var gm = IGameManager.Field;
        // Nobody plays, so the rising rows alone must end the game within 600 simulated seconds.
        for (var t = 0; t < 600 && !practice.flag_Lost; t++)
        {
            game.Step(1.0);
        }
        Assert.True(practice.flag_Lost);
        Assert.False(gm.spawnGroupScript.Enabled);
        var lostField = gm.ListGroup.Count;
        game.Step(5.0);
        Assert.Equal(lostField, gm.ListGroup.Count);
        game.Key(Key.R);
        game.Step(1.0);
        Assert.False(practice.flag_Lost);
        Assert.True(gm.spawnGroupScript.Enabled);
        Assert.Equal(2 * gm.Col, gm.ListGroup.Count);
        Assert.Equal(0, gm.score);
    }

    [Fact]
    public void RestartingWhileARowRisesLeavesAPlayableGame()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 5, Practice = true });
        var practice = StartPractice(game);
        var gm = IGameManager.Field;
        // Makes the next row due almost at once. Stepping single frames then stops the loop while
        // flag_SpawnGroup is still up, the moment the restart has to interrupt.
        gm.spawnGroupScript._cdTime = 0.01f;
        for (var i = 0; i < 120 && !gm.flag_SpawnGroup; i++)
        {
            game.Step(HeadlessGame.FrameSeconds);
        }
        Assert.True(gm.flag_SpawnGroup);

        practice.RestartKey();
        game.Step(3);

        Assert.False(gm.flag_SpawnGroup);
        Assert.True(gm.CanTouchDragObject());
        Assert.False(gm.spawnGroupScript.flag_Shake);
    }

    /// <summary>The practice game the boot asked for, once its first frame has laid out the field.</summary>
    internal static PracticeMode StartPractice(HeadlessGame game)
    {
        game.Step(HeadlessGame.FrameSeconds);
        return PracticeMode.ShareInstance ?? throw new InvalidOperationException("the boot started no practice game");
    }

    /// <summary>
    /// An empty field counts as settled, while one dead group still in the list does not.
    /// </summary>
    private static bool IsSettled(IGameManager gm) =>
        !gm.flag_SpawnGroup && !gm.flag_20 && gm.ListGroup.All(g => g.IsAlive() && !g.flag_Falling && !g.flag_Drag &&
            g.ListGrid.All(t => !t.flag_Megre && !t.flag_Elimination));
}
