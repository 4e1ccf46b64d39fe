using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using Moto.Engine.Rendering;
using Moto.Game.Foundation;
using Moto.Game.Run;

namespace Moto.Content.Levels;

/// <summary>
/// What the level run needs of one built level, and its plan: the anchors along the road where actors may
/// be placed; for the environment, the hazard's surface and (dressed levels only) what the world adds
/// under snow, built hidden.
/// </summary>
public sealed record BuiltLevel(SceneObject Content, SceneObject StartPose, SceneObject CheckPoints, SceneObject StartMarker, SceneObject FinishMarker, TrackPlan Plan,
    Renderer HazardSurface, SceneObject? SnowDressing);

/// <summary>
/// Turns a level layout into scene objects: the road (one merged mesh, a box collider per stretch,
/// on the drivable layer), its supports, the hazard under it, checkpoint gates, the start and finish
/// gates, coins and trigger volumes; and, when dressed, the road's furniture and the world around it
/// (ground, props, landmarks). The content is built inactive; the level run shows it.
/// </summary>
public static class LevelBuilder
{
    public const float RoadThickness = 1f;
    /// <summary>A bike coming down from a big jump moves most of a metre a physics step: the landing is deep enough not to be passed through.</summary>
    public const float LandingThickness = 3f;
    /// <summary>How high above the road a restored or starting bike is put down.</summary>
    public const float SpawnLift = 0.6f;
    public const float GateHeight = 5f;
    public const float TextureTile = 4f;
    private static readonly Vector3 BarrierSize = new(0f, 1.4f, 1f);

    public static BuiltLevel Build(LevelLayout layout, Transform levelParent, Transform positionParent, bool dressed = true)
    {
        var plan = TrackPlan.For(layout);
        var look = LevelLook.For(layout.Hazard);
        var root = new SceneObject($"Level {layout.Index + 1}", levelParent);
        root.SetActive(false);

        BuildRoad(plan, look, root);
        var hazardSurface = BuildHazard(plan, look, root);
        var snowDressing = dressed ? Dress(layout, plan, look, root) : null;
        var checkPoints = BuildCheckPoints(plan, root);
        var startMarker = Gate("Start", plan.Start, look.StartBanner, root);
        var finishMarker = BuildFinish(plan, root);
        BuildCoins(plan, root);
        LevelActors.Place(layout, plan, root);
        foreach (var v in plan.TaskVolumes) Volume(TriggerNames.TaskUpdate, SceneObject.Untagged, v, root);
        foreach (var v in plan.CompleteVolumes) Volume("CompletionVolume", Tags.LevelComplete, v, root);
        root.AddComponent<CentreLine>().Nodes = CentreLineOf(plan);

        var startPose = new SceneObject($"Start {layout.Index + 1}", positionParent);
        startPose.Transform.SetPositionAndRotation(plan.Start.Position + new Vector3(0f, SpawnLift, 0f), Rotation.Euler(0f, plan.Start.Yaw, 0f));
        return new BuiltLevel(root, startPose, checkPoints, startMarker, finishMarker, plan, hazardSurface, snowDressing);
    }

    /// <summary>The road's furniture and the world around it, merged into a few static meshes; returns the world's snow dressing.</summary>
    private static SceneObject Dress(LevelLayout layout, TrackPlan plan, LevelLook look, SceneObject root)
    {
        var paint = new SceneryBatch();
        var props = new SceneryBatch();
        // Ice floes: a few hundred triangles a patch, so wide patches.
        var snowProps = new SceneryBatch(cellSize: 360f);
        RoadSide.Build(plan, look, root, paint, props);
        LevelWorld.For(layout, plan).Build(root, props, snowProps, look.Hill);
        paint.Build("Road paint", root, castShadows: false);
        props.Build("Scenery", root);
        var snow = snowProps.Build("Snow dressing", root, castShadows: false);
        snow.SetActive(false);
        return snow;
    }

    // ------------------------------------------------------------------ road

