using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The feel of a house-ad button: dimmed at rest, full colour and a little larger under the pointer, darker and
/// smaller while pressed, and the "btn" sound on a click. It eases on real time, because the game clock is
/// stopped while an ad is open.
/// </summary>
public sealed class HouseAdButton : Component
{
    public const float HoverScale = 1.06f;
    public const float PressedScale = 0.94f;
    public static readonly Color RestColor = new(0.9f, 0.9f, 0.9f);
    public static readonly Color HoverColor = Color.White;
    public static readonly Color PressColor = new(0.7f, 0.7f, 0.7f);

    private const float EaseRate = 18f;

    private Button? _button;

    public bool IsHovered { get; private set; }

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        if (_button is null)
        {
            return;
        }
        _button.NormalColor = RestColor;
        _button.PressedColor = PressColor;
        _button.OnClick.AddListener(() => VXAudio.Instance?.Play("btn", false, 0.5f, 1f));
    }

    protected override void OnDisable()
    {
        IsHovered = false;
        Transform.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        if (_button is null)
        {
            return;
        }
        IsHovered = PointerIsOver();
        _button.NormalColor = IsHovered ? HoverColor : RestColor;
        var target = _button.IsPressed ? PressedScale : IsHovered ? HoverScale : 1f;
        var t = 1f - MathF.Exp(-EaseRate * GameObject.World.Clock.UnscaledDeltaTime);
        var s = Transform.LocalScale.X + (target - Transform.LocalScale.X) * t;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    private bool PointerIsOver()
    {
        var pointer = GameObject.World.Pointer;
        if (!pointer.IsOverUi || pointer.RaycastUi(pointer.ScreenPosition) is not { } hit)
        {
            return false;
        }
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, Transform))
            {
                return true;
            }
        }
        return false;
    }
}
