using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Progression;

public sealed class ShopPanelTests
{
    /// <summary>
    /// The half second lets the panel finish opening before a test presses anything in it.
    /// </summary>
    private static void OpenShop(SlotScreens s)
    {
        s.Game.Click("BtnShop");
        s.Game.Step(0.5);
        Assert.True(s.Shop.IsShown);
    }

    /// <summary>
    /// Finds a row by its item id; an empty id stands for the first row priced in coins. Inactive
    /// rows are searched too, and First throws when nothing matches. It goes through UIManager's
    /// shared instance, so it also serves the test that boots a game without SlotScreens.
    /// </summary>
    private static ShopItem Row(string id) =>
        UIManager.ShareInstance!.UShopPanel!.GameObject.GetComponentsInChildren<ShopItem>(includeInactive: true)
            .First(r => r.Item is { } item && (item.RMBItemID == id || (id.Length == 0 && item.costType == CostType.Coin)));

    [Theory]
    [InlineData(120, false)]
    [InlineData(150, true)]
    public void ACoinRowOfOneHundredFiftySellsOnlyToABalanceThatCoversIt(int coins, bool sold)
    {
        using var s = new SlotScreens();
        // The balance starts at zero, so this sets it: 150 pays the price exactly and leaves 0,
        // while 120 falls short and stays 120.
        DataManager.ChangeMoney(coins);
        OpenShop(s);
        var first = s.Shop.ListStoreItem[0];
        Assert.Equal(150, first.CostValue);
        Assert.Equal(ToolType.FreezonTime, first.toolType);

        // Opening the shop already made clicks, so the sound is counted from here and exactly one
        // more is expected, sold or not.
        var clicks = s.Game.Audio.Played.Count(p => p.Id == "btn");
        s.Game.Click("CostCoinRoot");
        s.Game.Step(1);

        Assert.Equal(clicks + 1, s.Game.Audio.Played.Count(p => p.Id == "btn"));
        Assert.Equal(sold ? 0 : coins, DataManager.GetMoney());
        Assert.Equal(sold ? first.Nunber : 0, DataManager.GetToolData(ToolType.FreezonTime));
        Assert.Equal(sold, s.Ui.UGetPanel!.IsShown);
        Assert.Equal(DataManager.GetMoney().ToString(), s.Shop.TextCoin!.Content);
        // Short of coins, the list goes down to the coin video and the packs.
        Assert.Equal(sold ? 1f : 0f, s.Shop.SCroll!.VerticalNormalizedPosition, 3);
        if (sold)
        {
            Assert.Contains(LoadConfigure.GetTool(ToolType.FreezonTime)!.Des, s.Ui.UGetPanel.TextDes!.Content);
        }
    }

    [Fact]
    public void ThreeCoinVideosADayThenTheButtonWaitsForTheNextDay()
    {
        // Three minutes before midnight: late enough to reach the next day within the test, early
        // enough for three videos on the same date.
        using var s = new SlotScreens(now: new DateTimeOffset(2026, 3, 2, 23, 57, 0, TimeSpan.Zero));
        s.Video.VideoReady = true;
        OpenShop(s);
        var button = s.Shop.BtnAdsReward!;
        for (var i = 0; i < 3; i++)
        {
            // The button does not have to follow a change at once; 1.1 seconds give the panel time
            // to update it.
            s.Game.Step(1.1);
            Assert.True(button.Interactable, "video " + (i + 1));
            s.Game.Click("BtnAdsReward");
            s.AnswerVideo(true);
            s.Game.Step(2);
            s.Game.Click("BtnCollect");
            // Waits out the interval between videos, so that after the third one only the daily
            // limit can keep the button off.
            s.Game.Step(s.Shop.AdsInterval + 0.5);
        }
        Assert.Equal(3 * ShopPanel.AdsReward, DataManager.GetMoney());
        Assert.Equal(3, DataManager.GetAdsPerCount());
        Assert.False(button.Interactable);

        // Past midnight the day has its three videos again.
        s.StepUntil(() => s.Game.World.Clock.Now.Day == 3, 240);
        s.Game.Step(1.1);
        Assert.True(button.Interactable);
        Assert.Equal(0, DataManager.GetAdsPerCount());
    }

