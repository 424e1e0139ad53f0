using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The desktop's own screens for the platform extras, which a phone's system would show: the rating prompt
/// when the rating request is made, and the leaderboard when the game center shows its board. It listens from
/// the moment it is built, and lets go when the scene goes.
/// </summary>
public sealed class PlatformScreens : Component
{
    public RatePanel? URatePanel;
    public LeaderBoardPanel? ULeaderBoardPanel;

    private IRate? _rate;
    private IGameCenter? _center;

    public static PlatformScreens Build(Transform screens, ScreenKit kit)
    {
        var host = screens.GameObject.AddComponent<PlatformScreens>();
        host.URatePanel = RatePanel.Build(screens, kit);
        host.ULeaderBoardPanel = LeaderBoardPanel.Build(screens, kit);
        return host;
    }

    protected override void Awake()
    {
        _rate = IRate.SharedInstance;
        _center = IGameCenter.ShareInsctance;
        if (_rate is not null)
        {
            _rate.RatePromptRequested += OpenRatePrompt;
        }
        if (_center is not null)
        {
            _center.LeaderBoardRequested += OpenLeaderBoard;
        }
    }

    protected override void OnDestroy()
    {
        if (_rate is not null)
        {
            _rate.RatePromptRequested -= OpenRatePrompt;
        }
        if (_center is not null)
        {
            _center.LeaderBoardRequested -= OpenLeaderBoard;
        }
    }

    private void OpenRatePrompt() => URatePanel?.Show();

    private void OpenLeaderBoard() => ULeaderBoardPanel?.Show();
}
