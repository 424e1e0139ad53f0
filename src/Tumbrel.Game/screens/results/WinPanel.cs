/*
 * Runs the level-win sequence on one timeline. Build creates the card and the decorations around
 * it; ShowWinPanel moves the stored level on, puts the parts in their starting poses and schedules
 * their entrances, with GrantReward as a callback among them. GrantReward changes the player's
 * coins or tools and opens the reward pop-up through UIManager. The timeline is held in a field so
 * that a new show or OnHide can stop it. The next button starts the following level, while back
 * goes to the start screen.
 */
using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The level-win screen: the level counts as passed as it opens, the cup comes in and the level's reward is
/// paid and shown; then the button leads to the next level. Every step runs on the unscaled clock.
/// </summary>
public sealed class WinPanel : Panel
{
    /// <summary>
    /// Order matters: the first entry is the left flame and keeps its direction, and later ones are
    /// mirrored.
    /// </summary>
    public List<Transform> ListFire = new();
    public Transform? Title;
    public Transform? Cup;
    public Text? TextLevel;
    public Transform? Frame;
    public Transform? Btn;

    /// <summary>"Watch" comes in with <see cref="Btn"/>: the keys' focus, which goes to the first button that can have it, starts on next.</summary>
    public Transform? BtnWatch;
    public Image? BgImage;
    public Sprite? CoinSprite;

    private Sequence? _sequence;

    public void ShowWinPanel()
    {
        Show();
        // Has to be read before AddMaxLevel, or the reward would come from the following level's
        // row instead of the one just won.
        var row = LoadConfigure.GetLevel(DataManager.GetMaxLevel());
        VXAudio.Instance?.Play("win", false, 0.75f, 1f);
        DataManager.AddMaxLevel();
        // The level just won: the stored level already names the next one.
        if (TextLevel is not null)
        {
            TextLevel.Content = ScreenKit.T("ui_level", DataManager.GetMaxLevel());
        }
        var tweens = GameObject.World.Tweens;
        _sequence?.Kill();
        // Start times in seconds: backdrop 0.25, frame 0.75, title 1, cup 1.2, flames 1.4, reward
        // 1.95, buttons 2.5 or 3.
        var s = tweens.Sequence();
        if (BgImage is { } bg)
        {
            // The last show left the backdrop at 0.6, so it must be cleared for the fade to be
            // seen again.
            bg.Color = bg.Color.WithAlpha(0f);
            s.Insert(0.25f, bg.FadeTo(0.6f, 0.3f));
        }
        if (Frame is { } frame)
        {
            frame.LocalScale = new Vector3(0f, 1f, 1f);
            s.Insert(0.75f, frame.ScaleTo(Vector3.One, 0.25f));
        }
        for (var i = 0; i < ListFire.Count; i++)
        {
            var fire = ListFire[i];
            fire.LocalScale = new Vector3(0f, 0f, 1f);
            // A negative X scale flips the picture, so one flame sprite serves both sides of the
            // cup.
            s.Insert(1.4f, fire.ScaleTo(new Vector3(i == 0 ? 1f : -1f, 1f, 1f), 0.25f).SetEase(Ease.OutBack));
        }
        if (Title is { } title)
        {
            var home = title.LocalPosition;
            title.LocalPosition = home + new Vector3(0f, 10f, 0f);
            s.Insert(1f, title.LocalMoveYTo(home.Y, 0.25f));
        }
        if (Cup is { } cup)
        {
            cup.LocalScale = new Vector3(0f, 0f, 1f);
            s.Insert(1.2f, cup.ScaleTo(Vector3.One, 0.25f).SetEase(Ease.OutBack));
        }
        // The cup starts at 1.2 and takes 0.25, so the reward follows half a second after it has
        // settled, at 1.95.
        s.InsertCallback(1.2f + 0.25f + 0.5f, () => GrantReward(row));
        foreach (var btn in new[] { Btn, BtnWatch })
        {
            if (btn is null)
            {
                continue;
            }
            btn.LocalScale = new Vector3(1f, 0f, 1f);
            // With a reward the buttons wait until 3 seconds, about one second after the pop-up
            // opens; without one they come at 2.5.
            s.Insert(1f + (row.HasReward() ? 2f : 1.5f), btn.ScaleTo(Vector3.One, 0.25f).SetEase(Ease.OutBack));
        }
        _sequence = s.SetTarget(this).SetUpdate(true);
    }

