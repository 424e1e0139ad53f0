/*
 * Checks editing, length limits, focus and events of an input field, mostly by calling its methods
 * directly. `MakeField` builds the field with a label as its text component, and edits act at
 * `CaretPosition`, so tests that depend on the caret set it after setting the text. Value changes
 * are reported for each edit, while the end of an edit is reported when the field loses focus
 * through a submit or a press elsewhere.
 */
using System.Numerics;

namespace Tumbrel.Engine.Tests.Ui;

public class InputFieldTests
{
    /// <summary>
    /// A `maxLength` of 0 means no limit.
    /// </summary>
    private static InputField MakeField(Transform canvas, int maxLength = 0)
    {
        var image = UiScene.Image(canvas, "field", Vector2.Zero, new Vector2(300, 60));
        var field = image.GameObject.AddComponent<InputField>();
        field.MaxLength = maxLength;
        field.TextComponent = UiKit.Rect(image.Transform, "label", Vector2.Zero, new Vector2(280, 50)).GameObject.AddComponent<Text>();
        return field;
    }

    /// <summary>
    /// Line breaks and tabs are dropped. The limit counts UTF-16 units: the emoji takes two, so
    /// with "ab" in a limit of 3 it is left out whole instead of being cut in half.
    /// </summary>
    [Theory]
    [InlineData("", "abcdef", 4, "abcd")]
    [InlineData("ab", "cdef", 4, "abcd")]
    [InlineData("abcd", "x", 4, "abcd")]
    [InlineData("", "abc", 0, "abc")]
    [InlineData("", "a\r\nb\tc", 0, "abc")]
    [InlineData("", "ab😀", 3, "ab")]
    public void InsertedTextKeepsOnlyWhatFits(string start, string typed, int maxLength, string expected)
    {
        using var world = new World(1);
        var field = MakeField(UiScene.Canvas().Transform, maxLength);
        field.Text = start;
        field.CaretPosition = start.Length;

        field.InsertText(typed);

        Assert.Equal(expected, field.Text);
        Assert.Equal(expected.Length, field.CaretPosition);
        // The label already holds the new text although no tick has run.
        Assert.Equal(expected, field.TextComponent!.Content);
    }

    [Fact]
    public void PasteGoesInAtTheCaret()
    {
        using var world = new World(1);
        var field = MakeField(UiScene.Canvas().Transform, 6);
        field.Text = "1256";
        field.CaretPosition = 2;

        // Four of six places are taken, so only "34" goes in and "xyz" is dropped. The text behind
        // the caret stays, and the caret moves from 2 to 4.
        field.InsertText("34xyz");

        Assert.Equal("123456", field.Text);
        Assert.Equal(4, field.CaretPosition);
    }

    /// <summary>
    /// At caret 0 there is nothing to remove. In the last case the emoji's two units go together,
    /// which moves the caret from 3 to 1.
    /// </summary>
    [Theory]
    [InlineData("abc", 3, "ab", 2)]
    [InlineData("abc", 1, "bc", 0)]
    [InlineData("abc", 0, "abc", 0)]
    [InlineData("a😀", 3, "a", 1)]
    public void BackspaceRemovesTheCharacterBeforeTheCaret(string start, int caret, string expected, int expectedCaret)
    {
        using var world = new World(1);
        var field = MakeField(UiScene.Canvas().Transform);
        field.Text = start;
        field.CaretPosition = caret;

        field.Backspace();

        Assert.Equal(expected, field.Text);
        Assert.Equal(expectedCaret, field.CaretPosition);
    }

    [Fact]
    public void LoweringMaxLengthCutsTheText()
    {
        using var world = new World(1);
        var field = MakeField(UiScene.Canvas().Transform);
        field.Text = "123456";

        // The setter itself trims the text and pulls the caret back within the new length; neither
        // waits for a tick.
        field.MaxLength = 3;

        Assert.Equal("123", field.Text);
        Assert.True(field.CaretPosition <= 3);
    }

    [Fact]
    public void ClickFocusesAndAPressElsewhereEndsTheEdit()
    {
        using var world = new World(1);
        var field = MakeField(UiScene.Canvas().Transform);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        field.Text = "hi";

        UiScene.Click(world, UiScene.ScreenCentre);
        Assert.True(field.IsFocused);
        Assert.Same(field, world.Pointer.FocusedInput);
        // Focusing by click leaves the caret behind the last character of "hi".
        Assert.Equal(2, field.CaretPosition);

        UiScene.Click(world, UiScene.Screen(0, 400));

        Assert.False(field.IsFocused);
        Assert.Null(world.Pointer.FocusedInput);
        // The end of the edit is reported with the current text even though nothing was typed.
        Assert.Equal(["hi"], ended);
    }

    [Fact]
    public void SubmitEndsTheEditAfterEachChangeWasReported()
    {
        using var world = new World(1);
        var field = MakeField(UiScene.Canvas().Transform);
        var changes = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ended.Add);
        field.Focus();

        field.InsertText("12");
        field.InsertText("3");
        field.Backspace();
        field.Submit();
        // The first submit already took the focus away, so this one must not report a second end.
        field.Submit();

        Assert.Equal(["12", "123", "12"], changes);
        Assert.Equal(["12"], ended);
        Assert.False(field.IsFocused);
    }
}
