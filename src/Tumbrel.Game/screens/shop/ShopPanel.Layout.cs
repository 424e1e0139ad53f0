/*
 * Builds the shop's object tree in code and fills the fields that the rest of ShopPanel works
 * with. Build copies the scene data onto the panel, then adds the balance row and the list, for
 * which LayList makes the scroll view, a hidden row template and the coin video row. Nothing is
 * stacked here: Awake clones the template once per store item, and LayoutRows then gives the rows
 * their heights in the list and sizes the content.
 */
using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

public sealed partial class ShopPanel
{
    /// <summary>
    /// LayoutRows leaves this gap above the first row and below each one, so three rows make a
    /// content height of 14 + 3 * (124 + 14) = 428.
    /// </summary>
    private const float RowGap = 14f;
    /// <summary>
    /// The width is also that of the scrolling content; the height is read back from each row's
    /// SizeDelta when LayoutRows stacks them.
    /// </summary>
    private static readonly Vector2 RowSize = new(600, 124);
    /// <summary>
    /// Shared by the coin price, the money price and the video button. Centred at x = 180 they end
    /// at 285, inside the row's half width of 300.
    /// </summary>
    private static readonly Vector2 PriceSize = new(210, 88);

    /// <summary>
    /// The shop's card: the title, the coin balance, and a scrolling list of the scene's rows with the coin
    /// video among them. It stops the game clock, since a tool button with no stock can open it mid-game.
    /// </summary>
    public static ShopPanel Build(Transform screens, ScreenKit kit, ShopSceneData data)
    {
        var builder = UiKit.Panel<ShopPanel>(screens, "ShopPanel", kit.Style).Width(680).StopsGameClock();
        var panel = builder.Panel;
        panel.AdsPerDayCount = data.AdsPerDayCount;
        panel.AdsInterval = data.AdsInterval;
        panel.AdsRewardSprite = kit.Sprite(data.AdsRewardSprite);
        // Awake makes its rows from this list in a single pass, so the items must be in it before
        // Awake runs; one added later gets no row.
        foreach (var row in data.ListStoreItem)
        {
            panel.ListStoreItem.Add(StoreItem.From(row, kit.Sprites));
        }
        builder
            .CloseButton(onClick: p => p.OnClickClosed())
            .Title(ScreenKit.T("ui_shop"))
            .Row("Balance", 64, row =>
            {
                kit.Picture(row.Transform, "Coin", "sprite/ui/coin", new Vector2(-70, 0), new Vector2(60, 60)).PreserveAspect = true;
                // The "0" stands until OnShow calls ShowBalance, which writes the real balance.
                panel.TextCoin = kit.Label(row.Transform, "TextCoin", new Vector2(70, 0), 44, "0", 200);
                panel.TextCoin.Alignment = TextAnchor.MiddleLeft;
            })
            .Row("List", 800, row => LayList(panel, row, kit));
        builder.Build();
        return panel;
    }

