using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The app went to the background or came back (on the desktop: the window lost or got the focus, or was
/// minimised). Out of sight the game is not heard; coming back resumes the sound and tells
/// <see cref="BroughtBack"/> how long the player was away, for a screen that wants to pause the game.
/// </summary>
public sealed class ISwitchApp : Component
{
    public static ISwitchApp? ShareInstance;

    private int PauseTime;
    private bool _inBackground;

    /// <summary>Back from the background after this many seconds away.</summary>
    public event Action<int>? BroughtBack;

    public void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            VXAudio.Instance?.PauseAll();
            PauseTime = VXHelper.GetDateTime();
            _inBackground = true;
            return;
        }
        VXAudio.Instance?.ResumeAll();
        // A return without a departure (the window's first focus) is no return.
        if (!_inBackground)
        {
            return;
        }
        _inBackground = false;
        BroughtBack?.Invoke(Math.Max(0, VXHelper.GetDateTime() - PauseTime));
    }

    internal static void ResetStatic() => ShareInstance = null;

    protected override void Awake() => ShareInstance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ShareInstance, this))
        {
            ShareInstance = null;
        }
    }
}
