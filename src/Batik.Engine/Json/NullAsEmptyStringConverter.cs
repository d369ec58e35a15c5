/*
 * Lets text fields read through JsonRecords accept null, numbers and booleans, so 12 reads as
 * "12"; an object or array throws JsonException, which TryFromJson turns into false.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Batik.Engine.Json;

/// <summary>Reads JSON null as "" and writes a null text as "", as the app's records expect.</summary>
public sealed class NullAsEmptyStringConverter : JsonConverter<string>
{
    /// <summary>
    /// Without this the serializer handles null itself and never passes it to Read or Write.
    /// </summary>
    public override bool HandleNull => true;

    /// <summary>
    /// Numbers that do not parse as a long go through double, so 1.50 becomes "1.5".
    /// </summary>
    public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.Null => "",
        JsonTokenType.String => reader.GetString() ?? "",
        JsonTokenType.Number => reader.TryGetInt64(out var l) ? l.ToString(System.Globalization.CultureInfo.InvariantCulture) : reader.GetDouble().ToString(System.Globalization.CultureInfo.InvariantCulture),
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        _ => throw new JsonException($"Expected text, found {reader.TokenType}"),
    };

    public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) => writer.WriteStringValue(value ?? "");
}
