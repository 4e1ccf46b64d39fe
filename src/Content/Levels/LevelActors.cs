/*
 * Decides which creatures, tutorial cards and moving effects a level gets, and builds them under
 * the level's content object. Place is the entry point: it first dresses the objects already in
 * the content, found by name, so these must exist before it is called, then adds the cards and
 * hands the level's creature list to PlaceCreatures. That method turns each list entry into a
 * world position through Along and Gaps, which read the road's segments, and passes it to a
 * builder. DressPlayer is separate and equips the rider with the scare effects that answer to the
 * tag GhostVolume puts on its trigger. Positions are in world space unless a Local property is
 * set.
 */
using System.Numerics;
using Moto.Content.Kit;
using Moto.Content.Models;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using Moto.Engine.Rendering;
using Moto.Game.Actors;
using Moto.Game.Tutorial;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Levels;

/// <summary>The creatures and props a level can hold beside its track.</summary>
public enum ActorKind { Drone, Doll, Head, Turret, Patrol, Chain, Ghost }

/// <summary>
/// Which creatures live in which level, placed relative to the track (after a checkpoint, or over a
/// gap) so they follow the layouts wherever these go. None blocks the road: the creatures have no
/// solid body, the chains hang high above the rider and the dolls' islands stand clear of the road.
/// Also the level's living effects: scrolling water or lava, a flashing finish banner, glowing coins.
/// </summary>
public static class LevelActors
{
    /// <summary>Lowest point of a hanging chain above the road.</summary>
    public const float ChainClearance = 6f;
    /// <summary>
    /// ChainTop is the height above the road from which chains hang and on which the beam rests.
    /// Five links of 0.5 take up 2.5 m, leaving 6.5 m, above ChainClearance. The constants are not
    /// computed from one another, so check that sum when changing any of them.
    /// </summary>
    private const float ChainTop = 9f, ChainLink = 0.5f;
    private const int ChainLinks = 5;

    /// <summary>
    /// Keyed by mode and 0-based level. The order inside a list matters, because the slot number
    /// picks the checkpoint, the side of the road and the seed; a kind may appear twice and gets a
    /// separate place each time. For returns these arrays themselves, so callers must treat them as
    /// read-only. A level with no entry has no creatures.
    /// </summary>
    private static readonly Dictionary<(int Mode, int Level), ActorKind[]> Table = new()
    {
        // Over the water: drones, wraiths over the gaps, chains, a few heads and turrets, ghosts.
        [(0, 0)] = [ActorKind.Chain, ActorKind.Drone],
        [(0, 1)] = [ActorKind.Drone],
        [(0, 2)] = [ActorKind.Chain, ActorKind.Drone],
        [(0, 3)] = [ActorKind.Drone, ActorKind.Head],
        [(0, 4)] = [ActorKind.Patrol, ActorKind.Drone],
        [(0, 5)] = [ActorKind.Head, ActorKind.Patrol],
        [(0, 6)] = [ActorKind.Drone, ActorKind.Ghost, ActorKind.Chain],
        [(0, 7)] = [ActorKind.Chain, ActorKind.Patrol],
        [(0, 8)] = [ActorKind.Patrol, ActorKind.Drone, ActorKind.Turret],
        [(0, 9)] = [ActorKind.Drone, ActorKind.Doll, ActorKind.Drone],
        [(0, 10)] = [ActorKind.Head, ActorKind.Chain],
        [(0, 11)] = [ActorKind.Ghost, ActorKind.Chain, ActorKind.Drone],
        [(0, 12)] = [ActorKind.Drone, ActorKind.Patrol],
        [(0, 13)] = [ActorKind.Patrol, ActorKind.Turret],
        [(0, 14)] = [ActorKind.Turret, ActorKind.Drone],
        [(0, 15)] = [ActorKind.Doll, ActorKind.Drone, ActorKind.Ghost],
        [(0, 16)] = [ActorKind.Chain, ActorKind.Patrol],
        [(0, 17)] = [ActorKind.Patrol, ActorKind.Drone, ActorKind.Head],
        [(0, 18)] = [ActorKind.Drone, ActorKind.Ghost, ActorKind.Drone],
        [(0, 19)] = [ActorKind.Turret, ActorKind.Chain, ActorKind.Patrol, ActorKind.Drone],
        // Beside the lava: dolls, heads and turrets; wraiths over the gaps, a few chains and drones.
        [(1, 0)] = [ActorKind.Head, ActorKind.Ghost],
        [(1, 1)] = [ActorKind.Doll, ActorKind.Head],
        [(1, 2)] = [ActorKind.Head, ActorKind.Turret],
        [(1, 3)] = [ActorKind.Turret, ActorKind.Doll],
        [(1, 4)] = [ActorKind.Doll, ActorKind.Chain, ActorKind.Head],
        [(1, 5)] = [ActorKind.Head, ActorKind.Ghost, ActorKind.Doll],
        [(1, 6)] = [ActorKind.Patrol, ActorKind.Head],
        [(1, 7)] = [ActorKind.Turret, ActorKind.Doll],
        [(1, 8)] = [ActorKind.Doll, ActorKind.Drone, ActorKind.Head],
        [(1, 9)] = [ActorKind.Head, ActorKind.Turret, ActorKind.Patrol],
        [(1, 10)] = [ActorKind.Patrol, ActorKind.Doll],
        [(1, 11)] = [ActorKind.Turret, ActorKind.Chain, ActorKind.Doll],
        [(1, 12)] = [ActorKind.Doll, ActorKind.Ghost, ActorKind.Head],
        [(1, 13)] = [ActorKind.Head, ActorKind.Drone, ActorKind.Turret],
        [(1, 14)] = [ActorKind.Patrol, ActorKind.Doll],
        [(1, 15)] = [ActorKind.Turret, ActorKind.Head],
        [(1, 16)] = [ActorKind.Doll, ActorKind.Head, ActorKind.Turret],
        [(1, 17)] = [ActorKind.Head, ActorKind.Chain, ActorKind.Doll],
        [(1, 18)] = [ActorKind.Patrol, ActorKind.Turret, ActorKind.Doll],
        [(1, 19)] = [ActorKind.Doll, ActorKind.Ghost, ActorKind.Head, ActorKind.Turret, ActorKind.Patrol],
    };

