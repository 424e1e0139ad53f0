/*
 * Builds the box screen: a panel with a title and one row that holds the reward machine. Build
 * makes the panel, and its row callback runs BuildMachine, which creates the machine's pictures
 * and hands each moving part to a SlotManchine field. Build then links panel and machine both
 * ways, so both must exist by that point. MachineArt holds the positions and sizes, measured from
 * the centre of the machine's body.
 */
using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The box screen: the reward machine, which starts by itself each time the screen is shown. It cannot be
/// closed; the machine hides it when the reel has landed and hands the prize to the prize screen.
/// </summary>
public sealed class BoxPanel : Panel
{
    public SlotManchine? Machine;

    public void ShowPanel() => Show();

    /// <summary>Builds the screen under <paramref name="screens"/>, hidden.</summary>
    public static BoxPanel Build(Transform screens, UiStyle style, Func<string, Sprite?> sprites)
    {
        // Filled by the row callback below, which has to run before the builder's Build returns,
        // because the machine is dereferenced right after it.
        SlotManchine? machine = null;
        var panel = UiKit.Panel<BoxPanel>(screens, "BoxPanel", style)
            .KeepOnBack()
            .Width(660)
            .Title(ScreenKit.T("ui_box_title"))
            .Row("MachineRow", MachineArt.Height, row => machine = BuildMachine(row.Transform, sprites))
            .Build();
        panel.Machine = machine;
        // The machine needs its screen to hide it once the reel has landed.
        machine!.Screen = panel;
        // The machine pops itself in on the game clock; the card must not pop over it.
        panel.ShowTransition = null;
        panel.HideTransition = null;
        return panel;
    }

    private static SlotManchine BuildMachine(Transform row, Func<string, Sprite?> sprites)
    {
        var body = UiKit.Rect(row, "SlotManchine", Vector2.Zero, new Vector2(MachineArt.Width, MachineArt.Height));
        var machine = body.GameObject.AddComponent<SlotManchine>();
        // The other parts are children of this body, so moving or scaling the root carries the
        // whole machine along.
        machine.root = body.Transform;
        machine.ItemIntevalHeight = MachineArt.Spacing;
        UiKit.Picture(body.Transform, "Body", sprites("sprite/slot/machine"), Vector2.Zero, body.SizeDelta);

        var window = UiKit.Rect(body.Transform, "ReelWindow", MachineArt.WindowCentre, MachineArt.WindowSize);
        // Clips the strip to the window, so symbols outside it are not seen.
        window.GameObject.AddComponent<RectMask>();
        var strip = UiKit.Rect(window.Transform, "ItemParent", Vector2.Zero, new Vector2(MachineArt.Symbol, MachineArt.Symbol));
        machine.ItemParent = strip.Transform;
        // Kept under the body and inactive, so the template is neither shown nor counted among the
        // strip's children.
        var template = UiKit.Picture(body.Transform, "ItemTemplate", null, Vector2.Zero, new Vector2(MachineArt.Symbol, MachineArt.Symbol));
        template.GameObject.AddComponent<SlotItem>().Renderer = template;
        template.GameObject.SetActive(false);
        machine.ItemTemplate = template.GameObject;
        // Added after the window with the same centre and size, so it lies over the symbols.
        UiKit.Picture(body.Transform, "ReelShade", sprites("sprite/slot/reel_shade"), MachineArt.WindowCentre, MachineArt.WindowSize);

        var lights = new GameObject("Lights", body.Transform);
        lights.AddComponent<RectTransform>();
        var view = lights.AddComponent<NamedAnimationView>();
        var a = sprites("sprite/slot/lights_a");
        var b = sprites("sprite/slot/lights_b");
        var all = sprites("sprite/slot/lights_all");
        view.AddAnimation(new NamedAnimation("animation", [new AnimationKey { Sprite = a, Duration = 0.3f }, new AnimationKey { Sprite = b, Duration = 0.3f }]));
        var flashes = new List<AnimationKey>();
        // Four flashes of 0.15 s lit and 0.1 s dark take 1 s in all.
        for (var i = 0; i < 4; i++)
        {
            flashes.Add(new AnimationKey { Sprite = all, Duration = 0.15f });
            flashes.Add(new AnimationKey { Sprite = null, Duration = 0.1f });
        }
        // The loop ends on a dark key, so this last key of no length leaves the lights on at the
        // end.
        flashes.Add(new AnimationKey { Sprite = all, Duration = 0f });
        view.AddAnimation(new NamedAnimation("LightAll", flashes));
        machine.SGStart = view;

        // Both lever pictures share one place and size, so swapping which one is active looks like
        // a pull; the machine starts with the lever up.
        var up = UiKit.Picture(body.Transform, "Stick1", sprites("sprite/slot/lever_up"), MachineArt.Lever, new Vector2(96, 256));
        var down = UiKit.Picture(body.Transform, "Stick2", sprites("sprite/slot/lever_down"), MachineArt.Lever, new Vector2(96, 256));
        down.GameObject.SetActive(false);
        machine.Stick1 = up.GameObject;
        machine.Stick2 = down.GameObject;

        // An empty rectangle that only marks a position, 106 units below the point where the coin
        // starts.
        machine.CoinTarget = UiKit.Rect(body.Transform, "CoinTarget", MachineArt.Slot, Vector2.Zero).Transform;
        var coin = UiKit.Picture(body.Transform, "MachineCoin", sprites("sprite/slot/coin"), MachineArt.CoinStart, new Vector2(96, 96));
        coin.GameObject.SetActive(false);
        machine.MachineCoin = coin;
        return machine;
    }
}

/// <summary>Where the parts of the forge's machine picture are, in canvas units from its centre.</summary>
internal static class MachineArt
{
    public const float Width = 480f;
    public const float Height = 600f;
    public const float Symbol = 112f;
    /// <summary>
    /// Distance between symbol centres, which leaves 130 - 112 = 18 units between symbols. With one
    /// symbol centred in the window, its neighbours begin 74 units away and the window ends at 134,
    /// so 60 units of each show.
    /// </summary>
    public const float Spacing = 130f;
    public static readonly Vector2 WindowCentre = new(0, 26);
    public static readonly Vector2 WindowSize = new(344, 268);
    public static readonly Vector2 Slot = new(0, -166);
    public static readonly Vector2 CoinStart = new(0, -60);
    /// <summary>
    /// Centres the lever at x = 276. At 96 wide it spans 228 to 324, overlapping the body's edge at
    /// 240 by 12 and staying within the card's half width of 330.
    /// </summary>
    public static readonly Vector2 Lever = new(Width / 2 + 36, 40);
}
