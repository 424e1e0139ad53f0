using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Runtime.InteropServices;
using Tumbrel.Engine;

namespace Tumbrel.Desktop.Tests;

/// <summary>
/// The Linux release archive as a player gets it: built by build/release.sh, unpacked into an empty folder and
/// run on a machine without .NET, it shows the start screen. Publishing takes a while, so it is one test in a
/// class of its own, run beside the others; under test.sh the archive is made from the start of the run.
/// </summary>
public sealed class ReleaseArchiveTests : IDisposable
{
    private const string Arguments = "--frames 90 --window 450x800 --mute --seed 7";

    /// <summary>
    /// Where test.sh runs build/release.sh linux-x64 from the start of the run: the archives in its "archives"
    /// folder, the script's output in "log" and, once it has ended, its exit code in "exit".
    /// </summary>
    private const string MadeInVariable = "TUMBREL_RELEASE_MADE_IN";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tumbrel-release-" + Guid.NewGuid().ToString("N"));

    public ReleaseArchiveTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [ReleaseArchiveFact]
    public void TheUnpackedLinuxArchiveRunsWithoutDotNetAndShowsTheStartScreen()
    {
        var version = Repository.DeclaredVersion();
        var archives = MadeArchives();

        // A folder name with a space, as many a player's has.
        var unpacked = Path.Combine(_folder, "my games");
        Directory.CreateDirectory(unpacked);
        using (var gz = new GZipStream(File.OpenRead(Path.Combine(archives, $"Tumbrel-{version}-linux-x64.tar.gz")), CompressionMode.Decompress))
        {
            TarFile.ExtractToDirectory(gz, unpacked, overwriteFiles: false);
        }
        var game = Path.Combine(unpacked, $"Tumbrel-{version}");
        var released = Path.Combine(_folder, "released.png");
        var built = Path.Combine(_folder, "built.png");

        // A display of its own, so these windows take the focus from no other test's.
        using var screen = VirtualScreen.Start() ?? throw new InvalidOperationException("Xvfb did not start");
        var (code, output) = GameRun.Complete([.. Arguments.Split(' '), "--data-dir", Path.Combine(_folder, "data-released"), "--screenshot", released],
            exe: Path.Combine(game, "Tumbrel"), environment: start =>
            {
                WithoutDotNet(start);
                start.Environment["DISPLAY"] = screen.Name;
            });
        var fromSource = GameRun.Complete([.. Arguments.Split(' '), "--data-dir", Path.Combine(_folder, "data-built"), "--screenshot", built],
            environment: start => start.Environment["DISPLAY"] = screen.Name);

        Assert.True(code == 0, output);
        Assert.StartsWith($"Tumbrel {version} (linux-x64, .NET ", output);
        Assert.True(fromSource.ExitCode == 0, fromSource.Output);
        var (releasedPicture, builtPicture) = (Picture(released), Picture(built));
        // The start screen's buttons, where nothing moves: Endless (its middle; the button pulses), Level, Online, sound.
        foreach (var (x, y) in new[] { (110, 372), (130, 470), (130, 552), (75, 728) })
        {
            Assert.True(Near(releasedPicture, builtPicture, x, y), $"the released program's picture differs from the built one's at ({x}, {y})");
        }
        var difference = Difference(releasedPicture, builtPicture);
        Assert.True(difference < 0.1, $"the released program's start screen differs from the built one's in {difference:P1} of its blocks");

        var readme = File.ReadAllText(Path.Combine(game, "README.txt"));
        Assert.StartsWith($"Tumbrel {version} (linux-x64)", readme);
        Assert.Contains(OptionParser.HelpText, readme.ReplaceLineEndings("\n"));
        foreach (var size in new[] { 16, 32, 48, 128, 256, 512 })
        {
            Assert.True(File.Exists(Path.Combine(game, "share", "icons", "hicolor", $"{size}x{size}", "apps", "tumbrel.png")), $"no {size} px icon");
        }

        // The desktop entry it installs starts the program in the unpacked folder, space and all.
        var home = Path.Combine(_folder, "home");
        Run(Path.Combine(game, "install-desktop-entry.sh"), [], start => start.Environment["XDG_DATA_HOME"] = home);
        var entry = File.ReadAllLines(Path.Combine(home, "applications", "tumbrel.desktop"));
        Assert.Contains($"Exec=\"{Path.Combine(game, "Tumbrel")}\"", entry);
        Assert.Contains("Icon=tumbrel", entry);
        Assert.True(File.Exists(Path.Combine(home, "icons", "hicolor", "48x48", "apps", "tumbrel.png")));
    }

