/*
 * Draws a tile according to its gridType and plays its short animations as tweens. Start hides the
 * parts that do not belong to the tile's kind, then picks its picture; the Reflash methods redraw
 * stars, dot marks and connector bars from the tile's current state and have to run again when
 * that state changes. The merge, light and spawn effects only change looks, while the two removal
 * effects also set flag_Elimination, free the board cell and report back through a callback. That
 * callback can come at once or when the animation ends, so callers must cope with both.
 */
using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>The tile's pictures and short effects.</summary>
public sealed partial class Grid
{
    /// <summary>
    /// Found by Awake and null when the tile has no "Value" child, which is why the methods here
    /// test it before use.
    /// </summary>
    private SpriteRenderer? Renderer;

    public SpriteRenderer? BoxRenderer;

    /// <summary>The merge flash.</summary>
    public SpriteRenderer? FrameLightRenderer;

    /// <summary>Connector bars in the order left, right, up, down.</summary>
    public List<GameObject> ListLine = new();

    /// <summary>Sparkle effect template, carrying a <see cref="PSMerge"/>.</summary>
    public GameObject? SparkleTemplate;

    /// <summary>Short break effect template.</summary>
    public GameObject? BreakTemplate;

    /// <summary>
    /// The endless pulse of a full tool's frame, kept so that ReflashTool can kill it when the tool
    /// is no longer full.
    /// </summary>
    private Sequence? _toolFramePulse;

    /// <summary>The value picture (a child named "Value", so effects can scale and move it alone).</summary>
    public SpriteRenderer? ValueRenderer => Renderer;

    /// <summary>
    /// Bars start hidden at X scale 0 because ReflashConnect grows only a bar whose X scale is 0 or
    /// less.
    /// </summary>
    protected override void Awake()
    {
        Renderer = Transform.Find("Value")?.GameObject.GetComponent<SpriteRenderer>();
        foreach (var line in ListLine)
        {
            line.SetActive(false);
            line.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        }
    }

    protected override void Start()
    {
        InitRoot();
        FrameLightRenderer?.GameObject.SetActive(false);
        SetSprite();
    }

    protected override void OnEnable() => ReflashConnect();

    /// <summary>
    /// Hides by kind and switches nothing on except the value picture, and that only for a Value
    /// tile. It tests the backing fields, so a part that was never made is simply skipped.
    /// </summary>
    public void InitRoot()
    {
        if (Renderer is not null)
        {
            Renderer.Enabled = false;
        }
        // A part not built yet is hidden already.
        _effectRoot?.SetActive(false);
        if (gridType != GridType.Box)
        {
            BoxRenderer?.GameObject.SetActive(false);
        }
        if (gridType != GridType.Tool)
        {
            _toolRoot?.SetActive(false);
        }
        if (gridType != GridType.Card)
        {
            _cardRoot?.SetActive(false);
        }
        if (WidgetDot.dotType == DotType.None)
        {
            _dotRoot?.SetActive(false);
        }
        if (Renderer is not null && gridType == GridType.Value)
        {
            Renderer.Enabled = true;
        }
    }

    /// <summary>Value tiles show the picture under this path followed by their value.</summary>
    public const string ValuePicturePrefix = "sprite/element/";

    /// <summary>
    /// Tools hand over to ReflashTool and value tiles get their number's picture; boxes and cards
    /// pass through unchanged.
    /// </summary>
    public void SetSprite()
    {
        if (gridType == GridType.Tool)
        {
            ReflashTool();
        }
        else if (gridType == GridType.Value && Renderer is not null)
        {
            // The chosen skin has its own value pictures; a value without a picture still shows its number. A tile
            // made with no value yet (the tutorial's card, turned into a card right after) has no picture to look up.
            Renderer.Sprite = Value < 1 ? null
                : LoadConfigure.LoadAssetsFromLocalAssetBundle<Sprite>(ISkinManager.Resolve(ValuePicturePrefix + Value)) ?? FallbackTileFace.For(Value);
        }
    }

