using System.Numerics;
using Moto.Game.Records;

namespace Moto.Content.Levels;

/// <summary>
/// The two par times of a level, from its road: the distance from the start to the finish at a brisk
/// average speed, plus time for every degree of turning. Calibrated on the autopilot's clean rides, which
/// come in at 0.85 to 1.05 of the three-star time: a rider who carries its speed through the turns and over
/// the jumps earns three stars, a steady ride two, any finish one.
/// </summary>
public static class LevelPars
{
    public const float ThreeStarSpeed = 31f;      // m/s along the road
    public const float SecondsPerTurnDegree = 0.010f;
    public const float TwoStarMargin = 1.3f;

    public static ParTimes For(LevelLayout layout) => For(TrackPlan.For(layout));

    public static ParTimes For(TrackPlan plan)
    {
        float distance = 0f, turning = 0f;
        Vector3? heading = null;
        foreach (var segment in plan.Road)
        {
            if (segment.Style == RoadStyle.RunOff) continue;
            distance += segment.Length;
            var flat = Vector3.Normalize(segment.Direction with { Y = 0f });
            if (heading is { } h) turning += MathF.Acos(Math.Clamp(Vector3.Dot(h, flat), -1f, 1f)) * 180f / MathF.PI;
            heading = flat;
        }
        float three = distance / ThreeStarSpeed + turning * SecondsPerTurnDegree;
        return new ParTimes(MathF.Round(three, 1), MathF.Round(three * TwoStarMargin, 1));
    }
}
