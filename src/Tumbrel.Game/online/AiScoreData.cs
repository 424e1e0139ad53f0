using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The score model of one computer opponent: how far it follows the person's gains, and the floor and ceiling
/// it keeps to relative to the person's score. People are written with a model of zeros.
/// </summary>
public sealed class AiScoreData
{
    public AiDifficult Ai;

    /// <summary>Added to the death chance of a matching death entry, in percent.</summary>
    public float Death;

    /// <summary>Lower bound of a score step.</summary>
    public int min;

    /// <summary>Upper bound (exclusive) of a score step when the person gained nothing.</summary>
    public int max;

    /// <summary>Factor on the person's gain.</summary>
    public float f;

    /// <summary>A new score is raised to at least this times the person's score.</summary>
    public float MinS;

    /// <summary>A new score is lowered to at most this times the person's score.</summary>
    public float MaxS;

    /// <summary>The person's score seen at this opponent's last step.</summary>
    public int LastPlayerScore;

    /// <summary>The person's gain since that step.</summary>
    public int DeltaPlayerScore;

    /// <summary>Takes the tuning of a class template; the class and what this opponent has seen stay.</summary>
    public void CopyData(AiScoreData target)
    {
        Death = target.Death;
        min = target.min;
        max = target.max;
        f = target.f;
        MinS = target.MinS;
        MaxS = target.MaxS;
    }

    /// <summary>Records the person's gain since this opponent's previous step.</summary>
    public void CalcPlayerDelteScore(int playerScore)
    {
        if (LastPlayerScore < playerScore)
        {
            DeltaPlayerScore = playerScore - LastPlayerScore;
            LastPlayerScore = playerScore;
        }
        else
        {
            DeltaPlayerScore = 0;
        }
    }

    /// <summary>
    /// The opponent's next score: up to <see cref="f"/> times the person's gain (or <see cref="min"/> …
    /// <see cref="max"/> − 1 when the person gained nothing), kept between <see cref="MinS"/> and
    /// <see cref="MaxS"/> times the person's score once the person has scored, and never below the last score.
    /// </summary>
    public int CalcScore(int LastScore)
    {
        var random = OnlineRandom.Source;
        var upper = DeltaPlayerScore != 0 ? RoundHalfEven(f * (double)DeltaPlayerScore) : max;
        // An empty range (a small gain times a small factor) gives min, as the random source does.
        long c = (long)LastScore + random.Range(min, upper);
        if (LastPlayerScore >= 1)
        {
            var lo = MinS * (double)LastPlayerScore;
            if (lo > c)
            {
                c = RoundHalfEven(lo);
            }
            var hi = MaxS * (double)LastPlayerScore;
            if (hi < c)
            {
                c = (long)Math.Clamp(Math.Truncate(hi), int.MinValue, int.MaxValue);
            }
        }
        if (c > LastScore)
        {
            return (int)Math.Min(c, int.MaxValue);
        }
        return (int)Math.Min((long)LastScore + random.Range(min, max), int.MaxValue);
    }

    // Halves go to the even neighbour; results beyond int are held at its ends, as a score never exceeds them.
    private static int RoundHalfEven(double v) => (int)Math.Clamp(Math.Round(v, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
}
