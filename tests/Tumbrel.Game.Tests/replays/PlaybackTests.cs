using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Replays;

/// <summary>A recorded game played again in a game of its own ends on the same field, score and saved record.</summary>
public sealed class PlaybackTests
{
    public static TheoryData<int, ReplayMode, bool> Games => new()
    {
        { 11, ReplayMode.Endless, false },
        { 23, ReplayMode.Endless, true },
        { 37, ReplayMode.Endless, false },
        { 41, ReplayMode.Level, false },
        { 53, ReplayMode.Level, true },
        { 67, ReplayMode.Endless, true },
        { 71, ReplayMode.Endless, true },
        { 89, ReplayMode.Endless, false },
        { 97, ReplayMode.Level, true },
        { 101, ReplayMode.Level, false },
        { 113, ReplayMode.Endless, true },
        { 127, ReplayMode.Endless, true },
        { 131, ReplayMode.Endless, true },
        { 137, ReplayMode.Level, true },
        { 139, ReplayMode.Endless, true },
        { 149, ReplayMode.Endless, true },
        { 151, ReplayMode.Level, true },
        { 157, ReplayMode.Endless, true },
        { 163, ReplayMode.Endless, true },
        { 171, ReplayMode.Practice, false },
        { 173, ReplayMode.Practice, true },
        { 181, ReplayMode.Computer, false },
        { 191, ReplayMode.Computer, true },
        { 193, ReplayMode.Computer, false },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void RecordedGamesPlayBackToTheSameFieldScoreAndRecord(int seed, ReplayMode mode, bool secondGameOfTheSession)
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
        var replay = ReplayGames.PlayToEnd(game, gm, seed);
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
        var at = original.Frames.Count / 2;

        using var following = HeadlessGame.PlayBack(original);
        following.RunTo(at + 600);
        var followed = following.Read(() => ReplayPlay.Describe(IGameManager.Field));

        using var taken = HeadlessGame.PlayBack(original);
        taken.RunTo(at);
        var branch = taken.Read(() =>
        {
            var recorder = ReplayRecorder.Current!;
            recorder.TakeOver(null, "original.replay");
            var bot = new Random(1);
            for (var i = 0; i < 150; i++)
            {
                ReplayPlay.DragThroughPointer(taken.World, IGameManager.Field, bot);
            }
            recorder.GameEnded(IGameManager.Field.score);
            return (Replay: recorder.Last!, Outcome: ReplayGames.OutcomeOf(IGameManager.Field));
        });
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
