/*
 * Runs redis-server processes on loopback ports and talks to them over a bare socket. The
 * LocalRedis constructor does the whole start-up in order: it launches the nodes, waits until each
 * answers PING and, for a cluster, has redis-cli join them and polls until the state is ok, so
 * callers of Single and Cluster get servers that already answer. RawConnection carries these
 * probes and also the bench's raw PING timing. Dispose ends the processes before it deletes the
 * folder they share.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tumbrel.Bench.Rooms;

/// <summary>
/// Redis servers of the run's own on loopback ports: one node, or a cluster of three masters made with
/// "redis-cli --cluster create". Everything lives in a temporary folder and stops with the run.
/// </summary>
internal sealed class LocalRedis : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tumbrel-bench-redis-" + Guid.NewGuid().ToString("N"));
    private readonly List<Process> _servers = new();

    private LocalRedis(bool cluster, int nodes)
    {
        Directory.CreateDirectory(_dir);
        // The servers are launched without waiting, so they boot side by side; the loop after this
        // one waits for each in turn.
        for (var i = 0; i < nodes; i++)
        {
            var port = FreePort();
            Ports.Add(port);
            var args = new List<string> { "--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", _dir };
            if (cluster)
            {
                // All nodes share one working folder, so the port in the file name keeps each
                // node's cluster state apart.
                args.AddRange(["--cluster-enabled", "yes", "--cluster-config-file", $"nodes-{port}.conf", "--cluster-node-timeout", "5000"]);
            }
            _servers.Add(Run("redis-server", args, wait: false));
        }
        // Every node must answer before redis-cli runs, because creating the cluster needs a
        // connection to each of them.
        foreach (var port in Ports)
        {
            WaitForPing(port);
        }
        if (cluster)
        {
            var create = new List<string> { "--cluster", "create" };
            create.AddRange(Ports.Select(p => $"127.0.0.1:{p}"));
            // With zero replicas all three nodes become masters, and --cluster-yes accepts the
            // proposed layout without a prompt that would hold up the run.
            create.AddRange(["--cluster-replicas", "0", "--cluster-yes"]);
            Run("redis-cli", create, wait: true);
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!ClusterOk(Ports[0]))
            {
                if (DateTime.UtcNow > deadline)
                {
                    throw new InvalidOperationException("the cluster did not reach cluster_state:ok");
                }
                Thread.Sleep(100);
            }
        }
        IsCluster = cluster;
    }

    public List<int> Ports { get; } = new();

    public bool IsCluster { get; }

    public string Url => $"redis://127.0.0.1:{Ports[0]}";

    public static LocalRedis Single() => new(false, 1);

    public static LocalRedis Cluster() => new(true, 3);

    public void Dispose()
    {
        foreach (var p in _servers)
        {
            if (!p.HasExited)
            {
                // Kill only asks for the end; waiting for it lets the process release its files
                // before the folder is deleted.
                p.Kill();
                p.WaitForExit();
            }
        }
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private static Process Run(string file, List<string> args, bool wait)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        var p = Process.Start(info) ?? throw new InvalidOperationException(file + " did not start");
        if (wait)
        {
            var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                throw new InvalidOperationException($"{file} failed: {output}");
            }
        }
        else
        {
            // Nobody needs the server's log, but its redirected pipes must be drained, or a server
            // that fills one would block on its next log line.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
        }
        return p;
    }

    /// <summary>
    /// Tries a new connection every 20 ms for up to 10 s. A refused connection arrives as
    /// SocketException and a closed or timed-out read as IOException; both mean "not yet", while
    /// anything else ends the run at once.
    /// </summary>
    private static void WaitForPing(int port)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            try
            {
                using var raw = new RawConnection(port);
                raw.Ping();
                return;
            }
            catch (Exception e) when (e is SocketException or IOException)
            {
                if (DateTime.UtcNow > deadline)
                {
                    throw new InvalidOperationException($"redis-server on port {port} did not come up", e);
                }
                Thread.Sleep(20);
            }
        }
    }

    private static bool ClusterOk(int port)
    {
        using var raw = new RawConnection(port);
        return raw.Command("CLUSTER INFO").Contains("cluster_state:ok", StringComparison.Ordinal);
    }

    private static int FreePort()
    {
        // Port 0 makes the system pick an unused port, which is released again so that
        // redis-server can bind it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}

/// <summary>A bare socket speaking inline commands: the round trip with no client library in between.</summary>
internal sealed class RawConnection : IDisposable
{
    private readonly TcpClient _client;
    private readonly NetworkStream _stream;
    private readonly byte[] _buffer = new byte[64 * 1024];

    public RawConnection(int port)
    {
        // NoDelay sends a small command at once instead of holding it back to merge with later
        // data, which would distort the timings.
        _client = new TcpClient { NoDelay = true };
        _client.Connect(IPAddress.Loopback, port);
        _stream = _client.GetStream();
        _stream.ReadTimeout = 5000;
    }

    public void Ping()
    {
        _stream.Write("PING\r\n"u8);
        var n = 0;
        // The reply "+PONG\r\n" is 7 bytes long and may arrive in pieces. Reading all of it leaves
        // the stream empty for the next round trip.
        while (n < 7)
        {
            var read = _stream.Read(_buffer, n, _buffer.Length - n);
            if (read == 0)
            {
                throw new IOException("connection closed");
            }
            n += read;
        }
    }

    /// <summary>One inline command; the reply's text (enough for CLUSTER INFO).</summary>
    public string Command(string command)
    {
        _stream.Write(System.Text.Encoding.ASCII.GetBytes(command + "\r\n"));
        // The single Read below returns what has arrived by then, so the pause gives the reply
        // time to gather.
        Thread.Sleep(50);
        var n = _stream.Read(_buffer, 0, _buffer.Length);
        return System.Text.Encoding.ASCII.GetString(_buffer, 0, n);
    }

    public void Dispose() => _client.Dispose();
}
