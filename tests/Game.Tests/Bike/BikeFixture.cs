/*
 * Builds a minimal rideable bike for the bike tests and names its gear as a letter or number.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Physics;

namespace Moto.Game.Tests.Bike;

using Moto.Game.Bike;

/// <summary>The least bike the controller accepts: a weightless body with a visible body, two wheels on axles.</summary>
internal static class BikeFixture
{
    /// <summary>
    /// The configure callback runs after the wheels, axles and main body are wired but before the
    /// build ends, so tests can change settings ahead of the first frame. Without gravity the bike
    /// stays where it is put, unless a test asks otherwise.
    /// </summary>
    public static BikeControl Build(Action<BikeControl>? configure = null, bool gravity = false)
    {
        Runtime.World.BeginBuild();
        try
        {
            var root = new SceneObject("Bike");
            var body = root.AddComponent<RigidBody>();
            body.Mass = 300f;
            body.UseGravity = gravity;
            var main = new SceneObject("MainBody", root);
            var axleFront = new SceneObject("AxleFront", main);
            axleFront.Transform.LocalPosition = new Vector3(0f, 0.3f, 0.7f);
            var wheelFront = new SceneObject("WheelFront", axleFront);
            var axleBack = new SceneObject("AxleBack", main);
            axleBack.Transform.LocalPosition = new Vector3(0f, 0.3f, -0.7f);
            var wheelBack = new SceneObject("WheelBack", axleBack);
            var bike = root.AddComponent<BikeControl>();
            bike.bikeWheels.wheels.wheelFront = wheelFront.Transform;
            bike.bikeWheels.wheels.wheelBack = wheelBack.Transform;
            bike.bikeWheels.wheels.AxleFront = axleFront.Transform;
            bike.bikeWheels.wheels.AxleBack = axleBack.Transform;
            bike.bikeSetting.MainBody = main;
            configure?.Invoke(bike);
            return bike;
        }
        finally
        {
            // Closes the build even when configure throws, so the world is not left in its
            // building state.
            Runtime.World.EndBuild();
        }
    }

    /// <summary>
    /// Gear 0 stands for two things, told apart by NeutralGear; gear 3 gives "3".
    /// </summary>
    public static string GearLabel(BikeControl b) =>
        b.currentGear == 0 ? (b.NeutralGear ? "N" : "R") : b.currentGear.ToString();
}
