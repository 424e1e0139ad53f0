using Tumbrel.Engine;
using Tumbrel.Game.Tests.Playfield;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Screens;

/// <summary>Whole games with no pointer at all: the start screen, the tutorial, the field and the results by keys or by the gamepad.</summary>
public class KeysOnlyGameTests
{
    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 8)]
    public void TheTutorialAndAWholeEndlessGameArePlayedByKeysAlone(bool gamepad, int seed)
    {
        using var s = new ScreenGame(seed);
        var keys = new KeyPlay(s.Game, gamepad);

        keys.Press(Key.Enter);
        s.Game.Step(0.5);
        Assert.True(s.Gm.GuideManager is { Enabled: true }, "a new player's first endless game is the tutorial");
        PlayTheTutorial(s, keys);
        Assert.False(s.Gm.GuideManager!.Enabled);
        Assert.Equal(IGameManager.GuideOver, s.Gm.GuideIndex);

        var bot = new Random(seed);
        var moves = 0;
        for (; moves < 2000 && !s.Shown(s.Ui.UGameEnd); moves++)
        {
            if (s.Shown(s.Ui.UAdsPanel))
            {
                // No video: back turns the continue down, as its no-thanks does.
                keys.Press(Key.Escape);
                s.Game.Step(0.5);
                continue;
            }
            if (s.Game.World.Panels.Top is not null)
            {
                // A screen over the game (a milestone, a reward box's prize): its main button goes on.
                keys.Press(Key.Enter);
                s.Game.Step(0.5);
                continue;
            }
            if (!keys.MergeMove())
            {
                keys.RandomMove(bot);
            }
            if (TestField.IsAtRest(s.Gm) && s.Game.World.Panels.Top is null)
            {
                FieldInvariants.AssertConsistent(s.Gm);
            }
        }
        Assert.True(s.Shown(s.Ui.UGameEnd), $"no endless result after {moves} key moves");
        Assert.True(s.Gm.score > 0, "the key moves merged nothing");

        // Next round: its unlock screen first, whose play button starts it.
        Assert.Equal("BtnNextRound", s.Game.World.Focus.Current?.Name);
        keys.Press(Key.Enter);
        s.Game.Step(0.6);
        Assert.True(s.Shown(s.Ui.UUnlockPanel));
        Assert.Equal("BtnPlay", s.Game.World.Focus.Current?.Name);
        keys.Press(Key.Enter);
        s.Game.Step(0.6);
        Assert.False(s.Shown(s.Ui.UGameEnd));
        Assert.False(s.Shown(s.Ui.UUnlockPanel));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALevelIsWonByKeysAlone(bool gamepad)
    {
        using var s = new ScreenGame(11);
        var keys = new KeyPlay(s.Game, gamepad);

        // The first arrow shows the focus on Endless, the second takes it down to the level button.
        keys.Press(Key.Down);
        keys.Press(Key.Down);
        Assert.Equal("BtnLevel", s.Game.World.Focus.Current?.Name);
        keys.Press(Key.Enter);
        s.Game.Step(0.5);
        Assert.True(s.Gm.IsLevelGame);

        var bot = new Random(11);
        for (var moves = 0; moves < 1500 && !s.Shown(s.Ui.UWinPanel); moves++)
        {
            Assert.False(s.Shown(s.Ui.UAdsPanel) || s.Shown(s.Ui.UGameOver), "the level was lost");
            if (!keys.MergeMove())
            {
                keys.RandomMove(bot);
            }
        }
        Assert.True(s.Shown(s.Ui.UWinPanel), "the level was not won");
        Assert.Equal("BtnNext", s.Game.World.Focus.Current?.Name);
    }

    [Fact]
    public void AnOnlineQuickPlayIsReachedAndPlayedByKeysAlone()
    {
        using var s = new ScreenGame(options: new HeadlessOptions { Seed = 21, NoAds = true });
        ConnectUIHelper.ShareInstance!.ChangeName("Ann");
        ConnectUIHelper.ShareInstance.SetChoosedHead();
        var keys = new KeyPlay(s.Game);

        // Online is the third button down; in the lobby quick play is two below where the focus starts.
        foreach (var key in new[] { Key.Down, Key.Down, Key.Down, Key.Enter })
        {
            keys.Press(key);
        }
        s.Game.Step(0.5);
        Assert.Equal("BtnCreateRoom", s.Game.World.Focus.Current?.Name);
        foreach (var key in new[] { Key.Down, Key.Down, Key.Enter })
        {
            keys.Press(key);
        }
        s.StepUntil(() => s.Gm.flag_Connect && s.Gm.UConnectInGamePanel!.IsShown && !s.Shown(s.Ui.UMPUIManager), 60);
        s.StepUntil(() => !s.Shown(s.Gm.ToolTipsPanel), 6);

        var bot = new Random(21);
        for (var moves = 0; moves < 40 && s.Gm.score == 0; moves++)
        {
            if (!keys.MergeMove())
            {
                keys.RandomMove(bot);
            }
        }
        Assert.True(s.Gm.score > 0, "the key moves merged nothing in the online game");

        // Esc asks before leaving, and the question starts on staying.
        keys.Press(Key.Escape);
        s.Game.Step(0.5);
        Assert.True(s.Shown("ConnectQuitPanel"));
        Assert.Equal("BtnStay", s.Game.World.Focus.Current?.Name);
        keys.Press(Key.Enter);
        s.Game.Step(0.5);
        Assert.False(s.Shown("ConnectQuitPanel"));
        Assert.True(s.Gm.flag_Connect);
    }

    /// <summary>Each tip's move by keys: Next by Enter, each group walked to, picked up, moved and dropped (or merged on its way).</summary>
    private static void PlayTheTutorial(ScreenGame s, KeyPlay keys)
    {
        var guide = s.Gm.GuideManager!;
        for (var step = 0; step < 20 && guide.Enabled; step++)
        {
            var move = guide.GetGuideMove(s.Gm.GuideIndex)!;
            var before = s.Gm.GuideIndex;
            if (move.Continue)
            {
                keys.Press(Key.Enter);
            }
            else
            {
                var from = move.GetStartPos()!;
                var to = move.GetEndPos()!;
                var way = to.Col > from.Col ? Key.Right : Key.Left;
                keys.Move(from.Row, from.Col, [.. Enumerable.Repeat(way, Math.Abs(to.Col - from.Col))]);
            }
            s.Game.Step(1.5);
            Assert.True(s.Gm.GuideIndex != before, $"the tutorial did not take the keys' move of step {before} ({move.LanTipsID})");
        }
    }
}
