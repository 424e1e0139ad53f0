namespace Tumbrel;

/// <summary>The tool bar's scene values, read from the "tools" object of the main scene data.</summary>
public sealed class ToolBarSceneData
{
    public float ToolCDTime = 180f;

    /// <summary>The buttons, left to right.</summary>
    public List<ToolButtonSceneData> buttons = new()
    {
        new() { toolType = ToolType.FreezonTime, CDTime = 20f, FreezonTime = 10f },
        new() { toolType = ToolType.Bomber, CDTime = 30f },
    };
}

public sealed class ToolButtonSceneData
{
    /// <summary><see cref="ToolType.FreezonTime"/> (1 in the scene data) makes a freeze button, <see cref="ToolType.Bomber"/> (2) a bomb button.</summary>
    public ToolType toolType;

    /// <summary>Seconds of cooldown after a use.</summary>
    public float CDTime;

    /// <summary>Seconds a freeze lasts (freeze button only).</summary>
    public float FreezonTime;
}
