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
    private readonly IReadOnlyList<string> _extraArgs;
    private Process? _process;
    private string? _credentials;
    private (string Cert, string Key, string Ca)? _tls;

    /// <param name="appendOnly">Keep an append-only file, written at every write.</param>
    /// <param name="extraArgs">More of redis-server's options, e.g. "--requirepass", "secret".</param>
    /// <param name="tls">Files of a TLS port beside the plain one: its certificate and key, and the CA clients' certificates must chain to.</param>
    public RedisServer(bool appendOnly = false, IReadOnlyList<string>? extraArgs = null, (string Cert, string Key, string Ca)? tls = null)
    {
        _appendOnly = appendOnly;
        _extraArgs = extraArgs ?? [];
        _dir = Path.Combine(Path.GetTempPath(), "tumbrel-redis-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        for (var tried = 1; ; tried++)
        {
            Port = UnusedPort();
            _tls = tls;
            TlsPort = tls is null ? 0 : UnusedPort();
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

    /// <summary>The TLS port, when the server was started with one.</summary>
    public int TlsPort { get; private set; }

    /// <summary>The game's URL: as the game's ACL user once <see cref="AddGameUser"/> made it.</summary>
    public string Url => $"redis://{_credentials}127.0.0.1:{Port}";

    /// <summary>
    /// Makes the game's least-privilege user with the ACL line the repository README documents, and has
    /// <see cref="Url"/> log in as it. Returns the user's password.
    /// </summary>
    public string AddGameUser()
    {
        var password = Guid.NewGuid().ToString("N");
        var line = GameUserAcl(password);
        using var admin = StackExchange.Redis.ConnectionMultiplexer.Connect($"127.0.0.1:{Port},allowAdmin=true");
        admin.GetDatabase().Execute(line[0], line[1..]);
        _credentials = $"{GameUser}:{password}@";
        return password;
    }

    public const string GameUser = "tumbrel";

    /// <summary>The README's "ACL SETUSER" line, split into words, with <paramref name="password"/> for its placeholder.</summary>
    public static string[] GameUserAcl(string password)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tumbrel.sln")))
        {
            dir = dir.Parent;
        }
        var readme = File.ReadAllLines(Path.Combine(dir?.FullName ?? throw new InvalidOperationException("no Tumbrel.sln above the tests"), "README.md"));
        var line = readme.Select(l => l.Trim()).Single(l => l.StartsWith("ACL SETUSER " + GameUser + " ", StringComparison.Ordinal));
        return line.Replace(">GAME-PASSWORD", ">" + password, StringComparison.Ordinal).Split(' ', StringSplitOptions.RemoveEmptyEntries);
    }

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
        args.AddRange(_extraArgs);
        if (_tls is { } files)
        {
            args.AddRange(["--tls-port", TlsPort.ToString(), "--tls-cert-file", files.Cert, "--tls-key-file", files.Key, "--tls-ca-cert-file", files.Ca]);
        }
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
            // "+PONG", or "-NOAUTH" from a server that wants a password first: either way it is up.
            return n >= 5 && buffer[0] is (byte)'+' or (byte)'-';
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
