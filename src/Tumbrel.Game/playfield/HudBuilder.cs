/*
 * Creates the display objects once and hands references to them out, leaving their later behaviour
 * to the objects that receive them. Build makes the canvas and the spawner, stores most elements
 * in members of the game manager, and has BuildBars fill the spawner's own Display. BuildBars
 * calls BarRoot once per countdown bar, while WaveRing makes the one element that hangs in the
 * field instead of the canvas. Elements that wait for an event are built inactive or transparent,
 * so showing them later needs no new objects.
 */
using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// Builds the spawner and the in-game display around the field: the countdown bars (local, online, frozen),
/// the warning clocks, the score, the level progress, the 20 counter, the box icons and their flying coin,
/// the freeze frame, the row-removal effect and the pool of floating texts. Canvas units are those of the
/// 750 × 1334 design canvas, origin at its centre; the field spans about y −305 … +220.
/// </summary>
public static class HudBuilder
{
    private const int FloatingTexts = 8;
    private const float BarWidth = 580f;
    private const float BarHeight = 30f;
    /// <summary>
    /// Shifted 40 right of centre to leave room for the clock: the bar spans x −250 to 330 and y
    /// 247 to 277, just above the field's top edge.
    /// </summary>
    private static readonly Vector2 BarCentre = new(40, 262);

    /// <summary>
    /// Run this after gm.BoardLightImageParent is set, since the wave ring takes its parent from
    /// there during the call. The returned spawner is the same object stored in
    /// gm.spawnGroupScript. A null from sprites is passed on unchecked as the picture's sprite.
    /// </summary>
    public static ISpawnGroup Build(Transform sceneRoot, IGameManager gm, Func<string, Sprite?> sprites)
    {
        var hud = UiKit.Canvas(sceneRoot, "HUD", 1).Transform;

        var spawner = new GameObject("SpawnGroup", sceneRoot).AddComponent<ISpawnGroup>();
        gm.spawnGroupScript = spawner;
        BuildBars(hud, spawner.Display, sprites);

        gm.TextScore = UiKit.Label(hud, "TextScore", new Vector2(0, 520), 72f, "0");
        // Label and progress bar share this root, so switching it on or off affects both together.
        var level = new GameObject("LevelUIRoot", hud);
        level.AddComponent<RectTransform>();
        gm.LevelUIRoot = level;
        gm.TextLevelProgress = UiKit.Label(level.Transform, "TextLevelProgress", new Vector2(0, 415), 30f, "");
        UiKit.Picture(level.Transform, "LevelBarBg", sprites("sprite/ui/progress_bg"), new Vector2(0, 375), new Vector2(500, 36)).Type = ImageType.Sliced;
        var levelBar = UiKit.Picture(level.Transform, "ImageLevelBar", sprites("sprite/ui/progress"), new Vector2(0, 375), new Vector2(500, 36));
        levelBar.Type = ImageType.Filled;
        levelBar.FillMethod = FillMethod.Horizontal;
        levelBar.FillAmount = 0f;
        gm.ImageLevelBar = levelBar;

        var icon20 = UiKit.Picture(hud, "Object20", sprites("sprite/element/20"), new Vector2(-300, 560), new Vector2(96, 96));
        gm.Object20 = icon20.GameObject;
        gm.Text20 = UiKit.Label(hud, "Text20", new Vector2(-215, 560), 40f, "0");
        // Appends copies of the entries, so a second Build on the same gm would add the five
        // colours again.
        gm.ListColor20.AddRange(WaveColors);
        gm.PS20 = ScreenStyle.Sparkles(hud, "PS20", sprites("sprite/fx/sparkle"), new Vector2(-300, 560), SparkleBurst.Twenty);
        gm.WaveRing = WaveRing(gm, sprites);
        var finger = UiKit.Picture(hud, "FingerRoot", sprites("sprite/ui/finger"), new Vector2(-300, 470), new Vector2(96, 96));
        gm.FingerRoot = finger.GameObject;
        finger.GameObject.SetActive(false);

        var boxLocal = UiKit.Picture(hud, "BoxLocal", sprites("sprite/ui/boxicon"), new Vector2(300, 560), new Vector2(110, 110));
        // Hidden through alpha while the object stays active, so it is the colour that must change
        // for it to appear.
        boxLocal.Color = Color.White.WithAlpha(0f);
        gm.BoxImage = boxLocal;
        // The coin rests at zero offset inside this root, so its local position is its distance
        // from home.
        var coinHome = new GameObject("FlyCoinRoot", hud).AddComponent<RectTransform>();
        var coin = UiKit.Picture(coinHome.Transform, "FlyCoin", sprites("sprite/ui/coin"), Vector2.Zero, new Vector2(72, 72));
        coin.GameObject.SetActive(false);
        gm.FlyCoin = coin;

        // Reaches from y −320 to 240, which is 15 units below the field and 20 above it. It covers
        // the play area, so it must not be a raycast target or it could catch input meant for the
        // tiles.
        var frame = UiKit.Picture(hud, "FreezonFrame", sprites("sprite/ui/freezonframe"), new Vector2(0, -40), new Vector2(730, 560));
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = false;
        frame.GameObject.SetActive(false);
        gm.FreezonFrame = frame.GameObject;

        var delete = UiKit.Picture(hud, "DeleteSFXRoot", sprites("sprite/fx/wave"), new Vector2(0, -230), new Vector2(730, 260));
        delete.Color = new Color(1f, 0.85f, 0.5f, 0.6f);
        delete.RaycastTarget = false;
        delete.GameObject.SetActive(false);
        var expiry = delete.GameObject.AddComponent<PSAutoDesdroy>();
        expiry.t = 0.6f;
        expiry.AfterActive = true;
        gm.DeleteSFXRoot = delete.GameObject;

        var tips = new GameObject("ScoreTipsManager", hud).AddComponent<IScoreTipsManager>();
        tips.GameObject.AddComponent<RectTransform>();
        // Each text starts inactive and is registered in ListText, which is how the manager gets
        // hold of it.
        for (var i = 0; i < FloatingTexts; i++)
        {
            var text = new GameObject("TextScore" + i, tips.Transform).AddComponent<TextScore>();
            text.Textscore = text.GameObject.AddComponent<Text>();
            text.Textscore.FontSize = 40f;
            text.Textscore.RaycastTarget = false;
            text.GameObject.AddComponent<RectTransform>().SizeDelta = new Vector2(160, 50);
            text.GameObject.SetActive(false);
            tips.ListText.Add(text);
        }
        gm.ScoreTipsManager = tips;
        return spawner;
    }

