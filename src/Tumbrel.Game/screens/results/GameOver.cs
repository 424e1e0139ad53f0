/*
 * Reports a failed level and sends the player onward. Build lays out the panel and hands its texts
 * and bar to the fields, which ShowGameOver then fills from the stored level, that level's row and
 * the running score, so Build has to come first. Nothing here moves the stored level on, so a
 * retry plays the same one. Both exits pass their action to UIManager.LeaveResult as a callback
 * instead of running it themselves.
 */
using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The end of a lost level game: how far the score got towards the level's target, then try again or home (the
/// rating prompt, when due, comes between the button and what it does).
/// </summary>
public sealed class GameOver : Panel
{
    public Text? TextLevel;
    public Text? TextNextLevel;
    public Text? TextProgress;
    public Image? Bar;

    public void ShowGameOver()
    {
        Show();
        // Panel15 leaves this music at 1.25 after a milestone; the last argument here takes that
        // faster pace off again.
        VXAudio.Instance?.SetAuidio("bgmusic", 0.4f, 1f);
        VXAudio.Instance?.SetAuidio("connectbg", 1f, 1f);
        // The stored level counts from zero and the labels from one: a stored 4 reads row 4 and
        // shows "5" and "6".
        var i = DataManager.GetMaxLevel();
        var row = LoadConfigure.GetLevel(i);
        var score = IGameManager.Field.score;
        if (TextLevel is not null)
        {
            TextLevel.Content = (i + 1).ToString();
        }
        if (TextNextLevel is not null)
        {
            TextNextLevel.Content = (i + 2).ToString();
        }
        if (TextProgress is not null)
        {
            TextProgress.Content = score + "/" + row.Score;
        }
        if (Bar is not null)
        {
            // The float cast keeps the fraction, so 150 of 400 fills 0.375 of the bar; a target of
            // zero shows a full bar and avoids the division.
            Bar.FillAmount = row.Score > 0 ? score / (float)row.Score : 1f;
        }
        VXAudio.Instance?.Play("failed", false, 0.75f, 1f);
    }

    /// <summary>The same level again (with an interstitial between, when one is ready).</summary>
    public void onClickRestart() => UIManager.ShareInstance?.LeaveResult(() =>
    {
        var ui = UIManager.ShareInstance;
        ui?.onClickPlayLevel();
        ui?.ShowAdsIntersitial();
    });

    public void onClickHome() => UIManager.ShareInstance?.LeaveResult(() => UIManager.ShareInstance?.GameOverToStart());

    protected override void OnBack() => onClickHome();

    public static GameOver Build(Transform parent, ScreenKit kit)
    {
        var builder = UiKit.Panel<GameOver>(parent, "GameOver", kit.Style).StopsGameClock().Width(620);
        var panel = builder.Panel;
        builder.Title(ScreenKit.T("ui_level_failed"))
            .Picture("Clock", kit.Sprite("sprite/ui/clock_red"), new Vector2(140, 140))
            .Row("Progress", 110, row => LevelProgress.Build(row.Transform, kit, out panel.TextLevel, out panel.TextNextLevel, out panel.TextProgress, out panel.Bar, ScreenStyle.Ink))
            .Button("BtnRestart", ScreenKit.T("ui_try_again"), ButtonKind.Main, p => p.onClickRestart())
            .Button("BtnWatchReplay", ScreenKit.T("ui_watch"), ButtonKind.Secondary, _ => ReplayRecorder.Current?.WatchLast())
            .Button("BtnHome", ScreenKit.T("ui_home"), ButtonKind.Secondary, p => p.onClickHome());
        builder.Build();
        return panel;
    }
}
