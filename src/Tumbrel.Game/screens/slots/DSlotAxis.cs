using Varrow;
using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// One reel of the difficulty slot: a strip of symbols, one per entry of its reel table, that slides down
/// behind the reel's window. The symbol that falls out of sight below is put back on top, so the strip
/// turns without end; nine full turns plus the way to the drawn symbol make a spin.
/// </summary>
public sealed class DSlotAxis : Component
{
    /// <summary>Canvas units per second of a spin's slide.</summary>
    private const float SlideSpeed = 800f;

    /// <summary>Full turns of a spin before it reaches the drawn symbol.</summary>
    private const int SpinTurns = 9;

    public GameObject? SlotParent;
    public float ItemIntevalHeight = 150f;
    public GameObject? SymbolTemplate;

    private DifficultSlotAxisData? axisData;
    private List<DSlotItem> ListData = new();
    private int TargetIndex = -1;
    private int LastIndex;
    private Sequence? _spin;

    // Symbols may still be left below the window after a jump or a fresh strip; a reel at rest has none.
    private bool _catchingUp;

    public void InitAxis(int axisIndex)
    {
        axisData = LoadConfigure.GetDifficultSlotAxisData(axisIndex);
        var count = axisData?.GetDataCount() ?? 0;
        VXDetail.Write("AxisIndex:" + axisIndex + " r:" + count);
        if (axisData is null || SlotParent is null || SymbolTemplate is null)
        {
            return;
        }
        for (var i = 0; i < count; i++)
        {
            var symbol = GameObject.Instantiate(SymbolTemplate, SlotParent.Transform);
            symbol.Transform.LocalScale = Vector3.One;
            symbol.SetActive(true);
            SetY(symbol, ItemIntevalHeight * (i - 1));
            var item = symbol.GetComponent<DSlotItem>()!;
            item.InitData(axisData.GetAxisData(i)!);
            ListData.Add(item);
        }
        LastIndex = 1;
        _catchingUp = true;
    }

    /// <summary>
    /// Draws an entry by weight (or takes the forced one) and turns the reel onto it after
    /// <paramref name="delay"/> seconds; <paramref name="done"/> runs a second after the reel stops.
    /// </summary>
    public DSlotData? Spin(float delay, CallBackFunction? done)
    {
        if (axisData is null || axisData.GetDataCount() == 0)
        {
            done?.Invoke();
            return null;
        }
        var entry = axisData.GetAxisRandomData(out _);
        if (TargetIndex != -1 && axisData.GetAxisData(TargetIndex) is { } forced)
        {
            entry = forced;
        }
        SpinTarget(entry!, delay, false, done);
        return entry;
    }

    /// <summary>Turns the reel onto the first symbol showing <paramref name="d"/>'s kinds (symbol 0 when none does).</summary>
    public void SpinTarget(DSlotData d, float delay, bool quick, CallBackFunction? done)
    {
        if (SlotParent is null)
        {
            return;
        }
        var t = Math.Max(0, ListData.FindIndex(item => item.IsTarget(d)));
        var n = ListData.Count;
        var k = t + (quick ? n : SpinTurns * n) - LastIndex;
        LastIndex = t;
        var distance = ItemIntevalHeight * k;
        var strip = SlotParent;
        // A new turn replaces one still running; the old one's callback is dropped.
        _spin?.Kill();
        _spin = null;
        if (quick)
        {
            VXDetail.Write("SpinTarget " + GameObject.World.Clock.Time);
            SetY(strip, Y(strip) - distance);
            _catchingUp = Wrap();
            done?.Invoke();
            return;
        }
        var tweens = GameObject.World.Tweens;
        _spin = tweens.Sequence()
            .AppendInterval(delay)
            .Append(tweens.By(strip.Transform, () => Y(strip), y => SetY(strip, y), -distance, distance / SlideSpeed)
                .SetEase(Ease.InOutSine))
            .AppendInterval(1f)
            .AppendCallback(() =>
            {
                _spin = null;
                done?.Invoke();
            })
            .SetTarget(this);
    }

    public void SetDifficult(int axisIndex, int index) => TargetIndex = index;

    // Only a turning reel, or one still catching up, has symbols to move; a still one costs nothing per frame.
    protected override void Update()
    {
        if (_spin is not null || _catchingUp)
        {
            _catchingUp = Wrap();
        }
    }

    // A reel that turned while hidden did not wrap: it catches up at once, so it opens on its symbol.
    protected override void OnEnable()
    {
        var steps = SpinTurns * 2 * ListData.Count;
        while (steps-- > 0 && Wrap())
        {
            // Each call moves one symbol; a spin of nine turns is undone within its bound.
        }
    }

    protected override void OnDestroy() => _spin?.Kill();

    /// <summary>Puts the lowest symbol on top once it has left the window below; one symbol per call. True when one moved.</summary>
    private bool Wrap()
    {
        if (SlotParent is null || ListData.Count == 0)
        {
            return false;
        }
        DSlotItem lowest = ListData[0], highest = ListData[0];
        foreach (var item in ListData)
        {
            var y = Y(item.GameObject);
            if (y < Y(lowest.GameObject))
            {
                lowest = item;
            }
            if (y > Y(highest.GameObject))
            {
                highest = item;
            }
        }
        var lowestInParent = Y(SlotParent) + Y(lowest.GameObject) * SlotParent.Transform.LocalScale.Y;
        if (lowestInParent < -1.25f * ItemIntevalHeight)
        {
            SetY(lowest.GameObject, Y(highest.GameObject) + ItemIntevalHeight);
            return true;
        }
        return false;
    }

    // Screen objects are placed through their rectangles: a position written to the transform of one that was
    // never laid out yet would be undone by its first layout.
    private static float Y(GameObject go) =>
        go.GetComponent<RectTransform>() is { } rect ? rect.AnchoredPosition.Y : go.Transform.LocalPosition.Y;

    private static void SetY(GameObject go, float y)
    {
        if (go.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = rect.AnchoredPosition with { Y = y };
        }
        else
        {
            go.Transform.LocalPosition = go.Transform.LocalPosition with { Y = y };
        }
    }
}
