using System.Globalization;
using Tumbrel.Engine;
using Tumbrel.Rooms;
using Varrow;

namespace Tumbrel;

/// <summary>Outcome of a create, enter or build: the room id and "" on success, "0" and the error text otherwise.</summary>
public delegate void EnterRoomResult(string RoomID, string errorMsg);

/// <summary>The room changed; null when its node is gone.</summary>
public delegate void ResolveCallBack(RoomData? data);

public delegate void ResolveErrorCallBack(string Error);

public delegate void ConnectCallBack(bool connect);

/// <summary>
/// The one component that talks to the room database: it watches the connection, creates, enters and leaves
/// rooms, keeps the local copy of the current room (<see cref="roomData"/>) in step with its node, writes this
/// device's own changes there, finds silent members, and deletes rooms this device used once they are old.
/// Joining, leaving and creating are conditional updates of the server's copy, so two devices at the same
/// moment never undo each other; a member's own field writes land only where its position still holds it.
/// Screens drive it through its operations and hear of changes through the callback slots.
/// </summary>
public sealed partial class MulityPlayerConnect : Component
{
    public const string CantEnter = "Can't Enter the room.";

    /// <summary>Rooms entered longer ago than this are deleted from the database at start-up.</summary>
    public const int CleanAfterSeconds = 43200;

    // More than two device clocks are ever apart: a room created this much after this device entered it is another.
    private const int ClockSlackSeconds = 3600;

    public static MulityPlayerConnect? ShareInstance { get => BootState.One<MulityPlayerConnect>(); private set => BootState.SetOne(value); }

    public string DataBaseKey = "Tumbrel";
    public string RoomKey = "Rooms";
    public MulityPlayerAI? PlayerAIManager;

    /// <summary>"&lt;DataBaseKey&gt;/&lt;RoomKey&gt;" once the database client is set up; null until then.</summary>
    public string? reference;

    /// <summary>This device's own member record, the same object for every room.</summary>
    public MulityPlayerData PlayerSelf = new();

    /// <summary>The local copy of the current room; null when in none.</summary>
    public RoomData? roomData;

    public ResolveCallBack? resolveCallBack;
    public ResolveErrorCallBack? ErrorCallBack;
    public ConnectCallBack? connectCallBack;

    public bool flag_InRoom;
    public bool flag_InGame;
    public bool flag_ConnectServer;
    public MulityPlayerMode mulityPlayerMode;

    private IRealtimeDatabase? _db;
    private IDisposable? _connectedListener;
    private IDisposable? _offsetListener;
    private Routine? _heartbeat;
    private OnNotificationDelegate? _profileChanged;

    /// <summary>The whole seconds from 1970-01-01 00:00 UTC to the device's clock now.</summary>
    public static int GetSeconds() => VXHelper.GetDateTime();

    /// <summary>A room id as a player types it may name a room only when it is exactly six ASCII digits.</summary>
    public static bool IsRoomId(string? id) => id is { Length: 6 } && id.All(char.IsAsciiDigit);

    protected override void Awake() => ShareInstance = this;

    protected override void Start()
    {
        var random = OnlineRandom.Source;
        PlayerSelf = new MulityPlayerData
        {
            PlayerName = "Tester " + random.Range(0, 100).ToString(CultureInfo.InvariantCulture),
            PlayerID = random.Range(0, 100).ToString(CultureInfo.InvariantCulture),
            PlayerIcon = ConnectUIHelper.GetRandHeadIndex(),
        };
        CopyProfile();
        _profileChanged = _ => CopyProfile();
        NotificationDelegateCenter.Instance.addEventListener(MsgEvent.MsgReflashConnectData, _profileChanged);
        flag_InRoom = false;
        flag_InGame = false;
        _db = GameServices.Current.Database;
        _db.CheckDependencies(status =>
        {
            if (status == "available")
            {
                SetUp();
            }
            else
            {
                Log.Write("Could not resolve all room database dependencies: " + status);
            }
        });
    }

    protected override void OnDestroy()
    {
        if (_profileChanged is not null && NotificationDelegateCenter.HasInstance)
        {
            NotificationDelegateCenter.Instance.removeEventListener(MsgEvent.MsgReflashConnectData, _profileChanged);
        }
        _connectedListener?.Dispose();
        _offsetListener?.Dispose();
        _roomListener?.Dispose();
        if (ReferenceEquals(ShareInstance, this))
        {
            ShareInstance = null;
        }
    }

