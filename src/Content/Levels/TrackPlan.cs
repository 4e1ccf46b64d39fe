using System.Numerics;

namespace Moto.Content.Levels;

/// <summary>What a stretch of road is for; a landing is the road just beyond a gap, built thick to take the impact.</summary>
public enum RoadStyle { Road, Kicker, Bump, RunOff, Landing }

/// <summary>A straight stretch of road between two points of its top surface's centre line.</summary>
public readonly record struct RoadSegment(Vector3 From, Vector3 To, float Width, RoadStyle Style)
{
    public float Length => Vector3.Distance(From, To);
    public Vector3 Direction => Vector3.Normalize(To - From);
}

/// <summary>A point on the road's centre line with the road's heading there (degrees, 0 = +Z, positive toward +X).</summary>
public readonly record struct RoadMarker(Vector3 Position, float Yaw, float Width)
{
    public Vector3 Forward => TrackPlan.HeadingDirection(Yaw);
    /// <summary>Toward the right-hand edge, level.</summary>
    public Vector3 Right => TrackPlan.HeadingDirection(Yaw + 90f);
}

/// <summary>A curve of the road: where it begins, how far it turns (positive to the right), its radius,
/// and which of the plan's road stretches make it.</summary>
public readonly record struct TurnMark(RoadMarker Entry, float Degrees, float Radius, int FirstStretch, int StretchCount);

/// <summary>A jump: the foot of the kicker, its lip, and where the road resumes beyond the gap.</summary>
public readonly record struct JumpMark(RoadMarker Foot, RoadMarker Lip, RoadMarker Landing);

/// <summary>
/// A point along the ride where something may stand beside the road: its place on the centre line,
/// how far along the race it is, and what the road does there.
/// </summary>
public readonly record struct RoadAnchor(RoadMarker At, float Distance, RoadStyle Style);

/// <summary>Where everything of a level goes, worked out from its pieces.</summary>
public sealed class TrackPlan
{
    /// <summary>Road before the start line, so the bike does not start at an edge.</summary>
    public const float LeadIn = 12f;
    /// <summary>Road after the finish for the slow-motion stop. The bike coasts on behind the complete
    /// dialog, so the road runs on long enough for a player who takes their time, and ends in a barrier.</summary>
    public const float RunOff = 160f;
    /// <summary>How far the hazard surface lies below the lowest road.</summary>
    public const float HazardDepth = 4f;
    /// <summary>Largest angle of one straight piece of a curve.</summary>
    public const float MaxTurnStep = 7.5f;
    public const float BumpLength = 6f;
    public const float AnchorSpacing = 10f;

    public List<RoadSegment> Road { get; } = new();
    public List<RoadMarker> CheckPoints { get; } = new();
    public List<RoadMarker> TaskVolumes { get; } = new();
    public List<RoadMarker> CompleteVolumes { get; } = new();
    public List<Vector3> Coins { get; } = new();
    public List<TurnMark> Turns { get; } = new();
    public List<JumpMark> Jumps { get; } = new();
    /// <summary>Points every <see cref="AnchorSpacing"/> metres of road from the start line to the finish.</summary>
    public List<RoadAnchor> Anchors { get; } = new();
    public RoadMarker Start { get; private set; }
    public RoadMarker Finish { get; private set; }
    public float HazardHeight { get; private set; }
    public Vector3 Min { get; private set; }
    public Vector3 Max { get; private set; }
    /// <summary>Length of road and gaps from the start line to the finish.</summary>
    public float RaceLength { get; private set; }

    public static TrackPlan For(LevelLayout layout) => For(layout.Pieces);

    public static TrackPlan For(IReadOnlyList<TrackPiece> pieces)
    {
        var plan = new TrackPlan();
        new Walker(plan).Walk(pieces);
        return plan;
    }

