using System.Numerics;

namespace Tumbrel.Engine.Tests.Content;

public sealed class TemplateDocumentTests : IDisposable
{
    private readonly World _world = new(1);

    public void Dispose() => _world.Dispose();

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
    }

    private static Sprite? Resolve(string path) =>
        path == "pic" ? new Sprite("pic", new Texture("pic", 1, 1, new byte[4])) : null;

    [Fact]
    public void BuildsTemplateTreeWithValuesAndInnerReferences()
    {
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
        Assert.Equal(0.5f, h.Tint.A, 2);
        Assert.Same(template.Transform.GetChild(0).GameObject, h.Child);
        Assert.Same(h, h.Self);
        Assert.Equal("pic", h.Picture!.Name);

        var live = GameObject.Instantiate(template);
        var lh = live.GetComponent<Holder>()!;
        Assert.Same(live.Transform.GetChild(0).GameObject, lh.Child);
        Assert.False(lh.Child!.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 0), live.Transform.LocalPosition);
    }

    [Theory]
    [InlineData("""{ "components": [ { "type": "No.Such.Type" } ] }""", "unknown component type")]
    [InlineData("""{ "components": [ { "type": "Tumbrel.Engine.Tests.Content.TemplateDocumentTests+Holder", "fields": { "Nope": 1 } } ] }""", "no settable member")]
    [InlineData("""{ "components": [ { "type": "Tumbrel.Engine.Tests.Content.TemplateDocumentTests+Holder", "fields": { "Child": { "ref": "missing" } } } ] }""", "no object")]
    [InlineData("""{ "components": [ { "type": "Tumbrel.Engine.Tests.Content.TemplateDocumentTests+Holder", "fields": { "Picture": { "sprite": "gone" } } } ] }""", "not found")]
    [InlineData("""{ "name": """, "template")]
    public void BrokenDocumentIsAClearError(string json, string expected)
    {
        var e = Assert.Throws<FormatException>(() => TemplateDocument.Parse(json, "bad.prefab", Resolve));
        Assert.Contains("bad.prefab", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
