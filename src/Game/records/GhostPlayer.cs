using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Preferences;
using Moto.Game.Foundation;
using Moto.Game.Run;
using Moto.Game.Settings;

namespace Moto.Game.Records;

/// <summary>
/// Rides the level's best run beside the player: a see-through bike and rider put in the recorded pose at
/// every physics step from the start signal, gone at the end of the recording. Shown while the ghost setting
/// is on and a recording of this level exists; a bad or foreign recording is ignored with a log line.
/// </summary>
public sealed class GhostPlayer : Component
{
    /// <summary>The ghost's transforms, in the order and with the parts the recorder uses.</summary>
    public Transform[] Targets = [];
    public GhostPart[] Parts = [];
    /// <summary>The see-through model, hidden whenever there is nothing to show.</summary>
    public SceneObject? Model;

    private GhostRun? _run;
    private bool _looked;
    private int _frame;

    public bool Riding => Model is { ActiveSelf: true };

    protected override void OnCreated() => Model?.SetActive(false);

    protected override void OnPhysicsStep()
    {
        var run = gameManager.instance;
        if (run is not { IsGameStart: true, gameStatus: GameStatus.GamePlaying }) return;
        if (!_looked) Look(Prefs.GetInt(PrefKeys.SceneNumber), run.LevelNumber);
        // A recorded frame is the pose a step started from; the player moves on within this step, so the
        // ghost takes the pose the next frame starts from.
        _frame++;
        bool show = _run != null && _frame < _run.Frames && DesktopSettings.Current.Ghost;
        if (_run != null && _frame < _run.Frames) GhostPose.Apply(_run.Frame(_frame), Targets, Parts);
        if (Model != null && Model.ActiveSelf != show) Model.SetActive(show);
        Probes.Set("ghost.riding", show);
    }

    private void Look(int mode, int level)
    {
        _looked = true;
        string name = GhostFile.NameFor(mode, level);
        var content = Prefs.Store.Files.Read(name);
        if (content == null) return;
        _run = GhostFile.Decode(content, mode, level, Parts, out var problem);
        if (_run == null) Log.Warning($"Ghost: ignored {name}: {problem}");
        else Log.Info($"Ghost: riding against the best run of level {level + 1} ({_run.Time:0.00} s)");
    }
}
