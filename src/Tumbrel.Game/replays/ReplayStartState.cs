using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// What of the ad layer a game's course can turn on: whether a continue video is ready at the loss, when the next
/// one loads, which card and banner come next.
/// </summary>
public sealed class AdLayerState
{
    public bool VideoAvailable;
    public float VideoLoadIn = -1f;
    public bool InterstitialReady;
    public float InterstitialLoadIn = -1f;
    public bool BannerLoaded;
    public float BannerLoadIn = -1f;
    public bool BannerVisible;
    public int NextCard;
    public int NextBanner;
    public string LoadedBanner = "";
    public string ShownBanner = "";
    public bool ShutDownAll;
    public float IntervalInterstitial;
    public bool ShowingBanner;
    public int IndexBanner;
    public int IndexInterstitial;
    public int IndexRewardVideo;
}

/// <summary>
/// What a game's course turns on that outlives a game, kept with a replay's start and put back when it plays (a
/// replay is watched in a game with another history): the ad layer, where each reward machine's reel stands (a spin
/// runs from there, so the prize comes sooner or later), and the spawner's last value (the next may not repeat it) and rows to go before it may bring a box.
/// A game against computer opponents also keeps its room: the opponents were drawn before the game began.
/// </summary>
public sealed class ReplayStartState
{
    public AdLayerState Ads = new();
    public bool HasAds;
    public List<int> Reels = new();
    public int SpawnLastValue;
    public int SpawnBoxCountDown;
    public ComputerRoomStart? Room;

    /// <summary>The state the current game of <paramref name="mode"/> starts from, as text.</summary>
    public static string Capture(ReplayMode mode)
    {
        if (!World.HasCurrent)
        {
            return "";
        }
        var state = new ReplayStartState();
        if (QBAdsMediation.ShareInstance is { } mediation)
        {
            state.HasAds = true;
            mediation.SaveState(state.Ads);
            // The house network is built on the mediation's own object.
            mediation.GetComponent<HouseAdNetwork>()?.SaveState(state.Ads);
        }
        if (ReelMachine() is { } machine)
        {
            state.Reels.Add(machine.StandingIndex);
        }
        if (mode == ReplayMode.Computer)
        {
            state.Room = ComputerRoomStart.Capture();
        }
        if (IGameManager.ShareInstance?.spawnGroupScript is { } spawner)
        {
            (state.SpawnLastValue, state.SpawnBoxCountDown) = (spawner.lastValue, spawner.spawnBoxCountDown);
        }
        return PlainJson.ToJson(state);
    }

    /// <summary>
    /// The game's reward machine (the box screen's) once its screen is built, asked of the screen rather than looked
    /// for in the whole scene; asking never builds the screen.
    /// </summary>
    internal static SlotManchine? ReelMachine() => UIManager.ShareInstance?.Screens.Built<BoxPanel>()?.Machine;

    /// <summary>Puts the current game back as <paramref name="text"/> says (nothing for empty or unreadable text).</summary>
    public static void Restore(string text)
    {
        if (text.Length == 0)
        {
            return;
        }
        ReplayStartState state;
        try
        {
            state = PlainJson.FromJson<ReplayStartState>(text);
        }
        catch (FormatException)
        {
            return;
        }
        if (state.HasAds && QBAdsMediation.ShareInstance is { } mediation)
        {
            mediation.LoadState(state.Ads);
            // The house network is built on the mediation's own object.
            mediation.GetComponent<HouseAdNetwork>()?.LoadState(state.Ads);
        }
        if (IGameManager.ShareInstance?.spawnGroupScript is { } spawner)
        {
            (spawner.lastValue, spawner.spawnBoxCountDown) = (state.SpawnLastValue, state.SpawnBoxCountDown);
        }
        if (ReelMachine() is { } machine && state.Reels.Count > 0)
        {
            machine.StandAt(state.Reels[0]);
        }
        state.Room?.Restore();
    }
}
