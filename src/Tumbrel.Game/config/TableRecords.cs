using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>One level of the level mode ("Configure/Level"); levels are numbered from 0.</summary>
public sealed class LevelData
{
    public int Level;

    /// <summary>Score that wins the level.</summary>
    public int Score;

    /// <summary>Coins given for winning; a coin reward takes the place of a tool reward.</summary>
    public int RewardValue;

    public ToolType toolType;
    public int ToolCount;

    public bool HasReward() => RewardValue > 0 || ToolCount > 0;

    public void InitData(List<string> row)
    {
        Level = StringHelper.ConvertToInt(row[0], 10, 0);
        Score = StringHelper.ConvertToInt(row[1], 10, 0);
        RewardValue = StringHelper.ConvertToInt(row[2], 10, 0);
        toolType = StringHelper.ConvertToEnum<ToolType>(row[3]);
        ToolCount = StringHelper.ConvertToInt(row[4], 10, 0);
    }
}

/// <summary>One tool ("Configure/tools"): its texts, its pictures and the level that unlocks it.</summary>
public sealed class ToolConfigure
{
    public ToolType toolType;
    public string ToolName = "";

    /// <summary>Picture of the tool button and the dialogs.</summary>
    public string SpritePath = "";

    public Sprite? Render;
    public string Des = "";

    /// <summary>Shown level (counted from 1) from which the tool can be used.</summary>
    public int UnlockLevel;

    /// <summary>Picture on a tool tile.</summary>
    public string GridSpritePath = "";

    public Sprite? GridRenderer;

    public void InitData(List<string> row)
    {
        toolType = StringHelper.ConvertToEnum<ToolType>(row[0]);
        ToolName = row[1];
        SpritePath = row[2];
        Render = LoadConfigure.LoadAssetsFromLocalAssetBundle<Sprite>(SpritePath);
        Des = row[3];
        UnlockLevel = StringHelper.ConvertToInt(row[4], 10, 0);
        GridSpritePath = row[5];
        GridRenderer = LoadConfigure.LoadAssetsFromLocalAssetBundle<Sprite>(GridSpritePath);
    }
}

/// <summary>One card ("Configure/card").</summary>
public sealed class CardConfigure
{
    public CardType cardType;
    public string cardName = "";
    public string cardDes = "";
    public string SpritePath = "";
    public Sprite? Render;

    public void InitData(List<string> row)
    {
        cardType = StringHelper.ConvertToEnum<CardType>(row[0]);
        cardName = row[1];
        cardDes = row[2];
        SpritePath = row[3];
        Render = LoadConfigure.LoadAssetsFromLocalAssetBundle<Sprite>(SpritePath);
    }
}

/// <summary>How much difficulty each special kind adds to a game ("Configure/DifficultWeight").</summary>
public sealed class DifficultWeight
{
    public List<DifficultData> ListData = new();

    /// <summary>
    /// The difficulty of a set of allowed kinds: the sum of each kind's first matching weight; kinds
    /// without an entry add nothing.
    /// </summary>
    public int GetDifficult(IReadOnlyList<PObjectP> ListRange)
    {
        var sum = 0;
        foreach (var p in ListRange)
        {
            sum += GetDataWithPObjectP(p)?.Weight ?? 0;
        }
        return sum;
    }

    public DifficultData? GetDataWithPObjectP(PObjectP p) => ListData.Find(d => d.IsSameTarget(p));

    /// <summary>A data row: the weights of freeze, bomber, universal card, elimination card, adhesive dot and box.</summary>
    public void AddRow(List<string> row)
    {
        Add(row, 0, GridType.Tool, ToolType.FreezonTime, CardType.None, DotType.None);
        Add(row, 1, GridType.Tool, ToolType.Bomber, CardType.None, DotType.None);
        Add(row, 2, GridType.Card, ToolType.None, CardType.Universal, DotType.None);
        Add(row, 3, GridType.Card, ToolType.None, CardType.Elimination, DotType.None);
        Add(row, 4, GridType.None, ToolType.None, CardType.None, DotType.Adhesive);
        Add(row, 5, GridType.Box, ToolType.None, CardType.None, DotType.None);
    }

    private void Add(List<string> row, int column, GridType grid, ToolType tool, CardType card, DotType dot)
    {
        var data = new DifficultData { gridType = grid, toolType = tool, cardType = card, dotType = dot };
        ListData.Add(data);
        data.Weight = StringHelper.ConvertToInt(row[column], 10, 0);
    }
}

/// <summary>The difficulty one special kind adds.</summary>
public sealed class DifficultData
{
    public GridType gridType;
    public ToolType toolType;
    public CardType cardType;
    public DotType dotType;
    public int Weight;

    public bool IsSameTarget(PObjectP p) =>
        gridType == p.gridType && toolType == p.toolType && cardType == p.cardType && dotType == p.dotType;
}
