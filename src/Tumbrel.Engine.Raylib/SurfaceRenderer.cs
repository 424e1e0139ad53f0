using System.Numerics;
using Raylib_cs;
using EngineColor = Tumbrel.Engine.Color;
using EngineTexture = Tumbrel.Engine.Texture;

namespace Tumbrel.Engine.Raylib;

/// <summary>
/// Draws quads and text into the game surface. Callers give positions in surface pixels with the origin at
/// the bottom left and y up (the engine's screen space); this class flips them into the render texture.
/// Everything goes through Raylib's vertex batch, so a new draw call only starts when the bound texture changes.
/// </summary>
public sealed class SurfaceRenderer
{
    private readonly TextureCache _textures;
    private float _height;
    private uint _boundTexture;

    public SurfaceRenderer(TextureCache textures) => _textures = textures;

    public TextureCache Textures => _textures;

    /// <summary>Texture changes in the current frame: the number of draw calls the batch sends.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Quads submitted in the current frame (glyphs included).</summary>
    public int Quads { get; private set; }

    /// <summary>Starts a frame on the bound surface of <paramref name="surfaceSize"/> pixels.</summary>
    public void Begin(Vector2 surfaceSize, EngineColor clear)
    {
        _height = surfaceSize.Y;
        _boundTexture = 0;
        DrawCalls = 0;
        Quads = 0;
        RL.ClearBackground(ToRaylib(clear));
    }

    /// <summary>Flushes the batch; call before the surface is unbound.</summary>
    public void End()
    {
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// A textured quad: <paramref name="source"/> is the texture's pixel rectangle (origin top left), the
    /// corners are where its bottom-left, bottom-right, top-right and top-left land on the surface.
    /// </summary>
    public void Sprite(EngineTexture texture, RectInt source, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, EngineColor tint)
    {
        var slot = _textures.Get(texture);
        Emit(slot.Page, slot.X + source.X, slot.Y + source.Y, source.Width, source.Height, bl, br, tr, tl, ToRaylib(tint));
    }

    /// <summary>A solid quad in one colour.</summary>
    public void Solid(Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, EngineColor color)
    {
        var w = _textures.White;
        Emit(w.Page, w.X, w.Y, w.Width, w.Height, bl, br, tr, tl, ToRaylib(color));
    }

    /// <summary>One line of text whose top-left corner is at <paramref name="topLeft"/>, <paramref name="size"/> pixels high.</summary>
    public void Text(GameFont font, ReadOnlySpan<char> text, Vector2 topLeft, float size, EngineColor color)
    {
        var tint = ToRaylib(color);
        var f = font.Font;
        var scale = size / f.BaseSize;
        var pad = f.GlyphPadding;
        var x = topLeft.X;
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
            if (rune.Value != ' ' && rune.Value != '\t' && rec.Width > 0)
            {
                var left = x + (glyph.OffsetX - pad) * scale;
                var top = topLeft.Y - (glyph.OffsetY - pad) * scale;
                var right = left + (rec.Width + 2 * pad) * scale;
                var bottom = top - (rec.Height + 2 * pad) * scale;
                Emit(f.Texture, rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad,
                    new Vector2(left, bottom), new Vector2(right, bottom), new Vector2(right, top), new Vector2(left, top), tint);
            }
            x += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * scale;
        }
    }

    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private void Emit(Texture2D texture, float sx, float sy, float sw, float sh, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Raylib_cs.Color tint)
    {
        if (tint.A == 0)
        {
            return;
        }
        if (texture.Id != _boundTexture)
        {
            _boundTexture = texture.Id;
            DrawCalls++;
        }
        Quads++;
        var u0 = sx / texture.Width;
        var v0 = sy / texture.Height;
        var u1 = (sx + sw) / texture.Width;
        var v1 = (sy + sh) / texture.Height;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        // Counter-clockwise in the render texture's y-down space, as Raylib's own quads.
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(tl.X, _height - tl.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bl.X, _height - bl.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(br.X, _height - br.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(tr.X, _height - tr.Y);
        Rlgl.End();
    }
}
