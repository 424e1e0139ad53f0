using Tumbrel.Engine;

namespace Tumbrel.Desktop;

/// <summary>
/// A replay watched in the window: 1, 2 and 4 play one, two or four recorded frames per window frame, Space
/// pauses, → plays one frame while paused, and T hands the game to the player from the frame reached (its
/// replay then starts there, naming this one). The window's own input reaches the game only after T. Watched from the
/// player's game, Esc goes back to it. On a gamepad A pauses, → steps, X goes through the speeds, Y takes over and B
/// goes back, so a player without a keyboard can leave a watch too.
/// </summary>
internal sealed class ReplayWatch(ReplayPlayer player, ReplayBar bar, string replayFolder, string name)
{
    private int _speed = 1;
    private bool _paused;
    private bool _step;

    public ReplayPlayer Player { get; } = player;
    public bool TakenOver { get; private set; }

    /// <summary>Esc leaves the replay (watched from the player's game; a --replay window has nowhere to go back to).</summary>
    public bool CanLeave { get; init; }

    /// <summary>Esc was pressed to leave the replay.</summary>
    public bool LeaveRequested { get; private set; }

    public void Keys(IEnumerable<Key> keys)
    {
        foreach (var pressed in keys)
        {
            switch (FromPad(pressed))
            {
                case Key.D1:
                    _speed = 1;
                    break;
                case Key.D2:
                    _speed = 2;
                    break;
                case Key.D4:
                    _speed = 4;
                    break;
                case Key.Space:
                    _paused = !_paused;
                    break;
                case Key.Right when _paused:
                    _step = true;
                    break;
                case Key.T:
                    TakeOver();
                    break;
                case Key.Escape or Key.Back when CanLeave:
                    LeaveRequested = true;
                    break;
            }
        }
    }

    private Key FromPad(Key key) => key switch
    {
        Key.PadA => Key.Space,
        Key.PadRight => Key.Right,
        Key.PadY => Key.T,
        Key.PadB => Key.Escape,
        Key.PadX => _speed switch { 1 => Key.D2, 2 => Key.D4, _ => Key.D1 },
        _ => key,
    };

    /// <summary>Plays this window frame's share of the replay (nothing while paused; its last frame stays on screen at the end).</summary>
    public void Frame(World world)
    {
        var frames = _paused ? (_step ? 1 : 0) : _speed;
        _step = false;
        for (var i = 0; i < frames && !Player.Finished; i++)
        {
            world.Tick(Player.Next());
        }
        Show();
    }

    private void TakeOver()
    {
        TakenOver = true;
        ReplayRecorder.Current?.TakeOver(replayFolder, name, DateTimeOffset.UtcNow);
        Log.Write($"replay: taken over at frame {Player.Frame}");
        Show();
    }

    private void Show()
    {
        var played = Player.Replay.Frames.Take(Player.Frame).Sum(f => f.Seconds);
        bar.Show(played, Player.Replay.Seconds, _paused ? 0 : _speed, TakenOver);
    }
}