    /// <summary>The next level (with an interstitial between, when one is ready).</summary>
    public void OnClickNext()
    {
        var ui = UIManager.ShareInstance;
        Hide();
        // The level is started before the advertisement is asked for, the same order as the retry
        // in GameOver.
        ui?.onClickPlayLevel();
        ui?.ShowAdsIntersitial();
    }

    protected override void OnBack() => UIManager.ShareInstance?.WinPanelToStart();

    protected override void OnHide() => _sequence?.Kill();

    private void GrantReward(LevelData row)
    {
        if (!row.HasReward())
        {
            return;
        }
        var ui = UIManager.ShareInstance;
        // Coins take precedence: a row with a positive RewardValue pays only those, and its tool
        // fields are ignored. A value of 50 adds 50 coins and shows that count.
        if (row.RewardValue > 0)
        {
            DataManager.ChangeMoney(row.RewardValue);
            ui?.ShowGetPanel(CoinSprite, ScreenKit.Count(row.RewardValue), false);
            return;
        }
        DataManager.ChangeTooData(row.toolType, row.ToolCount);
        var tool = LoadConfigure.GetTool(row.toolType);
        // A tool type without a configured entry gives a null sprite, and the pop-up still shows
        // the count and description.
        ui?.ShowGetPanel(tool?.Render, ScreenKit.Count(row.ToolCount) + "\n" + ScreenKit.ToolDes(row.toolType), false);
    }

    public static WinPanel Build(Transform parent, ScreenKit kit)
    {
        var builder = UiKit.Panel<WinPanel>(parent, "WinPanel", kit.Style).StopsGameClock().Width(600);
        var panel = builder.Panel;
        // Leaves room at the top of the card for the ribbon, which is placed separately below.
        builder.Space(150)
            .Row("LevelRow", 70, row => panel.TextLevel = kit.Label(row.Transform, "TextLevel", Vector2.Zero, 48f, "", 500))
            .Button("BtnNext", ScreenKit.T("ui_next_level"), ButtonKind.Confirm, p => p.OnClickNext(), out var next)
            .Button("BtnWatchReplay", ScreenKit.T("ui_watch"), ButtonKind.Secondary, _ => ReplayRecorder.Current?.WatchLast(), out var watch);
        builder.Build();
        // The screen's own steps replace the common pop; the common fade-out would leave it faded for the next win.
        panel.ShowTransition = null;
        panel.HideTransition = null;
        panel.BgImage = panel.Backdrop;
        panel.Frame = panel.Card!.Transform;
        panel.Btn = next.Transform;
        panel.BtnWatch = watch.Transform;
        var card = panel.Card.SizeDelta;
        // Read after Build, when the card has its rows. Half the height is its top edge measured
        // from the centre: a height of 500 gives 250, putting the cup at 290 and the ribbon at
        // 130.
        var top = card.Y / 2;
        var rays = kit.Picture(panel.Transform, "Rays", "sprite/ui/rays", new Vector2(0, top + 40), new Vector2(620, 620));
        rays.Color = Color.FromHex("#FFE27A").WithAlpha(0.35f);
        rays.GameObject.AddComponent<Spin>();
        for (var i = 0; i < 2; i++)
        {
            var fire = kit.Picture(panel.Transform, "Fire" + i, "sprite/ui/fire", new Vector2(i == 0 ? -200 : 200, top + 40), new Vector2(150, 200));
            panel.ListFire.Add(fire.Transform);
        }
        var cup = kit.Picture(panel.Transform, "Cup", "sprite/ui/cup", new Vector2(0, top + 40), new Vector2(260, 260));
        panel.Cup = cup.Transform;
        var ribbon = kit.Picture(panel.Transform, "Title", "sprite/ui/ribbon", new Vector2(0, top - 120), new Vector2(560, 120));
        kit.Label(ribbon.Transform, "TitleText", new Vector2(0, 10), 46f, ScreenKit.T("ui_level_complete"), 460, Color.White);
        panel.Title = ribbon.Transform;
        panel.CoinSprite = kit.Sprite("sprite/ui/coin");
        return panel;
    }
}
