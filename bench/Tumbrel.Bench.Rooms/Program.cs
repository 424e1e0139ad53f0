/*
 * Measures the Redis room database in modes chosen from the command line. The full run takes
 * unloaded round trips first, then LoadInWorkers starts copies of this program with --worker; each
 * runs Load, reports ready, waits for go, and leaves its figures in a temporary file that the
 * parent merges. In Load, four clock threads stamp the send time of each numbered score, and
 * listener callbacks on other threads look that time up by member and number to get a latency.
 * Sender and listeners of a room must therefore live in one process, which holds the stamps in its
 * memory.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using StackExchange.Redis;
using Tumbrel.Engine;
using Tumbrel.Online.Redis;
using Tumbrel.Rooms;

namespace Tumbrel.Bench.Rooms;

/// <summary>
/// Load and latency of the Redis room database. Starts its own servers (one node, then a cluster of three
/// masters), measures the raw PING round trip, one write heard by a listener on another client, and then
/// simulated devices in rooms of four: each member writes its score once a second and its heartbeat every
/// 4 s and listens to its room. Prints the figures as Markdown.
/// <para>dotnet run -c Release --project bench/Tumbrel.Bench.Rooms -- [--members 10000] [--seconds 30]
/// [--processes 4] [--connections 8] [--topology single|cluster|both]; --latency [--rounds 5] for the round
/// trips alone (Latency.cs), --faults for the fault table (Faults.cs)</para>
/// </summary>
internal static partial class Program
{
    /// <summary>
    /// The mode flags are tested before the checks on members, so a worker, which gets only its
    /// share, returns before them. Wrong member counts end with exit code 2.
    /// </summary>
    private static int Main(string[] args)
    {
        if (args.Contains("--protocol"))
        {
            return ProtocolLoad.Run(args);
        }
        var members = Option(args, "--members", 10_000);
        var seconds = Option(args, "--seconds", 30);
        var connections = Option(args, "--connections", 8);
        var topology = args.SkipWhile(a => a != "--topology").Skip(1).FirstOrDefault() ?? "both";
        var processes = Option(args, "--processes", 4);
        if (args.Contains("--faults"))
        {
            return Faults.Run();
        }
        if (args.Contains("--latency"))
        {
            return Latency(Option(args, "--rounds", 5));
        }
        if (args.Contains("--worker"))
        {
            return Worker(args, members, seconds, connections);
        }
        if (members < 8 || members % 4 != 0)
        {
            Console.Error.WriteLine("--members must be a multiple of 4, at least 8");
            return 2;
        }
        ThreadPool.SetMinThreads(64, 64);
        // Ten thousand devices share this one process; a device's game holds a single client. Blocking full
        // collections of their pooled garbage would be the bench's pauses, not the database's.
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        // Each process must get whole rooms: 10,000 members in 4 processes make 2,500 each, or 625
        // rooms, while 3 processes are refused because 12 does not divide 10,000.
        if (members % (4 * processes) != 0)
        {
            Console.Error.WriteLine("--members must be a multiple of 4 × --processes");
            return 2;
        }
        Console.WriteLine($"# Room database bench: {members:N0} members in {members / 4:N0} rooms of four, {seconds} s measured, {processes} device processes with {connections} shared connections each, {Environment.ProcessorCount} cores");
        Console.WriteLine();
        Console.WriteLine("| topology | raw PING p50 / p99 | write → other client p50 / p99 | load: listener p50 / p99 / max | writes / s | updates heard | lost |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var kind in topology == "both" ? ["single", "cluster"] : new[] { topology })
        {
            using var redis = kind == "cluster" ? LocalRedis.Cluster() : LocalRedis.Single();
            RedisEndpoint.TryParse(redis.Url, out var endpoint, out _);
            var ping = RawPing(redis.Ports[0], 20_000);
            var (clientPing, bare) = ClientFloor(endpoint!, 3_000);
            var pair = WriteToOtherClient(endpoint!, 3_000);
            Console.Error.WriteLine($"{kind}: client PING p50 {Ms(clientPing, 0.5)} ms, bare SPUBLISH → other client p50 {Ms(bare, 0.5)} / p99 {Ms(bare, 0.99)} ms");
            var load = LoadInWorkers(redis.Url, members, seconds, connections, processes);
            Console.WriteLine(
                $"| {(redis.IsCluster ? "cluster, 3 masters" : "one node")} | {Ms(ping, 0.5)} / {Ms(ping, 0.99)} ms | {Ms(pair, 0.5)} / {Ms(pair, 0.99)} ms " +
                $"| {Ms(load.Latencies, 0.5)} / {Ms(load.Latencies, 0.99)} / {Ms(load.Latencies, 1)} ms | {load.WritesPerSecond:N0} " +
                $"| {load.Latencies.Length:N0} | {load.Lost} (gaps {load.Gaps}, failed writes {load.FailedWrites}) |");
        }
        return 0;
    }

    /// <summary>
    /// Devices live in several processes, as real ones do in their own: each worker runs whole rooms (so a
    /// room's writer and listeners share one clock) and starts writing when every worker is ready.
    /// </summary>
    private static LoadResult LoadInWorkers(string url, int members, int seconds, int connections, int processes)
    {
        var share = members / processes;
        var workers = new List<(Process Process, string File)>();
        for (var w = 0; w < processes; w++)
        {
            var file = Path.Combine(Path.GetTempPath(), $"tumbrel-bench-{Environment.ProcessId}-{w}.txt");
            // The first room is w × share / 4, so with shares of 2,500 the four workers begin at
            // rooms 0, 625, 1250 and 1875 and never share one.
            workers.Add((StartDevice(processes, "--worker", "--url", url, "--members", share.ToString(CultureInfo.InvariantCulture),
                "--first-room", (w * share / 4).ToString(CultureInfo.InvariantCulture), "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
                "--connections", connections.ToString(CultureInfo.InvariantCulture), "--out", file), file));
        }
        StartTogether(workers.Select(w => w.Process));
        var latencies = new List<double>();
        long lost = 0, gaps = 0, failed = 0;
        double perSecond = 0;
        foreach (var (p, file) in workers)
        {
            p.WaitForExit();
            var lines = File.ReadAllLines(file);
            File.Delete(file);
            // The first line holds lost, gaps, failed writes, writes per second and a note on
            // garbage collection. The note has underscores for spaces so that this split keeps it
            // in one piece.
            var head = lines[0].Split(' ');
            lost += long.Parse(head[0], CultureInfo.InvariantCulture);
            gaps += long.Parse(head[1], CultureInfo.InvariantCulture);
            failed += long.Parse(head[2], CultureInfo.InvariantCulture);
            perSecond += double.Parse(head[3], CultureInfo.InvariantCulture);
            Console.Error.WriteLine("  device process: " + head[4].Replace('_', ' '));
            // The raw samples are merged, not each worker's percentiles, because percentiles
            // cannot be combined afterwards.
            latencies.AddRange(lines.Skip(1).Select(l => double.Parse(l, CultureInfo.InvariantCulture)));
        }
        return new LoadResult(latencies.ToArray(), lost, gaps, failed, perSecond);
    }

    /// <summary>Starts this program again as one of <paramref name="processes"/> device processes, with its input and output piped.</summary>
    internal static Process StartDevice(int processes, params string[] arguments)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true };
        // A collector of its own per core would have the device processes fight over the cores: share them out.
        info.Environment["DOTNET_GCHeapCount"] = Math.Max(1, Environment.ProcessorCount / (processes + 1)).ToString(CultureInfo.InvariantCulture);
        // Run through the dotnet host, the program's own path is the host's, which needs the
        // assembly as its first argument.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(typeof(Program).Assembly.Location);
        }
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        return Process.Start(info)!;
    }

    /// <summary>Waits until every device process has said "ready", then tells them all "go" at once.</summary>
    internal static void StartTogether(IEnumerable<Process> devices)
    {
        var all = devices.ToList();
        foreach (var p in all)
        {
            // ReadLine gives null when a process has exited, which also fails here. A device
            // process must therefore print nothing to standard output before ready.
            if (p.StandardOutput.ReadLine() != "ready")
            {
                throw new InvalidOperationException("a device process failed to start");
            }
        }
        foreach (var p in all)
        {
            p.StandardInput.WriteLine("go");
            p.StandardInput.Flush();
        }
    }

    private static int Worker(string[] args, int members, int seconds, int connections)
    {
        var url = args.SkipWhile(a => a != "--url").Skip(1).First();
        var file = args.SkipWhile(a => a != "--out").Skip(1).First();
        // Must be set before Load, since RoomId adds it to every room number.
        _firstRoom = Option(args, "--first-room", 0);
        RedisEndpoint.TryParse(url, out var endpoint, out _);
        var pausedBefore = GC.GetTotalPauseDuration();
        // Load calls this once its listeners are in place; ReadLine then holds it until the parent
        // sends go.
        var load = Load(endpoint!, members, seconds, connections, () =>
        {
            Console.Out.WriteLine("ready");
            Console.Out.Flush();
            Console.In.ReadLine();
        });
        var info = GC.GetGCMemoryInfo();
        var gc = $"garbage_collection_paused_it_{(GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds:0}_ms,_{GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}_collections_of_generation_0/1/2,_heap_{info.HeapSizeBytes / 1048576}_MB";
        // The order of the first line is what LoadInWorkers splits. Invariant culture and the R
        // format let the parent read back the same doubles whatever the locale.
        File.WriteAllLines(file, [
            $"{load.Lost} {load.Gaps} {load.FailedWrites} {load.WritesPerSecond.ToString(CultureInfo.InvariantCulture)} {gc}",
            .. load.Latencies.Select(l => l.ToString("R", CultureInfo.InvariantCulture)),
        ]);
        return 0;
    }

    /// <summary>PING over a bare socket, one at a time: what the network and the server cost.</summary>
    internal static double[] RawPing(int port, int count)
    {
        using var raw = new RawConnection(port);
        for (var i = 0; i < 1000; i++)
        {
            raw.Ping();
        }
        var samples = new double[count];
        for (var i = 0; i < count; i++)
        {
            var t = Stopwatch.GetTimestamp();
            raw.Ping();
            samples[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        return samples;
    }

    /// <summary>
    /// What the client library costs on its own: its PING round trip, and a bare SPUBLISH heard by another
    /// connection's subscription (no script, no JSON). The room database cannot beat these.
    /// </summary>
    internal static (double[] Ping, double[] Publish) ClientFloor(RedisEndpoint endpoint, int count)
    {
        using var a = ConnectionMultiplexer.Connect(endpoint.ToOptions());
        using var b = ConnectionMultiplexer.Connect(endpoint.ToOptions());
        var db = a.GetDatabase();
        var ping = new double[count];
        // The 200 rounds below zero are a warm-up and are not recorded.
        for (var i = -200; i < count; i++)
        {
            var t = Stopwatch.GetTimestamp();
            db.Ping();
            if (i >= 0)
            {
                ping[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
        }
        // In a cluster the text in braces alone decides the hash slot, and sharded channels are
        // served by the node that owns it.
        var channel = RedisChannel.Sharded("Tumbrel:Rooms:{999998}:changes");
        var heard = new AutoResetEvent(false);
        var queue = b.GetSubscriber().Subscribe(channel);
        queue.OnMessage(_ => heard.Set());
        var publish = new double[count];
        for (var i = -200; i < count; i++)
        {
            var t = Stopwatch.GetTimestamp();
            // No reply is awaited, so the sample ends when the other connection hears the message.
            // Waiting for that before the next publish keeps one in flight, so the event belongs
            // to this round.
            db.Publish(channel, "x", CommandFlags.FireAndForget);
            if (!heard.WaitOne(5000))
            {
                throw new TimeoutException("a bare publish was not heard within 5 s");
            }
            if (i >= 0)
            {
                publish[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
        }
        queue.Unsubscribe();
        return (ping, publish);
    }

    /// <summary>One device writes its score, another device's listener hears it; one write at a time.</summary>
    private static double[] WriteToOtherClient(RedisEndpoint endpoint, int count)
    {
        using var muxA = ConnectionMultiplexer.Connect(endpoint.ToOptions());
        using var muxB = ConnectionMultiplexer.Connect(endpoint.ToOptions());
        using var writer = RedisRealtimeDatabase.OnConnection(muxA, Inline.Instance);
        using var listener = RedisRealtimeDatabase.OnConnection(muxB, Inline.Instance);
        const string path = "Tumbrel/Rooms/999999/ListPlayer/1/Score";
        var ready = new AutoResetEvent(false);
        var expected = -1L;
        using var watching = listener.Listen(path, r =>
        {
            // Only the awaited number releases the writer; the seeded room's 0 and older scores
            // are ignored. Awaited numbers start at 800, for i = -200, and reach 1000 at the first
            // recorded sample.
            if (r.Snapshot?.AsLong() is { } v && v == Interlocked.Read(ref expected))
            {
                ready.Set();
            }
        });
        var done = new ManualResetEventSlim();
        writer.Set("Tumbrel/Rooms/999999", RoomJson(999999), _ => done.Set());
        done.Wait();
        var samples = new double[count];
        for (var i = -200; i < count; i++)
        {
            Interlocked.Exchange(ref expected, i + 1000);
            var t = Stopwatch.GetTimestamp();
            writer.Set(path, i + 1000L);
            if (!ready.WaitOne(5000))
            {
                throw new TimeoutException("the listener did not hear a write within 5 s");
            }
            if (i >= 0)
            {
                samples[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
        }
        return samples;
    }

    /// <summary>
    /// Latencies are in milliseconds. Gaps counts score numbers a listener skipped, even if it
    /// heard a later one; Lost counts how far its last score lies behind the last acknowledged one.
    /// WritesPerSecond counts writes issued, heartbeats included, while FailedWrites covers scores
    /// only.
    /// </summary>
    private sealed record LoadResult(double[] Latencies, long Lost, long Gaps, long FailedWrites, double WritesPerSecond);

    /// <summary>
    /// The order matters: rooms are created before anyone listens, every listener must have had its
    /// first read before ready is called, and the clocks start only after that.
    /// </summary>
    private static LoadResult Load(RedisEndpoint endpoint, int members, int seconds, int connections, Action ready)
    {
        var muxes = Enumerable.Range(0, connections).Select(_ => ConnectionMultiplexer.Connect(endpoint.ToOptions())).ToArray();
        var clients = Enumerable.Range(0, members).Select(m => RedisRealtimeDatabase.OnConnection(muxes[m % connections], Inline.Instance)).ToArray();
        var rooms = members / 4;
        var sent = new long[members][];
        for (var m = 0; m < members; m++)
        {
            // A ring of send times indexed by number % 64. At one score a second a slot is reused
            // after 64 s, so a latency is right only for updates heard sooner than that.
            sent[m] = new long[64];
        }
        var lastAcked = new long[members];
        // The highest score heard, at listener × 4 + seat: member 5 keeps seat 2 of its room,
        // member 6, at index 22.
        var seen = new long[members * 4];
        // Each member hears three others once a second, so four per second and 10 s extra leave
        // room to spare.
        var samples = new double[members * 4 * (seconds + 10)];
        var sampleCount = 0L;
        var gaps = 0L;
        var failed = 0L;
        var writes = 0L;
        // While both bounds are the largest value no send time falls in the window, so nothing is
        // sampled.
        var measureFrom = long.MaxValue;
        var measureTo = long.MaxValue;

        var created = new CountdownEvent(rooms);
        for (var r = 0; r < rooms; r++)
        {
            clients[r * 4].Set(RoomPath(r), RoomJson(RoomId(r)), _ => created.Signal());
        }
        created.Wait();

        var listening = new CountdownEvent(members);
        var first = new int[members];
        var watches = new IDisposable[members];
        for (var m = 0; m < members; m++)
        {
            var me = m;
            var room = m / 4;
            watches[m] = clients[m].Listen(RoomPath(room), read =>
            {
                // Taken before parsing, so the bench's own JSON work is not counted.
                var now = Stopwatch.GetTimestamp();
                // The exchange lets only the first read signal; signalling a countdown already at
                // zero would throw.
                if (Interlocked.Exchange(ref first[me], 1) == 0)
                {
                    listening.Signal();
                }
                if (read.Snapshot?.Json is not { } json)
                {
                    return;
                }
                using var doc = JsonDocument.Parse(json);
                if (!doc.RootElement.TryGetProperty("ListPlayer", out var players) || players.ValueKind != JsonValueKind.Array)
                {
                    return;
                }
                for (var j = 0; j < 4 && j < players.GetArrayLength(); j++)
                {
                    var other = room * 4 + j;
                    if (other == me || !players[j].TryGetProperty("Score", out var score))
                    {
                        continue;
                    }
                    var s = (long)score.GetDouble();
                    var slot = me * 4 + j;
                    var before = seen[slot];
                    // Each read brings the whole room, so scores that have not changed come again
                    // and are passed over here.
                    if (s <= before)
                    {
                        continue;
                    }
                    seen[slot] = s;
                    // From 7 to 10, numbers 8 and 9 were never heard on their own, which adds 2.
                    if (s > before + 1)
                    {
                        Interlocked.Add(ref gaps, s - before - 1);
                    }
                    var at = Volatile.Read(ref sent[other][s % 64]);
                    // The window goes by send time, so an update sent just before its end still
                    // counts when heard after it.
                    if (at >= Volatile.Read(ref measureFrom) && at < Volatile.Read(ref measureTo))
                    {
                        // The increment reserves an index for this callback alone. Samples beyond
                        // the array are counted but not stored, which is why the result is cut to
                        // the smaller number at the end.
                        var i = Interlocked.Increment(ref sampleCount) - 1;
                        if (i < samples.Length)
                        {
                            samples[i] = Stopwatch.GetElapsedTime(at, now).TotalMilliseconds;
                        }
                    }
                }
            });
        }
        listening.Wait();
        ready();

        var stop = false;
        var start = Stopwatch.GetTimestamp();
        var random = new Random(7);
        var offsets = Enumerable.Range(0, members).Select(_ => random.Next(1000)).ToArray();
        var seqs = new long[members];
        void Beat(int m)
        {
            // Only the clock thread that owns m comes here, so a plain increment is enough.
            // Numbers start at 1, just above the seeded score of 0, so the first is no gap.
            var n = ++seqs[m];
            // Stamped before Set, since a listener may look the time up before Set returns.
            Volatile.Write(ref sent[m][n % 64], Stopwatch.GetTimestamp());
            clients[m].Set($"{RoomPath(m / 4)}/ListPlayer/{m % 4}/Score", n, r =>
            {
                if (r.Ok)
                {
                    // Acknowledgements may arrive out of order, and an older one must not lower
                    // the number.
                    InterlockedMax(ref lastAcked[m], n);
                }
                else
                {
                    Interlocked.Increment(ref failed);
                }
            });
            Interlocked.Increment(ref writes);
            // True for 1, 5, 9 and so on, which sends the heartbeat every fourth second.
            if (n % 4 == 1)
            {
                clients[m].Set($"{RoomPath(m / 4)}/ListPlayer/{m % 4}/trap_LastConnect", DateTimeOffset.UtcNow.ToUnixTimeSeconds());
                Interlocked.Increment(ref writes);
            }
        }
        // Four clock threads, each owning a quarter of the devices: every millisecond they send what is due,
        // so each device writes once a second at its own offset, as devices in the wild would.
        var clocks = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            var mine = Enumerable.Range(0, members).Where(m => m % 4 == t).GroupBy(m => offsets[m]).ToDictionary(g => g.Key, g => g.ToArray());
            for (var tick = 0L; !Volatile.Read(ref stop); tick++)
            {
                // Ticks are never skipped: a thread that falls behind runs the missed ones without
                // sleeping, so the number of writes holds. At tick 2345 the devices with offset
                // 345 are due.
                while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < tick)
                {
                    Thread.Sleep(1);
                }
                if (mine.TryGetValue((int)(tick % 1000), out var due))
                {
                    foreach (var m in due)
                    {
                        Beat(m);
                    }
                }
            }
        }) { IsBackground = true, Name = "device clock " + t }).ToArray();
        foreach (var c in clocks)
        {
            c.Start();
        }

        const int warmup = 5;
        Thread.Sleep(TimeSpan.FromSeconds(warmup));
        var writesBefore = Interlocked.Read(ref writes);
        Volatile.Write(ref measureFrom, Stopwatch.GetTimestamp());
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        Volatile.Write(ref measureTo, Stopwatch.GetTimestamp());
        var writesPerSecond = (Interlocked.Read(ref writes) - writesBefore) / (double)seconds;
        Volatile.Write(ref stop, true);
        foreach (var c in clocks)
        {
            c.Join();
        }
        // Let the last writes and their announcements arrive, then compare what was heard with what was stored.
        Thread.Sleep(3000);

        long lost = 0;
        for (var m = 0; m < members; m++)
        {
            var room = m / 4;
            for (var j = 0; j < 4; j++)
            {
                var other = room * 4 + j;
                // Only the final state is judged: 35 acknowledged and 33 heard adds 2, and numbers
                // skipped earlier do not count here.
                if (other != m && seen[m * 4 + j] < lastAcked[other])
                {
                    lost += lastAcked[other] - seen[m * 4 + j];
                }
            }
        }
        foreach (var w in watches)
        {
            w.Dispose();
        }
        foreach (var c in clients)
        {
            c.Dispose();
        }
        foreach (var mux in muxes)
        {
            mux.Dispose();
        }
        var n = (int)Math.Min(Interlocked.Read(ref sampleCount), samples.Length);
        return new LoadResult(samples[..n], lost, Interlocked.Read(ref gaps), Interlocked.Read(ref failed), writesPerSecond);
    }

    /// <summary>The first room of this process's share (each worker process has its own rooms).</summary>
    private static int _firstRoom;

    /// <summary>
    /// A worker that starts at 625 calls its first room 100625. The default 2,500 rooms end at
    /// 102499, clear of 999999, which WriteToOtherClient uses.
    /// </summary>
    private static int RoomId(int room) => 100000 + _firstRoom + room;

    private static string RoomPath(int room) => $"Tumbrel/Rooms/{RoomId(room)}";

    /// <summary>A room as the game writes it: four people, every field of a member, an all-zero score model.</summary>
    private static string RoomJson(int id)
    {
        // Three dollar signs make {{{ }}} the placeholder, which leaves the JSON's own double
        // closing braces literal. The starting Score of 0 matches the zeros in seen, so the first
        // read yields no sample.
        var players = string.Join(",", Enumerable.Range(0, 4).Select(i =>
            $$$"""{"PlayerID":"p{{{id}}}x{{{i}}}abcd","PlayerName":"Tester {{{i}}}","PlayerIcon":{{{i + 1}}},"Score":0,"flag_Ready":true,"flag_GameOver":false,"flag_Online":true,"trap_LastConnect":0,"playerType":0,"Ai":0,"AiScoreData":{"Ai":0,"Death":0,"min":0,"max":0,"f":0,"MinS":0,"MaxS":0,"LastPlayerScore":0,"DeltaPlayerScore":0}}"""));
        return $$"""{"RoomID":"{{id}}","ListDifficult":[3,1,4,1,5],"Flag_Complete":false,"Flag_Ready":true,"CreateTime":1767268800,"ListPlayer":[{{players}}]}""";
    }

    private static void InterlockedMax(ref long target, long value)
    {
        var current = Volatile.Read(ref target);
        while (value > current)
        {
            // The swap succeeds only if no other thread changed the target meanwhile; otherwise
            // the loop tries again with the value found there, or ends if that is already as
            // large.
            var seenValue = Interlocked.CompareExchange(ref target, value, current);
            if (seenValue == current)
            {
                return;
            }
            current = seenValue;
        }
    }

    internal static string Ms(double[] samples, double quantile)
    {
        if (samples.Length == 0)
        {
            return "-";
        }
        var sorted = samples.Order().ToArray();
        // Nearest rank: for 3,000 samples the median is index ceil(1500) - 1 = 1499, and quantile
        // 1 gives the maximum. The clamp keeps quantile 0 from asking for index -1.
        var i = Math.Clamp((int)Math.Ceiling(quantile * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i].ToString("0.000", CultureInfo.InvariantCulture);
    }

    internal static int Option(string[] args, string name, int fallback)
    {
        // A missing flag, a flag with nothing after it or a value that is no integer gives the
        // fallback without a message, so --members ten runs with 10,000.
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    /// <summary>The simulated devices have no frame loop: their callbacks run where the client completes them.</summary>
    internal sealed class Inline : IMainThread
    {
        public static readonly Inline Instance = new();

        /// <summary>
        /// Work runs at once on the calling thread, so callbacks of different clients may overlap
        /// and must synchronise what they share.
        /// </summary>
        public void Post(Action work) => work();
    }
}
