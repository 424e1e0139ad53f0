/*
 * Plays three endless games to their result screens, keeping the replay file each one leaves, then
 * presses the watch buttons and compares the files asked for with the files kept. The recorder's
 * WatchRequested event only fills a list here, so no replay is played back and the same game can
 * go on to the next screen.
 */
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Replays;

/// <summary>"Watch" on the result screens and the leaderboard asks for the replay of that very game.</summary>
public sealed class WatchTests
{
    [Fact]
    public void TheEndlessResultAndTheLeaderboardRowsOfferTheirGamesReplays()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 12 });
        game.Step(HeadlessGame.FrameSeconds);
        DataManager.SetCompleteGuide();
        var recorder = ReplayRecorder.Current!;
        var asked = new List<string>();
        recorder.WatchRequested += asked.Add;
        var ui = UIManager.ShareInstance!;
        var gm = IGameManager.Field;
        var files = new Dictionary<int, string>();
        // The scores are out of order on purpose: the result screen shows the last game (60), the
        // leaderboard's row 0 is 90 and row 2 is 40, so a button using play order would ask for
        // the wrong file.
        foreach (var score in new[] { 40, 90, 60 })
        {
            ui.HideForGame();
            gm.StartGameWithEndless();
            game.Step(1.5);
            gm.score = score;
            ui.ShowGameEnd();
            files[score] = recorder.LastFile!;
            game.Step(1);
        }

        game.Click("BtnWatchReplay");
        Assert.Equal([files[60]], asked);

        game.Click("BtnHome");
        game.Step(1);
        game.Click("BtnGameCenter");
        game.Step(1);
        // Best first: 90, 60, 40; each row's button asks for its own game.
        game.Click("BtnWatchScore0");
        game.Click("BtnWatchScore2");
        Assert.Equal([files[60], files[90], files[40]], asked);
        Assert.All(asked, f => Assert.True(File.Exists(f)));
    }
}
