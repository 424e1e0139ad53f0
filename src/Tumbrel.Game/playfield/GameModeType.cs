namespace Tumbrel;

/// <summary>Kind of the running game: a level has a score target, endless games (online and tutorial too) have none.</summary>
public enum GameModeType
{
    Level = 0,
    Endless = 1,
}
