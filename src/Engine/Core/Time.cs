using Moto.Engine.Diagnostics;

namespace Moto.Engine.Core;

/// <summary>The clocks of one world.</summary>
public sealed class TimeState
{
    private float _scale = 1f;

    public float Scale
    {
        get => _scale;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Log.Warning($"Refused time scale {value}"); return; }
            _scale = value;
        }
    }

    public float StepTime { get; set; } = GameTime.DefaultStepTime;
    public float DeltaTime { get; private set; }
    public float RealDeltaTime { get; private set; }
    /// <summary>The game's unscaled seconds: they stop while the app is covered (see <see cref="World.Covered"/>).</summary>
    public float RealTime { get; private set; }
    /// <summary>Every real second the world has run, covered or not: the clock of what covers the game.</summary>
    public float AppTime { get; private set; }
    public float Now { get; private set; }
    public float SinceLevelLoad { get; private set; }
    public float PhysicsTime { get; private set; }
    public int FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>True between the start and the end of a frame; false while hosts and tests act between frames.</summary>
    public bool InFrame { get; private set; }

    internal void BeginFrame(float realDelta)
    {
        InFrame = true;
        RealDeltaTime = realDelta;
        RealTime += realDelta;
        AppTime += realDelta;
        DeltaTime = realDelta * _scale;
        Now += DeltaTime;
        SinceLevelLoad += DeltaTime;
    }

    // The game is paused behind something that has the screen: only the real frame length and the app's clock move.
    internal void BeginCoveredFrame(float realDelta)
    {
        InFrame = true;
        RealDeltaTime = realDelta;
        AppTime += realDelta;
        DeltaTime = 0f;
    }

    internal void AfterPhysicsStep(float step) => PhysicsTime += step;
    internal void EndFrame()
    {
        FrameCount++;
        InFrame = false;
    }
    internal void ResetLevelClock() => SinceLevelLoad = 0f;
}

/// <summary>The time bases of the running world.</summary>
public static class GameTime
{
    public const float DefaultStepTime = 0.02f;
    private static TimeState T => Runtime.World.Time;

    /// <summary>Scaled duration of the last frame; the step time inside a physics step.</summary>
    public static float DeltaTime => Runtime.World.InPhysicsStep ? T.StepTime : T.DeltaTime;
    public static float StepTime { get => T.StepTime; set => T.StepTime = value > 0f ? value : DefaultStepTime; }
    public static float RealDeltaTime => T.RealDeltaTime;
    /// <summary>Real seconds since the app started, unaffected by the time scale.</summary>
    public static float RealTime => T.RealTime;
    /// <summary>Scaled seconds since the app started.</summary>
    public static float Now => T.Now;
    public static float SinceLevelLoad => T.SinceLevelLoad;
    /// <summary>The global time scale: 0 freezes physics, scaled motion and scaled waits.</summary>
    public static float Scale { get => T.Scale; set => T.Scale = value; }
    public static int FrameCount => T.FrameCount;
    public static int TargetFrameRate { get => T.TargetFrameRate; set => T.TargetFrameRate = value; }
}
