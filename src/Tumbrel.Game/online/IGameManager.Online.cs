using Varrow;

namespace Tumbrel;

public sealed partial class IGameManager
{
    /// <summary>The member strip and referee of online games.</summary>
    public ConnectInGamePanel? UConnectInGamePanel;

    /// <summary>
    /// Starts an online game: an endless game on the room's special tiles, with the online countdown bars, the
    /// member strip in place of the local display and the online music. Every score change goes to the room.
    /// </summary>
    public void StartGameWithFriends()
    {
        // A game against computer opponents plays back from its seed and room; one with people is not recorded,
        // as what the other devices send is not this device's input and no replay could bring it again.
        RecordStart(MulityPlayerConnect.ShareInstance?.mulityPlayerMode == MulityPlayerMode.Ai ? ReplayMode.Computer : null);
        StartEndlessField(online: true);
        RootHUD?.SetActive(false);
        // Switched off first, so a strip left on by an earlier game starts clean too.
        RootConnect?.SetActive(false);
        RootConnect?.SetActive(true);
        UseBoxIcon(BoxConnect);
        VXAudio.Instance?.PlayMusic("connectbg", true, 1f, 1f);
    }

    /// <summary>The field of an online game overflowed: no more rows, and the room hears the person is out.</summary>
    public void SetConnectDead()
    {
        spawnGroupScript.Enabled = false;
        UConnectInGamePanel?.SetDead();
    }

    /// <summary>The room's game is over for this device.</summary>
    public void SetConnectGameOver() => spawnGroupScript.Enabled = false;
}
