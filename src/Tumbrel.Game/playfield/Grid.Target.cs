namespace Tumbrel;

public sealed partial class Grid
{
    /// <summary>Does this tile count as an instance of the spawn entry <paramref name="p"/> (for the spawn limits).</summary>
    public bool IsTargetGrid(PObjectP p) => p.gridType switch
    {
        GridType.Tool => gridType == GridType.Tool && WidgetTool?.toolType == p.toolType,
        GridType.Box => gridType == GridType.Box,
        GridType.Value => gridType == GridType.Value,
        GridType.Card => gridType == GridType.Card && WidgetCard.cardType == p.cardType,
        GridType.None => p.dotType != DotType.None && WidgetDot.dotType == p.dotType,
        _ => false,
    };
}
