using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>The freeze button: stops the rising-row countdown for <see cref="FreezonTime"/> seconds, then cools down.</summary>
public sealed class IToolsFreezon : IToolsBase
{
    public float FreezonTime = 10f;

    /// <summary>Its fill shows the freeze time left.</summary>
    public Image? Mask;

    public float _FreezonTime;

    private Routine? _freeze;

    public override void ResetAll()
    {
        base.ResetAll();
        if (Mask is not null)
        {
            Mask.FillAmount = 0f;
        }
        StopRoutine(_freeze);
        _freeze = null;
        _FreezonTime = 0f;
    }

    public override void OnClick()
    {
        // A second press during the freeze would spend a tool for nothing.
        if (_FreezonTime > 0f || !DetectCount())
        {
            return;
        }
        VXAnalytics.ShareInstance?.Event_UseFrozen();
        IGameManager.Field.SetFreezon(true);
        StopRoutine(_freeze);
        _freeze = StartRoutine(Freeze());
    }

    private IEnumerator<object?> Freeze()
    {
        _FreezonTime = FreezonTime;
        SetMask(1f);
        while (_FreezonTime >= 0f)
        {
            yield return null;
            _FreezonTime -= GameObject.World.Clock.DeltaTime;
            SetMask(MathF.Max(_FreezonTime / FreezonTime, 0f));
        }
        _freeze = null;
        IGameManager.Field.SetFreezon(false);
        OnClickUse();
    }

    private void SetMask(float fill)
    {
        if (Mask is not null)
        {
            Mask.FillAmount = fill;
        }
    }
}
