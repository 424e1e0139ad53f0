using System.Numerics;
using Tumbrel.Engine;
using Tumbrel.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Tumbrel.Desktop.Tests;

/// <summary>Draws into a real window and reads the pixels back: the y-up convention, the atlas and the letterbox.</summary>
public class SurfaceRendererTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);

    [WindowFact]
    public void APictureMirroredByANegativeScaleIsDrawnMirrored()
    {
        if (WindowProcess.RanInAChild(this))
        {
            return;
        }
        // A 2x1 picture: green on the left, white on the right; drawn with its left and right corners swapped.
        var texture = new Texture("pair", 2, 1, [0, 255, 0, 255, 255, 255, 255, 255]);
        var (image, lb) = Render(400, 400, (renderer, size) =>
        {
            var half = size / 2;
            renderer.Sprite(texture, 0, 0, 2, 1, new Vector2(half.X, 0), Vector2.Zero, new Vector2(0, half.Y), half, Color.White);
        });

        var left = (int)lb.X;
        var top = (int)lb.Y;
        var w = (int)lb.Width;
        var h = (int)lb.Height;
        AssertNear((255, 255, 255), ColorAt(image, left + w / 16, top + h * 3 / 4));
        AssertNear((0, 255, 0), ColorAt(image, left + w / 2 - w / 16, top + h * 3 / 4));
        RL.UnloadImage(image);
    }

    [WindowFact]
    public void AFanTakesItsPictureTexelByTexelTransparencyIncluded()
    {
        if (WindowProcess.RanInAChild(this))
        {
            return;
        }
        // A 2x1 picture: a transparent texel on the left, red on the right; a whole clockwise turn of fan over the surface,
        // as a radial fill draws it.
        var texture = new Texture("half", 2, 1, [0, 0, 0, 0, 255, 0, 0, 255]);
        var (image, lb) = Render(400, 400, (renderer, size) =>
        {
            var c = size / 2;
            Vector2[] positions = [c, new(size.X, c.Y), new(size.X, 0), Vector2.Zero, new(0, size.Y), size, new(size.X, c.Y)];
            var texels = positions.Select(p => new Vector2(p.X / size.X * 2, (1 - p.Y / size.Y) * 1)).ToArray();
            renderer.Fan(texture, positions, texels, Color.White);
            // A picture drawn right after the fan keeps its own texture.
            var green = new Texture("green", 1, 1, [0, 255, 0, 255]);
            var q = size / 8;
            renderer.Sprite(green, 0, 0, 1, 1, Vector2.Zero, new Vector2(q.X, 0), q, new Vector2(0, q.Y), Color.White);
        });

        var left = (int)lb.X;
        var top = (int)lb.Y;
        var w = (int)lb.Width;
        var h = (int)lb.Height;
        AssertNear((0, 0, 255), ColorAt(image, left + w / 8, top + h / 2));
        AssertNear((255, 0, 0), ColorAt(image, left + w - w / 8, top + h / 2));
        AssertNear((0, 255, 0), ColorAt(image, left + w / 16, top + h - h / 16));
        RL.UnloadImage(image);
    }

    [WindowFact]
    public void QuadsLandWhereTheSurfaceSaysWithYUp()
    {
        if (WindowProcess.RanInAChild(this))
        {
            return;
        }
        // A 2x1 picture: green on the left, white on the right.
        var texture = new Texture("pair", 2, 1, [0, 255, 0, 255, 255, 255, 255, 255]);
        var (image, lb) = Render(400, 400, (renderer, size) =>
        {
            var half = size / 2;
            // Solid red fills the bottom-left quarter of the surface.
            renderer.Solid(Vector2.Zero, new Vector2(half.X, 0), half, new Vector2(0, half.Y), Red);
            // The picture fills the top-right quarter, its left texel over the quarter's left half.
            renderer.Sprite(texture, 0, 0, 2, 1, new Vector2(half.X, half.Y), new Vector2(size.X, half.Y), size,
                new Vector2(half.X, size.Y), Color.White);
        });

        var surfaceLeft = (int)lb.X;
        var surfaceTop = (int)lb.Y;
        var w = (int)lb.Width;
        var h = (int)lb.Height;
        AssertNear((255, 0, 0), ColorAt(image, surfaceLeft + w / 4, surfaceTop + h * 3 / 4));
        AssertNear((0, 255, 0), ColorAt(image, surfaceLeft + w / 2 + w / 16, surfaceTop + h / 4));
        AssertNear((255, 255, 255), ColorAt(image, surfaceLeft + w - w / 16, surfaceTop + h / 4));
        // The other quarters keep the clear colour, the bars are black.
        AssertNear((0, 0, 255), ColorAt(image, surfaceLeft + w / 4, surfaceTop + h / 4));
        AssertNear((0, 0, 0), ColorAt(image, 2, h / 2));
        RL.UnloadImage(image);
    }

    [WindowFact]
    public void PicturesShareAnAtlasPageSoTheyBatchIntoOneDrawCall()
    {
        if (WindowProcess.RanInAChild(this))
        {
            return;
        }
        var renderer = (SurfaceRenderer?)null;
        var (image, _) = Render(200, 300, (r, size) =>
        {
            renderer = r;
            for (var i = 0; i < 48; i++)
            {
                var tile = new Texture($"tile{i}", 64, 64, new byte[64 * 64 * 4]);
                var at = new Vector2(i % 8 * 20, i / 8 * 20);
                r.Sprite(tile, 0, 0, 64, 64, at, at + new Vector2(20, 0), at + new Vector2(20, 20), at + new Vector2(0, 20), Color.White);
            }
            r.Solid(Vector2.Zero, new Vector2(10, 0), new Vector2(10, 10), new Vector2(0, 10), Red);
        });

        RL.UnloadImage(image);
        Assert.Equal(1, renderer!.DrawCalls);
        Assert.Equal(49, renderer.Quads);
    }

    [Theory]
    [InlineData(10f, 20f, 30f, 40f, 10, 20, 30, 40)]
    [InlineData(10.5f, 20.5f, 10f, 10f, 10, 20, 11, 11)]
    [InlineData(0.75f, 0.25f, 0.5f, 0.5f, 0, 0, 2, 1)]
    [InlineData(5f, 5f, 0f, 0f, 5, 5, 0, 0)]
    [InlineData(5f, 5f, -3f, -3f, 5, 5, 0, 0)]
    public void ClipBoxesCoverEveryPixelTheRectangleTouches(float x, float y, float w, float h, int ex, int ey, int ew, int eh) =>
        Assert.Equal((ex, ey, ew, eh), SurfaceRenderer.ScissorBox(x, y, w, h));

    [WindowFact]
    public void HalfTransparentWhiteOnWhiteStaysFullyBrightAndOpaque()
    {
        if (WindowProcess.RanInAChild(this))
        {
            return;
        }
        var (image, lb) = Render(300, 400, (renderer, size) =>
            renderer.Solid(Vector2.Zero, new Vector2(size.X, 0), size, new Vector2(0, size.Y), new Color(1, 1, 1, 0.5f)),
            Color.White);

        var c = RL.GetImageColor(image, (int)(lb.X + lb.Width / 2), (int)(lb.Y + lb.Height / 2));
        RL.UnloadImage(image);
        AssertNear((255, 255, 255), (c.R, c.G, c.B));
        Assert.Equal(255, c.A);
    }

    [WindowTheory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-12f)]
    public void TextInATurnedBoxRunsAlongTheBox(float degrees)
    {
        if (WindowProcess.RanInAChild(this, [degrees]))
        {
            return;
        }
        var fontsFolder = Path.Combine(AppContext.BaseDirectory, "Data", "fonts");
        using var window = GameWindow.Open("test", (400, 400), saved: null, fullscreen: false);
        using var fonts = FontSet.Load(fontsFolder, ["HHHHHHHHHH"], "Comfortaa-Bold.ttf")!;
        using var textures = new TextureCache();
        var renderer = new SurfaceRenderer(textures);
        var size = Vector2.Zero;
        var angle = degrees * MathF.PI / 180f;
        var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var up = new Vector2(-along.Y, along.X);
        var image = Capture(window, renderer, (r, s) =>
        {
            size = s;
            // A box of 0.8 by 0.16 of the surface about its centre, the text filling its width.
            var c = s / 2;
            var half = s.X * 0.4f;
            var halfHeight = s.X * 0.08f;
            var bl = c - along * half - up * halfHeight;
            r.TextBlock(fonts.Font, "HHHHHHHHHH", bl, bl + along * 2 * half, bl + up * 2 * halfHeight, s.X * 0.12f, 0.5f, 0.5f, Color.White);
        }, Blue);

        var lb = window.Letterbox;
        int Ink(Vector2 at)
        {
            var x = (int)(lb.X + at.X * lb.Width / size.X);
            var y = (int)(lb.Y + (size.Y - at.Y) * lb.Height / size.Y);
            var ink = 0;
            for (var dy = -6; dy <= 6; dy++)
            {
                for (var dx = -6; dx <= 6; dx++)
                {
                    ink += ColorAt(image, x + dx, y + dy).R > 128 ? 1 : 0;
                }
            }
            return ink;
        }
        var centre = size / 2;
        var reach = size.X * 0.3f;
        var onTheLine = new[] { Ink(centre + along * reach), Ink(centre - along * reach) };
        var across = new[] { Ink(centre + up * reach), Ink(centre - up * reach) };
        RL.UnloadImage(image);
        Assert.All(onTheLine, ink => Assert.True(ink > 10, $"no text along the box at {degrees}°: {string.Join(", ", onTheLine)}"));
        Assert.All(across, ink => Assert.Equal(0, ink));
    }

    /// <summary>Smooth filtering and the GL's rounding may move a channel by a step or two.</summary>
    private static void AssertNear((int R, int G, int B) expected, (int R, int G, int B) actual)
    {
        var close = Math.Abs(expected.R - actual.R) <= 4 && Math.Abs(expected.G - actual.G) <= 4 && Math.Abs(expected.B - actual.B) <= 4;
        Assert.True(close, $"expected about {expected}, got {actual}");
    }

    private static (int R, int G, int B) ColorAt(Raylib_cs.Image image, int x, int y)
    {
        var c = RL.GetImageColor(image, x, y);
        return (c.R, c.G, c.B);
    }

    /// <summary>Opens a window, draws one frame into its surface (cleared blue unless told) and returns the captured window.</summary>
    private static (Raylib_cs.Image Image, Letterbox Letterbox) Render(int width, int height, Action<SurfaceRenderer, Vector2> draw, Color? clear = null)
    {
        using var window = GameWindow.Open("test", (width, height), saved: null, fullscreen: false);
        using var textures = new TextureCache();
        var renderer = new SurfaceRenderer(textures);
        return (Capture(window, renderer, draw, clear), window.Letterbox);
    }

    /// <summary>Draws one frame into the window's surface (cleared blue unless told) and returns the captured window.</summary>
    private static Raylib_cs.Image Capture(GameWindow window, SurfaceRenderer renderer, Action<SurfaceRenderer, Vector2> draw, Color? clear)
    {
        // A few frames let the window system settle the requested size.
        for (var i = 0; i < 3; i++)
        {
            window.Poll();
            window.Present();
        }
        window.Poll();
        var size = window.Letterbox.SurfaceSize;
        window.BeginSurface();
        renderer.Begin(size, clear ?? Blue);
        draw(renderer, size);
        renderer.End();
        window.EndSurface();
        return window.Capture();
    }
}
