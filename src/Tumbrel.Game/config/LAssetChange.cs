using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>Switches its picture to the Chinese variant on Chinese devices; elsewhere it stays as designed.</summary>
public sealed class LAssetChange : Component
{
    public string LanId = "";

    protected override void Awake()
    {
        object? target = GetComponent<SpriteRenderer>();
        target ??= GetComponent<Image>();
        if (target is not null)
        {
            LanaguageConfigure.LoadSprite(LanId, target);
        }
    }
}
