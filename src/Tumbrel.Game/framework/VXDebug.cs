using Tumbrel;
using Tumbrel.Engine;

namespace Varrow;

/// <summary>Debugging switches set in the scene data; all off in a normal game.</summary>
public sealed class VXDebug : Component
{
    public static VXDebug? ShareInstance { get => BootState.Current.Debug; set => BootState.Current.Debug = value; }

    /// <summary>A new row without a box gets a single two-tile join attempt instead of its drawn joins.</summary>
    public bool forceLine;

    /// <summary>Tool buttons ignore their unlock level.</summary>
    public bool UnlockAllTool;

    /// <summary>The shop hides its rows priced in real money.</summary>
    public bool hideStoreRMB;

    protected override void Awake() => ShareInstance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ShareInstance, this))
        {
            ShareInstance = null;
        }
    }
}
