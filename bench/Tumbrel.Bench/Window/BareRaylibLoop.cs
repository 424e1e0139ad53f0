/*
 * Measures how fast plain Raylib can draw one fixed set of quads, as a baseline for the game's own
 * window. Run reads the arguments, lets PracticeFrame take the quads from a headless practice
 * game, opens the window and has Upload make a GPU texture for each distinct picture. Loop then
 * redraws those same quads each frame and hands back two sorted lists of timings, which Spread
 * turns into the printed figures. The window must be open before textures are loaded and must stay
 * open until they are unloaded.
 */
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

/// <summary>
/// The yardstick for the window's frame: a plain Raylib program that draws the quads of a practice game's frame
/// straight into the window, one texture per picture and one <c>DrawTexturePro</c> (or <c>DrawRectanglePro</c>)
/// per quad, uncapped and without vertical sync, with no game update, no text and no game surface. Compare its figures with
/// <c>Tumbrel --practice --seed 9 --uncapped --stats</c> in a window of the same size. With <c>--surface</c> it draws
/// into an off-screen picture first and then that picture into the window, as the game does for its letterbox.
/// </summary>
internal static class BareRaylibLoop
{
    /// <summary>
    /// These first frames are drawn but not timed. The number is also the lower limit for --frames,
    /// so that a full run leaves at least one sample.
    /// </summary>
    private const int WarmupFrames = 30;

    /// <summary>
    /// Returns 0 after a finished run, 1 when no window could be opened and 2 for a bad argument,
    /// which is found before any game or window is started.
    /// </summary>
    public static int Run(IReadOnlyList<string> args)
    {
        var frames = 3000;
        var throughSurface = false;
        var (width, height) = (750, 1334);
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                // A missing, unreadable or too small number fails the guard and falls through to
                // the default case, so it is reported as a bad argument. The extra i++ steps over
                // the value.
                case "--frames" when i + 1 < args.Count && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n) && n > WarmupFrames:
                    frames = n;
                    i++;
                    break;
                case "--window" when i + 1 < args.Count && args[i + 1].Split('x') is [var w, var h]
                                     && int.TryParse(w, CultureInfo.InvariantCulture, out width) && int.TryParse(h, CultureInfo.InvariantCulture, out height):
                    i++;
                    break;
                case "--surface":
                    throughSurface = true;
                    break;
                default:
                    Console.Error.WriteLine($"bare raylib loop: unknown or bad argument '{args[i]}' (--frames N above {WarmupFrames}, --window WxH, --surface)");
                    return 2;
            }
        }

        var quads = PracticeFrame(width, height);
        // The window is created hidden, which has to be set before InitWindow, and is shown only
        // once it is known to be ready.
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(width, height, "bare raylib loop");
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("bare raylib loop: no window (run it under xvfb-run)");
            return 1;
        }
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        // Zero means no frame cap, so EndDrawing adds no wait of its own.
        RL.SetTargetFPS(0);
        var textures = Upload(quads);
        RenderTexture2D? surface = throughSurface ? RL.LoadRenderTexture(width, height) : null;
        try
        {
            var (cpu, wall) = Loop(quads, textures, frames, width, height, surface);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bare raylib loop: {cpu.Length} frames (after {WarmupFrames} warm-up) of {quads.Count} quads from {textures.Count} textures " +
                $"in {width}x{height}{(surface is null ? "" : " through a surface")}, submission ms {Spread(cpu)}; wall ms per frame {Spread(wall)}, " +
                $"{wall.Length / (wall.Sum() / 1000):F1} frames per second"));
        }
        finally
        {
            // GPU objects belong to the window's graphics context, so they are released before
            // CloseWindow, even when the loop throws.
            if (surface is { } rt)
            {
                RL.UnloadRenderTexture(rt);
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
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 9, Practice = true });
        // The same height is used in Loop to flip y, so the two must agree or the picture shifts
        // vertically.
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

    private static (double[] Cpu, double[] Wall) Loop(List<DrawCommand> quads, Dictionary<EngineTexture, Texture2D> textures, int frames,
        int width, int height, RenderTexture2D? surface)
    {
        var cpu = new List<double>(frames);
        var wall = new List<double>(frames);
        var work = new Stopwatch();
        var frameClock = Stopwatch.StartNew();
        // Closing the window ends the run early, which is why the report counts the samples and
        // not the requested frames.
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
            foreach (var q in quads)
            {
                // Screen y points up in the draw list and down in Raylib; the quad's top left corner is the origin.
                var topLeft = new Vector2(q.TopLeft.X, height - q.TopLeft.Y);
                var topRight = new Vector2(q.TopRight.X, height - q.TopRight.Y);
                var bottomLeft = new Vector2(q.BottomLeft.X, height - q.BottomLeft.Y);
                var across = topRight - topLeft;
                var down = bottomLeft - topLeft;
                // Raylib wants an unturned rectangle plus an angle in degrees, so the top edge
                // gives the angle and the edge lengths give the size. A top edge of (0, 10) after
                // the flip gives 90 degrees and a width of 10.
                var rotation = MathF.Atan2(across.Y, across.X) * 180f / MathF.PI;
                var place = new Rectangle(topLeft.X, topLeft.Y, across.Length(), down.Length());
                if (q.Texture is { } picture)
                {
                    var source = new Rectangle(q.Source.X, q.Source.Y, q.Source.Width, q.Source.Height);
                    RL.DrawTexturePro(textures[picture], source, place, Vector2.Zero, rotation, Tint(q.Color));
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
            // Stopped before EndDrawing, so the submission time leaves out the buffer swap, while
            // the wall time includes it.
            work.Stop();
            RL.EndDrawing();
            if (frame >= WarmupFrames)
            {
                cpu.Add(work.Elapsed.TotalMilliseconds);
                wall.Add(frameClock.Elapsed.TotalMilliseconds);
            }
            frameClock.Restart();
        }
        // Each list is sorted on its own, as Spread needs, so equal indexes no longer mean the
        // same frame.
        return ([.. cpu.Order()], [.. wall.Order()]);
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest: 0.5 becomes 128. The clamp keeps 1.0, which
    /// gives 255.5, and values out of range within a byte.
    /// </summary>
    private static RColor Tint(EngineColor c) =>
        new((byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    /// <summary>
    /// Expects at least one value, in ascending order, because the percentiles and the maximum are
    /// read by position.
    /// </summary>
    private static string Spread(double[] sorted)
    {
        // With 2970 samples, the default run, the median is index 1485 and p95 is index 2821. The
        // Min keeps a q of 1 on the last element.
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        return string.Create(CultureInfo.InvariantCulture,
            $"mean {sorted.Average():F3}, median {At(0.5):F3}, p95 {At(0.95):F3}, max {sorted[^1]:F3}");
    }
}
