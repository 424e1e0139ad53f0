using System.CommandLine;
using System.CommandLine.Completions;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tumbrel.Desktop;

/// <summary>What the command line asked for. Unset values fall back to the settings store or the device.</summary>
public sealed record DesktopOptions
{
    public string? DataDir { get; init; }
    public string? Language { get; init; }
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    public bool Fullscreen { get; init; }
    public int? Seed { get; init; }
    public bool Mute { get; init; }
    public string? ScreenshotFile { get; init; }

    /// <summary>Run this many frames and exit (with <see cref="ScreenshotFile"/>, save the last one first).</summary>
    public int? Frames { get; init; }

    /// <summary>Print frame-time and draw-call figures when the game exits.</summary>
    public bool Stats { get; init; }

    /// <summary>Run as fast as the machine can, without the frame cap or vertical sync (for measuring).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Watch this replay file in the window (1, 2, 4 speed, Space pause, Right step, T take over).</summary>
    public string? ReplayFile { get; init; }

    /// <summary>Start a bare practice game on the field, before any menu (R restarts it).</summary>
    public bool Practice { get; init; }

    /// <summary>Show the game's detail lines and the window library's information lines too, not only what a player may need.</summary>
    public bool Verbose { get; init; }

    /// <summary>Record no analytics events at all.</summary>
    public bool NoAnalytics { get; init; }

    /// <summary>The ad SDK's application key; null falls back to the environment variable <see cref="OptionParser.AdsKeyVariable"/>.</summary>
    public SecretText? AdsKey { get; init; }

    /// <summary>Start with every ad off.</summary>
    public bool NoAds { get; init; }

    /// <summary>Developers: show this ad over the game as soon as one is ready.</summary>
    public AdPreview ShowAd { get; init; }

    /// <summary>Play online on this Redis server ("" when the URL comes from the environment or the settings); null plays offline.</summary>
    public string? Online { get; init; }

    /// <summary>PEM file of the CA that signed the online TLS server's certificate; null: the environment's, else the system's CAs.</summary>
    public string? OnlineCa { get; init; }

    /// <summary>PEM files of the client certificate and its key a TLS server asks for.</summary>
    public string? OnlineCert { get; init; }

    public string? OnlineKey { get; init; }

    /// <summary>Developers: open this screen at start, to look at it.</summary>
    public PreviewScreen ShowScreen { get; init; }
}

/// <summary>A secret from the command line: printing the options never shows it.</summary>
public sealed record SecretText(string Value)
{
    public override string ToString() => "(hidden)";
}


/// <summary>
/// The outcome of reading the command line: options, a request for help, one clear error, or a reply to print
/// instead of playing (the version, or the words a shell's tab completion offers).
/// </summary>
public sealed record ParsedOptions(DesktopOptions? Options, bool HelpRequested, string? Error)
{
    /// <summary>Text to print, ending in a newline, before exiting with 0.</summary>
    public string? Reply { get; init; }

    public static ParsedOptions Ok(DesktopOptions options) => new(options, false, null);
    public static ParsedOptions Help() => new(null, true, null);
    public static ParsedOptions Fail(string error) => new(null, false, error);
    public static ParsedOptions Answer(string reply) => new(null, false, null) { Reply = reply };
}

public static partial class OptionParser
{
    /// <summary>Smallest window side we accept; below it the HUD is unreadable.</summary>
    public const int MinWindowSide = 100;

    /// <summary>Largest window side we accept: beyond any monitor and the GPU's texture limit.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>Where the ad key is read from when the command line gives none.</summary>
    public const string AdsKeyVariable = "TUMBREL_ADS_KEY";

