using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The desktop's sound key: M switches all sound off and on, as the sound button does, so the choice is kept
/// in the player's data. --mute silences one run only: it starts the game muted without touching the stored
/// switch, and the first M after it brings the sound back.
/// </summary>
public sealed class GameKeys : Component, IKeyHandler
{
    /// <summary>This run was started with --mute and no M has been pressed since.</summary>
    public bool MutedForThisRun { get; private set; }

    /// <summary>All sound is off, for this run or by the stored switch.</summary>
    public bool Muted => MutedForThisRun || DataManager.GetSound() != 1;

    protected override void Awake() => MutedForThisRun = GameServices.Current.Mute;

    // The sound player is built before this object, so its channels exist by this first frame.
    protected override void Start() => Apply();

    public bool OnKey(Key key)
    {
        if (!GameObject.World.Keys.Bindings.Is(key, KeyTable.Mute))
        {
            return false;
        }
        if (MutedForThisRun)
        {
            MutedForThisRun = false;
            if (DataManager.GetSound() != 1)
            {
                DataManager.ChangeSound();
            }
        }
        else
        {
            DataManager.ChangeSound();
        }
        Apply();
        Log.Write(Muted ? "sound off (M)" : "sound on (M)");
        return true;
    }

    // The key's mute adds to the player's stored sound switch; it never turns on sound the player switched off.
    private void Apply() => VXAudio.Instance?.SetAllMute(Muted || DataManager.GetSound() != 1);
}
