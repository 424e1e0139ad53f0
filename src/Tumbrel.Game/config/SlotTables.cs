using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>One symbol of the reward slot machine ("Configure/SlotConfigure"), one per prize kind.</summary>
public sealed class SlotItemConfigure
{
    public ToolType toolType;
    public CardType cardType;
    public DotType dotType;
    public string smallIconPath = "";
    public Sprite? smallIcon;
    public string iconPath = "";
    public Sprite? icon;

    /// <summary>Picture of the prize's name, used when its localisation id gives no picture.</summary>
    public string namePath = "";

    /// <summary>"Configure/lan" id of the localised name picture.</summary>
    public string nameLanId = "";

    public Sprite? name;

    /// <summary>The prize screen offers one more piece of this prize for a video.</summary>
    public bool DoubleEffect;

    public void InitData(List<string> row)
    {
        toolType = StringHelper.ConvertToEnum<ToolType>(row[0]);
        cardType = StringHelper.ConvertToEnum<CardType>(row[1]);
        dotType = StringHelper.ConvertToEnum<DotType>(row[2]);
        smallIconPath = row[3];
        smallIcon = LoadConfigure.LoadAssetsFromLocalAssetBundle<Sprite>(smallIconPath);
        iconPath = row[4];
        icon = LoadConfigure.LoadAssetsFromLocalAssetBundle<Sprite>(iconPath);
        namePath = row[5];
        nameLanId = row[6];
        name = LoadConfigure.LoadLocalisedOrDefault(nameLanId, namePath);
        DoubleEffect = StringHelper.ConvertToBoolean(row[7]);
    }
}

/// <summary>The reward slot's prize weights for one maximum value ("Configure/slotProbability").</summary>
public sealed class SlotProbability
{
    public int MaxValue;

    /// <summary>Freeze, bomber, universal card, elimination card, adhesive dot, disperse — always in this order.</summary>
    public List<PSlotP> ListP = new();

    private int SumWeight;

    public void InitData(List<string> row)
    {
        MaxValue = StringHelper.ConvertToInt(row[0], 10, 0);
        Add(row, ToolType.FreezonTime, CardType.None, DotType.None, 1, -1);
        Add(row, ToolType.Bomber, CardType.None, DotType.None, 2, -1);
        Add(row, ToolType.None, CardType.Universal, DotType.None, 3, 4);
        Add(row, ToolType.None, CardType.Elimination, DotType.None, 5, 6);
        Add(row, ToolType.None, CardType.None, DotType.Adhesive, 7, 8);
        Add(row, ToolType.Disperse, CardType.None, DotType.None, 9, -1);
        SumWeight = 0;
        foreach (var p in ListP)
        {
            SumWeight += p.Weight;
            p.UpWeight = SumWeight;
        }
    }

    /// <summary>
    /// Draws a prize and how many pieces of it (1 to its <c>count</c>); the first entry with a weight whose
    /// running weight reaches the draw wins. Null with count 0 when every weight is 0.
    /// </summary>
    public PSlotP? GetP(out int count)
    {
        count = 0;
        var random = World.Current.Random;
        var r = random.Range(0, SumWeight);
        foreach (var p in ListP)
        {
            if (p.Weight != 0 && p.UpWeight >= r)
            {
                count = random.Range(1, p.count + 1);
                return p;
            }
        }
        return null;
    }

    private void Add(List<string> row, ToolType tool, CardType card, DotType dot, int weightColumn, int countColumn)
    {
        var p = new PSlotP { toolType = tool, cardType = card, dotType = dot };
        ListP.Add(p);
        p.Weight = StringHelper.ConvertToInt(row[weightColumn], 10, 0);
        if (countColumn >= 0)
        {
            p.count = StringHelper.ConvertToInt(row[countColumn], 10, 0);
        }
    }
}

/// <summary>One prize kind of the reward slot.</summary>
public sealed class PSlotP
{
    public ToolType toolType;
    public CardType cardType;
    public DotType dotType;

    /// <summary>Most pieces of this prize one spin gives.</summary>
    public int count = 1;

    public int Weight;
    public int UpWeight;
}

/// <summary>The reels of the difficulty slot ("Configure/DifficultSlotConfigure"), separated by "//" rows.</summary>
public sealed class DifficultSlotConfigure
{
    public List<DifficultSlotAxisData> ListAxis = new();

    private DifficultSlotAxisData? AxisData;

    /// <summary>A "//" row starts a new reel; any other row is a symbol of the current reel.</summary>
    public void AddRow(List<string> row)
    {
        if (row[0].Contains("//", StringComparison.Ordinal))
        {
            AxisData = new DifficultSlotAxisData();
            ListAxis.Add(AxisData);
            return;
        }
        if (AxisData is null)
        {
            AxisData = new DifficultSlotAxisData();
            ListAxis.Add(AxisData);
        }
        var data = new DSlotData();
        AxisData.ListData.Add(data);
        data.InitData(row);
    }
}

/// <summary>One reel of the difficulty slot: its symbols in order.</summary>
public sealed class DifficultSlotAxisData
{
    public List<DSlotData> ListData = new();

    public int GetDataCount() => ListData.Count;

    public DSlotData? GetAxisData(int index) => index >= 0 && index < ListData.Count ? ListData[index] : null;

    /// <summary>
    /// Draws a symbol by weight: the first whose running weight reaches the draw, whatever its own weight
    /// (so a weight-0 symbol at the front wins a draw of 0). Null with index 0 only for an empty reel.
    /// </summary>
    public DSlotData? GetAxisRandomData(out int index)
    {
        var sum = 0;
        foreach (var d in ListData)
        {
            sum += d.Weight;
            d.UpWeight = sum;
        }
        var r = World.Current.Random.Range(0, sum);
        index = ListData.FindIndex(d => d.UpWeight >= r);
        if (index < 0)
        {
            index = 0;
        }
        return ListData.Count == 0 ? null : ListData[index];
    }
}

/// <summary>The special kinds the scripted endless round brings ("Configure/introduction").</summary>
public sealed class IntroductionData
{
    /// <summary>Not filled from the table; the round is the entry's position.</summary>
    public int Round;

    public List<DSlotData> ListDifficult = new();
}
