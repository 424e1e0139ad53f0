using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// One symbol of a difficulty reel or one introduced item: a special kind (all four kinds None for a
/// blank), its draw weight and its pictures. The player record stores the public fields; the pictures are
/// properties so they are never written and come back from the paths through <see cref="LoadRender"/>.
/// </summary>
public sealed class DSlotData
{
    public GridType gridType;
    public ToolType toolType;
    public CardType cardType;
    public DotType dotType;
    public int Weight;

    /// <summary>Running weight on its reel up to and including this symbol, refreshed before every draw.</summary>
    public int UpWeight;

    public string smallIconPath = "";
    public string iconPath = "";
    public string desRenderPath = "";

    /// <summary>Small icon: the reel symbol and the chosen-icon row.</summary>
    public Sprite? Renderer { get; set; }

    public Sprite? DesRenderer { get; set; }
    public Sprite? BigRender { get; set; }

    /// <summary>Large description picture; only introduced items have one.</summary>
    public Sprite? BigDes { get; set; }

    /// <summary>A reel row: kinds by name (empty is None), icon paths, weight (empty is 0), description path.</summary>
    public void InitData(List<string> row)
    {
        gridType = StringHelper.ConvertToEnum<GridType>(row[0]);
        toolType = StringHelper.ConvertToEnum<ToolType>(row[1]);
        cardType = StringHelper.ConvertToEnum<CardType>(row[2]);
        dotType = StringHelper.ConvertToEnum<DotType>(row[3]);
        smallIconPath = row[4];
        iconPath = row[5];
        Weight = StringHelper.ConvertToInt(row[7], 10, 0);
        desRenderPath = row[8];
        LoadRender();
    }

    public void LoadRender()
    {
        Renderer = LoadConfigure.LoadAssetsFromLocalAssetBundle<Sprite>(smallIconPath);
        DesRenderer = LoadConfigure.LoadAssetsFromLocalAssetBundle<Sprite>(desRenderPath);
        BigRender = LoadConfigure.LoadAssetsFromLocalAssetBundle<Sprite>(iconPath);
    }

    public bool IsNone() =>
        gridType == GridType.None && toolType == ToolType.None && cardType == CardType.None && dotType == DotType.None;

    public void Dump() => VXDetail.Write(gridType switch
    {
        GridType.Box => "Box",
        GridType.Card => "Card " + cardType,
        GridType.Tool => "Tool " + toolType,
        _ when dotType != DotType.None => "Dot " + dotType,
        _ => "None",
    });

    /// <summary>
    /// An introduction row: kinds in columns 1–4, small, large and description pictures in 5, 7 and 8, the
    /// localisation id of the description in 9. Its paths are not kept: a stored introduced item gets its
    /// pictures back only when its round is applied again.
    /// </summary>
    internal void InitIntroductionData(List<string> row)
    {
        gridType = StringHelper.ConvertToEnum<GridType>(row[1]);
        toolType = StringHelper.ConvertToEnum<ToolType>(row[2]);
        cardType = StringHelper.ConvertToEnum<CardType>(row[3]);
        dotType = StringHelper.ConvertToEnum<DotType>(row[4]);
        Renderer = LoadConfigure.LoadAssetsFromLocalAssetBundle<Sprite>(row[5]);
        // Column 6 carries no data for the game but is part of the row: a row cut short before it is an error.
        _ = row[6];
        BigRender = LoadConfigure.LoadAssetsFromLocalAssetBundle<Sprite>(row[7]);
        BigDes = LoadConfigure.LoadLocalisedOrDefault(row[9], row[8]);
    }
}
