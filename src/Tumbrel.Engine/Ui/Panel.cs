namespace Tumbrel.Engine;

/// <summary>Makes the animation a panel plays as it is shown or hidden (null: none); the panel runs it on the unscaled clock.</summary>
public delegate Animation? PanelTransition(Panel panel);

/// <summary>
/// A screen that is shown and hidden as a whole: a menu, a result screen, a pop-up. Screens derive from it and
/// put their own behaviour in <see cref="OnShow"/>, <see cref="OnHide"/> and <see cref="OnBack"/>; a panel
/// uses its object's <c>OnEnable</c> / <c>OnDisable</c> itself, so subclasses cannot override those.
/// <para>Life of a panel:</para>
/// <list type="number">
/// <item><b>Shown</b> by <see cref="Show"/> or by switching its object on. A <see cref="Modal"/> panel goes on
/// top of the world's <see cref="PanelStack"/>; with <see cref="StopsGameClock"/> the time scale becomes 0.
/// Then <see cref="OnShow"/> runs, then <see cref="Shown"/>, and <see cref="ShowTransition"/> plays on the
/// unscaled clock. <see cref="Show"/> also moves a modal panel to the end of its parent's children, so it
/// draws above its siblings (switching the object on keeps its place: moving it while its parent's children
/// are being switched on would skip a sibling). <see cref="Show"/> on a panel already shown only brings it
/// back on top.</item>
/// <item><b>Hidden</b> by <see cref="Hide"/>: the panel leaves the stack at once, so back and the pointer go
/// to the panel below from now on, and its own controls get no pointer while it closes; the time scale goes
/// back to 1 once no other shown panel stops the clock. <see cref="HideTransition"/> plays (unscaled), then
/// the object is switched off, <see cref="OnHide"/> runs, then <see cref="Hidden"/>. Switching the object off
/// (or destroying it) does the same at once, without the transition.</item>
/// <item><b>Back</b> (Esc, the back key) goes to the top modal panel only: <see cref="OnBack"/>, which hides it
/// when <see cref="ClosesOnBack"/> is set. A modal panel always takes the key, so nothing below reacts.</item>
/// <item><see cref="Show"/> during the hide transition cancels the hide (neither <see cref="OnHide"/> nor
/// <see cref="OnShow"/> runs again); <see cref="Hide"/> during the show transition stops it where it is.</item>
/// </list>
/// While a modal panel is open, the pointer reaches only the top modal panel's controls: everything below it,
/// screen controls and world objects alike, gets no press (see <see cref="PanelStack.Blocks"/>).
/// <para>A panel of a higher <see cref="Layer"/> stays above every panel of a lower one on the stack, whatever
/// the order they were shown in: a panel drawn on a canvas above the others (an ad) keeps back and the pointer
/// while a screen under it opens.</para>
/// </summary>
public class Panel : Component
{
    private Animation? _transition;
    private bool _cancellingTransition;

    /// <summary>Goes on the panel stack while shown: takes back, and keeps the pointer from what lies below.</summary>
    public bool Modal { get; set; } = true;

    /// <summary>Stops the game clock (time scale 0) while shown, as screens covering a game do.</summary>
    public bool StopsGameClock { get; set; }

    /// <summary>
    /// Where the panel goes on the stack: above every open panel of its layer or a lower one, below every panel of
    /// a higher one. Give the panels of a canvas drawn above the others a higher layer. Default 0.
    /// </summary>
    public int Layer { get; set; }

    /// <summary>Whether back (Esc) hides the panel; when false the panel still takes the key.</summary>
    public bool ClosesOnBack { get; set; } = true;

    /// <summary>
    /// The buttons the keys' focus starts on each time the panel comes on top (a base screen: whenever no modal
    /// panel is open), the first that can have it winning; none or none shown: the first button in reading order.
    /// </summary>
    public List<Button> FocusFirst { get; } = new();

