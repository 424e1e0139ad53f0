using System.Globalization;
using Tumbrel.Engine;
using Tumbrel.Rooms;
using Varrow;

namespace Tumbrel;

public sealed partial class MulityPlayerConnect
{
    /// <summary>Fresh ids drawn for a new room before the create gives up: each clash means a live room has that id.</summary>
    public const int CreateTries = 8;

    private IDisposable? _roomListener;

    // Counts enters and leaves: the answer to an enter that a later enter or leave overtook is dropped.
    private int _enterTurn;

    /// <summary>Makes a room of people with this device as its first member, under an id no live room has, then enters it.</summary>
    public void CreateRoom(EnterRoomResult cb)
    {
        if (reference is null)
        {
            Log.Write("not connect database");
            return;
        }
        if (!flag_ConnectServer)
        {
            Log.Write("not connect Database");
            return;
        }
        TryCreate(cb, 1);
    }

    private void TryCreate(EnterRoomResult cb, int attempt)
    {
        var id = NewRoomId();
        var room = new RoomData { RoomID = id };
        room.Init();
        PlayerSelf.Reset();
        PlayerSelf.trap_LastConnect = GetSeconds();
        room.AddMulityPlayerData(PlayerSelf);
        roomData = room;
        var json = room.ToJson();
        var turn = ++_enterTurn;
        _db!.Update(RoomPath(id), current => current.Exists ? UpdateDecision.Abort : UpdateDecision.Write(json), done =>
        {
            if (turn != _enterTurn)
            {
                return;
            }
            if (done.Committed)
            {
                mulityPlayerMode = MulityPlayerMode.Player;
                EnterRoom(id, cb);
            }
            else if (done.Ok && attempt < CreateTries)
            {
                Log.Write("CreateRoom: room " + id + " is taken; drawing another id");
                TryCreate(cb, attempt + 1);
            }
            else
            {
                Log.Write("CreateRoom: no room was made (" + (done.Error ?? $"{CreateTries} ids were all taken") + ")");
                roomData = null;
                Fail(cb);
            }
        });
    }

    /// <summary>Reads the room and joins it when it admits one more; <paramref name="cb"/> hears the outcome.</summary>
    public void EnterRoom(string RoomID, EnterRoomResult? cb)
    {
        if (!flag_ConnectServer)
        {
            Log.Write("not connect Database");
            return;
        }
        if (!IsRoomId(RoomID))
        {
            Log.Write($"EnterRoom: \"{Log.Printable(RoomID ?? "")}\" is not a room id of six digits");
            Fail(cb);
            return;
        }
        VXDetail.Write("EnterRoom RoomID:" + RoomID);
        PlayerSelf.Reset();
        mulityPlayerMode = MulityPlayerMode.Player;
        var turn = ++_enterTurn;
        _db!.ReadOnce(RoomPath(RoomID), read =>
        {
            if (turn != _enterTurn)
            {
                return;
            }
            if (!read.Ok)
            {
                Log.Write("Error");
                Fail(cb);
                return;
            }
            VXDetail.Write("Complete");
            Refresh(RoomID, read);
            if (roomData is not { } room || room.RoomID != RoomID || !room.CanEnter())
            {
                Fail(cb);
                return;
            }
            JoinPlayer(joined =>
            {
                if (turn != _enterTurn)
                {
                    return;
                }
                if (!joined)
                {
                    Fail(cb);
                    return;
                }
                ConnectUIHelper.ShareInstance?.AddRoom(RoomID);
                flag_InRoom = true;
                StopHeartbeat();
                _heartbeat = StartRoutine(EnumeratorUpdate());
                _roomListener?.Dispose();
                _roomListener = _db.Listen(RoomPath(RoomID), r => Refresh(RoomID, r));
                cb?.Invoke(RoomID, "");
            });
        });
    }

