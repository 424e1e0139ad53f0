/*
 * Runs in two roles. As the parent, Run reads the options, starts each yardstick as a copy of this
 * program (Self) and each game build through the dotnet host, and hands the collected figures to
 * PrintTable. As a child, marked by ChildSwitch, it runs one BareRaylibLoop and returns its exit
 * code. Parent and child share nothing but text: RunChild finds the "wall ms per frame" line in
 * the output and reads it with the patterns at the end, so Spread's format and those patterns
 * belong together. A child without figures is reported and left out, and the series goes on.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tumbrel.Bench.Window;

/// <summary>
/// The window's frame against its yardsticks, in one series: round after round, for each window size, the bare
/// Raylib loop, the empty frame (and with <c>--surface</c> the bare loop through an off-screen surface) and then the
/// game itself (<c>Tumbrel --practice --seed 9 --uncapped --stats</c>), each in a process and a window of its own,
/// so that a machine busy with other work weighs on all of them alike. Ends with one table: per program and size the
/// smallest and the median of the runs' median wall time per frame, the share of the empty frame, and the game's
/// quads and draw calls.
/// </summary>
internal static partial class FrameSeries
{
    /// <summary>
    /// Passed only by this program to its own copies; Self puts "--bare-raylib" ahead of it, which
    /// must be gone by the time the arguments reach Run.
    /// </summary>
    private const string ChildSwitch = "--yardstick";

    public static int Run(IReadOnlyList<string> args)
    {
        // The four values were written by the parent below, so they are parsed without an error
        // message; a malformed one throws.
        if (args is [ChildSwitch, var loopName, var framesText, var sizeText])
        {
            var (w, h) = ParseSize(sizeText)!.Value;
            return BareRaylibLoop.Run(Enum.Parse<YardstickLoop>(loopName), int.Parse(framesText, CultureInfo.InvariantCulture), w, h);
        }
        var frames = 3000;
        var rounds = 1;
        var sizes = new List<(int W, int H)>();
        var games = new List<string>();
        // The order here is the order within a round; a surface loop is added at the end and so
        // runs just before the games.
        var loops = new List<YardstickLoop> { YardstickLoop.Bare, YardstickLoop.Empty };
        var withGame = true;
        for (var i = 0; i < args.Count; i++)
        {
            // Null for the last argument, which makes every guard that needs a value fail, so the
            // option ends up in the default case as a bad argument.
            var value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                // The loop records nothing during its warm-up, so the count must be above it: 3000
                // frames leave 2970 measured, 31 leave one, and 30 would leave nothing to
                // summarise.
                case "--frames" when int.TryParse(value, CultureInfo.InvariantCulture, out var n) && n > BareRaylibLoop.WarmupFrames:
                    frames = n;
                    i++;
                    break;
                case "--rounds" when int.TryParse(value, CultureInfo.InvariantCulture, out var r) && r > 0:
                    rounds = r;
                    i++;
                    break;
                // Each use adds a size; the two default sizes apply only when none is given.
                case "--window" when ParseSize(value) is { } size:
                    sizes.Add(size);
                    i++;
                    break;
                case "--game" when value is not null:
                    games.Add(Path.GetFullPath(value));
                    i++;
                    break;
                case "--no-game":
                    withGame = false;
                    break;
                case "--surface":
                    loops.Add(YardstickLoop.Surface);
                    break;
                default:
                    Console.Error.WriteLine($"bare raylib loop: unknown or bad argument '{args[i]}' (--frames N above {BareRaylibLoop.WarmupFrames}, " +
                        "--rounds N, --window WxH (again for more sizes), --surface, --game PATH/Tumbrel.dll (again for more builds), --no-game)");
                    return 2;
            }
        }
        if (sizes.Count == 0)
        {
            sizes.AddRange([(540, 960), (750, 1334)]);
        }
        // A missing build is not an error: the yardsticks are still worth running alone.
        if (withGame && games.Count == 0)
        {
            if (ShippedGame() is { } built)
            {
                games.Add(built);
            }
            else
            {
                Console.WriteLine("the game is not built, so only the yardsticks run; build it with " +
                    "'dotnet build -c Release src/Tumbrel.Desktop' (or give --game PATH/Tumbrel.dll) to measure its frame beside them");
            }
        }

        // A flat list in the order of the runs; the round is kept so that PrintTable can set a run
        // beside the empty frame of the same round.
        var runs = new List<(int Round, string Program, string Size, Figures Figures)>();
        for (var round = 1; round <= rounds; round++)
        {
            foreach (var (w, h) in sizes)
            {
                var size = $"{w}x{h}";
                foreach (var loop in loops)
                {
                    if (RunChild(Self([ChildSwitch, loop.ToString(), frames.ToString(CultureInfo.InvariantCulture), size]), $"{loop} loop") is { } f)
                    {
                        runs.Add((round, YardstickName(loop), size, f));
                    }
                }
                for (var g = 0; g < games.Count; g++)
                {
                    // Each game run gets an empty data folder, removed even when the run fails, so
                    // no run starts from what another saved.
                    var dataDir = Directory.CreateTempSubdirectory("tumbrel-frame-series-");
                    try
                    {
                        // The seed is the one BareRaylibLoop takes its quads from, and running
                        // uncapped matches the yardsticks, which set no target frame rate.
                        string[] game = [DotnetHost(), games[g], "--practice", "--seed", "9", "--frames", frames.ToString(CultureInfo.InvariantCulture),
                            "--window", size, "--mute", "--stats", "--uncapped", "--data-dir", dataDir.FullName];
                        if (RunChild(game, "game") is { } f)
                        {
                            // The number matches the list of builds that PrintTable prints above
                            // the table.
                            runs.Add((round, games.Count == 1 ? "the game" : $"the game, build {g + 1}", size, f));
                        }
                    }
                    finally
                    {
                        dataDir.Delete(recursive: true);
                    }
                }
            }
        }
        PrintTable(runs, rounds, games);
        // One successful run is enough for 0; 1 means that no program gave any figures.
        return runs.Count > 0 ? 0 : 1;
    }

    /// <summary>One run's figures: its median and mean wall time per frame, and (the game's) quads and draw calls per frame.</summary>
    private sealed record Figures(double WallMedian, double WallMean, double? Quads, double? DrawCalls);

    /// <summary>
    /// Runs one program to its end and returns its figures, or null when its output has no readable
    /// line. Success is judged by that line; the exit code only goes into the message.
    /// </summary>
    private static Figures? RunChild(string[] command, string what)
    {
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in command.Skip(1))
        {
            start.ArgumentList.Add(a);
        }
        using var child = Process.Start(start)!;
        // Reading the errors starts before the blocking read of the output: reading the two one
        // after the other could leave the child stuck on a full error pipe while this side waits
        // for its output to end.
        var errors = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.Contains("wall ms per frame", StringComparison.Ordinal));
        var wall = line is null ? null : WallPattern().Match(line);
        if (wall is not { Success: true })
        {
            Console.Error.WriteLine($"{what}: no figures (exit code {child.ExitCode}): {output.Trim()} {errors.Result.Trim()}");
            return null;
        }
        Console.WriteLine(line!.Trim());
        // Looked for on the same line as the wall times. The yardsticks print no draw calls there,
        // so both figures stay null for them.
        var calls = CallsPattern().Match(line!);
        return new Figures(Number(wall.Groups["median"]), Number(wall.Groups["mean"]),
            calls.Success ? Number(calls.Groups["quads"]) : null, calls.Success ? Number(calls.Groups["calls"]) : null);
    }

    /// <summary>
    /// Prints one row per size and program, in the order they first ran, because GroupBy keeps the
    /// order of first appearance.
    /// </summary>
    private static void PrintTable(List<(int Round, string Program, string Size, Figures Figures)> runs, int rounds, List<string> games)
    {
        Console.WriteLine();
        for (var g = 0; g < games.Count && games.Count > 1; g++)
        {
            Console.WriteLine($"build {g + 1}: {games[g]}");
        }
        Console.WriteLine($"{rounds} round(s), each program in turn; wall ms per frame: min / median of the runs' medians (and of their means); " +
            "to the empty frame: the median of the medians over the empty frame's, and the median of each round's share");
        Console.WriteLine("| program | window | wall median ms | wall mean ms | to the empty frame | per round | quads | draw calls |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var group in runs.GroupBy(r => (r.Size, r.Program)))
        {
            var medians = group.Select(r => r.Figures.WallMedian).Order().ToArray();
            var means = group.Select(r => r.Figures.WallMean).Order().ToArray();
            // The empty frames of this size from all rounds; there are none if each of those runs
            // failed, and the share then shows a dash.
            var empty = runs.Where(r => r.Size == group.Key.Size && r.Program == YardstickName(YardstickLoop.Empty))
                .Select(r => r.Figures.WallMedian).Order().ToArray();
            // This share and the one per round can differ. With program medians of 3 and 4 ms
            // against empty frames of 1 and 2 ms, this one is 3.5 / 1.5 = 2.33, while the rounds
            // give 3 and 2, so 2.50.
            var share = empty.Length > 0 ? $"{Median(medians) / Median(empty):F2}×" : "—";
            // Each run beside the empty frame of its own round: a machine whose load changes between rounds weighs
            // on both alike.
            var perRound = group.Select(r => runs.FirstOrDefault(e => e.Round == r.Round && e.Size == r.Size && e.Program == YardstickName(YardstickLoop.Empty)) is
                    { Figures: { } e } ? r.Figures.WallMedian / e.WallMedian : double.NaN)
                .Where(x => !double.IsNaN(x)).Order().ToArray();
            // Rounds whose empty frame gave no figures were turned into NaN and filtered out, so a
            // dash means that no round had both.
            var roundShare = perRound.Length > 0 ? $"{Median(perRound):F2}×" : "—";
            // The first run decides for the whole group, so a program's runs must either all
            // report quads and draw calls or all lack them.
            var quads = group.First().Figures.Quads is null ? "—" : $"{group.Average(r => r.Figures.Quads!.Value):F0}";
            var calls = group.First().Figures.DrawCalls is null ? "—" : $"{group.Average(r => r.Figures.DrawCalls!.Value):F1}";
            // The arrays are sorted, so element 0 is the smallest.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {group.Key.Program} | {group.Key.Size} | {medians[0]:F3} / {Median(medians):F3} | {means[0]:F3} / {Median(means):F3} | {share} | {roundShare} | {quads} | {calls} |"));
        }
    }

    /// <summary>
    /// These names are also keys: PrintTable finds the empty frame by comparing with the name given
    /// here, so runs must be stored under it.
    /// </summary>
    private static string YardstickName(YardstickLoop loop) => loop switch
    {
        YardstickLoop.Empty => "empty frame",
        YardstickLoop.Surface => "bare loop through a surface",
        _ => "bare Raylib loop",
    };

    /// <summary>
    /// Expects an array that is already sorted and not empty. An even count averages the middle
    /// two: 1, 2, 4, 9 gives 3.
    /// </summary>
    private static double Median(double[] sorted) =>
        sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;

    private static double Number(Group g) => double.Parse(g.Value, CultureInfo.InvariantCulture);

    /// <summary>Mean, median, 95th percentile and worst of sorted frame times, as the game's <c>--stats</c> prints them.</summary>
    public static string Spread(double[] sorted)
    {
        // Picks an actual sample by cutting the position down to a whole index: of 2970 times, the
        // median is index 1485 and p95 index 2821 (from 2821.5). With an even count this is the
        // upper of the middle two, not their average as in Median. The array must not be empty.
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        return string.Create(CultureInfo.InvariantCulture,
            $"mean {sorted.Average():F3}, median {At(0.5):F3}, p95 {At(0.95):F3}, max {sorted[^1]:F3}");
    }

    /// <summary>
    /// Accepts exactly two positive whole numbers around one small "x": "540x960" gives (540, 960),
    /// while null, "540", "0x960" and "1x2x3" give null, which callers treat as a bad argument.
    /// </summary>
    private static (int W, int H)? ParseSize(string? text) =>
        text?.Split('x') is [var w, var h] && int.TryParse(w, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(h, CultureInfo.InvariantCulture, out var height) && width > 0 && height > 0
            ? (width, height)
            : null;

    /// <summary>This benchmark program again, with <paramref name="args"/>: through the dotnet host when it runs on one.</summary>
    private static string[] Self(string[] args)
    {
        var process = Environment.ProcessPath ?? "dotnet";
        return Path.GetFileNameWithoutExtension(process) == "dotnet"
            ? [process, typeof(FrameSeries).Assembly.Location, "--bare-raylib", .. args]
            : [process, "--bare-raylib", .. args];
    }

    /// <summary>
    /// Prefers the host this bench is already running on, so the game gets the same one; otherwise
    /// the system looks "dotnet" up by name.
    /// </summary>
    private static string DotnetHost()
    {
        var process = Environment.ProcessPath;
        return process is not null && Path.GetFileNameWithoutExtension(process) == "dotnet" ? process : "dotnet";
    }

    /// <summary>The repository's Release build of the game, when there is one.</summary>
    private static string? ShippedGame()
    {
        // Stops at the first folder with the solution file, built or not, and returns null instead
        // of throwing, so that Run can go on without the game.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tumbrel.sln")))
            {
                var game = Path.Combine(dir.FullName, "src", "Tumbrel.Desktop", "bin", "Release", "net10.0", "Tumbrel.dll");
                return File.Exists(game) ? game : null;
            }
        }
        return null;
    }

    /// <summary>
    /// The leading words matter: a yardstick's line gives the submission times first, also as "mean
    /// …, median …", and only this prefix picks out the wall times.
    /// </summary>
    [GeneratedRegex(@"wall ms per frame mean (?<mean>[\d.]+), median (?<median>[\d.]+)")]
    private static partial Regex WallPattern();

    /// <summary>
    /// Expects the calls before the quads, as in "draw calls per frame 12.0, quads per frame
    /// 340.0"; in any other order both columns show a dash.
    /// </summary>
    [GeneratedRegex(@"draw calls per frame (?<calls>[\d.]+), quads per frame (?<quads>[\d.]+)")]
    private static partial Regex CallsPattern();
}
