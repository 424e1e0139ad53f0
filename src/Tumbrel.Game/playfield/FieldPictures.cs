namespace Tumbrel;

/// <summary>Paths of the field's pictures in the local content package (without the picture extension).</summary>
public static class FieldPictures
{
    public const string Cell = "sprite/board/cell";
    public const string CellLight = "sprite/board/light";
    public const string Box = "sprite/grid/box";
    public const string EffectLight = "sprite/grid/effect_light";
    public const string EffectFrame = "sprite/grid/effect_frame";
    public const string ToolFrame = "sprite/grid/tool_frame";
    public const string Star = "sprite/grid/star";
    public const string StarOff = "sprite/grid/star_off";
    public const string Dot = "sprite/grid/dot";
    public const string DotMark = "sprite/grid/dot_mark";
    public const string MergeFlash = "sprite/grid/merge_flash";
    public const string LineHorizontal = "sprite/grid/line_h";
    public const string LineVertical = "sprite/grid/line_v";
    public const string Sparkle = "sprite/effect/sparkle";
    public const string Break = "sprite/effect/break";
}
