namespace Tumbrel.Desktop;

/// <summary>The game could not start (no display, no OpenGL); the message is for the player.</summary>
public sealed class HostStartException(string message, Exception? inner = null) : Exception(message, inner);
