/*
 * Checks the command line from the parser's result up to the running program. OptionParser.Parse
 * answers with options, an error line, a help request or a reply text, and the tests pin which of
 * these is set for good values, bad values, the version, help and completion. One test starts the
 * program itself, and the last one holds the README, the help text and the declared options to the
 * same list.
 */
using System.Text.RegularExpressions;
using Tumbrel.Desktop;

namespace Tumbrel.Desktop.Tests;

/// <summary>The command line as a player meets it: each option with a good and a bad value, the version, completion.</summary>
public class CommandLineTests
{
    public static TheoryData<string[], DesktopOptions> GoodValues => new()
    {
        { ["--data-dir", "saves"], new() { DataDir = "saves" } },
        { ["--lang", "en"], new() { Language = "en" } },
        { ["--window", "360x640"], new() { WindowWidth = 360, WindowHeight = 640 } },
        { ["--fullscreen"], new() { Fullscreen = true } },
        { ["--seed=2147483647"], new() { Seed = int.MaxValue } },
        { ["--mute"], new() { Mute = true } },
        { ["--screenshot", "@shot.png", "--frames", "1"], new() { ScreenshotFile = "@shot.png", Frames = 1 } },
        { ["--stats"], new() { Stats = true } },
        { ["--uncapped"], new() { Uncapped = true } },
        { ["--practice"], new() { Practice = true } },
        { ["--no-analytics"], new() { NoAnalytics = true } },
        { ["--ads-key", "k1"], new() { AdsKey = new SecretText("k1") } },
        { ["--no-ads"], new() { NoAds = true } },
        { ["--show-ad", "banner"], new() { ShowAd = AdPreview.Banner } },
        { ["--verbose"], new() { Verbose = true } },
        { ["--online"], new() { Online = "" } },
        { ["--online-ca", "ca.pem"], new() { OnlineCa = "ca.pem" } },
        { ["--online-cert", "me.pem"], new() { OnlineCert = "me.pem" } },
        { ["--online-key", "me.key"], new() { OnlineKey = "me.key" } },
        { ["--show-screen", "lobby"], new() { ShowScreen = PreviewScreen.OnlineLobby } },
    };

    /// <summary>
    /// A new option needs a row in the table to be covered here; nothing in this test compares the
    /// table with the declared options.
    /// </summary>
    [Theory]
    [MemberData(nameof(GoodValues))]
    public void EachOptionTakesAGoodValue(string[] args, DesktopOptions expected)
    {
        var parsed = OptionParser.Parse(args);

        // Checked first so that a refused row shows the parser's message rather than a mismatch of
        // options.
        Assert.Null(parsed.Error);
        Assert.Equal(expected, parsed.Options);
    }

