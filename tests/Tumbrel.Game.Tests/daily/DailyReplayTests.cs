/*
 * Plays daily games with a bot and follows their replays to the board, through the check that
 * plays them again, and out to the replay player. PlayedDailyGame plays one game for the whole
 * class and shares the running game, its replay bytes and its score. Tests on that shared game
 * call MakeCurrent first, because they and the game work through statics such as
 * ReplayRecorder.Current, which another test's game may have taken over. The other tests boot a
 * DailyGame of their own, with the clock on the same day, and forge, interrupt or restart from
 * there.
 */
using System.Globalization;
using Tumbrel.Engine;
using Tumbrel.Game.Tests.Replays;
using Tumbrel.Rooms;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Daily;

/// <summary>
/// A player's daily game of 2027-01-04, started from the start screen's Daily button and the day's board, played by
/// the bot and ended by its result screen, in a game that checks entries by playing their replays.
/// </summary>
public sealed class PlayedDailyGame : IDisposable
{
    public const string Day = "2027-01-04";

    /// <summary>
    /// Must lie on the day that Day names, in UTC, since the game takes its daily date from this
    /// clock.
    /// </summary>
    public static readonly DateTimeOffset Morning = new(2027, 1, 4, 9, 0, 0, TimeSpan.Zero);

    public PlayedDailyGame()
    {
        Player = new DailyGame(seed: 8, now: Morning, replayCheck: true);
        // Name and head icon are set before the game is played, because its entry is made from the
        // profile when the game ends.
        ConnectUIHelper.ShareInstance!.ChangeName("Ann");
        ConnectUIHelper.ShareInstance.ChangeHeadIcon(6);
        DataManager.SetCompleteGuide();
        var gm = ReplayGames.StartDaily(Player.Game);
        // The bot plays for at most 80 seconds of game time, then the end callback brings up the
        // result screen. That ending also sends the game to the board, so no test has to submit
        // it.
        var replay = ReplayGames.PlayToEnd(Player.Game, gm, 8, maxSeconds: 80, end: () => UIManager.ShareInstance!.ShowGameEnd());
        Replay = ReplayFile.Write(replay);
        Score = replay.Score;
        Player.Game.MakeCurrent();
        // Leaves the result screen, so the tests find the game at the start panel, from where the
        // board is opened.
        UIManager.ShareInstance!.GameEndToStartPanel();
    }

    internal DailyGame Player { get; }

    /// <summary>The game's replay as it ended.</summary>
    public byte[] Replay { get; }

    public int Score { get; }

    public void Dispose() => Player.Dispose();
}

/// <summary>The daily game and the day's board together: what a game's end puts on it, what is ranked, what is watched.</summary>
public sealed class DailyReplayTests(PlayedDailyGame played) : IClassFixture<PlayedDailyGame>
{
    private static readonly DateOnly Day = DateOnly.ParseExact(PlayedDailyGame.Day, DailyPanel.DateFormat, CultureInfo.InvariantCulture);

    [Fact]
    public void TheDailyGamesEndPutsItsReplayOnTheBoardVerifiedInItsPlace()
    {
        var g = played.Player;
        // Another test's game may have been booted since the fixture ran, so the shared one is
        // made current again.
        g.Game.MakeCurrent();
        Assert.Equal(PlayedDailyGame.Day, ReplayFile.Read(played.Replay).Date);
        // A score of 0 would make the comparisons below prove little, so the bot must have scored.
        Assert.True(played.Score > 0, "the bot scored nothing");
        g.Open();
        // The game's entry is checked before it is sent, so its line may come only some time after
        // the screen opens.
        g.WaitUntil(() => g.Lines().Count == 1);
        g.WaitForVerdicts();

        Assert.Equal([("1", "Ann", played.Score.ToString(CultureInfo.InvariantCulture))], g.Lines());
        Assert.Equal([true], g.RowChildShown("Verified").Take(1));
        Assert.Equal($"Your place: 1    Best today: {played.Score}", g.Text("TextDailyOwn"));
        Assert.Contains(g.Game.Log, l => l == $"daily game of {PlayedDailyGame.Day} ({played.Score}) is on the board");
    }

