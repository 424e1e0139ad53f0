using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>One floating "+n" text: rises 100 canvas units over 1.5 s while it fades in, holds and fades out.</summary>
public sealed class TextScore : Component
{
    public Text? Textscore;

    /// <summary>Shows "+<paramref name="value"/>" over the field point <paramref name="pos"/> (world space of the field camera).</summary>
    public void ShowTextScore(Vector3 pos, int value)
    {
        var tweens = World.Current.Tweens;
        tweens.Kill(Transform);
        Transform.Position = HudSpace.FromField(GameObject, pos);
        GameObject.SetActive(true);
        Transform.LocalMoveTo(Transform.LocalPosition + new Vector3(0f, 100f, 0f), 1.5f).SetEase(Ease.InOutSine);
        if (Textscore is null)
        {
            tweens.Sequence().AppendInterval(1.5f).AppendCallback(Hide).SetTarget(this);
            return;
        }
        Textscore.Content = "+" + value;
        tweens.Kill(Textscore);
        Textscore.Color = Textscore.Color.WithAlpha(0f);
        tweens.Sequence()
            .Append(Textscore.FadeTo(1f, 0.25f))
            .AppendInterval(0.75f)
            .Append(Textscore.FadeTo(0f, 0.5f))
            .AppendCallback(Hide)
            .SetTarget(Textscore);
    }

    internal void Hide()
    {
        var tweens = World.Current.Tweens;
        tweens.Kill(Transform);
        tweens.Kill(this);
        if (Textscore is not null)
        {
            tweens.Kill(Textscore);
        }
        GameObject.SetActive(false);
    }
}
