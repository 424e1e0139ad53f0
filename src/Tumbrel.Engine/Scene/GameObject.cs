using System.Collections;
using System.Reflection;

namespace Tumbrel.Engine;

/// <summary>
/// A node of the scene: a name, an active flag, a <see cref="Transform"/> with ordered children, and
/// components. Destroying is deferred to the end of the frame, but a destroyed object answers
/// <see cref="IsAlive"/> false at once and leaves its parent's children immediately.
/// A template (see <see cref="CreateTemplate"/>) is a tree that is never updated; it is only cloned.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _destroyed;

    /// <summary>Creates a live object in the current world, under <paramref name="parent"/> or at the root.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(name, parent, parent?.GameObject.IsTemplate ?? false, World.Current)
    {
    }

    private GameObject(string name, Transform? parent, bool template, World world)
    {
        Name = name;
        World = world;
        IsTemplate = template;
        Transform = new Transform(this);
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
            if (_destroyed || !_activeSelf || IsTemplate)
            {
                return false;
            }
            var p = Transform.Parent;
            return p is null || p.GameObject.ActiveInHierarchy;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>False from the moment this object (or an ancestor) is destroyed.</summary>
    public bool IsAlive() => !_destroyed;

    /// <summary>Creates the root of a template tree; children made under it are templates too.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, true, World.Current);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed)
        {
            return;
        }
        var was = ActiveInHierarchy;
        _activeSelf = value;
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
        foreach (var child in Transform.Children)
        {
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
            foreach (var child in go.Transform.Children)
            {
                Collect(child.GameObject, list, includeInactive);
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
        var was = obj.ActiveInHierarchy;
        obj.Transform.DetachFromParent();
        obj.MarkDestroyed(was);
    }

    /// <summary>
    /// Clones <paramref name="template"/> (a template or a live object) with all its children and components
    /// under <paramref name="parent"/>, keeping the template's local position, rotation and scale. References
    /// that point into the template tree are remapped to the copies; all others are shared.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null) =>
        CloneInto(template, parent, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));

    /// <summary>Clones the template's whole object (see <see cref="Instantiate(GameObject, Transform?)"/>) and returns the copy of this component.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        CloneInto(template.GameObject, parent, map);
        return (T)map[template];
    }

    private static GameObject CloneInto(GameObject template, Transform? parent, Dictionary<object, object> map)
    {
        var world = World.Current;
        var root = CloneTree(template, parent, world, map);
        foreach (var (from, to) in map)
        {
            if (from is Component src && to is Component dst)
            {
                CloneFields.Remap(dst, map);
                dst.OnCloned(src);
            }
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
        var wasActive = c.IsActiveAndEnabled;
        c.Destroyed = true;
        World.QueueDestroy(c, wasActive);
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

    private void MarkDestroyed(bool wasActive)
    {
        _destroyed = true;
        foreach (var c in _components)
        {
            if (!c.Destroyed)
            {
                var componentActive = wasActive && c.Enabled;
                c.Destroyed = true;
                World.QueueDestroy(c, componentActive);
            }
        }
        World.Unregister(this);
        foreach (var child in Transform.Children)
        {
            child.GameObject.MarkDestroyed(wasActive && child.GameObject.ActiveSelf);
        }
    }

    private Component AttachComponent(Component c)
    {
        if (_destroyed)
        {
            throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed object '{Name}'");
        }
        c.GameObject = this;
        _components.Add(c);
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

    private static GameObject CloneTree(GameObject src, Transform? parent, World world, Dictionary<object, object> map)
    {
        var copy = new GameObject(src.Name, parent, parent?.GameObject.IsTemplate ?? false, world)
        {
            Layer = src.Layer,
        };
        copy._activeSelf = src._activeSelf;
        copy.Transform.LocalPosition = src.Transform.LocalPosition;
        copy.Transform.LocalEulerZ = src.Transform.LocalEulerZ;
        copy.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        foreach (var c in src._components)
        {
            if (c.Destroyed)
            {
                continue;
            }
            var cc = CloneFields.ShallowCopy(c);
            cc.GameObject = copy;
            cc.Awoken = false;
            cc.Started = false;
            cc.EnabledCalled = false;
            cc.InUpdateList = false;
            copy._components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.Transform.Children)
        {
            CloneTree(child.GameObject, copy.Transform, world, map);
        }
        return copy;
    }

    /// <summary>Field copying for <see cref="Instantiate"/>, with per-type caches of the reference fields.</summary>
    private static class CloneFields
    {
        private static readonly MethodInfo MemberwiseCloneMethod =
            typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

        private static readonly Dictionary<Type, FieldInfo[]> RemapFields = new();

        public static Component ShallowCopy(Component c) => (Component)MemberwiseCloneMethod.Invoke(c, null)!;

        public static void Remap(Component target, Dictionary<object, object> map)
        {
            foreach (var f in FieldsOf(target.GetType()))
            {
                var value = f.GetValue(target);
                if (value is null)
                {
                    continue;
                }
                if (map.TryGetValue(value, out var mapped))
                {
                    f.SetValue(target, mapped);
                }
                else if (value is IList list && value.GetType().IsGenericType && !f.FieldType.IsArray)
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list)
                    {
                        copy.Add(item is not null && map.TryGetValue(item, out var m) ? m : item);
                    }
                    f.SetValue(target, copy);
                }
            }
        }

        private static FieldInfo[] FieldsOf(Type type)
        {
            if (RemapFields.TryGetValue(type, out var cached))
            {
                return cached;
            }
            var fields = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    if (typeof(Component).IsAssignableFrom(ft) || ft == typeof(GameObject) || ft == typeof(Transform) ||
                        (ft.IsGenericType && typeof(IList).IsAssignableFrom(ft)))
                    {
                        fields.Add(f);
                    }
                }
            }
            cached = fields.ToArray();
            RemapFields[type] = cached;
            return cached;
        }
    }
}
