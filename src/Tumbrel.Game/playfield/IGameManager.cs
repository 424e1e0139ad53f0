using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The game controller. One instance per scene, published in <see cref="ShareInstance"/> when it is created.
/// Each concern lives in its own file next to the subsystem it belongs to.
/// </summary>
public sealed partial class IGameManager : Component
{
    public static IGameManager ShareInstance { get; private set; } = null!;

    protected override void Awake() => ShareInstance = this;

    /// <summary>Forgets the controller of an earlier game.</summary>
    internal static void ResetStatic() => ShareInstance = null!;

    protected override void Start() => StartUp();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ShareInstance, this))
        {
            ShareInstance = null!;
        }
    }

    /// <summary>A tile or group whose scene object has been discarded counts as none.</summary>
    internal static bool Exists(Component? c) => c is not null && c.IsAlive();

    /// <summary>A tile's centre in field space. Groups and tiles are never scaled or rotated against the field.</summary>
    internal static Vector3 FieldPos(Grid grid) => grid.group is { } g && ReferenceEquals(grid.Transform.Parent, g.Transform)
        ? g.Transform.LocalPosition + grid.Transform.LocalPosition
        : ShareInstance.GroupParent.InverseTransformPoint(grid.Transform.Position);
}
