using System.Numerics;
using Moto.Content.Scenes;
using Moto.Engine.Core;
using Moto.Engine.UserInput;
using Moto.Game.Bike;

namespace Moto.Content.Tests.Bike;

/// <summary>The test track built in the world, with the bike on a chosen lane and a few riding verbs.</summary>
internal sealed class TrackRide
{
    public const float Step = 1f / 60f;
    private readonly VirtualInput _controls;

    public BikeControl Bike { get; }
    public BikeAnimation Rider { get; }
    public float Clock { get; private set; }

    /// <param name="waitFrames">Frames the bike stands on its lane before the ride: each starts the 0.02 s steps
    /// at another place against the frames.</param>
    public TrackRide(VirtualInput controls, int lane = 0, int waitFrames = 0)
    {
        _controls = controls;
        Engine.Core.Scenes.SetBuildList([new SceneEntry(0, TestTrack.Name, TestTrack.Build)]);
        Engine.Core.Scenes.Load(TestTrack.Name);
        Runtime.Frame(Step);
        var root = SceneObject.Find("Player")!;
        Bike = root.GetComponent<BikeControl>()!;
        Rider = root.GetComponentInChildren<BikeAnimation>()!;
        if (lane != 0) root.GetComponent<TestTrack.LaneKeys>()!.PutOnLane(lane);
        // The rides were tuned with the 0.02 s steps falling this way against the frames.
        Runtime.Frame(Step);
        Runtime.Frame(Step);
        for (int i = 0; i < waitFrames; i++) Runtime.Frame(Step);
    }

    public Vector3 Position => Bike.Transform.Position;

    /// <summary>The on-screen controls: a part-open throttle holds a cruising speed.</summary>
    public BikeCamera Camera => SceneObject.Find("Main Camera")!.GetComponent<BikeCamera>()!;

    /// <summary>+1 up arrow, −1 down arrow, 0 neither.</summary>
    public void Throttle(int direction) => Keys(Key.Up, Key.Down, direction);
    /// <summary>+1 right arrow, −1 left arrow, 0 neither.</summary>
    public void Steer(int direction) => Keys(Key.Right, Key.Left, direction);

    private void Keys(Key plus, Key minus, int direction)
    {
        Hold(plus, direction > 0);
        Hold(minus, direction < 0);
    }
    public void HandBrake(bool held) => Hold(Key.Space, held);
    public void Boost(bool held) => Hold(Key.LeftShift, held);

    private void Hold(Key key, bool held)
    {
        if (held) _controls.Press(key);
        else _controls.Release(key);
    }

    public void Ride(float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / Step); i < n; i++) Frame();
    }

    /// <summary>Rides until <paramref name="until"/> holds or <paramref name="limit"/> seconds pass; the seconds it took.</summary>
    public float RideUntil(Func<bool> until, float limit)
    {
        float start = Clock;
        while (!until() && Clock - start < limit) Frame();
        return Clock - start;
    }

    private void Frame()
    {
        Runtime.Frame(Step);
        Clock += Step;
    }
}
