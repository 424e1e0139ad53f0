/*
 * Plays the room protocol through booted games on the backend a subclass supplies, and checks both
 * what each device holds or was called back with and what a client outside the games reads from
 * the database. A test opens its own RoomDevices, adds devices by seed, lets one create a room and
 * others enter, then waits with Until for a change, or with Settle before asserting that nothing
 * happened. Devices advance only when stepped: those named in a wait run while the others stand
 * still, which is how the tests stage stale copies and silent members.
 */
using System.Text.Json.Nodes;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Online;

/// <summary>
/// The room protocol as devices live it, written once and run on every backend: a subclass names the backend.
/// Each test plays in rooms of its own, so the tests of one server run side by side.
/// </summary>
public abstract class RoomProtocolSuite
{
    protected abstract IRoomBackend Backend { get; }

    private const string Rooms = "Tumbrel/Rooms/";

    private RoomDevices Open() => new(Backend);

    /// <summary>
    /// A path that holds nothing reads as null and stays null here, so Members throws when the room
    /// is gone.
    /// </summary>
    private static JsonObject? Node(string? json) => json is null ? null : JsonNode.Parse(json)!.AsObject();

    /// <summary>
    /// Needs the list to come back as a JSON array; AsArray throws on an object with numbered keys.
    /// </summary>
    private static JsonArray Members(RoomDevices d, string roomId) => Node(d.Read(Rooms + roomId))![nameof(RoomData.ListPlayer)]!.AsArray();

    /// <summary>
    /// Expects a device without earlier results, since it waits for a count of exactly one and
    /// reads the first entry.
    /// </summary>
    private static string Created(RoomDevices d, Device creator)
    {
        creator.Connect.CreateRoom(creator.Record);
        d.Until(() => creator.Results.Count == 1, "the create answered", creator);
        Assert.Equal("", creator.Results[0].Error);
        return creator.Results[0].RoomID;
    }

    /// <summary>
    /// Counts from the results already there, so it also works on a device that has called back
    /// before. Only the joiner is stepped; the others learn of the join when they next run.
    /// </summary>
    private static void Enter(RoomDevices d, Device joiner, string roomId)
    {
        var before = joiner.Results.Count;
        joiner.Connect.EnterRoom(roomId, joiner.Record);
        d.Until(() => joiner.Results.Count > before, "the enter answered", joiner);
        Assert.Equal((roomId, ""), joiner.Results[^1]);
    }

    [Fact]
    public void CreatingOrEnteringBeforeTheConnectionLogsAndCallsNothingBack()
    {
        using var d = Open();
        // Boot runs no frame, unlike Add, so both calls below reach a connection that is not set
        // up yet.
        var device = d.Boot(1);

        device.Connect.CreateRoom(device.Record);
        device.Connect.EnterRoom("123456", device.Record);
        d.Settle(device);

        // The two messages differ only in the capital D, so both have to be looked for.
        Assert.Contains("not connect database", device.Game.Log);
        Assert.Contains("not connect Database", device.Game.Log);
        Assert.Empty(device.Results);
        Assert.Null(device.Room);
    }

    [Fact]
    public void EnteringAnIdWithNoRoomCallsBackTheFailure()
    {
        using var d = Open();
        var device = d.Add(2);
        var errors = new List<string>();
        device.Connect.ErrorCallBack = errors.Add;

        device.Connect.EnterRoom("314159", device.Record);
        d.Until(() => device.Results.Count == 1, "the enter answered", device);

        // A failed enter calls back with the id "0" in place of the one asked for, and the same
        // error also goes to ErrorCallBack once.
        Assert.Equal(("0", MulityPlayerConnect.CantEnter), device.Results[0]);
        Assert.Equal([MulityPlayerConnect.CantEnter], errors);
        Assert.False(device.Connect.IsInRoom());
    }

