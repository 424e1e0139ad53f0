using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The computer opponents of the current room. They play no field: each is a member whose score steps follow
/// the person's progress, and who may die while the person's highest tile sits at a value of the death table.
/// Every draw comes from the game's random source, so a seed replays a room.
/// </summary>
public sealed class MulityPlayerAI : Component
{
    public static MulityPlayerAI? ShareInstance { get => BootState.One<MulityPlayerAI>(); private set => BootState.SetOne(value); }

    public int MinPlayerAiCount = 1;
    public int MaxPlayerAiCount = 3;
    public List<DeathCalc> ListDeath = new();

    /// <summary>In percent: an opponent's chance to die at each step once the person is out (see <see cref="DeathChance"/>).</summary>
    public float DeathProPersonOut;
    public List<MulityPlayerData> ListAi = new();

    protected override void Awake() => ShareInstance = this;

    protected override void OnDestroy()
    {
        EndGame();
        if (ReferenceEquals(ShareInstance, this))
        {
            ShareInstance = null;
        }
    }

    /// <summary>Fills <paramref name="room"/> with a fresh set of opponents.</summary>
    public void InitAiData(RoomData room)
    {
        ListAi.Clear();
        var n = SpawnAiCount();
        for (var i = 0; i < n; i++)
        {
            var ai = GetRandomAiPlayer();
            // An id a member already has is drawn again: the room would leave this opponent out while it still
            // played, unseen, drawing from the online stream.
            while (room.Find(ai.PlayerID) is not null)
            {
                ai.PlayerID = NewAiId();
            }
            room.AddMulityPlayerData(ai);
            ListAi.Add(ai);
        }
    }

    public int SpawnAiCount() => OnlineRandom.Source.Range(MinPlayerAiCount, MaxPlayerAiCount + 1);

    /// <summary>A new opponent of a class drawn 30 / 30 / 40 %, which turns ready 1.0 … 2.9 s of game time later.</summary>
    public MulityPlayerData GetRandomAiPlayer()
    {
        var random = OnlineRandom.Source;
        var helper = ConnectUIHelper.ShareInstance;
        var ai = new MulityPlayerData { flag_Online = true, playerType = PlayerType.Ai, PlayerName = helper?.GetAiName() ?? "" };
        var r = random.Range(0, 100);
        ai.Ai = r <= 29 ? AiDifficult.A : r <= 59 ? AiDifficult.B : AiDifficult.C;
        VXDetail.Write("Ai:" + ai.Ai);
        ai.AiScoreData = new AiScoreData();
        if (helper?.FindAiScore(ai.Ai) is { } template)
        {
            ai.AiScoreData.CopyData(template);
        }
        ai.PlayerID = NewAiId();
        ai.PlayerIcon = random.Range(1, 26);
        var wait = random.Range(10, 30) * 0.1f;
        World.Current.Tweens.Sequence().AppendInterval(wait).AppendCallback(() =>
        {
            ai.flag_Ready = true;
            MulityPlayerConnect.ShareInstance?.ReflashData();
        }).SetTarget(this);
        return ai;
    }

    private static string NewAiId() => OnlineRandom.Source.Range(0, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The opponents start stepping their scores (the game has begun).</summary>
    public void StartGame()
    {
        foreach (var ai in ListAi)
        {
            ai.StartAI();
        }
    }

    /// <summary>Every opponent stops stepping.</summary>
    public void EndGame()
    {
        foreach (var ai in ListAi)
        {
            ai.EndAi();
        }
    }

    /// <summary>The death entry for the person's highest tile, or null: only an exact value counts.</summary>
    public DeathCalc? FindDeath(int maxValue) => ListDeath.Find(d => d.MaxValue == maxValue);

    /// <summary>
    /// An opponent's chance in percent to die at a step, or null when it cannot: while the person plays, only
    /// the entry for the person's highest tile gives one (with the opponent's own <paramref name="death"/>
    /// added). Once the person is out that tile stays where it was, so the chance is at least
    /// <see cref="DeathProPersonOut"/>: the person's wait for the opponents ends.
    /// </summary>
    public double? DeathChance(int maxValue, float death, bool personOut)
    {
        double? chance = FindDeath(maxValue) is { } entry ? entry.DeathPro + (double)death : null;
        if (personOut)
        {
            chance = Math.Max(chance ?? 0, DeathProPersonOut);
        }
        return chance;
    }
}
