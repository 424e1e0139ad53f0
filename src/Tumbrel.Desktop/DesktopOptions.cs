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

/// <summary>The outcome of reading the command line: options, a request for help, or one clear error.</summary>
public sealed record ParsedOptions(DesktopOptions? Options, bool HelpRequested, string? Error)
{
    public static ParsedOptions Ok(DesktopOptions options) => new(options, false, null);
    public static ParsedOptions Help() => new(null, true, null);
    public static ParsedOptions Fail(string error) => new(null, false, error);
}

public static partial class OptionParser
{
    /// <summary>Smallest window side we accept; below it the HUD is unreadable.</summary>
    public const int MinWindowSide = 100;

    /// <summary>Largest window side we accept: beyond any monitor and the GPU's texture limit.</summary>
    public const int MaxWindowSide = 16384;

    public const string HelpText =
        """
        Usage: Tumbrel [options]

          --data-dir DIR       keep settings and saved games in DIR instead of the user data folder
          --lang CODE          play in this language, e.g. zh-CN or en (default: the system's language)
          --window WxH         open a window of W by H pixels, e.g. 540x960 (default: 85 % of the screen height)
          --fullscreen         start in borderless fullscreen (F11 toggles it while playing)
          --seed N             seed the game's random numbers with the integer N (default: from the clock)
          --mute               start with sound off (M toggles it while playing)
          --screenshot FILE    after --frames frames, save a PNG of the game to FILE and exit
          --frames N           run N frames (N >= 1) and exit
          --stats              print frame-time, frames-per-second and draw-call figures on exit
          --uncapped           run without the 60 fps cap and vertical sync (for measuring with --stats)
          --practice           start a practice game on the field at once (R starts a new one)
          --replay FILE        watch a recorded game: 1, 2, 4 set the speed, Space pauses, Right steps, T takes over
          --no-analytics       record no analytics events (otherwise kept in the data folder's analytics/)
          --ads-key KEY        the ad network's application key (default: the environment variable TUMBREL_ADS_KEY,
                               which other users cannot read in the process list)
          --no-ads             start with every ad off
          --show-ad KIND       developers: show an ad (rewarded, interstitial or banner) as soon as one is ready
          --verbose            also log the game's detail lines and the window library's information lines
          --online [URL]       play rooms of people on the Redis server at URL, redis://[user:password@]host:port
                               or rediss://… for TLS (default URL: $TUMBREL_ONLINE, then the setting
                               "OnlineDatabase"; the user and password may come from $TUMBREL_ONLINE_USER
                               and $TUMBREL_ONLINE_PASSWORD)
          --online-ca FILE     the PEM file of the CA that signed the TLS server's certificate
                               (default: $TUMBREL_ONLINE_CA, else the system's CAs)
          --online-cert FILE   the PEM client certificate for a TLS server that asks for one, with
          --online-key FILE    its PEM key (default: $TUMBREL_ONLINE_CERT and $TUMBREL_ONLINE_KEY)
          --show-screen NAME   developers: open a screen at start (level, endless, pause, milestone, win,
                               endless-result, level-result, offer, help, slot, shop, unlock, leaderboard,
                               rating, tools, box, lobby, name, heads, room, countdown, online-game, dead,
                               ranking, diagnostics) by playing up to it; use a scratch --data-dir
          -h, --help           show this text
        """;

    public static ParsedOptions Parse(IReadOnlyList<string> args)
    {
        // Asking for help is answered even when other arguments are wrong.
        if (args.Any(a => a is "-h" or "--help"))
        {
            return ParsedOptions.Help();
        }
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            string? error = null;
            string Value()
            {
                if (inlineValue is not null)
                {
                    return inlineValue;
                }
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{arg} needs a value (see --help)";
                    return "";
                }
                return args[++i];
            }

            // A value that must not be blank: a folder, a file or a key.
            string NonBlankValue(string what)
            {
                var value = Value();
                if (error is null && string.IsNullOrWhiteSpace(value))
                {
                    error = $"{arg} needs {what}";
                }
                return value;
            }

