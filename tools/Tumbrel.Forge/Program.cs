/*
 * Finds the checkout, hands its font folder and an output sink to Forge.MakeEverything, then
 * reports the sink's totals; exit code 1 means no checkout was found.
 */
namespace Tumbrel.Forge;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Honoured only as the first argument; fonts still come from the checkout.
        string? root = args.Length >= 2 && args[0] == "--out" ? Path.GetFullPath(args[1]) : null;
        string? repo = RepositoryRoot.Find(Directory.GetCurrentDirectory()) ?? RepositoryRoot.Find(AppContext.BaseDirectory);
        if (repo is null)
        {
            Console.Error.WriteLine("Tumbrel.Forge: run it from inside the repository (Tumbrel.sln not found).");
            return 1;
        }

        var sink = new OutputSink(root ?? repo);
        Forge.MakeEverything(Path.Combine(repo, "content", "fonts"), sink);
        Console.WriteLine($"Tumbrel.Forge: wrote {sink.Written.Count} files, {sink.TotalBytes / 1024} KiB, into {sink.Root}");
        return 0;
    }
}
