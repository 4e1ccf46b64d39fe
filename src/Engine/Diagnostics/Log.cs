using Moto.Engine.Core;

namespace Moto.Engine.Diagnostics;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, float RealTime);

/// <summary>The engine log: standard error, an optional file, and the lines kept in memory for tests and reports.</summary>
public static class Log
{
    private const int MaxKept = 5000;
    private static readonly object Gate = new();
    private static readonly List<LogLine> Kept = new();
    private static TextWriter? _file;

    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public static bool EchoToConsole { get; set; } = true;

    public static void Debug(string text) => Write(LogLevel.Debug, text);
    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Exception(Component c, Exception e) =>
        Error($"{c.GetType().Name} on '{c.Object?.Name}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public static void Write(LogLevel level, string text)
    {
        float t = 0f;
        try { t = Runtime.World.Time.RealTime; } catch { /* before the first world */ }
        var line = new LogLine(level, text, t);
        lock (Gate)
        {
            if (Kept.Count >= MaxKept) Kept.RemoveRange(0, MaxKept / 5);
            Kept.Add(line);
            if (EchoToConsole && level >= ConsoleLevel) Console.Error.WriteLine($"[{level}] {text}");
            _file?.WriteLine($"{t,9:F3} [{level}] {text}");
        }
    }

    /// <summary>Also writes every line to this file (appending).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _file = new StreamWriter(path, append: true) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    public static IReadOnlyList<LogLine> Lines
    {
        get { lock (Gate) return Kept.ToArray(); }
    }

    public static bool Contains(string fragment, LogLevel? level = null)
    {
        lock (Gate) return Kept.Any(l => (level == null || l.Level == level) && l.Text.Contains(fragment, StringComparison.Ordinal));
    }

    public static void ClearKept()
    {
        lock (Gate) Kept.Clear();
    }
}
