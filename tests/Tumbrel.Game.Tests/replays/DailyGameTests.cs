/*
 * Checks that a daily game depends on its date alone and that its replay is accepted only when
 * score and date hold. PlayDailyStart opens the game through the start screen's buttons and
 * returns the field and tool stock for comparison between players. The verification test plays one
 * game to its end, then hands the verifier the honest bytes, a copy with a raised score and a copy
 * with another date. DataManager, UIManager and the recorder are reached through statics, so the
 * order in which games are booted, stepped and read matters.
 */
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Replays;

/// <summary>The daily game: the same game for every player of a UTC date, its replay checked before it counts.</summary>
public sealed class DailyGameTests
{
    [Theory]
    [InlineData("2027-01-04", "2027-01-05")]
    [InlineData("2026-12-31", "2027-01-01")]
    public void EachDateHasItsOwnSeedTheSameEveryTime(string date, string next)
    {
        // new string makes a second object with the same characters, so the seed must come from
        // the text and not from the object.
        Assert.Equal(DailyChallenge.SeedFor(date), DailyChallenge.SeedFor(new string(date)));
        Assert.NotEqual(DailyChallenge.SeedFor(date), DailyChallenge.SeedFor(next));
    }

    [Fact]
    public void TwoPlayersGetTheSameDailyGameWhateverTheirOwnRecords()
    {
        // Boot seeds 1 and 2 and the hours 08:00 and 23:30 differ, but the UTC date is the same,
        // so only the date can make the two fields equal.
        using var veteran = HeadlessGame.Boot(new HeadlessOptions { Seed = 1, Now = new DateTimeOffset(2027, 1, 4, 8, 0, 0, TimeSpan.Zero) });
        veteran.Step(HeadlessGame.FrameSeconds);
        DataManager.SetCompleteGuide();
        DataManager.ChangeTooData(ToolType.Bomber, 40);
        // Taken after the 40 tools are added and before the daily game, as the state that must
        // come back.
        var veteranRecord = PlainJson.ToJson(DataManager.data!);
        // Played before the newcomer boots, because the helper reads the tool stock through
        // statics.
        var (veteranField, veteranStock) = PlayDailyStart(veteran);
        using var newcomer = HeadlessGame.Boot(new HeadlessOptions { Seed = 2, Now = new DateTimeOffset(2027, 1, 4, 23, 30, 0, TimeSpan.Zero) });
        newcomer.Step(0.7);
        var (newcomerField, newcomerStock) = PlayDailyStart(newcomer);

        Assert.Equal(veteranField, newcomerField);
        Assert.Equal((DailyChallenge.ToolStock, DailyChallenge.ToolStock), veteranStock);
        Assert.Equal(veteranStock, newcomerStock);
        // The daily game's tools came from its own record: the veteran's stock is as it was.
        veteran.Step(HeadlessGame.FrameSeconds);
        // Leaves the daily game for the start screen, so that the data compared next is the
        // player's own record again.
        UIManager.ShareInstance!.PauseBackStart();
        Assert.Equal(veteranRecord, PlainJson.ToJson(DataManager.data!));
    }

    [Fact]
    public void ADailyReplayIsVerifiedAndAForgedOneIsRefused()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 4, Now = new DateTimeOffset(2027, 1, 4, 10, 0, 0, TimeSpan.Zero) });
        game.Step(HeadlessGame.FrameSeconds);
        DataManager.SetCompleteGuide();
        var ended = new List<DailyGameResult>();
        // The result is delivered by an event at the game's end, so the handler has to be in place
        // before play starts.
        ReplayRecorder.Current!.DailyGameEnded += ended.Add;
        game.Click("BtnDaily");
        game.Step(0.5);
        game.Click("BtnDailyPlay");
        var replay = ReplayGames.PlayToEnd(game, IGameManager.Field, 4, maxSeconds: 1200);
        Assert.True(replay.Ended);
        // The checks below read statics, so this game is made the current one first.
        game.MakeCurrent();
        Assert.Equal((ReplayMode.Daily, "2027-01-04"), (replay.Mode, replay.Date));
        var result = Assert.Single(ended);
        Assert.Equal(replay.Score, result.Score);
        Assert.Equal(result.Score, DailyChallenge.BestOf("2027-01-04"));
        // The best is kept by the replay writer, off the frame loop: read once it is through.
        ReplayRecorder.Current!.FlushWrites();
        var kept = ReplayFile.ReadFile(Path.Combine(game.DataDir, HeadlessGame.ReplaysFolderName, ReplayRecorder.BestDailyFile));
        Assert.Equal((ReplayMode.Daily, result.Score), (kept.Mode, kept.Score));
        var verifier = new ReplayVerifier(HeadlessGame.ShippedContentFolder);

        var honest = verifier.Verify(result.Replay);
        Assert.True(honest.Accepted, honest.Reason);
        Assert.Equal((ReplayMode.Daily, DailyChallenge.SeedFor("2027-01-04"), "2027-01-04", result.Score), (honest.Mode, honest.Seed, honest.Date, honest.Score));

        var raised = ReplayFile.Read(result.Replay);
        // Only the claim changes, the inputs stay. The verifier plays them to the true score and
        // finds the claim one too high.
        raised.Score += 1;
        var forged = verifier.Verify(ReplayFile.Write(raised));
        Assert.False(forged.Accepted);
        Assert.Equal($"it claims a score of {result.Score + 1} but plays to {result.Score}", forged.Reason);

        // The seed is still that of 2027-01-04, so the new date no longer matches it, although the
        // score is honest.
        var otherDay = verifier.Verify(ReplayFile.Write(WithDate(ReplayFile.Read(result.Replay), "2027-01-03")));
        Assert.False(otherDay.Accepted);
        Assert.Equal("its seed is not the daily seed of 2027-01-03", otherDay.Reason);
    }

    /// <summary>
    /// No input is given during the three seconds, so the field described depends only on how the
    /// game was set up.
    /// </summary>
    private static (string Field, (int, int) Stock) PlayDailyStart(HeadlessGame game)
    {
        game.Click("BtnDaily");
        game.Step(0.5);
        game.Click("BtnDailyPlay");
        game.Step(3);
        var gm = IGameManager.Field;
        return (ReplayPlay.Describe(gm), (DataManager.GetToolData(ToolType.FreezonTime), DataManager.GetToolData(ToolType.Bomber)));
    }

    /// <summary>
    /// Builds a new replay, leaving the one passed in as it was. Properties not named here keep
    /// their defaults, so one that the daily check comes to depend on must be added.
    /// </summary>
    private static Replay WithDate(Replay r, string date) => new()
    {
        Version = r.Version, Mode = r.Mode, Seed = r.Seed, BootSeed = r.BootSeed, Date = date, DeviceStartMs = r.DeviceStartMs, TimeZone = r.TimeZone,
        UnscaledBefore = r.UnscaledBefore, StartUnits = r.StartUnits, AtBoot = r.AtBoot, ScreenSize = r.ScreenSize, SafeArea = r.SafeArea,
        Dpi = r.Dpi, Language = r.Language, PlayerRecord = r.PlayerRecord, Score = r.Score, Ended = r.Ended, Frames = r.Frames,
    };
}
