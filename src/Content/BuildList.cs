using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Maths;

namespace Moto.Content;

/// <summary>The scenes of the game, in build order. Add a scene: write its builder, add an entry here.</summary>
public static class BuildList
{
    public static IReadOnlyList<SceneEntry> Scenes { get; } =
    [
        new SceneEntry(0, "Proof", BuildProof),
        new SceneEntry(100, Content.Scenes.Showcase.Name, Content.Scenes.Showcase.Build),
    ];

    // A turning shape: shows that the loop runs and the window draws.
    private static void BuildProof()
    {
        var root = new SceneObject("Proof");
        var shape = new SceneObject("Shape", root);
        shape.Transform.LocalPosition = new Vector3(0f, 1f, 5f);
        shape.AddComponent<Spin>();
    }

    private sealed class Spin : Component
    {
        public float DegreesPerSecond = 45f;

        protected override void OnFrame()
        {
            Transform.Rotate(new Vector3(0f, DegreesPerSecond * GameTime.DeltaTime, 0f));
            Probes.Set("proof.yaw", Transform.LocalEulerAngles.Y);
        }
    }
}
