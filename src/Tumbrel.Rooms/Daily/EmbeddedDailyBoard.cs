using Tumbrel.Engine;

namespace Tumbrel.Rooms;

/// <summary>
/// The days' boards of the in-process daily board, shared by every <see cref="EmbeddedDailyBoard"/> made on it
/// (several headless games on one store see one board, as devices on one server do). Entries are kept in
/// their stored form and read back through the same checks as a server's.
/// </summary>
public sealed class EmbeddedDailyStore
{
    private readonly object _gate = new();
    private readonly Dictionary<DateOnly, Dictionary<string, (int Score, byte[] Stored)>> _days = new();

    internal DailySubmitted Submit(DateOnly day, DailyEntry entry, DateTimeOffset now)
    {
        lock (_gate)
        {
            Forget(now);
            if (DailyRules.Closed(day, now) is { } closed)
            {
                return new DailySubmitted(DailySubmitOutcome.Refused, null, closed);
            }
            if (!_days.TryGetValue(day, out var board))
            {
                board = new Dictionary<string, (int, byte[])>(StringComparer.Ordinal);
                _days.Add(day, board);
            }
            if (board.TryGetValue(entry.PlayerId, out var old) && old.Score >= entry.Score)
            {
                return new DailySubmitted(DailySubmitOutcome.Kept, old.Score, null);
            }
            board[entry.PlayerId] = (entry.Score, DailyRules.ToStored(entry));
            return new DailySubmitted(DailySubmitOutcome.Best, entry.Score, null);
        }
    }

    internal List<DailyRow> Top(DateOnly day, int count, DateTimeOffset now)
    {
        lock (_gate)
        {
            Forget(now);
            return Ordered(day).Take(count).Select((p, i) => DailyRules.ReadStored(i + 1, p.Id, p.Score, p.Stored, true)).ToList();
        }
    }

    internal DailyRow? Place(DateOnly day, string playerId, DateTimeOffset now)
    {
        lock (_gate)
        {
            Forget(now);
            var at = Ordered(day).FindIndex(p => p.Id == playerId);
            if (at < 0)
            {
                return null;
            }
            var p = Ordered(day)[at];
            return DailyRules.ReadStored(at + 1, p.Id, p.Score, p.Stored, true);
        }
    }

    private List<(string Id, int Score, byte[] Stored)> Ordered(DateOnly day)
    {
        if (!_days.TryGetValue(day, out var board))
        {
            return [];
        }
        var places = board.Select(p => (p.Key, p.Value.Score, p.Value.Stored)).ToList();
        places.Sort((a, b) => DailyRules.Compare((a.Key, a.Score), (b.Key, b.Score)));
        return places;
    }

    // A day's board goes when it closes, as the server's keys expire.
    private void Forget(DateTimeOffset now)
    {
        foreach (var day in _days.Keys.Where(d => now >= DailyRules.Closes(d)).ToList())
        {
            _days.Remove(day);
        }
    }
}

/// <summary>
/// The daily board without a server, for games without <c>--online</c> and headless games: one client of an
/// <see cref="EmbeddedDailyStore"/>. It keeps the days by <paramref name="clock"/> (the game's device clock),
/// applies each call at once and answers on a later drain of the main thread's queue.
/// </summary>
public sealed class EmbeddedDailyBoard(IMainThread main, Func<DateTimeOffset> clock, EmbeddedDailyStore? store = null) : IDailyBoard
{
    private readonly EmbeddedDailyStore _store = store ?? new EmbeddedDailyStore();
    private readonly RefusalLog _refused = new();

    public void Submit(DateOnly day, DailyEntry entry, Action<DailySubmitted> done)
    {
        var submitted = DailyRules.Problem(entry) is { } problem
            ? new DailySubmitted(DailySubmitOutcome.Refused, null, problem)
            : _store.Submit(day, entry, clock());
        main.Post(() => done(submitted));
    }

    public void Top(DateOnly day, int count, Action<DailyTop> done)
    {
        var rows = _store.Top(day, Math.Clamp(count, 0, DailyRules.MaxRead), clock());
        main.Post(() =>
        {
            foreach (var refused in rows.Where(r => r.Refused))
            {
                LogRefused(day, refused);
            }
            done(new DailyTop(rows, null));
        });
    }

    public void Place(DateOnly day, string playerId, Action<DailyPlace> done)
    {
        if (!DailyRules.IsPlayerId(playerId))
        {
            main.Post(() => done(DailyPlace.Failed(DailyRules.NotAPlayer(playerId))));
            return;
        }
        var row = _store.Place(day, playerId, clock());
        main.Post(() =>
        {
            if (row is { Refused: true })
            {
                LogRefused(day, row);
            }
            done(new DailyPlace(row, null));
        });
    }

    private void LogRefused(DateOnly day, DailyRow row)
    {
        var line = DailyRules.RefusedLine(day, row);
        if (_refused.FirstTime(line))
        {
            Log.Write(line);
        }
    }
}
