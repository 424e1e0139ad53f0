using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The one place that opens and closes the full-screen panels and turns menu buttons into game starts: which
/// start a button leads to, whether the difficulty choice must be made first, and when an interstitial comes
/// between games.
/// </summary>
public sealed class UIManager : Component, IKeyHandler
{
    public static UIManager? ShareInstance { get => BootState.One<UIManager>(); private set => BootState.SetOne(value); }

    /// <summary>The panels built for this scene, found by type.</summary>
    public ScreenRegistry Screens { get; } = new();

    public StartPanel? UStartPanel => Screens.Get<StartPanel>();
    public PausePanel? UPausePanel => Screens.Get<PausePanel>();
    public AdsPanel? UAdsPanel => Screens.Get<AdsPanel>();
    public GameEnd? UGameEnd => Screens.Get<GameEnd>();
    public GameOver? UGameOver => Screens.Get<GameOver>();
    public GetPanel? UGetPanel => Screens.Get<GetPanel>();
    public Panel15? UPanel15 => Screens.Get<Panel15>();
    public WinPanel? UWinPanel => Screens.Get<WinPanel>();
    public DesPanel? UDesPanel => Screens.Get<DesPanel>();
    public DSlotPanel? UDSlotPanel => Screens.Get<DSlotPanel>(DSlotPanel.EndlessName);

    /// <summary>The difficulty slot of online games: the room decides its reels and nothing is stored.</summary>
    public DSlotPanel? UMPDSlotPanel => Screens.Get<DSlotPanel>(DSlotPanel.OnlineName);
    public UnlockPanel? UUnlockPanel => Screens.Get<UnlockPanel>();
    public ShopPanel? UShopPanel => Screens.Get<ShopPanel>();
    public BoxPanel? UBoxPanel => Screens.Get<BoxPanel>();
    public GetSlotRewardPanel? UGetSlotRewardPanel => Screens.Get<GetSlotRewardPanel>();
    public DailyPanel? UDailyPanel => Screens.Get<DailyPanel>();

    /// <summary>The online lobby, which opens the other online screens.</summary>
    public MPUIManager? UMPUIManager => Screens.Get<MPUIManager>();

    protected override void Awake() => ShareInstance = this;

    protected override void OnDestroy()
    {
        if (ISwitchApp.ShareInstance is { } app)
        {
            app.BroughtBack -= OnBroughtBack;
        }
        if (ReferenceEquals(ShareInstance, this))
        {
            ShareInstance = null;
        }
    }


    protected override void Start()
    {
        // Every other panel was built hidden.
        UStartPanel?.Show();
        VXAudio.Instance?.PlayMusic("bgmusic", true, 0.4f, 1f);
        // A routine rather than a sequence: a game started within the second kills every sequence.
        StartRoutine(ShowBannerSoon());
        if (ISwitchApp.ShareInstance is { } app)
        {
            app.BroughtBack += OnBroughtBack;
        }
    }

    /// <summary>A game is being played and no screen covers it.</summary>
    public bool GameRunsUncovered =>
        IGameManager.ShareInstance is { } gm && gm.spawnGroupScript is { Enabled: true } && GameObject.World.Panels.Top is null
        && UStartPanel is not { IsShown: true };

    /// <summary>
    /// The kind of game on the field, as the banners name it ("level", "endless", "online"), also while it is
    /// paused, won or lost under its screens; null off a game (the start screen, the slot before a game).
    /// </summary>
    public string? PlayedMode =>
        IGameManager.ShareInstance is not { spawnGroupScript: not null } gm || UStartPanel is { IsShown: true } || UDSlotPanel is { IsShown: true }
            || Screens.Built<MPUIManager>() is { IsShown: true } ? null
        : gm.flag_Connect ? "online"
        : gm.IsLevelGame ? "level"
        : "endless";

    /// <summary>Esc (back, the gamepad's B or Start) with no screen open pauses a running game; an open screen takes the key before this.</summary>
    public bool OnKey(Key key)
    {
        var bindings = GameObject.World.Keys.Bindings;
        if (!bindings.Is(key, KeyBindings.Back) && !bindings.Is(key, KeyTable.Pause))
        {
            return false;
        }
        // An online game goes on for the others: Esc asks whether to leave it instead of pausing.
        if (OnlineGameUncovered is { } online)
        {
            online.OnClickShowQuitPanel();
            return true;
        }
        // The lobby is a base screen like the start screen, so no panel stack takes back for it: its own back
        // button's way out, when nothing is open over it.
        if (bindings.Is(key, KeyBindings.Back) && Screens.Built<MPUIManager>() is { IsShown: true, IsClosing: false } lobby
            && GameObject.World.Panels.Top is null)
        {
            lobby.OnClickClosed();
            return true;
        }
        if (!GameRunsUncovered)
        {
            return false;
        }
        ShowPausePanel(false);
        return true;
    }

