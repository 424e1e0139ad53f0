using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>
/// A rectangle of a texture with a pivot, drawn in world units by <c>PixelsPerUnit</c>, and an optional
/// nine-slice border (left, bottom, right, top, in pixels) for panels that stretch.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, float pixelsPerUnit = 100f, Vector2? pivot = null, Vector4 border = default)
        : this(name, texture, new RectInt(0, 0, texture.Width, texture.Height), pixelsPerUnit, pivot, border)
    {
    }

    public Sprite(string name, Texture texture, RectInt rect, float pixelsPerUnit = 100f, Vector2? pivot = null, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public RectInt Rect { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Normalised pivot, (0, 0) bottom left, (0.5, 0.5) centre.</summary>
    public Vector2 Pivot { get; }

    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);
}

/// <summary>An integer rectangle in texture pixels, origin top left.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height);
