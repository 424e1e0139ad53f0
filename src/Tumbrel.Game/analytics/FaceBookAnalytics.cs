using Varrow;

namespace Tumbrel;

/// <summary>Sends events as app events of the social network SDK, through <see cref="VXFaceBook"/>.</summary>
public sealed class FaceBookAnalytics : AnalyticsClient
{
    // The SDK's dashboards group scenes by this one parameter; the scene's own name is not sent.
    public override void TrackSceneBegin(string SceneName) => Send("Scene", "SceneName", "EnterScene");

    public override void TrackSceneEnd(string SceneName) => Send("Scene", "SceneName", "ExitScene");

    public override void TrackVideoOffer(string Position) => Send("VideoOffer", "Position", Position);

    public override void TrackVideoStart(string Position) => Send("VideoStart", "Position", Position);

    public override void TrackVideoComplete(string Position) => Send("VideoComplete", "Position", Position);

    public override void TrackVideoSkip(string Position) => Send("VideoSkip", "Position", Position);

    public override void TrackCustomEvent(string EventName, Dictionary<string, object>? dict) =>
        VXFaceBook.SharedInstance?.LogAppEvent(EventName, dict);

    private static void Send(string name, string key, string value) =>
        VXFaceBook.SharedInstance?.LogAppEvent(name, new Dictionary<string, object> { [key] = value });
}
