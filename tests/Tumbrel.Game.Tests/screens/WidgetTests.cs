/*
 * Checks buttons, the sound switch and the moving pictures on a headless game booted afresh for
 * each test. Time passes through Step, so an assertion made straight after a call, with no Step
 * between, demands that the widget react at once. Animations are sampled frame by frame, and their
 * turning points or start times are collected and compared afterwards.
 */
using System.Numerics;
using Tumbrel.Engine;
using Tumbrel.Testing;
using Varrow;

namespace Tumbrel.Game.Tests.Screens;

/// <summary>The small widgets of the screens, on the screens of a booted game.</summary>
public sealed class WidgetTests
{
    [Fact]
    public void EveryButtonButTheToolsClicksWithTheButtonSoundOnce()
    {
        using var s = new ScreenGame();
        // The key is true for buttons that carry an IToolsBase. A lookup gives an empty sequence
        // for a missing key, and Assert.All passes on an empty one, so the Contains and NotEmpty
        // checks keep the rules below from passing on nothing.
        var buttons = s.Game.World.FindAll<Button>().ToLookup(b => b.GetComponent<IToolsBase>() is not null);

        Assert.Contains(buttons[false], b => Canvas.RootOf(b.GameObject)?.Name == "UI");
        Assert.Contains(buttons[false], b => Canvas.RootOf(b.GameObject)?.Name == "HouseAds");
        Assert.All(buttons[false], b => Assert.Single(b.GameObject.Components.OfType<IButton>()));
        Assert.NotEmpty(buttons[true]);
        Assert.All(buttons[true], b => Assert.Null(b.GetComponent<IButton>()));
        s.Game.Click("BtnHelp");
        // Single also fails on two matches, so a click that played the sound twice would be
        // caught.
        Assert.Single(s.Game.Audio.Played, p => p is { Id: "btn", Volume: 0.5f, Pitch: 1f });
    }

    [Theory]
    [InlineData("BtnEndless")]
    [InlineData("BtnLevel")]
    [InlineData("BtnHelp")]
    public void AStartScreenButtonGrowsUnderTheMouseAndShrinksAndDarkensWhilePressed(string name)
    {
        using var s = new ScreenGame();
        var button = s.Game.World.Find(name)!.GetComponent<Button>()!;
        var face = button.ScaleTarget!;
        var canvas = Canvas.RootOf(button.GameObject)!;
        // Takes the centre of the button's own rectangle through its world matrix and then the
        // canvas's screen matrix, since the pointer works in screen coordinates. The order of the
        // product matters: vectors are multiplied from the left.
        var centre = Vector2.Transform(button.GetComponent<RectTransform>()!.Rect.Center, button.Transform.WorldMatrix * canvas.WorldToScreenMatrix);

        s.Game.World.Pointer.Move(centre);
        s.Game.Step(HeadlessGame.FrameSeconds);
        Assert.True(face.LocalScale.X > 1f);
        s.Game.World.Pointer.Press(centre);
        s.Game.Step(HeadlessGame.FrameSeconds);

        // The face was above its normal size one frame earlier, so a single frame of pressing has
        // to bring it below 1.
        Assert.True(face.LocalScale.X < 1f);
        Assert.True(button.TargetGraphic!.StateTint.R < 1f);
    }

    [Fact]
    public void TheSoundSwitchShowsAChangeMadeElsewhereAndTwoPressesRestoreIt()
    {
        using var s = new ScreenGame();
        var icon = s.Game.World.FindAll<SoundButton>().First(b => b.IsActiveAndEnabled);
        var image = icon.GetComponent<Image>()!;
        Assert.Same(icon.OnSprite, image.Sprite);

        // Changes the setting without touching the button. The picture is compared with no Step
        // between, so the switch has to follow the change itself and not wait for a frame.
        DataManager.ChangeSound();
        Assert.Same(icon.OffSprite, image.Sprite);
        Assert.Contains("\"Sound\": 0", s.Game.Prefs.GetString("s", ""));

        s.Game.Click("BtnSound");
        Assert.Same(icon.OnSprite, image.Sprite);
        Assert.Contains("\"Sound\": 1", s.Game.Prefs.GetString("s", ""));
        // The sound is on at this point, so the two presses go off and on again.
        s.Game.Click("BtnSound");
        s.Game.Click("BtnSound");
        Assert.Same(icon.OnSprite, image.Sprite);
        Assert.Equal(1, DataManager.GetSound());
    }

