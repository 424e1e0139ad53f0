using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;
using Tumbrel.Engine;
using Tumbrel.Online.Redis;
using Tumbrel.Online.Redis.Tests;
using Tumbrel.Rooms;
using Tumbrel.Testing;

namespace Tumbrel.Desktop.Tests;

/// <summary>
/// Two real game windows on one machine, on a redis-server of the test's own, meet in a room through their
/// buttons: one creates it, the other types its number. The pointer is pressed and released a moment apart, as
/// a hand does: the window reads the button's state once a frame, and a press and release within one frame
/// would never be seen as a press. The windows open on a virtual display of the test's own, where no window of
/// another test can lie over them and take the clicks.
/// </summary>
public sealed class TwoWindowsTests
{
    private const int Width = 375;
    private const int Height = 667;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [TwoWindowsFact]
    public void TwoWindowsOnOneRedisServerReachTheSameRoom()
    {
        using var screen = VirtualScreen.Start() ?? throw new InvalidOperationException("Xvfb did not start");
        using var redis = new RedisServer();
        var places = ButtonPlaces();
        using var folders = new Folders();
        var display = screen.Name;
        using var ann = Open(folders.Profile("Ann", 0), redis.Url, display);
        using var bo = Open(folders.Profile("Bo", Width + 40), redis.Url, display);
        var annWindow = WindowOf(ann, display);
        var boWindow = WindowOf(bo, display);

        Click(display, annWindow, places["BtnOnline"]);
        Click(display, annWindow, places["BtnCreateRoom"]);
        Assert.True(ann.WaitForOutput("CreateRoom  call back ", Patience), ann.Output);
        var id = Regex.Match(ann.Output, @"CreateRoom  call back (\d{6})").Groups[1].Value;
        Assert.True(MulityPlayerConnect.IsRoomId(id), ann.Output);

        Click(display, boWindow, places["BtnOnline"]);
        Click(display, boWindow, places["BtnEnterRoom"]);
        Display.RunXdotool(display, "type", "--window", boWindow, "--delay", "120", id);
        Thread.Sleep(500);
        Click(display, boWindow, places["BtnEnterConnect"]);

        Assert.True(bo.WaitForOutput("roomData.ListPlayer : 2", Patience), bo.Output);
        Assert.True(ann.WaitForOutput("roomData.ListPlayer : 2", Patience), ann.Output);
        Assert.Contains("EnterRoom RoomID:" + id, bo.Output);
        // Each window heard a room of two, its own first-come order: Ann, then Bo.
        foreach (var run in new[] { ann, bo })
        {
            Assert.StartsWith("Resolve {", LastRoom(run.Output), StringComparison.Ordinal);
            Assert.Contains("\"PlayerName\":\"Ann\"", LastRoom(run.Output));
        }
        var room = ServerRoom(redis.Url, id);
        Assert.Equal(["Ann", "Bo"], room.ListPlayer.Select(m => m.PlayerName));
        Assert.False(room.Flag_Ready);
        ann.Signal(15);
        bo.Signal(15);
        Assert.Equal(0, ann.WaitForExit());
        Assert.Equal(0, bo.WaitForExit());
    }

    /// <summary>The room as the window last heard it before it counted two members, from its log lines.</summary>
    private static string LastRoom(string output)
    {
        var lines = output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        var two = lines.IndexOf("roomData.ListPlayer : 2");
        return lines.Take(two).Last(l => l.StartsWith("Resolve ", StringComparison.Ordinal));
    }

