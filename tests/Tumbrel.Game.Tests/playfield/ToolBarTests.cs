/*
 * Presses the freeze and bomber buttons by name through the headless pointer, then checks stock,
 * labels, cooldown, sounds and analytics events. ToolBarTests boots one practice game per test
 * case; its Player helper writes the best level and stock to DataManager and resets the tools so
 * that they take up those values. Tests that need an unlocked or stocked tool therefore call
 * Player before clicking. ToolBarInGamesTests covers a level game, where an empty tool also opens
 * the shop.
 */
using Tumbrel.Engine;
using Tumbrel.Game.Tests.services;
using Tumbrel.Testing;
using Varrow;

namespace Tumbrel.Game.Tests.Playfield;

/// <summary>The tool bar of a practice game, pressed through the pointer as a player presses it.</summary>
public sealed class ToolBarTests : IDisposable
{
    private readonly HeadlessGame _game;

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own game and Dispose
    /// ends it.
    /// </summary>
    public ToolBarTests()
    {
        _game = HeadlessGame.Boot(new HeadlessOptions { Seed = 5, Practice = true });
        _game.Step(0.1);
    }

    public void Dispose() => _game.Dispose();

    private IGameManager Gm => IGameManager.Field;
    /// <summary>
    /// Looked up again on each use; Single throws unless the world holds just one such tool.
    /// </summary>
    private IToolsFreezon Freezon => _game.World.FindAll<IToolsFreezon>().Single();
    private IToolsRemoveManyRow Bomber => _game.World.FindAll<IToolsRemoveManyRow>().Single();

    /// <summary>Stores the best level and the stock, then starts the game again as every game start does.</summary>
    private void Player(int maxLevel, int freezon = 0, int bombs = 0)
    {
        // Only ever raises the best level: when it is already at or above maxLevel the loop does
        // nothing.
        for (var i = DataManager.GetMaxLevel(); i < maxLevel; i++)
        {
            DataManager.AddMaxLevel();
        }
        // ChangeTooData takes a change and not a total, so the current stock is subtracted:
        // wanting 3 with 1 in store passes 2.
        DataManager.ChangeTooData(ToolType.FreezonTime, freezon - DataManager.GetToolData(ToolType.FreezonTime));
        DataManager.ChangeTooData(ToolType.Bomber, bombs - DataManager.GetToolData(ToolType.Bomber));
        IToolManager.ShareInstance!.ResetAllTool();
        _game.Step(HeadlessGame.FrameSeconds);
    }

    /// <summary>
    /// Reads the event names back from the outbox file in the game's data folder, in the order of
    /// its lines.
    /// </summary>
    private List<string> Events() =>
        OutboxLine.Read(Path.Combine(_game.DataDir, "analytics", AnalyticsOutboxes.CloudFile)).Select(l => l.Name).ToList();

    /// <summary>
    /// The label names level 3, yet a best level of 2 is enough, since level 3 is then the next to
    /// play. The last row opens the tool at level 0 through UnlockAllTool.
    /// </summary>
    [Theory]
    [InlineData(1, false, true, "Unlock at Level 3")]
    [InlineData(2, false, false, "")]
    [InlineData(0, true, false, "")]
    public void TheFreezeButtonUnlocksFromTheLevelBeforeItsUnlockLevel(int bestLevel, bool unlockAll, bool locked, string lockText)
    {
        // Set before Player, whose reset is what makes the tools work out their lock again.
        VXDebug.ShareInstance!.UnlockAllTool = unlockAll;
        Player(bestLevel, freezon: 2);

        Assert.Equal(locked, Freezon.LockRoot!.ActiveSelf);
        Assert.Equal(!locked, Freezon.Btn!.Interactable);
        if (locked)
        {
            Assert.Equal(lockText, Freezon.LockText!.Content);
            Assert.Throws<InvalidOperationException>(() => _game.Click("ToolFreezon"));
        }
        else
        {
            _game.Click("ToolFreezon");
            Assert.True(Gm.flag_Freezon);
        }
        Assert.Equal(!locked || unlockAll, Gm.flag_Freezon);
    }

