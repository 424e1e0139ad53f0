using System.Diagnostics;
using System.Globalization;
using StackExchange.Redis;
using Tumbrel.Rooms;

namespace Tumbrel.Online.Redis;

public sealed partial class RedisRealtimeDatabase
{
    private readonly object _orderGate = new();
    private Task _order = Task.CompletedTask;
    /// <summary>How often a client that reports its connection asks the server whether it is there.</summary>
    private const int HeartbeatMs = 1000;

    /// <summary>A server that has not answered for this long counts as gone, though the connection stands.</summary>
    private const int StallMs = 3000;

    private bool _connected;
    // Why the server turned this client away, while it does; what CheckDependencies reports.
    private string? _refusal;
    private bool _stalled;
    private bool _heartbeat;
    private long _serverTimeOffsetMs;

    /// <summary>The connection's state as last seen (what ".info/connected" reports).</summary>
    public bool IsConnected => Volatile.Read(ref _connected);

    /// <summary>
    /// Sends a command in the order of the calls. Once connected the client's own pipeline keeps that order;
    /// before, commands wait in a chain, so a read after a write still sees the write.
    /// </summary>
    private Task<T> Send<T>(Func<IDatabase, Task<T>> command)
    {
        lock (_orderGate)
        {
            if (_connection.IsCompletedSuccessfully && _order.IsCompleted)
            {
                return command(_connection.Result.GetDatabase());
            }
            var next = After(_order);
            _order = next;
            return next;
        }

        async Task<T> After(Task previous)
        {
            // The previous command's outcome is its own caller's business; this one only waits for its turn.
            await previous.ContinueWith(static _ => { }, TaskScheduler.Default).ConfigureAwait(false);
            var mux = await _connection.ConfigureAwait(false);
            return await command(mux.GetDatabase()).ConfigureAwait(false);
        }
    }

    private void Attach(IConnectionMultiplexer mux)
    {
        mux.ConnectionFailed += (_, e) =>
        {
            if (Explain(e.Exception) is { } why)
            {
                NoteRefusal(why);
            }
            else
            {
                WriteLog($"online database: connection lost ({e.FailureType})");
            }
            RefreshConnected(mux);
        };
        mux.ConnectionRestored += (_, _) =>
        {
            lock (_gate)
            {
                _refusal = null;
            }
            RefreshConnected(mux);
            _ = AfterReconnect();
        };
        RefreshConnected(mux);
        if (!mux.IsConnected)
        {
            // The first connect's own failure came before anyone listened: ask the server once more to learn why.
            _ = Probe(mux);
        }
        _ = MeasureServerTime(mux);
    }

