using Tumbrel.Engine;

namespace Varrow;

public enum Orientation
{
    Portraint = 0,
    LandSpace = 1,
}

/// <summary>Makes an overlay canvas match the screen's width on tall screens and its height on wide ones.</summary>
public sealed class UIResolution : Component
{
    public Orientation DefaultOri = Orientation.Portraint;

    private CanvasScaler? canvasScaler;

    protected override void Awake()
    {
        canvasScaler = GetComponent<CanvasScaler>();
        if (canvasScaler is null)
        {
            return;
        }
        var screen = GameObject.World.Screen;
        var reference = canvasScaler.ReferenceResolution;
        canvasScaler.MatchWidthOrHeight = reference.X / reference.Y >= screen.Width / screen.Height ? 0f : 1f;
    }
}
