using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>One tile of the tutorial's scripted field; a card kind other than none lays a card there instead of the value.</summary>
public sealed class GuideGrid
{
    public int value;
    public int row;
    public int col;
    public CardType cardType;
}

/// <summary>One step of the tutorial.</summary>
public sealed class GuideMove
{
    /// <summary>The finger's path in cells: the first is the group to pick up, only the last one's column counts; empty for a step without a move.</summary>
    public List<RowCol> ListMoveRowCol = new();

    /// <summary>Path of the tip card picture in the local package.</summary>
    public string TipSprite = "";

    /// <summary>
    /// The tip's id in the language table: a text row is drawn on the tip card in the device's language; a
    /// picture row's localised picture replaces the card.
    /// </summary>
    public string LanTipsID = "";

    /// <summary>The step shows the next button and waits for it.</summary>
    public bool Continue;

    /// <summary>"Mask" dims the field in this step; any other text shows no mask ("Row" also shows a row rising).</summary>
    public string others = "";

    public RowCol? GetStartPos() => ListMoveRowCol.Count > 0 ? ListMoveRowCol[0] : null;

    public RowCol? GetEndPos() => ListMoveRowCol.Count > 0 ? ListMoveRowCol[^1] : null;
}

/// <summary>The tutorial: its scripted field and its steps in order.</summary>
public sealed class GuideData
{
    public List<GuideGrid> ListMap = new();
    public List<GuideMove> ListMove = new();
}

/// <summary>
/// The tutorial's overlay and finger. The component's enabled state tells whether the tutorial runs; the game
/// controller keeps the current step and answers the touch questions.
/// </summary>
public sealed class IGuideManager : Component
{
    /// <summary>The finger's speed along its path, in world units per second.</summary>
    public const float FingerSpeed = 3.5f;

    /// <summary>The finger waits this long before its first run.</summary>
    public const float FingerDelay = 0.5f;

    /// <summary>The finger rests on the target this long before it starts the path again.</summary>
    public const float FingerRest = 0.6f;

    public GuideData Data = new();
    public GameObject? GuideRoot;
    public Image? GuideImage;

    /// <summary>The tip drawn on the tip card when the step's id has a text row.</summary>
    public Text? GuideText;

    public Button? BtnSkip;
    public Button? BtnNext;
    public GameObject? Finger;
    public GameObject? Mask;

    /// <summary>Resolves tip picture paths.</summary>
    public Func<string, Sprite?> Sprites = _ => null;

    private Sequence? SequenceMove;
    private string _tip = "";
    private string _tipId = "";
    private bool _tipForKeys;

    protected override void Start()
    {
        if (!Enabled)
        {
            SetWork(false);
        }
    }

    // The renderer learns a text's characters when it first draws them and measures them right only from then
    // on, so a new tip is wrapped again once it has been drawn.
    protected override void Update()
    {
        // The tip names the keys once a key was the last input, and the pointer's moves again after a click.
        if (_tipId.Length > 0 && GameObject.World.Keys.LastWasKey != _tipForKeys && TipText(_tipId) is { } changed)
        {
            _tip = changed;
        }
        if (GuideText is { } label && _tip.Length > 0 && TextWrap.Wrap(_tip, label) is var wrapped && wrapped != label.Content)
        {
            label.Content = wrapped;
        }
    }

    /// <summary>Turns the tutorial on or off; off also hides the mask.</summary>
    public void SetWork(bool f)
    {
        GuideRoot?.SetActive(f);
        GuideImage?.GameObject.SetActive(f);
        Finger?.SetActive(f);
        Enabled = f;
        KillMove();
        if (!f)
        {
            Mask?.SetActive(false);
        }
    }

    public List<GuideGrid> GetListGuideGrid() => Data.ListMap;

    /// <summary>The step at <paramref name="index"/>, or null past the last one.</summary>
    public GuideMove? GetGuideMove(int index) => index >= 0 && index < Data.ListMove.Count ? Data.ListMove[index] : null;

