using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Replays;

/// <summary>
/// A recorded game played again in a game of its own ends on the same field, score and saved record. A class's
/// tests run one after another, and the table's games take most of a second each: they are played in three
/// shares, this class's and the two below, which run side by side.
/// </summary>
public sealed class PlaybackTests
{
    /// <summary>What the bot plays a recorded game with.</summary>
    public enum Hands
    {
        Pointer,
        Keyboard,
        Gamepad,
    }

    internal const int Shares = 3;

    public static TheoryData<int, ReplayMode, bool, Hands> Games => Share(0);

    private static readonly (int Seed, ReplayMode Mode, bool SecondGameOfTheSession, Hands Hands)[] Table =
    [
        (11, ReplayMode.Endless, false, Hands.Pointer),
        (23, ReplayMode.Endless, true, Hands.Pointer),
        (37, ReplayMode.Endless, false, Hands.Pointer),
        (41, ReplayMode.Level, false, Hands.Pointer),
        (53, ReplayMode.Level, true, Hands.Pointer),
        (67, ReplayMode.Endless, true, Hands.Pointer),
        (71, ReplayMode.Endless, true, Hands.Pointer),
        (89, ReplayMode.Endless, false, Hands.Pointer),
        (97, ReplayMode.Level, true, Hands.Pointer),
        (101, ReplayMode.Level, false, Hands.Pointer),
        (113, ReplayMode.Endless, true, Hands.Pointer),
        (127, ReplayMode.Endless, true, Hands.Pointer),
        (131, ReplayMode.Endless, true, Hands.Pointer),
        (137, ReplayMode.Level, true, Hands.Pointer),
        (139, ReplayMode.Endless, true, Hands.Pointer),
        (149, ReplayMode.Endless, true, Hands.Pointer),
        (151, ReplayMode.Level, true, Hands.Pointer),
        (157, ReplayMode.Endless, true, Hands.Pointer),
        (163, ReplayMode.Endless, true, Hands.Pointer),
        (171, ReplayMode.Practice, false, Hands.Pointer),
        (173, ReplayMode.Practice, true, Hands.Pointer),
        (181, ReplayMode.Endless, false, Hands.Keyboard),
        (191, ReplayMode.Endless, true, Hands.Gamepad),
        (193, ReplayMode.Level, false, Hands.Keyboard),
        (197, ReplayMode.Level, false, Hands.Gamepad),
        (199, ReplayMode.Computer, false, Hands.Pointer),
        (211, ReplayMode.Computer, true, Hands.Pointer),
        (223, ReplayMode.Computer, false, Hands.Pointer),
    ];

