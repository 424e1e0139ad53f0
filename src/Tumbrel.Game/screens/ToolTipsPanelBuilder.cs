using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>The pop-up that presents a game's special tiles as it starts; the game controller times it.</summary>
public static class ToolTipsPanelBuilder
{
    public const int Slots = 4;

    /// <summary>Distance between the centres of two pictures in the row.</summary>
    public const float Pitch = 130f;

    public static Panel Build(Transform parent, ScreenKit kit, List<Image> pictures)
    {
        var builder = UiKit.Panel<Panel>(parent, "ToolTipsPanel", kit.Style).StopsGameClock().KeepOnBack().Width(620);
        builder.Title(ScreenKit.T("ui_special_tiles"), out var title)
            .Row("Tiles", 150, row =>
            {
                for (var i = 0; i < Slots; i++)
                {
                    var picture = kit.Picture(row.Transform, "ToolTips" + i, "sprite/slot/icon_none", new Vector2((i - (Slots - 1) / 2f) * Pitch, 0), new Vector2(120, 120));
                    picture.PreserveAspect = true;
                    pictures.Add(picture);
                }
            });
        title.FontSize = 44f;
        return builder.Build();
    }
}
