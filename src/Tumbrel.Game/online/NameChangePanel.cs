using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The name entry: a new player is asked for a name before playing online (Latin or Chinese, at most 32
/// characters). An empty name is not taken. Closing it the first time leads on to the head chooser.
/// </summary>
public sealed class NameChangePanel : Panel
{
    public const int MaxNameLength = 32;

    public InputField? inputField;
    public Text? TextMessage;

    protected override void OnShow()
    {
        if (inputField is { } input)
        {
            input.Text = ConnectUIHelper.ShareInstance?.GetUserName() ?? "";
            input.Focus();
        }
        if (TextMessage is not null)
        {
            TextMessage.Content = "";
        }
    }

    protected override void OnBack() => OnClickClosed();

    public void OnClickOk()
    {
        // Spaces alone are no name: nobody could tell who it is.
        var name = inputField?.Text.Trim() ?? "";
        if (name.Length == 0)
        {
            if (TextMessage is not null)
            {
                TextMessage.Content = ScreenKit.T("ui_name_empty");
            }
            return;
        }
        ConnectUIHelper.ShareInstance?.ChangeName(name);
        OnClickClosed();
    }

    public void OnClickClosed()
    {
        Hide();
        if (ConnectUIHelper.ShareInstance is { } helper && !helper.HasChooseHead())
        {
            MPUIManager.ShareInstance?.OnClickChangeHead();
        }
    }

    public static NameChangePanel Build(Transform parent, ScreenKit kit)
    {
        var builder = UiKit.Panel<NameChangePanel>(parent, "NameChangePanel", kit.Style).Width(620).KeepOnBack();
        var panel = builder.Panel;
        builder.Title(ScreenKit.T("ui_name_title"))
            .Row("NameRow", 100, row =>
            {
                panel.inputField = TextBox.Build(row.Transform, "InputName", Vector2.Zero, new Vector2(520, 96), kit, ScreenKit.T("ui_name_hint"), MaxNameLength);
            })
            .Text("TextMessage", "", out var message)
            .Button("BtnNameOk", ScreenKit.T("ui_ok"), ButtonKind.Confirm, p => p.OnClickOk())
            .CloseButton("BtnNameClose", p => p.OnClickClosed());
        message.Color = Color.FromHex("#EF4B4B");
        panel.TextMessage = message;
        return builder.Build();
    }
}
