/*
 * Checks how an orthographic camera maps between screen pixels and world units, and which camera
 * counts as the main one. The tests go through MakeCamera, which places a camera in the world the
 * caller has just made and ticks that world once before anything is measured.
 */
using System.Numerics;

namespace Tumbrel.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(World world, float ortho, Vector3 position)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = ortho;
        camera.Transform.Position = position;
        world.Tick(1 / 60.0);
        return camera;
    }

    [Theory]
    [InlineData(750, 1334, 6.67f, 0, 0)]
    [InlineData(1920, 1080, 5f, 3, -2)]
    [InlineData(1080, 2340, 10f, -1.5f, 4)]
    public void ScreenToWorldAndBackIsTheSamePoint(float w, float h, float ortho, float cx, float cy)
    {
        using var world = new World(1);
        world.Screen.Size = new Vector2(w, h);
        var camera = MakeCamera(world, ortho, new Vector3(cx, cy, -10));

        var p = new Vector3(cx + 1.25f, cy - 2.5f, 0);
        var back = camera.ScreenToWorld(camera.WorldToScreen(p));

        Assert.Equal(p.X, back.X, 4);
        Assert.Equal(p.Y, back.Y, 4);
        // The camera may stand at z = -10, yet the point comes back on the plane z = 0.
        Assert.Equal(0f, back.Z);
    }

    [Fact]
    public void ScreenEdgesMapToTheOrthographicBounds()
    {
        using var world = new World(1);
        world.Screen.Size = new Vector2(800, 400);
        var camera = MakeCamera(world, 5f, new Vector3(1, 2, 0));

        // The orthographic size is half the visible height: 5 units up and, on a 2:1 screen, 10
        // across. That is 40 pixels per unit, so the top right corner is (1 + 10, 2 + 5).
        Assert.Equal(new Vector3(1, 2, 0), camera.ScreenToWorld(new Vector2(400, 200)));
        Assert.Equal(new Vector3(11, 7, 0), camera.ScreenToWorld(new Vector2(800, 400)));
        Assert.Equal(new Vector3(-9, -3, 0), camera.ScreenToWorld(Vector2.Zero));
        Assert.Same(camera, Camera.Main);
    }

    [Fact]
    public void DestroyedCameraIsNoLongerMain()
    {
        using var world = new World(1);
        var camera = MakeCamera(world, 5f, Vector3.Zero);

        GameObject.Destroy(camera.GameObject);
        world.Tick(1 / 60.0);

        Assert.Null(Camera.Main);
    }
}
