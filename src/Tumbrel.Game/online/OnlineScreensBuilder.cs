using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>The online screens: the lobby and what it opens, the member strip of the online game, its quit, waiting and ranking screens, and the developers' room panel.</summary>
public static class OnlineScreensBuilder
{
    public static MPUIManager Build(Transform screens, ScreenKit kit, IGameManager gm, ScreenRegistry panels, DSlotPanel? onlineSlot)
    {
        var hud = gm.LevelUIRoot!.Transform.Parent!;
        var inGame = ConnectInGamePanel.Build(hud, kit, gm);
        var lobby = panels.Add(MPUIManager.Build(screens, kit));
        lobby.UNameChangePanel = panels.Add(NameChangePanel.Build(screens, kit));
        lobby.UHeadIconSelectPanel = panels.Add(HeadIconSelectPanel.Build(screens, kit));
        lobby.EnterRoomPanel = panels.Add(ConnectEnterRoomPanel.Build(screens, kit));
        lobby.LoadingPanel = panels.Add(ConnectLoading.Build(screens, kit));
        var room = panels.Add(ConnectInRoomPanel.Build(screens, kit));
        room.ConnectCountDownPanel = panels.Add(ConnectCountDown.Build(screens, kit));
        lobby.InRoomPanel = room;
        lobby.InGamePanel = inGame;
        lobby.USlotPanel = onlineSlot;
        if (onlineSlot is not null)
        {
            onlineSlot.OnlineCountDown = lobby.ShowCountDown;
        }
        inGame.DeadRoot = panels.Add(DeadPanel.Build(screens, kit));
        inGame.GameoverRoot = panels.Add(ConnectGameOver.Build(screens, kit));
        inGame.QuitPanel = ConnectInGamePanel.BuildQuitPanel(screens, kit, () => inGame);
        lobby.UMulityInterface = panels.Add(MulityInterface.Build(screens, kit));
        lobby.Listen(MulityPlayerConnect.ShareInstance);
        return lobby;
    }
}