    [Fact]
    public void AFailedCoinVideoPaysNothingButStillStartsTheWait()
    {
        using var s = new SlotScreens();
        s.Video.VideoReady = true;
        OpenShop(s);
        var button = s.Shop.BtnAdsReward!;
        s.Game.Step(1.1);

        s.Game.Click("BtnAdsReward");
        s.AnswerVideo(false);

        Assert.Equal(0, DataManager.GetMoney());
        Assert.Equal(0, DataManager.GetAdsPerCount());
        Assert.False(s.Ui.UGetPanel!.IsShown);
        // Brackets the wait from both sides: the button is still off two seconds before the
        // interval ends and on again one second after it.
        s.Game.Step(s.Shop.AdsInterval - 2);
        Assert.False(button.Interactable);
        s.Game.Step(3);
        Assert.True(button.Interactable);
    }

    [Fact]
    public void TheCoinVideoIsNotOfferedWhileNoVideoIsReady()
    {
        using var s = new SlotScreens();
        OpenShop(s);
        s.Game.Step(1.1);
        Assert.False(s.Shop.BtnAdsReward!.Interactable);
        // A video that becomes ready while the shop is open has to enable the button without
        // reopening the panel.
        s.Video.VideoReady = true;
        s.Game.Step(1.1);
        Assert.True(s.Shop.BtnAdsReward.Interactable);
    }

    [Theory]
    [InlineData("en", "×3", "No ads", "×3\nStops the rising rows for 10 seconds.")]
    [InlineData("zh-CN", "×3", "去除广告", "×3\n10秒内不会升起新行。")]
    public void TheShopsCountsAndRowNamesReadAsWordsInThePlayersLanguage(string language, string count, string removeAds, string bought)
    {
        // Boots the game directly to choose its language, which the texts below depend on.
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 5, Language = language });
        game.Step(0.2);
        DataManager.ChangeMoney(1000);
        game.Click("BtnShop");
        game.Step(0.5);

        Assert.Equal(count, Row("").TextCount!.Content);
        Assert.Equal(removeAds, Row(StoreItem.RemoveAdsId).TextCount!.Content);
        game.Click("CostCoinRoot");
        game.Step(2);
        // Other panels may hold a text of this name, so only one that is active counts. The
        // receipt puts the number bought on the first line and the tool's description on the
        // second.
        Assert.Equal(bought, game.World.FindAll<Text>().First(t => t.Name == "TextDes" && t.IsActiveAndEnabled).Content);
    }

    [Fact]
    public void TheRemoveAdsRowLeavesTheListAtOnceWhenAdvertisementsAreRemoved()
    {
        using var s = new SlotScreens();
        OpenShop(s);
        var row = Row(StoreItem.RemoveAdsId);
        var content = s.Shop.ItemParent!.GameObject.GetComponent<RectTransform>()!;
        // Measured while the row is still listed, so the shorter content afterwards shows that the
        // list closed the gap and did not just hide the row.
        var height = content.SizeDelta.Y;
        Assert.True(row.GameObject.ActiveSelf);
        Assert.Equal("No ads", row.TextCount!.Content);

        // No Step follows, so the row, the list's height and the shutdown of advertisements all
        // have to change within this call.
        DataManager.SetRemoveAds();

        Assert.False(row.GameObject.ActiveSelf);
        Assert.True(content.SizeDelta.Y < height);
        Assert.True(QBAdsMediation.ShareInstance!.ShutDownAll);
    }

    [Fact]
    public void RealMoneyRowsSayTheyAreNotSoldOnTheDesktopAndCannotBePressed()
    {
        using var s = new SlotScreens(now: null);
        OpenShop(s);
        var pack = Row("coins_500");

        // A row has two price areas and shows the one for its kind of cost; the coin row below is
        // the opposite case.
        Assert.True(pack.CostRMBRoot!.ActiveSelf);
        Assert.False(pack.CostCoinRoot!.ActiveSelf);
        // With no Button on the price area there is nothing to press; the label gives the reason
        // in the player's language.
        Assert.Null(pack.CostRMBRoot.GetComponent<Button>());
        Assert.Equal(LanaguageConfigure.GetText("ui_not_on_desktop"), pack.TextCostRMB!.Content);
        var coinRow = Row("");
        Assert.False(coinRow.CostRMBRoot!.ActiveSelf);
        Assert.Equal(coinRow.Item!.CostValue.ToString(), coinRow.TextCostCoin!.Content);
    }
}
