using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>
/// Draws a sprite in world space, centred on the sprite's pivot at the object's position. Ordered by
/// (<see cref="GameObject.Layer"/>, <see cref="SortingOrder"/>, hierarchy order). Not drawn under a canvas.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the texture; its alpha fades the sprite.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Order inside the layer: higher is drawn later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Draw size in local units instead of the sprite's own world size.</summary>
    public Vector2? Size { get; set; }

    /// <summary>The local-space size drawn: <see cref="Size"/> or the sprite's world size.</summary>
    public Vector2 DrawSize => Size ?? Sprite?.WorldSize ?? Vector2.Zero;
}
