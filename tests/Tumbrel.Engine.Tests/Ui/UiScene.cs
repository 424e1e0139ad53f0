using System.Numerics;

namespace Tumbrel.Engine.Tests;

/// <summary>
/// Test scenes on a 750 × 1334 screen, canvas space centred on it, built with the shared <see cref="UiKit"/> builders;
/// the canvas here has no scaler, so one canvas unit is one screen pixel.
/// </summary>
internal static class UiScene
{
    public static readonly Vector2 ScreenCentre = new(375, 667);

    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A plain image that catches the pointer (the shared <see cref="UiKit.Picture"/> ignores it).</summary>
    public static Image Image(Transform parent, string name, Vector2 position, Vector2 size) =>
        UiKit.Rect(parent, name, position, size).GameObject.AddComponent<Image>();

    /// <summary>Screen pixels of a canvas point when the canvas scale is 1.</summary>
    public static Vector2 Screen(float x, float y) => ScreenCentre + new Vector2(x, y);

    public static Texture Texture(int width, int height) => new("t", width, height, new byte[width * height * 4]);

    /// <summary>Presses, optionally moves, and releases, one frame per step.</summary>
    public static void Click(World world, Vector2 at, Vector2? releaseAt = null)
    {
        world.Pointer.Press(at);
        world.Tick(1 / 60.0);
        world.Pointer.Release(releaseAt ?? at);
        world.Tick(1 / 60.0);
    }
}

/// <summary>Records the pointer events it gets, by name.</summary>
internal sealed class PointerRecorder : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Events { get; } = new();

    public void OnPointerDown(PointerEvent e) => Events.Add("down");
    public void OnPointerDrag(PointerEvent e) => Events.Add("drag");
    public void OnPointerUp(PointerEvent e) => Events.Add("up");
    public void OnPointerClick(PointerEvent e) => Events.Add("click");
}
