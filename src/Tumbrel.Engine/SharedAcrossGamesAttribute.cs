namespace Tumbrel.Engine;

/// <summary>
/// Marks a static field that every game of the process may share because it holds facts about the program's
/// code, not about any game: a reflection cache, the embedded resources. Such a field is safe to use from several
/// games' threads at once. Anything a game changes while it plays belongs in its <see cref="GameContext"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SharedAcrossGamesAttribute : Attribute;
