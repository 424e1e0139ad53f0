using System.Diagnostics;
using System.Numerics;
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Desktop.Tests;

/// <summary>--replay: a recorded game watched in the window, and the files it refuses.</summary>
public sealed class ReplayWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tumbrel-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [GameRunFact]
    public void AReplayPlaysInTheWindowWithItsBar()
    {
        var file = Path.Combine(_folder, "game.replay");
        ReplayFile.WriteFile(file, RecordedGame());
        var shot = Path.Combine(_folder, "shot.png");

        var run = GameRun.Complete(["--replay", file, "--frames", "90", "--screenshot", shot, "--window", "360x640", "--mute", "--data-dir", _folder]);

        Assert.True(run.ExitCode == 0, run.Output);
        var picture = ImageDecoder.Decode(File.ReadAllBytes(shot), "shot");
        // The played part of the bar, in its gold, along the foot of the window.
        var gold = ReplayBar.FillColour;
        var band = Enumerable.Range(picture.Height * 88 / 100, picture.Height * 12 / 100).SelectMany(y => Enumerable.Range(0, picture.Width).Select(x => (x, y)));
        Assert.Contains(band, p => Near(picture.Rgba, (p.y * picture.Width + p.x) * 4, gold));
    }

    /// <summary>
    /// In a real window on a display of the test's own: Watch on the endless result shows that game's replay in
    /// its place, and Esc goes back to the player's game.
    /// </summary>
    [ClickRunFact]
    public void WatchOnTheEndlessResultShowsItsReplayAndEscGoesBack()
    {
        const int width = 540, height = 960;
        var watch = WatchButton(width, height);
        using var screen = VirtualScreen.Start() ?? throw new InvalidOperationException("Xvfb did not start");
        using var run = GameRun.Start(["--show-screen", "endless-result", "--frames", "2400", "--window", $"{width}x{height}", "--mute", "--data-dir", _folder],
            display: false, environment: start => start.Environment["DISPLAY"] = screen.Name);
        var patience = TimeSpan.FromSeconds(60);
        Assert.True(run.WaitForOutput("screen preview: EndlessResult", patience), run.Output);
        var window = Display.RunXdotool(screen.Name, "search", "--sync", "--pid", run.ProcessId.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        Assert.False(string.IsNullOrEmpty(window), "the game's window was not found\n" + run.Output);
        // The result opens with its own pop; the button stands still after it.
        Thread.Sleep(1500);

        Display.Click(screen.Name, window!, (int)watch.X, (int)watch.Y);
        Assert.True(run.WaitForOutput("replay: watching ", patience), run.Output);
        Thread.Sleep(1000);
        Display.RunXdotool(screen.Name, "key", "--window", window!, "Escape");

        Assert.True(run.WaitForOutput("replay: back to the game", patience), run.Output);
        Assert.Single(Directory.GetFiles(Path.Combine(_folder, "replays"), "2*" + ReplayFile.Extension));
    }

    /// <summary>Where the endless result's Watch button sits in a window of the canvas's shape, found on the same screen of a headless game.</summary>
    private static Vector2 WatchButton(int width, int height)
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 1 });
        game.Step(0.1);
        DataManager.SetCompleteGuide();
        UIManager.ShareInstance!.OnClickEndlessQuick();
        game.Step(2);
        UIManager.ShareInstance.ShowGameEnd();
        game.Step(1);
        var at = game.ScreenPositionOf("BtnWatchReplay");
        var size = game.World.Screen.Size;
        return new Vector2(at.X / size.X * width, height - at.Y / size.Y * height);
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        { "missing", "there is no such file" },
        { "text", "it is not a replay file" },
        { "cut short", "it is " },
        { "another version", "it was recorded by version 0.1-older" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AReplayThatCannotBePlayedIsRefusedWithOneLineAndExitCodeTwo(string kind, string reason)
    {
        var file = Path.Combine(_folder, kind.Replace(' ', '-') + ".replay");
        switch (kind)
        {
            case "text":
                File.WriteAllText(file, "not a game");
                break;
            case "cut short":
                var whole = ReplayFile.Write(Bare(ReplayRecorder.GameVersion));
                File.WriteAllBytes(file, whole[..(whole.Length / 2)]);
                break;
            case "another version":
                ReplayFile.WriteFile(file, Bare("0.1-older"));
                break;
        }

        var run = GameRun.Complete(["--replay", file, "--data-dir", _folder], display: false);

        Assert.Equal(2, run.ExitCode);
        var lines = run.Output.Trim().Split('\n');
        Assert.Single(lines);
        Assert.StartsWith($"Tumbrel: replay {file} refused: {reason}", lines[0]);
    }

    private static bool Near(byte[] rgba, int i, Color c) =>
        Math.Abs(rgba[i] - c.R * 255) < 8 && Math.Abs(rgba[i + 1] - c.G * 255) < 8 && Math.Abs(rgba[i + 2] - c.B * 255) < 8;

    private static Replay Bare(string version) => new()
    {
        Version = version, Mode = ReplayMode.Endless, Seed = 1, DeviceStartMs = 0, UnscaledBefore = 0, StartUnits = 100,
        ScreenSize = new Vector2(750, 1334), SafeArea = new SafeArea(0, 0, 750, 1334), Dpi = 160, PlayerRecord = "",
        Frames = [.. Enumerable.Range(0, 50).Select(_ => new ReplayFrame(100))],
    };

    /// <summary>An endless game of a few seconds recorded headless, with drags.</summary>
    private static Replay RecordedGame()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 8 });
        game.Step(HeadlessGame.FrameSeconds);
        DataManager.SetCompleteGuide();
        UIManager.ShareInstance!.OnClickEndlessQuick();
        var bot = new Random(8);
        for (var i = 0; i < 20; i++)
        {
            ReplayPlay.DragThroughPointer(game.World, IGameManager.ShareInstance!, bot);
            game.Step(0.3);
        }
        var recorder = ReplayRecorder.Current!;
        recorder.GameEnded(IGameManager.ShareInstance!.score);
        return recorder.Last!;
    }
}

/// <summary>A window clicked by the test: Xvfb for a display of its own and xdotool to click and press keys.</summary>
public sealed class ClickRunFactAttribute : FactAttribute
{
    public ClickRunFactAttribute()
    {
        if (Display.Xvfb is null || Display.Xdotool is null)
        {
            Skip = "needs Xvfb for a display of its own and xdotool to click in the game's window (test.sh installs them)";
        }
    }
}
