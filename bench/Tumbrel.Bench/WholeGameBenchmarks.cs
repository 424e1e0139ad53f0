using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Bench;

/// <summary>
/// A whole practice game in the headless host (field, spawner, tweens, no rendering) with a bot dragging a
/// random group every half second; one operation is one minute of game time, so game seconds simulated per
/// wall second = 60 s ÷ the mean. A lost game starts again at once.
/// </summary>
[MemoryDiagnoser]
public class WholeGameBenchmarks
{
    private const int FramesPerMinute = 3600;

    private HeadlessGame _game = null!;
    private PracticeMode _practice = null!;
    private Random _bot = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = HeadlessGame.Boot(new HeadlessOptions { Seed = 11, Practice = true });
        _practice = PracticeMode.ShareInstance!;
        _bot = new Random(11);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void OneMinuteOfGameTime()
    {
        var gm = IGameManager.ShareInstance ?? throw new InvalidOperationException("the practice game has no field");
        for (var frame = 0; frame < FramesPerMinute; frame++)
        {
            if (frame % 30 == 0)
            {
                if (_practice.flag_Lost)
                {
                    _practice.RestartKey();
                }
                FieldPlay.DragRandomGroup(gm, _bot);
            }
            _game.World.Tick(HeadlessGame.FrameSeconds);
        }
    }
}
