using Moto.Engine.Diagnostics;

namespace Moto.Engine.Preferences;

/// <summary>
/// The preferences store kept in a file. <see cref="Flush"/> (once per frame) hands the changed store, as an
/// immutable snapshot, to a background writer that encodes and writes it, so the frame loop never waits on
/// the encoding or the disk; <see cref="Close"/> writes the last snapshot before it returns. Every write is
/// atomic (<see cref="AtomicFile"/>).
/// </summary>
public sealed class FilePreferencesStore : PreferencesStore
{
    private readonly object _gate = new();
    private PreferencesSnapshot? _pending;
    private bool _writing;
    private bool _closed;
    private Thread? _writer;
    private long _queuedVersion;
    private long _savedVersion;
    private bool _lastWriteFailed;

    private FilePreferencesStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        Files = new FolderSideFiles(Path.GetDirectoryName(FilePath)!);
    }

    public string FilePath { get; }

    /// <summary>Records, settings and recorded rides, in the preferences file's folder.</summary>
    public override SideFiles Files { get; }

    /// <summary>Why nothing can be saved, found when the store opened; null when it can be.</summary>
    public string? CannotSaveReason { get; private set; }

    /// <summary>Opens the store at <paramref name="path"/>. A missing file gives an empty store; bad entries are
    /// skipped one by one (each logged by its key); a file of which nothing can be read is moved aside (logged)
    /// and the store starts empty, so the game always starts. A store that cannot be saved says so, once.</summary>
    public static FilePreferencesStore Open(string path)
    {
        var store = new FilePreferencesStore(path);
        store.Load();
        store.CheckWritable();
        return store;
    }

    private void Load()
    {
        DiscardInterruptedWrite();
        if (!File.Exists(FilePath))
        {
            if (Directory.Exists(FilePath)) MoveAside("it is a folder");
            else Log.Info($"Preferences: no file yet at {FilePath}; starting from the defaults");
            return;
        }
        try
        {
            var content = PreferencesFile.Parse(File.ReadAllBytes(FilePath));
            if (content.Count == 0 && content.Skipped.Count > 0)
            {
                MoveAside(string.Join("; ", content.Skipped));
                return;
            }
            foreach (var skipped in content.Skipped) Log.Warning($"Preferences: skipped {skipped} in {FilePath}");
            if (content.Skipped.Count > 0) KeepCopy();
            LoadFrom(content.Ints, content.Floats);
            Log.Info($"Preferences: loaded {content.Count} keys from {FilePath}");
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            MoveAside(e.Message);
        }
        _queuedVersion = _savedVersion = Version;
    }

    // The next save drops what was skipped: the file as it was stays beside the store for whoever wants it back.
    private void KeepCopy()
    {
        string copy = AsideName("skipped");
        try
        {
            File.Copy(FilePath, copy);
            Log.Warning($"Preferences: the file as it was is kept as {copy}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: could not keep a copy of the file ({e.Message})");
        }
    }

    // A temporary file left beside the store is a write that never reached its rename: the store itself is the truth.
    private void DiscardInterruptedWrite()
    {
        string temp = FilePath + AtomicFile.TempSuffix;
        if (!File.Exists(temp)) return;
        try
        {
            File.Delete(temp);
            Log.Warning($"Preferences: discarded an unfinished write ({temp})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: could not remove {temp}: {e.Message}");
        }
    }

    private string AsideName(string why)
    {
        string stamp = $"{FilePath}.{why}-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        string name = stamp;
        for (int n = 2; File.Exists(name) || Directory.Exists(name); n++) name = $"{stamp}-{n}";
        return name;
    }

    private void MoveAside(string reason)
    {
        string aside = AsideName("corrupt");
        try
        {
            if (Directory.Exists(FilePath)) Directory.Move(FilePath, aside);
            else File.Move(FilePath, aside);
            Log.Error($"Preferences file {FilePath} is unreadable ({reason}); moved it to {aside} and started from the defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file {FilePath} is unreadable ({reason}) and could not be moved aside ({e.Message}); started from the defaults");
        }
    }

    // Said once at the start, with the real cause, rather than as a puzzling error at the first save.
    private void CheckWritable()
    {
        CannotSaveReason = AtomicFile.WhyNotWritable(FilePath);
        if (CannotSaveReason == null) return;
        _lastWriteFailed = true;
        Log.Error($"Preferences: progress will not be kept: {CannotSaveReason}");
    }

    public override void Flush()
    {
        if (Version == _queuedVersion || _closed) return;
        _queuedVersion = Version;
        var snapshot = Snapshot();
        lock (_gate)
        {
            _pending = snapshot;
            Monitor.Pulse(_gate);
        }
        if (_writer == null)
        {
            _writer = new Thread(WriterLoop) { IsBackground = true, Name = "preferences writer" };
            _writer.Start();
        }
    }

    /// <summary>Stops the background writer and saves the latest values before returning.</summary>
    public override void Close()
    {
        if (_closed) return;
        Files.Close();
        lock (_gate)
        {
            _closed = true;
            Monitor.PulseAll(_gate);
        }
        _writer?.Join();
        if (Version != Interlocked.Read(ref _savedVersion)) Save(Snapshot());
    }

    /// <summary>Blocks until the background writer has nothing left to write.</summary>
    public void WaitForWrites()
    {
        lock (_gate)
            while ((_pending != null || _writing) && _writer != null && _writer.IsAlive) Monitor.Wait(_gate, 100);
    }

    private void WriterLoop()
    {
        while (true)
        {
            PreferencesSnapshot snapshot;
            lock (_gate)
            {
                while (_pending == null && !_closed) Monitor.Wait(_gate);
                if (_pending == null) return;
                snapshot = _pending;
                _pending = null;
                _writing = true;
            }
            Save(snapshot);
            lock (_gate)
            {
                _writing = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void Save(PreferencesSnapshot snapshot)
    {
        try
        {
            AtomicFile.Write(FilePath, PreferencesFile.Serialize(snapshot.Ints, snapshot.Floats));
            Interlocked.Exchange(ref _savedVersion, snapshot.Version);
            if (_lastWriteFailed) Log.Info($"Preferences: saved to {FilePath} again");
            _lastWriteFailed = false;
        }
        catch (Exception e)
        {
            // Keep playing on the values in memory; the next change or the exit tries again.
            if (!_lastWriteFailed) Log.Error($"Preferences: could not save {FilePath}: {AtomicFile.WhyNotWritable(FilePath) ?? e.Message}");
            _lastWriteFailed = true;
        }
    }
}
