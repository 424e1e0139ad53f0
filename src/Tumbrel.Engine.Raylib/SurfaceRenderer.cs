using System.Numerics;
using Raylib_cs;
using EngineColor = Tumbrel.Engine.Color;
using EngineTexture = Tumbrel.Engine.Texture;

namespace Tumbrel.Engine.Raylib;

/// <summary>
/// Draws quads and text into the game surface, straight into its place in the bound framebuffer (the window's, or a
/// screenshot's picture): a viewport maps the surface onto that place and a scissor keeps everything inside it.
/// Callers give positions in surface pixels with the origin at the bottom left and y up (the engine's screen space).
/// Everything goes through Raylib's vertex batch, so a new draw call only starts when the bound texture changes.
/// </summary>
public sealed class SurfaceRenderer
{
    /// <summary>Colour of the bars around the surface.</summary>
    public static readonly EngineColor BarColor = EngineColor.Black;

    private readonly TextureCache _textures;
    private float _height;
    private uint _boundTexture;
    private SurfaceArea _area;
    private Matrix4x4 _projection;
    private Matrix4x4 _modelview;
    private bool _placing;

    public SurfaceRenderer(TextureCache textures) => _textures = textures;

    /// <summary>Texture changes in the current frame: the number of draw calls the batch sends.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Quads submitted in the current frame (glyphs included).</summary>
    public int Quads { get; private set; }

