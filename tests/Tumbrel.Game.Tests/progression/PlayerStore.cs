using Tumbrel.Engine;
using Tumbrel.Rooms;
using Varrow;

namespace Tumbrel.Game.Tests.progression;

/// <summary>
/// The player record on its own: a world whose device clock the test moves, a settings store and no scene.
/// <see cref="Start"/> runs the record's start-up as the game's boot does; <see cref="Restart"/> is the next run.
/// </summary>
internal sealed class PlayerStore : IDisposable
{
    /// <summary>A device eight hours ahead of UTC, so local dates and UTC dates differ in the evening.</summary>
    public static readonly TimeZoneInfo Plus8 = TimeZoneInfo.CreateCustomTimeZone("plus8", TimeSpan.FromHours(8), "plus8", "plus8");

    private readonly List<string> _log = new();
    private readonly IDisposable _listen;
    private World _world;

    public PlayerStore(DateTime localStart, SettingsStore? prefs = null)
    {
        _listen = Engine.Log.Listen(_log.Add);
        Prefs = prefs ?? SettingsStore.InMemory();
        _world = NewWorld(new DateTimeOffset(localStart, Plus8.BaseUtcOffset));
    }

    public SettingsStore Prefs { get; }
    public World World => _world;
    public IReadOnlyList<string> Log => _log;

    /// <summary>The text stored under "s", null when nothing is stored.</summary>
    public string? Stored => Prefs.HasKey(DataManager.StoreKey) ? Prefs.GetString(DataManager.StoreKey) : null;

    public SaveData StoredRecord => PlainJson.FromJson<SaveData>(Stored ?? throw new InvalidOperationException("nothing stored"));

    public PlayerStore Start()
    {
        DataManager.Init();
        return this;
    }

    /// <summary>The device clock moves on by <paramref name="seconds"/> of real time.</summary>
    public void Wait(double seconds) => _world.Tick(seconds);

    /// <summary>Quits and starts again at the local time <paramref name="localStart"/>, with the same store.</summary>
    public void Restart(DateTime localStart)
    {
        _world.Dispose();
        _world = NewWorld(new DateTimeOffset(localStart, Plus8.BaseUtcOffset));
        Start();
    }

    public void Dispose()
    {
        _world.Dispose();
        _listen.Dispose();
        ResetStatics();
    }

    private World NewWorld(DateTimeOffset start)
    {
        ResetStatics();
        var world = new World(1, start, Plus8);
        GameServices.Install(new GameServices { Prefs = Prefs, Audio = new NullAudioBackend(), Database = new EmbeddedDatabase(world.MainThread), DataFolder = "", Verbose = true });
        return world;
    }

    private static void ResetStatics()
    {
        BootState.Begin();
    }
}
