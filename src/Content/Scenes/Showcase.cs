/*
 * Builds a complete demo scene in code, then keeps it moving with small private components. Build
 * sets sky and camera first, then the terrain, props, bike, hazards and effects, and last the HUD,
 * which needs the camera. Plain pieces go through Solid, which marks them static, and particle
 * sources made at a fixed spot go through Effect. Props and trees draw from one seeded Random, so
 * their order matters. The movers mostly compute their state from GameTime.Now instead of adding
 * up steps, so their motion does not depend on the frame rate.
 */
using System.Numerics;
using Moto.Content.Kit;
using Moto.Content.Models;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;
using Moto.Engine.UI;
using Color = Moto.Engine.Maths.Color;
using static Moto.Content.Kit.Pixels;

namespace Moto.Content.Scenes;

/// <summary>
/// A sunny dirt track among hills: textured props, the bike and rider, water, lava, every particle
/// effect, point lights, a growing skid ribbon and a HUD with every kind of UI widget.
/// </summary>
public static class Showcase
{
    public const string Name = "Showcase";

    /// <summary>
    /// Half the road's width; shoulders, fence, barrels, posts and the scatter ranges are offsets
    /// from it, so widening the road pushes them outwards.
    /// </summary>
    private const float TrackHalfWidth = 4f;
    /// <summary>
    /// The road's ends along Z, 290 units apart. Rocks and trees are spread over this span, while
    /// the ramps, gate, hazards and camera shots use fixed Z values that do not follow it.
    /// </summary>
    private const float TrackStart = -30f, TrackEnd = 260f;

    public static void Build()
    {
        BuildSky();
        var camera = BuildCamera();
        // The fixed seed gives the same layout on each run. BuildProps draws first and BuildTrees
        // continues the same sequence, so one extra draw among the props moves the trees as well.
        var random = new Random(7);
        BuildGround();
        BuildTrack();
        BuildProps(random);
        BuildTrees(random);
        BuildBike();
        BuildHazards();
        BuildEffects();
        ShowcaseHud.Build(camera);
    }

    // ---------------------------------------------------------------- light and air

    private static void BuildSky()
    {
        RenderSettings.SkyTop = Rgb(0x2f6fd0);
        RenderSettings.SkyHorizon = Rgb(0xcfe3f2);
        RenderSettings.SkyBottom = Rgb(0x9aa88a);
        RenderSettings.AmbientSky = Rgb(0x8fa6c4);
        RenderSettings.AmbientGround = Rgb(0x5c5244);
        RenderSettings.AmbientIntensity = 0.75f;
        RenderSettings.Fog = true;
        // The camera's fog pass and this setting use the same RGB, and the horizon is close to it,
        // so distant hills melt into the sky. Change the fog colours together.
        RenderSettings.FogColor = Rgb(0xc4d8e8);
        RenderSettings.FogStart = 25f;
        RenderSettings.FogEnd = 260f;
        RenderSettings.ShadowDistance = 70f;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(42f, -38f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.94f, 0.82f);
        light.Intensity = 1.15f;
        light.Shadows = true;
        light.ShadowStrength = 0.7f;
    }

    private static Camera BuildCamera()
    {
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 58f;
        cam.Far = 600f;
        // The depth-fog pass thickens the far air a little over the shaded scene.
        var fog = new Material("Fog pass", ShaderKind.DepthFog);
        // The second argument holds this layer to a partial strength, since the scene is already
        // fogged by RenderSettings.
        fog.SetColor("_FogColor", Rgb(0xc4d8e8, 0.45f));
        fog.SetFloat("_FogStart", 60f);
        fog.SetFloat("_FogEnd", 320f);
        cam.PostPass = fog;
        // The fog pass works from scene depth, so the camera has to supply a depth texture for it.
        cam.RequestDepthTexture = true;
        // No position is set here because Drift places and aims the camera as it runs.
        camObj.AddComponent<Drift>();
        return cam;
    }

    // ---------------------------------------------------------------- ground

    private static float HillHeight(float x, float z)
    {
        // Zero out to 22 units from the centre line, so the ground around the road stays flat at
        // exactly -0.02, just under the props that stand at zero.
        float away = MathF.Max(0f, MathF.Abs(x) - 22f);
        // Rises from 0 to 1 between 22 and 62 units out. It is squared below so the slope begins
        // gently: at x = 42 lift is 0.5, and the hills reach a quarter of their height.
        float lift = MathF.Min(1f, away / 40f);
        // The sines swing this between -2 and 14; the Max below cuts the negative part so that big
        // hills never become pits.
        float hills = 6f + 5f * MathF.Sin(z * 0.021f + 1.3f) * MathF.Cos(x * 0.017f) + 3f * MathF.Sin(x * 0.05f + z * 0.033f);
        return lift * lift * MathF.Max(0f, hills) + 0.6f * MathF.Sin(x * 0.19f) * MathF.Sin(z * 0.13f) * MathF.Min(1f, away / 6f) - 0.02f;
    }

