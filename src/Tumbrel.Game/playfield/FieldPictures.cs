namespace Tumbrel;

/// <summary>Paths of the field cell's pictures in the local content package (without the picture extension).</summary>
public static class FieldPictures
{
    /// <summary>Field art is drawn 128 px to the 0.9-unit tile.</summary>
    public const float PixelsPerUnit = 128f / 0.9f;

    public const string Cell = "sprite/board/cell";
    public const string CellLight = "sprite/board/celllight";

    /// <summary>The glowing frame of the keys' cursor on the field: the screens' gold frame of a chosen picture.</summary>
    public const string CursorFrame = "sprite/ui/frame";
}
