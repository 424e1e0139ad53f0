/*
 * Checks who gets a pressed key: a focused input field before the game, the top modal panel for
 * going back, and otherwise the key handlers in scene order until one takes it. Handlers inside a
 * panel covered by a modal one are left out, and one that throws does not stop the rest. The tests
 * queue keys and typed text, run a frame and read what was recorded. Handlers in one test write to
 * the same list, so it shows their order as well as their keys.
 */
using System.Numerics;

namespace Tumbrel.Engine.Tests.Input;

public class KeyRouterTests
{
    /// <summary>Records the keys it hears under its name; answers true for <see cref="Takes"/>, throws on <see cref="Throws"/>.</summary>
    private sealed class KeyLog : Component, IKeyHandler
    {
        /// <summary>
        /// Replaced by Listener with the test's own list, which several handlers can share.
        /// </summary>
        public List<string> Heard { get; set; } = new();
        public Key Takes { get; set; } = Key.None;
        public Key Throws { get; set; } = Key.None;

        public bool OnKey(Key key)
        {
            // Written down before the handler throws or answers, so a key it fails on or takes is
            // recorded too.
            Heard.Add(Name + ":" + key);
            if (key == Throws)
            {
                throw new InvalidOperationException("listener fault");
            }
            return key == Takes;
        }
    }

    private static void Frame(World world) => world.Tick(1 / 60.0);

    /// <summary>
    /// Handlers are heard in scene order, so the order in which a test makes them matters. Without
    /// a parent, the object stands at the top level.
    /// </summary>
    private static KeyLog Listener(string name, List<string> heard, Transform? parent = null)
    {
        var log = new GameObject(name, parent).AddComponent<KeyLog>();
        log.Heard = heard;
        return log;
    }

    /// <summary>
    /// Building a panel does not open it; a test calls Show on those it wants open.
    /// </summary>
    private static Panel Modal(Transform parent, string name) =>
        UiKit.Panel<Panel>(parent, name, new UiStyle()).Title(name).Build();

    [Fact]
    public void EscClosesOnlyTheTopOfTwoModalPanels()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var first = Modal(canvas.Transform, "First");
        var second = Modal(canvas.Transform, "Second");
        first.Show();
        // Second comes later both in the scene and in being shown, so it is the top one.
        second.Show();

        world.Keys.Press(Key.Escape);
        Frame(world);

        Assert.False(second.GameObject.ActiveSelf);
        Assert.True(first.IsShown);