    /// <summary>A hilly height field with vertex colours darkening the hollows.</summary>
    private static void BuildGround()
    {
        const int cells = 96;
        const float size = 600f;
        // A row of 96 cells needs 97 vertices, so the grid holds 97 by 97 of them, 6.25 units
        // apart.
        int n = cells + 1;
        var positions = new Vector3[n * n];
        var normals = new Vector3[n * n];
        var uvs = new Vector2[n * n];
        var colors = new Color[n * n];
        float step = size / cells;
        for (int j = 0; j < n; j++)
        for (int i = 0; i < n; i++)
        {
            // X runs from -300 to 300 and Z from -70 to 530, which covers the road with room
            // behind its start and far beyond its end.
            float x = -size / 2f + i * step, z = TrackStart - 40f + j * step;
            float h = HillHeight(x, z);
            int k = j * n + i;
            positions[k] = new Vector3(x, h, z);
            // Slopes are sampled from the height function over one unit, not from neighbouring
            // vertices, so the border needs no special case.
            var dx = new Vector3(1f, HillHeight(x + 0.5f, z) - HillHeight(x - 0.5f, z), 0f);
            var dz = new Vector3(0f, HillHeight(x, z + 0.5f) - HillHeight(x, z - 0.5f), 1f);
            // The order of the operands matters: dz cross dx gives (-slopeX, 1, -slopeZ), which
            // points up. Swapped, the normals would point into the ground.
            normals[k] = Vector3.Normalize(Vector3.Cross(dz, dx));
            // Taken from world position, so one texture tile spans 6 units.
            uvs[k] = new Vector2(x, z) / 6f;
            // Brightness goes from 0.78 at height 0 or below to full at 8 and above.
            float shade = 0.78f + 0.22f * Math.Clamp(h / 8f, 0f, 1f);
            // A slow wave from 0 to 1 that tips the tint between yellowish and bluish, which
            // breaks up the repeating grass texture.
            float warm = 0.5f + 0.5f * MathF.Sin(x * 0.031f + z * 0.017f);
            colors[k] = new Color(shade * (0.95f + 0.1f * warm), shade, shade * (1.02f - 0.08f * warm));
        }
        var indices = new int[cells * cells * 6];
        int t = 0;
        for (int j = 0; j < cells; j++)
        for (int i = 0; i < cells; i++)
        {
            // a and c are neighbours along X; b and d are the same pair one row further along Z.
            int a = j * n + i, b = a + n, c = a + 1, d = b + 1;
            // Clockwise seen from above.
            indices[t++] = a; indices[t++] = b; indices[t++] = c;
            indices[t++] = c; indices[t++] = b; indices[t++] = d;
        }
        var mesh = new Mesh { Name = "Hills", Positions = positions, Normals = normals, Uvs = uvs, Colors = colors, Indices = indices };
        var ground = new SceneObject("Ground");
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.CastShadows = false;
        r.Static = true;
        r.SharedMaterial = new Material("Grass") { MainTexture = Textures.Grass, UseVertexColor = true, Smoothness = 0.05f };
    }

    private static void BuildTrack()
    {
        var road = new Material("Road") { MainTexture = Textures.Dirt, TextureScale = new Vector2(1.5f, 48f), Smoothness = 0.08f };
        float length = TrackEnd - TrackStart;
        // The box is centred at -0.1 and 0.3 thick, so the road surface lies at 0.05. The ramps,
        // the bike and the skid ribbon take their heights from that value.
        var track = Solid("Track", Meshes.Box(new Vector3(TrackHalfWidth * 2f, 0.3f, length)), road, new Vector3(0f, -0.1f, (TrackStart + TrackEnd) / 2f));
        track.GetComponent<MeshRenderer>()!.CastShadows = false;

        var shoulder = new Material("Shoulder") { MainTexture = Textures.Sand, TextureScale = new Vector2(0.5f, 60f), Color = Rgb(0xd8c9a8) };
        // A strip 1.2 wide centred 0.6 beyond the road edge, so the two touch without overlapping.
        // Its top is at 0.01, slightly below the road.
        foreach (float side in new[] { -1f, 1f })
            Solid("Shoulder", Meshes.Box(new Vector3(1.2f, 0.24f, length)), shoulder, new Vector3(side * (TrackHalfWidth + 0.6f), -0.11f, (TrackStart + TrackEnd) / 2f))
                .GetComponent<MeshRenderer>()!.CastShadows = false;

        var rampMat = new Material("Ramp wood") { MainTexture = Textures.Wood, TextureScale = new Vector2(2f, 3f) };
        Solid("Kicker", Meshes.Ramp(5f, 6f, 1.6f, 0.6f), rampMat, new Vector3(0f, 0.05f, 34f));
        var landing = Solid("Landing", Meshes.Ramp(5f, 8f, 1.6f, 0f), rampMat, new Vector3(0f, 0.05f, 56f));
        // The half turn makes this ramp face the opposite way to the kicker, so its slope leads
        // back down to the road.
        landing.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);

