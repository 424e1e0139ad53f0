/*
 * Checks what GameObject.Instantiate does with the references a component holds. A reference into
 * the copied tree must lead to the matching object in the copy, while one that leads outside stays
 * shared. BuildTemplate sets up a tree with both kinds in fields and lists, and the tests compare
 * template and copy by identity. Objects are created without being handed a world, so _world lives
 * for the whole test and is disposed after it.
 */
namespace Tumbrel.Engine.Tests.Scene;

public sealed class InstantiateTests : IDisposable
{
    private readonly World _world = new(1);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Keeps its reference in a private field of a base class, which the derived type cannot see
    /// itself; a copy that handled just the fields visible from Wiring would miss it.
    /// </summary>
    private class Part : Component
    {
        private Transform? _privateAnchor;
        public Transform? Anchor { get => _privateAnchor; set => _privateAnchor = value; }
    }

    /// <summary>
    /// Holds one field for each way of storing a value that the copy treats differently: lists,
    /// including readonly ones, references into and out of the tree, plain values and an array.
    /// </summary>
    private sealed class Wiring : Part
    {
        public readonly List<GameObject> Lines = new();
        public readonly List<int> Numbers = new() { 4, 5 };
        public List<Component>? Mixed;
        public Wiring? Twin;
        public SpriteRenderer? Renderer;
        public GameObject? Outside;
        public string Label = "";
        public int[] Shared = [1, 2];
    }

    /// <summary>Copies itself while it is being copied, as a component that builds a helper tree would.</summary>
    private sealed class Nesting : Component
    {
        public GameObject? Inner;
        public GameObject? InnerCopy;

        protected internal override void OnCloned(Component template)
        {
            // Inner must already be filled in on the copy when this hook runs, and the nested call
            // starts while the outer copy is still under way.
            if (Inner is not null)
            {
                InnerCopy = GameObject.Instantiate(Inner);
            }
        }
    }

    private static (GameObject Root, Wiring Wiring, GameObject Child, SpriteRenderer Renderer, GameObject Outside) BuildTemplate()
    {
        var root = GameObject.CreateTemplate("tile");
        var child = new GameObject("line", root.Transform);
        var renderer = child.AddComponent<SpriteRenderer>();
        var outside = new GameObject("outside");
        var wiring = root.AddComponent<Wiring>();
        // One item from inside the tree and one from outside, so a list has to be remapped item by
        // item and not as a whole.
        wiring.Lines.Add(child);
        wiring.Lines.Add(outside);
        // Items of different component types, one on the child and one being the holder itself, in
        // a list typed by their base class.
        wiring.Mixed = [renderer, wiring];
        wiring.Twin = wiring;
        wiring.Renderer = renderer;
        wiring.Outside = outside;
        wiring.Anchor = child.Transform;
        wiring.Label = "seven";
        return (root, wiring, child, renderer, outside);
    }

    [Fact]
    public void ReferencesIntoTheTemplateTreePointAtTheCopiesAndOthersAreShared()
    {
        var (root, wiring, _, _, outside) = BuildTemplate();

        var copy = GameObject.Instantiate(root).GetComponent<Wiring>()!;
        var copiedChild = copy.Transform.GetChild(0);

        Assert.Same(copy, copy.Twin);
        Assert.Same(copiedChild.GameObject.GetComponent<SpriteRenderer>(), copy.Renderer);
        Assert.Same(copiedChild, copy.Anchor);
        Assert.Same(outside, copy.Outside);
        Assert.Equal("seven", copy.Label);
        // An array is not duplicated as a list is: template and copy hold the same instance, so a
        // change to an element shows in both.
        Assert.Same(wiring.Shared, copy.Shared);
    }

