/*
 * Boots headless games to check when the online screens come into being and where they end up. One
 * test asserts that no lobby exists until the online button is clicked. The other boots twice on
 * one data folder, so that a skin switched in the first run reaches the second through storage,
 * and then compares the sibling indexes, card sprites, text colours and button components of the
 * screens built on demand. Both read UIManager.ShareInstance after the boot and a few frames.
 */
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.online;

/// <summary>
/// The online screens are built when the lobby is first wanted, not at start, and then stand as if they had been
/// built with the others: in their place among the canvas's children and in the chosen skin.
/// </summary>
public sealed class OnlineScreensLaterTests
{
    [Fact]
    public void TheOnlineScreensWaitForTheLobbyAndComeWithItsButton()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 4, NoAds = true });
        game.Step(0.2);
        var ui = UIManager.ShareInstance!;

        Assert.Null(ui.Screens.Built<MPUIManager>());
        Assert.Empty(game.World.FindAll<MPUIManager>());
        // Built is asked again after this read, so a PlayedMode that built the lobby as a side
        // effect would fail the next line.
        Assert.Null(ui.PlayedMode);
        Assert.Null(ui.Screens.Built<MPUIManager>());

        game.Click("BtnOnline");
        game.Step(0.5);

        var lobby = Assert.Single(game.World.FindAll<MPUIManager>());
        Assert.Same(lobby, ui.Screens.Built<MPUIManager>());
        Assert.True(lobby.IsShown);
        Assert.Same(lobby, MPUIManager.ShareInstance);
        Assert.NotNull(lobby.InRoomPanel?.ConnectCountDownPanel);
        Assert.Same(IGameManager.Field.UConnectInGamePanel, lobby.InGamePanel);
        Assert.NotNull(lobby.InGamePanel!.DeadRoot);
    }

    [Fact]
    public void OnlineScreensBuiltLaterStandBetweenTheScreensBuiltBeforeAndAfterThemInTheChosenSkin()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tumbrel-online-later-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block closes the first game before the second boots on the same folder;
            // the skin choice can only travel through what was stored there.
            using (var first = HeadlessGame.Boot(new HeadlessOptions { Seed = 4, DataDir = dir, NoAds = true }))
            {
                first.Step(0.2);
                first.Click("BtnSkin");
            }
            using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 4, DataDir = dir, NoAds = true });
            game.Step(0.2);
            var ui = UIManager.ShareInstance!;
            var lobby = ui.UMPUIManager!;
            game.Step(0.2);

            var canvas = lobby.Transform.Parent!;
            int At(Component c) => c.Transform.SiblingIndex;
            var online = new Component[] { lobby, lobby.UNameChangePanel!, lobby.UHeadIconSelectPanel!, lobby.InRoomPanel!, lobby.UMulityInterface! };
            Assert.All(online, c => Assert.Same(canvas, c.Transform.Parent));
            // Built after the shop and its prize screen, before the rating prompt and the box's machine.
            Assert.All(online, c => Assert.True(At(c) > At(ui.UGetPanel!) && At(c) < At(game.World.FindAll<RatePanel>().Single()), c.Name));
            Assert.All(online, c => Assert.True(At(c) < At(ui.UBoxPanel!), c.Name));
            Assert.True(At(lobby) < At(lobby.UMulityInterface!));

            // Panels without a card or with another sprite drop out here, so NotEmpty has to
            // follow: Assert.All passes on an empty list.
            var cards = online.OfType<Panel>().Select(p => p.Card?.GetComponent<Image>()?.Sprite?.Name).Where(n => n is "panel" or "panel_hc").ToList();
            Assert.NotEmpty(cards);
            Assert.All(cards, n => Assert.Equal("panel_hc", n));
            var texts = online.SelectMany(c => c.GameObject.GetComponentsInChildren<Text>(true)).ToList();
            Assert.NotEmpty(texts);
            Assert.DoesNotContain(texts, t => SameRgb(t.Color, ScreenStyle.Ink));
            var buttons = online.SelectMany(c => c.GameObject.GetComponentsInChildren<Button>(true)).ToList();
            Assert.NotEmpty(buttons);
            // A button wired twice would carry two IButton components and fail here.
            Assert.All(buttons, b => Assert.Single(b.GameObject.Components.OfType<IButton>()));
        }
        finally
        {
            // The second game is disposed when the try block ends, before this runs, so both games
            // are closed when their folder goes.
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Alpha is ignored. The tolerance of 0.002 is about half of one 8-bit colour step (1/255,
    /// about 0.0039), so neighbouring colours still differ.
    /// </summary>
    private static bool SameRgb(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.002f && MathF.Abs(a.G - b.G) < 0.002f && MathF.Abs(a.B - b.B) < 0.002f;
}
