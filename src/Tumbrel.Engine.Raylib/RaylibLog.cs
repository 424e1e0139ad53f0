using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Tumbrel.Engine.Raylib;

/// <summary>
/// Routes Raylib's own log lines (window, GL, audio, loaders) into the game's <see cref="Log"/>, so a player's
/// log file shows why the window or the sound did not come up. Raylib has one window and one log callback per
/// process, and its audio mixer logs from a thread of its own: the lines go to the game that installed the bridge.
/// </summary>
public static unsafe class RaylibLog
{
    private const int LineCapacity = 2048;
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> _vsnprintf;
    private static GameContext? _game;
    private static Action<string>? _onPlatformFailure;
    private static string? _lastPlatformError;

    /// <summary>Set while <see cref="Quietly{T}"/> runs on this thread.</summary>
    [ThreadStatic]
    private static bool _quiet;

    /// <summary>Installs the bridge for the current game; call before the window opens so its start-up lines are kept.</summary>
    public static void Install(TraceLogLevel level = TraceLogLevel.Info)
    {
        _game = GameContext.Current;
        _vsnprintf = (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)FindVsnprintf();
        RL.SetTraceLogLevel(level);
        RL.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>
    /// Calls <paramref name="onFailure"/> with the window library's reason when its platform layer fails to start
    /// while the window opens. This Raylib does not stop there: it goes on into OpenGL and the process dies of a
    /// segmentation fault, so the callback is the last moment the program can end with a line of its own. It must not
    /// return into the window library (end the process). Needs the bridge installed; the watch ends when disposed.
    /// </summary>
    public static IDisposable WatchPlatformStart(Action<string> onFailure)
    {
        _lastPlatformError = null;
        _onPlatformFailure = onFailure;
        return new PlatformWatch();
    }

    private sealed class PlatformWatch : IDisposable
    {
        public void Dispose()
        {
            _onPlatformFailure = null;
            _lastPlatformError = null;
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> with the lines below errors that this thread logs meanwhile left out (the sound
    /// device's start-up, which the game sums up in a line of its own), while other threads (the window opening)
    /// log as usual.
    /// </summary>
    public static T Quietly<T>(Func<T> work)
    {
        _quiet = true;
        try
        {
            return work();
        }
        finally
        {
            _quiet = false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        if (_quiet && level < (int)TraceLogLevel.Error)
        {
            return;
        }
        try
        {
            var text = Format(format, args);
            var line = $"raylib {LevelName(level)}: {text}";
            if (_game is { } game)
            {
                Log.Write(game, line);
            }
            if (_onPlatformFailure is { } onFailure)
            {
                if (text.StartsWith("GLFW: Error", StringComparison.Ordinal))
                {
                    _lastPlatformError = text;
                }
                else if (text.StartsWith("GLFW: Failed to initialize GLFW", StringComparison.Ordinal))
                {
                    onFailure(_lastPlatformError ?? text);
                }
            }
        }
        catch (Exception e)
        {
            // An exception must never unwind into native code; the line is lost, the game goes on.
            Console.Error.WriteLine($"raylib log bridge: {e.Message}");
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (_vsnprintf is null)
        {
            return new string(format);
        }
        var buffer = stackalloc byte[LineCapacity];
        // The argument list can be walked once only, so one call into a generous buffer; longer lines are cut.
        var written = _vsnprintf(buffer, LineCapacity, format, args);
        if (written < 0)
        {
            return new string(format);
        }
        return Encoding.UTF8.GetString(buffer, Math.Min(written, LineCapacity - 1));
    }

    private static string LevelName(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Trace => "TRACE",
        TraceLogLevel.Debug => "DEBUG",
        TraceLogLevel.Info => "INFO",
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        TraceLogLevel.Fatal => "FATAL",
        _ => level.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private static nint FindVsnprintf()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["msvcrt.dll", "ucrtbase.dll"]
            : OperatingSystem.IsMacOS() ? ["libSystem.dylib"]
            : ["libc.so.6", "libc.so"];
        foreach (var name in libraries)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "vsnprintf", out var fn))
            {
                return fn;
            }
        }
        return 0;
    }
}
