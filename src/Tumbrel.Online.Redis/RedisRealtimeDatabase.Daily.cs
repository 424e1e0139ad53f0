/*
 * Runs the daily board over the client's Redis connection: one request stores an entry, the others
 * read the leading places or one player's place. Each request checks or clamps its input, then
 * starts a local task that nobody awaits and that goes through the owner's Send, so board commands
 * queue in the same order as the client's other commands. What happens to an entry is decided by
 * the submit script, whose reply code is turned into an outcome here. Both reads share one method
 * that turns the read script's flat reply into rows. Results and caught failures reach the caller
 * through its callback, posted to _main.
 */
using System.Globalization;
using StackExchange.Redis;
using Tumbrel.Engine;
using Tumbrel.Rooms;

namespace Tumbrel.Online.Redis;

public sealed partial class RedisRealtimeDatabase
{
    private static readonly string DailySubmitScript = LoadScript("daily-submit.lua");
    private static readonly string DailyReadScript = LoadScript("daily-read.lua");

    /// <summary>
    /// The daily board on this client's connection, beside the rooms. A day's board is a sorted set
    /// ("Tumbrel:Daily:{2027-01-04}", score → player id) and a hash of the entries beside it
    /// ("Tumbrel:Daily:{2027-01-04}:entries", player id → entry), one hash tag, so one cluster slot. Keys are
    /// made of the day and checked player ids only; both keys expire when the day's board closes.
    /// </summary>
    public IDailyBoard DailyBoard() => new Daily(this);

    /// <summary>The day's ranking: "Tumbrel:Daily:{2027-01-04}".</summary>
    public static RedisKey DailyRanking(DateOnly day) => $"Tumbrel:Daily:{{{DailyRules.DayKey(day)}}}";

    /// <summary>The day's entries beside its ranking: "Tumbrel:Daily:{2027-01-04}:entries".</summary>
    public static RedisKey DailyEntries(DateOnly day) => $"Tumbrel:Daily:{{{DailyRules.DayKey(day)}}}:entries";

    private sealed class Daily(RedisRealtimeDatabase owner) : IDailyBoard
    {
        /// <summary>
        /// Belongs to this board object, so a second object from DailyBoard() starts with an empty
        /// record and can log the same row again.
        /// </summary>
        private readonly RefusalLog _refused = new();

        public void Submit(DateOnly day, DailyEntry entry, Action<DailySubmitted> done)
        {
            // An entry with a problem is answered without a round trip, through the same Post as a
            // server reply.
            if (DailyRules.Problem(entry) is { } problem)
            {
                owner._main.Post(() => done(new DailySubmitted(DailySubmitOutcome.Refused, null, problem)));
                return;
            }
            _ = Send();

            async Task Send()
            {
                DailySubmitted submitted;
                try
                {
                    RedisKey[] keys = [DailyRanking(day), DailyEntries(day)];
                    // The order is a contract with the submit script. The last two values bound
                    // the time the board takes entries, in Unix seconds, and the opening lies
                    // DailyRules.Early before the day's start.
                    RedisValue[] args =
                    [
                        entry.PlayerId, entry.Score, DailyRules.ToStored(entry),
                        (DailyRules.Start(day) - DailyRules.Early).ToUnixTimeSeconds(), DailyRules.Closes(day).ToUnixTimeSeconds(),
                    ];
                    var reply = (RedisResult[])(await owner.Send(db => db.ScriptEvaluateAsync(DailySubmitScript, keys, args)).ConfigureAwait(false))!;
                    // The first item is the script's verdict, and the second is read only for 0,
                    // where an earlier score stands. That score comes as text and is forced into
                    // int range: "1200" gives 1200, "-5" gives 0, and text that is no number gives
                    // null.
                    submitted = (long)reply[0] switch
                    {
                        1 => new DailySubmitted(DailySubmitOutcome.Best, entry.Score, null),
                        0 => new DailySubmitted(DailySubmitOutcome.Kept, Score((string?)reply[1]) is { } kept ? (int)Math.Clamp(kept, 0, int.MaxValue) : null, null),
                        2 => new DailySubmitted(DailySubmitOutcome.Refused, null, $"the board of {DailyRules.DayKey(day)} is closed"),
                        _ => new DailySubmitted(DailySubmitOutcome.Refused, null, $"the board of {DailyRules.DayKey(day)} has not opened yet"),
                    };
                }
                catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException)
                {
                    var why = owner.Scrub(e.Message);
                    // A command can fail after the script has run, with only the reply lost. Such
                    // an entry is reported as Unknown, so the caller does not take it for one that
                    // was never stored.
                    submitted = MayBeStored(e)
                        ? new DailySubmitted(DailySubmitOutcome.Unknown, null, $"daily entry for {DailyRules.DayKey(day)} of unknown outcome: {why}")
                        : new DailySubmitted(DailySubmitOutcome.Failed, null, $"daily entry for {DailyRules.DayKey(day)} failed: {why}");
                    owner.WriteLog(submitted.Error!);
                }
                owner._main.Post(() => done(submitted));
            }
        }

