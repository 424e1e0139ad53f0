using Tumbrel.Engine;
using Tumbrel.Rooms;

namespace Tumbrel;

/// <summary>
/// What the host hands the game at boot: the player's settings store, the sound backend, the realtime room
/// database and the read-only folder holding the content packages. The desktop program and the headless host fill it the same way.
/// </summary>
public sealed class GameServices
{
    public required SettingsStore Prefs { get; init; }
    public required IAudioBackend Audio { get; init; }

    /// <summary>The room database: the embedded one, or a server's when the player plays online. The host owns it.</summary>
    public required IRealtimeDatabase Database { get; init; }

    /// <summary>The daily challenge's board: the embedded one, or the server's beside the rooms. Null: the game has none.</summary>
    public IDailyBoard? DailyBoard { get; init; }

    /// <summary>Checks that a daily entry's replay reproduces its score; null: nothing can be verified, so nothing is ranked.</summary>
    public IDailyEntryCheck? DailyCheck { get; init; }

    /// <summary>The read-only folder with "passet", "pscene" and "lan_cn".</summary>
    public required string DataFolder { get; init; }

    /// <summary>The analytics services; null switches every analytics client off.</summary>
    public AnalyticsServices? Analytics { get; init; }

    /// <summary>Start a bare practice game on the field as soon as the scene is built (developers).</summary>
    public bool Practice { get; init; }

    /// <summary>Log the detail lines too (the desktop's --verbose), not only what a player may need.</summary>
    public bool Verbose { get; init; }

    /// <summary>Start with the sound off (the desktop's --mute); M switches it while playing.</summary>
    public bool Mute { get; init; }

    /// <summary>Developers: a screen to open at start, to look at it (--show-screen).</summary>
    public PreviewScreen ShowScreen { get; init; }

    /// <summary>The ad key, ads off (--no-ads) and the developers' ad preview.</summary>
    public AdSettings Ads { get; init; } = new();

    /// <summary>Where every game's replay is written ("replays" in the player's data folder); null writes none.</summary>
    public string? ReplayFolder { get; init; }

    /// <summary>A replay played into this game: its start is the replay's, and nothing of it is written or raised.</summary>
    public Replay? Playback { get; init; }

    public static GameServices Current => BootState.Current.Services ?? throw new InvalidOperationException("the game has not been booted");

    internal static void Install(GameServices services) => BootState.Current.Services = services;
}
