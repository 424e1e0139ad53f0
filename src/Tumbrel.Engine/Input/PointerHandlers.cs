using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>One pointer event as a handler sees it.</summary>
public readonly record struct PointerEvent
{
    /// <summary>Pointer position in screen pixels (origin bottom left, y up).</summary>
    public Vector2 ScreenPosition { get; init; }

    /// <summary>The pointer on the world plane through the main camera (zero without a camera).</summary>
    public Vector3 WorldPosition { get; init; }

    /// <summary>Where the current press began, screen pixels.</summary>
    public Vector2 PressScreenPosition { get; init; }

    /// <summary>Screen movement since the previous event of this press.</summary>
    public Vector2 Delta { get; init; }
}

/// <summary>Gets the press on the object (or a child) hit at press time.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>Gets every move of a press that began on the object, once it has moved past the drag threshold.</summary>
public interface IPointerDragHandler
{
    void OnPointerDrag(PointerEvent e);
}

/// <summary>Gets the release of a press that began on the object, wherever the pointer is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>Gets a click: a press and release over the same handler without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}
