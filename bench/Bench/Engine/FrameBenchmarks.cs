using System.Collections;
using BenchmarkDotNet.Attributes;
using Moto.Engine.Core;
using Moto.Engine.Hosting;
using Moto.Engine.Preferences;

namespace Moto.Bench.Engine;

/// <summary>
/// Headless frame cost of a scene of 2,000 trivial components (1,000 objects with an every-frame
/// component and a physics-and-late component each, plus running routines and repeating calls), against
/// the same hook calls made directly: the difference is the engine's own per-frame overhead.
/// Allocated bytes per frame should read 0 (steady state).
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const int Objects = 1000;
    private readonly List<Ticker> _tickers = new();
    private readonly List<Stepper> _steppers = new();
    private float _owed;
    private readonly HostSession _session = new();
    private string _prefsPath = "";

    private sealed class Ticker : Component
    {
        public float Sum;
        protected override void OnFrame() => Sum += GameTime.DeltaTime;
        public void Frame() => Sum += GameTime.DeltaTime;

        public IEnumerator Pulse()
        {
            var wait = Wait.Seconds(0.1f);
            while (true)
            {
                Sum += 1f;
                yield return null;
                yield return wait;
            }
        }

        public void Ping() => Sum -= 1f;
    }

    private sealed class Stepper : Component
    {
        public float Sum;
        protected override void OnPhysicsStep() => Sum += GameTime.DeltaTime;
        protected override void OnLateFrame() => Sum -= 0.5f;
        public void Step() => Sum += GameTime.DeltaTime;
        public void Late() => Sum -= 0.5f;
    }

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Moto.Engine.Diagnostics.Log.EchoToConsole = false;
        for (int i = 0; i < Objects; i++)
        {
            var o = new SceneObject($"o{i}");
            var t = o.AddComponent<Ticker>();
            _tickers.Add(t);
            _steppers.Add(o.AddComponent<Stepper>());
            if (i % 10 == 0) t.StartRoutine(t.Pulse());
            if (i % 20 == 0) t.CallRepeating(nameof(Ticker.Ping), 0.05f, 0.05f);
        }
        // What the headless host adds around a frame: a script with nothing due, a preferences file that did not change.
        _prefsPath = Path.Combine(Path.GetTempPath(), $"moto-bench-{Environment.ProcessId}.json");
        Prefs.Store = FilePreferencesStore.Open(_prefsPath);
        Prefs.SetInt("Cash", 1);
        _ = new ScriptPlayer(ScriptTimeline.Parse("1000000 quit"), _session.ScriptInput, _session);
        Moto.Engine.UserInput.Input.Source = _session.ScriptInput;
        // Warm up every path (start hooks, first steps, compaction) before measuring.
        for (int i = 0; i < 120; i++) Runtime.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Prefs.Store.Close();
        File.Delete(_prefsPath);
    }

    [Benchmark(Description = "World frame, 2,000 components")]
    public void Frame() => Runtime.Frame(1f / 60f);

    [Benchmark(Description = "Headless host frame (script, preferences file)")]
    public void HostFrame()
    {
        _session.BeforeFrame(HeadlessHost.FrameTime);
        Runtime.Frame(HeadlessHost.FrameTime);
        _session.AfterFrame(HeadlessHost.FrameTime);
    }

    [Benchmark(Baseline = true, Description = "Same hooks called directly")]
    public void DirectCalls()
    {
        // The same physics steps as the world: one for every 0.02 s owed.
        _owed += 1f / 60f;
        while (_owed >= 0.02f)
        {
            _owed -= 0.02f;
            for (int i = 0; i < _steppers.Count; i++) _steppers[i].Step();
        }
        for (int i = 0; i < _tickers.Count; i++) _tickers[i].Frame();
        for (int i = 0; i < _steppers.Count; i++) _steppers[i].Late();
    }
}
