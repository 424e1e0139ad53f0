/*
 * Runs a redis-server child process whose life a test controls. The constructor fixes the folder
 * and port once and returns only after the server has answered a PING. Kill followed by Start
 * brings up a new process on the same port and folder, so clients find it at the same Url and it
 * can reload its append-only file. Pause and Resume signal the live process.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Tumbrel.Online.Redis.Tests;

/// <summary>
/// A real redis-server of the test's own, on a free loopback port in a temporary folder (append-only
/// persistence on request), which the test can kill, restart, pause and resume. Stopped and removed on dispose.
/// </summary>
public sealed class RedisServer : IDisposable
{
    private readonly string _dir;
    private readonly bool _appendOnly;
    private Process? _process;

    public RedisServer(bool appendOnly = false)
    {
        _appendOnly = appendOnly;
        _dir = Path.Combine(Path.GetTempPath(), "tumbrel-redis-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        Port = FreePort();
        Start();
    }

    public int Port { get; }

    public string Url => $"redis://127.0.0.1:{Port}";

    public int ProcessId => _process?.Id ?? throw new InvalidOperationException("the server is not running");

    public void Start()
    {
        // With append-only on, "appendfsync always" has the server sync the file before it
        // replies, so an acknowledged write survives Kill.
        var args = new List<string>
        {
            "--port", Port.ToString(), "--bind", "127.0.0.1", "--dir", _dir, "--save", "", "--protected-mode", "no",
            "--appendonly", _appendOnly ? "yes" : "no", "--appendfsync", "always", "--loglevel", "warning",
        };
        var info = new ProcessStartInfo("redis-server") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        try
        {
            _process = Process.Start(info) ?? throw new InvalidOperationException("redis-server did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("redis-server is not installed: run ./test.sh, which installs it with apt-get", e);
        }
        // Both redirected pipes are drained and thrown away: left unread, a full pipe would block
        // the server on its next log line.
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // A started process is not listening yet, so it is polled with 20 ms pauses for about ten
        // seconds; a process that exits ends the wait early.
        while (!Answers())
        {
            if (DateTime.UtcNow > deadline || _process.HasExited)
            {
                throw new InvalidOperationException($"redis-server on port {Port} did not come up");
            }
            Thread.Sleep(20);
        }
    }

    /// <summary>SIGKILL: no shutdown, no final save; only what the append-only file already holds survives.</summary>
    public void Kill()
    {
        if (_process is { HasExited: false } p)
        {
            p.Kill();
            p.WaitForExit();
        }
        _process = null;
    }

    public void Pause() => Signal(19);

    public void Resume() => Signal(18);

    public void Dispose()
    {
        // Continuing a server that is not paused changes nothing, so no paused flag is kept.
        if (_process is { HasExited: false })
        {
            Resume();
        }
        Kill();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private void Signal(int signal)
    {
        if (kill(ProcessId, signal) != 0)
        {
            throw new InvalidOperationException($"cannot send signal {signal} to redis-server");
        }
    }

    /// <summary>
    /// Sends a bare PING and accepts only a simple-string reply such as "+PONG". An error reply
    /// starts with "-", so a server still loading its data counts as not ready, as does a refused
    /// connection or a read timeout.
    /// </summary>
    private bool Answers()
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, Port);
            var stream = client.GetStream();
            stream.Write("PING\r\n"u8);
            var buffer = new byte[16];
            stream.ReadTimeout = 500;
            var n = stream.Read(buffer);
            return n >= 5 && buffer[0] == (byte)'+';
        }
        catch (Exception e) when (e is SocketException or IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// Port 0 lets the system choose; the listener is stopped before returning so that redis-server
    /// can bind the number.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