    private async Task Probe(IConnectionMultiplexer mux)
    {
        while (!mux.IsConnected && !Volatile.Read(ref _disposed))
        {
            try
            {
                await mux.GetDatabase().PingAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException)
            {
                if (Explain(e) is { } why)
                {
                    NoteRefusal(why);
                    return;
                }
            }
            await Task.Delay(HeartbeatMs).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// What the player must mend when the server turned this client away: a password refused or missing, a
    /// certificate not trusted. Null for the troubles that pass by themselves (a server away, a stall).
    /// </summary>
    private string? Explain(Exception? e)
    {
        var text = "";
        for (var inner = e; inner is not null; inner = inner.InnerException)
        {
            text += inner.Message + "\n";
        }
        if (Volatile.Read(ref _certificateRefused.Value) is { } certificate)
        {
            return $"server certificate not trusted ({certificate})";
        }
        var refused = text.Contains("WRONGPASS", StringComparison.Ordinal);
        if (refused || text.Contains("NOAUTH", StringComparison.Ordinal) || text.Contains("AuthenticationFailure", StringComparison.Ordinal))
        {
            // A password that was refused can come back as "not authenticated" on the commands after it.
            return refused || _secret is not null ? "password refused" : "password required";
        }
        return null;
    }

    /// <summary>Logs a refusal once, however often the client tries again, until it is connected.</summary>
    private void NoteRefusal(string why)
    {
        lock (_gate)
        {
            if (_refusal == why)
            {
                return;
            }
            _refusal = why;
        }
        WriteLog("online database: cannot connect: " + Scrub(why));
    }

    private async Task AfterReconnect()
    {
        if (_connection.IsCompletedSuccessfully)
        {
            await MeasureServerTime(_connection.Result).ConfigureAwait(false);
        }
        // Once now, and once more after the channels have surely been subscribed again.
        ReReadAll();
        await Task.Delay(1000).ConfigureAwait(false);
        ReReadAll();
    }

    private void ReReadAll()
    {
        RoomWatch[] watches;
        lock (_gate)
        {
            watches = _watches.Values.ToArray();
        }
        foreach (var w in watches)
        {
            _ = w.Refresh();
        }
    }

    /// <summary>
    /// Starts the heartbeat once someone asks about the connection: a stalled server (paused, swapping) keeps
    /// its sockets open, so only an unanswered question shows it.
    /// </summary>
    private void WatchConnection()
    {
        lock (_gate)
        {
            if (_heartbeat || _disposed)
            {
                return;
            }
            _heartbeat = true;
        }
        _ = Heartbeat();
    }

    private async Task Heartbeat()
    {
        IConnectionMultiplexer mux;
        try
        {
            mux = await _connection.ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException)
        {
            return;
        }
        while (!Volatile.Read(ref _disposed))
        {
            var ping = mux.GetDatabase().PingAsync();
            var answered = await Task.WhenAny(ping, Task.Delay(StallMs)).ConfigureAwait(false) == ping;
            if (!answered)
            {
                SetStalled(mux, true);
            }
            try
            {
                await ping.ConfigureAwait(false);
                SetStalled(mux, false);
            }
            catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException)
            {
                // Unanswered or refused: the next question decides again.
            }
            await Task.Delay(HeartbeatMs).ConfigureAwait(false);
        }
    }

    private void SetStalled(IConnectionMultiplexer mux, bool stalled)
    {
        lock (_gate)
        {
            if (_stalled == stalled)
            {
                return;
            }
            _stalled = stalled;
        }
        if (stalled)
        {
            WriteLog($"online database: the server has not answered for {StallMs / 1000} s");
        }
        RefreshConnected(mux);
    }

    private void RefreshConnected(IConnectionMultiplexer mux)
    {
        lock (_gate)
        {
            var connected = mux.IsConnected && !_stalled;
            if (connected == _connected)
            {
                return;
            }
            _connected = connected;
            OfferSpecial(DatabasePath.Connected);
        }
        WriteLog("online database: " + (IsConnected ? "connected" : "disconnected"));
    }

    /// <summary>Server clock minus device clock, from the server's TIME taken halfway through the round trip.</summary>
    private async Task MeasureServerTime(IConnectionMultiplexer mux)
    {
        try
        {
            var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            var clock = Stopwatch.StartNew();
            var time = (RedisResult[])(await mux.GetDatabase().ExecuteAsync("TIME").ConfigureAwait(false))!;
            var local = before + clock.ElapsedMilliseconds / 2;
            var server = (long)time[0] * 1000 + (long)time[1] / 1000;
            lock (_gate)
            {
                _serverTimeOffsetMs = server - local;
                OfferSpecial(DatabasePath.ServerTimeOffset);
            }
        }
        catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException)
        {
            WriteLog("online database: cannot read the server clock: " + Scrub(e.Message));
        }
    }

    private void OfferSpecial(string path)
    {
        foreach (var l in _specialListeners)
        {
            if (l.Path.Text == path)
            {
                l.OfferText(SpecialValue(l.Path));
            }
        }
    }

    private string SpecialValue(DatabasePath p) =>
        p.Text == DatabasePath.Connected
            ? (IsConnected ? "true" : "false")
            : Interlocked.Read(ref _serverTimeOffsetMs).ToString(CultureInfo.InvariantCulture);
}
