/*
 * Runs the start countdown as a chain of tweens and then opens the ride. OnStart hides the HUD and
 * enters RunStep, whose tween calls RunStep again with the next index on completion, walking the
 * Steps table in order. Past the last entry, BeginRide turns on the rider's input, the hazard
 * watch in RayCast and the run's IsGameStart flag.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Rendering;
using Moto.Engine.Tweening;

namespace Moto.Game.Run;

/// <summary>The 3-2-1-go countdown that hands the controls to the rider.</summary>
public sealed class RaceStart : Component
{
    /// <summary>
    /// Delays only the first step. With eight steps of 0.5 s after it, the ride begins about 5 + 8
    /// × 0.5 = 9 seconds after OnStart.
    /// </summary>
    public const float LeadSeconds = 5f;
    public const float StepSeconds = 0.5f;

    public SceneObject One = null!, Two = null!, Three = null!, Go = null!;
    public SceneObject? Fire;
    public Camera? BikeCamera;
    public SceneObject? StartingCamera;

    /// <summary>
    /// Image is the number shown, with 0 for Go; Sound indexes the run's RaceStartSFX, and -1 means
    /// silent.
    /// </summary>
    private readonly record struct Step(int Image, bool Grow, Ease Ease, int Sound);

    // Each image grows in, then shrinks away with a sound; the first shrink also switches to the ride camera.
    private static readonly Step[] Steps =
    [
        new(3, true, Ease.InElastic, -1),
        new(3, false, Ease.InExpo, 0),
        new(2, true, Ease.InExpo, -1),
        new(2, false, Ease.InExpo, 1),
        new(1, true, Ease.InExpo, -1),
        new(1, false, Ease.InExpo, 2),
        new(0, true, Ease.InExpo, -1),
        new(0, false, Ease.InExpo, 3),
    ];

    protected override void OnStart()
    {
        var run = gameManager.instance;
        if (run == null) Log.Warning("RaceStart: no level run in this scene");
        else
        {
            if (run.ControlHuds.Length > 0) run.ControlHuds[0].Enabled = false;
            run.hud?.SetActive(false);
        }
        RunStep(0);
    }

    private SceneObject? Image(int number) => number switch { 3 => Three, 2 => Two, 1 => One, _ => Go };

    // A missing image still takes its half second, so the ride starts on time.
    private Tween ScaleOrWait(SceneObject? image, Vector3 to) => image != null
        ? Tween.Scale(image.Transform, to, StepSeconds)
        : Tween.Value(static () => 0f, static _ => { }, 0f, StepSeconds, this);

    private void RunStep(int index)
    {
        if (index == Steps.Length)
        {
            BeginRide();
            return;
        }
        var step = Steps[index];
        // Index 1 is the first shrink, so this runs once, when the 3 has fully grown.
        if (index == 1)
        {
            Fire?.SetActive(true);
            if (BikeCamera != null) BikeCamera.Enabled = true;
            StartingCamera?.SetActive(false);
        }
        if (step.Sound >= 0 && gameManager.instance is { } run)
        {
            var sounds = run.RaceStartSFX;
            // A level with fewer sounds than steps counts on silently.
            if (step.Sound < sounds.Length) sounds[step.Sound]?.Play();
        }
        var tween = ScaleOrWait(Image(step.Image), step.Grow ? Vector3.One : Vector3.Zero)
            .SetEase(step.Ease)
            .OnComplete(() => RunStep(index + 1));
        if (index == 0) tween.SetDelay(LeadSeconds);
    }

    private void BeginRide()
    {
        // RayCast ignores hazards until RaceStarted is set, so the countdown cannot cost a heart.
        // Without a guard the HUD and IsGameStart below are still set.
        if (RayCast.instance is { Control: not null } guard)
        {
            guard.Control.activeControl = true;
            guard.RaceStarted = true;
        }
        else Log.Warning("RaceStart: no player guard; the ride starts unguarded");
        if (gameManager.instance is not { } run) return;
        if (run.ControlHuds.Length > 0) run.ControlHuds[0].Enabled = true;
        run.hud?.SetActive(true);
        run.IsGameStart = true;
    }
}
