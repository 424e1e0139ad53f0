using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>The online components of the main scene: the profile, the computer opponents and the room connection.</summary>
public static class OnlineBuilder
{
    public static MulityPlayerConnect Build(Transform parent, OnlineSceneData data)
    {
        var host = new GameObject("Online", parent);
        // Filled while hidden, so every component wakes up with its scene values.
        host.SetActive(false);
        var helper = host.AddComponent<ConnectUIHelper>();
        helper.ListDiffConfigure = data.ListDiffConfigure;
        helper.ListAi = data.ListAi;
        var ai = host.AddComponent<MulityPlayerAI>();
        ai.MinPlayerAiCount = data.MinPlayerAiCount;
        ai.MaxPlayerAiCount = data.MaxPlayerAiCount;
        ai.ListDeath = data.ListDeath;
        ai.DeathProPersonOut = data.DeathProPersonOut;
        var connect = host.AddComponent<MulityPlayerConnect>();
        connect.DataBaseKey = data.DataBaseKey;
        connect.RoomKey = data.RoomKey;
        connect.PlayerAIManager = ai;
        host.SetActive(true);
        return connect;
    }
}
