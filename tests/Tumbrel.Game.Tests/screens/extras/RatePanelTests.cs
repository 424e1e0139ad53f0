using Tumbrel.Engine;
using Tumbrel.Game.Tests.Screens;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.services;

/// <summary>The desktop's rating prompt, opened by the result screens when the rating request is due.</summary>
public sealed class RatePanelTests
{
    /// <summary>A game with the rating due after ten seconds of play (no ads: the result comes at once), played and lost.</summary>
    private static ScreenGame LoseWithRatingDue(bool level = false)
    {
        var s = new ScreenGame(options: new HeadlessOptions { Seed = 5, NoAds = true });
        IRate.SharedInstance!.GameTimeToRate = 0;
        if (level)
        {
            s.Game.Click("BtnLevel");
        }
        else
        {
            s.StartEndless();
        }
        s.Game.Step(IRate.Step + 1);
        s.LoseNow(() => s.Shown(level ? s.Ui.UGameOver : s.Ui.UGameEnd));
        s.Game.Step(0.7);
        s.PassUnlock();
        return s;
    }

    private static RatePanel Prompt(ScreenGame s) => s.Game.World.FindAll<RatePanel>().Single();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AResultScreenOpensThePromptOverItWhenTheRequestIsDue(bool level)
    {
        using var s = LoseWithRatingDue(level);

        Assert.Same(Prompt(s), s.Game.World.Panels.Top);
        Assert.True(s.Shown(level ? s.Ui.UGameOver : s.Ui.UGameEnd));
        Assert.Equal(0f, s.TimeScale);
        Assert.Equal("Enjoying Tumbrel?", Prompt(s).TextTitle!.Content);
    }

    [Fact]
    public void RatingKeepsTheChosenStarsThanksAndLeavesTheResultToPlayOn()
    {
        using var s = LoseWithRatingDue();
        var prompt = Prompt(s);
        Assert.False(prompt.BtnRate!.IsInteractable());

        s.Game.Click("BtnStar4");
        s.Game.Click("BtnRate");

        Assert.Equal(4, s.Game.Prefs.GetInt(IRate.StarsKey));
        Assert.Equal(1, s.Game.Prefs.GetInt(IRate.RateKey));
        Assert.Equal("Thank you!", Prompt(s).TextTitle!.Content);
        s.Game.Step(RatePanel.ThanksSeconds + 0.5);
        Assert.False(s.Shown(prompt));
        Assert.False(IRate.SharedInstance!.NeedRate());

        PlayOn(s);
        Assert.True(s.Spawner.Enabled);
    }

    /// <summary>The endless result's way on: the next round (an introduction round comes after the first game) or a new game.</summary>
    private static void PlayOn(ScreenGame s)
    {
        s.Game.Click(s.Shown("BtnNextRound") ? "BtnNextRound" : "BtnRestart");
        s.StepUntil(() => s.Spawner.Enabled && s.TimeScale == 1f, 5);
    }

    [Theory]
    [InlineData("BtnRateLater", 0)]
    [InlineData("Esc", 0)]
    [InlineData("BtnRateNever", 1)]
    public void LaterAsksAgainAfterAnotherStretchOfPlayAndNeverDoesNot(string how, int storedRate)
    {
        using var s = LoseWithRatingDue();

        if (how == "Esc")
        {
            s.Game.Key(Key.Escape);
        }
        else
        {
            s.Game.Click(how);
        }
        s.Game.Step(0.5);

        Assert.False(s.Shown(Prompt(s)));
        Assert.True(s.Shown(s.Ui.UGameEnd));
        Assert.Equal(storedRate, s.Game.Prefs.GetInt(IRate.RateKey));
        Assert.False(s.Game.Prefs.HasKey(IRate.StarsKey));

        // A whole game more: the request is due again only after a later.
        PlayOn(s);
        s.Game.Step(IRate.Step + 1);
        s.LoseNow(() => s.Shown(s.Ui.UGameEnd));
        s.Game.Step(0.7);
        s.PassUnlock();
        Assert.Equal(storedRate == 0, s.Shown(Prompt(s)));
    }
}
