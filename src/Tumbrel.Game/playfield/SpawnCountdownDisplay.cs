using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// What the player sees of the spawner's countdown: the bar that slides out of its trough as the time runs, the
/// warning (clocks shaking, pictures flashing red) while half the time is gone and a tile stands in the top row,
/// and the frozen bar in place of the bar while a freeze holds the countdown.
/// </summary>
public sealed class SpawnCountdownDisplay
{
    public bool flag_Shake;

    /// <summary>Every countdown bar image, local and online.</summary>
    public List<Image> ListBar = new();

    public GameObject? BarRoot;
    public GameObject? FreezonBarRoot;
    public GameObject? BarLocalRoot;
    public GameObject? FreezonLocalRoot;
    public GameObject? BarConnectRoot;
    public GameObject? FreezonConnectRoot;
    public List<Transform> ListShakeClock = new();
    public List<Image> ListWarningImage = new();
    public List<Animation> ListShakeSeuqence = new();
    public List<Transform> ListFreezonObject = new();

    /// <summary>A full bar, and the local or the online pair of bars in use, the frozen one hidden.</summary>
    public void Reset(bool local)
    {
        Fill();
        BarRoot = local ? BarLocalRoot : BarConnectRoot;
        FreezonBarRoot = local ? FreezonLocalRoot : FreezonConnectRoot;
        BarRoot?.SetActive(true);
        FreezonBarRoot?.SetActive(false);
    }

    /// <summary>Every bar full again.</summary>
    public void Fill()
    {
        foreach (var bar in ListBar)
        {
            ScreenKit.SlideBar(bar, 0f);
        }
    }

    /// <summary>
    /// Shows the share <paramref name="left"/> (1 full, 0 run out) of the countdown on every bar; the warning runs
    /// while <paramref name="warn"/> holds (no bars, no warning).
    /// </summary>
    public void ShowTimeLeft(float left, bool warn)
    {
        foreach (var bar in ListBar)
        {
            ScreenKit.SlideBarByWidths(bar, -(1f - left));
        }
        if (ListBar.Count > 0)
        {
            UpdateWarning(warn);
        }
    }

    public void SetFreezon(bool f)
    {
        if (!f)
        {
            FreezonBarRoot?.SetActive(false);
            BarRoot?.SetActive(true);
            return;
        }
        FreezonBarRoot?.SetActive(true);
        BarRoot?.SetActive(false);
        foreach (var picture in ListFreezonObject)
        {
            World.Current.Tweens.Sequence()
                .Append(picture.ScaleTo(1.2f, 0.15f))
                .Append(picture.ScaleTo(1f, 0.15f))
                .SetTarget(picture);
        }
    }

    private void UpdateWarning(bool warn)
    {
        if (warn && !flag_Shake)
        {
            StartShake();
        }
        else if (!warn && flag_Shake)
        {
            StopShake();
        }
    }

    private void StartShake()
    {
        flag_Shake = true;
        var tweens = World.Current.Tweens;
        foreach (var clock in ListShakeClock)
        {
            tweens.Kill(clock);
            clock.RotateTo(-30f, 0.15f);
            ListShakeSeuqence.Add(tweens.Sequence()
                .Append(clock.RotateBy(60f, 0.25f).SetEase(Ease.InOutSine))
                .Append(clock.RotateBy(-60f, 0.25f).SetEase(Ease.InOutSine))
                .SetLoops(-1)
                .SetDelay(0.15f)
                .SetTarget(clock));
        }
        foreach (var picture in ListWarningImage)
        {
            tweens.Kill(picture);
            picture.Color = Color.White;
            ListShakeSeuqence.Add(tweens.Sequence()
                .Append(picture.ColorTo(Color.Red, 0.15f))
                .Append(picture.ColorTo(Color.White, 0.15f))
                .SetLoops(-1)
                .SetTarget(picture));
        }
    }

    /// <summary>Ends the warning: the clocks stand straight and the pictures lose their red.</summary>
    public void StopShake()
    {
        flag_Shake = false;
        foreach (var loop in ListShakeSeuqence)
        {
            loop.Kill();
        }
        ListShakeSeuqence.Clear();
        var tweens = World.Current.Tweens;
        foreach (var clock in ListShakeClock)
        {
            tweens.Kill(clock);
            clock.RotateTo(0f, 0.15f);
        }
        foreach (var picture in ListWarningImage)
        {
            tweens.Kill(picture);
            picture.Color = Color.White;
        }
    }
}
