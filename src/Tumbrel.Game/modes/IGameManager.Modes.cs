using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

public sealed partial class IGameManager
{
    /// <summary>Stray groups are cleared at start-up, and endless starts build a fresh field.</summary>
    public bool CleanDebug;

    /// <summary>The largest value at the start of an endless game.</summary>
    public int EndlessStartNumber = 5;

    /// <summary>Continue offers made in this game: one per game.</summary>
    private int showAdsCount;

    private LevelData? levelData;

    public IGuideManager? GuideManager;

    /// <summary>The local in-game display and the online one.</summary>
    public GameObject? RootHUD;
    public GameObject? RootConnect;

    /// <summary>The endless display: best score and the special tiles of the game.</summary>
    public GameObject? EndlessUIRoot;
    public Text? TextBestScore;

    public Text? TextLevel;
    public Text? TextNextLevel;

    /// <summary>Shown on the level display when the level pays a reward.</summary>
    public GameObject? Gift;

    /// <summary>The tool bar; the tools show it once a game has them.</summary>
    public GameObject? ToolsRoot;

    public Image? BoxLocal;
    public Image? BoxConnect;

    /// <summary>The special tiles of the game: on the local display, on the online display, and in the start pop-up.</summary>
    public List<Image> ListTargetImage = new();
    public List<Image> ListConnectTargetImage = new();
    public List<Image> ListToolTipsImage = new();

    /// <summary>The pop-up that presents the game's special tiles at its start.</summary>
    public Panel? ToolTipsPanel;

    /// <summary>The running (or last) game is a level game.</summary>
    public bool IsLevelGame => gameModeType == GameModeType.Level;

    /// <summary>The running level's score target (0 outside level games).</summary>
    public int LevelNeedScore => levelNeedScore;

    private static VXAnalytics? Analytics => VXAnalytics.ShareInstance;

    /// <summary>The field's lost game, won level and milestones now reach the game's own screens.</summary>
    internal void ListenToField()
    {
        GameLost -= GameOver;
        GameLost += GameOver;
        LevelWon -= GameWinWithLevel;
        LevelWon += GameWinWithLevel;
        MilestoneReached -= OnMilestone;
        MilestoneReached += OnMilestone;
    }

    private void StartUp()
    {
        // The window host caps its frames at the rate the clock asks for.
        World.Current.Clock.TargetFrameRate = 60;
        SpawnBoard();
        if (CleanDebug)
        {
            foreach (var group in ListGroup.ToArray())
            {
                RemoveGroup(group);
            }
            ListGroup.Clear();
        }
        foreach (var group in ListGroup.ToArray())
        {
            group.Attach(true, null);
        }
        flag_Freezon = false;
        flag_BoxAnimation = false;
        flag_SpawnGroup = false;
        if (spawnGroupScript is not null)
        {
            spawnGroupScript.Enabled = false;
        }
        score = 0;
        ShowScore();
        PS20?.GameObject.SetActive(false);
        DeleteSFXRoot?.SetActive(false);
        FingerRoot?.SetActive(false);
    }

