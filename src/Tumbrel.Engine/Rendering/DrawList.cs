using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>What a <see cref="DrawCommand"/> asks the backend to do.</summary>
public enum DrawKind
{
    /// <summary>A textured (or, without texture, solid) quadrilateral: <see cref="DrawCommand.Texture"/>,
    /// <see cref="DrawCommand.Source"/>, the four corners and <see cref="DrawCommand.Color"/>.</summary>
    Quad,

    /// <summary>A triangle fan (radial fills): <see cref="DrawCommand.VertexCount"/> vertices from
    /// <see cref="DrawList.Vertices"/> at <see cref="DrawCommand.VertexStart"/>; the first is the hub, triangles
    /// are (hub, v[i], v[i+1]). Texture and colour as for a quad.</summary>
    Fan,

    /// <summary>A text run: <see cref="DrawCommand.Text"/> at <see cref="DrawCommand.FontSize"/> pixels in
    /// <see cref="DrawCommand.Color"/>, placed by <see cref="DrawCommand.Alignment"/> inside the label's
    /// rectangle, whose four corners are given as a quad's (turned with the label; its lines run from
    /// <see cref="DrawCommand.BottomLeft"/> towards <see cref="DrawCommand.BottomRight"/>).
    /// <see cref="DrawCommand.Bounds"/> holds the rectangle's upright bounds.</summary>
    Text,

    /// <summary>Start clipping to <see cref="DrawCommand.Bounds"/> (already intersected with any outer clip).</summary>
    PushScissor,

    /// <summary>End the innermost clip: when <see cref="DrawCommand.ScissorDepth"/> is still above 0, clip to
    /// <see cref="DrawCommand.Bounds"/> (the outer clip) again, otherwise stop clipping.</summary>
    PopScissor,
}

/// <summary>
/// One replayable drawing step. All positions are screen pixels of the game surface with the origin at the
/// bottom left and y up (a backend with y down uses <c>ScreenSize.Y - y</c>). Colours are straight
/// (not premultiplied) alpha with every canvas group and fade already multiplied in.
/// </summary>
public readonly struct DrawCommand
{
    public DrawKind Kind { get; init; }

    /// <summary>Picture of a quad or fan; null draws a solid <see cref="Color"/>.</summary>
    public Texture? Texture { get; init; }

    /// <summary>Source rectangle in texture pixels with the origin at the texture's top left, y down:
    /// (X, Y) is the top left texel shown at <see cref="TopLeft"/>; (X + Width, Y + Height) is shown at
    /// <see cref="BottomRight"/>. Fractional after fill cropping.</summary>
    public Rect Source { get; init; }

    /// <summary>Screen corner that shows the source's bottom left.</summary>
    public Vector2 BottomLeft { get; init; }

    /// <summary>Screen corner that shows the source's bottom right.</summary>
    public Vector2 BottomRight { get; init; }

    /// <summary>Screen corner that shows the source's top right.</summary>
    public Vector2 TopRight { get; init; }

    /// <summary>Screen corner that shows the source's top left.</summary>
    public Vector2 TopLeft { get; init; }

    /// <summary>Tint (quads, fans) or text colour.</summary>
    public Color Color { get; init; }

    /// <summary>First vertex of a fan in <see cref="DrawList.Vertices"/>.</summary>
    public int VertexStart { get; init; }

    /// <summary>Number of fan vertices, hub included.</summary>
    public int VertexCount { get; init; }

    /// <summary>The string of a text run.</summary>
    public string? Text { get; init; }

    /// <summary>Font size of a text run in screen pixels.</summary>
    public float FontSize { get; init; }

    /// <summary>Placement of a text run inside <see cref="Bounds"/>.</summary>
    public TextAnchor Alignment { get; init; }

    /// <summary>Text: the upright bounds of the rectangle the run is aligned in. Scissors: the clip rectangle. Screen pixels.</summary>
    public Rect Bounds { get; init; }

    /// <summary>Scissors: the number of clips in force after this command.</summary>
    public int ScissorDepth { get; init; }

    /// <summary>Rotation of a quad in degrees counter-clockwise (its bottom edge against the x axis).</summary>
    public float RotationDegrees
    {
        get
        {
            var e = BottomRight - BottomLeft;
            return MathF.Atan2(e.Y, e.X) * 180f / MathF.PI;
        }
    }
}

