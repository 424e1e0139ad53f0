using System.Diagnostics;
using System.Text;

namespace Tumbrel.Desktop.Tests;

/// <summary>
/// Runs the game executable as a player's machine would, with control over what the tests of the program's
/// edges need: its environment, a copy of the program whose content can be damaged, and signals while it runs.
/// </summary>
internal sealed class GameRun : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly object _gate = new();

    private GameRun(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int ProcessId => _process.Id;

    public string Output
    {
        get
        {
            lock (_gate)
            {
                return _output.ToString();
            }
        }
    }

    /// <summary>
    /// Starts <paramref name="exe"/> (the built game by default) with <paramref name="args"/>; on a virtual display
    /// when <paramref name="display"/> is asked for and the machine has none. With <paramref name="defaultSignals"/> the
    /// game starts with SIGINT, SIGTERM and SIGHUP at their default handling even where the test runner ignores
    /// them (a background job or nohup ignores SIGINT, and a child inherits that).
    /// </summary>
    public static GameRun Start(IEnumerable<string> args, bool display = true, string? exe = null, Action<ProcessStartInfo>? environment = null,
        bool defaultSignals = false)
    {
        exe ??= Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Tumbrel.exe" : "Tumbrel");
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true };
        // env replaces itself with the game, so the process started is the game either way.
        if (defaultSignals && OperatingSystem.IsLinux() && File.Exists(EnvProgram))
        {
            start.FileName = EnvProgram;
            start.ArgumentList.Add("--default-signal=INT,TERM,HUP");
            start.ArgumentList.Add(exe);
        }
        else
        {
            start.FileName = exe;
        }
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        if (display)
        {
            Display.Use(start);
        }
        environment?.Invoke(start);
        return new GameRun(Process.Start(start)!);
    }

    private const string EnvProgram = "/usr/bin/env";

    /// <summary>Runs to the end (two minutes at most) and gives the exit code and everything it wrote.</summary>
    public static (int ExitCode, string Output) Complete(IEnumerable<string> args, bool display = true, string? exe = null,
        Action<ProcessStartInfo>? environment = null)
    {
        using var run = Start(args, display, exe, environment);
        return (run.WaitForExit(), run.Output);
    }

    /// <summary>Waits until the output holds <paramref name="text"/>; false after <paramref name="timeout"/>.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (Output.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
            if (_process.HasExited)
            {
                return Output.Contains(text, StringComparison.Ordinal);
            }
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Sends a POSIX signal to the game.</summary>
    public void Signal(int signal)
    {
        var pid = _process.Id;
        if (Kill(pid, signal) != 0)
        {
            throw new InvalidOperationException($"kill({pid}, {signal}) failed");
        }
    }

    public int WaitForExit()
    {
        if (!_process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            _process.Kill(entireProcessTree: true);
            return -1;
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }
        _process.Dispose();
    }

    private void Append(string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (_gate)
        {
            _output.AppendLine(line);
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}

/// <summary>A copy of the built program (executable, libraries, content) whose content a test may damage.</summary>
internal sealed class ProgramCopy : IDisposable
{
    public ProgramCopy()
    {
        Folder = Path.Combine(Path.GetTempPath(), "tumbrel-program-" + Guid.NewGuid().ToString("N"));
        var source = AppContext.BaseDirectory;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            // The test runner's own files are not part of the program.
            if (!relative.StartsWith("Tumbrel", StringComparison.Ordinal) && !relative.StartsWith("Raylib", StringComparison.Ordinal)
                && !relative.StartsWith("StbImageSharp", StringComparison.Ordinal) && !relative.StartsWith("System.CommandLine", StringComparison.Ordinal)
                && !relative.StartsWith("Data", StringComparison.Ordinal)
                && !relative.StartsWith("runtimes", StringComparison.Ordinal))
            {
                continue;
            }
            var target = Path.Combine(Folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(Executable, File.GetUnixFileMode(Path.Combine(source, "Tumbrel")));
        }
    }

    public string Folder { get; }

    public string Executable => Path.Combine(Folder, OperatingSystem.IsWindows() ? "Tumbrel.exe" : "Tumbrel");

    public string DataFile(string name) => Path.Combine(Folder, "Data", name);

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
