using System.Globalization;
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
/// Field values: numbers, booleans and strings; arrays of 2–4 numbers for vectors; "#RRGGBB(AA)" for
/// colours; <c>{ "sprite": "path" }</c> for a picture of the same package (the path is resolved by the
/// caller's resolver); <c>{ "ref": "child/grandchild", "component": "TypeName" }</c> for an object,
/// transform or component inside the template ("" is the root). Unknown types or members are errors that
/// name the document, so a broken template is found at once rather than half-built.
/// </summary>
public static class TemplateDocument
{
    /// <summary>Loads a template from <paramref name="package"/>, or null when it has no such entry.</summary>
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
            var pendingRefs = new List<Action<GameObject>>();
            var root = BuildNode(doc.RootElement, null, documentName, spriteResolver, pendingRefs);
            foreach (var resolve in pendingRefs)
            {
                resolve(root);
            }
            return root;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            throw new FormatException($"template '{documentName}': {e.Message}", e);
        }
    }

    private static GameObject BuildNode(JsonElement node, Transform? parent, string doc, Func<string, Sprite?> sprites, List<Action<GameObject>> pendingRefs)
    {
        var name = node.TryGetProperty("name", out var n) ? n.GetString() ?? "node" : "node";
        var go = parent is null ? GameObject.CreateTemplate(name) : new GameObject(name, parent);
        if (node.TryGetProperty("layer", out var layer))
        {
            go.Layer = layer.GetInt32();
        }
        if (node.TryGetProperty("position", out var pos))
        {
            go.Transform.LocalPosition = ReadVector3(pos, Vector3.Zero);
        }
        if (node.TryGetProperty("scale", out var scale))
        {
            go.Transform.LocalScale = ReadVector3(scale, Vector3.One);
        }
        if (node.TryGetProperty("rotation", out var rot))
        {
            go.Transform.LocalEulerZ = rot.GetSingle();
        }
        if (node.TryGetProperty("active", out var active))
        {
            go.SetActive(active.GetBoolean());
        }
        if (node.TryGetProperty("components", out var comps))
        {
            foreach (var c in comps.EnumerateArray())
            {
                var typeName = c.GetProperty("type").GetString() ?? "";
                var type = FindType(typeName) ?? throw new InvalidOperationException($"unknown component type '{typeName}'");
                var component = go.AddComponent(type);
                if (c.TryGetProperty("fields", out var fields))
                {
                    foreach (var f in fields.EnumerateObject())
                    {
                        SetMember(component, f.Name, f.Value, sprites, pendingRefs);
                    }
                }
            }
        }
        if (node.TryGetProperty("children", out var children))
        {
            foreach (var child in children.EnumerateArray())
            {
                BuildNode(child, go.Transform, doc, sprites, pendingRefs);
            }
        }
        return go;
    }

    private static void SetMember(object target, string name, JsonElement value, Func<string, Sprite?> sprites, List<Action<GameObject>> pendingRefs)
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

        if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("ref", out var refPath))
        {
            var path = refPath.GetString() ?? "";
            var componentName = value.TryGetProperty("component", out var cn) ? cn.GetString() : null;
            pendingRefs.Add(root => Assign(ResolveRef(root, path, componentName, memberType)));
            return;
        }
        Assign(ConvertValue(value, memberType, sprites));
    }

    private static object? ResolveRef(GameObject root, string path, string? componentName, Type memberType)
    {
        var t = root.Transform;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            t = t.Find(part) ?? throw new InvalidOperationException($"no object '{path}' in the template");
        }
        if (memberType == typeof(GameObject))
        {
            return t.GameObject;
        }
        if (memberType == typeof(Transform))
        {
            return t;
        }
        var wanted = componentName is null ? memberType : FindType(componentName) ?? throw new InvalidOperationException($"unknown component type '{componentName}'");
        foreach (var c in t.GameObject.Components)
        {
            if (wanted.IsInstanceOfType(c))
            {
                return c;
            }
        }
        throw new InvalidOperationException($"object '{path}' has no {wanted.Name}");
    }

    private static object? ConvertValue(JsonElement v, Type type, Func<string, Sprite?> sprites)
    {
        if (v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (type == typeof(Sprite))
        {
            var p = v.GetProperty("sprite").GetString() ?? "";
            return sprites(p) ?? throw new InvalidOperationException($"picture '{p}' not found");
        }
        if (type == typeof(Color))
        {
            return Color.FromHex(v.GetString() ?? "");
        }
        if (type == typeof(Vector2))
        {
            var a = ReadFloats(v, 2);
            return new Vector2(a[0], a[1]);
        }
        if (type == typeof(Vector3))
        {
            return ReadVector3(v, Vector3.Zero);
        }
        if (type == typeof(Vector4))
        {
            var a = ReadFloats(v, 4);
            return new Vector4(a[0], a[1], a[2], a[3]);
        }
        if (type.IsEnum)
        {
            return v.ValueKind == JsonValueKind.String ? Enum.Parse(type, v.GetString()!) : Enum.ToObject(type, v.GetInt32());
        }
        if (type == typeof(string))
        {
            return v.GetString();
        }
        if (type == typeof(bool))
        {
            return v.GetBoolean();
        }
        if (type == typeof(int) || type == typeof(float) || type == typeof(double) || type == typeof(long))
        {
            return Convert.ChangeType(v.GetDouble(), type, CultureInfo.InvariantCulture);
        }
        throw new InvalidOperationException($"values of type {type.Name} cannot be written in a template");
    }

    private static Vector3 ReadVector3(JsonElement v, Vector3 fallback)
    {
        var a = ReadFloats(v, 2);
        return new Vector3(a[0], a[1], a.Length > 2 ? a[2] : fallback.Z);
    }

    private static float[] ReadFloats(JsonElement v, int min)
    {
        var list = v.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        if (list.Length < min)
        {
            throw new InvalidOperationException($"expected at least {min} numbers, got {list.Length}");
        }
        return list;
    }

    private static Type? FindType(string name)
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
