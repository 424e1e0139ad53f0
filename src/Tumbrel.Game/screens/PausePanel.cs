using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>The pause screen: the game waits under it; resume, or leave for the start screen.</summary>
public sealed class PausePanel : Panel
{
    /// <summary>Show an interstitial when the screen is closed.</summary>
    private bool ads;

    public void ShowPanel(bool ShowAds)
    {
        ads = ShowAds;
        Show();
    }

    /// <summary>Back to the game (after an interstitial when one was asked for).</summary>
    public void OnClickClosed()
    {
        Hide();
        if (ads)
        {
            QBAdsMediation.ShareInstance?.ShowInterstitial();
        }
        // One showing asks for at most one interstitial; ShowPanel sets the flag anew each time.
        ads = false;
    }

    protected override void OnBack() => OnClickClosed();

    public static PausePanel Build(Transform parent, ScreenKit kit)
    {
        var builder = UiKit.Panel<PausePanel>(parent, "PausePanel", kit.Style).StopsGameClock();
        var panel = builder.Panel;
        builder.Title(ScreenKit.T("ui_paused"))
            .Picture("PauseIcon", kit.Sprite("sprite/ui/icon_pause"), new Vector2(110, 110), out var icon)
            .Row("SoundRow", 100, row =>
            {
                kit.SoundToggle(row.Transform, new Vector2(-60, 0), 96);
                kit.Label(row.Transform, "SoundLabel", new Vector2(60, 0), 36f, ScreenKit.T("ui_sound"), 160);
            })
            .Button("BtnResume", ScreenKit.T("ui_resume"), ButtonKind.Confirm, p => p.OnClickClosed())
            .Button("BtnHome", ScreenKit.T("ui_home"), ButtonKind.Secondary, _ => UIManager.ShareInstance?.PauseBackStart());
        icon.Color = ScreenStyle.Ink.WithAlpha(0.8f);
        builder.Build();
        return panel;
    }
}
