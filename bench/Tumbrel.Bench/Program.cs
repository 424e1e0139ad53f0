using BenchmarkDotNet.Running;
using Tumbrel.Bench.Window;

namespace Tumbrel.Bench;

internal static class Program
{
    /// <summary>Runs the benchmarks, or with <c>--bare-raylib</c> the window's frame beside the plain Raylib loops it is compared with.</summary>
    private static int Main(string[] args)
    {
        if (args is ["--bare-raylib", .. var rest])
        {
            return FrameSeries.Run(rest);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
