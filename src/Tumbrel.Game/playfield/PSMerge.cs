/*
 * Tints and plays a particle effect in a colour picked from ListColor, either on a call to Show or
 * by itself when enabled with RandomColor set.
 */
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>Colours the merge sparkle by the merged value.</summary>
public sealed class PSMerge : Component
{
    public bool RandomColor;
    public List<Color> ListColor = new();

    /// <summary>The colour the sparkle was last given.</summary>
    public Color StartColor { get; private set; } = Color.White;

    protected override void OnEnable()
    {
        if (RandomColor && ListColor.Count > 0)
        {
            Show(World.Current.Random.Range(0, ListColor.Count));
        }
    }

    public void Show(int value)
    {
        if (ListColor.Count == 0)
        {
            return;
        }
        // Value 1 takes the first colour; with five colours, value 9 is held at the last.
        StartColor = ListColor[Math.Clamp(value - 1, 0, ListColor.Count - 1)];
        if (GetComponent<ParticleEffect>() is { } particles)
        {
            particles.StartColor = StartColor;
            particles.Play();
        }
    }
}
