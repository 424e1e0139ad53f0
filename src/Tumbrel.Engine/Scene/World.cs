using System.Reflection;

namespace Tumbrel.Engine;

/// <summary>
/// One running game: the scene's objects, its clock, random source, routines, animations and pointer.
/// The host creates it, then calls <see cref="Tick"/> once per frame with the frame's real delta.
/// <para>A frame runs: clock advance, pointer events, work posted to <see cref="MainThread"/>, keys and typed text, the keys' focus,
/// pending <c>Start</c>s (drained until stable), <c>Update</c> of every active component in creation order, routines, animations, and finally the
/// destroys queued during the frame (<c>OnDisable</c> then <c>OnDestroy</c>, drained until stable).</para>
/// <para>Creation order is the order in which components joined live objects (added, or made by
/// <see cref="GameObject.Instantiate(GameObject, Transform?)"/>, parents before children); a component keeps
/// its place while it is disabled or hidden, so one enabled again updates where it did before.</para>
/// </summary>
public sealed class World : IDisposable
{
    // Which component classes override Update, found once per class by reflection.
    private readonly Dictionary<Type, bool> _overridesUpdate = new();

    private readonly List<GameObject> _roots = new();
    // Hooks as cached delegates: a method group made into a delegate allocates at every call, and every tile
    // runs these for each of its components.
    private static readonly Action<Component> AwakeHook = static c => c.Awake();
    private static readonly Action<Component> OnEnableHook = static c => c.OnEnable();
    private static readonly Action<Component> StartHook = static c => c.Start();
    private static readonly Action<Component> OnDisableHook = static c => c.OnDisable();
    private static readonly Action<Component> OnDestroyHook = static c => c.OnDestroy();

    private static readonly Comparison<Component> ByOrder = static (a, b) => a.Order.CompareTo(b.Order);

    /// <summary>Drops from an update list a component disabled since it joined; enabled again, it joins anew.</summary>
    private static readonly Predicate<Component> LeftUpdates = static c =>
    {
        if (c.EnabledCalled)
        {
            return false;
        }
        c.InUpdateList = false;
        return true;
    };

    /// <summary>Components that get <c>Update</c>, sorted by <see cref="Component.Order"/>.</summary>
    private List<Component> _updating = new();

    /// <summary>Components enabled since the last merge into <see cref="_updating"/> (joining during the update loop would shift it).</summary>
    private readonly List<Component> _joining = new();

    private List<Component> _mergeSpare = new();
    private List<Component> _pendingStart = new();
    private List<Component> _startBatch = new();
    private List<Component> _pendingDestroy = new();
    private List<Component> _destroyBatch = new();
    private long _lastOrder;
    private readonly Action _dispatchPointer;
    private readonly Action _dispatchKeys;
    private readonly Action _updateFocus;
    private readonly Action _tickRoutines;
    private readonly Action _tickTweens;
    private bool _updatingNeedsCompaction;

    public World(int seed = 0, DateTimeOffset? deviceStart = null, TimeZoneInfo? timeZone = null)
    {
        Clock = new Clock(deviceStart ?? DateTimeOffset.Now, timeZone);
        Random = new RandomSource(seed);
        LooksRandom = new RandomSource(LooksSeed(seed));
        Routines = new RoutineScheduler(Clock, this);
        Tweens = new TweenEngine(Clock);
        Pointer = new PointerRouter(this);
        Panels = new PanelStack(this);
        Keys = new KeyRouter(this);
        Focus = new KeyFocus(this);
        // Cached once: a method group converted to a delegate allocates on every frame otherwise.
        _dispatchPointer = Pointer.DispatchQueued;
        _dispatchKeys = Keys.DispatchQueued;
        _updateFocus = Focus.Update;
        _tickRoutines = Routines.Tick;
        _tickTweens = Tweens.Tick;
        Context = GameContext.Current;
        Context.World = this;
    }

    /// <summary>
    /// The world that new objects join: the last one created in the current game (<see cref="GameContext"/>) and
    /// not yet disposed.
    /// </summary>
    public static World Current => GameContext.Current.World ?? throw new InvalidOperationException("no world is running");

    public static bool HasCurrent => GameContext.Current.World is not null;

    /// <summary>The game this world belongs to: the context current when it was made, made current again by every <see cref="Tick"/>.</summary>
    public GameContext Context { get; }

    /// <summary>The camera the renderer and the pointer use (the last one awakened in this world); null when none is alive.</summary>
    internal Camera? MainCamera { get; set; }

    public Clock Clock { get; }
    public RandomSource Random { get; }

    /// <summary>
    /// Draws that only change how something looks (a light's pause, a floating picture's drift), never the game: they
    /// run on whatever screens happen to be shown, so drawing them from <see cref="Random"/> would make a game's draws
    /// depend on how long a menu was open.
    /// </summary>
    public RandomSource LooksRandom { get; }

