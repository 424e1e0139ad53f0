/*
 * Checks that a JSON document becomes a template tree with its component fields filled in, and
 * that a broken document fails with a message naming the template and the place. Two tests parse a
 * sound document, inspect the template and then a copy made by GameObject.Instantiate, because
 * references must point into the right tree. The theory sends broken documents through the same
 * Parse call. Holder offers the fields to fill, and Resolve supplies pictures by path.
 */
using System.Numerics;

namespace Tumbrel.Engine.Tests.Content;

public sealed class TemplateDocumentTests : IDisposable
{
    /// <summary>
    /// Objects are created without being handed a world, so one has to exist before a test parses
    /// anything. xUnit makes a new instance of the class for each test case, which gives each its
    /// own world and disposes it afterwards.
    /// </summary>
    private readonly World _world = new(1);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Target component whose members cover the value kinds the documents set. Its member names and
    /// types appear in the JSON and in the expected error texts, so renaming one means changing
    /// those strings too.
    /// </summary>
    public sealed class Holder : Component
    {
        public int Value;
        public float Speed;
        public string Label = "";
        public Vector3 Offset;
        public Color Tint;
        public GameObject? Child;
        public Holder? Self;
        public Sprite? Picture;
        public List<GameObject> Parts = new();
        public List<Color> Colors = new();
        /// <summary>
        /// A property rather than a field, to show that both can be set. It starts as One, not
        /// null, so a null read from JSON can be told from a value that was never written.
        /// </summary>
        public Vector2? Size { get; set; } = Vector2.One;
        public Mode Kind;
        public GameObject? Effect;
        public SpriteRenderer? Renderer;
    }

    /// <summary>
    /// Has to be public because the public Holder exposes it. The names and their order are quoted
    /// in the error expected for an unknown value.
    /// </summary>
    public enum Mode
    {
        First,
        Second,
    }

    /// <summary>
    /// Reflection joins a nested type to its outer type with a plus sign, so this is the name to
    /// write in a document. The broken documents shorten it to #H.
    /// </summary>
    private const string H = "Tumbrel.Engine.Tests.Content.TemplateDocumentTests+Holder";

    /// <summary>
    /// Knows only the path pic and returns null for others, which is how the theory provokes the
    /// picture-not-found error. The four bytes are one RGBA pixel.
    /// </summary>
    private static Sprite? Resolve(string path) =>
        path == "pic" ? new Sprite("pic", new Texture("pic", 1, 1, new byte[4])) : null;

