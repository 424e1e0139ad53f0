/*
 * Checks the event centre through which listeners register under a name and are called when that
 * name is dispatched. Each test gets its own world and log record, and reaches the centre through
 * its static instance. Together the tests fix the order of calls, what each kind of removal leaves
 * behind, and what happens to listeners that fail, are added mid-dispatch or belong to a destroyed
 * object.
 */
using System.Collections;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel.Game.Tests.framework;

public sealed class NotificationDelegateCenterTests : IDisposable
{
    private readonly World _world = new(1);
    private readonly List<string> _log = new();
    private readonly IDisposable _listen;

    public NotificationDelegateCenterTests()
    {
        // The world already exists at this point, because field initialisers run before the
        // constructor body.
        BootState.Begin();
        _listen = Log.Listen(_log.Add);
    }

    public void Dispose()
    {
        _listen.Dispose();
        _world.Dispose();
        BootState.Begin();
    }

    /// <summary>
    /// No test places a first centre in the world, so reading Instance has to supply one. It is
    /// read anew each time, since the instance must belong to the current test's world.
    /// </summary>
    private static NotificationDelegateCenter Center => NotificationDelegateCenter.Instance;

    [Fact]
    public void UnregisteredNameLogsAndCallsNothing()
    {
        Center.dispatchEvent(MsgEvent.MsgChangeMoney, new Hashtable());

        Assert.Equal(["Notify list not found in dispatchEvent: 000001"], _log);
    }

    /// <summary>
    /// Removing by name empties the list but keeps the name known, so a later dispatch is silent
    /// instead of logging a missing list. Only removeAllEventListener makes the centre forget the
    /// name.
    /// </summary>
    [Fact]
    public void RemovingAllListenersOfANameKeepsItRegisteredAndSilent()
    {
        var calls = 0;
        Center.addEventListener(MsgEvent.MsgReflashTools, _ => calls++);
        Center.removeEventListener(MsgEvent.MsgReflashTools);

        Center.dispatchEvent(MsgEvent.MsgReflashTools, new Notification(null, MsgEvent.MsgReflashTools));

        Assert.True(Center.hasEventListener(MsgEvent.MsgReflashTools));
        Assert.Equal(0, calls);
        Assert.Empty(_log);
        Center.removeAllEventListener();
        Assert.False(Center.hasEventListener(MsgEvent.MsgReflashTools));
    }

    /// <summary>
    /// A component, so that its listener's target can be destroyed; the lambdas in the other tests
    /// have no such owner.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Calls;
        public void OnEvent(Notification n) => Calls++;
    }

    [Fact]
    public void SameListenerTwiceIsCalledOnceAndRemovalNeedsAnEqualDelegate()
    {
        var counter = new GameObject("c").AddComponent<Counter>();
        // Each mention of counter.OnEvent makes a new delegate, equal to the others by target and
        // method. The centre must compare by equality, both to ignore the second registration and
        // to find the one to remove.
        Center.addEventListener(MsgEvent.MsgReflashSound, counter.OnEvent);
        Center.addEventListener(MsgEvent.MsgReflashSound, counter.OnEvent);

        Center.dispatchEvent(MsgEvent.MsgReflashSound, new Hashtable());
        Center.removeEventListener(MsgEvent.MsgReflashSound, counter.OnEvent);
        Center.dispatchEvent(MsgEvent.MsgReflashSound, new Hashtable());

        Assert.Equal(1, counter.Calls);
    }

    /// <summary>
    /// The exception reaches the dispatching code and the third listener is never called, so one
    /// failing listener cuts off those registered after it.
    /// </summary>
    [Fact]
    public void ListenersRunInOrderAndAFailureStopsTheDispatch()
    {
        var order = new List<int>();
        Center.addEventListener("x", _ => order.Add(1));
        Center.addEventListener("x", _ => throw new InvalidOperationException("boom"));
        Center.addEventListener("x", _ => order.Add(3));

        Assert.Throws<InvalidOperationException>(() => Center.dispatchEvent("x", new Hashtable()));
        Assert.Equal([1], order);
    }

    [Fact]
    public void ListenerAddedDuringDispatchRunsFromTheNextDispatchAndDeadListenersAreDropped()
    {
        var counter = new GameObject("c").AddComponent<Counter>();
        var late = 0;
        Center.addEventListener("x", counter.OnEvent);
        // Each dispatch adds one more late listener. The first dispatch adds one without calling
        // it; the second calls that one and adds another, which waits, so late ends at 1. The
        // counter stays at 1 because its object is destroyed in between.
        Center.addEventListener("x", _ => Center.addEventListener("x", _ => late++));

        Center.dispatchEvent("x", new Hashtable());
        Assert.Equal(0, late);
        GameObject.Destroy(counter.GameObject);
        Center.dispatchEvent("x", new Hashtable());

        Assert.Equal(1, late);
        Assert.Equal(1, counter.Calls);
    }

    [Fact]
    public void SecondCentreDestroysItselfAndTheFirstStaysTheInstance()
    {
        var first = Center;
        var second = new GameObject("another").AddComponent<NotificationDelegateCenter>();

        // No tick runs in between, so the second centre gives way while it is being added.
        Assert.False(second.IsAlive());
        Assert.Same(first, NotificationDelegateCenter.Instance);
        Assert.Equal(nameof(NotificationDelegateCenter), first.GameObject.Name);
        Assert.True(first.GameObject.KeepAcrossScenes);
    }
}