    /// <summary>Starts a level game, or goes on as a level game on the current field (<paramref name="Continue"/>).</summary>
    public void StartGameWithLevel(bool Continue)
    {
        RecordStart(Continue ? null : ReplayMode.Level);
        GuideManager?.SetWork(false);
        ToolsRoot?.SetActive(false);
        ShowLocalDisplay();
        flag_LevelWin = false;
        flag_Connect = false;
        UseBoxIcon(BoxLocal);
        Analytics?.Event_Stage();
        var id = DataManager.GetMaxLevel();
        if (Continue)
        {
            spawnGroupScript.Enabled = true;
            spawnGroupScript.FillFullTime();
        }
        else
        {
            World.Current.Tweens.KillAll();
            spawnGroupScript.StopShake();
            showAdsCount = 0;
            spawnGroupScript.Reset(true);
            CleanBoard();
            // Without special tiles a level's rows are plain numbers; the range also sets the spawn difficulty.
            spawnGroupScript.InitObjectRange(new List<PObjectP>());
            AfterGameSeconds(0.01f, SpawnStartField);
            MaxValue = 5;
            ScoreTipsManager?.ResetAll();
            IToolManager.ShareInstance?.ResetAllTool();
            number20 = 0;
            ResetObject20();
            FreezonFrame?.SetActive(false);
            PS20?.GameObject.SetActive(false);
            restWith15 = false;
        }
        EndlessUIRoot?.SetActive(false);
        score = 0;
        ShowScore();
        levelData = LoadConfigure.GetLevel(id);
        SetScoreMode(GameModeType.Level, levelData.Score);
        if (TextLevel is not null)
        {
            TextLevel.Content = (id + 1).ToString();
        }
        if (TextNextLevel is not null)
        {
            TextNextLevel.Content = (id + 2).ToString();
        }
        Analytics?.Event_EnterLevel(id);
        Gift?.SetActive(levelData.HasReward());
        ShowNumber20();
    }

    /// <summary>Starts an endless game with the special tiles of the stored difficulty choice.</summary>
    public void StartGameWithEndless()
    {
        RecordStart(ReplayMode.Endless);
        StartEndlessField(online: false);
        UseBoxIcon(BoxLocal);
        VXAudio.Instance?.PlayMusic("bgmusic", true, 0.4f, 1f);
    }

    /// <summary>
    /// The start an endless game and an online one share: a fresh field, the spawner (an online game's keeps its
    /// own bars), the tools, the special tiles (the stored slot result, or the room's) and the endless display.
    /// </summary>
    private void StartEndlessField(bool online)
    {
        showAdsCount = 0;
        number20 = 0;
        MaxValue = EndlessStartNumber;
        GuideManager?.SetWork(false);
        ToolsRoot?.SetActive(false);
        FreezonFrame?.SetActive(false);
        flag_LevelWin = false;
        ShowLocalDisplay();
        World.Current.Tweens.KillAll();
        spawnGroupScript.StopShake();
        if (CleanDebug)
        {
            CleanBoard();
        }
        Analytics?.Event_Infinite();
        spawnGroupScript.Reset(!online);
        ScoreTipsManager?.ResetAll();
        IToolManager.ShareInstance?.ResetAllTool();
        PS20?.GameObject.SetActive(false);
        // Before the special tiles are installed: the spawner's weight is eased for an online game.
        flag_Connect = online;
        if (CleanDebug)
        {
            AfterGameSeconds(0.001f, SpawnStartField);
        }
        else
        {
            spawnGroupScript.Enabled = true;
            AttachAll();
        }
        SetDifficult(!online);
        ShowEndlessDisplay();
    }

    /// <summary>Starts the tutorial on its scripted field.</summary>
    public void StartGameWithGuide()
    {
        RecordStart(null);
        showAdsCount = 0;
        number20 = 0;
        MaxValue = 5;
        guideIndex = 0;
        GuideManager?.SetWork(true);
        ShowLocalDisplay();
        Analytics?.Event_Stage();
        restWith15 = false;
        flag_LevelWin = false;
        World.Current.Tweens.KillAll();
        spawnGroupScript.StopShake();
        CleanBoard();
        spawnGroupScript.Reset(true);
        ScoreTipsManager?.ResetAll();
        IToolManager.ShareInstance?.ResetAllTool();
        FreezonFrame?.SetActive(false);
        PS20?.GameObject.SetActive(false);
        flag_Connect = false;
        AfterGameSeconds(0.001f, () =>
        {
            spawnGroupScript.Enabled = true;
            spawnGroupScript.SpawnGuideGrid(GuideManager?.GetListGuideGrid() ?? new List<GuideGrid>());
            AttachAll();
            ShowGuide();
        });
        ShowEndlessDisplay();
        Analytics?.Event_EnterLevel(DataManager.GetMaxLevel());
        SetDifficult(true);
        UseBoxIcon(BoxLocal);
        VXAudio.Instance?.PlayMusic("bgmusic", true, 0.4f, 1f);
    }