    /// <summary>What level <paramref name="level"/> (0-based) of <paramref name="mode"/> holds.</summary>
    public static IReadOnlyList<ActorKind> For(int mode, int level) => Table.TryGetValue((mode, level), out var kinds) ? kinds : [];

    /// <summary>Places the level's creatures and effects under its content.</summary>
    public static void Place(LevelLayout layout, TrackPlan plan, SceneObject content)
    {
        // Comes before the early return, so that levels without creatures or checkpoints still get
        // their moving water, banner and coins. It depends only on what the content already holds.
        LivingEffects(content);
        var kinds = For(layout.Mode, layout.Index);
        if (layout.Index == 0)
            Overlay(content, "CarTutorial", "THE BIKE", "Up / W rides, Down / S brakes, Left and Right lean. Shift boosts, G sets the bike upright.",
                (on, card) => on.AddComponent<CarTutorial>().Tutorial = card);
        // The riding card above is added whatever the level contains. The card about creatures
        // comes after this check, since it makes sense only when some will be placed. Both cards
        // test the level's index alone, so they appear in every mode.
        if (kinds.Count == 0 || plan.CheckPoints.Count == 0) return;
        if (layout.Index == 1)
            Overlay(content, "RobotTutorial", "STRANGE COMPANY", "Drones, dolls and stone heads live out here. They watch and scream, but they cannot hurt you.",
                (on, card) => on.AddComponent<RobotTutorial>().Tutorial = card);
        PlaceCreatures(layout, plan, content, kinds);
    }

