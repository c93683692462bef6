/*
 * Turns typed preferences into indented JSON bytes and back, working in memory and opening no file
 * itself. Write and Read mirror each other through the shared type names, so a change to one side
 * needs its match on the other. Reading is all or nothing: ReadValue throws on an entry of the
 * wrong shape, and Read then returns no partial list.
 */
using System.Text.Json;

namespace Orvalen.Engine;

/// <summary>
/// The layout of "prefs.json": one object whose members are the keys, each an object with one
/// member naming its type: <c>{"volume":{"float":0.5},"lang":{"int":1},"opts":{"string":"{...}"}}</c>.
/// </summary>
internal static class PreferenceFile
{
    /// <summary>
    /// These names are stored in the data: after a change here, ReadValue refuses entries written
    /// under the previous name.
    /// </summary>
    private const string IntName = "int";
    private const string FloatName = "float";
    private const string StringName = "string";

    public static byte[] Write(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        using var buffer = new MemoryStream();
        // This block must close before ToArray, because disposing the writer flushes its remaining
        // bytes into the buffer.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            // Ordinal key order makes the output independent of the dictionary's own order.
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        json.WriteNumber(IntName, value.Int);
                        break;
                    case PreferenceKind.Float:
                        json.WriteNumber(FloatName, value.Float);
                        break;
                    default:
                        json.WriteString(StringName, value.String);
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads the file's bytes; throws <see cref="JsonException"/> or <see cref="FormatException"/> when they are not this layout.</summary>
    public static List<KeyValuePair<string, PreferenceValue>> Read(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("The preferences file is not a JSON object.");
        var read = new List<KeyValuePair<string, PreferenceValue>>();
        // A key that occurs twice gives two entries, in file order; nothing is merged here.
        foreach (var member in document.RootElement.EnumerateObject())
            read.Add(new(member.Name, ReadValue(member)));
        return read;
    }

    private static PreferenceValue ReadValue(JsonProperty member)
    {
        var holder = member.Value;
        if (holder.ValueKind != JsonValueKind.Object) throw new FormatException($"The preference \"{member.Name}\" is not an object.");
        using var inner = holder.EnumerateObject();
        if (!inner.MoveNext()) throw new FormatException($"The preference \"{member.Name}\" has no value.");
        var typed = inner.Current;
        // Type names match case-sensitively, so "Int" is refused. GetInt32 throws FormatException
        // for a number such as 1.5 or 3000000000.
        var value = typed.Name switch
        {
            IntName => PreferenceValue.Of(typed.Value.GetInt32()),
            FloatName => PreferenceValue.Of(ReadFloat(typed.Value)),
            StringName => PreferenceValue.Of(typed.Value.GetString() ?? throw new FormatException($"The preference \"{member.Name}\" holds null.")),
            _ => throw new FormatException($"The preference \"{member.Name}\" has the unknown type \"{typed.Name}\"."),
        };
        // Exactly one member is allowed: {} fails at the first MoveNext, and {"int":1,"float":2}
        // fails here.
        if (inner.MoveNext()) throw new FormatException($"The preference \"{member.Name}\" holds more than one value.");
        return value;
    }

    private static float ReadFloat(JsonElement element)
    {
        var value = element.GetSingle();
        // A number beyond the range of float, such as 1e39, is read as infinity without an error,
        // so it is caught here.
        return float.IsFinite(value) ? value : throw new FormatException("A stored float is not finite.");
    }
}
