using System.Numerics;
using Tumbrel.Engine;
using Tumbrel.Game.Tests.Screens;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Screens.Results;

/// <summary>
/// The words of the new-best badge, as the endless result draws them: every corner of their line lies on the
/// badge picture's gold band (so they are turned with it and stay inside its ends), and their colour reads on it.
/// </summary>
public sealed class NewBestBadgeTests
{
    [Theory]
    [InlineData("en")]
    [InlineData("zh-CN")]
    public void TheWordsLieOnTheBandTurnedWithItInAColourThatReads(string language)
    {
        using var s = new ScreenGame(seed: 8, language: language);
        // Wide glyphs, so no line passes for shorter than it is drawn: a Latin letter at 0.65 of the size, a
        // Chinese character at a whole size, ink 0.8 of the size high.
        Text.TextMeasurer = (text, size) => new Vector2(text.Sum(c => c < 0x2E80 ? 0.65f : 1f) * size, 0.8f * size);
        s.StartEndless();
        s.Merge(9);
        s.Game.Step(1);
        s.LoseNow(() => s.Shown(s.Ui.UGameEnd));
        s.Game.Step(1);
        Assert.True(s.Ui.UGameEnd!.ShowsBest);

        var list = new DrawList();
        DrawListBuilder.Build(s.Game.World, list);
        var words = ScreenKit.T("ui_new_best");
        var text = Assert.Single(list.Commands.ToArray(), c => c.Kind == DrawKind.Text && c.Text == words);
        var badge = Assert.Single(list.Commands.ToArray(), c => c.Kind == DrawKind.Quad && c.Texture?.Name.Contains("badge_best") == true);

        var along = Vector2.Normalize(text.BottomRight - text.BottomLeft);
        var up = Vector2.Normalize(text.TopLeft - text.BottomLeft);
        var centre = (text.BottomLeft + text.TopRight) / 2;
        var ink = Text.Measure(words, text.FontSize);
        var corners = new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) }
            .Select(k => centre + along * (k.Item1 * ink.X / 2) + up * (k.Item2 * ink.Y / 2));
        foreach (var corner in corners.Append(centre))
        {
            var (r, g, b, a) = PixelUnder(badge, corner);
            Assert.True(a > 200 && r > 200 && g > 150 && b < 150, $"'{words}' leaves the band at {corner}: the badge shows ({r}, {g}, {b}, {a}) there");
        }

        var band = PixelUnder(badge, centre);
        var contrast = Contrast(text.Color, Color.FromBytes(band.R, band.G, band.B));
        Assert.True(contrast >= 4.5f, $"'{words}' against the band: contrast {contrast:F1}");
    }

    // The badge picture's pixel drawn at a screen point: the quad's corners map the picture's corners.
    private static (byte R, byte G, byte B, byte A) PixelUnder(DrawCommand quad, Vector2 at)
    {
        var x = quad.BottomRight - quad.BottomLeft;
        var y = quad.TopLeft - quad.BottomLeft;
        var d = at - quad.BottomLeft;
        var det = x.X * y.Y - x.Y * y.X;
        var u = (d.X * y.Y - d.Y * y.X) / det;
        var v = (x.X * d.Y - x.Y * d.X) / det;
        var texture = quad.Texture!;
        var px = (int)(quad.Source.X + u * quad.Source.Width);
        var py = (int)(quad.Source.Y + (1 - v) * quad.Source.Height);
        if (px < 0 || py < 0 || px >= texture.Width || py >= texture.Height)
        {
            return (0, 0, 0, 0);
        }
        var i = (py * texture.Width + px) * 4;
        return (texture.Rgba[i], texture.Rgba[i + 1], texture.Rgba[i + 2], texture.Rgba[i + 3]);
    }

    private static float Contrast(Color a, Color b)
    {
        static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
