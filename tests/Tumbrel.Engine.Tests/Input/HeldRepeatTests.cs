namespace Tumbrel.Engine.Tests.Input;

public class HeldRepeatTests
{
    private const double Frame = 1 / 60.0;

    /// <summary>Presses made while a key is held for <paramref name="seconds"/> in frames of 1/60 s, then let go.</summary>
    private static int PressesHolding(HeldRepeat repeat, double seconds, double frame = Frame)
    {
        var pressed = new List<Key>();
        for (var t = 0.0; t < seconds - 1e-9; t += frame)
        {
            repeat.Frame([Key.PadRight], frame, pressed);
        }
        repeat.Frame([], frame, pressed);
        return pressed.Count;
    }

    [Theory]
    [InlineData(0.05, 1)]
    [InlineData(0.38, 1)]
    [InlineData(0.42, 2)]
    [InlineData(0.52, 3)]
    [InlineData(1.0, 7)]
    public void AHeldKeyPressesOnceThenRepeatsAfterTheDelay(double seconds, int presses)
    {
        Assert.Equal(presses, PressesHolding(new HeldRepeat(), seconds));
    }

    [Fact]
    public void ALongFrameRepeatsEveryPointItPassedAndALetGoKeyStartsAfresh()
    {
        var repeat = new HeldRepeat();
        var pressed = new List<Key>();
        repeat.Frame([Key.PadDown], Frame, pressed);
        // A stall of 0.65 s passes the delay and two intervals after it.
        repeat.Frame([Key.PadDown], 0.65, pressed);
        Assert.Equal(4, pressed.Count);

        repeat.Frame([], Frame, pressed);
        repeat.Frame([Key.PadDown], Frame, pressed);
        Assert.Equal(5, pressed.Count);
    }

    [Fact]
    public void TwoKeysHeldRepeatEachOnItsOwnClock()
    {
        var repeat = new HeldRepeat();
        var pressed = new List<Key>();
        repeat.Frame([Key.PadUp], Frame, pressed);
        repeat.Frame([Key.PadUp], 0.3, pressed);
        // Up has been held past the delay; Left has only just gone down.
        repeat.Frame([Key.PadUp, Key.PadLeft], 0.15, pressed);
        repeat.Frame([Key.PadUp, Key.PadLeft], 0.14, pressed);

        Assert.Equal([Key.PadUp, Key.PadUp, Key.PadLeft, Key.PadUp], pressed);
    }
}
