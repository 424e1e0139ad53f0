using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>Builds the tile template: the value picture and every part a tile can show, hidden until needed.</summary>
public static class TileTemplate
{
    /// <summary>Star marks of a tool tile: a tool is full after this many merges.</summary>
    public const int StarCount = 3;

    /// <summary>Dot marks of an adhesive tile: the strongest dot shows this many.</summary>
    public const int DotMarkCount = 3;

    private const float Tile = 0.9f;

    public static GameObject Build(Func<string, Sprite?> sprites)
    {
        var root = GameObject.CreateTemplate("grid");
        var grid = root.AddComponent<Grid>();
        var hit = root.AddComponent<BoxHitShape>();
        hit.Size = new Vector2(Tile, Tile);

        // Bars first so they draw under the tile they join.
        string[] barNames = ["LineLeft", "LineRight", "LineUp", "LineDown"];
        for (var i = 0; i < 4; i++)
        {
            // The bar's pivot is its inner end, so growing its horizontal scale reaches out to the neighbour.
            var pivot = new GameObject(barNames[i], root.Transform);
            pivot.Transform.LocalPosition = Vector3.Zero;
            pivot.Transform.LocalEulerZ = i switch { 0 => 180f, 2 => 90f, 3 => -90f, _ => 0f };
            var bar = Part(pivot, "Bar", sprites(FieldPictures.LineHorizontal), 5, new Vector2(0.3f, 0.36f));
            bar.Transform.LocalPosition = new Vector3(0.525f, 0f, 0f);
            grid.ListLine.Add(pivot);
        }

        var value = new GameObject("Value", root.Transform);
        var valueRenderer = value.AddComponent<SpriteRenderer>();
        valueRenderer.SortingOrder = 10;
        valueRenderer.Size = new Vector2(Tile, Tile);

        grid.BoxRenderer = Part(root, "Box", sprites(FieldPictures.Box), 11, new Vector2(Tile, Tile));

        var card = new GameObject("CardRoot", root.Transform);
        grid.CardRoot = card;
        grid.CardSprite = Part(card, "CardSprite", null, 11, new Vector2(Tile, Tile));

        var tool = new GameObject("ToolRoot", root.Transform);
        grid.ToolRoot = tool;
        grid.ToolSprite = Part(tool, "ToolSprite", null, 11, new Vector2(Tile, Tile));
        grid.ToolFrame = Part(tool, "ToolFrame", sprites(FieldPictures.ToolFrame), 12, new Vector2(1.02f, 1.02f));
        for (var i = 0; i < StarCount; i++)
        {
            Part(tool, "StarOff" + i, sprites(FieldPictures.StarOff), 12, new Vector2(0.22f, 0.22f))
                .Transform.LocalPosition = StarPlace(i);
            var star = Part(tool, "Star" + i, sprites(FieldPictures.Star), 13, new Vector2(0.22f, 0.22f)).GameObject;
            star.Transform.LocalPosition = StarPlace(i);
            grid.ListToolStar.Add(star);
        }

        var dot = new GameObject("DotRoot", root.Transform);
        grid.DotRoot = dot;
        grid.DotSprite = Part(dot, "DotSprite", sprites(FieldPictures.Dot), 12, new Vector2(0.3f, 0.3f));
        grid.DotSprite.Transform.LocalPosition = new Vector3(0.3f, 0.3f, 0f);
        var adhesive = new GameObject("AdhesiveRoot", dot.Transform);
        grid.AdhesiveRoot = adhesive;
        // The glue ring over the whole tile tells a dotted tile apart at a glance; the marks count its strength.
        Part(adhesive, "Ring", sprites(FieldPictures.AdhesiveRing), 12, new Vector2(Tile, Tile));
        for (var i = 0; i < DotMarkCount; i++)
        {
            var mark = Part(adhesive, "Dot" + i, sprites(FieldPictures.DotMark), 13, new Vector2(0.11f, 0.11f)).GameObject;
            mark.Transform.LocalPosition = new Vector3(-0.3f + i * 0.13f, -0.33f, 0f);
            grid.ListDotAdhesive.Add(mark);
        }

        var effect = new GameObject("EffectRoot", root.Transform);
        grid.EffectRoot = effect;
        grid.EffectRenderer = Part(effect, "EffectLight", sprites(FieldPictures.EffectLight), 14, new Vector2(Tile, Tile));
        grid.EffectFrameRenderer = Part(effect, "EffectFrame", sprites(FieldPictures.EffectFrame), 15, new Vector2(1.1f, 1.1f));

        grid.FrameLightRenderer = Part(root, "FrameLight", sprites(FieldPictures.MergeFlash), 16, new Vector2(1.1f, 1.1f));

        grid.SparkleTemplate = Sparkle(sprites);
        grid.BreakTemplate = Break(sprites);
        return root;
    }

    private static Vector3 StarPlace(int i) => new(-0.25f + i * 0.25f, -0.32f, 0f);

    private static SpriteRenderer Part(GameObject parent, string name, Sprite? sprite, int order, Vector2 size)
    {
        var go = new GameObject(name, parent.Transform);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        r.Size = size;
        return r;
    }

    private static GameObject Sparkle(Func<string, Sprite?> sprites)
    {
        var fx = GameObject.CreateTemplate("MergeSparkle");
        fx.SetActive(false);
        var particles = fx.AddComponent<ParticleEffect>();
        particles.Sprite = sprites(FieldPictures.Sparkle);
        var ps = fx.AddComponent<PSMerge>();
        ps.ListColor.AddRange(SparkleColors);
        var life = fx.AddComponent<PSAutoDesdroy>();
        life.t = 1f;
        return fx;
    }

    private static GameObject Break(Func<string, Sprite?> sprites)
    {
        var fx = GameObject.CreateTemplate("DotBreak");
        fx.SetActive(false);
        var particles = fx.AddComponent<ParticleEffect>();
        particles.Sprite = sprites(FieldPictures.Break);
        var life = fx.AddComponent<PSAutoDesdroy>();
        life.t = 0.6f;
        return fx;
    }

    // One colour per value 1..20, warm to cool, so a sparkle hints at the value it made.
    private static readonly Color[] SparkleColors =
    [
        Color.FromHex("#FFD54F"), Color.FromHex("#FFB74D"), Color.FromHex("#FF8A65"), Color.FromHex("#F06292"),
        Color.FromHex("#BA68C8"), Color.FromHex("#9575CD"), Color.FromHex("#7986CB"), Color.FromHex("#64B5F6"),
        Color.FromHex("#4FC3F7"), Color.FromHex("#4DD0E1"), Color.FromHex("#4DB6AC"), Color.FromHex("#81C784"),
        Color.FromHex("#AED581"), Color.FromHex("#DCE775"), Color.FromHex("#FFF176"), Color.FromHex("#FFCA28"),
        Color.FromHex("#FFA726"), Color.FromHex("#FF7043"), Color.FromHex("#EC407A"), Color.FromHex("#FFFFFF"),
    ];
}