    /// <summary>The room's node on the server, read by a client of the test's own.</summary>
    private static RoomData ServerRoom(string url, string id)
    {
        Assert.True(RedisEndpoint.TryParse(url, out var endpoint, out var error), error);
        var main = new MainThreadQueue();
        using var client = RedisRealtimeDatabase.Connect(endpoint!, main);
        DatabaseRead? read = null;
        client.ReadOnce("Tumbrel/Rooms/" + id, r => read = r);
        var until = DateTime.UtcNow + Patience;
        while (read is null && DateTime.UtcNow < until)
        {
            if (main.Drain() == 0)
            {
                Thread.Sleep(10);
            }
        }
        Assert.True(read is { Ok: true }, read?.Error ?? "no answer from the server");
        return RoomJson.Read(id, read!.Snapshot!.Json!, out var problem, out _) ?? throw new InvalidOperationException(problem);
    }

    private static GameRun Open(string dataDir, string redisUrl, string display)
    {
        // The room's steps are the game's detail lines: the test reads them, so it asks for them.
        var run = GameRun.Start(["--data-dir", dataDir, "--online", redisUrl, "--no-ads", "--mute", "--verbose"], environment: s => s.Environment["DISPLAY"] = display);
        Assert.True(run.WaitForOutput("isConnectedTrue", Patience), run.Output);
        return run;
    }

    /// <summary>
    /// Where the buttons of the way into a room sit in a window of <see cref="Width"/> × <see cref="Height"/>
    /// (the canvas's own shape, so no bars), found on the same screens of a headless game.
    /// </summary>
    private static Dictionary<string, Vector2> ButtonPlaces()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 1, NoAds = true });
        game.Step(0.2);
        ConnectUIHelper.ShareInstance!.ChangeName("Ann");
        ConnectUIHelper.ShareInstance.SetChoosedHead();
        var places = new Dictionary<string, Vector2>();
        void Take(string name)
        {
            var at = game.ScreenPositionOf(name);
            var screen = game.World.Screen.Size;
            places[name] = new Vector2(at.X / screen.X * Width, Height - at.Y / screen.Y * Height);
        }
        Take("BtnOnline");
        game.Click("BtnOnline");
        game.Step(0.5);
        Take("BtnCreateRoom");
        Take("BtnEnterRoom");
        game.Click("BtnEnterRoom");
        game.Step(0.5);
        Take("BtnEnterConnect");
        return places;
    }

    private static string WindowOf(GameRun run, string display)
    {
        var window = Display.RunXdotool(display, "search", "--sync", "--pid", run.ProcessId.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        Assert.False(string.IsNullOrEmpty(window), "the game's window was not found\n" + run.Output);
        // The window takes its first frames before it answers the pointer.
        Thread.Sleep(1500);
        return window!;
    }

    private static void Click(string display, string window, Vector2 at)
    {
        Display.Click(display, window, (int)at.X, (int)at.Y);
        Thread.Sleep(1000);
    }

    /// <summary>Data folders whose settings place each window beside the other and give it a player with a name.</summary>
    private sealed class Folders : IDisposable
    {
        private readonly List<string> _made = new();

        public string Profile(string name, int x)
        {
            var dir = Path.Combine(Path.GetTempPath(), "tumbrel-window-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            _made.Add(dir);
            var settings = SettingsStore.Open(Path.Combine(dir, "settings.json"));
            settings.SetInt(WindowSettings.X, x);
            settings.SetInt(WindowSettings.Y, 0);
            settings.SetInt(WindowSettings.Width, Width);
            settings.SetInt(WindowSettings.Height, Height);
            settings.SetInt(WindowSettings.Fullscreen, 0);
            settings.SetString(ConnectUIHelper.StoreKey, PlainJson.ToJson(new ConnectData { Name = name, HeadIcon = name.Length, chooseIcon = true }));
            return dir;
        }

        public void Dispose()
        {
            foreach (var dir in _made)
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }
}

/// <summary>Two game windows on a redis-server: Xvfb for a display of their own and xdotool to click and type.</summary>
public sealed class TwoWindowsFactAttribute : FactAttribute
{
    public TwoWindowsFactAttribute()
    {
        if (Display.Xvfb is null || Display.Xdotool is null)
        {
            Skip = "needs Xvfb for a display of its own and xdotool to click in the game's windows (test.sh installs them)";
        }
    }
}
