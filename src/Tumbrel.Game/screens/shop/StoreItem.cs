using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>How a shop row is paid for.</summary>
public enum CostType
{
    Coin = 0,

    /// <summary>Real money through a store; the desktop has none.</summary>
    RMB = 1,
}

/// <summary>One row of the shop: what it gives, how many, and its price.</summary>
public sealed class StoreItem
{
    /// <summary>The row's id of a real-money product that removes the advertisements.</summary>
    public const string RemoveAdsId = "removeads";

    public Sprite? IconSprite;

    /// <summary>How many: tools for a coin row, coins for a coin pack.</summary>
    public int Nunber;

    public ToolType toolType;
    public CostType costType;
    public int CostValue;
    public string RMBItemID = "";

    /// <summary>A row of the scene data, with its picture loaded; kinds are read by name.</summary>
    public static StoreItem From(StoreItemRow row, Func<string, Sprite?> sprites) => new()
    {
        IconSprite = sprites(row.IconSprite),
        Nunber = row.Nunber,
        toolType = StringHelper.ConvertToEnum<ToolType>(row.toolType),
        costType = StringHelper.ConvertToEnum<CostType>(row.costType),
        CostValue = row.CostValue,
        RMBItemID = row.RMBItemID,
    };
}

/// <summary>The shop's scene values, read from the "shop" object of the main scene data.</summary>
public sealed class ShopSceneData
{
    public List<StoreItemRow> ListStoreItem = new();

    /// <summary>Coin videos a player may watch in one calendar day.</summary>
    public int AdsPerDayCount = 3;

    /// <summary>Seconds after a press of the coin-video button before it is offered again.</summary>
    public int AdsInterval = 30;

    public string AdsRewardSprite = "sprite/shop/video_coins";
}

/// <summary>A shop row as the scene data writes it: the picture by path, the kinds by name.</summary>
public sealed class StoreItemRow
{
    public string IconSprite = "";
    public int Nunber;
    public string toolType = "None";
    public string costType = "Coin";
    public int CostValue;
    public string RMBItemID = "";
}
