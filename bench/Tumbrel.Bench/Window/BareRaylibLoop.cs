using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tumbrel.Engine;
using Tumbrel.Testing;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using EngineColor = Tumbrel.Engine.Color;
using EngineTexture = Tumbrel.Engine.Texture;

namespace Tumbrel.Bench.Window;

/// <summary>What a yardstick loop draws each frame.</summary>
internal enum YardstickLoop
{
    /// <summary>The quads of a practice game's frame straight into the window, one texture per picture and one
    /// <c>DrawTexturePro</c> (or <c>DrawRectanglePro</c>) per quad, with no game update and no text.</summary>
    Bare,

    /// <summary>The same quads into an off-screen picture first, then that picture into the window.</summary>
    Surface,

    /// <summary>The least a frame can be: the window cleared, one picture the size of the window, the swap.</summary>
    Empty,
}

/// <summary>
/// One yardstick for the window's frame in a window of its own, uncapped and without vertical sync: a plain Raylib
/// program with no game behind it (see <see cref="YardstickLoop"/>). Prints one line of figures; <see cref="FrameSeries"/>
/// runs it, the other yardsticks and the game itself in turn.
/// </summary>
internal static class BareRaylibLoop
{
    public const int WarmupFrames = 30;

    /// <summary>Runs <paramref name="loop"/> for <paramref name="frames"/> frames in a window of that size; 0, or 1 without a window.</summary>
    public static int Run(YardstickLoop loop, int frames, int width, int height)
    {
        var quads = loop == YardstickLoop.Empty ? [] : PracticeFrame(width, height);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(width, height, "bare raylib loop");
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("bare raylib loop: no window (run it under xvfb-run)");
            return 1;
        }
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        RL.SetTargetFPS(0);
        var textures = Upload(quads);
        var picture = loop == YardstickLoop.Empty ? WindowPicture(width, height) : (Texture2D?)null;
        RenderTexture2D? surface = loop == YardstickLoop.Surface ? RL.LoadRenderTexture(width, height) : null;
        try
        {
            var (cpu, wall) = Loop(quads, textures, picture, frames, width, height, surface);
            var what = loop switch
            {
                YardstickLoop.Empty => "an empty frame (clear, one full-window picture, swap)",
                YardstickLoop.Surface => $"{quads.Count} quads from {textures.Count} textures through a surface",
                _ => $"{quads.Count} quads from {textures.Count} textures",
            };
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bare raylib loop ({loop.ToString().ToLowerInvariant()}): {cpu.Length} frames (after {WarmupFrames} warm-up) of {what} " +
                $"in {width}x{height}, submission ms {FrameSeries.Spread(cpu)}; wall ms per frame {FrameSeries.Spread(wall)}, " +
                $"{wall.Length / (wall.Sum() / 1000):F1} frames per second"));
        }
        finally
        {
            if (surface is { } rt)
            {
                RL.UnloadRenderTexture(rt);
            }
            if (picture is { } p)
            {
                RL.UnloadTexture(p);
            }
            foreach (var t in textures.Values)
            {
                RL.UnloadTexture(t);
            }
            RL.CloseWindow();
        }
        return 0;
    }

    /// <summary>The quads (pictures and solid ones) of a practice game's frame two seconds in, as the game's renderer gets them; text is left out.</summary>
    private static List<DrawCommand> PracticeFrame(int width, int height)
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 9, Practice = true, Verbose = false });
        game.World.Screen.Size = new Vector2(width, height);
        game.Step(2);
        var list = new DrawList();
        DrawListBuilder.Build(game.World, list);
        var quads = new List<DrawCommand>();
        foreach (var c in list.Commands)
        {
            if (c.Kind == DrawKind.Quad)
            {
                quads.Add(c);
            }
        }
        return quads;
    }

    /// <summary>An opaque picture of the window's size with something in every pixel, as a full-screen background has.</summary>
    private static Texture2D WindowPicture(int width, int height)
    {
        var image = RL.GenImageGradientLinear(width, height, 30, RColor.DarkBlue, RColor.Orange);
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>
    /// Keys are compared by reference: quads sharing one texture object share one upload, and Loop
    /// finds it again through that same object.
    /// </summary>
    private static Dictionary<EngineTexture, Texture2D> Upload(List<DrawCommand> quads)
    {
        var textures = new Dictionary<EngineTexture, Texture2D>(ReferenceEqualityComparer.Instance);
        foreach (var q in quads)
        {
            if (q.Texture is not { } t || textures.ContainsKey(t))
            {
                continue;
            }
            unsafe
            {
                // Raylib reads the pixels through a raw pointer, so the array is pinned while
                // LoadTextureFromImage sends them to the GPU. The memory stays managed, so the
                // image is never unloaded through Raylib.
                fixed (byte* pixels = t.Rgba)
                {
                    var image = new Raylib_cs.Image { Data = pixels, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    var texture = RL.LoadTextureFromImage(image);
                    RL.SetTextureFilter(texture, TextureFilter.Bilinear);
                    textures[t] = texture;
                }
            }
        }
        return textures;
    }

    private static (double[] Cpu, double[] Wall) Loop(List<DrawCommand> quads, Dictionary<EngineTexture, Texture2D> textures, Texture2D? picture,
        int frames, int width, int height, RenderTexture2D? surface)
    {
        var cpu = new List<double>(frames);
        var wall = new List<double>(frames);
        var work = new Stopwatch();
        var frameClock = Stopwatch.StartNew();
        for (var frame = 0; frame < frames && !RL.WindowShouldClose(); frame++)
        {
            work.Restart();
            if (surface is { } target)
            {
                RL.BeginTextureMode(target);
            }
            else
            {
                RL.BeginDrawing();
            }
            RL.ClearBackground(RColor.Black);
            if (picture is { } full)
            {
                RL.DrawTexture(full, 0, 0, RColor.White);
            }
            foreach (var q in quads)
            {
                // Screen y points up in the draw list and down in Raylib; the quad's top left corner is the origin.
                var topLeft = new Vector2(q.TopLeft.X, height - q.TopLeft.Y);
                var topRight = new Vector2(q.TopRight.X, height - q.TopRight.Y);
                var bottomLeft = new Vector2(q.BottomLeft.X, height - q.BottomLeft.Y);
                var across = topRight - topLeft;
                var down = bottomLeft - topLeft;
                var rotation = MathF.Atan2(across.Y, across.X) * 180f / MathF.PI;
                var place = new Rectangle(topLeft.X, topLeft.Y, across.Length(), down.Length());
                if (q.Texture is { } texture)
                {
                    var source = new Rectangle(q.Source.X, q.Source.Y, q.Source.Width, q.Source.Height);
                    RL.DrawTexturePro(textures[texture], source, place, Vector2.Zero, rotation, Tint(q.Color));
                }
                else
                {
                    RL.DrawRectanglePro(place, Vector2.Zero, rotation, Tint(q.Color));
                }
            }
            if (surface is { } drawn)
            {
                RL.EndTextureMode();
                RL.BeginDrawing();
                // Render textures are stored bottom row first: a negative source height shows them upright.
                RL.DrawTexturePro(drawn.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, RColor.White);
            }
            work.Stop();
            RL.EndDrawing();
            if (frame >= WarmupFrames)
            {
                cpu.Add(work.Elapsed.TotalMilliseconds);
                wall.Add(frameClock.Elapsed.TotalMilliseconds);
            }
            frameClock.Restart();
        }
        return ([.. cpu.Order()], [.. wall.Order()]);
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest: 0.5 becomes 128. The clamp keeps 1.0, which
    /// gives 255.5, and values out of range within a byte.
    /// </summary>
    private static RColor Tint(EngineColor c) =>
        new((byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));
}
