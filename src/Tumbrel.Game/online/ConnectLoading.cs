using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>The pretended search before quick play: "looking for other players" with dots that come and go.</summary>
public sealed class ConnectLoading : Panel
{
    public Text? TextLoading;

    private Sequence? _loop;

    protected override void OnShow()
    {
        _loop?.Kill();
        _loop = DotLoop.Run(this, TextLoading, ScreenKit.T("ui_looking"));
    }

    protected override void OnHide() => _loop?.Kill();

    // Back does not cancel the search: the room is on its way.
    protected override void OnBack()
    {
    }

    public static ConnectLoading Build(Transform parent, ScreenKit kit)
    {
        var builder = UiKit.Panel<ConnectLoading>(parent, "ConnectLoading", kit.Style).Width(600);
        var panel = builder.Panel;
        builder.Picture("Searching", kit.Sprite("sprite/ui/icon_online"), new System.Numerics.Vector2(120, 120), out var picture)
            .Text("TextLoading", ScreenKit.T("ui_looking") + ".....", out var text);
        picture.Color = ScreenStyle.Ink;
        panel.TextLoading = text;
        return builder.Build();
    }
}
