using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>A screen the developers open at start to look at it (the desktop's --show-screen).</summary>
public enum PreviewScreen
{
    None,
    Level,
    Endless,
    Pause,
    Milestone,
    Win,
    EndlessResult,
    LevelResult,
    Offer,
    Help,

    /// <summary>The difficulty slot spun at once: its reels turn for about twelve seconds, then the choice and its count-down.</summary>
    Slot,

    /// <summary>The shop over the start screen.</summary>
    Shop,

    /// <summary>The unlock screen of the second introduction round.</summary>
    Unlock,

    /// <summary>The leaderboard screen.</summary>
    LeaderBoard,

    /// <summary>The rating prompt.</summary>
    Rating,

    /// <summary>The tool bar with the freeze cooling down after its use and the bomb still locked.</summary>
    Tools,

    /// <summary>A box freed and opened at the next row: the reward machine, then its prize screen.</summary>
    Box,

    /// <summary>The daily screen over the start screen, with a few players' games of today on the board.</summary>
    Daily,

    /// <summary>The online lobby of a player with a name.</summary>
    OnlineLobby,

    /// <summary>The lobby of a new player: the name entry opens over it.</summary>
    OnlineName,

    /// <summary>The head chooser over the lobby.</summary>
    OnlineHeads,

    /// <summary>Quick play: the search, then the room with its computer opponents turning ready (from about 6 … 10 s).</summary>
    OnlineRoom,

    /// <summary>Quick play up to the count-down after the room's spin.</summary>
    OnlineCountdown,

    /// <summary>An online game against computer opponents, its member strip counting.</summary>
    OnlineGame,

    /// <summary>An online game whose field was lost while opponents play on: the waiting notice.</summary>
    OnlineDead,

    /// <summary>An online game played to its end: the ranking.</summary>
    OnlineRanking,

    /// <summary>The developers' room panel, a room created with its own button.</summary>
    OnlineDiagnostics,
}

/// <summary>
/// Developers: reaches one screen through the game's own operations, as a player's buttons and games would,
/// to take its picture: the game it needs is started from the start screen, a few pairs of equal tiles are
/// dropped onto each other with the spawner's own operations (their merges score, win the level or make the
/// 15 as in play), and the screen that does not follow from that is opened a moment later. The game saves
/// what it saves when played (a won level, a best score, an endless round), so use a scratch data folder.
/// </summary>
public sealed class ScreenPreview : Component
{
    public PreviewScreen Screen;

    protected override void Start()
    {
        if (Screen != PreviewScreen.None)
        {
            StartRoutine(Open());
        }
    }

    private IEnumerator<object?> Open()
    {
        yield return new WaitForSecondsRealtime(0.3f);
        if (UIManager.ShareInstance is not { } ui)
        {
            Log.Write("screen preview: there are no screens (--practice)");
            yield break;
        }
        if (Screen == PreviewScreen.Help)
        {
            ui.ShowUDesPanel();
            yield break;
        }
        if (Screen is PreviewScreen.Slot or PreviewScreen.Shop or PreviewScreen.Unlock)
        {
            OpenWithoutGame(ui);
            yield break;
        }
        if (Screen == PreviewScreen.LeaderBoard)
        {
            ui.ShowGameCenter();
            yield break;
        }
        if (Screen == PreviewScreen.Daily)
        {
            var daily = DailyPreview.Run(ui);
            while (daily.MoveNext())
            {
                yield return daily.Current;
            }
            yield break;
        }
        if (Screen >= PreviewScreen.OnlineLobby)
        {
            var online = OnlinePreview.Run(Screen, ui);
            while (online.MoveNext())
            {
                yield return online.Current;
            }
            yield break;
        }
        var gm = IGameManager.Field;
        var level = Screen is PreviewScreen.Level or PreviewScreen.Win or PreviewScreen.LevelResult or PreviewScreen.Tools;
        if (level)
        {
            ui.onClickPlayLevel();
        }
        else
        {
            DataManager.SetCompleteGuide();
            ui.OnClickEndlessQuick();
        }
        yield return new WaitForSecondsRealtime(0.5f);
        switch (Screen)
        {
            case PreviewScreen.Milestone:
                DropPairs(gm, 1, 14);
                break;
            case PreviewScreen.Win:
                // As many rounds of merges as the level's target takes, within reason.
                for (var round = 0; round < 6 && !gm.flag_LevelWin; round++)
                {
                    DropPairs(gm, 4, 18);
                    yield return new WaitForSecondsRealtime(1.2f);
                }
                break;
            case PreviewScreen.EndlessResult or PreviewScreen.LevelResult or PreviewScreen.Offer or PreviewScreen.Rating:
                DropPairs(gm, 2, 18);
                break;
        }
        yield return new WaitForSecondsRealtime(1.5f);
        Log.Write("screen preview: " + Screen);
        switch (Screen)
        {
            case PreviewScreen.Pause:
                ui.ShowPausePanel(false);
                break;
            case PreviewScreen.EndlessResult:
                ui.ShowGameEnd();
                break;
            case PreviewScreen.LevelResult:
                ui.ShowGameOver();
                break;
            case PreviewScreen.Offer:
                ui.ShowAdsPanel(ui.ShowGameEnd);
                break;
            case PreviewScreen.Rating:
                // The prompt over the endless result, as when the request is due there.
                ui.ShowGameEnd();
                IRate.SharedInstance?.Rate();
                break;
            case PreviewScreen.Tools:
                UseTheFreeze();
                break;
            case PreviewScreen.Box:
                FreeABox(gm);
                yield return new WaitForSeconds(1.5f);
                gm.spawnGroupScript.SpawnNewGroup();
                break;
        }
    }

    // The slot, the shop and the unlock screen come before a game: a player past the tutorial and the rounds
    // that come before the slot (or, for the unlock screen, between the first two of them).
    private void OpenWithoutGame(UIManager ui)
    {
        Log.Write("screen preview: " + Screen);
        DataManager.SetCompleteGuide();
        var rounds = Screen == PreviewScreen.Unlock ? 2 : LoadConfigure.ListIntroduction.Count;
        while (DataManager.GetEndlessRound() < rounds)
        {
            DataManager.AddEndlessRound();
        }
        switch (Screen)
        {
            case PreviewScreen.Slot:
                ui.ShowUDSlotPanel();
                ui.UDSlotPanel?.OnClickSpin();
                break;
            case PreviewScreen.Shop:
                ui.ShowShopPanel();
                break;
            default:
                ui.ShowUnlockPanel();
                break;
        }
    }

    // Best level 3 unlocks the freeze but not the bomb; the freeze is pressed and, once it has run, cools down.
    private static void UseTheFreeze()
    {
        for (var i = DataManager.GetMaxLevel(); i < 2; i++)
        {
            DataManager.AddMaxLevel();
        }
        DataManager.ChangeTooData(ToolType.FreezonTime, 3);
        DataManager.ChangeTooData(ToolType.Bomber, 2);
        IToolManager.ShareInstance?.ResetAllTool();
        foreach (var freezon in World.Current.FindAll<IToolsFreezon>())
        {
            freezon.OnClick();
        }
    }

    // A box tile alone on top of the first column, collected as a split that left it alone would collect it.
    private static void FreeABox(IGameManager gm)
    {
        var top = 0;
        while (top < gm.Row && gm.GetBoard(top, 0) is { } cell && cell.IsEmpty())
        {
            top++;
        }
        if (top < 1)
        {
            return;
        }
        gm.spawnGroupScript.SpawnGroup(top - 1, 0, 1, false, null).MatchBoard();
        gm.ListGroup[^1].ListGrid[0].InitGridWithBox();
        gm.DetectBox();
    }

    // Each pair: one tile on top of a column, its twin two rows above it, then a gravity step drops it on.
    internal static void DropPairs(IGameManager gm, int pairs, int value)
    {
        var spawner = gm.spawnGroupScript;
        for (var i = 0; i < pairs && i * 2 < gm.Col; i++)
        {
            var col = i * 2;
            var top = 0;
            while (top < gm.Row && gm.GetBoard(top, col) is { } cell && cell.IsEmpty())
            {
                top++;
            }
            if (top < 3)
            {
                continue;
            }
            spawner.SpawnGroup(top - 1, col, value, false, null).MatchBoard();
            spawner.SpawnGroup(top - 3, col, value, false, null).MatchBoard();
        }
        gm.UpdateMove();
    }
}
