using System.IO.Compression;
using System.Numerics;
using Tumbrel.Engine;
using Tumbrel.Rooms;

namespace Tumbrel.Testing;

/// <summary>How a headless game starts.</summary>
public sealed class HeadlessOptions
{
    /// <summary>Seed of every random draw of the run.</summary>
    public int Seed { get; init; }

    /// <summary>The player's data folder; null gives a fresh temporary folder, deleted on dispose.</summary>
    public string? DataDir { get; init; }

    /// <summary>The device clock at boot; it then advances with <see cref="HeadlessGame.Step"/>.</summary>
    public DateTimeOffset? Now { get; init; }

    /// <summary>The device language, e.g. "zh-CN"; null gives "en".</summary>
    public string? Language { get; init; }

    /// <summary>Start a bare practice game on the field at boot, as the desktop's --practice does.</summary>
    public bool Practice { get; init; }

    /// <summary>Every line of the game's log, the detail lines too (as the desktop's --verbose); false keeps what a player's console shows.</summary>
    public bool Verbose { get; init; } = true;

    /// <summary>Start with every ad off, as the desktop's --no-ads does.</summary>
    public bool NoAds { get; init; }

    /// <summary>The ad SDK's application key, as the desktop's --ads-key gives it.</summary>
    public string AdsKey { get; init; } = "";

    /// <summary>Start with the sound off, as the desktop's --mute does.</summary>
    public bool Mute { get; init; }

    /// <summary>Switch every analytics client off, as the desktop's --no-analytics does; otherwise the
    /// outboxes are written under the data folder's "analytics".</summary>
    public bool NoAnalytics { get; init; }

    /// <summary>
    /// The rooms the game's room database holds; give several games the same store and they play in the same
    /// rooms, as devices on one server do. Null gives the game rooms of its own.
    /// </summary>
    public EmbeddedRoomStore? Rooms { get; init; }

    /// <summary>
    /// Opens the game's room database on its main thread instead of the embedded one (a Redis server's client,
    /// as the desktop's --online gives it); the game owns what it returns. <see cref="Rooms"/> is then unused.
    /// </summary>
    public Func<IMainThread, IRealtimeDatabase>? Database { get; init; }

    /// <summary>
    /// The days' boards the game's daily board holds; give several games the same store and they share one board.
    /// Null gives the game a board of its own.
    /// </summary>
    public EmbeddedDailyStore? DailyStore { get; init; }

    /// <summary>
    /// Opens the game's daily board instead of the embedded one, on the game's main thread and beside its room
    /// database (a Redis server's board on the rooms' connection, as the desktop's --online gives it).
    /// <see cref="DailyStore"/> is then unused.
    /// </summary>
    public Func<IMainThread, IRealtimeDatabase, IDailyBoard>? DailyBoard { get; init; }

    /// <summary>What checks the replays of the daily board's entries; null: the game's own, which plays each replay headless.</summary>
    public IDailyEntryCheck? DailyCheck { get; init; }

    /// <summary>Boot with no check of daily entries at all (so nothing can be verified), as a host without a replay player.</summary>
    public bool NoDailyCheck { get; init; }

    /// <summary>The folder with the content packages; null gives the repository's content (<see cref="HeadlessGame.ShippedContentFolder"/>).</summary>
    public string? ContentFolder { get; init; }
}