    [Fact]
    public void BuildsTemplateTreeWithValuesAndInnerReferences()
    {
        // The root refers to a child that comes later in the text, so the reference can only be
        // filled once that child exists. An empty ref names the root itself here. The position has
        // two numbers, leaving z at 0.
        const string json = """
            { "name": "grid", "position": [1, 2],
              "components": [ { "type": "Tumbrel.Engine.Tests.Content.TemplateDocumentTests+Holder",
                "fields": { "Value": 7, "Speed": 1.5, "Label": "x", "Offset": [0, 0.5, 0], "Tint": "#FF000080",
                            "Child": { "ref": "inner" }, "Self": { "ref": "" }, "Picture": { "sprite": "pic" } } } ],
              "children": [ { "name": "inner", "active": false } ] }
            """;

        var template = TemplateDocument.Parse(json, "grid.prefab", Resolve);

        Assert.True(template.IsTemplate);
        var h = template.GetComponent<Holder>()!;
        Assert.Equal(7, h.Value);
        Assert.Equal(1.5f, h.Speed);
        Assert.Equal(new Vector3(0, 0.5f, 0), h.Offset);
        // The last hex pair is alpha: 0x80 is 128, and 128 / 255 is about 0.502, which equals 0.5
        // at two decimals.
        Assert.Equal(0.5f, h.Tint.A, 2);
        Assert.Same(template.Transform.GetChild(0).GameObject, h.Child);
        Assert.Same(h, h.Self);
        Assert.Equal("pic", h.Picture!.Name);

        var live = GameObject.Instantiate(template);
        var lh = live.GetComponent<Holder>()!;
        // The copied reference must lead to the child of the copy. Pointing at the child of the
        // template would mean that Instantiate had copied the field without remapping it.
        Assert.Same(live.Transform.GetChild(0).GameObject, lh.Child);
        Assert.False(lh.Child!.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 0), live.Transform.LocalPosition);
    }

    [Fact]
    public void ListsNullablesEnumsAndInnerTemplatesAreRead()
    {
        // Parts lists b before a, the reverse of the child order, so the check also proves that
        // the list keeps the order of the document. The path a/deep steps through a child to its
        // own child.
        const string json = """
            { "name": "grid",
              "components": [ { "type": "Tumbrel.Engine.Tests.Content.TemplateDocumentTests+Holder",
                "fields": { "Parts": [ { "ref": "b" }, { "ref": "a" }, { "ref": "a/deep" } ],
                            "Colors": [ "#FF0000", "#00FF0080" ], "Size": [0.5, 0.25], "Kind": "Second",
                            "Renderer": { "ref": "a", "component": "Tumbrel.Engine.SpriteRenderer" },
                            "Effect": { "template": { "name": "fx", "active": false,
                              "components": [ { "type": "Tumbrel.Engine.Tests.Content.TemplateDocumentTests+Holder",
                                                "fields": { "Self": { "ref": "" }, "Size": null } } ] } } } } ],
              "children": [ { "name": "a", "components": [ { "type": "Tumbrel.Engine.SpriteRenderer", "fields": { "Size": [2, 3] } } ],
                              "children": [ { "name": "deep" } ] },
                            { "name": "b" } ] }
            """;

        var template = TemplateDocument.Parse(json, "grid.prefab", Resolve);
        var h = template.GetComponent<Holder>()!;
        var a = template.Transform.GetChild(0);
        Assert.Equal(new[] { template.Transform.GetChild(1).GameObject, a.GameObject, a.GetChild(0).GameObject }, h.Parts);
        Assert.Equal(new[] { Color.FromHex("#FF0000"), Color.FromHex("#00FF0080") }, h.Colors);
        Assert.Equal(new Vector2(0.5f, 0.25f), h.Size);
        Assert.Equal(Mode.Second, h.Kind);
        // The reference names an object and a component type, and the field receives the component
        // found on that object, not the object.
        Assert.Same(a.GameObject.GetComponent<SpriteRenderer>(), h.Renderer);
        Assert.Equal(new Vector2(2, 3), h.Renderer!.Size);

        // The inner template is a tree of its own, not a child, and its references stay inside it.
        var fx = h.Effect!;
        Assert.True(fx.IsTemplate);
        Assert.Null(fx.Transform.Parent);
        Assert.False(fx.ActiveSelf);
        Assert.Same(fx.GetComponent<Holder>(), fx.GetComponent<Holder>()!.Self);
        // Size starts as One, so null here shows that the JSON null was really written.
        Assert.Null(fx.GetComponent<Holder>()!.Size);

        // Copies get their own parts and share the inner template, as effects spawned from it expect.
        var live = GameObject.Instantiate(template);
        var lh = live.GetComponent<Holder>()!;
        Assert.Same(live.Transform.GetChild(1).GameObject, lh.Parts[0]);
        // Parts[2] was a/deep, so in the copy it must be the first child of the first child.
        Assert.Same(live.Transform.GetChild(0).GetChild(0).GameObject, lh.Parts[2]);
        Assert.Same(fx, lh.Effect);
    }

    /// <summary>
    /// Each row pairs a broken document with a fragment of its message. Errors give the member,
    /// with a zero-based index inside lists, as in Colors[1] for the second entry, or the node
    /// path, as in 'a/b'. The enum row with "1" matters because Enum.Parse would accept that text
    /// as Second, while a document must use the name. Null is refused for the int Value although
    /// the nullable Size accepts it.
    /// </summary>
    [Theory]
    [InlineData("""{ "components": [ { "type": "No.Such.Type" } ] }""", "unknown component type 'No.Such.Type'")]
    [InlineData("""{ "components": [ { "fields": {} } ] }""", "\"type\"")]
    [InlineData("""{ "components": [ { "type": "#H", "fields": { "Nope": 1 } } ] }""", "Holder.Nope: Holder has no settable member 'Nope'")]
    [InlineData("""{ "components": [ { "type": "#H", "fields": { "Child": { "ref": "missing" } } } ] }""", "Holder.Child: no object 'missing'")]
    [InlineData("""{ "components": [ { "type": "#H", "fields": { "Renderer": { "ref": "" } } } ] }""", "object '' has no SpriteRenderer")]
    [InlineData("""{ "components": [ { "type": "#H", "fields": { "Renderer": { "ref": "", "component": "#H" } } } ] }""", "does not fit")]
    [InlineData("""{ "components": [ { "type": "#H", "fields": { "Value": { "ref": "" } } } ] }""", "a reference cannot fill a Int32")]
    [InlineData("""{ "components": [ { "type": "#H", "fields": { "Picture": { "sprite": "gone" } } } ] }""", "picture 'gone' not found")]
    [InlineData("""{ "components": [ { "type": "#H", "fields": { "Picture": "pic" } } ] }""", "expected a picture")]
    [InlineData("""{ "components": [ { "type": "#H", "fields": { "Value": 1.5 } } ] }""", "Holder.Value: 1.5 is not a whole number")]
    [InlineData("""{ "components": [ { "type": "#H", "fields": { "Value": "7" } } ] }""", "expected a whole number")]
    [InlineData("""{ "components": [ { "type": "#H", "fields": { "Value": null } } ] }""", "null is not a Int32")]
    [InlineData("""{ "components": [ { "type": "#H", "fields": { "Tint": "#FF00" } } ] }""", "Holder.Tint: colour '#FF00'")]
    [InlineData("""{ "components": [ { "type": "#H", "fields": { "Tint": "#GG0000" } } ] }""", "Holder.Tint")]
    [InlineData("""{ "components": [ { "type": "#H", "fields": { "Size": [1, 2, 3] } } ] }""", "Holder.Size: expected 2 numbers, got 3")]
    [InlineData("""{ "components": [ { "type": "#H", "fields": { "Kind": "Third" } } ] }""", "'Third' is not a Mode (one of First, Second)")]
    [InlineData("""{ "components": [ { "type": "#H", "fields": { "Kind": "1" } } ] }""", "'1' is not a Mode")]
    [InlineData("""{ "components": [ { "type": "#H", "fields": { "Colors": [ "#FF0000", 3 ] } } ] }""", "Holder.Colors[1]: expected a colour")]
    [InlineData("""{ "components": [ { "type": "#H", "fields": { "Parts": [ { "ref": "x" } ] } } ] }""", "Holder.Parts[0]: no object 'x'")]
    [InlineData("""{ "components": [ { "type": "#H", "fields": { "Parts": { "ref": "" } } } ] }""", "a reference cannot fill a List<GameObject>")]
    [InlineData("""{ "components": [ { "type": "#H", "fields": { "Parts": 3 } } ] }""", "Holder.Parts: expected a list [ ... ], got 3")]
    [InlineData("""{ "components": [ { "type": "#H", "fields": { "Effect": { "template": { "colour": 1 } } } } ] }""", "Holder.Effect, inner template: root: unknown key 'colour'")]
    [InlineData("""{ "components": [ { "type": "#H", "fields": { "Child": "inner" } } ] }""", "expected { \"ref\": path } or { \"template\": node }")]
    [InlineData("""{ "children": [ { "name": "a", "children": [ { "name": "b", "active": 1 } ] } ] }""", "'a/b': expected true or false")]
    [InlineData("""{ "children": [ { "name": "a", "scale": [1] } ] }""", "'a': expected 2 to 3 numbers, got 1")]
    [InlineData("""{ "children": [ { "name": 5 } ] }""", "expected a node name")]
    [InlineData("""{ "children": [ 5 ] }""", "a node must be an object")]
    [InlineData("""{ "children": { "name": "a" } }""", "root, children: expected a list of nodes")]
    [InlineData("""{ "childs": [] }""", "root: unknown key 'childs'")]
    [InlineData("""[ 1 ]""", "a node must be an object")]
    [InlineData("""{ "name": """, "not valid JSON")]
    public void BrokenDocumentIsAClearError(string json, string expected)
    {
        // Expands #H to the full type name before parsing. The colour strings in the rows do not
        // contain #H, so only type names change.
        var e = Assert.Throws<FormatException>(() => TemplateDocument.Parse(json.Replace("#H", H), "bad.prefab", Resolve));
        // The prefix is checked apart from the fragment, so each kind of error must name the
        // template.
        Assert.StartsWith("template 'bad.prefab': ", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
