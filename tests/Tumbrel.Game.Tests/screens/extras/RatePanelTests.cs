using Tumbrel.Engine;
using Tumbrel.Game.Tests.Screens;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.services;

/// <summary>
/// The desktop's rating prompt: when the rating request is due, a result screen's button opens it over the
/// result, and what the button does follows once the prompt closes.
/// </summary>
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
        s.Game.Step(1);
        return s;
    }

    private static RatePanel Prompt(ScreenGame s) => s.Game.World.FindAll<RatePanel>().Single();

    /// <summary>The endless result's button that leads on: the next round, or a new game.</summary>
    private static void PressPlayOn(ScreenGame s)
    {
        s.Game.Click(s.Shown("BtnNextRound") ? "BtnNextRound" : "BtnRestart");
        s.Game.Step(0.5);
    }

    /// <summary>After the prompt: the next round's unlock screen, when one comes, and its play button.</summary>
    private static void FinishPlayingOn(ScreenGame s)
    {
        s.Game.Step(0.6);
        if (s.Shown(s.Ui.UUnlockPanel))
        {
            s.Game.Click("BtnPlay");
        }
        s.StepUntil(() => s.Spawner.Enabled && s.TimeScale == 1f, 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheResultComesAloneAndItsHomeButtonOpensThePromptBeforeGoingHome(bool level)
    {
        using var s = LoseWithRatingDue(level);
        var result = level ? (Panel)s.Ui.UGameOver! : s.Ui.UGameEnd!;
        Assert.Same(result, s.Game.World.Panels.Top);
        Assert.False(s.Shown(Prompt(s)));

        s.Game.Click("BtnHome");
        s.Game.Step(0.5);

        Assert.Same(Prompt(s), s.Game.World.Panels.Top);
        Assert.True(s.Shown(result));
        Assert.False(s.Shown(s.Ui.UStartPanel));
        Assert.Equal(0f, s.TimeScale);
        Assert.Equal("Enjoying Tumbrel?", Prompt(s).TextTitle!.Content);

        s.Game.Click("BtnRateLater");
        s.Game.Step(0.5);

        Assert.False(s.Shown(Prompt(s)));
        Assert.False(s.Shown(result));
        Assert.True(s.Shown(s.Ui.UStartPanel));
    }

    [Fact]
    public void RatingKeepsTheChosenStarsThanksAndThenPlaysOn()
    {
        using var s = LoseWithRatingDue();
        PressPlayOn(s);
        var prompt = Prompt(s);
        Assert.True(s.Shown(prompt));
        Assert.False(prompt.BtnRate!.IsInteractable());

        s.Game.Click("BtnStar4");
        s.Game.Click("BtnRate");

        Assert.Equal(4, s.Game.Prefs.GetInt(IRate.StarsKey));
        Assert.Equal(1, s.Game.Prefs.GetInt(IRate.RateKey));
        Assert.Equal("Thank you!", Prompt(s).TextTitle!.Content);
        Assert.False(s.Spawner.Enabled);
        s.Game.Step(RatePanel.ThanksSeconds + 0.5);
        Assert.False(s.Shown(prompt));
        Assert.False(IRate.SharedInstance!.NeedRate());

        FinishPlayingOn(s);
        Assert.True(s.Spawner.Enabled);
    }

    [Theory]
    [InlineData("BtnRateLater", 0)]
    [InlineData("Esc", 0)]
    [InlineData("BtnRateNever", 1)]
    public void LaterAsksAgainAfterAnotherStretchOfPlayAndNeverDoesNot(string how, int storedRate)
    {
        using var s = LoseWithRatingDue();
        PressPlayOn(s);
        Assert.True(s.Shown(Prompt(s)));

        if (how == "Esc")
        {
            s.Game.Key(Key.Escape);
        }
        else
        {
            s.Game.Click(how);
        }
        Assert.False(s.Shown(Prompt(s)));
        Assert.Equal(storedRate, s.Game.Prefs.GetInt(IRate.RateKey));
        Assert.False(s.Game.Prefs.HasKey(IRate.StarsKey));

        // Whichever answer, the button's own way on follows; a whole game more, and the request is due again only after a later.
        FinishPlayingOn(s);
        s.Game.Step(IRate.Step + 1);
        s.LoseNow(() => s.Shown(s.Ui.UGameEnd));
        s.Game.Step(1);
        Assert.False(s.Shown(Prompt(s)));
        PressPlayOn(s);
        Assert.Equal(storedRate == 0, s.Shown(Prompt(s)));
    }
}
