/*
 * Creates the objects of the slot screen and stores them in the panel's fields, which are how the
 * rest of the class reaches them. Build adds the rows from top to bottom, and one Lay method fills
 * each of the machine, frame and controls rows. The layout also sets the opening state: lever up,
 * coin hidden, the frame without a choice, and offline only the spin button among the controls.
 * The reel and its symbol are made once, as inactive templates.
 */
using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

public sealed partial class DSlotPanel
{
    /// <summary>The machine picture's scale: its 720 px fit the card.</summary>
    private const float MachineScale = 640f / 720f;

    /// <summary>
    /// The base for the whole reel: the window is 8 smaller and the rim 12 larger in both
    /// directions, so the three stay aligned when this changes.
    /// </summary>
    private static readonly Vector2 ReelSize = new(120, 226);
    private static readonly Vector2 ActionSize = new(270, 100);

    /// <summary>
    /// Lays out the screen on the cream card: the title, the machine with its reels, lever, coin and lights,
    /// the frame that explains or shows the choice, and the controls. The online instance (<paramref name="online"/>)
    /// spins by itself: it has no spin, go, video or close buttons and stores nothing.
    /// </summary>
    public static DSlotPanel Build(Transform screens, UiStyle style, Func<string, Sprite?> sprites, bool online)
    {
        DSlotPanel? panel = null;
        var builder = UiKit.Panel<DSlotPanel>(screens, online ? "MPDSlotPanel" : "DSlotPanel", style).Width(720);
        // The row callbacks below capture this variable, so it must hold the panel before the
        // first row is added.
        panel = builder.Panel;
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
            .Row("Title", 84, row => WordPictures.Picture(row.Transform, "TitleWord", "dslot_title", Vector2.Zero, new Vector2(560, 84)))
            .Row("Machine", 500, row => LayMachine(panel, row.Transform, sprites))
            .Row("Frame", 188, row => LayFrame(panel, row.Transform, sprites));
        // Without this row the layout leaves SpinRoot, BtnSpin, CountDownRoot, TextCountDown,
        // BtnAds and BtnOk unset, so code shared with the online instance must not count on them.
        if (!online)
        {
            builder.Row("Controls", 110, row => LayControls(panel, row.Transform, style, sprites));
        }
        return builder.Build();
    }

    private static void LayMachine(DSlotPanel panel, Transform row, Func<string, Sprite?> sprites)
    {
        // 720 × 560 px at 8/9 gives 640 × 498, which just fits the row's height of 500.
        UiKit.Picture(row, "Machine", sprites("sprite/slot/dmachine"), Vector2.Zero, new Vector2(720, 560) * MachineScale);

        // Offsets of the form (280 - y) * MachineScale turn a pixel row y, counted from the
        // picture's top, into a height above its centre, 280 being half of 560. Here y = 46 gives
        // 208. If the picture changes, these pixel rows must be measured again.
        var lights = UiKit.Rect(row, "Lights", new Vector2(0, (280 - 46) * MachineScale), Vector2.Zero);
        panel.SGStart = lights.GameObject.AddComponent<NamedAnimationView>();
        var glow = sprites("sprite/ui/masklight_b");
        var lamp = new Vector2(1.7f, 0.42f);
        // Blinks: the glow for 0.2 s, then no sprite for 0.2 s.
        panel.SGStart.AddAnimation(new NamedAnimation("animation",
        [
            new AnimationKey { Sprite = glow, Scale = lamp, Duration = 0.2f },
            new AnimationKey { Sprite = null, Scale = lamp, Duration = 0.2f },
        ]));
        // Stays lit, since both keys hold the glow; only the scale changes, by 12 %, every 0.6 s.
        panel.SGStart.AddAnimation(new NamedAnimation("LightAll",
        [
            new AnimationKey { Sprite = glow, Scale = lamp * 1.12f, Duration = 0.6f },
            new AnimationKey { Sprite = glow, Scale = lamp, Duration = 0.6f },
        ]));

        // The machine's well, between the coin slot and the crest.
        var well = UiKit.Rect(row, "SlotRoot", new Vector2(0, (280 - 263) * MachineScale), new Vector2(560, 250));
        panel.SlotRoot = well.GameObject;
        // The well is 250 high, so a reel of 226 with its rim of 238 leaves 6 free above and
        // below.
        panel.AxisTemplate = ReelTemplate(well.Transform, sprites);

        // Both lever pictures share one place and size, so swapping which is active reads as a
        // pull; only one should be active at a time.
        panel.Stick1 = UiKit.Picture(row, "Stick1", sprites("sprite/slot/lever_up"), new Vector2(338, 30), new Vector2(60, 160)).GameObject;
        panel.Stick2 = UiKit.Picture(row, "Stick2", sprites("sprite/slot/lever_down"), new Vector2(338, 30), new Vector2(60, 160)).GameObject;
        panel.Stick2.SetActive(false);

        // A bare point without size or picture, about 146 below the centre: only its position is
        // of use.
        panel.CoinTarget = UiKit.Rect(row, "CoinTarget", new Vector2(0, (280 - 444) * MachineScale), Vector2.Zero).Transform;
        var coin = UiKit.Picture(row, "MachineCoin", sprites("sprite/slot/coin"), new Vector2(0, 20), new Vector2(110, 110));
        panel.MachineCoin = coin.GameObject;
        panel.MachineCoin.SetActive(false);
    }

