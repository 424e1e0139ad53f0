namespace Tumbrel.Engine;

/// <summary>
/// The debug log: plain text lines. Lines go to every listener (the headless host records them, the desktop
/// host writes them to the console). A native library may log from its own thread (the audio mixer does),
/// so the listener list is copied on change and read without a lock.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static Action<string>[] _listeners = [];

    public static void Write(string line)
    {
        foreach (var listener in Volatile.Read(ref _listeners))
        {
            listener(line);
        }
    }

    /// <summary>Adds a listener; dispose the result to remove it.</summary>
    public static IDisposable Listen(Action<string> listener)
    {
        lock (Gate)
        {
            _listeners = [.. _listeners, listener];
        }
        return new Subscription(listener);
    }

    private sealed class Subscription(Action<string> listener) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate)
            {
                var i = Array.IndexOf(_listeners, listener);
                if (i >= 0)
                {
                    _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
                }
            }
        }
    }
}
