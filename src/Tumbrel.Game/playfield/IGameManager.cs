using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The game controller. One instance per scene, published in <see cref="ShareInstance"/> when it is created.
/// Each concern lives in its own file next to the subsystem it belongs to.
/// </summary>
public sealed partial class IGameManager : Component
{
    /// <summary>The controller of the running scene; null before its field is built and after it has gone.</summary>
    public static IGameManager? ShareInstance
    {
        get => BootState.Current.GameManager;
        private set => BootState.Current.GameManager = value;
    }

    /// <summary>The controller, for the cells, groups and tiles that only exist under one.</summary>
    /// <exception cref="InvalidOperationException">No field has been built.</exception>
    internal static IGameManager Field => ShareInstance ?? throw new InvalidOperationException("no field: cells, groups and tiles need a game controller");

    protected override void Awake() => ShareInstance = this;

    protected override void Start() => StartUp();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ShareInstance, this))
        {
            ShareInstance = null;
        }
    }

    /// <summary>A tile or group whose scene object has been discarded counts as none.</summary>
    internal static bool Exists(Component? c) => c is not null && c.IsAlive();

    /// <summary>A tile's centre in field space. Groups and tiles are never scaled or rotated against the field.</summary>
    internal static Vector3 FieldPos(Grid grid) => grid.group is { } g && ReferenceEquals(grid.Transform.Parent, g.Transform)
        ? g.Transform.LocalPosition + grid.Transform.LocalPosition
        : Field.GroupParent.InverseTransformPoint(grid.Transform.Position);
}