    /// <summary>
    /// Every option the game takes, in the order the help lists them: a new option is one more entry here, with
    /// its help, its check and where its value goes.
    /// </summary>
    public static IReadOnlyList<CommandLineOption> Declarations() =>
    [
        CommandLineOption.Value("--data-dir", "DIR", "keep settings and saved games in DIR instead of the user data folder",
            NonBlank("a folder name"), (o, dir) => o with { DataDir = dir }),
        CommandLineOption.Value("--lang", "CODE", "play in this language, e.g. zh-CN or en (default: the system's language)",
            ReadLanguage, (o, lang) => o with { Language = lang }, "en", "zh-CN"),
        CommandLineOption.Value("--window", "WxH", "open a window of W by H pixels, e.g. 540x960 (default: 85 % of the screen height)",
            ReadWindowSize, (o, size) => o with { WindowWidth = size.Width, WindowHeight = size.Height }),
        CommandLineOption.Flag("--fullscreen", "start in borderless fullscreen (F11 toggles it while playing)", o => o with { Fullscreen = true }),
        CommandLineOption.Value("--seed", "N", "seed the game's random numbers with the integer N (default: from the clock)",
            ReadSeed, (o, seed) => o with { Seed = seed }),
        CommandLineOption.Flag("--mute", "start with sound off (M toggles it while playing)", o => o with { Mute = true }),
        CommandLineOption.Value("--screenshot", "FILE", "after --frames frames, save a PNG of the game to FILE and exit",
            NonBlank("a file name"), (o, file) => o with { ScreenshotFile = file }),
        CommandLineOption.Value("--frames", "N", "run N frames (N >= 1) and exit", ReadFrames, (o, n) => o with { Frames = n }),
        CommandLineOption.Flag("--stats", "print the start-up's phases at the first frame, and frame-time, frames-per-second, draw-call and peak-memory figures on exit", o => o with { Stats = true }),
        CommandLineOption.Flag("--uncapped", "run without the 60 fps cap and vertical sync (for measuring with --stats)", o => o with { Uncapped = true }),
        CommandLineOption.Flag("--practice", "start a practice game on the field at once (R starts a new one)", o => o with { Practice = true }),
        CommandLineOption.Value("--replay", "FILE", "watch a recorded game: 1, 2, 4 set the speed, Space pauses, Right steps, T takes over",
            NonBlank("a replay file"), (o, file) => o with { ReplayFile = file }),
        CommandLineOption.Flag("--no-analytics", "record no analytics events (otherwise kept in the data folder's analytics/)",
            o => o with { NoAnalytics = true }),
        CommandLineOption.Value("--ads-key", "KEY",
            $"the ad network's application key (default: the environment variable {AdsKeyVariable}, which other users cannot read in the process list)",
            NonBlank("a key"), (o, key) => o with { AdsKey = new SecretText(key) }),
        CommandLineOption.Flag("--no-ads", "start with every ad off", o => o with { NoAds = true }),
        CommandLineOption.Value("--show-ad", "KIND", "developers: show an ad (rewarded, interstitial or banner) as soon as one is ready",
            Named(AdPreviews), (o, ad) => o with { ShowAd = ad }, NamesOf(AdPreviews)),
        CommandLineOption.Flag("--verbose", "also log the game's detail lines and the window library's information lines", o => o with { Verbose = true }),
        CommandLineOption.OptionalValue("--online", "URL",
            "play rooms of people on the Redis server at URL, redis://[user:password@]host:port or rediss://… for TLS "
            + "(default URL: $TUMBREL_ONLINE, then the setting \"OnlineDatabase\"; the user and password may come from "
            + "$TUMBREL_ONLINE_USER and $TUMBREL_ONLINE_PASSWORD)",
            ReadOnlineUrl, (o, url) => o with { Online = url }),
        CommandLineOption.Value("--online-ca", "FILE",
            "the PEM file of the CA that signed the TLS server's certificate (default: $TUMBREL_ONLINE_CA, else the system's CAs)",
            NonBlank("a file name"), (o, file) => o with { OnlineCa = file }),
        CommandLineOption.Value("--online-cert", "FILE",
            "the PEM client certificate for a TLS server that asks for one (default: $TUMBREL_ONLINE_CERT)",
            NonBlank("a file name"), (o, file) => o with { OnlineCert = file }),
        CommandLineOption.Value("--online-key", "FILE", "the PEM key of that certificate (default: $TUMBREL_ONLINE_KEY)",
            NonBlank("a file name"), (o, file) => o with { OnlineKey = file }),
        CommandLineOption.Value("--show-screen", "NAME",
            $"developers: open a screen at start ({string.Join(", ", NamesOf(Screens))}) by playing up to it; use a scratch --data-dir",
            Named(Screens), (o, screen) => o with { ShowScreen = screen }, NamesOf(Screens)),
    ];

