using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>The online screens: the lobby and what it opens, the member strip of the online game, its quit, waiting and ranking screens, and the developers' room panel.</summary>
public static class OnlineScreensBuilder
{
    /// <summary>The panel types <see cref="Build"/> registers, for building them when one is first asked for.</summary>
    public static Type[] Panels =>
    [
        typeof(MPUIManager), typeof(NameChangePanel), typeof(HeadIconSelectPanel), typeof(ConnectEnterRoomPanel), typeof(ConnectLoading),
        typeof(ConnectInRoomPanel), typeof(ConnectCountDown), typeof(DeadPanel), typeof(ConnectGameOver), typeof(MulityInterface),
    ];

    /// <summary>The member strip over the field, which an online game shows and the field's display holds.</summary>
    public static ConnectInGamePanel BuildInGame(ScreenKit kit, IGameManager gm) => ConnectInGamePanel.Build(gm.LevelUIRoot!.Transform.Parent!, kit, gm);

    /// <summary>The lobby and everything it opens, wired to the member strip <paramref name="inGame"/>.</summary>
    public static MPUIManager Build(Transform screens, ScreenKit kit, ConnectInGamePanel inGame, ScreenRegistry panels, DSlotPanel? onlineSlot)
    {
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
