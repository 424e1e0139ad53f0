using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tumbrel.Desktop;

/// <summary>
/// The start-up's phases for <c>--stats</c>, time-stamped from the first line of <c>Main</c>: when each began, how
/// long it took and on which thread, so phases that run side by side show it. Phases may be timed from any thread.
/// </summary>
public sealed class StartupLog
{
    private readonly long _origin = Stopwatch.GetTimestamp();
    private readonly object _gate = new();
    // A class, not a tuple, in the list: the list's code for a class comes compiled ahead of time.
    private sealed record Phase(string Name, long Start, long End, string Thread);

    private readonly List<Phase> _phases = new();
    private long? _firstFrame;

    /// <summary>Runs <paramref name="work"/> as the phase <paramref name="name"/>.</summary>
    public T Time<T>(string name, Func<T> work)
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            return work();
        }
        finally
        {
            Add(name, start, Stopwatch.GetTimestamp());
        }
    }

    /// <summary>Runs <paramref name="work"/> as the phase <paramref name="name"/>.</summary>
    public void Time(string name, Action work) => Time(name, () =>
    {
        work();
        return 0;
    });

    /// <summary>Records a phase measured by its caller, between two <see cref="Stopwatch.GetTimestamp"/> readings.</summary>
    public void Add(string name, long start, long end)
    {
        var thread = Environment.CurrentManagedThreadId == MainThreadId ? "main" : "worker";
        lock (_gate)
        {
            _phases.Add(new Phase(name, start, end, thread));
        }
    }

    /// <summary>The first frame has been shown: everything up to here is the start-up a player waits for.</summary>
    public void FirstFrameShown() => _firstFrame ??= Stopwatch.GetTimestamp();

    /// <summary>Milliseconds from <c>Main</c> to the first frame shown; null before it.</summary>
    public double? FirstFrameMilliseconds => _firstFrame is { } at ? Milliseconds(at) : null;

    private int MainThreadId { get; } = Environment.CurrentManagedThreadId;

    /// <summary>One line per phase in the order they began, then the first frame against the process's own start.</summary>
    public string Summary()
    {
        List<Phase> phases;
        lock (_gate)
        {
            phases = [.. _phases.OrderBy(p => p.Start)];
        }
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        if (SinceProcessStart() is { } before)
        {
            text.Append(inv, $"start-up: runtime before Main about {before:F0} ms (the system's process start time, in steps of 10 ms)").AppendLine();
        }
        foreach (var (name, start, end, thread) in phases)
        {
            text.Append(inv, $"start-up: at {Milliseconds(start),7:F1} ms {Stopwatch.GetElapsedTime(start, end).TotalMilliseconds,6:F1} ms {name} ({thread})").AppendLine();
        }
        text.Append(FirstFrameMilliseconds is { } first
            ? string.Create(inv, $"start-up: first frame shown {first:F1} ms after Main")
            : "start-up: no frame was shown");
        return text.ToString();
    }

    private double Milliseconds(long timestamp) => Stopwatch.GetElapsedTime(_origin, timestamp).TotalMilliseconds;

    /// <summary>Milliseconds from the process's start to <c>Main</c>, as far as the system's start time can tell; null where it cannot.</summary>
    private double? SinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            var mainAt = DateTime.Now - Stopwatch.GetElapsedTime(_origin);
            return (mainAt - self.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// The most memory the process has held in RAM so far ("VmHWM" of /proc/self/status, Linux), in bytes; null
    /// where the system does not say.
    /// </summary>
    public static long? PeakResidentBytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)
                    && long.TryParse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb))
                {
                    return kb * 1024;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return null;
    }
}
