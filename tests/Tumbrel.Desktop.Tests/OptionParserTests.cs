/*
 * Checks the command line rules of OptionParser.Parse, which turns an argument array into a result
 * holding either Options or an Error text. Tests of good input compare the parsed options, and
 * tests of bad input look for a telling piece of the message. The calls are static and work on
 * arrays in memory, so the tests share no state and can run in any order. Beyond plain parsing
 * they cover the help text, the choice between option and environment for the ad key, and keeping
 * secrets out of printed text.
 */
using Tumbrel.Desktop;

namespace Tumbrel.Desktop.Tests;

public class OptionParserTests
{
    [Fact]
    public void NoArgumentsLeavesEverythingToTheDevice()
    {
        var parsed = OptionParser.Parse([]);

        Assert.Null(parsed.Error);
        // Holds only while DesktopOptions compares by value, so a default that parsing sets
        // differently from the constructor fails here.
        Assert.Equal(new DesktopOptions(), parsed.Options);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // The seed shows that a value may begin with a single dash: "-42" is taken as the number,
        // whereas a following "--mute" is never swallowed as a value (see the "--data-dir"
        // "--mute" case below).
        var parsed = OptionParser.Parse(
        [
            "--data-dir", "/tmp/t", "--lang", "zh-CN", "--window", "540x960", "--fullscreen", "--seed", "-42",
            "--mute", "--screenshot", "shot.png", "--frames", "30", "--stats", "--uncapped",
        ]);

        Assert.Null(parsed.Error);
        Assert.Equal(
            new DesktopOptions
            {
                DataDir = "/tmp/t", Language = "zh-CN", WindowWidth = 540, WindowHeight = 960, Fullscreen = true,
                Seed = -42, Mute = true, ScreenshotFile = "shot.png", Frames = 30, Stats = true, Uncapped = true,
            },
            parsed.Options);
    }

    [Fact]
    public void VerboseIsOffUnlessAsked()
    {
        Assert.False(OptionParser.Parse([]).Options!.Verbose);
        Assert.True(OptionParser.Parse(["--verbose"]).Options!.Verbose);
        // A flag given a value is an error rather than being read as on, so "=no" cannot silently
        // switch it on.
        Assert.Equal("--verbose takes no value", OptionParser.Parse(["--verbose=yes"]).Error);
    }

