/*
 * A press only changes the stored setting through DataManager; the picture is redrawn from that
 * setting on enable and on each MsgReflashSound.
 */
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>The sound switch: shows the stored state and flips it when pressed.</summary>
public sealed class SoundButton : Component
{
    public Sprite? OnSprite;
    public Sprite? OffSprite;

    private Image? image;
    private bool _listening;

    protected override void Awake()
    {
        image = GetComponent<Image>();
        if (GetComponent<Button>() is { } button)
        {
            // Hooks up only a Button on this same object; on the start panel this sits on the
            // icon, so the builder adds the listener to the parent button.
            button.OnClick.AddListener(OnClick);
        }
    }

    protected override void Start()
    {
        NotificationDelegateCenter.Instance.addEventListener(MsgEvent.MsgReflashSound, Reflash);
        _listening = true;
    }

    protected override void OnEnable() => Show();

    protected override void OnDestroy()
    {
        // Destroyed before Start, it never registered, so there is nothing to remove.
        if (_listening && NotificationDelegateCenter.HasInstance)
        {
            NotificationDelegateCenter.Instance.removeEventListener(MsgEvent.MsgReflashSound, Reflash);
        }
    }

    public void OnClick() => DataManager.ChangeSound();

    private void Reflash(Notification notification) => Show();

    private void Show()
    {
        if (image is not null)
        {
            image.Sprite = DataManager.GetSound() != 0 ? OnSprite : OffSprite;
        }
    }
}
