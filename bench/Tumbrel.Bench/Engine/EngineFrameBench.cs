/*
 * Builds one world in Setup and times a single 1/60 s tick of it in Frame. A quarter of the
 * objects carry a Spinner and another quarter a tween or a sequence, which loop endlessly so that
 * the animation work does not run out while the same world is ticked again and again.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tumbrel.Engine;

namespace Tumbrel.Bench.Engine;

/// <summary>One engine frame of a scene of 2,000 objects, 500 of them animated by tweens or sequences.</summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private World _world = null!;

    private sealed class Spinner : Component
    {
        public float Speed;

        protected override void Update() => Transform.LocalEulerZ += Speed * GameObject.World.Clock.DeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(1);
        var tweens = _world.Tweens;
        for (var i = 0; i < 2000; i++)
        {
            // Every tenth object is a root and the next nine hang below it, which gives 200 trees
            // of ten.
            var parent = i % 10 == 0 ? null : _world.Roots[^1].Transform;
            var go = new GameObject("o" + i, parent);
            go.Transform.LocalPosition = new Vector3(i % 40, i / 40, 0);
            if (i % 4 == 0)
            {
                go.AddComponent<Spinner>().Speed = 30;
            }
            if (i % 4 == 1)
            {
                // Objects 1, 9, 17 and so on get a single tween, and 5, 13, 21 and so on a
                // sequence: 250 of each.
                if (i % 8 == 1)
                {
                    go.Transform.LocalMoveTo(new Vector3(5, 5, 0), 1.5f).SetLoops(-1, LoopType.Yoyo);
                }
                else
                {
                    var t = go.Transform;
                    tweens.Sequence()
                        .Append(t.ScaleTo(1.2f, 0.4f))
                        .Join(t.RotateBy(90, 0.4f))
                        .AppendInterval(0.2f)
                        .AppendCallback(() => t.LocalScale = Vector3.One)
                        .SetLoops(-1, LoopType.Restart);
                }
            }
        }
        // Two seconds of frames take every 1.5 s tween and 0.6 s sequence past its first loop
        // before timing starts.
        for (var i = 0; i < 120; i++)
        {
            _world.Tick(1 / 60.0);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Tick(1 / 60.0);
}
