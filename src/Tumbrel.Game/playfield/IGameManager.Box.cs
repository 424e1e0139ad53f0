using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

public sealed partial class IGameManager
{
    /// <summary>The box icon in use; its alpha is the collected state (1: a box waits to be opened).</summary>
    public Image? BoxImage;

    /// <summary>The picture that flies from the field to the box icon; while it is shown no row comes.</summary>
    public Image? FlyCoin;

    private Sequence? sequenceBoxCoin;

    /// <summary>Collects the first box left alone in its group: it leaves the field and lights the icon.</summary>
    public void DetectBox()
    {
        var box = ListGroup.Find(g => Exists(g) && g.ListGrid.Count == 1 && g.ListGrid[0].gridType == GridType.Box);
        if (box is null)
        {
            return;
        }
        ListGroup.Remove(box);
        RemoveGrid(box.ListGrid[0]);
        VXAudio.Instance?.Play("coin2", false, 1f, 1f);
        if (FlyCoin is null || BoxImage is null)
        {
            LightBoxIcon();
            return;
        }
        var coin = FlyCoin.Transform;
        var tweens = World.Current.Tweens;
        tweens.Kill(coin);
        coin.LocalPosition = Vector3.Zero;
        coin.LocalScale = Vector3.One;
        FlyCoin.GameObject.SetActive(true);
        tweens.Sequence()
            .Append(coin.ScaleTo(2f, 0.5f))
            .Append(coin.MoveTo(BoxImage.Transform.Position, 0.75f))
            .Join(coin.ScaleTo(1f, 0.75f))
            .AppendCallback(() =>
            {
                FlyCoin.GameObject.SetActive(false);
                LightBoxIcon();
            })
            .SetTarget(coin);
    }

    private void LightBoxIcon()
    {
        if (BoxImage is null)
        {
            return;
        }
        BoxImage.Color = Color.White;
        var icon = BoxImage.Transform;
        icon.LocalScale = Vector3.One;
        sequenceBoxCoin?.Kill();
        sequenceBoxCoin = World.Current.Tweens.Sequence()
            .Append(icon.ScaleTo(1.2f, 0.25f).SetEase(Ease.InOutSine))
            .Append(icon.ScaleTo(1f, 0.25f).SetEase(Ease.InOutSine))
            .SetLoops(-1)
            .SetTarget(icon);
    }

    /// <summary>Opens a collected box: the game stops until the prize screen hands back a prize.</summary>
    public bool HasBoxToOpen()
    {
        if (BoxImage is null || BoxImage.Color.A < 1f)
        {
            return false;
        }
        flag_BoxAnimation = true;
        sequenceBoxCoin?.Kill();
        var icon = BoxImage.Transform;
        sequenceBoxCoin = World.Current.Tweens.Sequence()
            .Append(icon.ScaleTo(2f, 0.5f).SetEase(Ease.InOutSine))
            .Join(BoxImage.FadeTo(0f, 0.5f))
            .AppendCallback(ShowBoxPanel)
            .SetTarget(icon);
        return true;
    }

    /// <summary>The prize screen: shows the reward slot machine and ends the opening in <see cref="UseBoxReward"/>.</summary>
    public event Action? BoxPanelRequested;

    private void ShowBoxPanel()
    {
        if (BoxPanelRequested is null)
        {
            // Without a prize screen nothing would ever end the opening, and the field would stay stopped.
            Log.Write("no prize screen: the box opens to nothing");
            flag_BoxAnimation = false;
            return;
        }
        BoxPanelRequested();
    }

    /// <summary>Applies a box prize; <paramref name="value"/> is the number of cards or dots.</summary>
    public void UseBoxReward(SlotItemConfigure configure, int value)
    {
        if (configure.toolType != ToolType.None)
        {
            switch (configure.toolType)
            {
                case ToolType.FreezonTime:
                    SetFreezon(true);
                    World.Current.Tweens.Sequence().AppendInterval(10f).AppendCallback(() => SetFreezon(false)).SetTarget(this);
                    break;
                case ToolType.Bomber:
                    RemoveBottomLine(3);
                    break;
                case ToolType.Disperse:
                    BreakAllLines();
                    break;
            }
        }
        else if (configure.cardType != CardType.None)
        {
            for (var i = 0; i < value; i++)
            {
                FindGridWithReward()?.InitGridWithCard(configure.cardType);
            }
        }
        else if (configure.dotType != DotType.None)
        {
            for (var i = 0; i < value; i++)
            {
                FindGridWithReward()?.AddDot(configure.dotType, 4, false);
            }
        }
        VXAudio.Instance?.Play("slotget", false, 1f, 1f);
        flag_BoxAnimation = false;
    }

    /// <summary>A lone value tile for a card or a dot, preferably one that does not hold the field's top value.</summary>
    public Grid? FindGridWithReward()
    {
        var candidates = new List<Grid>();
        var top = int.MinValue;
        foreach (var group in ListGroup)
        {
            if (Exists(group) && group.ListGrid.Count == 1 && group.ListGrid[0] is { gridType: GridType.Value } tile && tile.IsAlive())
            {
                candidates.Add(tile);
                top = Math.Max(top, tile.Value);
            }
        }
        if (candidates.Count == 0)
        {
            return null;
        }
        if (candidates.Count == 1)
        {
            return candidates[0];
        }
        var random = World.Current.Random;
        Grid pick = candidates[random.Range(0, candidates.Count)];
        // Eleven draws in all, not ten: after them the last draw stands, so a field of top values still gets its reward.
        for (var picks = 1; picks < 11 && pick.Value >= top; picks++)
        {
            pick = candidates[random.Range(0, candidates.Count)];
        }
        return pick;
    }
}