            switch (arg)
            {
                case "--data-dir":
                    options = options with { DataDir = NonBlankValue("a folder name") };
                    break;
                case "--lang":
                    var lang = Value();
                    if (error is null && !LanguageCode().IsMatch(lang))
                    {
                        error = $"--lang '{lang}' is not a language code such as zh-CN or en";
                    }
                    options = options with { Language = lang };
                    break;
                case "--window":
                    var size = Value();
                    if (error is null)
                    {
                        error = ParseWindowSize(size, out var w, out var h);
                        options = options with { WindowWidth = w, WindowHeight = h };
                    }
                    break;
                case "--fullscreen":
                    options = options with { Fullscreen = true };
                    break;
                case "--seed":
                    var seed = Value();
                    if (error is null)
                    {
                        if (int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                        {
                            options = options with { Seed = s };
                        }
                        else
                        {
                            error = $"--seed '{seed}' is not a whole number between {int.MinValue} and {int.MaxValue}";
                        }
                    }
                    break;
                case "--mute":
                    options = options with { Mute = true };
                    break;
                case "--practice":
                    options = options with { Practice = true };
                    break;
                case "--replay":
                    options = options with { ReplayFile = NonBlankValue("a replay file") };
                    break;
                case "--no-analytics":
                    options = options with { NoAnalytics = true };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotFile = NonBlankValue("a file name") };
                    break;
                case "--frames":
                    var frames = Value();
                    if (error is null)
                    {
                        if (int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1)
                        {
                            options = options with { Frames = n };
                        }
                        else
                        {
                            error = $"--frames '{frames}' is not a whole number of at least 1";
                        }
                    }
                    break;
                case "--stats":
                    options = options with { Stats = true };
                    break;
                case "--ads-key":
                    options = options with { AdsKey = new SecretText(NonBlankValue("a key")) };
                    break;
                case "--no-ads":
                    options = options with { NoAds = true };
                    break;
                case "--show-ad":
                    var kind = Value();
                    if (error is null)
                    {
                        error = ParseNamed(arg, kind, AdPreviews, out var preview);
                        options = options with { ShowAd = preview };
                    }
                    break;
                case "--verbose":
                    options = options with { Verbose = true };
                    break;
                case "--online":
                    // The URL is optional: without it the environment or the settings name the server.
                    var url = inlineValue ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "");
                    if (url.Length > 0 && !Tumbrel.Online.Redis.RedisEndpoint.TryParse(url, out _, out var urlError))
                    {
                        error = $"--online: {urlError}";
                    }
                    options = options with { Online = url };
                    break;
                case "--online-ca":
                    options = options with { OnlineCa = NonBlankValue("a file name") };
                    break;
                case "--online-cert":
                    options = options with { OnlineCert = NonBlankValue("a file name") };
                    break;
                case "--online-key":
                    options = options with { OnlineKey = NonBlankValue("a file name") };
                    break;
                case "--show-screen":
                    var screen = Value();
                    if (error is null)
                    {
                        error = ParseNamed(arg, screen, Screens, out var shown);
                        options = options with { ShowScreen = shown };
                    }
                    break;
                case "--uncapped":
                    options = options with { Uncapped = true };
                    break;
                default:
                    error = $"unknown option '{args[i]}' (see --help)";
                    break;
            }
            if (inlineValue is not null && error is null && !TakesValue(arg))
            {
                error = $"{arg} takes no value";
            }
            if (error is not null)
            {
                return ParsedOptions.Fail(error);
            }
        }

        if (options.ScreenshotFile is not null && options.Frames is null)
        {
            return ParsedOptions.Fail("--screenshot needs --frames N to say which frame to save");
        }
        return ParsedOptions.Ok(options);
    }

    private static bool TakesValue(string arg) =>
        arg is "--data-dir" or "--lang" or "--window" or "--seed" or "--screenshot" or "--frames" or "--ads-key" or "--show-ad" or "--online" or "--online-ca"
            or "--online-cert" or "--online-key" or "--show-screen";

    /// <summary>Where the ad key is read from when the command line gives none.</summary>
    public const string AdsKeyVariable = "TUMBREL_ADS_KEY";

    /// <summary>The ad key from the command line, else from the environment, else none.</summary>
    public static string AdsKey(DesktopOptions options, Func<string, string?> environment) =>
        options.AdsKey?.Value ?? environment(AdsKeyVariable)?.Trim() ?? "";

    private static readonly (string Name, AdPreview Value)[] AdPreviews =
        [("rewarded", AdPreview.Rewarded), ("interstitial", AdPreview.Interstitial), ("banner", AdPreview.Banner)];

    private static readonly (string Name, PreviewScreen Value)[] Screens =
    [
        ("level", PreviewScreen.Level), ("endless", PreviewScreen.Endless), ("pause", PreviewScreen.Pause),
        ("milestone", PreviewScreen.Milestone), ("win", PreviewScreen.Win), ("endless-result", PreviewScreen.EndlessResult),
        ("level-result", PreviewScreen.LevelResult), ("offer", PreviewScreen.Offer), ("help", PreviewScreen.Help),
        ("slot", PreviewScreen.Slot), ("shop", PreviewScreen.Shop), ("unlock", PreviewScreen.Unlock),
        ("leaderboard", PreviewScreen.LeaderBoard), ("rating", PreviewScreen.Rating), ("tools", PreviewScreen.Tools),
        ("box", PreviewScreen.Box), ("lobby", PreviewScreen.OnlineLobby), ("name", PreviewScreen.OnlineName),
        ("heads", PreviewScreen.OnlineHeads), ("room", PreviewScreen.OnlineRoom), ("countdown", PreviewScreen.OnlineCountdown),
        ("online-game", PreviewScreen.OnlineGame), ("dead", PreviewScreen.OnlineDead), ("ranking", PreviewScreen.OnlineRanking),
        ("diagnostics", PreviewScreen.OnlineDiagnostics),
    ];

    /// <summary>One of a fixed set of names; the error lists them all.</summary>
    private static string? ParseNamed<T>(string option, string text, (string Name, T Value)[] names, out T value)
        where T : struct, Enum
    {
        foreach (var (name, named) in names)
        {
            if (name == text)
            {
                value = named;
                return null;
            }
        }
        value = default;
        return $"{option} '{text}' is not one of {string.Join(", ", names.Select(n => n.Name))}";
    }

    private static string? ParseWindowSize(string text, out int? width, out int? height)
    {
        width = null;
        height = null;
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            return $"--window '{text}' is not a size such as 540x960";
        }
        if (w < MinWindowSide || h < MinWindowSide || w > MaxWindowSide || h > MaxWindowSide)
        {
            return $"--window '{text}': each side must be between {MinWindowSide} and {MaxWindowSide} pixels";
        }
        width = w;
        height = h;
        return null;
    }

    [GeneratedRegex("^[A-Za-z]{2,3}([-_][A-Za-z0-9]{2,8})*$")]
    private static partial Regex LanguageCode();
}