    /// <summary>Places these creatures along a track, after its checkpoints and over its gaps.</summary>
    public static void PlaceCreatures(LevelLayout layout, TrackPlan plan, SceneObject content, IReadOnlyList<ActorKind> kinds)
    {
        // Repeated from Place because this method is public and can be called with a list of its
        // own; with no checkpoints the remainder below would divide by zero.
        if (kinds.Count == 0 || plan.CheckPoints.Count == 0) return;
        var actors = new SceneObject("Actors", content);
        var gaps = Gaps(plan);
        // Gives each drone a repeatable seed, with the slot added. Levels are 5 apart and the
        // table's longest list has 5 entries, so no two slots in the table share a seed: mode 1,
        // level 3 starts at 116 and its slots use 116 to 120 at most. A sixth entry would run into
        // the next level's range.
        int seed = layout.Mode * 100 + layout.Index * 5 + 1;
        for (int slot = 0; slot < kinds.Count; slot++)
        {
            // Steps through every second checkpoint, starting at the second, and wraps round: with
            // 5 checkpoints the slots use 1, 3, 0, 2, 4. With a single checkpoint all of them use
            // that one.
            var marker = plan.CheckPoints[(slot * 2 + 1) % plan.CheckPoints.Count];
            // Even slots go to the road's right and odd ones to its left. Only the doll, head and
            // turret use it.
            float side = slot % 2 == 0 ? 1f : -1f;
            // Offsets are measured from the road's centre line, so half the width is added to each
            // to get the distance from the road's edge.
            float edge = marker.Width / 2f;
            var a = actors.Transform;
            switch (kinds[slot])
            {
                case ActorKind.Drone:
                {
                    var (at, _) = Along(plan, marker, 30f);
                    // High over the road and never far off it, clear of the hills beyond.
                    ActorModels.Drone(a, at + new Vector3(0f, 11f, 0f), new Vector3(9f, 2.5f, 22f), seed + slot);
                    break;
                }
                case ActorKind.Doll:
                {
                    // The island's centre lies 8 m outside the edge and the rock is 4 m wide,
                    // which leaves 6 m of open space beside the road.
                    var (at, right) = Along(plan, marker, 40f);
                    var island = at + right * side * (edge + 8f);
                    Island(a, island, plan.HazardHeight);
                    var doll = ActorModels.Doll(a, island, 0f, 13f);
                    // Turns the doll to face the road. The sideways offset has no vertical part,
                    // so this direction is level and the doll stands upright.
                    doll.Transform.Rotation = Rotation.LookRotation(at - island, Vector3.UnitY);
                    break;
                }
                case ActorKind.Head:
                {
                    // The foot goes down to the hazard's surface, and the last argument carries
                    // the climb back to road level plus 1.5 m. A road at 12 over a hazard at 2
                    // gives 11.5, so the figure follows high and low roads alike.
                    var (at, right) = Along(plan, marker, 18f);
                    var foot = at + right * side * (edge + 6f);
                    ActorModels.Head(a, new Vector3(foot.X, plan.HazardHeight, foot.Z), at.Y - plan.HazardHeight + 1.5f);
                    break;
                }
                case ActorKind.Turret:
                {
                    // Same scheme as the head: based at the hazard, with the road's height above
                    // it plus 1 m passed on.
                    var (at, right) = Along(plan, marker, 32f);
                    var foot = at + right * side * (edge + 5f);
                    ActorModels.Turret(a, new Vector3(foot.X, plan.HazardHeight, foot.Z), at.Y - plan.HazardHeight + 1f, 70f);
                    break;
                }
                case ActorKind.Patrol:
                    // Gaps are shared out by slot number and reused when there are fewer gaps than
                    // slots. A road without gaps falls back to a point 30 m past the checkpoint;
                    // both sources give the same pair of point and right.
                    Patrol(a, gaps.Count > 0 ? gaps[slot % gaps.Count] : Along(plan, marker, 30f));
                    break;
                case ActorKind.Chain:
                {
                    var (at, right) = Along(plan, marker, 24f);
                    ChainArch(a, at, right, edge);
                    break;
                }
                case ActorKind.Ghost:
                {
                    // This point is where the trigger stands; the second one, up to 110 m further
                    // on, is where the face appears. Along stops at a gap, so the two come closer
                    // together, or even coincide, when the road breaks off early.
                    var (at, right) = Along(plan, marker, 45f);
                    // Far enough ahead to loom in the rider's view, not over his head.
                    var (ahead, _) = Along(plan, marker, 155f);
                    GhostVolume(a, at, right, marker.Width, ahead);
                    break;
                }
            }
        }
    }