    /// <summary>
    /// Adds this device to the room on the server's copy, in one conditional update: a device already listed
    /// (the creator) stays as it is, and whether one more may join is decided on what the server holds.
    /// </summary>
    public void JoinPlayer(Action<bool>? joined = null)
    {
        if (roomData is null)
        {
            Log.Write("roomData == null");
            joined?.Invoke(false);
            return;
        }
        PlayerSelf.flag_Ready = false;
        PlayerSelf.trap_LastConnect = GetSeconds();
        var id = roomData.RoomID;
        var me = PlayerSelf.PlayerID;
        var json = "";
        _db!.Update(RoomPath(id), current =>
        {
            var server = ServerRoom(id, current);
            if (server is null || server.Find(me) is not null || !server.CanEnter())
            {
                return UpdateDecision.Abort;
            }
            server.AddMulityPlayerData(PlayerSelf);
            json = server.ToJson();
            return UpdateDecision.Write(json);
        }, done =>
        {
            var server = done.Ok && done.Snapshot is { } s ? ServerRoom(id, s) : null;
            if (server?.Find(me) is null)
            {
                joined?.Invoke(false);
                return;
            }
            if (done.Committed)
            {
                VXDetail.Write("Join " + json);
            }
            roomData = server;
            joined?.Invoke(true);
        });
    }

    /// <summary>
    /// Leaves the current room: before its game started the device's member is taken out of the server's copy,
    /// after it the member stays listed as offline.
    /// </summary>
    public void LeaveRoom()
    {
        StopHeartbeat();
        _enterTurn++;
        if (roomData is { } room)
        {
            _roomListener?.Dispose();
            _roomListener = null;
            // A room of computer opponents lives on this device only; its id was never checked against the database.
            if (reference is not null && mulityPlayerMode == MulityPlayerMode.Player)
            {
                var me = PlayerSelf.PlayerID;
                _db!.Update(RoomPath(room.RoomID), current =>
                {
                    var server = ServerRoom(room.RoomID, current);
                    if (server?.Find(me) is not { } listed)
                    {
                        return UpdateDecision.Abort;
                    }
                    if (server.Flag_Ready)
                    {
                        listed.flag_Online = false;
                    }
                    else
                    {
                        server.DelMulityPlayerData(listed);
                    }
                    return UpdateDecision.Write(server.ToJson());
                });
            }
        }
        roomData = null;
        flag_InRoom = false;
        flag_InGame = false;
    }

    /// <summary>Builds a room against one to three computer opponents on this device; the person is ready at once.</summary>
    public void AICreateRoom(EnterRoomResult cb)
    {
        var room = new RoomData { RoomID = NewRoomId() };
        room.Init();
        PlayerSelf.Reset();
        room.AddMulityPlayerData(PlayerSelf);
        PlayerSelf.flag_Ready = true;
        PlayerAIManager?.InitAiData(room);
        mulityPlayerMode = MulityPlayerMode.Ai;
        roomData = room;
        cb(room.RoomID, "");
    }

    /// <summary>Starts the opponents' score steps when the room is one of computer opponents.</summary>
    public void StartGameWithAI()
    {
        if (mulityPlayerMode == MulityPlayerMode.Ai)
        {
            PlayerAIManager?.StartGame();
        }
    }

    private static string NewRoomId() => OnlineRandom.Source.Range(100000, 999999).ToString(CultureInfo.InvariantCulture);

    private void Fail(EnterRoomResult? cb)
    {
        ErrorCallBack?.Invoke(CantEnter);
        cb?.Invoke("0", CantEnter);
    }

    /// <summary>
    /// Takes a value of the room's node as the new local copy and tells the screen in charge. An error, or a
    /// node that is no room, leaves the local copy as it was, with one log line.
    /// </summary>
    private void Refresh(string roomId, DatabaseRead read)
    {
        if (!read.Ok)
        {
            Log.Write(read.Error!);
            return;
        }
        var json = read.Snapshot?.Json;
        VXDetail.Write("Resolve " + (json ?? "null"));
        if (json is null)
        {
            roomData = null;
        }
        else
        {
            var room = RoomJson.Read(roomId, json, out var problem, out var skipped);
            if (room is null)
            {
                Log.Write($"room {roomId} is no room ({problem}); the local copy stays");
                return;
            }
            if (skipped is not null)
            {
                Log.Write($"room {roomId}: {skipped}");
            }
            roomData = room;
        }
        resolveCallBack?.Invoke(roomData);
    }

    /// <summary>The server's copy inside a conditional update; null when the node is absent or no room.</summary>
    private static RoomData? ServerRoom(string roomId, DataSnapshot current) =>
        current.Json is null ? null : RoomJson.Read(roomId, current.Json, out _, out _);
}
