using System.Globalization;
using System.Text.Json;

namespace Moto.Engine.Preferences;

/// <summary>The preferences file format: {"ints": {key: int}, "floats": {key: float}}. Floats that JSON cannot hold are strings.</summary>
internal static class PreferencesFile
{
    public static byte[] Serialize(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, float> floats)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var kv in ints.OrderBy(kv => kv.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var kv in floats.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                if (float.IsFinite(kv.Value)) w.WriteNumber(kv.Key, kv.Value);
                else w.WriteString(kv.Key, kv.Value.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Parses a whole file; throws <see cref="FormatException"/> when anything in it is not as written.</summary>
    public static (Dictionary<string, int> Ints, Dictionary<string, float> Floats) Parse(byte[] content)
    {
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var floats = new Dictionary<string, float>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(content);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            foreach (var section in root.EnumerateObject())
            {
                if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{section.Name}\" is not an object");
                foreach (var entry in section.Value.EnumerateObject())
                {
                    switch (section.Name)
                    {
                        case "ints":
                            if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out int i))
                                throw new FormatException($"\"{entry.Name}\" is not a 32-bit integer");
                            ints[entry.Name] = i;
                            break;
                        case "floats":
                            floats[entry.Name] = ReadFloat(entry);
                            break;
                        default:
                            throw new FormatException($"unknown section \"{section.Name}\"");
                    }
                }
            }
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
        return (ints, floats);
    }

    private static float ReadFloat(JsonProperty entry)
    {
        if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        if (entry.Value.ValueKind == JsonValueKind.String
            && float.TryParse(entry.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f)) return f;
        throw new FormatException($"\"{entry.Name}\" is not a float");
    }
}
