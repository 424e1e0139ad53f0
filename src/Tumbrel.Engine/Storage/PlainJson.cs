using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tumbrel.Engine;

/// <summary>
/// JSON for plain record classes: their public instance fields (not properties; readonly and
/// <see cref="NonSerializedAttribute"/> fields are left out), under their own names, in declaration order
/// (base class fields first). Field types: integers, float, double, bool, string, enums (written as their
/// integer value), nested records (classes with a parameterless constructor, or structs),
/// <see cref="List{T}"/>, arrays and <see cref="Dictionary{TKey,TValue}"/> with string keys. A null reference
/// is written as null. Non-finite floats are written as the strings "NaN", "Infinity" and "-Infinity".
/// <para>Reading is tolerant, because records also come from other devices: a missing key keeps the field's
/// current value, unknown keys are ignored, and a value of the wrong kind (a string for an int, a number out
/// of range, an undefined enum value, null) keeps the field's value too. A wrong element inside a list,
/// array or dictionary becomes the element type's empty value ("" for strings, a new record, an empty
/// list). Only text that is not JSON at all throws, as a <see cref="FormatException"/>.</para>
/// A record type with a field of an unsupported type throws <see cref="NotSupportedException"/> when used.
/// </summary>
public static class PlainJson
{
    private const int MaxDepth = 64;

    [SharedAcrossGames]
    private static readonly ConcurrentDictionary<Type, Converter> Converters = new();

    private static readonly JsonWriterOptions CompactOptions = new()
    {
        // Names in room records may be Chinese; keep them readable instead of \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonWriterOptions PrettyOptions = CompactOptions with { Indented = true };

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        MaxDepth = 256,
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Writes <paramref name="value"/> (a record of its runtime type) as JSON.</summary>
    public static string ToJson<T>(T value, bool pretty = false)
    {
        using var ms = new MemoryStream();
        using (var writer = new Utf8JsonWriter(ms, pretty ? PrettyOptions : CompactOptions))
        {
            if (value is null)
            {
                writer.WriteNullValue();
            }
            else
            {
                For(value.GetType()).Write(writer, value, 0);
            }
        }
        return System.Text.Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }

    /// <summary>A new <typeparamref name="T"/> with the fields found in <paramref name="json"/>.</summary>
    /// <exception cref="FormatException">The text is not JSON.</exception>
    public static T FromJson<T>(string json) where T : new()
    {
        object target = new T();
        Fill(json, ref target, typeof(T));
        return (T)target;
    }

    /// <summary>Sets the fields of <paramref name="target"/> found in <paramref name="json"/>; others keep their values.</summary>
    /// <exception cref="FormatException">The text is not JSON.</exception>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var boxed = target;
        Fill(json, ref boxed, target.GetType());
    }

