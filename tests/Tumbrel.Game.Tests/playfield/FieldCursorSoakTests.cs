using Tumbrel.Engine;
using Tumbrel.Game.Tests.progression;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Playfield;

public class FieldCursorSoakTests
{
    private const int Games = 6;
    private const double Seconds = 150;

    private static readonly Key[] FieldKeys =
        [Key.Up, Key.Down, Key.Left, Key.Right, Key.Left, Key.Right, Key.Enter, Key.Enter, Key.Escape, Key.D1, Key.D2];

    /// <summary>
    /// Endless games whose rows bring every kind of special tile, played by random keys and gamepad buttons alone:
    /// the cursor walks, groups are picked up, lifted, slid, dropped and put back, tools are pressed and tapped on
    /// the field, screens that come up are answered by their main button. After every key no two resting tiles share
    /// a cell, and at every rest the field is consistent.
    /// </summary>
    [Fact]
    public void RandomKeysInEndlessGamesWithEverySpecialTileKeepTheFieldConsistent()
    {
        SideBySide.Play(Enumerable.Range(1, Games), Play, seed => $"seed {seed}");
    }

    private static void Play(int seed)
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 100 + seed, NoAds = true });
        game.Step(HeadlessGame.FrameSeconds);
        var gm = EndlessSoak.Start(game,
        [
            new DSlotData { gridType = GridType.Box },
            new DSlotData { gridType = GridType.Card, cardType = CardType.Universal },
            new DSlotData { gridType = GridType.Card, cardType = CardType.Elimination },
            new DSlotData { gridType = GridType.Tool, toolType = ToolType.FreezonTime },
            new DSlotData { gridType = GridType.Tool, toolType = ToolType.Bomber },
            new DSlotData { gridType = GridType.Value, dotType = DotType.Adhesive },
        ]);
        var random = new Random(seed);
        var keys = new KeyPlay(game, gamepad: seed % 2 == 0);
        var cursor = keys.Cursor;
        var rests = 0;
        var moved = 0;
        while (game.World.Clock.FrameCount < Seconds * 60)
        {
            EndlessSoak.RestartWhenLost(game, gm);
            if (game.World.Panels.Top is not null)
            {
                // A prize, a milestone, a pause the bot's own Esc opened: the screen's main button goes on.
                keys.Press(Key.Enter);
                game.Step(random.Next(1, 30) * HeadlessGame.FrameSeconds);
                continue;
            }
            var key = FieldKeys[random.Next(FieldKeys.Length)];
            if (key == Key.Escape && cursor.Held is null && random.Next(4) != 0)
            {
                continue;
            }
            var before = (cursor.Row, cursor.Col);
            keys.Press(key);
            moved += before != (cursor.Row, cursor.Col) ? 1 : 0;
            FieldInvariants.AssertNoTwoRestingTilesShareACell(gm, () => $"seed {seed}, frame {game.World.Clock.FrameCount}, after {key}");
            game.Step(random.Next(1, 12) * HeadlessGame.FrameSeconds);
            if (cursor.Held is null && !gm.flag_SpawnGroup && !gm.flag_20 && TestField.IsAtRest(gm))
            {
                rests++;
                FieldInvariants.AssertConsistent(gm);
            }
        }
        Assert.True(rests > 100, $"seed {seed}: the field came to rest only {rests} times");
        Assert.True(moved > 100, $"seed {seed}: the cursor moved only {moved} times");
        Assert.DoesNotContain(game.Log, line => line.StartsWith("error", StringComparison.Ordinal));
    }
}
