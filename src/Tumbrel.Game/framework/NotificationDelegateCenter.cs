using System.Collections;
using Tumbrel.Engine;

namespace Varrow;

/// <summary>
/// The event bus: listeners register under an event name, a dispatch calls them in registration order.
/// A dispatch works on a copy of the list, so listeners added or removed during it take effect from the
/// next dispatch. A listener that is a method of a component that has been destroyed is dropped instead
/// of called; a lambda cannot be traced to its component, so components that register lambdas remove them.
/// </summary>
public sealed class NotificationDelegateCenter : VXSingleton<NotificationDelegateCenter>
{
    public readonly Dictionary<string, List<OnNotificationDelegate>> eventListerners = new();

    public void addEventListener(string name, OnNotificationDelegate listener)
    {
        if (!eventListerners.TryGetValue(name, out var list))
        {
            list = new List<OnNotificationDelegate>();
            eventListerners[name] = list;
        }
        if (!list.Contains(listener))
        {
            list.Add(listener);
        }
    }

    public void removeEventListener(string name, OnNotificationDelegate listener)
    {
        if (eventListerners.TryGetValue(name, out var list))
        {
            list.Remove(listener);
        }
    }

    public void removeEventListener(string name)
    {
        if (eventListerners.TryGetValue(name, out var list))
        {
            list.Clear();
        }
    }

    public void removeAllEventListener() => eventListerners.Clear();

    public bool hasEventListener(string name) => eventListerners.ContainsKey(name);

    public void dispatchEvent(string name, Notification notification)
    {
        if (!eventListerners.TryGetValue(name, out var list))
        {
            Log.Write("Notify list not found in dispatchEvent: " + name);
            return;
        }
        list.RemoveAll(static l => l.Target is Component c && !c.IsAlive());
        foreach (var listener in list.ToArray())
        {
            listener(notification);
        }
    }

    public void dispatchEvent(string name, Hashtable aData) => dispatchEvent(name, new Notification(null, name, aData));

    protected override void Awake()
    {
        isPersistant = true;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        eventListerners.Clear();
        base.OnDestroy();
    }
}
