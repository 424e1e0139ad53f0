using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>Gives a button its click sound; an object without a button is left alone.</summary>
public sealed class IButton : Component
{
    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button)
        {
            button.OnClick.AddListener(() => VXAudio.Instance?.Play("btn", false, 0.5f, 1f));
        }
    }
}
