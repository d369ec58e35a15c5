using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Batik.Engine.Json;

/// <summary>
/// JSON for plain records, with the reader semantics the app relies on: fields by their declared names
/// (case-sensitive), unknown fields ignored, and a missing field reads as its default — "" for text, an
/// empty list for lists, a fresh record for nested records — never null.
/// </summary>
public static class JsonRecords
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Converters = { new NullAsEmptyStringConverter() },
    };

    private static readonly JsonSerializerOptions Pretty = new(Options) { WriteIndented = true };
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    /// <summary>Reads a record; throws <see cref="JsonException"/> on malformed text or a wrong top-level shape.</summary>
    public static T FromJson<T>(string json) where T : new()
    {
        if (string.IsNullOrWhiteSpace(json)) throw new JsonException("Empty JSON text");
        var value = JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("JSON text holds null");
        FillDefaults(value, 0);
        return value;
    }

    public static bool TryFromJson<T>(string? json, out T value, out string error) where T : new()
    {
        try
        {
            value = FromJson<T>(json ?? "");
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            value = new T();
            error = e.Message;
            return false;
        }
    }

    public static string ToJson(object value, bool pretty = false) => JsonSerializer.Serialize(value, value.GetType(), pretty ? Pretty : Options);

    private static void FillDefaults(object? obj, int depth)
    {
        if (obj == null || depth > 32) return;
        var type = obj.GetType();
        if (type.IsPrimitive || obj is string) return;
        if (obj is IList list)
        {
            foreach (var item in list) FillDefaults(item, depth + 1);
            return;
        }
        if (obj is IDictionary) return;
        foreach (var f in Fields.GetOrAdd(type, t => t.GetFields(BindingFlags.Instance | BindingFlags.Public)))
        {
            var v = f.GetValue(obj);
            if (v == null)
            {
                if (f.FieldType == typeof(string)) f.SetValue(obj, "");
                else if (IsRecordOrList(f.FieldType)) { v = Activator.CreateInstance(f.FieldType); f.SetValue(obj, v); }
            }
            if (v != null && !f.FieldType.IsValueType) FillDefaults(v, depth + 1);
        }
    }

    private static bool IsRecordOrList(Type t) =>
        t.IsClass && !t.IsAbstract && t != typeof(string) && !t.IsArray && t.GetConstructor(Type.EmptyTypes) != null && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
        || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));
}
