/*
 * Takes a typed room number through local checks before asking the connection to enter that room.
 * Build wires the confirm button to OnClickConnect, which hands a passing number to EnterRoom; the
 * answer comes back in a callback that either writes a message or closes the panel and opens the
 * room through MPUIManager.
 */
using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// Enter a room by its number: six digits, or the screen says so; a number no room can be entered with says
/// that too, and the screen stays for the person to correct it.
/// </summary>
public sealed class ConnectEnterRoomPanel : Panel
{
    public InputField? inputField;
    public Text? TextMessage;

    /// <summary>
    /// Clears the number and message left by an earlier showing, so an old error does not stand
    /// beside an empty box.
    /// </summary>
    protected override void OnShow()
    {
        if (inputField is { } input)
        {
            input.Text = "";
            input.Focus();
        }
        Message("");
    }

    public void OnClickQuit() => Hide();

    public void OnClickConnect()
    {
        var id = inputField?.Text.Trim() ?? "";
        // A blank entry, spaces included, ends here without touching the message already shown.
        if (id.Length == 0)
        {
            return;
        }
        // The format is tested before the connection, so "123" typed while offline gets the
        // six-digit message, not the connection one.
        if (!MulityPlayerConnect.IsRoomId(id))
        {
            Message(ScreenKit.T("ui_enter_six_digits"));
            return;
        }
        if (MulityPlayerConnect.ShareInstance is not { } connect)
        {
            return;
        }
        if (!connect.flag_ConnectServer)
        {
            Message(ScreenKit.T("ui_not_connected"));
            return;
        }
        connect.EnterRoom(id, (roomId, _) =>
        {
            // A room id of "0" means entry failed; the typed number stays in the box because only
            // success hides the panel.
            if (roomId == "0")
            {
                Message(ScreenKit.T("ui_enter_failed"));
                return;
            }
            Hide();
            MPUIManager.ShareInstance?.EnterRoom();
        });
    }

    private void Message(string text)
    {
        if (TextMessage is not null)
        {
            TextMessage.Content = text;
        }
    }

    public static ConnectEnterRoomPanel Build(Transform parent, ScreenKit kit)
    {
        var builder = UiKit.Panel<ConnectEnterRoomPanel>(parent, "ConnectEnterRoomPanel", kit.Style).Width(620);
        // Taken before the rows are added, because the row callback stores the input field on it.
        var panel = builder.Panel;
        builder.Title(ScreenKit.T("ui_enter_title"))
            .Row("IdRow", 110, row =>
            {
                panel.inputField = TextBox.Build(row.Transform, "InputRoomId", Vector2.Zero, new Vector2(400, 106), kit, ScreenKit.T("ui_enter_hint"), 6);
                panel.inputField.TextComponent!.FontSize = 64f;
            })
            .Text("TextMessage", "", out var message)
            .Button("BtnEnterConnect", ScreenKit.T("ui_enter"), ButtonKind.Confirm, p => p.OnClickConnect())
            .CloseButton("BtnEnterClose", p => p.OnClickQuit());
        message.Color = Color.FromHex("#EF4B4B");
        panel.TextMessage = message;
        return builder.Build();
    }
}