    /// <summary>
    /// Starts a frame: the engine's screen of <paramref name="surfaceSize"/> pixels is drawn onto <paramref name="area"/>
    /// of the bound framebuffer, cleared to <paramref name="clear"/>.
    /// </summary>
    public void Begin(SurfaceArea area, Vector2 surfaceSize, EngineColor clear)
    {
        _area = area;
        _height = surfaceSize.Y;
        _boundTexture = 0;
        DrawCalls = 0;
        Quads = 0;
        Rlgl.DrawRenderBatchActive();
        _projection = Rlgl.GetMatrixProjection();
        _modelview = Rlgl.GetMatrixModelview();
        // The projection a render texture of the surface's size would have, so quads land on the same pixels as there.
        Rlgl.Viewport(area.X, area.Y, area.Width, area.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, surfaceSize.X, surfaceSize.Y, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // The whole framebuffer is cleared, bars too (End paints them): clearing all of it costs next to nothing,
        // clearing a part of it is a drawing pass over that part.
        Rlgl.DisableScissorTest();
        RL.ClearBackground(ToRaylib(clear));
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(area.X, area.Y, area.Width, area.Height);
        // The usual blending, for alpha too: the framebuffer's alpha is never shown (the window is opaque, and so is a
        // screenshot), and the software GL blends these factors faster than separate ones.
        RL.BeginBlendMode(BlendMode.Alpha);
    }

    /// <summary>
    /// Starts a pass that draws nothing and only places on the atlas whatever the calls up to <see cref="EndPlacing"/>
    /// would draw (<see cref="TextureCache.BeginBatch"/>); the frame's figures are not touched.
    /// </summary>
    public void BeginPlacing()
    {
        _placing = true;
        _textures.BeginBatch();
    }

    /// <summary>Ends the placing pass: what it placed is uploaded, each page grown once if it must.</summary>
    public void EndPlacing()
    {
        _placing = false;
        _textures.EndBatch();
    }

    /// <summary>
    /// Ends the frame: paints the bars around the surface, flushes the batch and gives the framebuffer back with the
    /// viewport and matrices it had.
    /// </summary>
    public void End()
    {
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        var area = _area;
        Rlgl.Viewport(0, 0, area.FramebufferWidth, area.FramebufferHeight);
        Span<PixelRect> bars = stackalloc PixelRect[4];
        var count = area.Bars(bars);
        if (count > 0)
        {
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, area.FramebufferWidth, area.FramebufferHeight, 0, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            _height = area.FramebufferHeight;
            // The bars are the window's, not the game's: they stay out of the frame's figures.
            var (quads, drawCalls) = (Quads, DrawCalls);
            foreach (var bar in bars[..count])
            {
                Solid(new Vector2(bar.X, bar.Y), new Vector2(bar.X + bar.Width, bar.Y), new Vector2(bar.X + bar.Width, bar.Y + bar.Height),
                    new Vector2(bar.X, bar.Y + bar.Height), BarColor);
            }
            (Quads, DrawCalls) = (quads, drawCalls);
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(_modelview);
        RL.EndBlendMode();
    }

    /// <summary>
    /// A textured quad: <paramref name="source"/> is the texture's pixel rectangle (origin top left), the
    /// corners are where its bottom-left, bottom-right, top-right and top-left land on the surface.
    /// </summary>
    public void Sprite(EngineTexture texture, float sx, float sy, float sw, float sh, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, EngineColor tint)
    {
        var slot = _textures.Get(texture);
        Emit(slot.Page, slot.X + sx, slot.Y + sy, sw, sh, bl, br, tr, tl, ToRaylib(tint));
    }

    /// <summary>
    /// A triangle fan (radial fills): <paramref name="positions"/>[0] is the hub; texture coordinates are in the
    /// texture's pixels, origin top left. A null texture draws the fan solid.
    /// </summary>
    public void Fan(EngineTexture? texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> texturePixels, EngineColor color)
    {
        var tint = ToRaylib(color);
        if (tint.A == 0 || positions.Length < 3)
        {
            return;
        }
        var slot = texture is null ? _textures.White : _textures.Get(texture);
        if (_placing)
        {
            return;
        }
        var page = slot.Page;
        Bind(page.Id);
        var whiteU = (slot.X + slot.Width / 2f) / page.Width;
        var whiteV = (slot.Y + slot.Height / 2f) / page.Height;
        for (var i = 1; i + 1 < positions.Length; i++)
        {
            Rlgl.CheckRenderBatchLimit(3);
            // The texture after Begin: a Begin that changes the draw mode starts a draw on the default (white) texture.
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(page.Id);
            Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            // Hub, then the pair in reverse so the triangle winds counter-clockwise once y is flipped.
            FanVertex(texture, slot, positions[0], texturePixels.IsEmpty ? default : texturePixels[0], whiteU, whiteV);
            FanVertex(texture, slot, positions[i + 1], texturePixels.IsEmpty ? default : texturePixels[i + 1], whiteU, whiteV);
            FanVertex(texture, slot, positions[i], texturePixels.IsEmpty ? default : texturePixels[i], whiteU, whiteV);
            Rlgl.End();
        }
        Quads += positions.Length - 2;
    }

    /// <summary>Clips what follows to a rectangle of the surface (y up); <see cref="Unclip"/> ends it.</summary>
    public void Clip(float x, float y, float width, float height)
    {
        if (_placing)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        _boundTexture = 0;
        var box = ScissorBox(x, y, width, height);
        var inArea = Within(_area, box);
        Rlgl.Scissor(inArea.X, inArea.Y, inArea.Width, inArea.Height);
    }

    /// <summary>
    /// A clip box of the surface (whole pixels, y up) as a scissor box of the framebuffer: moved to the surface's place
    /// and cut to it, so nothing clipped ever reaches the bars.
    /// </summary>
    public static PixelRect Within(SurfaceArea area, (int X, int Y, int Width, int Height) box)
    {
        var x0 = Math.Clamp(area.X + box.X, area.X, area.X + area.Width);
        var y0 = Math.Clamp(area.Y + box.Y, area.Y, area.Y + area.Height);
        var x1 = Math.Clamp(area.X + box.X + box.Width, area.X, area.X + area.Width);
        var y1 = Math.Clamp(area.Y + box.Y + box.Height, area.Y, area.Y + area.Height);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// The whole pixels a clip rectangle touches: its edges rounded outwards, so a rectangle at a fractional
    /// position still covers its last row and column; an empty or negative size gives an empty box.
    /// </summary>
    public static (int X, int Y, int Width, int Height) ScissorBox(float x, float y, float width, float height)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var x1 = (int)MathF.Ceiling(x + width);
        var y1 = (int)MathF.Ceiling(y + height);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Ends a clip: what follows is drawn anywhere on the surface again.</summary>
    public void Unclip()
    {
        if (_placing)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        _boundTexture = 0;
        Rlgl.Scissor(_area.X, _area.Y, _area.Width, _area.Height);
    }

    /// <summary>
    /// Text placed in a box (y up, <paramref name="x"/>, <paramref name="y"/> its bottom left): lines split at
    /// '\n', each aligned by <paramref name="alignX"/> (0 left, 0.5 centre, 1 right), the block by
    /// <paramref name="alignY"/> (0 bottom, 0.5 middle, 1 top).
    /// </summary>
    public void TextBlock(GameFont font, string text, float x, float y, float width, float height, float size,
        float alignX, float alignY, EngineColor color) =>
        TextBlock(font, text, new Vector2(x, y), new Vector2(x + width, y), new Vector2(x, y + height), size, alignX, alignY, color);

    /// <summary>
    /// Text placed in a box given by three of its corners (y up), which may be turned: the lines run from
    /// <paramref name="bottomLeft"/> towards <paramref name="bottomRight"/> and stack towards
    /// <paramref name="topLeft"/>; alignment as in the upright box.
    /// </summary>
    public void TextBlock(GameFont font, string text, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topLeft, float size,
        float alignX, float alignY, EngineColor color)
    {
        var width = Vector2.Distance(bottomLeft, bottomRight);
        var height = Vector2.Distance(bottomLeft, topLeft);
        // A box without width or height has no direction of its own: its text stands upright at its corner.
        var along = width > 0 ? (bottomRight - bottomLeft) / width : Vector2.UnitX;
        var up = height > 0 ? (topLeft - bottomLeft) / height : Vector2.UnitY;
        var lines = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                lines++;
            }
        }
        var lineHeight = size * LineSpacing;
        var blockHeight = size + (lines - 1) * lineHeight;
        var top = height - (height - blockHeight) * (1 - alignY);
        var rest = text.AsSpan();
        while (true)
        {
            var cut = rest.IndexOf('\n');
            var line = cut < 0 ? rest : rest[..cut];
            var lineWidth = font.Measure(line, size).X;
            Text(font, line, bottomLeft, along, up, new Vector2((width - lineWidth) * alignX, top), size, color);
            if (cut < 0)
            {
                break;
            }
            rest = rest[(cut + 1)..];
            top -= lineHeight;
        }
    }

    /// <summary>Distance between baselines as a share of the font size.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>A solid quad in one colour.</summary>
    public void Solid(Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, EngineColor color)
    {
        var w = _textures.White;
        Emit(w.Page, w.X, w.Y, w.Width, w.Height, bl, br, tr, tl, ToRaylib(color));
    }

    /// <summary>One line of text whose top-left corner is at <paramref name="topLeft"/>, <paramref name="size"/> pixels high.</summary>
    public void Text(GameFont font, ReadOnlySpan<char> text, Vector2 topLeft, float size, EngineColor color) =>
        Text(font, text, Vector2.Zero, Vector2.UnitX, Vector2.UnitY, topLeft, size, color);

    // One line laid out upright from topLeft and carried onto the surface by the axes along and up from origin.
    private void Text(GameFont font, ReadOnlySpan<char> text, Vector2 origin, Vector2 along, Vector2 up, Vector2 topLeft,
        float size, EngineColor color)
    {
        var tint = ToRaylib(color);
        var f = font.Font;
        var scale = size / f.BaseSize;
        var pad = f.GlyphPadding;
        var x = topLeft.X;
        Vector2 At(float px, float py) => origin + along * px + up * py;
        foreach (var rune in text.EnumerateRunes())
        {
            var i = font.GlyphOf(rune.Value);
            Rectangle rec;
            GlyphInfo glyph;
            unsafe
            {
                rec = f.Recs[i];
                glyph = f.Glyphs[i];
            }
            if (rune.Value != ' ' && rune.Value != '\t' && rec.Width > 0 && tint.A > 0)
            {
                var left = x + (glyph.OffsetX - pad) * scale;
                var top = topLeft.Y - (glyph.OffsetY - pad) * scale;
                var right = left + (rec.Width + 2 * pad) * scale;
                var bottom = top - (rec.Height + 2 * pad) * scale;
                // The glyph's place on the atlas holds it with its padding, so the whole place is the source.
                var slot = _textures.Glyph(font, i);
                Emit(slot.Page, slot.X, slot.Y, slot.Width, slot.Height,
                    At(left, bottom), At(right, bottom), At(right, top), At(left, top), tint);
            }
            x += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * scale;
        }
    }

    private void Bind(uint textureId)
    {
        if (textureId != _boundTexture)
        {
            _boundTexture = textureId;
            DrawCalls++;
        }
    }

    private void FanVertex(EngineTexture? texture, TextureSlot slot, Vector2 position, Vector2 texel, float whiteU, float whiteV)
    {
        if (texture is null)
        {
            Rlgl.TexCoord2f(whiteU, whiteV);
        }
        else
        {
            Rlgl.TexCoord2f((slot.X + texel.X) / slot.Page.Width, (slot.Y + texel.Y) / slot.Page.Height);
        }
        Rlgl.Vertex2f(position.X, _height - position.Y);
    }

    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Positive when bl, br, tl turn counter-clockwise in the y-up surface (an unmirrored quad).</summary>
    internal static float Winding(Vector2 bl, Vector2 br, Vector2 tl) =>
        (br.X - bl.X) * (tl.Y - bl.Y) - (br.Y - bl.Y) * (tl.X - bl.X);

    private void Corner(float u, float v, Vector2 p)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, _height - p.Y);
    }

    private void Emit(Texture2D texture, float sx, float sy, float sw, float sh, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Raylib_cs.Color tint)
    {
        if (tint.A == 0 || _placing)
        {
            return;
        }
        Bind(texture.Id);
        Quads++;
        var u0 = sx / texture.Width;
        var v0 = sy / texture.Height;
        var u1 = (sx + sw) / texture.Width;
        var v1 = (sy + sh) / texture.Height;
        Rlgl.CheckRenderBatchLimit(4);
        // The texture after Begin, as for fans: a quad right after a fan would otherwise be drawn untextured.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        // Counter-clockwise in the render texture's y-down space, as Raylib's own quads. A picture mirrored by a
        // negative scale arrives wound the other way, which back-face culling would drop: its corners are sent in
        // the reverse order, each with its own texture corner, so it is drawn mirrored.
        if (Winding(bl, br, tl) >= 0f)
        {
            Corner(u0, v0, tl);
            Corner(u0, v1, bl);
            Corner(u1, v1, br);
            Corner(u1, v0, tr);
        }
        else
        {
            Corner(u0, v0, tl);
            Corner(u1, v0, tr);
            Corner(u1, v1, br);
            Corner(u0, v1, bl);
        }
        Rlgl.End();
    }
}