/// <summary>A fan vertex: screen position (pixels, y up) and texture coordinate (texture pixels, y down).</summary>
public readonly record struct DrawVertex(Vector2 Position, Vector2 TexturePixel);

/// <summary>
/// The ordered draw commands of one frame, filled by <see cref="DrawListBuilder.Build"/> and replayed by a
/// backend. Its arrays are reused: after the first frames a steady scene builds without allocating.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[256];
    private DrawVertex[] _vertices = new DrawVertex[64];
    private Rect[] _scissors = new Rect[8];

    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, Count);

    public ReadOnlySpan<DrawVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    public int Count { get; private set; }

    public int VertexCount { get; private set; }

    /// <summary>Colour to clear the surface to: the main camera's background.</summary>
    public Color ClearColor { get; internal set; } = Color.Black;

    /// <summary>Size of the surface the commands are in, pixels.</summary>
    public Vector2 ScreenSize { get; internal set; }

    internal List<WorldItem> WorldItems { get; } = new();
    internal List<CanvasItem> Canvases { get; } = new();
    internal int ScissorDepth { get; private set; }

    public void Clear()
    {
        Array.Clear(_commands, 0, Count);
        Count = 0;
        VertexCount = 0;
        ScissorDepth = 0;
        WorldItems.Clear();
        Canvases.Clear();
    }

    internal void Add(in DrawCommand command)
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, Count * 2);
        }
        _commands[Count++] = command;
    }

    internal void AddVertex(Vector2 position, Vector2 texturePixel)
    {
        if (VertexCount == _vertices.Length)
        {
            Array.Resize(ref _vertices, VertexCount * 2);
        }
        _vertices[VertexCount++] = new DrawVertex(position, texturePixel);
    }

    internal void AddQuad(Texture? texture, Rect source, in Matrix3x2 localToScreen, Rect local, Color color)
    {
        if (local.Width == 0 || local.Height == 0)
        {
            return;
        }
        Add(new DrawCommand
        {
            Kind = DrawKind.Quad,
            Texture = texture,
            Source = source,
            BottomLeft = Vector2.Transform(local.Min, localToScreen),
            BottomRight = Vector2.Transform(new Vector2(local.XMax, local.YMin), localToScreen),
            TopRight = Vector2.Transform(local.Max, localToScreen),
            TopLeft = Vector2.Transform(new Vector2(local.XMin, local.YMax), localToScreen),
            Color = color,
        });
    }

    /// <summary>The clip in force, or null when nothing clips.</summary>
    internal Rect? CurrentScissor => ScissorDepth == 0 ? null : _scissors[ScissorDepth - 1];

    internal void PushScissor(Rect screenRect)
    {
        var clip = CurrentScissor is { } outer ? outer.Intersect(screenRect) : screenRect;
        if (ScissorDepth == _scissors.Length)
        {
            Array.Resize(ref _scissors, ScissorDepth * 2);
        }
        _scissors[ScissorDepth++] = clip;
        Add(new DrawCommand { Kind = DrawKind.PushScissor, Bounds = clip, ScissorDepth = ScissorDepth });
    }

    internal void PopScissor()
    {
        ScissorDepth--;
        Add(new DrawCommand { Kind = DrawKind.PopScissor, Bounds = CurrentScissor ?? default, ScissorDepth = ScissorDepth });
    }
}

internal readonly record struct WorldItem(int Layer, int SortingOrder, int Order, Component Component);

internal readonly record struct CanvasItem(int SortOrder, int Order, Canvas Canvas);
