/*
 * Pins where user data is kept on each platform and that the folder exists once it is asked for.
 * The resolving tests pass the platform, environment lookup, home and roaming folder as arguments,
 * so they need nothing from the machine's own environment; the last test goes through the real
 * one.
 */
using System.Runtime.InteropServices;

namespace Tumbrel.Engine.Tests.Storage;

public class DataFoldersTests
{
    /// <summary>
    /// On Linux an absolute XDG_DATA_HOME wins and a relative one is passed over for the folder
    /// under home; on the Mac the variable has no effect.
    /// </summary>
    public static TheoryData<string, string?, string> Cases => new()
    {
        { "linux", null, "/home/ann/.local/share/Tumbrel" },
        { "linux", "/data/xdg", "/data/xdg/Tumbrel" },
        { "linux", "relative/xdg", "/home/ann/.local/share/Tumbrel" },
        { "linux", "", "/home/ann/.local/share/Tumbrel" },
        { "mac", "/data/xdg", "/home/ann/Library/Application Support/Tumbrel" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void UnixFoldersFollowTheirPlatformConvention(string os, string? xdg, string expected)
    {
        var platform = os == "mac" ? OSPlatform.OSX : OSPlatform.Linux;

        var dir = DataFolders.ResolveUserDataDir(platform, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/ann", "");

        Assert.Equal(expected, dir);
    }

    [Fact]
    public void WindowsUsesTheRoamingApplicationDataFolder()
    {
        var dir = DataFolders.ResolveUserDataDir(OSPlatform.Windows, _ => null, "/home/ann", "/roaming");

        Assert.Equal(Path.Combine("/roaming", "Tumbrel"), dir);
    }

    [Fact]
    public void TheFolderIsCreatedWhenAskedFor()
    {
        // Only Linux lets the test move the folder into a temporary place; elsewhere it would touch the real one.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var folder = new TempFolder();
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder.File("data"));

            var dir = DataFolders.UserDataDir();

            Assert.Equal(folder.File("data/Tumbrel"), dir);
            Assert.True(Directory.Exists(dir));
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even after a failed
            // assertion; a null value removes it again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }
}
