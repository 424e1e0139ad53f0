/*
 * Checks the numbered backups of the settings file and the recovery from them. Opening a store
 * backs up the state it has read, with 1 as the newest number, and a later change goes to the main
 * file, so the newest backup is one start behind. When the main file cannot be read, the backups
 * are tried from the newest on. The tests build such histories with StartAndPlay and look into
 * single backups with CoinsIn.
 */
namespace Tumbrel.Engine.Tests.Storage;

/// <summary>The settings file is the player's whole progress; the backups beside it bring it back after damage.</summary>
public class SettingsBackupTests
{
    /// <summary>One start of the game: open the store, play (one change), quit.</summary>
    private static SettingsStore StartAndPlay(string path, int coins)
    {
        var store = SettingsStore.Open(path);
        store.SetInt("coins", coins);
        return store;
    }

    /// <summary>
    /// The backup is opened as a copy in a folder of its own, because opening a store can write
    /// backups beside the file and would change the state under test. The default -1 tells a
    /// missing key from the amounts used here.
    /// </summary>
    private static int CoinsIn(string file) => SettingsStore.Open(CopyOf(file)).GetInt("coins", -1);

    private static string CopyOf(string file)
    {
        var copy = Path.Combine(Path.GetTempPath(), "tumbrel-backup-read-" + Guid.NewGuid().ToString("N"), "s.json");
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        File.Copy(file, copy);
        return copy;
    }

    [Fact]
    public void ACorruptSettingsFileIsRestoredFromTheBackupOfTheLastStart()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        StartAndPlay(path, 10);
        StartAndPlay(path, 20);
        File.WriteAllText(path, "{\"coins\": {\"t\": \"i\", \"v\"");
        var lines = new List<string>();
        using var _ = Log.Listen(lines.Add);

        var store = SettingsStore.Open(path);

        // The second start backed up what the first had saved; its own change was in the damaged file.
        Assert.Equal(10, store.GetInt("coins"));
        var line = Assert.Single(lines);
        Assert.Contains("restored from the backup " + SettingsStore.BackupPath(path, 1), line);
        Assert.Single(Directory.GetFiles(folder.Path, "settings.unreadable-*.json"));
        // Opening again gives 10 as well, so the recovery lasts beyond the store that made it.
        Assert.Equal(10, SettingsStore.Open(path).GetInt("coins"));
    }

    [Fact]
    public void AnUnreadableNewestBackupIsPassedOverForTheNextOne()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        for (var coins = 1; coins <= 3; coins++)
        {
            StartAndPlay(path, coins);
        }
        // After three starts the file holds 3, backup 1 holds 2 and backup 2 holds 1. With the
        // file and backup 1 damaged, 1 is the newest state left.
        File.WriteAllText(SettingsStore.BackupPath(path, 1), "damaged");
        File.WriteAllText(path, "damaged too");

        var store = SettingsStore.Open(path);

        Assert.Equal(1, store.GetInt("coins"));
    }

    [Fact]
    public void RotationKeepsTheThreeNewestStates()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        for (var coins = 1; coins <= 6; coins++)
        {
            StartAndPlay(path, coins);
        }
        // This start changes nothing but makes the backup of 6; without it the newest backup would
        // hold 5.
        SettingsStore.Open(path);

        Assert.Equal([6, 5, 4], Enumerable.Range(1, 3).Select(n => CoinsIn(SettingsStore.BackupPath(path, n))));
        Assert.False(File.Exists(SettingsStore.BackupPath(path, 4)));
    }

    [Fact]
    public void StartingAgainWithoutAChangeDoesNotPushOutAnOlderBackup()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        StartAndPlay(path, 1);
        StartAndPlay(path, 2);
        // The first of these starts backs up 2 and moves 1 to second place. The other three find
        // their state already in the newest backup and must not rotate, or 2 would fill all three
        // places and push out 1.
        for (var i = 0; i < 4; i++)
        {
            SettingsStore.Open(path);
        }

        Assert.Equal([2, 1], Enumerable.Range(1, 2).Select(n => CoinsIn(SettingsStore.BackupPath(path, n))));
    }

    [Fact]
    public void WithNoReadableBackupTheStoreStartsEmptyAndSaysSo()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        File.WriteAllText(path, "damaged");
        File.WriteAllText(SettingsStore.BackupPath(path, 1), "damaged as well");
        var lines = new List<string>();
        using var _ = Log.Listen(lines.Add);

        var store = SettingsStore.Open(path);

        Assert.False(store.HasKey("coins"));
        Assert.EndsWith("the settings start empty", Assert.Single(lines));
    }
}
