using System.Collections.Concurrent;
using Moto.Engine.Core;

namespace Moto.Engine.Diagnostics;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, float RealTime);

/// <summary>
/// The engine log: standard error, an optional file (written by a background thread, so the frame loop
/// never waits on the disk), and the lines kept in memory for tests and the run report.
/// </summary>
public static class Log
{
    private const int MaxKept = 5000;
    private const int MaxProblems = 1000;
    private static readonly object Gate = new();
    // Made at their full size: grown on the way, a line in the middle of a ride would copy them (49 KB at 1024 lines).
    private static readonly List<LogLine> Kept = new(MaxKept);
    private static readonly List<LogLine> ProblemLines = new(MaxProblems);
    private static FileSink? _file;
    private static readonly string[] LevelNames = Enum.GetNames<LogLevel>();

    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public static bool EchoToConsole { get; set; } = true;
    public static int ErrorCount { get; private set; }
    public static int WarningCount { get; private set; }

    public static void Debug(string text) => Write(LogLevel.Debug, text);
    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Exception(Component c, Exception e) =>
        Error($"{c.GetType().Name} on '{c.Object?.Name}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public static void Write(LogLevel level, string text)
    {
        // The app's seconds, so the lines written while a full-screen ad pauses the game keep their own times.
        var line = new LogLine(level, text, Runtime.World.Time.AppTime);
        lock (Gate)
        {
            if (Kept.Count >= MaxKept) Kept.RemoveRange(0, MaxKept / 5);
            Kept.Add(line);
            if (level == LogLevel.Error) ErrorCount++;
            if (level == LogLevel.Warning) WarningCount++;
            if (level >= LogLevel.Warning && ProblemLines.Count < MaxProblems) ProblemLines.Add(line);
            // Piece by piece, and the file's line made on its own thread: a line allocates nothing beyond its text.
            if (EchoToConsole && level >= ConsoleLevel)
            {
                var err = Console.Error;
                err.Write('[');
                err.Write(LevelNames[(int)level]);
                err.Write("] ");
                err.WriteLine(text);
            }
            _file?.Enqueue(line);
        }
    }

    /// <summary>Also writes every line to this file, which it starts afresh.</summary>
    public static void OpenFile(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var sink = new FileSink(new StreamWriter(path, append: false));
        lock (Gate)
        {
            _file?.Dispose();
            _file = sink;
        }
    }

    /// <summary>Writes out what is queued and closes the file.</summary>
    public static void CloseFile()
    {
        FileSink? sink;
        lock (Gate)
        {
            sink = _file;
            _file = null;
        }
        sink?.Dispose();
    }

    public static IReadOnlyList<LogLine> Lines
    {
        get { lock (Gate) return Kept.ToArray(); }
    }

    /// <summary>The first warnings and errors of the run, kept even when older lines are dropped.</summary>
    public static IReadOnlyList<LogLine> Problems
    {
        get { lock (Gate) return ProblemLines.ToArray(); }
    }

    public static bool Contains(string fragment, LogLevel? level = null)
    {
        lock (Gate) return Kept.Any(l => (level == null || l.Level == level) && l.Text.Contains(fragment, StringComparison.Ordinal));
    }

    public static void ClearKept()
    {
        lock (Gate)
        {
            Kept.Clear();
            ProblemLines.Clear();
            ErrorCount = WarningCount = 0;
        }
    }

    private sealed class FileSink : IDisposable
    {
        private readonly BlockingCollection<LogLine> _queue = new();
        private readonly Thread _thread;

        public FileSink(StreamWriter writer)
        {
            _thread = new Thread(() => Drain(writer)) { IsBackground = true, Name = "log writer" };
            _thread.Start();
        }

        public void Enqueue(LogLine line) => _queue.Add(line);

        private void Drain(StreamWriter writer)
        {
            using (writer)
            {
                foreach (var line in _queue.GetConsumingEnumerable())
                {
                    try
                    {
                        writer.WriteLine($"{line.RealTime,9:F3} [{LevelNames[(int)line.Level]}] {line.Text}");
                        if (_queue.Count == 0) writer.Flush();
                    }
                    catch (IOException) { /* a full disk must not stop the game; stderr still has the line */ }
                }
            }
        }

        public void Dispose()
        {
            _queue.CompleteAdding();
            _thread.Join();
            _queue.Dispose();
        }
    }
}
