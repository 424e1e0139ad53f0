using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>The skin switch: shows the chosen skin's button picture and flips between the two skins when pressed.</summary>
public sealed class SkinButton : Component
{
    /// <summary>The switch's own picture.</summary>
    public Image? BtnImage;

    private bool _listening;

    protected override void Awake()
    {
        NotificationDelegateCenter.Instance.addEventListener(MsgEvent.MsgReflashSkins, Reflash);
        _listening = true;
    }

    protected override void OnEnable() => Show();

    protected override void OnDestroy()
    {
        if (_listening && NotificationDelegateCenter.HasInstance)
        {
            NotificationDelegateCenter.Instance.removeEventListener(MsgEvent.MsgReflashSkins, Reflash);
        }
    }

    /// <summary>Stores the other skin: the stored value alternates between 0 and 1.</summary>
    public void OnClick() => DataManager.SetSkin(1 - DataManager.GetSkin());

    private void Reflash(Notification notification) => Show();

    private void Show()
    {
        if (BtnImage is not null && ISkinManager.ShareInstance is { } skins && skins.GetSkinData() is { BtnSprite.Length: > 0 } skin)
        {
            BtnImage.Sprite = skins.Load(skin.BtnSprite, Image.ReferencePixelsPerUnit) ?? BtnImage.Sprite;
        }
    }

    /// <summary>A round switch of <paramref name="size"/> at <paramref name="at"/>, in the screens' button look.</summary>
    public static SkinButton Build(Transform parent, ScreenKit kit, System.Numerics.Vector2 at, float size)
    {
        var button = kit.Button(parent, "BtnSkin", "", at, new System.Numerics.Vector2(size, size), ButtonKind.Secondary, () => { });
        var face = button.Face();
        face.Sprite = kit.Sprite("sprite/ui/skin_1");
        face.Type = ImageType.Simple;
        var skin = button.GameObject.AddComponent<SkinButton>();
        skin.BtnImage = face;
        button.OnClick.AddListener(skin.OnClick);
        return skin;
    }
}