    /// <summary>Shows a step's tip, its next button and its mask.</summary>
    public void ShowGuideDate(GuideMove guideMove)
    {
        KeepButtonsAboveBanner();
        if (GuideImage is { } image)
        {
            image.Sprite = Sprites(ISkinManager.Resolve(guideMove.TipSprite));
            image.OverrideSprite = null;
            _tipId = guideMove.LanTipsID;
            var text = TipText(_tipId);
            if (text is null)
            {
                LanaguageConfigure.LoadSprite(guideMove.LanTipsID, image);
            }
            _tip = text ?? "";
            if (GuideText is { } label)
            {
                label.Content = TextWrap.Wrap(_tip, label);
                label.GameObject.SetActive(text is not null);
            }
            // The card pops in with every new tip, so the player sees the step change.
            World.Current.Tweens.Kill(image.Transform);
            ScreenStyle.Pop(image.Transform);
        }
        BtnNext?.GameObject.SetActive(guideMove.Continue);
        Mask?.SetActive(guideMove.others == "Mask");
    }

    /// <summary>
    /// Moves the finger along <paramref name="ListPos"/> (world positions) at <see cref="FingerSpeed"/>, over
    /// and over, after <see cref="FingerDelay"/>; no position leaves it hidden.
    /// </summary>
    public void ShowMove(List<Vector3> ListPos)
    {
        KillMove();
        if (Finger is not { } finger)
        {
            return;
        }
        finger.SetActive(false);
        if (ListPos.Count == 0)
        {
            return;
        }
        var t = finger.Transform;
        t.Position = ListPos[0];
        var pathTime = 0f;
        for (var i = 1; i < ListPos.Count; i++)
        {
            pathTime += Vector3.Distance(ListPos[i - 1], ListPos[i]) / FingerSpeed;
        }
        var hand = finger.GetComponent<Finger>();
        var sequence = World.Current.Tweens.Sequence()
            .AppendCallback(() =>
            {
                t.Position = ListPos[0];
                if (hand is not null)
                {
                    hand.HoldSeconds = pathTime;
                }
                // Switched off and on again, so the finger's own press plays at the start of every run.
                finger.SetActive(false);
                finger.SetActive(true);
            });
        for (var i = 1; i < ListPos.Count; i++)
        {
            var d = Vector3.Distance(ListPos[i - 1], ListPos[i]);
            sequence.Append(t.MoveTo(ListPos[i], d / FingerSpeed).SetEase(Ease.Linear));
        }
        sequence.AppendInterval(FingerRest).SetLoops(-1).SetDelay(FingerDelay).SetTarget(this);
        SequenceMove = sequence;
    }

    /// <summary>A tip's text, its "_keys" twin while a key was the last input (when the language table has one).</summary>
    private string? TipText(string id)
    {
        _tipForKeys = GameObject.World.Keys.LastWasKey;
        return (_tipForKeys ? LanaguageConfigure.FindText(id + "_keys") : null) ?? LanaguageConfigure.FindText(id);
    }

    /// <summary>The skip button: the tutorial ends at once.</summary>
    public void OnClickSkip() => IGameManager.Field.CompleteGuide();

    /// <summary>The next button: on to the next step.</summary>
    public void OnClickContinue() => IGameManager.Field.AddGuide();

    protected override void OnDestroy() => KillMove();

    private void KillMove()
    {
        SequenceMove?.Kill();
        SequenceMove = null;
    }

    // The banner keeps its own strip at the bottom (with the safe area below it): on a short or low-density window
    // the designed place of skip and next lies in it, so they are lifted just above it.
    private void KeepButtonsAboveBanner()
    {
        if (UIManager.ShareInstance is not { } ui || QBAdsMediation.ShareInstance is not { } ads || GuideRoot is null)
        {
            return;
        }
        var canvas = GuideRoot.GetComponentInParent<Canvas>();
        var height = canvas?.Size.Y ?? DesignCanvas.Height;
        var strip = ui.ScreenPiexlToCanvasPiexl(ads.GetBannerHeight()) + ui.SafeAreaBottomHeight();
        foreach (var button in new[] { BtnSkip, BtnNext })
        {
            if (button?.GameObject.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }
            var lowest = -height / 2f + strip + rect.SizeDelta.Y / 2f + 12f;
            rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, MathF.Max(ButtonY, lowest));
        }
    }

    /// <summary>Where skip and next sit when the banner leaves room, in canvas units from the centre.</summary>
    public const float ButtonY = -600f;
}
