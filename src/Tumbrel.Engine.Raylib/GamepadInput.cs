using Raylib_cs;

namespace Tumbrel.Engine.Raylib;

/// <summary>
/// The first gamepad plugged in, as the game's keys: its face, shoulder and middle buttons as they are pressed,
/// the d-pad and the left stick (past <see cref="DeadZone"/>) as <see cref="Key.PadUp"/>… that repeat while held,
/// as the keyboard's arrows do. The host queues them into the world's <see cref="KeyRouter"/> beside the keyboard's.
/// </summary>
public sealed class GamepadInput
{
    /// <summary>How far the stick must lean before it counts as a d-pad press: a resting stick drifts by a little.</summary>
    public const float DeadZone = 0.5f;

    private const int Pads = 4;

    private static readonly (GamepadButton Button, Key Key)[] Buttons =
    [
        (GamepadButton.RightFaceDown, Key.PadA),
        (GamepadButton.RightFaceRight, Key.PadB),
        (GamepadButton.RightFaceLeft, Key.PadX),
        (GamepadButton.RightFaceUp, Key.PadY),
        (GamepadButton.LeftTrigger1, Key.PadLeftShoulder),
        (GamepadButton.RightTrigger1, Key.PadRightShoulder),
        (GamepadButton.MiddleRight, Key.PadStart),
        (GamepadButton.MiddleLeft, Key.PadSelect),
    ];

    private readonly HeldRepeat _repeat = new();
    private readonly List<Key> _held = new();

    /// <summary>Fills <paramref name="pressed"/> with this frame's gamepad presses (nothing without a gamepad).</summary>
    public void Read(double dt, List<Key> pressed)
    {
        pressed.Clear();
        _held.Clear();
        var pad = FirstPad();
        if (pad >= 0)
        {
            foreach (var (button, key) in Buttons)
            {
                if (RL.IsGamepadButtonPressed(pad, button))
                {
                    pressed.Add(key);
                }
            }
            var x = RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
            var y = RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
            Held(RL.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp) || y < -DeadZone, Key.PadUp);
            Held(RL.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown) || y > DeadZone, Key.PadDown);
            Held(RL.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft) || x < -DeadZone, Key.PadLeft);
            Held(RL.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight) || x > DeadZone, Key.PadRight);
        }
        // Run with nothing held too, so a pad unplugged mid-repeat lets go.
        _repeat.Frame(_held, dt, pressed);
    }

    private void Held(bool down, Key key)
    {
        if (down)
        {
            _held.Add(key);
        }
    }

    private static int FirstPad()
    {
        for (var i = 0; i < Pads; i++)
        {
            if (RL.IsGamepadAvailable(i))
            {
                return i;
            }
        }
        return -1;
    }
}
