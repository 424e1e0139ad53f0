using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Progression;

/// <summary>
/// A skin switched to, any number of times, draws exactly what a game started with that skin draws: the start
/// screen, a level's field with its display and tool bar, and the pause screen over it.
/// </summary>
public sealed class SkinRoundTripTests
{
    private const int Seed = 5;

    // Each press of the switch is a click, two frames: the fresh game steps as many frames instead.
    private const double ClickSeconds = 2 * HeadlessGame.FrameSeconds;

    [Theory]
    [InlineData(1, 2)]
    [InlineData(1, 4)]
    [InlineData(0, 1)]
    [InlineData(0, 3)]
    public void ASwitchedSkinDrawsAsAFreshStartWithIt(int skin, int presses)
    {
        var storedDir = Path.Combine(Path.GetTempPath(), "tumbrel-skin-fresh-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (skin != 1)
            {
                using var choose = HeadlessGame.Boot(new HeadlessOptions { Seed = Seed, DataDir = storedDir });
                choose.Step(0.5);
                choose.Click("BtnSkin");
            }
            using var fresh = HeadlessGame.Boot(new HeadlessOptions { Seed = Seed, DataDir = skin != 1 ? storedDir : null });
            using var switched = HeadlessGame.Boot(new HeadlessOptions { Seed = Seed });
            fresh.Step(0.5);
            switched.Step(0.5);
            for (var i = 0; i < presses; i++)
            {
                switched.Click("BtnSkin");
                fresh.Step(ClickSeconds);
            }
            // The pointer leaves the switch in both, so no button is lit by it.
            foreach (var game in new[] { fresh, switched })
            {
                game.MakeCurrent();
                game.World.Pointer.Move(System.Numerics.Vector2.Zero);
                game.Step(1);
            }
            switched.MakeCurrent();
            Assert.Equal(skin, DataManager.GetSkin());

            AssertSameDrawing(fresh, switched, "the start screen");

            foreach (var game in new[] { fresh, switched })
            {
                game.Click("BtnLevel");
                game.Step(1);
            }
            AssertSameDrawing(fresh, switched, "a level's field");

            foreach (var game in new[] { fresh, switched })
            {
                game.Click("BtnPause");
                game.Step(1);
            }
            AssertSameDrawing(fresh, switched, "the pause screen");
        }
        finally
        {
            if (Directory.Exists(storedDir))
            {
                Directory.Delete(storedDir, true);
            }
        }
    }

    private static void AssertSameDrawing(HeadlessGame fresh, HeadlessGame switched, string what)
    {
        var expected = Drawing(fresh);
        var actual = Drawing(switched);
        var firstDifference = Enumerable.Range(0, Math.Min(expected.Count, actual.Count)).FirstOrDefault(i => expected[i] != actual[i], -1);
        Assert.True(firstDifference < 0 && expected.Count == actual.Count,
            $"{what}: {expected.Count} against {actual.Count} draws; first difference at {firstDifference}: "
            + (firstDifference < 0 ? "" : $"fresh '{expected[firstDifference]}', switched '{actual[firstDifference]}'"));
    }

    // What reaches the screen: each command's kind, picture, colour (to a 255th), corners and text; the clear colour first.
    private static List<string> Drawing(HeadlessGame game)
    {
        game.MakeCurrent();
        var list = new DrawList();
        DrawListBuilder.Build(game.World, list);
        var lines = new List<string> { "clear " + Rgba(list.ClearColor) };
        foreach (var c in list.Commands)
        {
            lines.Add($"{c.Kind} {c.Texture?.Name} {Rgba(c.Color)} {c.BottomLeft.X:F1},{c.BottomLeft.Y:F1} {c.TopRight.X:F1},{c.TopRight.Y:F1} {c.Text}");
        }
        return lines;
    }

    private static string Rgba(Color c) => $"{(int)MathF.Round(c.R * 255)},{(int)MathF.Round(c.G * 255)},{(int)MathF.Round(c.B * 255)},{(int)MathF.Round(c.A * 255)}";
}
