using Tumbrel.Game.Tests.Playfield;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Screens;

/// <summary>
/// Endless games, or level games, from the start screen, one after another, played by a bot that drags a
/// random group every half second and answers every screen as a player would: the introduction rounds bring
/// boxes, cards and tools, continues are taken or declined, milestones closed, rewards collected.
/// </summary>
public sealed class ScreenSoakTests
{
    private const double MaxSeconds = 25 * 60;
    private const int Games = 4;

    private static readonly (int Seed, bool Levels)[] Cases =
        [.. Enumerable.Range(1, 12).SelectMany(s => new[] { (s * 104729, false), (s * 7907, true) })];

    private static readonly SideBySide<(int, bool)> Runs = new(Cases, c => Play(c.Item1, c.Item2));

    public static IEnumerable<object[]> Seeds() => Cases.Select(c => new object[] { c.Seed, c.Levels });

    [Theory]
    [MemberData(nameof(Seeds))]
    public Task GamesAfterGamesKeepTheFieldConsistentAndEveryScreenLeadsOn(int seed, bool levels) => Runs.Of((seed, levels));

    private static void Play(int seed, bool levels)
    {
        using var s = new ScreenGame(seed);
        var bot = new Random(seed);
        if (levels)
        {
            s.Game.Click("BtnLevel");
            s.Game.Step(0.5);
        }
        else
        {
            // Half the endless runs begin two rounds before the introductions end, so their later games are spun
            // for on the difficulty slot.
            if (seed % 2 == 1)
            {
                DataManager.SetCompleteGuide();
                while (DataManager.GetEndlessRound() < LoadConfigure.ListIntroduction.Count - 2)
                {
                    DataManager.AddEndlessRound();
                }
            }
            s.StartEndless();
        }
        var slotGames = 0;
        var ended = 0;
        var settles = 0;
        for (var t = 0.0; t < MaxSeconds && ended < Games; t += 0.5)
        {
            var top = s.Game.World.Panels.Top?.Name;
            if (top == "HouseAdRewarded")
            {
                // The video plays to its end.
            }
            else if (top == "HouseAdInterstitial")
            {
                s.StepUntil(() => s.Shown(HouseAdBuilder.CloseButtonName), 5);
                s.Game.Click(HouseAdBuilder.CloseButtonName);
            }
            else if (top == "RatePanel")
            {
                // The rating prompt over a result, once the play time for it has passed.
                s.Game.Step(0.5);
                s.Game.Click(bot.Next(2) == 0 ? "BtnRateLater" : "BtnRateNever");
            }
            else if (s.Shown(s.Ui.UUnlockPanel))
            {
                // Before an introduction round the result's next-round button shows what it brings; play starts it.
                s.Game.Step(0.5);
                s.Game.Click("BtnPlay");
            }
            else if (s.Shown(s.Ui.UGameEnd))
            {
                ended++;
                s.Game.Step(1);
                s.Game.Click(s.Shown("BtnNextRound") ? "BtnNextRound" : "BtnRestart");
            }
            else if (s.Shown(s.Ui.UDSlotPanel))
            {
                // Past the introductions the slot is spun, and its go button starts the game once the reels stop.
                var slot = s.Ui.UDSlotPanel!;
                if (slot.BtnSpin is { ActiveInHierarchy: true })
                {
                    s.Game.Click("BtnSpin");
                }
                else if (slot.BtnOk is { ActiveInHierarchy: true })
                {
                    slotGames++;
                    s.Game.Click("BtnOk");
                }
            }
            else if (s.Shown(s.Ui.UGameOver))
            {
                ended++;
                s.Game.Step(1);
                s.Game.Click("BtnRestart");
            }
            else if (s.Shown(s.Ui.UGetPanel))
            {
                s.StepUntil(() => s.Ui.UGetPanel!.Btn!.LocalScale.X >= 1f, 3);
                s.Game.Click("BtnCollect");
            }
            else if (s.Shown(s.Ui.UWinPanel))
            {
                s.StepUntil(() => s.Ui.UWinPanel!.Frame!.LocalScale.X >= 1f && s.Ui.UWinPanel.Btn!.LocalScale.Y >= 1f, 4);
                if (!s.Shown(s.Ui.UGetPanel))
                {
                    ended++;
                    s.Game.Click("BtnNext");
                }
            }
            else if (s.Shown(s.Ui.UAdsPanel))
            {
                s.Game.Step(0.7);
                if (bot.Next(2) == 0)
                {
                    s.Game.Click("BtnAds");
                }
                else
                {
                    s.StepUntil(() => s.Shown("BtnClosed"), 6);
                    s.Game.Click("BtnClosed");
                }
            }
            else if (s.Shown(s.Ui.UBoxPanel))
            {
                // The reward machine turns to its prize.
            }
            else if (s.Shown(s.Ui.UGetSlotRewardPanel))
            {
                s.StepUntil(() => s.Ui.UGetSlotRewardPanel!.btnGet!.Interactable, 3);
                s.Game.Click("BtnGet");
            }
            else if (s.Shown(s.Ui.UPanel15))
            {
                s.Game.Step(0.5);
                s.Game.Click("BtnContinue");
            }
            else if (s.TimeScale >= 1f)
            {
                FieldPlay.DragRandomGroup(s.Gm, bot);
                if (IsSettled(s.Gm))
                {
                    settles++;
                    FieldInvariants.AssertConsistent(s.Gm);
                }
            }
            s.Game.Step(0.5);
        }

        Assert.Equal(Games, ended);
        Assert.True(settles > 0, "the field never came to rest");
        Assert.True(levels || DataManager.GetEndlessRound() >= Games);
        // The first game past the introductions is spun for; the next one plays on while that choice holds.
        Assert.True(levels || seed % 2 == 0 || slotGames == 1, "the late endless run played " + slotGames + " games spun for on the slot");
        Assert.True(!levels || DataManager.GetMaxLevel() >= 1, "the bot never won a level");
        Assert.DoesNotContain(s.Game.Log, line => line.Contains("error", StringComparison.OrdinalIgnoreCase) ||
            line.Contains("exception", StringComparison.OrdinalIgnoreCase));
    }

    private static bool IsSettled(IGameManager gm) =>
        !gm.flag_SpawnGroup && !gm.flag_20 && gm.ListGroup.All(g => g.IsAlive() && !g.flag_Falling && !g.flag_Drag &&
            g.ListGrid.All(t => !t.flag_Megre && !t.flag_Elimination));
}
