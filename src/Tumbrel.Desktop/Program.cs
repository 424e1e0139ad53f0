/*
 * Turns the command line into a running game and each outcome into an exit code: 0 for help or a
 * ready reply, 2 for refused input, 1 when the start or the content fails. Options, data folder
 * and replay are checked in that order before the host starts. From then on the host's own result
 * is the exit code.
 */
using System.Runtime.InteropServices;
using Tumbrel.Engine;

namespace Tumbrel.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // The console's writer takes a few milliseconds to make: it is made while the options are read, for the log's
        // first line.
        new Thread(() => Console.Error.Flush()) { IsBackground = true, Name = "console" }.Start();
        // Made before the next timestamp is read, since its constructor fixes the zero point of
        // phase times and which thread counts as main.
        var startup = new StartupLog();
        var begun = System.Diagnostics.Stopwatch.GetTimestamp();
        var parsed = OptionParser.Parse(args);
        if (parsed.HelpRequested)
        {
            Console.Out.WriteLine(OptionParser.HelpText);
            return 0;
        }
        if (parsed.Reply is { } reply)
        {
            Console.Out.Write(reply);
            return 0;
        }
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine($"Tumbrel: {parsed.Error}");
            return 2;
        }
        // A path that does not exist passes here, because File.Exists is false for it.
        if (options.DataDir is { } dir && File.Exists(dir))
        {
            Console.Error.WriteLine($"Tumbrel: --data-dir '{dir}' is a file, not a folder");
            return 2;
        }

        Replay? replay = null;
        if (options.ReplayFile is { } file)
        {
            try
            {
                replay = ReplayFile.ReadFile(file);
                ReplayPlayer.CheckVersion(replay);
            }
            catch (ReplayFormatException e)
            {
                Console.Error.WriteLine($"Tumbrel: replay {file} refused: {e.Message}");
                return 2;
            }
        }

        // Outlives the host, so lines logged while the host is disposed still reach stderr.
        using var console = Log.Listen(line => Console.Error.WriteLine(line));
        // This phase includes reading the replay, not just parsing.
        startup.Add("command line", begun, System.Diagnostics.Stopwatch.GetTimestamp());
        Log.Write($"Tumbrel {GameVersion.Text} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})");
        try
        {
            using var host = DesktopHost.Start(options, startup, replay);
            return host.Run();
        }
        catch (HostStartException e)
        {
            Console.Error.WriteLine($"Tumbrel: {e.Message}");
            return 1;
        }
        catch (GameContentException e)
        {
            Console.Error.WriteLine($"Tumbrel: {e.Message}");
            return 1;
        }
    }
}