    /// <summary>The folder build/release.sh linux-x64 made the archives in: test.sh's, once its run has ended, or this test's own.</summary>
    private string MadeArchives()
    {
        var madeIn = Environment.GetEnvironmentVariable(MadeInVariable);
        if (string.IsNullOrEmpty(madeIn))
        {
            var archives = Path.Combine(_folder, "archives");
            Run(Path.Combine(Repository.Root, "build", "release.sh"), ["linux-x64"], start => start.Environment["TUMBREL_RELEASE_DIR"] = archives);
            return archives;
        }
        var exit = Path.Combine(madeIn, "exit");
        var until = DateTime.UtcNow + TimeSpan.FromMinutes(10);
        while (!File.Exists(exit))
        {
            Assert.True(DateTime.UtcNow < until, $"build/release.sh, started by test.sh in {madeIn}, did not finish");
            Thread.Sleep(100);
        }
        var code = File.ReadAllText(exit).Trim();
        Assert.True(code == "0", $"build/release.sh, started by test.sh, exited with {code}\n{File.ReadAllText(Path.Combine(madeIn, "log"))}");
        return Path.Combine(madeIn, "archives");
    }

    /// <summary>A player's machine: no .NET on the PATH and no DOTNET_ROOT.</summary>
    private static void WithoutDotNet(ProcessStartInfo start)
    {
        start.Environment.Remove("DOTNET_ROOT");
        var path = start.Environment["PATH"] ?? "";
        start.Environment["PATH"] = string.Join(Path.PathSeparator,
            path.Split(Path.PathSeparator).Where(dir => dir.Length > 0 && !File.Exists(Path.Combine(dir, "dotnet"))));
    }

    private static bool Near(Texture a, Texture b, int x, int y)
    {
        var i = (y * a.Width + x) * 4;
        return Enumerable.Range(0, 3).All(c => Math.Abs(a.Rgba[i + c] - b.Rgba[i + c]) < 24);
    }

    private static Texture Picture(string file) => ImageDecoder.Decode(File.ReadAllBytes(file), Path.GetFileName(file));

    /// <summary>
    /// The share of 10 × 10 blocks whose average colour differs by more than a few levels. The two runs' frames
    /// fall at different moments of the Endless button's pulse (about 4 % of the blocks); another screen, or one
    /// drawn without its pictures or texts, differs in far more.
    /// </summary>
    private static double Difference(Texture a, Texture b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        const int block = 10;
        int blocks = 0, differing = 0;
        for (var by = 0; by + block <= a.Height; by += block)
        {
            for (var bx = 0; bx + block <= a.Width; bx += block)
            {
                var sum = new long[3];
                for (var y = by; y < by + block; y++)
                {
                    for (var x = bx; x < bx + block; x++)
                    {
                        var i = (y * a.Width + x) * 4;
                        for (var c = 0; c < 3; c++)
                        {
                            sum[c] += a.Rgba[i + c] - b.Rgba[i + c];
                        }
                    }
                }
                blocks++;
                if (sum.Any(s => Math.Abs(s) / (double)(block * block) > 12))
                {
                    differing++;
                }
            }
        }
        return differing / (double)blocks;
    }

    private static void Run(string program, string[] args, Action<ProcessStartInfo> environment)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        environment(start);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(10)), $"{program} did not finish");
        Assert.True(process.ExitCode == 0, $"{program} exited with {process.ExitCode}\n{output.Result}{errors.Result}");
    }
}

/// <summary>The release archive test: on Linux x64, which it builds for, with a display or Xvfb to run the game on.</summary>
public sealed class ReleaseArchiveFactAttribute : FactAttribute
{
    public ReleaseArchiveFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
        {
            Skip = "builds and runs the linux-x64 archive: needs Linux on x64";
        }
        else if (Display.Xvfb is null)
        {
            Skip = "no Xvfb to run the released game on; install xvfb";
        }
    }
}