    [Fact]
    public void WatchOnABoardLinePlaysThatEntrysReplayToItsScore()
    {
        var g = played.Player;
        g.Game.MakeCurrent();
        var asked = new List<string>();
        // The request carries the path of a replay file, not bytes; the file must hold exactly
        // what the game's end produced.
        ReplayRecorder.Current!.WatchRequested += asked.Add;
        g.Open();
        g.WaitForVerdicts();

        g.Game.Click("BtnDailyWatch0");

        var path = Assert.Single(asked);
        Assert.Equal(played.Replay, File.ReadAllBytes(path));
        // Plays the file in a second headless game, whose final score must be the one on the
        // board.
        using var runner = HeadlessGame.PlayBack(ReplayFile.ReadFile(path));
        runner.RunToEnd();
        Assert.Equal(played.Score, runner.Score);
    }

    /// <summary>
    /// An entry as a cheat would forge it from an honest game: it is left out of the board with its line, and the
    /// honest game is ranked first. {0} is the honest score, {1} the one more.
    /// </summary>
    [Theory]
    [InlineData("score raised by one", "its replay makes {0}, not {1}")]
    [InlineData("replay's own score raised by one", "its replay was refused: it claims a score of {1} but plays to {0}")]
    [InlineData("another day's seed", "its replay was refused: its seed is not the daily seed of 2027-01-04")]
    [InlineData("another day's game", "its replay is the daily game of 2027-01-03, not of 2027-01-04")]
    [InlineData("an endless game", "its replay is not of the daily game but of a game of Endless")]
    [InlineData("another version", "its replay was refused: it was recorded by version 0.0-other, this game is {2}")]
    [InlineData("cut short", "its replay was refused: {3}")]
    public void AForgedEntryIsLeftOutWithItsLineAndTheHonestGameIsRanked(string forgery, string reason)
    {
        var honest = ReplayFile.Read(played.Replay);
        var score = played.Score;
        // With an honest score of 500, the first case claims 501 with an untouched replay, so
        // claim and replay disagree. The second raises both to 501, so they agree and only playing
        // the moves gives 500. The others keep the honest score and change the replay's day, seed,
        // mode, version or length.
        var (claimed, replay) = forgery switch
        {
            "score raised by one" => (score + 1, played.Replay),
            "replay's own score raised by one" => (score + 1, Raised(honest)),
            "another day's seed" => (score, ReplayFile.Write(ReplayGames.WithDay(honest, PlayedDailyGame.Day, DailyChallenge.SeedFor("2027-01-03")))),
            "another day's game" => (score, ReplayFile.Write(ReplayGames.WithDay(honest, "2027-01-03", DailyChallenge.SeedFor("2027-01-03")))),
            "an endless game" => (score, ReplayFile.Write(ReplayGames.WithDay(honest, "", honest.Seed, ReplayMode.Endless))),
            "another version" => (score, ReplayFile.Write(ReplayGames.WithDay(honest, honest.Date, honest.Seed, version: "0.0-other"))),
            _ => (score, played.Replay[..(played.Replay.Length / 2)]),
        };
        // Takes the reader's own message for the same half of the file, so the expected line does
        // not depend on where the cut falls.
        var cut = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(played.Replay[..(played.Replay.Length / 2)])).Message;
        using var g = new DailyGame(seed: 9, now: PlayedDailyGame.Morning, replayCheck: true);
        // Submitting straight to the board passes by the panel's check, so the forged entry really
        // lies there. It comes first and claims at least the honest score, so only a refusal puts
        // Ann in place 1.
        Submit(g, new DailyEntry("cheat", "Cheat", 3, claimed, replay), new DailyEntry("ann", "Ann", 6, score, played.Replay));

        g.Open();
        g.WaitForVerdicts();

