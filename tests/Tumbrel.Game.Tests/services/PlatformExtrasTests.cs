/*
 * Checks the services around the game: the social SDK's start, events and overlay, the return from
 * the background, and the extras the scene builds. The SDK tests put a scripted SDK into a
 * VXFaceBook component and fire its callbacks by hand, so each stage can be checked before the
 * next begins. The remaining tests boot the whole game and look at its shared instances.
 */
using Tumbrel.Engine;
using Tumbrel.Game.Tests.progression;
using Tumbrel.Testing;
using Varrow;

namespace Tumbrel.Game.Tests.services;

public sealed class PlatformExtrasTests
{
    /// <summary>
    /// Writes every call down in order and keeps the two callbacks, so the test decides when the
    /// start completes and with what result.
    /// </summary>
    private sealed class ScriptedSdk(bool startsFine) : ISocialSdk
    {
        public readonly List<string> Calls = new();
        public Action? InitComplete;
        public Action<bool>? HideGame;

        public bool IsInitialized { get; private set; }

        public void Init(Action onInitComplete, Action<bool> onHideGame)
        {
            Calls.Add("Init");
            InitComplete = () =>
            {
                // Set before the callback runs, because the component learns from this property
                // whether the start succeeded.
                IsInitialized = startsFine;
                onInitComplete();
            };
            HideGame = onHideGame;
        }

        public void ActivateApp() => Calls.Add("ActivateApp");

        /// <summary>
        /// Notes a null sum as "no sum" and the parameters by their count, so one string shows what
        /// was passed along.
        /// </summary>
        public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters) =>
            Calls.Add($"{name} {valueToSum?.ToString() ?? "no sum"} {parameters?.Count ?? 0}");
    }

    [Fact]
    public void TheSocialSdkIsStartedThenActivatedAndItsEventsCarryNoValueToSum()
    {
        using var store = new PlayerStore(new DateTime(2026, 12, 24, 12, 0, 0));
        var sdk = new ScriptedSdk(startsFine: true);
        new GameObject("VXFaceBook").AddComponent<VXFaceBook>().Sdk = sdk;
        // The SDK is assigned before the clock moves, and this short wait lets the component start
        // and call Init on it.
        store.Wait(0.1);
        Assert.Equal(["Init"], sdk.Calls);

        sdk.InitComplete!();
        VXFaceBook.SharedInstance!.LogAppEvent("Reach_20", new Dictionary<string, object> { ["x"] = 1 });

        Assert.Equal(["Init", "ActivateApp", "Reach_20 no sum 1"], sdk.Calls);
        Assert.Contains("VXFaceBook: starting the social network SDK", store.Log);
    }

    [Fact]
    public void ASocialSdkThatFailsToStartIsLoggedAndOneThatCoversTheGameStopsItsClock()
    {
        using var store = new PlayerStore(new DateTime(2026, 12, 24, 12, 0, 0));
        var sdk = new ScriptedSdk(startsFine: false);
        new GameObject("VXFaceBook").AddComponent<VXFaceBook>().Sdk = sdk;
        store.Wait(0.1);

        sdk.InitComplete!();
        Assert.Contains("VXFaceBook: the social network SDK failed to start", store.Log);
        Assert.DoesNotContain("ActivateApp", sdk.Calls);

        // False means the game is covered and stops the clock; true means it is visible again and
        // restores the scale to 1.
        sdk.HideGame!(false);
        Assert.Equal(0f, store.World.Clock.TimeScale);
        sdk.HideGame!(true);
        Assert.Equal(1f, store.World.Clock.TimeScale);
    }

    [Fact]
    public void ComingBackFromTheBackgroundResumesTheSoundAndTellsHowLongThePlayerWasAway()
    {
        using var game = HeadlessGame.Boot();
        game.Step(0.1);
        var away = new List<int>();
        ISwitchApp.ShareInstance!.BroughtBack += away.Add;
        var music = VXAudio.Instance!.ListAudio.First(r => r.AudioID == "bgmusic").ListAudioSource[0];
        VXAudio.Instance.PlayMusic("bgmusic", true, 0.4f, 1f);

        // A resume without a pause before it must not report an absence.
        GameBoot.ApplicationPause(false);
        Assert.Empty(away);
        GameBoot.ApplicationPause(true);
        Assert.True(music.IsPaused);
        // These five seconds of game clock are the 5 that BroughtBack delivers below.
        game.Step(5);
        GameBoot.ApplicationPause(false);

        Assert.True(music.IsPlaying);
        Assert.Equal([5], away);
    }

    [Fact]
    public void TheSceneBuildsEveryExtraOnceWithItsSceneValues()
    {
        using var game = HeadlessGame.Boot();
        game.Step(0.1);

        Assert.Equal(600f, IRate.SharedInstance!.GameTimeToRate);
        Assert.True(IGameCenter.ShareInsctance!.LoginSuccessful);
        Assert.NotNull(ISwitchApp.ShareInstance);
        Assert.NotNull(VXFaceBook.SharedInstance);
        // The comparison is ordered, so the sequence of the analytics services counts as well as
        // their presence.
        Assert.Equal(
            [typeof(FaceBookAnalytics), typeof(FireBaseAnalytics), typeof(PlatformAnalytics)],
            VXAnalytics.ShareInstance!.ListAnalytics.Select(c => c.GetType()));
    }
}
