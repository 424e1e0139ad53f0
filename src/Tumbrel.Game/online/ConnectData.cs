using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>A room this device created or joined, kept so it can be deleted from the database once it is old.</summary>
public sealed class RoomCleanData
{
    public string RoomID = "";

    /// <summary>Unix seconds when the device entered the room.</summary>
    public long time;
}

/// <summary>The person's online profile, stored as JSON under "ConnectData".</summary>
public sealed class ConnectData
{
    /// <summary>The person's <see cref="MulityPlayerData.PlayerID"/> in every room.</summary>
    public string Id = "";
    public string Name = "";
    public int HeadIcon;

    /// <summary>The head-picture chooser has been closed at least once.</summary>
    public bool chooseIcon;
    public int QuickCount;
    public int CreateRoom;
    public List<RoomCleanData> ListRoomClean = new();
}

/// <summary>One reel of a room's shared starting conditions: the positions that reel may be given.</summary>
public sealed class ConnectDiff
{
    public List<int> ListRange = new();

    /// <summary>A position of <see cref="ListRange"/> drawn uniformly; 0 when the range is empty.</summary>
    public int GetRandom() => ListRange.Count == 0 ? 0 : ListRange[OnlineRandom.Source.Range(0, ListRange.Count)];
}
