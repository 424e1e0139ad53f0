using System.Collections.Concurrent;

namespace Tumbrel.Testing;

/// <summary>
/// Plays cases of a soak side by side on the machine's cores, one game each. Each game keeps to its own context,
/// so a soak of many seeds takes the time of its slowest seed rather than of all of them.
/// </summary>
public static class SideBySide
{
    /// <summary>Plays every case, all at once; the failures of all of them are reported together, each under its case's name.</summary>
    /// <exception cref="SideBySideFailure">One or more cases failed.</exception>
    public static void Play<T>(IEnumerable<T> cases, Action<T> play, Func<T, string> name)
    {
        var failures = new ConcurrentBag<(int Index, string Case, Exception Error)>();
        var list = cases.ToList();
        Parallel.For(0, list.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            try
            {
                play(list[i]);
            }
            catch (Exception e)
            {
                failures.Add((i, name(list[i]), e));
            }
        });
        if (!failures.IsEmpty)
        {
            var report = failures.OrderBy(f => f.Index).Select(f => $"{f.Case}: {f.Error}");
            throw new SideBySideFailure($"{failures.Count} of {list.Count} cases failed:\n" + string.Join("\n\n", report));
        }
    }
}

/// <summary>
/// The cases of one theory, played side by side: the first case a test asks for starts them all, and each test
/// then waits for its own and fails with its own error, so every case still passes or fails on its own.
/// </summary>
public sealed class SideBySide<T> where T : notnull
{
    private readonly Lazy<Dictionary<T, Task>> _runs;

    public SideBySide(IEnumerable<T> cases, Action<T> play)
    {
        _runs = new Lazy<Dictionary<T, Task>>(() =>
        {
            var gate = new SemaphoreSlim(Environment.ProcessorCount);
            return cases.Distinct().ToDictionary(c => c, c => Task.Run(async () =>
            {
                await gate.WaitAsync().ConfigureAwait(false);
                try
                {
                    play(c);
                }
                finally
                {
                    gate.Release();
                }
            }));
        });
    }

    /// <summary>The run of <paramref name="case"/>; it ends with the case's own error when the case failed.</summary>
    /// <exception cref="ArgumentException">The case is not one of the theory's.</exception>
    public Task Of(T @case) => _runs.Value.TryGetValue(@case, out var run) ? run
        : throw new ArgumentException($"{@case} is not one of the cases played side by side", nameof(@case));
}

/// <summary>Some of the cases played side by side failed; the message has each one's error.</summary>
public sealed class SideBySideFailure(string message) : Exception(message);
