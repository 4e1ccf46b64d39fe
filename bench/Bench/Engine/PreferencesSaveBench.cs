using BenchmarkDotNet.Attributes;
using Moto.Engine.Preferences;

namespace Moto.Bench.Engine;

/// <summary>
/// What a frame pays when the player changes one key of a large preferences file (about 10 MB, 250,000
/// keys): the write and the flush that hands the save to the background writer. Goal: well under a
/// millisecond, whatever the size of the file.
/// </summary>
[MemoryDiagnoser]
public class PreferencesSaveBench
{
    private const int Keys = 250_000;
    private FilePreferencesStore _store = null!;
    private string _path = "";
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        Moto.Engine.Diagnostics.Log.EchoToConsole = false;
        _path = Path.Combine(Path.GetTempPath(), $"moto-bench-prefs-{Environment.ProcessId}.json");
        _store = FilePreferencesStore.Open(_path);
        for (int i = 0; i < Keys; i++) _store.SetInt($"levels_{i % 7}_{i}_with_a_long_recorded_name", i);
        _store.Close();
        Console.WriteLine($"// preferences file: {new FileInfo(_path).Length / 1e6:F1} MB");
        _store = FilePreferencesStore.Open(_path);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Close();
        File.Delete(_path);
    }

    [Benchmark(Description = "Change one key and flush, large file")]
    public void ChangeAndFlush()
    {
        _store.SetInt("Cash", ++_value);
        _store.Flush();
    }
}
