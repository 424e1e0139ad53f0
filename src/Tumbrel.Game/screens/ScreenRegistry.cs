using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The panels of one scene, registered by the builder that makes them and found by their type. A type built
/// more than once (the difficulty slot of endless and of online games) is told apart by its object's name.
/// </summary>
public sealed class ScreenRegistry
{
    private readonly Dictionary<Type, List<Panel>> _byType = new();

    /// <summary>Registers a built panel and hands it back, so a builder can register as it builds.</summary>
    public T Add<T>(T panel) where T : Panel
    {
        if (!_byType.TryGetValue(typeof(T), out var list))
        {
            list = new List<Panel>();
            _byType[typeof(T)] = list;
        }
        // Names tell panels of one type apart, so they must differ (a panel registered twice clashes with itself).
        if (list.Any(p => p.Name == panel.Name))
        {
            throw new InvalidOperationException($"a {typeof(T).Name} panel named \"{panel.Name}\" is registered already");
        }
        list.Add(panel);
        return panel;
    }

    /// <summary>The one panel of type <typeparamref name="T"/>; null when none was built.</summary>
    public T? Get<T>() where T : Panel
    {
        if (!_byType.TryGetValue(typeof(T), out var list))
        {
            return null;
        }
        return list.Count == 1
            ? (T)list[0]
            : throw new InvalidOperationException($"{list.Count} {typeof(T).Name} panels are registered: ask for one by its name");
    }

    /// <summary>The panel of type <typeparamref name="T"/> whose object is named <paramref name="name"/>; null when none was built.</summary>
    public T? Get<T>(string name) where T : Panel =>
        _byType.TryGetValue(typeof(T), out var list) ? (T?)list.Find(p => p.Name == name) : null;
}
