using System.Diagnostics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Running;
using Tumbrel.Bench.Window;

namespace Tumbrel.Bench;

internal static class Program
{
    /// <summary>
    /// Runs the benchmarks; with <c>--bare-raylib</c> the window's frame beside the plain Raylib loops it is compared with,
    /// with <c>--bare-first-frame</c> the plain Raylib program the start-up is compared with, and with
    /// <c>--startup</c> the series that starts both in turn.
    /// </summary>
    private static int Main(string[] args)
    {
        var begun = Stopwatch.GetTimestamp();
        return args switch
        {
            ["--bare-first-frame", .. var rest] => BareFirstFrame.Run(begun, rest),
            ["--bare-raylib", .. var rest] => FrameSeries.Run(rest),
            ["--startup", .. var rest] => StartupSeries.Run(rest),
            _ => RunBenchmarks(args),
        };
    }

    // Kept out of Main, so the yardstick programs above do not load the benchmark library.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunBenchmarks(string[] args)
    {
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
