using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>One tile of the tutorial's scripted field.</summary>
public sealed class GuideGrid
{
    public int value;
    public int row;
    public int col;
}

/// <summary>The tutorial: its scripted field. Its enabled state tells whether the tutorial runs.</summary>
public sealed class GuideData
{
    public List<GuideGrid> ListMap = new();
}

/// <summary>
/// The tutorial's controller. This build has the scripted field and the on/off switch; the tutorial's steps
/// (tips, finger, skip) come with its overlay, so a tutorial started now ends at once and the game goes on as
/// an endless game on the scripted field.
/// </summary>
public sealed class IGuideManager : Component
{
    public GuideData Data = new();

    /// <summary>Turns the tutorial on or off.</summary>
    public void SetWork(bool f) => Enabled = f;

    public List<GuideGrid> GetListGuideGrid() => Data.ListMap;
}
