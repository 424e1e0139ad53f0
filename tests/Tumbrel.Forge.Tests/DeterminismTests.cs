/*
 * Guards the reproducibility of the forge's output, taking the fixture's run as the reference. One
 * test repeats the run in a second folder, one compares the reference with the content in the
 * repository, and one looks for timestamps inside the PNG files.
 */
namespace Tumbrel.Forge.Tests;

public sealed class DeterminismTests(ForgeFixture forge) : IClassFixture<ForgeFixture>
{
    [Fact]
    public void SecondRunWritesTheSameBytes()
    {
        string second = Directory.CreateTempSubdirectory("forge-test-").FullName;
        try
        {
            var sink = new OutputSink(second);
            Forge.MakeEverything(forge.FontFolder, sink);

            // The paths are compared first, because the byte check walks only the second run's
            // files and would miss one that only the first run wrote.
            Assert.Equal(forge.Sink.Written, sink.Written);
            var differing = sink.Written.Where(p => !File.ReadAllBytes(Path.Combine(second, p)).AsSpan().SequenceEqual(forge.Made(p))).ToList();
            Assert.Empty(differing);
        }
        finally
        {
            Directory.Delete(second, recursive: true);
        }
    }

    [Fact]
    public void CommittedContentMatchesWhatTheForgeMakes()
    {
        // A missing file counts as stale too; testing for it first keeps `ReadAllBytes` from
        // throwing.
        var stale = forge.Sink.Written
            .Where(p => !File.Exists(Path.Combine(forge.Repository, p)) || !File.ReadAllBytes(Path.Combine(forge.Repository, p)).AsSpan().SequenceEqual(forge.Made(p)))
            .ToList();
        Assert.Empty(stale);
    }

    [Fact]
    public void PngFilesCarryNoTimeChunk()
    {
        foreach (string path in forge.Sink.Written.Where(p => p.EndsWith(".png", StringComparison.Ordinal)))
        {
            byte[] png = forge.Made(path);
            Assert.True(png.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), path);
            // This chunk stores a modification time, which would make two otherwise equal runs
            // differ.
            Assert.Equal(-1, png.AsSpan().IndexOf("tIME"u8));
        }
    }
}
