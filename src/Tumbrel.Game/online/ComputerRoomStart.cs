namespace Tumbrel;

/// <summary>
/// A game against computer opponents as its room stood when the field started: the members in joining order
/// (the opponents with their names, heads, classes and score models), which of them is the person, and the
/// special tiles the room's spin gave. The opponents were drawn in the lobby, before the game's own seed was
/// taken, so they are kept as drawn rather than drawn again; what they do in the game comes from the online
/// stream, which the game's seed starts afresh.
/// </summary>
public sealed class ComputerRoomStart
{
    public RoomData Room = new();

    /// <summary>The person's place in <see cref="RoomData.ListPlayer"/>.</summary>
    public int Self = -1;

    public List<DSlotData> Difficult = new();

    /// <summary>The room of the game against computer opponents about to start; null when this device is in none.</summary>
    public static ComputerRoomStart? Capture()
    {
        if (MulityPlayerConnect.ShareInstance is not { mulityPlayerMode: MulityPlayerMode.Ai, roomData: { } room } connect)
        {
            return null;
        }
        return new ComputerRoomStart
        {
            Room = room,
            Self = room.ListPlayer.FindIndex(connect.IsPlayerSelf),
            Difficult = DataManager.ListMulityDifficult,
        };
    }

    /// <summary>
    /// Puts this device in the room as it was: the person is its recorded member (the profile shows the recorded
    /// name and head on the ranking), the opponents are the ones that step, and the spin's special tiles are set.
    /// </summary>
    public void Restore()
    {
        var connect = MulityPlayerConnect.ShareInstance;
        if (connect is null || Self < 0 || Self >= Room.ListPlayer.Count)
        {
            return;
        }
        var self = Room.ListPlayer[Self];
        connect.PlayerSelf = self;
        connect.roomData = Room;
        connect.mulityPlayerMode = MulityPlayerMode.Ai;
        connect.flag_InGame = Room.Flag_Ready;
        if (ConnectUIHelper.ShareInstance is { } helper)
        {
            (helper.Data.Id, helper.Data.Name, helper.Data.HeadIcon) = (self.PlayerID, self.PlayerName, self.PlayerIcon);
        }
        if (MulityPlayerAI.ShareInstance is { } opponents)
        {
            opponents.ListAi = Room.ListPlayer.Where(m => m.playerType == PlayerType.Ai).ToList();
        }
        foreach (var entry in Difficult)
        {
            entry.LoadRender();
        }
        DataManager.SetMulityDifficult(Difficult);
    }
}
