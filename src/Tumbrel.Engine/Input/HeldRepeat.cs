namespace Tumbrel.Engine;

/// <summary>
/// Turns keys held down into presses as a desktop keyboard repeats them: one press when a key goes down, then,
/// after <see cref="Delay"/> seconds still down, one every <see cref="Interval"/>. A host with no repeat of its own
/// (a gamepad's d-pad and stick) feeds it each frame what is held.
/// </summary>
public sealed class HeldRepeat
{
    private readonly Dictionary<Key, double> _heldFor = new();
    private readonly List<Key> _released = new();

    /// <summary>Seconds a key is held before it starts repeating.</summary>
    public double Delay { get; init; } = 0.4;

    /// <summary>Seconds between two repeats.</summary>
    public double Interval { get; init; } = 0.1;

    /// <summary>
    /// One frame of <paramref name="dt"/> seconds: <paramref name="held"/> are the keys down now; the presses they
    /// make this frame are added to <paramref name="pressed"/>, in the order of <paramref name="held"/>.
    /// </summary>
    public void Frame(IReadOnlyList<Key> held, double dt, List<Key> pressed)
    {
        _released.Clear();
        foreach (var key in _heldFor.Keys)
        {
            if (!Contains(held, key))
            {
                _released.Add(key);
            }
        }
        foreach (var key in _released)
        {
            _heldFor.Remove(key);
        }
        foreach (var key in held)
        {
            if (!_heldFor.TryGetValue(key, out var before))
            {
                _heldFor[key] = 0;
                pressed.Add(key);
                continue;
            }
            var now = before + dt;
            _heldFor[key] = now;
            // Every repeat point passed in this frame, however long the frame (a stall repeats a few at once).
            var repeatsBefore = Repeats(before);
            for (var i = Repeats(now); i > repeatsBefore; i--)
            {
                pressed.Add(key);
            }
        }
    }

    private int Repeats(double heldFor) => heldFor < Delay ? 0 : 1 + (int)Math.Floor((heldFor - Delay) / Interval);

    private static bool Contains(IReadOnlyList<Key> keys, Key key)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] == key)
            {
                return true;
            }
        }
        return false;
    }
}
