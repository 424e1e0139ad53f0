namespace Tumbrel;

/// <summary>The online components' scene values, read from the "online" object of the main scene data.</summary>
public sealed class OnlineSceneData
{
    /// <summary>Key of the game's top node in the room database.</summary>
    public string DataBaseKey = "Tumbrel";

    /// <summary>Key of the node holding the rooms, under the top node.</summary>
    public string RoomKey = "Rooms";

    /// <summary>One entry per reel of the difficulty slot, in reel order: the positions a room may give it.</summary>
    public List<ConnectDiff> ListDiffConfigure = new();

    /// <summary>The computer opponents' score models, one per strength class.</summary>
    public List<AiScoreData> ListAi = new();

    /// <summary>Death chances by the person's highest tile value.</summary>
    public List<DeathCalc> ListDeath = new();

    /// <summary>
    /// In percent: the chance a live opponent dies at a step once the person is out. A dead person's highest
    /// tile no longer changes, so without it two opponents could play on for ever while the person waits.
    /// </summary>
    public float DeathProPersonOut = 10f;

    public int MinPlayerAiCount = 1;
    public int MaxPlayerAiCount = 3;
}

/// <summary>A computer opponent's chance to die at a step while the person's highest tile is <see cref="MaxValue"/>.</summary>
public sealed class DeathCalc
{
    public int MaxValue;

    /// <summary>In percent.</summary>
    public float DeathPro;
}
