/*
 * Puts the game modes' display parts and the panels on one canvas sorted above the field, all
 * styled by the same kit. Each panel's Build result is stored on the UIManager, which is returned
 * so callers can open screens through it.
 */
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>Builds the screens canvas: the screen manager with every panel, and the game modes' display parts.</summary>
public static class ScreensBuilder
{
    public static UIManager Build(Transform sceneRoot, IGameManager gm, ModesSceneData modes, ShopSceneData shop, ScreenKit kit)
    {
        var canvas = UiKit.Canvas(sceneRoot, "UI", ScreenStyle.CanvasSortOrder);
        var screens = canvas.Transform;
        ModeHudBuilder.Build(gm, kit, screens, modes);
        var ui = canvas.GameObject.AddComponent<UIManager>();
        ui.UStartPanel = StartPanel.Build(screens, kit);
        ui.UGameEnd = GameEnd.Build(screens, kit);
        ui.UGameOver = GameOver.Build(screens, kit);
        ui.UWinPanel = WinPanel.Build(screens, kit);
        ui.UAdsPanel = AdsPanel.Build(screens, kit);
        ui.UPanel15 = Panel15.Build(screens, kit);
        ui.UPausePanel = PausePanel.Build(screens, kit);
        ui.UDesPanel = DesPanel.Build(screens, kit);
        ui.UDSlotPanel = DSlotPanel.Build(screens, kit, online: false);
        // The slot's two exits lead back through the manager: starting makes the same call as an
        // introduction round from the start panel, closing returns to the start screen.
        ui.UDSlotPanel.StartEndless = () => ui.OnClickPlayEndless(false);
        ui.UDSlotPanel.Closed = ui.ShowStartPanel;
        ui.UMPDSlotPanel = DSlotPanel.Build(screens, kit, online: true);
        ui.UUnlockPanel = UnlockPanel.Build(screens, kit);
        ui.UShopPanel = ShopPanel.Build(screens, kit, shop);
        ui.UGetPanel = GetPanel.Build(screens, kit);
        PlatformScreens.Build(screens, kit);
        // Runs after the display parts and panels are built, so they already exist when field
        // events arrive.
        gm.ListenToField();
        return ui;
    }
}