    /// <summary>The seed <see cref="LooksRandom"/> takes beside a game seed of <paramref name="seed"/>.</summary>
    public static int LooksSeed(int seed) => unchecked(seed * 16777619 + 0x100);
    public RoutineScheduler Routines { get; }
    public TweenEngine Tweens { get; }
    public PointerRouter Pointer { get; }

    /// <summary>Keys and typed text, queued by the host and handed out after the pointer events.</summary>
    public KeyRouter Keys { get; }

    /// <summary>The keyboard's and gamepad's focus on the screen's buttons.</summary>
    public KeyFocus Focus { get; }

    /// <summary>The open panels: the modal stack that back closes from the top, and who stops the game clock.</summary>
    public PanelStack Panels { get; }

    /// <summary>Work other threads hand to this world's frame loop; drained once per <see cref="Tick"/>.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Screen facts the host keeps up to date (window size, safe area, dots per inch).</summary>
    public ScreenInfo Screen { get; } = new();

    /// <summary>Top-level objects in creation order (the renderer walks them).</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>
    /// Where an exception thrown by a hook, routine or animation callback goes. Unset, it is rethrown (tests
    /// fail loudly); the desktop host logs it and carries on with the next component.
    /// </summary>
    public Action<Exception>? OnError { get; set; }

    /// <summary>Number of components that currently get <c>Update</c>.</summary>
    public int UpdatingCount => _updating.Count + _joining.Count;

    /// <summary>Hears each frame's length and the input handed out in it (a replay recorder); null: nobody listens.</summary>
    public IInputTap? InputTap { get; set; }

    /// <summary>True while <see cref="Tick"/> runs a frame; false between frames.</summary>
    public bool InFrame { get; private set; }

    public void Tick(double realDeltaSeconds)
    {
        InFrame = true;
        try
        {
            RunFrame(realDeltaSeconds);
        }
        finally
        {
            InFrame = false;
        }
    }

