using Tumbrel.Engine;
using Varrow;

namespace Tumbrel.Game.Tests.Config;

/// <summary>
/// Base of the table tests: every test starts and ends with empty tables, a running world for the draws
/// and a record of the log lines written meanwhile.
/// </summary>
public abstract class TableFixture : IDisposable
{
    private readonly IDisposable _listener;

    protected TableFixture(int seed = 1)
    {
        BootState.Begin();
        World = new World(seed);
        _listener = Log.Listen(LogLines.Add);
    }

    protected World World { get; }

    protected List<string> LogLines { get; } = new();

    /// <summary>A table from its lines, each ended by CR LF as in the shipped files.</summary>
    protected static List<List<string>> Table(params string[] lines) =>
        UtilityFile.Decode(string.Concat(lines.Select(l => l + "\r\n")))!;

    public void Dispose()
    {
        CleanUp();
        _listener.Dispose();
        World.Dispose();
        BootState.Begin();
        GC.SuppressFinalize(this);
    }

    /// <summary>Releases what a test class added, before the tables are emptied.</summary>
    protected virtual void CleanUp()
    {
    }
}
