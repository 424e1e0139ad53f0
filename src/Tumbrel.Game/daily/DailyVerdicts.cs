using System.Security.Cryptography;
using Tumbrel.Engine;
using Tumbrel.Rooms;

namespace Tumbrel;

/// <summary>Where the check of one daily entry stands.</summary>
public enum DailyVerdictKind
{
    Checking,
    Verified,
    Refused,
}

/// <summary>The check's verdict on one entry; <see cref="Reason"/> says why it was refused.</summary>
public readonly record struct DailyVerdict(DailyVerdictKind Kind, string? Reason)
{
    public static DailyVerdict Checking => new(DailyVerdictKind.Checking, null);
}

/// <summary>
/// Checks daily entries with an <see cref="IDailyEntryCheck"/> off the main thread, a few at a time, and keeps
/// each verdict for the rest of the run. A verdict belongs to the day, the player, the score and the replay's
/// bytes: an entry changed on the server under the same score is checked again. Verdicts arrive on the main
/// thread (<see cref="Changed"/>); a refused entry is logged once, with its reason.
/// </summary>
public sealed class DailyVerdicts
{
    /// <summary>Checks that may run at once: each plays a whole game.</summary>
    public const int Parallel = 2;

    private readonly IDailyEntryCheck _check;
    private readonly IMainThread _main;
    private readonly Dictionary<Key, DailyVerdict> _verdicts = new();
    // The screen asks for the same entries at every verdict; their digests are made once per entry read.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<DailyEntry, string> _digests = new();
    private readonly Queue<Action> _work = new();
    private int _workers;

    public DailyVerdicts(IDailyEntryCheck check, IMainThread main)
    {
        _check = check;
        _main = main;
    }

    /// <summary>Raised on the main thread whenever a check has come to its verdict.</summary>
    public event Action? Changed;

    /// <summary>The verdict on <paramref name="entry"/>; the first ask starts its check and answers "checking".</summary>
    public DailyVerdict Of(DateOnly day, DailyEntry entry)
    {
        var key = KeyOf(day, entry);
        if (_verdicts.TryGetValue(key, out var known))
        {
            return known;
        }
        _verdicts[key] = DailyVerdict.Checking;
        Start(day, entry, verdict =>
        {
            _verdicts[key] = verdict;
            if (verdict.Kind == DailyVerdictKind.Refused)
            {
                Log.Write($"daily entry {DailyRules.DayKey(day)} of \"{Log.Printable(entry.PlayerId, DailyRules.MaxPlayerId)}\" ({entry.Score}) refused: {verdict.Reason}");
            }
            Changed?.Invoke();
        });
        return DailyVerdict.Checking;
    }

    /// <summary>
    /// Puts the player's own entry on the board once its replay has been checked as every other device will
    /// check it: one that is not what it claims is refused before it is sent, with its reason.
    /// </summary>
    public void Submit(IDailyBoard board, DateOnly day, DailyEntry entry, Action<DailySubmitted> done)
    {
        if (DailyRules.Problem(entry) is { } problem)
        {
            _main.Post(() => done(new DailySubmitted(DailySubmitOutcome.Refused, null, problem)));
            return;
        }
        var verdict = Of(day, entry);
        if (verdict.Kind != DailyVerdictKind.Checking)
        {
            Send(verdict);
            return;
        }
        var key = KeyOf(day, entry);
        Changed += AfterCheck;

        void AfterCheck()
        {
            if (_verdicts[key] is { Kind: not DailyVerdictKind.Checking } decided)
            {
                Changed -= AfterCheck;
                Send(decided);
            }
        }

        void Send(DailyVerdict v)
        {
            if (v.Kind == DailyVerdictKind.Verified)
            {
                board.Submit(day, entry, done);
            }
            else
            {
                _main.Post(() => done(new DailySubmitted(DailySubmitOutcome.Refused, null, "its replay was refused: " + v.Reason)));
            }
        }
    }

    private void Start(DateOnly day, DailyEntry entry, Action<DailyVerdict> then)
    {
        lock (_work)
        {
            _work.Enqueue(() =>
            {
                DailyVerdict verdict;
                try
                {
                    verdict = Judge(_check.Check(entry, day), entry);
                }
                catch (Exception e)
                {
                    // A check that breaks on a hostile replay refuses it; the board goes on.
                    verdict = new DailyVerdict(DailyVerdictKind.Refused, "its check failed: " + Log.Printable(e.Message));
                }
                _main.Post(() => then(verdict));
            });
            if (_workers < Parallel)
            {
                _workers++;
                // Threads of their own: a check plays a whole game, too long for the shared pool. Started
                // without this game's context, since the check makes one of its own current.
                new Thread(Work) { IsBackground = true, Name = "daily entry check" }.UnsafeStart();
            }
        }
    }

    private void Work()
    {
        while (true)
        {
            Action job;
            lock (_work)
            {
                if (!_work.TryDequeue(out job!))
                {
                    _workers--;
                    return;
                }
            }
            job();
        }
    }

    private static DailyVerdict Judge(DailyCheck? check, DailyEntry entry) =>
        check is null ? new DailyVerdict(DailyVerdictKind.Refused, "its check gave no answer")
        : !check.Verified ? new DailyVerdict(DailyVerdictKind.Refused, check.Reason ?? "its replay was refused")
        : check.Score != entry.Score ? new DailyVerdict(DailyVerdictKind.Refused, $"its replay makes {check.Score}, not {entry.Score}")
        : new DailyVerdict(DailyVerdictKind.Verified, null);

    private Key KeyOf(DateOnly day, DailyEntry entry) =>
        new(day, entry.PlayerId, entry.Score, _digests.GetValue(entry, e => Convert.ToHexString(SHA256.HashData(e.Replay))));

    private readonly record struct Key(DateOnly Day, string PlayerId, int Score, string Replay);
}
