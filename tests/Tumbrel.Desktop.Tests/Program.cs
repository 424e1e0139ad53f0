namespace Tumbrel.Desktop.Tests;

/// <summary>
/// The entry point of this assembly when a window test starts it as a child of its own
/// ("--window-test CLASS METHOD [ARGUMENT…]"); the test runner loads the assembly without calling it.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is [WindowProcess.Switch, var type, var method, .. var arguments])
        {
            return WindowProcess.RunOne(type, method, arguments);
        }
        Console.Error.WriteLine($"usage: {WindowProcess.Switch} CLASS METHOD [ARGUMENT…]");
        return 2;
    }
}