    private void SetCardPicture()
    {
        if (CardSprite is not null)
        {
            CardSprite.Sprite = LoadConfigure.GetCard(WidgetCard.cardType)?.Render ?? FallbackTileFace.Unknown;
        }
    }

    /// <summary>
    /// On a tool, Value counts stars: with Value 2, stars 0 and 1 are lit and the others dark. The
    /// tool is full, and its frame pulses, once Value reaches the number of stars in the list.
    /// </summary>
    public void ReflashTool()
    {
        if (gridType != GridType.Tool || WidgetTool is null)
        {
            return;
        }
        if (ToolSprite is not null)
        {
            ToolSprite.Sprite = LoadConfigure.GetTool(WidgetTool.toolType)?.GridRenderer ?? FallbackTileFace.Unknown;
        }
        for (var i = 0; i < ListToolStar.Count; i++)
        {
            ListToolStar[i].SetActive(i < Value);
        }
        if (ToolFrame is null)
        {
            return;
        }
        if (Value < ListToolStar.Count)
        {
            // The pulse loops without end, so it has to be killed here; hiding the frame does not
            // finish it.
            _toolFramePulse?.Kill();
            _toolFramePulse = null;
            ToolFrame.GameObject.SetActive(false);
        }
        else if (!ToolFrame.GameObject.ActiveSelf)
        {
            // Reached only while the frame is hidden, so refreshing an already full tool does not
            // stack a second pulse on the first.
            ToolFrame.GameObject.SetActive(true);
            var frame = ToolFrame.Transform;
            frame.LocalScale = new Vector3(1.05f, 1.05f, 1f);
            // One round takes a second and ends at 1.05, the scale it began with, so the loop
            // repeats without a jump.
            _toolFramePulse = World.Current.Tweens.Sequence()
                .Append(frame.ScaleTo(0.98f, 0.5f).SetEase(Ease.Linear))
                .Append(frame.ScaleTo(1.05f, 0.5f).SetEase(Ease.Linear))
                .SetLoops(-1)
                .SetTarget(frame);
        }
    }

    public void ReflashDot()
    {
        for (var i = 0; i < ListDotAdhesive.Count; i++)
        {
            // A dot of value 2 lights marks 0 and 1; with another dot type every mark goes dark.
            ListDotAdhesive[i].SetActive(WidgetDot.dotType == DotType.Adhesive && i < WidgetDot.dotValue);
        }
    }

    public void ReflashConnect()
    {
        ListConnectGrid.Remove(this);
        if (ListLine.Count < 4)
        {
            return;
        }
        // Indexed like ListLine: left, right, up, down.
        Span<bool> shown = stackalloc bool[4];
        var here = Transform.LocalPosition;
        foreach (var other in ListConnectGrid)
        {
            // Both positions are local, so the tiles must share a parent, as those of one group
            // do. X is tested first: an offset of (1, 0) lights bar 1, right, and (0, -1) lights
            // bar 3, down.
            var d = other.Transform.LocalPosition - here;
            if (MathF.Abs(d.X) >= 0.01f)
            {
                shown[d.X > 0 ? 1 : 0] = true;
            }
            else if (MathF.Abs(d.Y) >= 0.01f)
            {
                shown[d.Y > 0 ? 2 : 3] = true;
            }
        }
        for (var i = 0; i < 4; i++)
        {
            var bar = ListLine[i];
            bar.SetActive(shown[i]);
            var scale = bar.Transform.LocalScale;
            // Tweens start only from the ends of the scale, so a bar caught partway by another
            // refresh gets no second one.
            if (shown[i] && scale.X <= 0f)
            {
                bar.Transform.ScaleTo(new Vector3(1f, scale.Y, scale.Z), 0.15f).SetEase(Ease.Linear);
            }
            else if (!shown[i] && scale.X >= 1f)
            {
                bar.Transform.ScaleTo(new Vector3(0f, scale.Y, scale.Z), 0.15f).SetEase(Ease.Linear);
            }
        }
    }

