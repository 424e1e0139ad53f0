/*
 * Shows a grid of numbered head pictures and lets the person pick one. The panel's Build makes one
 * tile per number from 1 to MaxIndex, and a tile keeps only its own number, as the choice itself
 * lives in the profile of ConnectUIHelper. A press writes the number there, which saves the
 * profile and posts MsgReflashConnectData. Started tiles listen for that event and compare
 * themselves with the profile again, so the tile chosen before loses its frame without the tiles
 * knowing each other.
 */
using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>The head chooser: the 25 head pictures, the person's own marked; closing it counts as having chosen.</summary>
public sealed class HeadIconSelectPanel : Panel
{
    public const float Pitch = 112f;

    public int MaxIndex = ConnectUIHelper.HeadCount;
    public RectTransform? ItemParent;
    public List<HeadIconSelectItem> ListItem = new();

    /// <summary>
    /// Back leaves the same way as the two buttons, so the choice flag is saved here too.
    /// </summary>
    protected override void OnBack() => OnClickClosed();

    public void OnClickClosed()
    {
        Hide();
        ConnectUIHelper.ShareInstance?.SetChoosedHead();
    }

    public static HeadIconSelectPanel Build(Transform parent, ScreenKit kit)
    {
        var builder = UiKit.Panel<HeadIconSelectPanel>(parent, "HeadIconSelectPanel", kit.Style).Width(660).KeepOnBack();
        var panel = builder.Panel;
        // Rounds up to whole rows of five: 25 pictures give 29 / 5 = 5 rows, 26 would give 6.
        var rows = (panel.MaxIndex + 4) / 5;
        builder.Title(ScreenKit.T("ui_heads_title"))
            .Row("ItemParent", rows * Pitch, row =>
            {
                panel.ItemParent = row;
                for (var i = 1; i <= panel.MaxIndex; i++)
                {
                    // Column and row count from the grid's centre: picture 7 has column 1 and row
                    // 1, so it sits at (-112, 112). Dividing by 2f keeps an even number of rows
                    // centred, while (i - 1) / 5 must stay a whole-number division.
                    var at = new Vector2(((i - 1) % 5 - 2) * Pitch, ((rows - 1) / 2f - (i - 1) / 5) * Pitch);
                    panel.ListItem.Add(HeadIconSelectItem.Build(row.Transform, kit, i, at));
                }
            })
            .Button("BtnHeadsOk", ScreenKit.T("ui_ok"), ButtonKind.Confirm, p => p.OnClickClosed())
            .CloseButton("BtnHeadsClose", p => p.OnClickClosed());
        return builder.Build();
    }
}

/// <summary>One head picture of the chooser: pressed, it becomes the person's; the chosen one is framed.</summary>
public sealed class HeadIconSelectItem : Component
{
    public Image? HeadIcon;
    public GameObject? BtnChoose;
    public GameObject? BtnSelected;
    public int _index;

    private OnNotificationDelegate? _listener;

    protected override void Start()
    {
        // Kept in a field so that OnDestroy removes the very delegate that was added.
        _listener = _ => Reflash();
        NotificationDelegateCenter.Instance.addEventListener(MsgEvent.MsgReflashConnectData, _listener);
    }

    protected override void OnEnable() => Reflash();

    protected override void OnDestroy()
    {
        if (_listener is not null && NotificationDelegateCenter.HasInstance)
        {
            NotificationDelegateCenter.Instance.removeEventListener(MsgEvent.MsgReflashConnectData, _listener);
        }
    }

    public void InitData(int index)
    {
        if (HeadIcon is not null)
        {
            HeadIcon.Sprite = ConnectUIHelper.ShareInstance?.GetHeadSprite(index);
        }
        _index = index;
        Reflash();
    }

    public void Reflash()
    {
        BtnChoose?.SetActive(false);
        BtnSelected?.SetActive(false);
        // Without a ConnectUIHelper this compares null with a number, which is false, so the tile
        // shows as not chosen.
        var chosen = ConnectUIHelper.ShareInstance?.GetHeadIcon() == _index;
        (chosen ? BtnSelected : BtnChoose)?.SetActive(true);
    }

    public void OnClickChoose()
    {
        ConnectUIHelper.ShareInstance?.ChangeHeadIcon(_index);
        Reflash();
    }

    public static HeadIconSelectItem Build(Transform parent, ScreenKit kit, int index, Vector2 at)
    {
        var rect = UiKit.Rect(parent, "HeadItem" + index, at, new Vector2(HeadIconSelectPanel.Pitch, HeadIconSelectPanel.Pitch));
        var item = rect.GameObject.AddComponent<HeadIconSelectItem>();
        var selected = kit.Picture(rect.Transform, "BtnSelected", "sprite/ui/frame", Vector2.Zero, new Vector2(108, 108));
        selected.Color = Color.FromHex("#FFC93C");
        kit.Picture(selected.Transform, "Tick", "sprite/ui/ready", new Vector2(36, -36), new Vector2(40, 40));
        item.BtnSelected = selected.GameObject;
        item.HeadIcon = UiKit.Picture(rect.Transform, "HeadIcon", null, Vector2.Zero, new Vector2(92, 92));
        // Drawn over the picture, clear: the whole picture is the button.
        var choose = UiKit.Button(rect.Transform, "BtnHead" + index, "", Vector2.Zero, new Vector2(100, 100),
            new ButtonLook(null, Color.White) { Tint = Color.White.WithAlpha(0f) }, kit.Style, item.OnClickChoose);
        item.BtnChoose = choose.GameObject;
        // The frame was built before the picture; moved last, it and its tick draw over it.
        item.BtnSelected.Transform.SetAsLastSibling();
        // Comes after the three fields are set, as InitData and Reflash skip those still null.
        item.InitData(index);
        return item;
    }
}
