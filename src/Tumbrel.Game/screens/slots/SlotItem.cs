using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>One symbol on the reward machine's reel.</summary>
public sealed class SlotItem : Component
{
    public SlotItemConfigure? configure;

    /// <summary>Shows the symbol's small picture.</summary>
    public Image? Renderer;

    public void InitData(SlotItemConfigure data)
    {
        configure = data;
        if (Renderer is not null)
        {
            Renderer.Sprite = data.smallIcon;
        }
    }

    /// <summary>Whether this symbol stands for the prize kind <paramref name="p"/>.</summary>
    public bool IsTarget(PSlotP p) =>
        configure is { } c && c.toolType == p.toolType && c.cardType == p.cardType && c.dotType == p.dotType;
}
