using System.Text;
using StackExchange.Redis;
using Tumbrel.Game.Tests.Daily;
using Tumbrel.Game.Tests.Replays;
using Tumbrel.Online.Redis;
using Tumbrel.Rooms;

namespace Tumbrel.Online.Tests;

/// <summary>
/// Two games on one server, as two players' windows with --online: each puts its own game of the day on the
/// board beside the rooms, and both daily screens show the same board; what another client planted on it
/// and does not hold up is ranked by neither.
/// </summary>
public sealed class RedisDailyBoardTests : IDisposable
{
    private readonly Tumbrel.Online.Redis.Tests.RedisServer _server = new();

    public RedisDailyBoardTests() => _server.AddGameUser();

    public void Dispose() => _server.Dispose();

    private DailyGame Player(int seed, StandInCheck? check) => new(check, seed: seed, now: DateTimeOffset.UtcNow, replayCheck: check is null,
        database: main =>
        {
            RedisEndpoint.TryParse(_server.Url, out var endpoint, out _);
            return RedisRealtimeDatabase.Connect(endpoint!, main);
        },
        board: (_, database) => ((RedisRealtimeDatabase)database).DailyBoard());

    [Fact]
    public void TwoPlayersSubmitAndBothScreensShowTheSameTopAndTheirOwnPlaces()
    {
        var check = new StandInCheck { Makes = { ["forged"] = 1 } };
        using var ann = Player(11, check);
        using var bo = Player(12, check);
        Assert.NotEqual(ann.PlayerId, bo.PlayerId);
        var day = ann.Panel.Today;
        var answers = new List<DailySubmitted>();
        ann.Panel.Submit(day, new DailyEntry(ann.PlayerId, "Ann", 4, 900, StandInCheck.Replay(ann.PlayerId)), answers.Add);
        ann.WaitUntil(() => answers.Count == 1);
        bo.Panel.Submit(day, new DailyEntry(bo.PlayerId, "波波", 17, 400, StandInCheck.Replay(bo.PlayerId)), answers.Add);
        bo.WaitUntil(() => answers.Count == 2);
        Assert.All(answers, a => Assert.Equal(DailySubmitOutcome.Best, a.Outcome));
        // Another client plants a raised game and an entry that is no entry above both.
        using (var admin = ConnectionMultiplexer.Connect($"127.0.0.1:{_server.Port}"))
        {
            var db = admin.GetDatabase();
            var forged = DailyRules.ToStored(new DailyEntry("forged", "Cheat", 9, 5000, StandInCheck.Replay("forged")));
            db.SortedSetAdd(RedisRealtimeDatabase.DailyRanking(day), [new("forged", 5000), new("broken", 4000)]);
            db.HashSet(RedisRealtimeDatabase.DailyEntries(day), [new("forged", forged), new("broken", Encoding.UTF8.GetBytes("{\"name\":"))]);
        }

        foreach (var player in new[] { ann, bo })
        {
            player.Open();
            player.WaitUntil(() => player.Panel.Standing is { } s && s.Lines.All(l => l.Verdict == DailyVerdictKind.Verified) && s.Lines.Count == 2);
        }

        Assert.Equal([("1", "Ann", "900"), ("2", "波波", "400")], ann.Lines());
        Assert.Equal(ann.Lines(), bo.Lines());
        Assert.Equal("Your place: 1    Best today: 900", ann.Text("TextDailyOwn"));
        Assert.Equal("Your place: 2    Best today: 400", bo.Text("TextDailyOwn"));
        foreach (var player in new[] { ann, bo })
        {
            Assert.Single(player.Game.Log, l => l.StartsWith($"refused daily entry {DailyRules.DayKey(day)} #2 \"broken\": its entry is not JSON", StringComparison.Ordinal));
            Assert.Single(player.Game.Log, l => l == $"daily entry {DailyRules.DayKey(day)} of \"forged\" (5000) refused: its replay makes 1, not 5000");
        }
    }

    /// <summary>
    /// Two players play the day's game headless from their start screens, as their windows would; each game's end
    /// puts it on the server's board once its replay reproduces its score, and both daily screens show the same
    /// two verified games and each player's own place.
    /// </summary>
    [Fact]
    public void TwoPlayersPlayTheDaysGameAndBothSeeTheSameVerifiedBoardAndTheirPlaces()
    {
        using var ann = Player(21, null);
        using var bo = Player(22, null);
        var scores = new Dictionary<string, int>();
        foreach (var (player, name, bot) in new[] { (ann, "Ann", 31), (bo, "Bo", 32) })
        {
            player.Game.MakeCurrent();
            ConnectUIHelper.ShareInstance!.ChangeName(name);
            DataManager.SetCompleteGuide();
            var replay = ReplayGames.PlayToEnd(player.Game, ReplayGames.StartDaily(player.Game), bot,
                maxSeconds: 60, end: () => UIManager.ShareInstance!.ShowGameEnd());
            Assert.Equal(ReplayMode.Daily, replay.Mode);
            scores[name] = replay.Score;
            player.WaitUntil(() => player.Game.Log.Any(l => l.StartsWith("daily game of", StringComparison.Ordinal) && l.EndsWith("is on the board", StringComparison.Ordinal)));
            UIManager.ShareInstance!.GameEndToStartPanel();
        }

        foreach (var player in new[] { ann, bo })
        {
            player.Open();
            player.WaitUntil(() => player.Panel.Standing is { } s && s.Lines.Count == 2 && s.Lines.All(l => l.Verdict == DailyVerdictKind.Verified));
        }

        var best = scores.OrderByDescending(s => s.Value).Select(s => (s.Key, s.Value.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToList();
        Assert.Equal(best, ann.Lines().Select(l => (l.Item2, l.Item3)));
        Assert.Equal(ann.Lines(), bo.Lines());
        foreach (var (player, name) in new[] { (ann, "Ann"), (bo, "Bo") })
        {
            var place = player.Lines().Single(l => l.Item2 == name).Item1;
            Assert.Equal($"Your place: {place}    Best today: {scores[name]}", player.Text("TextDailyOwn"));
        }
    }
}
