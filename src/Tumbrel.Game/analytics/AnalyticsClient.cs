using Tumbrel.Engine;

namespace Varrow;

/// <summary>
/// An adapter from the analytics hub to one outside analytics service. Every operation does nothing here;
/// a client overrides the ones its service understands.
/// </summary>
public class AnalyticsClient : Component
{
    public virtual void TrackSceneBegin(string SceneName)
    {
    }

    public virtual void TrackSceneEnd(string SceneName)
    {
    }

    public virtual void TrackLevelStart(string LevelName, int LevelIndex)
    {
    }

    public virtual void TrackLevelWin(string LevelName, int LevelIndex)
    {
    }

    public virtual void TrackLevelFailed(string LevelName, int LevelIndex)
    {
    }

    public virtual void TrackLevelQuit(string LevelName, int LevelIndex)
    {
    }

    public virtual void TrackVideoOffer(string Position)
    {
    }

    public virtual void TrackVideoStart(string Position)
    {
    }

    public virtual void TrackVideoComplete(string Position)
    {
    }

    public virtual void TrackVideoSkip(string Position)
    {
    }

    /// <param name="EventName">The event's name.</param>
    /// <param name="dict">Its parameters; null when it has none.</param>
    public virtual void TrackCustomEvent(string EventName, Dictionary<string, object>? dict)
    {
    }
}