    [Fact]
    public void ASoundSwitchShownAfterTheSoundWentOffShowsOffAtOnce()
    {
        using var s = new ScreenGame();
        s.StartEndless();
        // The sound goes off before BtnPause brings up the switch examined below, so the switch
        // has to show the current setting as it appears.
        DataManager.ChangeSound();

        s.Game.Click("BtnPause");

        var icon = s.Game.World.FindAll<SoundButton>().First(b => b.IsActiveAndEnabled);
        Assert.Same(icon.OffSprite, icon.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void AFloatingPictureAlternatesBelowAndAboveItsDesignedHeight()
    {
        using var s = new ScreenGame();
        var go = new GameObject("Floating", s.Game.World.Find("UI")!.Transform);
        // The height of 100 is set before FloatImage is added, so the picture has its designed
        // place when the floating begins.
        go.AddComponent<RectTransform>().AnchoredPosition = new Vector2(0, 100);
        go.AddComponent<FloatImage>().Speed = 40f;
        var turns = new List<float>();
        var last = 100f;
        var goingDown = true;
        // The frame limit ends the loop for a picture that never turns, and the count below then
        // fails with the turns found so far.
        for (var i = 0; i < 600 && turns.Count < 4; i++)
        {
            s.Game.Step(HeadlessGame.FrameSeconds);
            var y = go.Transform.LocalPosition.Y;
            // A turn is the last height before the direction changes: going down, 93 followed by
            // 93.5 records 93. The small margin keeps rounding from counting as a turn. As
            // goingDown starts true, a picture that rose first would record 100 and fail the first
            // range.
            if (goingDown ? y > last + 1e-4f : y < last - 1e-4f)
            {
                turns.Add(last);
                goingDown = !goingDown;
            }
            last = y;
        }

        Assert.True(turns.Count >= 4, string.Join(", ", turns));
        Assert.InRange(turns[0], 90f, 95f);
        Assert.InRange(turns[1], 105f, 110f);
        Assert.InRange(turns[2], 90f, 95f);
        Assert.InRange(turns[3], 105f, 110f);
    }

    [Fact]
    public void APulsingButtonShownAgainRestartsFromItsSmallSize()
    {
        using var s = new ScreenGame();
        var endless = s.Game.World.Find("BtnEndless")!.Transform;
        s.Game.Step(0.4);
        // Shows that the pulse has left 0.9 by now, so finding 0.9 again after Show proves a
        // restart.
        Assert.NotEqual(0.9f, endless.LocalScale.X, 3);

        s.Ui.UStartPanel!.GameObject.SetActive(false);
        s.Ui.UStartPanel.Show();

        Assert.Equal(0.9f, endless.LocalScale.X, 3);
    }

    [Fact]
    public void TheStartLightSweepsUpAfterTheSamePauseEveryRound()
    {
        using var s = new ScreenGame();
        var light = s.Game.World.FindAll<StartLight>().First().Light!;
        s.Ui.UStartPanel!.GameObject.SetActive(false);
        s.Ui.UStartPanel.Show();
        Assert.Equal(new Vector3(0f, -400f, 0f), light.LocalPosition);
        var shown = s.Game.World.Clock.UnscaledTime;

        var starts = new List<double>();
        var still = true;
        for (var i = 0; i < 60 * 10; i++)
        {
            s.Game.Step(HeadlessGame.FrameSeconds);
            // The light rests at -400, and anything above that counts as sweeping. The still flag
            // lets only the first frame of each sweep into the list.
            var moving = light.LocalPosition.Y > -400f;
            if (moving && still)
            {
                starts.Add(s.Game.World.Clock.UnscaledTime);
            }
            still = !moving;
        }

        Assert.True(starts.Count >= 2);
        var pause = starts[0] - shown;
        // Either of two pauses is accepted, 3 or 4 seconds, within a tenth for the frame steps.
        Assert.True(Math.Abs(pause - 3) < 0.1 || Math.Abs(pause - 4) < 0.1, "first sweep after " + pause);
        // From one start to the next lie the 0.8 seconds of a sweep and the same pause again: with
        // a pause of 3, sweeps start about 3 and 6.8 seconds after the screen is shown.
        Assert.Equal(pause + 0.8, starts[1] - starts[0], 1);
    }
}