    /// <summary>
    /// The slash would split the database path, and the Arabic-Indic digits count as digits for
    /// char.IsDigit, so a check has to accept 0 to 9 alone.
    /// </summary>
    [Theory]
    [InlineData("12345")]
    [InlineData("1234567")]
    [InlineData("12345a")]
    [InlineData("12/456")]
    [InlineData("١٢٣٤٥٦")]
    [InlineData("")]
    public void ATypedIdThatIsNotSixDigitsFailsWithoutReachingTheDatabase(string typed)
    {
        using var d = Open();
        var device = d.Add(3);

        device.Connect.EnterRoom(typed, device.Record);
        d.Settle(device);

        Assert.Equal([("0", MulityPlayerConnect.CantEnter)], device.Results);
        Assert.DoesNotContain(device.Game.Log, l => l.StartsWith("EnterRoom RoomID:", StringComparison.Ordinal));
    }

    [Fact]
    public void ACreatedRoomHoldsExactlyItsCreatorOnlineNotReadyWithoutScoreAndItsReels()
    {
        using var d = Open();
        var creator = d.Add(4);

        var id = Created(d, creator);

        Assert.True(MulityPlayerConnect.IsRoomId(id));
        var members = Members(d, id);
        var me = Assert.Single(members)!.AsObject();
        Assert.Equal(creator.Connect.PlayerSelf.PlayerID, (string?)me["PlayerID"]);
        Assert.True((bool)me["flag_Online"]!);
        Assert.False((bool)me["flag_Ready"]!);
        Assert.Equal(0, (int)me["Score"]!);
        Assert.Equal(4, Node(d.Read(Rooms + id))!["ListDifficult"]!.AsArray().Count);
        Assert.True(creator.Connect.IsInRoom());
        Assert.Equal(MulityPlayerMode.Player, creator.Connect.mulityPlayerMode);
        Assert.Contains(creator.Connect.PlayerSelf.PlayerID, creator.Room!.ListPlayer.Select(p => p.PlayerID));
    }

    [Fact]
    public void ACreateNeverReplacesALiveRoomThatHasTheDrawnId()
    {
        using var d = Open();
        // The same seed draws the same ids: the twin takes the first one before the creator asks for it.
        var twin = d.Add(5);
        var creator = d.Add(5);
        var firstId = Created(d, twin);
        // The stored text is compared whole afterwards. Only the creator is stepped in between, so
        // the twin sends no new heartbeat that would change it.
        var live = d.Read(Rooms + firstId);

        var id = Created(d, creator);

        Assert.NotEqual(firstId, id);
        Assert.Equal(live, d.Read(Rooms + firstId));
        Assert.Contains("CreateRoom: room " + firstId + " is taken; drawing another id", creator.Game.Log);
    }

    [Fact]
    public void AJoinerAppearsForBothAndLeavingBeforeTheStartRemovesIt()
    {
        using var d = Open();
        var a = d.Add(6);
        var b = d.Add(7);
        var id = Created(d, a);

        Enter(d, b, id);
        d.Until(() => a.Room?.ListPlayer.Count == 2, "the creator sees the joiner", a);

        Assert.Equal(2, b.Room!.ListPlayer.Count);
        b.Connect.LeaveRoom();
        d.Until(() => a.Room?.ListPlayer.Count == 1, "the creator sees the leave", a, b);
        Assert.Null(b.Room);
        Assert.False(b.Connect.IsInRoom());
        Assert.Single(Members(d, id));
    }

    [Fact]
    public void LeavingAfterTheStartKeepsTheMemberListedOffline()
    {
        using var d = Open();
        var a = d.Add(8);
        var b = d.Add(9);
        var id = Created(d, a);
        Enter(d, b, id);
        d.Until(() => a.Room?.ListPlayer.Count == 2, "the creator sees the joiner", a, b);

        a.Connect.SetInGame();
        // The joiner has to know of the start before it leaves: the test above shows that a leave
        // before the start removes the member instead of marking it offline.
        d.Until(() => b.Room?.Flag_Ready == true, "the joiner sees the start", a, b);
        b.Connect.LeaveRoom();
        d.Until(() => a.Room?.ListPlayer.Exists(p => !p.flag_Online) == true, "the creator sees the leaver offline", a, b);

        var leaver = Members(d, id).Single(m => (string?)m!["PlayerID"] == b.Connect.PlayerSelf.PlayerID)!;
        Assert.False((bool)leaver["flag_Online"]!);
        Assert.Equal(2, Members(d, id).Count);
    }

