using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>A plain pop-up that tells how the game is played.</summary>
public sealed class DesPanel : Panel
{
    public void ShowPanel() => Show();

    public void OnClickClosed() => Hide();

    public static DesPanel Build(Transform parent, ScreenKit kit)
    {
        var builder = UiKit.Panel<DesPanel>(parent, "DesPanel", kit.Style).Width(680);
        var rules = string.Join("\n", ScreenKit.T("ui_help_1"), ScreenKit.T("ui_help_2"), ScreenKit.T("ui_help_3"), ScreenKit.T("ui_help_4"), ScreenKit.T("ui_help_5"));
        builder.Title(ScreenKit.T("ui_help_title"))
            .Text("TextDes", rules)
            .Button("BtnOk", ScreenKit.T("ui_got_it"), ButtonKind.Confirm, p => p.OnClickClosed())
            .CloseButton("BtnClose", p => p.OnClickClosed());
        return builder.Build();
    }
}
