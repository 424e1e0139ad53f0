using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The online lobby: the person's head picture and name, whether the room database is reached, and the three
/// ways into a game (create a room, enter one by its number, quick play against computer opponents). It
/// opens the room screen, the difficulty spin and the count-down of a room's game, and takes the device out of
/// a room. A new player is asked for a name first, then once for a head picture.
/// </summary>
public sealed class MPUIManager : Panel
{
    public static MPUIManager? ShareInstance { get => BootState.One<MPUIManager>(); private set => BootState.SetOne(value); }

    /// <summary>Creating a room may first ask for a rewarded video.</summary>
    public bool Flag_Ads = true;

    public HeadIconSelectPanel? UHeadIconSelectPanel;
    public NameChangePanel? UNameChangePanel;
    public ConnectInRoomPanel? InRoomPanel;
    public ConnectEnterRoomPanel? EnterRoomPanel;
    public ConnectInGamePanel? InGamePanel;
    public DSlotPanel? USlotPanel;

    /// <summary>The developers' room panel; no button of the lobby opens it.</summary>
    public MulityInterface? UMulityInterface;
    public Image? HeadIcon;
    public Text? TextName;
    public ConnectLoading? LoadingPanel;
    public GameObject? ImageConnect;
    public GameObject? ImageNotConnect;

    private OnNotificationDelegate? _profileChanged;
    private Sequence? _search;

    protected override void Awake() => ShareInstance = this;

    protected override void OnDestroy()
    {
        if (_profileChanged is not null && NotificationDelegateCenter.HasInstance)
        {
            NotificationDelegateCenter.Instance.removeEventListener(MsgEvent.MsgReflashConnectData, _profileChanged);
        }
        if (ReferenceEquals(ShareInstance, this))
        {
            ShareInstance = null;
        }
    }

    /// <summary>
    /// Follows the profile and the connection from the start of the run, while the lobby is still hidden: it
    /// shows the right picture, name and connection the first time it opens.
    /// </summary>
    public void Listen(MulityPlayerConnect? connect)
    {
        ShareInstance = this;
        _profileChanged = _ => doEventReflash();
        NotificationDelegateCenter.Instance.addEventListener(MsgEvent.MsgReflashConnectData, _profileChanged);
        if (connect is not null)
        {
            connect.connectCallBack += ConnectDetect;
        }
    }

    protected override void OnShow()
    {
        Close(InRoomPanel);
        Close(EnterRoomPanel);
        InGamePanel?.GameObject.SetActive(false);
        Close(UHeadIconSelectPanel);
        Close(UNameChangePanel);
        Close(USlotPanel);
        Close(LoadingPanel);
        doEventReflash();
        ConnectDetect(MulityPlayerConnect.ShareInstance?.flag_ConnectServer ?? false);
        if (string.IsNullOrEmpty(ConnectUIHelper.ShareInstance?.GetUserName()))
        {
            ShowNameChangePanel();
        }
        VXAudio.Instance?.PlayMusic("connectbg", true, 1f, 1f);
    }

    protected override void OnHide()
    {
        // Everything the lobby opened goes with it (into a game, or back to the start screen).
        Close(InRoomPanel);
        Close(EnterRoomPanel);
        Close(LoadingPanel);
        _search?.Kill();
    }

    public void doEventReflash()
    {
        if (ConnectUIHelper.ShareInstance is not { } helper)
        {
            return;
        }
        if (HeadIcon is not null)
        {
            HeadIcon.Sprite = helper.GetHeadSprite(helper.GetHeadIcon());
        }
        if (TextName is not null)
        {
            TextName.Content = helper.GetUserName();
        }
    }

    public void ConnectDetect(bool connect)
    {
        ImageConnect?.SetActive(connect);
        ImageNotConnect?.SetActive(!connect);
    }

    public void OnClickClosed()
    {
        Hide();
        UIManager.ShareInstance?.ShowStartPanel();
    }

    public void OpenEnterRoomPanel() => EnterRoomPanel?.Show();

    /// <summary>The create button: the first room may be paid for with a rewarded video, when one is ready.</summary>
    public void CreateRoom()
    {
        var helper = ConnectUIHelper.ShareInstance;
        if (Flag_Ads && QBAdsMediation.ShareInstance is { } ads && ads.IsRewardVideoReady() && (helper?.GetCreateRoomCount() ?? 0) < 1)
        {
            ads.ShowRewardVideo(isSuccess =>
            {
                if (isSuccess)
                {
                    Create();
                }
            });
            return;
        }
        Create();
    }

    private void Create() => MulityPlayerConnect.ShareInstance?.CreateRoom((id, _) =>
    {
        VXDetail.Write("CreateRoom  call back " + id);
        if (id == "0")
        {
            return;
        }
        ConnectUIHelper.ShareInstance?.addCreateRoomCount();
        EnterRoom();
    });

    /// <summary>Quick play: a pretended search of 5 … 9 s, then a room against computer opponents.</summary>
    public void OnClickPlayWithAI()
    {
        var helper = ConnectUIHelper.ShareInstance;
        if (QBAdsMediation.ShareInstance is { } ads && ads.IsRewardVideoReady() && (helper?.GetCreateRoomCount() ?? 0) < 1)
        {
            ads.ShowRewardVideo(isSuccess =>
            {
                if (isSuccess)
                {
                    QuickPlay();
                }
            });
            return;
        }
        QuickPlay();
    }

