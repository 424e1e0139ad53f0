/*
 * Checks which keys count as going back or as pressing, for modal panels and for an input field
 * being edited. Each test builds its UI in a fresh world, queues a key and runs a frame, since
 * keys are handed out during the tick and not when pressed.
 */
using System.Numerics;

namespace Tumbrel.Engine.Tests.Input;

public class KeyBindingsTests
{
    private static void Frame(World world) => world.Tick(1 / 60.0);

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Back)]
    [InlineData(Key.PadB)]
    public void EveryBackKeyClosesTheTopPanel(Key key)
    {
        using var world = new World(1);
        var panel = UiKit.Panel<Panel>(UiScene.Canvas().Transform, "Dialog", new UiStyle()).Title("x").Build();
        panel.Show();
        Frame(world);

        world.Keys.Press(key);
        Frame(world);

        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void ARebindingMovesAnActionToOtherKeys()
    {
        using var world = new World(1);
        var panel = UiKit.Panel<Panel>(UiScene.Canvas().Transform, "Dialog", new UiStyle()).Title("x").Build();
        panel.Show();
        // Binding replaces the action's keys rather than adding to them, so Escape must stop
        // closing the panel.
        world.Keys.Bindings.Bind(KeyBindings.Back, [Key.Q]);

        world.Keys.Press(Key.Escape);
        Frame(world);
        Assert.True(panel.IsShown);

        world.Keys.Press(Key.Q);
        Frame(world);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheGamepadsPressAndBackEndAnInputFieldsEditAsEnterAndEscDo()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var field = UiScene.Image(canvas.Transform, "Field", Vector2.Zero, new Vector2(300, 80)).GameObject.AddComponent<InputField>();
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        // The field lies at the centre of the canvas, so this click focuses it and the typing that
        // follows lands in it.
        UiScene.Click(world, UiScene.ScreenCentre);
        world.Keys.Type("42");
        Frame(world);

        // Typed as text, A and B never land in the field; they end the edit.
        world.Keys.Press(Key.PadA);
        Frame(world);
        Assert.Equal(["42"], ended);
        Assert.False(field.IsFocused);

        // Nothing is typed this time. The field still holds "42", and ending the edit reports that
        // text again although it did not change.
        field.Focus();
        world.Keys.Press(Key.PadB);
        Frame(world);
        Assert.Equal(["42", "42"], ended);
        Assert.False(field.IsFocused);
    }
}
