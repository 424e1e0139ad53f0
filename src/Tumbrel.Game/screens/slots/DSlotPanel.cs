using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The difficulty slot: before endless games the player drops a coin in a machine of four reels, and what the
/// reels stop on are the special tiles the games of the next hour may bring. While the choice holds, the
/// screen shows the chosen icons, the time left, the go button and a video that throws the choice away for a
/// new spin. A second instance serves online games: the room decides the reels and nothing is stored.
/// </summary>
public sealed partial class DSlotPanel : Panel
{
    /// <summary>This instance follows the stored endless choice; the online instance has it off.</summary>
    public bool Flag_Reflash = true;

    public GameObject? FrameNoChooseRoot;
    public GameObject? FrameChooseRoot;
    public List<Image> ListImage = new();
    public Text? TextCountDown;
    public GameObject? SlotRoot;
    public GameObject? AxisTemplate;
    public GameObject? CountDownRoot;
    public Button? BtnAds;
    public GameObject? SpinRoot;
    public GameObject? BtnSpin;
    public GameObject? BtnOk;
    public GameObject? MachineCoin;
    public Transform? CoinTarget;
    public GameObject? Stick1;
    public GameObject? Stick2;
    public NamedAnimationView? SGStart;

    /// <summary>Runs three seconds after an online spin's last reel: the online screens' count-down.</summary>
    public CallBackFunction? OnlineCountDown;

    /// <summary>The go button: starts the endless game on the choice (the screen manager's endless start).</summary>
    public CallBackFunction? StartEndless;

    /// <summary>Closing the screen without a game: back to where it was opened from.</summary>
    public CallBackFunction? Closed;

    private Vector3 machineCoinDefaultPos;
    private readonly List<DSlotAxis> ListAxis = new();
    private List<int> ListMulityPlayerDifficult = new();
    private Routine? _countDown;
    private Sequence? _coin;

    protected override void Awake()
    {
        machineCoinDefaultPos = MachineCoin?.Transform.LocalPosition ?? Vector3.Zero;
        if (SlotRoot is not null && AxisTemplate is not null)
        {
            var count = LoadConfigure.GetDifficultSlotAxisCount();
            var pitch = AxisTemplate.GetComponent<RectTransform>()!.SizeDelta.X + ReelGap;
            for (var i = 0; i < count; i++)
            {
                var axis = GameObject.Instantiate(AxisTemplate, SlotRoot.Transform).GetComponent<DSlotAxis>()!;
                axis.Transform.LocalScale = Vector3.One;
                axis.GameObject.SetActive(true);
                axis.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2((i - (count - 1) / 2f) * pitch, 0);
                axis.InitAxis(i);
                ListAxis.Add(axis);
            }
        }
        if (Flag_Reflash)
        {
            Reflash(false);
        }
    }

    protected override void OnShow()
    {
        MachineCoin?.SetActive(false);
        if (Flag_Reflash)
        {
            Reflash(false);
        }
    }

    protected override void OnHide() => StopCountDown();

    protected override void OnBack()
    {
        if (ClosesOnBack)
        {
            Close();
        }
    }

    /// <summary>Shows the stored choice, or the spin state when none holds; with animation the icons pop in.</summary>
    public void Reflash(bool showAnimation)
    {
        MachineCoin?.SetActive(false);
        if (!Flag_Reflash)
        {
            return;
        }
        var choose = DataManager.GetDifficultChoose();
        if (choose.Count > 0 && ListAxis.Count > 0)
        {
            QuickMove(choose);
        }
        var left = DataManager.GetDifficultLeftTime();
        VXDetail.Write("left:" + left);
        if (left < 1)
        {
            BtnOk?.SetActive(false);
            CountDownRoot?.SetActive(false);
            SpinRoot?.SetActive(true);
            // The spin button comes back with its group: a spin hid it.
            BtnSpin?.SetActive(true);
            FrameNoChooseRoot?.SetActive(true);
            FrameChooseRoot?.SetActive(false);
            StopCountDown();
            return;
        }
        CountDownRoot?.SetActive(true);
        SpinRoot?.SetActive(false);
        // A choice that still holds can always be played, also when the screen opens on one made earlier.
        BtnOk?.SetActive(true);
        if (_countDown is not { IsRunning: true })
        {
            _countDown = StartRoutine(CountDown());
        }
        FrameNoChooseRoot?.SetActive(false);
        FrameChooseRoot?.SetActive(true);
        if (showAnimation)
        {
            VXAudio.Instance?.Play("slotget", false, 1f, 1f);
        }
        FillChosenIcons(choose, showAnimation);
    }

    /// <summary>The spin button: a coin drops into the machine, the lever is pulled and the reels turn.</summary>
    public void OnClickSpin()
    {
        VXAudio.Instance?.Play("slot1", false, 1f, 1f);
        BtnSpin?.SetActive(false);
        BtnOk?.SetActive(false);
        SGStart?.SetAnimation(0, "animation", true);
        var tweens = GameObject.World.Tweens;
        _coin?.Kill();
        _coin = tweens.Sequence().SetTarget(this);
        if (MachineCoin is null)
        {
            _coin.AppendInterval(0.5f + 0.25f + 0.2f + 1f + 0.8f + 0.5f);
        }
        SlotOpening.Append(_coin, MachineCoin?.Transform, machineCoinDefaultPos,
            t => t.MoveTo(CoinTarget?.Position ?? t.Position, 0.8f), Stick1, Stick2, Spin);
    }

