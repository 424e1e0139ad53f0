/*
 * Shows one member of a room as an icon and lays a row of four such icons out side by side.
 * BuildRow makes the objects once, hidden; InitData gives an icon its member and shows it, Reflash
 * copies the member's present values to the widgets, and Clean empties and hides it for reuse.
 * What Reflash shows depends on status, which no method here sets to anything but Idle, so callers
 * set it before the redraw. SetSiblingIndex and MoveTo change only the order, crown and rank;
 * PlayerIconRow turns the order into positions in its Update.
 */
using System.Globalization;
using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// One member's icon on the room, in-game and ranking screens: head picture, name, score, ready mark, the
/// computer opponent's class, the mask of a member who is out, the crown and rank of the in-game ranking, and
/// the frame that tells the person's own icon. Its place in the row is its sibling index (see <see cref="PlayerIconRow"/>).
/// </summary>
public sealed class PlayerIcon : Component
{
    public const float Width = 150f;
    public const float Height = 196f;

    /// <summary>
    /// Null marks a free icon. The member is held by reference, so a later Reflash sees changes
    /// made to it elsewhere.
    /// </summary>
    public MulityPlayerData? data;
    public ConnectStatus status;

    public Image? ImageHead;
    public Text? TextName;
    public Text? TextScore;
    public Text? TextRank;
    public Text? AIHelper;
    public GameObject? Mask;
    public GameObject? Ready;
    public GameObject? InGameRoot;
    public GameObject? SelfFrame;
    public GameObject? Crown;

    /// <summary>
    /// Each running pulse is kept so that it can be killed before another drives the same scale.
    /// The first two scale a child and the third the whole icon, so they may overlap.
    /// </summary>
    private Sequence? _scorePulse;
    private Sequence? _readyPulse;
    private Sequence? _movePulse;

    public void Clean()
    {
        data = null;
        status = ConnectStatus.Idle;
        GameObject.SetActive(false);
        if (TextName is not null)
        {
            TextName.Content = "";
        }
        if (TextScore is not null)
        {
            // Reflash pulses only when a score was already shown, so the empty text keeps the next
            // member's first score still.
            TextScore.Content = "";
        }
        InGameRoot?.SetActive(false);
        Ready?.SetActive(false);
        Crown?.SetActive(false);
        // Killed before the scales are reset below; a pulse still running would overwrite them.
        _scorePulse?.Kill();
        _readyPulse?.Kill();
        _movePulse?.Kill();
        if (TextScore is not null)
        {
            TextScore.Transform.LocalScale = Vector3.One;
        }
        if (Ready is not null)
        {
            Ready.Transform.LocalScale = Vector3.One;
        }
        Transform.LocalScale = Vector3.One;
    }

    public bool IsEmpty() => data is null;

    public bool IsTarget(string id) => data is not null && data.PlayerID == id;

    public void InitData(MulityPlayerData p)
    {
        data = p;
        // Filled in before it is shown. Without a Clean in between, the previous member's score
        // text still counts as the old score.
        Reflash(false);
        GameObject.SetActive(true);
    }

