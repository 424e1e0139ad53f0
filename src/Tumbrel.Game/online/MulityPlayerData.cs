using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// One member of a room. The public fields up to <see cref="AiScoreData"/> are the member's node in the
/// database, in this order; <see cref="randomDelay"/> and <see cref="SequenceUpdate"/> stay on the device.
/// </summary>
public sealed class MulityPlayerData
{
    /// <summary>Heartbeats older than this many seconds mark a member of a room of people as gone.</summary>
    public const int SilenceSeconds = 30;

    /// <summary>How every look-up finds a member: people use their profile id, opponents a number 0 … 9999.</summary>
    public string PlayerID = "";
    public string PlayerName = "";

    /// <summary>Number of the head picture, 1 … 25.</summary>
    public int PlayerIcon;
    public int Score;
    public bool flag_Ready;
    public bool flag_GameOver;
    public bool flag_Online;

    /// <summary>Unix seconds on the member's own device at its last heartbeat; 0 until the first.</summary>
    public long trap_LastConnect;
    public PlayerType playerType;
    public AiDifficult Ai;

    /// <summary>An opponent's score model; people have none, and are written with a model of zeros.</summary>
    public AiScoreData? AiScoreData;

    /// <summary>The wait drawn for the opponent's next score step, in seconds.</summary>
    [NonSerialized]
    public float randomDelay;

    /// <summary>The opponent's pending score step; null when none.</summary>
    [NonSerialized]
    public Sequence? SequenceUpdate;

    /// <summary>Ready for a new game in the room: not ready, not over, online, no score.</summary>
    public void Reset()
    {
        flag_Ready = false;
        flag_GameOver = false;
        flag_Online = true;
        Score = 0;
    }

    /// <summary>Out of the game: over, or no longer online.</summary>
    public bool IsGameOver() => flag_GameOver || !flag_Online;

    /// <summary>
    /// The silence test: false for a member that is out; in a room of people, a member whose last heartbeat is
    /// more than <see cref="SilenceSeconds"/> old is marked offline here and in the database, once.
    /// </summary>
    public bool DetectOnline()
    {
        if (!flag_Online || flag_GameOver)
        {
            return false;
        }
        var connect = MulityPlayerConnect.ShareInstance;
        if (connect is null || connect.mulityPlayerMode != MulityPlayerMode.Player)
        {
            return true;
        }
        var now = MulityPlayerConnect.GetSeconds();
        if (now - trap_LastConnect <= SilenceSeconds)
        {
            return true;
        }
        flag_Online = false;
        connect.SetOtherPlayerOffline(this);
        Log.Write("更新时间太久  设定为下线 " + now + " " + trap_LastConnect);
        return false;
    }

    /// <summary>Schedules the opponent's first score step, 3 … 6 seconds of real time from now.</summary>
    public void StartAI()
    {
        randomDelay = OnlineRandom.Source.Range(1, 5);
        Schedule(randomDelay + 2);
    }

    /// <summary>
    /// One score step of an opponent: follow the person's gain, maybe die at the person's highest tile (or, once
    /// the person is out, at any step), redraw the screens; then the next step 1.0 … 2.9 seconds later, also for an opponent that is out.
    /// </summary>
    public void UpdateScore()
    {
        var maxValue = IGameManager.ShareInstance?.MaxValue ?? 0;
        var random = OnlineRandom.Source;
        if (!flag_GameOver)
        {
            var model = AiScoreData ??= new AiScoreData();
            var connect = MulityPlayerConnect.ShareInstance;
            model.CalcPlayerDelteScore(connect?.PlayerSelf.Score ?? 0);
            Score = model.CalcScore(Score);
            var personOut = connect?.PlayerSelf.IsGameOver() ?? false;
            if (MulityPlayerAI.ShareInstance?.DeathChance(maxValue, model.Death, personOut) is { } chance
                && random.Range(0, 100) < chance)
            {
                flag_GameOver = true;
            }
            connect?.ReflashData();
        }
        randomDelay = random.Range(10, 30) * 0.1f;
        Schedule(randomDelay);
    }

    /// <summary>Cancels the pending score step.</summary>
    public void EndAi()
    {
        SequenceUpdate?.Kill();
        SequenceUpdate = null;
    }

    /// <summary>This member as its node is written: a person gets a score model of zeros.</summary>
    internal MulityPlayerData ForDatabase()
    {
        var copy = (MulityPlayerData)MemberwiseClone();
        copy.AiScoreData ??= new AiScoreData();
        return copy;
    }

    private void Schedule(float seconds)
    {
        SequenceUpdate?.Kill();
        SequenceUpdate = World.Current.Tweens.Sequence().AppendInterval(seconds).AppendCallback(UpdateScore).SetUpdate(true);
    }
}
