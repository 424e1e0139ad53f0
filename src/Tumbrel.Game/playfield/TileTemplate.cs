using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The tile template: the value picture and every part a tile can show, hidden until needed. It is a template
/// document in the local package, so the tile's art and layout are tuned without a recompile.
/// </summary>
public static class TileTemplate
{
    public const string Path = "prefabs/grid.prefab";

    /// <summary>
    /// Loads the template with the field's picture resolver. Null, with a log line, when the package has no
    /// usable tile template: the field then cannot place tiles.
    /// </summary>
    public static GameObject? Load(Func<string, Sprite?> sprites)
    {
        var template = LoadConfigure.LoadAssetsFromLocalAssetBundle<GameObject>(Path, sprites);
        var grid = template?.GetComponent<Grid>();
        if (template is not null && grid is null)
        {
            Log.Write("tile template " + Path + " has no Grid component");
            template = null;
        }
        grid?.KeepPartsAside();
        if (template is null)
        {
            Log.Write("the field has no tile template: no tiles can be placed");
        }
        return template;
    }
}
