using BenchmarkDotNet.Running;
using Tumbrel.Bench.Window;

namespace Tumbrel.Bench;

internal static class Program
{
    /// <summary>Runs the benchmarks, or with <c>--bare-raylib</c> first the plain Raylib loop the window is compared with.</summary>
    private static int Main(string[] args)
    {
        if (args is ["--bare-raylib", .. var rest])
        {
            return BareRaylibLoop.Run(rest);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
