using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Orvalen.Engine;

/// <summary>
/// The one JSON configuration of the whole program: public fields as well as properties, member names
/// exactly as declared and case-sensitive ("charactor_id"), unknown members skipped, missing members
/// left at their defaults, 64-bit integers (signed and unsigned) written and read exactly as decimals.
/// </summary>
public static class EngineJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Parses the text; throws <see cref="JsonException"/> on malformed or mistyped input.</summary>
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            PropertyNamingPolicy = null,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        options.MakeReadOnly();
        return options;
    }
}
