/*
 * Checks the computer opponents of online play: the points one step adds, how opponents are drawn,
 * when they die, and how they fill, play in and leave a room. The two score theories work on a
 * bare AiScoreData. The other tests boot a headless game, step it once, and then reach the
 * managers through their ShareInstance properties, which they change to make a case certain. As
 * the draws are random, a test either fixes the seed and the odds or repeats over many seeds. Time
 * passes only through game.Step, so waits are exact.
 */
using Tumbrel.Engine;
using Tumbrel.Rooms;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Online;

public sealed class AiOpponentTests
{
    /// <summary>
    /// The seen scores must match the expected set exactly, so there must be enough seeds for both
    /// values of a two-value range to turn up. With too few, a correct step could still fail its
    /// case.
    /// </summary>
    private const int Seeds = 40;

    // Each case runs over many seeds: the set of scores seen is the set the step can give.
    [Theory]
    // f 0.5 × gain 5 = 2.5 goes to 2: the draw is from [1, 2).
    [InlineData(0.5f, 5, 1, 9, 0f, 0f, 0, 10, new[] { 11 })]
    // f 0.5 × gain 7 = 3.5 goes to 4: the draw is from [2, 4).
    [InlineData(0.5f, 7, 2, 9, 0f, 0f, 0, 10, new[] { 12, 13 })]
    // No gain: the draw is from [min, max).
    [InlineData(0.5f, 0, 1, 3, 0f, 0f, 0, 10, new[] { 11, 12 })]
    // A bound at or below min is an empty range, which gives min.
    [InlineData(0.1f, 4, 3, 9, 0f, 0f, 0, 10, new[] { 13 })]
    // Floor: 0.125 × 100 = 12.5 raises 11 to 12 (half to even).
    [InlineData(0.5f, 5, 1, 9, 0.125f, 10f, 100, 10, new[] { 12 })]
    // Ceiling: 0.085 × 100 = 8.5 lowers 9 to 8 (toward zero) and leaves 8.
    [InlineData(2f, 5, 8, 9, 0f, 0.085f, 100, 0, new[] { 8 })]
    // A ceiling below the last score gives the creep from [min, max) instead.
    [InlineData(0.5f, 5, 1, 3, 0f, 0.05f, 100, 10, new[] { 11, 12 })]
    // The person has not scored: neither floor nor ceiling applies.
    [InlineData(0.5f, 0, 1, 3, 50f, 0.0001f, 0, 10, new[] { 11, 12 })]
    public void AScoreStepFollowsTheGainBetweenFloorAndCeiling(float f, int gain, int min, int max, float minS, float maxS, int personScore, int last, int[] possible)
    {
        // Keeps each score once and in ascending order, so the expected arrays must be written in
        // ascending order too.
        var seen = new SortedSet<int>();
        for (var seed = 0; seed < Seeds; seed++)
        {
            // The step draws from the online random source of the current game, seeded from its world: a game of
            // its own per seed, without the screens a boot would build.
            new GameContext().MakeCurrent();
            using var world = new World(seed);
            // The gain is put straight into DeltaPlayerScore, so CalcScore is tested apart from
            // the method that works the gain out. The person's score goes in as LastPlayerScore,
            // the base for floor and ceiling. In the first row the draw from [1, 2) can only be 1,
            // and 10 + 1 = 11.
            var model = new AiScoreData { f = f, min = min, max = max, MinS = minS, MaxS = maxS, LastPlayerScore = personScore, DeltaPlayerScore = gain };
            seen.Add(model.CalcScore(last));
        }
        // Fails in both directions: on a score outside the range, and on a possible score that no
        // seed gave.
        Assert.Equal(possible, seen);
    }

    /// <summary>
    /// A gain is never negative and the remembered score never falls. From 40 to 55 the gain is 15
    /// and 55 is remembered; from 55 to 30 the gain is 0 and 55 stays.
    /// </summary>
    [Theory]
    [InlineData(0, 40, 40, 40)]
    [InlineData(40, 55, 15, 55)]
    [InlineData(55, 55, 0, 55)]
    [InlineData(55, 30, 0, 55)]
    public void TheGainIsThePersonsProgressSinceTheLastStep(int seen, int now, int gain, int lastAfter)
    {
        // The 99 stands for the gain of an earlier step. It must be overwritten even when there is
        // no progress, or the rows with gain 0 would read 99.
        var model = new AiScoreData { LastPlayerScore = seen, DeltaPlayerScore = 99 };
        model.CalcPlayerDelteScore(now);
        Assert.Equal((gain, lastAfter), (model.DeltaPlayerScore, model.LastPlayerScore));
    }

