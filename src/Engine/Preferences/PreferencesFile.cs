using System.Globalization;
using System.Text.Json;

namespace Moto.Engine.Preferences;

/// <summary>What a preferences file gave: the entries that read well, and one line for each thing skipped.</summary>
internal sealed class PreferencesContent
{
    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);
    public List<string> Skipped { get; } = new();
    public int Count => Ints.Count + Floats.Count;
}

/// <summary>The preferences file format: {"ints": {key: int}, "floats": {key: float}}. Floats that JSON cannot hold are strings.</summary>
internal static class PreferencesFile
{
    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>Test seam: runs on the thread that encodes a store.</summary>
    internal static Action? Encoding;

    public static byte[] Serialize(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, float> floats)
    {
        Encoding?.Invoke();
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

    /// <summary>
    /// Reads every entry that reads well and notes each one skipped (by its key), so one bad value costs
    /// only itself. A file that breaks off keeps the entries before the break. Throws
    /// <see cref="FormatException"/> only when nothing of the file can be read.
    /// </summary>
    public static PreferencesContent Parse(ReadOnlySpan<byte> content)
    {
        if (content.StartsWith(ByteOrderMark)) content = content[ByteOrderMark.Length..];
        var result = new PreferencesContent();
        var reader = new Utf8JsonReader(content, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        bool readSomething = false;
        try
        {
            if (!reader.Read()) throw new FormatException("the file is empty");
            if (reader.TokenType != JsonTokenType.StartObject) throw new FormatException("the top level is not an object");
            readSomething = true;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string section = reader.GetString()!;
                reader.Read();
                if (section is not ("ints" or "floats"))
                {
                    result.Skipped.Add($"unknown section \"{section}\"");
                    reader.Skip();
                    continue;
                }
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    result.Skipped.Add($"section \"{section}\" is not a set of keys");
                    reader.Skip();
                    continue;
                }
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string key = reader.GetString()!;
                    reader.Read();
                    string? problem = section == "ints" ? ReadInt(ref reader, key, result) : ReadFloat(ref reader, key, result);
                    if (problem != null) result.Skipped.Add($"\"{key}\" in \"{section}\": {problem}");
                    reader.Skip(); // past an object or array value; nothing for a plain one
                }
            }
        }
        catch (JsonException e)
        {
            if (!readSomething) throw new FormatException(e.Message, e);
            result.Skipped.Add($"the rest of the file after line {e.LineNumber + 1} ({e.Message})");
        }
        return result;
    }

    private static string? ReadInt(ref Utf8JsonReader reader, string key, PreferencesContent into)
    {
        if (reader.TokenType != JsonTokenType.Number) return $"{Describe(ref reader)} is not a 32-bit integer";
        if (reader.TryGetInt32(out int i)) { into.Ints[key] = i; return null; }
        // 1.0 is the number 1 in JSON: a whole number in range reads as that integer.
        if (reader.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            into.Ints[key] = (int)d;
            return null;
        }
        return $"{Describe(ref reader)} is not a 32-bit integer";
    }

    private static string? ReadFloat(ref Utf8JsonReader reader, string key, PreferencesContent into)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float f) && float.IsFinite(f))
        {
            into.Floats[key] = f;
            return null;
        }
        if (reader.TokenType == JsonTokenType.String
            && float.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f))
        {
            into.Floats[key] = f;
            return null;
        }
        return $"{Describe(ref reader)} is not a float";
    }

    private static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.String => $"\"{reader.GetString()}\"",
        JsonTokenType.Null => "null",
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        _ => System.Text.Encoding.UTF8.GetString(reader.ValueSpan),
    };
}
