/*
 * Adds an introduction for the current round, opens the unlock screen on it and follows the cards
 * from their first frames to the press of play. The introduction has to be in LoadConfigure's list
 * before ShowUnlockPanel, which fills the cards from it.
 */
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Progression;

public sealed class UnlockPanelTests
{
    [Fact]
    public void AnIntroductionOfBlankBoxCardShowsTwoCardsAndHidesTheRest()
    {
        using var s = new SlotScreens();
        var box = SlotScreens.Table(0, 1);
        var card = SlotScreens.Table(1, 1);
        box.BigDes = LoadConfigure.LoadAssetsFromLocalAssetBundle<Sprite>("sprite/slot/des_box");
        var round = DataManager.GetEndlessRound();
        var introduction = new IntroductionData();
        // Three tables go in but only two cards may show: the blank first one gets none, so the
        // box takes card 0 and the card takes card 1.
        introduction.ListDifficult.AddRange([SlotScreens.Table(0, 0), box, card]);
        LoadConfigure.ListIntroduction.Add(introduction);
        Assert.Same(introduction, LoadConfigure.GetIntroduction(round));

        s.Ui.ShowUnlockPanel();
        s.Game.Step(0.05);
        var cards = s.Ui.UUnlockPanel!.ListItem;
        Assert.Equal([true, true, false, false], cards.Select(c => c.GameObject.ActiveSelf));
        // The cards grow in: still below full size after 0.05 seconds, at full size by 0.35.
        Assert.True(cards[0].Transform.LocalScale.X < 1f);
        s.Game.Step(0.3);

        Assert.Same(box.BigRender, cards[0].BigIcon!.Sprite);
        Assert.Same(box.BigDes, cards[0].BigDes!.Sprite);
        Assert.Same(card.BigRender, cards[1].BigIcon!.Sprite);
        Assert.Equal(1f, cards[1].Transform.LocalScale.X, 3);
        // Two cards stand side by side in the middle of the grid.
        var at = cards.Take(2).Select(c => c.GetComponent<RectTransform>()!.AnchoredPosition).ToList();
        // A sum of zero means the two lie equally far from the middle.
        Assert.Equal(0f, at[0].X + at[1].X, 3);
        Assert.True(at[0].X < 0);
        Assert.Equal([0f, 0f], at.Select(p => p.Y));
        Assert.Contains(s.Game.Audio.Played, p => p.Id == "slotget");

        s.Game.Click("BtnPlay");
        s.Game.Step(0.5);
        Assert.False(s.Ui.UUnlockPanel.IsShown);
    }
}