    /// <summary>The scare effects the rider carries; the levels' "Ghoost" volumes set them off.</summary>
    public static void DressPlayer(SceneObject player)
    {
        // The effects hang under a container parented to the player, so they travel with the
        // rider, 1.6 m up and 2.5 m in front in the player's own axes.
        var scares = player.AddComponent<ScaryFX>();
        var container = new SceneObject("Scares", player);
        container.Transform.LocalPosition = new Vector3(0f, 1.6f, 2.5f);
        scares.FxContainer = container;
        scares.fx_class =
        [
            Scare(container, "Shriek", ParticlePreset.Sparks, new Color(0.85f, 0.9f, 1f), Sounds.Scream),
            Scare(container, "Sparks", ParticlePreset.Sparks, new Color(1f, 0.2f, 0.1f), Sounds.ScareHit),
            Scare(container, "Wail", ParticlePreset.Fire, new Color(0.6f, 0.2f, 1f), Sounds.SirenYelp),
        ];
        // The turrets aim at the rider's face.
        if (Find(player.Transform, "Head") is { } head) head.Object.Tag = "Face";
    }

    private static FX_Class Scare(SceneObject container, string name, ParticlePreset preset, Color color, AudioClip clip)
    {
        var o = new SceneObject(name, container);
        var fx = o.AddComponent<ParticleEffect>().Apply(preset);
        // Both flags are cleared after Apply, so the preset cannot turn them back on: a scare must
        // stay silent until it is set off, and then play once. The sound sits on the same object
        // and is handed over paired with the effect.
        fx.PlayOnCreate = false;
        fx.Looping = false;
        fx.StartColor = color;
        var sound = o.AddComponent<AudioSource>();
        sound.Clip = clip;
        sound.Volume = 0.9f;
        return new FX_Class(fx, sound);
    }

