using System.Numerics;
using Moto.Content.Bikes;
using Moto.Content.Levels;
using Moto.Content.Models;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using Moto.Engine.Rendering;
using Moto.Game.Actors;
using Moto.Game.Foundation;

namespace Moto.Content.Scenes;

/// <summary>
/// A development scene: one lava track holding every kind of level creature, placed as the levels
/// place them, and a stand-in rider rolling along it so they all do their thing; an orbit camera
/// follows the rider. F4 shows the markers, F6 the viewing cameras.
/// </summary>
public static class Creatures
{
    public const string Name = "Creatures";
    private const float RiderSpeed = 16f;

    public static void Build()
    {
        // A level number of its own: the catalogue puts nothing there.
        var layout = new LevelLayout(1, 50, HazardKind.Lava, null, "",
            TrackNotation.Parse("w10 S40 C S70 C S70 C S60 K8:1.5 W8 S70 C S70 C S70 C S40 F"));
        var built = LevelBuilder.Build(layout, new SceneObject("Levels").Transform, new SceneObject("Poses").Transform, dressed: true);
        var content = built.Content;
        LevelActors.PlaceCreatures(layout, built.Plan, content, Enum.GetValues<ActorKind>());
        content.SetActive(true);
        built.FinishMarker.SetActive(true);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(28f, -60f, 0f);
        var light = sun.AddComponent<Light>();
        light.Shadows = true;
        light.Color = new Color(1f, 0.72f, 0.5f);
        RenderSettings.FogColor = Kit.Pixels.Rgb(0x8a3e2a);
        RenderSettings.SkyHorizon = Kit.Pixels.Rgb(0xd8643a);

        var rider = StandIn(built.Plan);
        var camera = new SceneObject("Camera") { Tag = Camera.MainTag };
        camera.AddComponent<Camera>().Far = 900f;
        var orbit = camera.AddComponent<RG_RotateAround>();
        orbit.target = rider.Transform;
        orbit.distance = 9f;
        orbit.rotationSpeed = 2.5f;
        camera.Transform.Rotation = Rotation.Euler(22f, 0f, 0f);
        GamePlay.ViewingCameras(new SceneObject("Development"), rider);
    }

    // A bike and a helmet rolling along the road's anchors: tagged as the player, with the scares.
    private static SceneObject StandIn(TrackPlan plan)
    {
        var bike = MotorbikeModel.Build("Player", BikeCatalog.Bikes[0].Livery);
        var root = bike.Root;
        root.Tag = Tags.Player;
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        root.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.6f, 1.8f);
        var helmet = new SceneObject("Head", root) { Tag = "Face" };
        helmet.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var look = helmet.AddComponent<MeshRenderer>();
        look.Mesh = Kit.Meshes.Sphere(0.16f);
        look.SharedMaterial = new Material("Helmet") { Color = new Color(0.9f, 0.3f, 0.2f), Smoothness = 0.8f };
        LevelActors.DressPlayer(root);
        root.AddComponent<RollAlong>().Points = plan.Anchors.Select(a => a.At.Position).ToArray();
        return root;
    }

    /// <summary>Rolls its object along a line of points, round and round.</summary>
    private sealed class RollAlong : Component
    {
        public Vector3[] Points = [];
        private float _travelled;

        protected override void OnPhysicsStep()
        {
            if (Points.Length < 2) return;
            _travelled += RiderSpeed * GameTime.DeltaTime;
            float left = _travelled;
            for (int i = 0; i + 1 < Points.Length; i++)
            {
                float length = Vector3.Distance(Points[i], Points[i + 1]);
                if (left > length) { left -= length; continue; }
                var at = Vector3.Lerp(Points[i], Points[i + 1], left / MathF.Max(length, 1e-4f));
                var rotation = Rotation.LookRotation(Points[i + 1] - Points[i], Vector3.UnitY);
                GetComponent<RigidBody>()!.MovePosition(at);
                GetComponent<RigidBody>()!.MoveRotation(rotation);
                return;
            }
            _travelled = 0f;
        }
    }
}
