/*
 * Checks a line file that starts afresh when the next line would pass a byte limit and keeps a set
 * number of files. The plain name is the current file and .1 the one before it, so higher numbers
 * are older. Append tells by its result whether the line was written, and Check gives null when
 * the path can be written. Each test works in its own temporary folder, removed on disposal.
 */
namespace Tumbrel.Engine.Tests.Storage;

public sealed class RotatingLineFileTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private static string Line(int n) => $"line {n:000} " + new string('x', 20); // 29 characters and a line feed

    [Fact]
    public void LinesAreAppendedInOrderIntoAFolderMadeOnTheFirstLine()
    {
        var file = new RotatingLineFile(Path.Combine(_dir.Path, "out", "events.jsonl"));

        Assert.True(file.Append("one"));
        Assert.True(file.Append("二"));

        Assert.Equal("one\n二\n", File.ReadAllText(file.Path));
    }

    [Fact]
    public void AFullFileMovesDownTheLineAndOnlyTheNewestFilesAreKept()
    {
        var file = new RotatingLineFile(_dir.File("events.jsonl"), maxBytes: 100, keepFiles: 5);

        for (var n = 1; n <= 20; n++)
        {
            file.Append(Line(n));
        }

        Assert.Equal(
            ["events.1.jsonl", "events.2.jsonl", "events.3.jsonl", "events.4.jsonl", "events.jsonl"],
            Directory.GetFiles(_dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.All(file.Files, f => Assert.InRange(new FileInfo(f).Length, 1, 100));
        // Files lists the newest first, so it is reversed to read the lines in the order they were
        // written.
        var kept = file.Files.Reverse().SelectMany(File.ReadAllLines);
        Assert.Equal(Enumerable.Range(7, 14).Select(Line), kept);
    }

    [Fact]
    public void ALineLongerThanTheLimitStillGetsAFileOfItsOwn()
    {
        var file = new RotatingLineFile(_dir.File("e.jsonl"), maxBytes: 10, keepFiles: 2);

        file.Append("short");
        // The first line fills 6 of the 10 bytes, so this one moves it down and is then written
        // whole, not cut or refused.
        file.Append(new string('y', 50));

        Assert.Equal(new string('y', 50) + "\n", File.ReadAllText(file.Path));
        Assert.Equal("short\n", File.ReadAllText(_dir.File("e.1.jsonl")));
    }

    [Theory]
    [InlineData("a\nb")]
    [InlineData("a\rb")]
    public void ALineCannotHoldALineBreak(string line)
    {
        var file = new RotatingLineFile(_dir.File("e.jsonl"));

        Assert.Throws<ArgumentException>(() => file.Append(line));
        Assert.False(File.Exists(file.Path));
    }

    [Fact]
    public void AFileThatCannotBeWrittenDropsLinesWithOneLogLineUntilItCanAgain()
    {
        var blocker = _dir.File("analytics");
        File.WriteAllText(blocker, "a file where the folder should be");
        var file = new RotatingLineFile(Path.Combine(blocker, "e.jsonl"));
        var log = new List<string>();
        using var listen = Log.Listen(log.Add);

        Assert.NotNull(file.Check());
        Assert.False(file.Append("one"));
        Assert.False(file.Append("two"));
        Assert.Single(log);
        File.Delete(blocker);

        Assert.Null(file.Check());
        Assert.True(file.Append("three"));
        Assert.Equal("three\n", File.ReadAllText(file.Path));
        // The second log line comes with the recovery. The lines "one" and "two" were dropped, not
        // queued, so the file holds just "three".
        Assert.Equal(2, log.Count);
    }
}
