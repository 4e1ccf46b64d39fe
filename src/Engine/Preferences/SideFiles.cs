using Moto.Engine.Diagnostics;

namespace Moto.Engine.Preferences;

/// <summary>
/// Whole files the game keeps beside its preferences (records, settings, recorded rides), by name. A write is
/// seen by later reads at once; this base keeps the files in memory only (tests and benches), while
/// <see cref="FolderSideFiles"/> puts them on disk.
/// </summary>
public class SideFiles
{
    private readonly Dictionary<string, byte[]?> _contents = new(StringComparer.Ordinal);

    /// <summary>The file's content, or null when there is none.</summary>
    public byte[]? Read(string name)
    {
        CheckName(name);
        if (!_contents.TryGetValue(name, out var content)) _contents[name] = content = Load(name);
        return content;
    }

    public void Write(string name, byte[] content)
    {
        CheckName(name);
        _contents[name] = content;
        Store(name, content);
    }

    /// <summary>A file that cannot be understood: kept under another name, so a later write does not destroy
    /// what may still be recovered, and forgotten here.</summary>
    public void SetAside(string name, string reason)
    {
        CheckName(name);
        _contents[name] = null;
        MoveAside(name, reason);
    }

    /// <summary>Writes what is still pending before returning.</summary>
    public virtual void Close() { }

    protected virtual byte[]? Load(string name) => null;
    protected virtual void Store(string name, byte[] content) { }
    protected virtual void MoveAside(string name, string reason) => Log.Warning($"Saved file {name} is unreadable ({reason}); ignored");

    // Names are the game's own constants; refusing anything path-like keeps every file inside the folder.
    private static void CheckName(string name)
    {
        bool ok = name.Length > 0 && name[0] != '.' && !name.Contains("..", StringComparison.Ordinal)
            && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or '/') && name[^1] != '/' && name[0] != '/';
        if (!ok) throw new ArgumentException($"Not a side-file name: \"{name}\"", nameof(name));
    }
}

/// <summary>Side files in a folder. Writes go to a background writer (the latest content of each file wins),
/// each one atomic like the preferences file; <see cref="Close"/> drains it.</summary>
public sealed class FolderSideFiles : SideFiles
{
    private readonly string _folder;
    private readonly object _gate = new();
    private readonly Dictionary<string, byte[]> _pending = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private Thread? _writer;
    private bool _writing;
    private bool _closed;

    public FolderSideFiles(string folder) => _folder = Path.GetFullPath(folder);

    private string PathOf(string name) => Path.Combine(_folder, name.Replace('/', Path.DirectorySeparatorChar));

    protected override byte[]? Load(string name)
    {
        string path = PathOf(name);
        try { return File.Exists(path) ? File.ReadAllBytes(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Saved file {path} could not be read: {e.Message}");
            return null;
        }
    }

    protected override void Store(string name, byte[] content)
    {
        lock (_gate)
        {
            if (_closed)
            {
                Save(name, content);
                return;
            }
            _pending[name] = content;
            Monitor.Pulse(_gate);
        }
        if (_writer != null) return;
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "side-file writer" };
        _writer.Start();
    }

    protected override void MoveAside(string name, string reason)
    {
        string path = PathOf(name);
        string aside = $"{path}.bad-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        try
        {
            if (File.Exists(path)) File.Move(path, aside, overwrite: true);
            Log.Warning($"Saved file {path} is unreadable ({reason}); moved it to {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Saved file {path} is unreadable ({reason}) and could not be moved aside: {e.Message}");
        }
    }

    public override void Close()
    {
        lock (_gate)
        {
            _closed = true;
            Monitor.PulseAll(_gate);
        }
        _writer?.Join();
        lock (_gate)
        {
            foreach (var (name, content) in _pending) Save(name, content);
            _pending.Clear();
        }
    }

    /// <summary>Blocks until the background writer has nothing left to write (tests).</summary>
    public void WaitForWrites()
    {
        lock (_gate)
            while ((_pending.Count > 0 || _writing) && _writer is { IsAlive: true }) Monitor.Wait(_gate, 100);
    }

    private void WriterLoop()
    {
        while (true)
        {
            string name;
            byte[] content;
            lock (_gate)
            {
                while (_pending.Count == 0 && !_closed) Monitor.Wait(_gate);
                if (_pending.Count == 0) return;
                (name, content) = _pending.First();
                _pending.Remove(name);
                _writing = true;
            }
            Save(name, content);
            lock (_gate)
            {
                _writing = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void Save(string name, byte[] content)
    {
        string path = PathOf(name);
        try
        {
            AtomicFile.Write(path, content);
            lock (_failed) _failed.Remove(name);
        }
        catch (Exception e)
        {
            // Keep playing on what is in memory; the next write of the file or the exit tries again.
            bool first;
            lock (_failed) first = _failed.Add(name);
            if (first) Log.Error($"Could not save {path}: {e.Message}");
        }
    }
}
