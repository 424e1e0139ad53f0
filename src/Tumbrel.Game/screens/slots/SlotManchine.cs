using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The reward machine on the box screen. Each time it is shown it pops in, a coin pops up and slides into the
/// slot, the lever is pulled and the reel turns seven full rounds plus the step to a prize that was drawn
/// before the reel moved, from the prize weights of the game's maximum value. A second later the box screen
/// gives way to the prize screen. Everything runs on the game clock.
/// </summary>
public sealed class SlotManchine : Component
{
    /// <summary>The machine body that pops in.</summary>
    public Transform? root;

    public Image? MachineCoin;

    /// <summary>Where the coin slides to: the slot.</summary>
    public Transform? CoinTarget;

    /// <summary>The lever up and the lever pulled.</summary>
    public GameObject? Stick1;
    public GameObject? Stick2;

    /// <summary>The machine's lights: "animation" while it runs, "LightAll" when the reel lands.</summary>
    public NamedAnimationView? SGStart;

    private Vector3 machineCoinDefaultPos;

    public int ItemCount;

    /// <summary>Vertical spacing of the symbols on the reel, in canvas units.</summary>
    public float ItemIntevalHeight = 130f;

    /// <summary>The strip that moves; the symbols are its children.</summary>
    public Transform? ItemParent;

    /// <summary>The symbol template (hidden), carrying a <see cref="SlotItem"/>.</summary>
    public GameObject? ItemTemplate;

    /// <summary>Index of the symbol that stands in the window.</summary>
    private int LastIndex;

    public List<SlotItem> ListItem = new();

    /// <summary>The box screen this machine is on; hidden when the reel has landed.</summary>
    public BoxPanel? Screen;

    /// <summary>The prize screen the landed prize goes to when the game has no screen manager (practice).</summary>
    public GetSlotRewardPanel? RewardPanel;

    private bool _setUp;
    private Sequence? _sequence;
    private Sequence? _landing;

    // Symbols may still be left below the window when the machine comes back; a reel at rest has none.
    private bool _catchingUp;

    /// <summary>Index of the symbol that stands in the window: 1 until the first spin, set up or not yet.</summary>
    public int StandingIndex => _setUp ? LastIndex : 1;

    /// <summary>Stands the reel still with symbol <paramref name="index"/> in the window (a replay starts where its game's reel stood).</summary>
    internal void StandAt(int index)
    {
        SetUp();
        if (ItemCount <= 0 || ItemParent is not { } strip || ListItem.Count != ItemCount)
        {
            return;
        }
        LastIndex = ((index % ItemCount) + ItemCount) % ItemCount;
        strip.LocalPosition = strip.LocalPosition with { Y = 0f };
        for (var i = 0; i < ItemCount; i++)
        {
            // As set up: the standing symbol in the window, the one before it below, the rest above.
            var slot = ((i - LastIndex + 1) % ItemCount + ItemCount) % ItemCount - 1;
            ListItem[i].Transform.LocalPosition = new Vector3(0, ItemIntevalHeight * slot, 0);
        }
    }

    protected override void OnEnable()
    {
        SetUp();
        Opening();
        _catchingUp = true;
    }

    protected override void OnDisable()
    {
        _sequence?.Kill();
        _sequence = null;
        _landing?.Kill();
        _landing = null;
    }

    protected override void Update()
    {
        // A new game clears the opening: the machine it left turning goes with it.
        if (!IGameManager.Field.flag_BoxAnimation)
        {
            Screen?.Hide();
            return;
        }
        // Only a turning reel, or one still catching up, has symbols to move.
        if (_landing is not null || _catchingUp)
        {
            _catchingUp = WrapReel();
        }
    }

    private void SetUp()
    {
        if (_setUp)
        {
            return;
        }
        _setUp = true;
        if (MachineCoin is not null)
        {
            machineCoinDefaultPos = MachineCoin.Transform.LocalPosition;
        }
        ItemCount = LoadConfigure.GetSlotItemConfigureCount();
        if (ItemTemplate is null || ItemParent is null)
        {
            return;
        }
        for (var i = 0; i < ItemCount; i++)
        {
            var go = GameObject.Instantiate(ItemTemplate, ItemParent);
            go.SetActive(true);
            go.Transform.LocalScale = Vector3.One;
            go.Transform.LocalPosition = new Vector3(0, ItemIntevalHeight * (i - 1), 0);
            go.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var item = go.GetComponent<SlotItem>()!;
            item.InitData(LoadConfigure.GetSlotItemConfigure(i)!);
            ListItem.Add(item);
        }
        LastIndex = 1;
    }

