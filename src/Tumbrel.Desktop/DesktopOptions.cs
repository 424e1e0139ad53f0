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

    /// <summary>Start a bare practice game on the field, before any menu (R restarts it).</summary>
    public bool Practice { get; init; }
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

            switch (arg)
            {
                case "--data-dir":
                    var dir = Value();
                    if (error is null && string.IsNullOrWhiteSpace(dir))
                    {
                        error = "--data-dir needs a folder name";
                    }
                    options = options with { DataDir = dir };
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
                case "--screenshot":
                    var file = Value();
                    if (error is null && string.IsNullOrWhiteSpace(file))
                    {
                        error = "--screenshot needs a file name";
                    }
                    options = options with { ScreenshotFile = file };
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
        arg is "--data-dir" or "--lang" or "--window" or "--seed" or "--screenshot" or "--frames";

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