    private ConnectInGamePanel? OnlineGameUncovered =>
        IGameManager.ShareInstance is { flag_Connect: true, UConnectInGamePanel: { IsShown: true, flag_GameOver: false } online }
        && GameObject.World.Panels.Top is null
            ? online
            : null;

    // On the desktop the window lost its focus: a game left running out of sight is paused on return.
    private void OnBroughtBack(int secondsAway)
    {
        if (GameRunsUncovered && IGameManager.ShareInstance is { flag_Connect: false })
        {
            ShowPausePanel(false);
        }
    }

    /// <summary>Top inset of the display in canvas units.</summary>
    public float SafeAreaTopHeight()
    {
        var screen = GameObject.World.Screen;
        return ScreenPiexlToCanvasPiexl(screen.Height - screen.SafeArea.Height - screen.SafeArea.Y);
    }

    /// <summary>Bottom inset of the display in canvas units.</summary>
    public float SafeAreaBottomHeight() => ScreenPiexlToCanvasPiexl(GameObject.World.Screen.SafeArea.Y);

    public float ScreenPiexlToCanvasPiexl(float px)
    {
        var height = GameObject.World.Screen.Height;
        return height <= 0f ? 0f : px * CanvasHeight / height;
    }

    private float CanvasHeight => GetComponent<Canvas>()?.Size.Y ?? DesignCanvas.Height;

    /// <summary>The online lobby.</summary>
    public void ShowMultiplayerPanel() => UMPUIManager?.Show();

    /// <summary>The end of an online count-down: the online game starts.</summary>
    public void StartGameWithFriends()
    {
        Hide(UUnlockPanel);
        Hide(UStartPanel);
        Hide(UGameEnd);
        Hide(UDSlotPanel);
        Hide(UMPDSlotPanel);
        Hide(UMPUIManager);
        IGameManager.Field.StartGameWithFriends();
    }

    public void PlayGuideMode()
    {
        Hide(UStartPanel);
        Hide(UGameEnd);
        Hide(UGameOver);
        IGameManager.Field.StartGameWithGuide();
    }

    /// <summary>
    /// The endless start: a scripted introduction round takes its own special tiles; otherwise the difficulty
    /// choice is made first when asked for or when the last one has run out. A new player gets the tutorial.
    /// </summary>
    public void OnClickPlayEndless(bool showSlot)
    {
        if (LoadConfigure.GetIntroduction(DataManager.GetEndlessRound()) is { } introduction)
        {
            DataManager.SetDifficultWithIntroduciton(introduction);
        }
        else if (showSlot || DataManager.GetDifficultLeftTime() <= 0)
        {
            ShowUDSlotPanel();
            return;
        }
        StartEndlessWithChoice();
    }

    public void OnClickEndlessWithDSlot() => OnClickPlayEndless(true);

    public void OnClickEndlessQuick() => OnClickPlayEndless(false);

    /// <summary>The difficulty slot, where the special tiles of the next endless games are spun for.</summary>
    public void ShowUDSlotPanel()
    {
        Hide(UGameEnd);
        Hide(UStartPanel);
        UDSlotPanel?.Show();
    }

    private void StartEndlessWithChoice()
    {
        if (!DataManager.IsCompleteGuide())
        {
            PlayGuideMode();
            return;
        }
        Hide(UUnlockPanel);
        Hide(UStartPanel);
        Hide(UGameEnd);
        Hide(UDSlotPanel);
        IGameManager.Field.StartGameWithEndless();
    }

    /// <summary>An endless game that starts at the top of the value table.</summary>
    public void OnClickPlayEndlessWithHigh()
    {
        Hide(UStartPanel);
        Hide(UGameEnd);
        IGameManager.Field.StartGameWithEndless();
        IGameManager.Field.MaxValue = 19;
    }

    /// <summary>The day's daily game: the same endless game for every player today (UTC), on its own record.</summary>
    public void OnClickDaily()
    {
        HideForGame();
        IGameManager.Field.StartDailyGame(DailyChallenge.Today);
    }

    public void onClickPlayLevel()
    {
        Hide(UStartPanel);
        Hide(UGameOver);
        IGameManager.Field.StartGameWithLevel(false);
    }

    /// <summary>Goes on as a level game on the field the endless game left.</summary>
    public void ContinueLevel()
    {
        Hide(UStartPanel);
        Hide(UGameEnd);
        IGameManager.Field.StartGameWithLevel(true);
        ShowAdsIntersitial();
    }

    /// <summary>Seconds of play after an interstitial before the next (scene data).</summary>
    public int InterstitialPlaySeconds = 120;

    /// <summary>Games a new player finishes before the first interstitial (scene data).</summary>
    public int GamesBeforeInterstitials = 3;

    private float _playSinceInterstitial;

    /// <summary>Seconds of play since the last interstitial (or since start).</summary>
    public float PlaySinceInterstitial => _playSinceInterstitial;

    // Play is counted on the game clock, which stands while a screen pauses the game.
    protected override void Update()
    {
        if (GameRunsUncovered)
        {
            _playSinceInterstitial += GameObject.World.Clock.DeltaTime;
        }
    }

