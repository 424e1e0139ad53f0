using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The tile's tool, card, dot and light parts. Most tiles are plain values that never show one, yet those parts are
/// most of the tile template's objects, and a tile is made for every cell of every new row. So the template keeps
/// them aside and a tile copies a part in the first time it is asked for (through the part's members), into the
/// place the template gives it among the tile's children, hidden as a tile leaves the parts it does not show. A part
/// is built before anything can see it, so a tile looks and acts as if it had come with all of them.
/// </summary>
public sealed partial class Grid
{
    private GameObject? _toolRoot;
    private SpriteRenderer? _toolSprite;
    private SpriteRenderer? _toolFrame;
    private List<GameObject>? _listToolStar = new();
    private GameObject? _cardRoot;
    private SpriteRenderer? _cardSprite;
    private GameObject? _dotRoot;
    private SpriteRenderer? _dotSprite;
    private GameObject? _adhesiveRoot;
    private List<GameObject>? _listDotAdhesive = new();
    private GameObject? _effectRoot;
    private SpriteRenderer? _effectRenderer;
    private SpriteRenderer? _effectFrameRenderer;

    // The parts the template kept aside (shared by the template and every tile made from it), and which of them this
    // tile has built; null on a template that keeps every part in the tile.
    private TileParts? _parts;
    private PartKinds _built;

    public GameObject? ToolRoot { get => Built(PartKinds.Tool)._toolRoot; set => _toolRoot = value; }
    public SpriteRenderer? ToolSprite { get => Built(PartKinds.Tool)._toolSprite; set => _toolSprite = value; }
    public SpriteRenderer? ToolFrame { get => Built(PartKinds.Tool)._toolFrame; set => _toolFrame = value; }
    public List<GameObject> ListToolStar { get => Built(PartKinds.Tool)._listToolStar ??= new(); set => _listToolStar = value; }
    public GameObject? CardRoot { get => Built(PartKinds.Card)._cardRoot; set => _cardRoot = value; }
    public SpriteRenderer? CardSprite { get => Built(PartKinds.Card)._cardSprite; set => _cardSprite = value; }
    public GameObject? DotRoot { get => Built(PartKinds.Dot)._dotRoot; set => _dotRoot = value; }
    public SpriteRenderer? DotSprite { get => Built(PartKinds.Dot)._dotSprite; set => _dotSprite = value; }
    public GameObject? AdhesiveRoot { get => Built(PartKinds.Dot)._adhesiveRoot; set => _adhesiveRoot = value; }
    public List<GameObject> ListDotAdhesive { get => Built(PartKinds.Dot)._listDotAdhesive ??= new(); set => _listDotAdhesive = value; }
    public GameObject? EffectRoot { get => Built(PartKinds.Effect)._effectRoot; set => _effectRoot = value; }
    public SpriteRenderer? EffectRenderer { get => Built(PartKinds.Effect)._effectRenderer; set => _effectRenderer = value; }
    public SpriteRenderer? EffectFrameRenderer { get => Built(PartKinds.Effect)._effectFrameRenderer; set => _effectFrameRenderer = value; }

    [Flags]
    private enum PartKinds
    {
        None = 0,
        Tool = 1,
        Card = 2,
        Dot = 4,
        Effect = 8,
    }

