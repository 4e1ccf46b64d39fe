using Moto.Engine.Diagnostics;

namespace Moto.Engine.Preferences;

/// <summary>
/// The preferences store kept in a file. <see cref="Flush"/> (once per frame) hands a snapshot of a
/// changed store to a background writer, so the frame loop never waits on the disk; <see cref="Close"/>
/// writes the last snapshot before it returns. Every write is atomic (<see cref="AtomicFile"/>).
/// </summary>
public sealed class FilePreferencesStore : PreferencesStore
{
    private readonly object _gate = new();
    private byte[]? _pending;
    private long _pendingVersion;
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

    /// <summary>Opens the store at <paramref name="path"/>. A missing file gives an empty store; an unreadable or
    /// corrupt one is moved aside (logged) and the store starts empty, so the game always starts.</summary>
    public static FilePreferencesStore Open(string path)
    {
        var store = new FilePreferencesStore(path);
        store.Load();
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
            var (ints, floats) = PreferencesFile.Parse(File.ReadAllBytes(FilePath));
            LoadFrom(ints, floats);
            Log.Info($"Preferences: loaded {ints.Count + floats.Count} keys from {FilePath}");
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            MoveAside(e.Message);
        }
        _queuedVersion = _savedVersion = Version;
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

    private void MoveAside(string reason)
    {
        string aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}-{n}";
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

    public override void Flush()
    {
        if (Version == _queuedVersion || _closed) return;
        _queuedVersion = Version;
        byte[] snapshot = PreferencesFile.Serialize(Ints, Floats);
        lock (_gate)
        {
            _pending = snapshot;
            _pendingVersion = Version;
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
        if (Version != Interlocked.Read(ref _savedVersion)) Save(PreferencesFile.Serialize(Ints, Floats), Version);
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
            byte[] content;
            long version;
            lock (_gate)
            {
                while (_pending == null && !_closed) Monitor.Wait(_gate);
                if (_pending == null) return;
                content = _pending;
                version = _pendingVersion;
                _pending = null;
                _writing = true;
            }
            Save(content, version);
            lock (_gate)
            {
                _writing = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void Save(byte[] content, long version)
    {
        try
        {
            AtomicFile.Write(FilePath, content);
            Interlocked.Exchange(ref _savedVersion, version);
            if (_lastWriteFailed) Log.Info($"Preferences: saved to {FilePath} again");
            _lastWriteFailed = false;
        }
        catch (Exception e)
        {
            // Keep playing on the values in memory; the next change or the exit tries again.
            if (!_lastWriteFailed) Log.Error($"Preferences: could not save {FilePath}: {e.Message}");
            _lastWriteFailed = true;
        }
    }
}
