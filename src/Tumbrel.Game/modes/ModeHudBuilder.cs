using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// Adds the game modes' parts to the in-game display: the local display root with the endless best score,
/// the special tiles of the game and the pause button; the level numbers and gift of the level display; the
/// header and footer bands around the field; and the start pop-up of special tiles.
/// </summary>
public static class ModeHudBuilder
{
    public static void Build(IGameManager gm, ScreenKit kit, Transform screens, ModesSceneData data)
    {
        gm.CleanDebug = data.CleanDebug;
        gm.EndlessStartNumber = data.EndlessStartNumber;
        var hud = gm.LevelUIRoot!.Transform.Parent!;

        var root = new GameObject("RootHUD", hud);
        root.AddComponent<RectTransform>();
        root.Transform.SetAsFirstSibling();
        gm.RootHUD = root;
        Band<TopFrame>(root.Transform, kit, "TopFrame", 667f, 300f);
        Band<BottomFrame>(root.Transform, kit, "BottomFrame", -667f, -345f);

        var endless = new GameObject("EndlessUIRoot", root.Transform);
        endless.AddComponent<RectTransform>();
        gm.EndlessUIRoot = endless;
        kit.Picture(endless.Transform, "Crown", "sprite/ui/crown", new Vector2(-45, 450), new Vector2(44, 44));
        gm.TextBestScore = kit.Label(endless.Transform, "TextBestScore", new Vector2(60, 448), 36f, "0", 140, Color.FromHex("#FFE27A"));
        gm.TextBestScore.Alignment = TextAnchor.MiddleLeft;
        // Only the game's special tiles show: a slot without a picture stays empty.
        for (var i = 0; i < 4; i++)
        {
            var target = kit.Picture(endless.Transform, "Target" + i, "sprite/slot/small_none", new Vector2(IGameManager.SlotPictureSpacing * (i - 1.5f), 372), new Vector2(64, 64));
            target.Color = Color.White.WithAlpha(0f);
            gm.ListTargetImage.Add(target);
        }
        endless.SetActive(false);

        kit.IconButton(root.Transform, "BtnPause", "sprite/ui/icon_pause", new Vector2(-305, 462), 80, ButtonKind.Secondary,
            () => UIManager.ShareInstance?.ShowPausePanel());

        var level = gm.LevelUIRoot.Transform;
        gm.TextLevel = LevelProgress.Disc(level, kit, "TextLevel", new Vector2(-292, 375), "sprite/ui/round");
        gm.TextNextLevel = LevelProgress.Disc(level, kit, "TextNextLevel", new Vector2(292, 375), "sprite/ui/round_gray");
        var gift = kit.Picture(level, "Gift", "sprite/ui/gift", new Vector2(320, 420), new Vector2(60, 60));
        gm.Gift = gift.GameObject;
        gift.GameObject.SetActive(false);
        gm.LevelUIRoot.SetActive(false);

        gm.BoxLocal = gm.BoxImage;
        gm.GuideManager = GuideBuilder.Build(gm, kit, screens, data.Guide);

        var tips = ToolTipsPanelBuilder.Build(screens, kit, gm.ListToolTipsImage);
        gm.ToolTipsPanel = tips;
    }

    // A band from a screen edge to a marker line, sized by its frame helper when the display starts.
    private static void Band<T>(Transform parent, ScreenKit kit, string name, float edge, float line) where T : FrameToLine, new()
    {
        var band = kit.Picture(parent, name, "sprite/ui/white", new Vector2(0, edge), new Vector2(750, 10));
        band.Color = Color.FromHex("#2B2350").WithAlpha(0.55f);
        band.RectTransform.Pivot = new Vector2(0.5f, edge > 0 ? 1f : 0f);
        var marker = UiKit.Rect(parent, name + "Line", new Vector2(0, line), new Vector2(750, 2));
        band.GameObject.AddComponent<T>().Line = marker;
    }
}
