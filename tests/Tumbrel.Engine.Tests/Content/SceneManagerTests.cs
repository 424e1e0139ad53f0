/*
 * Checks that loading a registered scene swaps out the live objects, and that an unknown name
 * returns false and leaves them alone. Both tests tick the world once before looking at objects,
 * so removals that wait for a frame are seen too.
 */
namespace Tumbrel.Engine.Tests.Content;

public class SceneManagerTests
{
    [Fact]
    public void LoadingASceneReplacesTheObjectsOfThePreviousOne()
    {
        using var world = new World(1);
        var startUp = new GameObject("StartUp");
        SceneManager.Register("TestMain", () => _ = new GameObject("Field"));

        Assert.True(SceneManager.Load("TestMain"));
        world.Tick(1 / 60.0);

        Assert.Equal("TestMain", SceneManager.ActiveSceneName);
        Assert.False(startUp.IsAlive());
        Assert.Equal(["Field"], world.Roots.Select(r => r.Name));
    }

    [Fact]
    public void AnUnknownSceneIsLoggedAndChangesNothing()
    {
        using var world = new World(2);
        SceneManager.Register("TestKnown", () => { });
        SceneManager.Load("TestKnown");
        var kept = new GameObject("Kept");
        var lines = new List<string>();
        // Listening stops when the test ends, because the listener is disposed with the scope.
        using var _ = Log.Listen(lines.Add);

        Assert.False(SceneManager.Load("NoSuchScene"));
        world.Tick(1 / 60.0);

        Assert.True(kept.IsAlive());
        Assert.Equal("TestKnown", SceneManager.ActiveSceneName);
        Assert.Contains(lines, l => l.Contains("NoSuchScene"));
    }
}
