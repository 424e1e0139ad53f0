using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// Composes the field of the main scene: the camera, the three field nodes (cells, groups, cell lights,
/// all sharing one space), the controller and its cell and tile templates.
/// </summary>
public static class FieldBuilder
{
    /// <param name="sceneRoot">The scene the field is built in.</param>
    /// <param name="data">The field's values from the scene data.</param>
    /// <param name="sprites">The field's pictures by path, at the field's picture scale.</param>
    /// <param name="tileTemplate">The tile every group instantiates (<see cref="TileTemplate.Load"/>); without
    /// one the field is built but cannot place tiles.</param>
    public static IGameManager Build(Transform sceneRoot, FieldSceneData data, Func<string, Sprite?> sprites, GameObject? tileTemplate)
    {
        var cameraObject = new GameObject("Main Camera", sceneRoot);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = data.CameraOrthographicSize;

        var field = new GameObject("Field", sceneRoot);
        var boardParent = new GameObject("BoardParent", field.Transform).Transform;
        var lightParent = new GameObject("BoardLightImageParent", field.Transform).Transform;
        var groupParent = new GameObject("GroupParent", field.Transform).Transform;
        // Before the screens in the scene: while a group is held, back puts it back instead of pausing.
        field.AddComponent<FieldCursor>().Sprite = sprites(FieldPictures.CursorFrame);

        var controllerObject = new GameObject("IGameManager", sceneRoot);
        controllerObject.SetActive(false);
        var gm = controllerObject.AddComponent<IGameManager>();
        gm.Row = data.Row;
        gm.Col = data.Col;
        gm.GridWidth = data.GridWidth;
        gm.GridInterval = data.GridInterval;
        gm.IntervalGrid = data.GridWidth + data.GridInterval;
        gm.MoveSpeed = data.MoveSpeed;
        gm.OffsetStartY = data.OffsetStartY;
        gm.BoardParent = boardParent;
        gm.GroupParent = groupParent;
        gm.BoardLightImageParent = lightParent;
        gm.BoardTemplate = CellTemplate(sprites);
        gm.GridTemplate = tileTemplate;
        if (data.Showcase)
        {
            controllerObject.AddComponent<FieldShowcase>();
        }
        controllerObject.SetActive(true);
        return gm;
    }

    private static GameObject CellTemplate(Func<string, Sprite?> sprites)
    {
        var cell = GameObject.CreateTemplate("Board");
        var background = cell.AddComponent<SpriteRenderer>();
        background.Sprite = sprites(FieldPictures.Cell);
        background.SortingOrder = 0;
        var board = cell.AddComponent<Board>();

        var lightRender = new GameObject("LightRender", cell.Transform);
        var lightRenderer = lightRender.AddComponent<SpriteRenderer>();
        lightRenderer.Sprite = sprites(FieldPictures.CellLight);
        lightRenderer.SortingOrder = 1;
        lightRender.SetActive(false);
        board.LightRender = lightRenderer;

        var light = GameObject.CreateTemplate("LightImage");
        var lightImage = light.AddComponent<SpriteRenderer>();
        lightImage.Sprite = sprites(FieldPictures.CellLight);
        lightImage.SortingOrder = 30;
        board.LightTemplate = light;
        return cell;
    }
}
