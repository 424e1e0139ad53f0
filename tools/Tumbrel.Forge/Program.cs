namespace Tumbrel.Forge;

internal static class Program
{
    private static int Main()
    {
        Console.Error.WriteLine("Tumbrel.Forge: nothing to make yet.");
        return 1;
    }
}
