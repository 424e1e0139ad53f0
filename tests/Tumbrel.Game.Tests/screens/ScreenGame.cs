using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Screens;

/// <summary>
/// A booted game on its start screen, played through its buttons. The field is pushed to its end with the
/// game's own group operations: a column of tiles that cannot merge is stacked up to the top row, and the
/// next row then loses the game.
/// </summary>
internal sealed class ScreenGame : IDisposable
{
    public ScreenGame(int seed = 5, string? language = null, HeadlessOptions? options = null)
    {
        Game = HeadlessGame.Boot(options ?? new HeadlessOptions { Seed = seed, Language = language });
        Game.Step(0.2);
    }

    public HeadlessGame Game { get; }
    public IGameManager Gm => IGameManager.Field;
    public UIManager Ui => UIManager.ShareInstance!;
    public ISpawnGroup Spawner => Gm.spawnGroupScript;
    public float TimeScale => Game.World.Clock.TimeScale;

    public void Dispose() => Game.Dispose();

    public bool Shown(Panel? panel) => panel is { IsShown: true };

    public bool Shown(string name) => Game.World.Find(name) is { ActiveInHierarchy: true };

    public string TextOf(string name) =>
        Game.World.FindAll<Text>().FirstOrDefault(t => t.Name == name && t.IsActiveAndEnabled)?.Content
        ?? throw new InvalidOperationException("no shown text " + name);

    public int Tiles => Gm.ListGroup.Where(g => g.IsAlive()).SelectMany(g => g.ListGrid).Count(t => t.IsAlive());

    public Grid? At(int row, int col) => Gm.TileAt(row, col);

    /// <summary>The first endless game of a new player: the tutorial, skipped at once, then an endless game on its field.</summary>
    public void StartEndless()
    {
        Game.Click("BtnEndless");
        Game.Step(0.5);
        if (Gm.GuideManager is { Enabled: true })
        {
            Game.Click("BtnSkip");
            Game.Step(0.1);
        }
    }

    /// <summary>
    /// The endless result's way on, as a player takes it: the next round (before an introduction round its
    /// unlock screen, whose play button starts it) or a new game.
    /// </summary>
    public void PlayOn()
    {
        Game.Click(Shown("BtnNextRound") ? "BtnNextRound" : "BtnRestart");
        Game.Step(0.6);
        if (Shown(Ui.UUnlockPanel))
        {
            Game.Click("BtnPlay");
            Game.Step(0.3);
        }
    }

    /// <summary>
    /// Fills the emptiest column from the top row down to its highest tile with values no spawned tile has,
    /// so nothing merges; returns the column.
    /// </summary>
    public int StackToTop()
    {
        var col = EmptiestColumn();
        var cells = new List<(int Row, int Col, int Value)>();
        for (var row = 0; row < Gm.Row && At(row, col) is null; row++)
        {
            cells.Add((row, col, 16 + row % 4));
        }
        if (cells.Count > 0)
        {
            FieldPlay.PlaceGroup(Gm, cells.ToArray());
        }
        return col;
    }

    /// <summary>Steps until <paramref name="done"/> holds (at most <paramref name="seconds"/> of play).</summary>
    public void StepUntil(Func<bool> done, double seconds = 60)
    {
        for (var t = 0.0; t < seconds && !done(); t += 0.1)
        {
            Game.Step(0.1);
        }
        Assert.True(done(), "still waiting after " + seconds + " s\n" + string.Join("\n", Game.Log.TakeLast(15)));
    }

    /// <summary>Stacks a column to the top and waits for the next row to lose the game.</summary>
    public void LoseNow(Func<bool> lost)
    {
        StackToTop();
        StepUntil(lost);
    }

    /// <summary>
    /// Makes a merge of two <paramref name="value"/> tiles: one placed on the lowest column, its twin dropped
    /// onto it from two rows above.
    /// </summary>
    public void Merge(int value)
    {
        var col = EmptiestColumn();
        var top = Enumerable.Range(0, Gm.Row).FirstOrDefault(r => At(r, col) is not null, Gm.Row);
        FieldPlay.Place(Gm, top - 1, col, value);
        FieldPlay.Place(Gm, top - 3, col, value);
        Gm.UpdateMove();
        Game.Step(1.2);
    }

    private int EmptiestColumn() =>
        Enumerable.Range(0, Gm.Col).OrderBy(c => Enumerable.Range(0, Gm.Row).Count(r => At(r, c) is not null)).First();
}