    /// <summary>Every <see cref="Shares"/>-th game of the table, from the <paramref name="share"/>-th on.</summary>
    internal static TheoryData<int, ReplayMode, bool, Hands> Share(int share)
    {
        var games = new TheoryData<int, ReplayMode, bool, Hands>();
        for (var i = share; i < Table.Length; i += Shares)
        {
            games.Add(Table[i].Seed, Table[i].Mode, Table[i].SecondGameOfTheSession, Table[i].Hands);
        }
        return games;
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void RecordedGamesPlayBackToTheSameFieldScoreAndRecord(int seed, ReplayMode mode, bool secondGameOfTheSession, Hands hands) =>
        PlayBack(seed, mode, secondGameOfTheSession, hands);

    internal static void PlayBack(int seed, ReplayMode mode, bool secondGameOfTheSession, Hands hands)
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = seed, Practice = mode == ReplayMode.Practice });
        var gm = ReplayGames.Start(game, mode);
        if (secondGameOfTheSession && mode == ReplayMode.Practice)
        {
            // The practice game's own restart key starts the next one, in the middle of a frame's keys.
            ReplayGames.PlayToEnd(game, gm, seed + 1, maxSeconds: 60);
            game.Key(Tumbrel.Engine.Key.R);
        }
        else if (secondGameOfTheSession)
        {
            // The first game is left for the start screen as from the pause screen's home button; what it leaves
            // behind (tweens, tools cooling, the reward machine's reel, the ads) must not change the second.
            ReplayGames.PlayToEnd(game, gm, seed + 1, maxSeconds: 60);
            foreach (var panel in game.World.FindAll<Panel>().Where(p => p.IsShown))
            {
                panel.Hide();
            }
            UIManager.ShareInstance!.PauseBackStart();
            game.Step(1);
            gm = ReplayGames.Start(game, mode);
        }
        var replay = hands == Hands.Pointer
            ? ReplayGames.PlayToEnd(game, gm, seed)
            : ReplayGames.PlayByKeysToEnd(game, gm, seed, gamepad: hands == Hands.Gamepad);
        game.MakeCurrent();
        var live = ReplayGames.OutcomeOf(gm);
        Assert.Equal(mode, replay.Mode);
        Assert.True(replay.Seconds > 20, $"the game lasted only {replay.Seconds:0.0} s");

        using var runner = HeadlessGame.PlayBack(ReplayFile.Read(ReplayFile.Write(replay)));
        runner.RunToEnd();
        var played = runner.Read(() => ReplayGames.OutcomeOf(IGameManager.Field));
        Assert.Equal((live.Score, replay.Ended), (played.Score, replay.Ended));
        Assert.Equal(live.Field, played.Field);
        Assert.Equal(live.Score, played.Score);
        Assert.Equal(live.Record, played.Record);
        Assert.Equal(replay.Score, played.Score);
    }

    [Fact]
    public void TakingOverPlaysADifferentGameWhoseOwnReplayPlaysBackExactly()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 77 });
        var original = ReplayGames.PlayToEnd(game, ReplayGames.Start(game, ReplayMode.Endless), 77, maxSeconds: 120);
        var (followed, at, replay, outcome) = ReplayGames.TakeOverHalfway(original, botSeed: 1, stopAtEnd: false, ReplayGames.OutcomeOf);
        var branch = (Replay: replay, Outcome: outcome);

        Assert.Equal("original.replay", branch.Replay.BranchedFrom);
        Assert.Equal(at, branch.Replay.BranchFrame);
        Assert.True(branch.Replay.Frames.Count > at);
        Assert.Equal(original.Frames[..at].Select(f => f.Units), branch.Replay.Frames[..at].Select(f => f.Units));
        Assert.NotEqual(followed, branch.Outcome.Field);

        using var again = HeadlessGame.PlayBack(ReplayFile.Read(ReplayFile.Write(branch.Replay)));
        again.RunToEnd();
        Assert.Equal(branch.Outcome, again.Read(() => ReplayGames.OutcomeOf(IGameManager.Field)));
    }
}

/// <summary>The second share of <see cref="PlaybackTests"/>' games.</summary>
public sealed class PlaybackSecondShareTests
{
    public static TheoryData<int, ReplayMode, bool, PlaybackTests.Hands> Games => PlaybackTests.Share(1);

    [Theory]
    [MemberData(nameof(Games))]
    public void RecordedGamesPlayBackToTheSameFieldScoreAndRecord(int seed, ReplayMode mode, bool secondGameOfTheSession, PlaybackTests.Hands hands) =>
        PlaybackTests.PlayBack(seed, mode, secondGameOfTheSession, hands);
}

/// <summary>The third share of <see cref="PlaybackTests"/>' games.</summary>
public sealed class PlaybackThirdShareTests
{
    public static TheoryData<int, ReplayMode, bool, PlaybackTests.Hands> Games => PlaybackTests.Share(2);

    [Theory]
    [MemberData(nameof(Games))]
    public void RecordedGamesPlayBackToTheSameFieldScoreAndRecord(int seed, ReplayMode mode, bool secondGameOfTheSession, PlaybackTests.Hands hands) =>
        PlaybackTests.PlayBack(seed, mode, secondGameOfTheSession, hands);
}
