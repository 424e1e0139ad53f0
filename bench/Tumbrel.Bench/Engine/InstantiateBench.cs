using BenchmarkDotNet.Attributes;
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Bench.Engine;

/// <summary>
/// Cloning the shipped tile template (33 objects, 25 components), as every new tile does. The copy is destroyed
/// in the same operation and the frame's end is run, so the figures include giving the tile back.
/// </summary>
[MemoryDiagnoser]
public class InstantiateBench
{
    private World _world = null!;
    private GameObject _template = null!;
    private Transform _hidden = null!;
    private IGameManager _gm = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(3);
        var root = new GameObject("Scene").Transform;
        _gm = FieldBuilder.Build(root, new FieldSceneData { Row = 6, Col = 8, MoveSpeed = 10f }, _ => null, ShippedTemplates.Tile());
        _template = _gm.GridTemplate!;
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        _hidden = hidden.Transform;
        _world.Tick(1 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>The copy alone: under a hidden parent no hook runs.</summary>
    [Benchmark]
    public void CloneTile()
    {
        GameObject.Destroy(GameObject.Instantiate(_template, _hidden));
        _world.Tick(1 / 60.0);
    }

    /// <summary>A tile as a group makes it: copied into the field and shown, so its components wake and start.</summary>
    [Benchmark]
    public void CloneAndShowTile()
    {
        var tile = GameObject.Instantiate(_template, _gm.GroupParent);
        tile.SetActive(true);
        _world.Tick(1 / 60.0);
        GameObject.Destroy(tile);
        _world.Tick(1 / 60.0);
    }
}
