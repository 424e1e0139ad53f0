/*
 * Checks that VXAnalytics turns each game operation into a fixed event name and passes it to the
 * clients in its ListAnalytics. Operations are written as text such as "EnterLevel 12"; Run splits
 * that text and calls the matching Event_ method, while RecordingClient keeps whatever reaches it.
 * The Events table pairs the operations with their expected names and drives both the per-event
 * test and the test without clients.
 */
using Tumbrel.Engine;
using Tumbrel.Game.Tests.progression;
using Varrow;

namespace Tumbrel.Game.Tests.services;

public sealed class VXAnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each case gets its own
    /// store at a fixed time and disposes it afterwards.
    /// </summary>
    private readonly PlayerStore _store = new(new DateTime(2026, 12, 24, 12, 0, 0));

    public void Dispose() => _store.Dispose();

    internal sealed class RecordingClient : AnalyticsClient
    {
        public readonly List<(string Name, Dictionary<string, object>? Parameters)> Sent = new();
        /// <summary>
        /// Stays null unless a test assigns it. Clients given the same list append "client:event"
        /// to it, which shows the sequence across clients that their separate Sent lists can't.
        /// </summary>
        public List<string>? Order;

        public override void TrackCustomEvent(string EventName, Dictionary<string, object>? dict)
        {
            Sent.Add((EventName, dict));
            Order?.Add(Name + ":" + EventName);
        }
    }

    /// <summary>
    /// Each row holds the text for Run and the exact name the clients must receive: "EnterLevel 12"
    /// calls Event_EnterLevel(12) and expects "Enter_Level_12". A new operation needs a case in Run
    /// as well as a row here.
    /// </summary>
    public static TheoryData<string, string> Events => new()
    {
        { "Stage", "Click_STAGE" },
        { "EnterLevel 0", "Enter_Level_0" },
        { "EnterLevel 12", "Enter_Level_12" },
        { "Infinite", "Click_Infinite" },
        { "Finish", "Game_Finish" },
        { "EndlessPass 0", "Enter_Endless_Round_0" },
        { "EndlessPass 4", "Enter_Endless_Round_4" },
        { "UseFrozen", "Use_Frozen" },
        { "UseBomb", "Use_Bomb" },
        { "Reach_15", "Reach_15" },
        { "Reach_20", "Reach_20" },
        { "SpinDifficult", "SpinDifficult" },
        { "AdsSpinDifficult", "AdsSpinDifficult" },
        { "SpinBox", "SpinBox" },
        { "DoubleBox", "DoubleBox" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void EachOperationSendsItsNameWithoutParametersToEveryClientInListOrder(string operation, string expected)
    {
        var hub = new GameObject("VXAnalytics").AddComponent<VXAnalytics>();
        var order = new List<string>();
        var first = new GameObject("first").AddComponent<RecordingClient>();
        var second = new GameObject("second").AddComponent<RecordingClient>();
        first.Order = second.Order = order;
        hub.ListAnalytics.AddRange([first, second]);

        Run(hub, operation);

        // Comparing the whole shared list proves both the order and that neither client got a
        // second event.
        Assert.Equal([$"first:{expected}", $"second:{expected}"], order);
        Assert.Null(first.Sent.Single().Parameters);
        Assert.Same(hub, VXAnalytics.ShareInstance);
    }

    [Fact]
    public void StartingALevelSendsTheStageThenTheLevel()
    {
        var hub = new GameObject("VXAnalytics").AddComponent<VXAnalytics>();
        var client = new GameObject("c").AddComponent<RecordingClient>();
        hub.ListAnalytics.Add(client);

        hub.Event_Stage();
        hub.Event_EnterLevel(0);

        Assert.Equal(["Click_STAGE", "Enter_Level_0"], client.Sent.Select(s => s.Name));
    }

    [Fact]
    public void WithNoClientsEveryEventGoesNowhere()
    {
        var hub = new GameObject("VXAnalytics").AddComponent<VXAnalytics>();

        foreach (var operation in Events.Select(row => (string)row[0]))
        {
            Run(hub, operation);
        }

        Assert.Empty(hub.ListAnalytics);
        Assert.Empty(_store.Log);
    }

    /// <summary>
    /// An operation is a name with an optional number after one space; n is 0 when there is none.
    /// </summary>
    internal static void Run(VXAnalytics hub, string operation)
    {
        var parts = operation.Split(' ');
        var n = parts.Length > 1 ? int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
        switch (parts[0])
        {
            case "Stage": hub.Event_Stage(); break;
            case "EnterLevel": hub.Event_EnterLevel(n); break;
            case "Infinite": hub.Event_Infinite(); break;
            case "Finish": hub.Event_Finish(); break;
            case "EndlessPass": hub.Event_EndlessPass(n); break;
            case "UseFrozen": hub.Event_UseFrozen(); break;
            case "UseBomb": hub.Event_UseBomb(); break;
            case "Reach_15": hub.Event_Reach_15(); break;
            case "Reach_20": hub.Event_Reach_20(); break;
            case "SpinDifficult": hub.Event_SpinDifficult(); break;
            case "AdsSpinDifficult": hub.Event_AdsSpinDifficult(); break;
            case "SpinBox": hub.Event_SpinBox(); break;
            case "DoubleBox": hub.Event_DoubleBox(); break;
            // Throwing matters most to the test without clients, where a misspelt operation would
            // otherwise do nothing and still pass.
            default: throw new ArgumentException("no such event operation: " + operation);
        }
    }
}
