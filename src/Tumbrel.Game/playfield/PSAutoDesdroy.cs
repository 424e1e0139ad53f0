using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>Ends a short-lived effect object <see cref="t"/> seconds after it is shown.</summary>
public sealed class PSAutoDesdroy : Component
{
    public float t = 1f;

    /// <summary>Hide the object when the time is up instead of destroying it.</summary>
    public bool AfterActive;

    protected override void OnEnable() => StartRoutine(Expire());

    private IEnumerator<object?> Expire()
    {
        yield return new WaitForSeconds(t);
        if (AfterActive)
        {
            GameObject.SetActive(false);
        }
        else
        {
            GameObject.Destroy(GameObject);
        }
    }
}
