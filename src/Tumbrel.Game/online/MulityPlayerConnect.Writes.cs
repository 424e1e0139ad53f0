using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tumbrel.Engine;
using Tumbrel.Rooms;

namespace Tumbrel;

public sealed partial class MulityPlayerConnect
{
    /// <summary>Seconds of real time between two heartbeats, also while the game is paused.</summary>
    public const float HeartbeatSeconds = 4f;

    public void ChangeScore(int score)
    {
        if (roomData is null)
        {
            return;
        }
        PlayerSelf.Score = score;
        if (roomData.Find(PlayerSelf.PlayerID) is { } listed)
        {
            listed.Score = score;
        }
        WriteOwn(nameof(MulityPlayerData.Score), score.ToString(CultureInfo.InvariantCulture));
        RefreshOpponentsRoom();
    }

    public void SetPlayerReady(bool flag)
    {
        PlayerSelf.flag_Ready = flag;
        if (roomData?.Find(PlayerSelf.PlayerID) is { } listed)
        {
            listed.flag_Ready = flag;
        }
        WriteOwn(nameof(MulityPlayerData.flag_Ready), Json(flag));
    }

    /// <summary>The local game ended; written once.</summary>
    public void SetPlayerGameOver()
    {
        if (PlayerSelf.flag_GameOver)
        {
            return;
        }
        PlayerSelf.flag_GameOver = true;
        if (roomData?.Find(PlayerSelf.PlayerID) is { } listed)
        {
            listed.flag_GameOver = true;
        }
        WriteOwn(nameof(MulityPlayerData.flag_GameOver), Json(true));
        RefreshOpponentsRoom();
    }

    public void SetPlayerOnline(bool f)
    {
        PlayerSelf.flag_Online = f;
        if (roomData?.Find(PlayerSelf.PlayerID) is { } listed)
        {
            listed.flag_Online = f;
        }
        WriteOwn(nameof(MulityPlayerData.flag_Online), Json(f));
    }

    /// <summary>Marks another member (or this device itself) offline in the database, where it is still listed.</summary>
    public void SetOtherPlayerOffline(MulityPlayerData OtherData)
    {
        if (roomData is not { } room || !WritesGo)
        {
            return;
        }
        var at = room.PositionOf(OtherData.PlayerID);
        if (at >= 0)
        {
            WriteGuarded(room.RoomID, at, OtherData.PlayerID, [nameof(RoomData.ListPlayer), Position(at), nameof(MulityPlayerData.flag_Online)], Json(false));
        }
    }

    /// <summary>The room's game starts: nobody can enter any more.</summary>
    public void SetInGame()
    {
        flag_InGame = true;
        if (roomData is { } room)
        {
            room.Flag_Ready = true;
            WriteRoomFlag(room, nameof(RoomData.Flag_Ready));
        }
    }

    /// <summary>The room's game is over for this device; the opponents of a room of theirs stop.</summary>
    public void SetRoomComplete()
    {
        if (roomData is not { } room)
        {
            return;
        }
        WriteRoomFlag(room, nameof(RoomData.Flag_Complete));
        if (mulityPlayerMode == MulityPlayerMode.Ai)
        {
            PlayerAIManager?.EndGame();
        }
    }

    /// <summary>Writes this device's heartbeat; the local copy hears of it through the listener.</summary>
    public void UpdateTrap() => WriteOwn(nameof(MulityPlayerData.trap_LastConnect), GetSeconds().ToString(CultureInfo.InvariantCulture));

    private IEnumerator<object?> EnumeratorUpdate()
    {
        while (true)
        {
            UpdateTrap();
            yield return new WaitForSecondsRealtime(HeartbeatSeconds);
        }
    }

    private void StopHeartbeat()
    {
        StopRoutine(_heartbeat);
        _heartbeat = null;
    }

    // Nobody else sees a room of computer opponents, so its screens are redrawn here.
    private void RefreshOpponentsRoom()
    {
        if (mulityPlayerMode == MulityPlayerMode.Ai)
        {
            ReflashData();
        }
    }

    /// <summary>Only rooms of people are in the database (see <see cref="LeaveRoom"/>).</summary>
    private bool WritesGo => reference is not null && mulityPlayerMode == MulityPlayerMode.Player;

    private void WriteOwn(string field, string json)
    {
        if (roomData is not { } room || !WritesGo)
        {
            return;
        }
        var me = PlayerSelf.PlayerID;
        var at = room.PositionOf(me);
        if (at >= 0)
        {
            WriteGuarded(room.RoomID, at, me, [nameof(RoomData.ListPlayer), Position(at), field], json);
        }
    }

    // A flag of the whole room is set only by a device still listed where its copy says it is.
    private void WriteRoomFlag(RoomData room, string flag)
    {
        var me = PlayerSelf.PlayerID;
        var at = room.PositionOf(me);
        if (WritesGo && at >= 0)
        {
            WriteGuarded(room.RoomID, at, me, [flag], Json(true));
        }
    }

    /// <summary>
    /// Writes <paramref name="json"/> at <paramref name="inner"/> below the room only while member position
    /// <paramref name="position"/> still holds <paramref name="playerId"/>. When another member (or nobody) is
    /// there, the write is dropped with one log line and the room is read afresh, so the device learns where
    /// its members now stand.
    /// </summary>
    private void WriteGuarded(string roomId, int position, string playerId, string[] inner, string json)
    {
        var path = RoomPath(roomId) + "/" + string.Join('/', inner);
        _db!.Update(RoomPath(roomId), current => Guarded(current, position, playerId, inner, json), done =>
        {
            if (done.Ok && !done.Committed)
            {
                Log.Write($"write to {path} dropped: member {position} is no longer {playerId}");
                ReadRoomAgain(roomId);
            }
        });
    }

    private static UpdateDecision Guarded(DataSnapshot current, int position, string playerId, string[] inner, string json)
    {
        if (current.Json is null)
        {
            return UpdateDecision.Abort;
        }
        JsonObject? room;
        try
        {
            room = JsonNode.Parse(current.Json) as JsonObject;
        }
        catch (JsonException)
        {
            return UpdateDecision.Abort;
        }
        if (room is null || Member(room, position) is not JsonObject member
            || member[nameof(MulityPlayerData.PlayerID)] is not JsonValue id || !id.TryGetValue<string>(out var held) || held != playerId)
        {
            return UpdateDecision.Abort;
        }
        JsonNode node = room;
        for (var i = 0; i < inner.Length - 1; i++)
        {
            node = Child(node, inner[i]) ?? throw new InvalidOperationException("the guard found the member, so its parents exist");
        }
        var value = JsonNode.Parse(json);
        if (node is JsonArray array)
        {
            array[int.Parse(inner[^1], CultureInfo.InvariantCulture)] = value;
        }
        else
        {
            node.AsObject()[inner[^1]] = value;
        }
        return UpdateDecision.Write(room.ToJsonString());
    }

    private static JsonNode? Member(JsonObject room, int position) => room[nameof(RoomData.ListPlayer)] is { } list ? Child(list, Position(position)) : null;

    private static JsonNode? Child(JsonNode node, string key) => node switch
    {
        JsonArray a => int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i < a.Count ? a[i] : null,
        JsonObject o => o[key],
        _ => null,
    };

    private void ReadRoomAgain(string roomId)
    {
        _db!.ReadOnce(RoomPath(roomId), read =>
        {
            if (roomData?.RoomID == roomId)
            {
                Refresh(roomId, read);
            }
        });
    }

    private static string Position(int at) => at.ToString(CultureInfo.InvariantCulture);

    private static string Json(bool value) => value ? "true" : "false";
}