    private static void BuildRoad(TrackPlan plan, LevelLook look, SceneObject root)
    {
        var road = new SceneObject("Road", root) { Layer = Layers.Ground };
        var surface = new MeshBuilder();
        var ramps = new MeshBuilder();
        var supports = new MeshBuilder();
        float travelled = 0f;
        for (int i = 0; i < plan.Road.Count; i++)
        {
            var s = plan.Road[i];
            float thickness = s.Style == RoadStyle.Landing ? LandingThickness : RoadThickness;
            var pose = SegmentPose(s, thickness);
            float back = Reach(plan, i, ahead: false), front = Reach(plan, i, ahead: true);
            pose = pose with { Center = pose.Center + s.Direction * ((front - back) / 2f) };
            var size = new Vector3(s.Width, thickness, s.Length + (back + front));
            var stretch = new SceneObject("Stretch " + (i + 1), road) { Layer = Layers.Ground, Tag = look.SurfaceTag };
            stretch.Transform.SetPositionAndRotation(pose.Center, pose.Rotation);
            stretch.AddComponent<BoxCollider>().Size = size;
            AddBox(s.Style == RoadStyle.Kicker ? ramps : surface, pose.Center, pose.Rotation, size, travelled);
            travelled += s.Length;
            if (s.Style is RoadStyle.Road or RoadStyle.RunOff or RoadStyle.Landing) AddSupports(supports, s, plan.HazardHeight);
        }
        Renderer("Surface", road, surface.Build("Road"), look.Road);
        Renderer("Ramps", road, ramps.Build("Ramps"), look.Ramp);
        Renderer("Supports", road, supports.Build("Supports"), look.Support);
    }

    /// <summary>How far a stretch's end stands proud of the next one's surface at most, where a crest lets it.</summary>
    public const float CrestStep = 0.001f;

    // Consecutive stretches overlap a little so curves and dips leave no seam to fall through. Over a
    // crest an end carried on past the joint rises above the other stretch's surface, and a wheel meets
    // its end face as a step: there it reaches only as far as it stays within a millimetre of that surface.
    private static float Reach(TrackPlan plan, int i, bool ahead)
    {
        var s = plan.Road[i];
        bool joinsNext = i + 1 < plan.Road.Count && Joined(s, plan.Road[i + 1]);
        float reach = joinsNext ? MathF.Min(0.3f, s.Width * 0.075f) : 0f;
        int j = ahead ? i + 1 : i - 1;
        if (reach == 0f || j < 0 || !(ahead ? joinsNext : Joined(plan.Road[j], s))) return reach;
        var along = ahead ? s.Direction : -s.Direction;
        var up = Up(plan.Road[j]);
        float rise = Vector3.Dot(along, up) / up.Y;
        return rise > 0f ? MathF.Min(reach, CrestStep / rise) : reach;
    }

    private static bool Joined(RoadSegment s, RoadSegment next) => Vector3.DistanceSquared(next.From, s.To) < 1e-4f;

    private static Vector3 Up(RoadSegment s) => Vector3.Transform(Vector3.UnitY, Rotation.LookRotation(s.Direction, Vector3.UnitY));

    private readonly record struct Pose(Vector3 Center, Quaternion Rotation);

    private static Pose SegmentPose(RoadSegment s, float thickness)
    {
        var dir = s.Direction;
        var rotation = Rotation.LookRotation(dir, Vector3.UnitY);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var center = (s.From + s.To) / 2f - up * (thickness / 2f);
        return new Pose(center, rotation);
    }