    /// <summary>
    /// On the loaded template: takes each part out of the tile's tree, to be copied into a tile when it is first
    /// needed. A part stays in the tree when its root is not a child of the tile, or it holds anything but pictures
    /// (a picture has no hooks and points at nothing, so one copied in later is one that came with the tile).
    /// </summary>
    internal void KeepPartsAside()
    {
        if (_parts is not null || !GameObject.IsTemplate)
        {
            return;
        }
        var parts = new TileParts(Transform);
        // Each tile takes in the copies of what the template's members point at. A part kept aside no longer hangs in
        // the template's members either, so copying a tile copies nothing of it.
        var (toolRoot, toolSprite, toolFrame, stars) = (_toolRoot, _toolSprite, _toolFrame, _listToolStar);
        if (parts.Keep(PartKinds.Tool, toolRoot, (tile, copy) =>
        {
            tile._toolRoot = copy.Of(toolRoot);
            tile._toolSprite = copy.Of(toolSprite);
            tile._toolFrame = copy.Of(toolFrame);
            tile._listToolStar = copy.Of(stars);
        }, toolSprite, toolFrame, stars))
        {
            (_toolRoot, _toolSprite, _toolFrame, _listToolStar) = (null, null, null, null);
        }
        var (cardRoot, cardSprite) = (_cardRoot, _cardSprite);
        if (parts.Keep(PartKinds.Card, cardRoot, (tile, copy) =>
        {
            tile._cardRoot = copy.Of(cardRoot);
            tile._cardSprite = copy.Of(cardSprite);
        }, cardSprite))
        {
            (_cardRoot, _cardSprite) = (null, null);
        }
        var (dotRoot, dotSprite, adhesiveRoot, dots) = (_dotRoot, _dotSprite, _adhesiveRoot, _listDotAdhesive);
        if (parts.Keep(PartKinds.Dot, dotRoot, (tile, copy) =>
        {
            tile._dotRoot = copy.Of(dotRoot);
            tile._dotSprite = copy.Of(dotSprite);
            tile._adhesiveRoot = copy.Of(adhesiveRoot);
            tile._listDotAdhesive = copy.Of(dots);
        }, dotSprite, adhesiveRoot, dots))
        {
            (_dotRoot, _dotSprite, _adhesiveRoot, _listDotAdhesive) = (null, null, null, null);
        }
        var (effectRoot, effectRenderer, effectFrame) = (_effectRoot, _effectRenderer, _effectFrameRenderer);
        if (parts.Keep(PartKinds.Effect, effectRoot, (tile, copy) =>
        {
            tile._effectRoot = copy.Of(effectRoot);
            tile._effectRenderer = copy.Of(effectRenderer);
            tile._effectFrameRenderer = copy.Of(effectFrame);
        }, effectRenderer, effectFrame))
        {
            (_effectRoot, _effectRenderer, _effectFrameRenderer) = (null, null, null);
        }
        _parts = parts.Kept == PartKinds.None ? null : parts;
    }

    /// <summary>A copy's members point at the parts it copied; those its source had not built are built on demand.</summary>
    private void TakePartsOver(Grid source)
    {
        _parts = source._parts;
        _built = source._built;
        if (_parts is null)
        {
            return;
        }
        var missing = _parts.Kept & ~_built;
        if ((missing & PartKinds.Tool) != 0)
        {
            (_toolRoot, _toolSprite, _toolFrame, _listToolStar) = (null, null, null, null);
        }
        if ((missing & PartKinds.Card) != 0)
        {
            (_cardRoot, _cardSprite) = (null, null);
        }
        if ((missing & PartKinds.Dot) != 0)
        {
            (_dotRoot, _dotSprite, _adhesiveRoot, _listDotAdhesive) = (null, null, null, null);
        }
        if ((missing & PartKinds.Effect) != 0)
        {
            (_effectRoot, _effectRenderer, _effectFrameRenderer) = (null, null, null);
        }
    }

    /// <summary>This tile, with <paramref name="kind"/> built when the template kept it aside and it is still missing.</summary>
    private Grid Built(PartKinds kind)
    {
        if (_parts is null || (_parts.Kept & kind) == 0 || (_built & kind) != 0 || GameObject.IsTemplate || !IsAlive())
        {
            return this;
        }
        _built |= kind;
        _parts.Build(kind, this);
        return this;
    }

    /// <summary>The parts a tile template keeps aside: each part's root, out of the tile's tree, and how a tile takes its copy in.</summary>
    private sealed class TileParts(Transform tile)
    {
        private readonly List<Part> _parts = new();