    private static void Fill(string json, ref object target, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (For(type) is not RecordConverter record)
        {
            throw new NotSupportedException($"{type} is not a record type");
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, ReadOptions);
        }
        catch (JsonException e)
        {
            throw new FormatException($"not JSON: {e.Message}", e);
        }
        using (doc)
        {
            // A stored record is an object; anything else would silently become a fresh record and the
            // caller would overwrite the text it could not read.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"not a record: the JSON is {doc.RootElement.ValueKind}, not an object");
            }
            record.FillInto(doc.RootElement, target, 0);
        }
    }

    private static Converter For(Type type) => Converters.GetOrAdd(type, Create);

    private static Converter Create(Type type)
    {
        if (type == typeof(string))
        {
            return new StringConverter();
        }
        if (type == typeof(bool))
        {
            return new BoolConverter();
        }
        if (type == typeof(float) || type == typeof(double))
        {
            return new FloatConverter(type);
        }
        if (type.IsEnum)
        {
            return new EnumConverter(type);
        }
        if (IntegerConverter.Supports(type))
        {
            return new IntegerConverter(type);
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return new SequenceConverter(type, type.GetElementType()!, isArray: true);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return new SequenceConverter(type, type.GetGenericArguments()[0], isArray: false);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var args = type.GetGenericArguments();
            if (args[0] != typeof(string))
            {
                throw new NotSupportedException($"{type}: only dictionaries with string keys are supported");
            }
            return new DictionaryConverter(type, args[1]);
        }
        if (type.IsPrimitive || type.IsPointer || type.IsAbstract || type.IsInterface || type.IsGenericTypeDefinition
            || type == typeof(object) || type == typeof(decimal) || Nullable.GetUnderlyingType(type) is not null
            || typeof(IEnumerable).IsAssignableFrom(type)
            || (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null))
        {
            throw new NotSupportedException($"{type} cannot be written as plain JSON");
        }
        return new RecordConverter(type);
    }

    private static void CheckDepth(int depth)
    {
        if (depth > MaxDepth)
        {
            throw new InvalidOperationException($"records nest deeper than {MaxDepth} levels (a cycle?)");
        }
    }

    /// <summary>Untrusted text that nests records deeper than they can be is bad input, not a program fault.</summary>
    private static void CheckReadDepth(int depth)
    {
        if (depth > MaxDepth)
        {
            throw new FormatException($"records nest deeper than {MaxDepth} levels");
        }
    }

    private abstract class Converter
    {
        public abstract void Write(Utf8JsonWriter w, object value, int depth);

        /// <summary>Reads <paramref name="e"/>; false when it is of the wrong kind for this type.</summary>
        public abstract bool TryRead(JsonElement e, object? current, int depth, out object? value);

        /// <summary>What a wrong element of a list, array or dictionary becomes.</summary>
        public abstract object? Empty();
    }

    private sealed class StringConverter : Converter
    {
        public override void Write(Utf8JsonWriter w, object value, int depth) => w.WriteStringValue((string)value);

        public override bool TryRead(JsonElement e, object? current, int depth, out object? value)
        {
            value = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            return value is not null;
        }

        public override object Empty() => "";
    }

    private sealed class BoolConverter : Converter
    {
        public override void Write(Utf8JsonWriter w, object value, int depth) => w.WriteBooleanValue((bool)value);

        public override bool TryRead(JsonElement e, object? current, int depth, out object? value)
        {
            value = e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => null };
            return value is not null;
        }

        public override object Empty() => false;
    }

    private sealed class FloatConverter(Type type) : Converter
    {
        private readonly bool _single = type == typeof(float);

        public override void Write(Utf8JsonWriter w, object value, int depth)
        {
            var d = _single ? (float)value : (double)value;
            if (double.IsNaN(d) || double.IsInfinity(d))
            {
                w.WriteStringValue(NonFiniteNames.Name(d));
            }
            else
            {
                w.WriteRawValue(_single
                    ? ((float)value).ToString("R", CultureInfo.InvariantCulture)
                    : d.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: true);
            }
        }

        public override bool TryRead(JsonElement e, object? current, int depth, out object? value)
        {
            value = null;
            if (e.ValueKind == JsonValueKind.Number)
            {
                // Parsed at the field's own precision: a float written as "0.1" comes back as exactly 0.1f.
                if (_single && e.TryGetSingle(out var f) && float.IsFinite(f))
                {
                    value = f;
                }
                else if (!_single && e.TryGetDouble(out var d) && double.IsFinite(d))
                {
                    value = d;
                }
                return value is not null;
            }
            if (e.ValueKind != JsonValueKind.String || !NonFiniteNames.TryParse(e.GetString(), out var named))
            {
                return false;
            }
            value = _single ? (object)(float)named : named;
            return true;
        }

        public override object Empty() => _single ? 0f : (object)0d;
    }

    private sealed class IntegerConverter(Type type) : Converter
    {
        [SharedAcrossGames]
        private static readonly Dictionary<Type, (decimal Min, decimal Max)> Ranges = new()
        {
            [typeof(sbyte)] = (sbyte.MinValue, sbyte.MaxValue),
            [typeof(byte)] = (byte.MinValue, byte.MaxValue),
            [typeof(short)] = (short.MinValue, short.MaxValue),
            [typeof(ushort)] = (ushort.MinValue, ushort.MaxValue),
            [typeof(int)] = (int.MinValue, int.MaxValue),
            [typeof(uint)] = (uint.MinValue, uint.MaxValue),
            [typeof(long)] = (long.MinValue, long.MaxValue),
            [typeof(ulong)] = (ulong.MinValue, ulong.MaxValue),
        };

        private readonly (decimal Min, decimal Max) _range = Ranges[type];

        public static bool Supports(Type t) => Ranges.ContainsKey(t);

        public override void Write(Utf8JsonWriter w, object value, int depth)
        {
            if (value is ulong u)
            {
                w.WriteNumberValue(u);
            }
            else
            {
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
            }
        }

        public override bool TryRead(JsonElement e, object? current, int depth, out object? value)
        {
            value = null;
            if (!TryReadInteger(e, out var n) || n < _range.Min || n > _range.Max)
            {
                return false;
            }
            value = Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
            return true;
        }

        public override object Empty() => Activator.CreateInstance(type)!;
    }

    /// <summary>A JSON number with a whole value ("3", "3.0", "3e2"), as other writers may send integers.</summary>
    private static bool TryReadInteger(JsonElement e, out decimal n)
    {
        n = 0;
        if (e.ValueKind != JsonValueKind.Number)
        {
            return false;
        }
        if (e.TryGetDecimal(out n))
        {
            return n == decimal.Truncate(n);
        }
        return false;
    }

    private sealed class EnumConverter(Type type) : Converter
    {
        private readonly Type _underlying = Enum.GetUnderlyingType(type);
        private readonly bool _flags = type.IsDefined(typeof(FlagsAttribute), false);

        public override void Write(Utf8JsonWriter w, object value, int depth) =>
            For(_underlying).Write(w, Convert.ChangeType(value, _underlying, CultureInfo.InvariantCulture), depth);

        public override bool TryRead(JsonElement e, object? current, int depth, out object? value)
        {
            value = null;
            if (!For(_underlying).TryRead(e, null, depth, out var raw))
            {
                return false;
            }
            var member = Enum.ToObject(type, raw!);
            if (!_flags && !Enum.IsDefined(type, member))
            {
                return false;
            }
            value = member;
            return true;
        }

        public override object Empty() => Activator.CreateInstance(type)!;
    }

    private sealed class SequenceConverter(Type type, Type elementType, bool isArray) : Converter
    {
        public override void Write(Utf8JsonWriter w, object value, int depth)
        {
            CheckDepth(depth);
            var element = For(elementType);
            w.WriteStartArray();
            foreach (var item in (IEnumerable)value)
            {
                WriteValue(w, element, item, depth + 1);
            }
            w.WriteEndArray();
        }

        public override bool TryRead(JsonElement e, object? current, int depth, out object? value)
        {
            value = null;
            if (e.ValueKind != JsonValueKind.Array)
            {
                return false;
            }
            CheckReadDepth(depth);
            var element = For(elementType);
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), e.GetArrayLength())!;
            foreach (var item in e.EnumerateArray())
            {
                list.Add(element.TryRead(item, null, depth + 1, out var v) ? v : element.Empty());
            }
            if (isArray)
            {
                var array = Array.CreateInstance(elementType, list.Count);
                list.CopyTo(array, 0);
                value = array;
            }
            else
            {
                value = list;
            }
            return true;
        }

        public override object Empty() =>
            isArray ? Array.CreateInstance(elementType, 0) : Activator.CreateInstance(type)!;
    }

    private sealed class DictionaryConverter(Type type, Type valueType) : Converter
    {
        public override void Write(Utf8JsonWriter w, object value, int depth)
        {
            CheckDepth(depth);
            var element = For(valueType);
            w.WriteStartObject();
            foreach (DictionaryEntry pair in (IDictionary)value)
            {
                w.WritePropertyName((string)pair.Key);
                WriteValue(w, element, pair.Value, depth + 1);
            }
            w.WriteEndObject();
        }

        public override bool TryRead(JsonElement e, object? current, int depth, out object? value)
        {
            value = null;
            if (e.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            CheckReadDepth(depth);
            var element = For(valueType);
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            foreach (var p in e.EnumerateObject())
            {
                dict[p.Name] = element.TryRead(p.Value, null, depth + 1, out var v) ? v : element.Empty();
            }
            value = dict;
            return true;
        }

        public override object Empty() => Activator.CreateInstance(type)!;
    }

    private sealed class RecordConverter : Converter
    {
        private readonly Type _type;
        private readonly Lazy<(FieldInfo Field, Converter Converter)[]> _fields;
        private readonly Lazy<Dictionary<string, (FieldInfo Field, Converter Converter)>> _byName;

        public RecordConverter(Type type)
        {
            _type = type;
            // Resolved on first use, so a record may contain lists of itself.
            _fields = new(() => CollectFields(type));
            _byName = new(() => _fields.Value.ToDictionary(f => f.Field.Name, StringComparer.Ordinal));
        }

        public override void Write(Utf8JsonWriter w, object value, int depth)
        {
            CheckDepth(depth);
            w.WriteStartObject();
            foreach (var (field, converter) in _fields.Value)
            {
                w.WritePropertyName(field.Name);
                WriteValue(w, converter, field.GetValue(value), depth + 1);
            }
            w.WriteEndObject();
        }

        public override bool TryRead(JsonElement e, object? current, int depth, out object? value)
        {
            value = null;
            if (e.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            // Nested records are filled in place, so their own defaults survive missing keys too.
            var target = current ?? Activator.CreateInstance(_type)!;
            FillInto(e, target, depth);
            value = target;
            return true;
        }

        public void FillInto(JsonElement e, object target, int depth)
        {
            CheckReadDepth(depth);
            var fields = _byName.Value;
            foreach (var p in e.EnumerateObject())
            {
                if (!fields.TryGetValue(p.Name, out var f))
                {
                    continue;
                }
                var current = f.Field.GetValue(target);
                if (f.Converter.TryRead(p.Value, current, depth + 1, out var v))
                {
                    f.Field.SetValue(target, v);
                }
            }
        }

        public override object Empty() => Activator.CreateInstance(_type)!;

        private static (FieldInfo Field, Converter Converter)[] CollectFields(Type type)
        {
            var chain = new Stack<Type>();
            for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            {
                chain.Push(t);
            }
            var result = new List<(FieldInfo Field, Converter Converter)>();
            foreach (var t in chain)
            {
                var declared = t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                    .Where(f => !f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute), false))
                    .OrderBy(f => f.MetadataToken);
                foreach (var f in declared)
                {
                    Converter converter;
                    try
                    {
                        converter = For(f.FieldType);
                    }
                    catch (NotSupportedException e)
                    {
                        throw new NotSupportedException($"{type.Name}.{f.Name}: {e.Message}", e);
                    }
                    // A field hidden with "new" in a derived record is written once, as the derived one.
                    result.RemoveAll(r => r.Field.Name == f.Name);
                    result.Add((f, converter));
                }
            }
            return result.ToArray();
        }
    }

    private static void WriteValue(Utf8JsonWriter w, Converter converter, object? value, int depth)
    {
        if (value is null)
        {
            w.WriteNullValue();
        }
        else
        {
            converter.Write(w, value, depth);
        }
    }
}
