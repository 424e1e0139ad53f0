namespace Tumbrel;

/// <summary>
/// The game content the field cannot do without (the packages "passet" and "pscene", the tile template) could not
/// be loaded: the game cannot be played. The message is one line for the player and names what failed and why.
/// </summary>
public sealed class GameContentException(string message) : Exception(message);
