/*
 * Checks when component hooks run and how hiding, disabling, destroying and cloning objects affect
 * them. The test class is created anew for each test, so the world and the call list start fresh,
 * and Dispose ends the world. Add puts a Probe on an object, and the probes write "tag.Hook" into
 * the shared list, which the tests compare in order. Showing, hiding and enabling run their hooks
 * at once, while Start, Update and the hooks of a destroyed object wait for the next Tick.
 */
namespace Tumbrel.Engine.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// Made by a field initializer, so it exists before a test body creates its first object; the
    /// objects are never told which world they belong to.
    /// </summary>
    private readonly World _world = new(1);
    private readonly List<string> _calls = new();

    public void Dispose() => _world.Dispose();

    private sealed class Probe : Component
    {
        /// <summary>
        /// Null until Add fills it in. A probe put straight on a visible object would fail in
        /// Awake, so create probes through Add.
        /// </summary>
        public List<string> Calls = null!;
        public string Tag = "";
        /// <summary>
        /// Runs after the update has been recorded, so any hooks it sets off appear behind this
        /// probe's ".Update" entry.
        /// </summary>
        public Action? OnUpdate;

        protected internal override void Awake() => Calls.Add(Tag + ".Awake");
        protected internal override void OnEnable() => Calls.Add(Tag + ".OnEnable");
        protected internal override void Start() => Calls.Add(Tag + ".Start");

        protected internal override void Update()
        {
            Calls.Add(Tag + ".Update");
            OnUpdate?.Invoke();
        }

        protected internal override void OnDisable() => Calls.Add(Tag + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Tag + ".OnDestroy");
    }

    /// <summary>
    /// Owns its list from construction, so unlike Probe it can go straight onto a visible object.
    /// It records Awake only.
    /// </summary>
    private sealed class Silent : Component
    {
        public List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("Awake");
    }

    private Probe Add(GameObject go, string tag)
    {
        // Fields must be set before the hooks run, so the object is built inactive and shown afterwards.
        var wasActive = go.ActiveSelf;
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.Calls = _calls;
        p.Tag = tag;
        // For an object that was visible, Awake and OnEnable run inside this call. One that was
        // hidden stays hidden, and its probe records nothing until a test shows it. Components
        // already on the object go through the hide and show as well.
        go.SetActive(wasActive);
        return p;
    }

    [Fact]
    public void HooksRunInDocumentedOrderAcrossFrames()
    {
        var go = new GameObject("a");
        Add(go, "a");
        Assert.Equal(["a.Awake", "a.OnEnable"], _calls);

        _world.Tick(1 / 60.0);
        _world.Tick(1 / 60.0);
        // The first tick runs Start and then Update in the same frame; the second runs Update
        // alone.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update"], _calls);

        _calls.Clear();
        GameObject.Destroy(go);
        // The object counts as dead straight away, but its OnDisable and OnDestroy wait for the
        // next tick.
        Assert.False(go.IsAlive());
        Assert.Empty(_calls);
        _world.Tick(1 / 60.0);
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], _calls);
    }

    [Fact]
    public void ComponentCreatedDuringUpdateStartsAndUpdatesNextFrame()
    {
        var spawner = Add(new GameObject("spawner"), "s");
        Probe? child = null;
        spawner.OnUpdate = () =>
        {
            // The callback runs in both frames; without this check the second would create another
            // child.
            if (child is null)
            {
                child = Add(new GameObject("child"), "c");
            }
        };

        _world.Tick(1 / 60.0);
        // The child's Awake and OnEnable run inside the spawner's update, but it gets neither
        // Start nor Update in that frame.
        Assert.Equal(["s.Awake", "s.OnEnable", "s.Start", "s.Update", "c.Awake", "c.OnEnable"], _calls);
        _calls.Clear();
        _world.Tick(1 / 60.0);
        // The waiting Start runs ahead of the frame's updates, even that of the older spawner.
        // Updates then go in creation order.
        Assert.Equal(["c.Start", "s.Update", "c.Update"], _calls);
    }

    [Fact]
    public void InactiveObjectDefersAwakeUntilShownAndGetsNoUpdate()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var go = new GameObject("child", parent.Transform);
        var silent = go.AddComponent<Silent>();
        _world.Tick(1 / 60.0);
        Assert.Empty(silent.Calls);
        Assert.False(go.ActiveInHierarchy);
        // The child's own switch stays on; only the state worked out through its parents is off.
        Assert.True(go.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(["Awake"], silent.Calls);
        Assert.True(go.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("grandparent hidden", false)]
    [InlineData("moved under a hidden object", false)]
    [InlineData("grandparent destroyed", false)]
    [InlineData("moved out from under a hidden parent", true)]
    [InlineData("hidden parent shown again", true)]
    public void AnObjectsActiveStateFollowsEveryChangeAboveItAfterItWasRead(string change, bool activeAfter)
    {
        var grandparent = new GameObject("grandparent");
        var parent = new GameObject("parent", grandparent.Transform);
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var go = new GameObject("child", parent.Transform);
        var component = go.AddComponent<Silent>();
        // The expected end state also sets the start: rows that end active begin under a hidden
        // parent, so each row is a real change.
        if (activeAfter)
        {
            parent.SetActive(false);
        }
        // This read is part of the test. It gives a remembered answer the chance to go stale
        // before the change above the object.
        Assert.Equal(!activeAfter, go.ActiveInHierarchy);

        switch (change)
        {
            case "grandparent hidden": grandparent.SetActive(false); break;
            case "moved under a hidden object": go.Transform.SetParent(hidden.Transform); break;
            // No tick follows, so destroying an ancestor has to switch off what is below it at
            // once.
            case "grandparent destroyed": GameObject.Destroy(grandparent); break;
            case "moved out from under a hidden parent": go.Transform.SetParent(grandparent.Transform); break;
            default: parent.SetActive(true); break;
        }

        Assert.Equal(activeAfter, go.ActiveInHierarchy);
        Assert.Equal(activeAfter, component.IsActiveAndEnabled);
    }

    [Fact]
    public void DisabledComponentGetsNoUpdateAndTogglesEnableHooks()
    {
        var p = Add(new GameObject("a"), "a");
        _world.Tick(1 / 60.0);
        _calls.Clear();

        p.Enabled = false;
        _world.Tick(1 / 60.0);
        p.Enabled = true;
        _world.Tick(1 / 60.0);

        // The tick while disabled adds nothing. Coming back runs OnEnable but not Awake or Start
        // again.
        Assert.Equal(["a.OnDisable", "a.OnEnable", "a.Update"], _calls);
    }

    public enum Pause
    {
        DisableComponent,
        HideObject,
        HideParent,
    }

    /// <summary>Switches a probe off and on again in one of the ways a game does it.</summary>
    private static void Toggle(Probe p, Pause how, bool on)
    {
        switch (how)
        {
            case Pause.DisableComponent:
                p.Enabled = on;
                break;
            case Pause.HideObject:
                p.GameObject.SetActive(on);
                break;
            case Pause.HideParent:
                // Needs a probe whose object has a parent; the caller gives each probe a holder.
                p.Transform.Parent!.GameObject.SetActive(on);
                break;
        }
    }

    /// <summary>
    /// Zero frames switches off and on again with no tick between, while one and three let whole
    /// frames pass without the component.
    /// </summary>
    [Theory]
    [InlineData(Pause.DisableComponent, 1)]
    [InlineData(Pause.HideObject, 1)]
    [InlineData(Pause.HideParent, 1)]
    [InlineData(Pause.DisableComponent, 0)]
    [InlineData(Pause.HideObject, 0)]
    [InlineData(Pause.DisableComponent, 3)]
    public void AComponentSwitchedOffForAWhileUpdatesInItsCreationPlaceAgain(Pause how, int framesOff)
    {
        var probes = new List<Probe>();
        foreach (var tag in new[] { "a", "b", "c" })
        {
            // Each probe gets a holder of its own, so hiding a parent pauses that probe and leaves
            // the others running.
            var holder = new GameObject("holder-" + tag);
            probes.Add(Add(new GameObject(tag, holder.Transform), tag));
        }
        _world.Tick(1 / 60.0);

        Toggle(probes[0], how, false);
        Toggle(probes[1], how, false);
        for (var i = 0; i < framesOff; i++)
        {
            _world.Tick(1 / 60.0);
        }
        // Back on in the opposite order: the place is kept from creation, not from the last switch.
        Toggle(probes[1], how, true);
        Toggle(probes[0], how, true);
        // Drops the disable and enable entries, leaving only the update order to compare.
        _calls.Clear();
        _world.Tick(1 / 60.0);
        _world.Tick(1 / 60.0);

        // Two frames are compared, so the order has to be right in the first frame back and stay
        // right in the next.
        Assert.Equal(["a.Update", "b.Update", "c.Update", "a.Update", "b.Update", "c.Update"], _calls);
    }

    [Fact]
    public void UpdatesFollowCreationEvenForAComponentFirstShownAfterLaterOnes()
    {
        var early = new GameObject("early");
        early.SetActive(false);
        // Add leaves the object hidden, so this probe is created first but gets its first hook
        // only after the other two have been updating.
        var first = Add(early, "first");
        Add(new GameObject("second"), "second");
        var third = Add(new GameObject("third"), "third");
        _world.Tick(1 / 60.0);

        early.SetActive(true);
        // Takes in the first probe's Start, so the frame recorded after the clear holds updates
        // only.
        _world.Tick(1 / 60.0);
        _calls.Clear();
        _world.Tick(1 / 60.0);

        Assert.Equal(["first.Update", "second.Update", "third.Update"], _calls);
        Assert.True(first.IsActiveAndEnabled && third.IsActiveAndEnabled);
    }

    [Fact]
    public void AComponentSwitchedOffAndOnDuringAnUpdateKeepsItsPlaceWithoutASecondUpdate()
    {
        var a = Add(new GameObject("a"), "a");
        var b = Add(new GameObject("b"), "b");
        Add(new GameObject("c"), "c");
        _world.Tick(1 / 60.0);
        // By the time b runs, a has had its update for this frame. Switching a off and on must
        // neither give it a second one nor move it behind c.
        b.OnUpdate = () =>
        {
            a.Enabled = false;
            a.Enabled = true;
        };
        _calls.Clear();

        _world.Tick(1 / 60.0);
        // Without this the next frame would toggle a again and add two more entries.
        b.OnUpdate = null;
        _world.Tick(1 / 60.0);

        Assert.Equal(["a.Update", "b.Update", "a.OnDisable", "a.OnEnable", "c.Update", "a.Update", "b.Update", "c.Update"], _calls);
    }

    [Fact]
    public void HidingAParentDisablesTheSubtreeOnceAndShowingReenablesIt()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        Add(mid, "m");
        var leaf = new GameObject("leaf", mid.Transform);
        Add(leaf, "l");
        _calls.Clear();

        root.SetActive(false);
        // The repeated call must add no second round of OnDisable.
        root.SetActive(false);
        // Both ways the hooks go from the parent down to the child.
        Assert.Equal(["m.OnDisable", "l.OnDisable"], _calls);

        _calls.Clear();
        root.SetActive(true);
        Assert.Equal(["m.OnEnable", "l.OnEnable"], _calls);
    }

    [Fact]
    public void DestroyedObjectCountsAsNoneAtOnce()
    {
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        var grandchild = new GameObject("grandchild", child.Transform);
        var p = grandchild.AddComponent<Silent>();

        // No tick follows in this test, so every check below must hold before the destruction is
        // carried out.
        GameObject.Destroy(child);

        Assert.False(child.IsAlive());
        Assert.False(grandchild.IsAlive());
        Assert.False(p.IsAlive());
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.Null(root.GetComponentInChildren<Silent>());
        Assert.Null(_world.Find("grandchild"));
    }

    [Fact]
    public void InstantiateClonesTreeAndRemapsInnerReferences()
    {
        // Components on a template stay asleep and are left out of world searches, as the empty
        // FindAll and the zero awake count below show.
        var template = GameObject.CreateTemplate("tile");
        var label = new GameObject("label", template.Transform);
        label.Transform.LocalPosition = new(0.1f, 0.2f, 0);
        var holder = template.AddComponent<RefHolder>();
        holder.Label = label;
        // A live object that is not part of the template's tree, so the copy must keep pointing to
        // this same one.
        holder.Outside = new GameObject("outside");
        Assert.Empty(_world.FindAll<RefHolder>());

        var parent = new GameObject("parent");
        var copy = GameObject.Instantiate(template, parent.Transform);

        var copyHolder = copy.GetComponent<RefHolder>()!;
        Assert.NotSame(holder, copyHolder);
        // A reference to an object inside the tree is turned to its counterpart in the copy; left
        // alone, the copy would change the template's label.
        Assert.Same(copy.Transform.GetChild(0).GameObject, copyHolder.Label);
        Assert.Same(holder.Outside, copyHolder.Outside);
        // The list is copied too, so items added to one holder do not appear in the other.
        Assert.NotSame(holder.Items, copyHolder.Items);
        Assert.Equal(1, copyHolder.AwakeCount);
        Assert.Equal(0, holder.AwakeCount);
        Assert.Equal(new(0.1f, 0.2f, 0), copyHolder.Label!.Transform.LocalPosition);
        Assert.True(copy.ActiveInHierarchy);
    }

    /// <summary>
    /// Holds one field for each way of copying: a reference into the tree, one out of it, and a
    /// list.
    /// </summary>
    private sealed class RefHolder : Component
    {
        public GameObject? Label;
        public GameObject? Outside;
        public List<int> Items = new() { 1 };
        public int AwakeCount;

        protected internal override void Awake() => AwakeCount++;
    }

    private sealed class Ticker : Component
    {
        public int Updates;

        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void CopyOfALiveObjectGetsItsOwnUpdatesAndTheTypedCopyIsTheMatchingComponent()
    {
        var live = new GameObject("live");
        live.AddComponent<Silent>();
        var gone = live.AddComponent<Silent>();
        // Leaves a destroyed component ahead of the ticker, so that finding the ticker's copy by
        // position must not be thrown off by it.
        Component.Destroy(gone);
        var ticker = live.AddComponent<Ticker>();
        _world.Tick(1 / 60.0);

        // Given a component, Instantiate copies its whole object and returns the component's
        // counterpart there.
        var copy = GameObject.Instantiate(ticker);
        // Read at once, so the test holds whether or not the copy takes over the count of the
        // original.
        var copiedCount = copy.Updates;
        _world.Tick(1 / 60.0);
        _world.Tick(1 / 60.0);

        Assert.NotSame(ticker, copy);
        Assert.Same(copy.GameObject.GetComponent<Ticker>(), copy);
        // Exactly one update for each of the two ticks after the copy was made.
        Assert.Equal(copiedCount + 2, copy.Updates);
    }
}

