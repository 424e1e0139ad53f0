/*
 * Measures how fast room joins and guarded member writes travel through Redis when several
 * processes act as the players' devices. The parent starts a local Redis per topology, takes idle
 * baselines, launches copies of this program as workers, pings the server while they run, then
 * merges their result files into one table row. A worker builds its members, announces that it is
 * ready, plays the join storm, then lets four clock threads issue scores and heartbeats while
 * watch callbacks record when the other members hear them. Parent and worker share only the
 * command line, standard input and output, and the text file, so a change to the file's layout has
 * to be made on both sides. Inside a worker, callbacks and clock threads meet in the members'
 * fields and a few counters, which is why those use interlocked and volatile access.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using StackExchange.Redis;
using Tumbrel.Online.Redis;
using Tumbrel.Rooms;

namespace Tumbrel.Bench.Rooms;

/// <summary>
/// The rooms as the game itself uses them: devices join their rooms through the same conditional update the
/// game's join makes (the creator's create-if-absent first, then three joiners, decided on the server's copy
/// with the game's own room reader and <see cref="RoomData.CanEnter"/>), all of them within ten seconds; then
/// every member writes its score once a second and its heartbeat every 4 s, each guarded by its place in the
/// room as the game's member writes are, and reads every change of its room with the game's reader. Beside it,
/// in the same run: a raw PING, the client library's PING and a bare publish heard by another connection.
/// <para>dotnet run -c Release --project bench/Tumbrel.Bench.Rooms -- --protocol [--rooms 2500] [--seconds 60]
/// [--storm 10] [--processes 4] [--connections 8] [--topology single|cluster|both]</para>
/// </summary>
internal static class ProtocolLoad
{
    /// <summary>
    /// Member numbers run through the rooms in order: index / Members is the room and index %
    /// Members the place in it, with place 0 the creator. Index 6 is therefore room 1, place 2.
    /// </summary>
    private const int Members = 4;
    private const int WarmupSeconds = 5;

    public static int Run(string[] args)
    {
        var rooms = Program.Option(args, "--rooms", 2_500);
        var seconds = Program.Option(args, "--seconds", 60);
        var storm = Program.Option(args, "--storm", 10);
        var connections = Program.Option(args, "--connections", 8);
        var processes = Program.Option(args, "--processes", 4);
        // The same program serves as parent and device process; this flag, which InWorkers passes,
        // selects the device side before anything is printed or any server started.
        if (args.Contains("--protocol-worker"))
        {
            return Worker(args, rooms, seconds, storm, connections);
        }
        // InWorkers gives each process rooms / processes rooms by integer division, so a remainder
        // would silently leave rooms out: 2,500 rooms over 4 processes is 625 each, over 3 it
        // would drop one.
        if (rooms % processes != 0)
        {
            Console.Error.WriteLine("--rooms must be a multiple of --processes");
            return 2;
        }
        // Falls back to "both" when the flag is missing and also when it is the last argument with
        // no value after it.
        var topology = args.SkipWhile(a => a != "--topology").Skip(1).FirstOrDefault() ?? "both";
        // Below this minimum the pool hands out threads at once instead of adding them slowly, so
        // a burst of callbacks does not wait for a thread and show up as latency.
        ThreadPool.SetMinThreads(64, 64);
        Console.WriteLine($"# Room protocol bench: {rooms:N0} rooms of {Members}, {rooms * Members:N0} joins in {storm} s, then {seconds} s measured " +
                          $"(score every 1 s, heartbeat every 4 s, guarded); {processes} device processes × {connections} connections, {Environment.ProcessorCount} cores");
        Console.WriteLine();
        Console.WriteLine("| topology | load before | raw PING p50 / p99 | client PING p50 / p99, idle · under load | bare publish → other p50 / p99 | write → other members p50 / p99 / max | heard | writes / s | joins: p50 / p99, tries, refused | lost |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var kind in topology == "both" ? ["single", "cluster"] : new[] { topology })
        {
            // The first field of this Linux file is the 1-minute load average. It is read before
            // the servers start, so it shows what else was keeping the machine busy.
            var load = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            using var redis = kind == "cluster" ? LocalRedis.Cluster() : LocalRedis.Single();
            RedisEndpoint.TryParse(redis.Url, out var endpoint, out _);
            // The raw and client baselines are taken before any worker exists; they give the idle
            // cost that the figures under load are compared with.
            var ping = Program.RawPing(redis.Ports[0], 20_000);
            var (clientPing, bare) = Program.ClientFloor(endpoint!, 3_000);
            var r = InWorkers(redis.Url, rooms, seconds, storm, connections, processes);
            Console.WriteLine(
                $"| {(redis.IsCluster ? "cluster, 3 masters" : "one node")} | {load} | {Ms(ping, 0.5)} / {Ms(ping, 0.99)} | {Ms(clientPing, 0.5)} / {Ms(clientPing, 0.99)} · {Ms(r.PingUnderLoad, 0.5)} / {Ms(r.PingUnderLoad, 0.99)} " +
                $"| {Ms(bare, 0.5)} / {Ms(bare, 0.99)} | {Ms(r.Heard, 0.5)} / {Ms(r.Heard, 0.99)} / {Ms(r.Heard, 1)} | {r.Heard.Length:N0} | {r.WritesPerSecond:N0} " +
                $"| {r.Joins.Length:N0} in {r.StormSeconds:0.0} s: {Ms(r.Joins, 0.5)} / {Ms(r.Joins, 0.99)}, {r.JoinTries:N0} tries, {r.Refused} refused " +
                $"| {r.Lost} heard, {r.StoredLost} stored (gaps {r.Gaps}, failed {r.Failed}, guard mismatches {r.Mismatches}, rooms not of four {r.BadRooms}) |");
        }
        Console.WriteLine();
        Console.WriteLine("Times in ms. \"load before\" is the machine's 1-minute load average as the topology started.");
        return 0;
    }

    /// <summary>
    /// Figures of one topology merged over its workers. The eight counters from JoinTries to
    /// BadRooms, leaving out StormSeconds, follow the order of the numbers that open a worker's
    /// file.
    /// </summary>
    private sealed record Result(
        double[] Heard, double[] Joins, double StormSeconds, long JoinTries, long Refused, long Lost, long StoredLost,
        long Gaps, long Failed, long Mismatches, long BadRooms, double WritesPerSecond, double[] PingUnderLoad);

    private static Result InWorkers(string url, int rooms, int seconds, int storm, int connections, int processes)
    {
        // Worker w owns the rooms from w * share on: with 2,500 rooms and 4 processes, worker 2
        // gets 1,250 to 1,874. The ranges do not overlap, so neither room paths nor player ids
        // collide between processes.
        var share = rooms / processes;
        var workers = new List<(Process Process, string File)>();
        for (var w = 0; w < processes; w++)
        {
            // The process id and worker number in the name keep two runs, and the workers of one
            // run, from writing to the same file.
            var file = Path.Combine(Path.GetTempPath(), $"tumbrel-protocol-{Environment.ProcessId}-{w}.txt");
            workers.Add((Program.StartDevice(processes, "--protocol", "--protocol-worker", "--url", url, "--rooms", share.ToString(CultureInfo.InvariantCulture),
                "--first-room", (w * share).ToString(CultureInfo.InvariantCulture), "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
                "--storm", storm.ToString(CultureInfo.InvariantCulture), "--connections", connections.ToString(CultureInfo.InvariantCulture), "--out", file), file));
        }
        Program.StartTogether(workers.Select(w => w.Process));
        // Starts sampling once the workers have been released and ends by itself when the last one
        // has exited, so its result is collected only after the loop below.
        var underLoad = PingWhileLoaded(url, workers.Select(w => w.Process).ToList());
        var heard = new List<double>();
        var joins = new List<double>();
        var totals = new long[8];
        double stormSeconds = 0, perSecond = 0;
        foreach (var (p, file) in workers)
        {
            // A worker writes its file as its last step, so the file is complete only once the
            // process has ended.
            p.WaitForExit();
            var lines = File.ReadAllLines(file);
            File.Delete(file);
            var head = lines[0].Split(' ');
            for (var i = 0; i < totals.Length; i++)
            {
                totals[i] += long.Parse(head[i], CultureInfo.InvariantCulture);
            }
            // The storms run side by side, so the slowest worker's time stands for the whole,
            // while the write rates add up.
            stormSeconds = Math.Max(stormSeconds, double.Parse(head[8], CultureInfo.InvariantCulture));
            perSecond += double.Parse(head[9], CultureInfo.InvariantCulture);
            // The collection report travels as a single word with underscores for spaces, because
            // the head line is split at spaces; here it is turned back into text.
            Console.Error.WriteLine("  device process: " + head[10].Replace('_', ' '));
            foreach (var l in lines.Skip(1))
            {
                (l[0] == 'j' ? joins : heard).Add(double.Parse(l.AsSpan(2), CultureInfo.InvariantCulture));
            }
        }
        return new Result(heard.ToArray(), joins.ToArray(), stormSeconds, totals[0], totals[1], totals[2], totals[3], totals[4], totals[5], totals[6], totals[7], perSecond, underLoad.Result);
    }

    /// <summary>The client library's PING every 10 ms on a connection of its own, for as long as the devices run.</summary>
    private static Task<double[]> PingWhileLoaded(string url, List<Process> workers) => Task.Run(() =>
    {
        RedisEndpoint.TryParse(url, out var endpoint, out _);
        using var mux = ConnectionMultiplexer.Connect(endpoint!.ToOptions());
        var db = mux.GetDatabase();
        var samples = new List<double>();
        // Samples also cover the workers' join storm, warm-up and closing checks, not just the
        // measured seconds.
        while (!workers.All(w => w.HasExited))
        {
            var t = Stopwatch.GetTimestamp();
            db.Ping();
            samples.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            Thread.Sleep(10);
        }
        return samples.ToArray();
    });

    /// <summary>One member: its client, its room, its place there once joined, and what it heard of the others.</summary>
    private sealed class Member(int index, IRealtimeDatabase client, string room, MulityPlayerData record)
    {
        public readonly int Index = index;
        public readonly IRealtimeDatabase Client = client;
        public readonly string Room = room;
        public readonly MulityPlayerData Record = record;
        /// <summary>
        /// Zero-based place in the room's stored player list, or -1 while unknown. The clock
        /// threads skip a member with -1, since its place is part of the path it would write to.
        /// </summary>
        public int Position = -1;
        /// <summary>
        /// The last score issued. Scores count 1, 2, 3 and so on, which lets a listener tell from
        /// the number alone which write it sees and how many it missed. Only the member's own clock
        /// thread raises it, so it needs no lock.
        /// </summary>
        public long Sequence;
        /// <summary>
        /// Highest score the server has confirmed; the loss check at the end counts only up to
        /// here, so a write that failed is not taken for a lost one.
        /// </summary>
        public long LastAcked;
        /// <summary>
        /// Send times of the last 64 scores, indexed by score % 64: score 65 takes over the slot of
        /// score 1. At one score a second, a change heard more than about a minute late would find
        /// a newer time in its slot.
        /// </summary>
        public readonly long[] SentAt = new long[64];
        /// <summary>
        /// Highest score heard from each member of the room, indexed by index % Members and not by
        /// Position, because joiners may be stored in another order than they are numbered.
        /// </summary>
        public readonly long[] Seen = new long[Members];
        public IDisposable? Watch;
    }

    private static int Worker(string[] args, int rooms, int seconds, int storm, int connections)
    {
        var url = args.SkipWhile(a => a != "--url").Skip(1).First();
        var file = args.SkipWhile(a => a != "--out").Skip(1).First();
        var firstRoom = Program.Option(args, "--first-room", 0);
        RedisEndpoint.TryParse(url, out var endpoint, out _);
        // Holds back blocking full collections where possible, so that pauses of the measuring
        // process distort the latencies less. The pause total taken next is the baseline for the
        // report at the end.
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        var pausedBefore = GC.GetTotalPauseDuration();

        var muxes = Enumerable.Range(0, connections).Select(_ => ConnectionMultiplexer.Connect(endpoint!.ToOptions())).ToArray();
        // Seeded from the first room, so a worker repeats its schedule from run to run while
        // different workers get different ones.
        var random = new Random(11 + firstRoom);
        var members = new Member[rooms * Members];
        var byId = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var m = 0; m < members.Length; m++)
        {
            // With first room 625, m = 6 gives room 626 and place 2, so the id is "r00626m2xyz"
            // and the room path ends in 100626.
            var id = $"r{firstRoom + m / Members:D5}m{m % Members}xyz";
            var record = new MulityPlayerData { PlayerID = id, PlayerName = "Tester " + m % 100, PlayerIcon = 1 + m % 25 };
            record.Reset();
            // Members share the connections in turn. With 8 connections, the four members of a
            // room sit on four different ones, so a change is heard over another connection than
            // the one that wrote it.
            members[m] = new Member(m, RedisRealtimeDatabase.OnConnection(muxes[m % connections], Program.Inline.Instance), $"Tumbrel/Rooms/{100000 + firstRoom + m / Members}", record);
            byId[id] = m;
        }
        // Each room's creator comes within the first 80 % of the storm, its three joiners within the rest after it.
        var due = new long[members.Length];
        // Times are in milliseconds from the start of the storm. For 10 s a creator falls in 0 to
        // 7,999 and its joiners up to 1,999 later, so the last possible moment is 9,998.
        for (var r = 0; r < rooms; r++)
        {
            var created = random.Next(storm * 800);
            due[r * Members] = created;
            for (var k = 1; k < Members; k++)
            {
                due[r * Members + k] = created + random.Next(storm * 200);
            }
        }
        // Room for each member hearing three others once a second, with five seconds to spare. It
        // is allocated up front so that recording a sample neither allocates nor locks.
        var heard = new double[members.Length * (Members - 1) * (seconds + 5)];
        long heardCount = 0, gaps = 0, failed = 0, mismatches = 0, writes = 0, joinTries = 0, refused = 0;
        var joinLatencies = new double[members.Length];
        var roomMade = new ManualResetEventSlim[rooms];
        for (var r = 0; r < rooms; r++)
        {
            roomMade[r] = new ManualResetEventSlim();
        }
        var joined = new CountdownEvent(members.Length);
        var listening = new CountdownEvent(members.Length);
        // Until the real bounds are set, no send time reaches measureFrom, so nothing is recorded
        // during the storm and warm-up.
        long measureFrom = long.MaxValue, measureTo = long.MaxValue;

        // Runs for each change a member is told of: reads the whole room and compares the other
        // players' scores with what this member last saw. The arrival time is taken first, before
        // the parsing, so the parsing does not count towards this sample.
        void OnRoom(Member me, DatabaseRead read)
        {
            var now = Stopwatch.GetTimestamp();
            if (read.Snapshot?.Json is not { } json || RoomJson.Read(me.Room.Split('/')[2], json, out _, out _) is not { } room)
            {
                return;
            }
            // Ignores reads that arrive before Listen has handed back its subscription, and rooms
            // that are still filling up.
            if (me.Watch is null || room.ListPlayer.Count < Members)
            {
                return;
            }
            foreach (var p in room.ListPlayer)
            {
                if (!byId.TryGetValue(p.PlayerID, out var other) || other == me.Index)
                {
                    continue;
                }
                var slot = other % Members;
                var s = (long)p.Score;
                var before = me.Seen[slot];
                // A room change carries all four scores, most often with just one of them new.
                // Unchanged or older values are dropped here, so a score is measured at most once
                // per listener.
                if (s <= before)
                {
                    continue;
                }
                me.Seen[slot] = s;
                // Seeing 6 after 3 means that 4 and 5 were skipped, a gap of 2. A gap is not a
                // loss, because the newer score replaces the older ones.
                if (s > before + 1)
                {
                    Interlocked.Add(ref gaps, s - before - 1);
                }
                // The window is judged by when the score was sent, so a score sent just before the
                // end still counts when it is heard after it.
                var at = Volatile.Read(ref members[other].SentAt[s % 64]);
                if (at >= Volatile.Read(ref measureFrom) && at < Volatile.Read(ref measureTo))
                {
                    // The increment reserves a slot of its own for this callback. Once the array
                    // is full the count goes on rising, so it has to be capped before it is used
                    // as a length.
                    var i = Interlocked.Increment(ref heardCount) - 1;
                    if (i < heard.Length)
                    {
                        heard[i] = Stopwatch.GetElapsedTime(at, now).TotalMilliseconds;
                    }
                }
            }
        }

        void Listen(Member me)
        {
            var first = 0;
            me.Watch = me.Client.Listen(me.Room, read =>
            {
                // Only the first read counts for the latch; signalling a CountdownEvent that has
                // already reached zero would throw.
                if (Interlocked.Exchange(ref first, 1) == 0)
                {
                    listening.Signal();
                }
                OnRoom(me, read);
            });
        }

        // The game's create: write the room with its creator only where no room is; the game's join: add this
        // member on the server's copy when it admits one more, decided by the game's own reader.
        void Join(Member me)
        {
            var started = Stopwatch.GetTimestamp();
            var roomId = me.Room.Split('/')[2];
            var creator = me.Index % Members == 0;
            me.Client.Update(me.Room, current =>
            {
                // Counted inside the decision, so a decision that is run again for the same member
                // adds another try.
                Interlocked.Increment(ref joinTries);
                if (creator)
                {
                    if (current.Exists)
                    {
                        return UpdateDecision.Abort;
                    }
                    var made = new RoomData { RoomID = roomId, CreateTime = DateTimeOffset.UtcNow.ToUnixTimeSeconds(), ListDifficult = [3, 1, 4, 1] };
                    made.AddMulityPlayerData(me.Record);
                    return UpdateDecision.Write(made.ToJson());
                }
                var server = current.Json is null ? null : RoomJson.Read(roomId, current.Json, out _, out _);
                // Gives up when there is no readable room, when the player is already in it, or
                // when it admits no one else.
                if (server is null || server.Find(me.Record.PlayerID) is not null || !server.CanEnter())
                {
                    return UpdateDecision.Abort;
                }
                server.AddMulityPlayerData(me.Record);
                return UpdateDecision.Write(server.ToJson());
            }, done =>
            {
                var room = done.Snapshot?.Json is { } j ? RoomJson.Read(roomId, j, out _, out _) : null;
                // The place is taken from the room as the update left it, since the order in which
                // joiners got in decides it.
                me.Position = room?.PositionOf(me.Record.PlayerID) ?? -1;
                if (!done.Committed || me.Position < 0)
                {
                    Interlocked.Increment(ref refused);
                }
                // Timed from the call of Join, so a joiner's wait for its room to be created is
                // not included. Each member has its own slot, so no lock is needed.
                joinLatencies[me.Index] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                if (creator)
                {
                    // Set even when the creation was refused; otherwise the joiners of that room
                    // would never run and the storm would never end.
                    roomMade[me.Index / Members].Set();
                }
                // A refused member listens too, because the latches expect a signal from every
                // member. Listening comes before the joined signal, so the subscription has been
                // requested by the time the storm counts as over.
                Listen(me);
                joined.Signal();
            });
        }

        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        // Connections and tables are ready by now. Waiting for a line on standard input keeps the
        // set-up out of the storm and lets the parent release the workers together.
        Console.In.ReadLine();

        var stormStart = Stopwatch.GetTimestamp();
        // One loop can serve the schedule only if it is sorted. The sort is stable, so a creator
        // still comes before a joiner due in the same millisecond.
        var order = Enumerable.Range(0, members.Length).OrderBy(m => due[m]).ToArray();
        foreach (var m in order)
        {
            while (Stopwatch.GetElapsedTime(stormStart).TotalMilliseconds < due[m])
            {
                Thread.Sleep(1);
            }
            if (m % Members == 0)
            {
                Join(members[m]);
            }
            else
            {
                // A joiner types the id only once the creator has it to show.
                var me = members[m];
                var made = roomMade[m / Members];
                if (made.IsSet)
                {
                    Join(me);
                }
                else
                {
                    // Waits without blocking this loop or a pool thread per joiner. The event
                    // stays set, so a creation that finishes between the check and this call still
                    // triggers the join, and it does so once.
                    ThreadPool.RegisterWaitForSingleObject(made.WaitHandle, (_, _) => Join(me), null, Timeout.Infinite, true);
                }
            }
        }
        joined.Wait();
        // Taken before waiting for the first reads, so the storm time covers the joins alone.
        var stormSeconds = Stopwatch.GetElapsedTime(stormStart).TotalSeconds;
        listening.Wait();

        // Writes one field at the member's place, provided that place still holds its id. At place
        // 2 the target ends in ListPlayer/2/Score and the guard in ListPlayer/2/PlayerID; the
        // expected id is JSON text, quotes included. The caller must have checked that Position is
        // not negative.
        void Write(Member me, string field, long value)
        {
            var room = me.Room;
            var at = me.Position.ToString(CultureInfo.InvariantCulture);
            var guard = JsonValue.Create(me.Record.PlayerID).ToJsonString();
            var isScore = field == "Score";
            me.Client.SetIf($"{room}/ListPlayer/{at}/{field}", value.ToString(CultureInfo.InvariantCulture), $"{room}/ListPlayer/{at}/PlayerID", guard, w =>
            {
                if (w.Ok)
                {
                    if (isScore)
                    {
                        // Replies may be handled out of order, so a late reply for 5 must not pull
                        // the mark back from 6.
                        InterlockedMax(ref me.LastAcked, value);
                    }
                }
                else if (w.Outcome == WriteOutcome.GuardMismatch)
                {
                    Interlocked.Increment(ref mismatches);
                }
                else
                {
                    Interlocked.Increment(ref failed);
                }
            });
            // Counts writes as they are issued, whatever their outcome, so the rate is the load
            // offered.
            Interlocked.Increment(ref writes);
        }

        // Each member has its own offset within the second for its score and within 4 s for its heartbeat.
        var scoreAt = members.Select(_ => random.Next(1000)).ToArray();
        var beatAt = members.Select(_ => random.Next(4000)).ToArray();
        var stop = false;
        var start = Stopwatch.GetTimestamp();
        var clocks = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            // Each thread takes one member per room, and a member belongs to just one thread,
            // which is what lets Sequence go up without a lock.
            var mine = members.Where(m => m.Index % 4 == t).ToArray();
            var scores = mine.GroupBy(m => scoreAt[m.Index]).ToDictionary(g => g.Key, g => g.ToArray());
            var beats = mine.GroupBy(m => beatAt[m.Index]).ToDictionary(g => g.Key, g => g.ToArray());
            // A tick is one millisecond. After a stall the loop runs through the missed ticks
            // without sleeping, so writes come late but are not skipped. Tick 2,345 serves the
            // scores at offset 345 and the heartbeats at offset 2,345.
            for (var tick = 0L; !Volatile.Read(ref stop); tick++)
            {
                while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < tick)
                {
                    Thread.Sleep(1);
                }
                if (scores.TryGetValue((int)(tick % 1000), out var s))
                {
                    foreach (var m in s)
                    {
                        if (m.Position < 0)
                        {
                            continue;
                        }
                        var n = ++m.Sequence;
                        // Stored before the write goes out, because another member may hear the
                        // score before this thread continues.
                        Volatile.Write(ref m.SentAt[n % 64], Stopwatch.GetTimestamp());
                        Write(m, "Score", n);
                    }
                }
                if (beats.TryGetValue((int)(tick % 4000), out var b))
                {
                    foreach (var m in b.Where(m => m.Position >= 0))
                    {
                        Write(m, "trap_LastConnect", DateTimeOffset.UtcNow.ToUnixTimeSeconds());
                    }
                }
            }
        }) { IsBackground = true, Name = "device clock " + t }).ToArray();
        foreach (var c in clocks)
        {
            c.Start();
        }
        // Writing is already under way; these seconds let it settle before the bounds and the
        // write count are taken.
        Thread.Sleep(TimeSpan.FromSeconds(WarmupSeconds));
        var writesBefore = Interlocked.Read(ref writes);
        Volatile.Write(ref measureFrom, Stopwatch.GetTimestamp());
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        Volatile.Write(ref measureTo, Stopwatch.GetTimestamp());
        var perSecond = (Interlocked.Read(ref writes) - writesBefore) / (double)seconds;
        Volatile.Write(ref stop, true);
        foreach (var c in clocks)
        {
            c.Join();
        }
        // Gives outstanding replies and notifications time to arrive; what is still missing after
        // this counts as lost.
        Thread.Sleep(3000);

        // Lost: a score the writer had acknowledged that a member of its room never heard, or that the room does not hold.
        long lost = 0, storedLost = 0, badRooms = 0;
        foreach (var me in members)
        {
            foreach (var other in members.Skip(me.Index / Members * Members).Take(Members))
            {
                // Counted per listener: a last score of 60 heard only up to 58 adds 2 for each
                // member that missed it.
                if (other != me && me.Seen[other.Index % Members] < other.LastAcked)
                {
                    lost += other.LastAcked - me.Seen[other.Index % Members];
                }
            }
        }
        for (var r = 0; r < rooms; r++)
        {
            var creator = members[r * Members];
            var read = new TaskCompletionSource<DatabaseRead>();
            creator.Client.ReadOnce(creator.Room, read.SetResult);
            var json = read.Task.Result.Snapshot?.Json;
            var room = json is null ? null : RoomJson.Read(creator.Room.Split('/')[2], json, out _, out _);
            // A room that is unreadable or not full is counted here and left out of the stored
            // comparison.
            if (room is null || room.ListPlayer.Count != Members)
            {
                badRooms++;
                continue;
            }
            foreach (var p in room.ListPlayer)
            {
                var m = members[byId[p.PlayerID]];
                // The room may hold a newer score than the last confirmed one, which is no loss,
                // hence the floor of zero.
                storedLost += Math.Max(0, m.LastAcked - p.Score);
            }
        }
        // Subscriptions and clients go first, because they work on the shared connections closed
        // after them.
        foreach (var m in members)
        {
            m.Watch?.Dispose();
            m.Client.Dispose();
        }
        foreach (var mux in muxes)
        {
            mux.Dispose();
        }
        var info = GC.GetGCMemoryInfo();
        var gc = $"garbage_collection_paused_it_{(GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds:0}_ms,_{GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}_collections_of_generation_0/1/2,_heap_{info.HeapSizeBytes / 1048576}_MB";
        var n = (int)Math.Min(Interlocked.Read(ref heardCount), heard.Length);
        // The first line holds eight counters, the storm time, the write rate and the collection
        // report; then follow "h" lines for heard latencies and "j" lines for joins. InWorkers
        // reads them by position and first letter. The invariant culture keeps the decimal point
        // the same on both sides.
        File.WriteAllLines(file, [
            string.Join(' ', new[] { joinTries, refused, lost, storedLost, gaps, failed, mismatches, badRooms }.Select(v => v.ToString(CultureInfo.InvariantCulture)))
                + $" {stormSeconds.ToString("R", CultureInfo.InvariantCulture)} {perSecond.ToString("R", CultureInfo.InvariantCulture)} {gc}",
            .. heard[..n].Select(l => "h " + l.ToString("R", CultureInfo.InvariantCulture)),
            .. joinLatencies.Select(l => "j " + l.ToString("R", CultureInfo.InvariantCulture)),
        ]);
        return 0;
    }

    /// <summary>
    /// Raises target to value without a lock. When another thread changes it in between, the
    /// exchange fails and returns the newer number, and the loop tries again only if value is still
    /// larger: with 6 and 7 racing from 5, the result is 7 in either order.
    /// </summary>
    private static void InterlockedMax(ref long target, long value)
    {
        var current = Volatile.Read(ref target);
        while (value > current)
        {
            var seen = Interlocked.CompareExchange(ref target, value, current);
            if (seen == current)
            {
                return;
            }
            current = seen;
        }
    }

    private static string Ms(double[] samples, double quantile) => Program.Ms(samples, quantile);
}
