namespace Tumbrel;

public sealed class GridWidgetTool
{
    public ToolType toolType;
}

public sealed class GridWidgetCard
{
    public CardType cardType;
}

public sealed class GridWidgetDot
{
    public DotType dotType;

    /// <summary>How many neighbouring groups the dot may glue, and how many merges it survives.</summary>
    public int dotValue;
}