    [Fact]
    public void TheHeartbeatIsWrittenEveryFourSecondsAlsoWhileTheGameIsPaused()
    {
        using var d = Open();
        var a = d.Add(10);
        var id = Created(d, a);
        // A time scale of 0 stops game time, and the equal clock readings below prove that it
        // stood still while the heartbeats went on.
        a.Game.World.Clock.TimeScale = 0;
        var gameTime = a.Game.World.Clock.Time;
        var heard = new List<long>();
        // Heartbeats arrive on the direct client's queue, so heard only grows while Step, Until or
        // Read drains it.
        using var listening = d.Direct.Listen(Rooms + id + "/ListPlayer/0/trap_LastConnect", r =>
        {
            if (r.Snapshot?.AsLong() is { } t)
            {
                heard.Add(t);
            }
        });
        d.Until(() => heard.Count > 0, "the first heartbeat heard", a);

        d.Step(40, a);
        d.Settle(a);
        // The answer is not needed. Waiting for it drains the direct queue, which brings in
        // heartbeats that were queued ahead of it.
        d.Read(Rooms + id);

        Assert.Equal(gameTime, a.Game.World.Clock.Time);
        // The first beat and one every 4 s over 40 s make 11, or 10 when the last falls outside
        // the steps. Distinct keeps a stamp reported twice from counting as two.
        var beats = heard.Distinct().ToList();
        // Whole seconds of a period of 4 s that starts on a frame: 4 apart, 5 where a second's edge falls between.
        Assert.InRange(beats.Count, 10, 11);
        Assert.All(beats.Zip(beats.Skip(1)), p => Assert.InRange(p.Second - p.First, 4, 5));
    }

    [Fact]
    public void AMemberSilentForThirtySecondsIsOnlineAndAtThirtyOneIsMarkedOfflineOnce()
    {
        using var d = Open();
        var a = d.Add(11);
        var b = d.Add(12);
        var id = Created(d, a);
        Enter(d, b, id);
        var bId = b.Connect.PlayerSelf.PlayerID;
        d.Until(() => a.Room?.Find(bId)?.trap_LastConnect > 0, "the joiner's heartbeat reached the creator", a, b);
        // The joiner is not stepped after this, so the stamp stays the start from which the
        // creator's clock measures the silence.
        var last = a.Room!.Find(bId)!.trap_LastConnect;

        // Only the creator runs on: the joiner's clock and heartbeat stand still.
        d.Until(() => Seconds(a) - last == 30, "30 s of silence", a);
        Assert.True(a.Room!.Find(bId)!.DetectOnline());
        d.Until(() => Seconds(a) - last == 31, "31 s of silence", a);
        // Kept in a local so that both calls below ask the same object, even if an update replaces
        // the room. The second call must not report again: the log is checked for a single line.
        var silent = a.Room!.Find(bId)!;
        Assert.False(silent.DetectOnline());
        Assert.False(silent.DetectOnline());
        d.Until(() => a.Room?.Find(bId)?.flag_Online == false, "the offline mark came back", a);

        Assert.Single(a.Game.Log, l => l.StartsWith("更新时间太久  设定为下线 ", StringComparison.Ordinal));
        var member = Members(d, id).Single(m => (string?)m!["PlayerID"] == bId)!;
        Assert.False((bool)member["flag_Online"]!);
    }

    [Fact]
    public void ASecondGameOverWritesNothing()
    {
        using var d = Open();
        var a = d.Add(13);
        var id = Created(d, a);
        var path = Rooms + id + "/ListPlayer/0/flag_GameOver";

        a.Connect.SetPlayerGameOver();
        d.Until(() => d.Read(path) == "true", "the game over written", a);
        // The outside client puts the flag back to false, because a second write of true over true
        // could not be seen.
        Assert.True(d.Write(path, "false").Ok);
        a.Connect.SetPlayerGameOver();
        d.Settle(a);

        Assert.Equal("false", d.Read(path));
    }

