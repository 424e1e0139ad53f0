using System.Collections.Concurrent;
using Tumbrel.Engine;
using Tumbrel.Rooms;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Daily;

/// <summary>
/// A check that reads a stand-in replay ("replay of ID"): it reproduces the entry's score unless
/// <see cref="Makes"/> says otherwise (-1 throws); an id in <see cref="Held"/> waits until released.
/// </summary>
internal sealed class StandInCheck : IDailyEntryCheck
{
    private readonly ConcurrentDictionary<string, ManualResetEventSlim> _gates = new();

    public Dictionary<string, int> Makes { get; } = new();

    public HashSet<string> Held { get; } = new();

    public ConcurrentQueue<string> Done { get; } = new();

    public ConcurrentDictionary<string, int> Threads { get; } = new();

    public static byte[] Replay(string id) => System.Text.Encoding.ASCII.GetBytes("replay of " + id);

    public void Release(string id) => _gates.GetOrAdd(id, _ => new ManualResetEventSlim()).Set();

    public DailyCheck Check(DailyEntry entry, DateOnly day)
    {
        Threads[entry.PlayerId] = Environment.CurrentManagedThreadId;
        try
        {
            if (Held.Contains(entry.PlayerId))
            {
                _gates.GetOrAdd(entry.PlayerId, _ => new ManualResetEventSlim()).Wait(TimeSpan.FromSeconds(30));
            }
            var id = System.Text.Encoding.ASCII.GetString(entry.Replay).Replace("replay of ", "", StringComparison.Ordinal);
            return Makes.TryGetValue(id, out var makes)
                ? makes < 0 ? throw new InvalidDataException("the replay is cut short") : DailyCheck.Reproduces(makes)
                : DailyCheck.Reproduces(entry.Score);
        }
        finally
        {
            Done.Enqueue(entry.PlayerId);
        }
    }
}

/// <summary>A booted game on its start screen with a daily board of its own and a stand-in check (or the game's own).</summary>
internal sealed class DailyGame : IDisposable
{
    /// <param name="database">The room database, and <paramref name="board"/> the daily board beside it; the embedded ones by default.</param>
    /// <param name="noCheck">Boot with no replay check at all, as a game without a replay player.</param>
    /// <param name="now">The device clock at boot: a server's board takes only entries of days near its own clock.</param>
    /// <param name="replayCheck">Check entries as the game does, by playing their replays, instead of the stand-in check.</param>
    /// <param name="dataDir">The data folder, kept after the game (a folder of its own, gone with the game, by default).</param>
    public DailyGame(StandInCheck? check = null, string? language = null, Func<IMainThread, IRealtimeDatabase, IDailyBoard>? board = null,
        int seed = 3, Func<IMainThread, IRealtimeDatabase>? database = null, DateTimeOffset? now = null, bool noCheck = false, bool replayCheck = false, string? dataDir = null)
    {
        Game = HeadlessGame.Boot(new HeadlessOptions
        {
            Seed = seed, NoAds = true, Language = language, DailyCheck = replayCheck ? null : check ?? new StandInCheck(), NoDailyCheck = noCheck, DataDir = dataDir, DailyBoard = board, Database = database, Now = now,
        });
        Game.Step(0.3);
        MainThread = Environment.CurrentManagedThreadId;
    }

    public HeadlessGame Game { get; }

    public int MainThread { get; }

    /// <summary>This game's daily screen (the game is made current, as another game may have run since).</summary>
    public DailyPanel Panel
    {
        get
        {
            Game.MakeCurrent();
            return UIManager.ShareInstance!.UDailyPanel!;
        }
    }

    public string PlayerId
    {
        get
        {
            Game.MakeCurrent();
            return DailyPanel.PlayerId;
        }
    }

    public void Dispose() => Game.Dispose();

    /// <summary>Puts each game of today on the board as its device would, its replay a stand-in naming it.</summary>
    public void Put(params (string Id, string Name, int Head, int Score)[] games)
    {
        var answers = 0;
        foreach (var (id, name, head, score) in games)
        {
            Game.DailyBoard.Submit(Panel.Today, new DailyEntry(id, name, head, score, StandInCheck.Replay(id)), a =>
            {
                Assert.Equal(DailySubmitOutcome.Best, a.Outcome);
                answers++;
            });
        }
        WaitUntil(() => answers == games.Length);
    }

    public void Open()
    {
        Game.MakeCurrent();
        UIManager.ShareInstance!.ShowDailyPanel();
        Game.Step(0.3);
    }

    /// <summary>Steps the game until every shown entry has its verdict.</summary>
    public void WaitForVerdicts() =>
        WaitUntil(() => Panel.Standing is { } s && s.Lines.All(l => l.Verdict != DailyVerdictKind.Checking) && s.OwnVerdict != DailyVerdictKind.Checking);

    /// <summary>Steps the game a frame at a time, letting the checks' threads run, until <paramref name="done"/> holds (30 s of real time at most).</summary>
    public void WaitUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "still waiting; the last lines: " + string.Join(" | ", Game.Log.TakeLast(8)));
            Game.Step(HeadlessGame.FrameSeconds);
            Thread.Sleep(1);
        }
    }

    /// <summary>The shown lines: place, name, score.</summary>
    public List<(string, string, string)> Lines()
    {
        Game.MakeCurrent();
        return Enumerable.Range(0, Panel.ListRow.Count).Where(i => Panel.ListRow[i].ActiveInHierarchy)
            .Select(i => (Panel.ListPlace[i].Content, Panel.ListName[i].Content, Panel.ListScore[i].Content)).ToList();
    }

    public IEnumerable<bool> RowChildShown(string childName) =>
        Panel.ListRow.Select(r => r.Transform.Find(childName)?.GameObject.ActiveInHierarchy == true && r.ActiveInHierarchy);

    public bool Shown(string name) => Game.World.Find(name) is { ActiveInHierarchy: true };

    public string Text(string name) =>
        Game.World.FindAll<Text>().FirstOrDefault(t => t.Name == name && t.IsActiveAndEnabled)?.Content
        ?? throw new InvalidOperationException("no shown text " + name);
}
