namespace Tumbrel.Bench;

internal static class Program
{
    private static int Main()
    {
        Console.Error.WriteLine("Tumbrel.Bench: no benchmarks yet.");
        return 1;
    }
}