    public static Vector3 HeadingDirection(float yaw)
    {
        float r = yaw * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    private sealed class Walker(TrackPlan plan)
    {
        private Vector3 _at;
        private float _yaw;
        private float _width = 8f;
        private float _heightBeforeKicker;
        private float _kickerPitch;
        private RoadMarker _kickerFoot;
        private float _nextAnchor;
        private int _coinsPending;
        private readonly List<Vector3> _pieceLine = new();

        public void Walk(IReadOnlyList<TrackPiece> pieces)
        {
            _at = Vector3.Zero;
            plan.Start = new RoadMarker(_at, 0f, _width);
            // The lead-in is built behind the start line, toward -Z.
            var leadStart = _at - HeadingDirection(0f) * LeadIn;
            foreach (var piece in pieces)
            {
                if (piece.Kind == PieceKind.Width) { _width = piece.A; continue; }
                if (plan.Road.Count == 0 && piece.Kind != PieceKind.Width)
                {
                    plan.Start = new RoadMarker(_at, _yaw, _width);
                    plan.Road.Add(new RoadSegment(leadStart, _at, _width, RoadStyle.Road));
                }
                Apply(piece);
            }
            if (_coinsPending > 0) throw new FormatException("Coins must come before a piece of road");
            Bounds();
        }

        private void Apply(TrackPiece piece)
        {
            switch (piece.Kind)
            {
                case PieceKind.Straight: Line(piece.A, 0f, Landed()); break;
                case PieceKind.Slope: Line(piece.A, piece.B, Landed()); break;
                case PieceKind.Kicker:
                    _heightBeforeKicker = _at.Y;
                    _kickerPitch = MathF.Atan2(piece.B, piece.A);
                    _kickerFoot = Here();
                    Line(piece.A, piece.B, RoadStyle.Kicker);
                    break;
                case PieceKind.Gap: Gap(piece.A, piece.B); break;
                case PieceKind.Bumps: Bumps((int)piece.A, piece.B); break;
                case PieceKind.Turn:
                    var entry = Here();
                    int first = plan.Road.Count;
                    Turn(piece.A, piece.B);
                    plan.Turns.Add(new TurnMark(entry, piece.A, piece.B, first, plan.Road.Count - first));
                    break;
                case PieceKind.CheckPoint: plan.CheckPoints.Add(Here()); break;
                case PieceKind.Coins: _coinsPending += (int)piece.A; break;
                case PieceKind.TaskUpdate: plan.TaskVolumes.Add(Here()); break;
                case PieceKind.CompleteVolume: plan.CompleteVolumes.Add(Here()); break;
                case PieceKind.Finish:
                    if (_coinsPending > 0) throw new FormatException("Coins must come before a piece of road, not the finish");
                    plan.Finish = Here();
                    var end = _at + HeadingDirection(_yaw) * RunOff;
                    plan.Road.Add(new RoadSegment(_at, end, _width, RoadStyle.RunOff));
                    break;
            }
        }

        private RoadMarker Here() => new(_at, _yaw, _width);

        private bool _landingNext;

        private RoadStyle Landed()
        {
            bool landing = _landingNext;
            _landingNext = false;
            return landing ? RoadStyle.Landing : RoadStyle.Road;
        }

        // Over the gap the road resumes at the height before the kicker, less the landing's drop; coins
        // waiting for this piece hang along the bike's flight from the lip until it comes down.
        private void Gap(float length, float drop)
        {
            var lip = Here();
            var from = _at;
            var forward = HeadingDirection(_yaw);
            _at += forward * length;
            _at.Y = _heightBeforeKicker + drop;
            plan.RaceLength += length;
            plan.Jumps.Add(new JumpMark(_kickerFoot, lip, Here()));
            _landingNext = true;
            // Kept to the first part of the flight, where a take-off a little slower still goes through them.
            float reach = CoinFlightShare * FlightReach(_kickerPitch, _at.Y - from.Y);
            for (int c = 0; c < _coinsPending; c++)
            {
                float x = reach * (c + 1f) / (_coinsPending + 1f);
                plan.Coins.Add(from + forward * x + new Vector3(0f, FlightHeight(_kickerPitch, x) + CoinLift, 0f));
            }
            _kickerPitch = 0f;
            _coinsPending = 0;
        }

        private void Line(float length, float rise, RoadStyle style)
        {
            BeginPiece();
            var to = _at + HeadingDirection(_yaw) * length + new Vector3(0f, rise, 0f);
            Add(new RoadSegment(_at, to, _width, style));
            EndPiece();
        }

        private void Bumps(int count, float height)
        {
            BeginPiece();
            var dir = HeadingDirection(_yaw);
            for (int i = 0; i < count; i++)
            {
                var top = _at + dir * (BumpLength / 2f) + new Vector3(0f, height, 0f);
                Add(new RoadSegment(_at, top, _width, RoadStyle.Bump));
                var down = top + dir * (BumpLength / 2f) - new Vector3(0f, height, 0f);
                Add(new RoadSegment(top, down, _width, RoadStyle.Bump));
            }
            EndPiece();
        }

        private void Turn(float degrees, float radius)
        {
            BeginPiece();
            int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(degrees) / MaxTurnStep));
            float step = degrees / steps;
            float chord = 2f * radius * MathF.Sin(MathF.Abs(step) * (MathF.PI / 360f));
            for (int i = 0; i < steps; i++)
            {
                float mid = _yaw + step / 2f;
                var to = _at + HeadingDirection(mid) * chord;
                Add(new RoadSegment(_at, to, _width, RoadStyle.Road));
                _yaw += step;
            }
            _yaw = Normalise(_yaw);
            EndPiece();
        }

        private static float Normalise(float yaw) => ((yaw % 360f) + 360f) % 360f;