/// <summary>
/// The same main scene the desktop program builds, with no window: a null renderer, a recording sound
/// backend, a settings store in a data folder, the embedded room database and a fixed clock of 60 frames a
/// second that never waits. Every boot opens the content packages afresh, as the game does, but the pictures in
/// them are decoded once per test process (<see cref="ContentPackage.SharedPictures"/>): decoding was most of a boot.
/// <para>Each game has a <see cref="GameContext"/> of its own, made current by every call on it (and left current
/// afterwards), so the game's statics (<c>IGameManager.ShareInstance</c>, <c>DataManager</c>…) read this game after
/// any step of it. Several games live side by side in one process: step them in turn, and call
/// <see cref="MakeCurrent"/> before reading one's statics without stepping it.</para>
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>The folder under the data folder where the game writes its replays.</summary>
    public const string ReplaysFolderName = "replays";

    private static readonly Lazy<string> PackedContent = new(PackContent);
    private static readonly DecodedPictures Pictures = new();

    private readonly List<string> _log = new();
    private readonly IDisposable _logSubscription;
    private readonly string? _ownedDataDir;

    private HeadlessGame(HeadlessOptions options)
    {
        Context = new GameContext();
        Context.MakeCurrent();
        _logSubscription = Engine.Log.Listen(_log.Add);
        ContentPackage.SharedPictures = Pictures;
        var dataDir = options.DataDir;
        if (dataDir is null)
        {
            dataDir = ThrowAwayFolder();
            _ownedDataDir = dataDir;
        }
        Directory.CreateDirectory(dataDir);
        DataDir = dataDir;
        World = new World(options.Seed, options.Now ?? new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero), TimeZoneInfo.Utc);
        DeviceLanguage.Current = options.Language ?? "en";
        Audio = new RecordingAudioBackend();
        Prefs = SettingsStore.Open(Path.Combine(dataDir, "settings.json"));
        Database = options.Database?.Invoke(World.MainThread) ?? new EmbeddedDatabase(World.MainThread, options.Rooms);
        DailyBoard = options.DailyBoard?.Invoke(World.MainThread, Database)
            ?? new EmbeddedDailyBoard(World.MainThread, () => World.Clock.Now, options.DailyStore);
        try
        {
            GameBoot.Start(new GameServices
            {
                Prefs = Prefs, Audio = Audio, Database = Database, DailyBoard = DailyBoard, DailyCheck = DailyCheckOf(options), DataFolder = options.ContentFolder ?? PackedContent.Value, Practice = options.Practice, Mute = options.Mute, Verbose = options.Verbose,
                ReplayFolder = Path.Combine(dataDir, ReplaysFolderName),
                Analytics = options.NoAnalytics ? null : AnalyticsOutboxes.Open(Path.Combine(dataDir, "analytics")),
                Ads = new AdSettings { Key = options.AdsKey, Off = options.NoAds },
            });
        }
        catch
        {
            // A boot that cannot finish (damaged content) still lets go of what it took.
            Dispose();
            throw;
        }
    }

    /// <summary>The repository's content packed into packages, as the build packs it for the desktop (once per test process).</summary>
    public static string ShippedContentFolder => PackedContent.Value;

    /// <summary>This game's statics, engine and game: made current by every call on the game.</summary>
    public GameContext Context { get; }

    public World World { get; }
    public RecordingAudioBackend Audio { get; }
    public SettingsStore Prefs { get; }

    /// <summary>The room database the game plays on: the embedded one unless the options opened another.</summary>
    public IRealtimeDatabase Database { get; }

    /// <summary>The daily board the game submits to and reads: the embedded one unless the options opened another.</summary>
    public IDailyBoard DailyBoard { get; }
    public string DataDir { get; }

    /// <summary>Every debug log line of this game, in order.</summary>
    public IReadOnlyList<string> Log => _log;

    public static HeadlessGame Boot(HeadlessOptions? options = null) => new(options ?? new HeadlessOptions());

    /// <summary>Plays <paramref name="replay"/> in a game of its own beside this one, on the shipped content.</summary>
    private static IDailyEntryCheck? DailyCheckOf(HeadlessOptions options) =>
        options.NoDailyCheck ? null
        : options.DailyCheck ?? new ReplayDailyCheck(new ReplayVerifier(options.ContentFolder ?? PackedContent.Value, Pictures));

    public static ReplayRunner PlayBack(Replay replay) => ReplayRunner.Start(replay, ShippedContentFolder, Pictures);

    /// <summary>Makes this game the one the statics read, without a frame (another game was stepped since).</summary>
    public void MakeCurrent() => Context.MakeCurrent();

    /// <summary>Advances <paramref name="seconds"/> of real time in frames of 1/60 s (at least one frame).</summary>
    public void Step(double seconds)
    {
        Context.MakeCurrent();
        var frames = Math.Max(1, (int)Math.Round(seconds / FrameSeconds));
        for (var i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    /// <summary>Presses the pointer at a position in the field's space (the cells' parent); one frame runs.</summary>
    public void PointerDown(Vector3 fieldPos) => Pointer(fieldPos, World.Pointer.Press);

    public void PointerMove(Vector3 fieldPos) => Pointer(fieldPos, World.Pointer.Move);

    public void PointerUp(Vector3 fieldPos) => Pointer(fieldPos, World.Pointer.Release);

    /// <summary>Presses and releases the pointer on a canvas position in design units (750 × 1334, origin bottom left).</summary>
    public void Tap(Vector2 canvasPos)
    {
        Context.MakeCurrent();
        var screen = canvasPos * (World.Screen.Size / DesignCanvas.Size);
        World.Pointer.Press(screen);
        Frame();
        World.Pointer.Release(screen);
        Frame();
    }

    /// <summary>
    /// Clicks the button called <paramref name="name"/> the way a player does: a press and a release through the
    /// pointer at the centre of its rectangle, one frame each. Only a button the pointer reaches gets it; one that
    /// is hidden, not interactable (itself or under a canvas group), behind a modal panel or covered by another
    /// control throws, saying which.
    /// </summary>
    public void Click(string name)
    {
        Context.MakeCurrent();
        var buttons = World.FindAll<Button>().Where(b => b.Name == name).ToList();
        if (buttons.Count == 0)
        {
            throw new InvalidOperationException($"no button named '{name}'");
        }
        var button = buttons.FirstOrDefault(b => b.IsActiveAndEnabled)
            ?? throw new InvalidOperationException($"button '{name}' is hidden");
        if (!button.Interactable)
        {
            throw new InvalidOperationException($"button '{name}' is not interactable");
        }
        if (!CanvasGroup.AllowsInteraction(button.GameObject))
        {
            var group = button.GameObject.GetComponentInParent<CanvasGroup>()?.Name;
            throw new InvalidOperationException($"button '{name}' is under the non-interactable canvas group '{group}'");
        }
        var at = ScreenCentre(button);
        var hit = World.Pointer.RaycastUi(at);
        if (ClickHandlerOf(hit?.GameObject) != button)
        {
            if (World.Panels.Blocks(button.GameObject))
            {
                var top = World.Panels.Top?.Name;
                throw new InvalidOperationException(top is null
                    ? $"button '{name}' is in a panel that is closing"
                    : $"button '{name}' is behind the modal panel '{top}'");
            }
            throw new InvalidOperationException(hit is null
                ? $"button '{name}' cannot be reached: nothing is under its centre (off screen or shrunk to nothing)"
                : $"button '{name}' is covered by '{hit.Name}'");
        }
        var clicked = false;
        Action probe = () => clicked = true;
        button.OnClick.AddListener(probe);
        try
        {
            World.Pointer.Press(at);
            Frame();
            World.Pointer.Release(at);
            Frame();
        }
        finally
        {
            button.OnClick.RemoveListener(probe);
        }
        if (!clicked)
        {
            throw new InvalidOperationException($"button '{name}' got no click: it moved or changed during the press");
        }
    }

    /// <summary>
    /// Where a player clicks the shown button called <paramref name="name"/>: the centre of its rectangle on the
    /// screen (origin bottom left, <see cref="World"/>'s screen size), for driving a real window of the same shape.
    /// </summary>
    public Vector2 ScreenPositionOf(string name)
    {
        Context.MakeCurrent();
        var button = World.FindAll<Button>().FirstOrDefault(b => b.Name == name && b.IsActiveAndEnabled)
            ?? throw new InvalidOperationException($"no shown button named '{name}'");
        return ScreenCentre(button);
    }

    /// <summary>Presses a key through the world, as the window does; one frame runs.</summary>
    public void Key(Key key)
    {
        Context.MakeCurrent();
        World.Keys.Press(key);
        Frame();
    }

    /// <summary>
    /// Presses a gamepad button (<see cref="Engine.Key.PadA"/>…, the d-pad and the stick as <see cref="Engine.Key.PadUp"/>…)
    /// through the world, as the window does; one frame runs.
    /// </summary>
    public void Button(Key button)
    {
        if (!KeyBindings.IsPad(button))
        {
            throw new ArgumentException($"{button} is a keyboard key, not a gamepad button: use Key", nameof(button));
        }
        Key(button);
    }

    /// <summary>Types text through the world (it reaches the focused input field); one frame runs.</summary>
    public void Type(string text)
    {
        Context.MakeCurrent();
        World.Keys.Type(text);
        Frame();
    }

    public void Dispose()
    {
        Context.MakeCurrent();
        GameBoot.Quit();
        World.Dispose();
        Database.Dispose();
        _logSubscription.Dispose();
        if (_ownedDataDir is not null && Directory.Exists(_ownedDataDir))
        {
            Directory.Delete(_ownedDataDir, true);
        }
    }

    private void Frame()
    {
        World.Tick(FrameSeconds);
        Audio.Update((float)FrameSeconds);
    }

    private void Pointer(Vector3 fieldPos, Action<Vector2> send)
    {
        Context.MakeCurrent();
        var camera = Camera.Main ?? throw new InvalidOperationException("the scene has no main camera");
        var space = FieldSpace() ?? throw new InvalidOperationException("the scene has no field");
        send(camera.WorldToScreen(space.TransformPoint(fieldPos)));
        Frame();
    }

    private static Vector2 ScreenCentre(Button button)
    {
        var canvas = Canvas.RootOf(button.GameObject) ?? throw new InvalidOperationException($"button '{button.Name}' is not on a canvas");
        canvas.Layout();
        var rect = button.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"button '{button.Name}' has no rectangle");
        return Vector2.Transform(rect.Rect.Center, button.Transform.WorldMatrix * canvas.WorldToScreenMatrix);
    }

    private static IPointerClickHandler? ClickHandlerOf(GameObject? go)
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is IPointerClickHandler handler && c.IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }
        return null;
    }

    private static Transform? FieldSpace() => IGameManager.ShareInstance?.BoardParent;

    /// <summary>Packs the repository's content folders once per test process, as the build does for the desktop.</summary>
    private static string PackContent()
    {
        var content = FindContentFolder();
        var target = Path.Combine(Path.GetTempPath(), $"tumbrel-data-{Environment.ProcessId}");
        Directory.CreateDirectory(target);
        foreach (var name in new[] { "passet", "lan_cn", "pscene" })
        {
            var source = Path.Combine(content, name);
            var file = Path.Combine(target, name);
            File.Delete(file);
            if (Directory.Exists(source))
            {
                ZipFile.CreateFromDirectory(source, file, CompressionLevel.NoCompression, includeBaseDirectory: false);
            }
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(target, true);
            }
            catch (IOException)
            {
            }
        };
        return target;
    }

    // The game writes its settings with a flush to the disk (the rating count every ten seconds of play), which
    // on a disk-backed temporary folder costs more than the frames around it. A folder deleted on dispose needs
    // no disk: memory-backed when the system has such a folder.
    // A machine whose memory-backed folder cannot be written to (a read-only or full one in a container) keeps
    // the folder in its temporary folder.
    private static string ThrowAwayFolder()
    {
        var name = "tumbrel-test-" + Guid.NewGuid().ToString("N");
        if (OperatingSystem.IsLinux() && Directory.Exists("/dev/shm"))
        {
            var inMemory = Path.Combine("/dev/shm", name);
            try
            {
                Directory.CreateDirectory(inMemory);
                return inMemory;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Falls through to the temporary folder.
            }
        }
        return Path.Combine(Path.GetTempPath(), name);
    }

    internal static string FindContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Tumbrel.sln")) && Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("the repository's content folder was not found above " + AppContext.BaseDirectory);
    }
}
