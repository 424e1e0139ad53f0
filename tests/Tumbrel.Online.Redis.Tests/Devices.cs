using Tumbrel.Engine;
using Tumbrel.Rooms;

namespace Tumbrel.Online.Redis.Tests;

/// <summary>
/// Clients of one backend on one main thread: the test's thread, which pumps the queue the way the game's
/// frames would, until what it waits for has happened. The clients log on that thread, so the log lines kept
/// are the ones written there: the tests running beside this one on other threads log lines of their own.
/// </summary>
public sealed class Devices : IDisposable
{
    private readonly List<IRealtimeDatabase> _clients = new();
    private readonly EmbeddedRoomStore _store = new();
    private readonly EmbeddedDailyStore _daily = new();
    private readonly RedisServer? _server;
    private readonly List<string> _log = new();
    private readonly IDisposable _logSubscription;
    private readonly int _thread = Environment.CurrentManagedThreadId;

    public Devices(string backend, RedisServer? server = null)
    {
        Backend = backend;
        _server = server;
        _logSubscription = Log.Listen(line =>
        {
            if (Environment.CurrentManagedThreadId != _thread)
            {
                return;
            }
            lock (_log)
            {
                _log.Add(line);
            }
        });
    }

    public string Backend { get; }

    public MainThreadQueue Main { get; } = new();

    public IReadOnlyList<string> LogLines
    {
        get
        {
            lock (_log)
            {
                return _log.ToArray();
            }
        }
    }

    public IRealtimeDatabase Connect()
    {
        IRealtimeDatabase db = Backend switch
        {
            "embedded" => new EmbeddedDatabase(Main, _store),
            "redis" => RedisRealtimeDatabase.Connect(Endpoint(), Main),
            _ => throw new ArgumentException(Backend),
        };
        _clients.Add(db);
        return db;
    }

    /// <summary>A daily board of a new client: on the server's connection, or on the embedded store every board of these devices shares.</summary>
    public IDailyBoard DailyBoard() => Backend == "embedded"
        ? new EmbeddedDailyBoard(Main, () => DateTimeOffset.UtcNow, _daily)
        : ((RedisRealtimeDatabase)Connect()).DailyBoard();

    public DailySubmitted Submit(IDailyBoard board, DateOnly day, DailyEntry entry)
    {
        DailySubmitted? result = null;
        board.Submit(day, entry, r => result = r);
        PumpUntil(() => result is not null, what: "the submission's answer");
        return result!;
    }

    public DailyTop Top(IDailyBoard board, DateOnly day, int count)
    {
        DailyTop? result = null;
        board.Top(day, count, r => result = r);
        PumpUntil(() => result is not null, what: "the top of the board");
        return result!;
    }

    public DailyPlace Place(IDailyBoard board, DateOnly day, string playerId)
    {
        DailyPlace? result = null;
        board.Place(day, playerId, r => result = r);
        PumpUntil(() => result is not null, what: "the place of " + playerId);
        return result!;
    }

    public RedisEndpoint Endpoint()
    {
        var server = _server ?? throw new InvalidOperationException("no server");
        RedisEndpoint.TryParse(server.Url, out var endpoint, out _);
        return endpoint!;
    }

    /// <summary>Drains the main-thread queue until <paramref name="done"/> holds; fails after <paramref name="seconds"/>.</summary>
    public void PumpUntil(Func<bool> done, double seconds = 10, string? what = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
            {
                // The database's own lines (a reconnect, a stall, a room read afresh) say why it never came.
                var lines = LogLines.TakeLast(12).ToArray();
                throw new TimeoutException($"not within {seconds} s: {what ?? "the awaited event"}; the last log lines: "
                    + (lines.Length == 0 ? "none" : string.Join(" | ", lines)));
            }
            if (Main.Drain() == 0)
            {
                Thread.Sleep(0);
            }
        }
        Main.Drain();
    }

    /// <summary>Drains the queue for a while (for checks that something does not happen).</summary>
    public void PumpFor(double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (Main.Drain() == 0)
            {
                Thread.Sleep(1);
            }
        }
    }

    public DatabaseRead Read(IRealtimeDatabase db, string path)
    {
        DatabaseRead? result = null;
        db.ReadOnce(path, r => result = r);
        PumpUntil(() => result is not null, what: "read of " + path);
        return result!;
    }

    public DatabaseWrite Write(IRealtimeDatabase db, string path, string? json)
    {
        DatabaseWrite? result = null;
        db.Set(path, json, r => result = r);
        PumpUntil(() => result is not null, what: "write of " + path);
        return result!.Value;
    }

    public void Dispose()
    {
        foreach (var c in _clients)
        {
            c.Dispose();
        }
        _logSubscription.Dispose();
    }
}

/// <summary>Everything a listener heard, in order.</summary>
public sealed class Heard
{
    public List<string?> Values { get; } = new();
    public List<string> Errors { get; } = new();

    public void Add(DatabaseRead read)
    {
        if (read.Ok)
        {
            Values.Add(read.Snapshot!.Json);
        }
        else
        {
            Errors.Add(read.Error!);
        }
    }
}
