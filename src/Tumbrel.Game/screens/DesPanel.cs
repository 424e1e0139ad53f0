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
        var texts = GameObject.GetComponentsInChildren<Text>(includeInactive: true);
        if (texts.FirstOrDefault(t => t.Name == "TextDes") is { } label)
        {
            label.Content = string.Join("\n", Rules.Select(r => TextWrap.Wrap(ScreenKit.T(r), label)));
        }
        if (texts.FirstOrDefault(t => t.Name == "TextKeys") is { } keys)
        {
            keys.Content = string.Join("\n", KeyLines().Select(line => TextWrap.Wrap(line, keys)));
        }
    }

    /// <summary>The key table as the help lists it, with the bindings the game runs with.</summary>
    private static List<string> KeyLines() => KeyTable.HelpLines(MainScene.Data.keys, World.Current.Keys.Bindings);

    public void OnClickClosed() => Hide();

    public static DesPanel Build(Transform parent, ScreenKit kit)
    {
        var builder = UiKit.Panel<DesPanel>(parent, "DesPanel", kit.Style).Width(680);
        var rules = string.Join("\n", Rules.Select(r => ScreenKit.T(r)));
        builder.Title(ScreenKit.T("ui_help_title"))
            .Text("TextDes", rules)
            .Text("KeysTitle", ScreenKit.T("ui_help_keys"))
            .Text("TextKeys", string.Join("\n", KeyLines()))
            .Button("BtnOk", ScreenKit.T("ui_got_it"), ButtonKind.Confirm, p => p.OnClickClosed())
            .CloseButton("BtnClose", p => p.OnClickClosed());
        return builder.Build();
    }
}
