using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>
/// Position, scale and z rotation of a <see cref="GameObject"/> relative to its parent, with world-space
/// conversions. Children are ordered; the order is the drawing and hit-testing order (later on top).
/// </summary>
public sealed class Transform
{
    /// <summary>Null until the first child arrives: most objects of a scene are leaves.</summary>
    private List<Transform>? _children;
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localEulerZ;
    private Matrix3x2 _worldMatrix = Matrix3x2.Identity;
    private float _worldZ;
    private bool _dirty = true;

    internal Transform(GameObject owner, int childCapacity)
    {
        GameObject = owner;
        _children = childCapacity > 0 ? new List<Transform>(childCapacity) : null;
    }

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children?.Count ?? 0;
    public IReadOnlyList<Transform> Children => _children ?? (IReadOnlyList<Transform>)[];

    public Transform GetChild(int index) =>
        _children is { } list ? list[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"'{GameObject.Name}' has no children");

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalEulerZ
    {
        get => _localEulerZ;
        set { _localEulerZ = value; MarkDirty(); }
    }

    /// <summary>Position in world space (the root's space).</summary>
    public Vector3 Position
    {
        get
        {
            var m = WorldMatrix;
            return new Vector3(m.M31, m.M32, _worldZ);
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            LocalPosition = Parent.InverseTransformPoint(value);
        }
    }

    /// <summary>Rotation about z in world space, in degrees.</summary>
    public float EulerZ
    {
        get => (Parent?.EulerZ ?? 0f) + _localEulerZ;
        set => LocalEulerZ = value - (Parent?.EulerZ ?? 0f);
    }

    /// <summary>Product of the scales up the hierarchy (rotation ignored), as a 2D game needs.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>Local-to-world affine matrix of the x and y axes.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_dirty)
            {
                var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                            * Matrix3x2.CreateRotation(_localEulerZ * MathF.PI / 180f)
                            * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
                if (Parent is null)
                {
                    _worldMatrix = local;
                    _worldZ = _localPosition.Z;
                }
                else
                {
                    _worldMatrix = local * Parent.WorldMatrix;
                    _worldZ = Parent._worldZ + _localPosition.Z;
                }
                _dirty = false;
            }
            return _worldMatrix;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector2.Transform(new Vector2(local.X, local.Y), WorldMatrix);
        return new Vector3(p.X, p.Y, _worldZ + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var m = WorldMatrix;
        if (!Matrix3x2.Invert(m, out var inv))
        {
            // A zero scale collapses the space; there is no meaningful local point, keep the origin.
            return Vector3.Zero;
        }
        var p = Vector2.Transform(new Vector2(world.X, world.Y), inv);
        return new Vector3(p.X, p.Y, world.Z - _worldZ);
    }

    /// <summary>Index among the parent's children (0 when there is no parent).</summary>
    public int SiblingIndex
    {
        get => Parent?._children!.IndexOf(this) ?? 0;
        set
        {
            if (Parent is null)
            {
                return;
            }
            var list = Parent._children!;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Moves this transform under <paramref name="parent"/> (null: the root).</summary>
    /// <param name="parent">The new parent.</param>
    /// <param name="worldPositionStays">Keep the world position, rotation and scale (true) or the local ones.</param>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant '{parent!.GameObject.Name}'");
            }
        }
        var wasActive = GameObject.ActiveInHierarchy;
        var wasRoot = Parent is null;
        var worldPos = Position;
        var worldRot = EulerZ;
        var worldScale = LossyScale;
        Parent?._children!.Remove(this);
        Parent = parent;
        parent?.AddChild(this);
        GameObject.World.LayoutChanged();
        GameObject.World.HierarchyChanged();
        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
            _localEulerZ = worldRot - (parent?.EulerZ ?? 0f);
            MarkDirty();
            Position = worldPos;
        }
        else
        {
            MarkDirty();
        }
        GameObject.World.ParentChanged(GameObject, wasRoot);
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    public Transform? Find(string name)
    {
        if (_children is null)
        {
            return null;
        }
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Depth-first search of the subtree (this one excluded) for an object of that name.</summary>
    public Transform? FindDeep(string name)
    {
        if (_children is null)
        {
            return null;
        }
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name)
            {
                return c;
            }
            var d = c.FindDeep(name);
            if (d is not null)
            {
                return d;
            }
        }
        return null;
    }

    internal void DetachFromParent()
    {
        Parent?._children!.Remove(this);
        Parent = null;
        GameObject.World.LayoutChanged();
        GameObject.World.HierarchyChanged();
    }

    /// <summary>Takes the local position, rotation and scale of a template's transform (a fresh copy has no children yet).</summary>
    internal void CopyLocalFrom(Transform template)
    {
        _localPosition = template._localPosition;
        _localEulerZ = template._localEulerZ;
        _localScale = template._localScale;
        _dirty = true;
    }

    internal void AttachInitial(Transform parent)
    {
        Parent = parent;
        parent.AddChild(this);
        GameObject.World.LayoutChanged();
        GameObject.World.HierarchyChanged();
        MarkDirty();
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    private void MarkDirty()
    {
        if (_dirty)
        {
            return;
        }
        _dirty = true;
        if (_children is null)
        {
            return;
        }
        foreach (var c in _children)
        {
            c.MarkDirty();
        }
    }

    private void AddChild(Transform child) => (_children ??= new List<Transform>()).Add(child);
}
