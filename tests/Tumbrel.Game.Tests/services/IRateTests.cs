/*
 * Checks when IRate asks the player for a rating. Play time is counted in steps of ten seconds and
 * saved in the prefs, and the request falls due once it exceeds GameTimeToRate, unless RateKey
 * says the matter is settled. Tests build the component with Rate, advance it with PlaySteps or
 * plain waits, and then answer the request.
 */
using Tumbrel.Engine;
using Tumbrel.Game.Tests.progression;

namespace Tumbrel.Game.Tests.services;

public sealed class IRateTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 12, 24, 12, 0, 0);
    private readonly PlayerStore _store = new(Noon);

    public void Dispose() => _store.Dispose();

    private IRate Rate(float gameTimeToRate = 300)
    {
        var rate = new GameObject("IRate").AddComponent<IRate>();
        rate.GameTimeToRate = gameTimeToRate;
        _store.Wait(0.5);
        return rate;
    }

    /// <summary>Plays on until the counter has taken <paramref name="steps"/> more ten-second steps.</summary>
    private void PlaySteps(IRate rate, int steps)
    {
        var target = rate.CountedPlayTime + steps * IRate.Step;
        // The bound ends the loop if the counter has stopped, so the test fails at the assertion
        // instead of hanging.
        for (var i = 0; i < 100_000 && rate.CountedPlayTime < target; i++)
        {
            _store.Wait(0.5);
        }
        Assert.Equal(target, rate.CountedPlayTime);
    }

    [Fact]
    public void TheRequestIsDueAfterTheThirtyFirstStepNotAtTheLimit()
    {
        var rate = Rate(300);

        // Thirty steps make exactly 300 s, which equals the limit and is not enough. The next step
        // makes 310 s and passes it.
        PlaySteps(rate, 30);
        Assert.False(rate.NeedRate());
        Assert.Equal(300f, _store.Prefs.GetFloat(IRate.GameTimeKey));

        PlaySteps(rate, 1);
        Assert.True(rate.NeedRate());
        Assert.Same(rate, IRate.SharedInstance);
    }

    [Fact]
    public void PausedScreensDoNotCount()
    {
        var rate = Rate();
        _store.World.Clock.TimeScale = 0;

        // A full minute of waiting, enough for six steps if the clock were running.
        for (var i = 0; i < 120; i++)
        {
            _store.Wait(0.5);
        }

        Assert.Equal(0f, rate.CountedPlayTime);
    }

    [Fact]
    public void AfterRatingTheRequestIsNeverDueAgainAlsoAfterARestartAndCountingStopsAfterOneStep()
    {
        var rate = Rate(300);
        PlaySteps(rate, 31);
        var prompts = 0;
        rate.RatePromptRequested += () => prompts++;

        rate.Rate();

        Assert.Equal(1, prompts);
        Assert.Contains("Rate !!!!!!", _store.Log);
        Assert.False(rate.NeedRate());
        Assert.Equal(1, _store.Prefs.GetInt(IRate.RateKey));

        _store.Restart(Noon.AddDays(1));
        var again = Rate(300);
        for (var i = 0; i < 120; i++)
        {
            _store.Wait(0.5);
        }
        // The saved 310 s plus one step. The loop waits 60 s, so the counter must have stopped
        // after its first ten.
        Assert.Equal(320f, again.CountedPlayTime);
        Assert.False(again.NeedRate());
    }

    [Fact]
    public void ARequestWithNoPromptToShowItIsLogged()
    {
        var rate = Rate();

        rate.Rate();

        Assert.Contains("no rating prompt: the rating request goes unseen", _store.Log);
    }

    [Fact]
    public void NeverDismissesForGood()
    {
        var rate = Rate(300);
        PlaySteps(rate, 31);

        // Refusing stores the same flag as rating does, so the request does not come back.
        rate.CloseRate();

        Assert.False(rate.NeedRate());
        Assert.Equal(1, _store.Prefs.GetInt(IRate.RateKey));
    }

    [Fact]
    public void LaterAsksAgainAfterAnotherFullStretchOfPlay()
    {
        var rate = Rate(300);
        PlaySteps(rate, 31);
        rate.Rate();
        _store.Wait(30);

        // Takes back the flag that Rate had set to 1 and demands the whole stretch again: thirty
        // steps are not enough, thirty-one are.
        rate.Later();

        Assert.False(rate.NeedRate());
        Assert.Equal(0, _store.Prefs.GetInt(IRate.RateKey));
        PlaySteps(rate, 30);
        Assert.False(rate.NeedRate());
        PlaySteps(rate, 1);
        Assert.True(rate.NeedRate());
    }

    /// <summary>
    /// Stars are held between 1 and 5, so 0 is kept as 1 and 9 as 5.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(0, 1)]
    [InlineData(9, 5)]
    public void RatingKeepsThePlayersStars(int stars, int kept)
    {
        var rate = Rate();

        rate.RateWithStars(stars);

        Assert.Equal(kept, _store.Prefs.GetInt(IRate.StarsKey));
        Assert.Equal(1, _store.Prefs.GetInt(IRate.RateKey));
    }
}
