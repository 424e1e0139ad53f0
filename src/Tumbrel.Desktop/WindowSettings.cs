using Tumbrel.Engine;
using Tumbrel.Engine.Raylib;

namespace Tumbrel.Desktop;

/// <summary>The window's last placement in the settings store, so the game reopens where the player left it.</summary>
public static class WindowSettings
{
    public const string X = "desktop.window.x";
    public const string Y = "desktop.window.y";
    public const string Width = "desktop.window.width";
    public const string Height = "desktop.window.height";
    public const string Fullscreen = "desktop.window.fullscreen";

    public static WindowPlacement? Load(SettingsStore store)
    {
        if (!store.HasKey(Width) || !store.HasKey(Height))
        {
            return null;
        }
        return new WindowPlacement(store.GetInt(X), store.GetInt(Y), store.GetInt(Width), store.GetInt(Height),
            store.GetInt(Fullscreen) != 0);
    }

    /// <summary>Stores the placement, writing only keys that changed (each write rewrites the settings file).</summary>
    public static void Save(SettingsStore store, WindowPlacement placement)
    {
        if (placement.Width < OptionParser.MinWindowSide || placement.Height < OptionParser.MinWindowSide)
        {
            // A minimised window reports no size; keep the last real one.
            return;
        }
        SetIfChanged(store, X, placement.X);
        SetIfChanged(store, Y, placement.Y);
        SetIfChanged(store, Width, placement.Width);
        SetIfChanged(store, Height, placement.Height);
        SetIfChanged(store, Fullscreen, placement.Fullscreen ? 1 : 0);
    }

    private static void SetIfChanged(SettingsStore store, string key, int value)
    {
        if (!store.HasKey(key) || store.GetInt(key) != value)
        {
            store.SetInt(key, value);
        }
    }
}
