using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

public sealed partial class IGameManager
{
    /// <summary>The frame around the field shown while time is frozen.</summary>
    public GameObject? FreezonFrame;

    /// <summary>Freezes (true) or releases (false) the rising-row countdown.</summary>
    public void SetFreezon(bool flag)
    {
        VXAudio.Instance?.Play("freezon", false, 1f, 1f);
        flag_Freezon = flag;
        spawnGroupScript.SetFreezon(flag);
        if (FreezonFrame is null)
        {
            return;
        }
        FreezonFrame.SetActive(flag);
        var frame = FreezonFrame.Transform;
        World.Current.Tweens.Sequence()
            .Append(frame.ScaleTo(1.2f, 0.15f))
            .Append(frame.ScaleTo(1f, 0.15f))
            .SetTarget(frame);
    }

    /// <summary>Rows may be blown away only while no row rises and no group falls or is held.</summary>
    public bool CanBomb() => !flag_SpawnGroup && !IsFieldBusy();

    /// <summary>Charge held by the tool tiles of <paramref name="toolType"/>: each counts its value, or 1 while it has none.</summary>
    public int CalcToolEnergy(ToolType toolType)
    {
        var energy = 0;
        foreach (var tile in LiveTiles())
        {
            if (tile.gridType == GridType.Tool && tile.WidgetTool?.toolType == toolType)
            {
                energy += tile.Value == 0 ? 1 : tile.Value;
            }
        }
        return energy;
    }
}
