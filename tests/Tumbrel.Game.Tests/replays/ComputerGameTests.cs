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

    /// <summary>
    /// A named player takes quick play against opponents of these classes (one letter each), through the lobby's
    /// buttons, the search, the room, the spin and the count-down, up to the game's start.
    /// </summary>
    private static IGameManager StartComputerGame(HeadlessGame game, string classes)
    {
        game.Step(HeadlessGame.FrameSeconds);
        var helper = ConnectUIHelper.ShareInstance!;
        helper.ChangeName("Ann");
        helper.SetChoosedHead();
        // A player who made a room before: quick play asks for no video first.
        helper.addCreateRoomCount();
        var opponents = MulityPlayerAI.ShareInstance!;
        opponents.MinPlayerAiCount = opponents.MaxPlayerAiCount = classes.Length;
        game.Click("BtnOnline");
        game.Step(0.3);
        game.Click("BtnQuickPlay");
        StepUntil(game, () => MPUIManager.ShareInstance!.InRoomPanel!.IsShown, 12);
        for (var i = 0; i < classes.Length; i++)
        {
            var ai = opponents.ListAi[i];
            ai.Ai = Enum.Parse<AiDifficult>(classes[i].ToString());
            ai.AiScoreData = new AiScoreData { Ai = ai.Ai };
            ai.AiScoreData.CopyData(helper.FindAiScore(ai.Ai)!);
        }
        StepUntil(game, () => ReplayRecorder.Current!.Recording is { Mode: ReplayMode.Computer }, 40);
        return IGameManager.Field;
    }

    private static void StepUntil(HeadlessGame game, Func<bool> done, double seconds)
    {
        for (var t = 0.0; !done(); t += HeadlessGame.FrameSeconds)
        {
            Assert.True(t < seconds, $"not reached in {seconds} s");
            game.Step(HeadlessGame.FrameSeconds);
        }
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
        var gm = StartComputerGame(game, classes);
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