    /// <summary>
    /// The light takes 0.15 s to appear, holds for 0.2 s and fades over the given time, so a time
    /// of 0.5 hides the root after 0.85 s. The frame runs beside it and is done after 0.55 s.
    /// </summary>
    public void SetEffectLight(float time)
    {
        if (EffectRoot is null || EffectRenderer is null || EffectFrameRenderer is null)
        {
            return;
        }
        EffectRoot.SetActive(true);
        var light = EffectRenderer;
        var frame = EffectFrameRenderer;
        // Scales and alphas are reset first because the tweens start from the current values, and
        // an earlier run leaves them enlarged and faded out.
        light.Color = Color.White.WithAlpha(0f);
        light.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        frame.GameObject.SetActive(true);
        frame.Transform.LocalScale = new Vector3(0.25f, 0.25f, 1f);
        frame.Color = Color.White.WithAlpha(0f);
        var tweens = World.Current.Tweens;
        tweens.Sequence()
            .Append(frame.Transform.ScaleTo(1.1f, 0.15f).SetEase(Ease.Linear))
            .Join(frame.FadeTo(0.8f, 0.15f).SetEase(Ease.Linear))
            .Append(frame.FadeTo(0f, 0.4f).SetEase(Ease.Linear))
            .Join(frame.Transform.ScaleTo(1.3f, 0.4f).SetEase(Ease.Linear))
            .AppendCallback(() => frame.GameObject.SetActive(false))
            .SetTarget(frame);
        var root = EffectRoot;
        tweens.Sequence()
            .Append(light.FadeTo(1f, 0.15f).SetEase(Ease.Linear))
            .Join(light.Transform.ScaleTo(1f, 0.15f).SetEase(Ease.InOutSine))
            .AppendInterval(0.2f)
            .Append(light.FadeTo(0f, time).SetEase(Ease.Linear))
            .Join(light.Transform.ScaleTo(1.4f, time).SetEase(Ease.InSine))
            .AppendCallback(() => root.SetActive(false))
            .SetTarget(light);
    }

    /// <summary>
    /// The picture jumps to 1.4, dips to 0.9 and settles at 1 within 0.3 s, while the flash takes
    /// 0.55 s in its own sequence and the sparkles are spawned at once.
    /// </summary>
    public void EffectMegre()
    {
        var tweens = World.Current.Tweens;
        if (Renderer is not null)
        {
            var sprite = Renderer.Transform;
            sprite.LocalScale = new Vector3(1.4f, 1.4f, 1f);
            tweens.Sequence()
                .Append(sprite.ScaleTo(0.9f, 0.15f).SetEase(Ease.Linear))
                .Append(sprite.ScaleTo(1f, 0.15f).SetEase(Ease.Linear))
                .SetTarget(sprite);
        }
        if (FrameLightRenderer is { } flash)
        {
            flash.GameObject.SetActive(true);
            flash.Transform.LocalScale = new Vector3(0.25f, 0.25f, 1f);
            flash.Color = Color.White.WithAlpha(0f);
            tweens.Sequence()
                .Append(flash.Transform.ScaleTo(1.1f, 0.15f).SetEase(Ease.Linear))
                .Join(flash.FadeTo(0.8f, 0.15f).SetEase(Ease.Linear))
                .Append(flash.FadeTo(0f, 0.4f).SetEase(Ease.Linear))
                .Join(flash.Transform.ScaleTo(1.3f, 0.4f).SetEase(Ease.Linear))
                .AppendCallback(() => flash.GameObject.SetActive(false))
                .SetTarget(flash);
        }
        AddPS();
    }

