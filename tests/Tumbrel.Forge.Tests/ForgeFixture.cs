/*
 * Finds the repository from the test binaries' folder, feeds its fonts to the forge and keeps the
 * output until xUnit disposes the fixture, once for each test class that takes it.
 */
namespace Tumbrel.Forge.Tests;

/// <summary>Runs the whole forge once into a temporary folder; the tests compare against that run.</summary>
public sealed class ForgeFixture : IDisposable
{
    public ForgeFixture()
    {
        // Must be set before `MakeEverything`, since `FontFolder` is built from it.
        Repository = RepositoryRoot.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("repository not found");
        Output = Directory.CreateTempSubdirectory("forge-test-").FullName;
        Sink = new OutputSink(Output);
        Forge.MakeEverything(FontFolder, Sink);
    }

    public string Repository { get; }

    public string FontFolder => Path.Combine(Repository, "content", "fonts");

    public string Output { get; }

    public OutputSink Sink { get; }

    public byte[] Made(string relativePath) => File.ReadAllBytes(Path.Combine(Output, relativePath));

    public void Dispose() => Directory.Delete(Output, recursive: true);
}
