using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// One button of the tool bar: shows the owned count, stays locked below the tool's unlock level, spends one
/// tool per use and then cools down for <see cref="CDTime"/> seconds. Hidden while the player data says the
/// bar is not shown. The kinds say what a press does (<see cref="OnClick"/>).
/// </summary>
public abstract class IToolsBase : Component
{
    public ToolType toolType;

    /// <summary>The button on this object, found when the component is created.</summary>
    public Button? Btn;

    public Text? TextCount;

    /// <summary>Seconds of cooldown after a use.</summary>
    public float CDTime = 5f;

    /// <summary>Seconds of cooldown left; 0 when none runs.</summary>
    public float _CDTime;

    public GameObject? CDRoot;
    public Text? TextCDTime;
    public GameObject? LockRoot;
    public Text? LockText;

    /// <summary>Owned count as last read.</summary>
    public int count;

    private Routine? _cooldown;

    /// <summary>What the press does; bound to <see cref="Btn"/> by the bar's builder.</summary>
    public abstract void OnClick();

    protected override void Awake() => Btn = GetComponent<Button>();

    protected override void Start()
    {
        init();
        ResetAll();
    }

    protected override void OnDestroy() =>
        NotificationDelegateCenter.Instance.removeEventListener(MsgEvent.MsgReflashTools, doEventReflash);

    public void init() => NotificationDelegateCenter.Instance.addEventListener(MsgEvent.MsgReflashTools, doEventReflash);

    /// <summary>Back to ready: no cooldown, the stored count shown in white, the lock as the best level says.</summary>
    public virtual void ResetAll()
    {
        StopRoutine(_cooldown);
        _cooldown = null;
        _CDTime = 0f;
        SetInteractable(true);
        count = DataManager.GetToolData(toolType);
        ShowCount(Color.White);
        CDRoot?.SetActive(false);
        DetectLock();
    }

    public void DetectLock()
    {
        if (!DataManager.ShowTools())
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        if (VXDebug.ShareInstance is { UnlockAllTool: true })
        {
            SetInteractable(true);
            LockRoot?.SetActive(false);
        }
        else if (LoadConfigure.GetTool(toolType) is { } tool)
        {
            // Levels are stored from 0 and shown from 1.
            if (DataManager.GetMaxLevel() + 1 < tool.UnlockLevel)
            {
                LockRoot?.SetActive(true);
                SetInteractable(false);
                if (LockText is not null)
                {
                    LockText.Content = ScreenKit.T("ui_unlock_at_level", tool.UnlockLevel);
                }
            }
            else
            {
                SetInteractable(true);
                LockRoot?.SetActive(false);
            }
        }
        if (_CDTime > 0f)
        {
            SetInteractable(false);
        }
    }

    public void doEventReflash(Notification notification)
    {
        count = DataManager.GetToolData(toolType);
        if (TextCount is not null)
        {
            TextCount.Content = count.ToString();
        }
        DetectLock();
    }

    /// <summary>Spends one tool; with none left the game pauses instead and nothing is spent.</summary>
    public bool DetectCount()
    {
        if (DataManager.GetToolData(toolType) <= 0)
        {
            PauseForTheShop();
            return false;
        }
        count = DataManager.ChangeTooData(toolType, -1);
        if (TextCount is not null)
        {
            TextCount.Content = count.ToString();
        }
        return true;
    }

    /// <summary>Starts the cooldown (a running one starts over).</summary>
    public virtual void OnClickUse()
    {
        StopRoutine(_cooldown);
        _cooldown = StartRoutine(Cooldown());
    }

    private IEnumerator<object?> Cooldown()
    {
        SetInteractable(false);
        if (TextCount is not null)
        {
            TextCount.Color = Color.Black;
        }
        _CDTime = CDTime;
        CDRoot?.SetActive(true);
        // The label shows every whole second down to 00:00, so a 5 s cooldown keeps the button off for 6 s.
        while (_CDTime >= 0f)
        {
            if (TextCDTime is not null)
            {
                TextCDTime.Content = VXHelper.ConvertTime((int)_CDTime, 0);
            }
            yield return new WaitForSeconds(1f);
            _CDTime -= 1f;
        }
        CDRoot?.SetActive(false);
        SetInteractable(true);
        if (TextCount is not null)
        {
            TextCount.Color = Color.White;
        }
        _cooldown = null;
    }

    // Nothing in stock: the game pauses and the shop opens over the pause screen, so closing the shop leaves the
    // player paused rather than dropped back into a running game.
    private static void PauseForTheShop()
    {
        if (UIManager.ShareInstance is { } ui)
        {
            ui.ShowPausePanel();
            ui.ShowShopPanel();
        }
        else
        {
            PracticeMode.ShareInstance?.Pause?.Show();
        }
    }

    private void ShowCount(Color colour)
    {
        if (TextCount is null)
        {
            return;
        }
        TextCount.Content = count.ToString();
        TextCount.Color = colour;
    }

    private void SetInteractable(bool on)
    {
        if (Btn is not null)
        {
            Btn.Interactable = on;
        }
    }
}