    [Fact]
    public void TheOwnFieldWritesLandAtTheDevicesPosition()
    {
        using var d = Open();
        var a = d.Add(14);
        var b = d.Add(15);
        var id = Created(d, a);
        Enter(d, b, id);

        b.Connect.SetPlayerReady(true);
        b.Connect.ChangeScore(120);
        d.Until(() => a.Room?.Find(b.Connect.PlayerSelf.PlayerID) is { flag_Ready: true, Score: 120 }, "the creator sees the joiner's writes", a, b);

        var members = Members(d, id);
        // The creator at position 0 keeps its score of 0, which shows that the joiner's write went
        // to position 1 and not to the head of the list.
        Assert.Equal(0, (int)members[0]!["Score"]!);
        Assert.Equal(120, (int)members[1]!["Score"]!);
        Assert.Equal(120, b.Connect.GetPlayerSelfScore());
    }

    [Fact]
    public void AWriteWhosePositionNowHoldsAnotherMemberIsDroppedAndTheRoomReadAgain()
    {
        using var d = Open();
        var a = d.Add(16);
        var b = d.Add(17);
        var c = d.Add(18);
        var id = Created(d, a);
        Enter(d, b, id);
        Enter(d, c, id);
        d.Until(() => c.Room?.ListPlayer.Count == 3, "the third member sees all three", c);

        // The second member leaves; the third, not yet told, writes where the second was.
        b.Connect.LeaveRoom();
        // Only the leaver is stepped, so the third member still believes it stands at position 2
        // when it writes, though the stored list now has only positions 0 and 1.
        d.Until(() => Members(d, id).Count == 2, "the leave stored", b);
        c.Connect.ChangeScore(77);
        // Either order of events is accepted: the write is dropped because position 2 no longer
        // holds the member, or the device hears of its new position first.
        d.Until(() => c.Game.Log.Any(l => l.Contains("dropped: member 2 is no longer", StringComparison.Ordinal))
                || c.Room?.PositionOf(c.Connect.PlayerSelf.PlayerID) == 1, "the stale write answered", c);
        d.Until(() => c.Room?.PositionOf(c.Connect.PlayerSelf.PlayerID) == 1, "the third member learnt its new place", c);
        // A new value tells this write from the 77, which may have been dropped for good.
        c.Connect.ChangeScore(78);
        d.Until(() => Members(d, id).Any(m => (int?)m!["Score"] == 78), "the score written at the new place", c);

        Assert.Equal(0, (int)Members(d, id)[0]!["Score"]!);
    }

    [Fact]
    public void TenDevicesJoiningOneRoomAtOnceLeaveFourListedAndSixRefused()
    {
        using var d = Open();
        var devices = Enumerable.Range(20, 10).Select(s => d.Add(s)).ToList();
        // The upper bound is exclusive, so this gives six digits from 710000 to 799998. The tests
        // further down that write a room by hand start theirs with 6 and 5, which keeps these
        // rooms apart on one server.
        var id = "7" + Random.Shared.Next(10000, 99999);
        // There is no ListPlayer in the node, so all four seats are free. Its RoomID of "0" does
        // not matter: the joiners are called back with the id they entered by.
        Assert.True(d.Write(Rooms + id, """{"RoomID":"0","ListDifficult":[1,2,3,4],"Flag_Complete":false,"Flag_Ready":false,"CreateTime":1}""").Ok);

        // All ten enters are issued before any device is stepped, so they compete for the four
        // seats.
        foreach (var device in devices)
        {
            device.Connect.EnterRoom(id, device.Record);
        }
        d.Until(() => devices.All(x => x.Results.Count == 1), "every enter answered");

        Assert.Equal(4, devices.Count(x => x.Results[0] == (id, "")));
        Assert.Equal(6, devices.Count(x => x.Results[0] == ("0", MulityPlayerConnect.CantEnter)));
        var listed = Members(d, id).Select(m => (string)m!["PlayerID"]!).ToHashSet();
        // The listed ids must be exactly those of the devices told of success, so no device is let
        // in without a seat or refused while holding one.
        Assert.Equal(devices.Where(x => x.Results[0].Error == "").Select(x => x.Connect.PlayerSelf.PlayerID).ToHashSet(), listed);
    }

