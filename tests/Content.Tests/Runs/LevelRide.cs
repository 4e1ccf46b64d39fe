using System.Numerics;
using Moto.Content.Levels;
using Moto.Engine.Core;
using Moto.Engine.Preferences;
using Moto.Engine.UserInput;
using Moto.Game.Foundation;
using Moto.Game.Run;

namespace Moto.Content.Tests.Runs;

/// <summary>
/// A level of the gameplay scene ridden in the test's world by a steady rider: full throttle, steering
/// for a point on the centre line ahead, easing off into tight turns. It records every flight.
/// </summary>
internal sealed class LevelRide
{
    public const float Step = 1f / 60f;
    private readonly VirtualInput _controls;
    private readonly TrackPlan _plan;

    public readonly record struct Flight(float Start, float Seconds, float TakeOffSpeed, Vector3 From, Vector3 To);

    public List<Flight> Flights { get; } = new();
    public RayCast Guard { get; }
    /// <summary>Seconds from the start of the ride.</summary>
    public float Clock { get; private set; }

    public LevelRide(VirtualInput controls, int mode, int index)
    {
        _controls = controls;
        _plan = TrackPlan.For(LevelCatalog.Get(mode, index));
        Prefs.SetInt(PrefKeys.Demo, 1);
        Prefs.SetInt(PrefKeys.FirstPlay, 1);
        Prefs.SetInt(PrefKeys.Level_Number, index + 1);
        Prefs.SetInt(PrefKeys.SceneNumber, mode);
        Engine.Core.Scenes.SetBuildList(BuildList.Scenes);
        Engine.Core.Scenes.LoadNow(Content.Scenes.GamePlay.Name);
        for (int i = 0; i < 60 * 9 + 30; i++) Runtime.Frame(Step); // the countdown
        Guard = RayCast.instance!;
    }

    public bool Finished => gameManager.instance!.IsCompleted;

    /// <summary>Rides until the finish, a lost heart or <paramref name="limit"/> seconds.</summary>
    public void ToTheFinish(float limit = 200f)
    {
        float airSince = -1f, takeOff = 0f;
        Vector3 from = default;
        while (!Finished && Guard.HealthCounter == RayCast.MaxHearts && Clock < limit)
        {
            Steer();
            Runtime.Frame(Step);
            Clock += Step;
            var bike = Guard.Control;
            if (!bike.grounded && airSince < 0f)
            {
                airSince = Clock;
                takeOff = bike.speed;
                from = bike.Transform.Position;
            }
            else if (bike.grounded && airSince >= 0f)
            {
                if (Clock - airSince > 0.15f) Flights.Add(new Flight(airSince, Clock - airSince, takeOff, from, bike.Transform.Position));
                airSince = -1f;
            }
        }
        _controls.SetAxis(PadAxis.LeftY, 0f);
        _controls.SetAxis(PadAxis.LeftX, 0f);
    }

    private void Steer()
    {
        var t = Guard.Control.Transform;
        var p = t.Position;
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < _plan.Anchors.Count; i++)
        {
            float d = Vector3.DistanceSquared(_plan.Anchors[i].At.Position, p);
            if (d < best) { best = d; nearest = i; }
        }
        var ahead = _plan.Anchors[Math.Min(nearest + 2, _plan.Anchors.Count - 1)].At.Position;
        var want = ahead - p;
        var forward = t.Forward;
        float error = MathF.Atan2(Vector3.Dot(Vector3.Cross(forward with { Y = 0f }, want with { Y = 0f }), Vector3.UnitY), Vector3.Dot(forward with { Y = 0f }, want with { Y = 0f }));
        // Left-handed: a target to the right gives a positive cross product's Y.
        _controls.SetAxis(PadAxis.LeftX, Math.Clamp(error * 2.5f, -1f, 1f));
        // Into a bend ahead faster than it can be taken: ease off.
        var far = _plan.Anchors[Math.Min(nearest + 5, _plan.Anchors.Count - 1)].At;
        float bend = MathF.Abs(DeltaYaw(far.Yaw, _plan.Anchors[nearest].At.Yaw));
        float speed = Guard.Control.speed;
        bool tooFast = bend > 25f && speed > 95f;
        // Still faster on the way in, a landing that kept its speed: brake.
        _controls.SetAxis(PadAxis.LeftY, !tooFast ? -1f : speed > 110f ? 1f : 0f);
    }

    private static float DeltaYaw(float a, float b) => ((a - b + 540f) % 360f) - 180f;
}
