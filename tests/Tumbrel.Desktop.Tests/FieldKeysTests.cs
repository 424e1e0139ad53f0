using System.Diagnostics;
using System.Numerics;
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Desktop.Tests;

/// <summary>
/// Keys typed into the real window move a group on the field: two practice games of one seed on a virtual display
/// of the test's own, one left alone and one given a few field moves by xdotool, each saving its picture at the
/// same frame. Each key is held a moment before it is let go, as a hand does: the window reads the keyboard once
/// a frame.
/// </summary>
public sealed class FieldKeysTests
{
    private const int Width = 375;
    private const int Height = 667;
    private const int Seed = 9;
    private const int Frames = 420;

    [XdotoolFact]
    public void FieldMovesTypedIntoTheWindowChangeTheFieldWhereTheGroupWent()
    {
        var (keys, changed, unchanged) = PlanInAHeadlessGame();
        using var screen = VirtualScreen.Start() ?? throw new InvalidOperationException("Xvfb did not start");
        using var folder = new Folder();

        var still = Shot(screen.Name, folder.Make("still"), []);
        var moved = Shot(screen.Name, folder.Make("moved"), keys);

        Assert.NotEmpty(changed);
        foreach (var cell in changed)
        {
            Assert.True(Difference(still, moved, cell) > 12, $"the cell at {cell} looks the same after the keys");
        }
        foreach (var cell in unchanged)
        {
            Assert.True(Difference(still, moved, cell) < 4, $"the cell at {cell} changed, though the keys' move left it alone");
        }
    }

    /// <summary>
    /// The keys' moves, found on the same practice field in a headless game and played there: the cursor shown
    /// where it starts, up to the row above it, to a tile with an empty cell above it, picked up, lifted, moved one
    /// cell left, dropped. Then which cells changed, and which stayed as they were far from the cursor's way,
    /// both as window pixels (top left origin) of the cells' centres.
    /// </summary>
    private static (string[] Keys, List<Vector2> Changed, List<Vector2> Unchanged) PlanInAHeadlessGame()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = Seed, Practice = true });
        game.Step(0.5);
        var gm = IGameManager.ShareInstance!;
        var before = Values(gm);
        var play = new KeyPlay(game);
        var row = gm.Row - 2;
        var col = Enumerable.Range(1, gm.Col - 1).First(c => !IsEmpty(gm, row, c) && IsEmpty(gm, row - 1, c));
        // The first arrow shows the cursor on the bottom row, the second takes it up a row.
        var keys = new List<string> { "Up", "Up" };
        keys.AddRange(Enumerable.Repeat(col > 3 ? "Right" : "Left", Math.Abs(col - 3)));
        keys.AddRange(["Return", "Up", "Left", "Return"]);
        foreach (var key in keys)
        {
            play.Press(key == "Return" ? Key.Enter : Enum.Parse<Key>(key));
        }
        play.WaitForStill();
        game.Step(1.0);
        var after = Values(gm);
        var changed = new List<Vector2>();
        var unchanged = new List<Vector2>();
        for (var r = 0; r < gm.Row; r++)
        {
            for (var c = 0; c < gm.Col; c++)
            {
                var at = CellOnScreen(game, gm, r, c);
                if (before[r, c] != after[r, c])
                {
                    changed.Add(at);
                }
                else if (before[r, c] != 0 && Math.Abs(c - col) >= 3 && r == gm.Row - 1)
                {
                    unchanged.Add(at);
                }
            }
        }
        return ([.. keys], changed, unchanged);
    }

    private static bool IsEmpty(IGameManager gm, int row, int col) => gm.GetBoard(row, col)?.IsEmpty() ?? true;

    private static int[,] Values(IGameManager gm)
    {
        var values = new int[gm.Row, gm.Col];
        for (var r = 0; r < gm.Row; r++)
        {
            for (var c = 0; c < gm.Col; c++)
            {
                values[r, c] = IsEmpty(gm, r, c) ? 0 : gm.GetBoard(r, c)!._Grid!.Value;
            }
        }
        return values;
    }

    private static Vector2 CellOnScreen(HeadlessGame game, IGameManager gm, int row, int col)
    {
        var p = Camera.Main!.WorldToScreen(gm.BoardParent.TransformPoint(gm.GetPos(row, col)));
        var size = game.World.Screen.Size;
        return new Vector2(p.X / size.X * Width, Height - p.Y / size.Y * Height);
    }

    private static Texture Shot(string display, string dataDir, IReadOnlyList<string> keys)
    {
        var shot = Path.Combine(dataDir, "shot.png");
        using var run = GameRun.Start(["--practice", "--seed", Seed.ToString(), "--frames", Frames.ToString(), "--window", $"{Width}x{Height}",
            "--mute", "--data-dir", dataDir, "--screenshot", shot], environment: s => s.Environment["DISPLAY"] = display);
        if (keys.Count > 0)
        {
            var window = Display.RunXdotool(display, "search", "--sync", "--pid", run.ProcessId.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            Assert.False(string.IsNullOrEmpty(window), "the game's window was not found\n" + run.Output);
            Thread.Sleep(1500);
            foreach (var key in keys)
            {
                // Press and release in one xdotool run: on a loaded machine starting a second one for the release can
                // take longer than the arrows' repeat delay, and a held arrow moves the group a second cell.
                Display.RunXdotool(display, "keydown", "--window", window!, key, "sleep", "0.15", "keyup", "--window", window!, key);
                Thread.Sleep(250);
            }
        }
        Assert.Equal(0, run.WaitForExit());
        return ImageDecoder.Decode(File.ReadAllBytes(shot), "shot");
    }

    /// <summary>The mean difference of the colour channels over the middle of a cell (a third of a cell each way).</summary>
    private static double Difference(Texture a, Texture b, Vector2 centre)
    {
        var half = Width / 8 / 6;
        double sum = 0;
        var n = 0;
        for (var y = (int)centre.Y - half; y <= (int)centre.Y + half; y++)
        {
            for (var x = (int)centre.X - half; x <= (int)centre.X + half; x++)
            {
                var i = (y * a.Width + x) * 4;
                for (var k = 0; k < 3; k++)
                {
                    sum += Math.Abs(a.Rgba[i + k] - b.Rgba[i + k]);
                    n++;
                }
            }
        }
        return sum / n;
    }

    private sealed class Folder : IDisposable
    {
        private readonly string _root = Path.Combine(Path.GetTempPath(), "tumbrel-keys-" + Guid.NewGuid().ToString("N"));

        public string Make(string name) => Directory.CreateDirectory(Path.Combine(_root, name)).FullName;

        public void Dispose()
        {
            if (Directory.Exists(_root))
            {
                Directory.Delete(_root, recursive: true);
            }
        }
    }
}

/// <summary>Keys typed into a real window on a virtual display of the test's own: needs Xvfb and xdotool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (Display.Xvfb is null || Display.Xdotool is null)
        {
            Skip = "needs Xvfb for a display of its own and xdotool to type into the game's window (test.sh installs them)";
        }
    }
}