    [Fact]
    public void AJoinAndALeaveAtTheSameMomentBothTakeEffect()
    {
        using var d = Open();
        var a = d.Add(40);
        var b = d.Add(41);
        var c = d.Add(42);
        var id = Created(d, a);
        Enter(d, b, id);

        // No step lies between the two calls, so neither device can have heard of the other's
        // change when it asks for its own.
        c.Connect.EnterRoom(id, c.Record);
        b.Connect.LeaveRoom();
        d.Until(() => c.Results.Count == 1, "the enter answered");
        // Two is also the count before either change, so the enter has to be answered first. With
        // the joiner in, a count of two means that the leave is stored as well.
        d.Until(() => Members(d, id).Count == 2, "both changes stored");

        var listed = Members(d, id).Select(m => (string)m!["PlayerID"]!).ToList();
        Assert.Equal([a.Connect.PlayerSelf.PlayerID, c.Connect.PlayerSelf.PlayerID], listed);
    }

    [Fact]
    public void ALeaveAndAScoreWriteAtTheSameMomentBothTakeEffect()
    {
        using var d = Open();
        var a = d.Add(48);
        var b = d.Add(49);
        var id = Created(d, a);
        Enter(d, b, id);
        d.Until(() => b.Room?.ListPlayer.Count == 2, "the joiner sees both", b);

        a.Connect.LeaveRoom();
        // The leave moves this device from position 1 to 0 while its score is on the way, so a
        // write tied to the old position would lose the 30 or leave a stray entry.
        b.Connect.ChangeScore(30);
        d.Until(() => Members(d, id).Count == 1 && (int?)Members(d, id)[0]!["Score"] == 30, "the leave and the score stored");

        Assert.Equal(b.Connect.PlayerSelf.PlayerID, (string?)Members(d, id)[0]!["PlayerID"]);
    }

    [Fact]
    public void MalformedMembersAreLeftOutAndTheRoomStaysPlayable()
    {
        using var d = Open();
        var a = d.Add(43);
        var b = d.Add(44);
        var id = Created(d, a);
        Enter(d, b, id);
        var room = Rooms + id + "/ListPlayer/";
        // The two real members hold 0 and 1. Of these entries only p8 and p10 are valid and in
        // time, and they fill the four seats; p11 and p13 are well formed but come after the
        // fourth member. Key 12 is left out, so the list also has a hole.
        var hostile = new (string Path, string Json)[]
        {
            (room + "2", """{"Score":5}"""),
            (room + "3", """{"PlayerID":"x","PlayerName":"nul\u0000name","Score":1}"""),
            (room + "4", """{"PlayerID":"y","Score":"lots"}"""),
            (room + "5", """{"PlayerID":"z","PlayerIcon":99}"""),
            (room + "6", "{\"PlayerID\":\"w\",\"PlayerName\":\"" + new string('n', 20000) + "\"}"),
            (room + "7", """{"PlayerID":"v","AiScoreData":{"Ai":{"b":{"c":{"d":{"e":1}}}}}}"""),
            (room + "8", """{"PlayerID":"p8","Score":2}"""),
            (room + "9", """{"PlayerID":"p9","trap_LastConnect":-4}"""),
            (room + "10", """{"PlayerID":"p10","Score":3}"""),
            (room + "11", """{"PlayerID":"p11","Score":4}"""),
            (room + "13", """{"PlayerID":"p13","Score":5}"""),
        };
        foreach (var (path, json) in hostile)
        {
            d.Write(path, json);
        }
        // No device is named, so both run and each has to arrive at the same four members in its
        // own copy.
        d.Settle();

        string[] kept = [a.Connect.PlayerSelf.PlayerID, b.Connect.PlayerSelf.PlayerID, "p8", "p10"];
        Assert.Equal(kept, a.Room!.ListPlayer.Select(p => p.PlayerID));
        Assert.Equal(kept, b.Room!.ListPlayer.Select(p => p.PlayerID));
        Assert.Contains(a.Game.Log, l => l.StartsWith("room " + id + ": members left out at 2 (", StringComparison.Ordinal) && l.Contains("13 (is past the fourth member)"));
        // p10 is fourth in the list but keeps its database key 10, the position its own fields
        // would be written under.
        Assert.Equal(10, a.Room.PositionOf("p10"));
        a.Connect.ChangeScore(55);
        b.Connect.ChangeScore(66);
        d.Until(() => a.Room?.Find(b.Connect.PlayerSelf.PlayerID)?.Score == 66 && b.Room?.Find(a.Connect.PlayerSelf.PlayerID)?.Score == 55,
            "both scores heard by the other", a, b);
    }

