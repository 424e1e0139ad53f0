/*
 * Builds a pause panel from the shipped style and checks its pictures, its opening pop and its
 * closing fade. Each test boots a headless game of its own and only then calls Pause, which loads
 * the style and builds the panel on a fresh canvas. Time passes only through game.Step, so
 * whatever is asserted straight after Show or Hide has to hold without a frame in between.
 */
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.screens;

public sealed class ScreenStyleTests
{
    private static Panel Pause(out UiStyle style)
    {
        style = ScreenStyle.Create(LoadConfigure.LoadAssetsFromLocalAssetBundle<Sprite>);
        var canvas = UiKit.Canvas(null, "TestScreens", ScreenStyle.CanvasSortOrder);
        return UiKit.Panel<Panel>(canvas.Transform, "PausePanel", style)
            .StopsGameClock()
            .Title("Paused")
            .Button("BtnResume", "Resume", ButtonKind.Confirm, p => p.Hide())
            .Build();
    }

    [Fact]
    public void TheGamesPanelsUseTheShippedCardAndButtonPictures()
    {
        using var game = HeadlessGame.Boot();
        Pause(out var style);

        Assert.NotNull(style.CardSprite);
        // Tall cards stretch only between their corners.
        Assert.NotEqual(System.Numerics.Vector4.Zero, style.CardSprite.Border);
        Assert.NotNull(style.CloseIcon);
        Assert.All(Enum.GetValues<ButtonKind>(), kind => Assert.NotNull(style.LookOf(kind).Sprite));
    }

    [Fact]
    public void TheCardPopsThroughOnePointTwoToOneWhileTheGameClockIsStopped()
    {
        using var game = HeadlessGame.Boot();
        var panel = Pause(out _);

        panel.Show();
        Assert.Equal(0f, game.World.Clock.TimeScale);
        var card = panel.Card!.Transform;
        var peak = 0f;
        // The peak is taken after every frame because the overshoot is over by the time the loop
        // ends, when the scale is back at 1.
        for (var i = 0; i < 30; i++)
        {
            game.Step(HeadlessGame.FrameSeconds);
            peak = MathF.Max(peak, card.LocalScale.X);
        }

        Assert.Equal(1.2f, peak, 2);
        Assert.Equal(1f, card.LocalScale.X, 3);
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.Alpha, 3);
    }

    [Fact]
    public void AHiddenPanelFadesOutAndGivesTheClockBack()
    {
        using var game = HeadlessGame.Boot();
        var panel = Pause(out _);
        panel.Show();
        game.Step(0.5);

        panel.Hide();
        // The clock has to run again as soon as Hide returns, while the panel gets 0.3 seconds to
        // fade before it must be inactive.
        Assert.Equal(1f, game.World.Clock.TimeScale);
        game.Step(0.3);

        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Null(game.World.Panels.Top);
    }
}
