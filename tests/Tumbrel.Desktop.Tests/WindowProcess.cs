using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tumbrel.Desktop.Tests;

/// <summary>
/// Runs a test that opens a window in a process of its own, this assembly started again for that one test: a
/// native crash in the window library or the GL driver then fails that test, with everything the child wrote,
/// instead of taking the test host and every test still running in it down.
/// </summary>
internal static class WindowProcess
{
    public const string Switch = "--window-test";
    private const string ChildVariable = "TUMBREL_WINDOW_TEST_CHILD";

    /// <summary>
    /// In the test host: runs the calling test in a child process, fails when the child does, and returns true, so
    /// the test returns. In that child: returns false, so the test goes on to its own body.
    /// </summary>
    public static bool RanInAChild(object test, object?[]? arguments = null, [CallerMemberName] string method = "")
    {
        if (Environment.GetEnvironmentVariable(ChildVariable) == "1")
        {
            return false;
        }
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(WindowProcess).Assembly.Location);
        start.ArgumentList.Add(Switch);
        start.ArgumentList.Add(test.GetType().FullName!);
        start.ArgumentList.Add(method);
        foreach (var a in arguments ?? [])
        {
            start.ArgumentList.Add(Convert.ToString(a, CultureInfo.InvariantCulture) ?? "");
        }
        start.Environment[ChildVariable] = "1";
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        // Far beyond a window test's few seconds: only a child that hangs is stopped.
        var exited = child.WaitForExit(TimeSpan.FromMinutes(2));
        if (!exited)
        {
            child.Kill(entireProcessTree: true);
        }
        child.WaitForExit();
        var said = $"{output.Result}{errors.Result}".Trim();
        Assert.True(exited, $"{method} in its own process did not end within two minutes; it wrote:\n{said}");
        Assert.True(child.ExitCode == 0, $"{method} in its own process ended with exit code {child.ExitCode}; it wrote:\n{said}");
        return true;
    }

    /// <summary>The child's side: runs test <paramref name="method"/> of class <paramref name="type"/>; 0 when it passes, 1 with its error.</summary>
    public static int RunOne(string type, string method, string[] arguments)
    {
        var testClass = typeof(WindowProcess).Assembly.GetType(type) ?? throw new ArgumentException($"no test class {type}");
        var test = testClass.GetMethod(method, BindingFlags.Public | BindingFlags.Instance) ?? throw new ArgumentException($"no test {type}.{method}");
        var parameters = test.GetParameters();
        if (parameters.Length != arguments.Length)
        {
            throw new ArgumentException($"{type}.{method} takes {parameters.Length} arguments, not {arguments.Length}");
        }
        var values = parameters.Select((p, i) => Convert.ChangeType(arguments[i], p.ParameterType, CultureInfo.InvariantCulture)).ToArray();
        var instance = Activator.CreateInstance(testClass)!;
        try
        {
            test.Invoke(instance, values);
            return 0;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Console.Error.WriteLine(e.InnerException);
            return 1;
        }
        finally
        {
            (instance as IDisposable)?.Dispose();
        }
    }

    // The test host runs on the dotnet program; without it (another runner), the one on the PATH.
    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }
        return "dotnet";
    }
}