        public void Top(DateOnly day, int count, Action<DailyTop> done)
        {
            // A negative count becomes 0, and 0 is answered with an empty list without asking the
            // server.
            var n = Math.Clamp(count, 0, DailyRules.MaxRead);
            _ = Read();

            async Task Read()
            {
                var (rows, error) = n == 0 ? ([], null) : await Places(day, "top", n).ConfigureAwait(false);
                owner._main.Post(() => done(error is null ? new DailyTop(rows, null) : DailyTop.Failed(error)));
            }
        }

        public void Place(DateOnly day, string playerId, Action<DailyPlace> done)
        {
            if (!DailyRules.IsPlayerId(playerId))
            {
                owner._main.Post(() => done(DailyPlace.Failed(DailyRules.NotAPlayer(playerId))));
                return;
            }
            _ = Read();

            async Task Read()
            {
                var (rows, error) = await Places(day, "place", playerId).ConfigureAwait(false);
                // A reply without rows is no error: the place then carries the default row.
                owner._main.Post(() => done(error is null ? new DailyPlace(rows.FirstOrDefault(), null) : DailyPlace.Failed(error)));
            }
        }

        /// <summary>The places the read script hands back, each checked; or why the read failed.</summary>
        private async Task<(List<DailyRow> Rows, string? Error)> Places(DateOnly day, string what, RedisValue which)
        {
            List<DailyRow> rows = [];
            try
            {
                RedisKey[] keys = [DailyRanking(day), DailyEntries(day)];
                RedisValue[] args = [what, which, DailyRules.MaxStoredBytes, DailyRules.MaxPlayerId];
                var reply = (RedisResult[])(await owner.Send(db => db.ScriptEvaluateAsync(DailyReadScript, keys, args)).ConfigureAwait(false))!;
                // Each place takes five items: position, player id, score, kind and content. An
                // incomplete group at the end is ignored, so 12 items give two rows.
                for (var i = 0; i + 4 < reply.Length; i += 5)
                {
                    var position = (int)(long)reply[i];
                    var id = (string?)reply[i + 1] ?? "";
                    var score = Score((string?)reply[i + 2]) is { } s ? s : double.NaN;
                    // The kind decides what the fifth item is: for 2 a size in place of the entry,
                    // for 1 the entry's bytes. With any other kind it is not read, and the row is
                    // built as having no entry.
                    var row = (long)reply[i + 3] switch
                    {
                        2 => DailyRules.Oversized(position, id, score, (long)reply[i + 4]),
                        1 => DailyRules.ReadStored(position, id, score, ((byte[]?)reply[i + 4]) ?? [], true),
                        _ => DailyRules.ReadStored(position, id, score, [], false),
                    };
                    // A refused row is logged once per distinct line but still added, so the
                    // places around it stay complete.
                    if (row.Refused && _refused.FirstTime(DailyRules.RefusedLine(day, row)))
                    {
                        owner.WriteLog(DailyRules.RefusedLine(day, row));
                    }
                    rows.Add(row);
                }
                return (rows, null);
            }
            catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException or InvalidCastException)
            {
                // A reply of an unexpected shape also ends here, and rows already gathered are
                // dropped: a read gives the whole list or an error.
                var error = $"read of the daily board {DailyRules.DayKey(day)} failed: {owner.Scrub(e.Message)}";
                owner.WriteLog(error);
                return ([], error);
            }
        }

        private static double? Score(string? text) =>
            double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : null;
    }
}
