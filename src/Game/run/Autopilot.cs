using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Hosting;
using Moto.Engine.Preferences;
using Moto.Game.Foundation;
using Moto.Game.Bike;

namespace Moto.Game.Run;

/// <summary>
/// Rides the level by itself (the --autopilot option), the way a careful player would: from the
/// countdown it follows the level's centre line toward a point ahead, opens the throttle, brakes
/// in time for the turns it sees coming and never before a kicker. A bike that falls, stalls or
/// faces the wrong way is set upright, or put back on the last checkpoint. A little after the
/// level ends it rides on to the next level while the run asks for more, or ends the run.
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>Real seconds between the end of the level and the end of the run.</summary>
    public const float EndSeconds = 3f;
    /// <summary>Seconds of level time after which a ride that has not ended is given up.</summary>
    public const float GiveUpSeconds = 600f;

    public BikeControl Bike = null!;
    public RayCast Guard = null!;
    /// <summary>For the upright reset, the ride HUD's own.</summary>
    public BikeCamera? Camera;

    /// <summary>Sideways grip a turn is taken with (m/s²); the bike holds more, this leaves a margin.</summary>
    public float TurnGrip = 15f;
    /// <summary>Deceleration the braking points are worked out with (m/s²).</summary>
    public float Braking = 8f;
    /// <summary>Fast enough for the widest gap, slow enough to brake for a turn after the landing.</summary>
    public float TopSpeed = 45f;
    /// <summary>Slowest speed a kicker is ridden at, enough for the widest gap.</summary>
    public float JumpSpeed = 34f;
    /// <summary>Speed a kicker is ridden at when there is road to choose it: faster, the landing is too hard.</summary>
    public float KickerSpeed = 38f;
    /// <summary>Downward pull (m/s²) a crest is taken with: gravity, less a margin.</summary>
    public float CrestGrip = 12f;
    /// <summary>Fastest speed over humps (m/s): faster, their crests throw the bike onto its back;
    /// slower, the clocked levels run out of time.</summary>
    public float RoughSpeed = 33f;
    /// <summary>How far ahead (m) the turns are looked for.</summary>
    public float LookAhead = 150f;
    /// <summary>Road after a landing (m) on which the bike is still settling, not braking.</summary>
    public float LandingSettle = 15f;

    /// <summary>Height (m) above the road, away from the kickers and their gaps, that only a bike thrown by the physics reaches.</summary>
    public const float LaunchHeight = 5f;
    /// <summary>Speed (m/s) the engine cannot reach; only a bike thrown by the physics goes this fast.</summary>
    public const float LaunchSpeed = 65f;

    private CentreLine? _line;
    private float _along;
    private float _stuckTime, _wrongWayTime, _pitchedTime, _lastRecovery = float.NegativeInfinity;
    private int _recoveries;
    private float _endTime = -1f;
    private bool _done, _dropped, _crashed;
    // The level being ridden, as the run had it at the start.
    private int _level;
    // The flight under way: where and how fast the bike left the ground, how long and how high it flew.
    private Vector3 _takeOff;
    private float _takeOffSpeed, _takeOffAlong, _airTime, _peak;
    // Set by anything that moves the bike by hand (a reset, a fall): the flight under way is no jump.
    private bool _flightVoid;
    // Jumps landed, logged as the level ends or the ride stops: a line made mid-ride would be the only
    // allocation a measured ride has, and the driver's, not the game's.
    private readonly record struct Flight(float Seconds, float Length, float From, float Speed, float Up);
    private readonly Flight[] _flights = new Flight[64];
    private int _flightCount;
    private Action? _logFlights;
    // Throws by the physics: how many, the highest above the road and the fastest.
    private int _launches;
    private bool _launched, _jumping;
    private float _highest, _fastest;

    /// <summary>How far along the centre line the bike is.</summary>
    public float Along => _along;
    public int Recoveries => _recoveries;

    protected override void OnStart()
    {
        _line = gameManager.instance?.CurrentLevel.Levels?.GetComponent<CentreLine>();
        if (_line == null || _line.Nodes.Length < 2)
        {
            Log.Warning("Autopilot: the level has no centre line to ride; it is off");
            Enabled = false;
            return;
        }
        _along = _line.Project(Bike.Transform.Position, 0f, _line.Length).Distance;
        _level = gameManager.instance!.LevelNumber;
        // A slower or faster rider than the default, so repeated rides of a level differ.
        if (Prefs.HasKey(PrefKeys.AutopilotPace) && Prefs.GetFloat(PrefKeys.AutopilotPace) is var pace && pace > 0f)
        {
            TopSpeed *= pace;
            RoughSpeed *= pace;
        }
        Publish();
    }

    protected override void OnEnabled()
    {
        _logFlights ??= LogFlights;
        if (HostSession.Current is { } session) session.Finishing += _logFlights;
    }

    protected override void OnDisabled()
    {
        if (HostSession.Current is { } session) session.Finishing -= _logFlights;
        LogFlights();
    }

    protected override void OnFrame()
    {
        var run = gameManager.instance;
        bool over = run == null || run.IsCompleted || run.isGameOver || GameTime.SinceLevelLoad > GiveUpSeconds;
        if (!over || _done) return;
        if (_endTime < 0f)
        {
            LogFlights();
            _endTime = GameTime.RealTime;
            if (run != null && !run.IsCompleted && !run.isGameOver) Log.Warning($"Autopilot: no finish after {GiveUpSeconds:0} s; giving up");
        }
        if (GameTime.RealTime - _endTime < EndSeconds) return;
        _done = true;
        // The report keeps every level's result, not only the last one's.
        Probes.KeepLevel();
        var session = HostSession.Current;
        if (run != null && session != null && ++session.AutopilotLevelsRidden < session.AutopilotLevels && RideOn(run)) return;
        Engine.Platform.Device.Quit();
    }

    // On to the next level of the mode, if it has one: through the complete dialog's Next, or after a
    // failed level the way a tester picks the next one, by storing it and loading the scene again.
    private bool RideOn(gameManager run)
    {
        if (run.IsCompleted)
        {
            // The completion moved the run on to its next level, unless this was the mode's last.
            if (run.LevelNumber == _level) return false;
            Log.Info($"Autopilot: on to level {run.LevelNumber + 1}");
            run.Next();
            return true;
        }
        if (_level + 1 >= run.AllLevelsData.Length) return false;
        Log.Info($"Autopilot: level {_level + 1} failed; on to level {_level + 2}");
        Prefs.SetInt(PrefKeys.Level_Number, _level + 2);
        run.LoadingScreen(Scenes.ActiveName, gameManager.ButtonLoadSeconds);
        return true;
    }

    protected override void OnPhysicsStep()
    {
        if (_line == null) return;
        if (Guard.once && !_dropped) Log.Info($"Autopilot: into the hazard {_along:0} m along the line, at {Bike.speed:0}");
        if (Bike.crash && !_crashed) Log.Info($"Autopilot: thrown off {_along:0} m along the line, at {Bike.speed:0}");
        _dropped = Guard.once;
        _crashed = Bike.crash;
        WatchForLaunch(_line);
        if (!Bike.activeControl || Guard.once || Guard.Finished || Bike.crash)
        {
            Steer(0f, 0f);
            // The bars come back straight, not where they were when the bike went off the road.
            Bike.steer = 0f;
            _stuckTime = _wrongWayTime = 0f;
            _flightVoid = true;
            Publish();
            return;
        }
        LogFlight();
        Follow(_line);
        Publish();
    }

    private void Follow(CentreLine line)
    {
        var position = Bike.Transform.Position;
        var (along, off) = line.Project(position, _along - 15f, _along + 40f);
        // Put back on a checkpoint, or thrown far: find the bike on the whole line again.
        if (off > line.Nodes[line.SegmentAt(along)].Width) (along, _) = line.Project(position, 0f, line.Length);
        _along = along;

        float speed = Bike.myRigidbody.Velocity.Length();
        float look = Math.Clamp(5f + 0.45f * speed, 6f, 24f);
        float error = HeadingError(line.PointAt(_along + look) - position);

        float dt = GameTime.DeltaTime;
        _wrongWayTime = MathF.Abs(error) > 100f ? _wrongWayTime + dt : 0f;
        bool lying = Vector3.Dot(Bike.Transform.Up, Vector3.UnitY) < 0.3f;
        _stuckTime = speed < 1.5f || lying ? _stuckTime + dt : 0f;
        if (_stuckTime > 2.5f || _wrongWayTime > 1f)
        {
            Recover(MathF.Abs(error) < 60f && !lying);
            return;
        }
        // Landed nose-down with the front wheel caught below the road: it steers no more. A player
        // taps the upright reset (it lifts the bike and levels it, keeping its speed).
        int at = line.SegmentAt(_along);
        float slope = Vector3.Normalize(line.Nodes[at + 1].Position - line.Nodes[at].Position).Y;
        _pitchedTime = Bike.grounded && MathF.Abs(Bike.Transform.Forward.Y - slope) > 0.25f ? _pitchedTime + dt : 0f;
        if (_pitchedTime > 0.4f && Camera != null)
        {
            _pitchedTime = 0f;
            _flightVoid = true;
            Log.Info($"Autopilot: levelled the bike {_along:0} m along the line");
            Camera.RestBike();
        }

        // The front wheel's angle shrinks with speed; the gain grows with it to make up for that.
        float gain = MathF.Max(1f, 2.7f * speed / Bike.bikeSetting.maxSteerAngle) / 50f;
        float target = SafeSpeed(line);
        float throttle = Bike.grounded ? Math.Clamp((target - speed) / 3f, 0f, 1f) : 1f;
        if (speed > target + 2f && Bike.grounded) throttle = -1f;
        Steer(throttle, Math.Clamp(error * gain, -1f, 1f));
    }

    /// <summary>Flights shorter than this are bumps, not jumps, and go unlogged.</summary>
    public const float LoggedFlight = 0.3f;

    // Each jump's air time, length and height, for tuning the kickers and the coin arcs over them.
    private void LogFlight()
    {
        bool flying = !Bike.wheels[0].collider.IsGrounded && !Bike.wheels[1].collider.IsGrounded;
        var position = Bike.Transform.Position;
        if (flying)
        {
            if (_airTime == 0f)
            {
                _takeOff = position;
                _takeOffSpeed = Bike.myRigidbody.Velocity.Length();
                _takeOffAlong = _along;
                _peak = 0f;
            }
            _airTime += GameTime.DeltaTime;
            _peak = MathF.Max(_peak, position.Y - _takeOff.Y);
            return;
        }
        if (_airTime >= LoggedFlight && !_flightVoid)
        {
            var flight = new Flight(_airTime, CentreLine.Flat(position - _takeOff).Length(), _takeOffAlong, _takeOffSpeed, _peak);
            if (_flightCount == _flights.Length) LogFlights();
            _flights[_flightCount++] = flight;
        }
        _airTime = 0f;
        _flightVoid = false;
    }

    private void LogFlights()
    {
        for (int i = 0; i < _flightCount; i++)
        {
            var f = _flights[i];
            Log.Info($"Autopilot: flew {f.Seconds:0.00} s, {f.Length:0.0} m from {f.From:0} m along the line, off at {f.Speed:0.0} m/s, {f.Up:0.0} m up");
        }
        _flightCount = 0;
    }

    // Signed degrees from the bike's heading to the direction, positive to the right.
    private float HeadingError(Vector3 toward)
    {
        var forward = CentreLine.Flat(Bike.Transform.Forward);
        var to = CentreLine.Flat(toward);
        float heading = MathF.Atan2(forward.X, forward.Y), wanted = MathF.Atan2(to.X, to.Y);
        float error = (wanted - heading) * (180f / MathF.PI);
        return error > 180f ? error - 360f : error < -180f ? error + 360f : error;
    }

    /// <summary>
    /// The fastest speed (m/s) from which every turn in braking reach can still be taken at its own
    /// safe speed. There is no braking in the air, so the road beyond a kicker is reached sooner; and
    /// a kicker is never ridden slower than <see cref="JumpSpeed"/>, whatever waits after the landing.
    /// </summary>
    private float SafeSpeed(CentreLine line)
    {
        var nodes = line.Nodes;
        int here = line.SegmentAt(_along);
        float safe = MathF.Min(TopSpeed, SpeedOver(nodes[here])), beyondJump = TopSpeed, airborne = 0f;
        for (int j = here + 1; j < nodes.Length - 1; j++)
        {
            float distance = line.Distances[j] - _along;
            if (distance > LookAhead) break;
            if (nodes[j].Jump)
            {
                if (airborne == 0f)
                {
                    airborne = LandingSettle;
                    safe = MathF.Min(safe, MathF.Sqrt(KickerSpeed * KickerSpeed + 2f * Braking * MathF.Max(0f, distance)));
                }
                airborne += line.Distances[j + 1] - line.Distances[j];
                continue;
            }
            float cornerSpeed = nodes[j].Rough ? SpeedOver(nodes[j]) : CornerSpeed(nodes[j - 1].Position, nodes[j].Position, nodes[j + 1].Position);
            if (cornerSpeed >= TopSpeed) continue;
            float entry = MathF.Sqrt(cornerSpeed * cornerSpeed + 2f * Braking * MathF.Max(0f, distance - airborne));
            if (airborne > 0f) beyondJump = MathF.Min(beyondJump, entry);
            else safe = MathF.Min(safe, entry);
        }
        return MathF.Min(safe, MathF.Max(beyondJump, JumpSpeed));
    }

    private float SpeedOver(CentreLine.Node node) => node.Rough ? RoughSpeed : float.PositiveInfinity;

    // The speed the middle point is taken at: in a turn, its radius from the angle between the two
    // stretches; over a crest, where the road falls away, the bike must not take off.
    private float CornerSpeed(Vector3 before, Vector3 at, Vector3 after)
    {
        var inbound = CentreLine.Flat(at - before);
        var outbound = CentreLine.Flat(after - at);
        float shorter = MathF.Min(inbound.Length(), outbound.Length());
        if (shorter <= 0f) return float.PositiveInfinity;
        float turn = MathF.Abs(MathF.Atan2(inbound.X * outbound.Y - inbound.Y * outbound.X, Vector2.Dot(inbound, outbound)));
        float corner = turn < 0.01f ? float.PositiveInfinity : MathF.Sqrt(TurnGrip * shorter / turn);
        float fall = MathF.Atan2(at.Y - before.Y, inbound.Length()) - MathF.Atan2(after.Y - at.Y, outbound.Length());
        float crest = fall < 0.01f ? float.PositiveInfinity : MathF.Sqrt(CrestGrip * shorter / fall);
        return MathF.Min(corner, crest);
    }

    // The road is built so that nothing but a fault throws the bike high above it or faster than
    // its engine can go: each such throw is logged and counted.
    private void WatchForLaunch(CentreLine line)
    {
        var position = Bike.Transform.Position;
        float along = line.Project(position, 0f, line.Length).Distance;
        // Off a kicker the bike is meant to fly: until it is down again only its speed is watched.
        if (Bike.grounded) _jumping = false;
        else if (line.Nodes[line.SegmentAt(along)].Jump) _jumping = true;
        float height = _jumping ? 0f : position.Y - line.PointAt(along).Y;
        float speed = Bike.myRigidbody.Velocity.Length();
        _highest = MathF.Max(_highest, height);
        _fastest = MathF.Max(_fastest, speed);
        bool thrown = height > LaunchHeight || speed > LaunchSpeed;
        if (thrown && !_launched)
        {
            _launches++;
            Log.Warning($"Autopilot: the bike was thrown {height:0.0} m above the road at {speed * 3.6f:0} km/h, {_along:0} m along the line");
        }
        _launched = thrown || (_launched && !Bike.grounded);
    }

    // Upright where that will do; back on the last checkpoint when upright did not help or the bike faces away.
    private void Recover(bool uprightWillDo)
    {
        _stuckTime = _wrongWayTime = 0f;
        _recoveries++;
        bool justTried = GameTime.SinceLevelLoad - _lastRecovery < 8f;
        _lastRecovery = GameTime.SinceLevelLoad;
        Steer(0f, 0f);
        _flightVoid = true;
        if (uprightWillDo && !justTried && Camera != null)
        {
            Log.Info($"Autopilot: upright reset {_along:0} m along the line");
            Camera.RestBike();
            return;
        }
        Log.Info($"Autopilot: back to the last checkpoint from {_along:0} m along the line");
        Guard.ResetOnLastCP();
    }

    // Through the on-screen controls' fields, as a player's thumbs would.
    private void Steer(float throttle, float steer)
    {
        Bike.controlMode = ControlMode.touch;
        Bike.accelFwd = MathF.Max(throttle, 0f);
        Bike.accelBack = MathF.Min(throttle, 0f);
        Bike.steerAmount = steer;
    }

    private void Publish()
    {
        Probes.Set("autopilot.level", _level + 1);
        Probes.Set("autopilot.along", MathF.Round(_along));
        Probes.Set("autopilot.recoveries", _recoveries);
        Probes.Set("autopilot.launches", _launches);
        Probes.Set("autopilot.highest", MathF.Round(_highest, 1));
        Probes.Set("autopilot.fastest", MathF.Round(_fastest * 3.6f));
    }
}
