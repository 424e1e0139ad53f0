using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Tumbrel.Online.Redis.Tests;

/// <summary>
/// A real redis-server of the test's own, on a free loopback port in a temporary folder (append-only
/// persistence on request), which the test can kill, restart, pause and resume. Stopped and removed on dispose.
/// <para>Tests run in parallel, each class on servers of its own. The ports come from below the range the
/// system hands out to outgoing connections, so the many client connections of the other tests never take
/// the port of a server that is down between a kill and its restart; a port some other program holds makes
/// the first start try another one.</para>
/// </summary>
public sealed class RedisServer : IDisposable
{
    private const int LowestPort = 10000;
    private const int PortsTried = 20;

    private static readonly HashSet<int> PortsGiven = new();

    private readonly string _dir;
    private readonly bool _appendOnly;
    private Process? _process;

    public RedisServer(bool appendOnly = false)
    {
        _appendOnly = appendOnly;
        _dir = Path.Combine(Path.GetTempPath(), "tumbrel-redis-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        for (var tried = 1; ; tried++)
        {
            Port = UnusedPort();
            if (TryStart())
            {
                return;
            }
            if (tried == PortsTried)
            {
                throw new InvalidOperationException($"redis-server found no free port in {PortsTried} tries");
            }
        }
    }

    public int Port { get; private set; }

    public string Url => $"redis://127.0.0.1:{Port}";

    public int ProcessId => _process?.Id ?? throw new InvalidOperationException("the server is not running");

    /// <summary>Starts the server again on its port, after <see cref="Kill"/>.</summary>
    public void Start()
    {
        if (!TryStart())
        {
            throw new InvalidOperationException($"redis-server on port {Port} did not come up");
        }
    }

    /// <summary>False when the server stopped before it answered: another program holds the port.</summary>
    private bool TryStart()
    {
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
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!Answers())
        {
            if (_process.HasExited)
            {
                _process = null;
                return false;
            }
            if (DateTime.UtcNow > deadline)
            {
                throw new InvalidOperationException($"redis-server on port {Port} did not come up");
            }
            Thread.Sleep(20);
        }
        return true;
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

    /// <summary>A port below the outgoing connections' range that no server of this run has had and that is free now.</summary>
    private static int UnusedPort()
    {
        var below = FirstEphemeralPort();
        while (true)
        {
            var port = Random.Shared.Next(LowestPort, below);
            lock (PortsGiven)
            {
                if (!PortsGiven.Add(port))
                {
                    continue;
                }
            }
            try
            {
                var probe = new TcpListener(IPAddress.Loopback, port);
                probe.Start();
                probe.Stop();
                return port;
            }
            catch (SocketException)
            {
                // Taken by another program: draw again.
            }
        }
    }

    private static int FirstEphemeralPort()
    {
        const string range = "/proc/sys/net/ipv4/ip_local_port_range";
        return File.Exists(range) && int.TryParse(File.ReadAllText(range).Split('\t', ' ')[0], out var first) && first > LowestPort + 1000
            ? first
            : 32768;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
