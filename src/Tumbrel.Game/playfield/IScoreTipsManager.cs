using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>A fixed pool of floating "+n" texts; when every one is in flight a new one is simply not shown.</summary>
public sealed class IScoreTipsManager : Component
{
    public List<TextScore> ListText = new();

    public void ShowText(Vector3 pos, int value)
    {
        foreach (var text in ListText)
        {
            if (!text.GameObject.ActiveSelf)
            {
                text.ShowTextScore(pos, value);
                return;
            }
        }
    }

    public void ResetAll()
    {
        foreach (var text in ListText)
        {
            text.Hide();
        }
    }
}
