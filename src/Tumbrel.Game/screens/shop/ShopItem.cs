using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// One row of the shop. A coin row sells tools for its price in coins; a real-money row (coin packs, the
/// removal of advertisements) says that it cannot be bought on the desktop, and pressing it does nothing.
/// The remove-ads row leaves the list once advertisements are removed.
/// </summary>
public sealed class ShopItem : Component
{
    public bool flag_removeads;
    public Image? Icon;
    public Text? TextCount;
    public GameObject? CostCoinRoot;
    public Text? TextCostCoin;
    public GameObject? CostRMBRoot;
    public Text? TextCostRMB;

    private StoreItem? data;
    private ShopPanel? shopPanel;
    private bool _listening;

    /// <summary>The row's item, once set up.</summary>
    public StoreItem? Item => data;

    public void InitData(StoreItem item, ShopPanel panel)
    {
        data = item;
        shopPanel = panel;
        if (TextCount is { } count)
        {
            count.Content = ScreenKit.Count(item.Nunber);
        }
        if (Icon is { } icon)
        {
            icon.Sprite = item.IconSprite;
        }
        CostCoinRoot?.SetActive(false);
        CostRMBRoot?.SetActive(false);
        flag_removeads = item.RMBItemID == StoreItem.RemoveAdsId;
        if (!_listening)
        {
            CostCoinRoot?.GetComponent<Button>()?.OnClick.AddListener(OnClickBuy);
            NotificationDelegateCenter.Instance.addEventListener(MsgEvent.MsgRemoveADS, OnRemoveAds);
            _listening = true;
        }
        Reflash();
    }

    protected override void OnEnable() => Reflash();

    protected override void OnDestroy()
    {
        if (_listening && NotificationDelegateCenter.HasInstance)
        {
            NotificationDelegateCenter.Instance.removeEventListener(MsgEvent.MsgRemoveADS, OnRemoveAds);
        }
    }

    public void Reflash()
    {
        if (data is not { } item)
        {
            return;
        }
        var visible = true;
        if (flag_removeads)
        {
            if (TextCount is { } count)
            {
                count.Content = ScreenKit.T("ui_no_ads");
            }
            visible = !DataManager.GetRemoves();
        }
        if (visible && item.costType == CostType.RMB)
        {
            CostRMBRoot?.SetActive(true);
            if (!flag_removeads && VXDebug.ShareInstance is { hideStoreRMB: true })
            {
                visible = false;
            }
        }
        if (visible && item.costType == CostType.Coin)
        {
            CostCoinRoot?.SetActive(true);
            if (TextCostCoin is { } cost)
            {
                cost.Content = item.CostValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        if (GameObject.ActiveSelf != visible)
        {
            GameObject.SetActive(visible);
            shopPanel?.LayoutRows();
        }
    }

    /// <summary>The price button of a coin row (it clicks with the button sound); real-money rows have none to press.</summary>
    public void OnClickBuy()
    {
        if (data is not { costType: CostType.Coin } item)
        {
            return;
        }
        if (DataManager.GetMoney() < item.CostValue)
        {
            shopPanel?.ScrollToBottom();
            return;
        }
        DataManager.ChangeMoney(-item.CostValue);
        DataManager.ChangeTooData(item.toolType, item.Nunber);
        UIManager.ShareInstance?.ShowGetPanel(item.IconSprite, ScreenKit.Count(item.Nunber) + "\n" + ScreenKit.ToolDes(item.toolType), false);
    }

    private void OnRemoveAds(Notification notification) => Reflash();
}
