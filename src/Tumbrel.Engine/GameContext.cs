using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>
/// Everything one running game keeps that code reaches without holding a reference to it: its world, the
/// registered scenes, the language, the text measurer, the log listeners, the shared picture cache and the
/// game's own state (<see cref="GameState"/>). Static entry points (<see cref="World.Current"/>,
/// <see cref="Log.Write(string)"/>, <see cref="SceneManager"/>, <see cref="DeviceLanguage.Current"/>…) read the context
/// that is current on the calling flow, so two games live side by side in one process: each host makes its game's
/// context current around its work, and <see cref="World.Tick"/> makes its own current before anything runs.
/// </summary>
/// <remarks>
/// The current context is an <see cref="AsyncLocal{T}"/>: it follows awaits and tasks started from the game,
/// and each test gets its own. It is mirrored into a thread-static field on every change (including the runtime
/// switching contexts on a thread), because the game reads it on every frame of every tile and a thread-static
/// read costs a fraction of an execution-context lookup. A flow that never made one current gets a fresh, empty
/// context the first time it asks.
/// </remarks>
public sealed class GameContext
{
    private static readonly AsyncLocal<GameContext?> Ambient = new(static change => _threadCurrent = change.CurrentValue);

    [ThreadStatic]
    private static GameContext? _threadCurrent;

    private readonly object _logGate = new();
    private Action<string>[] _logListeners = [];
    private readonly Dictionary<string, Action> _scenes = new(StringComparer.Ordinal);

    /// <summary>The context of the calling flow; a new one (made current) when none was.</summary>
    public static GameContext Current => _threadCurrent ?? MakeNewCurrent();

    /// <summary>The context of the calling flow, or null when none was made current (a native library's thread).</summary>
    public static GameContext? CurrentOrNull => _threadCurrent;

    /// <summary>Makes this the context of the calling flow (and of everything it starts), until another is made current.</summary>
    public void MakeCurrent()
    {
        if (!ReferenceEquals(_threadCurrent, this))
        {
            Ambient.Value = this;
        }
    }

    /// <summary>Makes this context current until the result is disposed, then puts back the one that was.</summary>
    public IDisposable Enter()
    {
        var previous = Ambient.Value;
        MakeCurrent();
        return new Restore(previous);
    }

    /// <summary>The world that new objects join: the last one created in this context and not yet disposed.</summary>
    public World? World { get; internal set; }

    /// <summary>The state of the game running in this context; the game keeps its own type here.</summary>
    public object? GameState { get; set; }

    /// <summary>The language chosen by the host, or null for the operating system's (<see cref="DeviceLanguage"/>).</summary>
    internal string? LanguageOverride { get; set; }

    /// <summary>Measures text for layout (<see cref="Text.TextMeasurer"/>); the rendering backend sets it.</summary>
    internal Func<string, float, Vector2>? TextMeasurer { get; set; }

    /// <summary>Where pictures decoded by this game's packages are kept (<see cref="ContentPackage.SharedPictures"/>).</summary>
    internal DecodedPictures? SharedPictures { get; set; }

    internal Dictionary<string, Action> Scenes => _scenes;

    internal string? ActiveSceneName { get; set; }

    /// <summary>Hands a line to this context's listeners. A listener may be added or removed from any thread meanwhile.</summary>
    internal void WriteLog(string line)
    {
        foreach (var listener in Volatile.Read(ref _logListeners))
        {
            listener(line);
        }
    }

    internal IDisposable AddLogListener(Action<string> listener)
    {
        lock (_logGate)
        {
            _logListeners = [.. _logListeners, listener];
        }
        return new LogSubscription(this, listener);
    }

    private void RemoveLogListener(Action<string> listener)
    {
        lock (_logGate)
        {
            var i = Array.IndexOf(_logListeners, listener);
            if (i >= 0)
            {
                _logListeners = [.. _logListeners[..i], .. _logListeners[(i + 1)..]];
            }
        }
    }

    private static GameContext MakeNewCurrent()
    {
        var context = new GameContext();
        Ambient.Value = context;
        return context;
    }

    private sealed class Restore(GameContext? previous) : IDisposable
    {
        public void Dispose() => Ambient.Value = previous;
    }

    private sealed class LogSubscription(GameContext owner, Action<string> listener) : IDisposable
    {
        public void Dispose() => owner.RemoveLogListener(listener);
    }
}
