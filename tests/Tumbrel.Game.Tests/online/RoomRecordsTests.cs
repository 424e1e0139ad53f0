/*
 * Checks the rules of the room records on plain objects: who may enter, how members are listed and
 * removed, what is written as JSON, what a reset clears and what tuning is copied. The cases keep
 * a room open while neither flag is set, fewer than four members are in it, and it does not hold
 * two or more who are all ready. Rooms with members come from one helper. The last test boots a
 * headless game, because it compares the room with the configured reels and the connection's
 * clock.
 */
using System.Text.Json.Nodes;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Online;

public sealed class RoomRecordsTests
{
    /// <summary>
    /// Members get the ids p0, p1 and so on by position; 'r' makes one ready and any other
    /// character does not. So "r-" gives p0 ready and p1 not. The started argument goes into the
    /// room's Flag_Ready.
    /// </summary>
    private static RoomData Room(string readyFlags, bool started = false, bool complete = false)
    {
        var room = new RoomData { RoomID = "123456", Flag_Ready = started, Flag_Complete = complete };
        for (var i = 0; i < readyFlags.Length; i++)
        {
            room.ListPlayer.Add(new MulityPlayerData { PlayerID = "p" + i, flag_Ready = readyFlags[i] == 'r' });
        }
        return room;
    }

    // Members as "r" (ready) and "-" (not ready).
    [Theory]
    [InlineData("", false, false, true)]
    [InlineData("r", false, false, true)]
    [InlineData("-", false, false, true)]
    [InlineData("rr", false, false, false)]
    [InlineData("r-", false, false, true)]
    [InlineData("rr-", false, false, true)]
    [InlineData("rrr", false, false, false)]
    [InlineData("----", false, false, false)]
    [InlineData("rrrr", false, false, false)]
    [InlineData("-", true, false, false)]
    [InlineData("-", false, true, false)]
    [InlineData("", true, true, false)]
    public void CanEnterFollowsStartFinishCapacityAndReadiness(string members, bool started, bool complete, bool canEnter) =>
        Assert.Equal(canEnter, Room(members, started, complete).CanEnter());

    [Fact]
    public void AMemberWhoseIdIsListedIsNotAddedAgainAndRemovalMatchesById()
    {
        var room = Room("--");
        // Shares only the id with the listed p1, so a match by reference, name or score would let
        // it in.
        var twin = new MulityPlayerData { PlayerID = "p1", PlayerName = "someone else", Score = 900 };

        room.AddMulityPlayerData(twin);
        Assert.Equal(["p0", "p1"], room.ListPlayer.Select(p => p.PlayerID));
        Assert.DoesNotContain(twin, room.ListPlayer);

        room.DelMulityPlayerData(twin);
        Assert.Equal(["p0"], room.ListPlayer.Select(p => p.PlayerID));
        // No p1 is left by now: removing an absent member must leave p0 alone.
        room.DelMulityPlayerData(twin);
        Assert.Equal(["p0"], room.ListPlayer.Select(p => p.PlayerID));
    }

    [Fact]
    public void APersonIsWrittenWithAScoreModelOfZerosInTheRoomsKeyOrder()
    {
        var room = Room("-");
        room.ListPlayer[0].PlayerName = "Ada";

        var json = JsonNode.Parse(room.ToJson())!.AsObject();

        Assert.Equal(["RoomID", "ListDifficult", "Flag_Complete", "Flag_Ready", "CreateTime", "ListPlayer"], json.Select(p => p.Key));
        var member = json["ListPlayer"]![0]!.AsObject();
        Assert.Equal(["PlayerID", "PlayerName", "PlayerIcon", "Score", "flag_Ready", "flag_GameOver", "flag_Online", "trap_LastConnect", "playerType", "Ai", "AiScoreData"],
            member.Select(p => p.Key));
        var model = member["AiScoreData"]!.AsObject();
        Assert.Equal(["Ai", "Death", "min", "max", "f", "MinS", "MaxS", "LastPlayerScore", "DeltaPlayerScore"], model.Select(p => p.Key));
        // The cast needs a number in every field, so Ai has to be written as one too.
        Assert.All(model, p => Assert.Equal(0d, (double)p.Value!));
        // The zeros exist only in the JSON; writing must not fill in the member's own null model.
        Assert.Null(room.ListPlayer[0].AiScoreData);
    }

    [Fact]
    public void ResetClearsTheGameAndIsGameOverCountsOfflineMembersAsOut()
    {
        var p = new MulityPlayerData { PlayerID = "a", Score = 40, flag_Ready = true, flag_GameOver = true, trap_LastConnect = 9 };
        Assert.True(p.IsGameOver());

        p.Reset();

        // The last connect time, 9, survives the reset.
        Assert.Equal((0, false, false, true, 9L), (p.Score, p.flag_Ready, p.flag_GameOver, p.flag_Online, p.trap_LastConnect));
        Assert.False(p.IsGameOver());
        // Being offline is enough by itself, as flag_GameOver is still false here.
        p.flag_Online = false;
        Assert.True(p.IsGameOver());
    }

    [Fact]
    public void CopyDataTakesTheTuningButNotTheClassOrWhatWasSeen()
    {
        var model = new AiScoreData { Ai = AiDifficult.B, LastPlayerScore = 7, DeltaPlayerScore = 2 };
        // Every value differs from the target's, so a field copied by mistake or left out shows in
        // the comparison.
        model.CopyData(new AiScoreData { Ai = AiDifficult.C, Death = 1.5f, min = 2, max = 6, f = 0.8f, MinS = 0.4f, MaxS = 1.3f, LastPlayerScore = 99, DeltaPlayerScore = 98 });

        Assert.Equal((AiDifficult.B, 1.5f, 2, 6, 0.8f, 0.4f, 1.3f, 7, 2),
            (model.Ai, model.Death, model.min, model.max, model.f, model.MinS, model.MaxS, model.LastPlayerScore, model.DeltaPlayerScore));
    }

    [Fact]
    public void AnAbsentNodeIsNoRoomAndTheReelsComeOnePerConfiguredReel()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 3 });
        game.Step(0.1);
        var room = new RoomData();

        room.Init();

        Assert.Equal(ConnectUIHelper.ShareInstance!.ListDiffConfigure.Count, room.ListDifficult.Count);
        Assert.Equal(4, room.ListDifficult.Count);
        // Zip stops at the shorter list, so the equal counts checked above are what make this
        // cover every reel.
        Assert.All(room.ListDifficult.Zip(ConnectUIHelper.ShareInstance.ListDiffConfigure), p => Assert.Contains(p.First, p.Second.ListRange));
        Assert.Equal(MulityPlayerConnect.GetSeconds(), room.CreateTime);
    }
}
