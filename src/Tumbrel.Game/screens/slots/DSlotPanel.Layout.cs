using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

public sealed partial class DSlotPanel
{
    /// <summary>The machine picture's scale: its 720 px fit the card.</summary>
    private const float MachineScale = 640f / 720f;

    private static readonly Vector2 ReelSize = new(120, 226);
    private static readonly Vector2 ActionSize = new(270, 100);

    /// <summary>
    /// Lays out the screen on the cream card: the title, the machine with its reels, lever, coin and lights,
    /// the frame that explains or shows the choice, and the controls. The online instance (<paramref name="online"/>)
    /// spins by itself: it has no spin, go, video or close buttons and stores nothing.
    /// </summary>
    /// <summary>The object names of the endless and the online slot, which tell the two apart.</summary>
    public const string EndlessName = "DSlotPanel";
    public const string OnlineName = "MPDSlotPanel";

    public static DSlotPanel Build(Transform screens, ScreenKit kit, bool online)
    {
        var sprites = kit.Sprites;
        var builder = UiKit.Panel<DSlotPanel>(screens, online ? OnlineName : EndlessName, kit.Style).Width(720);
        var panel = builder.Panel;
        panel.Flag_Reflash = !online;
        if (online)
        {
            builder.KeepOnBack();
        }
        else
        {
            builder.CloseButton(onClick: p => p.Close());
        }
        builder
            .Title(ScreenKit.T("ui_dslot_title"))
            .Row("Machine", 500, row => LayMachine(panel, row.Transform, sprites))
            .Row("Frame", 188, row => LayFrame(panel, row.Transform, kit, online));
        if (!online)
        {
            builder.Row("Controls", 110, row => LayControls(panel, row.Transform, kit));
        }
        builder.Build();
        return panel;
    }

    private static void LayMachine(DSlotPanel panel, Transform row, Func<string, Sprite?> sprites)
    {
        UiKit.Picture(row, "Machine", sprites("sprite/slot/dmachine"), Vector2.Zero, new Vector2(720, 560) * MachineScale);

        var lights = UiKit.Rect(row, "Lights", new Vector2(0, (280 - 46) * MachineScale), Vector2.Zero);
        panel.SGStart = lights.GameObject.AddComponent<NamedAnimationView>();
        // The crest's bulbs: they chase while the machine runs and glow steadily on a result.
        var glow = sprites("sprite/ui/masklight");
        var warm = sprites("sprite/ui/masklight_b");
        panel.SGStart.Color = new Color(1f, 0.97f, 0.8f, 0.95f);
        var lamp = new Vector2(1.8f, 0.5f);
        panel.SGStart.AddAnimation(new NamedAnimation("animation",
        [
            new AnimationKey { Sprite = glow, Scale = lamp, Offset = new Vector2(-60, 0), Duration = 0.2f },
            new AnimationKey { Sprite = warm, Scale = lamp, Offset = new Vector2(60, 0), Duration = 0.2f },
        ]));
        panel.SGStart.AddAnimation(new NamedAnimation("LightAll",
        [
            new AnimationKey { Sprite = glow, Scale = lamp * new Vector2(1.3f, 1.1f), Duration = 0.6f },
            new AnimationKey { Sprite = glow, Scale = lamp * new Vector2(1.15f, 1f), Duration = 0.6f },
        ]));

        // The machine's well, between the coin slot and the crest.
        var well = UiKit.Rect(row, "SlotRoot", new Vector2(0, (280 - 263) * MachineScale), new Vector2(560, 250));
        panel.SlotRoot = well.GameObject;
        panel.AxisTemplate = ReelTemplate(well.Transform, sprites);

        panel.Stick1 = UiKit.Picture(row, "Stick1", sprites("sprite/slot/lever_up"), new Vector2(338, 30), new Vector2(60, 160)).GameObject;
        panel.Stick2 = UiKit.Picture(row, "Stick2", sprites("sprite/slot/lever_down"), new Vector2(338, 30), new Vector2(60, 160)).GameObject;
        panel.Stick2.SetActive(false);

        panel.CoinTarget = UiKit.Rect(row, "CoinTarget", new Vector2(0, (280 - 444) * MachineScale), Vector2.Zero).Transform;
        var coin = UiKit.Picture(row, "MachineCoin", sprites("sprite/slot/coin"), new Vector2(0, 20), new Vector2(110, 110));
        panel.MachineCoin = coin.GameObject;
        panel.MachineCoin.SetActive(false);
    }

