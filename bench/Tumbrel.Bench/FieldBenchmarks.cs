using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tumbrel.Testing;

namespace Tumbrel.Bench;

/// <summary>The field's hot paths: a gravity step on a full field, and one drag event of a four-tile group.</summary>
[MemoryDiagnoser]
public class FieldBenchmarks
{
    private TestField _field = null!;
    private IGameManager _gm = null!;
    private GGroup _dragged = null!;
    private Vector3 _start;
    private bool _right;

    [Params(6, 60)]
    public int Rows;

    [GlobalSetup]
    public void Setup()
    {
        _field = TestField.Bare(Rows, Rows * 8 / 6, moveSpeed: 10f, seed: 7);
        _gm = _field.Gm;
        var random = new Random(7);
        for (var r = 0; r < _gm.Row; r++)
        {
            for (var c = 0; c < _gm.Col; c++)
            {
                // All values distinct within a row keeps the full field free of slides; gravity still scans it all.
                Place(r, c, 1 + (r * 3 + c) % 19 + random.Next(0, 1));
            }
        }
        _field.Step(TestField.Frame);
        var square = new List<GGroup>();
        foreach (var (r, c) in new[] { (0, 0), (0, 1), (1, 0), (1, 1) })
        {
            var cell = _gm.GetBoard(r, c)!;
            var group = cell._Grid!.group!;
            _gm.RemoveGroup(group);
        }
        _field.Step(TestField.Frame);
        foreach (var (r, c) in new[] { (0, 0), (0, 1), (1, 0), (1, 1) })
        {
            square.Add(Place(r, c, 100 + r * 2 + c));
        }
        _dragged = _gm.ConnectGroup(square);
        _start = _dragged.Transform.LocalPosition;
        _dragged.TouchDown(_start);
    }

    private GGroup Place(int row, int col, int value) => _field.Place(row, col, value);

    [GlobalCleanup]
    public void Cleanup() => _field.Dispose();

    [Benchmark]
    public bool UpdateMove() => _gm.UpdateMove();

    /// <summary>One drag event into the top wall: 50 sub-steps with push-backs, then a gravity step.</summary>
    [Benchmark]
    public void DragEvent()
    {
        _right = !_right;
        _dragged.TouchDrag(_start + new Vector3(_right ? 0.5f : 0f, 1.5f, 0f));
    }
}