    private const string VersionHelp = "print the game's version and exit";

    private const string HelpHelp = "show this text";

    /// <summary>What <c>--help</c> prints: the options one per line, their help wrapped under them.</summary>
    public static string HelpText => Help([.. Declarations(), Builtin("--version", VersionHelp), Builtin("--help", HelpHelp, "-h")]);

    public static ParsedOptions Parse(IReadOnlyList<string> args)
    {
        // The library's root command looks up the program's name and reads its own help texts from its resources,
        // which takes about as long as declaring the game's options: it is made on a thread of its own meanwhile.
        var rooting = RootCommandOnThreadOfItsOwn();
        var declared = Declarations();
        var version = Builtin("--version", VersionHelp);
        var help = Builtin("--help", HelpHelp, "-h");
        var root = rooting.GetAwaiter().GetResult();
        var suggest = root.Directives.OfType<SuggestDirective>().Single();
        foreach (var option in declared)
        {
            root.Options.Add(option.Option);
        }
        root.Options.Add(version.Option);
        root.Options.Add(help.Option);

        // A word starting with '@' is a file name here, never a file of more words to read.
        var parsed = root.Parse(SplitEmptyValues(args, declared), new ParserConfiguration { ResponseFileTokenReplacer = null, EnablePosixBundling = false });

        if (parsed.GetResult(suggest) is not null)
        {
            using var words = new StringWriter();
            parsed.Invoke(new InvocationConfiguration { Output = words });
            return ParsedOptions.Answer(words.ToString().TrimEnd() + Environment.NewLine);
        }
        // Asking for help or the version is answered even when other arguments are wrong.
        if (parsed.GetResult(help.Option) is { Implicit: false })
        {
            return ParsedOptions.Help();
        }
        if (parsed.GetResult(version.Option) is { Implicit: false })
        {
            return ParsedOptions.Answer($"Tumbrel {GameVersion.Text}{Environment.NewLine}");
        }
        // The library reads "--mute=yes" as "--mute" and a stray "yes"; the error belongs to the flag.
        if (args.Select(arg => FlagWithValue(arg, [.. declared, version, help])).FirstOrDefault(flag => flag is not null) is { } flagWithValue)
        {
            return ParsedOptions.Fail($"{flagWithValue} takes no value");
        }
        if (FirstError(parsed) is { } error)
        {
            return ParsedOptions.Fail(error);
        }

        var options = declared.Aggregate(new DesktopOptions(), (o, option) => option.ApplyTo(parsed, o));
        if (options.ScreenshotFile is not null && options.Frames is null)
        {
            return ParsedOptions.Fail("--screenshot needs --frames N to say which frame to save");
        }
        return ParsedOptions.Ok(options);
    }

