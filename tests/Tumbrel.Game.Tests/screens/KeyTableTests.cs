/*
 * Checks the key table from both ends: the lines the help screen shows in two languages, and what
 * KeyTable.Apply and HelpLines make of a row given in code.
 */
using Tumbrel.Engine;

namespace Tumbrel.Game.Tests.Screens;

public class KeyTableTests
{
    [Theory]
    [InlineData("en", "Move, choose", "↑ ↓ ← →  ·  D-pad, stick")]
    [InlineData("en", "First tool", "1  ·  LB")]
    [InlineData("en", "Back, pause, put back", "Esc Back  ·  B Start")]
    [InlineData("zh-CN", "第二个道具", "2  ·  RB")]
    public void TheHelpScreenListsTheKeyTable(string language, string action, string keys)
    {
        using var s = new ScreenGame(5, language);
        s.Game.Click("BtnHelp");
        s.Game.Step(0.5);

        var actions = s.Game.World.FindAll<Text>().Where(t => t.Name.StartsWith("KeyAction", StringComparison.Ordinal) && t.IsActiveAndEnabled).ToList();
        // Single fails on a missing action as well as on one listed twice.
        var line = actions.Single(t => t.Content == action);
        // An action and its keys are separate texts paired by name ending: KeyActionX belongs to
        // KeyKeysX.
        Assert.Equal(keys, s.TextOf("KeyKeys" + line.Name["KeyAction".Length..]));
    }

    [Fact]
    public void TheTableRebindsAnActionAndAKeyNameThatIsNoKeyIsLoggedAndLeftOut()
    {
        using var s = new ScreenGame(5);
        var bindings = s.Game.World.Keys.Bindings;
        // "Hyper" stands between two valid names, so the test also shows that the names after a
        // bad one are still bound.
        var rows = new List<KeyRow> { new() { action = FieldCursor.Tool1, keys = ["D9", "Hyper", "PadY"], help = "ui_keys_tool1" } };

        KeyTable.Apply(bindings, rows);

        Assert.Equal([Key.D9, Key.PadY], bindings.KeysOf(FieldCursor.Tool1));
        Assert.Contains(s.Game.Log, l => l.Contains("\"Hyper\" of \"tool1\" is no key"));
        Assert.Equal([("First tool", "9  ·  Y")], KeyTable.HelpLines(rows, bindings));
    }
}