    /// <summary>The video button: a watched video throws the choice away and brings the spin back.</summary>
    public void OnClickAds()
    {
        QBAdsMediation.ShareInstance?.ShowRewardVideo(isSuccess =>
        {
            if (!isSuccess)
            {
                return;
            }
            VXAnalytics.ShareInstance?.Event_AdsSpinDifficult();
            DataManager.CleanDifficult();
            Reflash(false);
        });
    }

    /// <summary>The go button.</summary>
    public void OnClickOk()
    {
        if (DataManager.GetDifficultLeftTime() < 1)
        {
            // The hour ran out while the button showed: spin first.
            Reflash(false);
            return;
        }
        if (StartEndless is { } start)
        {
            start();
        }
        else
        {
            Hide();
        }
    }

    /// <summary>Turns every reel; the endless instance stores what they draw, the online one keeps it in memory.</summary>
    public void Spin()
    {
        VXAnalytics.ShareInstance?.Event_SpinDifficult();
        var drawn = new List<DSlotData>();
        for (var i = 0; i < ListAxis.Count; i++)
        {
            var axis = ListAxis[i];
            if (ListMulityPlayerDifficult.Count > 0)
            {
                axis.SetDifficult(i, i < ListMulityPlayerDifficult.Count ? ListMulityPlayerDifficult[i] : -1);
            }
            var index = i;
            var entry = axis.Spin(0.5f + 0.25f * i, () => AxisDone(index));
            if (entry is null)
            {
                continue;
            }
            entry.Dump();
            drawn.Add(entry);
        }
        if (ListMulityPlayerDifficult.Count == 0)
        {
            DataManager.SetDifficultChoose(drawn);
        }
        else
        {
            DataManager.SetMulityDifficult(drawn);
        }
    }

    /// <summary>The online entry: the reels turn by themselves onto the room's indices, one per reel.</summary>
    public void ShowSpin(List<int> choose)
    {
        ArgumentNullException.ThrowIfNull(choose);
        ListMulityPlayerDifficult = choose;
        FrameNoChooseRoot?.SetActive(true);
        FrameChooseRoot?.SetActive(false);
        Show();
        QuickMove(DataManager.GetDifficultChoose());
        _coin?.Kill();
        _coin = GameObject.World.Tweens.Sequence().AppendInterval(1.5f).AppendCallback(OnClickSpin).SetTarget(this);
    }

    private const float ReelGap = 18f;

    private void Close()
    {
        Hide();
        Closed?.Invoke();
    }

    private void QuickMove(List<DSlotData> choose)
    {
        for (var i = 0; i < ListAxis.Count && i < choose.Count; i++)
        {
            ListAxis[i].SpinTarget(choose[i], 0f, true, null);
        }
    }

    private void AxisDone(int index)
    {
        if (index != ListAxis.Count - 1)
        {
            return;
        }
        BtnOk?.SetActive(true);
        SGStart?.SetAnimation(0, "LightAll", true);
        if (ListMulityPlayerDifficult.Count > 0)
        {
            GameObject.World.Tweens.Sequence().AppendInterval(3f).AppendCallback(() => OnlineCountDown?.Invoke()).SetTarget(this);
            return;
        }
        DataManager.SetDifficultTime();
        // Closed while the reels turned: the choice is kept, and the screen shows it when opened again.
        if (GameObject.ActiveInHierarchy)
        {
            Reflash(true);
        }
    }

    private void FillChosenIcons(List<DSlotData> choose, bool showAnimation)
    {
        var next = 0;
        foreach (var entry in choose)
        {
            if (entry.IsNone() || next >= ListImage.Count)
            {
                continue;
            }
            var image = ListImage[next++];
            image.Sprite = entry.Renderer;
            image.GameObject.SetActive(true);
            var t = image.Transform;
            if (showAnimation)
            {
                t.LocalScale = new Vector3(0f, 0f, 1f);
                t.ScaleTo(1f, 0.25f);
            }
            else
            {
                t.LocalScale = Vector3.One;
            }
        }
        for (var i = next; i < ListImage.Count; i++)
        {
            ListImage[i].GameObject.SetActive(false);
        }
        // The shown icons sit centred in the frame, however many the choice allows.
        for (var i = 0; i < next; i++)
        {
            var rect = ListImage[i].RectTransform;
            rect.AnchoredPosition = rect.AnchoredPosition with { X = (i - (next - 1) / 2f) * ChosenIconPitch };
        }
    }

    private const float ChosenIconPitch = 130f;

    private IEnumerator<object?> CountDown()
    {
        while (true)
        {
            var left = DataManager.GetDifficultLeftTime();
            if (TextCountDown is { } text)
            {
                text.Content = VXHelper.ConvertTime(left, 1);
            }
            if (BtnAds is { } ads)
            {
                ads.Interactable = QBAdsMediation.ShareInstance?.IsRewardVideoReady() ?? false;
            }
            yield return new WaitForSeconds(1f);
            if (left <= 0)
            {
                _countDown = null;
                Reflash(false);
                yield break;
            }
        }
    }

    private void StopCountDown()
    {
        StopRoutine(_countDown);
        _countDown = null;
    }
}
