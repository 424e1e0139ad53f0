using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The room screen: its six-digit number for friends to type, the members as they join with their ready
/// marks, the ready and quit buttons. Once two or more members are present and all are ready, the room's game
/// starts: the difficulty spin follows 1.5 s later, then the count-down.
/// </summary>
public sealed class ConnectInRoomPanel : Panel
{
    public RectTransform? Root;
    public Text? TextRoom;
    public List<PlayerIcon> ListPlayerIcon = new();
    public Button? BtnReady;
    public ConnectCountDown? ConnectCountDownPanel;

    private Sequence? _pop;
    private Sequence? _slot;

    private static MulityPlayerConnect? Connect => MulityPlayerConnect.ShareInstance;

    public void ShowPanel()
    {
        foreach (var icon in ListPlayerIcon)
        {
            icon.Clean();
        }
        if (BtnReady is not null)
        {
            BtnReady.Interactable = true;
        }
        ConnectCountDownPanel?.GameObject.SetActive(false);
        Show();
        if (Connect is { } connect)
        {
            connect.resolveCallBack = Resolve;
            connect.connectCallBack -= ConnectCallBack;
            connect.connectCallBack += ConnectCallBack;
            Resolve(connect.roomData);
            if (TextRoom is not null)
            {
                TextRoom.Content = connect.roomData?.RoomID ?? "";
            }
        }
        if (Root is { } root)
        {
            _pop?.Kill();
            root.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            _pop = GameObject.World.Tweens.Sequence()
                .Append(root.Transform.ScaleTo(1.05f, 0.25f).SetEase(Ease.InOutSine))
                .Append(root.Transform.ScaleTo(0.98f, 0.2f).SetEase(Ease.InOutSine))
                .Append(root.Transform.ScaleTo(1f, 0.15f).SetEase(Ease.InOutSine))
                .SetTarget(this)
                .SetUpdate(true);
        }
    }

    protected override void OnHide()
    {
        if (Connect is { } connect)
        {
            connect.resolveCallBack -= Resolve;
            connect.connectCallBack -= ConnectCallBack;
        }
    }

    // Back is the quit button: the room is left, not just the screen.
    protected override void OnBack() => OnClickQuitRoom();

    public void Resolve(RoomData? roomData)
    {
        var connect = Connect;
        // The room's node is gone (deleted while waiting here): nobody is left to play with.
        if (roomData is null)
        {
            VXDetail.Write("roomData.ListPlayer : 0");
            foreach (var icon in ListPlayerIcon)
            {
                icon.GameObject.SetActive(false);
            }
            if (BtnReady is not null)
            {
                BtnReady.Interactable = false;
            }
            return;
        }
        var members = roomData.ListPlayer;
        VXDetail.Write("roomData.ListPlayer : " + members.Count);
        for (var i = 0; i < members.Count && i < ListPlayerIcon.Count; i++)
        {
            ListPlayerIcon[i].status = ConnectStatus.InRoom;
            ListPlayerIcon[i].InitData(members[i]);
        }
        if (members.Count >= 2 && members.All(m => m.flag_Ready))
        {
            connect?.SetInGame();
            VXDetail.Write("开始游戏");
            ShowSlotPanel();
        }
        for (var i = members.Count; i < ListPlayerIcon.Count; i++)
        {
            ListPlayerIcon[i].GameObject.SetActive(false);
        }
        if (BtnReady is not null)
        {
            BtnReady.Interactable = !(connect?.GetPlayerReady() ?? false);
        }
    }

    public void OnClickReady()
    {
        Connect?.SetPlayerReady(true);
        if (BtnReady is not null)
        {
            BtnReady.Interactable = false;
        }
        VXAudio.Instance?.Play("ready", false, 1f, 1f);
        // Nobody echoes a room of computer opponents: the mark shows at once.
        Connect?.ReflashData();
    }

    public void OnClickQuitRoom()
    {
        _slot?.Kill();
        MPUIManager.ShareInstance?.QuitRoom();
        Hide();
    }

    public void ConnectCallBack(bool connect)
    {
        if (!connect)
        {
            OnClickQuitRoom();
        }
    }

    /// <summary>The room's game has started: the spin comes in 1.5 s, and no later refresh starts it again.</summary>
    public void ShowSlotPanel()
    {
        _slot?.Kill();
        _slot = GameObject.World.Tweens.Sequence()
            .AppendInterval(1.5f)
            .AppendCallback(() => MPUIManager.ShareInstance?.ShowSlotPanel())
            .SetTarget(this)
            .SetUpdate(true);
        if (Connect is { } connect)
        {
            connect.resolveCallBack -= Resolve;
        }
    }

    public void ShowCountDown()
    {
        if (ConnectCountDownPanel is { IsShown: false } countDown)
        {
            countDown.Show();
        }
    }

    public static ConnectInRoomPanel Build(Transform parent, ScreenKit kit)
    {
        var builder = UiKit.Panel<ConnectInRoomPanel>(parent, "ConnectInRoomPanel", kit.Style).Width(700).KeepOnBack();
        var panel = builder.Panel;
        builder.Title(ScreenKit.T("ui_room"))
            .Row("RoomRow", 130, row =>
            {
                var plate = kit.Picture(row.Transform, "RoomPlate", "sprite/ui/panel_dark", Vector2.Zero, new Vector2(420, 130));
                plate.Color = Color.White.WithAlpha(0.9f);
                panel.TextRoom = kit.Label(plate.Transform, "TextRoom", new Vector2(0, 2), 96f, "", 400, Color.FromHex("#E8590C"));
            })
            .Text("RoomShare", ScreenKit.T("ui_room_share"))
            .Row("Members", PlayerIcon.Height + 30, row =>
            {
                panel.ListPlayerIcon = PlayerIcon.BuildRow(row.Transform, "RoomRow", new Vector2(0, -10), 152f, 0.95f, kit);
            })
            .Button("BtnQuitRoom", ScreenKit.T("ui_quit"), ButtonKind.Muted, p => p.OnClickQuitRoom())
            .Button("BtnReady", ScreenKit.T("ui_ready"), ButtonKind.Confirm, p => p.OnClickReady(), out var ready);
        panel.BtnReady = ready;
        // Ready is what the room is for; quitting is beside it.
        panel.FocusFirst.Insert(0, ready);
        builder.Build();
        panel.Root = panel.Card;
        // The card's own pop-in is the screen's.
        panel.ShowTransition = null;
        return panel;
    }
}