    /// <summary>Redraws the icon from its member; the argument is kept for callers that pass one.</summary>
    public void Reflash(bool OnLine)
    {
        _ = OnLine;
        if (data is not { } p)
        {
            GameObject.SetActive(false);
            return;
        }
        if (ImageHead is not null)
        {
            ImageHead.Sprite = ConnectUIHelper.ShareInstance?.GetHeadSprite(p.PlayerIcon);
        }
        if (TextName is not null)
        {
            TextName.Content = p.PlayerName;
        }
        if (AIHelper is not null)
        {
            var ai = p.playerType == PlayerType.Ai;
            // The label's parent is the disc behind it, so this hides both; it relies on the
            // nesting made in Build.
            AIHelper.Transform.Parent!.GameObject.SetActive(ai);
            AIHelper.Content = ai ? p.Ai.ToString() : "";
        }
        if (TextScore is { } score)
        {
            // The text on screen is the only record of the previous score. In game, "120" shown
            // and a score of 150 pulses; an equal score or an empty text does not.
            if (status == ConnectStatus.InGame && score.Content.Length > 0
                && int.TryParse(score.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) && shown != p.Score)
            {
                _scorePulse?.Kill();
                score.Transform.LocalScale = Vector3.One;
                _scorePulse = Pulse(score.Transform);
            }
            score.Content = p.Score.ToString(CultureInfo.InvariantCulture);
        }
        if (Ready is { } ready)
        {
            if (p.flag_Ready)
            {
                ready.Transform.LocalScale = Vector3.One;
                // Read before SetActive below, so that only a mark going from hidden to shown
                // pulses.
                if (!ready.ActiveSelf)
                {
                    _readyPulse?.Kill();
                    _readyPulse = Pulse(ready.Transform);
                    // In game the mark is hidden again further down, so this branch can run at
                    // each redraw; the status test keeps the sound to the room.
                    if (status == ConnectStatus.InRoom)
                    {
                        VXAudio.Instance?.Play("playerready", false, 1f, 1f);
                    }
                }
            }
            ready.SetActive(p.flag_Ready);
        }
        Mask?.SetActive(p.IsGameOver());
        // Has to follow the ready block, whose SetActive it overrides.
        if (status is ConnectStatus.InGame or ConnectStatus.InGameOver)
        {
            InGameRoot?.SetActive(true);
            Ready?.SetActive(false);
        }
        else
        {
            InGameRoot?.SetActive(false);
        }
        // Overrides the mask set above: at InGameOver even a member who is out is shown uncovered.
        if (status == ConnectStatus.InGameOver)
        {
            Mask?.SetActive(false);
            Ready?.SetActive(false);
        }
        SelfFrame?.SetActive(MulityPlayerConnect.ShareInstance?.IsPlayerSelf(p) ?? false);
    }

