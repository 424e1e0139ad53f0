/*
 * Plays seeded games against computer opponents and compares the room's outcome with that of their
 * replays. OutcomeOf gathers the field, members and ranking into a RoomOutcome, and AssertSame
 * compares two of them part by part. Each replay goes through ReplayFile.Write and Read before
 * playback, so the file format is tested along with the simulation. The game objects are reached
 * through statics that belong to the current game, so a playback's outcome is read inside
 * runner.Read. The other tests take a game over halfway and open the finished replay from the
 * ranking.
 */
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Replays;

/// <summary>
/// A quick game against computer opponents, reached through the lobby, records its replay; played again it ends
/// on the same field and score, with the opponents' scores, deaths and the final ranking as they were.
/// </summary>
public sealed class ComputerGameTests
{
    /// <summary>One member as the end of the game shows it.</summary>
    private sealed record Member(string Name, int Head, AiDifficult Class, int Score, bool Out);

    /// <summary>
    /// The generated equality would compare the two lists by reference, so two outcomes are
    /// compared with AssertSame and not with one Equal.
    /// </summary>
    private sealed record RoomOutcome(ReplayGames.Outcome Field, IReadOnlyList<Member> Members, IReadOnlyList<string> Ranking, bool RankingShown);

    /// <summary>
    /// Needs a game with a room and its game-over panel, and reads the room through a static, so
    /// the game asked about must be the current one.
    /// </summary>
    private static RoomOutcome OutcomeOf(IGameManager gm)
    {
        var room = MulityPlayerConnect.ShareInstance!.roomData!;
        var members = room.ListPlayer.Select(m => new Member(m.PlayerName, m.PlayerIcon, m.Ai, m.Score, m.IsGameOver())).ToList();
        var ranking = gm.UConnectInGamePanel!.GameoverRoot!;
        // The order comes from the panel's own Rank. Pairing name with score makes a swapped order
        // and a changed score both show as a difference.
        var ranked = ConnectInGamePanel.Rank(ranking.ListPlayerIcon).Select(i => $"{i.data!.PlayerName} {i.data.Score}").ToList();
        return new RoomOutcome(ReplayGames.OutcomeOf(gm), members, ranked, ranking.IsShown);
    }

    /// <summary>
    /// Comparing the parts in turn lets xUnit compare the lists element by element and name the
    /// part that differs.
    /// </summary>
    private static void AssertSame(RoomOutcome expected, RoomOutcome actual)
    {
        Assert.Equal(expected.Field, actual.Field);
        Assert.Equal(expected.Members, actual.Members);
        Assert.Equal(expected.Ranking, actual.Ranking);
        Assert.Equal(expected.RankingShown, actual.RankingShown);
    }

