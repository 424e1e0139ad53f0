using Tumbrel.Engine;
using Tumbrel.Game.Tests.services;

using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Progression;

/// <summary>
/// A booted game whose player is past the tutorial and the scripted introduction rounds, so the endless
/// button leads to the difficulty slot; rewarded videos come from a scripted provider the test answers.
/// </summary>
internal sealed class SlotScreens : IDisposable
{
    public SlotScreens(int seed = 5, DateTimeOffset? now = null)
    {
        Game = HeadlessGame.Boot(new HeadlessOptions { Seed = seed, Now = now ?? new DateTimeOffset(2026, 3, 2, 10, 0, 0, TimeSpan.Zero) });
        Game.Step(0.1);
        DataManager.SetCompleteGuide();
        while (DataManager.GetEndlessRound() < LoadConfigure.ListIntroduction.Count)
        {
            DataManager.AddEndlessRound();
        }
        Video = new GameObject("ScriptedVideo").AddComponent<ScriptedProvider>();
        var mediation = QBAdsMediation.ShareInstance!;
        mediation.ListRewardVideo.Clear();
        mediation.ListRewardVideo.Add(Video);
    }

    public HeadlessGame Game { get; }
    public ScriptedProvider Video { get; }
    public UIManager Ui => UIManager.ShareInstance!;
    public DSlotPanel Slot => Ui.UDSlotPanel!;
    public ShopPanel Shop => Ui.UShopPanel!;
    public double Time => Game.World.Clock.Time;

    public void Dispose() => Game.Dispose();

    /// <summary>The analytics events the cloud service was sent, in order.</summary>
    public List<string> CloudEvents() =>
        OutboxLine.Read(Path.Combine(Game.DataDir, "analytics", AnalyticsOutboxes.CloudFile)).Select(l => l.Name).ToList();

    public static bool Shown(GameObject? go) => go is { ActiveInHierarchy: true };

    /// <summary>A slot's reels in table order (its reel template aside).</summary>
    public static List<DSlotAxis> Axes(DSlotPanel slot) =>
        slot.SlotRoot!.GetComponentsInChildren<DSlotAxis>(includeInactive: true).Where(a => a.GameObject.ActiveSelf).ToList();

    /// <summary>The start screen's endless button, then the panel's pop.</summary>
    public void OpenSlot()
    {
        Game.Click("BtnEndless");
        Game.Step(0.5);
        Assert.True(Slot.IsShown);
    }

    /// <summary>Steps frame by frame until <paramref name="done"/> holds, at most <paramref name="seconds"/>.</summary>
    public void StepUntil(Func<bool> done, double seconds)
    {
        for (var t = 0.0; t < seconds && !done(); t += HeadlessGame.FrameSeconds)
        {
            Game.Step(HeadlessGame.FrameSeconds);
        }
        Assert.True(done(), "still waiting after " + seconds + " s");
    }

    /// <summary>Answers the last video shown with <paramref name="watched"/>.</summary>
    public void AnswerVideo(bool watched)
    {
        var callback = Assert.Single(Video.VideoCallers);
        Video.VideoCallers.Clear();
        callback(watched);
        Game.Step(HeadlessGame.FrameSeconds);
    }

    /// <summary>The symbol a player sees in a reel's window: the one nearest the window's middle.</summary>
    public static DSlotItem InWindow(DSlotAxis axis)
    {
        var strip = axis.SlotParent!.Transform;
        return strip.GameObject.GetComponentsInChildren<DSlotItem>().Where(i => i.GameObject.ActiveSelf)
            .MinBy(item => MathF.Abs(strip.LocalPosition.Y + item.Transform.LocalPosition.Y))!;
    }

    /// <summary>A reel of its own in the open slot, built from its reel template onto a reel table added for the test.</summary>
    public DSlotAxis ReelOf(params DSlotData[] symbols)
    {
        if (!Slot.IsShown)
        {
            OpenSlot();
        }
        var table = new DifficultSlotAxisData();
        table.ListData.AddRange(symbols);
        LoadConfigure.difficultSlotConfigure.ListAxis.Add(table);
        var axis = GameObject.Instantiate(Slot.AxisTemplate!, Slot.SlotRoot!.Transform).GetComponent<DSlotAxis>()!;
        axis.GameObject.SetActive(true);
        axis.InitAxis(LoadConfigure.GetDifficultSlotAxisCount() - 1);
        return axis;
    }

    public static DSlotData Entry(GridType grid, int weight = 1, ToolType tool = ToolType.None, CardType card = CardType.None, DotType dot = DotType.None) =>
        new() { gridType = grid, toolType = tool, cardType = card, dotType = dot, Weight = weight };

    /// <summary>The symbol of reel <paramref name="reel"/> at <paramref name="index"/> in the shipped table.</summary>
    public static DSlotData Table(int reel, int index) => LoadConfigure.GetDifficultSlotAxisData(reel)!.GetAxisData(index)!;
}