    /// <summary>
    /// The index counts from 0: 0 shows the crown and "1", 2 hides it and shows "3". The crown is
    /// not under InGameRoot, so Reflash does not hide it.
    /// </summary>
    public void UpdateCrown(int index)
    {
        Crown?.SetActive(index == 0);
        if (TextRank is not null)
        {
            TextRank.Content = (index + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Moves the icon to display position <paramref name="i"/>; one that moved up pulses (the person's own says "pass").</summary>
    public void SetSiblingIndex(int i)
    {
        // Read before the assignment. A smaller index is a higher place, so going from 2 to 1
        // pulses, while 1 to 2 or no change does not.
        var before = Transform.SiblingIndex;
        Transform.SiblingIndex = i;
        if (i < before)
        {
            _movePulse?.Kill();
            _movePulse = GameObject.World.Tweens.Sequence()
                .AppendSoftPop(Transform, 0.25f, 0.2f, 0.15f)
                .SetTarget(this)
                .SetUpdate(true);
            if (MulityPlayerConnect.ShareInstance?.IsPlayerSelf(data) ?? false)
            {
                VXAudio.Instance?.Play("pass", false, 1f, 1f);
            }
        }
        UpdateCrown(i);
    }

    /// <summary>Moves the icon to display position <paramref name="i"/> without the pulse (the ranking's order).</summary>
    public void MoveTo(int i)
    {
        Transform.SiblingIndex = i;
        UpdateCrown(i);
    }

    /// <summary>
    /// Swells to 1.2, dips to 0.95 and settles at 1, 0.6 seconds in all. Starting from 1 keeps
    /// interrupted pulses from adding up. The caller kills the old sequence and keeps this one.
    /// </summary>
    private Sequence Pulse(Transform target)
    {
        target.LocalScale = Vector3.One;
        return GameObject.World.Tweens.Sequence()
            .Append(target.ScaleTo(1.2f, 0.25f).SetEase(Ease.InOutSine))
            .Append(target.ScaleTo(0.95f, 0.2f).SetEase(Ease.InOutSine))
            .Append(target.ScaleTo(1f, 0.15f).SetEase(Ease.InOutSine))
            .SetTarget(this)
            .SetUpdate(true);
    }

    /// <summary>Four icons side by side under <paramref name="parent"/>, in a row that keeps them in display order.</summary>
    public static List<PlayerIcon> BuildRow(Transform parent, string name, Vector2 at, float pitch, float scale, ScreenKit kit)
    {
        var row = UiKit.Rect(parent, name, at, new Vector2(pitch * 4, Height));
        row.Transform.LocalScale = new Vector3(scale, scale, 1f);
        row.GameObject.AddComponent<PlayerIconRow>().Pitch = pitch;
        // Stays in creation order; after a move, an icon's place is its sibling index, not its
        // position in this list.
        var icons = new List<PlayerIcon>();
        // The same number as RoomData.MaxPlayers, written out here and in the row's width above;
        // they have to change together.
        for (var i = 0; i < 4; i++)
        {
            icons.Add(Build(row.Transform, "PlayerIcon" + i, kit));
        }
        return icons;
    }

    private static PlayerIcon Build(Transform parent, string name, ScreenKit kit)
    {
        var rect = UiKit.Rect(parent, name, Vector2.Zero, new Vector2(Width, Height));
        var icon = rect.GameObject.AddComponent<PlayerIcon>();
        var root = rect.Transform;
        // Seven units larger than the card on each side, and made before it, so only a rim shows.
        var self = kit.Picture(root, "SelfFrame", "sprite/ui/frame", Vector2.Zero, new Vector2(Width + 14, Height + 14));
        self.Color = Color.FromHex("#FFC93C");
        icon.SelfFrame = self.GameObject;
        kit.Picture(root, "Card", "sprite/ui/panel", Vector2.Zero, new Vector2(Width, Height));
        icon.ImageHead = UiKit.Picture(root, "ImageHead", null, new Vector2(0, 30), new Vector2(100, 100));
        icon.TextName = kit.Label(root, "TextName", new Vector2(0, -40), 24f, "", Width - 16);
        // Holds score and rank, so one switch hides both. The score sits almost where the ready
        // mark does, hence Reflash never leaves both showing.
        var inGame = UiKit.Rect(root, "InGameRoot", Vector2.Zero, new Vector2(Width, Height));
        icon.InGameRoot = inGame.GameObject;
        icon.TextScore = kit.Label(inGame.Transform, "TextScore", new Vector2(0, -74), 34f, "", Width - 16, Color.FromHex("#FF7A1A"));
        var rank = kit.Picture(inGame.Transform, "RankDisc", "sprite/ui/round_blue", new Vector2(-58, 82), new Vector2(46, 46));
        icon.TextRank = kit.Label(rank.Transform, "TextRank", new Vector2(0, 2), 26f, "", 46, Color.White);
        var ready = kit.Picture(root, "Ready", "sprite/ui/ready", new Vector2(0, -76), new Vector2(52, 52));
        icon.Ready = ready.GameObject;
        var aiDisc = kit.Picture(root, "AIDisc", "sprite/ui/round_gray", new Vector2(56, 82), new Vector2(42, 42));
        icon.AIHelper = kit.Label(aiDisc.Transform, "AIHelper", new Vector2(0, 2), 24f, "", 42, Color.White);
        // Made after the parts it dims and before the crown, which stays clear of it.
        var mask = kit.Picture(root, "Mask", "sprite/ui/white", Vector2.Zero, new Vector2(Width, Height));
        mask.Color = Color.FromHex("#2B2350").WithAlpha(0.6f);
        icon.Mask = mask.GameObject;
        var crown = kit.Picture(root, "Crown", "sprite/ui/crown", new Vector2(0, 112), new Vector2(64, 64));
        icon.Crown = crown.GameObject;
        rect.GameObject.SetActive(false);
        return icon;
    }
}

/// <summary>Lays the shown icons of a row out side by side, centred, in their sibling order.</summary>
public sealed class PlayerIconRow : Component
{
    public float Pitch = 160f;

    protected override void Update()
    {
        // Hidden icons are dropped before counting, so they leave no gap.
        var shown = Transform.Children.Where(c => c.GameObject.ActiveSelf).ToList();
        for (var i = 0; i < shown.Count; i++)
        {
            if (shown[i].GameObject.GetComponent<RectTransform>() is { } rect)
            {
                // With a pitch of 160, three icons stand at -160, 0 and 160, four at -240, -80, 80
                // and 240, and a single one at 0.
                rect.AnchoredPosition = new Vector2((i - (shown.Count - 1) / 2f) * Pitch, 0f);
            }
        }
    }
}
