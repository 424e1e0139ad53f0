using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The tool bar under the field: the freeze and bomb buttons, spent from the player's stock. Every game start
/// returns each button to ready. Online games have no tool bar.
/// </summary>
public sealed class IToolManager : Component
{
    public static IToolManager? ShareInstance { get => BootState.One<IToolManager>(); private set => BootState.SetOne(value); }

    /// <summary>The tool buttons, in bar order.</summary>
    public List<IToolsBase> ListTools = new();

    /// <summary>Kept from the scene data; the buttons' own <see cref="IToolsBase.CDTime"/> is what counts.</summary>
    public float ToolCDTime = 180f;

    /// <summary>The row of buttons, hidden during online games.</summary>
    public GameObject? Bar;

    public void ResetAllTool()
    {
        foreach (var tool in ListTools)
        {
            if (tool.IsAlive())
            {
                tool.ResetAll();
            }
        }
    }


    protected override void Awake() => ShareInstance = this;

    // The online start sets its flag after the tools are reset, so the bar follows the flag itself.
    protected override void Update()
    {
        if (Bar is null || IGameManager.ShareInstance is not { } gm)
        {
            return;
        }
        var wanted = !gm.flag_Connect;
        if (Bar.ActiveSelf != wanted)
        {
            Bar.SetActive(wanted);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ShareInstance, this))
        {
            ShareInstance = null;
        }
    }
}
