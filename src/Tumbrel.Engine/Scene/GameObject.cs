namespace Tumbrel.Engine;

/// <summary>
/// A node of the scene: a name, an active flag, a <see cref="Transform"/> with ordered children, and
/// components. Destroying is deferred to the end of the frame, but a destroyed object answers
/// <see cref="IsAlive"/> false at once and leaves its parent's children immediately.
/// A template (see <see cref="CreateTemplate"/>) is a tree that is never updated; it is only cloned.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components;

    // How many canvases were ever attached here (a destroyed one still counts): most objects never had one, and
    // layout asks every ancestor for its canvas each time it walks up.
    private int _canvasesAttached;
    private bool _activeSelf = true;
    private bool _destroyed;

    // The active state in the hierarchy as last found, and the world's hierarchy version it was found at.
    private long _activeFoundAt = -1;
    private bool _activeFound;

    /// <summary>Creates a live object in the current world, under <paramref name="parent"/> or at the root.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(name, parent, parent?.GameObject.IsTemplate ?? false, World.Current, 0, 0)
    {
    }

    // The capacities are known when cloning, so a copy's lists never grow.
    private GameObject(string name, Transform? parent, bool template, World world, int componentCapacity, int childCapacity)
    {
        Name = name;
        World = world;
        IsTemplate = template;
        _components = new List<Component>(componentCapacity);
        Transform = new Transform(this, childCapacity);
        if (parent is not null)
        {
            Transform.AttachInitial(parent);
        }
        if (!template)
        {
            world.Register(this);
        }
    }

    public string Name { get; set; }

    /// <summary>Free-form layer number the renderer sorts by after the hierarchy (higher on top).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    public World World { get; }

    /// <summary>Kept when another scene is loaded (persistent singletons set it).</summary>
    public bool KeepAcrossScenes { get; set; }

    /// <summary>True for template trees: never awakened, updated or drawn, only cloned.</summary>
    public bool IsTemplate { get; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Every update, hook and hit test asks; the answer holds until something is shown, hidden, destroyed or
            // moved in this world.
            var version = World.HierarchyVersion;
            if (_activeFoundAt != version)
            {
                _activeFound = FindActiveInHierarchy();
                _activeFoundAt = version;
            }
            return _activeFound;
        }
    }

    private bool FindActiveInHierarchy()
    {
        var go = this;
        while (true)
        {
            if (go._destroyed || !go._activeSelf || go.IsTemplate)
            {
                return false;
            }
            var parent = go.Transform.Parent;
            if (parent is null)
            {
                return true;
            }
            go = parent.GameObject;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>False from the moment this object (or an ancestor) is destroyed.</summary>
    public bool IsAlive() => !_destroyed;

    /// <summary>Creates the root of a template tree; children made under it are templates too.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, true, World.Current, 0, 0);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed)
        {
            return;
        }
        var was = ActiveInHierarchy;
        _activeSelf = value;
        World.HierarchyChanged();
        OnHierarchyActiveMaybeChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        }
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (!c.Destroyed && c is T t)
            {
                return t;
            }
        }
        return null;
    }

    // Layout asks each ancestor for its canvas and rect transform several times a frame. Against the sealed
    // types the test is one type compare; the generic lookup goes through the shared generic code's cast helper.
    internal Canvas? CanvasComponent()
    {
        if (_canvasesAttached == 0)
        {
            return null;
        }
        foreach (var c in _components)
        {
            if (!c.Destroyed && c is Canvas canvas)
            {
                return canvas;
            }
        }
        return null;
    }

    internal CanvasScaler? CanvasScalerComponent()
    {
        foreach (var c in _components)
        {
            if (!c.Destroyed && c is CanvasScaler scaler)
            {
                return scaler;
            }
        }
        return null;
    }

    internal RectTransform? RectTransformComponent()
    {
        foreach (var c in _components)
        {
            if (!c.Destroyed && c is RectTransform rect)
            {
                return rect;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!includeInactive && !child.GameObject.ActiveSelf)
            {
                continue;
            }
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> list, bool includeInactive)
        {
            if (!includeInactive && !go.ActiveSelf)
            {
                return;
            }
            foreach (var c in go._components)
            {
                if (!c.Destroyed && c is T t)
                {
                    list.Add(t);
                }
            }
            for (var i = 0; i < go.Transform.ChildCount; i++)
            {
                Collect(go.Transform.GetChild(i).GameObject, list, includeInactive);
            }
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Destroys the object and its subtree at the end of the frame; it counts as gone at once.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj._destroyed)
        {
            return;
        }
        obj.Transform.DetachFromParent();
        obj.MarkDestroyed();
        obj.World.HierarchyChanged();
    }

    /// <summary>
    /// Clones <paramref name="template"/> (a template or a live object) with all its children and components
    /// under <paramref name="parent"/>, keeping the template's local position, rotation and scale. References
    /// that point into the template tree are remapped to the copies; all others are shared.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null) => CloneInto(template, parent, null, out _);

    /// <summary>Clones the template's whole object (see <see cref="Instantiate(GameObject, Transform?)"/>) and returns the copy of this component.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        CloneInto(template.GameObject, parent, template, out var copy);
        return (T)copy!;
    }

    private static GameObject CloneInto(GameObject template, Transform? parent, Component? wanted, out Component? wantedCopy)
    {
        var world = World.Current;
        var map = CloneMap.Rent();
        GameObject root;
        try
        {
            root = CloneTree(template, parent, world, map);
            wantedCopy = wanted is null ? null : (Component)map[wanted];
            var components = map.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var (src, dst) = components[i];
                ComponentCloner.Remap(dst, map);
                dst.OnCloned(src);
            }
        }
        finally
        {
            map.Return();
        }
        root.OnHierarchyActiveMaybeChanged(false);
        return root;
    }

    public override string ToString() => Name;

    internal void RefreshEnabledState(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }
        if (c.IsActiveAndEnabled)
        {
            World.Activate(c);
        }
        else
        {
            World.Deactivate(c);
        }
    }

    internal void DestroyComponent(Component c)
    {
        c.Destroyed = true;
        World.QueueDestroy(c);
    }

    /// <summary>Runs the activation or deactivation hooks of this subtree if its active-in-hierarchy state flipped.</summary>
    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive)
        {
            return;
        }
        if (now)
        {
            ActivateTree(this);
        }
        else
        {
            DeactivateTree(this);
        }
    }

    private static void ActivateTree(GameObject go)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        // Index loops: a hook may add components or children, which then get their own hooks in turn.
        for (var i = 0; i < go._components.Count; i++)
        {
            var c = go._components[i];
            if (!c.Destroyed && c.Enabled)
            {
                go.World.Activate(c);
            }
            else if (!c.Destroyed)
            {
                go.World.AwakeOnly(c);
            }
        }
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            ActivateTree(go.Transform.GetChild(i).GameObject);
        }
    }

    private static void DeactivateTree(GameObject go)
    {
        for (var i = 0; i < go._components.Count; i++)
        {
            go.World.Deactivate(go._components[i]);
        }
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            var child = go.Transform.GetChild(i).GameObject;
            if (child.ActiveSelf)
            {
                DeactivateTree(child);
            }
        }
    }

    private void MarkDestroyed()
    {
        _destroyed = true;
        foreach (var c in _components)
        {
            if (!c.Destroyed)
            {
                c.Destroyed = true;
                World.QueueDestroy(c);
            }
        }
        if (Transform.Parent is null)
        {
            // Only the top of a destroyed tree was a root (it has just been detached); its children never were.
            World.Unregister(this);
        }
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.MarkDestroyed();
        }
    }

    private Component AttachComponent(Component c)
    {
        if (_destroyed)
        {
            throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed object '{Name}'");
        }
        c.GameObject = this;
        c.Order = World.NextComponentOrder();
        _components.Add(c);
        if (c is Canvas)
        {
            _canvasesAttached++;
        }
        if (c is Canvas or CanvasScaler or RectTransform)
        {
            World.LayoutChanged();
        }
        if (ActiveInHierarchy)
        {
            if (c.Enabled)
            {
                World.Activate(c);
            }
            else
            {
                World.AwakeOnly(c);
            }
        }
        return c;
    }

    private static GameObject CloneTree(GameObject src, Transform? parent, World world, CloneMap map)
    {
        var srcTransform = src.Transform;
        var copy = new GameObject(src.Name, parent, parent?.GameObject.IsTemplate ?? false, world, src._components.Count, srcTransform.ChildCount)
        {
            Layer = src.Layer,
        };
        copy._activeSelf = src._activeSelf;
        world.HierarchyChanged();
        copy.Transform.CopyLocalFrom(srcTransform);
        map.Add(src, copy);
        map.Add(srcTransform, copy.Transform);
        foreach (var c in src._components)
        {
            if (c.Destroyed)
            {
                continue;
            }
            var cc = c.CopyForClone(copy, world.NextComponentOrder());
            copy._components.Add(cc);
            if (cc is Canvas)
            {
                copy._canvasesAttached++;
            }
            map.Add(c, cc);
            map.Components.Add((c, cc));
        }
        for (var i = 0; i < srcTransform.ChildCount; i++)
        {
            CloneTree(srcTransform.GetChild(i).GameObject, copy.Transform, world, map);
        }
        return copy;
    }
}
