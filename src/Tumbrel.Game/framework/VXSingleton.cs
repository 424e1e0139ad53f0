using Tumbrel;
using Tumbrel.Engine;

namespace Varrow;

/// <summary>
/// Base of scene components that exist once. The first one created becomes the instance and renames its
/// object after the class; any later one destroys its own object. Asking for <see cref="Instance"/> when
/// none exists creates it.
/// </summary>
public class VXSingleton<T> : Component where T : Component, new()
{
    private static T? instance { get => BootState.One<T>(); set => BootState.SetOne(value); }

    /// <summary>Persistent instances survive scene loads.</summary>
    public bool isPersistant;

    public static T Instance
    {
        get
        {
            if (instance is null || !instance.IsAlive())
            {
                instance = null;
                new GameObject(typeof(T).Name).AddComponent<T>();
            }
            return instance!;
        }
    }

    /// <summary>True when a live instance exists, without creating one.</summary>
    public static bool HasInstance => instance is not null && instance.IsAlive();

    protected override void Awake()
    {
        DoInstantiation();
        if (IsAlive())
        {
            OnSingletonInit();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected virtual void OnSingletonInit()
    {
    }

    private void DoInstantiation()
    {
        if (instance is not null && instance.IsAlive() && !ReferenceEquals(instance, this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = (T)(Component)this;
        GameObject.Name = typeof(T).Name;
        if (isPersistant)
        {
            GameObject.KeepAcrossScenes = true;
        }
    }
}
