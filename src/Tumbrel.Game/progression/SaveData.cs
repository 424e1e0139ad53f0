namespace Tumbrel;

/// <summary>
/// Everything the player keeps between runs. Stored as JSON under the settings key "s" with the field names
/// as keys in this order; a key missing from an older record keeps the default written here.
/// </summary>
public sealed class SaveData
{
    /// <summary>Zero-based index of the level the level mode plays next.</summary>
    public int MaxLevel;

    /// <summary>Coins, 0 … 99,999,999.</summary>
    public int Money;

    /// <summary>Tool stock, one entry per tool kind in the order the kinds were first touched.</summary>
    public List<ToolData> ListTool = new();

    public int EndlessMaxScore;
    public bool RemoveAds;
    public int Skin = 1;

    /// <summary>1 = sound and music on, 0 = all muted.</summary>
    public int Sound = 1;

    public bool ShowTools = true;
    public bool CompleteGuide;

    /// <summary>Coin videos watched in the shop on the day of <see cref="AdsTime"/>.</summary>
    public int AdsRewardCount;

    /// <summary>Unix seconds of the last coin video watched in the shop; 0 = none.</summary>
    public long AdsTime;

    /// <summary>Endless games passed; selects the scripted introductions.</summary>
    public int EndlessRound;

    /// <summary>Unix seconds of the last difficulty-slot choice; 0 = none.</summary>
    public long ChooseDifficultTime;

    /// <summary>Starting conditions of the next endless game.</summary>
    public List<DSlotData> ListDifficultChooseData = new();
}

/// <summary>How many of one tool the player owns.</summary>
public sealed class ToolData
{
    public ToolType toolType;
    public int value;

    public ToolData()
    {
    }

    public ToolData(ToolType toolType, int value)
    {
        this.toolType = toolType;
        this.value = value;
    }
}
