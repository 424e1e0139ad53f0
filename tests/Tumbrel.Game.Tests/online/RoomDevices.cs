using Tumbrel.Engine;
using Tumbrel.Rooms;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Online;

/// <summary>Where the devices of a test keep their rooms: the embedded store or a server.</summary>
public interface IRoomBackend
{
    /// <summary>A client of the backend on a main thread.</summary>
    IRealtimeDatabase Open(IMainThread main);

    /// <summary>Answers take real time (a server): waiting steps the games and lets the clock of the machine run.</summary>
    bool TakesRealTime { get; }
}

/// <summary>One booted game playing online, and the answers its room operations called back.</summary>
public sealed class Device : IDisposable
{
    public Device(HeadlessGame game) => Game = game;

    public HeadlessGame Game { get; }

    /// <summary>Every (room id, error) the operations of this device called back with, in order.</summary>
    public List<(string RoomID, string Error)> Results { get; } = new();

    public EnterRoomResult Record => (id, error) => Results.Add((id, error));

    /// <summary>The device's connection component, its game made current.</summary>
    public MulityPlayerConnect Connect
    {
        get
        {
            Game.MakeCurrent();
            return MulityPlayerConnect.ShareInstance ?? throw new InvalidOperationException("the scene has no room connection");
        }
    }

    public RoomData? Room => Connect.roomData;

    public void Dispose() => Game.Dispose();
}

/// <summary>Several games on one backend, stepped in turn as the devices of one room would run side by side.</summary>
public sealed class RoomDevices : IDisposable
{
    private readonly IRoomBackend _backend;
    private readonly List<Device> _devices = new();
    private readonly List<string> _dataDirs = new();
    private readonly MainThreadQueue _direct = new();
    private IRealtimeDatabase? _directClient;

    public RoomDevices(IRoomBackend backend) => _backend = backend;

    public IReadOnlyList<Device> All => _devices;

    /// <summary>Boots a device and waits until it is connected to the room database.</summary>
    public Device Add(int seed, string? dataDir = null, DateTimeOffset? now = null, bool noAds = false)
    {
        var device = Boot(seed, dataDir, now, noAds);
        Until(() => device.Connect.flag_ConnectServer, "device " + seed + " connected", device);
        return device;
    }

    /// <summary>Boots a device without a frame: its room connection is not set up yet.</summary>
    public Device Boot(int seed, string? dataDir = null, DateTimeOffset? now = null, bool noAds = false)
    {
        var game = HeadlessGame.Boot(new HeadlessOptions { Seed = seed, DataDir = dataDir, Now = now, Database = _backend.Open, NoAds = noAds });
        var device = new Device(game);
        _devices.Add(device);
        return device;
    }

    /// <summary>A data folder whose settings hold <paramref name="profile"/> as the stored online profile.</summary>
    public string DataDirWithProfile(ConnectData profile)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tumbrel-online-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        _dataDirs.Add(dir);
        SettingsStore.Open(Path.Combine(dir, "settings.json")).SetString(ConnectUIHelper.StoreKey, PlainJson.ToJson(profile));
        return dir;
    }

    /// <summary>Steps every device (or those given) frame by frame for <paramref name="seconds"/> of their clocks.</summary>
    public void Step(double seconds, params Device[] only)
    {
        var frames = Math.Max(1, (int)Math.Round(seconds / HeadlessGame.FrameSeconds));
        for (var i = 0; i < frames; i++)
        {
            foreach (var d in Chosen(only))
            {
                d.Game.Step(HeadlessGame.FrameSeconds);
            }
            _direct.Drain();
        }
    }

    /// <summary>
    /// Steps the devices (all, or those given) until <paramref name="done"/> holds. In-process rooms answer within
    /// frames, so they are given two game minutes whatever the machine's load; a server is given 20 s of real time.
    /// </summary>
    public void Until(Func<bool> done, string what, params Device[] only)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        var frameBudget = (int)(120 / HeadlessGame.FrameSeconds);
        for (var frame = 0; !done(); frame++)
        {
            if (_backend.TakesRealTime ? DateTime.UtcNow > deadline : frame > frameBudget)
            {
                throw new TimeoutException((_backend.TakesRealTime ? "not within 20 s: " : "not within 120 game seconds: ") + what);
            }
            foreach (var d in Chosen(only))
            {
                d.Game.Step(HeadlessGame.FrameSeconds);
            }
            _direct.Drain();
            if (_backend.TakesRealTime)
            {
                Thread.Sleep(1);
            }
        }
    }

    /// <summary>Lets answers that are on their way arrive: a few frames, and on a server a little real time.</summary>
    public void Settle(params Device[] only)
    {
        var frames = _backend.TakesRealTime ? 60 : 10;
        for (var i = 0; i < frames; i++)
        {
            Step(HeadlessGame.FrameSeconds, only);
            if (_backend.TakesRealTime)
            {
                Thread.Sleep(5);
            }
        }
    }

    /// <summary>A client of the test's own, outside every game: what another program would see or write.</summary>
    public IRealtimeDatabase Direct => _directClient ??= _backend.Open(_direct);

    public string? Read(string path)
    {
        DatabaseRead? read = null;
        Direct.ReadOnce(path, r => read = r);
        PumpDirect(() => read is not null, "read of " + path);
        Assert.True(read!.Ok, read.Error);
        return read.Snapshot!.Json;
    }

    public DatabaseWrite Write(string path, string? json)
    {
        DatabaseWrite? written = null;
        Direct.Set(path, json, w => written = w);
        PumpDirect(() => written is not null, "write of " + path);
        return written!.Value;
    }

    public void Dispose()
    {
        foreach (var d in _devices)
        {
            d.Dispose();
        }
        _directClient?.Dispose();
        foreach (var dir in _dataDirs)
        {
            Directory.Delete(dir, true);
        }
    }

    private IEnumerable<Device> Chosen(Device[] only) => only.Length > 0 ? only : _devices;

    private void PumpDirect(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("not within 20 s: " + what);
            }
            if (_direct.Drain() == 0)
            {
                Thread.Sleep(1);
            }
        }
    }
}
