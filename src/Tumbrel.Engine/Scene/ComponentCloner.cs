using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Tumbrel.Engine;

/// <summary>
/// The field work of <see cref="GameObject.Instantiate(GameObject, Transform?)"/>: after a component is copied
/// field by field, every field that holds a <see cref="Component"/>, <see cref="GameObject"/> or
/// <see cref="Transform"/> of the template tree is pointed at its copy, and every generic list is replaced by a
/// copy of its own with the same remapping applied to the items. The method doing it is emitted once per
/// component type (reflection would cost a boxed call per field and per tile, and every tile is a clone).
/// </summary>
internal static class ComponentCloner
{
    [SharedAcrossGames]
    private static readonly ConcurrentDictionary<Type, Action<Component, CloneMap>> Remappers = new();
    private static readonly MethodInfo RemapReferenceMethod = typeof(ComponentCloner).GetMethod(nameof(RemapReference), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo CopyListMethod = typeof(ComponentCloner).GetMethod(nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo CopyAnyListMethod = typeof(ComponentCloner).GetMethod(nameof(CopyAnyList), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>Points the fields of a fresh copy at the copies of the template objects they referred to.</summary>
    public static void Remap(Component copy, CloneMap map) => Remappers.GetOrAdd(copy.GetType(), Build)(copy, map);

    private static Action<Component, CloneMap> Build(Type type)
    {
        var fields = new List<(FieldInfo Field, MethodInfo Helper)>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (HelperFor(f.FieldType) is { } helper)
                {
                    fields.Add((f, helper));
                }
            }
        }
        if (fields.Count == 0)
        {
            return static (_, _) => { };
        }
        // Emitted rather than built from expression trees: those cannot assign readonly fields, and a
        // component's own lists are usually readonly.
        var method = new DynamicMethod("Remap" + type.Name, typeof(void), [typeof(Component), typeof(CloneMap)], typeof(ComponentCloner).Module,
            skipVisibility: true);
        var il = method.GetILGenerator();
        var target = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, target);
        foreach (var (field, helper) in fields)
        {
            il.Emit(OpCodes.Ldloc, target);
            il.Emit(OpCodes.Ldloc, target);
            il.Emit(OpCodes.Ldfld, field);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Call, helper);
            il.Emit(OpCodes.Stfld, field);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, CloneMap>>();
    }

    /// <summary>The helper that remaps a field of this type, or null when the field is copied as it is.</summary>
    private static MethodInfo? HelperFor(Type fieldType)
    {
        if (typeof(Component).IsAssignableFrom(fieldType) || fieldType == typeof(GameObject) || fieldType == typeof(Transform))
        {
            return RemapReferenceMethod.MakeGenericMethod(fieldType);
        }
        if (!fieldType.IsGenericType || !typeof(IList).IsAssignableFrom(fieldType))
        {
            return null;
        }
        return fieldType.GetGenericTypeDefinition() == typeof(List<>)
            ? CopyListMethod.MakeGenericMethod(fieldType.GetGenericArguments()[0])
            : CopyAnyListMethod.MakeGenericMethod(fieldType);
    }

    private static T? RemapReference<T>(T? value, CloneMap map) where T : class =>
        value is not null && map.TryGet(value, out var copy) ? (T)copy : value;

    private static List<T>? CopyList<T>(List<T>? list, CloneMap map)
    {
        if (list is null)
        {
            return null;
        }
        if (list.GetType() != typeof(List<T>))
        {
            return (List<T>)CopyAnyList<IList>(list, map)!;
        }
        var copy = new List<T>(list.Count);
        if (typeof(T).IsValueType)
        {
            copy.AddRange(list);
            return copy;
        }
        foreach (var item in list)
        {
            copy.Add(item is not null && map.TryGet(item, out var mapped) ? (T)mapped : item);
        }
        return copy;
    }

    /// <summary>Lists of other kinds (a subclass of <see cref="List{T}"/>, a collection) are rare: copied by reflection.</summary>
    private static T? CopyAnyList<T>(T? value, CloneMap map) where T : class
    {
        if (value is not IList list || !value.GetType().IsGenericType)
        {
            return value;
        }
        var copy = (IList)Activator.CreateInstance(value.GetType())!;
        foreach (var item in list)
        {
            copy.Add(item is not null && map.TryGet(item, out var mapped) ? mapped : item);
        }
        return (T)copy;
    }
}

/// <summary>
/// The template-to-copy pairs of one <see cref="GameObject.Instantiate(GameObject, Transform?)"/> call, and the
/// copied components in tree order. Maps are reused between calls; a call made while another one is still
/// remapping (from an <c>OnCloned</c>) gets a map of its own.
/// </summary>
internal sealed class CloneMap
{
    [ThreadStatic]
    private static CloneMap? _spare;

    private readonly Dictionary<object, object> _pairs = new(ReferenceEqualityComparer.Instance);

    /// <summary>Copied components with their templates, parents before children.</summary>
    public List<(Component Template, Component Copy)> Components { get; } = new();

    public static CloneMap Rent()
    {
        var map = _spare ?? new CloneMap();
        _spare = null;
        return map;
    }

    /// <summary>Empties the map and keeps it for the next call (it must not be used after this).</summary>
    public void Return()
    {
        _pairs.Clear();
        Components.Clear();
        _spare = this;
    }

    public void Add(object template, object copy) => _pairs[template] = copy;

    public bool TryGet(object template, out object copy) => _pairs.TryGetValue(template, out copy!);

    public object this[object template] => _pairs[template];
}
