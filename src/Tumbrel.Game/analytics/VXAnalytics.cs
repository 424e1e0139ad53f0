using System.Globalization;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The analytics hub: one operation per game event, each forwarded without parameters to every client of
/// <see cref="ListAnalytics"/> in list order. With no clients (analytics switched off) an event goes nowhere.
/// </summary>
public sealed class VXAnalytics : Component
{
    public static VXAnalytics? ShareInstance { get => BootState.One<VXAnalytics>(); set => BootState.SetOne(value); }

    public List<AnalyticsClient> ListAnalytics = new();

    /// <summary>A level game or the tutorial starts.</summary>
    public void Event_Stage() => Send("Click_STAGE");

    /// <summary>A level game or the tutorial starts, after <see cref="Event_Stage"/>; the zero-based level.</summary>
    public void Event_EnterLevel(int level) => Send("Enter_Level_" + level.ToString(CultureInfo.InvariantCulture));

    /// <summary>An endless or online game starts.</summary>
    public void Event_Infinite() => Send("Click_Infinite");

    /// <summary>A game is lost (online games too) or a level is won.</summary>
    public void Event_Finish() => Send("Game_Finish");

    /// <summary>An endless game ends; the number of endless games passed before this one.</summary>
    public void Event_EndlessPass(int round) => Send("Enter_Endless_Round_" + round.ToString(CultureInfo.InvariantCulture));

    public void Event_UseFrozen() => Send("Use_Frozen");

    public void Event_UseBomb() => Send("Use_Bomb");

    public void Event_Reach_15() => Send("Reach_15");

    public void Event_Reach_20() => Send("Reach_20");

    /// <summary>The difficulty slot's reels start.</summary>
    public void Event_SpinDifficult() => Send("SpinDifficult");

    /// <summary>A video to clear the difficulty choice was watched to the end.</summary>
    public void Event_AdsSpinDifficult() => Send("AdsSpinDifficult");

    /// <summary>The reward slot machine's reel starts.</summary>
    public void Event_SpinBox() => Send("SpinBox");

    /// <summary>The spin-again video on the slot prize screen was watched to the end.</summary>
    public void Event_DoubleBox() => Send("DoubleBox");

    /// <summary>Forgets the instance; the next boot of the game starts from a clean slate.</summary>

    protected override void Awake() => ShareInstance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ShareInstance, this))
        {
            ShareInstance = null;
        }
    }

    private void Send(string name)
    {
        for (var i = 0; i < ListAnalytics.Count; i++)
        {
            ListAnalytics[i].TrackCustomEvent(name, null);
        }
    }
}
