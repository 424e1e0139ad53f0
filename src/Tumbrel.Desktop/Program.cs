namespace Tumbrel.Desktop;

internal static class Program
{
    private static int Main()
    {
        Console.Error.WriteLine("Tumbrel: the desktop window is not built yet.");
        return 1;
    }
}
