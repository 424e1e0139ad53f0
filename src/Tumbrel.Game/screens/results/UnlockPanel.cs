using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>One card of the unlock screen: a piece the coming round brings and what it does.</summary>
public sealed class UnlockItem : Component
{
    public Image? BigIcon;
    public Image? BigDes;

    private DSlotData? data;

    public void InitUnlockItem(DSlotData d)
    {
        data = d;
        if (BigIcon is { } icon)
        {
            icon.Sprite = d.BigRender;
        }
        if (BigDes is { } des)
        {
            des.Sprite = data.BigDes;
        }
    }
}

/// <summary>
/// Between the scripted introduction rounds of the endless mode, opened by the endless result's next-round
/// button: the pieces the next round brings in, one card each; play starts that round, back returns to the result.
/// </summary>
public sealed class UnlockPanel : Panel
{
    private static readonly Vector2 CardSize = new(290, 230);

    public List<UnlockItem> ListItem = new();

    protected override void OnShow()
    {
        if (LoadConfigure.GetIntroduction(DataManager.GetEndlessRound()) is not { } introduction)
        {
            return;
        }
        VXAudio.Instance?.Play("slotget", false, 1f, 1f);
        var next = 0;
        foreach (var entry in introduction.ListDifficult)
        {
            if (entry.IsNone() || next >= ListItem.Count)
            {
                continue;
            }
            var card = ListItem[next++];
            card.InitUnlockItem(entry);
            card.GameObject.SetActive(true);
            var t = card.Transform;
            t.LocalScale = new Vector3(0f, 0f, 1f);
            t.ScaleTo(1f, 0.25f).SetUpdate(true);
        }
        for (var i = next; i < ListItem.Count; i++)
        {
            ListItem[i].GameObject.SetActive(false);
        }
        PlaceCards(next);
    }

    /// <summary>The shown cards in rows of two, each row centred, the rows centred in the grid.</summary>
    private void PlaceCards(int count)
    {
        var rows = (count + 1) / 2;
        for (var i = 0; i < count; i++)
        {
            var row = i / 2;
            var inRow = Math.Min(2, count - row * 2);
            var x = (i % 2 - (inRow - 1) / 2f) * (CardSize.X + 14);
            var y = ((rows - 1) / 2f - row) * (CardSize.Y + 20);
            ListItem[i].GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(x, y);
        }
    }

    /// <summary>Starts the round the cards show (with an interstitial between, when one is due).</summary>
    public void onClickPlay()
    {
        Hide();
        var ui = UIManager.ShareInstance;
        ui?.OnClickPlayEndless(false);
        ui?.ShowAdsIntersitial();
    }

    /// <summary>The title, a grid of four cards (the most one round brings) and the play button.</summary>
    public static UnlockPanel Build(Transform screens, ScreenKit kit)
    {
        var builder = UiKit.Panel<UnlockPanel>(screens, "UnlockPanel", kit.Style).Width(680);
        var panel = builder.Panel;
        builder
            .Title(ScreenKit.T("ui_unlock_title"))
            .Row("Cards", 2 * CardSize.Y + 20, row =>
            {
                for (var i = 0; i < 4; i++)
                {
                    var at = new Vector2((i % 2 - 0.5f) * (CardSize.X + 14), (0.5f - i / 2) * (CardSize.Y + 20));
                    var back = kit.Picture(row.Transform, "UnlockItem" + i, "sprite/ui/panel_dark", at, CardSize);
                    var item = back.GameObject.AddComponent<UnlockItem>();
                    item.BigIcon = UiKit.Picture(back.Transform, "BigIcon", null, new Vector2(0, 50), new Vector2(120, 120));
                    item.BigIcon.PreserveAspect = true;
                    item.BigDes = UiKit.Picture(back.Transform, "BigDes", null, new Vector2(0, -62), new Vector2(270, 90));
                    item.BigDes.PreserveAspect = true;
                    panel.ListItem.Add(item);
                }
            })
            .Button("BtnPlay", ScreenKit.T("ui_play"), ButtonKind.Confirm, p => p.onClickPlay());
        builder.Build();
        return panel;
    }
}