    public void AddPS()
    {
        if (SpawnAtGroup(SparkleTemplate) is { } sparkle)
        {
            sparkle.GetComponent<PSMerge>()?.Show(Value);
        }
    }

    public void AddBreakPS() => SpawnAtGroup(BreakTemplate);

    // Effects hang under the group parent at the group's place, so they outlive the tile that made them.
    private GameObject? SpawnAtGroup(GameObject? template)
    {
        if (template is null || !IGameManager.Exists(group))
        {
            return null;
        }
        var gm = IGameManager.Field;
        var effect = GameObject.Instantiate(template, gm.GroupParent);
        // Both hang under the group parent, so the local position carries over directly. In a
        // group of several tiles this is the centre of the first tile.
        effect.Transform.LocalPosition = group!.Transform.LocalPosition;
        effect.SetActive(true);
        return effect;
    }

    public void SpawnEffect()
    {
        if (Renderer is null)
        {
            return;
        }
        Renderer.Transform.LocalScale = Vector3.Zero;
        Renderer.Transform.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// A full tool is used instead of shrunk, and this method then returns without invoking the
    /// callback.
    /// </summary>
    public void RemoveEffect(CallBackFunction callBackFunction)
    {
        if (IsFullTool())
        {
            UseTool();
            return;
        }
        // Stays set while the tile shrinks; FinishRemoval clears it.
        flag_Elimination = true;
        RemoveDot(true);
        if (Renderer is null)
        {
            // Without a picture there is nothing to animate, so the callback runs before this
            // method returns.
            FinishRemoval(callBackFunction);
            return;
        }
        var sprite = Renderer.Transform;
        sprite.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        World.Current.Tweens.Sequence()
            .Append(sprite.ScaleTo(1.15f, 0.2f).SetEase(Ease.OutSine))
            .Append(sprite.ScaleTo(0f, 0.15f).SetEase(Ease.InOutSine))
            .Join(Renderer.FadeTo(0f, 0.15f).SetEase(Ease.InOutSine))
            .AppendCallback(() => FinishRemoval(callBackFunction))
            .SetTarget(this);
        AddPS();
    }

    /// <summary>
    /// The row variant flattens the picture and slides it sideways over 0.4 s, without sparkles. As
    /// in RemoveEffect, a full tool is used instead and the callback is not invoked here.
    /// </summary>
    public void RemoveRowEffect(CallBackFunction callBackFunction)
    {
        if (IsFullTool())
        {
            UseTool();
            return;
        }
        flag_Elimination = true;
        RemoveDot(true);
        if (gridType == GridType.Box || Renderer is null)
        {
            // Boxes have no value picture to flatten, so the callback runs at once.
            callBackFunction();
            return;
        }
        var sprite = Renderer.Transform;
        // Columns 0 to 2 slide left; column 3 onwards, or a tile without a cell, slides right.
        var side = board is not null && board._col <= 2 ? -1f : 1f;
        var flat = sprite.LocalScale;
        World.Current.Tweens.Sequence()
            .Append(sprite.ScaleTo(new Vector3(flat.X, 1.1f, flat.Z), 0.15f).SetEase(Ease.Linear))
            .Append(sprite.ScaleTo(new Vector3(flat.X, 0f, flat.Z), 0.25f).SetEase(Ease.Linear))
            .Join(sprite.LocalMoveXTo(side, 0.25f).SetEase(Ease.InSine))
            .Join(Renderer.FadeTo(0f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => FinishRemoval(callBackFunction))
            .SetTarget(this);
    }

    private void FinishRemoval(CallBackFunction callBackFunction)
    {
        // The cell may have been given to another tile during the animation; only a cell that
        // still holds this tile is emptied.
        if (board is not null && ReferenceEquals(board._Grid, this))
        {
            board.SetGrid(null);
        }
        // Cleared before the callback, which therefore finds the cell released and the tile no
        // longer marked.
        flag_Elimination = false;
        callBackFunction();
    }
}
