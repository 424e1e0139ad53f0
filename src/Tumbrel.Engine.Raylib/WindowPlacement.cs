namespace Tumbrel.Engine.Raylib;

/// <summary>Where the player left the window: position and size of the windowed state, and whether it was fullscreen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen);
