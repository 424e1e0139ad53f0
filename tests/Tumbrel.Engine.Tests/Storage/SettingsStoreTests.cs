/*
 * Checks what a SettingsStore keeps in memory, what it puts on disk and how it recovers from
 * damage. Most tests write through one store, then open another on the same path, so the values
 * compared come from the file and not from the first store's memory. Fill and AssertFilled are a
 * pair holding one value of each type. The failure tests either plant a damaged file before
 * opening or throw from the TempFileWritten hook during a save, then look at the files left in the
 * temp folder and at the lines caught by Log.Listen.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tumbrel.Engine.Tests.Storage;

public class SettingsStoreTests
{
    /// <summary>
    /// A type of its own lets Assert.Throws tell the staged crash from a real failure. The store
    /// lets it escape from the setter, while an IOException from the same hook is logged and the
    /// setter returns.
    /// </summary>
    private sealed class SimulatedCrash : Exception;

    private static void Fill(SettingsStore store)
    {
        store.SetInt("coins", 120);
        // 0.1f has no exact binary form, so it comes back equal only if enough digits are stored.
        store.SetFloat("GameTimeToRate", 0.1f);
        // Quotes inside the value need JSON escaping, and the Chinese characters depend on reading
        // and writing with the same encoding.
        store.SetString("s", "{\"name\": \"玩家\"}");
    }

    private static void AssertFilled(SettingsStore store)
    {
        Assert.Equal(120, store.GetInt("coins"));
        Assert.Equal(0.1f, store.GetFloat("GameTimeToRate"));
        Assert.Equal("{\"name\": \"玩家\"}", store.GetString("s"));
    }

    [Fact]
    public void ValuesSurviveReopeningTheFile()
    {
        using var folder = new TempFolder();
        var path = folder.File("sub/settings.json");
        // The store is dropped with no save or close call, so each setter must have written the
        // file before it returned.
        Fill(SettingsStore.Open(path));

        var reopened = SettingsStore.Open(path);

        AssertFilled(reopened);
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void MissingKeysAndKeysOfAnotherTypeGiveTheDefault()
    {
        var store = SettingsStore.InMemory();
        Fill(store);

        Assert.Equal(7, store.GetInt("nothing", 7));
        Assert.Equal("x", store.GetString("coins", "x"));
        // An int is not widened to a float: the result is -1, not 120.
        Assert.Equal(-1f, store.GetFloat("coins", -1f));
        Assert.Equal(0, store.GetInt("s"));
        Assert.Equal("", store.GetString("nothing"));
    }

    [Fact]
    public void SettingAKeyWithAnotherTypeReplacesItsValue()
    {
        var store = SettingsStore.InMemory();
        store.SetInt("Rate", 1);
        store.SetString("Rate", "later");

        Assert.Equal("later", store.GetString("Rate"));
        // A key holds one value of one type, so the earlier int 1 is not kept beside the string
        // and the default 0 comes back.
        Assert.Equal(0, store.GetInt("Rate"));
    }

    [Fact]
    public void DeletedKeysStayDeletedAfterReopening()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        var store = SettingsStore.Open(path);
        Fill(store);
        store.DeleteKey("coins");
        // Deleting a key that was never set must pass without an exception.
        store.DeleteKey("never-set");

        var reopened = SettingsStore.Open(path);
        Assert.False(reopened.HasKey("coins"));
        Assert.True(reopened.HasKey("s"));

        reopened.DeleteAll();
        // A third store is opened because the second would look empty even if DeleteAll had not
        // reached the disk.
        Assert.False(SettingsStore.Open(path).HasKey("s"));
    }

    /// <summary>
    /// The cases cover values that need many digits, both ends of the positive range, negative
    /// zero, and NaN and the infinities, which JSON numbers cannot express.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-123456.79f)]
    [InlineData(-0f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void FloatsComeBackBitForBitWhateverTheCulture(float value)
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German and French both use a decimal comma, so 0.1 formatted by the culture would
            // become "0,1", which is not a JSON number. Writing and reading run under different
            // cultures to show that neither side depends on the setting.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            SettingsStore.Open(path).SetFloat("f", value);
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");

            // The default 42 is not among the cases, so a value that was lost shows up as a
            // mismatch.
            var back = SettingsStore.Open(path).GetFloat("f", 42f);

            // Bits are compared because 0f and -0f count as equal floats, though only -0f has the
            // sign bit set.
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
        }
        finally
        {
            // Restored even when an assertion throws, so the changed culture does not leak into
            // other code on this thread.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void FileIsOneObjectOfTypedValues()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        var store = SettingsStore.Open(path);
        store.SetInt("coins", 5);
        store.SetFloat("speed", 1.5f);
        store.SetString("name", "a\"b");

        // Stripping whitespace keeps the test independent of indentation. It loses nothing here
        // because no key or value contains a space.
        var text = Regex.Replace(File.ReadAllText(path), @"\s", "");

        Assert.Equal("{\"coins\":{\"t\":\"i\",\"v\":5},\"speed\":{\"t\":\"f\",\"v\":1.5},\"name\":{\"t\":\"s\",\"v\":\"a\\u0022b\"}}", text);
    }

    [Fact]
    public void ACrashBeforeTheRenameLeavesTheOldFileWhole()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        var store = SettingsStore.Open(path);
        Fill(store);
        var oldText = File.ReadAllText(path);

        // The process dies after writing half of the new file: the temp file is torn, the rename never happens.
        store.TempFileWritten = tmp =>
        {
            // The hook runs once the temp file has its new content but before it replaces the real
            // file, which is the moment a crash could tear it.
            var half = File.ReadAllBytes(tmp);
            File.WriteAllBytes(tmp, half[..(half.Length / 2)]);
            throw new SimulatedCrash();
        };
        Assert.Throws<SimulatedCrash>(() => store.SetInt("coins", 999));
        Assert.True(File.Exists(path + ".tmp"));
        Assert.Equal(oldText, File.ReadAllText(path));

        // Listening starts after the staged crash, so the empty list speaks for the reopening
        // alone: clearing a leftover temp file is not reported as a problem.
        var lines = new List<string>();
        using var _ = Log.Listen(lines.Add);
        var reopened = SettingsStore.Open(path);

        AssertFilled(reopened);
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Empty(lines);
        // The leftover half is gone; beside the file only the backup of the state just read remains.
        Assert.Equal(["settings.backup-1.json", "settings.json"], Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void AFolderRemovedWhileTheGameRunsIsMadeAgainByTheNextChange()
    {
        using var folder = new TempFolder();
        var path = folder.File("sub/settings.json");
        var store = SettingsStore.Open(path);
        store.SetInt("coins", 3);
        // This removes the settings file too. The value 3 survives because a save writes the
        // store's whole content from memory, not just the changed key.
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);

        store.SetInt("tools", 2);

        var reopened = SettingsStore.Open(path);
        Assert.Equal(3, reopened.GetInt("coins"));
        Assert.Equal(2, reopened.GetInt("tools"));
    }

    [Fact]
    public void AFailedWriteIsLoggedAndTheNextChangeSavesEverything()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        var store = SettingsStore.Open(path);
        // Unlike SimulatedCrash, an IOException is handled by the store: SetInt returns normally,
        // the value stays in memory and the temp file is removed.
        store.TempFileWritten = _ => throw new IOException("disk full");
        var lines = new List<string>();
        using (Log.Listen(lines.Add))
        {
            store.SetInt("coins", 3);
        }
        Assert.Contains(lines, l => l.Contains("disk full"));
        Assert.Equal(3, store.GetInt("coins"));
        Assert.False(File.Exists(path + ".tmp"));

        store.TempFileWritten = null;
        // Setting another key is enough to bring "coins" to disk as well, although its own save
        // failed.
        store.SetInt("tools", 2);

        var reopened = SettingsStore.Open(path);
        Assert.Equal(3, reopened.GetInt("coins"));
        Assert.Equal(2, reopened.GetInt("tools"));
    }

    /// <summary>
    /// The cases are an empty file, JSON cut off inside an entry, plain text, and valid JSON whose
    /// root is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"coins\": {\"t\": \"i\", \"v\": 12")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    public void AnUnreadableFileIsMovedAsideLoggedAndTheStoreStartsEmpty(string content)
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        File.WriteAllText(path, content);
        var lines = new List<string>();
        using var _ = Log.Listen(lines.Add);

        var store = SettingsStore.Open(path);

        Assert.False(store.HasKey("coins"));
        // A single file in the folder means the bad one was moved, not copied, and that no new
        // settings.json exists until something is set.
        var aside = Assert.Single(Directory.GetFiles(folder.Path));
        Assert.Matches(@"settings\.unreadable-\d{8}-\d{6}\.json$", aside);
        Assert.Equal(content, File.ReadAllText(aside));
        var line = Assert.Single(lines);
        Assert.Contains(aside, line);

        store.SetInt("coins", 1);
        Assert.Equal(1, SettingsStore.Open(path).GetInt("coins"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    /// <summary>
    /// The bad entries are a bare number without the type wrapper, a string under the int tag, a
    /// fraction under the int tag, and an unknown tag.
    /// </summary>
    [Theory]
    [InlineData("12")]
    [InlineData("{\"t\": \"i\", \"v\": \"12\"}")]
    [InlineData("{\"t\": \"i\", \"v\": 1.5}")]
    [InlineData("{\"t\": \"q\", \"v\": 1}")]
    public void ABadEntryIsLeftOutTheOthersKeptAndTheWholeFileCopiedAside(string badEntry)
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        // Doubled braces yield single ones, so the first case becomes {"coins": 12, "name": {"t":
        // "s", "v": "Ada"}}.
        var content = $"{{\"coins\": {badEntry}, \"name\": {{\"t\": \"s\", \"v\": \"Ada\"}}}}";
        File.WriteAllText(path, content);
        var lines = new List<string>();
        using var _ = Log.Listen(lines.Add);

        var store = SettingsStore.Open(path);

        Assert.False(store.HasKey("coins"));
        Assert.Equal("Ada", store.GetString("name"));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "settings.unreadable-*.json"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains("\"coins\"", Assert.Single(lines));
        // This save rewrites settings.json from the entries that were accepted, after which only
        // the copy set aside still holds the bad one.
        store.SetInt("tools", 2);
        Assert.Equal("Ada", SettingsStore.Open(path).GetString("name"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void ASecondUnreadableFileDoesNotOverwriteTheFirstOneKeptAside()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        File.WriteAllText(path, "first");
        SettingsStore.Open(path);
        File.WriteAllText(path, "second");
        SettingsStore.Open(path);

        // The contents are sorted because the order of GetFiles is not guaranteed. Reading the
        // whole folder also shows that no settings.json was left behind.
        var kept = Directory.GetFiles(folder.Path).Select(File.ReadAllText).Order().ToArray();

        // Both may land in the same second; neither copy may be lost.
        Assert.Equal(["first", "second"], kept);
    }

    [Fact]
    public void AnInMemoryStoreWritesNoFile()
    {
        var store = SettingsStore.InMemory();
        Fill(store);

        Assert.Null(store.FilePath);
        AssertFilled(store);
    }
}