    /// <summary>
    /// The root command without any option yet: the library's own help and version options, and its directives but
    /// the one that answers tab completion, give way to the game's (the help in the game's words, and no surprises
    /// on a game's command line).
    /// </summary>
    private static Task<RootCommand> RootCommandOnThreadOfItsOwn()
    {
        var made = new TaskCompletionSource<RootCommand>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try
            {
                var root = new RootCommand("Tumbrel");
                root.Options.Clear();
                root.Directives.Clear();
                root.Directives.Add(new SuggestDirective());
                made.SetResult(root);
            }
            catch (Exception e)
            {
                made.SetException(e);
            }
        }) { IsBackground = true, Name = "command line" }.Start();
        return made.Task;
    }

    /// <summary>The ad key from the command line, else from the environment, else none.</summary>
    public static string AdsKey(DesktopOptions options, Func<string, string?> environment) =>
        options.AdsKey?.Value ?? environment(AdsKeyVariable)?.Trim() ?? "";

    private static CommandLineOption Builtin(string name, string help, params string[] aliases) =>
        CommandLineOption.Flag(name, help, o => o, aliases);

    /// <summary>An option's own error first (it names the option), else the first word nothing took.</summary>
    private static string? FirstError(ParseResult parsed)
    {
        if (parsed.Errors.FirstOrDefault(e => e.SymbolResult is OptionResult or ArgumentResult) is { } optionError)
        {
            // Which of two values was meant cannot be told.
            return optionError.SymbolResult is OptionResult { IdentifierTokenCount: > 1 } repeated
                ? $"{repeated.Option.Name} is given more than once"
                : optionError.Message;
        }
        if (parsed.UnmatchedTokens.Count > 0)
        {
            return CommandLineOption.UnknownOption(parsed.UnmatchedTokens[0]);
        }
        return parsed.Errors.FirstOrDefault()?.Message;
    }

    /// <summary>The flag's name when <paramref name="arg"/> gives a flag a value after '='.</summary>
    private static string? FlagWithValue(string arg, IEnumerable<CommandLineOption> options)
    {
        var eq = arg.IndexOf('=');
        return eq > 2 && arg.StartsWith("--", StringComparison.Ordinal) && options.FirstOrDefault(o => o.Option.Name == arg[..eq]) is { IsFlag: true } flag
            ? flag.Option.Name
            : null;
    }

    /// <summary>
    /// "--data-dir=" gives an empty value, which must be checked as one; the library would drop it and read the
    /// option as given without a value.
    /// </summary>
    private static string[] SplitEmptyValues(IReadOnlyList<string> args, IReadOnlyList<CommandLineOption> declared) =>
    [
        .. args.SelectMany(arg => arg.EndsWith('=') && declared.Any(o => o.Option.Name == arg[..^1]) ? new[] { arg[..^1], "" } : [arg]),
    ];

    /// <summary>The help's options, one per line, each option's help in a column wrapped to fit a terminal.</summary>
    private static string Help(IEnumerable<CommandLineOption> options)
    {
        const int column = 23;
        const int width = 104;
        var text = new System.Text.StringBuilder("Usage: Tumbrel [options]\n\n");
        foreach (var option in options)
        {
            text.Append("  ").Append(option.Usage.PadRight(column - 3)).Append(' ');
            var first = true;
            foreach (var line in option.Help.Split('\n').SelectMany(line => Wrap(line, width - column)))
            {
                text.Append(first ? "" : new string(' ', column)).Append(line).Append('\n');
                first = false;
            }
        }
        return text.ToString().TrimEnd('\n');
    }

    private static IEnumerable<string> Wrap(string line, int width)
    {
        while (line.Length > width && line.LastIndexOf(' ', width) is var cut and > 0)
        {
            yield return line[..cut];
            line = line[(cut + 1)..];
        }
        yield return line;
    }

    private static Func<string, string, OptionValue<string>> NonBlank(string what) => (name, text) =>
        string.IsNullOrWhiteSpace(text) ? OptionValue<string>.Fail($"{name} needs {what}") : OptionValue<string>.Ok(text);

    private static OptionValue<string> ReadLanguage(string name, string text) =>
        LanguageCode().IsMatch(text) ? OptionValue<string>.Ok(text) : OptionValue<string>.Fail($"{name} '{text}' is not a language code such as zh-CN or en");

    private static OptionValue<int> ReadSeed(string name, string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
            ? OptionValue<int>.Ok(seed)
            : OptionValue<int>.Fail($"{name} '{text}' is not a whole number between {int.MinValue} and {int.MaxValue}");

    private static OptionValue<int> ReadFrames(string name, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1
            ? OptionValue<int>.Ok(n)
            : OptionValue<int>.Fail($"{name} '{text}' is not a whole number of at least 1");

    /// <summary>The URL is optional: without it the environment or the settings name the server.</summary>
    private static OptionValue<string> ReadOnlineUrl(string name, string text) =>
        text.Length == 0 || Tumbrel.Online.Redis.RedisEndpoint.TryParse(text, out _, out var error)
            ? OptionValue<string>.Ok(text)
            : OptionValue<string>.Fail($"{name}: {error}");

    private static OptionValue<(int Width, int Height)> ReadWindowSize(string name, string text)
    {
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            return OptionValue<(int, int)>.Fail($"{name} '{text}' is not a size such as 540x960");
        }
        if (w < MinWindowSide || h < MinWindowSide || w > MaxWindowSide || h > MaxWindowSide)
        {
            return OptionValue<(int, int)>.Fail($"{name} '{text}': each side must be between {MinWindowSide} and {MaxWindowSide} pixels");
        }
        return OptionValue<(int, int)>.Ok((w, h));
    }

    private static readonly (string Name, AdPreview Value)[] AdPreviews =
        [("rewarded", AdPreview.Rewarded), ("interstitial", AdPreview.Interstitial), ("banner", AdPreview.Banner)];

    private static readonly (string Name, PreviewScreen Value)[] Screens =
    [
        ("level", PreviewScreen.Level), ("endless", PreviewScreen.Endless), ("pause", PreviewScreen.Pause),
        ("milestone", PreviewScreen.Milestone), ("win", PreviewScreen.Win), ("endless-result", PreviewScreen.EndlessResult),
        ("level-result", PreviewScreen.LevelResult), ("offer", PreviewScreen.Offer), ("help", PreviewScreen.Help),
        ("slot", PreviewScreen.Slot), ("shop", PreviewScreen.Shop), ("unlock", PreviewScreen.Unlock),
        ("leaderboard", PreviewScreen.LeaderBoard), ("rating", PreviewScreen.Rating), ("tools", PreviewScreen.Tools),
        ("box", PreviewScreen.Box), ("daily", PreviewScreen.Daily), ("lobby", PreviewScreen.OnlineLobby), ("name", PreviewScreen.OnlineName),
        ("heads", PreviewScreen.OnlineHeads), ("room", PreviewScreen.OnlineRoom), ("countdown", PreviewScreen.OnlineCountdown),
        ("online-game", PreviewScreen.OnlineGame), ("dead", PreviewScreen.OnlineDead), ("ranking", PreviewScreen.OnlineRanking),
        ("diagnostics", PreviewScreen.OnlineDiagnostics),
    ];

    /// <summary>One of a fixed set of names; the error lists them all.</summary>
    private static Func<string, string, OptionValue<T>> Named<T>((string Name, T Value)[] names) => (option, text) =>
    {
        foreach (var (name, value) in names)
        {
            if (name == text)
            {
                return OptionValue<T>.Ok(value);
            }
        }
        return OptionValue<T>.Fail($"{option} '{text}' is not one of {string.Join(", ", NamesOf(names))}");
    };

    /// <summary>The names alone, in their order (a loop: the query operators' code over these pairs would be compiled at start-up).</summary>
    private static string[] NamesOf<T>((string Name, T Value)[] names)
    {
        var words = new string[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            words[i] = names[i].Name;
        }
        return words;
    }

    [GeneratedRegex("^[A-Za-z]{2,3}([-_][A-Za-z0-9]{2,8})*$")]
    private static partial Regex LanguageCode();
}