    /// <summary>
    /// Installs the game's special tiles: the stored slot result (<paramref name="defaultDifficult"/>) or the
    /// online room's, and presents the ones that are not blank in the start pop-up while the game waits.
    /// </summary>
    public void SetDifficult(bool defaultDifficult)
    {
        var choice = defaultDifficult ? DataManager.GetDifficultChoose() : DataManager.ListMulityDifficult;
        var range = new List<PObjectP>();
        var used = 0;
        foreach (var entry in choice)
        {
            var p = new PObjectP();
            p.InitWith(entry);
            range.Add(p);
            if (entry.IsNone())
            {
                continue;
            }
            if (used < ListTargetImage.Count)
            {
                ShowSlotPicture(used, entry.Renderer);
            }
            if (used < ListToolTipsImage.Count)
            {
                ListToolTipsImage[used].Sprite = entry.Renderer;
            }
            used++;
        }
        // A blank result brings nothing into the game, so the display shows nothing for it (its ring on the slot
        // reads as a tile still to come); the tiles that do come stand centred under the best score.
        for (var k = used; k < ListTargetImage.Count; k++)
        {
            ShowSlotPicture(k, null);
        }
        CentreSlotPictures(used);
        PresentSpecialTiles(used);
        spawnGroupScript.InitObjectRange(range);
    }

    /// <summary>The game is lost: the continue offer once per game when a video is ready, else the result screen.</summary>
    public void GameOver()
    {
        if (spawnGroupScript is null)
        {
            return;
        }
        VXAudio.Instance?.Play("failed", false, 1f, 1f);
        Analytics?.Event_Finish();
        if (flag_Connect)
        {
            // The online game's end belongs to its room: no continue, the room hears the person is out.
            SetConnectDead();
            return;
        }
        var ui = UIManager.ShareInstance;
        CallBackFunction result = gameModeType == GameModeType.Level
            ? () => ui?.ShowGameOver()
            : () => ui?.ShowGameEnd();
        spawnGroupScript.Enabled = false;
        if (ui is not null && QBAdsMediation.ShareInstance is { } ads && ads.IsRewardVideoReady() && showAdsCount <= 0)
        {
            showAdsCount += 1;
            ui.ShowAdsPanel(result);
            return;
        }
        result();
    }

    /// <summary>A video was watched: the three bottom rows go and the game goes on with a full countdown.</summary>
    public void ContinueGame()
    {
        RemoveBottomLine(3);
        spawnGroupScript.FillFullTime();
        spawnGroupScript.Enabled = true;
    }

    /// <summary>The level is won (once): drags and rows stop, and the win screen opens half a second later.</summary>
    public void GameWinWithLevel()
    {
        if (flag_LevelWin)
        {
            return;
        }
        Analytics?.Event_Finish();
        flag_LevelWin = true;
        spawnGroupScript.Enabled = false;
        AfterGameSeconds(0.5f, () => UIManager.ShareInstance?.ShowWinPanel());
    }

    /// <summary>Leaves the running game: no more rows, and the music back to its normal speed.</summary>
    public void ExitGame()
    {
        ReplayRecorder.Current?.Stop();
        spawnGroupScript.Enabled = false;
        // A tutorial left half-way is not done: it stops here and is offered again on the next endless start.
        GuideManager?.SetWork(false);
        VXAudio.Instance?.SetAuidio("bgmusic", 0.4f, 1f);
        VXAudio.Instance?.SetAuidio("connectbg", 1f, 1f);
    }

    /// <summary>Pauses (true) or resumes (false) every running animation.</summary>
    public void SetGamePause(bool f)
    {
        if (f)
        {
            World.Current.Tweens.PauseAll();
        }
        else
        {
            World.Current.Tweens.PlayAll();
        }
    }

    private void OnMilestone() => UIManager.ShareInstance?.ShowPanel15();