        Assert.Equal([("1", "Ann", score.ToString(CultureInfo.InvariantCulture))], g.Lines());
        // Fills {0} to {3} with the honest score, one more, this game's version and the reader's
        // message; arguments that a reason does not name are ignored.
        var line = string.Format(CultureInfo.InvariantCulture, reason, score, score + 1, ReplayRecorder.GameVersion, cut);
        Assert.Single(g.Game.Log, l => l == $"daily entry {PlayedDailyGame.Day} of \"cheat\" ({claimed}) refused: {line}");
    }

    [Fact]
    public void AReplayLargerThanTheBoardKeepsIsRefusedUnplayed()
    {
        var check = new ReplayDailyCheck(new ReplayVerifier(HeadlessGame.ShippedContentFolder));
        // One byte over the limit, with the honest replay at its start and zeros after it. The
        // claimed score is the honest one, so it gives no reason for a refusal.
        var huge = new byte[DailyRules.MaxReplayBytes + 1];
        played.Replay.CopyTo(huge, 0);

        var verdict = check.Check(new DailyEntry("big", "Big", 2, played.Score, huge), Day);

        Assert.Equal(DailyCheck.Refused($"its replay of {huge.Length} bytes is larger than 256 KB"), verdict);
        // The same checker accepts the honest bytes alone, so the refusal above came from the
        // size.
        Assert.Equal(DailyCheck.Reproduces(played.Score), check.Check(new DailyEntry("ann", "Ann", 6, played.Score, played.Replay), Day));
    }

    [Fact]
    public void ADailyGameTakenOverFromAnotherReplayIsNotPutOnTheBoard()
    {
        using var g = new DailyGame(seed: 13, now: PlayedDailyGame.Morning, replayCheck: true);
        DataManager.SetCompleteGuide();
        ReplayGames.StartDaily(g.Game);
        g.Game.Step(5);
        // The take-over comes in the middle of a running game, with play before and after it, and
        // the game is then ended in the normal way.
        ReplayRecorder.Current!.TakeOver(null, "someone-else.replay");
        g.Game.Step(5);
        UIManager.ShareInstance!.ShowGameEnd();
        UIManager.ShareInstance.GameEndToStartPanel();

        g.Open();
        // An empty list proves something only once the board has answered.
        g.WaitUntil(() => g.Panel.Standing is not null);

        Assert.Empty(g.Lines());
        Assert.Contains(g.Game.Log, l => l == $"daily game of {PlayedDailyGame.Day} not submitted: it was taken over from someone-else.replay");
    }

    [Fact]
    public void TheDaysGameStartsForAPlayerWhoPlayedBeforeAsForANewOne()
    {
        using var fresh = new DailyGame(seed: 14, now: PlayedDailyGame.Morning, replayCheck: true);
        DataManager.SetCompleteGuide();
        ReplayGames.StartDaily(fresh.Game);
        // Must be read before the veteran's game is booted, because ReplayRecorder.Current then
        // belongs to that game.
        var newcomer = StartOf(ReplayRecorder.Current!.Recording!);
        using var veteran = new DailyGame(seed: 15, now: PlayedDailyGame.Morning, replayCheck: true);
        var gm = ReplayGames.Start(veteran.Game, ReplayMode.Endless);
        ReplayGames.PlayToEnd(veteran.Game, gm, 15, maxSeconds: 30, end: () => UIManager.ShareInstance!.ShowGameEnd());
        veteran.Game.MakeCurrent();
        UIManager.ShareInstance!.GameEndToStartPanel();
        // As an endless game leaves them after a box came and the box's reel turned.
        (gm.spawnGroupScript.lastValue, gm.spawnGroupScript.spawnBoxCountDown) = (4, 6);
        veteran.Game.World.FindAll<SlotManchine>().ForEach(m => m.StandAt(5));

        // The daily start has to clear the 4, the 6 and the reels at 5 set above; if one stayed,
        // the veteran would play another game than the newcomer from the same seed.
        ReplayGames.StartDaily(veteran.Game);

        Assert.Equal(newcomer, StartOf(ReplayRecorder.Current!.Recording!));
        // The fixed values rule out that both starts are equal only because both carry the same
        // leftovers.
        Assert.Equal((0, 0, "1"), newcomer);
    }

    /// <summary>
    /// Reads the start state stored in the replay. The reels are joined into a string because a
    /// list inside a tuple would be compared by reference, and equal starts would differ.
    /// </summary>
    private static (int, int, string) StartOf(Replay replay)
    {
        var state = PlainJson.FromJson<ReplayStartState>(replay.StartState);
        return (state.SpawnLastValue, state.SpawnBoxCountDown, string.Join(",", state.Reels));
    }

    [Fact]
    public void AfterARestartTheProgramsOwnBoardHoldsThePlayersKeptGameOfTheDayAgain()
    {
        var dir = Directory.CreateTempSubdirectory("tumbrel-daily-").FullName;
        try
        {
            Replay replay;
            // The block closes the first game before the second opens the same data folder, as a
            // real restart does.
            using (var first = new DailyGame(seed: 11, now: PlayedDailyGame.Morning, replayCheck: true, dataDir: dir))
            {
                ConnectUIHelper.ShareInstance!.ChangeName("Bo");
                DataManager.SetCompleteGuide();
                replay = ReplayGames.PlayToEnd(first.Game, ReplayGames.StartDaily(first.Game), 11, maxSeconds: 40, end: () => UIManager.ShareInstance!.ShowGameEnd());
                // The entry is checked and sent after the game's end, so the program may close
                // only when the log says it has arrived.
                first.WaitUntil(() => first.Game.Log.Any(l => l.EndsWith("is on the board", StringComparison.Ordinal)));
            }
            // Three hours later is noon of the same UTC day, so the kept game still belongs to
            // today's board.
            using var again = new DailyGame(seed: 12, now: PlayedDailyGame.Morning.AddHours(3), replayCheck: true, dataDir: dir);

            again.Open();
            again.WaitUntil(() => again.Lines().Count == 1);
            again.WaitForVerdicts();

            Assert.Equal([("1", "Bo", replay.Score.ToString(CultureInfo.InvariantCulture))], again.Lines());
            Assert.Equal([true], again.RowChildShown("Verified").Take(1));
            Assert.Equal($"Your place: 1    Best today: {replay.Score}", again.Text("TextDailyOwn"));
        }
        finally
        {
            // The second game is declared inside the try and so is disposed before its folder is
            // deleted.
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDailyButtonOpensTheDaysBoardWhosePlayButtonHasTheFocusAndStartsTheGame(bool gamepad)
    {
        using var g = new DailyGame(seed: 10, now: PlayedDailyGame.Morning, replayCheck: true);
        var keys = new KeyPlay(g.Game, gamepad);
        // Tabs until the Daily button has the focus, at most 20 times, so a button that cannot be
        // reached fails the assert below and does not loop forever.
        for (var i = 0; i < 20 && g.Game.World.Focus.Current?.Name != "BtnDaily"; i++)
        {
            g.Game.Key(Key.Tab);
        }
        Assert.Equal("BtnDaily", g.Game.World.Focus.Current?.Name);
        keys.Press(Key.Enter);
        g.Game.Step(0.5);

        Assert.True(g.Panel.IsShown);
        // The board gives its Play button the focus by itself, so a second Enter starts the game
        // without any Tab between.
        Assert.Equal("BtnDailyPlay", g.Game.World.Focus.Current?.Name);
        Assert.Equal("Play today's game", g.Game.World.Focus.Current!.Label()!.Content);
        keys.Press(Key.Enter);
        g.Game.Step(1);

        Assert.False(g.Panel.IsShown);
        Assert.Equal(PlayedDailyGame.Day, IGameManager.Field.DailyDate);
        Assert.Equal(ReplayMode.Daily, ReplayRecorder.Current!.Recording?.Mode);
    }

    private static byte[] Raised(Replay honest)
    {
        // Writing and reading back makes a separate copy, so the caller's replay keeps its honest
        // score.
        var raised = ReplayFile.Read(ReplayFile.Write(honest));
        raised.Score += 1;
        return ReplayFile.Write(raised);
    }

    /// <summary>
    /// Puts entries on the day's board directly and returns when all are answered. Best is expected
    /// for each, so every entry must come from a different player or beat that player's earlier
    /// one.
    /// </summary>
    private static void Submit(DailyGame g, params DailyEntry[] entries)
    {
        var answers = 0;
        foreach (var entry in entries)
        {
            g.Game.DailyBoard.Submit(Day, entry, a =>
            {
                Assert.Equal(DailySubmitOutcome.Best, a.Outcome);
                answers++;
            });
        }
        g.WaitUntil(() => answers == entries.Length);
    }
}
