/*
 * Writes a hand-edited player record into a settings file, boots a headless game on it and checks
 * what the game made of the value. BootWith stores the record before the boot, because the game
 * reads it at start; Reread then opens the same file anew, so a check through it sees what was
 * saved and not what memory holds. The table test checks the log, the live record and the file
 * together, and the others cover a future time, a record needing no change and the level label.
 */
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.progression;

/// <summary>
/// A record edited by hand: every value read is brought into its range at start, one log line names the key,
/// the value stored and the value used, and the mended record is what the file holds afterwards.
/// </summary>
public sealed class StoredValueRangeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each table row gets a folder of its own and no
    /// record leaks into another case.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tumbrel-range-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    /// <summary>
    /// The file name and key have to be the ones the game itself opens, or it would start on a
    /// fresh record and the mending would go untested.
    /// </summary>
    private HeadlessGame BootWith(string record)
    {
        SettingsStore.Open(Path.Combine(_dir, "settings.json")).SetString(DataManager.StoreKey, record);
        var game = HeadlessGame.Boot(new HeadlessOptions { DataDir = _dir });
        game.Step(0.2);
        return game;
    }

    private static SaveData Reread(HeadlessGame game) =>
        PlainJson.FromJson<SaveData>(SettingsStore.Open(Path.Combine(game.DataDir, "settings.json")).GetString(DataManager.StoreKey));

    /// <summary>
    /// Columns: the record, the key logged, the stored value as text, how to read the result, the
    /// value expected and its text in the log. For dropped tools the reader returns the list's
    /// count: tool type 9 leaves 0 entries, and a second entry of type 1 leaves 1, both logged as
    /// "nothing".
    /// </summary>
    public static TheoryData<string, string, string, Func<SaveData, long>, long, string> OutOfRange => new()
    {
        { """{"MaxLevel": 2147483647}""", "MaxLevel", "2147483647", d => d.MaxLevel, DataManager.MaxLevelIndex, DataManager.MaxLevelIndex.ToString() },
        { """{"MaxLevel": -7}""", "MaxLevel", "-7", d => d.MaxLevel, 0, "0" },
        { """{"Money": -500}""", "Money", "-500", d => d.Money, 0, "0" },
        { """{"Money": 2000000000}""", "Money", "2000000000", d => d.Money, DataManager.MaxMoney, DataManager.MaxMoney.ToString() },
        { """{"Skin": 42}""", "Skin", "42", d => d.Skin, 1, "1" },
        { """{"Skin": -1}""", "Skin", "-1", d => d.Skin, 1, "1" },
        { """{"Sound": 7}""", "Sound", "7", d => d.Sound, 0, "0" },
        { """{"EndlessMaxScore": -30}""", "EndlessMaxScore", "-30", d => d.EndlessMaxScore, 0, "0" },
        { """{"EndlessRound": -2}""", "EndlessRound", "-2", d => d.EndlessRound, 0, "0" },
        { """{"AdsRewardCount": -4}""", "AdsRewardCount", "-4", d => d.AdsRewardCount, 0, "0" },
        { """{"ChooseDifficultTime": -100}""", "ChooseDifficultTime", "-100", d => d.ChooseDifficultTime, 0, "0" },
        { """{"ListTool": [{"toolType": 1, "value": 500}]}""", "ListTool/FreezonTime", "500", d => d.ListTool[0].value, DataManager.MaxToolCount, DataManager.MaxToolCount.ToString() },
        { """{"ListTool": [{"toolType": 2, "value": -3}]}""", "ListTool/Bomber", "-3", d => d.ListTool[0].value, 0, "0" },
        { """{"ListTool": [{"toolType": 9, "value": 5}]}""", "ListTool/None", "5", d => d.ListTool.Count, 0, "nothing" },
        { """{"ListTool": [{"toolType": 1, "value": 5}, {"toolType": 1, "value": 8}]}""", "ListTool/FreezonTime", "8", d => d.ListTool.Count, 1, "nothing" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void AValueOutOfItsRangeIsMendedLoggedAndSaved(string record, string key, string stored, Func<SaveData, long> read, long used, string usedText)
    {
        using var game = BootWith(record);

        // Single fails on no line and on two, so a record with one bad value must log exactly one
        // mending.
        var line = Assert.Single(game.Log, l => l.StartsWith("Player data: ", StringComparison.Ordinal));
        Assert.Equal($"Player data: \"{key}\" was {stored}, {usedText} is used", line);
        Assert.Equal(used, read(DataManager.data!));
        Assert.Equal(used, read(Reread(game)));
    }

    [Fact]
    public void AFutureMomentIsBroughtBackToNow()
    {
        using var game = BootWith("""{"AdsTime": 4000000000, "AdsRewardCount": 2}""");

        Assert.Contains(game.Log, l => l.StartsWith("Player data: \"AdsTime\" was 4000000000, ", StringComparison.Ordinal));
        // The lower bound of 1 rules out a reset to zero, and the upper bound is the clock read
        // after the boot.
        Assert.InRange(Reread(game).AdsTime, 1, Varrow.VXHelper.GetDateTime());
    }

    [Fact]
    public void ARecordWithinItsRangesIsLeftAsItIsAndNotWrittenAgain()
    {
        // Level 79, tool count 99 and skin 0 must all pass unchanged. The text comparison below
        // would also catch a record written back in another layout.
        const string record = """{"MaxLevel": 79, "Money": 99999999, "Skin": 0, "Sound": 0, "ListTool": [{"toolType": 2, "value": 99}]}""";
        using var game = BootWith(record);

        Assert.DoesNotContain(game.Log, l => l.StartsWith("Player data: ", StringComparison.Ordinal));
        Assert.Equal(record, game.Prefs.GetString(DataManager.StoreKey));
        Assert.Equal(79, DataManager.GetMaxLevel());
        Assert.Equal(0, DataManager.GetSkin());
    }

    [Theory]
    [InlineData(2147483647, "Level 9999")]
    [InlineData(-7, "Level 1")]
    public void TheStartScreenShowsTheMendedLevel(int stored, string shown)
    {
        // With two dollar signs only doubled braces insert a value, so the JSON's own single
        // braces stay literal. A stored -7 is mended to index 0, which the label shows as "Level
        // 1".
        using var game = BootWith($$"""{"MaxLevel": {{stored}}}""");

        var label = game.World.FindAll<Button>().First(b => b.Name == "BtnLevel").GameObject.GetComponentsInChildren<Text>(true)[0];
        Assert.Equal(shown, label.Content);
    }
}
