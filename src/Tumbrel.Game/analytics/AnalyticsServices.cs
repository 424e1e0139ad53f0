namespace Tumbrel;

/// <summary>
/// The three outside analytics services the game reports to. The host chooses them; with none
/// (<see cref="GameServices.Analytics"/> null) no analytics client is active and nothing is recorded.
/// </summary>
public sealed class AnalyticsServices
{
    public required ISocialSdk Social { get; init; }
    public required ICloudAnalytics Cloud { get; init; }
    public required IPlatformAnalytics Platform { get; init; }
}

/// <summary>The social network SDK: start-up and its app events.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <param name="onInitComplete">Called once the SDK has tried to start; read <see cref="IsInitialized"/> then.</param>
    /// <param name="onHideGame">Called with false when the SDK covers the game and with true when it shows it again.</param>
    void Init(Action onInitComplete, Action<bool> onHideGame);

    /// <summary>Counts a start of the app.</summary>
    void ActivateApp();

    void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters);
}

/// <summary>What the cloud analytics service answers when asked whether it can run.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdaterequired,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>The cloud analytics service.</summary>
public interface ICloudAnalytics
{
    /// <summary>Checks (and where it can, fixes) what the service needs; answers on the main thread.</summary>
    void CheckAndFixDependencies(Action<DependencyStatus> done);

    /// <summary>An event by name, without parameters.</summary>
    void LogEvent(string name);
}

/// <summary>The platform's own analytics service.</summary>
public interface IPlatformAnalytics
{
    void ScreenVisit(string screenName);
    void LevelStart(string levelName, int levelIndex);
    void LevelComplete(string levelName, int levelIndex);
    void LevelFail(string levelName, int levelIndex);
    void LevelQuit(string levelName, int levelIndex);
    void AdOffer(bool rewarded, string network, string placement);
    void AdStart(bool rewarded, string network, string placement);
    void AdComplete(bool rewarded, string network, string placement);
    void AdSkip(bool rewarded, string network, string placement);
    void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters);
}
