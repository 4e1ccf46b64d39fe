/*
 * Keeps the best time, coins and stars per mode and level, in memory and as JSON. Load is the only
 * way to get a book: it reads the file and parses what it finds, and a missing file gives an empty
 * book. Submit merges a finish into the entry and writes the whole book back at once, so no
 * separate save is needed. Serialize and TryRead must agree on the entry names and fields, since
 * one reads what the other wrote.
 */
using System.Globalization;
using System.Text.Json;
using Moto.Engine.Diagnostics;
using Moto.Engine.Preferences;

namespace Moto.Game.Records;

/// <summary>How well one level was ridden at best: the fastest finish, the most coins and the most stars.</summary>
public readonly record struct LevelRecord(float BestTime, int MostCoins, int Stars);

/// <summary>What a finish changed in the book.</summary>
public readonly record struct RecordResult(LevelRecord Record, bool NewBestTime, bool NewMostCoins, LevelRecord? Previous);

/// <summary>
/// Every level's record, per mode, kept in its own file beside the preferences ("records.json"). A file
/// with some bad entries keeps the good ones; one that cannot be read at all is set aside, never overwritten.
/// </summary>
public sealed class RecordBook
{
    public const string FileName = "records.json";
    private readonly Dictionary<(int Mode, int Level), LevelRecord> _levels = new();
    private readonly SideFiles _files;

    private RecordBook(SideFiles files) => _files = files;

    /// <summary>
    /// Reads the file on each call, so a book loaded earlier does not see what another one submits
    /// later.
    /// </summary>
    public static RecordBook Load(SideFiles files)
    {
        var book = new RecordBook(files);
        var content = files.Read(FileName);
        if (content != null) book.Parse(content);
        return book;
    }

    /// <summary>
    /// Null means the level has no record, which callers can tell apart from a record with low
    /// values.
    /// </summary>
    public LevelRecord? Get(int mode, int level) => _levels.TryGetValue((mode, level), out var r) ? r : null;

    public int TotalStars(int mode) => _levels.Where(kv => kv.Key.Mode == mode).Sum(kv => kv.Value.Stars);

    /// <summary>Enters a finish: a faster time, more coins or more stars each replace their own part of the record.</summary>
    public RecordResult Submit(int mode, int level, float time, int coins, int stars)
    {
        // NaN and infinity cannot be written as JSON numbers, and TryRead refuses a time of zero
        // or less, so such a value is stopped before it reaches the book.
        if (!float.IsFinite(time) || time <= 0f) throw new ArgumentOutOfRangeException(nameof(time), time, "A finish time is positive");
        var previous = Get(mode, level);
        // The parts are judged separately, so a record can mix several rides: 60 s, 10 coins and 2
        // stars followed by 65 s, 15 coins and 1 star gives 60 s, 15 coins and 2 stars.
        var record = previous is { } p
            ? new LevelRecord(MathF.Min(p.BestTime, time), Math.Max(p.MostCoins, coins), Math.Max(p.Stars, stars))
            : new LevelRecord(time, Math.Max(0, coins), stars);
        _levels[(mode, level)] = record;
        _files.Write(FileName, Serialize());
        // Compared with the record before the merge, and strictly: equalling the best time or
        // coins is not new. A first finish sets both flags with Previous null, which lets a caller
        // tell it from a beaten record.
        return new RecordResult(record, previous == null || time < previous.Value.BestTime, previous == null || coins > previous.Value.MostCoins, previous);
    }

    /// <summary>
    /// The name TryRead splits again: mode 1, level 4 becomes "1_4".
    /// </summary>
    private static string Key(int mode, int level) => string.Create(CultureInfo.InvariantCulture, $"{mode}_{level}");

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes its remaining output into the buffer;
        // ToArray after it would otherwise miss the end.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartObject("levels");
            // Tuples sort by mode and then level, so the file's order does not depend on the order
            // of finishes.
            foreach (var ((mode, level), r) in _levels.OrderBy(kv => kv.Key))
            {
                json.WriteStartObject(Key(mode, level));
                json.WriteNumber("time", r.BestTime);
                json.WriteNumber("coins", r.MostCoins);
                json.WriteNumber("stars", r.Stars);
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Parse(byte[] content)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(content, new JsonDocumentOptions { AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            // Moved out of the way because the next Submit writes under this name. The book stays
            // empty and usable.
            _files.SetAside(FileName, e.Message);
            return;
        }
        // The elements read below belong to the document and must not be used after it is
        // disposed; the records kept are plain values.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Object)
            {
                _files.SetAside(FileName, "no \"levels\" section");
                return;
            }
            foreach (var entry in levels.EnumerateObject())
            {
                // Names that give the same numbers, such as "1_4" and "01_4", share one key, and
                // the later entry wins.
                if (TryRead(entry, out var at, out var record)) _levels[at] = record;
                else Log.Warning($"Records: skipped the unreadable entry \"{entry.Name}\"");
            }
        }
    }

    private static bool TryRead(JsonProperty entry, out (int, int) at, out LevelRecord record)
    {
        at = default;
        record = default;
        // Needs exactly two runs of digits: "0_3" gives mode 0, level 3, while "0_3_1", "-1_3" and
        // "0_" are refused.
        var parts = entry.Name.Split('_');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int mode)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int level)) return false;
        var v = entry.Value;
        // Limits for a stored record: a finite time above zero, coins from 0 up, and 1 to 3 stars,
        // as a finished level earns at least one.
        if (v.ValueKind != JsonValueKind.Object
            || !v.TryGetProperty("time", out var t) || !t.TryGetSingle(out float time) || !float.IsFinite(time) || time <= 0f
            || !v.TryGetProperty("coins", out var c) || !c.TryGetInt32(out int coins) || coins < 0
            || !v.TryGetProperty("stars", out var s) || !s.TryGetInt32(out int stars) || stars is < 1 or > 3) return false;
        at = (mode, level);
        record = new LevelRecord(time, coins, stars);
        return true;
    }
}