    [Fact]
    public void ListsAreTheCopysOwnWithTheirItemsRemapped()
    {
        var (root, wiring, child, renderer, outside) = BuildTemplate();

        var copy = GameObject.Instantiate(root).GetComponent<Wiring>()!;
        var copiedChild = copy.Transform.GetChild(0).GameObject;
        // Changes the copy's list before the checks, so a list shared with the template would show
        // three numbers there as well.
        copy.Numbers.Add(6);

        Assert.NotSame(wiring.Lines, copy.Lines);
        Assert.Equal([copiedChild, outside], copy.Lines);
        Assert.Equal([child, outside], wiring.Lines);
        Assert.Equal([copiedChild.GetComponent<SpriteRenderer>()!, copy], copy.Mixed!);
        Assert.Equal([renderer, wiring], wiring.Mixed!);
        Assert.Equal([4, 5], wiring.Numbers);
        Assert.Equal([4, 5, 6], copy.Numbers);
    }

    [Fact]
    public void CopiesOfOneTemplateShareNothingOfTheTreeWithEachOther()
    {
        var (root, _, _, _, _) = BuildTemplate();

        var first = GameObject.Instantiate(root).GetComponent<Wiring>()!;
        var second = GameObject.Instantiate(root).GetComponent<Wiring>()!;

        Assert.NotSame(first.Lines, second.Lines);
        Assert.NotSame(first.Renderer, second.Renderer);
        Assert.Same(first, first.Twin);
        Assert.Same(second, second.Twin);
        // Both copies must be complete and alive together; making the second may not take anything
        // from the first.
        Assert.True(first.Renderer!.IsAlive() && second.Renderer!.IsAlive());
    }

    [Fact]
    public void ACopyMadeWhileAnotherIsBeingCopiedKeepsBothMapsApart()
    {
        var inner = GameObject.CreateTemplate("inner");
        var innerWiring = inner.AddComponent<Wiring>();
        // A self reference shows whether the nested copy used its own map: it has to lead to the
        // inner copy.
        innerWiring.Twin = innerWiring;
        var outer = GameObject.CreateTemplate("outer");
        var part = new GameObject("part", outer.Transform);
        var nesting = outer.AddComponent<Nesting>();
        nesting.Inner = inner;
        // Added after Nesting, and pointing to a child of the outer tree. If the nested copy
        // replaced or cleared the outer map, this reference would still lead to the template's
        // part.
        var wiring = outer.AddComponent<Wiring>();
        wiring.Outside = part;

        var copy = GameObject.Instantiate(outer);

        var innerCopy = copy.GetComponent<Nesting>()!.InnerCopy!.GetComponent<Wiring>()!;
        Assert.Same(innerCopy, innerCopy.Twin);
        Assert.Same(copy.Transform.GetChild(0).GameObject, copy.GetComponent<Wiring>()!.Outside);
    }

    [Fact]
    public void ACopyKeepsTheTemplatesLocalPlacementAndActiveFlags()
    {
        var root = GameObject.CreateTemplate("tile");
        root.Transform.LocalPosition = new(1, 2, 3);
        root.Transform.LocalScale = new(2, 2, 1);
        root.Transform.LocalEulerZ = 30;
        var hidden = new GameObject("hidden", root.Transform);
        hidden.SetActive(false);
        hidden.Layer = 4;
        var parent = new GameObject("parent");
        // The parent is off the origin, so local and world positions differ: the local (1, 2, 3)
        // is kept and the world position becomes (11, 2, 3).
        parent.Transform.LocalPosition = new(10, 0, 0);

        var copy = GameObject.Instantiate(root, parent.Transform);

        Assert.Equal(new(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(new(11, 2, 3), copy.Transform.Position);
        Assert.Equal(30, copy.Transform.LocalEulerZ);
        Assert.Equal(new(2, 2, 1), copy.Transform.LocalScale);
        var copiedHidden = copy.Transform.GetChild(0).GameObject;
        // The hidden child's own flag is copied, while the root of the copy is shown like any
        // other object.
        Assert.False(copiedHidden.ActiveSelf);
        Assert.Equal(4, copiedHidden.Layer);
        Assert.True(copy.ActiveInHierarchy);
    }
}