    /// <summary>
    /// What follows an option decides which message comes. "--mute" takes no value, so in "--mute
    /// yes" the "yes" is reported as an unknown option. "--online" may stand alone, so the
    /// "--volume" after it is the one blamed, whereas "--online-ca" must have a value and is blamed
    /// itself when another option follows. Repeats count across both spellings, as in "--seed 1"
    /// and "--seed=2".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", " " }, "--data-dir needs a folder name")]
    [InlineData(new[] { "--lang", "en_" }, "--lang 'en_' is not a language code such as zh-CN or en")]
    [InlineData(new[] { "--window", "360x" }, "--window '360x' is not a size such as 540x960")]
    [InlineData(new[] { "--fullscreen=no" }, "--fullscreen takes no value")]
    [InlineData(new[] { "--seed", "1e3" }, "--seed '1e3' is not a whole number between -2147483648 and 2147483647")]
    [InlineData(new[] { "--mute", "yes" }, "unknown option 'yes' (see --help)")]
    [InlineData(new[] { "--screenshot=", "--frames", "1" }, "--screenshot needs a file name")]
    [InlineData(new[] { "--frames", "+3" }, "--frames '+3' is not a whole number of at least 1")]
    [InlineData(new[] { "--stats=" }, "--stats takes no value")]
    [InlineData(new[] { "--uncapped", "--volume" }, "unknown option '--volume' (see --help)")]
    [InlineData(new[] { "--practice=1" }, "--practice takes no value")]
    [InlineData(new[] { "--ads-key" }, "--ads-key needs a value (see --help)")]
    [InlineData(new[] { "--no-ads=true" }, "--no-ads takes no value")]
    [InlineData(new[] { "--show-ad", "Banner" }, "--show-ad 'Banner' is not one of rewarded, interstitial, banner")]
    [InlineData(new[] { "--verbose=2" }, "--verbose takes no value")]
    [InlineData(new[] { "--online", "--volume" }, "unknown option '--volume' (see --help)")]
    [InlineData(new[] { "--online-ca", "--online-key", "k" }, "--online-ca needs a value (see --help)")]
    [InlineData(new[] { "--online-cert", "--unknown" }, "--online-cert needs a value (see --help)")]
    [InlineData(new[] { "--online-key=" }, "--online-key needs a file name")]
    [InlineData(new[] { "--show-screen", "Lobby" }, "--show-screen 'Lobby' is not one of level, endless, pause, milestone, win, endless-result, "
        + "level-result, offer, help, slot, shop, unlock, leaderboard, rating, tools, box, daily, lobby, name, heads, room, countdown, online-game, "
        + "dead, ranking, diagnostics")]
    [InlineData(new[] { "-x" }, "unknown option '-x' (see --help)")]
    [InlineData(new[] { "--seed", "1", "--mute", "--seed=2" }, "--seed is given more than once")]
    [InlineData(new[] { "--online", "redis://a:1", "--online", "redis://b:2" }, "--online is given more than once")]
    public void EachOptionNamesItsBadValueInOneLine(string[] args, string line)
    {
        var parsed = OptionParser.Parse(args);

        // A refused command line yields no options at all, so a caller cannot start with half of
        // them.
        Assert.Null(parsed.Options);
        // The whole text is compared, so rewording a message or adding a screen name means
        // changing its row above.
        Assert.Equal(line, parsed.Error);
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--help")]
    public void TheVersionAndTheHelpAreAnsweredWhateverElseIsWrong(string asked)
    {
        // The asked option stands between bad ones, "--frames 0" and "--mute=yes" before it and
        // "--volume" after it, so neither order nor the first error found may hide the answer.
        var parsed = OptionParser.Parse(["--frames", "0", "--mute=yes", asked, "--volume"]);

        Assert.Null(parsed.Error);
        Assert.Equal(asked == "--help", parsed.HelpRequested);
        // Only the version comes back as a reply, with its line end; help is signalled by
        // HelpRequested and leaves the reply null.
        Assert.Equal(asked == "--version" ? $"Tumbrel {Repository.DeclaredVersion()}{Environment.NewLine}" : null, parsed.Reply);
    }

    [Fact]
    public void TheProgramPrintsTheVersionTheBuildDeclares()
    {
        var (code, output) = GameRun.Complete(["--version"], display: false);

        Assert.Equal(0, code);
        Assert.Equal($"Tumbrel {Repository.DeclaredVersion()}", output.Trim());
        // Guards the declared version itself: the comparison above would also pass if both sides
        // carried the same malformed text.
        Assert.Matches(@"^\d+\.\d+\.\d+$", Repository.DeclaredVersion());
    }

    [Theory]
    [InlineData("Tumbrel --show-", "--show-ad --show-screen")]
    [InlineData("Tumbrel --show-ad ", "banner interstitial rewarded")]
    [InlineData("Tumbrel --mute --lang ", "en zh-CN")]
    [InlineData("Tumbrel --lang en --no-a", "--no-ads --no-analytics")]
    public void TabCompletionOffersTheOptionsAndTheirNamedValues(string typed, string offered)
    {
        // The number in the directive is the cursor's position, here the end of the line: "Tumbrel
        // --show-" gives [suggest:15].
        var parsed = OptionParser.Parse([$"[suggest:{typed.Length}]", typed]);

        // The shell keeps the words that start with the one being typed.
        var typing = typed[(typed.LastIndexOf(' ') + 1)..];
        // After a trailing space, as in "Tumbrel --show-ad ", the word being typed is empty and
        // every offered word stays.
        var words = parsed.Reply!.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Where(w => w.StartsWith(typing, StringComparison.Ordinal));
        // The words are joined in the order of the reply, so the order of the offers is checked as
        // well.
        Assert.Equal(offered, string.Join(' ', words));
    }

    [Fact]
    public void TheReadmeListsEveryOptionAsTheHelpShowsIt()
    {
        var readme = File.ReadAllText(Path.Combine(Repository.Root, "README.md"));
        // Takes the options from table rows whose first cell is code starting with a dash; a row
        // laid out differently is not seen and shows up as missing.
        var listed = Regex.Matches(readme, @"^\| `(-[^`]+)` \|", RegexOptions.Multiline).Select(m => m.Groups[1].Value);
        // An option's help line is indented by two spaces and has at least two more before its
        // description. The optional second word takes in a value's placeholder, and also the
        // "--help" of "-h, --help".
        var helped = Regex.Matches(OptionParser.HelpText, @"^  (-\S+(?: \S+)?)\s{2,}", RegexOptions.Multiline).Select(m => m.Groups[1].Value);

        // Both sides are sorted, so the README may list the options in its own order, but an
        // option listed twice on one side only still fails.
        Assert.Equal(helped.Order(), listed.Order());
        // The version and help entries are taken out because the declarations do not contain them;
        // every other help entry must match a declared usage exactly, placeholder included.
        Assert.Equal(OptionParser.Declarations().Select(o => o.Usage).Order(), helped.Except(["--version", "-h, --help"]).Order());
    }
}
