using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// Builds the tutorial: its controller with the scripted content of the scene data, the overlay on the screens
/// canvas (mask, tip card, skip and next) and the finger over the field.
/// </summary>
public static class GuideBuilder
{
    /// <summary>The finger is drawn above every tile and effect of the field.</summary>
    public const int FingerSortingOrder = 100;

    private static readonly Vector2 TipAt = new(0, -435);
    private static readonly Vector2 TipSize = new(680, 212);

    public static IGuideManager Build(IGameManager gm, ScreenKit kit, Transform screens, GuideData data)
    {
        var host = new GameObject("IGuideManager", gm.Transform.Parent);
        host.SetActive(false);
        var manager = host.AddComponent<IGuideManager>();
        manager.Data = data;
        manager.Sprites = kit.Sprite;

        var root = UiKit.Stretch(screens, "GuideRoot").GameObject;
        manager.GuideRoot = root;
        var mask = UiKit.Stretch(root.Transform, "Mask").GameObject.AddComponent<Image>();
        mask.Color = ScreenStyle.Backdrop.WithAlpha(0.55f);
        mask.RaycastTarget = false;
        manager.Mask = mask.GameObject;

        var card = UiKit.Picture(root.Transform, "GuideImage", kit.Sprite("sprite/tips/card"), TipAt, TipSize);
        card.PreserveAspect = false;
        manager.GuideImage = card;
        // The card's tail takes its top eighth; the text sits in the body below it.
        manager.GuideText = kit.Label(card.Transform, "GuideText", new Vector2(0, -12), 34f, "", TipSize.X - 80);
        manager.GuideText.RectTransform.SizeDelta = new Vector2(TipSize.X - 80, TipSize.Y - 60);

        manager.BtnSkip = kit.Button(root.Transform, "BtnSkip", ScreenKit.T("ui_skip"), new Vector2(-170, IGuideManager.ButtonY), new Vector2(220, 86),
            ButtonKind.Secondary, manager.OnClickSkip);
        manager.BtnNext = kit.Button(root.Transform, "BtnNext", ScreenKit.T("ui_next"), new Vector2(170, IGuideManager.ButtonY), new Vector2(220, 86),
            ButtonKind.Confirm, manager.OnClickContinue);
        manager.Finger = BuildFinger(gm);

        root.SetActive(false);
        mask.GameObject.SetActive(false);
        manager.Finger.SetActive(false);
        manager.Enabled = false;
        host.SetActive(true);
        return manager;
    }

    // The finger's tip, not the middle of its picture, points at the cell, and the press squeezes towards it.
    private static GameObject BuildFinger(IGameManager gm)
    {
        var finger = new GameObject("Finger", gm.GroupParent.Parent);
        var hand = new GameObject("Hand", finger.Transform);
        var picture = new GameObject("Picture", hand.Transform);
        var renderer = picture.AddComponent<SpriteRenderer>();
        renderer.Sprite = LoadConfigure.LoadSpriteAt("sprite/ui/finger", FieldPictures.PixelsPerUnit);
        renderer.SortingOrder = FingerSortingOrder;
        // The tip is at (46, 10) of the 128 px picture, whose y runs down.
        var offset = (new Vector2(64f, 64f) - new Vector2(46f, 10f)) / FieldPictures.PixelsPerUnit;
        picture.Transform.LocalPosition = new Vector3(offset.X, -offset.Y, 0f);
        finger.AddComponent<Finger>().Hand = hand.Transform;
        return finger;
    }
}
