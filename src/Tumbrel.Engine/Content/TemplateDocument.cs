using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Tumbrel.Engine;

/// <summary>
/// Reads a template tree from a small JSON document kept in a content package, so templates such as the
/// tile can be tuned without a recompile. Shape of one node:
/// <code>
/// { "name": "grid", "active": true, "layer": 0, "position": [0, 0, 0], "scale": [1, 1, 1], "rotation": 0,
///   "components": [ { "type": "Tumbrel.Engine.SpriteRenderer", "fields": { "SortingOrder": 2 } } ],
///   "children": [ ... ] }
/// </code>
/// Field values (public or private fields, settable properties):
/// <list type="bullet">
/// <item>numbers (whole numbers for integer members), booleans, strings; enum members by name;</item>
/// <item>arrays of numbers for vectors (2 for <see cref="Vector2"/>, 2 or 3 for <see cref="Vector3"/>, 4 for
/// <see cref="Vector4"/>); "#RRGGBB(AA)" for colours; <c>null</c> for a reference or a nullable member;</item>
/// <item><c>{ "sprite": "path" }</c> for a picture (the path is resolved by the caller's resolver);</item>
/// <item><c>{ "ref": "child/grandchild", "component": "TypeName" }</c> for an object, transform or component
/// inside the template ("" is the root; "component" is needed only when the member's type does not say it);</item>
/// <item><c>{ "template": { node } }</c> for an object member that holds a template of its own (an effect the
/// template spawns): a separate tree whose references point into itself;</item>
/// <item>arrays of any of these for a <see cref="List{T}"/> member, which gets a new list in that order.</item>
/// </list>
/// Unknown keys, types or members, values of the wrong kind, missing pictures and references that lead
/// nowhere are errors that name the document and the place in it, so a broken template is found at once
/// rather than half-built.
/// </summary>
public static class TemplateDocument
{
    /// <summary>
    /// Loads a template from <paramref name="package"/>, or null when it has no such entry. The document's
    /// picture paths go through <paramref name="spriteResolver"/>; without one they are full paths of
    /// pictures in the same package.
    /// </summary>
    /// <exception cref="FormatException">The document is not a valid template.</exception>
    public static GameObject? Load(ContentPackage package, string path, Func<string, Sprite?>? spriteResolver = null)
    {
        var text = package.LoadText(path);
        return text is null ? null : Parse(text.Text, path, spriteResolver ?? (p => package.LoadSprite(p)));
    }

