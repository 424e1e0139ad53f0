namespace Tumbrel;

/// <summary>Kind of a tile. <see cref="None"/> also marks a tile that is being removed.</summary>
public enum GridType
{
    None = 0,
    Value = 1,
    Box = 2,
    Card = 3,
    Tool = 4,
}

public enum ToolType
{
    None = 0,
    FreezonTime = 1,
    Bomber = 2,
    Disperse = 3,
}

public enum CardType
{
    None = 0,
    Universal = 1,
    Elimination = 2,
}

public enum DotType
{
    None = 0,
    Adhesive = 1,
}
