using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>A frame picture stretched, keeping its width, from where it stands to a marker line.</summary>
public abstract class FrameToLine : Component
{
    /// <summary>The marker rectangle the frame reaches.</summary>
    public RectTransform? Line;

    protected abstract float Height(float own, float line);

    protected override void Start()
    {
        if (GetComponent<RectTransform>() is { } rect && Line is { } line)
        {
            rect.SizeDelta = rect.SizeDelta with { Y = Height(rect.Transform.LocalPosition.Y, line.Transform.LocalPosition.Y) };
        }
    }
}

/// <summary>Reaches down from its own height to the line.</summary>
public sealed class TopFrame : FrameToLine
{
    protected override float Height(float own, float line) => own - line;
}

/// <summary>Reaches from its own height to the line, above or below.</summary>
public sealed class BottomFrame : FrameToLine
{
    protected override float Height(float own, float line) => MathF.Abs(own - line);
}
