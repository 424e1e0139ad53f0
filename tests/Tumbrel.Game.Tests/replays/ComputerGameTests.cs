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

    private sealed record RoomOutcome(ReplayGames.Outcome Field, IReadOnlyList<Member> Members, IReadOnlyList<string> Ranking, bool RankingShown);

    private static RoomOutcome OutcomeOf(IGameManager gm)
    {
        var room = MulityPlayerConnect.ShareInstance!.roomData!;
        var members = room.ListPlayer.Select(m => new Member(m.PlayerName, m.PlayerIcon, m.Ai, m.Score, m.IsGameOver())).ToList();
        var ranking = gm.UConnectInGamePanel!.GameoverRoot!;
        var ranked = ConnectInGamePanel.Rank(ranking.ListPlayerIcon).Select(i => $"{i.data!.PlayerName} {i.data.Score}").ToList();
        return new RoomOutcome(ReplayGames.OutcomeOf(gm), members, ranked, ranking.IsShown);
    }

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
        var live = OutcomeOf(gm);
        Assert.Equal(ReplayMode.Computer, replay.Mode);
        Assert.True(replay.Ended && live.RankingShown, "the game did not reach its ranking");
        Assert.Equal(classes, string.Concat(live.Members.Skip(1).Select(m => m.Class.ToString())));

        using var runner = HeadlessGame.PlayBack(ReplayFile.Read(ReplayFile.Write(replay)));
        runner.RunToEnd();
        var played = runner.Read(() => OutcomeOf(IGameManager.Field));
        Assert.Equal(live.Field, played.Field);
        Assert.Equal(live.Members, played.Members);
        Assert.Equal(live.Ranking, played.Ranking);
        Assert.True(played.RankingShown);
        Assert.Equal(replay.Score, played.Field.Score);
    }
}