    /// <summary>One reel: its paper, a window that clips the strip of symbols, and the gold rim over both.</summary>
    private static GameObject ReelTemplate(Transform parent, Func<string, Sprite?> sprites)
    {
        var reel = UiKit.Picture(parent, "Axis", sprites("sprite/slot/reel"), Vector2.Zero, ReelSize);
        // 112 × 218, so 4 units of paper stay visible all round. The strip is a child of this
        // masked window, and its symbols are clipped wherever it moves.
        var window = UiKit.Rect(reel.Transform, "Window", Vector2.Zero, ReelSize - new Vector2(8, 8));
        window.GameObject.AddComponent<RectMask>();
        var strip = UiKit.Rect(window.Transform, "SlotParent", Vector2.Zero, Vector2.Zero);
        var symbol = UiKit.Picture(strip.Transform, "Symbol", null, Vector2.Zero, new Vector2(100, 100));
        symbol.PreserveAspect = true;
        var item = symbol.GameObject.AddComponent<DSlotItem>();
        item.Icon = symbol;
        // The symbol serves only as a pattern, passed on as SymbolTemplate; left active, it would
        // stand in the strip as an extra symbol.
        symbol.GameObject.SetActive(false);
        // A child of the reel and not of the window, because the mask would cut off the 6 units by
        // which it overhangs the paper.
        UiKit.Picture(reel.Transform, "Rim", sprites("sprite/slot/reel_frame"), Vector2.Zero, ReelSize + new Vector2(12, 12));
        var axis = reel.GameObject.AddComponent<DSlotAxis>();
        axis.SlotParent = strip.GameObject;
        axis.SymbolTemplate = symbol.GameObject;
        reel.GameObject.SetActive(false);
        return reel.GameObject;
    }

    private static void LayFrame(DSlotPanel panel, Transform row, Func<string, Sprite?> sprites)
    {
        var size = new Vector2(600, 188);
        var empty = UiKit.Picture(row, "FrameNoChooseRoot", sprites("sprite/slot/frame_nochoose"), Vector2.Zero, size);
        WordPictures.Picture(empty.Transform, "Word", "dslot_nochoose", Vector2.Zero, new Vector2(540, 120));
        panel.FrameNoChooseRoot = empty.GameObject;

        var chosen = UiKit.Picture(row, "FrameChooseRoot", sprites("sprite/slot/frame_choose"), Vector2.Zero, size);
        WordPictures.Picture(chosen.Transform, "Word", "dslot_choose", new Vector2(0, 56), new Vector2(500, 46));
        // Centres at -195, -65, 65 and 195, 30 apart edge to edge. ListImage is filled from left
        // to right, so an index in it is also a position. The icons have no sprite until a choice
        // is shown.
        for (var i = 0; i < 4; i++)
        {
            var icon = UiKit.Picture(chosen.Transform, "Chosen" + i, null, new Vector2(-195 + 130 * i, -24), new Vector2(100, 100));
            icon.PreserveAspect = true;
            panel.ListImage.Add(icon);
        }
        panel.FrameChooseRoot = chosen.GameObject;
        panel.FrameChooseRoot.SetActive(false);
    }

    private static void LayControls(DSlotPanel panel, Transform row, UiStyle style, Func<string, Sprite?> sprites)
    {
        // SpinRoot and CountDownRoot both stretch over the whole row and would overlap, hence the
        // second starts hidden.
        var spin = UiKit.Stretch(row, "SpinRoot");
        panel.SpinRoot = spin.GameObject;
        panel.BtnSpin = WordPictures.Button(spin.Transform, "BtnSpin", "btn_spin", Vector2.Zero, ActionSize, ButtonKind.Main, style, panel.OnClickSpin).GameObject;

        var countDown = UiKit.Stretch(row, "CountDownRoot");
        panel.CountDownRoot = countDown.GameObject;
        var clock = UiKit.Picture(countDown.Transform, "Clock", sprites("sprite/ui/clock"), new Vector2(-275, 0), new Vector2(56, 56));
        clock.PreserveAspect = true;
        // The parts stand side by side with almost no room to spare: clock -303 to -247, time -248
        // to -118, video button -115 to 95, go button 96 to 296. Widening one means moving the
        // others.
        panel.TextCountDown = UiKit.Label(countDown.Transform, "TextCountDown", new Vector2(-183, 0), 34, "00:00:00", 130);
        panel.TextCountDown.Color = ScreenStyle.Ink;
        panel.BtnAds = WordPictures.Button(countDown.Transform, "BtnAds", "btn_respin", new Vector2(-10, 0), new Vector2(210, 100), ButtonKind.Secondary, style,
            panel.OnClickAds, sprites("sprite/ui/icon_video"));
        panel.CountDownRoot.SetActive(false);

        // Placed on the row itself and not under CountDownRoot, so it is shown and hidden
        // independently of the countdown.
        panel.BtnOk = WordPictures.Button(row, "BtnOk", "btn_go", new Vector2(196, 0), new Vector2(200, 100), ButtonKind.Confirm, style, panel.OnClickOk).GameObject;
        panel.BtnOk.SetActive(false);
    }
}
