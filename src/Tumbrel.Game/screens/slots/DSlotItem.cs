using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>One symbol on a difficulty reel: the entry it stands for and its icon.</summary>
public sealed class DSlotItem : Component
{
    public Image? Icon;
    public DSlotData? data;

    public void InitData(DSlotData d)
    {
        data = d;
        if (Icon is { } icon)
        {
            icon.Sprite = d.Renderer;
        }
    }

    /// <summary>Whether this symbol shows the same kinds as <paramref name="d"/> (pictures and weights aside).</summary>
    public bool IsTarget(DSlotData d) =>
        data is { } mine && mine.gridType == d.gridType && mine.toolType == d.toolType && mine.cardType == d.cardType && mine.dotType == d.dotType;
}