        // With Second closed, First is now on top, and another of the back keys closes it.
        world.Keys.Press(Key.Back);
        Frame(world);
        Assert.False(first.GameObject.ActiveSelf);
    }

    [Fact]
    public void EscGoesToTheGameWhenNoModalPanelIsOpen()
    {
        using var world = new World(1);
        var heard = new List<string>();
        Listener("Game", heard);

        world.Keys.Press(Key.Escape);
        Frame(world);

        Assert.Equal(["Game:Escape"], heard);
    }

    [Fact]
    public void HandlersHearKeysInSceneOrderUntilOneTakesIt()
    {
        using var world = new World(1);
        var heard = new List<string>();
        var first = Listener("First", heard);
        // A child is heard right after its parent and before the parent's next sibling.
        Listener("Child", heard, first.Transform);
        Listener("Last", heard).Takes = Key.M;
        Listener("Never", heard);
        var off = Listener("Off", heard);
        off.GameObject.SetActive(false);

        world.Keys.Press(Key.M);
        Frame(world);

        Assert.Equal(["First:M", "Child:M", "Last:M"], heard);
    }

    [Fact]
    public void AThrowingKeyListenerIsReportedAndTheNextListenerAndFrameRun()
    {
        using var world = new World(1);
        var errors = new List<Exception>();
        // The exception is handed to this callback instead of leaving the tick.
        world.OnError = errors.Add;
        var heard = new List<string>();
        Listener("Faulty", heard).Throws = Key.M;
        Listener("Next", heard);
        // Read before the two frames, so the count below shows that the faulty frame was finished
        // as well.
        var frames = world.Clock.FrameCount;

        world.Keys.Press(Key.M);
        Frame(world);
        // Faulty does not throw on R, and its record of it shows that it is still called after its
        // fault.
        world.Keys.Press(Key.R);
        Frame(world);

        Assert.Single(errors);
        Assert.Equal("listener fault", errors[0].Message);
        Assert.Equal(["Faulty:M", "Next:M", "Faulty:R", "Next:R"], heard);
        Assert.Equal(frames + 2, world.Clock.FrameCount);
    }

    [Fact]
    public void AListenerInsideAPanelBelowAModalHearsNothingWhileOnesOutsidePanelsDo()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var heard = new List<string>();
        var lower = Modal(canvas.Transform, "Lower");
        // Lies inside the lower panel, which the upper one covers, so it must stay silent;
        // Shortcuts belongs to no panel and hears the key.
        Listener("InLower", heard, lower.Transform);
        Listener("Shortcuts", heard);
        lower.Show();
        Modal(canvas.Transform, "Upper").Show();

        world.Keys.Press(Key.M);
        Frame(world);

        Assert.Equal(["Shortcuts:M"], heard);
    }

    [Fact]
    public void AFocusedFieldTakesTheTypingAndTheKeysAndTheGameHearsNone()
    {
        using var world = new World(1);
        var heard = new List<string>();
        Listener("Game", heard);
        var field = UiScene.Image(UiScene.Canvas().Transform, "Name", Vector2.Zero, new Vector2(300, 60)).GameObject.AddComponent<InputField>();
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        field.Focus();

        // All this is handled in one frame, in the order given. "Mum" loses its last letter to
        // Backspace, Home puts the caret in front, and "A" makes it "AMu". The M key adds nothing,
        // since letters come only through Type.
        world.Keys.Type("Mum");
        world.Keys.Press(Key.M);
        world.Keys.Press(Key.Backspace);
        world.Keys.Press(Key.Home);
        world.Keys.Type("A");
        world.Keys.Press(Key.Enter);
        Frame(world);

        Assert.Equal(["AMu"], ended);
        // Even the Enter that ended the edit does not go on to the game.
        Assert.Empty(heard);
        Assert.False(field.IsFocused);

        world.Keys.Press(Key.M);
        Frame(world);
        Assert.Equal(["Game:M"], heard);
    }

    [Fact]
    public void EscEndsTheEditWithoutClosingThePanelBelow()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var panel = Modal(canvas.Transform, "Lobby");
        panel.Show();
        // The field sits inside the open panel, so this one Escape could end the edit or close the
        // panel; the field has to come first.
        var field = UiScene.Image(panel.Card!.Transform, "RoomId", Vector2.Zero, new Vector2(300, 60)).GameObject.AddComponent<InputField>();
        field.Focus();

        world.Keys.Press(Key.Escape);
        Frame(world);

        Assert.False(field.IsFocused);
        Assert.True(panel.IsShown);
    }

    [Fact]
    public void TypedTextWithNoFocusedFieldIsDropped()
    {
        using var world = new World(1);
        var field = UiScene.Image(UiScene.Canvas().Transform, "Name", Vector2.Zero, new Vector2(300, 60)).GameObject.AddComponent<InputField>();

        // No field has the focus and no panel is open, so the text has nowhere to go and is not
        // kept for later.
        world.Keys.Type("hello");
        Frame(world);

        Assert.Equal("", field.Text);
    }

    [Fact]
    public void TypingAfterAnEndedEditGoesOnInTheTopPanelsField()
    {
        using var world = new World(1);
        var canvas = UiScene.Canvas();
        var panel = Modal(canvas.Transform, "Ask");
        var field = UiScene.Image(panel.Card!.Transform, "Number", Vector2.Zero, new Vector2(300, 60)).GameObject.AddComponent<InputField>();
        panel.Show();
        field.Focus();
        world.Keys.Type("12");
        world.Keys.Press(Key.Enter);
        Frame(world);
        Assert.False(field.IsFocused);

        // The field lost the focus with Enter, but it belongs to the open panel: typing focuses it
        // again and goes on behind "12" instead of replacing it.
        world.Keys.Type("3");
        Frame(world);

        Assert.True(field.IsFocused);
        Assert.Equal("123", field.Text);
    }
}
