/*
 * Puts a recording tap on a world and checks what it hears while the world ticks. Input given
 * between two ticks waits for the next one, which first asks the tap for the frame's length and
 * then reports pointer events, keys and text. The number the tap returns is the length the clock
 * runs with.
 */
using System.Numerics;

namespace Tumbrel.Engine.Tests.Input;

/// <summary>The world's input tap hears each frame's length and then what the frame hands out, in the order it is handed out.</summary>
public class InputTapTests
{
    /// <summary>
    /// Each test passes the function that turns the real frame length into the one the world is to
    /// use.
    /// </summary>
    private sealed class Tap(Func<double, double> length) : IInputTap
    {
        public List<string> Heard { get; } = new();

        public double Frame(double realDeltaSeconds)
        {
            Heard.Add($"frame {realDeltaSeconds}");
            return length(realDeltaSeconds);
        }

        public void Pointer(PointerEventKind kind, Vector2 screenPx, float wheel) => Heard.Add($"{kind} {screenPx.X},{screenPx.Y} {wheel}");

        public void Key(Key key) => Heard.Add("key " + key);

        public void Text(string text) => Heard.Add("text " + text);
    }

    [Fact]
    public void EveryInputOfAFrameIsHeardAfterItsLengthPointerBeforeKeys()
    {
        using var world = new World(1);
        var tap = new Tap(d => d);
        world.InputTap = tap;
        // Escape goes in before any pointer input and is still heard after it; within the pointer
        // events and within the keys, the order given is kept.
        world.Keys.Press(Key.Escape);
        world.Pointer.Press(new Vector2(10, 20));
        world.Keys.Type("ab");
        world.Pointer.Move(new Vector2(12.5f, 20));
        world.Pointer.Wheel(2f, new Vector2(3, 4));
        world.Tick(0.02);
        world.Pointer.Release(new Vector2(12.5f, 21));
        world.Tick(0.01);

        Assert.Equal(
        [
            "frame 0.02", "Press 10,20 0", "Move 12.5,20 0", "WheelAt 3,4 2", "key Escape", "text ab",
            "frame 0.01", "Release 12.5,21 0",
        ], tap.Heard);
    }

    [Fact]
    public void TheFrameRunsWithTheLengthTheTapReturns()
    {
        using var world = new World(1);
        // Rounds to hundredths: 0.0149 becomes 0.01 and 0.0251 becomes 0.03.
        world.InputTap = new Tap(d => Math.Round(d * 100) / 100);
        world.Tick(0.0149);
        world.Tick(0.0251);

        Assert.Equal(0.01 + 0.03, world.Clock.UnscaledTime, 12);
        Assert.Equal(0.03f, world.Clock.UnscaledDeltaTime);
    }
}
