/*
 * Drives a headless game by pointer and keys and checks which inputs get through. PracticeGame
 * boots a seeded practice game and steps it half a second; BaseScreen then adds a screen whose
 * button writes to a list, so a delivered click can be told from a refused one. A refused click
 * throws InvalidOperationException naming the obstacle, and the tests compare that text exactly.
 * The key tests press Escape, M or R and read the clock, the panel stack or the audio channels.
 */
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.screens;

/// <summary>The headless host clicks only what a player could, and hears keys through the world.</summary>
public sealed class HeadlessClickTests
{
    private static HeadlessGame PracticeGame()
    {
        var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 11, Practice = true });
        game.Step(0.5);
        return game;
    }

    /// <summary>A base screen (not modal) with one button under the game's screens canvas.</summary>
    private static (Panel Screen, List<string> Clicks) BaseScreen(HeadlessGame game)
    {
        // The button's callback captures this same list, so clicks made after the method returns
        // still show up in the caller's copy.
        var clicks = new List<string>();
        var screens = game.World.Find("Screens")!.Transform;
        var style = ScreenStyle.Create(LoadConfigure.LoadAssetsFromLocalAssetBundle<Sprite>);
        // NotModal matters: the pause panel must be the modal one that blocks BtnPlay. The name
        // "Lobby" returns in the canvas group message.
        var screen = UiKit.Panel<Panel>(screens, "Lobby", style).NotModal()
            .Button("BtnPlay", "Play", ButtonKind.Main, _ => clicks.Add("play"))
            .Build();
        screen.Show();
        game.Step(0.5);
        return (screen, clicks);
    }

    [Fact]
    public void EscPausesThePracticeAndResumeClicksThroughThePointer()
    {
        using var game = PracticeGame();

        game.Key(Key.Escape);
        // Read with no step in between, so the key itself must stop the clock.
        Assert.Equal(0f, game.World.Clock.TimeScale);
        game.Step(0.5);
        game.Click("BtnResume");
        game.Step(0.5);

        Assert.Equal(1f, game.World.Clock.TimeScale);
        Assert.Null(game.World.Panels.Top);
    }

    [Fact]
    public void EscAgainClosesThePause()
    {
        using var game = PracticeGame();

        game.Key(Key.Escape);
        game.Step(0.5);
        game.Key(Key.Escape);
        game.Step(0.5);

        Assert.False(PracticeMode.ShareInstance!.Pause!.GameObject.ActiveSelf);
        Assert.Equal(1f, game.World.Clock.TimeScale);
    }

    [Fact]
    public void AButtonBehindAModalPanelCannotBeClicked()
    {
        using var game = PracticeGame();
        var (_, clicks) = BaseScreen(game);
        // This first click proves that the button works, so the later refusal can only come from
        // the pause panel.
        game.Click("BtnPlay");
        Assert.Equal(["play"], clicks);

        game.Key(Key.Escape);
        game.Step(0.5);
        var e = Assert.Throws<InvalidOperationException>(() => game.Click("BtnPlay"));

        Assert.Equal("button 'BtnPlay' is behind the modal panel 'PracticePause'", e.Message);
        Assert.Equal(["play"], clicks);
    }

    [Fact]
    public void AButtonUnderANonInteractableCanvasGroupCannotBeClicked()
    {
        using var game = PracticeGame();
        var (screen, clicks) = BaseScreen(game);
        screen.GetComponent<CanvasGroup>()!.Interactable = false;

        var e = Assert.Throws<InvalidOperationException>(() => game.Click("BtnPlay"));

        Assert.Equal("button 'BtnPlay' is under the non-interactable canvas group 'Lobby'", e.Message);
        Assert.Empty(clicks);
    }

    [Theory]
    [InlineData("hidden", "button 'BtnPlay' is hidden")]
    [InlineData("off", "button 'BtnPlay' is not interactable")]
    [InlineData("covered", "button 'BtnPlay' is covered by 'Cover'")]
    [InlineData("missing", "no button named 'BtnNowhere'")]
    public void AButtonAPlayerCouldNotReachIsRefusedWithTheReason(string how, string message)
    {
        using var game = PracticeGame();
        var (screen, clicks) = BaseScreen(game);
        var button = screen.Transform.FindDeep("BtnPlay")!.GameObject;
        var name = "BtnPlay";
        switch (how)
        {
            case "hidden":
                button.SetActive(false);
                break;
            case "off":
                button.GetComponent<Button>()!.Interactable = false;
                break;
            case "covered":
                var at = button.GetComponent<RectTransform>()!.AnchoredPosition;
                // The cover shares the button's parent and position, is added after it and carries
                // an Image but no Button: a plain picture on top is enough to refuse the click.
                var cover = UiKit.Rect(button.Transform.Parent!, "Cover", at, new System.Numerics.Vector2(400, 200));
                cover.GameObject.AddComponent<Image>();
                break;
            default:
                // The real button stays untouched here; only the name asked for has no match.
                name = "BtnNowhere";
                break;
        }

        var e = Assert.Throws<InvalidOperationException>(() => game.Click(name));

        Assert.Equal(message, e.Message);
        Assert.Empty(clicks);
    }

    [Fact]
    public void MSwitchesEverySoundChannelOffAndOn()
    {
        using var game = PracticeGame();
        // ToList keeps the same channel objects for the checks after each key press. The NotEmpty
        // check is needed because Assert.All passes on an empty list.
        var channels = Varrow.VXAudio.Instance!.ListAudio.SelectMany(r => r.ListAudioSource).ToList();
        Assert.NotEmpty(channels);
        Assert.DoesNotContain(channels, c => c.Mute);

        game.Key(Key.M);
        Assert.All(channels, c => Assert.True(c.Mute));
        game.Key(Key.M);

        Assert.DoesNotContain(channels, c => c.Mute);
        Assert.Contains("sound off (M)", game.Log);
    }

    [Fact]
    public void AGameStartedMutedHasEveryChannelMutedUntilM()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Mute = true });
        game.Step(0.2);
        var channels = Varrow.VXAudio.Instance!.ListAudio.SelectMany(r => r.ListAudioSource).ToList();
        Assert.NotEmpty(channels);
        Assert.All(channels, c => Assert.True(c.Mute));

        // The game began muted, so a single press must unmute; a toggle that ignored the start
        // option would mute again here.
        game.Key(Key.M);

        Assert.DoesNotContain(channels, c => c.Mute);
    }

    [Fact]
    public void RWhilePausedClosesThePauseAndStartsANewPracticeGame()
    {
        using var game = PracticeGame();
        // Taken before the restart and read after it, so R has to reset the score on this same
        // object, from 40 to 0.
        var gm = IGameManager.ShareInstance;
        gm.score = 40;
        game.Key(Key.Escape);
        game.Step(0.5);

        game.Key(Key.R);
        game.Step(0.5);

        Assert.Equal(0, gm.score);
        Assert.Equal(1f, game.World.Clock.TimeScale);
        Assert.Null(game.World.Panels.Top);
    }
}