    /// <summary>
    /// A seed, and one letter for each opponent's class in room order: "BC" is two opponents and
    /// "CCC" three of the same class.
    /// </summary>
    public static TheoryData<int, string> Games => new()
    {
        { 3, "A" },
        { 14, "B" },
        { 25, "C" },
        { 36, "AB" },
        { 47, "BC" },
        { 58, "ABC" },
        { 69, "CCC" },
        { 80, "AAC" },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void AGameAgainstComputerOpponentsPlaysBackToTheSameFieldScoresDeathsAndRanking(int seed, string classes)
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = seed });
        var gm = ReplayGames.StartComputer(game, classes);
        var replay = ReplayGames.PlayToEnd(game, gm, seed);
        // Taken before the playback boots, since the second game puts its own objects behind the
        // statics.
        var live = OutcomeOf(gm);
        Assert.Equal(ReplayMode.Computer, replay.Mode);
        Assert.True(replay.Ended && live.RankingShown, "the game did not reach its ranking");
        // The first member is the player, so it is skipped. For "AB" the remaining classes join to
        // "AB", which proves the lobby seated the opponents asked for.
        Assert.Equal(classes, string.Concat(live.Members.Skip(1).Select(m => m.Class.ToString())));

        using var runner = HeadlessGame.PlayBack(ReplayFile.Read(ReplayFile.Write(replay)));
        runner.RunToEnd();
        var played = runner.Read(() => OutcomeOf(IGameManager.Field));
        AssertSame(live, played);
        // The score stored in the replay must agree too, not only the one seen on the live field.
        Assert.Equal(replay.Score, played.Field.Score);
    }

    [Fact]
    public void TakingOverAGameAgainstComputerOpponentsPlaysOnWithTheSameOpponentsAndItsReplayPlaysBackExactly()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 88 });
        var original = ReplayGames.PlayToEnd(game, ReplayGames.StartComputer(game, "BC"), 88);
        // Taken from the replay's start state, so it can be compared with the start state of the
        // branch below.
        var startOpponents = Opponents(original);
        var (followed, at, replay, outcome) = ReplayGames.TakeOverHalfway(original, botSeed: 2, stopAtEnd: true, OutcomeOf);
        var branch = (Replay: replay, Outcome: outcome);

        Assert.Equal(ReplayMode.Computer, branch.Replay.Mode);
        Assert.Equal(at, branch.Replay.BranchFrame);
        Assert.Equal(startOpponents, Opponents(branch.Replay));
        // The bot that takes over must have changed the course of the game; an equal field would
        // mean the takeover had no effect.
        Assert.NotEqual(followed, branch.Outcome.Field.Field);

        using var again = HeadlessGame.PlayBack(ReplayFile.Read(ReplayFile.Write(branch.Replay)));
        again.RunToEnd();
        AssertSame(branch.Outcome, again.Read(() => OutcomeOf(IGameManager.Field)));
    }

    [Fact]
    public void TheRankingOfAGameAgainstComputerOpponentsOffersItsReplayKeptAmongTheLastGamesAndCheckedToItsScore()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 29 });
        var recorder = ReplayRecorder.Current!;
        var asked = new List<string>();
        // Subscribed before the game is played, so a request raised at any time is caught; Single
        // below then proves the button raised just one.
        recorder.WatchRequested += asked.Add;
        var replay = ReplayGames.PlayToEnd(game, ReplayGames.StartComputer(game, "AC"), 29);
        var ranking = IGameManager.Field.UConnectInGamePanel!.GameoverRoot!;
        Assert.True(ranking.IsShown);
        game.Step(3.5);

        game.Click("BtnWatchReplay");
        var file = Assert.Single(asked);
        Assert.EndsWith("-computer" + ReplayFile.Extension, file, StringComparison.Ordinal);
        // The path handed out must be among the folder's kept games, so the button offers a stored
        // file.
        Assert.Contains(file, ReplayRecorder.GamesIn(Path.Combine(game.DataDir, HeadlessGame.ReplaysFolderName)));
        var kept = ReplayFile.ReadFile(file);
        Assert.Equal((ReplayMode.Computer, true, replay.Score, replay.Frames.Count), (kept.Mode, kept.Ended, kept.Score, kept.Frames.Count));
        // Checked as a submitted game is: played headless from the file, it reaches the score it claims.
        var outcome = new ReplayVerifier(HeadlessGame.ShippedContentFolder).Verify(File.ReadAllBytes(file));
        Assert.True(outcome.Accepted, outcome.Reason);
        Assert.Equal((ReplayMode.Computer, replay.Score), (outcome.Mode, outcome.Score));
    }

    /// <summary>The opponents a replay starts with: names, heads and classes, in the room's order.</summary>
    private static List<string> Opponents(Replay replay)
    {
        // The start state is JSON within the replay and has a room only when the game had one, so
        // this is for computer games. The filter drops the player and keeps the room's order,
        // which the list comparison relies on.
        var room = PlainJson.FromJson<ReplayStartState>(replay.StartState).Room!.Room;
        return room.ListPlayer.Where(m => m.playerType == PlayerType.Ai).Select(m => $"{m.PlayerName} {m.PlayerIcon} {m.Ai}").ToList();
    }
}