    /// <summary>
    /// The null columns are options the argument does not mention, which must stay null instead of
    /// taking a default. The second row also shows that a capital X separates width and height.
    /// </summary>
    [Theory]
    [InlineData("--lang=en", "en", null)]
    [InlineData("--window=750X1334", null, 750)]
    public void ValuesMayFollowAnEqualsSign(string arg, string? lang, int? width)
    {
        var options = OptionParser.Parse([arg]).Options!;

        Assert.Equal(lang, options.Language);
        Assert.Equal(width, options.WindowWidth);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpWinsOverEverythingElse(string flag)
    {
        // "10x10" is under the minimum of 100 and would be an error by itself. As the help flag
        // comes after it, the parser must not stop at the first bad value and report that.
        var parsed = OptionParser.Parse(["--window", "10x10", flag]);

        Assert.True(parsed.HelpRequested);
        Assert.Null(parsed.Error);
    }

    [Fact]
    public void HelpTextDescribesEveryOption()
    {
        // The list is kept by hand, so a new option is only checked here once its name is added.
        foreach (var name in new[] { "--data-dir", "--lang", "--window", "--fullscreen", "--seed", "--mute", "--screenshot", "--frames", "--stats", "--uncapped" })
        {
            Assert.Contains(name, OptionParser.HelpText);
        }
    }

    /// <summary>
    /// The names cannot be worked out from the enum members: "ranking" stands for OnlineRanking and
    /// "diagnostics" for OnlineDiagnostics. A new screen therefore needs its own row.
    /// </summary>
    [Theory]
    [InlineData("win", PreviewScreen.Win)]
    [InlineData("endless-result", PreviewScreen.EndlessResult)]
    [InlineData("level-result", PreviewScreen.LevelResult)]
    [InlineData("milestone", PreviewScreen.Milestone)]
    [InlineData("slot", PreviewScreen.Slot)]
    [InlineData("shop", PreviewScreen.Shop)]
    [InlineData("unlock", PreviewScreen.Unlock)]
    [InlineData("help", PreviewScreen.Help)]
    [InlineData("leaderboard", PreviewScreen.LeaderBoard)]
    [InlineData("rating", PreviewScreen.Rating)]
    [InlineData("tools", PreviewScreen.Tools)]
    [InlineData("box", PreviewScreen.Box)]
    [InlineData("daily", PreviewScreen.Daily)]
    [InlineData("online-game", PreviewScreen.OnlineGame)]
    [InlineData("ranking", PreviewScreen.OnlineRanking)]
    [InlineData("diagnostics", PreviewScreen.OnlineDiagnostics)]
    public void AScreenToShowIsReadByItsName(string name, PreviewScreen screen)
    {
        var parsed = OptionParser.Parse(["--show-screen", name]);

        Assert.Equal(screen, parsed.Options!.ShowScreen);
    }

    /// <summary>
    /// The rows separate kinds of mistake that need different messages. "--data-dir" followed by
    /// another option has no value at all, while "--data-dir=" has one that is empty. "540x99999"
    /// is well formed but above 16384, so it gets the range message, and 99999999999 is beyond the
    /// 32-bit limit of 2147483647, so it gets the same message as text that is no number.
    /// "--screenshot" is refused for what is missing beside it, not for its own value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--window", "540" }, "--window '540' is not a size")]
    [InlineData(new[] { "--window", "axb" }, "--window 'axb' is not a size")]
    [InlineData(new[] { "--window", "-540x960" }, "is not a size")]
    [InlineData(new[] { "--window", "50x960" }, "between 100 and 16384")]
    [InlineData(new[] { "--window", "540x99999" }, "between 100 and 16384")]
    [InlineData(new[] { "--seed", "abc" }, "--seed 'abc' is not a whole number")]
    [InlineData(new[] { "--seed", "99999999999" }, "is not a whole number")]
    [InlineData(new[] { "--frames", "0" }, "--frames '0' is not a whole number of at least 1")]
    [InlineData(new[] { "--frames", "2.5" }, "is not a whole number")]
    [InlineData(new[] { "--lang", "Chinese!" }, "--lang 'Chinese!' is not a language code")]
    [InlineData(new[] { "--lang" }, "--lang needs a value")]
    [InlineData(new[] { "--data-dir", "--mute" }, "--data-dir needs a value")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir needs a folder name")]
    [InlineData(new[] { "--mute=yes" }, "--mute takes no value")]
    [InlineData(new[] { "--uncapped=1" }, "--uncapped takes no value")]
    [InlineData(new[] { "--volume", "3" }, "unknown option '--volume'")]
    [InlineData(new[] { "shot.png" }, "unknown option 'shot.png'")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot needs --frames")]
    [InlineData(new[] { "--online", "http://127.0.0.1:6379" }, "redis://host:port")]
    [InlineData(new[] { "--online", "redis://127.0.0.1:99999" }, "'99999' is not a port number")]
    [InlineData(new[] { "--show-screen", "store" }, "--show-screen 'store' is not one of level, endless")]
    public void BadValuesGiveOneClearError(string[] args, string expected)
    {
        var parsed = OptionParser.Parse(args);

        // Options stay null on an error, so a caller cannot start the game with half-read
        // settings. The expected text is only a part of the message, which leaves the rest of the
        // wording free.
        Assert.Null(parsed.Options);
        Assert.False(parsed.HelpRequested);
        Assert.Contains(expected, parsed.Error);
    }

    [Fact]
    public void NoAnalyticsIsAFlagThatTheHelpDescribes()
    {
        Assert.True(OptionParser.Parse(["--no-analytics"]).Options!.NoAnalytics);
        Assert.False(OptionParser.Parse([]).Options!.NoAnalytics);
        Assert.Equal("--no-analytics takes no value", OptionParser.Parse(["--no-analytics=yes"]).Error);
        Assert.Contains("--no-analytics", OptionParser.HelpText);
    }

    [Fact]
    public void AdOptionsAreRead()
    {
        var parsed = OptionParser.Parse(["--ads-key", "abc123", "--no-ads", "--show-ad=interstitial"]);

        Assert.Null(parsed.Error);
        // The expected key is a separate SecretText instance, so this also relies on SecretText
        // comparing by its content.
        Assert.Equal(new DesktopOptions { AdsKey = new SecretText("abc123"), NoAds = true, ShowAd = AdPreview.Interstitial }, parsed.Options);
        foreach (var name in new[] { "--ads-key", "--no-ads", "--show-ad", OptionParser.AdsKeyVariable })
        {
            Assert.Contains(name, OptionParser.HelpText);
        }
    }

    [Theory]
    [InlineData(new[] { "--show-ad", "popup" }, "--show-ad 'popup' is not one of rewarded, interstitial, banner")]
    [InlineData(new[] { "--show-ad" }, "--show-ad needs a value")]
    [InlineData(new[] { "--ads-key=" }, "--ads-key needs a key")]
    [InlineData(new[] { "--no-ads=1" }, "--no-ads takes no value")]
    public void BadAdValuesGiveOneClearError(string[] args, string expected)
    {
        var parsed = OptionParser.Parse(args);

        Assert.Null(parsed.Options);
        Assert.Contains(expected, parsed.Error);
    }

    [Fact]
    public void TheAdKeyNeverShowsWhenTheOptionsArePrinted()
    {
        // The key has to vanish from the printed form yet stay readable through Value; dropping it
        // altogether would fail the second check.
        var options = OptionParser.Parse(["--ads-key", "s3cret-key"]).Options!;

        Assert.DoesNotContain("s3cret-key", options.ToString());
        Assert.Equal("s3cret-key", options.AdsKey!.Value);
    }

    /// <summary>
    /// The option wins when both are present. The spaces around the environment's value are
    /// trimmed, and with neither source the result is still a string, not null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--ads-key", "from-option" }, " from-env ", "from-option")]
    [InlineData(new string[0], " from-env ", "from-env")]
    [InlineData(new string[0], null, "")]
    public void TheAdKeyComesFromTheOptionElseFromTheEnvironment(string[] args, string? environment, string expected)
    {
        var options = OptionParser.Parse(args).Options!;

        // The lookup is passed in, so the test neither reads nor changes the real environment. It
        // answers null to other names, so asking for the wrong variable fails the second row.
        var key = OptionParser.AdsKey(options, name => name == OptionParser.AdsKeyVariable ? environment : null);

        Assert.Equal(expected, key);
    }

    /// <summary>
    /// Null means the option was not given, while a bare "--online" gives a string that is not
    /// null. In the third row "--mute" must not be taken as the URL, which is why Mute is checked
    /// in each case.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--mute", "--online", "redis://127.0.0.1:6379" }, "redis://127.0.0.1:6379")]
    [InlineData(new[] { "--online=rediss://:pw@db.example:6380", "--mute" }, "rediss://:pw@db.example:6380")]
    [InlineData(new[] { "--online", "--mute" }, "")]
    [InlineData(new[] { "--mute" }, null)]
    public void OnlineTakesAnOptionalServerUrl(string[] args, string? expected)
    {
        var parsed = OptionParser.Parse(args);

        Assert.Null(parsed.Error);
        Assert.Equal(expected, parsed.Options!.Online);
        Assert.True(parsed.Options.Mute);
    }

    [Fact]
    public void TheOnlineTlsFilesAreTakenAndNamedInTheHelp()
    {
        // Both ways of giving a value are mixed on purpose: "--online-ca" takes the next argument,
        // "--online-cert" an equals sign.
        var parsed = OptionParser.Parse(["--online", "rediss://db.example:6380", "--online-ca", "ca.pem", "--online-cert=me.pem", "--online-key", "me.key"]);

        Assert.Null(parsed.Error);
        Assert.Equal(("ca.pem", "me.pem", "me.key"), (parsed.Options!.OnlineCa, parsed.Options.OnlineCert, parsed.Options.OnlineKey));
        foreach (var name in new[] { "--online-ca", "--online-cert", "--online-key", "TUMBREL_ONLINE_CA", "TUMBREL_ONLINE_CERT", "TUMBREL_ONLINE_KEY", "TUMBREL_ONLINE_USER" })
        {
            Assert.Contains(name, OptionParser.HelpText);
        }
        Assert.NotNull(OptionParser.Parse(["--online-ca"]).Error);
    }

    [Fact]
    public void ABadOnlineUrlNeverRepeatsItsPassword()
    {
        // "port" is not a number, so the URL is refused after the password has been read. The
        // message may quote the faulty piece, as it does for '99999' above, but not the whole URL.
        var parsed = OptionParser.Parse(["--online", "redis://:s3cret@127.0.0.1:port"]);

        Assert.NotNull(parsed.Error);
        Assert.DoesNotContain("s3cret", parsed.Error);
    }
}
