using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The shop: tools for coins, fifty coins for a video a few times a day, and the real-money rows, which the
/// desktop shows but cannot sell. A purchase the balance does not cover scrolls down to the coin video.
/// </summary>
public sealed partial class ShopPanel : Panel
{
    /// <summary>Coins a watched coin video gives.</summary>
    public const int AdsReward = 50;

    public List<StoreItem> ListStoreItem = new();
    public Transform? ItemParent;
    public GameObject? ItemTemplate;
    public Text? TextCoin;
    public ScrollView? SCroll;
    public Sprite? AdsRewardSprite;
    public Button? BtnAdsReward;

    /// <summary>Tells how many coin videos today still has.</summary>
    public Text? TextAdsLeft;

    public int AdsPerDayCount = 3;
    public int AdsInterval = 30;

    private long tagLast = -1;
    private readonly List<ShopItem> _rows = new();
    private bool _setUp;
    private Tween? _scroll;

    protected override void Awake()
    {
        if (ItemParent is not null && ItemTemplate is not null)
        {
            foreach (var item in ListStoreItem)
            {
                var row = GameObject.Instantiate(ItemTemplate, ItemParent);
                row.Transform.LocalScale = Vector3.One;
                row.SetActive(true);
                var shopItem = row.GetComponent<ShopItem>()!;
                _rows.Add(shopItem);
                shopItem.InitData(item, this);
                // The keys' focus starts on the first thing to buy, never on the close cross above the list.
                if (FocusFirst.Count == 0 && shopItem.CostCoinRoot?.GetComponent<Button>() is { } price)
                {
                    FocusFirst.Add(price);
                }
            }
        }
        NotificationDelegateCenter.Instance.addEventListener(MsgEvent.MsgChangeMoney, OnMoneyChanged);
        _setUp = true;
        LayoutRows();
    }

    protected override void OnDestroy()
    {
        if (_setUp && NotificationDelegateCenter.HasInstance)
        {
            NotificationDelegateCenter.Instance.removeEventListener(MsgEvent.MsgChangeMoney, OnMoneyChanged);
        }
    }

    protected override void OnShow()
    {
        ShowBalance();
        _scroll?.Kill();
        if (SCroll is { } scroll)
        {
            scroll.VerticalNormalizedPosition = 1f;
        }
        // While the shop is open the video button follows the clock: the wait after a press ends, a new day
        // gives new videos, a video finishes loading.
        StartRoutine(RefreshEachSecond());
    }

    /// <summary>Slides the list down to the coin video and the coin packs, faster the nearer it is.</summary>
    public void ScrollToBottom()
    {
        if (SCroll is not { } scroll)
        {
            return;
        }
        _scroll?.Kill();
        var p = scroll.VerticalNormalizedPosition;
        _scroll = scroll.ScrollTo(0f, p * 0.5f).SetEase(Ease.InOutSine).SetUpdate(true);
    }

    public void OnClickClosed() => Hide();

    /// <summary>Fifty coins for a video. The wait before the next one starts with the press, whatever the video's end.</summary>
    public void OnClickAds()
    {
        tagLast = VXHelper.GetDateTime();
        RefreshVideoButton();
        QBAdsMediation.ShareInstance?.ShowRewardVideo(isSuccess =>
        {
            if (isSuccess)
            {
                DataManager.ChangeMoney(AdsReward);
                UIManager.ShareInstance?.ShowGetPanel(AdsRewardSprite, ScreenKit.Count(AdsReward), true);
                DataManager.addAdsPerCount();
            }
            RefreshVideoButton();
        });
    }

    /// <summary>There is no store on the desktop: nothing was bought, so nothing is restored.</summary>
    public void OnClickRestore()
    {
    }

    /// <summary>Stacks the shown rows from the top of the list, the coin video before the first real-money row.</summary>
    public void LayoutRows()
    {
        if (ItemParent?.GameObject.GetComponent<RectTransform>() is not { } content)
        {
            return;
        }
        var y = -RowGap;
        var videoPlaced = false;
        void Place(GameObject row)
        {
            var rect = row.GetComponent<RectTransform>()!;
            rect.AnchoredPosition = new Vector2(0, y - rect.SizeDelta.Y / 2);
            y -= rect.SizeDelta.Y + RowGap;
        }
        var video = BtnAdsReward?.Transform.Parent?.GameObject;
        foreach (var row in _rows)
        {
            if (!videoPlaced && video is not null && row.Item is { costType: CostType.RMB })
            {
                Place(video);
                videoPlaced = true;
            }
            if (row.GameObject.ActiveSelf)
            {
                Place(row.GameObject);
            }
        }
        if (!videoPlaced && video is not null)
        {
            Place(video);
        }
        content.SizeDelta = content.SizeDelta with { Y = -y };
    }

    /// <summary>The video button is pressable while a video is ready, the wait after the last press is over and today has videos left.</summary>
    public void RefreshVideoButton()
    {
        var now = VXHelper.GetDateTime();
        var watched = DataManager.GetAdsPerCount();
        var ready = QBAdsMediation.ShareInstance?.IsRewardVideoReady() ?? false;
        var rested = tagLast <= 0 || now - tagLast >= AdsInterval;
        if (BtnAdsReward is { } button)
        {
            button.Interactable = ready && rested && watched < AdsPerDayCount;
        }
        if (TextAdsLeft is { } left)
        {
            left.Content = ScreenKit.T("ui_videos_left", Math.Max(0, AdsPerDayCount - watched));
        }
    }

    private void OnMoneyChanged(Notification notification) => ShowBalance();

    private void ShowBalance()
    {
        if (TextCoin is { } coin)
        {
            coin.Content = DataManager.GetMoney().ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        RefreshVideoButton();
    }

    private IEnumerator<object?> RefreshEachSecond()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(1f);
            RefreshVideoButton();
        }
    }
}
