/*
 * Shows the player's coin total as a label and keeps it current. Build lays out the pill, coin and
 * label; from Awake until OnDestroy the component listens for MsgChangeMoney. Enabling it and each
 * such message lead to Show, which reads the total afresh from DataManager.
 */
using System.Globalization;
using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>The player's coins beside the shop's coin, following every change while it is on the screen.</summary>
public sealed class CoinCounter : Component
{
    public Text? TextCoin;

    private bool _listening;

    protected override void Awake()
    {
        NotificationDelegateCenter.Instance.addEventListener(MsgEvent.MsgChangeMoney, OnMoneyChanged);
        _listening = true;
    }

    protected override void OnEnable() => Show();

    protected override void OnDestroy()
    {
        // The flag skips removal when Awake never registered, and HasInstance avoids reaching for
        // a centre that is already gone.
        if (_listening && NotificationDelegateCenter.HasInstance)
        {
            NotificationDelegateCenter.Instance.removeEventListener(MsgEvent.MsgChangeMoney, OnMoneyChanged);
        }
    }

    private void OnMoneyChanged(Notification notification) => Show();

    private void Show()
    {
        // Build adds the component before it creates the label, so a call arriving in between does
        // nothing.
        if (TextCoin is not null)
        {
            TextCoin.Content = DataManager.GetMoney().ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A counter in a soft pill centred at <paramref name="at"/>: the coin, then the count (room for 99,999,999).</summary>
    public static CoinCounter Build(Transform parent, ScreenKit kit, Vector2 at)
    {
        var root = UiKit.Rect(parent, "CoinCounter", at, new Vector2(250, 70));
        var pill = kit.Picture(root.Transform, "CoinFrame", "sprite/ui/panel_dark", Vector2.Zero, new Vector2(250, 70));
        pill.Color = Color.White.WithAlpha(0.16f);
        pill.RaycastTarget = false;
        var coin = kit.Picture(root.Transform, "Coin", "sprite/ui/coin", new Vector2(-92, 0), new Vector2(54, 54));
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        var counter = root.GameObject.AddComponent<CoinCounter>();
        // Centred at 22 and 170 wide, the label spans -63 to 107: just right of the coin's edge
        // (-92 + 27 = -65) and inside the pill's 125.
        counter.TextCoin = kit.Label(root.Transform, "TextCoin", new Vector2(22, 0), 38f, "0", 170, Color.FromHex("#FFE27A"));
        counter.TextCoin.Alignment = TextAnchor.MiddleLeft;
        return counter;
    }
}
