using System.Numerics;
using Raylib_cs;

namespace Tumbrel.Engine.Raylib;

/// <summary>What the mouse did this frame, in game surface pixels (origin bottom left, y up).</summary>
public readonly record struct PointerFrame(Vector2 Position, bool Pressed, bool Released, bool Moved, float Wheel);

/// <summary>
/// The mouse as the game's single touch: the left button presses, drags and releases. A press on a
/// letterbox bar is not a touch; a drag that started on the surface is followed onto the bars and released there.
/// </summary>
public sealed class MouseInput
{
    private bool _down;
    private Vector2 _last = new(float.NaN, float.NaN);

    public bool IsDown => _down;

    /// <summary>Where the mouse was at the last <see cref="Read"/>, in surface pixels.</summary>
    public Vector2 LastPosition => float.IsNaN(_last.X) ? Vector2.Zero : _last;

    public PointerFrame Read(Letterbox letterbox)
    {
        var window = RL.GetMousePosition();
        var position = letterbox.WindowToSurface(window);
        var pressed = false;
        var released = false;
        if (!_down && RL.IsMouseButtonPressed(MouseButton.Left) && letterbox.Contains(window))
        {
            _down = pressed = true;
        }
        else if (_down && !RL.IsMouseButtonDown(MouseButton.Left))
        {
            _down = false;
            released = true;
        }
        var moved = position != _last && !float.IsNaN(_last.X);
        _last = position;
        var wheel = letterbox.Contains(window) ? RL.GetMouseWheelMove() : 0f;
        return new PointerFrame(position, pressed, released, moved, wheel);
    }

    /// <summary>Lets go of a held press, e.g. when the window loses focus mid-drag and the button-up never arrives.</summary>
    public bool Cancel()
    {
        var wasDown = _down;
        _down = false;
        return wasDown;
    }
}