    /// <summary>
    /// Depth-first search that tests the starting transform too and returns the first exact match,
    /// or null. If a model has several parts of the same name, the order of its hierarchy decides
    /// which one wins.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        if (t.Object.Name == name) return t;
        foreach (var child in t.Children)
            if (Find(child, name) is { } found) return found;
        return null;
    }

    // ------------------------------------------------------------------ track anchors

    /// <summary>The point <paramref name="distance"/> metres on along the road from a marker (stopping at a gap), with the road's right there.</summary>
    public static (Vector3 Point, Vector3 Right) Along(TrackPlan plan, RoadMarker marker, float distance)
    {
        // First pass: finds the road segment nearest the marker by projecting the marker on each
        // one, clamped to the segment's ends. It keeps how far along that projection lies in into.
        // On a tie the earlier segment stays. The projection needs Direction to be of unit length.
        int start = 0;
        float best = float.MaxValue, into = 0f;
        for (int i = 0; i < plan.Road.Count; i++)
        {
            var s = plan.Road[i];
            float t = Math.Clamp(Vector3.Dot(marker.Position - s.From, s.Direction), 0f, s.Length);
            float d = Vector3.Distance(s.From + s.Direction * t, marker.Position);
            if (d < best) { best = d; start = i; into = t; }
        }
        // The walk starts at the segment's beginning, so the part already covered is added.
        // Example: a marker 5 m into a 20 m segment with distance 30 gives 35; the first segment
        // uses up 20, and the point lies 15 m into the next.
        float left = distance + into;
        for (int i = start; i < plan.Road.Count; i++)
        {
            var s = plan.Road[i];
            // A break of more than 0.5 m ends the walk, as does the end of the road; the point is
            // then held at the segment's end, so nothing is placed in mid-air. This limit is
            // tighter than the 2 m that Gaps asks for.
            bool last = i + 1 >= plan.Road.Count || Vector3.Distance(plan.Road[i + 1].From, s.To) > 0.5f;
            if (left <= s.Length || last) return (s.From + s.Direction * MathF.Min(left, s.Length), Right(s.Direction));
            left -= s.Length;
        }
        // Reached only when the plan has no road segments, as the last segment always returns.
        return (marker.Position, Right(TrackPlan.HeadingDirection(marker.Yaw)));
    }

    /// <summary>
    /// A quarter turn in the horizontal plane: forward (0, 0, 1) gives right (1, 0, 0). Slope is
    /// dropped, so right is level even on a ramp. A vertical forward has no horizontal part and
    /// cannot be normalised.
    /// </summary>
    private static Vector3 Right(Vector3 forward) => Vector3.Normalize(new Vector3(forward.Z, 0f, -forward.X));

    /// <summary>The middle of every gap in the road, with the road's right there.</summary>
    public static List<(Vector3 Point, Vector3 Right)> Gaps(TrackPlan plan)
    {
        var gaps = new List<(Vector3, Vector3)>();
        // Compares each segment's end with the next one's start, so a road of fewer than two
        // segments has no gaps. A segment ending at z = 100 followed by one starting at z = 120
        // gives a middle of 110. Right comes from the segment before the gap, and the distance
        // includes height.
        for (int i = 0; i + 1 < plan.Road.Count; i++)
        {
            var a = plan.Road[i].To;
            var b = plan.Road[i + 1].From;
            if (Vector3.Distance(a, b) > 2f) gaps.Add(((a + b) / 2f, Right(plan.Road[i].Direction)));
        }
        return gaps;
    }

    // ------------------------------------------------------------------ pieces

    private static readonly Lazy<Material> Rock = new(() => new Material("Rock") { MainTexture = Textures.Metal, Color = new Color(0.32f, 0.28f, 0.27f), Smoothness = 0.05f });
    /// <summary>
    /// The three materials are created on first use and then shared by each piece that takes them,
    /// so changing one at run time changes all of those pieces.
    /// </summary>
    private static readonly Lazy<Material> Lamp = new(() => new Material("Lantern") { Color = new Color(1f, 0.85f, 0.55f), Smoothness = 0.9f });
    private static readonly Lazy<Material> Beam = new(() => new Material("ChainBeam") { MainTexture = Textures.Wood, Color = new Color(0.6f, 0.45f, 0.35f) });

    // A rock for the doll to stand on; not solid, so a bike that falls off the road still drops into the hazard.
    private static void Island(Transform parent, Vector3 top, float hazardHeight)
    {
        // The extra metre carries the rock below the hazard's surface so that its underside is not
        // seen. Top at 10 and hazard at 2 give a height of 9 and a centre at 5.5, spanning 1 to
        // 10.
        float height = top.Y - hazardHeight + 1f;
        var island = new SceneObject("Island", parent);
        island.Transform.Position = new Vector3(top.X, top.Y - height / 2f, top.Z);
        Visual(island, new Vector3(4f, height, 4f), Rock.Value);
    }

    private static void Visual(SceneObject on, Vector3 size, Material material)
    {
        // The size goes on a child, so the object itself keeps its scale and anything else hung
        // under it is not stretched. The child gets a renderer and no collider, which is what
        // keeps these pieces from blocking a bike.
        var look = new SceneObject("Look", on);
        look.Transform.LocalScale = size;
        var r = look.AddComponent<MeshRenderer>();
        r.Mesh = Meshes.Box();
        r.SharedMaterial = material;
    }

    private static void Patrol(Transform parent, (Vector3 Point, Vector3 Right) over)
    {
        // Recovers the level forward direction from right, the inverse of what Right does: (1, 0,
        // 0) crossed with up gives (0, 0, 1).
        var forward = Vector3.Cross(over.Right, Vector3.UnitY);
        var centre = over.Point + new Vector3(0f, 9f, 0f);
        var route = new SceneObject("Route", parent);
        // A loop of 28 m along the road by 14 m across, centred 9 m above the point. The corners
        // are listed in order round the rectangle; swapping two would make the route cut across
        // the middle. Every second corner is 2 m higher, so the height runs 9, 11, 9, 11.
        Vector3[] corners = [forward * 14f + over.Right * 7f, forward * 14f - over.Right * 7f + Vector3.UnitY * 2f, -forward * 14f - over.Right * 7f, -forward * 14f + over.Right * 7f + Vector3.UnitY * 2f];
        var points = new SceneObject[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            points[i] = new SceneObject("WayPoint " + (i + 1), route);
            points[i].Transform.Position = centre + corners[i];
            var marker = points[i].AddComponent<DrawGizmos>();
            marker.Clr = new Color(0.6f, 0.8f, 1f);
            marker.Radius = 1.5f;
        }
        ActorModels.Patrol(parent, points, 9);
    }

    private static void ChainArch(Transform parent, Vector3 at, Vector3 right, float edge)
    {
        var arch = new SceneObject("ChainArch", parent);
        // Aligns the arch with the road before its parts are added, so that local x runs across
        // the road in the offsets below.
        arch.Transform.SetPositionAndRotation(at, Rotation.LookRotation(Vector3.Cross(right, Vector3.UnitY), Vector3.UnitY));
        // Posts beyond the road's edges, a beam above: nothing the bike can touch.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var post = new SceneObject("Post", arch);
            // Posts stand 1.2 m outside the edge, centred at half their height so that they reach
            // from the road's level to ChainTop.
            post.Transform.LocalPosition = new Vector3(side * (edge + 1.2f), ChainTop / 2f, 0f);
            Visual(post, new Vector3(0.4f, ChainTop, 0.4f), Beam.Value);
            // A lantern on each post, glowing up once a second.
            var lantern = new SceneObject("Lantern", arch);
            // The lantern is a child of the arch and not of the post, with its own uniform scale.
            lantern.Transform.LocalPosition = new Vector3(side * (edge + 1.2f), ChainTop + 0.7f, 0f);
            lantern.Transform.LocalScale = new Vector3(0.45f);
            var r = lantern.AddComponent<MeshRenderer>();
            r.Mesh = Meshes.Sphere();
            r.SharedMaterial = Lamp.Value;
            lantern.AddComponent<Emission>().meshType = MeshType.Mesh;
        }
        var beam = new SceneObject("Beam", arch);
        // The beam's underside meets the tops of the posts at ChainTop. Its width of edge * 2 +
        // 2.8 matches the posts' outer faces: 1.2 + 0.2 m beyond each edge. A road 10 m wide has
        // posts at 6.2 either side and a beam of 12.8.
        beam.Transform.LocalPosition = new Vector3(0f, ChainTop + 0.2f, 0f);
        Visual(beam, new Vector3(edge * 2f + 2.8f, 0.4f, 0.4f), Beam.Value);
        // Two chains, each a little under halfway from the centre line to the edge: 2.25 m out for
        // an edge of 5. Unlike the other parts they are given in world space, hence the sum of at
        // and right.
        foreach (float x in (ReadOnlySpan<float>)[-edge * 0.45f, edge * 0.45f])
            ActorModels.Chain(arch.Transform, at + right * x + new Vector3(0f, ChainTop, 0f), ChainLinks, ChainLink);
    }

    private static void GhostVolume(Transform parent, Vector3 at, Vector3 right, float width, Vector3 ahead)
    {
        var ghost = new SceneObject("GhostVolume", parent) { Tag = ScaryFX.GhostTag };
        // The trigger box and the face's rotation below are both relative to this heading, so it
        // has to follow the road.
        ghost.Transform.SetPositionAndRotation(at, Rotation.LookRotation(Vector3.Cross(right, Vector3.UnitY), Vector3.UnitY));
        var trigger = ghost.AddComponent<BoxCollider>();
        // As a trigger the box reports the rider without stopping the bike.
        trigger.IsTrigger = true;
        // Reaches 1 m past each edge, so hugging the side of the road does not avoid it. Raising
        // the centre by half the height of 6 puts the bottom at road level.
        trigger.Size = new Vector3(width + 2f, 6f, 2f);
        trigger.Center = new Vector3(0f, 3f, 0f);
        // A pale mist that hangs over the road where the scare waits.
        var mist = new SceneObject("Mist", ghost);
        mist.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var fx = mist.AddComponent<ParticleEffect>().Apply(ParticlePreset.Dust);
        fx.StartColor = new Color(0.8f, 0.85f, 1f, 0.35f);
        fx.EmissionRate = 6f;
        var marker = ghost.AddComponent<GizmoObjects>();
        marker.GColor = new Color(0.8f, 0.3f, 1f);
        marker.GSize = 2f;

        // A face that looms over the road ahead for a moment, at most once every 13 s.
        var face = new SceneObject("Face", ghost);
        // Set in world space because ahead is a world point, although the face is a child of the
        // volume. At 8.5 m it is higher than ChainClearance. The half turn makes it look back
        // along the road; it follows the volume's heading, not that of the road at ahead.
        face.Transform.Position = ahead + new Vector3(0f, ChainClearance + 2.5f, 0f);
        face.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
        ActorModels.GhostFace(face.Transform);
        // Hidden once built; the component added next receives it as Punk.
        face.SetActive(false);
        ghost.AddComponent<Glide_ScaleOnStart>().Punk = face;
    }

    private static void Overlay(SceneObject content, string name, string heading, string text, Action<SceneObject, SceneObject> attach)
    {
        // The canvas object stays active and only the card under it is switched off. The tutorial
        // component is attached to the canvas object for that reason: it can run while the card it
        // controls is hidden.
        var canvasObject = new SceneObject(name, content);
        canvasObject.AddComponent<Engine.UI.UiCanvas>().SortOrder = 3;
        var card = new SceneObject("Card", canvasObject);
        // On the left, between the hearts and the steering pads: clear of the task card, the start badge and the road.
        card.AddComponent<Engine.UI.UiRect>().Place(new Vector2(0f, 0.5f), new Vector2(24f, 10f), new Vector2(440f, 140f));
        var back = card.AddComponent<Engine.UI.UiImage>();
        back.Color = new Color(0.05f, 0.06f, 0.1f, 0.8f);
        back.Sprite = Engine.UI.Sprite.Sliced(Panels.Panel, Panels.SliceBorder);
        // The panel is only for reading, so it must not catch touches or clicks meant for controls
        // behind it.
        back.RaycastTarget = false;
        // The heading takes 12 to 46 and the text 50 to 130 of the card's height of 140. A longer
        // text needs a taller label and a taller card.
        Label(card, "Heading", heading, 26f, new Vector2(0f, 12f), 34f, new Color(1f, 0.71f, 0.15f), true);
        Label(card, "Text", text, 21f, new Vector2(0f, 50f), 80f, Color.White, false);
        // It grows into view when first shown.
        card.AddComponent<ScaleOnEnable>();
        card.SetActive(false);
        attach(canvasObject, card);
    }

    private static void Label(SceneObject card, string name, string text, float size, Vector2 offset, float height, Color color, bool bold)
    {
        var o = new SceneObject(name, card);
        // The fixed width of 400 leaves 20 on either side of the 440 wide card; change both
        // together.
        o.AddComponent<Engine.UI.UiRect>().Place(new Vector2(0.5f, 0f), offset, new Vector2(400f, height));
        var t = o.AddComponent<Engine.UI.UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
    }

    // ------------------------------------------------------------------ living effects

    private static void LivingEffects(SceneObject content)
    {
        // Only direct children are examined, and they are matched by exact name. Renaming one of
        // these objects where the level is built makes its effect vanish without an error. Each
        // call adds components, so it should run once per content.
        foreach (var child in content.Transform.Children)
        {
            var o = child.Object;
            // The or belongs to the name pattern, so the Surface lookup applies to both names. An
            // object without a Surface child is passed over.
            if (o.Name is "Water" or "Lava" && child.Find("Surface") is { } surface)
            {
                var scroll = surface.Object.AddComponent<OffsetMaterial>();
                scroll.Direction = OffsetDirection.up;
                // Lava creeps at half the speed of water.
                scroll.speed = o.Name == "Lava" ? 0.0006f : 0.0012f;
            }
            else if (o.Name == "Finish" && child.Find("Banner") is { } banner)
            {
                banner.Object.AddComponent<flasher>().speed = 1.5f;
                // The finish slows the clock down; the confetti keeps falling at its own pace.
                if (child.Find("FinishLine/Celebration") is { } confetti) confetti.Object.AddComponent<UnscaledTimeParticle>();
            }
            else if (o.Name == "Coins")
            {
                // Each coin gets a spin component of its own, with the same axis and speed, so all
                // direct children of Coins turn alike.
                foreach (var coin in child.Children)
                {
                    var spin = coin.Object.AddComponent<AnimationScript>();
                    spin.isAnimated = spin.isRotating = true;
                    spin.rotationAngle = Vector3.UnitY;
                    spin.rotationSpeed = 120f;
                }
            }
        }
    }
}