    /// <summary>A box of the merged road mesh, its top tiled in metres along the road.</summary>
    private static void AddBox(MeshBuilder b, Vector3 center, Quaternion rotation, Vector3 size, float along)
    {
        var half = size / 2f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * half.X, y * half.Y, z * half.Z), rotation);
        Vector3 N(Vector3 n) => Vector3.Transform(n, rotation);
        void Face(Vector3 n, Vector3 a, Vector3 c, Vector3 d, Vector3 e, Vector2 uvSize, float v0)
        {
            int i0 = b.Vertex(a, N(n), new Vector2(0f, v0) / TextureTile);
            int i1 = b.Vertex(c, N(n), new Vector2(uvSize.X, v0) / TextureTile);
            int i2 = b.Vertex(d, N(n), new Vector2(uvSize.X, v0 + uvSize.Y) / TextureTile);
            int i3 = b.Vertex(e, N(n), new Vector2(0f, v0 + uvSize.Y) / TextureTile);
            b.Quad(i0, i1, i2, i3);
        }
        Face(Vector3.UnitY, P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), new Vector2(size.X, size.Z), along);
        Face(-Vector3.UnitY, P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), new Vector2(size.X, size.Z), along);
        Face(Vector3.UnitX, P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), new Vector2(size.Y, size.Z), along);
        Face(-Vector3.UnitX, P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), new Vector2(size.Y, size.Z), along);
        Face(Vector3.UnitZ, P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), new Vector2(size.X, size.Y), 0f);
        Face(-Vector3.UnitZ, P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), new Vector2(size.X, size.Y), 0f);
    }

    private static void AddSupports(MeshBuilder b, RoadSegment s, float hazardHeight)
    {
        const float spacing = 18f, side = 0.8f;
        int count = (int)(s.Length / spacing);
        for (int k = 1; k <= count; k++)
        {
            var top = Vector3.Lerp(s.From, s.To, k / (count + 1f));
            float bottom = hazardHeight - 1f;
            float height = top.Y - RoadThickness - bottom;
            if (height <= 0.5f) continue;
            var center = new Vector3(top.X, bottom + height / 2f, top.Z);
            AddBox(b, center, Quaternion.Identity, new Vector3(side, height, side), 0f);
        }
    }

    private static void Renderer(string name, SceneObject parent, Mesh mesh, Material material)
    {
        if (mesh.Indices.Length == 0) return;
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.Static = true;
    }

    // ------------------------------------------------------------------ hazard

    private static Renderer BuildHazard(TrackPlan plan, LevelLook look, SceneObject root)
    {
        // Out past the ground's edge, so the sea or the lava runs on to the horizon.
        const float margin = LevelTerrain.Margin + 250f;
        var min = plan.Min - new Vector3(margin, 0f, margin);
        var max = plan.Max + new Vector3(margin, 0f, margin);
        var size = new Vector3(max.X - min.X, 1f, max.Z - min.Z);
        var center = new Vector3((min.X + max.X) / 2f, plan.HazardHeight - 0.5f, (min.Z + max.Z) / 2f);

        var hazard = new SceneObject(look.HazardName, root) { Layer = Layers.Hazard };
        hazard.Transform.Position = center;
        hazard.AddComponent<BoxCollider>().Size = size;
        var surface = new SceneObject("Surface", hazard);
        surface.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        surface.Transform.LocalScale = new Vector3(size.X, 0.05f, size.Z);
        var r = surface.AddComponent<MeshRenderer>();
        r.Mesh = Meshes.Box();
        var material = look.Hazard.Clone();
        material.TextureScale = new Vector2(size.X, size.Z) / 12f;
        r.SharedMaterial = material;
        r.CastShadows = false;

        // Catches what sinks through the surface, so nothing falls for ever.
        var floor = new SceneObject("Floor", root);
        floor.Transform.Position = center - new Vector3(0f, 40f, 0f);
        floor.AddComponent<BoxCollider>().Size = size;
        return r;
    }

    /// <summary>The road's centre line through every stretch, gaps jumped straight across.</summary>
    public static CentreLine.Node[] CentreLineOf(TrackPlan plan)
    {
        var nodes = new List<CentreLine.Node>();
        foreach (var s in plan.Road)
        {
            bool kicker = s.Style == RoadStyle.Kicker, humps = s.Style == RoadStyle.Bump;
            if (nodes.Count == 0 || Vector3.DistanceSquared(nodes[^1].Position, s.From) > 1e-4f) nodes.Add(new(s.From, s.Width, kicker, humps));
            else nodes[^1] = nodes[^1] with { Jump = nodes[^1].Jump || kicker, Rough = humps };
            // A kicker's lip leads into the gap after it.
            nodes.Add(new(s.To, s.Width, kicker));
        }
        return [.. nodes];
    }

    // ------------------------------------------------------------------ markers

    private static SceneObject BuildCheckPoints(TrackPlan plan, SceneObject root)
    {
        var container = new SceneObject("CheckPoints", root);
        for (int i = 0; i < plan.CheckPoints.Count; i++)
        {
            var m = plan.CheckPoints[i];
            var cp = new SceneObject($"CP {i + 1}", container) { Tag = Tags.CheckPoint };
            // The checkpoint's pose is where a restored bike is put down.
            cp.Transform.SetPositionAndRotation(m.Position + new Vector3(0f, SpawnLift, 0f), Rotation.Euler(0f, m.Yaw, 0f));
            var trigger = cp.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(m.Width, GateHeight, 2f);
            trigger.Center = new Vector3(0f, GateHeight / 2f - SpawnLift, 0f);
            GateFrame(cp, m.Width, LevelLook.CheckPointBanner, -SpawnLift);
        }
        return container;
    }

    private static SceneObject Gate(string name, RoadMarker at, Material banner, SceneObject root)
    {
        var gate = new SceneObject(name, root);
        gate.Transform.SetPositionAndRotation(at.Position, Rotation.Euler(0f, at.Yaw, 0f));
        GateFrame(gate, at.Width, banner, 0f);
        return gate;
    }

    private static void GateFrame(SceneObject gate, float width, Material banner, float baseHeight)
    {
        var frame = LevelLook.GateFrame;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var post = new SceneObject("Post", gate);
            post.Transform.LocalPosition = new Vector3(side * (width / 2f + 0.3f), baseHeight + GateHeight / 2f, 0f);
            post.Transform.LocalScale = new Vector3(0.35f, GateHeight, 0.35f);
            var pr = post.AddComponent<MeshRenderer>();
            pr.Mesh = Meshes.Box();
            pr.SharedMaterial = frame;
        }
        var sign = new SceneObject("Banner", gate);
        sign.Transform.LocalPosition = new Vector3(0f, baseHeight + GateHeight - 0.5f, 0f);
        sign.Transform.LocalScale = new Vector3(width + 0.9f, 1.1f, 0.2f);
        var sr = sign.AddComponent<MeshRenderer>();
        sr.Mesh = Meshes.Box();
        sr.SharedMaterial = banner;
    }

    private static SceneObject BuildFinish(TrackPlan plan, SceneObject root)
    {
        var finish = Gate("Finish", plan.Finish, LevelLook.FinishBanner, root);
        finish.SetActive(false);
        var line = new SceneObject("FinishLine", finish) { Tag = Tags.Finish };
        var trigger = line.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(plan.Finish.Width, GateHeight, 2f);
        trigger.Center = new Vector3(0f, GateHeight / 2f, 0f);
        // Shown by the guard when the bike crosses the line.
        var celebration = new SceneObject("Celebration", line);
        celebration.SetActive(false);
        celebration.Transform.LocalPosition = new Vector3(0f, GateHeight, 0f);
        celebration.AddComponent<ParticleEffect>().Apply(ParticlePreset.Confetti);
        // The end of the run-off: the bike stops against it instead of coasting into the hazard.
        var runOff = plan.Road[^1];
        var barrier = new SceneObject("Barrier", root);
        barrier.Transform.SetPositionAndRotation(runOff.To + new Vector3(0f, BarrierSize.Y / 2f, 0f), Rotation.Euler(0f, plan.Finish.Yaw, 0f));
        barrier.AddComponent<BoxCollider>().Size = new Vector3(runOff.Width + 1f, BarrierSize.Y, BarrierSize.Z);
        var wall = new SceneObject("Wall", barrier);
        wall.Transform.LocalScale = new Vector3(runOff.Width + 1f, BarrierSize.Y, BarrierSize.Z);
        var wr = wall.AddComponent<MeshRenderer>();
        wr.Mesh = Meshes.Box();
        wr.SharedMaterial = LevelLook.GateFrame;
        var strip = new SceneObject("Line", finish);
        strip.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        strip.Transform.LocalScale = new Vector3(plan.Finish.Width, 0.02f, 1.5f);
        var sr = strip.AddComponent<MeshRenderer>();
        sr.Mesh = Meshes.Box();
        sr.SharedMaterial = LevelLook.FinishStrip;
        return finish;
    }

    private static void BuildCoins(TrackPlan plan, SceneObject root)
    {
        var coins = new SceneObject("Coins", root);
        // One source for them all, on the container: a coin switches itself off as it is taken.
        var pick = coins.AddComponent<AudioSource>();
        pick.Clip = Sounds.Coin;
        pick.Volume = 0.8f;
        coins.AddComponent<CoinShine>().Coin = LevelLook.Coin;
        for (int i = 0; i < plan.Coins.Count; i++)
        {
            var coin = new SceneObject("Coin " + (i + 1), coins);
            coin.Transform.Position = plan.Coins[i];
            var trigger = coin.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = 0.9f;
            coin.AddComponent<CoinPickup>().PickSound = pick;
            var disc = new SceneObject("Disc", coin);
            disc.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
            var r = disc.AddComponent<MeshRenderer>();
            r.Mesh = Meshes.Coin();
            r.SharedMaterial = LevelLook.Coin;
        }
    }

    private static void Volume(string name, string tag, RoadMarker at, SceneObject root)
    {
        var volume = new SceneObject(name, root) { Tag = tag };
        volume.Transform.SetPositionAndRotation(at.Position, Rotation.Euler(0f, at.Yaw, 0f));
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(at.Width, GateHeight, 2f);
        trigger.Center = new Vector3(0f, GateHeight / 2f, 0f);
    }
}