    /// <summary>One reel: its paper, a window that clips the strip of symbols, and the gold rim over both.</summary>
    private static GameObject ReelTemplate(Transform parent, Func<string, Sprite?> sprites)
    {
        var reel = UiKit.Picture(parent, "Axis", sprites("sprite/slot/reel"), Vector2.Zero, ReelSize);
        var window = UiKit.Rect(reel.Transform, "Window", Vector2.Zero, ReelSize - new Vector2(8, 8));
        window.GameObject.AddComponent<RectMask>();
        var strip = UiKit.Rect(window.Transform, "SlotParent", Vector2.Zero, Vector2.Zero);
        var symbol = UiKit.Picture(strip.Transform, "Symbol", null, Vector2.Zero, new Vector2(100, 100));
        symbol.PreserveAspect = true;
        var item = symbol.GameObject.AddComponent<DSlotItem>();
        item.Icon = symbol;
        symbol.GameObject.SetActive(false);
        UiKit.Picture(reel.Transform, "Rim", sprites("sprite/slot/reel_frame"), Vector2.Zero, ReelSize + new Vector2(12, 12));
        var axis = reel.GameObject.AddComponent<DSlotAxis>();
        axis.SlotParent = strip.GameObject;
        axis.SymbolTemplate = symbol.GameObject;
        reel.GameObject.SetActive(false);
        return reel.GameObject;
    }

    /// <summary>The frame under the machine; the online one speaks of the room's game rather than the next hour.</summary>
    private static void LayFrame(DSlotPanel panel, Transform row, ScreenKit kit, bool online)
    {
        var texts = online
            ? (Note: "ui_dslot_online_nochoose", Hint: "ui_dslot_online_hint", Choose: "ui_dslot_online_choose")
            : (Note: "ui_dslot_nochoose", Hint: "ui_dslot_hour", Choose: "ui_dslot_choose");
        var size = new Vector2(600, 188);
        var onFrame = Color.FromHex("#FFF6E6");
        var empty = kit.Picture(row, "FrameNoChooseRoot", "sprite/slot/frame_nochoose", Vector2.Zero, size);
        kit.Label(empty.Transform, "Note", new Vector2(0, 24), 28, ScreenKit.T(texts.Note), 540, onFrame);
        kit.Label(empty.Transform, "Hint", new Vector2(0, -32), 26, ScreenKit.T(texts.Hint), 540, onFrame.WithAlpha(0.7f));
        panel.FrameNoChooseRoot = empty.GameObject;

        var chosen = kit.Picture(row, "FrameChooseRoot", "sprite/slot/frame_choose", Vector2.Zero, size);
        kit.Label(chosen.Transform, "Note", new Vector2(0, 58), 28, ScreenKit.T(texts.Choose), 540, onFrame);
        for (var i = 0; i < 4; i++)
        {
            var icon = UiKit.Picture(chosen.Transform, "Chosen" + i, null, new Vector2((i - 1.5f) * ChosenIconPitch, -24), new Vector2(100, 100));
            icon.PreserveAspect = true;
            panel.ListImage.Add(icon);
        }
        panel.FrameChooseRoot = chosen.GameObject;
        panel.FrameChooseRoot.SetActive(false);
    }

    private static void LayControls(DSlotPanel panel, Transform row, ScreenKit kit)
    {
        var spin = UiKit.Stretch(row, "SpinRoot");
        panel.SpinRoot = spin.GameObject;
        panel.BtnSpin = kit.Button(spin.Transform, "BtnSpin", ScreenKit.T("ui_spin"), Vector2.Zero, ActionSize, ButtonKind.Main, panel.OnClickSpin).GameObject;

        var countDown = UiKit.Stretch(row, "CountDownRoot");
        panel.CountDownRoot = countDown.GameObject;
        var clock = kit.Picture(countDown.Transform, "Clock", "sprite/ui/clock", new Vector2(-285, 0), new Vector2(56, 56));
        clock.PreserveAspect = true;
        panel.TextCountDown = kit.Label(countDown.Transform, "TextCountDown", new Vector2(-195, 0), 34, "00:00:00", 130);
        panel.BtnAds = kit.Button(countDown.Transform, "BtnAds", ScreenKit.T("ui_spin_again"), new Vector2(-12, 0), new Vector2(212, 100), ButtonKind.Secondary, panel.OnClickAds);
        AddVideoMark(panel.BtnAds, kit);
        panel.CountDownRoot.SetActive(false);

        panel.BtnOk = kit.Button(row, "BtnOk", ScreenKit.T("ui_go"), new Vector2(203, 0), new Vector2(190, 100), ButtonKind.Confirm, panel.OnClickOk).GameObject;
        panel.BtnOk.SetActive(false);
        // Go once the reels have stopped, else the spin.
        panel.FocusFirst.AddRange([panel.BtnOk.GetComponent<Button>()!, panel.BtnSpin.GetComponent<Button>()!]);
    }

    /// <summary>A small video mark on a button's corner: pressing it plays a video.</summary>
    internal static void AddVideoMark(Button button, ScreenKit kit)
    {
        var size = button.GetComponent<RectTransform>()!.SizeDelta;
        var mark = kit.Picture(button.Face().Transform, "VideoMark", "sprite/ui/icon_video", new Vector2(size.X / 2 - 14, size.Y / 2 - 12), new Vector2(40, 40));
        mark.PreserveAspect = true;
    }
}
