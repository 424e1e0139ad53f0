using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>
/// Makes a world-space object hittable by the pointer: a box of <see cref="Size"/> centred at
/// <see cref="Offset"/>, both in the object's local units (so it turns and scales with it).
/// </summary>
public sealed class BoxHitShape : Component
{
    public Vector2 Size { get; set; } = Vector2.One;

    public Vector2 Offset { get; set; }

    /// <summary>True when the world point lies inside the box.</summary>
    public bool Contains(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        var d = new Vector2(local.X, local.Y) - Offset;
        return MathF.Abs(d.X) <= Size.X * 0.5f && MathF.Abs(d.Y) <= Size.Y * 0.5f;
    }
}
