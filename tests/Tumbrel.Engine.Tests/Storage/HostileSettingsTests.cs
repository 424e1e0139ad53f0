/*
 * Opens settings stores on files that are marked, damaged, oversized or impossible to write, and
 * checks both the resulting values and the log. Each store test prepares the disk first, then
 * starts listening to the log, then opens the store, so the collected lines come from the opening
 * and what follows. Unreadable files are moved aside with one log line, while an unwritable path
 * leaves the store working in memory. The last test covers the length limit on log lines.
 */
using System.Text;

namespace Tumbrel.Engine.Tests.Storage;

/// <summary>Settings files a player's machine can really hold: damaged, huge, odd encodings, folders in the way.</summary>
public class HostileSettingsTests
{
    private const string Good = "{\"coins\": {\"t\": \"i\", \"v\": 120}}";

    public static TheoryData<string> UnreadableCases => ["long bad token", "50 MB", "not json, long"];

    [Fact]
    public void AByteOrderMarkBeforeValidJsonIsAccepted()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Good)]);
        var lines = new List<string>();
        // The underscore is a real variable here, not a discard, so listening goes on until the
        // method ends.
        using var _ = Log.Listen(lines.Add);

        var store = SettingsStore.Open(path);

        Assert.Equal(120, store.GetInt("coins"));
        Assert.Empty(lines);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.unreadable-*"));
    }

    [Theory]
    [MemberData(nameof(UnreadableCases))]
    public void AHugeOrDamagedFileIsKeptAsideWithOneShortLogLine(string kind)
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        long size;
        // The inner block closes the handle before the store has to read and move the file; the
        // size is noted while it is still open.
        using (var file = File.Create(path))
        {
            // A token of a million letters: the JSON reader quotes it whole in its message.
            var body = kind switch
            {
                "long bad token" => "t" + new string('r', 1_000_000),
                "50 MB" => "{\"pad\": {\"t\": \"s\", \"v\": \"" + new string('a', 50 * 1024 * 1024) + "\"}}",
                _ => new string('x', 200_000) + " " + new string('y', 200_000),
            };
            file.Write(Encoding.ASCII.GetBytes(body));
            size = file.Length;
        }
        var lines = new List<string>();
        using var _ = Log.Listen(lines.Add);

        var store = SettingsStore.Open(path);

        var line = Assert.Single(lines);
        Assert.EndsWith("the settings start empty", line);
        // A cut line would be longer than the limit, because the mark and the count are added
        // after it, so this also shows that the message was short by itself.
        Assert.True(line.Length < Log.MaxLineLength, line);
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "settings.unreadable-*.json"));
        Assert.Contains(aside, line);
        Assert.Equal(size, new FileInfo(aside).Length);
        // The 50 MB text is well-formed and does hold a pad entry, so in that case its absence
        // shows that size alone got the file refused.
        Assert.False(store.HasKey("pad"));
        if (kind == "50 MB")
        {
            Assert.Contains("larger than a settings file can be (16 MB)", line);
        }
        // The path is free again after the move, so the next change writes a new file there.
        store.SetInt("coins", 1);
        Assert.Equal(1, SettingsStore.Open(path).GetInt("coins"));
    }

    [Theory]
    [InlineData("folder in place of the file")]
    [InlineData("file in place of the folder")]
    public void AFileThatCannotBeWrittenIsSaidOnceAtStartAndTheRunKeepsItsSettingsInMemory(string kind)
    {
        using var folder = new TempFolder();
        string path;
        if (kind == "folder in place of the file")
        {
            path = folder.File("settings.json");
            Directory.CreateDirectory(path);
        }
        else
        {
            // A plain file named data stands where the parent folder would have to be.
            File.WriteAllText(folder.File("data"), "");
            path = folder.File("data/settings.json");
        }
        var lines = new List<string>();
        using var _ = Log.Listen(lines.Add);

        var store = SettingsStore.Open(path);
        for (var i = 0; i < 5; i++)
        {
            // None of the five changes can reach the disk, yet they add no log lines, and the last
            // value, 4, is read back from memory.
            store.SetInt("coins", i);
        }

        var line = Assert.Single(lines);
        Assert.StartsWith("settings are not saved this run: ", line);
        Assert.Null(store.FilePath);
        Assert.Equal(4, store.GetInt("coins"));
    }

    [Fact]
    public void LogLinesAreCutWithTheLengthOfWhatWasLeftOut()
    {
        var lines = new List<string>();
        using (Log.Listen(lines.Add))
        {
            Log.Write(new string('a', 10_000));
            Log.Write("short");
        }

        Assert.Equal($"{new string('a', Log.MaxLineLength)}… ({10_000 - Log.MaxLineLength} more characters)", lines[0]);
        Assert.Equal("short", lines[1]);
    }
}
