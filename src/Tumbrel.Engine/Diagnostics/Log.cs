namespace Tumbrel.Engine;

/// <summary>
/// The debug log: plain text lines. Lines go to every listener (the headless host records them, the desktop
/// host writes them to the console and a log file).
/// </summary>
public static class Log
{
    private static readonly List<Action<string>> Listeners = new();

    public static void Write(string line)
    {
        for (var i = 0; i < Listeners.Count; i++)
        {
            Listeners[i](line);
        }
    }

    /// <summary>Adds a listener; dispose the result to remove it.</summary>
    public static IDisposable Listen(Action<string> listener)
    {
        Listeners.Add(listener);
        return new Subscription(listener);
    }

    private sealed class Subscription(Action<string> listener) : IDisposable
    {
        public void Dispose() => Listeners.Remove(listener);
    }
}
