using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The developers' practice game: starts the field with <see cref="IGameManager.StartPractice"/>, stops it
/// when the game is lost, and starts it again on the restart key (R, <see cref="RestartKey"/>). Esc pauses it
/// (<see cref="Pause"/>).
/// </summary>
public sealed class PracticeMode : Component, IKeyHandler
{
    public static PracticeMode? ShareInstance
    {
        get => BootState.Current.Practice;
        private set => BootState.Current.Practice = value;
    }

    /// <summary>The practice game has been lost; the field stands still until <see cref="RestartKey"/>.</summary>
    public bool flag_Lost;

    /// <summary>
    /// Developer-only: every practice game starts with a 20 about to form (<see cref="PracticeTwenty"/>).
    /// Taken from the scene data's <see cref="FieldSceneData.PracticeTwenty"/>.
    /// </summary>
    public bool NearTwenty;

    /// <summary>The pause Esc opens; null: Esc does nothing here.</summary>
    public PracticePause? Pause;

    private bool _pending;

    protected override void Awake()
    {
        ShareInstance = this;
        NearTwenty = MainScene.Data.field.PracticeTwenty;
    }

    protected override void OnDestroy()
    {
        IGameManager.ShareInstance?.GameLost -= OnLost;
        if (ReferenceEquals(ShareInstance, this))
        {
            ShareInstance = null;
        }
    }

    /// <summary>Starts a practice game now, or at the first frame when the field has not been laid out yet.</summary>
    public void Begin()
    {
        var gm = IGameManager.Field;
        if (gm.GetBoard(0, 0) is null)
        {
            _pending = true;
            return;
        }
        _pending = false;
        gm.GameLost -= OnLost;
        gm.GameLost += OnLost;
        flag_Lost = false;
        gm.StartPractice();
        if (NearTwenty)
        {
            PracticeTwenty.Lay(gm);
        }
    }

    protected override void Update()
    {
        if (_pending)
        {
            Begin();
        }
    }

    /// <summary>The restart key: a new practice game, whether the last one was lost or still runs, paused or not.</summary>
    public void RestartKey()
    {
        Pause?.Hide();
        Begin();
    }

    public bool OnKey(Key key)
    {
        var bindings = GameObject.World.Keys.Bindings;
        if (bindings.Is(key, KeyTable.Restart))
        {
            Log.Write("practice: new game (R)");
            RestartKey();
            return true;
        }
        if ((bindings.Is(key, KeyBindings.Back) || bindings.Is(key, KeyTable.Pause)) && Pause is { } pause)
        {
            pause.Show();
            return true;
        }
        return false;
    }

    private void OnLost()
    {
        flag_Lost = true;
        IGameManager.Field.spawnGroupScript.Enabled = false;
        IGameManager.Field.RecordEnd();
        Log.Write("practice: game over at score " + IGameManager.Field.score + ", R starts again");
    }
}