    public bool IsPlayerSelf(MulityPlayerData? p) => p is not null && p.PlayerID == PlayerSelf.PlayerID;

    public bool GetPlayerReady() => PlayerSelf.flag_Ready;

    public int GetPlayerSelfScore() => PlayerSelf.Score;

    public bool IsInRoom() => flag_InRoom;

    public bool IsInGame() => flag_InGame;

    public bool ConnectOnApplicationPause(bool pause) => pause;

    /// <summary>Redraws the screen in charge with the current room.</summary>
    public void ReflashData()
    {
        if (roomData is not null)
        {
            resolveCallBack?.Invoke(roomData);
        }
    }

    private void CopyProfile()
    {
        if (ConnectUIHelper.ShareInstance is { } helper)
        {
            PlayerSelf.PlayerID = helper.Data.Id;
            PlayerSelf.PlayerName = helper.Data.Name;
            PlayerSelf.PlayerIcon = helper.Data.HeadIcon;
        }
    }

    private void SetUp()
    {
        if (!DatabasePath.IsSegment(DataBaseKey) || !DatabasePath.IsSegment(RoomKey))
        {
            Log.Write($"room database keys \"{Log.Printable(DataBaseKey)}\" / \"{Log.Printable(RoomKey)}\" cannot name a node; rooms of people are off");
            return;
        }
        var db = _db!;
        reference = DataBaseKey + "/" + RoomKey;
        VXDetail.Write("Init Complete");
        CleanOldRooms();
        _connectedListener = db.Listen(DatabasePath.Connected, read =>
        {
            if (read.Snapshot?.AsBool() is not { } connected)
            {
                Log.Write("isConnected unreadable: " + (read.Error ?? read.Snapshot?.Json ?? "no value"));
                return;
            }
            VXDetail.Write("isConnected" + (connected ? "True" : "False"));
            flag_ConnectServer = connected;
            connectCallBack?.Invoke(connected);
        });
        // The database keeps its clock to itself: the offset is only logged, heartbeats compare device clocks.
        VXDetail.Write("UpdateServerTime : " + DatabasePath.ServerTimeOffset);
        _offsetListener = db.Listen(DatabasePath.ServerTimeOffset, read =>
        {
            if (read.Snapshot?.AsDouble() is { } offset)
            {
                VXDetail.Write("offset: " + offset.ToString(CultureInfo.InvariantCulture));
            }
        });
    }

    private string RoomPath(string roomId) => reference + "/" + roomId;

    // Newest first, as entries are removed while the list is walked.
    private void CleanOldRooms()
    {
        if (ConnectUIHelper.ShareInstance is not { } helper)
        {
            return;
        }
        var rooms = helper.GetRoomCleanData();
        var now = GetSeconds();
        for (var i = rooms.Count - 1; i >= 0; i--)
        {
            var entry = rooms[i];
            if (entry.time < now && now - entry.time > CleanAfterSeconds)
            {
                CleanDataBase(entry);
            }
        }
    }

    /// <summary>
    /// Deletes a remembered room and forgets it. A room made under the same id after this device was in it is
    /// someone else's and stays (its creation time is later by more than any clock could be off).
    /// </summary>
    public void CleanDataBase(RoomCleanData entry)
    {
        var helper = ConnectUIHelper.ShareInstance;
        if (!IsRoomId(entry.RoomID))
        {
            Log.Write($"CleanDataBase: \"{Log.Printable(entry.RoomID)}\" is no room id; forgotten");
            helper?.RemoveRoom(entry.RoomID);
            return;
        }
        if (reference is null)
        {
            return;
        }
        var id = entry.RoomID;
        _db!.Update(RoomPath(id), snapshot =>
        {
            if (snapshot.Json is null)
            {
                return UpdateDecision.Abort;
            }
            var room = RoomJson.Read(id, snapshot.Json, out _, out _);
            return room is not null && room.CreateTime > entry.time + ClockSlackSeconds ? UpdateDecision.Abort : UpdateDecision.Delete;
        }, done =>
        {
            if (!done.Ok)
            {
                Log.Write("Error");
                return;
            }
            helper?.RemoveRoom(id);
            VXDetail.Write("CleanDataBase " + id);
        });
    }
}
