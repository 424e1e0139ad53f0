using Varrow;

namespace Tumbrel;

/// <summary>Sends events to the cloud analytics service, which takes them by name only.</summary>
public sealed class FireBaseAnalytics : AnalyticsClient
{
    public ICloudAnalytics? Service;

    /// <summary>An event with parameters is not sent: the service is given names only.</summary>
    public override void TrackCustomEvent(string EventName, Dictionary<string, object>? dict)
    {
        if (dict is null || dict.Count == 0)
        {
            Service?.LogEvent(EventName);
        }
    }
}
