using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Preferences;
using Moto.Game.Foundation;
using Moto.Game.Run;

namespace Moto.Game.Records;

/// <summary>
/// Times the ride in physics steps from the start signal to the finish and records the bike's and rider's
/// poses on the way; then enters it in the record book, shows the result on the complete dialog, and keeps
/// the poses of a new best as the level's ghost.
/// </summary>
public sealed class RideRecorder : Component
{
    /// <summary>Par times of the played mode's levels (scene data).</summary>
    public ParTimes[] Pars = [];
    public RecordPanel? Panel;
    /// <summary>The bike's and rider's transforms whose poses make the ghost of a best run, and what each keeps.</summary>
    public Transform[] GhostSources = [];
    public GhostPart[] GhostParts = [];

    // Two minutes of riding before the first growth: recording allocates nothing per step.
    private const int StartFrames = 50 * 120;
    private byte[] _poses = [];
    private int _frames;

    private RecordBook _book = null!;
    private int _mode = -1, _level = -1;
    private bool _entered;

    /// <summary>Seconds of ride so far.</summary>
    public float RideTime { get; private set; }

    public RecordBook Book => _book;

    protected override void OnCreated() => _book = RecordBook.Load(Prefs.Store.Files);

    protected override void OnPhysicsStep()
    {
        var run = gameManager.instance;
        if (run is not { IsGameStart: true, gameStatus: GameStatus.GamePlaying }) return;
        if (_level < 0)
        {
            _mode = Prefs.GetInt(PrefKeys.SceneNumber);
            _level = run.LevelNumber;
        }
        RideTime += GameTime.StepTime;
        RecordPose();
    }

    private void RecordPose()
    {
        if (GhostParts.Length == 0) return;
        int size = GhostPose.FrameSize(GhostParts);
        if (_poses.Length < (_frames + 1) * size) Array.Resize(ref _poses, Math.Max(StartFrames, _frames * 2) * size);
        GhostPose.Write(_poses.AsSpan(_frames * size, size), GhostSources, GhostParts);
        _frames++;
    }

    protected override void OnFrame()
    {
        var run = gameManager.instance;
        if (_entered || run is not { IsCompleted: true } || _level < 0) return;
        _entered = true;
        var par = _level < Pars.Length ? Pars[_level] : new ParTimes(0f, 0f);
        int stars = par.StarsFor(RideTime);
        var result = _book.Submit(_mode, _level, RideTime, run.CoinsPicked, stars);
        Panel?.Show(RideTime, stars, result);
        Probes.Set("records.time", RideTime);
        Probes.Set("records.stars", stars);
        Probes.Set("records.newBest", result.NewBestTime);
        Probes.Set("records.bestTime", result.Record.BestTime);
        if (result.NewBestTime && _frames > 0)
            Prefs.Store.Files.Write(GhostFile.NameFor(_mode, _level),
                GhostFile.Encode(new GhostRun(_mode, _level, RideTime, GameTime.StepTime, GhostParts, _frames, _poses)));
        Log.Info($"Records: mode {_mode} level {_level + 1} finished in {RecordPanel.FormatTime(RideTime)}, {stars} stars{(result.NewBestTime ? ", a new best" : "")}");
    }
}