    [Fact]
    public void ARoomNodeThatIsNoRoomLeavesTheLocalCopyAsItWas()
    {
        using var d = Open();
        var a = d.Add(45);
        var id = Created(d, a);
        // Updates that follow the create have to arrive before the copy is taken, because
        // Assert.Same compares the object itself and not its content.
        d.Settle(a);
        var before = a.Room!;

        d.Write(Rooms + id + "/ListPlayer", "\"not a list\"");
        d.Settle(a);

        Assert.Same(before, a.Room);
        Assert.Contains(a.Game.Log, l => l.StartsWith("room " + id + " is no room (", StringComparison.Ordinal));
    }

    /// <summary>
    /// Twelve hours are 43200 s. A room of exactly that age stays, and one second more deletes it.
    /// </summary>
    [Theory]
    [InlineData(43201, false)]
    [InlineData(43200, true)]
    public void RoomsEnteredMoreThanTwelveHoursAgoAreDeletedAtStartUp(int age, bool stays)
    {
        using var d = Open();
        var now = new DateTimeOffset(2026, 3, 1, 8, 0, 0, TimeSpan.Zero);
        var id = "6" + Random.Shared.Next(10000, 99999);
        var entered = now.ToUnixTimeSeconds() - age;
        Assert.True(d.Write(Rooms + id, "{\"RoomID\":\"" + id + "\",\"CreateTime\":" + entered + "}").Ok);
        // The device looks for old rooms in its own stored list, so the room has to be noted in
        // the profile as well as written to the database. The noted time equals the room's
        // CreateTime, which marks it as the room that was entered.
        var profile = new ConnectData { Id = "abcdefghij", Name = "Ada", HeadIcon = 3, ListRoomClean = [new RoomCleanData { RoomID = id, time = entered }] };

        var device = d.Add(46, d.DataDirWithProfile(profile), now);
        d.Settle(device);

        Assert.Equal(stays, d.Read(Rooms + id) is not null);
        // The device's note goes together with the room: a deleted room leaves the list, and one
        // that stays is kept for a later start.
        Assert.Equal(stays, ConnectUIHelperOf(device).GetRoomCleanData().Any(r => r.RoomID == id));
        Assert.Equal(!stays, device.Game.Log.Contains("CleanDataBase " + id));
    }

    [Fact]
    public void ARoomMadeUnderTheSameIdAfterTheDeviceLeftItIsNotDeleted()
    {
        using var d = Open();
        var now = new DateTimeOffset(2026, 3, 1, 8, 0, 0, TimeSpan.Zero);
        var id = "5" + Random.Shared.Next(10000, 99999);
        // An entry 50000 s old is past the limit of 43200 s and would be due, but the stored room
        // was created only 60 s ago, after that entry, and so is another room under the same id.
        var entered = now.ToUnixTimeSeconds() - 50000;
        Assert.True(d.Write(Rooms + id, "{\"RoomID\":\"" + id + "\",\"CreateTime\":" + (now.ToUnixTimeSeconds() - 60) + "}").Ok);
        var profile = new ConnectData { Id = "abcdefghik", HeadIcon = 3, ListRoomClean = [new RoomCleanData { RoomID = id, time = entered }] };

        var device = d.Add(47, d.DataDirWithProfile(profile), now);
        d.Settle(device);

        Assert.NotNull(d.Read(Rooms + id));
        // The note is dropped although nothing was deleted, since the room it stood for is gone.
        Assert.Empty(ConnectUIHelperOf(device).GetRoomCleanData());
    }

    /// <summary>
    /// GetSeconds is static and goes by the current game, so the device's game is made current
    /// first; with several games open it could otherwise read another device's clock.
    /// </summary>
    private static long Seconds(Device device)
    {
        device.Game.MakeCurrent();
        return MulityPlayerConnect.GetSeconds();
    }

    /// <summary>
    /// ShareInstance also belongs to the current game, hence the same switch before it is read.
    /// </summary>
    private static ConnectUIHelper ConnectUIHelperOf(Device device)
    {
        device.Game.MakeCurrent();
        return ConnectUIHelper.ShareInstance!;
    }
}