    /// <summary>
    /// An interstitial may come between games: the player has finished their first games, has played long enough
    /// since the last one, and the ad layer has one ready.
    /// </summary>
    public bool InterstitialDue() =>
        DataManager.GetEndlessRound() + DataManager.GetMaxLevel() >= GamesBeforeInterstitials
        && _playSinceInterstitial >= InterstitialPlaySeconds
        && QBAdsMediation.ShareInstance is { } ads && ads.IsInterstitialReady();

    /// <summary>An interstitial between games, when one is due.</summary>
    public void ShowAdsIntersitial()
    {
        if (InterstitialDue())
        {
            _playSinceInterstitial = 0f;
            QBAdsMediation.ShareInstance!.ShowInterstitial();
        }
    }

    public void ShowStartPanel()
    {
        UStartPanel?.Show();
        VXAudio.Instance?.PlayMusic("bgmusic", true, 0.4f, 1f);
    }

    /// <summary>A won level opens the win screen, which raises the level and pays its reward.</summary>
    public void ShowWinPanel()
    {
        UWinPanel?.ShowWinPanel();
        IGameManager.Field.RecordEnd();
    }

    public void ShowPausePanel(bool showads) => UPausePanel?.ShowPanel(showads);

    public void ShowPausePanel() => ShowPausePanel(false);

    public void PauseBackStart()
    {
        DataManager.EndScratch();
        Hide(UPausePanel);
        UStartPanel?.Show();
        IGameManager.Field.ExitGame();
    }

    public void ShowAdsPanel(CallBackFunction done) => UAdsPanel?.ShowAdsPanel(done);

    public void ShowGameEnd()
    {
        UGameEnd?.ShowGameEnd();
        IGameManager.Field.RecordEnd();
    }

    public void GameEndToStartPanel()
    {
        DataManager.EndScratch();
        Hide(UGameEnd);
        UStartPanel?.Show();
    }

    public void ShowGameOver()
    {
        UGameOver?.ShowGameOver();
        IGameManager.Field.RecordEnd();
    }

    public void GameOverToStart()
    {
        Hide(UGameOver);
        UStartPanel?.Show();
    }

    /// <summary>The win screen's way home.</summary>
    public void WinPanelToStart()
    {
        Hide(UWinPanel);
        UStartPanel?.Show();
        IGameManager.Field.ExitGame();
    }

    public void ShowGetPanel(Sprite? sprite, string des, bool showCoin) => UGetPanel?.ShowGetPanel(sprite, des, showCoin);

    /// <summary>The 15 / 20 milestone screen, never during an online game.</summary>
    public void ShowPanel15()
    {
        if (IGameManager.ShareInstance is { flag_Connect: false })
        {
            UPanel15?.Show();
        }
    }

    /// <summary>The pieces the next introduction round brings, over the endless result.</summary>
    public void ShowUnlockPanel() => UUnlockPanel?.Show();

    /// <summary>The shop: its own button on the start screen, and a tool button pressed with no stock left.</summary>
    public void ShowShopPanel() => UShopPanel?.Show();

    public void ShowUDesPanel() => UDesPanel?.ShowPanel();

    /// <summary>The reward machine: a box to open, or a spin again from its prize screen.</summary>
    public void ShowBoxPanel() => UBoxPanel?.ShowPanel();

    /// <summary>The machine's prize.</summary>
    public void ShowGetSlotRewardPanel(SlotItemConfigure data, int count) => UGetSlotRewardPanel?.ShowReward(data, count);

    /// <summary>The platform's leaderboard.</summary>
    public void ShowDailyPanel() => UDailyPanel?.Show();

    public void ShowGameCenter() => IGameCenter.ShareInsctance?.ShowLeaderBoard();

    /// <summary>
    /// A result screen's button: when the rating request is due its prompt opens first, over the result, and
    /// what the button does follows once the prompt closes; otherwise it follows at once.
    /// </summary>
    public void LeaveResult(Action then)
    {
        if (IRate.SharedInstance is not { } rate || !rate.NeedRate())
        {
            then();
            return;
        }
        var prompt = GameObject.World.Panels.Top;
        rate.Rate();
        if (GameObject.World.Panels.Top is not { } opened || ReferenceEquals(opened, prompt))
        {
            then();
            return;
        }
        void Closed()
        {
            opened.Hidden -= Closed;
            then();
        }
        opened.Hidden += Closed;
    }

    private IEnumerator<object?> ShowBannerSoon()
    {
        yield return new WaitForSeconds(1f);
        QBAdsMediation.ShareInstance?.ShowBanner();
    }

    /// <summary>Every screen that stands over the field between games goes (a replayed game starts here).</summary>
    internal void HideForGame()
    {
        Hide(UUnlockPanel);
        Hide(UStartPanel);
        Hide(UGameEnd);
        Hide(UGameOver);
        Hide(UWinPanel);
        Hide(UDSlotPanel);
    }

    private static void Hide(Panel? panel) => panel?.Hide();
}
