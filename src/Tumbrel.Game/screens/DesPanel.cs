using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>A plain pop-up that tells how the game is played, and which keys and gamepad buttons do what.</summary>
public sealed class DesPanel : Panel
{
    private static readonly string[] Rules = ["ui_help_1", "ui_help_2", "ui_help_3", "ui_help_4", "ui_help_5"];

    /// <summary>Each rule wrapped to the card's width, measured as the window draws it.</summary>
    public void ShowPanel()
    {
        Show();
        if (GameObject.GetComponentsInChildren<Text>(includeInactive: true).FirstOrDefault(t => t.Name == "TextDes") is { } label)
        {
            label.Content = string.Join("\n", Rules.Select(r => TextWrap.Wrap(ScreenKit.T(r), label)));
        }
    }

    public void OnClickClosed() => Hide();

    private const float KeyLineHeight = 38f;
    private const float KeyTextSize = 26f;

    /// <summary>The key table in two columns, one line a row: what it does on the left, its keys and buttons on the right.</summary>
    private static void LayKeys(RectTransform row, List<(string Action, string Keys)> lines, ScreenKit kit)
    {
        var width = row.SizeDelta.X;
        var top = lines.Count * KeyLineHeight / 2f - KeyLineHeight / 2f;
        for (var i = 0; i < lines.Count; i++)
        {
            var y = top - i * KeyLineHeight;
            var action = kit.Label(row.Transform, "KeyAction" + i, new Vector2(-width / 4f, y), KeyTextSize, lines[i].Action, width / 2f - 8f);
            action.Alignment = TextAnchor.MiddleLeft;
            var keys = kit.Label(row.Transform, "KeyKeys" + i, new Vector2(width / 4f, y), KeyTextSize, lines[i].Keys, width / 2f - 8f);
            keys.Alignment = TextAnchor.MiddleRight;
        }
    }

    public static DesPanel Build(Transform parent, ScreenKit kit)
    {
        var builder = UiKit.Panel<DesPanel>(parent, "DesPanel", kit.Style).Width(680);
        var lines = KeyTable.HelpLines(MainScene.Data.keys, World.Current.Keys.Bindings);
        var rules = string.Join("\n", Rules.Select(r => ScreenKit.T(r)));
        builder.Title(ScreenKit.T("ui_help_title"))
            .Text("TextDes", rules)
            .Text("KeysTitle", ScreenKit.T("ui_help_keys"))
            .Row("KeysTable", lines.Count * KeyLineHeight, row => LayKeys(row, lines, kit))
            .Button("BtnOk", ScreenKit.T("ui_got_it"), ButtonKind.Confirm, p => p.OnClickClosed())
            .CloseButton("BtnClose", p => p.OnClickClosed());
        return builder.Build();
    }
}
