/*
 * Checks IGameCenter on top of LocalGameCenter, which keeps achievements and scores in the
 * player's prefs. Center builds a signed-in component over those prefs, and PlayerStore supplies
 * the clock, the log and the restart. Tests that call Restart then call Center again, so what they
 * read back must come from storage.
 */
using Tumbrel.Engine;
using Tumbrel.Game.Tests.progression;
using Varrow;

namespace Tumbrel.Game.Tests.services;

public sealed class IGameCenterTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 12, 24, 12, 0, 0);
    private readonly PlayerStore _store = new(Noon);

    public void Dispose() => _store.Dispose();

    private IGameCenter Center()
    {
        var center = new GameObject("IGameCenter").AddComponent<IGameCenter>();
        // The service is set before time moves, because the component signs in during the wait
        // that follows.
        center.Service = new LocalGameCenter(_store.Prefs);
        _store.Wait(0.1);
        return center;
    }

    [Fact]
    public void TheLocalPlayerIsSignedInAtStartAndACallbackRunsOnSignIn()
    {
        var center = Center();
        Assert.True(center.LoginSuccessful);
        Assert.Equal(["IGameCenter Authenticate", "IGameCenter Authenticate Success"], _store.Log);
        var called = 0;

        // The player is already signed in here, and the callback must run all the same, once.
        center.Authenticate(() => called++);

        Assert.Equal(1, called);
        Assert.Same(center, IGameCenter.ShareInsctance);
    }

    [Fact]
    public void AchievementsAreRecordedOnceWithTheMomentTheyWereFirstEarned()
    {
        var center = Center();
        var earned = new List<string>();
        center.AchievementEarned += earned.Add;
        var first = VXHelper.GetDateTime();

        center.ReportAchievenment("Get15");
        _store.Wait(3600);
        center.ReportAchievenment("get20");
        _store.Wait(3600);
        // A repeated report still logs success, hence three log lines, but it raises no second
        // event and leaves the first date, one hour after the start, in place.
        center.ReportAchievenment("get20");

        Assert.Equal([new EarnedAchievement("Get15", first), new EarnedAchievement("get20", first + 3600)], center.GetAchievements());
        Assert.Equal(["Get15", "get20"], earned);
        Assert.Equal(3, _store.Log.Count(l => l == "Successfully reported progress"));

        _store.Restart(Noon.AddDays(2));
        Assert.Equal(["Get15", "get20"], Center().GetAchievements().Select(a => a.ID));
    }

    [Fact]
    public void TheBoardKeepsThePlayersTenBestScoresBestFirstWithTheirMoments()
    {
        var center = Center();
        // Fourteen scores for ten places: 10, 5, 0 and -4 drop out. The two scores of 300 show how
        // ties are ordered.
        int[] scores = [120, 40, 300, 0, 90, 300, 15, 60, 75, 200, 10, 500, 5, -4];
        var start = VXHelper.GetDateTime();
        foreach (var score in scores)
        {
            center.PostScoreOnLeaderBoard(score, IGameCenter.EndlessBoardID);
            _store.Wait(60);
        }
        center.PostScoreOnLeaderBoard(1000, "other");

        var board = center.GetScores();
        Assert.Equal([500, 300, 300, 200, 120, 90, 75, 60, 40, 15], board.Select(s => s.Value));
        // The scores of 300 were posted at indexes 2 and 5, one minute apart per index, so the
        // earlier one, at 120 s, stands before the one at 300 s.
        Assert.Equal(start + 2 * 60, board[1].Time);
        Assert.Equal(start + 5 * 60, board[2].Time);

        _store.Restart(Noon.AddDays(1));
        Assert.Equal(board, Center().GetScores());
        Assert.Equal([1000], IGameCenter.ShareInsctance!.GetScores("other").Select(s => s.Value));
    }

    [Fact]
    public void ShowingTheBoardAsksTheLeaderboardScreenToOpen()
    {
        var center = Center();
        // With nobody subscribed the request is logged instead of being lost silently.
        center.ShowLeaderBoard();
        Assert.Contains("no leaderboard screen: the leaderboard goes unseen", _store.Log);
        var opened = 0;
        center.LeaderBoardRequested += () => opened++;

        center.ShowLeaderBoard();

        Assert.Equal(1, opened);
    }

    /// <summary>
    /// The first text cannot be parsed at all and gives an empty board. In the second the stray 7
    /// is skipped and the valid score of 50 survives. Both are copied whole to a key stamped with
    /// the time of Noon.
    /// </summary>
    [Theory]
    [InlineData("not json", "")]
    [InlineData("""{"Scores": [{"BoardID": "endless", "Value": 50, "Time": 1}, 7], "Achievements": []}""", "50")]
    public void AnUnreadableBoardIsKeptAsideAndWhatCanBeReadIsUsed(string stored, string values)
    {
        // Must be stored before Center is called, which is when the board gets read.
        _store.Prefs.SetString(LocalGameCenter.StoreKey, stored);

        var center = Center();

        Assert.Equal(values, string.Join(",", center.GetScores().Select(s => s.Value)));
        Assert.Equal(stored, _store.Prefs.GetString("GameCenter.unreadable-20261224-120000"));
        Assert.Single(_store.Log, l => l.StartsWith("Leaderboard under \"GameCenter\"", StringComparison.Ordinal));
    }
}
