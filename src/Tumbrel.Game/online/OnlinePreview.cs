using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// Developers: the online screens reached as a player reaches them, against computer opponents: the lobby's
/// own buttons, the search, the room, the spin and the count-down, then the game, whose field scores with
/// dropped pairs and is lost with the field's own end. For the ranking the opponents drop out as their random
/// deaths would drop them. The developers' room panel opens on its own and creates a room with its button.
/// </summary>
internal static class OnlinePreview
{
    public static IEnumerator<object?> Run(PreviewScreen screen, UIManager ui)
    {
        var helper = ConnectUIHelper.ShareInstance;
        if (screen != PreviewScreen.OnlineName && string.IsNullOrEmpty(helper?.GetUserName()))
        {
            helper?.ChangeName("Tumbrel");
            helper?.SetChoosedHead();
        }
        if (screen == PreviewScreen.OnlineDiagnostics)
        {
            var panel = ui.UMPUIManager?.UMulityInterface;
            panel?.Show();
            while (MulityPlayerConnect.ShareInstance is { flag_ConnectServer: false })
            {
                yield return null;
            }
            panel?.OnClickCreate();
            Log.Write("screen preview: " + screen);
            yield break;
        }
        ui.ShowMultiplayerPanel();
        var lobby = ui.UMPUIManager;
        if (lobby is null || screen is PreviewScreen.OnlineLobby or PreviewScreen.OnlineName)
        {
            Log.Write("screen preview: " + screen);
            yield break;
        }
        if (screen == PreviewScreen.OnlineHeads)
        {
            lobby.OnClickChangeHead();
            Log.Write("screen preview: " + screen);
            yield break;
        }
        // With a video ready the first quick play plays it first (--no-ads skips it).
        yield return new WaitForSecondsRealtime(0.3f);
        lobby.OnClickPlayWithAI();
        while (lobby.InRoomPanel is not { IsShown: true })
        {
            yield return null;
        }
        if (screen == PreviewScreen.OnlineRoom)
        {
            Log.Write("screen preview: " + screen);
            yield break;
        }
        var gm = IGameManager.Field;
        while (!gm.flag_Connect || gm.UConnectInGamePanel is not { IsShown: true })
        {
            if (screen == PreviewScreen.OnlineCountdown && lobby.InRoomPanel.ConnectCountDownPanel is { IsShown: true } countDown)
            {
                countDown.Hold();
                Log.Write("screen preview: " + screen);
                yield break;
            }
            yield return null;
        }
        yield return new WaitForSecondsRealtime(3.5f);
        ScreenPreview.DropPairs(gm, 3, 6);
        yield return new WaitForSecondsRealtime(2f);
        Log.Write("screen preview: " + screen);
        if (screen == PreviewScreen.OnlineGame)
        {
            yield break;
        }
        if (screen == PreviewScreen.OnlineRanking)
        {
            foreach (var ai in MulityPlayerAI.ShareInstance?.ListAi ?? [])
            {
                ai.flag_GameOver = true;
            }
        }
        gm.GameOver();
        if (screen == PreviewScreen.OnlineDead)
        {
            // The opponents stop where they are, so the waiting notice stays for the screenshot instead of
            // ending with their next random death.
            MulityPlayerAI.ShareInstance?.EndGame();
        }
    }
}
