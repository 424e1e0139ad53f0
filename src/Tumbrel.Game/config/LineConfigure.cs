using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>One row of the spawn table "Configure/Line", keyed by the game's maximum value and difficulty.</summary>
public sealed class LineConfigure
{
    public int MaxValue;
    public int Difficult;

    /// <summary>Seconds between two rising rows.</summary>
    public float Duration;

    public int Min2;
    public int Max2;
    public int Min3;
    public int Max3;
    public int Min4;
    public int Max4;

    /// <summary>Weights and limits of the special tiles a new row may hold.</summary>
    public ObjectProbability MObjectProbability = new();

    public void InitData(List<string> row)
    {
        MaxValue = StringHelper.ConvertToInt(row[0], 10, 0);
        Difficult = StringHelper.ConvertToInt(row[1], 10, 0);
        Duration = StringHelper.ConvertToFloat(row[2]);
        Min2 = StringHelper.ConvertToInt(row[3], 10, 0);
        Max2 = StringHelper.ConvertToInt(row[4], 10, 0);
        Min3 = StringHelper.ConvertToInt(row[5], 10, 0);
        Max3 = StringHelper.ConvertToInt(row[6], 10, 0);
        Min4 = StringHelper.ConvertToInt(row[7], 10, 0);
        Max4 = StringHelper.ConvertToInt(row[8], 10, 0);
        MObjectProbability.InitData(row);
    }

    /// <summary>
    /// How many joins of four, three and two tiles the next row gets, in that order. Fours and threes are
    /// drawn inclusively and exclude each other; twos are drawn with <c>Max2</c> excluded.
    /// </summary>
    public List<LineSet> GetLineSets()
    {
        var random = World.Current.Random;
        var fours = Max4 >= 1 ? random.Range(Min4, Max4 + 1) : 0;
        var threes = fours == 0 && Max3 >= 1 ? random.Range(Min3, Max3 + 1) : 0;
        var twos = random.Range(Min2, Max2);
        return
        [
            new LineSet { Number = 4, Count = fours },
            new LineSet { Number = 3, Count = threes },
            new LineSet { Number = 2, Count = twos },
        ];
    }
}

/// <summary>A kind of join in a new row: <see cref="Count"/> joins of <see cref="Number"/> tiles.</summary>
public sealed class LineSet
{
    public int Number;
    public int Count;
}

/// <summary>The special-tile weights of one spawn row: value tiles first, then the six special kinds.</summary>
public sealed class ObjectProbability
{
    private const int ValueMaxCount = 10000;

    public List<PObjectP> ListP = new();

    private int SumWeight;

    public void InitData(List<string> row)
    {
        Add(row, GridType.Value, ToolType.None, CardType.None, DotType.None, 9, -1);
        Add(row, GridType.Box, ToolType.None, CardType.None, DotType.None, 10, 11);
        Add(row, GridType.Tool, ToolType.FreezonTime, CardType.None, DotType.None, 12, 13);
        Add(row, GridType.Tool, ToolType.Bomber, CardType.None, DotType.None, 14, 15);
        Add(row, GridType.Card, ToolType.None, CardType.Universal, DotType.None, 16, 17);
        Add(row, GridType.Card, ToolType.None, CardType.Elimination, DotType.None, 18, 19);
        var dot = Add(row, GridType.None, ToolType.None, CardType.None, DotType.Adhesive, 20, 21);
        dot.DotDifficult = StringHelper.ConvertToInt(row[22], 10, 0);
        SumWeight = 0;
        foreach (var p in ListP)
        {
            SumWeight += p.Weight;
            p.UpWeight = SumWeight;
        }
    }

    /// <summary>Draws a kind among value tiles and the special kinds allowed in this game.</summary>
    public PObjectP? GetPWithList(IReadOnlyList<PObjectP> ListRange)
    {
        SumWeight = 0;
        foreach (var p in ListP)
        {
            var takesPart = p.gridType == GridType.Value;
            for (var i = 0; !takesPart && i < ListRange.Count; i++)
            {
                takesPart = ListRange[i].IsSameTarget(p);
            }
            if (takesPart)
            {
                SumWeight += p.Weight;
                p.UpWeight = SumWeight;
            }
            else
            {
                p.UpWeight = 0;
            }
        }
        return GetP();
    }

    /// <summary>
    /// The weighted draw: the first entry whose running weight is at least the draw. A draw equal to an
    /// entry's bound selects it, so the first entry wins one draw more than its weight.
    /// </summary>
    public PObjectP? GetP()
    {
        var r = World.Current.Random.Range(0, SumWeight);
        foreach (var p in ListP)
        {
            if (p.Weight != 0 && p.UpWeight != 0 && p.UpWeight >= r)
            {
                return p;
            }
        }
        return null;
    }

    private PObjectP Add(List<string> row, GridType grid, ToolType tool, CardType card, DotType dot, int weightColumn, int maxCountColumn)
    {
        var p = new PObjectP { gridType = grid, toolType = tool, cardType = card, dotType = dot };
        ListP.Add(p);
        p.Weight = StringHelper.ConvertToInt(row[weightColumn], 10, 0);
        p.MaxCount = maxCountColumn < 0 ? ValueMaxCount : StringHelper.ConvertToInt(row[maxCountColumn], 10, 0);
        return p;
    }
}

/// <summary>One spawnable kind with its weight and its limit on the field.</summary>
public sealed class PObjectP
{
    public GridType gridType;
    public ToolType toolType;
    public CardType cardType;
    public DotType dotType;
    public int Weight;

    /// <summary>Running weight up to and including this entry, for the draw.</summary>
    public int UpWeight;

    /// <summary>Most tiles of this kind allowed on the field at once.</summary>
    public int MaxCount;

    /// <summary>Strength of a newly spawned adhesive dot.</summary>
    public int DotDifficult;

    public bool IsSameTarget(PObjectP other) =>
        gridType == other.gridType && toolType == other.toolType && cardType == other.cardType && dotType == other.dotType;

    public bool IsNone() =>
        gridType == GridType.None && toolType == ToolType.None && cardType == CardType.None && dotType == DotType.None;

    /// <summary>Takes the kind of a difficulty-slot result.</summary>
    public void InitWith(DSlotData slotData)
    {
        gridType = slotData.gridType;
        toolType = slotData.toolType;
        cardType = slotData.cardType;
        dotType = slotData.dotType;
    }

    public void Dump() => VXDetail.Write(gridType == GridType.Value ? "Value :" + Weight : " " + SubTypeName() + " " + Weight);

    private string SubTypeName() => gridType switch
    {
        GridType.Tool => toolType.ToString(),
        GridType.Card => cardType.ToString(),
        GridType.Box => gridType.ToString(),
        _ => dotType.ToString(),
    };
}
