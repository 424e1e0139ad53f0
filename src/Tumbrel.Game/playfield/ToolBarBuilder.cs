/*
 * Turns the scene's button list into an object tree under the HUD and returns the manager that
 * refers to it. Build makes the manager and the tray, then calls BuildButton for each entry and
 * puts the tools it gets back into ListTools in the order of the data. BuildButton hangs the
 * pictures on the button's face and hands the covers and labels to the tool through its fields. No
 * state is kept here between calls.
 */
using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// Builds the tool bar under the field: a tray with one round button per tool, each with its count badge, the
/// cooldown cover and clock, the lock cover and its level, and on the freeze button the ice that drains as the
/// freeze runs. Canvas units of the 750 × 1334 design canvas, origin at its centre.
/// </summary>
public static class ToolBarBuilder
{
    /// <summary>
    /// With the height of 212 set in Build, the bar spans -546 to -334, clear of the canvas's lower
    /// edge at -667.
    /// </summary>
    public const float BarY = -440f;
    private const float ButtonSize = 136f;
    private const float Spacing = 190f;

    public static IToolManager Build(Transform hud, ToolBarSceneData data, UiStyle style, Func<string, Sprite?> sprites)
    {
        var manager = new GameObject("ToolManager", hud).AddComponent<IToolManager>();
        manager.GameObject.AddComponent<RectTransform>();
        manager.ToolCDTime = data.ToolCDTime;
        var bar = UiKit.Rect(manager.Transform, "ToolBar", new Vector2(0, BarY), new Vector2(Spacing * data.buttons.Count + 40, ButtonSize + 76));
        manager.Bar = bar.GameObject;
        UiKit.Picture(bar.Transform, "Tray", Sliced(sprites("sprite/tools/tray"), 40), Vector2.Zero, bar.SizeDelta);
        // Centres the row on the bar: two buttons give left = -95 and centres at -95 and 95, one
        // button gives 0.
        var left = -Spacing * (data.buttons.Count - 1) / 2f;
        for (var i = 0; i < data.buttons.Count; i++)
        {
            // An entry that yields no button still counts in i and in the tray's width, so its
            // place stays empty and the others do not close up.
            if (BuildButton(bar.Transform, data.buttons[i], new Vector2(left + i * Spacing, 16), style, sprites) is { } tool)
            {
                manager.ListTools.Add(tool);
            }
        }
        return manager;
    }

    /// <summary>
    /// Makes a new sprite with the same border on all four sides and leaves the one passed in as it
    /// was; a missing picture stays null.
    /// </summary>
    private static Sprite? Sliced(Sprite? sprite, float border) =>
        sprite is null ? null : new Sprite(sprite.Name, sprite.Texture, sprite.Rect, sprite.PixelsPerUnit, sprite.Pivot, new Vector4(border));

    private static IToolsBase? BuildButton(Transform bar, ToolButtonSceneData data, Vector2 at, UiStyle style, Func<string, Sprite?> sprites)
    {
        string name;
        string icon;
        switch (data.toolType)
        {
            case ToolType.FreezonTime:
                name = "ToolFreezon";
                icon = "sprite/tools/btn_freezon";
                break;
            case ToolType.Bomber:
                name = "ToolBomber";
                icon = "sprite/tools/btn_bomb";
                break;
            // Returns before anything is created, so a refused entry leaves no half-built button
            // in the bar.
            default:
                Log.Write("ToolBarBuilder: no tool button for " + data.toolType);
                return null;
        }
        var button = UiKit.Button(bar, name, "", at, new Vector2(ButtonSize, ButtonSize), new ButtonLook(sprites(icon), Color.White), style);
        var face = button.Face().Transform;
        IToolsBase tool;
        if (data.toolType == ToolType.FreezonTime)
        {
            var freezon = button.GameObject.AddComponent<IToolsFreezon>();
            freezon.FreezonTime = data.FreezonTime;
            var mask = UiKit.Picture(face, "Mask", sprites("sprite/tools/mask"), Vector2.Zero, new Vector2(ButtonSize, ButtonSize));
            mask.Type = ImageType.Filled;
            mask.FillMethod = FillMethod.Radial360;
            mask.FillOrigin = 2;
            mask.FillAmount = 0f;
            freezon.Mask = mask;
            tool = freezon;
        }
        else
        {
            // Only Bomber gets here, since the switch has returned for the other types.
            tool = button.GameObject.AddComponent<IToolsRemoveManyRow>();
        }
        tool.toolType = data.toolType;
        tool.CDTime = data.CDTime;
        button.OnClick.AddListener(tool.OnClick);

        var cd = UiKit.Picture(face, "CDRoot", sprites("sprite/tools/cover"), Vector2.Zero, new Vector2(ButtonSize, ButtonSize));
        tool.CDRoot = cd.GameObject;
        tool.TextCDTime = UiKit.Label(cd.Transform, "TextCDTime", new Vector2(0, 2), 34f, "00:00", ButtonSize);
        tool.TextCDTime.Color = Color.White;
        // The clock label is a child of the cover, so this one switch hides both; the lock cover
        // below works the same way.
        cd.GameObject.SetActive(false);

        var lockCover = UiKit.Picture(face, "LockRoot", sprites("sprite/tools/cover"), Vector2.Zero, new Vector2(ButtonSize, ButtonSize));
        UiKit.Picture(lockCover.Transform, "Lock", sprites("sprite/ui/lock"), new Vector2(0, 8), new Vector2(64, 64));
        tool.LockRoot = lockCover.GameObject;
        // The centre lies at -78, 10 below the button's lower edge; a width of one Spacing keeps
        // neighbouring labels from overlapping.
        tool.LockText = UiKit.Label(lockCover.Transform, "LockText", new Vector2(0, -ButtonSize / 2 - 10), 22f, "", Spacing);
        tool.LockText.Color = Color.White;
        lockCover.GameObject.SetActive(false);

        // The centre is (54, 54), 14 inside the upper right corner; with a half size of 28 the
        // badge sticks out 14 past both edges.
        var badge = UiKit.Picture(face, "Badge", sprites("sprite/tools/badge"), new Vector2(ButtonSize / 2 - 14, ButtonSize / 2 - 14), new Vector2(56, 56));
        tool.TextCount = UiKit.Label(badge.Transform, "TextCount", new Vector2(0, 2), 30f, "0", 56);
        return tool;
    }
}
