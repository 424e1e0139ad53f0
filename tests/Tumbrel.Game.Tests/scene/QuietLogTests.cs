using Tumbrel.Game.Tests.Screens;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Scene;

/// <summary>
/// What a player's console shows: a start and a whole endless game, lost, log no detail line unless every line
/// is asked for, while the same game with every line asked for logs them.
/// </summary>
public sealed class QuietLogTests
{
    // Detail lines such a game logs when every line is asked for.
    private static readonly string[] DetailStarts =
    [
        "ListData :", "SystemLanguage: ", "Load passet success", "LineMaxValue:", "IGameCenter Authenticate", "house ads: integration",
        "res  ", "adsHeight", " AfterFallingDetect Merge", "VXFaceBook: starting",
    ];

    // And the ones it may log: the spawner's notes and the stored record.
    private static readonly string[] MoreDetailStarts = ["c:", "左边", "---->边", "box 无法链接", "{", "MIronSource ShowBanner"];

    private static List<string> PlayAnEndlessGame(bool verbose)
    {
        using var s = new ScreenGame(options: new HeadlessOptions { Seed = 8, NoAds = true, Verbose = verbose });
        s.Game.Step(1.2);
        s.StartEndless();
        for (var i = 0; i < 4; i++)
        {
            s.Merge(9);
        }
        s.Game.Step(2);
        s.LoseNow(() => s.Shown(s.Ui.UGameEnd));
        return s.Game.Log.ToList();
    }

    [Fact]
    public void WithoutEveryLineAskedForTheLogHoldsNoDetailLine()
    {
        var quiet = PlayAnEndlessGame(verbose: false);
        var verbose = PlayAnEndlessGame(verbose: true);

        Assert.All(DetailStarts, d => Assert.Contains(verbose, l => l.StartsWith(d, StringComparison.Ordinal)));
        Assert.DoesNotContain(quiet, l => DetailStarts.Concat(MoreDetailStarts).Any(d => l.StartsWith(d, StringComparison.Ordinal)));
        Assert.True(quiet.Count < verbose.Count / 4, $"{quiet.Count} lines without details against {verbose.Count}:\n" + string.Join("\n", quiet));
    }
}
