using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The desktop's sound key: M switches all sound off and on. The switch starts from the host's --mute and is
/// laid on the sound player's channels once they exist (they are made in the player's own first frame).
/// </summary>
public sealed class GameKeys : Component, IKeyHandler
{
    /// <summary>All sound is off.</summary>
    public bool Muted { get; private set; }

    protected override void Awake() => Muted = GameServices.Current.Mute;

    // The sound player is built before this object, so its channels exist by this first frame.
    protected override void Start() => Apply();

    public bool OnKey(Key key)
    {
        if (key != Key.M)
        {
            return false;
        }
        Muted = !Muted;
        Apply();
        Log.Write(Muted ? "sound off (M)" : "sound on (M)");
        return true;
    }

    // The key's mute adds to the player's stored sound switch; it never turns on sound the player switched off.
    private void Apply() => VXAudio.Instance?.SetAllMute(Muted || DataManager.GetSound() != 1);
}