    /// <summary>Builds a template tree from the document text.</summary>
    /// <exception cref="FormatException">The document is not a valid template.</exception>
    public static GameObject Parse(string json, string documentName, Func<string, Sprite?> spriteResolver)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return new Reader(spriteResolver).Template(doc.RootElement);
        }
        catch (JsonException e)
        {
            // The reader quotes the bad token, which in a damaged file can be the whole file.
            throw new FormatException($"template '{documentName}': not valid JSON: {Log.Printable(e.Message)}", e);
        }
        catch (TemplateException e)
        {
            throw new FormatException($"template '{documentName}': {e.Message}", e);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or KeyNotFoundException or OverflowException)
        {
            throw new FormatException($"template '{documentName}': {e.Message}", e);
        }
    }

    private static readonly string[] NodeKeys = ["name", "active", "layer", "position", "scale", "rotation", "components", "children"];
    private static readonly string[] ComponentKeys = ["type", "fields"];
    private static readonly string[] RefKeys = ["ref", "component"];

    /// <summary>A fault in the document, with the place it was found.</summary>
    private sealed class TemplateException(string message, Exception? inner = null) : Exception(message, inner);

    /// <summary>Reads one template tree; references are resolved once the whole tree exists.</summary>
    private sealed class Reader(Func<string, Sprite?> sprites)
    {
        private readonly List<Action<GameObject>> _pendingRefs = new();

        public GameObject Template(JsonElement node)
        {
            var root = BuildNode(node, null, "");
            foreach (var resolve in _pendingRefs)
            {
                resolve(root);
            }
            return root;
        }

        private GameObject BuildNode(JsonElement node, Transform? parent, string parentPath)
        {
            if (node.ValueKind != JsonValueKind.Object)
            {
                throw new TemplateException($"{Describe(parentPath)}: a node must be an object, not {node.ValueKind}");
            }
            var name = node.TryGetProperty("name", out var n)
                ? Guarded(Describe(parentPath), () => Expect(n, JsonValueKind.String, "a node name").GetString()!)
                : "node";
            var path = parent is null ? "" : parentPath.Length == 0 ? name : parentPath + "/" + name;
            var where = Describe(path);
            CheckKeys(node, NodeKeys, where);
            var go = parent is null ? GameObject.CreateTemplate(name) : new GameObject(name, parent);
            Guard(where, () =>
            {
                if (node.TryGetProperty("layer", out var layer))
                {
                    go.Layer = (int)ConvertValue(layer, typeof(int), where)!;
                }
                if (node.TryGetProperty("position", out var pos))
                {
                    go.Transform.LocalPosition = (Vector3)ConvertValue(pos, typeof(Vector3), where)!;
                }
                if (node.TryGetProperty("scale", out var scale))
                {
                    var s = ReadFloats(scale, 2, 3);
                    go.Transform.LocalScale = new Vector3(s[0], s[1], s.Length > 2 ? s[2] : 1f);
                }
                if (node.TryGetProperty("rotation", out var rot))
                {
                    go.Transform.LocalEulerZ = (float)ConvertValue(rot, typeof(float), where)!;
                }
                if (node.TryGetProperty("active", out var active))
                {
                    go.SetActive((bool)ConvertValue(active, typeof(bool), where)!);
                }
            });
            if (node.TryGetProperty("components", out var comps))
            {
                foreach (var c in Guarded(where + ", components", () => Elements(comps, "a list of components")))
                {
                    AddComponent(go, c, where);
                }
            }
            if (node.TryGetProperty("children", out var children))
            {
                foreach (var child in Guarded(where + ", children", () => Elements(children, "a list of nodes")))
                {
                    BuildNode(child, go.Transform, path);
                }
            }
            return go;
        }

        private void AddComponent(GameObject go, JsonElement c, string where)
        {
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            {
                throw new TemplateException($"{where}: a component must be an object with a \"type\" name");
            }
            CheckKeys(c, ComponentKeys, where);
            var typeName = typeElement.GetString()!;
            var type = FindComponentType(typeName) ?? throw new TemplateException($"{where}: unknown component type '{typeName}'");
            var component = go.AddComponent(type);
            if (!c.TryGetProperty("fields", out var fields))
            {
                return;
            }
            if (fields.ValueKind != JsonValueKind.Object)
            {
                throw new TemplateException($"{where}, {type.Name}: \"fields\" must be an object");
            }
            foreach (var f in fields.EnumerateObject())
            {
                var at = $"{where}, {type.Name}.{f.Name}";
                Guard(at, () => SetMember(component, f.Name, f.Value, at));
            }
        }

        private void SetMember(object target, string name, JsonElement value, string where)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            var type = target.GetType();
            var field = type.GetField(name, flags);
            var prop = field is null ? type.GetProperty(name, flags) : null;
            if (field is null && (prop is null || !prop.CanWrite))
            {
                throw new InvalidOperationException($"{type.Name} has no settable member '{name}'");
            }
            var memberType = field?.FieldType ?? prop!.PropertyType;
            void Assign(object? v)
            {
                if (field is not null)
                {
                    field.SetValue(target, v);
                }
                else
                {
                    prop!.SetValue(target, v);
                }
            }

            if (IsRef(value))
            {
                var read = ReadRef(value, memberType);
                _pendingRefs.Add(root => Guard(where, () => Assign(read(root))));
                return;
            }
            Assign(ConvertValue(value, memberType, where));
        }

        private object? ConvertValue(JsonElement v, Type type, string where)
        {
            var underlying = Nullable.GetUnderlyingType(type);
            if (v.ValueKind == JsonValueKind.Null)
            {
                return underlying is not null || !type.IsValueType ? null : throw new InvalidOperationException($"null is not a {type.Name}");
            }
            type = underlying ?? type;
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                return ReadList(v, type, where);
            }
            if (type == typeof(Sprite))
            {
                var p = ObjectKey(v, "sprite", "a picture { \"sprite\": path }");
                return sprites(p) ?? throw new InvalidOperationException($"picture '{p}' not found");
            }
            if (type == typeof(GameObject) && v.ValueKind == JsonValueKind.Object && v.TryGetProperty("template", out var nested))
            {
                // An inner template is a tree of its own: its references point into itself.
                try
                {
                    return new Reader(sprites).Template(nested);
                }
                catch (TemplateException e)
                {
                    throw new TemplateException($"{where}, inner template: {e.Message}", e);
                }
            }
            if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            {
                throw new InvalidOperationException($"expected {{ \"ref\": path }}{(type == typeof(GameObject) ? " or { \"template\": node }" : "")}, got {Shorten(v.GetRawText())}");
            }
            if (type == typeof(Color))
            {
                return Color.FromHex(Expect(v, JsonValueKind.String, "a colour \"#RRGGBB(AA)\"").GetString()!);
            }
            if (type == typeof(Vector2))
            {
                var a = ReadFloats(v, 2, 2);
                return new Vector2(a[0], a[1]);
            }
            if (type == typeof(Vector3))
            {
                var a = ReadFloats(v, 2, 3);
                return new Vector3(a[0], a[1], a.Length > 2 ? a[2] : 0f);
            }
            if (type == typeof(Vector4))
            {
                var a = ReadFloats(v, 4, 4);
                return new Vector4(a[0], a[1], a[2], a[3]);
            }
            if (type.IsEnum)
            {
                return ReadEnum(v, type);
            }
            if (type == typeof(string))
            {
                return Expect(v, JsonValueKind.String, "a string").GetString();
            }
            if (type == typeof(bool))
            {
                return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new InvalidOperationException($"expected true or false, got {v.ValueKind}");
            }
            if (type == typeof(int))
            {
                return Expect(v, JsonValueKind.Number, "a whole number").TryGetInt32(out var i) ? i : throw new InvalidOperationException($"{v.GetRawText()} is not a whole number in range");
            }
            if (type == typeof(long))
            {
                return Expect(v, JsonValueKind.Number, "a whole number").TryGetInt64(out var l) ? l : throw new InvalidOperationException($"{v.GetRawText()} is not a whole number in range");
            }
            if (type == typeof(float))
            {
                return Expect(v, JsonValueKind.Number, "a number").GetSingle();
            }
            if (type == typeof(double))
            {
                return Expect(v, JsonValueKind.Number, "a number").GetDouble();
            }
            throw new InvalidOperationException($"values of type {type.Name} cannot be written in a template");
        }

        private IList ReadList(JsonElement v, Type listType, string where)
        {
            var itemType = listType.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(listType)!;
            var index = 0;
            foreach (var item in Elements(v, "a list [ ... ]"))
            {
                var at = $"{where}[{index}]";
                if (IsRef(item))
                {
                    var read = Guarded(at, () => ReadRef(item, itemType));
                    var slot = list.Add(null);
                    _pendingRefs.Add(root => Guard(at, () => list[slot] = read(root)));
                }
                else
                {
                    var value = Guarded(at, () => ConvertValue(item, itemType, at));
                    list.Add(value);
                }
                index++;
            }
            return list;
        }

        private static Func<GameObject, object> ReadRef(JsonElement value, Type memberType)
        {
            CheckKeys(value, RefKeys, "a reference");
            var path = Expect(value.GetProperty("ref"), JsonValueKind.String, "a reference path").GetString()!;
            Type? wanted = null;
            if (value.TryGetProperty("component", out var cn))
            {
                var componentName = Expect(cn, JsonValueKind.String, "a component type name").GetString()!;
                wanted = FindComponentType(componentName) ?? throw new InvalidOperationException($"unknown component type '{componentName}'");
                if (!memberType.IsAssignableFrom(wanted))
                {
                    throw new InvalidOperationException($"a {wanted.Name} does not fit a {memberType.Name}");
                }
            }
            else if (memberType != typeof(GameObject) && memberType != typeof(Transform) && !typeof(Component).IsAssignableFrom(memberType))
            {
                throw new InvalidOperationException($"a reference cannot fill a {TypeName(memberType)}");
            }
            return root => Follow(root, path, wanted, memberType);
        }

        private static object Follow(GameObject root, string path, Type? wanted, Type memberType)
        {
            var t = root.Transform;
            foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                t = t.Find(part) ?? throw new InvalidOperationException($"no object '{path}' in the template");
            }
            if (wanted is null && memberType == typeof(GameObject))
            {
                return t.GameObject;
            }
            if (wanted is null && memberType == typeof(Transform))
            {
                return t;
            }
            wanted ??= memberType;
            foreach (var c in t.GameObject.Components)
            {
                if (wanted.IsInstanceOfType(c))
                {
                    return c;
                }
            }
            throw new InvalidOperationException($"object '{path}' has no {wanted.Name}");
        }
    }

    private static bool IsRef(JsonElement v) => v.ValueKind == JsonValueKind.Object && v.TryGetProperty("ref", out _);

    private static object ReadEnum(JsonElement v, Type type)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var name = v.GetString()!;
            // Names only: Enum.TryParse would also take "3" or "A, B", which hide typos in a hand-written file.
            return Enum.GetNames(type).Contains(name, StringComparer.Ordinal)
                ? Enum.Parse(type, name)
                : throw new InvalidOperationException($"'{name}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        throw new InvalidOperationException($"expected a {type.Name} name, got {v.ValueKind}");
    }

    private static string ObjectKey(JsonElement v, string key, string what)
    {
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty(key, out var inner) && inner.ValueKind == JsonValueKind.String)
        {
            return inner.GetString()!;
        }
        throw new InvalidOperationException($"expected {what}, got {Shorten(v.GetRawText())}");
    }

    private static JsonElement Expect(JsonElement v, JsonValueKind kind, string what) =>
        v.ValueKind == kind ? v : throw new InvalidOperationException($"expected {what}, got {Shorten(v.GetRawText())}");

    private static List<JsonElement> Elements(JsonElement v, string what) =>
        v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().ToList() : throw new InvalidOperationException($"expected {what}, got {Shorten(v.GetRawText())}");

    private static float[] ReadFloats(JsonElement v, int min, int max)
    {
        var list = Elements(v, "an array of numbers").Select(e => Expect(e, JsonValueKind.Number, "a number").GetSingle()).ToArray();
        if (list.Length < min || list.Length > max)
        {
            var count = min == max ? $"{min}" : $"{min} to {max}";
            throw new InvalidOperationException($"expected {count} numbers, got {list.Length}");
        }
        return list;
    }

    private static void CheckKeys(JsonElement o, string[] known, string where)
    {
        foreach (var p in o.EnumerateObject())
        {
            if (!known.Contains(p.Name, StringComparer.Ordinal))
            {
                throw new TemplateException($"{where}: unknown key '{p.Name}' (known: {string.Join(", ", known)})");
            }
        }
    }

    private static void Guard(string where, Action action) => Guarded<object?>(where, () =>
    {
        action();
        return null;
    });

    /// <summary>Runs one step of reading and names the place in the document when it fails.</summary>
    private static T Guarded<T>(string where, Func<T> read)
    {
        try
        {
            return read();
        }
        catch (TemplateException)
        {
            throw;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or KeyNotFoundException or OverflowException)
        {
            throw new TemplateException($"{where}: {e.Message}", e);
        }
    }

    private static string TypeName(Type t) =>
        t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>" : t.Name;

    private static string Describe(string path) => path.Length == 0 ? "root" : $"'{path}'";

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private static Type? FindComponentType(string name)
    {
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            var t = a.GetType(name, false);
            if (t is not null && typeof(Component).IsAssignableFrom(t))
            {
                return t;
            }
        }
        return null;
    }
}
