using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>Builds the screens canvas: the screen manager with every panel, and the game modes' display parts.</summary>
public static class ScreensBuilder
{
    public static UIManager Build(Transform sceneRoot, IGameManager gm, ModesSceneData modes, ShopSceneData shop, AdsSceneData ads, ScreenKit kit)
    {
        var canvas = UiKit.Canvas(sceneRoot, "UI", ScreenStyle.CanvasSortOrder);
        var screens = canvas.Transform;
        ModeHudBuilder.Build(gm, kit, screens, modes);
        var ui = canvas.GameObject.AddComponent<UIManager>();
        ui.InterstitialPlaySeconds = ads.InterstitialPlaySeconds;
        ui.GamesBeforeInterstitials = ads.GamesBeforeInterstitials;
        var panels = ui.Screens;
        panels.Add(StartPanel.Build(screens, kit));
        panels.Add(GameEnd.Build(screens, kit));
        panels.Add(GameOver.Build(screens, kit));
        panels.Add(WinPanel.Build(screens, kit));
        panels.Add(AdsPanel.Build(screens, kit));
        panels.Add(Panel15.Build(screens, kit));
        panels.Add(PausePanel.Build(screens, kit));
        panels.Add(DesPanel.Build(screens, kit));
        var slot = panels.Add(DSlotPanel.Build(screens, kit, online: false));
        slot.StartEndless = () => ui.OnClickPlayEndless(false);
        slot.Closed = ui.ShowStartPanel;
        var onlineSlot = panels.Add(DSlotPanel.Build(screens, kit, online: true));
        panels.Add(UnlockPanel.Build(screens, kit));
        panels.Add(ShopPanel.Build(screens, kit, shop));
        panels.Add(GetPanel.Build(screens, kit));
        panels.Add(DailyPanel.Build(screens, kit));
        OnlineScreensBuilder.Build(screens, kit, gm, panels, onlineSlot);
        PlatformScreens.Build(screens, kit);
        gm.ListenToField();
        return ui;
    }
}
