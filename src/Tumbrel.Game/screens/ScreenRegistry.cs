using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The panels of one scene, registered by the builder that makes them and found by their type. A type built
/// more than once (the difficulty slot of endless and of online games) is told apart by its object's name.
/// </summary>
public sealed class ScreenRegistry
{
    private readonly Dictionary<Type, List<Panel>> _byType = new();

    /// <summary>Builders of panels not built yet, with the panel types each one registers.</summary>
    private readonly List<(Type[] Types, Action Build)> _later = new();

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

    /// <summary>
    /// Registers <paramref name="build"/>, which builds (and <see cref="Add{T}"/>s) the panels of
    /// <paramref name="types"/>, to run the first time a panel of one of those types is asked for: screens the
    /// start need not wait for are built when first wanted.
    /// </summary>
    public void AddLater(Action build, params Type[] types) => _later.Add((types, build));

    /// <summary>The one panel of type <typeparamref name="T"/> if it has been built; never builds it.</summary>
    public T? Built<T>() where T : Panel =>
        _byType.TryGetValue(typeof(T), out var list) && list.Count == 1 ? (T)list[0] : null;

    /// <summary>The one panel of type <typeparamref name="T"/>, built now if it waits for that; null when none is.</summary>
    public T? Get<T>() where T : Panel
    {
        BuildWaiting(typeof(T));
        if (!_byType.TryGetValue(typeof(T), out var list))
        {
            return null;
        }
        return list.Count == 1
            ? (T)list[0]
            : throw new InvalidOperationException($"{list.Count} {typeof(T).Name} panels are registered: ask for one by its name");
    }

    /// <summary>The panel of type <typeparamref name="T"/> whose object is named <paramref name="name"/>; null when none was built.</summary>
    public T? Get<T>(string name) where T : Panel
    {
        BuildWaiting(typeof(T));
        return _byType.TryGetValue(typeof(T), out var list) ? (T?)list.Find(p => p.Name == name) : null;
    }

    private void BuildWaiting(Type type)
    {
        var i = _later.FindIndex(l => Array.IndexOf(l.Types, type) >= 0);
        if (i < 0)
        {
            return;
        }
        // Taken off first: the builder registers its panels, and may ask for them, as it builds.
        var build = _later[i].Build;
        _later.RemoveAt(i);
        build();
    }
}
