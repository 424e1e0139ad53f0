namespace Tumbrel;

/// <summary>The game modes' scene values, read from the "modes" object of the main scene data.</summary>
public sealed class ModesSceneData
{
    /// <summary>Stray groups are cleared at start-up, and endless starts build a fresh field.</summary>
    public bool CleanDebug = true;

    /// <summary>The largest value at the start of an endless game.</summary>
    public int EndlessStartNumber = 5;

    /// <summary>The tutorial's scripted field: one tile per entry.</summary>
    public List<GuideGrid> GuideMap = new();
}
