/*
 * Summarises a run as indented JSON and writes it to a file. Build takes the frame count and quit
 * flag from the session and the rest from the engine's shared state: scenes, clock, log,
 * preferences and probes. It therefore has to be called while that state still describes the run
 * being reported. Write builds the whole document in memory before it hands the bytes on to be
 * stored.
 */
using System.Text.Json;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Preferences;

namespace Moto.Engine.Hosting;

/// <summary>The JSON summary of a run (--report): where it ended, how long it ran, what went wrong, the
/// preferences, the probes, and the probes kept at the end of each level played.</summary>
public static class RunReport
{
    public static byte[] Build(HostSession session, double wallSeconds)
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes its last bytes into the
        // buffer; ToArray has to come after that, or the end of the JSON would be missing.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", Scenes.ActiveName);
            w.WriteNumber("sceneIndex", Scenes.ActiveIndex);
            w.WriteNumber("frames", session.FramesRun);
            w.WriteNumber("gameSeconds", Round(GameTime.Now));
            w.WriteNumber("realSeconds", Round(GameTime.RealTime));
            w.WriteNumber("wallSeconds", Math.Round(wallSeconds, 3));
            w.WriteNumber("timeScale", GameTime.Scale);
            w.WriteBoolean("quitRequested", session.QuitRequested);
            w.WriteNumber("errorCount", Log.ErrorCount);
            w.WriteNumber("warningCount", Log.WarningCount);
            var problems = Log.Problems;
            WriteLines(w, "errors", problems, LogLevel.Error);
            WriteLines(w, "warnings", problems, LogLevel.Warning);
            w.WriteStartObject("preferences");
            var store = Prefs.Store;
            // Ordinal sorting by key makes the order independent of how the store enumerates and
            // of the system's language, so two reports can be compared line by line.
            foreach (var kv in store.Ints.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            foreach (var kv in store.Floats.OrderBy(k => k.Key, StringComparer.Ordinal)) WriteNumber(w, kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("probes");
            foreach (var kv in Probes.AllNumbers.OrderBy(k => k.Key, StringComparer.Ordinal)) WriteNumber(w, kv.Key, kv.Value);
            foreach (var kv in Probes.AllTexts.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartArray("levels");
            foreach (var level in Probes.Levels)
            {
                w.WriteStartObject();
                // Unlike the probes above, a level's entries keep the order in which they are
                // enumerated.
                foreach (var kv in level.Numbers) WriteNumber(w, kv.Key, kv.Value);
                foreach (var kv in level.Texts) w.WriteString(kv.Key, kv.Value);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    public static void Write(string path, HostSession session, double wallSeconds)
    {
        // Build runs to its end before AtomicFile.Write is called, so an exception while building
        // leaves the path untouched.
        Preferences.AtomicFile.Write(path, Build(session, wallSeconds));
        Log.Info($"Report written: {path}");
    }

    /// <summary>
    /// Rounding after widening to double drops the float's stray digits: 12.3f widens to
    /// 12.30000019… and is written as 12.3.
    /// </summary>
    private static double Round(float seconds) => Math.Round(seconds, 4);

    /// <summary>
    /// Keeps the order of the lines and writes the array even when none match, so the property is
    /// present in each report.
    /// </summary>
    private static void WriteLines(Utf8JsonWriter w, string name, IReadOnlyList<LogLine> lines, LogLevel level)
    {
        w.WriteStartArray(name);
        foreach (var l in lines)
            if (l.Level == level) w.WriteStringValue(l.Text);
        w.WriteEndArray();
    }

    // JSON has no NaN or infinities: those go in as text.
    private static void WriteNumber(Utf8JsonWriter w, string name, double value)
    {
        // Utf8JsonWriter throws on a non-finite number, which would cost the whole report. Readers
        // must therefore accept a string such as "NaN" where a number is usual.
        if (double.IsFinite(value)) w.WriteNumber(name, value);
        else w.WriteString(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
