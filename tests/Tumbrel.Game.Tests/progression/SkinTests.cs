/*
 * Checks that the chosen skin reaches the field, buttons, panels, tutorial card, in-game display
 * and camera background. Skin 1 uses plain picture names and skin 0 the same names with "_hc", so
 * most tests compare sprite names gathered by CellPictures, TilePictures, ValuePicture and FaceOf.
 * Boot starts a game and gives it half a second before anything is read. The tests then click
 * BtnSkin, or write the skin through DataManager, and look again. Passing one data folder to two
 * boots shows that the choice is stored.
 */
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Progression;

/// <summary>The skin switch on the start screen and what follows it: the field, the screens, the background.</summary>
public sealed class SkinTests
{
    private static HeadlessGame Boot(string? dataDir = null)
    {
        var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 3, DataDir = dataDir });
        game.Step(0.5);
        return game;
    }

    /// <summary>
    /// Goes row by row over the whole board. A missing cell, renderer or sprite throws here and so
    /// fails the test.
    /// </summary>
    private static List<string> CellPictures(IGameManager gm)
    {
        var names = new List<string>();
        for (var row = 0; row < gm.Row; row++)
        {
            for (var col = 0; col < gm.Col; col++)
            {
                names.Add(gm.GetBoard(row, col)!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
            }
        }
        return names;
    }

    /// <summary>
    /// Keeps only live tiles of the Value type, whose picture is named after their number; boxes,
    /// cards and tools are left out.
    /// </summary>
    private static List<(int Value, string Picture)> TilePictures(IGameManager gm) =>
        gm.ListGroup.Where(g => g.IsAlive()).SelectMany(g => g.ListGrid)
            .Where(t => t.IsAlive() && t.gridType == GridType.Value)
            .Select(t => (t.Value, ValuePicture(t))).ToList();

    private static string ValuePicture(Grid tile) => tile.Transform.Find("Value")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Name;

    private static string FaceOf(HeadlessGame game, string button) =>
        game.World.FindAll<Button>().First(b => b.Name == button).Face().ActiveSprite!.Name;

    [Fact]
    public void TheSkinSwitchAlternatesAndTheWholeFieldFollows()
    {
        using var game = Boot();
        var gm = IGameManager.Field;
        // Puts known numbers on the field first: Assert.All passes on an empty list, so the tile
        // checks below would otherwise prove nothing.
        foreach (var (col, value) in new[] { (0, 3), (1, 7), (2, 12), (3, 20) })
        {
            FieldPlay.Place(gm, 5, col, value);
        }
        Assert.Equal(1, DataManager.GetSkin());
        Assert.All(CellPictures(gm), n => Assert.Equal("cell", n));
        Assert.Equal("skin_1", FaceOf(game, "BtnSkin"));

        game.Click("BtnSkin");

        Assert.Equal(0, DataManager.GetSkin());
        Assert.All(CellPictures(gm), n => Assert.Equal("cell_hc", n));
        Assert.All(TilePictures(gm), t => Assert.Equal(t.Value + "_hc", t.Picture));
        Assert.Equal("button_hc", FaceOf(game, "BtnEndless"));
        Assert.Equal("round_blue_hc", FaceOf(game, "BtnHelp"));
        Assert.Equal("skin_0", FaceOf(game, "BtnSkin"));
        Assert.Equal(Color.FromHex("#000000"), Camera.Main!.BackgroundColor);
        Assert.Equal("logo_b", game.World.Find("Logo")!.GetComponent<Image>()!.Sprite!.Name);

        // The second press must bring everything back, which shows that the switch alternates
        // between the two skins and leaves no "_hc" picture behind.
        game.Click("BtnSkin");

        Assert.Equal(1, DataManager.GetSkin());
        Assert.All(CellPictures(gm), n => Assert.Equal("cell", n));
        Assert.All(TilePictures(gm), t => Assert.Equal(t.Value.ToString(), t.Picture));
        Assert.Equal("button", FaceOf(game, "BtnEndless"));
        Assert.Equal("skin_1", FaceOf(game, "BtnSkin"));
        Assert.Equal(Color.FromHex("#1B1836"), Camera.Main!.BackgroundColor);
    }

    [Fact]
    public void TilesMadeAfterTheSwitchAndMergedTilesShowTheChosenSkin()
    {
        using var game = Boot();
        game.Click("BtnSkin");
        var gm = IGameManager.Field;
        // Two fours in column 2, one at row 5 and one at row 2. UpdateMove starts the upper one
        // falling, and within two seconds it merges into the resting tile, which survives as a 5.
        var resting = FieldPlay.Place(gm, 5, 2, 4);
        var falling = FieldPlay.Place(gm, 2, 2, 4);

        gm.UpdateMove();
        game.Step(2);

        Assert.False(falling.IsAlive());
        Assert.Equal(5, resting.ListGrid[0].Value);
        Assert.Equal("5_hc", ValuePicture(resting.ListGrid[0]));
    }

    [Fact]
    public void TheStoredSkinIsAppliedAtStartAndItsTextsAndPanelsTakeItsAccents()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tumbrel-skin-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first game is disposed at the end of this block, before the second boots on the
            // same folder, so the skin can only come from what was stored.
            using (var first = Boot(dir))
            {
                first.Click("BtnSkin");
            }
            using var game = Boot(dir);
            var gm = IGameManager.Field;

            Assert.Equal(0, DataManager.GetSkin());
            Assert.All(CellPictures(gm), n => Assert.Equal("cell_hc", n));
            // Looks for texts still in the classic ink colour. The list must be empty, since skin
            // 0 brings its own accent.
            var inks = game.World.FindAll<Text>().Where(t => SameRgb(t.Color, ScreenStyle.Ink)).ToList();
            Assert.Empty(inks);
            // Panels without a card, or with another picture, are dropped; the NotEmpty check
            // below keeps the comparison from passing on nothing.
            var cards = game.World.FindAll<Panel>().Select(p => p.Card?.GetComponent<Image>()?.Sprite?.Name).Where(n => n is "panel" or "panel_hc").ToList();
            Assert.NotEmpty(cards);
            Assert.All(cards, n => Assert.Equal("panel_hc", n));
        }
        finally
        {
            // The second game is declared inside the try block, so it is already disposed when the
            // folder is deleted.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AStoredSkinPastTheListChangesNothing()
    {
        using var game = Boot();
        var gm = IGameManager.Field;

        // Index 7 has no entry, so GetSkinData gives null and the pictures already on screen stay
        // as they were.
        DataManager.SetSkin(7);
        game.Step(0.1);

        Assert.Null(ISkinManager.ShareInstance!.GetSkinData());
        Assert.All(CellPictures(gm), n => Assert.Equal("cell", n));
        Assert.Equal("button", FaceOf(game, "BtnEndless"));
    }

    [Fact]
    public void TheClassicSkinsAccentsAreTheScreensOwnColours()
    {
        using var game = Boot();
        var classic = ISkinManager.ShareInstance!.ListSkin.Single(s => s.Suffix.Length == 0);

        Assert.Equal(ScreenStyle.Ink, Color.FromHex(classic.Accents["Ink"]));
        // The backdrop is compared at full alpha, which leaves its own transparency out of the
        // check.
        Assert.Equal(ScreenStyle.Backdrop.WithAlpha(1f), Color.FromHex(classic.Accents["Backdrop"]));
    }

    /// <summary>
    /// Ignores alpha. The tolerance is about half of one 255th, so rounding passes but colours one
    /// step apart count as different.
    /// </summary>
    private static bool SameRgb(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.002f && MathF.Abs(a.G - b.G) < 0.002f && MathF.Abs(a.B - b.B) < 0.002f;

    [Fact]
    public void TheTutorialsTipCardIsTheChosenSkins()
    {
        using var game = Boot();
        // The skin is switched before the endless game opens the tutorial; the card is then
        // checked on the first tip and again after BtnNext.
        game.Click("BtnSkin");
        game.Click("BtnEndless");
        game.Step(4);
        var tip = IGameManager.Field.GuideManager!.GuideImage!;
        Assert.Equal("card_hc", tip.ActiveSprite!.Name);

        game.Click("BtnNext");
        Assert.Equal("card_hc", tip.ActiveSprite!.Name);
    }

    [Theory]
    [InlineData("Tray", "tray")]
    [InlineData("BarBg", "bar_bg")]
    [InlineData("LevelBarBg", "progress_bg")]
    public void TheInGameDisplayAndToolBarFollowTheSkin(string image, string picture)
    {
        using var game = Boot();
        game.Click("BtnLevel");
        game.Step(1);
        // Searches the world again on each call, so the last check sees the image as it is after
        // the return to the start screen.
        string Shown() => game.World.FindAll<Image>().First(i => i.Name == image).ActiveSprite!.Name;
        Assert.Equal(picture, Shown());

        // Leaves through the pause screen, because the skin switch is on the start screen; the
        // second level game must then show the new pictures.
        game.Key(Key.Escape);
        game.Step(1);
        game.Click("BtnHome");
        game.Step(1);
        game.Click("BtnSkin");
        game.Click("BtnLevel");
        game.Step(1);

        Assert.Equal(picture + "_hc", Shown());
    }
}
