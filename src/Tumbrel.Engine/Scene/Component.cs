namespace Tumbrel.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>.
/// <para>Execution order, which the tests pin down:</para>
/// <list type="number">
/// <item><c>Awake</c> once, when the component is added to an object that is active in the hierarchy, or
/// else when its object first becomes active. Components of a cloned tree are all awakened after the whole
/// tree exists, parents before children.</item>
/// <item><c>OnEnable</c> right after <c>Awake</c>, and again whenever the component is enabled or its object
/// becomes active in the hierarchy.</item>
/// <item><c>Start</c> once, at the beginning of the first frame in which the component is active and enabled,
/// before any <c>Update</c> of that frame. A component created during a frame's updates or callbacks gets its
/// <c>Start</c> and first <c>Update</c> in the next frame; creations inside <c>Start</c> are started in the
/// same pass (the pass is drained until stable).</item>
/// <item><c>Update</c> every frame while active and enabled, in creation order: the order in which components
/// were added to live objects or made by <see cref="GameObject.Instantiate(GameObject, Transform?)"/> (a copy's
/// components in tree order, parents first). A component that is disabled or hidden for a while keeps its place
/// and updates there again once it is back.</item>
/// <item><c>OnDisable</c> whenever the component is disabled, its object leaves the active hierarchy, or it is
/// destroyed while active and enabled.</item>
/// <item><c>OnDestroy</c> once, at the end of the frame in which <see cref="Destroy"/> was called (if it was
/// awakened). From the <see cref="Destroy"/> call on <see cref="IsAlive"/> is false.</item>
/// </list>
/// Routines started by a component stop when it is destroyed or its object becomes inactive.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }
    internal bool Destroyed { get; set; }
    internal bool InUpdateList { get; set; }

    /// <summary>When the component joined a live object, counted by its world; updates run in this order.</summary>
    internal long Order { get; set; }

    /// <summary>Whether <c>Update</c> runs; toggling it runs <c>OnEnable</c> / <c>OnDisable</c>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            GameObject.RefreshEnabledState(this);
        }
    }

    public bool IsActiveAndEnabled => !Destroyed && _enabled && GameObject.ActiveInHierarchy;

    /// <summary>False from the moment this component or its object is destroyed: a dead component counts as none.</summary>
    public bool IsAlive() => !Destroyed && GameObject.IsAlive();

    public string Name => GameObject.Name;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Starts an iterator routine owned by this component.</summary>
    public Routine StartRoutine(IEnumerator<object?> body) => GameObject.World.Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => GameObject.World.Routines.StopAll(this);

    /// <summary>Destroys this component at the end of the frame; it is gone from now on.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.Destroyed)
        {
            return;
        }
        component.GameObject.DestroyComponent(component);
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Called on a fresh copy made by <see cref="GameObject.Instantiate"/> before its hooks run. The copy
    /// starts as a field-by-field copy with references into the template tree remapped; override to copy
    /// owned mutable state (lists the clone must not share).
    /// </summary>
    protected internal virtual void OnCloned(Component template) { }

    /// <summary>A field-by-field copy for <paramref name="owner"/>, with none of this component's lifecycle state.</summary>
    internal Component CopyForClone(GameObject owner, long order)
    {
        var copy = (Component)MemberwiseClone();
        copy.GameObject = owner;
        copy.Order = order;
        copy.Awoken = false;
        copy.Started = false;
        copy.EnabledCalled = false;
        copy.InUpdateList = false;
        return copy;
    }
}