        // The tile's children as the template had them, the parts among them, for the place of a part in a tile.
        private readonly List<GameObject> _order = tile.Children.Select(c => c.GameObject).ToList();

        public PartKinds Kept { get; private set; }

        /// <summary>Takes the part out of the tile's tree when it can be built later; false when it stays in the tile.</summary>
        public bool Keep(PartKinds kind, GameObject? root, Action<Grid, PartCopy> takeIn, params object?[] members)
        {
            if (root is null || root.Transform.Parent != tile || !OnlyPictures(root) || !members.All(m => IsIn(m, root)))
            {
                return false;
            }
            // Hidden, as a tile leaves every part it does not show; the tile shows it when it needs it.
            root.SetActive(false);
            root.Transform.SetParent(null, worldPositionStays: false);
            _parts.Add(new Part(kind, root, takeIn));
            Kept |= kind;
            return true;
        }

        public void Build(PartKinds kind, Grid grid)
        {
            var part = _parts.Find(p => p.Kind == kind)!;
            var copy = GameObject.Instantiate(part.Root, grid.Transform);
            copy.Transform.SiblingIndex = PlaceIn(grid, part);
            part.TakeIn(grid, new PartCopy(part.Root, copy));
        }

        /// <summary>After the tile's own children that come before the part in the template, and the parts before it already built.</summary>
        private int PlaceIn(Grid grid, Part part)
        {
            var place = 0;
            foreach (var child in _order)
            {
                if (child == part.Root)
                {
                    break;
                }
                var before = _parts.Find(p => p.Root == child);
                if (before is null || (grid._built & before.Kind) != 0)
                {
                    place++;
                }
            }
            return place;
        }

        private static bool OnlyPictures(GameObject go) =>
            go.Components.All(c => c is SpriteRenderer) && go.Transform.Children.All(c => OnlyPictures(c.GameObject));

        private static bool IsIn(object? member, GameObject root) => member switch
        {
            null => true,
            GameObject go => IsUnder(go.Transform, root.Transform),
            Component c => IsUnder(c.Transform, root.Transform),
            IEnumerable<GameObject> list => list.All(go => IsUnder(go.Transform, root.Transform)),
            _ => false,
        };

        private static bool IsUnder(Transform t, Transform root)
        {
            for (var p = t; p is not null; p = p.Parent)
            {
                if (p == root)
                {
                    return true;
                }
            }
            return false;
        }

        private sealed record Part(PartKinds Kind, GameObject Root, Action<Grid, PartCopy> TakeIn);
    }

    /// <summary>A part's template and its fresh copy, walked side by side: the copy of each template object and picture.</summary>
    private readonly struct PartCopy(GameObject template, GameObject copy)
    {
        public GameObject? Of(GameObject? member) =>
            member is null ? null : Find(template.Transform, copy.Transform, member.Transform)!.GameObject;

        public SpriteRenderer? Of(SpriteRenderer? member) =>
            member is null ? null : (SpriteRenderer)Of(member.GameObject)!.Components[IndexOf(member.GameObject.Components, member)];

        public List<GameObject>? Of(List<GameObject>? members)
        {
            if (members is null)
            {
                return null;
            }
            var list = new List<GameObject>(members.Count);
            foreach (var m in members)
            {
                list.Add(Of(m)!);
            }
            return list;
        }

        private static Transform? Find(Transform t, Transform c, Transform member)
        {
            if (t == member)
            {
                return c;
            }
            for (var i = 0; i < t.ChildCount; i++)
            {
                if (Find(t.GetChild(i), c.GetChild(i), member) is { } found)
                {
                    return found;
                }
            }
            return null;
        }

        private static int IndexOf(IReadOnlyList<Component> components, Component c)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] == c)
                {
                    return i;
                }
            }
            return -1;
        }
    }
}
