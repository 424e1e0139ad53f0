/*
 * Puts a fresh redis-server through each fault in turn and prints one Markdown row on what the
 * clients were told and what the server kept. One starts the server and clients, runs two chains
 * of updates beside a steady loop of writes, and takes the timed steps it gets from Steps between
 * writes. It then waits for outstanding outcomes, reads the room through a new client and compares
 * it with the recorded outcomes. Clients hand their callbacks to one MainThreadQueue that Pump
 * drains, so One must keep pumping for anything to be recorded.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using StackExchange.Redis;
using Tumbrel.Engine;
using Tumbrel.Online.Redis;
using Tumbrel.Rooms;

namespace Tumbrel.Bench.Rooms;

/// <summary>
/// The fault table: a writer, two listeners and two conditional updaters on one room, against a redis-server
/// of its own that is killed, restored from an older dump, paused, has its clients killed or runs out of
/// memory. Per fault: acknowledged writes the server lost, writes reported failed that it stored, outcomes
/// unknown, updates applied twice, and whether each listener ends on the server's copy.
/// <para>dotnet run -c Release --project bench/Tumbrel.Bench.Rooms -- --faults</para>
/// </summary>
internal static class Faults
{
    private const string Room = "Tumbrel/Rooms/424242";

    /// <summary>
    /// Each text is both the row's label and the key matched in One and Steps. A text that matches
    /// no case there gets a server without an append-only file and the plain kill and restart.
    /// </summary>
    private static readonly string[] Kinds =
    [
        "kill -9, appendfsync always", "kill -9, appendfsync everysec", "kill -9, no persistence",
        "restore an older dump", "SIGSTOP 10 s", "CLIENT KILL ×7", "out of memory (noeviction)",
    ];

    public static int Run()
    {
        Console.WriteLine("| fault | writes / updates | acknowledged but lost | reported failed but stored | unknown | applied twice | listener 1 = server | listener 2 = server |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var kind in Kinds)
        {
            Console.WriteLine(One(kind));
        }
        return 0;
    }

    private static string One(string kind)
    {
        // Only the two appendfsync kinds get an append-only file. The dump kind must not have one,
        // because Redis with append-only on loads that file at startup instead of the dump.
        using var server = new FaultServer(kind switch
        {
            "kill -9, appendfsync always" => ["--appendonly", "yes", "--appendfsync", "always"],
            "kill -9, appendfsync everysec" => ["--appendonly", "yes", "--appendfsync", "everysec"],
            _ => ["--appendonly", "no"],
        });
        var main = new MainThreadQueue();
        RedisEndpoint.TryParse($"redis://127.0.0.1:{server.Port}", out var endpoint, out _);
        var clients = Enumerable.Range(0, 5).Select(_ => RedisRealtimeDatabase.Connect(endpoint!, main)).ToArray();
        var (writer, updaterA, updaterB) = (clients[0], clients[1], clients[2]);
        Pump(main, () => false, 0.5);
        var seeded = false;
        writer.Set(Room, """{"RoomID":"424242","Log":""}""", _ => seeded = true);
        Pump(main, () => seeded, 10);

        var heard = new[] { new List<string?>(), new List<string?>() };
        var listeners = new[] { clients[3].Listen(Room, r => Hear(heard[0], r)), clients[4].Listen(Room, r => Hear(heard[1], r)) };

        // An entry appears only when its callback runs, so the count reaching sent means that
        // every write has an outcome.
        var writes = new Dictionary<int, WriteOutcome>();
        var updates = new Dictionary<string, (bool Committed, bool Unknown)>();
        var sent = 0;
        var stop = false;
        var pendingUpdates = 0;
        // Each updater has one update in flight, and the callback starts the next until stop is
        // set. The ids a0, a1, b0 and so on are never reused, so an id found twice in the log was
        // applied twice.
        void Next(IRealtimeDatabase db, string who, int n)
        {
            if (stop)
            {
                return;
            }
            var id = who + n.ToString(CultureInfo.InvariantCulture);
            pendingUpdates++;
            // The new text is built from the value passed in, not from captured state, so the
            // function can run again on a newer value. A log of " a0" becomes " a0 b0", and a
            // missing one counts as empty.
            db.Update(Room + "/Log", seen => UpdateDecision.Write(JsonValue.Create((seen.Json is { } text ? (string?)JsonNode.Parse(text) ?? "" : "") + " " + id).ToJsonString()), r =>
            {
                pendingUpdates--;
                updates[id] = (r.Committed, r.OutcomeUnknown);
                Next(db, who, n + 1);
            });
        }
        Next(updaterA, "a", 0);
        Next(updaterB, "b", 0);

        using var admin = ConnectionMultiplexer.Connect($"127.0.0.1:{server.Port},allowAdmin=true,abortConnect=false");
        var clock = Stopwatch.StartNew();
        // The fault's steps by the second they are taken at; the writer keeps writing through all of them.
        var steps = new Queue<(double At, Action Step)>(Steps(kind, server, admin.GetDatabase()));
        // The latest step comes at second 13, when the paused server resumes, which leaves about 6
        // s of writes after it.
        while (clock.Elapsed.TotalSeconds < 19)
        {
            var n = sent++;
            writer.Set($"{Room}/W/k{n}", n, r => writes[n] = r.Outcome);
            // Steps run on this thread: while Start waits for the server no write is issued, and
            // steps that fall due meanwhile follow in order.
            while (steps.TryPeek(out var step) && clock.Elapsed.TotalSeconds >= step.At)
            {
                steps.Dequeue().Step();
            }
            Pump(main, () => false, 0.01);
        }
        stop = true;
        Pump(main, () => writes.Count == sent && pendingUpdates == 0, 90);
        Pump(main, () => false, 3);

        DatabaseRead? final = null;
        using var checker = RedisRealtimeDatabase.Connect(endpoint!, main);
        checker.ReadOnce(Room, r => final = r);
        Pump(main, () => final is not null, 20);
        // A room that is gone is read as an empty object, so every acknowledged write then counts
        // as lost.
        var stored = JsonNode.Parse(final!.Snapshot?.Json ?? "{}")!.AsObject();
        var keys = stored["W"] is JsonObject w ? w.Select(p => p.Key).ToHashSet() : [];
        var log = ((string?)stored["Log"] ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);

        var ackLost = writes.Count(p => p.Value == WriteOutcome.Done && !keys.Contains("k" + p.Key))
            + updates.Count(p => p.Value.Committed && !log.Contains(p.Key));
        var failedStored = writes.Count(p => p.Value == WriteOutcome.Failed && keys.Contains("k" + p.Key))
            + updates.Count(p => !p.Value.Committed && !p.Value.Unknown && log.Contains(p.Key));
        var unknown = writes.Count(p => p.Value == WriteOutcome.Unknown) + updates.Count(p => p.Value.Unknown);
        var twice = log.GroupBy(id => id).Count(g => g.Count() > 1);
        // Compares the JSON text exactly, and a listener that heard nothing counts as different.
        var equal = heard.Select(h => h.Count > 0 && h[^1] == final.Snapshot?.Json ? "yes" : "**no**").ToArray();
        foreach (var c in clients.Concat(listeners))
        {
            c.Dispose();
        }
        return $"| {kind} | {sent} / {updates.Count} | {ackLost} | {failedStored} | {unknown} | {twice} | {equal[0]} | {equal[1]} |";
    }

    private static void Hear(List<string?> heard, DatabaseRead read)
    {
        if (read.Ok)
        {
            heard.Add(read.Snapshot!.Json);
        }
    }

    /// <summary>
    /// The queue in One runs this iterator to its end at once, so only the returned actions are
    /// delayed. Times are seconds on One's clock and must not decrease, since One looks only at the
    /// head of the queue.
    /// </summary>
    private static IEnumerable<(double At, Action Step)> Steps(string kind, FaultServer server, IDatabase db)
    {
        const double at = 3;
        switch (kind)
        {
            case "SIGSTOP 10 s":
                yield return (at, () => server.Signal(19));
                yield return (at + 10, () => server.Signal(18));
                break;
            case "CLIENT KILL ×7":
                // Kills at seconds 3, 3.5 and so on to 6. SKIPME spares the admin connection that
                // sends the command.
                for (var i = 0; i < 7; i++)
                {
                    yield return (at + 0.5 * i, () =>
                    {
                        db.Execute("CLIENT", "KILL", "TYPE", "pubsub");
                        db.Execute("CLIENT", "KILL", "TYPE", "normal", "SKIPME", "yes");
                    });
                }
                break;
            case "out of memory (noeviction)":
                yield return (at, () =>
                {
                    // The limit becomes half of what is in use, say 1,000,000 bytes for 2,000,000,
                    // so Redis refuses writes that need memory. The policy is set first so that no
                    // key is evicted to meet the limit.
                    var used = long.Parse(((string)db.Execute("MEMORY", "STATS").ToDictionary()["total.allocated"]!)!, CultureInfo.InvariantCulture);
                    db.Execute("CONFIG", "SET", "maxmemory-policy", "noeviction");
                    db.Execute("CONFIG", "SET", "maxmemory", (used / 2).ToString(CultureInfo.InvariantCulture));
                });
                yield return (at + 4, () => db.Execute("CONFIG", "SET", "maxmemory", "0"));
                break;
            case "restore an older dump":
                // The dump is taken, more writes are acknowledged, and the server comes back from the dump.
                yield return (at - 1.5, () => db.Execute("SAVE"));
                yield return (at, server.Kill);
                yield return (at + 1, server.Start);
                break;
            default:
                yield return (at, server.Kill);
                yield return (at + 1, server.Start);
                break;
        }
    }

    /// <summary>
    /// Returns as soon as done holds or when the time is up, without telling which. A condition
    /// that is never true makes it a plain wait that still runs callbacks.
    /// </summary>
    private static void Pump(MainThreadQueue main, Func<bool> done, double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < end)
        {
            if (main.Drain(e => Console.Error.WriteLine("main thread: " + e.Message)) == 0)
            {
                Thread.Sleep(1);
            }
        }
    }

    /// <summary>A redis-server in a folder of its own that can be killed, restarted on its port and signalled.</summary>
    private sealed class FaultServer : IDisposable
    {
        private readonly string _dir = Path.Combine(Path.GetTempPath(), "tumbrel-faults-" + Guid.NewGuid().ToString("N"));
        private readonly string[] _args;
        private Process? _process;

        public FaultServer(string[] args)
        {
            Directory.CreateDirectory(_dir);
            // Port 0 has the system choose a free port. It is kept for every restart, because the
            // clients hold it in their endpoint.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            _args = ["--port", Port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--dir", _dir, "--save", "",
                "--protected-mode", "no", "--loglevel", "warning", .. args];
            Start();
        }

        public int Port { get; }

        public void Start()
        {
            var info = new ProcessStartInfo("redis-server") { UseShellExecute = false, RedirectStandardOutput = true };
            foreach (var a in _args)
            {
                info.ArgumentList.Add(a);
            }
            _process = Process.Start(info)!;
            // The output must be read though it is thrown away: a full pipe would block the
            // server.
            _process.OutputDataReceived += (_, _) => { };
            _process.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (true)
            {
                try
                {
                    using var raw = new RawConnection(Port);
                    raw.Ping();
                    return;
                }
                catch (Exception e) when (e is SocketException or IOException)
                {
                    if (DateTime.UtcNow > deadline)
                    {
                        throw new TimeoutException("redis-server did not come up");
                    }
                    Thread.Sleep(20);
                }
            }
        }

        public void Kill()
        {
            _process?.Kill();
            // The process must be gone before Start can take the port again or Dispose can delete
            // the folder.
            _process?.WaitForExit();
        }

        public void Signal(int signal) => _ = kill(_process!.Id, signal);

        public void Dispose()
        {
            Signal(18);
            Kill();
            Directory.Delete(_dir, true);
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int kill(int pid, int sig);
    }
}
