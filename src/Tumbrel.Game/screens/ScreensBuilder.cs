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
        var inGame = OnlineScreensBuilder.BuildInGame(kit, gm);
        var onlineAt = screens.ChildCount;
        PlatformScreens.Build(screens, kit);
        // The online screens wait until the lobby is first wanted; they then take their place among the canvas's
        // children (which decides what draws over what) and the chosen skin, as if they had been built here.
        var followers = screens.ChildCount > onlineAt ? screens.GetChild(onlineAt) : null;
        panels.AddLater(() => BuildInPlace(screens, followers, () => OnlineScreensBuilder.Build(screens, kit, inGame, panels, onlineSlot)),
            OnlineScreensBuilder.Panels);
        gm.ListenToField();
        return ui;
    }

    /// <summary>Builds panels later under <paramref name="screens"/>, before <paramref name="followers"/>, in the chosen skin.</summary>
    private static void BuildInPlace(Transform screens, Transform? followers, Action build)
    {
        var first = screens.ChildCount;
        build();
        if (followers is not null && followers.Parent == screens)
        {
            var built = Enumerable.Range(first, screens.ChildCount - first).Select(screens.GetChild).ToList();
            foreach (var child in built)
            {
                child.SiblingIndex = followers.SiblingIndex;
            }
        }
        ISkinManager.ShareInstance?.doEventReflash(null);
    }
}
