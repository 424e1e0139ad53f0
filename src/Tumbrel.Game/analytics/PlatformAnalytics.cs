using Varrow;

namespace Tumbrel;

/// <summary>Sends events to the platform's analytics service as its own screen, level and ad events.</summary>
public sealed class PlatformAnalytics : AnalyticsClient
{
    public IPlatformAnalytics? Service;

    public override void TrackSceneBegin(string SceneName) => Service?.ScreenVisit(SceneName);

    public override void TrackLevelStart(string LevelName, int LevelIndex) => Service?.LevelStart(LevelName, LevelIndex);

    public override void TrackLevelWin(string LevelName, int LevelIndex) => Service?.LevelComplete(LevelName, LevelIndex);

    public override void TrackLevelFailed(string LevelName, int LevelIndex) => Service?.LevelFail(LevelName, LevelIndex);

    public override void TrackLevelQuit(string LevelName, int LevelIndex) => Service?.LevelQuit(LevelName, LevelIndex);

    // Every video the game offers is a rewarded one, and the mediation does not say which network served it.
    public override void TrackVideoOffer(string Position) => Service?.AdOffer(true, "", Position);

    public override void TrackVideoStart(string Position) => Service?.AdStart(true, "", Position);

    public override void TrackVideoComplete(string Position) => Service?.AdComplete(true, "", Position);

    public override void TrackVideoSkip(string Position) => Service?.AdSkip(true, "", Position);

    public override void TrackCustomEvent(string EventName, Dictionary<string, object>? dict) => Service?.CustomEvent(EventName, dict);
}
