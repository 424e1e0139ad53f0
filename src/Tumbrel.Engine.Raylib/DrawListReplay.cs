using System.Numerics;

namespace Tumbrel.Engine.Raylib;

/// <summary>Replays the engine's frame draw list into the game surface.</summary>
public sealed class DrawListReplay
{
    private readonly SurfaceRenderer _renderer;
    /// <summary>
    /// Scratch space for fan vertices, kept between frames to avoid allocating per fan. Both arrays
    /// are always replaced together, so testing the length of one covers the other.
    /// </summary>
    private Vector2[] _fanPositions = new Vector2[64];
    private Vector2[] _fanTexels = new Vector2[64];

    public DrawListReplay(SurfaceRenderer renderer) => _renderer = renderer;

    /// <summary>The font text runs are drawn in; without one, texts are skipped.</summary>
    public FontSet? Fonts { get; set; }

    /// <summary>Installs the font's measurement for text layout (sizes in any unit: glyphs scale linearly).</summary>
    public static void InstallMeasurer(FontSet fonts) => Text.TextMeasurer = (text, size) => MeasureBlock(fonts.Font, text, size);

    /// <summary>Width of the widest line and height of all lines of <paramref name="text"/> at <paramref name="size"/>.</summary>
    public static Vector2 MeasureBlock(GameFont font, string text, float size)
    {
        var width = 0f;
        var lines = 0;
        var rest = text.AsSpan();
        while (true)
        {
            // Counted before looking for a break, so an empty text is one line high and a trailing
            // '\n' adds an empty line: "a\nb\n" counts 3.
            lines++;
            var cut = rest.IndexOf('\n');
            width = MathF.Max(width, font.Measure(cut < 0 ? rest : rest[..cut], size).X);
            if (cut < 0)
            {
                break;
            }
            rest = rest[(cut + 1)..];
        }
        // The first line takes the plain size and each further one adds size times the spacing, so
        // three lines at size 20 are 20 + 2 * 20 * LineSpacing high.
        return new Vector2(width, size + (lines - 1) * size * SurfaceRenderer.LineSpacing);
    }

    /// <summary>Draws <paramref name="list"/> onto <paramref name="area"/> of the bound framebuffer, bars around it.</summary>
    public void Replay(DrawList list, SurfaceArea area)
    {
        if (ShowsNewPictures(list))
        {
            // A frame that shows pictures for the first time (the first frame, a panel opening) first places all it
            // draws on the atlas, so a page grows once to its new size instead of step by step, copying each time.
            _renderer.BeginPlacing();
            Draw(list);
            _renderer.EndPlacing();
        }
        _renderer.Begin(area, list.ScreenSize, list.ClearColor);
        Draw(list);
        _renderer.End();
    }

    private static bool ShowsNewPictures(DrawList list)
    {
        foreach (ref readonly var c in list.Commands)
        {
            if (c.Kind is DrawKind.Quad or DrawKind.Fan && c.Texture is { BackendHandle: null })
            {
                return true;
            }
        }
        return false;
    }

    private void Draw(DrawList list)
    {
        var vertices = list.Vertices;
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    if (c.Texture is { } texture)
                    {
                        _renderer.Sprite(texture, c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height,
                            c.BottomLeft, c.BottomRight, c.TopRight, c.TopLeft, c.Color);
                    }
                    else
                    {
                        _renderer.Solid(c.BottomLeft, c.BottomRight, c.TopRight, c.TopLeft, c.Color);
                    }
                    break;
                case DrawKind.Fan:
                    var fan = vertices.Slice(c.VertexStart, c.VertexCount);
                    if (_fanPositions.Length < fan.Length)
                    {
                        _fanPositions = new Vector2[fan.Length * 2];
                        _fanTexels = new Vector2[fan.Length * 2];
                    }
                    for (var i = 0; i < fan.Length; i++)
                    {
                        _fanPositions[i] = fan[i].Position;
                        _fanTexels[i] = fan[i].TexturePixel;
                    }
                    _renderer.Fan(c.Texture, _fanPositions.AsSpan(0, fan.Length), _fanTexels.AsSpan(0, fan.Length), c.Color);
                    break;
                case DrawKind.Text:
                    if (Fonts is { } fonts && !string.IsNullOrEmpty(c.Text))
                    {
                        fonts.Request(c.Text);
                        var (ax, ay) = Anchor(c.Alignment);
                        _renderer.TextBlock(fonts.Font, c.Text, c.BottomLeft, c.BottomRight, c.TopLeft, c.FontSize, ax, ay, c.Color);
                    }
                    break;
                case DrawKind.PushScissor:
                    _renderer.Clip(c.Bounds.X, c.Bounds.Y, c.Bounds.Width, c.Bounds.Height);
                    break;
                case DrawKind.PopScissor:
                    if (c.ScissorDepth > 0)
                    {
                        _renderer.Clip(c.Bounds.X, c.Bounds.Y, c.Bounds.Width, c.Bounds.Height);
                    }
                    else
                    {
                        _renderer.Unclip();
                    }
                    break;
            }
        }
    }

    /// <summary>Horizontal (0 left .. 1 right) and vertical (0 bottom .. 1 top) placement of an anchor.</summary>
    public static (float X, float Y) Anchor(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (0f, 1f),
        TextAnchor.UpperCenter => (0.5f, 1f),
        TextAnchor.UpperRight => (1f, 1f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 0f),
        TextAnchor.LowerCenter => (0.5f, 0f),
        _ => (1f, 0f),
    };
}
