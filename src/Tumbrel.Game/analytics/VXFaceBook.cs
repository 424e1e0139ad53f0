using Varrow;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>Starts the social network SDK before the first frame and forwards app events to it.</summary>
public sealed class VXFaceBook : Component
{
    private static VXFaceBook? _instance { get => BootState.One<VXFaceBook>(); set => BootState.SetOne(value); }

    /// <summary>The SDK; null when analytics are switched off.</summary>
    public ISocialSdk? Sdk;

    public static VXFaceBook? SharedInstance => _instance;

    /// <summary>An app event with no value to sum.</summary>
    public void LogAppEvent(string EventName, Dictionary<string, object>? dict) => Sdk?.LogAppEvent(EventName, null, dict);


    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        if (Sdk is null)
        {
            return;
        }
        if (Sdk.IsInitialized)
        {
            Sdk.ActivateApp();
            return;
        }
        VXDetail.Write("VXFaceBook: starting the social network SDK");
        Sdk.Init(InitCallback, OnHideGame);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    private void InitCallback()
    {
        if (Sdk is { IsInitialized: true })
        {
            Sdk.ActivateApp();
        }
        else
        {
            Log.Write("VXFaceBook: the social network SDK failed to start");
        }
    }

    // The SDK covers the game with its own screens now and then; the game stands still behind them.
    private void OnHideGame(bool isGameShown) => GameObject.World.Clock.TimeScale = isGameShown ? 1f : 0f;
}
