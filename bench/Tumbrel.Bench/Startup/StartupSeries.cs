/*
 * Times whole program starts from outside and turns them into one Markdown report. Run reads the
 * options, then in each round starts the bare program and the games one at a time through Launch,
 * which follows the child's standard output until it ends. The children's printed lines are the
 * only link to them, so their wording and the patterns here must change together. Record keeps the
 * results by program name, and Report works out the spreads once all rounds are done. A child that
 * fails or leaves out a figure throws, which ends the series without a table.
 * PeakResidentMegabytes serves the other side: the bare program calls it in its own process to
 * print the memory line read here.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tumbrel.Bench;

/// <summary>
/// Launch → first frame and peak memory of the game against a bare Raylib program, in one series: each round starts
/// the bare program and then every game build given, one after the other, so a machine that gets busier or quieter
/// weighs on all of them alike. A first round warms the file cache and is not counted. The game runs
/// <c>--frames 1 --practice --mute --stats</c> (without <c>--practice</c> with <c>--start-screen</c>) in a throw-away
/// data folder; its start-up phases (from its
/// <c>--stats</c> lines) are summed up per build too.
/// </summary>
/// <remarks>
/// <c>--startup [--pairs N] [--window WxH] [--start-screen] [--program NAME=PATH]... [-- GAME OPTIONS]</c>. PATH is the game's
/// executable (the build's or a publish's apphost) or its dll, run with <c>dotnet</c>. Launch → first frame is
/// timed here, from just before the process is started to the moment its "first frame shown" line arrives.
/// </remarks>
internal static partial class StartupSeries
{
    /// <summary>
    /// Whatever follows this prefix must start with the number: "start-up: first frame shown 412.5
    /// ms after Main" leaves "412.5 ms after Main", from which Number takes 412.5.
    /// </summary>
    private const string FirstFrameLine = "start-up: first frame shown ";

    /// <summary>
    /// Returns 0 after printing the report and 2 for a bad argument, before anything is started; a
    /// failed run throws instead.
    /// </summary>
    public static int Run(IReadOnlyList<string> args)
    {
        var pairs = 9;
        var window = "540x960";
        var practice = true;
        var programs = new List<(string Name, string Path)>();
        var gameOptions = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                // A guard that fails falls through to the default case, so "--pairs 0" or a
                // missing number is reported as a bad argument.
                case "--pairs" when i + 1 < args.Count && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n) && n > 0:
                    pairs = n;
                    i++;
                    break;
                case "--window" when i + 1 < args.Count:
                    window = args[++i];
                    break;
                case "--start-screen":
                    practice = false;
                    break;
                // Only the first equals sign splits, so a path may hold more of them:
                // "new=/tmp/a=b/Tumbrel" gives the name "new" and the path "/tmp/a=b/Tumbrel".
                case "--program" when i + 1 < args.Count && args[i + 1].Split('=', 2) is [var name, var path]:
                    programs.Add((name, Path.GetFullPath(path)));
                    i++;
                    break;
                case "--":
                    // Everything after the separator goes to the game unread; setting i to the
                    // count then ends the loop.
                    gameOptions.AddRange(args.Skip(i + 1));
                    i = args.Count;
                    break;
                default:
                    Console.Error.WriteLine($"start-up series: unknown or bad argument '{args[i]}' (--pairs N, --window WxH, --start-screen, --program NAME=PATH, -- game options)");
                    return 2;
            }
        }
        if (programs.Count == 0)
        {
            var built = Path.Combine(RepositoryRoot(), "src", "Tumbrel.Desktop", "bin", "Release", "net10.0", "Tumbrel");
            programs.Add(("game", built));
        }
        var bare = Environment.ProcessPath ?? throw new InvalidOperationException("the bench cannot tell its own executable");
        // Under the dotnet host the process path is the host itself, so the bench's dll has to
        // come first; otherwise the executable starts itself directly.
        var bareArgs = Path.GetFileNameWithoutExtension(bare) == "dotnet"
            ? new List<string> { typeof(StartupSeries).Assembly.Location, "--bare-first-frame", "--window", window }
            : ["--bare-first-frame", "--window", window];
        // Results are keyed by name, so programs need different names to get rows of their own.
        var runs = new Dictionary<string, List<RunResult>> { ["bare Raylib"] = [] };
        foreach (var (name, _) in programs)
        {
            runs[name] = [];
        }
        // Round 0 is the warm-up, hence the "<=": with 9 pairs there are 10 rounds, of which 1 to
        // 9 count.
        for (var round = 0; round <= pairs; round++)
        {
            var counted = round > 0;
            Record(runs["bare Raylib"], counted, Launch(bare, bareArgs));
            foreach (var (name, path) in programs)
            {
                // A new folder for each launch keeps one run's saved data from reaching the next.
                // Launch returns only after the game has exited, so the folder is no longer in use
                // by it when it is deleted.
                var data = Directory.CreateTempSubdirectory("tumbrel-startup-");
                try
                {
                    var (file, prefix) = path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? ("dotnet", new List<string> { path }) : (path, []);
                    List<string> gameArgs = [.. prefix, "--frames", "1", .. (practice ? ["--practice"] : Array.Empty<string>()), "--mute", "--stats", "--window", window,
                        "--data-dir", data.FullName, .. gameOptions];
                    Record(runs[name], counted, Launch(file, gameArgs));
                }
                finally
                {
                    data.Delete(recursive: true);
                }
            }
        }
        Console.WriteLine(Report(runs, pairs, window, practice));
        return 0;
    }

    /// <summary>
    /// The result is an argument, so the launch has already happened by the time it is dropped:
    /// warm-up runs are real runs and can fail the series too.
    /// </summary>
    private static void Record(List<RunResult> results, bool counted, RunResult result)
    {
        if (counted)
        {
            results.Add(result);
        }
    }

    /// <summary>
    /// Times are in milliseconds. FirstFrame is read from this process's clock, AfterMain from the
    /// child's own report, and Phases holds the summed time per phase name.
    /// </summary>
    private sealed record RunResult(double FirstFrame, double AfterMain, double PeakMegabytes, Dictionary<string, double> Phases);

    private static RunResult Launch(string file, List<string> args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        // The clock starts before the process does, so the cost of creating the process is part of
        // the figure.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{file} did not start");
        // The error output is read and thrown away: left unread, a full pipe would block the
        // child.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double? firstFrame = null;
        double? afterMain = null;
        double? peak = null;
        var phases = new Dictionary<string, double>();
        // ReadLine waits for each line and gives null once the child closes its output, so lines
        // are handled as they arrive; collecting the output first would spoil the timing.
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(FirstFrameLine, StringComparison.Ordinal))
            {
                // The first such line sets the time, and the clock is read before any parsing.
                firstFrame ??= clock.Elapsed.TotalMilliseconds;
                afterMain = Number(line[FirstFrameLine.Length..]);
            }
            else if (PhaseLine().Match(line) is { Success: true } phase)
            {
                var name = phase.Groups["name"].Value;
                // A phase reported several times adds up: 3.0 ms and then 4.5 ms under one name
                // give 7.5.
                phases[name] = phases.GetValueOrDefault(name) + double.Parse(phase.Groups["took"].Value, CultureInfo.InvariantCulture);
            }
            else if (line.StartsWith("peak memory: ", StringComparison.Ordinal))
            {
                peak = Number(line["peak memory: ".Length..]);
            }
        }
        process.WaitForExit();
        // Only a clean exit with all three figures counts, so every stored result is complete;
        // phases may be missing, as they are for the bare program.
        if (process.ExitCode != 0 || firstFrame is null || afterMain is null || peak is null)
        {
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} ended with {process.ExitCode} before saying its first frame and peak memory");
        }
        return new RunResult(firstFrame.Value, afterMain.Value, peak.Value, phases);
    }

    /// <summary>
    /// Reads the number before the first space, or the whole text when there is none; anything else
    /// there makes the parse throw.
    /// </summary>
    private static double Number(string text) =>
        double.Parse(text.AsSpan(0, text.IndexOf(' ') is var end and >= 0 ? end : text.Length), CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes the duration, not the moment: "start-up: at 12.0 ms 3.5 ms tables (main)" gives 3.5
    /// for "tables". The first-frame line does not match, as it has no "at".
    /// </summary>
    [GeneratedRegex(@"^start-up: at +[0-9.]+ ms +(?<took>[0-9.]+) ms (?<name>.+) \((main|worker)\)$")]
    private static partial Regex PhaseLine();

    /// <summary>
    /// Needs at least one result per program, since Spread reads the smallest value; Run ensures it
    /// with at least one counted round and a throw on failure.
    /// </summary>
    private static string Report(Dictionary<string, List<RunResult>> runs, int pairs, string window, bool practice)
    {
        var inv = CultureInfo.InvariantCulture;
        var lines = new List<string>
        {
            string.Create(inv, $"start-up series: {pairs} rounds in turn (after one warm-up round), window {window}, {(practice ? "practice game" : "start screen")}; min / median"),
            "",
            "| program | launch → first frame ms | of which before Main ms | peak memory MB |",
            "|---|---|---|---|",
        };
        foreach (var (name, results) in runs)
        {
            // The time before Main is worked out run by run and only then summarised: a first
            // frame at 480 ms that the child puts 400 ms after Main leaves 80.
            lines.Add(string.Create(inv,
                $"| {name} | {Spread(results.Select(r => r.FirstFrame))} | {Spread(results.Select(r => r.FirstFrame - r.AfterMain))} | {Spread(results.Select(r => r.PeakMegabytes))} |"));
        }
        // Programs that reported no phases get no column in the second table.
        var games = runs.Where(r => r.Value.Any(x => x.Phases.Count > 0)).ToList();
        var phaseNames = games.SelectMany(g => g.Value.SelectMany(r => r.Phases.Keys)).Distinct().ToList();
        if (phaseNames.Count > 0)
        {
            lines.Add("");
            lines.Add("| phase, median ms | " + string.Join(" | ", games.Select(g => g.Key)) + " |");
            lines.Add("|---|" + string.Concat(games.Select(_ => "---|")));
            foreach (var phase in phaseNames)
            {
                // A median is given only if every run of that program has the phase; a dash
                // otherwise also avoids looking up a missing key.
                lines.Add($"| {phase} | " + string.Join(" | ", games.Select(g =>
                    g.Value.All(r => r.Phases.ContainsKey(phase)) ? Median(g.Value.Select(r => r.Phases[phase])).ToString("F1", inv) : "—")) + " |");
            }
        }
        return string.Join(Environment.NewLine, lines);
    }

    private static string Spread(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture, $"{sorted[0]:F0} / {Median(sorted):F0}");
    }

    /// <summary>
    /// Sorts for itself, so callers may pass values in any order, but not none. An even count
    /// averages the middle two: 10, 20, 30, 40 gives 25.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>
    /// Climbs from the bench's own folder to the first one holding the solution file. It is needed
    /// only for the default game, so a bench copied elsewhere still works with --program.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tumbrel.sln")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("the repository is not above the bench; give the game with --program NAME=PATH");
    }

    /// <summary>
    /// The most memory this process has held in RAM so far ("VmHWM" of /proc/self/status, Linux), in megabytes;
    /// null where the system does not say.
    /// </summary>
    public static double? PeakResidentMegabytes()
    {
        try
        {
            // The value is in kB, with padding before it and the unit after it: "VmHWM:   204800
            // kB" is trimmed, cut at the space and divided by 1024 to give 200. A missing file
            // raises an IOException, which becomes null below.
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            return line is null ? null : Number(line["VmHWM:".Length..].Trim()) / 1024.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