        private void BeginPiece()
        {
            _pieceLine.Clear();
            _pieceLine.Add(_at);
        }

        private void Add(RoadSegment segment)
        {
            for (; _nextAnchor <= plan.RaceLength + segment.Length; _nextAnchor += AnchorSpacing)
            {
                float t = segment.Length > 0f ? (_nextAnchor - plan.RaceLength) / segment.Length : 0f;
                var yaw = MathF.Atan2(segment.Direction.X, segment.Direction.Z) * (180f / MathF.PI);
                plan.Anchors.Add(new RoadAnchor(new RoadMarker(Vector3.Lerp(segment.From, segment.To, t), Normalise(yaw), segment.Width), _nextAnchor, segment.Style));
            }
            plan.Road.Add(segment);
            plan.RaceLength += segment.Length;
            _at = segment.To;
            _pieceLine.Add(_at);
        }

        // Spreads the pending coins evenly along the piece just laid, a little above the road.
        private void EndPiece()
        {
            if (_coinsPending == 0) return;
            float total = 0f;
            for (int i = 1; i < _pieceLine.Count; i++) total += Vector3.Distance(_pieceLine[i - 1], _pieceLine[i]);
            for (int c = 0; c < _coinsPending; c++)
            {
                float want = total * (c + 0.5f) / _coinsPending;
                plan.Coins.Add(PointAlong(want) + new Vector3(0f, CoinLift, 0f));
            }
            _coinsPending = 0;
        }

        private Vector3 PointAlong(float distance)
        {
            for (int i = 1; i < _pieceLine.Count; i++)
            {
                float d = Vector3.Distance(_pieceLine[i - 1], _pieceLine[i]);
                if (distance <= d || i == _pieceLine.Count - 1)
                    return Vector3.Lerp(_pieceLine[i - 1], _pieceLine[i], d > 0f ? Math.Clamp(distance / d, 0f, 1f) : 0f);
                distance -= d;
            }
            return _pieceLine[^1];
        }

        private void Bounds()
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            float lowest = float.MaxValue;
            foreach (var s in plan.Road)
            {
                min = Vector3.Min(min, Vector3.Min(s.From, s.To));
                max = Vector3.Max(max, Vector3.Max(s.From, s.To));
                lowest = MathF.Min(lowest, MathF.Min(s.From.Y, s.To.Y));
            }
            plan.Min = min;
            plan.Max = max;
            plan.HazardHeight = lowest - HazardDepth;
        }
    }

    /// <summary>Height of a coin's centre above the road.</summary>
    public const float CoinLift = 1.2f;
    /// <summary>Speed (m/s) a kicker is left at after a full run-up, ridden well.</summary>
    public const float FlightSpeed = 38.5f;
    /// <summary>Downward pull (m/s²) on the bike in the air: gravity and the airborne down-force on its mass,
    /// as its flights measure it (a 3 m kicker at 38.5 m/s: 1.2 m above the lip, down 18 m on).</summary>
    public const float AirPull = 78f;
    /// <summary>How much of the flight the coin arc over a gap spans.</summary>
    public const float CoinFlightShare = 0.8f;

    /// <summary>Height (m) above the lip of a bike that left it at <see cref="FlightSpeed"/> and <paramref name="pitch"/>
    /// (radians), <paramref name="x"/> metres on.</summary>
    public static float FlightHeight(float pitch, float x)
    {
        float along = FlightSpeed * MathF.Cos(pitch);
        return x * MathF.Tan(pitch) - AirPull * x * x / (2f * along * along);
    }

    /// <summary>How far on (m) that flight comes down to a road <paramref name="landing"/> metres above the lip (negative: below).</summary>
    public static float FlightReach(float pitch, float landing)
    {
        float along = FlightSpeed * MathF.Cos(pitch);
        float k = AirPull / (2f * along * along), tan = MathF.Tan(pitch);
        // k x² − tan x + landing = 0, the far root; a landing above the flight's top gets the top.
        float disc = tan * tan - 4f * k * landing;
        return disc <= 0f ? tan / (2f * k) : (tan + MathF.Sqrt(disc)) / (2f * k);
    }

    /// <summary>Level distance from a point to the nearest road centre line, and the road's height there.</summary>
    public (float Distance, float Height) NearestRoad(Vector3 p)
    {
        float best = float.MaxValue, height = 0f;
        var q = new Vector2(p.X, p.Z);
        foreach (var s in Road)
        {
            var a = new Vector2(s.From.X, s.From.Z);
            var ab = new Vector2(s.To.X, s.To.Z) - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0f ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector2.Distance(q, a + ab * t);
            if (d < best)
            {
                best = d;
                height = s.From.Y + (s.To.Y - s.From.Y) * t;
            }
        }
        return (best, height);
    }
}