    /// <summary>The card that pops in (optional; transitions animate it).</summary>
    public RectTransform? Card { get; set; }

    /// <summary>The full-screen dimmed backdrop (optional; transitions fade it).</summary>
    public Image? Backdrop { get; set; }

    /// <summary>Played (unscaled) each time the panel is shown.</summary>
    public PanelTransition? ShowTransition { get; set; }

    /// <summary>Played (unscaled) by <see cref="Hide"/> before the object is switched off.</summary>
    public PanelTransition? HideTransition { get; set; }

    /// <summary>Shown and not closing.</summary>
    public bool IsShown => GameObject.ActiveInHierarchy && !IsClosing;

    /// <summary>Between <see cref="Hide"/> and the end of the hide transition.</summary>
    public bool IsClosing { get; private set; }

    /// <summary>True while the show or hide transition plays.</summary>
    public bool IsAnimating => _transition is { IsActive: true };

    /// <summary>Raised after <see cref="OnShow"/>.</summary>
    public event Action? Shown;

    /// <summary>Raised after <see cref="OnHide"/>, once the object is off.</summary>
    public event Action? Hidden;

    /// <summary>Shows the panel (see the class notes), or brings it back on top when it is shown already.</summary>
    public void Show()
    {
        if (Modal)
        {
            Transform.SetAsLastSibling();
        }
        if (IsClosing)
        {
            IsClosing = false;
            StopTransition();
            Panels.Opened(this);
            PlayTransition(ShowTransition, null);
            return;
        }
        if (GameObject.ActiveSelf && GameObject.ActiveInHierarchy)
        {
            Panels.Opened(this);
            return;
        }
        GameObject.SetActive(true);
    }

    /// <summary>Hides the panel through its hide transition (see the class notes). No-op when hidden or closing.</summary>
    public void Hide()
    {
        if (!GameObject.ActiveInHierarchy || IsClosing)
        {
            return;
        }
        IsClosing = true;
        StopTransition();
        Panels.Closed(this);
        PlayTransition(HideTransition, FinishHide);
    }

    /// <summary>What back does while this is the top modal panel.</summary>
    protected virtual void OnBack()
    {
        if (ClosesOnBack)
        {
            Hide();
        }
    }

    /// <summary>Runs each time the panel is shown, before its show transition.</summary>
    protected virtual void OnShow() { }

    /// <summary>Runs each time the panel has been hidden, with its object off.</summary>
    protected virtual void OnHide() { }

    protected internal sealed override void OnEnable()
    {
        IsClosing = false;
        Panels.Opened(this);
        OnShow();
        Shown?.Invoke();
        PlayTransition(ShowTransition, null);
    }

    protected internal sealed override void OnDisable()
    {
        StopTransition();
        var wasClosing = IsClosing;
        IsClosing = false;
        if (!wasClosing)
        {
            Panels.Closed(this);
        }
        OnHide();
        Hidden?.Invoke();
    }

    internal void Back() => OnBack();

    private PanelStack Panels => GameObject.World.Panels;

    private void FinishHide()
    {
        if (IsClosing && IsAlive())
        {
            GameObject.SetActive(false);
        }
    }

    private void PlayTransition(PanelTransition? make, Action? then)
    {
        var animation = make?.Invoke(this);
        if (animation is null)
        {
            then?.Invoke();
            return;
        }
        animation.SetUpdate(true);
        if (then is not null)
        {
            // A transition killed from outside (a kill-all, a destroyed card) must not leave the panel half closed.
            animation.OnComplete(then).OnKill(() =>
            {
                if (!_cancellingTransition)
                {
                    then();
                }
            });
        }
        _transition = animation;
    }

    private void StopTransition()
    {
        if (_transition is not { IsActive: true } running)
        {
            return;
        }
        _cancellingTransition = true;
        try
        {
            running.Kill();
        }
        finally
        {
            _cancellingTransition = false;
            _transition = null;
        }
    }
}
