using System.Globalization;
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
    /// <paramref name="position"/> still holds <paramref name="playerId"/>, checked by the database where it
    /// applies the write. When another member (or nobody) is there, the write is dropped with one log line and
    /// the room is read afresh, so the device learns where its members now stand.
    /// </summary>
    private void WriteGuarded(string roomId, int position, string playerId, string[] inner, string json)
    {
        var room = RoomPath(roomId);
        var path = room + "/" + string.Join('/', inner);
        var guard = room + "/" + nameof(RoomData.ListPlayer) + "/" + Position(position) + "/" + nameof(MulityPlayerData.PlayerID);
        _db!.SetIf(path, json, guard, JsonValue.Create(playerId).ToJsonString(), done =>
        {
            if (done.Outcome == WriteOutcome.GuardMismatch)
            {
                Log.Write($"write to {path} dropped: member {position} is no longer {playerId}");
                ReadRoomAgain(roomId);
            }
        });
    }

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