    private void SpawnStartField()
    {
        spawnGroupScript.Enabled = true;
        spawnGroupScript.SpawnStartGrid();
        AttachAll();
    }

    private void AttachAll()
    {
        foreach (var group in ListGroup.ToArray())
        {
            if (Exists(group))
            {
                group.Attach(true, null);
            }
        }
    }

    private void AfterGameSeconds(float seconds, Action then) =>
        World.Current.Tweens.Sequence().AppendInterval(seconds).AppendCallback(then).SetTarget(this);

    private void ShowLocalDisplay()
    {
        RootHUD?.SetActive(true);
        RootConnect?.SetActive(false);
    }

    private void ShowEndlessDisplay()
    {
        LevelUIRoot?.SetActive(false);
        EndlessUIRoot?.SetActive(true);
        SetScoreMode(GameModeType.Endless, 0);
        restWith15 = false;
        score = 0;
        ShowScore();
        if (TextBestScore is not null)
        {
            TextBestScore.Content = DataManager.GetEndLessMaxScore().ToString();
        }
        ShowNumber20();
        ResetObject20();
    }

    private void ResetObject20()
    {
        if (Object20 is not null)
        {
            Object20.Transform.LocalScale = Vector3.One;
            Object20.Transform.LocalEulerZ = 0f;
        }
    }

    private void UseBoxIcon(Image? icon)
    {
        if (icon is null || ReferenceEquals(icon, BoxImage))
        {
            return;
        }
        // The collected state travels with the icon in use.
        var collected = BoxImage?.Color ?? Color.White.WithAlpha(0f);
        BoxImage?.GameObject.SetActive(false);
        BoxImage = icon;
        icon.GameObject.SetActive(true);
        icon.Color = collected;
    }

    /// <summary>Distance between two special-tile pictures of the display, in canvas units.</summary>
    public const float SlotPictureSpacing = 90f;

    private void CentreSlotPictures(int used)
    {
        for (var k = 0; k < ListTargetImage.Count; k++)
        {
            var rect = ListTargetImage[k].RectTransform;
            rect.AnchoredPosition = new Vector2(SlotPictureSpacing * (k - (used - 1) / 2f), rect.AnchoredPosition.Y);
        }
    }

    private void ShowSlotPicture(int k, Sprite? sprite)
    {
        var local = ListTargetImage[k];
        local.Sprite = sprite;
        // A slot with no picture at all shows nothing rather than a plain square.
        local.Color = sprite is null ? Color.White.WithAlpha(0f) : Color.White;
        if (k < ListConnectTargetImage.Count)
        {
            ListConnectTargetImage[k].Sprite = local.Sprite;
            ListConnectTargetImage[k].Color = local.Color;
        }
    }

    // The pop-up's timings run on the unscaled clock: the game itself waits under it.
    private void PresentSpecialTiles(int used)
    {
        if (ToolTipsPanel is not { } panel)
        {
            return;
        }
        var tweens = World.Current.Tweens;
        tweens.Kill(panel);
        if (used == 0)
        {
            panel.GameObject.SetActive(false);
            return;
        }
        panel.Show();
        for (var k = 0; k < ListToolTipsImage.Count; k++)
        {
            var picture = ListToolTipsImage[k];
            picture.GameObject.SetActive(k < used);
            if (k >= used)
            {
                continue;
            }
            // The pictures in use stand centred in their row.
            picture.RectTransform.AnchoredPosition = new Vector2((k - (used - 1) / 2f) * ToolTipsPanelBuilder.Pitch, 0f);
            var t = picture.Transform;
            t.LocalScale = new Vector3(0f, 0f, 1f);
            tweens.Sequence()
                .AppendInterval(0.25f + 0.5f * k)
                .AppendSoftPop(t, 0.25f, 0.2f, 0.15f)
                .SetTarget(panel)
                .SetUpdate(true);
        }
        tweens.Sequence()
            .AppendInterval(used + 0.75f)
            .AppendCallback(panel.Hide)
            .SetTarget(panel)
            .SetUpdate(true);
    }
}
