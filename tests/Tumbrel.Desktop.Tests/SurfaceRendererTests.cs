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
        var tiles = Enumerable.Range(0, 48).Select(i => new Texture($"tile{i}", 64, 64, new byte[64 * 64 * 4])).ToArray();
        var (image, _) = Render(200, 300, (r, size) =>
        {
            renderer = r;
            for (var i = 0; i < 48; i++)
            {
                var tile = tiles[i];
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

    [WindowFact]
    public void TheScreenshotHoldsWhatTheWindowShows()
    {
        if (WindowProcess.RanInAChild(this))
        {
            return;
        }
        // A wide window: bars left and right of the surface.
        using var window = GameWindow.Open("test", (500, 400), saved: null, fullscreen: false);
        using var fonts = FontSet.Load(FontsFolder, [SceneText], "Comfortaa-Bold.ttf")!;
        using var textures = new TextureCache();
        var renderer = new SurfaceRenderer(textures);
        Settle(window);
        var size = window.Letterbox.SurfaceSize;
        void Frame(SurfaceArea area)
        {
            renderer.Begin(area, size, Blue);
            Scene(renderer, size, fonts.Font);
            renderer.End();
        }

        window.BeginFrame();
        Frame(window.SurfaceArea);
        // The back buffer before the swap: what the window is about to show.
        var shown = RL.LoadImageFromScreen();
        window.EndFrame();
        var shot = window.Capture(Frame);

        Assert.Equal((shown.Width, shown.Height), (shot.Width, shot.Height));
        AssertSamePixels(shown, 0, 0, shot, 0, 0, shot.Width, shot.Height, step: 1);
        RL.UnloadImage(shown);
        RL.UnloadImage(shot);
    }

    [WindowTheory]
    [InlineData(300, 533, true)] // the design aspect: no bars, the surface is the whole window
    [InlineData(500, 400, false)] // bars left and right
    [InlineData(300, 700, false)] // bars above and below
    public void TheSurfaceDrawnInItsPlaceInTheWindowIsTheSurfaceDrawnAloneAndTheBarsStayBlack(int width, int height, bool noBars)
    {
        if (WindowProcess.RanInAChild(this, [width, height, noBars]))
        {
            return;
        }
        using var window = GameWindow.Open("test", (width, height), saved: null, fullscreen: false);
        using var fonts = FontSet.Load(FontsFolder, [SceneText], "Comfortaa-Bold.ttf")!;
        using var textures = new TextureCache();
        var renderer = new SurfaceRenderer(textures);
        Settle(window);
        var size = window.Letterbox.SurfaceSize;
        void Frame(SurfaceArea area)
        {
            renderer.Begin(area, size, Blue);
            Scene(renderer, size, fonts.Font);
            renderer.End();
        }

        var shot = window.Capture(Frame);
        var alone = DrawnAlone((int)size.X, (int)size.Y, Frame);

        var lb = window.Letterbox;
        var left = (int)lb.X;
        var top = (int)lb.Y;
        Assert.Equal(noBars, left == 0 && top == 0 && alone.Width == shot.Width && alone.Height == shot.Height);
        AssertSamePixels(alone, 0, 0, shot, left, top, alone.Width, alone.Height, step: 1);
        // The scene's red quad reaches past the surface on every side, and so does one of its clips.
        for (var y = 0; y < shot.Height; y++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                if (x < left || x >= left + alone.Width || y < top || y >= top + alone.Height)
                {
                    Assert.True(ColorAt(shot, x, y) == (0, 0, 0), $"the bar at ({x}, {y}) is {ColorAt(shot, x, y)}");
                }
            }
        }
        RL.UnloadImage(alone);
        RL.UnloadImage(shot);
    }

    [WindowFact]
    public void PicturesLargeAndSmallTextsAndSolidsOfAFrameShareOneDrawCall()
    {
        if (WindowProcess.RanInAChild(this))
        {
            return;
        }
        using var window = GameWindow.Open("test", (300, 500), saved: null, fullscreen: false);
        using var fonts = FontSet.Load(FontsFolder, ["Level 12", "得分"], "Comfortaa-Bold.ttf", "DroidSansFallback.ttf")!;
        using var textures = new TextureCache();
        var renderer = new SurfaceRenderer(textures);
        // Pictures of the sizes the game's HUD and panels use: tiles, icons, a bar, a logo, a banner.
        var pictures = new[] { (128, 128), (96, 96), (512, 32), (600, 240), (1200, 90), (64, 64) }
            .Select((s, i) => new Texture($"picture{i}", s.Item1, s.Item2, new byte[s.Item1 * s.Item2 * 4])).ToArray();
        var image = Capture(window, renderer, (r, size) =>
        {
            foreach (var (picture, i) in pictures.Select((p, i) => (p, i)))
            {
                var at = new Vector2(10, 10 + i * 40);
                r.Sprite(picture, 0, 0, picture.Width, picture.Height, at, at + new Vector2(100, 0), at + new Vector2(100, 30),
                    at + new Vector2(0, 30), Color.White);
                r.TextBlock(fonts.Font, i % 2 == 0 ? "Level 12" : "得分", 120, 10 + i * 40, 150, 30, 24, 0, 0.5f, Color.White);
                r.Solid(at, at + new Vector2(5, 0), at + new Vector2(5, 5), at + new Vector2(0, 5), Red);
            }
        }, null);

        RL.UnloadImage(image);
        Assert.Equal(1, renderer.DrawCalls);
    }

    [WindowFact]
    public void AFontRebuiltForNewCharactersDrawsTheOldOnesAsBeforeFromTheirAtlasPlaces()
    {
        if (WindowProcess.RanInAChild(this))
        {
            return;
        }
        using var window = GameWindow.Open("test", (300, 500), saved: null, fullscreen: false);
        using var fonts = FontSet.Load(FontsFolder, ["Ann 7"], "Comfortaa-Bold.ttf", "DroidSansFallback.ttf")!;
        using var textures = new TextureCache();
        var renderer = new SurfaceRenderer(textures);
        void Name(SurfaceRenderer r, Vector2 size) => r.TextBlock(fonts.Font, "Ann 7", 0, 0, size.X, size.Y, 60, 0.5f, 0.5f, Color.White);
        var before = Capture(window, renderer, Name, null);
        var placeOfA = textures.Glyph(fonts.Font, fonts.Font.GlyphOf('A'));

        // A player's typed name brings a character the font did not have.
        fonts.Request("Ann 7 安");
        fonts.ApplyMissing();
        var after = Capture(window, renderer, Name, null);

        Assert.True(fonts.Font.Has('安'));
        Assert.Same(placeOfA, textures.Glyph(fonts.Font, fonts.Font.GlyphOf('A')));
        AssertSamePixels(before, 0, 0, after, 0, 0, after.Width, after.Height, step: 1);
        RL.UnloadImage(before);
        RL.UnloadImage(after);
    }

    [WindowFact]
    public void AnAtlasPageHoldsTheRowsInUseAndGrowsMidFrameKeepingWhatItHeld()
    {
        if (WindowProcess.RanInAChild(this))
        {
            return;
        }
        using var window = GameWindow.Open("test", (300, 400), saved: null, fullscreen: false);
        using var textures = new TextureCache();
        var renderer = new SurfaceRenderer(textures);
        var red = Filled("red", 40, 40, (255, 0, 0));
        // Taller than the rows the page has: placing it grows the page while the red quad waits in the batch.
        var green = Filled("green", 600, 700, (0, 255, 0));
        var redRows = textures.PageRows.ToArray();
        var both = Capture(window, renderer, (r, size) =>
        {
            r.Sprite(red, 0, 0, 40, 40, Vector2.Zero, new Vector2(size.X / 2, 0), new Vector2(size.X / 2, size.Y), new Vector2(0, size.Y), Color.White);
            r.Sprite(green, 0, 0, 600, 700, new Vector2(size.X / 2, 0), new Vector2(size.X, 0), size, new Vector2(size.X / 2, size.Y), Color.White);
        }, null, placeFirst: false);
        // The red picture once more, now from the grown page's copy of it.
        var again = Capture(window, renderer, (r, size) =>
            r.Sprite(red, 0, 0, 40, 40, new Vector2(size.X / 2, 0), new Vector2(size.X, 0), size, new Vector2(size.X / 2, size.Y), Color.White),
            null, placeFirst: false);

        var lb = window.Letterbox;
        var (y, leftHalf, rightHalf) = ((int)(lb.Y + lb.Height / 2), (int)(lb.X + lb.Width / 4), (int)(lb.X + lb.Width * 3 / 4));
        Assert.Equal([TextureCache.MinimumPageRows], redRows);
        Assert.Equal([TextureCache.TextureRows(700)], textures.PageRows);
        AssertNear((255, 0, 0), ColorAt(both, leftHalf, y));
        AssertNear((0, 255, 0), ColorAt(both, rightHalf, y));
        AssertNear((255, 0, 0), ColorAt(again, rightHalf, y));
        Assert.Equal(1, renderer.DrawCalls);
        RL.UnloadImage(both);
        RL.UnloadImage(again);
    }

    [WindowFact]
    public void AFramePlacedFirstUploadsNothingUntilEveryPlaceIsKnownThenGrowsItsPageOnceToFitThem()
    {
        if (WindowProcess.RanInAChild(this))
        {
            return;
        }
        using var window = GameWindow.Open("test", (300, 400), saved: null, fullscreen: false);
        using var textures = new TextureCache();
        var renderer = new SurfaceRenderer(textures);
        var pictures = new[] { Filled("red", 600, 600, (255, 0, 0)), Filled("green", 900, 900, (0, 255, 0)), Filled("yellow", 300, 100, (255, 255, 0)) };
        void Draw(SurfaceRenderer r, Vector2 size)
        {
            for (var i = 0; i < pictures.Length; i++)
            {
                var (x0, x1) = (size.X * i / pictures.Length, size.X * (i + 1) / pictures.Length);
                r.Sprite(pictures[i], 0, 0, pictures[i].Width, pictures[i].Height, new Vector2(x0, 0), new Vector2(x1, 0), new Vector2(x1, size.Y),
                    new Vector2(x0, size.Y), Color.White);
            }
        }

        renderer.BeginPlacing();
        Draw(renderer, window.Letterbox.SurfaceSize);
        var whilePlacing = textures.PageRows.ToArray();
        renderer.EndPlacing();
        var afterPlacing = textures.PageRows.ToArray();
        var image = Capture(window, renderer, Draw, null, placeFirst: false);

        Assert.Equal([TextureCache.MinimumPageRows], whilePlacing);
        // The white block's shelf, then one shelf for each of the first two, the third beside the second.
        Assert.Equal([TextureCache.TextureRows(8 + 604 + 904)], afterPlacing);
        Assert.Equal(afterPlacing, textures.PageRows);
        var lb = window.Letterbox;
        var y = (int)(lb.Y + lb.Height / 2);
        AssertNear((255, 0, 0), ColorAt(image, (int)(lb.X + lb.Width / 6), y));
        AssertNear((0, 255, 0), ColorAt(image, (int)(lb.X + lb.Width / 2), y));
        AssertNear((255, 255, 0), ColorAt(image, (int)(lb.X + lb.Width * 5 / 6), y));
        Assert.Equal(1, renderer.DrawCalls);
        RL.UnloadImage(image);
    }

    [Theory]
    [InlineData(1, TextureCache.MinimumPageRows)]
    [InlineData(65, 128)]
    [InlineData(515, 1024)]
    [InlineData(1024, 1024)]
    [InlineData(1339, 2048)]
    [InlineData(TextureCache.PageSize, TextureCache.PageSize)]
    public void APageTextureHasAPowerOfTwoOfRowsSoItsTextureCoordinatesStayExact(int rowsInUse, int textureRows) =>
        Assert.Equal(textureRows, TextureCache.TextureRows(rowsInUse));

    private static Texture Filled(string name, int width, int height, (byte R, byte G, byte B) colour)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (colour.R, colour.G, colour.B, 255);
        }
        return new Texture(name, width, height, rgba);
    }

    private const string SceneText = "Score 1234";

    private static readonly string FontsFolder = Path.Combine(AppContext.BaseDirectory, "Data", "fonts");

    /// <summary>
    /// A frame with every kind of drawing: a solid reaching past the surface on every side, turned and mirrored
    /// pictures, a translucent quad, a fan, text, and a clip that reaches past the surface with a solid under it.
    /// </summary>
    private static void Scene(SurfaceRenderer r, Vector2 size, GameFont font)
    {
        r.Solid(new Vector2(-50, -50), new Vector2(size.X + 50, -50), size + new Vector2(50, 50), new Vector2(-50, size.Y + 50), new Color(0.6f, 0.1f, 0.1f));
        var checker = new Texture("checker", 2, 2, [255, 255, 0, 255, 0, 255, 255, 255, 255, 0, 255, 255, 255, 255, 255, 128]);
        var c = size / 2;
        var along = new Vector2(MathF.Cos(0.5f), MathF.Sin(0.5f)) * size.X * 0.2f;
        var up = new Vector2(-along.Y, along.X);
        r.Sprite(checker, 0, 0, 2, 2, c - along - up, c + along - up, c + along + up, c - along + up, Color.White);
        var q = size / 5;
        r.Sprite(checker, 0.5f, 0, 1.5f, 2, new Vector2(q.X, 0), Vector2.Zero, new Vector2(0, q.Y), q, new Color(1, 1, 1, 0.7f));
        r.Solid(new Vector2(0, c.Y), new Vector2(size.X, c.Y), size, new Vector2(0, size.Y), new Color(1, 1, 1, 0.3f));
        Vector2[] fan = [c, c + new Vector2(q.X, 0), c + q, c + new Vector2(0, q.Y), c - q];
        r.Fan(null, fan, [], new Color(0.2f, 0.8f, 0.3f, 0.8f));
        r.TextBlock(font, SceneText, 0, size.Y * 0.7f, size.X, size.Y * 0.2f, size.X * 0.1f, 0.5f, 0.5f, Color.White);
        r.Clip(size.X * 0.6f, -30, size.X, size.Y * 0.3f);
        r.Solid(new Vector2(-50, -50), new Vector2(size.X + 50, -50), size + new Vector2(50, 50), new Vector2(-50, size.Y + 50), new Color(0.1f, 0.5f, 0.1f));
        r.Unclip();
        r.Solid(Vector2.Zero, new Vector2(q.X, 0), new Vector2(q.X, 10), new Vector2(0, 10), Color.White);
    }

    /// <summary>The frame <paramref name="draw"/> draws onto a picture of the surface's own size, without bars; top row first.</summary>
    private static Raylib_cs.Image DrawnAlone(int width, int height, Action<SurfaceArea> draw)
    {
        var target = RL.LoadRenderTexture(width, height);
        RL.BeginTextureMode(target);
        draw(SurfaceArea.Whole(width, height));
        RL.EndTextureMode();
        var image = RL.LoadImageFromTexture(target.Texture);
        RL.ImageFlipVertical(ref image);
        RL.UnloadRenderTexture(target);
        return image;
    }

    /// <summary>
    /// The two rectangles hold the same pixels, or with <paramref name="step"/> above 0 pixels at most that far apart in
    /// each channel and no more than one in a thousand of them: the software GL may round a smoothly filtered channel a
    /// step apart between two drawings of one frame, while a picture out of place by a pixel differs almost everywhere.
    /// </summary>
    private static void AssertSamePixels(Raylib_cs.Image a, int ax, int ay, Raylib_cs.Image b, int bx, int by, int width, int height, int step = 0)
    {
        var differ = 0;
        var first = "";
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = ColorAt(a, ax + x, ay + y);
                var q = ColorAt(b, bx + x, by + y);
                if (p == q)
                {
                    continue;
                }
                var far = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                Assert.True(far <= step, $"at ({x}, {y}): {p} against {q}");
                if (differ++ == 0)
                {
                    first = $"first at ({x}, {y}): {p} against {q}";
                }
            }
        }
        Assert.True(differ <= width * height / 1000 * Math.Sign(step), $"{differ} of {width * height} pixels differ, {first}");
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

    /// <summary>
    /// Draws one frame onto the window's surface (cleared blue unless told) and returns the captured window. As the
    /// game's replay draws a frame that shows new pictures, a placing pass goes first unless told not to.
    /// </summary>
    private static Raylib_cs.Image Capture(GameWindow window, SurfaceRenderer renderer, Action<SurfaceRenderer, Vector2> draw, Color? clear,
        bool placeFirst = true)
    {
        Settle(window);
        var size = window.Letterbox.SurfaceSize;
        if (placeFirst)
        {
            renderer.BeginPlacing();
            draw(renderer, size);
            renderer.EndPlacing();
        }
        return window.Capture(area =>
        {
            renderer.Begin(area, size, clear ?? Blue);
            draw(renderer, size);
            renderer.End();
        });
    }

    /// <summary>A few frames let the window system settle the requested size.</summary>
    private static void Settle(GameWindow window)
    {
        for (var i = 0; i < 3; i++)
        {
            window.Poll();
            window.BeginFrame();
            window.EndFrame();
        }
        window.Poll();
    }
}
