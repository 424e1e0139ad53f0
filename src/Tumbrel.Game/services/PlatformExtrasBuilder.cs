/*
 * Creates a root object with one child object per platform service and hands back the root. Build
 * reads the client names from the scene data, lets AddClient turn each known name into a component
 * on the hub's object, and collects those components in the hub's list, which is what the hub
 * loops over to send an event. The services are assigned right after the components are added,
 * because VXFaceBook and QBFirebase read theirs in Start and do nothing when it is null.
 */
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// Builds the analytics hub with the clients the scene data names, and the platform extras (rating
/// bookkeeping, leaderboard, background handling, social network and cloud analytics start-up).
/// </summary>
public static class PlatformExtrasBuilder
{
    public static GameObject Build(SceneData data, GameServices services)
    {
        var root = new GameObject("PlatformExtras");
        var analytics = services.Analytics;
        if (analytics is null)
        {
            Log.Write("Analytics are off: no event is recorded");
        }

        var hubObject = new GameObject("VXAnalytics", root.Transform);
        var hub = hubObject.AddComponent<VXAnalytics>();
        if (analytics is not null)
        {
            // The hub sends to its clients in list order, so the order of the names here is the
            // order of delivery.
            foreach (var name in data.analytics.clients)
            {
                if (AddClient(hubObject, name, analytics) is { } client)
                {
                    hub.ListAnalytics.Add(client);
                }
                else
                {
                    Log.Write($"MainScene analytics: no client called \"{name}\"");
                }
            }
        }

        new GameObject("VXFaceBook", root.Transform).AddComponent<VXFaceBook>().Sdk = analytics?.Social;
        new GameObject("QBFirebase", root.Transform).AddComponent<QBFirebase>().Service = analytics?.Cloud;
        new GameObject("IRate", root.Transform).AddComponent<IRate>().GameTimeToRate = data.rate.GameTimeToRate;
        new GameObject("IGameCenter", root.Transform).AddComponent<IGameCenter>().Service = new LocalGameCenter(services.Prefs);
        new GameObject("ISwitchApp", root.Transform).AddComponent<ISwitchApp>();
        return root;
    }

    private static AnalyticsClient? AddClient(GameObject host, string name, AnalyticsServices services)
    {
        // The match is exact and case-sensitive against the class names, so renaming one of these
        // classes also changes the name the scene data must use.
        switch (name)
        {
            case nameof(FaceBookAnalytics):
                return host.AddComponent<FaceBookAnalytics>();
            case nameof(FireBaseAnalytics):
                var cloud = host.AddComponent<FireBaseAnalytics>();
                cloud.Service = services.Cloud;
                return cloud;
            case nameof(PlatformAnalytics):
                var platform = host.AddComponent<PlatformAnalytics>();
                platform.Service = services.Platform;
                return platform;
            default:
                return null;
        }
    }
}
