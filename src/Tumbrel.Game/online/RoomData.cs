using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// One room: its members in joining order and the shared starting conditions of the difficulty slot. The
/// public fields are the room's node in the database, in this order.
/// </summary>
public sealed class RoomData
{
    public const int MaxPlayers = 4;

    /// <summary>Six decimal digits; the room's key in the database.</summary>
    public string RoomID = "";

    /// <summary>One target position per reel of the difficulty slot, the same for every member.</summary>
    public List<int> ListDifficult = new();

    /// <summary>The room's game has finished.</summary>
    public bool Flag_Complete;

    /// <summary>The room's game has started; a started room admits nobody.</summary>
    public bool Flag_Ready;

    /// <summary>Unix seconds on the creator's device when the room was made.</summary>
    public long CreateTime;

    /// <summary>The members in joining order, the creator first.</summary>
    public List<MulityPlayerData> ListPlayer = new();

    // Where each member was found in the database's list, when the room was read from it: a member's position
    // there is its address, and a list read with a hole in it does not count the same as the one kept here.
    private Dictionary<string, int>? _positions;

    /// <summary>The creation time and a fresh draw of the shared starting conditions.</summary>
    public void Init()
    {
        CreateTime = MulityPlayerConnect.GetSeconds();
        ListDifficult = ConnectUIHelper.ShareInstance?.GetRandomDiff() ?? new List<int>();
    }

    /// <summary>Appends <paramref name="p"/> unless a member with its <see cref="MulityPlayerData.PlayerID"/> is listed.</summary>
    public void AddMulityPlayerData(MulityPlayerData p)
    {
        if (Find(p.PlayerID) is null)
        {
            ListPlayer.Add(p);
        }
    }

    /// <summary>Removes the first member with the <see cref="MulityPlayerData.PlayerID"/> of <paramref name="p"/>.</summary>
    public void DelMulityPlayerData(MulityPlayerData p)
    {
        var i = ListPlayer.FindIndex(m => m.PlayerID == p.PlayerID);
        if (i >= 0)
        {
            ListPlayer.RemoveAt(i);
        }
    }

    /// <summary>
    /// Whether one more device may join: not started, not finished, fewer than four members, and not a room
    /// whose two or more members are all ready (it is about to start).
    /// </summary>
    public bool CanEnter()
    {
        if (Flag_Ready || Flag_Complete || ListPlayer.Count > MaxPlayers - 1)
        {
            return false;
        }
        if (ListPlayer.Exists(p => !p.flag_Ready))
        {
            return true;
        }
        return ListPlayer.Count < 2;
    }

    public void Dump() => VXDetail.Write("Dump--------------" + "RoomID " + RoomID + "\n" + "Dump--------------");

    /// <summary>The first member with this id, or null.</summary>
    public MulityPlayerData? Find(string playerId) => ListPlayer.Find(m => m.PlayerID == playerId);

    /// <summary>The member's address under "ListPlayer" in the database, or -1 when it is not listed.</summary>
    public int PositionOf(string playerId)
    {
        var i = ListPlayer.FindIndex(m => m.PlayerID == playerId);
        if (i < 0)
        {
            return -1;
        }
        return _positions is not null && _positions.TryGetValue(playerId, out var at) ? at : i;
    }

    /// <summary>The room's node; people carry a score model of zeros, as the database has always held them.</summary>
    public string ToJson()
    {
        var written = (RoomData)MemberwiseClone();
        written.ListPlayer = ListPlayer.Select(m => m.ForDatabase()).ToList();
        return PlainJson.ToJson(written);
    }

    internal void KeepPositions(Dictionary<string, int> positions) => _positions = positions;
}
