using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The developers' practice game: starts the field with <see cref="IGameManager.StartPractice"/>, stops it
/// when the game is lost, and starts it again on the restart key (R), which the window host reports
/// through <see cref="RestartKey"/>.
/// </summary>
public sealed class PracticeMode : Component
{
    public static PracticeMode? ShareInstance { get; private set; }

    /// <summary>The practice game has been lost; the field stands still until <see cref="RestartKey"/>.</summary>
    public bool flag_Lost;

    protected override void Awake() => ShareInstance = this;

    protected override void OnDestroy()
    {
        IGameManager.ShareInstance?.GameLost -= OnLost;
        if (ReferenceEquals(ShareInstance, this))
        {
            ShareInstance = null;
        }
    }

    public void Begin()
    {
        var gm = IGameManager.ShareInstance;
        gm.GameLost -= OnLost;
        gm.GameLost += OnLost;
        flag_Lost = false;
        gm.StartPractice();
    }

    /// <summary>The restart key: a new practice game, whether the last one was lost or still runs.</summary>
    public void RestartKey() => Begin();

    private void OnLost()
    {
        flag_Lost = true;
        IGameManager.ShareInstance.spawnGroupScript.Enabled = false;
        Log.Write("practice: game over at score " + IGameManager.ShareInstance.score + ", R starts again");
    }
}
