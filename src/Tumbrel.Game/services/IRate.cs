using Varrow;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// When to ask the player for a rating: after <see cref="GameTimeToRate"/> seconds of play, counted in
/// ten-second steps on the game clock (paused screens do not count) and kept in the settings store, and
/// never again once the request was made or dismissed.
/// <para>The desktop has no store dialog, so <see cref="Rate"/> asks the rating prompt to open
/// (<see cref="RatePromptRequested"/>). Its buttons: rate → <see cref="RateWithStars"/>, later →
/// <see cref="Later"/>, never → <see cref="CloseRate"/>.</para>
/// </summary>
public sealed class IRate : Component
{
    public const string RateKey = "Rate";
    public const string GameTimeKey = "GameTimeToRate";
    public const string StarsKey = "RateStars";
    public const float Step = 10f;

    private static IRate? instance { get => BootState.One<IRate>(); set => BootState.SetOne(value); }

    /// <summary>Play time in seconds after which the request is due (scene data).</summary>
    public float GameTimeToRate = 600f;

    private float _GameTimeToRate;
    private int flag_Rate;
    private Routine? _counting;

    public static IRate? SharedInstance => instance;

    /// <summary>Play time counted so far, in seconds.</summary>
    public float CountedPlayTime => _GameTimeToRate;

    /// <summary>The rating prompt should open. Nobody listening is logged: the request then goes unseen.</summary>
    public event Action? RatePromptRequested;

    private static SettingsStore Prefs => GameServices.Current.Prefs;

    public bool NeedRate() => flag_Rate != 1 && GameTimeToRate < _GameTimeToRate;

    /// <summary>Makes the request: it is never due again, and the prompt opens.</summary>
    public void Rate()
    {
        VXDetail.Write("Rate !!!!!!");
        SetAsked();
        if (RatePromptRequested is null)
        {
            Log.Write("no rating prompt: the rating request goes unseen");
            return;
        }
        RatePromptRequested();
    }

    /// <summary>Dismissed for good (the prompt's "never").</summary>
    public void CloseRate() => SetAsked();

    /// <summary>
    /// The prompt's "rate": the desktop keeps the player's stars (1 to 5) in the settings store under
    /// "RateStars"; the request is never due again.
    /// </summary>
    public void RateWithStars(int stars)
    {
        Prefs.SetInt(StarsKey, Math.Clamp(stars, 1, 5));
        SetAsked();
    }

    /// <summary>The prompt's "later": asks again after another <see cref="GameTimeToRate"/> seconds of play.</summary>
    public void Later()
    {
        flag_Rate = 0;
        Prefs.SetInt(RateKey, 0);
        _GameTimeToRate = 0;
        Prefs.SetFloat(GameTimeKey, 0);
        if (_counting is not { IsRunning: true })
        {
            _counting = StartRoutine(Count());
        }
    }


    protected override void Awake() => instance = this;

    protected override void Start()
    {
        flag_Rate = Prefs.GetInt(RateKey, 0);
        _GameTimeToRate = Prefs.GetFloat(GameTimeKey, 0);
        _counting = StartRoutine(Count());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private void SetAsked()
    {
        flag_Rate = 1;
        Prefs.SetInt(RateKey, 1);
    }

    private IEnumerator<object?> Count()
    {
        while (true)
        {
            yield return new WaitForSeconds(Step);
            _GameTimeToRate += Step;
            Prefs.SetFloat(GameTimeKey, _GameTimeToRate);
            if (flag_Rate == 1)
            {
                yield break;
            }
        }
    }
}