    private static void LayList(ShopPanel panel, RectTransform row, ScreenKit kit)
    {
        var view = UiKit.Stretch(row.Transform, "SCroll");
        panel.SCroll = view.GameObject.AddComponent<ScrollView>();
        // A hit target over the whole list, so a drag between rows still scrolls it.
        view.GameObject.AddComponent<Image>().Color = Color.White.WithAlpha(0f);
        // The height starts at 0 because LayoutRows sets it once the rows exist.
        var content = UiKit.Rect(view.Transform, "Content", Vector2.Zero, new Vector2(RowSize.X, 0));
        // Anchors and pivot at the top centre make the content grow downwards, which LayoutRows
        // relies on when it places rows at negative y.
        content.AnchorMin = new Vector2(0.5f, 1f);
        content.AnchorMax = new Vector2(0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        panel.SCroll.Content = content;
        panel.ItemParent = content.Transform;
        panel.ItemTemplate = RowTemplate(content.Transform, kit);
        LayVideoRow(panel, content.Transform, kit);
    }

    /// <summary>
    /// Makes a row's background, anchored to the top of the content. LayoutRows sets its centre
    /// from there: the first row lands at -(14 + 124 / 2) = -76.
    /// </summary>
    private static RectTransform RowBack(Transform parent, string name, ScreenKit kit)
    {
        var rect = kit.Picture(parent, name, "sprite/ui/panel_dark", Vector2.Zero, RowSize).GetComponent<RectTransform>()!;
        rect.AnchorMin = new Vector2(0.5f, 1f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        return rect;
    }

    private static GameObject RowTemplate(Transform content, ScreenKit kit)
    {
        var rect = RowBack(content, "ShopItem", kit);
        var item = rect.GameObject.AddComponent<ShopItem>();
        item.Icon = UiKit.Picture(rect.Transform, "Icon", null, new Vector2(-228, 0), new Vector2(96, 96));
        item.Icon.PreserveAspect = true;
        item.TextCount = kit.Label(rect.Transform, "TextCount", new Vector2(-60, 0), 42, "", 220);
        item.TextCount.Alignment = TextAnchor.MiddleLeft;

        // Each row binds its own price button when it is set up: a listener here would stay the template's.
        var price = UiKit.Button(rect.Transform, "CostCoinRoot", "", new Vector2(180, 0), PriceSize, kit.Style.LookOf(ButtonKind.Main), kit.Style);
        var face = price.Face().Transform;
        kit.Picture(face, "Coin", "sprite/ui/coin", new Vector2(-58, 3), new Vector2(48, 48)).PreserveAspect = true;
        item.TextCostCoin = kit.Label(face, "TextCostCoin", new Vector2(22, 4), 38, "", 120, Color.White);
        // This must be the object that carries the Button, since Awake looks for one on
        // CostCoinRoot to choose where the keys' focus starts.
        item.CostCoinRoot = price.GameObject;

        // Has the same place and size as the coin button, but is a plain picture with no click
        // handler.
        var money = kit.Picture(rect.Transform, "CostRMBRoot", "sprite/ui/button_gray", new Vector2(180, 0), PriceSize);
        item.TextCostRMB = kit.Label(money.Transform, "TextCostRMB", new Vector2(0, 3), 23, ScreenKit.T("ui_not_on_desktop"), PriceSize.X - 20, Color.White);
        item.CostRMBRoot = money.GameObject;
        // The template sits in the content beside the real rows, so it stays inactive; Awake
        // activates each clone.
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }

    /// <summary>
    /// This row is made once and not cloned, so its button can bind to the panel directly.
    /// LayoutRows finds the row as the parent of BtnAdsReward: putting another object between the
    /// two would make it move that object instead.
    /// </summary>
    private static void LayVideoRow(ShopPanel panel, Transform content, ScreenKit kit)
    {
        var rect = RowBack(content, "AdsRewardRoot", kit);
        kit.Picture(rect.Transform, "Icon", "sprite/shop/video_coins", new Vector2(-228, 0), new Vector2(96, 96)).PreserveAspect = true;
        var count = kit.Label(rect.Transform, "TextCount", new Vector2(-60, 18), 42, ScreenKit.Count(AdsReward), 220);
        count.Alignment = TextAnchor.MiddleLeft;
        // Left empty here; RefreshVideoButton writes the number of videos left.
        panel.TextAdsLeft = kit.Label(rect.Transform, "TextAdsLeft", new Vector2(-60, -30), 24, "", 220);
        panel.TextAdsLeft.Alignment = TextAnchor.MiddleLeft;
        panel.BtnAdsReward = kit.Button(rect.Transform, "BtnAdsReward", ScreenKit.T("ui_free_coins"), new Vector2(180, 0), PriceSize, ButtonKind.Secondary, panel.OnClickAds);
        DSlotPanel.AddVideoMark(panel.BtnAdsReward, kit);
    }
}
