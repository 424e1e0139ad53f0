using Tumbrel.Game.Tests.Screens;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Online;

/// <summary>
/// The member strip's refresh rules, on a booted online game whose room holds the person and computer
/// opponents in given states: who is still in, who leads, and whether the game is over for this device.
/// </summary>
public sealed class InGameRefereeTests
{
    /// <summary>An online game against opponents started the way the count-down starts it.</summary>
    private static ScreenGame OnlineGame(int seed = 3)
    {
        var s = new ScreenGame(options: new HeadlessOptions { Seed = seed, NoAds = true });
        ConnectUIHelper.ShareInstance!.ChangeName("Ann");
        var connect = MulityPlayerConnect.ShareInstance!;
        connect.AICreateRoom((_, _) => { });
        s.Ui.StartGameWithFriends();
        s.Game.Step(0.1);
        // The room's own opponents stop: each case below sets the room it refreshes with.
        MulityPlayerAI.ShareInstance!.EndGame();
        return s;
    }

    private static ConnectInGamePanel Strip(ScreenGame s) => s.Gm.UConnectInGamePanel!;

    /// <summary>The person first, then opponents written "score:alive" or "score:out".</summary>
    private static RoomData Room(int selfScore, string opponents)
    {
        var connect = MulityPlayerConnect.ShareInstance!;
        var room = new RoomData { RoomID = "123456" };
        connect.PlayerSelf.Score = selfScore;
        room.ListPlayer.Add(connect.PlayerSelf);
        var n = 0;
        foreach (var o in opponents.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = o.Split(':');
            room.ListPlayer.Add(new MulityPlayerData
            {
                PlayerID = (100 + n).ToString(), PlayerName = "Ai" + n++, playerType = PlayerType.Ai, flag_Online = true,
                Score = int.Parse(parts[0]), flag_GameOver = parts[1] == "out",
            });
        }
        connect.roomData = room;
        return room;
    }

    [Theory]
    // Person out, two opponents still in: the waiting notice, nothing ends.
    [InlineData(true, 0, "30:alive;20:alive", false, -1)]
    // Person out, the one live opponent leads the other: it is stopped and the game ends.
    [InlineData(true, 0, "30:alive;20:out", true, 1)]
    // Person out, the live opponent behind a dead one: it plays on.
    [InlineData(true, 0, "10:alive;20:out", false, -1)]
    // Person out, the live opponent level with the dead one: level counts as leading.
    [InlineData(true, 0, "20:out;20:alive", true, 2)]
    // Person playing, everyone else out, level with their best: the person plays on.
    [InlineData(false, 20, "20:out;5:out", false, -1)]
    // Person playing, everyone else out, strictly ahead: the game ends.
    [InlineData(false, 21, "20:out;5:out", true, -1)]
    // Person playing, an opponent still in: the game goes on, whatever the scores.
    [InlineData(false, 50, "20:alive", false, -1)]
    // Person out, a single opponent in the room: it leads whoever else there is, so the game ends.
    [InlineData(true, 90, "3:alive", true, 1)]
    public void ARefreshEndsTheGameOnlyWhenNobodyCanStillOvertake(bool personOut, int score, string opponents, bool over, int stopped)
    {
        using var s = OnlineGame();
        var strip = Strip(s);
        var room = Room(score, opponents);
        strip.OnScore(score);
        if (personOut)
        {
            // The field overflows, as it ends an online game.
            s.Gm.GameOver();
        }
        strip.Resolve(room);
        s.Game.Step(0.1);

        Assert.Equal(over, strip.flag_GameOver);
        Assert.Equal(over, s.Shown(strip.GameoverRoot));
        // The end of the game marks the person out too, a winner included.
        Assert.Equal(personOut || over, s.Shown(strip.DeadRoot));
        Assert.Equal(personOut || over, MulityPlayerConnect.ShareInstance!.PlayerSelf.flag_GameOver);
        for (var i = 1; i < room.ListPlayer.Count; i++)
        {
            var wasOut = opponents.Split(';')[i - 1].EndsWith(":out", StringComparison.Ordinal);
            Assert.Equal(wasOut || i == stopped, room.ListPlayer[i].flag_GameOver);
        }
    }

    [Fact]
    public void EqualScoresKeepIconOrderAndTheFourthIconIsHidden()
    {
        using var s = OnlineGame();
        var strip = Strip(s);
        var room = Room(10, "30:alive;10:alive");
        strip.OnScore(10);
        strip.Resolve(room);
        s.Game.Step(0.1);

        var icons = strip.ListPlayerIcon;
        Assert.False(icons[3].GameObject.ActiveSelf);
        // Display order: the 30, then the person (the earlier icon of the two 10s), then the other 10.
        Assert.Equal([1, 0, 2], icons.Take(3).Select(i => i.Transform.SiblingIndex));
        Assert.Equal(["2", "1", "3"], icons.Take(3).Select(i => i.TextRank!.Content));
        Assert.Equal([false, true, false], icons.Take(3).Select(i => i.Crown!.ActiveSelf));
        Assert.True(icons[0].SelfFrame!.ActiveSelf);
        Assert.False(icons[1].SelfFrame!.ActiveSelf);
        Assert.Equal("30", icons[1].TextScore!.Content);
        Assert.Equal(room.ListPlayer[1].Ai.ToString(), icons[1].AIHelper!.Content);
    }

    [Fact]
    public void AWinningPersonHearsFailedAsTheGameEndsThenTheRankingsWin()
    {
        using var s = OnlineGame();
        var strip = Strip(s);
        Room(0, "20:out");
        var before = s.Game.Audio.Played.Count;
        // Against computer opponents the score's write redraws the room at once: 25 passes their best.
        strip.OnScore(25);
        Assert.True(strip.flag_GameOver);
        Assert.False(s.Gm.spawnGroupScript.Enabled);
        s.Game.Step(4);

        var heard = s.Game.Audio.Played.Skip(before).Select(p => p.Id).Where(id => id is "failed" or "win").ToList();
        Assert.Equal(["failed", "win"], heard);
        var ranking = strip.GameoverRoot!;
        Assert.Equal(ScreenKit.T("ui_rank", 1), ranking.TextRank!.Content);
        Assert.True(ranking.Crown!.ActiveSelf);
        Assert.Equal("25", ranking.TextScore!.Content);
    }

    [Fact]
    public void ThePersonsOwnSilentHeartbeatInARoomOfPeopleIsDeath()
    {
        using var s = OnlineGame();
        var strip = Strip(s);
        var connect = MulityPlayerConnect.ShareInstance!;
        var room = Room(5, "");
        room.ListPlayer.Add(new MulityPlayerData { PlayerID = "other", PlayerName = "Bo", flag_Online = true, trap_LastConnect = MulityPlayerConnect.GetSeconds() });
        connect.mulityPlayerMode = MulityPlayerMode.Player;
        connect.PlayerSelf.trap_LastConnect = MulityPlayerConnect.GetSeconds() - 31;

        strip.Resolve(room);

        Assert.False(connect.PlayerSelf.flag_Online);
        Assert.True(strip.flag_dead);
        Assert.True(s.Shown(strip.DeadRoot));
        Assert.False(strip.flag_GameOver);
        Assert.Contains(s.Game.Log, l => l.Contains("离线太久", StringComparison.Ordinal));
    }
}
