/*
 * Checks that the coin text on the start screen matches the balance, at boot and after changes.
 * One test writes the settings file and only then boots a game on that directory, so the stored
 * amount is there to be read. The other earns coins during a level and compares the text after
 * returning home with the total ChangeMoney returned. Both read the text through Shown, which also
 * requires the counter to be active.
 */
using System.Globalization;
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Screens;

/// <summary>The start screen shows the player's coins, the stored ones at start and every change after.</summary>
public sealed class CoinCounterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the fresh Guid keeps one case's stored coins
    /// out of the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tumbrel-coins-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only the stored-coins test creates the directory, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    private static string Shown(HeadlessGame game)
    {
        var counter = game.World.FindAll<CoinCounter>().Single();
        Assert.True(counter.GameObject.ActiveInHierarchy);
        return counter.TextCoin!.Content;
    }

    /// <summary>
    /// The last two rows test the limits: 300 - 500 is expected as 0, not -200, and 99,999,990 +
    /// 100 as MaxMoney.
    /// </summary>
    [Theory]
    [InlineData(0, 250, 250)]
    [InlineData(1200, -200, 1000)]
    [InlineData(300, -500, 0)]
    [InlineData(99_999_990, 100, DataManager.MaxMoney)]
    public void TheCounterShowsTheStoredCoinsAndFollowsAChange(int stored, int change, int after)
    {
        SettingsStore.Open(Path.Combine(_dir, "settings.json")).SetString(DataManager.StoreKey, $$"""{"Money": {{stored}}}""");
        using var game = HeadlessGame.Boot(new HeadlessOptions { DataDir = _dir });
        game.Step(0.5);
        Assert.True(UIManager.ShareInstance!.UStartPanel!.IsShown);
        Assert.Equal(stored.ToString(CultureInfo.InvariantCulture), Shown(game));

        DataManager.ChangeMoney(change);
        game.Step(0.1);

        Assert.Equal(after.ToString(CultureInfo.InvariantCulture), Shown(game));
    }

    [Fact]
    public void CoinsWonInAGameAreOnTheCounterBackHome()
    {
        using var s = new ScreenGame();
        s.Game.Click("BtnLevel");
        s.Game.Step(0.5);
        Assert.False(s.Shown(s.Ui.UStartPanel));

        var coins = DataManager.ChangeMoney(40);
        s.Game.Key(Key.Escape);
        s.Game.Step(0.5);
        s.Game.Click("BtnHome");
        s.Game.Step(0.5);

        Assert.True(s.Shown(s.Ui.UStartPanel));
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), Shown(s.Game));
    }
}
