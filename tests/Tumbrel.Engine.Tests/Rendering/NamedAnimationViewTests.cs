/*
 * Checks how a NamedAnimationView plays keyed animations: blending, looping, completion and the
 * handling of bad requests. MakeView supplies a view with two animations, SetAnimation picks one
 * by name, and Step moves time on in frames of 1/60 second. A test needs a live World before it
 * calls MakeView.
 */
using System.Numerics;

namespace Tumbrel.Engine.Tests.Rendering;

public class NamedAnimationViewTests
{
    private static NamedAnimationView MakeView()
    {
        var view = new GameObject("machine").AddComponent<NamedAnimationView>();
        var sprite = new Sprite("lamp", UiScene.Texture(10, 10));
        // Two keys of 0.5 s make a one second animation; the second key's pose is the one held at
        // the end.
        view.AddAnimation(new NamedAnimation("animation",
        [
            new AnimationKey { Sprite = sprite, Offset = Vector2.Zero, Duration = 0.5f },
            new AnimationKey { Sprite = sprite, Offset = new Vector2(10, 0), Rotation = 90, Duration = 0.5f },
        ]));
        view.AddAnimation(new NamedAnimation("LightAll", [new AnimationKey { Sprite = sprite, Duration = 0.25f }]));
        return view;
    }

    private static void Step(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Tick(1 / 60.0);
        }
    }

    [Fact]
    public void UnknownNameIsLoggedAndTheCurrentAnimationKeepsPlaying()
    {
        using var world = new World(1);
        var lines = new List<string>();
        using var _ = Log.Listen(lines.Add);
        var view = MakeView();
        view.SetAnimation(0, "animation", true);

        view.SetAnimation(0, "Missing", false);

        // A rejected request must change nothing: the loop flag stays true although the failed
        // call passed false.
        Assert.Equal("animation", view.CurrentAnimation);
        Assert.True(view.Loop);
        Assert.Contains(lines, l => l.Contains("Missing"));
    }

    [Fact]
    public void NonLoopingAnimationCompletesOnceAndHoldsItsLastKey()
    {
        using var world = new World(1);
        var view = MakeView();
        var completed = new List<string>();
        view.Complete += completed.Add;
        view.SetAnimation(0, "animation", false);

        // These 120 frames are two seconds, twice the animation's length, so a second completion
        // would have time to appear.
        Step(world, 120);

        Assert.Equal(["animation"], completed);
        Assert.Equal(new Vector2(10, 0), view.CurrentPose!.Value.Offset);
    }

    [Fact]
    public void LoopingAnimationNeverCompletes()
    {
        using var world = new World(1);
        var view = MakeView();
        var completed = 0;
        view.Complete += _ => completed++;
        view.SetAnimation(0, "LightAll", true);

        Step(world, 120);

        Assert.Equal(0, completed);
        // Two seconds are eight rounds of 0.25 s; the time must wrap round instead of growing.
        Assert.InRange(view.Time, 0f, 0.25f);
    }

    [Fact]
    public void PoseBlendsTowardsTheNextKey()
    {
        using var world = new World(1);
        var view = MakeView();
        view.SetAnimation(0, "animation", false);

        // 15 frames are 0.25 s, half of the first key's 0.5 s, so the pose is halfway: offset 5 of
        // 10 and rotation 45 of 90. The very first tick has to count for this to hold.
        Step(world, 15);

        var pose = view.CurrentPose!.Value;
        Assert.Equal(5f, pose.Offset.X, 2);
        Assert.Equal(45f, pose.Rotation, 1);
    }

    [Fact]
    public void OnlyTrackZeroPlays()
    {
        using var world = new World(1);
        var lines = new List<string>();
        using var _ = Log.Listen(lines.Add);
        var view = MakeView();

        view.SetAnimation(1, "animation", true);

        // A request for another track is dropped with one log line, even though the name is known.
        Assert.Null(view.CurrentAnimation);
        Assert.Single(lines);
    }
}