    private void Opening()
    {
        MachineCoin?.GameObject.SetActive(false);
        Stick1?.SetActive(true);
        Stick2?.SetActive(false);
        var tweens = GameObject.World.Tweens;
        _sequence?.Kill();
        var sequence = tweens.Sequence();
        if (root is not null)
        {
            root.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            sequence.AppendSoftPop(root, 0.2f, 0.15f, 0.15f);
        }
        _sequence = sequence.AppendCallback(() =>
        {
            VXDetail.Write("OnEnabl eAppendCallback");
            CoinAndLever();
        }).SetTarget(this);
    }

    private void CoinAndLever()
    {
        VXAudio.Instance?.Play("slot1", false, 1f, 1f);
        SGStart?.SetAnimation(0, "animation", true);
        _sequence = SlotOpening.Append(GameObject.World.Tweens.Sequence(), MachineCoin?.Transform, machineCoinDefaultPos,
                t => t.LocalMoveTo(CoinTarget?.LocalPosition ?? machineCoinDefaultPos, 0.8f), Stick1, Stick2, Spin)
            .SetTarget(this);
    }

    /// <summary>Draws the prize, then turns the reel to it; the prize screen follows a second after it lands.</summary>
    public void Spin()
    {
        VXAnalytics.ShareInstance?.Event_SpinBox();
        var maxValue = IGameManager.Field.MaxValue;
        PSlotP? drawn = null;
        var count = 0;
        if (LoadConfigure.GetSlotProbability(maxValue) is { } row)
        {
            drawn = row.GetP(out count);
        }
        VXDetail.Write(" count :" + count);
        var t = ItemCount > 0 ? GameObject.World.Random.Range(0, ItemCount) : 0;
        SlotItemConfigure? prize = null;
        if (drawn is not null)
        {
            var index = ListItem.FindIndex(item => item.IsTarget(drawn));
            if (index >= 0)
            {
                t = index;
                prize = ListItem[index].configure;
            }
        }
        if (prize is null)
        {
            Log.Write($"SlotManchine: no prize for the maximum value {maxValue}: the box opens to nothing");
        }
        var d = t + 7 * ItemCount - LastIndex;
        LastIndex = t;
        VXDetail.Write("R:" + t + " " + d);
        var travel = ItemIntevalHeight * d;
        var landing = GameObject.World.Tweens.Sequence();
        if (ItemParent is { } strip && travel > 0)
        {
            landing.Append(strip.LocalMoveYTo(strip.LocalPosition.Y - travel, travel / 800f).SetEase(Ease.InOutSine));
        }
        _landing = landing.AppendCallback(Landed)
            .AppendInterval(1f)
            .AppendCallback(() => ShowPrize(prize, count))
            .SetTarget(this);
    }

    private void Landed()
    {
        VXAudio.Instance?.Play("slot", false, 1f, 1f);
        SGStart?.SetAnimation(0, "LightAll", false);
    }

    private void ShowPrize(SlotItemConfigure? prize, int count)
    {
        Screen?.Hide();
        if (prize is null)
        {
            // Nothing to take: the opening ends here and the field goes on.
            IGameManager.Field.flag_BoxAnimation = false;
            return;
        }
        if (UIManager.ShareInstance is { } ui)
        {
            ui.ShowGetSlotRewardPanel(prize, count);
        }
        else
        {
            RewardPanel?.ShowReward(prize, count);
        }
    }

    // The lowest symbol, once two spacings below the window, goes on top of the highest: the reel never runs out.
    // True when one moved.
    private bool WrapReel()
    {
        if (ItemParent is null || ListItem.Count < 2)
        {
            return false;
        }
        var lowest = ListItem[0];
        var highest = ListItem[0];
        foreach (var item in ListItem)
        {
            var y = item.Transform.LocalPosition.Y;
            if (y < lowest.Transform.LocalPosition.Y)
            {
                lowest = item;
            }
            if (y > highest.Transform.LocalPosition.Y)
            {
                highest = item;
            }
        }
        var space = ItemParent.Parent;
        var lowY = space is null ? lowest.Transform.Position.Y : space.InverseTransformPoint(lowest.Transform.Position).Y;
        if (lowY < -2f * ItemIntevalHeight)
        {
            lowest.Transform.LocalPosition = highest.Transform.LocalPosition + new Vector3(0, ItemIntevalHeight, 0);
            return true;
        }
        return false;
    }
}
