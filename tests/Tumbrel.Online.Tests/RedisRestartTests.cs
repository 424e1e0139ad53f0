/*
 * Two devices share a room, and the server is killed only after one device's score has reached the
 * other. The test makes no reconnect call: it waits for both to be connected again, then checks
 * old and new scores.
 */
using Tumbrel.Game.Tests.Online;

namespace Tumbrel.Online.Tests;

/// <summary>A server that dies mid-game and comes back from its append-only file.</summary>
public sealed class RedisRestartTests : IDisposable
{
    /// <summary>
    /// Not a shared class fixture, because the test kills this server.
    /// </summary>
    private readonly RedisRoomBackend _backend = new();

    public void Dispose() => _backend.Dispose();

    [Fact]
    public void AfterAKillAndRestartTheDevicesReconnectConvergeAndKeepEveryAcknowledgedWrite()
    {
        using var d = new RoomDevices(_backend);
        var a = d.Add(60);
        var b = d.Add(61);
        a.Connect.CreateRoom(a.Record);
        d.Until(() => a.Results.Count == 1, "the create answered", a);
        var id = a.Results[0].RoomID;
        b.Connect.EnterRoom(id, b.Record);
        d.Until(() => b.Results.Count == 1 && a.Room?.ListPlayer.Count == 2, "the joiner in the room");
        var heard = new List<bool>();
        // Hooked up after both have joined, so the first value recorded should be the loss.
        a.Connect.connectCallBack += heard.Add;
        a.Connect.ChangeScore(10);
        var bId = b.Connect.PlayerSelf.PlayerID;
        d.Until(() => b.Room?.Find(a.Connect.PlayerSelf.PlayerID)?.Score == 10, "the score heard by the other");

        _backend.Server.Kill();
        // Restarting before the loss is noticed could leave no false to record.
        d.Until(() => heard.Contains(false), "the loss of the connection seen");
        _backend.Server.Start();
        d.Until(() => heard.Count > 0 && heard[^1] && b.Connect.flag_ConnectServer, "both connected again");
        b.Connect.ChangeScore(20);
        d.Until(() => a.Room?.Find(bId)?.Score == 20, "a score written after the restart heard");

        // Distinct keeps first-seen order, so false, true, false, true passes too, but a leading
        // true fails.
        Assert.Equal([false, true], heard.Distinct());
        Assert.Equal(10, a.Room!.Find(a.Connect.PlayerSelf.PlayerID)!.Score);
        Assert.Equal(10, b.Room!.Find(a.Connect.PlayerSelf.PlayerID)!.Score);
        Assert.Equal(2, a.Room.ListPlayer.Count);
    }
}
