namespace Tumbrel;

/// <summary>Paths of the field's pictures in the local content package (without the picture extension).</summary>
public static class FieldPictures
{
    /// <summary>Field art is drawn 128 px to the 0.9-unit tile.</summary>
    public const float PixelsPerUnit = 128f / 0.9f;

    public const string Cell = "sprite/board/cell";
    public const string CellLight = "sprite/board/celllight";
    public const string Box = "sprite/grid/box";
    public const string EffectLight = "sprite/fx/light";
    public const string EffectFrame = "sprite/fx/lightframe";
    public const string ToolFrame = "sprite/tools/full";
    public const string Star = "sprite/tools/star";
    public const string StarOff = "sprite/tools/star_empty";
    public const string Dot = "sprite/dot/adhesive";
    public const string DotMark = "sprite/dot/adhesive";
    public const string AdhesiveRing = "sprite/dot/adhesive_root";
    public const string MergeFlash = "sprite/fx/megre";
    public const string LineHorizontal = "sprite/link/right";
    public const string Sparkle = "sprite/fx/sparkle";
    public const string Break = "sprite/fx/break";
}