    private void RunFrame(double realDeltaSeconds)
    {
        Context.MakeCurrent();
        if (InputTap is { } tap)
        {
            realDeltaSeconds = tap.Frame(realDeltaSeconds);
        }
        Clock.Advance(realDeltaSeconds);
        Guard(_dispatchPointer);
        MainThread.Drain(OnError);
        Guard(_dispatchKeys);
        Guard(_updateFocus);
        RunPendingStarts();
        MergeJoining();
        var n = _updating.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _updating[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                try
                {
                    c.Update();
                }
                catch (Exception e) when (OnError is not null)
                {
                    OnError(e);
                }
            }
        }
        Guard(_tickRoutines);
        Guard(_tickTweens);
        FlushDestroyed();
        if (_updatingNeedsCompaction)
        {
            _updating.RemoveAll(LeftUpdates);
            _updatingNeedsCompaction = false;
        }
    }

    /// <summary>Finds a live, active object by name anywhere in the scene.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (!root.ActiveInHierarchy)
            {
                continue;
            }
            if (root.Name == name)
            {
                return root;
            }
            var t = root.Transform.FindDeep(name);
            if (t is not null && t.GameObject.ActiveInHierarchy)
            {
                return t.GameObject;
            }
        }
        return null;
    }

    /// <summary>All live components of a type in the scene, active or not.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots)
        {
            list.AddRange(root.GetComponentsInChildren<T>(true));
        }
        return list;
    }

    /// <summary>Destroys every object; hooks run as for a normal destroy.</summary>
    public void Clear()
    {
        foreach (var root in _roots.ToArray())
        {
            GameObject.Destroy(root);
        }
        FlushDestroyed();
        Tweens.KillAll();
    }

    public void Dispose()
    {
        Clear();
        if (Context.World == this)
        {
            Context.World = null;
        }
    }

    internal void Register(GameObject go)
    {
        if (go.Transform.Parent is null)
        {
            _roots.Add(go);
        }
    }

    internal void Unregister(GameObject go) => _roots.Remove(go);

    internal void ParentChanged(GameObject go, bool wasRoot)
    {
        var isRoot = go.Transform.Parent is null;
        if (wasRoot == isRoot || go.IsTemplate || !go.IsAlive())
        {
            return;
        }
        if (isRoot)
        {
            _roots.Add(go);
        }
        else
        {
            _roots.Remove(go);
        }
    }

    internal void AwakeOnly(Component c)
    {
        if (c.Awoken || c.Destroyed)
        {
            return;
        }
        c.Awoken = true;
        Guard(c, AwakeHook);
    }

    internal void Activate(Component c)
    {
        AwakeOnly(c);
        if (c.EnabledCalled || !c.IsActiveAndEnabled)
        {
            return;
        }
        c.EnabledCalled = true;
        if (!c.InUpdateList && NeedsUpdate(c))
        {
            c.InUpdateList = true;
            _joining.Add(c);
        }
        if (!c.Started)
        {
            _pendingStart.Add(c);
        }
        Guard(c, OnEnableHook);
    }

    internal void Deactivate(Component c)
    {
        if (!c.EnabledCalled)
        {
            return;
        }
        c.EnabledCalled = false;
        _updatingNeedsCompaction = true;
        Routines.StopAll(c);
        Guard(c, OnDisableHook);
    }

    internal void QueueDestroy(Component c)
    {
        _pendingDestroy.Add(c);
        DestroyedCount++;
    }

    /// <summary>
    /// Goes up whenever something a control's rectangle is worked out from may have changed (anchors, pivot or size
    /// of a control, a canvas scaler's settings, a parent, a rect transform, canvas or scaler joining an object); with
    /// <see cref="DestroyedCount"/> and the screen's <see cref="ScreenInfo.Version"/> it tells when a rectangle worked
    /// out before still holds.
    /// </summary>
    internal long LayoutVersion { get; private set; }

    internal void LayoutChanged() => LayoutVersion++;

    /// <summary>
    /// Goes up whenever an object is shown or hidden, destroyed, or moves to another parent: an object's active state
    /// in the hierarchy found before still holds while it stays the same.
    /// </summary>
    internal long HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>
    /// How many components have been destroyed in this world so far (an object's destruction counts each of
    /// its components). A component's liveness only ever changes through a destruction counted here, so what
    /// was read of the liveness of many components stays true while this number stays the same.
    /// </summary>
    public long DestroyedCount { get; private set; }

    internal long NextComponentOrder() => ++_lastOrder;

    /// <summary>Puts the components enabled since the last frame's updates into their creation-order places.</summary>
    private void MergeJoining()
    {
        if (_joining.Count == 0)
        {
            return;
        }
        _joining.RemoveAll(LeftUpdates);
        _joining.Sort(ByOrder);
        if (_updating.Count == 0 || _joining.Count == 0 || _joining[0].Order > _updating[^1].Order)
        {
            // New components come after every older one: the usual case needs no merge.
            _updating.AddRange(_joining);
            _joining.Clear();
            return;
        }
        var merged = _mergeSpare;
        merged.Clear();
        int i = 0, j = 0;
        while (i < _updating.Count && j < _joining.Count)
        {
            merged.Add(_updating[i].Order < _joining[j].Order ? _updating[i++] : _joining[j++]);
        }
        for (; i < _updating.Count; i++)
        {
            merged.Add(_updating[i]);
        }
        for (; j < _joining.Count; j++)
        {
            merged.Add(_joining[j]);
        }
        _mergeSpare = _updating;
        _mergeSpare.Clear();
        _updating = merged;
        _joining.Clear();
    }

    private void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            // Starts may queue more starts: they go to the other list and are run in the next pass.
            var batch = _pendingStart;
            _pendingStart = _startBatch;
            _startBatch = batch;
            foreach (var c in batch)
            {
                if (c.Started || !c.IsActiveAndEnabled)
                {
                    continue;
                }
                c.Started = true;
                Guard(c, StartHook);
            }
            batch.Clear();
        }
        // Components deactivated before their first frame wait for their next activation.
        _pendingStart.RemoveAll(static c => c.Started);
    }

    private void FlushDestroyed()
    {
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy;
            _pendingDestroy = _destroyBatch;
            _destroyBatch = batch;
            foreach (var c in batch)
            {
                if (c.EnabledCalled)
                {
                    Deactivate(c);
                }
                Routines.StopAll(c);
                if (c.Awoken)
                {
                    Guard(c, OnDestroyHook);
                }
            }
            batch.Clear();
        }
    }

    private void Guard(Component c, Action<Component> hook)
    {
        if (OnError is null)
        {
            hook(c);
            return;
        }
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            OnError(e);
        }
    }

    /// <summary>Runs <paramref name="action"/>, handing an exception to <see cref="OnError"/> when there is one.</summary>
    internal void Guard(Action action)
    {
        if (OnError is null)
        {
            action();
            return;
        }
        try
        {
            action();
        }
        catch (Exception e)
        {
            OnError(e);
        }
    }

    private bool NeedsUpdate(Component c)
    {
        var type = c.GetType();
        if (!_overridesUpdate.TryGetValue(type, out var overrides))
        {
            var m = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            overrides = m is not null && m.DeclaringType != typeof(Component);
            _overridesUpdate[type] = overrides;
        }
        return overrides;
    }
}