    [Fact]
    public void OpponentsAreDrawnThirtyThirtyFortyWithTheirClassModelIdsAndPictures()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 7 });
        game.Step(0.1);
        var ai = MulityPlayerAI.ShareInstance!;
        var helper = ConnectUIHelper.ShareInstance!;

        // ToList makes the 1000 draws happen once. Left lazy, each later pass over the sequence
        // would draw a new set of opponents.
        var drawn = Enumerable.Range(0, 1000).Select(_ => ai.GetRandomAiPlayer()).ToList();

        // A class that was never drawn has no key here, so the lookups below would throw rather
        // than report a count of 0.
        var share = drawn.GroupBy(p => p.Ai).ToDictionary(g => g.Key, g => g.Count());
        // For 1000 draws at 30 percent, 300 are expected with a standard deviation of about 14.5,
        // so 50 either way leaves over three deviations. The fixed seed makes the counts the same
        // on each run.
        Assert.InRange(share[AiDifficult.A], 250, 350);
        Assert.InRange(share[AiDifficult.B], 250, 350);
        Assert.InRange(share[AiDifficult.C], 350, 450);
        Assert.All(drawn, p =>
        {
            // The player's class picks the template, and its six parameters must arrive unchanged
            // in the player's own score data.
            var template = helper.FindAiScore(p.Ai)!;
            Assert.Equal((template.min, template.max, template.f, template.MinS, template.MaxS, template.Death),
                (p.AiScoreData!.min, p.AiScoreData.max, p.AiScoreData.f, p.AiScoreData.MinS, p.AiScoreData.MaxS, p.AiScoreData.Death));
            // The class is carried by the player, not by its score data: the Ai field there reads
            // A for opponents of class B and C as well.
            Assert.Equal(AiDifficult.A, p.AiScoreData.Ai);
            Assert.InRange(int.Parse(p.PlayerID), 0, 9999);
            Assert.InRange(p.PlayerIcon, 1, 25);
            Assert.Contains(p.PlayerName, helper.ListAiName);
            Assert.Equal((PlayerType.Ai, true, false), (p.playerType, p.flag_Online, p.flag_Ready));
        });
        Assert.Contains("Ai:C", game.Log);
    }

    /// <summary>
    /// The rows on both sides of 10 show that the entry asks for equality, not for a threshold: a
    /// highest tile of 11 has passed the entry by and no longer kills.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(11, false)]
    [InlineData(9, false)]
    public void ADeathEntryWorksOnlyWhileThePersonsHighestTileIsItsValue(int highest, bool dies)
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 8 });
        game.Step(0.1);
        // Replaces the configured entries with one that is sure to strike at 10, so the result
        // doesn't depend on the seed.
        MulityPlayerAI.ShareInstance!.ListDeath = [new DeathCalc { MaxValue = 10, DeathPro = 100 }];
        IGameManager.ShareInstance!.MaxValue = highest;
        var opponent = new MulityPlayerData { PlayerID = "1", flag_Online = true, playerType = PlayerType.Ai, AiScoreData = new AiScoreData() };

        // No game time passes between this call and the checks, so a death seen below was decided
        // at once and not by a later step.
        opponent.UpdateScore();
        opponent.EndAi();

        Assert.Equal(dies, opponent.flag_GameOver);
        // Holds for the survivors too: the call gives no points before time has passed.
        Assert.Equal(0, opponent.Score);
    }

    // Once the person is out, an opponent may die at any step; while the person plays, only a death entry kills.
    [Theory]
    [InlineData(11, false, 100f, false)]
    [InlineData(11, true, 100f, true)]
    [InlineData(11, true, 0f, false)]
    [InlineData(10, false, 0f, true)]
    [InlineData(10, true, 0f, true)]
    public void OnceThePersonIsOutAnOpponentMayDieAtAnyStep(int highest, bool personOut, float proPersonOut, bool dies)
    {
        // The rows separate the two causes of death. With 11 no entry matches, so only the person
        // being out, at odds of 100, kills. With 10 the entry kills even at odds of 0, whether the
        // person is out or not.
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 8 });
        game.Step(0.1);
        var ai = MulityPlayerAI.ShareInstance!;
        ai.ListDeath = [new DeathCalc { MaxValue = 10, DeathPro = 100 }];
        ai.DeathProPersonOut = proPersonOut;
        IGameManager.ShareInstance!.MaxValue = highest;
        var person = MulityPlayerConnect.ShareInstance!.PlayerSelf;
        // The reset comes before the flag is set, so that the flag is the state the opponent
        // meets, with nothing left from the boot.
        person.Reset();
        person.flag_GameOver = personOut;
        var opponent = new MulityPlayerData { PlayerID = "1", flag_Online = true, playerType = PlayerType.Ai, AiScoreData = new AiScoreData() };

        opponent.UpdateScore();
        opponent.EndAi();

        Assert.Equal(dies, opponent.flag_GameOver);
    }

    /// <summary>
    /// Runs over a dozen seeds because the number of opponents is drawn. The room is complete as
    /// soon as AICreateRoom returns: its id has reached the callback and the members are listed
    /// without a step in between.
    /// </summary>
    [Fact]
    public void AQuickRoomHasThePersonFirstReadyAndOneToThreeOpponentsWhoTurnReadyByThemselves()
    {
        for (var seed = 0; seed < 12; seed++)
        {
            using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = seed });
            game.Step(0.1);
            var connect = MulityPlayerConnect.ShareInstance!;
            var refreshes = 0;
            // Set before the room is made, so a refresh raised by the creation itself would be
            // counted as well.
            connect.resolveCallBack = _ => refreshes++;
            string? id = null;

            connect.AICreateRoom((room, error) => id = room);

            var members = connect.roomData!.ListPlayer;
            Assert.Equal(connect.roomData.RoomID, id);
            Assert.InRange(members.Count, 2, 4);
            Assert.Same(connect.PlayerSelf, members[0]);
            Assert.True(members[0].flag_Ready);
            Assert.All(members.Skip(1), m => Assert.False(m.flag_Ready));
            Assert.Equal(MulityPlayerMode.Ai, connect.mulityPlayerMode);
            // Every opponent must have turned ready by 2.95 s. The quit test in OnlineFlowTests
            // relies on this being short.
            game.Step(2.95);
            Assert.All(members, m => Assert.True(m.flag_Ready));
            // One refresh for each opponent that turns ready and none for the person, who is ready
            // from the start: a room of four gives three.
            Assert.Equal(members.Count - 1, refreshes);
        }
    }

    [Fact]
    public void AnOpponentWhoseIdAMemberHasDrawsAnotherAndIsListedWithTheOthers()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 4 });
        game.Step(0.1);
        var ai = MulityPlayerAI.ShareInstance!;
        // Equal bounds fix the count at two.
        ai.MinPlayerAiCount = ai.MaxPlayerAiCount = 2;
        // Both rounds start from the same seed, so the second would hand out the first round's id
        // again if nobody held it. That forces the clash this test is about.
        OnlineRandom.Reseed(31);
        ai.InitAiData(new RoomData());
        var first = ai.ListAi[0].PlayerID;

        // The same draws again, into a room where someone already has the first opponent's id.
        OnlineRandom.Reseed(31);
        var room = new RoomData();
        room.AddMulityPlayerData(new MulityPlayerData { PlayerID = first, playerType = PlayerType.Player });
        ai.InitAiData(room);

        Assert.Equal(3, room.ListPlayer.Count);
        // The opponents follow the member already present, in the same order as in the manager's
        // own list.
        Assert.Equal(ai.ListAi, room.ListPlayer.Skip(1));
        Assert.Equal(3, room.ListPlayer.Select(m => m.PlayerID).Distinct().Count());
    }

    [Fact]
    public void OpponentsStepOnRealTimeWhileTheGameIsPausedAndStopWhenTheRoomCompletes()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 9 });
        game.Step(0.1);
        var connect = MulityPlayerConnect.ShareInstance!;
        connect.AICreateRoom((_, _) => { });
        var opponents = connect.roomData!.ListPlayer.Skip(1).ToList();
        var room = connect.roomData.RoomID;
        // Stops the scaled game time. Scores that still rise below can therefore only come from
        // steps that run on real time.
        game.World.Clock.TimeScale = 0;

        connect.StartGameWithAI();
        game.Step(2.9);
        Assert.All(opponents, o => Assert.Equal(0, o.Score));
        // Brings the total to 6.1 s, just past the longest first wait of 6 s, while the 2.9 s
        // before ended just short of the shortest.
        game.Step(3.2);
        Assert.All(opponents, o => Assert.True(o.Score > 0, "an opponent's first step is 3 … 6 s away"));
        connect.ChangeScore(200);
        game.Step(3);
        // Rounds half to even, as the score step does for its floor. Rounding a half upward would
        // ask for one point too many whenever the product ends in .5.
        Assert.All(opponents, o => Assert.True(o.Score >= Math.Round(o.AiScoreData!.MinS * 200d, MidpointRounding.ToEven), $"score {o.Score} of class {o.Ai} is under its floor"));

        connect.SetRoomComplete();
        // Copied before time moves on. A lazy query would read the scores again after the step and
        // compare them with themselves.
        var scores = opponents.Select(o => o.Score).ToList();
        // Longer than the 6 s an opponent may wait, so a step still pending would show.
        game.Step(10);
        Assert.Equal(scores, opponents.Select(o => o.Score));
        Assert.All(opponents, o => Assert.Null(o.SequenceUpdate));
        DatabaseRead? read = null;
        // The answer comes through a callback, so the game is stepped before it is read. The room
        // id was saved earlier because it is needed after the room is complete.
        game.Database.ReadOnce("Tumbrel/Rooms/" + room, r => read = r);
        game.Step(0.1);
        Assert.False(read!.Snapshot!.Exists);
    }
}