        // The finish gate: two striped posts and the banner.
        var stripes = new Material("Checker") { MainTexture = Textures.Checker, TextureScale = new Vector2(1f, 4f) };
        var banner = new Material("Banner") { MainTexture = Textures.Banner, Smoothness = 0.3f };
        foreach (float side in new[] { -1f, 1f })
            Solid("Gate post", Meshes.Cylinder(0.18f, 5f), stripes, new Vector3(side * (TrackHalfWidth + 0.4f), 2.5f, 80f));
        // The width of 8.8 equals the distance between the post centres at -4.4 and 4.4; the lower
        // edge leaves 3.55 units above zero.
        Solid("Finish banner", Meshes.Box(new Vector3(TrackHalfWidth * 2f + 0.8f, 1.5f, 0.12f)), banner, new Vector3(0f, 4.3f, 80f));
        Flag(new Vector3(-TrackHalfWidth - 2.6f, 0f, 12f));
        Flag(new Vector3(TrackHalfWidth + 2.6f, 0f, 24f));
    }

    /// <summary>A pole with a cloth flag bent by a chain of bones that wave in the wind.</summary>
    private static void Flag(Vector3 at)
    {
        Solid("Flag pole", Meshes.Cylinder(0.05f, 4f), new Material("Pole") { Color = Rgb(0xd9dde4), Smoothness = 0.7f }, at + new Vector3(0f, 2f, 0f));
        const int columns = 12, rows = 4, bones = 4;
        const float width = 1.8f, height = 1.1f;
        var flag = new SceneObject("Flag");
        // Lowered by the cloth's height because the vertices start at its bottom edge; the top
        // then sits at 3.95, just under the tip of the 4 unit pole.
        flag.Transform.Position = at + new Vector3(0.05f, 3.95f - height, 0f);
        var chain = new Transform[bones];
        var parent = flag.Transform;
        for (int b = 0; b < bones; b++)
        {
            chain[b] = new SceneObject("Flag bone " + b, parent).Transform;
            // Offsets are relative to the previous bone, so the four bones rest at 0, 0.45, 0.9
            // and 1.35 along the cloth, and turning one carries along those after it.
            chain[b].LocalPosition = new Vector3(b == 0 ? 0f : width / bones, 0f, 0f);
            parent = chain[b];
        }
        int n = (columns + 1) * (rows + 1);
        var positions = new Vector3[n];
        var uvs = new Vector2[n];
        var weights = new BoneWeight[n];
        for (int y = 0; y <= rows; y++)
        for (int x = 0; x <= columns; x++)
        {
            int k = y * (columns + 1) + x;
            float u = (float)x / columns;
            positions[k] = new Vector3(u * width, (float)y / rows * height, 0f);
            // V is flipped, so the top row of the cloth takes the texture row at 0.
            uvs[k] = new Vector2(u, 1f - (float)y / rows);
            // Each vertex hangs between the two bones nearest along the cloth.
            float along = u * bones;
            // The last column gives along = 4, which is past the final bone, so both indices are
            // clamped to 3. From bone 3 outwards the two weights land on that same bone and still
            // add up to 1.
            int b0 = Math.Min(bones - 1, (int)along);
            int b1 = Math.Min(bones - 1, b0 + 1);
            // For column 4 of 12, along is 1.33, so bone 1 gets a weight of 0.67 and bone 2 gets
            // 0.33.
            float t = along - b0;
            weights[k] = new BoneWeight(b0, 1f - t, b1, t);
        }
        var indices = new List<int>();
        for (int y = 0; y < rows; y++)
        for (int x = 0; x < columns; x++)
        {
            int a = y * (columns + 1) + x, up = a + columns + 1;
            // Clockwise seen from −Z, where the camera stands.
            indices.AddRange([a, up, a + 1, a + 1, up, up + 1]);
        }
        var bind = new Matrix4x4[bones];
        // The inverse of each bone's resting offset from the flag. It has to match the spacing of
        // the chain above, or the cloth would be distorted even with no wind.
        for (int b = 0; b < bones; b++) bind[b] = Matrix4x4.CreateTranslation(-b * width / bones, 0f, 0f);
        var normals = new Vector3[n];
        Array.Fill(normals, -Vector3.UnitZ);
        var skin = flag.AddComponent<SkinnedMeshRenderer>();
        skin.Mesh = new Mesh { Name = "Flag", Positions = positions, Normals = normals, Uvs = uvs, Indices = [.. indices], BoneWeights = weights, BindPoses = bind };
        skin.Bones = chain;
        skin.SharedMaterial = new Material("Flag cloth") { MainTexture = Textures.Checker, TextureScale = new Vector2(3f, 2f), DoubleSided = true, Color = Rgb(0xffd34d) };
        // Wave turns these same transforms, which the skin reads as its bones.
        flag.AddComponent<Wave>().Chain = chain;
    }

    // ---------------------------------------------------------------- props

    private static void BuildProps(Random random)
    {
        // Fence posts and rails along both sides.
        var fence = new Material("Fence") { MainTexture = Textures.Wood, Color = Rgb(0xd9c7ad) };
        for (int i = 0; i < 36; i++)
        {
            // Posts stand 7.5 apart from Z -26 to 236.5. A rail has that same length, so change
            // the spacing in all three places together.
            float z = TrackStart + 4f + i * 7.5f;
            foreach (float side in new[] { -1f, 1f })
            {
                float x = side * (TrackHalfWidth + 2f);
                Solid("Fence post", Meshes.Box(new Vector3(0.16f, 1.1f, 0.16f)), fence, new Vector3(x, 0.55f, z));
                // A rail is centred half a gap past its post, and the last post gets none because
                // there is no next post to reach.
                if (i < 35) Solid("Fence rail", Meshes.Box(new Vector3(0.07f, 0.12f, 7.5f)), fence, new Vector3(x, 0.85f, z + 3.75f));
            }
        }

        var crate = new Material("Crate") { MainTexture = Textures.Wood };
        for (int i = 0; i < 18; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float s = 0.8f + 0.4f * (float)random.NextDouble();
            // Raised by half its size so that the scaled box stands on zero.
            var o = Solid("Crate", Meshes.Box(), crate, new Vector3(side * (TrackHalfWidth + 3.5f + 2f * (float)random.NextDouble()), s / 2f, 6f + i * 12f));
            o.Transform.LocalScale = new Vector3(s);
            o.Transform.Rotation = Rotation.Euler(0f, random.Next(0, 90), 0f);
        }

        var barrelPaint = new Material("Barrel") { MainTexture = Textures.Metal, Color = Rgb(0xc23b2a), Smoothness = 0.55f };
        var barrelBlue = new Material("Barrel blue") { MainTexture = Textures.Metal, Color = Rgb(0x2f6cc4), Smoothness = 0.55f };
        for (int i = 0; i < 14; i++)
        {
            float side = i % 2 == 0 ? 1f : -1f;
            // Barrels begin on the opposite side to the crates, and one in three is blue: 0, 3, 6,
            // 9 and 12 of the 14.
            Solid("Barrel", Meshes.Cylinder(0.35f, 0.95f), i % 3 == 0 ? barrelBlue : barrelPaint,
                new Vector3(side * (TrackHalfWidth + 0.9f), 0.475f, 14f + i * 9f + (float)random.NextDouble()));
        }

        // Tyre stacks at the kicker.
        var rubber = new Material("Tyre") { Color = Rgb(0x1c1c1e), Smoothness = 0.2f };
        for (int i = 0; i < 3; i++)
        foreach (float side in new[] { -1f, 1f })
            Solid("Tyre", Meshes.Cylinder(0.45f, 0.28f), rubber, new Vector3(side * 3.1f, 0.14f + i * 0.28f, 33f));

        var rock = new Material("Rock") { MainTexture = Textures.Metal, Color = Rgb(0x8d877c), Smoothness = 0.1f };
        for (int i = 0; i < 30; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float x = side * (TrackHalfWidth + 6f + 30f * (float)random.NextDouble());
            float z = TrackStart + (float)random.NextDouble() * (TrackEnd - TrackStart);
            // Rocks reach up to 40 units out, where the hills have begun, so the height comes from
            // the terrain. The centre sits at ground level, which buries the lower half.
            var o = Solid("Rock", Meshes.Sphere(0.5f, 10, 7), rock, new Vector3(x, HillHeight(x, z), z));
            float s = 0.6f + 1.8f * (float)random.NextDouble();
            o.Transform.LocalScale = new Vector3(s * 1.3f, s * 0.7f, s);
            o.Transform.Rotation = Rotation.Euler(0f, random.Next(360), random.Next(-15, 15));
        }

        // Spinning coins over the track, glowing a little.
        var gold = new Material("Coin") { MainTexture = Icons.Coin, Color = Rgb(0xffd34d), Smoothness = 0.9f };
        gold.SetColor(Material.EmissionProperty, Rgb(0x5a3c00));
        for (int i = 0; i < 16; i++)
        {
            var o = Solid("Coin", Meshes.Cylinder(0.35f, 0.08f, 20), gold, new Vector3(MathF.Sin(i * 0.7f) * 2f, 1.1f, 10f + i * 3f));
            o.Transform.Rotation = Rotation.Euler(0f, 0f, 90f);
            // Solid marks its objects static, and Spin turns this one, so the flag is cleared.
            o.GetComponent<MeshRenderer>()!.Static = false;
            // Speeds differ by 7 degrees per second from coin to coin, so the row falls out of
            // step.
            o.AddComponent<Spin>().DegreesPerSecond = 160f + i * 7f;
        }

        // A floating coin sign that always faces the camera.
        var sign = new SceneObject("Coin sign");
        sign.Transform.Position = new Vector3(0f, 4.2f, 36f);
        var sprite = sign.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(Icons.Coin, pixelsPerUnit: 64f);
        sprite.Billboard = true;
    }

    private static void BuildTrees(Random random)
    {
        var bark = new Material("Bark") { MainTexture = Textures.Wood, Color = Rgb(0x8a6a4a), TextureScale = new Vector2(1f, 2f) };
        var leaves = new Material("Leaves") { MainTexture = Textures.Grass, Color = Rgb(0x6f9a52), Smoothness = 0.05f };
        var leavesDark = new Material("Leaves dark") { MainTexture = Textures.Grass, Color = Rgb(0x4f7a3e), Smoothness = 0.05f };
        for (int i = 0; i < 64; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // The power above 1 draws trees towards the road: a roll of 0.5 becomes about 0.38,
            // which gives 23 units of extra distance instead of 30.
            float x = side * (TrackHalfWidth + 8f + 60f * MathF.Pow((float)random.NextDouble(), 1.4f));
            float z = TrackStart + 10f + (float)random.NextDouble() * (TrackEnd - TrackStart + 40f);
            float s = 0.8f + 0.7f * (float)random.NextDouble();
            // Keep the lava pit and the pond clear.
            if (Vector2.Distance(new Vector2(x, z), new Vector2(16f, 44f)) < 8f || Vector2.Distance(new Vector2(x, z), new Vector2(-12f, 26f)) < 9f) continue;
            var tree = new SceneObject("Tree");
            // Sunk a little so that no gap shows under the trunk on a slope.
            tree.Transform.Position = new Vector3(x, HillHeight(x, z) - 0.1f, z);
            tree.Transform.LocalScale = new Vector3(s);
            tree.Transform.Rotation = Rotation.Euler(0f, random.Next(360), 0f);
            var crown = i % 3 == 0 ? leavesDark : leaves;
            ModelParts.Shape("Trunk", tree.Transform, Meshes.Cylinder(0.22f, 2f, 10), bark, new Vector3(0f, 1f, 0f));
            ModelParts.Shape("Crown low", tree.Transform, Meshes.Cone(1.6f, 2.6f, 14), crown, new Vector3(0f, 2.2f, 0f));
            ModelParts.Shape("Crown high", tree.Transform, Meshes.Cone(1.15f, 2.2f, 14), crown, new Vector3(0f, 3.5f, 0f));
            // The parts are made by ModelParts.Shape and not by Solid, so they are marked static
            // here.
            foreach (var part in tree.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) part.Static = true;
        }
    }

    private static void BuildBike()
    {
        var bike = MotorbikeModel.Build("Bike", Bikes.BikeCatalog.Bikes[4].Livery);
        // Puts the wheels on the road surface, which is at 0.05. The catalogue needs at least five
        // entries for the livery used here and for the rider.
        bike.Root.Transform.Position = new Vector3(1.4f, MotorbikeModel.WheelRadius + 0.05f, 4f);
        bike.Root.Transform.Rotation = Rotation.Euler(0f, -8f, 0f);
        var rider = RiderModel.Build("Rider", bike.Root.Transform, new Vector3(0f, MotorbikeModel.SeatHeight - 0.1f, -0.25f), Bikes.BikeCatalog.Bikes[4].Livery);
        RiderAnimations.Attach(rider.Animator);
        ShowcaseSound.Build(bike.Root);
        foreach (var l in bike.BrakeLights)
        {
            l.Intensity = 1.2f;
            l.Range = 3f;
        }

        var flame = new SceneObject("Boost flame", bike.ExhaustTip);
        flame.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
        var boost = flame.AddComponent<ParticleEffect>().Apply(ParticlePreset.BoostFlame);
        // Set after Apply so that these values replace those of the preset.
        boost.SizeMin = 0.12f;
        boost.SizeMax = 0.22f;
        boost.SpeedMin = 2f;
        boost.SpeedMax = 3.5f;

        var dust = new SceneObject("Wheel dust", bike.AxleBack);
        // Parented to the rear axle and lowered by nearly the wheel radius, so the dust starts
        // close to where the tyre meets the road.
        dust.Transform.LocalPosition = new Vector3(0f, -MotorbikeModel.WheelRadius + 0.1f, -0.3f);
        dust.Transform.LocalRotation = Rotation.Euler(-25f, 180f, 0f);
        dust.AddComponent<ParticleEffect>().Apply(ParticlePreset.Dust);

        var dirt = new SceneObject("Wheel dirt", bike.AxleBack);
        dirt.Transform.LocalPosition = new Vector3(0f, -MotorbikeModel.WheelRadius + 0.05f, -0.25f);
        dirt.Transform.LocalRotation = Rotation.Euler(-35f, 180f, 0f);
        dirt.AddComponent<ParticleEffect>().Apply(ParticlePreset.Dirt).EmissionRate = 18f;

        // A skid ribbon drawn behind the bike, regrown from its arrays every frame.
        var skid = new SceneObject("Skid ribbon");
        // Has to be added before SkidRibbon, which looks up this renderer when it is created and
        // gives it the mesh. Vertex colour and transparency are both needed for the ribbon's fade.
        var r = skid.AddComponent<MeshRenderer>();
        r.CastShadows = false;
        r.SharedMaterial = new Material("Skid") { Color = new Color(0.08f, 0.06f, 0.05f, 0.75f), Transparent = true, UseVertexColor = true };
        skid.AddComponent<SkidRibbon>();
    }

    private static void BuildHazards()
    {
        var water = new Material("Water") { MainTexture = Textures.Water, Transparent = true, Smoothness = 0.9f, TextureScale = new Vector2(3f, 3f), Color = new Color(1f, 1f, 1f, 0.8f) };
        var pool = Solid("Water", Meshes.Box(new Vector3(10f, 0.1f, 12f)), water, new Vector3(-12f, 0.02f, 26f));
        pool.GetComponent<MeshRenderer>()!.CastShadows = false;
        // ScrollTexture writes to the shared material, so the water and the lava have a material
        // each.
        pool.AddComponent<ScrollTexture>().Speed = new Vector2(0.02f, 0.035f);

        var lava = new Material("Lava", ShaderKind.Unlit) { MainTexture = Textures.Lava, TextureScale = new Vector2(2f, 2f) };
        var pit = Solid("Lava", Meshes.Box(new Vector3(8f, 0.1f, 8f)), lava, new Vector3(16f, 0.03f, 44f));
        pit.GetComponent<MeshRenderer>()!.CastShadows = false;
        pit.AddComponent<ScrollTexture>().Speed = new Vector2(-0.015f, 0.01f);
        var rim = new Material("Pit rim") { MainTexture = Textures.Metal, Color = Rgb(0x4a4440) };
        // Four bars framing the 8 by 8 pit from outside: their inner faces lie exactly on its
        // edges at X 12 and 20 and Z 40 and 48.
        foreach (var (pos, size) in new[] { (new Vector3(16f, 0.15f, 39.8f), new Vector3(8.4f, 0.3f, 0.4f)), (new Vector3(16f, 0.15f, 48.2f), new Vector3(8.4f, 0.3f, 0.4f)),
                                          (new Vector3(11.8f, 0.15f, 44f), new Vector3(0.4f, 0.3f, 8f)), (new Vector3(20.2f, 0.15f, 44f), new Vector3(0.4f, 0.3f, 8f)) })
            Solid("Pit rim", Meshes.Box(size), rim, pos);
        var glow = new SceneObject("Lava glow");
        glow.Transform.Position = new Vector3(16f, 1.5f, 44f);
        var light = glow.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = Rgb(0xff7a2a);
        light.Intensity = 2.2f;
        light.Range = 12f;
        glow.AddComponent<Flicker>();

        // Warning lights on a post, flashing red and blue.
        var post = Solid("Beacon post", Meshes.Cylinder(0.08f, 2.4f), new Material("Post") { Color = Rgb(0x3a3d44), Smoothness = 0.5f }, new Vector3(-TrackHalfWidth - 1.2f, 1.2f, 20f));
        for (int i = 0; i < 2; i++)
        {
            var color = i == 0 ? Rgb(0xff2a2a) : Rgb(0x2a6aff);
            // Created per lamp because Blink rewrites its colour; with one shared material both
            // bulbs would show the same colour.
            var lamp = new Material("Beacon", ShaderKind.Unlit) { Color = color };
            var bulb = Solid("Beacon", Meshes.Sphere(0.14f, 12, 8), lamp, new Vector3(-TrackHalfWidth - 1.2f + (i == 0 ? -0.18f : 0.18f), 2.5f, 20f));
            var l = bulb.AddComponent<Light>();
            l.Type = LightType.Point;
            l.Color = color;
            l.Range = 7f;
            var blink = bulb.AddComponent<Blink>();
            // Half a cycle apart, so one lamp lights as the other goes dark.
            blink.Phase = i * 0.5f;
            blink.Lamp = lamp;
            blink.Color = color;
        }
        post.Name = "Beacon post";
    }

    private static void BuildEffects()
    {
        var splash = Effect("Splash", ParticlePreset.Splash, new Vector3(-12f, 0.1f, 26f), Rotation.Euler(-90f, 0f, 0f));
        splash.AddComponent<Repeat>().Every = 1.1f;
        // Replaces the first burst in place, which relies on the preset having at least one. The
        // confetti below clears the list and adds its own, so it has no such need.
        splash.GetComponent<ParticleEffect>()!.Bursts[0] = new ParticleBurst(0f, 40);
        Effect("Fire", ParticlePreset.Fire, new Vector3(14.5f, 0.2f, 43f), Rotation.Euler(-90f, 0f, 0f));
        Effect("Fire", ParticlePreset.Fire, new Vector3(17.5f, 0.2f, 45.5f), Rotation.Euler(-90f, 0f, 0f));
        Effect("Sparks", ParticlePreset.Sparks, new Vector3(-6.5f, 0.6f, 21f), Rotation.Euler(-40f, -60f, 0f)).AddComponent<Repeat>().Every = 0.7f;
        foreach (float side in new[] { -1f, 1f })
        {
            var confetti = Effect("Confetti", ParticlePreset.Confetti, new Vector3(side * 3f, 0.5f, 80f), Rotation.Euler(-80f, 0f, 0f));
            confetti.AddComponent<Repeat>().Every = 2.5f;
            var bursts = confetti.GetComponent<ParticleEffect>()!.Bursts;
            bursts.Clear();
            bursts.Add(new ParticleBurst(0f, 45));
        }
    }

    /// <summary>
    /// Creates a particle source with a preset and returns its object, so that callers can add
    /// Repeat or adjust the bursts.
    /// </summary>
    private static SceneObject Effect(string name, ParticlePreset preset, Vector3 position, Quaternion rotation)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        var e = o.AddComponent<ParticleEffect>().Apply(preset);
        // Warm looping effects up so the first frames already look settled.
        if (e.Looping) e.Simulate(1.5f);
        return o;
    }

    /// <summary>
    /// The material is assigned as shared, so a later change to it shows on all objects built with
    /// it. Clear Static on the result if it is going to move.
    /// </summary>
    private static SceneObject Solid(string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.Static = true;
        return o;
    }

    // ---------------------------------------------------------------- little movers

    /// <summary>Cuts between four slow shots, five seconds each: the start, the lava pit, the water and the finish.</summary>
    private sealed class Drift : Component
    {
        private const float ShotLength = 5f;

        private static readonly (Vector3 From, Vector3 To, Vector3 Move)[] Shots =
        [
            (new Vector3(-2.6f, 2.4f, -3.5f), new Vector3(2f, 1.1f, 12.5f), new Vector3(0f, 0f, 0.5f)),
            (new Vector3(7f, 3.2f, 32f), new Vector3(16f, 0.8f, 44f), new Vector3(0.3f, 0f, 0.2f)),
            (new Vector3(-3f, 3f, 14f), new Vector3(-11f, 0.6f, 25f), new Vector3(-0.2f, 0f, 0.3f)),
            (new Vector3(1.5f, 2.2f, 64f), new Vector3(0f, 3f, 80f), new Vector3(0f, 0f, 0.6f)),
        ];

        protected override void OnFrame()
        {
            float t = GameTime.Now;
            int shot = (int)(t / ShotLength) % Shots.Length;
            // Time within the current shot. At 12 seconds the shot index is 2, the water, and
            // local is 2, so the camera has moved by two seconds' worth of Move. The list starts
            // over after 20 seconds.
            float local = t % ShotLength;
            var (from, to, move) = Shots[shot];
            var sway = new Vector3(0.3f * MathF.Sin(t * 0.3f), 0.15f * MathF.Sin(t * 0.45f), 0f);
            Transform.Position = from + move * local + sway;
            // The target travels at half the camera's pace and without the sway, so the view turns
            // slightly as it slides.
            Transform.LookAt(to + move * local * 0.5f);
        }
    }

    private sealed class Wave : Component
    {
        public Transform[] Chain = [];

        protected override void OnFrame()
        {
            float t = GameTime.Now;
            // Starts at 1 so the bone at the pole stays fixed. The phase lag per bone makes the
            // ripple run outwards, and since bones inherit their parent's turn, the swing builds
            // up towards the free edge.
            for (int i = 1; i < Chain.Length; i++)
                Chain[i].LocalRotation = Rotation.Euler(0f, 14f * MathF.Sin(t * 3.1f - i * 0.9f), -4f - 2f * MathF.Sin(t * 2.3f - i));
        }
    }

    private sealed class Spin : Component
    {
        public float DegreesPerSecond = 180f;

        protected override void OnFrame() =>
            Transform.Rotation = Rotation.Euler(0f, GameTime.Now * DegreesPerSecond, 90f);
    }

    /// <summary>Restarts a one-shot effect on a beat.</summary>
    private sealed class Repeat : Component
    {
        public float Every = 1f;
        /// <summary>
        /// Starts at zero, so the effect plays on its first frame.
        /// </summary>
        private float _next;

        protected override void OnFrame()
        {
            if (GameTime.Now < _next) return;
            // Counted from the current time and not from the missed beat, so a long frame delays
            // the rhythm instead of causing several restarts in a row.
            _next = GameTime.Now + Every;
            var e = GetComponent<ParticleEffect>()!;
            e.Stop();
            e.Play();
        }
    }

    private sealed class ScrollTexture : Component
    {
        public Vector2 Speed;

        protected override void OnFrame()
        {
            var m = GetComponent<MeshRenderer>()!.SharedMaterial!;
            m.TextureOffset = Speed * GameTime.Now;
        }
    }

    private sealed class Flicker : Component
    {
        protected override void OnFrame()
        {
            float t = GameTime.Now;
            // Two sines of unrelated speed keep the pulse from looking regular. The result stays
            // between 2.65 and 4.15 and replaces the intensity given at build time.
            GetComponent<Light>()!.Intensity = 3.4f + 0.45f * MathF.Sin(t * 13f) + 0.3f * MathF.Sin(t * 7.3f + 1f);
        }
    }

    private sealed class Blink : Component
    {
        public float Phase;
        public Material Lamp = null!;
        public Color Color;

        protected override void OnFrame()
        {
            // One and a half cycles per second, lit for the first half. At 0.1 seconds phase 0
            // gives 0.15, which is on, and phase 0.5 gives 0.65, which is off.
            bool on = (GameTime.Now * 1.5f + Phase) % 1f < 0.5f;
            GetComponent<Light>()!.Intensity = on ? 3f : 0f;
            Lamp.Color = on ? Color : Color * 0.25f;
        }
    }

    /// <summary>A wavy tyre mark that grows along the road and starts again; its arrays never reallocate.</summary>
    private sealed class SkidRibbon : Component
    {
        /// <summary>
        /// Cross sections along the mark. Each has a left and a right vertex, and neighbouring
        /// sections are joined by two triangles.
        /// </summary>
        private const int Points = 96;
        private readonly Mesh _mesh = new() { Name = "Skid", IsDynamic = true };

        /// <summary>
        /// Allocates the buffers once and fills in what stays constant, the normals and the
        /// indices; OnLateFrame then changes positions, colours and the number of indices drawn.
        /// </summary>
        protected override void OnCreated()
        {
            _mesh.Positions = new Vector3[Points * 2];
            _mesh.Normals = new Vector3[Points * 2];
            _mesh.Uvs = new Vector2[Points * 2];
            _mesh.Colors = new Color[Points * 2];
            _mesh.Indices = new int[(Points - 1) * 6];
            Array.Fill(_mesh.Normals, Vector3.UnitY);
            for (int i = 0; i < Points - 1; i++)
            {
                int a = i * 2, k = i * 6;
                // Left, next left, right: the same clockwise order from above as the ground uses.
                _mesh.Indices[k] = a; _mesh.Indices[k + 1] = a + 2; _mesh.Indices[k + 2] = a + 1;
                _mesh.Indices[k + 3] = a + 1; _mesh.Indices[k + 4] = a + 2; _mesh.Indices[k + 5] = a + 3;
            }
            GetComponent<MeshRenderer>()!.Mesh = _mesh;
        }

        protected override void OnLateFrame()
        {
            // Adds 30 sections per second and wraps at 126. The mark is complete after 3.2
            // seconds, and the extra 30 hold it for one more before it starts again.
            float grown = GameTime.Now * 30f % (Points + 30);
            // At least two sections, since one alone forms no triangle.
            int count = Math.Clamp((int)grown, 2, Points);
            for (int i = 0; i < Points; i++)
            {
                float z = 2f + i * 0.35f;
                float x = -1.2f + 0.8f * MathF.Sin(z * 0.25f);
                var side = new Vector3(0.12f, 0f, 0f);
                // 0.02 above the road surface, so the two do not flicker through each other.
                var centre = new Vector3(x, 0.07f, z);
                _mesh.Positions[i * 2] = centre - side;
                _mesh.Positions[i * 2 + 1] = centre + side;
                // Opacity falls from 1 at the start of the mark to about 0.4 at its growing end,
                // and is 0 beyond it.
                float fade = i < count ? 1f - (float)i / count * 0.6f : 0f;
                _mesh.Colors[i * 2] = _mesh.Colors[i * 2 + 1] = Color.White.WithAlpha(fade);
            }
            // Shortens what is drawn without resizing the array: 30 sections give 29 quads, or 174
            // indices.
            _mesh.IndexCount = (count - 1) * 6;
            _mesh.MarkChanged();
        }
    }

    /// <summary>Publishes what the showcase holds, for the report and the overlay.</summary>
    internal static void PublishCounts()
    {
        // Counts what the current render world holds at the moment of the call, so objects from
        // outside this class are included.
        var world = RenderWorld.Current;
        Probes.Set("showcase.renderers", world.Renderers.Count);
        Probes.Set("showcase.lights", world.Lights.Count);
        int particles = 0;
        foreach (var e in world.Particles) particles += e.AliveCount;
        Probes.Set("showcase.particles", particles);
    }
}