    [Theory]
    [InlineData("en", "Unlock at Level 3", "Unlock at Level 6")]
    [InlineData("zh-CN", "第3关解锁", "第6关解锁")]
    public void ALockedToolSaysItsUnlockLevelInThePlayersLanguage(string language, string freeze, string bomb)
    {
        // The language is a boot option, so this test starts a second game and looks the tools up
        // in that game's world, not through the class's properties.
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 5, Practice = true, Language = language });
        game.Step(0.1);

        Assert.Equal(freeze, game.World.FindAll<IToolsFreezon>().Single().LockText!.Content);
        Assert.Equal(bomb, game.World.FindAll<IToolsRemoveManyRow>().Single().LockText!.Content);
    }

    [Fact]
    public void PressingAToolWithNoStockPausesTheGameAndSpendsNothing()
    {
        // Level 10 is past both unlock levels, so the empty stock is the only thing that can stop
        // the bomber.
        Player(10);

        _game.Click("ToolBomber");

        Assert.True(PracticeMode.ShareInstance!.Pause!.IsShown);
        Assert.Equal(0f, _game.World.Clock.TimeScale);
        Assert.Equal(0, DataManager.GetToolData(ToolType.Bomber));
        Assert.Equal("0", Bomber.TextCount!.Content);
        Assert.DoesNotContain("Use_Bomb", Events());
    }

    [Fact]
    public void TheFreezeRunsItsTimeThenCoolsDownAndASecondPressDuringItSpendsNothing()
    {
        Player(5, freezon: 3);
        Freezon.FreezonTime = 2f;
        Freezon.CDTime = 5f;

        _game.Click("ToolFreezon");
        _game.Step(0.5);
        _game.Click("ToolFreezon");

        Assert.Equal(2, DataManager.GetToolData(ToolType.FreezonTime));
        Assert.Equal("2", Freezon.TextCount!.Content);
        Assert.True(Gm.flag_Freezon);
        Assert.True(Gm.FreezonFrame!.ActiveSelf);
        // Half a second of a two-second freeze leaves about 0.75 of the mask; the range allows for
        // the frames the clicks themselves take.
        Assert.InRange(Freezon.Mask!.FillAmount, 0.7f, 0.8f);
        Assert.Equal(["Use_Frozen"], Events().Where(e => e.StartsWith("Use_", StringComparison.Ordinal)));

        // Together with the half second before, this passes the two-second freeze and starts the
        // cooldown.
        _game.Step(1.6);
        Assert.False(Gm.flag_Freezon);
        Assert.Equal(0f, Freezon.Mask.FillAmount);
        Assert.Equal(2, _game.Audio.Played.Count(p => p.Id == "freezon"));

        var labels = new List<string>();
        // Seven looks, one second apart. The first six read 00:05 down to 00:00 with the button
        // still off, and the seventh finds it ready, so 00:00 is still part of the cooldown.
        for (var t = 0; t < 7; t++)
        {
            Assert.Equal(t < 6, Freezon.CDRoot!.ActiveSelf);
            Assert.Equal(t >= 6, Freezon.Btn!.Interactable);
            if (t < 6)
            {
                labels.Add(Freezon.TextCDTime!.Content);
                Assert.Equal(Color.Black, Freezon.TextCount.Color);
            }
            _game.Step(1);
        }
        Assert.Equal(["00:05", "00:04", "00:03", "00:02", "00:01", "00:00"], labels);
        Assert.Equal(Color.White, Freezon.TextCount.Color);
    }

    [Fact]
    public void TheBomberPressedWhileAGroupFallsSpendsOneAndRemovesNothing()
    {
        Player(10, bombs: 2);
        _game.Step(1);
        var falling = FieldPlay.Place(Gm, 0, 0, 3);
        // Sets the placed group falling before the click, and no time is stepped in between, so
        // the press lands in mid-fall.
        Gm.UpdateMove();
        var tiles = Gm.ListGroup.Count(g => g.IsAlive());

        _game.Click("ToolBomber");

        Assert.True(falling.flag_Falling);
        Assert.Equal(1, DataManager.GetToolData(ToolType.Bomber));
        Assert.Equal(tiles, Gm.ListGroup.Count(g => g.IsAlive()));
        // The press costs one bomb, but neither the cooldown nor the analytics event follows,
        // unlike a press on a still field.
        Assert.False(Bomber.CDRoot!.ActiveSelf);
        Assert.DoesNotContain("Use_Bomb", Events());
    }

    [Fact]
    public void TheBomberOnAStillFieldBlowsAwayTheBottomRowsAndCoolsDown()
    {
        Player(10, bombs: 1);
        // Gives the field a second to come to rest; a press during a fall would take the other
        // course, without blast or cooldown.
        _game.Step(1);

        _game.Click("ToolBomber");

        Assert.Equal(0, DataManager.GetToolData(ToolType.Bomber));
        Assert.Contains("Use_Bomb", Events());
        Assert.Contains(_game.Audio.Played, p => p.Id == "bomb");
        Assert.True(Bomber.CDRoot!.ActiveSelf);
        Assert.False(Bomber.Btn!.Interactable);
        // The extra 1.5 seconds leave room for what happens around the cooldown itself.
        _game.Step(Bomber.CDTime + 1.5);
        Assert.True(Bomber.Btn.Interactable);
    }

    [Fact]
    public void CountsFollowThePlayerDataAndNeverPass99()
    {
        Player(10, bombs: 1);

        // 1 plus 500 is cut to 99 in the stored data, not just on the label. No frame is stepped,
        // so the label must change with the data.
        DataManager.ChangeTooData(ToolType.Bomber, 500);

        Assert.Equal("99", Bomber.TextCount!.Content);
        Assert.Equal(99, DataManager.GetToolData(ToolType.Bomber));
    }

    [Fact]
    public void TheBarIsHiddenDuringAnOnlineGameAndBackAfter()
    {
        var bar = IToolManager.ShareInstance!.Bar!;
        // The test sets the flag by hand in place of a real connection; one frame is enough for
        // the bar to follow it either way.
        Gm.flag_Connect = true;
        _game.Step(HeadlessGame.FrameSeconds);
        Assert.False(bar.ActiveSelf);

        Gm.flag_Connect = false;
        _game.Step(HeadlessGame.FrameSeconds);
        Assert.True(bar.ActiveSelf);
    }
}

