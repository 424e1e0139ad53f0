using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>One cell of the field. It only refers to the tile resting in it; the tile's group owns the tile.</summary>
public sealed class Board : Component
{
    public int _row;
    public int _col;
    private Grid? _grid;
    private IGameManager? _owner;

    /// <summary>The tile registered here; the controller keeps a packed copy of every cell's tile for gravity.</summary>
    public Grid? _Grid
    {
        get => _grid;
        set
        {
            _grid = value;
            _owner?.CellTileChanged(_row, _col, value);
        }
    }

    /// <summary>The controller whose matrix this cell is in, told of every change of <see cref="_Grid"/>.</summary>
    internal IGameManager? Owner
    {
        set
        {
            _owner = value;
            value?.CellTileChanged(_row, _col, _grid);
        }
    }

    /// <summary>Template of the cell's light image, used by the value-20 wave.</summary>
    public GameObject? LightTemplate;

    /// <summary>A second light picture on the cell object; the game only ever hides it.</summary>
    public SpriteRenderer? LightRender;

    private SpriteRenderer? LightImage;

    /// <summary>The resting tile, or null when there is none or its scene object has been discarded.</summary>
    internal Grid? LiveGrid => _Grid is not null && _Grid.IsAlive() ? _Grid : null;

    public SpriteRenderer? LightImageRenderer => LightImage;

    protected override void Start()
    {
        if (LightTemplate is null)
        {
            return;
        }
        var light = GameObject.Instantiate(LightTemplate, IGameManager.Field.BoardLightImageParent);
        light.Transform.LocalScale = Vector3.One;
        light.Transform.Position = Transform.Position;
        LightImage = light.GetComponent<SpriteRenderer>();
        light.SetActive(false);
    }

    public void initBoard(int row, int col)
    {
        _row = row;
        _col = col;
    }

    public void SetGrid(Grid? grid)
    {
        _Grid = grid;
        grid?.SetBoard(this);
    }

    public bool IsEmpty() => LiveGrid is null;

    public void ResetAll()
    {
        _Grid = null;
        LightRender?.GameObject.SetActive(false);
        LightImage?.GameObject.SetActive(false);
    }

    /// <summary>This cell's part of the value-20 wave: a coloured light that frees (or removes) the tile here.</summary>
    public void Show20Effect(float delay, Color c, bool delete)
    {
        if (LightImage is not { } image)
        {
            // No light to show, but the wave still reaches this cell when its light would have lit.
            World.Current.Tweens.Sequence().AppendInterval(delay + 0.1f).AppendCallback(() => CellCallback(delete)).SetTarget(this);
            return;
        }
        image.GameObject.SetActive(true);
        image.Color = c;
        image.Transform.LocalScale = Vector3.Zero;
        var tweens = World.Current.Tweens;
        tweens.Sequence()
            .AppendInterval(delay)
            .Append(image.Transform.ScaleTo(1f, 0.1f))
            .Join(image.FadeTo(0.75f, 0.1f))
            .AppendCallback(() => CellCallback(delete))
            .AppendInterval(0.5f)
            .Append(image.FadeTo(0f, 0.75f))
            .AppendCallback(() => image.GameObject.SetActive(false))
            .SetTarget(this);
    }

    private void CellCallback(bool delete)
    {
        if (LiveGrid is not { } tile || !IGameManager.Exists(tile.group))
        {
            return;
        }
        var gm = IGameManager.Field;
        gm.Split(tile.group!, tile);
        if (!delete)
        {
            return;
        }
        var alone = tile.group!;
        gm.ListGroup.Remove(alone);
        tile.RemoveEffect(() => GameObject.Destroy(alone.GameObject));
    }
}
