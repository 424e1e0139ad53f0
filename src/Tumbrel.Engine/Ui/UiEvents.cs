namespace Tumbrel.Engine;

/// <summary>
/// The click actions of a button. Listeners run in the order they were added; a listener removed or added
/// while the event runs takes effect from the next invocation. A cloned button gets its own copy of the list.
/// </summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Removes the last registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            _listeners.RemoveAt(i);
        }
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
        {
            listener();
        }
    }

    internal ButtonClickedEvent Copy()
    {
        var copy = new ButtonClickedEvent();
        copy._listeners.AddRange(_listeners);
        return copy;
    }
}

/// <summary>Text events of an <see cref="InputField"/>; listeners get the field's text. Same rules as <see cref="ButtonClickedEvent"/>.</summary>
public sealed class InputFieldEvent
{
    private readonly List<Action<string>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<string> listener) => _listeners.Add(listener);

    /// <summary>Removes the last registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action<string> listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            _listeners.RemoveAt(i);
        }
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(string text)
    {
        foreach (var listener in _listeners.ToArray())
        {
            listener(text);
        }
    }

    internal InputFieldEvent Copy()
    {
        var copy = new InputFieldEvent();
        copy._listeners.AddRange(_listeners);
        return copy;
    }
}
