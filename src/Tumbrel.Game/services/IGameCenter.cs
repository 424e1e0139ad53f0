using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// Fronts the platform's leaderboard and achievement service. On the desktop it is this player's own board:
/// <see cref="ShowLeaderBoard"/> asks the leaderboard screen to open (<see cref="LeaderBoardRequested"/>),
/// which reads <see cref="GetScores"/> and <see cref="GetAchievements"/>.
/// </summary>
public sealed class IGameCenter : Component
{
    /// <summary>The board of endless scores.</summary>
    public const string EndlessBoardID = "endless";

    public static IGameCenter? ShareInsctance { get => BootState.One<IGameCenter>(); set => BootState.SetOne(value); }

    public ILeaderboardService? Service;

    private bool loginSuccessful;

    /// <summary>The leaderboard screen should open. Nobody listening is logged.</summary>
    public event Action? LeaderBoardRequested;

    /// <summary>An achievement was earned for the first time (a screen may show it); its id.</summary>
    public event Action<string>? AchievementEarned;

    public bool LoginSuccessful => loginSuccessful;

    public void Authenticate(CallBackFunction? callBackFunction)
    {
        VXDetail.Write("IGameCenter Authenticate");
        if (Service is null)
        {
            Log.Write("IGameCenter Authenticate Failed");
            return;
        }
        Service.Authenticate(ok =>
        {
            if (!ok)
            {
                Log.Write("IGameCenter Authenticate Failed");
                return;
            }
            VXDetail.Write("IGameCenter Authenticate Success");
            loginSuccessful = true;
            callBackFunction?.Invoke();
        });
    }

    public void ShowLeaderBoard()
    {
        if (!loginSuccessful)
        {
            Authenticate(OpenLeaderBoard);
            return;
        }
        OpenLeaderBoard();
    }

    /// <summary>Keeps <paramref name="value"/> on the board when it is among the board's best.</summary>
    public void PostScoreOnLeaderBoard(int value, string boardID) =>
        Service?.ReportScore(value, boardID, ok =>
        {
            if (!ok)
            {
                Log.Write($"IGameCenter: score {value} could not be posted on {boardID}");
            }
        });

    /// <summary>Records the achievement with the moment it was first earned ("Get15", "get20").</summary>
    public void ReportAchievenment(string id)
    {
        if (Service is null)
        {
            Log.Write("Failed to report progress");
            return;
        }
        var first = !Service.Achievements().Any(a => a.ID == id);
        Service.ReportAchievement(id, ok =>
        {
            if (!ok)
            {
                Log.Write("Failed to report progress");
                return;
            }
            VXDetail.Write("Successfully reported progress");
            if (first)
            {
                AchievementEarned?.Invoke(id);
            }
        });
    }

    /// <summary>The board's best scores with their moments (Unix seconds), best first.</summary>
    public IReadOnlyList<LeaderboardScore> GetScores(string boardID = EndlessBoardID) => Service?.Scores(boardID) ?? [];

    /// <summary>Earned achievements with the moment each was first earned, in that order.</summary>
    public IReadOnlyList<EarnedAchievement> GetAchievements() => Service?.Achievements() ?? [];


    protected override void Awake() => ShareInsctance = this;

    // The local player is signed in at start, so the first look at the board needs no extra step.
    protected override void Start() => Authenticate(null);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ShareInsctance, this))
        {
            ShareInsctance = null;
        }
    }

    private void OpenLeaderBoard()
    {
        if (LeaderBoardRequested is null)
        {
            Log.Write("no leaderboard screen: the leaderboard goes unseen");
            return;
        }
        LeaderBoardRequested();
    }
}
