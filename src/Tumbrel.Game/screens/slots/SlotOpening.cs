using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The opening both slot machines play: the coin pops up at its place, settles and flies into the slot; then
/// the lever goes down as the reels start, and comes back up half a second later.
/// </summary>
internal static class SlotOpening
{
    public static Sequence Append(Sequence sequence, Transform? coin, Vector3 home, Func<Transform, Tween> intoSlot,
        GameObject? leverUp, GameObject? leverDown, Action spin)
    {
        if (coin is { } t)
        {
            t.LocalPosition = home;
            t.GameObject.SetActive(true);
            t.LocalScale = new Vector3(0f, 0f, 1f);
            sequence.AppendSoftPop(t, 0.5f, 0.25f, 0.2f)
                .AppendInterval(1f)
                .Append(intoSlot(t))
                .Join(t.ScaleTo(0.6f, 0.25f))
                .AppendInterval(0.5f);
        }
        return sequence.AppendCallback(() =>
            {
                leverUp?.SetActive(false);
                leverDown?.SetActive(true);
                spin();
            })
            .AppendInterval(0.5f)
            .AppendCallback(() =>
            {
                leverUp?.SetActive(true);
                leverDown?.SetActive(false);
            });
    }
}