    private static void BuildBars(Transform hud, SpawnCountdownDisplay display, Func<string, Sprite?> sprites)
    {
        // Six units larger than the bar on every side, which leaves a rim around it.
        var trough = UiKit.Picture(hud, "BarBg", sprites("sprite/ui/bar_bg"), BarCentre, new Vector2(BarWidth + 12, BarHeight + 12));
        trough.Type = ImageType.Sliced;
        // The centre is 40 − 290 − 52 = −302, so the clock's right edge at −264 stays 8 units
        // clear of the trough's left edge at −256.
        var clock = UiKit.Picture(hud, "Clock", sprites("sprite/ui/clock"), new Vector2(BarCentre.X - BarWidth / 2 - 52, BarCentre.Y + 4), new Vector2(76, 76));
        display.ListShakeClock.Add(clock.Transform);
        display.ListWarningImage.Add(clock);

        display.BarLocalRoot = BarRoot(hud, "BarLocalRoot", sprites("sprite/ui/bar"), display.ListBar);
        display.BarConnectRoot = BarRoot(hud, "BarConnectRoot", sprites("sprite/ui/bar_connect"), display.ListBar);
        // Null keeps the frozen bars out of ListBar; their roots go into ListFreezonObject
        // instead.
        display.FreezonLocalRoot = BarRoot(hud, "FreezonLocalRoot", sprites("sprite/ui/bar_freezon"), null);
        display.FreezonConnectRoot = BarRoot(hud, "FreezonConnectRoot", sprites("sprite/ui/bar_freezon"), null);
        display.ListFreezonObject.Add(display.FreezonLocalRoot.Transform);
        display.ListFreezonObject.Add(display.FreezonConnectRoot.Transform);
        // All four roots occupy the same rectangle, so only the local bar starts visible, matching
        // the initial BarRoot and FreezonBarRoot below.
        display.BarConnectRoot.SetActive(false);
        display.FreezonLocalRoot.SetActive(false);
        display.FreezonConnectRoot.SetActive(false);
        display.BarRoot = display.BarLocalRoot;
        display.FreezonBarRoot = display.FreezonLocalRoot;
    }

    // A bar and its frozen twin stand in one place over the trough; the frozen one never slides.
    private static GameObject BarRoot(Transform hud, string name, Sprite? sprite, List<Image>? bars)
    {
        var root = new GameObject(name, hud);
        var rect = root.AddComponent<RectTransform>();
        rect.AnchoredPosition = BarCentre;
        rect.SizeDelta = new Vector2(BarWidth, BarHeight);
        // The bar sits at zero offset in a root of its own size, so it can move while the root
        // keeps the place over the trough.
        var bar = ScreenKit.SlidingBar(root.Transform, "Bar", sprite, Vector2.Zero, new Vector2(BarWidth, BarHeight));
        bars?.Add(bar);
        return root;
    }

    // Lives on the field, in the cell lights' space, one unit across at scale 1, drawn above the lights.
    private static SpriteRenderer WaveRing(IGameManager gm, Func<string, Sprite?> sprites)
    {
        var go = new GameObject("WaveRing", gm.BoardLightImageParent);
        var ring = go.AddComponent<SpriteRenderer>();
        ring.Sprite = sprites("sprite/fx/wave");
        ring.Size = Vector2.One;
        ring.SortingOrder = 31;
        go.SetActive(false);
        return ring;
    }

    private static readonly Color[] WaveColors =
    [
        Color.FromHex("#FF5252"), Color.FromHex("#FFD740"), Color.FromHex("#69F0AE"),
        Color.FromHex("#40C4FF"), Color.FromHex("#E040FB"),
    ];
}