/// <summary>The tool bar in a game started from the screens.</summary>
public sealed class ToolBarInGamesTests
{
    [Fact]
    public void InALevelGameAToolWithNoStockPausesTheGameAndOpensTheShopOverThePause()
    {
        using var level = new progression.BoxGame();
        // Ten levels take the bomber past its unlock level, 6. The reset afterwards is needed for
        // the tool to notice.
        for (var i = 0; i < 10; i++)
        {
            DataManager.AddMaxLevel();
        }
        IToolManager.ShareInstance!.ResetAllTool();
        level.Game.Step(0.1);
        Assert.True(IToolManager.ShareInstance.Bar!.ActiveInHierarchy);

        level.Game.Click("ToolBomber");

        var shop = level.Game.World.FindAll<ShopPanel>().Single();
        Assert.True(level.Game.World.FindAll<PausePanel>().Single().IsShown);
        Assert.Same(shop, level.Game.World.Panels.Top);
        Assert.Equal(0f, level.Game.World.Clock.TimeScale);
        Assert.Equal(0, DataManager.GetToolData(ToolType.Bomber));

        // Escape closes only the top panel, the shop. The pause below stays shown and the clock
        // stays at zero, so the player returns to a paused game.
        level.Game.Key(Tumbrel.Engine.Key.Escape);
        level.Game.Step(0.5);

        Assert.False(shop.IsShown);
        Assert.True(level.Game.World.FindAll<PausePanel>().Single().IsShown);
        Assert.Equal(0f, level.Game.World.Clock.TimeScale);
    }
}
