namespace Tumbrel;

/// <summary>Whether a room member is a person or a computer opponent; stored as its number.</summary>
public enum PlayerType
{
    Player = 0,
    Ai = 1,
}

/// <summary>What kind of room the device is in; <see cref="None"/> until the first room.</summary>
public enum MulityPlayerMode
{
    None = 0,
    Ai = 1,
    Player = 2,
}

/// <summary>Which screen a member's icon is drawn for.</summary>
public enum ConnectStatus
{
    Idle = 0,
    InRoom = 1,
    InGame = 2,
    InGameOver = 3,
}

/// <summary>The strength class of a computer opponent, shown on its icon by name.</summary>
public enum AiDifficult
{
    A = 0,
    B = 1,
    C = 2,
}