    private void QuickPlay()
    {
        LoadingPanel?.Show();
        ConnectUIHelper.ShareInstance?.addQuickCount();
        var k = OnlineRandom.Source.Range(5, 10);
        _search?.Kill();
        _search = GameObject.World.Tweens.Sequence()
            .AppendInterval(k)
            .AppendCallback(() => MulityPlayerConnect.ShareInstance?.AICreateRoom((id, _) =>
            {
                LoadingPanel?.Hide();
                if (id != "0")
                {
                    EnterRoom();
                }
            }))
            .SetTarget(this);
    }

    public void EnterRoom()
    {
        Close(EnterRoomPanel);
        InRoomPanel?.ShowPanel();
    }

    /// <summary>Out of the room and its game: the field stops, the device leaves, back to the start screen.</summary>
    public void QuitRoom()
    {
        IGameManager.ShareInstance?.ExitGame();
        MulityPlayerConnect.ShareInstance?.LeaveRoom();
        InGamePanel?.GameObject.SetActive(false);
        Close(EnterRoomPanel);
        Close(InRoomPanel);
        UIManager.ShareInstance?.ShowStartPanel();
    }

    /// <summary>The room's game started: the spin onto the room's shared starting conditions.</summary>
    public void ShowSlotPanel()
    {
        var list = MulityPlayerConnect.ShareInstance?.roomData is { } room ? room.ListDifficult : [1, 0, 0, 0];
        USlotPanel?.ShowSpin(list);
    }

    public void StartGame()
    {
        Close(EnterRoomPanel);
        Close(InRoomPanel);
        ShowSlotPanel();
    }

    public void ShowCountDown() => InRoomPanel?.ShowCountDown();

    public void OnClickChangeHead() => UHeadIconSelectPanel?.Show();

    public void ShowNameChangePanel() => UNameChangePanel?.Show();

    private static void Close(Panel? panel) => panel?.Hide();

    public static MPUIManager Build(Transform parent, ScreenKit kit)
    {
        var builder = UiKit.Panel<MPUIManager>(parent, "MPUIManager", kit.Style)
            .NotModal()
            .Backdrop(Color.FromHex("#2B2350"));
        var panel = builder.Panel;
        panel.ShowTransition = null;
        builder.Build();
        ScreenKit.ClearCard(panel);
        var root = panel.Transform;

        var rays = kit.Picture(root, "Rays", "sprite/ui/rays", new Vector2(0, 300), new Vector2(900, 900));
        rays.Color = Color.White.WithAlpha(0.07f);
        kit.IconButton(root, "BtnLobbyClose", "sprite/ui/icon_back", new Vector2(-300, 580), 90, ButtonKind.Secondary, panel.OnClickClosed);
        kit.Label(root, "LobbyTitle", new Vector2(0, 580), 56f, ScreenKit.T("ui_online_title"), 420, Color.White);

        panel.ImageConnect = Indicator(root, kit, "ImageConnect", "sprite/ui/connect", ScreenKit.T("ui_connected"), Color.FromHex("#5EDB6B"));
        panel.ImageNotConnect = Indicator(root, kit, "ImageNotConnect", "sprite/ui/notconnect", ScreenKit.T("ui_not_connected"), Color.FromHex("#EF4B4B"));

        var head = kit.Button(root, "BtnChangeHead", "", new Vector2(0, 330), new Vector2(230, 230), ButtonKind.Main, panel.OnClickChangeHead);
        var face = head.Face();
        face.Sprite = kit.Sprite("sprite/ui/round");
        face.Type = ImageType.Simple;
        panel.HeadIcon = UiKit.Picture(face.Transform, "HeadIcon", null, Vector2.Zero, new Vector2(180, 180));
        kit.Picture(face.Transform, "EditMark", "sprite/ui/icon_settings", new Vector2(82, -82), new Vector2(52, 52));
        panel.TextName = kit.Label(root, "TextName", new Vector2(0, 165), 48f, "", 640, Color.White);
        kit.Button(root, "BtnChangeName", ScreenKit.T("ui_change_name"), new Vector2(0, 75), new Vector2(300, 84), ButtonKind.Secondary, panel.ShowNameChangePanel)
            .Label()!.FontSize = 32f;

        panel.FocusFirst.Add(kit.Button(root, "BtnCreateRoom", ScreenKit.T("ui_create_room"), new Vector2(0, -90), new Vector2(480, 124), ButtonKind.Main, panel.CreateRoom));
        kit.Button(root, "BtnEnterRoom", ScreenKit.T("ui_enter_room"), new Vector2(0, -240), new Vector2(480, 124), ButtonKind.Confirm, panel.OpenEnterRoomPanel);
        kit.Button(root, "BtnQuickPlay", ScreenKit.T("ui_quick_play"), new Vector2(0, -390), new Vector2(480, 124), ButtonKind.Secondary, panel.OnClickPlayWithAI);
        panel.ConnectDetect(false);
        return panel;
    }

    private static GameObject Indicator(Transform root, ScreenKit kit, string name, string picture, string label, Color color)
    {
        var group = UiKit.Rect(root, name, new Vector2(0, 470), new Vector2(400, 50));
        kit.Picture(group.Transform, "Light", picture, new Vector2(-125, 0), new Vector2(40, 40));
        var text = kit.Label(group.Transform, "Label", new Vector2(30, 0), 30f, label, 240, color);
        text.Alignment = TextAnchor.MiddleLeft;
        return group.GameObject;
    }
}
