using Tumbrel.Engine;
using Tumbrel;

namespace Varrow;

/// <summary>
/// The log's detail lines: what the game does step by step (a merge, a package opened, the banner's size, the
/// stored record), which a developer follows and a player has no use for. They reach the log only when the
/// host asks for every line (the desktop's --verbose; the headless host by default); everything a player may
/// need (damaged files, mended values, missing content) goes through <see cref="Log.Write(string)"/>.
/// </summary>
public static class VXDetail
{
    public static void Write(string line)
    {
        if (BootState.Current.Services is not { Verbose: false })
        {
            Log.Write(line);
        }
    }
}
