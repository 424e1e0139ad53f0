using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.progression;

/// <summary>
/// Endless games with boxes, cards, tool tiles and dots in their rows, played by a bot that drags a random group
/// every half second, takes every prize the machine gives and starts the next game when one is lost.
/// </summary>
public sealed class BoxSoakTests
{
    // Eight seeds of twenty minutes play as long in all as four of forty, more kinds of field, in half the time
    // on the cores beside each other.
    private const double PlaySeconds = 20 * 60;
    private const double BotInterval = 0.5;

    [Fact]
    public void EveryBoxFreedInPlayOpensTheMachineOnceAndItsPrizeIsTakenWithoutTheScreensEverSticking()
    {
        var openings = 0;
        SideBySide.Play(new[] { 104729, 314187, 733103, 942561, 271829, 577215, 161803, 414213 }, seed => Interlocked.Add(ref openings, Play(seed)), seed => $"seed {seed}");
        Assert.True(openings >= 3, $"only {openings} boxes were opened");
    }

    /// <summary>Plays endless games for <see cref="PlaySeconds"/>; returns how many boxes were opened.</summary>
    private static int Play(int seed)
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = seed });
        game.Step(0.1);
        var gm = EndlessSoak.Start(game,
        [
            new DSlotData { gridType = GridType.Box },
            new DSlotData { gridType = GridType.Card, cardType = CardType.Universal },
            new DSlotData { gridType = GridType.Tool, toolType = ToolType.FreezonTime },
            new DSlotData { gridType = GridType.Value, dotType = DotType.Adhesive },
        ]);
        var box = game.World.FindAll<BoxPanel>().Single();
        var prize = game.World.FindAll<GetSlotRewardPanel>().Single();
        var openings = 0;
        var taken = 0;
        box.Shown += () => openings++;
        var bot = new Random(seed);
        var upFor = 0.0;
        for (var t = 0.0; t < PlaySeconds; t += BotInterval)
        {
            EndlessSoak.RestartWhenLost(game, gm);
            if (prize.IsShown && prize.btnGet!.Interactable)
            {
                game.Click("BtnGet");
                taken++;
            }
            else if (game.World.Panels.Top is null)
            {
                FieldPlay.DragRandomGroup(gm, bot);
            }
            game.Step(BotInterval);
            upFor = box.IsShown || prize.IsShown ? upFor + BotInterval : 0;
            Assert.True(upFor < 30, $"seed {seed}: the reward machine or its prize screen stayed up");
            Assert.True(game.World.Clock.TimeScale == 1f || game.World.Panels.Top is not null, $"seed {seed}: the game clock stopped under no screen");
        }
        game.Step(2);
        Assert.Equal(openings, game.Audio.Played.Count(p => p.Id == "slot1"));
        Assert.Equal(taken, game.Audio.Played.Count(p => p.Id == "slotget"));
        Assert.InRange(openings - taken, 0, 1);
        Assert.DoesNotContain(game.Log, line => line.Contains("error", StringComparison.OrdinalIgnoreCase) ||
            line.Contains("exception", StringComparison.OrdinalIgnoreCase));
        return openings;
    }
}
